namespace Thornvale.Server.Persistence;

/// <summary>One account as stored. <see cref="Name"/> is the name as the player typed it (trimmed).</summary>
public sealed record Account(
    long Id,
    string Name,
    ColourCodeHash ColourCode,
    int Gold,
    int Games,
    int Wins,
    int AvaIdx,
    IReadOnlyList<int> OwnedBoards,
    IReadOnlyList<int> OwnedPawns,
    DateTimeOffset CreatedAt,
    DateTimeOffset LastSeenAt);
