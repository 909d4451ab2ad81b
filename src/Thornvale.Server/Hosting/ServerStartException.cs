namespace Thornvale.Server.Hosting;

/// <summary>The server could not start (a port in use, a database out of reach). The message is for the operator.</summary>
public sealed class ServerStartException(string message) : Exception(message);
