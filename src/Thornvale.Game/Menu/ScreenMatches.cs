/*
 * Asks the server for the match list, repeating the question while no readable answer comes, and
 * builds a row for each match received. Server messages enter through HandleMessage, which tells
 * three exchanges apart: the ticket for a running match, the list, and the parts of the record
 * held in fetch. Two timers stand behind them: fetchRoutine asks for the list again, partRoutine
 * gives up on a record. Init has to run before the widgets or the network are used, so both Start
 * and Show call it. Results leave through events.
 */
using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Game.Replays;

namespace Thornvale.Game.Menu;

/// <summary>
/// The player's last matches, opened from the profile box: board, date, who played and who won, newest first, with
/// "Watch" for each whose record the server still keeps. Watching fetches the record part by part and opens it.
/// </summary>
public sealed class ScreenMatches : Component
{
    public const float FETCH_RETRY = 5f;
    public const float ROW_SPACING = 150f;
    public const float CONTENT_WIDTH = 1500f;
    public const int MAX_ROWS = 20;

    /// <summary>Seconds a record's next part may take before the fetch gives up.</summary>
    public const float PART_TIMEOUT = 10f;

    public const string NO_SERVER = "Your matches need the game server, which cannot be reached right now.";
    public const string EMPTY = "No match of yours has ended yet.";
    public const string PART_LATE = "The record did not come. Try again.";

    public GameObject? rowMatch;
    public RectTransform? svContent;
    public GameObject? imgMatchesLoader;
    public Text? txtMatchesNote;
    public RegularIcon? btnMatchesBack;
    public NetworkLogic? network;
    public Routine? fetchRoutine;
    public bool hasInit;

    /// <summary>
    /// Handed to each row as the list is built, so a change shows only after the next ShowList.
    /// </summary>
    public TimeZoneInfo? Zone { get; set; }

    public event Action? goBack;

    /// <summary>A record came and reads as one: the menu opens it.</summary>
    public event Action<ReplayScript>? watchReplay;

    /// <summary>The server let the player watch their own running match: the menu opens it to watch.</summary>
    public event Action<WatchTicketVM>? watchRunning;

    public RegularIcon? btnWatchRunning;
    public Text? txtRunning;
    private bool askedToWatch;

    private readonly ButtonHooks hooks = new();
    private RecordFetch? fetch;
    private Routine? partRoutine;

    /// <summary>The record being fetched, if any.</summary>
    public RecordFetch? Fetching => fetch;

    public override void Start() => Init();

    public override void OnDestroy() => hooks.Clear();

    public void Init()
    {
        // Start and Show both come here; a second pass would subscribe HandleMessage again and
        // handle each message twice.
        if (hasInit) return;
        imgMatchesLoader = GameObject.FindDescendant("imgMatchesLoader");
        txtMatchesNote = GameObject.FindDescendant<Text>("txtMatchesNote");
        btnMatchesBack = GameObject.FindDescendant<RegularIcon>("btnMatchesBack");
        btnWatchRunning = GameObject.FindDescendant<RegularIcon>("btnWatchRunning");
        txtRunning = GameObject.FindDescendant<Text>("txtRunning");
        hooks.On(btnWatchRunning, WatchRunning);
        network = World.FindObjectOfType<NetworkLogic>(true);
        if (network is { } link)
            Listen(() => link.receivedMessage += HandleMessage, () => link.receivedMessage -= HandleMessage);
        hooks.On(btnMatchesBack, () => goBack?.Invoke());
        hasInit = true;
    }

    public void Show()
    {
        Init();
        // Activated before FetchList, which starts its retry timer only while the object is active
        // in the hierarchy.
        GameObject.SetActive(true);
        bool signedIn = network is { IsConnected: true, PlayerAuthenticated: true };
        Note(signedIn ? null : NO_SERVER);
        // The player's match still running (one they left, say) can be watched without taking its seat back.
        bool running = signedIn && network!.PlayerInfo?.ActiveGame is { } active && active.PlayerId != Guid.Empty;
        btnWatchRunning?.GameObject.SetActive(running);
        if (txtRunning is not null)
        {
            txtRunning.GameObject.SetActive(running);
            if (running) txtRunning.Content = RUNNING + MatchHistoryTexts.Board(network!.PlayerInfo!.ActiveGame!.Board);
        }
        if (signedIn) FetchList();
    }

    public const string RUNNING = "Your match still runs on ";

    private void WatchRunning()
    {
        // The record is read again at the click, since the match may have gone from it after Show
        // drew the button.
        if (network?.PlayerInfo?.ActiveGame is not { } active) return;
        // Marks the next WatchMatch answer as this screen's; the play screen handles the same
        // message type.
        askedToWatch = true;
        network.SendToServer(new ParsedMessage(MessageType.WatchMatch, WireJson.Write(new WatchRequestVM { Match = active.PlayerId.ToString("N") })));
    }

