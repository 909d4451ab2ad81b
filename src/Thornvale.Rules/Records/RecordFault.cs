namespace Thornvale.Rules.Records;

/// <summary>What is wrong with a record, said for the person who gave us the file; caught by the reader, never
/// passed on.</summary>
internal sealed class RecordFault(string message) : Exception(message);
