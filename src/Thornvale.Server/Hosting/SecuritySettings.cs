namespace Thornvale.Server.Hosting;

/// <summary>Token life, colour-code hashing and the log-in lockout.</summary>
public sealed class SecuritySettings
{
    /// <summary>PBKDF2-SHA256 rounds per colour code (about 190 ms of one core at the default).</summary>
    public int ColourCodeIterations { get; set; } = 600_000;

    /// <summary>Threads that hash colour codes; 0 means every core but one.</summary>
    public int HashingThreads { get; set; }

    /// <summary>
    /// Sign-ups and log-ins that may wait for a hashing thread; more are refused at once with "busy".
    /// Running and waiting hashes together never take more than half of the request slots.
    /// </summary>
    public int HashingQueue { get; set; } = 16;

    public int TokenLifetimeDays { get; set; } = 180;

    /// <summary>Seconds between the game role's checks that the tokens of its connections are still valid: a token
    /// revoked on another node (or in the database) ends its game connection's rights within this time.</summary>
    public int TokenCheckSeconds { get; set; } = 10;

    /// <summary>Failed log-ins for one name within the window that lock the name.</summary>
    public int LockoutNameFailures { get; set; } = 5;

    /// <summary>Failed log-ins from one address within the window that lock the address.</summary>
    public int LockoutAddressFailures { get; set; } = 10;

    public int LockoutWindowMinutes { get; set; } = 10;

    public int LockoutMinutes { get; set; } = 10;

    /// <summary>
    /// Wrong room passwords the whole server takes within the lockout window per open room (at least
    /// one room's worth); beyond them every join by password is refused unchecked until the window moves on.
    /// </summary>
    public int RoomGuessesPerRoom { get; set; } = 5;
}
