using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Networking;

/// <summary>The game server's messages as typed events: each received message is read once, here, and one whose
/// content is not what its kind carries is dropped with a log line ("dropped a Kind message: why"), so no handler
/// parses or checks the wire again. A kind nobody listens to is not read; messages of other kinds pass by.
/// The server sends what it decides at once; the match's echoes wait here, in order, while the screens still show
/// what came before them (<see cref="Presenting"/>), and go on when <see cref="Release"/> finds the screens free.
/// A whole state supersedes every echo still waiting: it already holds what they did.</summary>
public sealed class GameServerMessages
{
    /// <summary>More echoes than a whole match makes in a minute: a device this far behind is laid out anew.</summary>
    public const int MAX_HELD = 512;

    /// <summary>Longer than anything a screen shows (a claim, a card, a defeat): an echo that waited so long waits
    /// for something that will not end, and the match is laid out anew from the state instead.</summary>
    public const double MAX_HOLD_SECONDS = 15;

    /// <summary>More watchers than any server lets watch a match: a count past it is no count.</summary>
    public const int MAX_WATCHERS = 1000;

    private readonly Queue<ParsedMessage> held = new();
    private double heldSince;

    /// <summary>The match's own time, in seconds (what the waits are measured in).</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>While it answers true, echoes wait: a walk, a claim, a fight's outcome, a card or the die is still
    /// being shown.</summary>
    public Func<bool>? Presenting { get; set; }

    /// <summary>Keeps what the match showed, as it arrived, to judge its dice once they are revealed.</summary>
    public Dice.DiceWitness Dice { get; } = new();

    /// <summary>Echoes waiting for the screens.</summary>
    public int Held => held.Count;

    /// <summary>Raised when so many echoes waited that they were given up: the match must ask for the state.</summary>
    public event Action? overrun;

    private static bool IsEcho(MessageType type) => type is MessageType.RollDice or MessageType.StartedRolling
        or MessageType.PickTileToMove or MessageType.SleepTurn or MessageType.PickFightTarget or MessageType.AtTurnEnd;

    /// <summary>Hands on the echoes that waited, in order, as long as the screens are free.</summary>
    public void Release()
    {
        if (held.Count > 0 && Clock is { } clock && clock() - heldSince > MAX_HOLD_SECONDS)
        {
            GiveUpHeld("waited too long");
            return;
        }

        while (held.Count > 0 && Presenting?.Invoke() != true)
        {
            DecodeNow(held.Dequeue());
            heldSince = Clock?.Invoke() ?? 0;
        }
    }

    private void GiveUpHeld(string why)
    {
        Log.Write("dropped " + held.Count + " echoes that " + why);
        held.Clear();
        overrun?.Invoke();
    }

    /// <summary><c>InitGame</c>: the whole state of the running match.</summary>
    public event Action<InitGameVM>? initGame;

    /// <summary><c>RollDice</c>: a roll result with a face of the die (and a claim target that can be captured).</summary>
    public event Action<RolledDiceVM>? rolledDice;

    /// <summary><c>PickTileToMove</c>: the square picked, with what happens there.</summary>
    public event Action<GSTilePicked>? tilePicked;

    /// <summary><c>SleepTurn</c>: the player on turn sleeps.</summary>
    public event Action? sleepTurn;

    /// <summary><c>PickFightTarget</c>: the pawn index of the attacked pawn.</summary>
    public event Action<int>? pickFightTarget;

    /// <summary><c>StartedRolling</c>: the pawn index of the pawn whose roll started.</summary>
    public event Action<int>? startedRolling;

    /// <summary><c>MatchEnded</c>: the gold the local player won.</summary>
    public event Action<int>? matchEnded;

    /// <summary><c>AtTurnEnd</c>: the turn is about to end.</summary>
    public event Action? atTurnEnd;

    /// <summary><c>MatchDead</c>: the match no longer exists.</summary>
    public event Action? matchDead;

    /// <summary><c>RequestBonus</c>: extra gold (any amount the wire carries; what counts is the HUD's rule).</summary>
    public event Action<int>? bonus;

    /// <summary><c>RequestBonus</c> answered "refused:" and a reason (a word of the server's, never shown as it is).</summary>
    public event Action<string>? bonusRefused;

    /// <summary>How a refused bonus request is answered.</summary>
    public const string BONUS_REFUSED = "refused:";

    /// <summary><c>PlayerConnectState</c>: a seat index and whether that player is connected now.</summary>
    public event Action<int, bool>? playerConnectState;

    /// <summary><c>Rematch</c>: the state of the end screen's rematch offer.</summary>
    public event Action<RematchVM>? rematch;

    /// <summary><c>Chat</c>: a chat line of a seat.</summary>
    public event Action<ChatVM>? chat;

