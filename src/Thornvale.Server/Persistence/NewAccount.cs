namespace Thornvale.Server.Persistence;

/// <summary>What a sign-up stores: the trimmed name, the hashed code, the first token and the starting gold.</summary>
public sealed record NewAccount(
    string Name,
    ColourCodeHash ColourCode,
    byte[] TokenHash,
    DateTimeOffset TokenExpiresAt,
    int StartingGold);
