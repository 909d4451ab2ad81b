using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Networking.Dice;

/// <summary>
/// Keeps what the game server showed this device of one online match, as it arrived: the dice's commitment, and in
/// stretches without a gap, the state it was sent after a given count of decisions (the commitment comes with every
/// state the device asks for) and every echo after it. A change of the connection opens a gap: what comes until the
/// next commitment may follow lost messages and is not judged. When the match's reveal has come whole
/// it judges the dice once (<see cref="DiceJudge"/>), raises <see cref="judged"/> and writes the verdict to the log.
/// What it keeps is bounded: a server that floods it with states or echoes makes the dice unverifiable, nothing
/// worse. Not thread-safe: fed from the frame that reads the messages.
/// </summary>
public sealed partial class DiceWitness
{
    /// <summary>More states than any match is sent (one on each reconnection or refusal).</summary>
    public const int MAX_SEGMENTS = 4096;

    private readonly List<ShownSegment> segments = [];
    private string? commitment;
    private string? fault;
    private bool ended;
    private bool committedLate;
    private bool gap;
    private int echoes;

    /// <summary>The verdict once judged, else null.</summary>
    public DiceVerdict? Verdict { get; private set; }

    /// <summary>Raised once per match, when the dice have been judged.</summary>
    public event Action<DiceVerdict>? judged;

    /// <summary>A new match begins: forget the last one.</summary>
    public void Reset()
    {
        segments.Clear();
        commitment = null;
        fault = null;
        ended = false;
        committedLate = false;
        gap = false;
        echoes = 0;
        Verdict = null;
        ResetReveal();
    }

    /// <summary>The connection changed: messages may have been lost, so nothing is placed until the next commitment.</summary>
    public void Gap() => gap = true;

    /// <summary>Takes one received message of the game server, in the order they arrived.</summary>
    public void Observe(ParsedMessage msg)
    {
        if (Verdict is not null)
            return;
        switch (msg.Type)
        {
            case MessageType.DiceCommitment:
                OnCommitment(msg.Content);
                break;
            case MessageType.InitGame:
                OnState(msg.Content);
                break;
            case MessageType.MatchEnded or MessageType.MatchDead:
                ended = true;
                break;
            case MessageType.RollDice:
                Echo(WireJson.TryRead<RolledDiceVM>(msg.Content, out var rolled, out _) && rolled is not null
                    ? new ShownEcho(EchoKind.Roll, rolled.Roll, rolled.PlayerOnTurn, rolled.ClaimedTarget is { IsFinal: true } t ? (int)t.OwnedBy : -1)
                    : new ShownEcho(EchoKind.Unreadable));
                break;
            case MessageType.PickTileToMove:
                Echo(WireJson.TryRead<GSTilePicked>(msg.Content, out var picked, out _) && picked?.Tile is { } tile
                    ? new ShownEcho(EchoKind.Square, tile.X, tile.Z)
                    : new ShownEcho(EchoKind.Unreadable));
                break;
            case MessageType.PickFightTarget:
                Echo(int.TryParse(msg.Content, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int pawn)
                    ? new ShownEcho(EchoKind.FightTarget, pawn)
                    : new ShownEcho(EchoKind.Unreadable));
                break;
            case MessageType.SleepTurn:
                Echo(new ShownEcho(EchoKind.Sleep));
                break;
            case MessageType.DiceReveal:
                OnRevealPart(msg.Content);
                break;
        }
    }

    private void OnCommitment(string? content)
    {
        if (!WireJson.TryRead<DiceCommitmentVM>(content, out var vm, out string? error) || vm is null
            || !Rules.Records.SeedCommitment.IsCommitment(vm.Commitment) || vm.Decisions is < 0 or > Rules.Records.MatchRecordFile.MAX_DECISIONS)
        {
            Log.Write("dropped a DiceCommitment message: " + (error ?? "not a commitment and a decision count"));
            return;
        }

        if (commitment is null)
        {
            commitment = vm.Commitment;
            // Promised only once the device had heard of the end: nothing was promised before the rolls it saw.
            committedLate = ended;
        }
        else if (commitment != vm.Commitment)
        {
            fault ??= "the commitment changed during the match";
        }

        if (segments.Count >= MAX_SEGMENTS)
        {
            fault ??= "the server sent more than " + MAX_SEGMENTS + " states";
            return;
        }

        segments.Add(new ShownSegment(vm.Decisions));
        gap = false;
    }

    private void OnState(string? content)
    {
        // The state a commitment announced opens its stretch; any other (a refused decision's) continues the stretch
        // it comes in, as the echoes do.
        if (gap || segments.Count == 0 || segments[^1] is not { StateCame: false, Echoes.Count: 0 } open)
            return;
        open.StateCame = true;
        open.State = WireJson.TryRead<InitGameVM>(content, out var state, out _) ? state : null;
    }

    private void Echo(ShownEcho echo)
    {
        if (gap || segments.Count == 0)
            return;
        if (++echoes > Rules.Records.MatchRecordFile.MAX_DECISIONS)
        {
            fault ??= "the server sent more echoes than a match has decisions";
            return;
        }

        segments[^1].Echoes.Add(echo);
    }

    private void Judge(RevealedMatch revealed)
    {
        DiceVerdict verdict;
        if (fault is not null)
            verdict = DiceVerdict.Fail(fault);
        else if (commitment is null)
            verdict = DiceVerdict.Fail("no commitment to the dice came while the match ran");
        else if (committedLate)
            verdict = DiceVerdict.Fail("the commitment to the dice came only after the match had ended");
        else
            verdict = DiceJudge.Judge(commitment, segments, revealed);
        Verdict = verdict;
        Log.Write((verdict.Verified ? "dice: verified: " : "dice: could not be verified: ") + verdict.Reason);
        judged?.Invoke(verdict);
    }
}
