namespace Thornvale.Server.Hosting;

/// <summary>The server could not start (a port in use, a database out of reach). The message is for the operator.</summary>
public sealed class ServerStartException(string message) : Exception(message)
{
    /// <summary>A port the server picked for itself was taken by another program before the server bound it: a
    /// fresh start picks another.</summary>
    public bool PickedPortTaken { get; init; }
}
