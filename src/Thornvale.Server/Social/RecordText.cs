namespace Thornvale.Server.Social;

/// <summary>A match's record as the file's text, and the seat that won it (-1 for none). A record past the hand-out
/// bound keeps no text (<see cref="TooLarge"/>): it is never sent, so it need not sit in memory.</summary>
internal sealed record RecordText(string Text, int Winner, bool TooLarge = false);
