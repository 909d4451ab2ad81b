using BenchmarkDotNet.Attributes;
using Thornvale.Game.Networking.Dice;
using Thornvale.Game.Networking.Echoes;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using Thornvale.Rules.Records;

namespace Thornvale.Game.Benchmarks;

/// <summary>What judging a whole match's dice costs a device at its end: every message a seat heard of an all-bot
/// match (the commitment, the first state, every echo, the reveal) read by a fresh witness, which replays the match
/// from the revealed seed and compares. The echoes are read as they come during a real match; here they are counted
/// in, so the figure is an upper bound of the end's work.</summary>
[MemoryDiagnoser]
public class DiceJudgeBenchmark
{
    private List<ParsedMessage> heard = [];

    [Params(12, 131)]
    public int Seed { get; set; } = 12;

    [GlobalSetup]
    public void Setup()
    {
        var salt = new byte[SeedCommitment.SALT_BYTES];
        var setup = new MatchSetup(MatchBoard.Forest, [true, true, true]);
        var random = MatchRandom.FromSeed(Seed);
        var state = MatchRules.NewMatch(setup, random);
        heard =
        [
            new(MessageType.DiceCommitment, WireJson.Write(new DiceCommitmentVM { Commitment = SeedCommitment.Text(Seed, salt), Decisions = 0 })),
            new(MessageType.InitGame, WireJson.Write(EchoMessages.State(state, [], 0))),
        ];
        var decisions = new List<Decision>();
        while (!state.IsOver && MatchBot.Choose(state, state.DecidingSeat) is { } choice)
        {
            var step = MatchRules.Apply(state, choice, random);
            EchoMessages.Of(state, choice, step.Events, -1, (m, _) => heard.Add(m));
            decisions.Add(choice);
            state = step.State;
        }

        foreach (var (from, text) in RevealedDecisions.Chunks(decisions))
        {
            heard.Add(new(MessageType.DiceReveal, WireJson.Write(new DiceRevealVM
            {
                Seed = Seed, Salt = Convert.ToHexStringLower(salt), FinalHash = StateHash.Text(state), Board = 0,
                Bots = [true, true, true], Total = decisions.Count, From = from, Decisions = text,
            })));
        }

        if (Judge() is not true)
            throw new InvalidOperationException("the benchmark's match does not verify");
    }

    [Benchmark]
    public bool? Judge()
    {
        var witness = new DiceWitness();
        foreach (var m in heard)
            witness.Observe(m);
        return witness.Verdict?.Verified;
    }
}
