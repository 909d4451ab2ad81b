using Microsoft.Extensions.Configuration;
using Thornvale.Rules.Records;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;

namespace Thornvale.Server;

/// <summary><c>export-match ID FILE [settings]</c>: writes a stored match's record into FILE, in the format the game's
/// <c>--replay FILE --headless</c> reads, from the database the settings name (the same settings, sources and
/// switches as the server's own: <c>--data</c>, <c>--database</c>, <c>--Server:Database:ConnectionString=…</c>). A match still
/// running is exported only with <c>--running</c> after the file: its record holds the seed its players must not know yet.</summary>
public static class ExportMatchCommand
{
    public const string NAME = "export-match";
    public const string RUNNING = "--running";

    public static async Task<int> RunAsync(string[] args, string? settingsFolder = null)
    {
        if (args.Length < 2 || !Guid.TryParseExact(args[0], "D", out var matchId))
        {
            Console.Error.WriteLine($"thornvale-server: {NAME} needs a match id (as 8-4-4-4-12 hexadecimal digits) and a file to write: {NAME} ID FILE [{RUNNING}] [settings]");
            return Program.EXIT_BAD_SETTING;
        }

        string file = args[1];
        bool running = args.Length > 2 && args[2] == RUNNING;
        if (running)
            args = [.. args[..2], .. args[3..]];
        ServerSettings settings;
        try
        {
            var configuration = new ConfigurationBuilder();
            SettingsFile.Add(configuration, settingsFolder ?? AppContext.BaseDirectory);
            configuration.AddEnvironmentVariables();
            configuration.AddCommandLine(ServerCommandLine.Check(args[2..]), ServerCommandLine.SWITCHES);
            settings = ServerSettingsReader.Read(configuration.Build());
        }
        catch (ServerSettingsException e)
        {
            Console.Error.WriteLine("thornvale-server: " + e.Message);
            return Program.EXIT_BAD_SETTING;
        }

        try
        {
            await using var store = await ServerStore.OpenAsync(settings.StoreOptions, TimeProvider.System).ConfigureAwait(false);
            var (record, error) = await MatchRecordExport.ReadAsync(store, matchId, running: running).ConfigureAwait(false);
            if (record is null)
            {
                Console.Error.WriteLine($"thornvale-server: {error}");
                return Program.EXIT_START_FAILED;
            }

            MatchRecordFile.Save(record, file);
            Console.WriteLine($"match {matchId}: {record.Decisions.Length} decisions written to {file}");
            return 0;
        }
        catch (StoreException e)
        {
            Console.Error.WriteLine("thornvale-server: the database could not be read: " + e.Message);
            return Program.EXIT_START_FAILED;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"thornvale-server: the record could not be written to {file}: {e.Message}");
            return Program.EXIT_START_FAILED;
        }
    }
}