    /// <summary><c>WatcherCount</c>: how many watch the match now.</summary>
    public event Action<int>? watcherCount;

    /// <summary>Reads one message and raises its event (an echo once the screens are free), or drops it with a log line.</summary>
    public void Decode(ParsedMessage msg)
    {
        Dice.Observe(msg);
        if (IsEcho(msg.Type))
        {
            if (held.Count > 0 || Presenting?.Invoke() == true)
            {
                if (held.Count >= MAX_HELD)
                {
                    GiveUpHeld("were too many");
                    return;
                }

                if (held.Count == 0)
                    heldSince = Clock?.Invoke() ?? 0;
                held.Enqueue(msg);
                return;
            }
        }
        else if (msg.Type == MessageType.InitGame)
        {
            held.Clear();
        }

        DecodeNow(msg);
    }

    private void DecodeNow(ParsedMessage msg)
    {
        switch (msg.Type)
        {
            case MessageType.InitGame:
                if (initGame is { } onInit && Read<InitGameVM>(msg) is { } state) onInit(state);
                break;
            case MessageType.RollDice:
                if (rolledDice is { } onRoll && Read<RolledDiceVM>(msg) is { } rolled && IsPlayable(rolled)) onRoll(rolled);
                break;
            case MessageType.PickTileToMove:
                if (tilePicked is { } onPick && Read<GSTilePicked>(msg) is { } picked) onPick(picked);
                break;
            case MessageType.SleepTurn:
                sleepTurn?.Invoke();
                break;
            case MessageType.PickFightTarget:
                if (pickFightTarget is { } onTarget && ReadInt(msg) is { } target) onTarget(target);
                break;
            case MessageType.StartedRolling:
                if (startedRolling is { } onStart && ReadInt(msg) is { } pawn) onStart(pawn);
                break;
            case MessageType.MatchEnded:
                if (matchEnded is { } onEnd && ReadInt(msg) is { } gold) onEnd(gold);
                break;
            case MessageType.AtTurnEnd:
                atTurnEnd?.Invoke();
                break;
            case MessageType.MatchDead:
                matchDead?.Invoke();
                break;
            case MessageType.RequestBonus:
                if (msg.Content is { } answer && answer.StartsWith(BONUS_REFUSED, StringComparison.Ordinal))
                    bonusRefused?.Invoke(answer[BONUS_REFUSED.Length..]);
                else if (bonus is { } onBonus && ReadInt(msg) is { } extra) onBonus(extra);
                break;
            case MessageType.PlayerConnectState:
                if (playerConnectState is { } onState && ReadConnectState(msg) is var (seat, connected)) onState(seat, connected);
                break;
            case MessageType.Rematch:
                if (rematch is { } onRematch && Read<RematchVM>(msg) is { } offer) onRematch(offer);
                break;
            case MessageType.Chat:
                if (chat is { } onChat && Read<ChatVM>(msg) is { } line) onChat(line);
                break;
            case MessageType.WatcherCount:
                if (watcherCount is { } onCount && ReadInt(msg) is { } count)
                {
                    if (count is >= 0 and <= MAX_WATCHERS) onCount(count);
                    else Drop(msg.Type, "a count of " + count);
                }
                break;
        }
    }

    /// <summary>A roll result the match can use: a face of the die and, when it names a claim target, one
    /// with the rolls that capture it and an owner that is a team or nobody.</summary>
    public static bool IsPlayable(RolledDiceVM rolled)
    {
        if (rolled.Roll is < 1 or > 6)
            return Drop(MessageType.RollDice, "a roll of " + rolled.Roll);
        if (rolled.ClaimedTarget is { } target && (target.RollsToOwn is null || !Enum.IsDefined(target.OwnedBy)))
            return Drop(MessageType.RollDice, "its claim target has " + (target.RollsToOwn is null ? "no rolls to own" : "no team " + (int)target.OwnedBy));
        return true;
    }

    private static T? Read<T>(ParsedMessage msg) where T : class
    {
        if (WireJson.TryRead<T>(msg.Content, out var value, out var error) && value is not null)
            return value;
        Drop(msg.Type, error ?? "no content");
        return null;
    }

    private static int? ReadInt(ParsedMessage msg)
    {
        if (int.TryParse(msg.Content, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            return v;
        Drop(msg.Type, "not a number");
        return null;
    }

    // "index-state", e.g. "1-False".
    private static (int, bool)? ReadConnectState(ParsedMessage msg)
    {
        var parts = (msg.Content ?? "").Split('-');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int idx)
            && bool.TryParse(parts[1], out bool connected))
            return (idx, connected);
        Drop(msg.Type, "not an index and a state");
        return null;
    }

    private static bool Drop(MessageType type, string why)
    {
        Log.Write("dropped a " + type + " message: " + why);
        return false;
    }
}
