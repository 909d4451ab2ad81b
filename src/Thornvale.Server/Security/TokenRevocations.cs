namespace Thornvale.Server.Security;

/// <summary>Tells the roles of this process that an account's tokens were revoked (a new colour code), so that the
/// connections holding them lose their rights at once, not only at the next check against the database.</summary>
public sealed class TokenRevocations
{
    /// <summary>The account, and the one token hash it kept (or null when none was kept).</summary>
    public event Action<long, byte[]?>? Revoked;

    public void Announce(long accountId, byte[]? keptTokenHash) => Revoked?.Invoke(accountId, keptTokenHash);
}
