using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Hosting;

public sealed class ShutdownTests
{
    [Fact]
    public async Task Stopping_finishes_the_requests_already_queued_before_the_database_closes()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Limits:MessageBurst"] = "1000",
            ["Server:Limits:CostlyPerMinute"] = "1000",
            ["Server:Limits:MaxQueuedPerPeer"] = "1000",

            // Slower hashing keeps the queue busy past the moment the stop begins; the grace is far longer
            // than the queue needs even on a loaded machine.
            ["Server:Security:ColourCodeIterations"] = "20000",
            ["Server:ShutdownGraceSeconds"] = "300",
        });
        var listener = server.App.Social!.Listener;
        var link = new TestLink();
        var session = listener.Attach(1, "127.0.0.11", link);
        for (int i = 0; i < 30; i++)
        {
            listener.Receive(session, PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(MessageType.SignUp, "Queued" + i))));
        }

        Assert.False(listener.IsIdle);
        await server.App.StopAsync();

        // Every queued sign-up was answered and stored; a message after the stop is not taken.
        Assert.Equal(30, link.Sent);
        Assert.NotNull(await server.Store.FindAccountByNameAsync("Queued29"));
        listener.Receive(session, PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(MessageType.SignUp, "TooLate"))));
        Assert.True(listener.IsIdle);
        Assert.Null(await server.Store.FindAccountByNameAsync("TooLate"));
    }
}
