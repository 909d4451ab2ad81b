/*
 * Runs the match export when the first argument names it, otherwise the server, and turns the
 * outcome into the process exit code. Each pass of the loop builds a fresh app; a picked port that
 * is taken leads to another pass, while the other errors caught here end the program with a
 * message on stderr.
 */
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;

namespace Thornvale.Server;

/// <summary>The server program: the social and game roles on one Generic Host.</summary>
public static class Program
{
    public const int EXIT_BAD_SETTING = 2;
    public const int EXIT_START_FAILED = 1;

    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ExportMatchCommand.NAME)
            return await ExportMatchCommand.RunAsync(args[1..]).ConfigureAwait(false);
        for (int attempt = 1; ; attempt++)
        {
            ServerApp app;
            try
            {
                app = await ServerApp.CreateAsync(args).ConfigureAwait(false);
            }
            catch (ServerSettingsException e)
            {
                Console.Error.WriteLine("thornvale-server: " + e.Message);
                return EXIT_BAD_SETTING;
            }
            catch (StoreException e)
            {
                Console.Error.WriteLine("thornvale-server: the database could not be opened: " + e.Message);
                return EXIT_START_FAILED;
            }

            // Leaving this block disposes the app, also on continue, so a failed one is gone
            // before the next is created.
            await using (app.ConfigureAwait(false))
            {
                try
                {
                    await app.RunAsync().ConfigureAwait(false);
                }
                catch (ServerStartException e) when (e.PickedPortTaken && attempt < ServerApp.PICKED_PORT_TRIES)
                {
                    // On the last allowed attempt the filter is false and the catch below reports
                    // the error.
                    continue;
                }
                catch (ServerStartException e)
                {
                    Console.Error.WriteLine("thornvale-server: " + e.Message);
                    return EXIT_START_FAILED;
                }
            }

            return 0;
        }
    }
}
