namespace Thornvale.Server.Transport;

/// <summary>Why the listener dropped a peer's message unread; each is counted and logged on its own.</summary>
public enum DropReason
{
    TooLarge,
    OverRate,
    QueueFull,
}
