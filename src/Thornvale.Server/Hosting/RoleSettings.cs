namespace Thornvale.Server.Hosting;

/// <summary>One role of the server: whether this node runs it and its UDP port (0 picks a free one).</summary>
public sealed class RoleSettings
{
    public bool Enabled { get; set; } = true;

    public int Port { get; set; }
}
