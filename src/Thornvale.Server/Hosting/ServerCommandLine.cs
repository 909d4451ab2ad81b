namespace Thornvale.Server.Hosting;

/// <summary>
/// The command line: short switches for the common settings, and any setting by its full key
/// ("--Server:Limits:MaxPeers=500"). Anything else is refused, so a typo never passes unseen.
/// </summary>
public static class ServerCommandLine
{
    public static readonly IDictionary<string, string> SWITCHES = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["--bind"] = "Server:BindAddress",
        ["--social-port"] = "Server:Social:Port",
        ["--game-port"] = "Server:Game:Port",
        ["--http-port"] = "Server:AddressFile:Port",
        ["--data"] = "Server:DataFolder",
        ["--database"] = "Server:Database:Provider",
    };

    /// <summary>Returns the arguments when every option is known; throws <see cref="ServerSettingsException"/> naming the first that is not.</summary>
    public static string[] Check(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string key = arg.Split('=', 2)[0];
            bool known = SWITCHES.ContainsKey(key)
                || key.StartsWith("--" + ServerSettings.SECTION + ":", StringComparison.OrdinalIgnoreCase)
                || key.StartsWith("--Logging:", StringComparison.OrdinalIgnoreCase);
            if (!known)
            {
                throw new ServerSettingsException("unknown option " + Quote(key) + " (use --bind, --social-port, --game-port, --http-port, --data, --database or --Server:Key=value)");
            }

            // The value may follow as the next argument.
            if (!arg.Contains('=', StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length)
                {
                    throw new ServerSettingsException("option " + Quote(key) + " needs a value");
                }

                i++;
            }
        }

        return args;
    }

    // The option's name only, shortened: a mistyped option may hold a secret after it.
    private static string Quote(string key) => "\"" + (key.Length > 40 ? key[..40] + "…" : key) + "\"";
}
