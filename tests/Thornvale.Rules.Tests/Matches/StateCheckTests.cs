/*
 * Feeds StateCheck a sound state, damaged copies of it, and states made by the rules. Problems
 * returns its findings as texts, and an empty result means the state is sound, which IsSound gives
 * as a bool. The damaged rows must give a finding without throwing, the rules' own states none.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Matches;

/// <summary>A state from outside (a peer's message, a stored record) is checked before the rules touch it.</summary>
public sealed class StateCheckTests
{
    /// <summary>
    /// The base of the rows below; if it were unsound itself they would prove nothing, so the last
    /// test asserts it first.
    /// </summary>
    private static readonly MatchState sound = State([Blue(2, 2), Red(6, 6), Green(9, 2)]);

    /// <summary>
    /// Some rows hold values that are wrong only in context: defender 0 is the pawn on turn,
    /// PowerUpType.Roll exists but cannot be carried, and Blue may not share (6, 6) with Red. Where
    /// a field matters only in a certain phase, the row sets that phase too.
    /// </summary>
    public static TheoryData<string, MatchState> Broken => new()
    {
        { "pawn on turn", sound with { PawnOnTurn = 3 } },
        { "pawn on turn", sound with { PawnOnTurn = -1 } },
        { "no square", sound with { Pawns = [Blue(200, 200), Red(6, 6), Green(9, 2)] } },
        { "share", sound with { Pawns = [Blue(6, 6), Red(6, 6), Green(9, 2)] } },
        { "team", sound with { Pawns = [Blue(2, 2), new PawnState((Teams)7, 6, 6), Green(9, 2)] } },
        { "carries", sound with { Pawns = [Blue(2, 2, (PowerUpType)99), Red(6, 6), Green(9, 2)] } },
        { "carries", sound with { Pawns = [Blue(2, 2, PowerUpType.Roll), Red(6, 6), Green(9, 2)] } },
        { "pawns", sound with { Pawns = [.. Enumerable.Repeat(Blue(2, 2), 40)] } },
        { "seats", sound with { Seats = [new SeatState(true)] } },
        { "buildings", sound with { Buildings = [] } },
        { "tower", sound with { Buildings = sound.Buildings.SetItem(Board.Tower, new BuildingState(Teams.None, [9])) } },
        { "owned", sound with { Buildings = sound.Buildings.SetItem(HouseA, new BuildingState((Teams)5, [])) } },
        { "pickup", sound with { Pickups = [new Pickup(PowerUpType.Sword, 50, 50)] } },
        { "pickup", sound with { Pickups = [new Pickup(PowerUpType.Sword, 1, 1), new Pickup(PowerUpType.Shield, 1, 1)] } },
        { "marked", sound with { Reachable = [9999], Phase = MatchPhase.AwaitSquare } },
        { "defender", sound with { Phase = MatchPhase.AwaitAttackRoll, Defender = 0 } },
        { "defender", sound with { Phase = MatchPhase.AwaitAttackRoll, Defender = 17 } },
        { "attack roll", sound with { Phase = MatchPhase.AwaitDefenceRoll, Defender = 1, AttackRoll = 0 } },
        { "fight target", sound with { Phase = MatchPhase.AwaitFightTarget, FightTargets = [0] } },
        { "last roll", sound with { LastRoll = int.MaxValue } },
        { "tutorial step", sound with { Tutorial = true, TutorialStep = 99 } },
        { "winner", sound with { Phase = MatchPhase.Ended } },
        { "missing", sound with { Pawns = default } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_state_is_named_and_nothing_throws(string named, MatchState state)
    {
        var problems = StateCheck.Problems(state);
        Assert.NotEmpty(problems);
        Assert.False(StateCheck.IsSound(state));
        // Only the label's first word is searched for, so "fight target" needs a finding with
        // "fight" in it. The "missing" row accepts any finding.
        Assert.Contains(problems, p => p.Contains(named.Split(' ')[0], StringComparison.Ordinal) || named == "missing");
    }

    [Fact]
    public void Every_state_the_rules_make_is_sound()
    {
        Assert.True(StateCheck.IsSound(sound));
        Assert.True(StateCheck.IsSound(MatchRules.NewMatch(MatchSetup.TutorialMatch(), MatchRandom.FromSeed(1))));
        // Blue walks next to Red and attacks with a 4, which leaves the match in the middle of a
        // fight, with a defender and an attack roll set.
        var defence = new Play(State([Blue(2, 2), Red(2, 5), Green(9, 9)]), Dice.Showing(2, 4)).Roll().Square(2, 4).Target(1).Roll().State;
        Assert.Equal(MatchPhase.AwaitDefenceRoll, defence.Phase);
        Assert.Empty(StateCheck.Problems(defence));
        Assert.Empty(defence.FightTargets);
    }
}
