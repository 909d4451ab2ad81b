/*
 * Gathers a match's revealed decisions from successive messages and hands them to Judge once the
 * announced total is reached. OnRevealPart parses a message, checks its header through Problem,
 * then reads its decisions, and changes first and revealed only when all of that passes. A dropped
 * part therefore leaves the progress intact, and a correct one can still follow.
 */
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using Thornvale.Rules.Records;

namespace Thornvale.Game.Networking.Dice;

// The reveal's parts: read as hostile, taken only in order, each repeating what the first said.
public sealed partial class DiceWitness
{
    private DiceRevealVM? first;
    private readonly List<Decision> revealed = [];

    private void ResetReveal()
    {
        first = null;
        revealed.Clear();
    }

    private void OnRevealPart(string? content)
    {
        if (!WireJson.TryRead<DiceRevealVM>(content, out var part, out string? error) || part is null)
        {
            DropReveal(error ?? "no content");
            return;
        }

        if (Problem(part) is { } problem)
        {
            DropReveal(problem);
            return;
        }

        // Problem has proved Bots non-null; its count bounds the seat numbers.
        var decisions = RevealedDecisions.Read(part.Decisions, part.Bots!.Count, out error);
        if (decisions is null)
        {
            DropReveal(error!);
            return;
        }

        // With 10 of 12 held, a part of three is dropped. An empty part passes only when the total
        // is 0.
        if (revealed.Count + decisions.Count > part.Total || (decisions.Count == 0 && part.Total > 0))
        {
            DropReveal("its decisions do not fit the " + part.Total + " it announces");
            return;
        }

        first ??= part;
        revealed.AddRange(decisions);
        // A total of 0 is complete with its first, empty part. Once judged, Observe ignores
        // further messages.
        if (revealed.Count == part.Total)
            Judge(new RevealedMatch(first.Seed, first.Salt!, first.FinalHash!, first.Board, [.. first.Bots!], [.. revealed]));
    }

    private string? Problem(DiceRevealVM part)
    {
        if (!SeedCommitment.IsSalt(part.Salt))
            return "its salt is not " + SeedCommitment.MIN_SALT_BYTES + " to " + SeedCommitment.MAX_SALT_BYTES + " bytes of lower-case hexadecimal";
        if (part.FinalHash is not { Length: 16 } hash || !hash.All(char.IsAsciiHexDigitLower))
            return "its final hash is not 16 lower-case hexadecimal digits";
        if (part.Board is not (Rules.Layouts.BoardLayouts.FOREST_BOARD or Rules.Layouts.BoardLayouts.WINTER_BOARD))
            return "no board " + part.Board;
        if (part.Bots is not { Count: >= 2 and <= 3 })
            return "a match has two or three seats";
        if (part.Total is < 0 or > MatchRecordFile.MAX_DECISIONS)
            return "a total of " + part.Total + " decisions";
        // With 400 decisions held only a From of 400 passes, so a repeated or skipped part is
        // dropped.
        if (part.From != revealed.Count)
            return "it starts at decision " + part.From + ", not " + revealed.Count;
        // Bots is compared by its elements, as each message brings its own list.
        if (first is not null && (first.Seed != part.Seed || first.Salt != part.Salt || first.FinalHash != part.FinalHash
            || first.Board != part.Board || !first.Bots!.SequenceEqual(part.Bots) || first.Total != part.Total))
            return "it says otherwise than the part before it";
        return null;
    }

    private static void DropReveal(string why) => Log.Write("dropped a DiceReveal message: " + why);
}
