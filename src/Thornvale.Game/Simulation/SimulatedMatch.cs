using Thornvale.Game.Data;

namespace Thornvale.Game.Simulation;

/// <summary>How one all-bot match went: its seed, the winning team (None if it did not end), the turns played
/// and the game time it took, plus what its frames allocated: over all frames, and over the frames in which a
/// pawn walks (some of which also run a step of a routine: a kill, a card, a claim).</summary>
public sealed record SimulatedMatch(int Seed, Teams Winner, int Turns, double GameSeconds, bool Ended)
{
    public long Frames { get; init; }
    public long AllocatedBytes { get; init; }
    public long WalkFrames { get; init; }
    public long WalkBytes { get; init; }
    public long WalkFramesAllocating { get; init; }

    /// <summary>The rules state the match ended in (or stood in when it stopped).</summary>
    public Thornvale.Rules.MatchState? Final { get; init; }
}
