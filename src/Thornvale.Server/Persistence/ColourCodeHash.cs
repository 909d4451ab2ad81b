namespace Thornvale.Server.Persistence;

/// <summary>A colour code as stored: PBKDF2 output, its per-account salt and its iteration count.</summary>
public sealed record ColourCodeHash(byte[] Salt, byte[] Hash, int Iterations);
