namespace Thornvale.Rules.Records;

/// <summary>A seat of a recorded match: played by the bots from the start, or a person, with the name it showed.</summary>
public readonly record struct RecordedSeat(bool IsBot, string Name);