    /// <summary>
    /// Sends the question and starts the timer that calls this method again after FETCH_RETRY
    /// seconds. The loop ends when ShowList stops the timer; on an inactive screen the question
    /// goes out once, without a timer.
    /// </summary>
    public void FetchList()
    {
        StopRoutine(fetchRoutine);
        imgMatchesLoader?.SetActive(true);
        network?.SendToServer(new ParsedMessage(MessageType.MatchHistory, string.Empty));
        if (GameObject.ActiveInHierarchy) fetchRoutine = StartRoutine(FetchAgain());
    }

    private IEnumerator FetchAgain()
    {
        yield return new WaitForSeconds(FETCH_RETRY);
        FetchList();
    }

    /// <summary>Starts fetching the record of <paramref name="matchId"/> (32 hex digits) to watch it.</summary>
    public void Watch(string matchId)
    {
        if (network is null || fetch is { Done: false }) return;
        imgMatchesLoader?.SetActive(true);
        Note(null);
        fetch = new RecordFetch(matchId, network.SendToServer);
        fetch.Start();
        WaitForPart();
    }

    /// <summary>
    /// Restarts the wait, so PART_TIMEOUT limits the gap between parts and not the whole record:
    /// three parts arriving 8 seconds apart take 24 seconds and still pass.
    /// </summary>
    private void WaitForPart()
    {
        StopRoutine(partRoutine);
        if (GameObject.ActiveInHierarchy) partRoutine = StartRoutine(PartLate());
    }

    private IEnumerator PartLate()
    {
        yield return new WaitForSeconds(PART_TIMEOUT);
        // Dropping the fetch makes HandleMessage ignore parts that come later and lets Watch
        // accept a new request.
        fetch = null;
        imgMatchesLoader?.SetActive(false);
        Note(PART_LATE);
    }

    public void ShowList(MatchHistoryVM? history)
    {
        imgMatchesLoader?.SetActive(false);
        StopRoutine(fetchRoutine);
        // A null list ends the loader and the retries but leaves the rows and the note as they
        // were.
        if (history is null) return;
        ScrollRows.Clear(World, svContent);
        // Null entries go before the count is taken, so 22 entries with 3 nulls give 19 rows. The
        // server's order is kept; nothing is sorted here.
        var rows = (history.Matches ?? []).OfType<MatchHistoryRowVM>().Take(MAX_ROWS).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            if (ScrollRows.Add(World, rowMatch, svContent, i, ROW_SPACING)?.GetComponent<RowMatch>() is not { } row) continue;
            row.SetData(rows[i], Zone);
            row.watch += r => { if (r.MatchId is { } id) Watch(id); };
        }
        ScrollRows.Fit(svContent, CONTENT_WIDTH, ROW_SPACING, rows.Count);
        Note(rows.Count == 0 ? EMPTY : null);
    }

    /// <summary>The rows listed, newest first.</summary>
    public IEnumerable<RowMatch> Rows => ScrollRows.Of<RowMatch>(svContent);

    private void Note(string? text)
    {
        if (txtMatchesNote is null) return;
        // Some notes carry text from the server, so markup in them is shown as plain characters.
        txtMatchesNote.RichText = false;
        txtMatchesNote.Content = text ?? "";
        txtMatchesNote.GameObject.SetActive(text is not null);
    }

    private void HandleMessage(ParsedMessage msg)
    {
        if (msg.Type == MessageType.WatchMatch && askedToWatch)
        {
            askedToWatch = false;
            btnWatchRunning?.DoneLoading();
            if (!WireJson.TryRead<WatchTicketVM>(msg.Content, out var ticket) || ticket is null) return;
            if (ticket is { OK: true, Ticket: not null, GSAddress: { Length: > 0 } address } && NetworkLogic.IsPort(ticket.GSPort))
            {
                // Set before the event is raised, so that a handler which connects at once finds
                // the address and port in place.
                network?.SetGSCredentials(address, ticket.GSPort);
                watchRunning?.Invoke(ticket);
            }
            else Note(MatchUI.PlainText.Of(ticket.Message, 80));
            return;
        }

        if (msg.Type == MessageType.MatchHistory)
        {
            // An unreadable list is passed over with the retry timer still running, so the
            // question is asked again.
            if (WireJson.TryRead<MatchHistoryVM>(msg.Content, out var history)) ShowList(history);
            return;
        }

        // Take returns true once the fetch has ended, with a script or with an error. Until then a
        // record part only restarts the wait for the next one.
        if (fetch is not { } f || !f.Take(msg))
        {
            if (fetch is { Done: false } && msg.Type == MessageType.MatchRecordPart) WaitForPart();
            return;
        }

        StopRoutine(partRoutine);
        imgMatchesLoader?.SetActive(false);
        // Cleared before the event, so a handler sees no fetch in progress; f still holds the
        // finished one for its result.
        fetch = null;
        if (f.Script is { } script) watchReplay?.Invoke(script);
        else Note(f.Error);
    }
}
