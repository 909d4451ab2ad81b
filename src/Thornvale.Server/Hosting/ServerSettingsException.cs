namespace Thornvale.Server.Hosting;

/// <summary>A setting the server cannot run with. The message names the setting, never a secret value.</summary>
public sealed class ServerSettingsException(string message) : Exception(message);
