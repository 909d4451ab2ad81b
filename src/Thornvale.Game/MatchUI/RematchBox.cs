using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.MatchUI;

/// <summary>
/// The end screen's rematch: offered while the game server's offer is open, answered by the Rematch button (after a
/// confirmation when the rematch costs a fee), and every outcome said in words. When everyone accepted and the new
/// match started, the board scene loads again for it. What the server sends is outside input: its numbers are
/// bounded and names go through <see cref="PlainText"/>.
/// </summary>
public sealed class RematchBox : Component
{
    public const string REMATCH = "Rematch";
    public const string STARTING = "Everyone accepted: the rematch starts…";
    public const string TIMED_OUT = "No rematch: not everyone accepted in time.";
    public const string NO_GOLD = "No rematch: not everyone has the gold for it.";
    public const string FAILED = "No rematch: the game server could not start it.";
    public const string NO_CONNECTION = "Not connected to the game server: no rematch now.";

    /// <summary>The offer's longest wait, whatever a server says.</summary>
    public const int MAX_SECONDS = 30;

    /// <summary>How far Continue and Rematch stand either side of the panel's middle.</summary>
    public const float SIDE_BY_SIDE = 300;

    private const int SEATS = 3;

    public RegularIcon? btnRematch;
    public RegularIcon? btnContinue;
    public Text? txtRematchNote;
    public GameObject? boxRematchConfirm;
    public Text? txtRematchConfirm;
    public RegularIcon? btnRematchYes;
    public RegularIcon? btnRematchNo;
    public IGameServerClient? network;
    public bool hasInit;

    /// <summary>The offer as last heard; null before one came.</summary>
    public RematchVM? offer;

    /// <summary>This device accepted (its answer is on its way or counted).</summary>
    public bool accepted;

    private double closesAt;
    private int shown = -1;
    private Routine? countdown;
    private Vector2 continueHome;

    public static string Declined(string name) => "No rematch: " + name + " declined.";

    public static string Left(string name) => "No rematch: " + name + " left.";

    public static string Waiting(int accepted, int people, int seconds) =>
        "Rematch: " + accepted + " of " + people + " accepted · " + seconds + " s";

