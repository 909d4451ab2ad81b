namespace Thornvale.Rules.Records;

/// <summary>One applied decision and its moment, in seconds since the match started. A roll's
/// <see cref="Decision.Value"/> is the face it showed (a turn limit's too when it rolled a fight's die, else 0).</summary>
public readonly record struct RecordedDecision(Decision Decision, double At);
