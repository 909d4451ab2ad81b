namespace Thornvale.Rules.Records;

/// <summary>A chat line of a match as its record keeps it: its moment (seconds since the start), the seat that said
/// it and its text, plain and at most <see cref="MatchRecordFile.MAX_CHAT"/> characters.</summary>
public sealed record RecordedChat(double At, int Seat, string Text);
