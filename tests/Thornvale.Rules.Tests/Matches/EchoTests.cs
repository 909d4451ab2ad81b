/*
 * Runs a bot match twice in step, once as server and once as device, and compares state hash and
 * events after each decision. Both begin from the same new match, so a difference can come only
 * from applying a decision. The second test checks that a roll value off the die is refused.
 */
namespace Thornvale.Rules.Tests.Matches;

/// <summary>A device applies its server's echoes: the same decisions, each roll with the value the server drew. Its
/// states are the server's, though its own generator draws differently.</summary>
public sealed class EchoTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 8)]
    public void Echoed_decisions_with_their_roll_values_give_the_servers_states(int board, long seed)
    {
        var serverRandom = MatchRandom.FromSeed(seed);
        var server = MatchRules.NewMatch(MatchSetup.AllBots(MatchBoard.ForBoard(board)), serverRandom);
        var device = server;
        var deviceRandom = MatchRandom.FromSeed(seed + 1000);
        while (!server.IsOver)
        {
            var decision = MatchBot.Choose(server, server.DecidingSeat)!.Value;
            var step = MatchRules.Apply(server, decision, serverRandom);
            // Only a roll needs the drawn value added; without it the device would draw from its
            // own generator and its state would part from the server's.
            var echo = decision.Kind == DecisionKind.Roll ? decision with { Value = step.Events.OfType<Rolled>().First().Value } : decision;
            var mirrored = MatchRules.Apply(device, echo, deviceRandom);
            Assert.Equal(StateHash.Of(step.State), StateHash.Of(mirrored.State));
            Assert.Equal(step.Events.ToArray(), mirrored.Events.ToArray());
            server = step.State;
            device = mirrored.State;
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void An_echo_with_no_face_of_the_die_is_refused(int value)
    {
        var state = MatchRules.NewMatch(MatchSetup.AllBots(MatchBoard.Forest), MatchRandom.FromSeed(1));
        Assert.False(MatchRules.IsLegal(state, Decision.Roll(0, value)));
    }
}
