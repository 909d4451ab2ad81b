/*
 * Starts the real server process on a private PostgreSQL, signs a player up and queues a quick
 * game, then stops the database and sends more requests before terminating the server. The queue
 * entry has to be made while the database is up, so that the matchmaker has work falling due
 * during the outage.
 */
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence.Crash;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Hosting;

/// <summary>The real server program stopped by SIGTERM while its PostgreSQL is down.</summary>
public sealed class OutageShutdownTests
{
    [PrivatePostgresFact]
    public void SIGTERM_ends_the_server_cleanly_while_its_database_is_down()
    {
        using var pg = PrivatePostgres.Create();
        var data = Directory.CreateTempSubdirectory("thornvale-outage-").FullName;
        try
        {
            using var server = ServerProcess.Start(new StoreOptions(StoreProvider.PostgreSql, pg.ConnectionString, data), data, "0,10",
                "--Server:Matchmaking:QuickWaitSeconds=1");
            int port = server.WaitForPort();
            using var peer = new RawPeer();
            Assert.True(peer.Connect(port, ServerProcess.KEY));
            var signUp = peer.Ask(MessageType.SignUp, "Before") ?? "";
            // On success the answer's Message carries the token that the next request logs in
            // with.
            Assert.True(WireJson.TryRead<StatusResponse>(signUp, out var account) && account!.OK, signUp);
            Assert.NotNull(peer.Ask(MessageType.TokenAuth, account.Message!));
            peer.Send(MessageType.FindGame, WireJson.Write(new MatchRequest { Board = 0, Pawns = 0 }));
            Assert.True(RawPeer.Wait(() => peer.CountOf(MessageType.FindGame) > 0, 10));

            // The quick game comes due with the database gone, and other requests fail on it: none ends the server.
            pg.Stop();
            peer.Send(MessageType.SignUp, "During");
            peer.Send(MessageType.TokenAuth, new string('a', 43));
            // The condition never holds, so this is a plain wait of 2 seconds, longer than the
            // quick wait of 1 second: the queued game comes due before the signal.
            RawPeer.Wait(() => false, 2);

            Assert.Equal(0, server.Terminate(TimeSpan.FromSeconds(30)));
            Assert.DoesNotContain(server.Errors, l => l.Contains("Unhandled", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
