namespace Thornvale.Server.Social;

/// <summary>A match's record as the file's text, and the seat that won it (-1 for none).</summary>
internal sealed record RecordText(string Text, int Winner);
