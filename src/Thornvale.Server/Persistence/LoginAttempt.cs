namespace Thornvale.Server.Persistence;

/// <summary>
/// The outcome of asking to try a colour code: locked until a moment (nothing recorded), or let in with
/// the attempt already counted as a failure until <see cref="IServerStore.LoginSucceededAsync"/> takes it back.
/// </summary>
public sealed record LoginAttempt(long? Id, DateTimeOffset? LockedUntil)
{
    public bool IsLocked => LockedUntil is not null;
}
