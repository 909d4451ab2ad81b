using System.Globalization;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Dice;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using RulesDecision = Thornvale.Rules.Decision;

namespace Thornvale.Server.GameRole;

// The dice a device can check: before every state the match sends the commitment to its seed (and how many decisions
// the state has applied), and once it ended (won or dead) it reveals the seed, the salt and every applied decision,
// so each device replays the whole match with its own rules and compares it with what it was shown.
public sealed partial class ServerMatch
{
    private readonly byte[] salt;
    private readonly List<RulesDecision> applied = [];
    private List<ParsedMessage>? reveal;

    /// <summary>The dice's commitment: SHA-256 of the seed and the salt, as lower-case hexadecimal.</summary>
    public string Commitment { get; }

    /// <summary>The decisions applied so far, in order (rolls without their faces).</summary>
    public IReadOnlyList<RulesDecision> Applied => applied;

    private ParsedMessage CommitmentMessage() =>
        new(MessageType.DiceCommitment, WireJson.Write(new DiceCommitmentVM { Commitment = Commitment, Decisions = state.DecisionCount }));

    private void Broadcast(List<ParsedMessage> parts)
    {
        foreach (var part in parts)
            Broadcast(part);
    }

    /// <summary>The reveal's parts; only once the match ended, and the same for every device from then on.</summary>
    private List<ParsedMessage> Reveal()
    {
        if (!Ended)
            throw new InvalidOperationException("the seed of a running match stays secret");
        if (reveal is not null)
            return reveal;
        string saltText = Convert.ToHexStringLower(salt);
        string hash = StateHash.Text(state);
        var bots = state.Seats.Select(s => s.IsBot).ToList();
        reveal = [];
        foreach (var (from, text) in RevealedDecisions.Chunks(applied))
        {
            reveal.Add(new ParsedMessage(MessageType.DiceReveal, WireJson.Write(new DiceRevealVM
            {
                Seed = Seed,
                Salt = saltText,
                FinalHash = hash,
                Board = Board,
                Bots = bots,
                Total = applied.Count,
                From = from,
                Decisions = text,
            })));
        }

        logger.LogInformation("match {Match}: dice revealed with {Decisions} decisions, seed {Seed}", Id, applied.Count,
            Seed.ToString(CultureInfo.InvariantCulture));
        return reveal;
    }
}
