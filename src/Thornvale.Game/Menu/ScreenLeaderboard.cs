using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

/// <summary>
/// The leaderboard: the ranking the social server sends, one row per player in a scrolling list, and the player's
/// own rank in a row of its own beneath. The ranking is asked for every few seconds until it arrives.
/// </summary>
public sealed class ScreenLeaderboard : Component
{
    public const float FETCH_RETRY = 5f;
    public const float ROW_SPACING = 150f;
    public const float CONTENT_WIDTH = 1500f;

    /// <summary>The most rows a ranking may fill; a longer list from the server is cut here.</summary>
    public const int MAX_ROWS = 200;

    public const string NO_SERVER = "The leaderboard needs the game server, which cannot be reached right now.";

    public GameObject? rowRanking;
    public RectTransform? svContent;
    public bool hasInit;
    public Routine? fetchDataRoutine;
    public GameObject? imgLBLoader;
    public NetworkLogic? network;
    public RegularIcon? btnLBBack;
    public GameObject? txtLBNoInternet;
    public RowRanking? yourRowRanking;

    public event Action? goBack;

    private readonly ButtonHooks hooks = new();

    public override void Start() => Init();

    public override void OnDestroy() => hooks.Clear();

    public void Init()
    {
        if (hasInit) return;
        imgLBLoader = GameObject.FindDescendant("imgLBLoader");
        txtLBNoInternet = GameObject.FindDescendant("txtLBNoInternet");
        btnLBBack = GameObject.FindDescendant<RegularIcon>("btnLBBack");
        yourRowRanking = GameObject.FindDescendant<RowRanking>("yourRowRanking");
        network = World.FindObjectOfType<NetworkLogic>(true);
        if (network is { } link)
        {
            Listen(() => link.connectionChanged += UpdateForConnection, () => link.connectionChanged -= UpdateForConnection);
            Listen(() => link.receivedMessage += HandleMessage, () => link.receivedMessage -= HandleMessage);
        }
        hooks.On(btnLBBack, () => goBack?.Invoke());
        hasInit = true;
    }

    public void Show()
    {
        Init();
        GameObject.SetActive(true);
        bool connected = network?.IsConnected ?? false;
        if (connected && network!.PlayerAuthenticated) FetchData();
        txtLBNoInternet?.SetActive(!connected);
        ScrollView?.GameObject.SetActive(connected);
    }

    /// <summary>A connection report changes nothing here: a list on show stays as it is.</summary>
    public void UpdateForConnection(bool success, bool isAuthenticated)
    {
    }

    public void FetchData()
    {
        StopRoutine(fetchDataRoutine);
        fetchDataRoutine = null;
        ClearRows();
        imgLBLoader?.SetActive(true);
        yourRowRanking?.GameObject.SetActive(false);
        network?.SendToServer(new ParsedMessage(MessageType.Leaderboard, string.Empty));
        if (GameObject.ActiveInHierarchy) fetchDataRoutine = StartRoutine(FetchDataAgain());
    }

    private IEnumerator FetchDataAgain()
    {
        yield return new WaitForSeconds(FETCH_RETRY);
        FetchData();
    }

    /// <summary>Fills the list from a ranking, numbering the rows by their place in it.</summary>
    public void ShowData(RankVM? list)
    {
        imgLBLoader?.SetActive(false);
        StopRoutine(fetchDataRoutine);
        fetchDataRoutine = null;
        if (list is null) return;
        ClearRows();
        var ranks = list.Ranks ?? [];
        int count = Math.Min(ranks.Count, MAX_ROWS);
        for (int i = 0; i < count; i++)
        {
            if (ranks[i] is not { } entry) continue;
            ScrollRows.Add(World, rowRanking, svContent, i, ROW_SPACING)?.GetComponent<RowRanking>()?.SetData(i + 1, entry.AvaIdx, entry.Name, entry.Wins);
        }
        ScrollRows.Fit(svContent, CONTENT_WIDTH, ROW_SPACING, count);
        if (list.YourRank is { } own && yourRowRanking is not null)
        {
            yourRowRanking.GameObject.SetActive(true);
            yourRowRanking.SetData(own.Rank, own.AvaIdx, own.Name, own.Wins);
        }
    }

    /// <summary>The rows currently listed.</summary>
    public IEnumerable<RowRanking> Rows => ScrollRows.Of<RowRanking>(svContent);

    private ScrollView? ScrollView => ScrollRows.ViewOf(svContent);

    private void ClearRows() => ScrollRows.Clear(World, svContent);

    /// <summary>A message from the social server; kinds other than this screen's are ignored.</summary>
    public void HandleMessage(ParsedMessage msg)
    {
        if (msg.Type != MessageType.Leaderboard) return;
        // Unreadable content (logged by the reader) counts as no ranking: the loader goes and the list stays empty.
        WireJson.TryRead<RankVM>(msg.Content, out var ranking);
        ShowData(ranking);
    }
}
