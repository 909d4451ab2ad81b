using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Replays;

namespace Thornvale.Game.MatchUI;

/// <summary>The replay's controls on the match screen: pause and play, the speeds, the turn slider and which turn
/// is shown.</summary>
public sealed class ReplayBar : Component
{
    public const string PAUSE = "Pause";
    public const string PLAY = "Play";

    /// <summary>Said on the feed when the record stops being playable before its end.</summary>
    public const string STOPPED = "The record cannot be played past this point.";

    /// <summary>The speed the replay runs at, and the others.</summary>
    public static readonly Color SELECTED = Color.FromHex("#C98A1B")!.Value;
    public static readonly Color UNSELECTED = Color.FromHex("#2E7D4F")!.Value;

    public ReplayPlayer? player;
    public RegularIcon? btnPause;
    public Text? txtPause;
    public RegularIcon[] speedButtons = [];
    public TurnSlider? slider;
    public Text? txtTurn;
    public UIManager? hud;

    // Whether the feed was told the record stops here (once each time the replay runs into it).
    private bool toldStopped;

    public static string SpeedText(int speed) => speed.ToString(CultureInfo.InvariantCulture) + "\u00d7";

    public static string TurnText(int turn, int turns) =>
        string.Format(CultureInfo.InvariantCulture, "Turn {0} of {1}", turn + 1, Math.Max(1, turns));

    public override void Start()
    {
        if (player is null)
            return;
        player.changed += Refresh;
        if (btnPause is not null)
            btnPause.clicked += player.TogglePause;
        for (int i = 0; i < speedButtons.Length && i < ReplayPlayer.SPEEDS.Length; i++)
        {
            int speed = ReplayPlayer.SPEEDS[i];
            speedButtons[i].clicked += () => player.SetSpeed(speed);
        }

        if (slider is not null)
        {
            slider.moved += turn => SetTurnText(turn);
            slider.picked += player.Seek;
        }

        Refresh();
    }

    public override void OnDestroy()
    {
        if (player is not null)
            player.changed -= Refresh;
    }

    private void Refresh()
    {
        if (player is null)
            return;
        if (txtPause is not null)
            txtPause.Content = player.Paused ? PLAY : PAUSE;
        for (int i = 0; i < speedButtons.Length && i < ReplayPlayer.SPEEDS.Length; i++)
        {
            if (speedButtons[i].GetComponent<Image>() is { } img)
                img.Color = ReplayPlayer.SPEEDS[i] == player.Speed ? SELECTED : UNSELECTED;
        }

        if (slider is not null)
        {
            slider.Count = player.Turns;
            slider.Show(player.Turn);
        }

        SetTurnText(player.Turn);
        bool stopped = player.Finished && player.Script?.Fault is not null;
        if (stopped && !toldStopped)
            hud?.AddStatusMessage(STOPPED, Teams.None, false);
        toldStopped = stopped;
    }

    private void SetTurnText(int turn)
    {
        if (txtTurn is not null && player is not null)
            txtTurn.Content = TurnText(turn, player.Turns);
    }
}