    public static string Confirm(int fee) => "A rematch costs " + fee + " gold, as a new quick game does. Play again?";

    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        var root = GameObject;
        btnRematch = root.FindDescendant<RegularIcon>("btnRematch");
        txtRematchNote = root.FindDescendant<Text>("txtRematchNote");
        boxRematchConfirm = root.FindDescendant("boxRematchConfirm");
        txtRematchConfirm = root.FindDescendant<Text>("txtRematchConfirm");
        btnRematchYes = root.FindDescendant<RegularIcon>("btnRematchYes");
        btnRematchNo = root.FindDescendant<RegularIcon>("btnRematchNo");
        btnContinue = root.FindDescendant<RegularIcon>("btnContinue");
        continueHome = btnContinue?.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        network ??= MatchContext.Of(World)?.Link ?? World.FindObjectOfType<NetworkLogic>(true);
        if (btnRematch is not null) btnRematch.clicked += OnRematch;
        if (btnRematchYes is not null) btnRematchYes.clicked += OnConfirmYes;
        if (btnRematchNo is not null) btnRematchNo.clicked += OnConfirmNo;
        ShowButton(false);
        txtRematchNote?.GameObject.SetActive(false);
        boxRematchConfirm?.SetActive(false);
    }

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (btnRematch is not null) btnRematch.clicked -= OnRematch;
        if (btnRematchYes is not null) btnRematchYes.clicked -= OnConfirmYes;
        if (btnRematchNo is not null) btnRematchNo.clicked -= OnConfirmNo;
    }

    /// <summary>The game server's word on the offer.</summary>
    public void Apply(RematchVM vm)
    {
        Init();
        offer = vm;
        int people = Math.Clamp(vm.People, 0, SEATS);
        int yes = Math.Clamp(vm.Accepted, 0, people);
        accepted |= vm.YouAccepted;
        switch (vm.State)
        {
            case RematchVM.OPEN:
                closesAt = World.Time.TotalTimeExact + Math.Clamp(vm.SecondsLeft, 0, MAX_SECONDS);
                ShowButton(!accepted && people > 0);
                Note(Waiting(yes, people, SecondsLeft));
                RunCountdown();
                break;
            case RematchVM.STARTING:
                Closed(STARTING);
                break;
            case RematchVM.STARTED:
                Closed(STARTING);
                Start(vm.Match);
                break;
            case RematchVM.DECLINED:
                Closed(Declined(SeatName(vm.By)));
                break;
            case RematchVM.LEFT:
                Closed(Left(SeatName(vm.By)));
                break;
            case RematchVM.TIMED_OUT:
                Closed(TIMED_OUT);
                break;
            case RematchVM.NO_GOLD:
                Closed(NO_GOLD);
                break;
            case RematchVM.FAILED:
                Closed(FAILED);
                break;
            default:
                Log.Write("dropped a Rematch message: no state " + PlainText.Name(vm.State));
                break;
        }
    }

    private void OnRematch()
    {
        btnRematch?.DoneLoading();
        if (offer is not { State: RematchVM.OPEN } open || accepted)
            return;
        if (open.Fee > 0)
        {
            if (txtRematchConfirm is not null) txtRematchConfirm.Content = Confirm(open.Fee);
            boxRematchConfirm?.SetActive(true);
            return;
        }

        Accept();
    }

    private void OnConfirmYes()
    {
        btnRematchYes?.DoneLoading();
        boxRematchConfirm?.SetActive(false);
        Accept();
    }

    private void OnConfirmNo()
    {
        btnRematchNo?.DoneLoading();
        boxRematchConfirm?.SetActive(false);
    }

    private void Accept()
    {
        if (network is not { IsConnected: true })
        {
            Note(NO_CONNECTION);
            return;
        }

        accepted = true;
        ShowButton(false);
        network.Rematch(accept: true);
    }

    /// <summary>The new match: this scene gives way to the board scene again, online with the server's address.</summary>
    private void Start(ActiveMatchVM? match)
    {
        if (match is not { GSAddress: { Length: > 0 } address } || !NetworkLogic.IsPort(match.GSPort)
            || match.Board is not (Boards.FOREST or Boards.WINTER))
        {
            Log.Write("dropped a Rematch message: its match cannot be reached");
            Note(FAILED);
            return;
        }

        var plan = new MatchScenePlan
        {
            Board = match.Board,
            Online = true,
            GameServerIp = address,
            GameServerPort = match.GSPort,
            Menu = MatchContext.MenuOf(World),
        };
        World.LoadScene(plan.Scene, plan);
    }

    private void Closed(string text)
    {
        StopRoutine(countdown);
        countdown = null;
        ShowButton(false);
        boxRematchConfirm?.SetActive(false);
        Note(text);
    }

    private void RunCountdown()
    {
        StopRoutine(countdown);
        countdown = StartRoutine(CountDown());
    }

    // Whole seconds to the offer's end by this match's clock (the screen may have opened after the offer came).
    private int SecondsLeft => (int)Math.Max(0, Math.Ceiling(closesAt - World.Time.TotalTimeExact));

    private IEnumerator CountDown()
    {
        while (SecondsLeft > 0)
        {
            yield return new WaitForSeconds(0.25f);
            if (offer is { State: RematchVM.OPEN } open && SecondsLeft != shown)
            {
                int people = Math.Clamp(open.People, 0, SEATS);
                Note(Waiting(Math.Clamp(open.Accepted, 0, people), people, SecondsLeft));
            }
        }

        countdown = null;
    }

    // The Rematch button sits beside Continue while it is offered; Continue is alone and centred otherwise.
    private void ShowButton(bool show)
    {
        btnRematch?.GameObject.SetActive(show);
        if (btnContinue?.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = show ? continueHome - new Vector2(SIDE_BY_SIDE, 0) : continueHome;
    }

    private string SeatName(int? seat) =>
        seat is { } s && MatchContext.ParticipantOf(World, s) is { } p ? PlainText.Name(p.Name) : "a player";

    private void Note(string text)
    {
        shown = SecondsLeft;
        if (txtRematchNote is null) return;
        txtRematchNote.Content = text;
        txtRematchNote.GameObject.SetActive(true);
    }
}
