namespace Thornvale.Rules.Records;

/// <summary>A record read from outside: the record, or one line saying why it was refused.</summary>
public sealed record RecordReading(MatchRecord? Record, string? Error)
{
    public bool Ok => Record is not null;

    internal static RecordReading Refused(string why) => new(null, why);
}
