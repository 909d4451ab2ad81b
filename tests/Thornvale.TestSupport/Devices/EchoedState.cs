using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using RulesDecision = Thornvale.Rules.Decision;

namespace Thornvale.TestSupport.Devices;

/// <summary>
/// A device's copy of the rules state, kept as a device keeps it: laid out from a state the server sent while it
/// waits for a roll, then moved on by each echo in order (an echoed roll carries its value, so the copy draws
/// nothing). Each echo also says how long the device takes to show it.
/// </summary>
public sealed class EchoedState
{
    // The copy never draws: every roll it applies comes with the server's value.
    private static readonly MatchRandom NO_DRAWS = MatchRandom.FromSeed(0);

    private EchoedState(MatchState state) => State = state;

    public MatchState State { get; private set; }

    /// <summary>A copy laid out from the server's state, or null when that state is not one waiting for a movement
    /// roll (the only moment whose whole rules state the message carries: the device asks again).</summary>
    public static EchoedState? From(InitGameVM vm, int board)
    {
        if (vm.Pawns is not { Count: > 0 } pawns || vm.Players is not { Count: >= 2 and <= 3 } players || vm.ClaimTargets is not { } targets
            || vm.PowerupLocations is not { } pickups || vm.LastRoll != 0 || vm.FoughtPawnIdx >= 0 || vm.TargetablePawns is not null
            || vm.PlayerOnTurn < 0 || vm.PlayerOnTurn >= pawns.Count)
            return null;
        var start = MatchRules.NewMatch(new MatchSetup(MatchBoard.ForBoard(board), [.. players.Select(_ => false)]), MatchRandom.FromSeed(0));
        if (targets.Count != start.Buildings.Length)
            return null;
        var state = start with
        {
            Pawns = [.. pawns.Select(p => new PawnState((Teams)p.Team, p.Position?.X ?? 0, p.Position?.Z ?? 0, p.ActivePowerup is { } kind ? (PowerUpType)kind : null))],
            Buildings = [.. targets.Select(t => new BuildingState((Teams)t.OwnedBy, [.. t.RollsToOwn ?? []]))],
            Pickups = [.. pickups.Select(p => new Pickup((PowerUpType)p.Type, p.TileX, p.TileZ))],
            PawnOnTurn = vm.PlayerOnTurn,
            Phase = MatchPhase.AwaitRoll,
        };
        return new EchoedState(state);
    }

    /// <summary>Applies an echoed decision of whoever decides now; the seconds its events take to show, or null
    /// when the copy cannot apply it (it drifted from the server: the device asks for the state).</summary>
    public double? Apply(Func<int, RulesDecision> echoed)
    {
        if (State.IsOver)
            return null;
        var step = MatchRules.TryApply(State, echoed(State.DecidingSeat), NO_DRAWS);
        if (step is null)
            return null;
        State = step.State;
        return PresentationTime.Of(step.Events);
    }

    /// <summary>What a person on <paramref name="seat"/> decides when it is theirs to decide: the bots' choice.</summary>
    public RulesDecision? Choose(int seat) => MatchBot.Choose(State, seat);
}
