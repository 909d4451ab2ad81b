using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

/// <summary>
/// The gold history, opened from the profile box: the player's newest changes of gold as the server's ledger holds
/// them, newest first, each with the balance it left, and the balance at the top, which is the newest row's. The
/// history is asked for every few seconds until it arrives.
/// </summary>
public sealed class ScreenGoldLedger : Component
{
    public const float FETCH_RETRY = 5f;
    public const float ROW_SPACING = 130f;
    public const float CONTENT_WIDTH = 1500f;

    /// <summary>The most rows the list fills; a longer answer is cut here.</summary>
    public const int MAX_ROWS = 100;

    public const string NO_SERVER = "Your gold history needs the game server, which cannot be reached right now.";
    public const string EMPTY = "No gold has come or gone yet.";

    public GameObject? rowLedger;
    public RectTransform? svContent;
    public Text? txtLedgerBalance;
    public GameObject? imgLedgerLoader;
    public GameObject? txtLedgerNoServer;
    public GameObject? txtLedgerEmpty;
    public RegularIcon? btnLedgerBack;
    public NetworkLogic? network;
    public Routine? fetchDataRoutine;
    public bool hasInit;

    /// <summary>The time zone the moments are shown in; the player's own unless a test names one.</summary>
    public TimeZoneInfo? Zone { get; set; }

    public event Action? goBack;

    private readonly ButtonHooks hooks = new();

    public override void Start() => Init();

    public override void OnDestroy() => hooks.Clear();

    public void Init()
    {
        if (hasInit) return;
        imgLedgerLoader = GameObject.FindDescendant("imgLedgerLoader");
        txtLedgerNoServer = GameObject.FindDescendant("txtLedgerNoServer");
        txtLedgerEmpty = GameObject.FindDescendant("txtLedgerEmpty");
        txtLedgerBalance = GameObject.FindDescendant<Text>("txtLedgerBalance");
        btnLedgerBack = GameObject.FindDescendant<RegularIcon>("btnLedgerBack");
        network = World.FindObjectOfType<NetworkLogic>(true);
        if (network is { } link)
            Listen(() => link.receivedMessage += HandleMessage, () => link.receivedMessage -= HandleMessage);
        hooks.On(btnLedgerBack, () => goBack?.Invoke());
        hasInit = true;
    }

    public void Show()
    {
        Init();
        GameObject.SetActive(true);
        bool signedIn = network is { IsConnected: true, PlayerAuthenticated: true };
        txtLedgerNoServer?.SetActive(!signedIn);
        txtLedgerEmpty?.SetActive(false);
        ScrollView?.GameObject.SetActive(signedIn);
        // Until the history comes, the balance is the one the profile box shows.
        if (txtLedgerBalance is not null)
            txtLedgerBalance.Content = signedIn ? GoldLedgerTexts.Balance(network!.PlayerInfo?.Gold ?? 0) : string.Empty;
        if (signedIn) FetchData();
    }

    public void FetchData()
    {
        StopRoutine(fetchDataRoutine);
        fetchDataRoutine = null;
        imgLedgerLoader?.SetActive(true);
        network?.SendToServer(new ParsedMessage(MessageType.GoldLedger, string.Empty));
        if (GameObject.ActiveInHierarchy) fetchDataRoutine = StartRoutine(FetchDataAgain());
    }

    private IEnumerator FetchDataAgain()
    {
        yield return new WaitForSeconds(FETCH_RETRY);
        FetchData();
    }

    /// <summary>Fills the list from a history; the balance at the top is its newest row's.</summary>
    public void ShowData(GoldLedgerVM? ledger)
    {
        imgLedgerLoader?.SetActive(false);
        StopRoutine(fetchDataRoutine);
        fetchDataRoutine = null;
        if (ledger is null) return;
        // An answer came, so the server is there after all.
        txtLedgerNoServer?.SetActive(false);
        ScrollView?.GameObject.SetActive(true);
        ClearRows();
        var rows = (ledger.Rows ?? []).OfType<GoldLedgerRowVM>().Take(MAX_ROWS).ToList();
        for (int i = 0; i < rows.Count; i++)
            ScrollRows.Add(World, rowLedger, svContent, i, ROW_SPACING)?.GetComponent<RowLedger>()?.SetData(rows[i], Zone);
        ScrollRows.Fit(svContent, CONTENT_WIDTH, ROW_SPACING, rows.Count);
        txtLedgerEmpty?.SetActive(rows.Count == 0);
        int balance = rows.Count > 0 ? rows[0].BalanceAfter : ledger.Balance;
        if (txtLedgerBalance is not null) txtLedgerBalance.Content = GoldLedgerTexts.Balance(balance);
    }

    /// <summary>The rows currently listed, newest first.</summary>
    public IEnumerable<RowLedger> Rows => ScrollRows.Of<RowLedger>(svContent);

    private ScrollView? ScrollView => ScrollRows.ViewOf(svContent);

    private void ClearRows() => ScrollRows.Clear(World, svContent);

    /// <summary>A message from the social server; other kinds, and a history while the screen is closed, are ignored.</summary>
    public void HandleMessage(ParsedMessage msg)
    {
        if (msg.Type != MessageType.GoldLedger || !GameObject.ActiveInHierarchy) return;
        // Unreadable content (logged by the reader) counts as no history: the loader goes and the list stays.
        WireJson.TryRead<GoldLedgerVM>(msg.Content, out var ledger);
        ShowData(ledger);
    }
}
