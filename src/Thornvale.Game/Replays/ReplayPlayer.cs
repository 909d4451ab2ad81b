using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Echoes;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Replays;

/// <summary>
/// Plays a record to the match screen as its game server would have: the whole state first, then each decision's
/// echoes through the device's own message path, the next one once the screen has shown what came before and the
/// rules' presentation time of it has passed. The screen decides nothing. The speed runs the world's time 1, 2 or
/// 4 times as fast (so every animation and wait with it); a pause stops it; a turn picked on the slider is rebuilt by
/// replay and handed to the screen as a state.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public static readonly int[] SPEEDS = [1, 2, 4];

    /// <summary>Game seconds between a step shown and the next decision: the moment a player of the match took.</summary>
    public const double GAP_SECONDS = 0.6;

    private ReplayCursor? cursor;
    private double nextAt;
    private bool answeredRefresh;

    public ReplayScript? Script { get; set; }

    /// <summary>The device's message path the echoes go through.</summary>
    public GameServerMessages? Messages { get; set; }

    /// <summary>Whether the screen asks for the whole state (it could not fit an echo on its board).</summary>
    public Func<bool>? WantsState { get; set; }

    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>The turn shown (an index of the script's turn starts): the one sought, then that of the last step played.</summary>
    public int Turn { get; private set; }

    public int Turns => Script?.TurnStarts.Count ?? 0;

    public bool Finished => cursor?.Done ?? false;

    /// <summary>The state the replay stands at.</summary>
    public Rules.MatchState? State => cursor?.State;

    /// <summary>Raised when the speed, the pause or the turn changed.</summary>
    public event Action? changed;

    public void SetSpeed(int speed)
    {
        if (Array.IndexOf(SPEEDS, speed) < 0)
            return;
        Speed = speed;
        ApplyScale();
        changed?.Invoke();
    }

    public void TogglePause()
    {
        Paused = !Paused;
        ApplyScale();
        changed?.Invoke();
    }

    /// <summary>Shows the beginning of turn <paramref name="turn"/>, rebuilt from the record, and plays on from there.</summary>
    public void Seek(int turn)
    {
        if (Script is null)
            return;
        cursor = Script.At(turn);
        Turn = Script.TurnOf(cursor.Next);
        SendState();
        nextAt = Time.TotalTimeExact + GAP_SECONDS;
        changed?.Invoke();
    }

    public override void Start()
    {
        ApplyScale();
        Seek(0);
    }

    public override void Update()
    {
        if (cursor is null || Messages is null)
            return;
        if (WantsState?.Invoke() == true)
        {
            if (!answeredRefresh)
                SendState();
            answeredRefresh = true;
        }
        else
        {
            answeredRefresh = false;
        }

        if (Paused || cursor.Done || Time.TotalTimeExact < nextAt || Messages.Held > 0 || Messages.Presenting?.Invoke() == true)
            return;
        int turn = Turn;
        double shown = cursor.Step(Messages.Decode);
        nextAt = Time.TotalTimeExact + shown + GAP_SECONDS;
        Turn = Script!.TurnOf(cursor.Next - 1);
        if (Turn != turn || cursor.Done)
            changed?.Invoke();
    }

    public override void OnDestroy() => World.TimeScale = 1;

    private void ApplyScale() => World.TimeScale = Paused ? 0 : Speed;

    private void SendState()
    {
        if (cursor is null || Script is null || Messages is null)
            return;
        Messages.Decode(new ParsedMessage(MessageType.InitGame, WireJson.Write(EchoMessages.State(cursor.State, Script.Players, -1))));
    }
}
