namespace Thornvale.Rules.Records;

/// <summary>How a record replayed: <see cref="Faithful"/> when every decision was legal, every roll showed its
/// recorded face and the end is the recorded final state; else <see cref="FirstDiffering"/> is the 1-based number of
/// the first decision that was refused or rolled otherwise (0 when only the final state differs).
/// <see cref="Playable"/> is false when the record cannot be judged here at all (another rules version).
/// <see cref="Text"/> says it in one line.</summary>
public sealed record ReplayVerdict(bool Faithful, bool Playable, int Applied, int FirstDiffering, string Text, MatchState? Final);
