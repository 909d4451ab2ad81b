namespace Thornvale.Rules;

/// <summary>Something a decision caused, in the order it happened; a presenter plays them one after another. Events
/// are equal when their contents are, lists included.
/// Pawns are indices into <see cref="MatchState.Pawns"/>, buildings into the board's building order.</summary>
public abstract record MatchEvent;
