using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>How a match begins: its board, which seats the bots play (one entry per seat, two or three seats), and
/// whether it is the tutorial.</summary>
public sealed record MatchSetup(MatchBoard Board, ImmutableArray<bool> Bots, bool Tutorial = false)
{
    /// <summary>The offline match: the player against two bots.</summary>
    public static MatchSetup Offline(MatchBoard board) => new(board, [false, true, true]);

    /// <summary>The tutorial on the forest board: the player against two bots.</summary>
    public static MatchSetup TutorialMatch() => new(MatchBoard.Forest, [false, true, true], Tutorial: true);

    /// <summary>Every seat played by the bots (simulations).</summary>
    public static MatchSetup AllBots(MatchBoard board) => new(board, [true, true, true]);
}
