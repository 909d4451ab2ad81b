using System.Security.Cryptography;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Menu;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Persistence.Crash;

/// <summary>
/// The real server program runs a quick game and stops under it. Stopped by SIGTERM (as a service manager does), it
/// ends the match as dead on its way out, tells the device and gives every fee back; killed (SIGKILL), it does so when
/// it starts again on the same ports. A device that was in the match, and one that comes back to it fresh, hear that
/// it is gone and show their end screen, then the menu.
/// </summary>
public sealed class MatchRestartTests
{
    private const int GOLD = 50;
    private const int PRICE = 10;

    public static TheoryData<string, bool> Cases
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var backend in new[] { TestStore.SQLITE, TestStore.POSTGRES })
            {
                if (backend == TestStore.POSTGRES && TestStore.PostgresConnectionString is null && !TestStore.InCi)
                    continue;
                data.Add(backend, true);
                data.Add(backend, false);
            }
            return data;
        }
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task A_quick_game_left_running_by_a_stopped_server_ends_as_dead_with_its_fees_given_back(string backend, bool killed)
    {
        await using var store = await TestStore.OpenAsync(backend);
        var players = new List<(long Id, string Token)>();
        for (int i = 0; i < 3; i++)
        {
            string token = SessionTokens.NewToken();
            var code = new ColourCodeHash(RandomNumberGenerator.GetBytes(16), RandomNumberGenerator.GetBytes(32), 1000);
            var account = await store.Store.CreateAccountAsync(new NewAccount("player" + i, code, SessionTokens.Hash(token), DateTimeOffset.UtcNow.AddDays(1), GOLD));
            players.Add((account!.Id, token));
        }
        await store.Store.DisposeAsync();
        string folder = store.Options.Provider == StoreProvider.Sqlite ? store.Options.DataFolder : Directory.CreateTempSubdirectory("thornvale-restart-").FullName;
        // The stop ends the match and writes that down within the grace time: a loaded machine needs more than the second
        // the other server-process tests give it.
        string[] game = ["--Server:Game:Enabled=true", "--Server:Gold:QuickGamePrice=" + PRICE, "--Server:Matchmaking:QuickWaitSeconds=600", "--Server:ShutdownGraceSeconds=8"];

        int gamePort;
        MatchRecord started;
        OnlineDevice? inMatch = null;
        var lobby = new List<RawPeer>();
        try
        {
            using (var first = ServerProcess.Start(store.Options, folder, "0", game))
            {
                int social = first.WaitForPort();
                gamePort = first.WaitForGamePort();
                foreach (var (_, token) in players)
                {
                    var peer = new RawPeer();
                    lobby.Add(peer);
                    Assert.True(peer.Connect(social, ServerProcess.KEY));
                    Assert.Contains("\"OK\":true", peer.Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);
                    peer.Send(MessageType.FindGame, WireJson.Write(new MatchRequest { Board = Boards.FOREST }));
                }
                Assert.True(RawPeer.Wait(() => lobby.All(p => p.Of(MessageType.FindGame).Any(m => m.Content!.Contains("\"StartMatch\":true", StringComparison.Ordinal))), 20), "the quick game did not start");
                Assert.True(WireJson.TryRead<MatchQueueResult>(lobby[0].Of(MessageType.FindGame).Last().Content, out var state));
                Assert.Equal(gamePort, state!.GSPort);
                started = (await FindStartedAsync(store, players[0].Id))!;

                // The first player's device lays the match out; then the server stops under it.
                inMatch = new OnlineDevice(Boards.FOREST, gamePort, players[0].Token, seed: 1, key: ServerProcess.KEY);
                Assert.True(OnlineDevice.Pump(() => inMatch.Ctrl.gameInit, [inMatch], 20), "the device did not get its match");
                if (killed)
                    first.Kill();
                else if (first.Terminate(TimeSpan.FromSeconds(30)) is null)
                    first.Kill();
            }

            await store.ReopenAsync();
            var left = (await store.Store.FindMatchAsync(started.Id))!;
            Assert.Equal(killed ? MatchState.Running : MatchState.Dead, left.State);
            Assert.Equal(killed ? GOLD - PRICE : GOLD, (await store.Store.FindAccountByIdAsync(players[1].Id))!.Gold);
            await store.Store.DisposeAsync();
            if (!killed)
            {
                // Told on the way out, the device ends its match with no server to come back to.
                Assert.True(Play(inMatch, () => inMatch.Ctrl.gameEnded && inMatch.Hud.endUI!.ActiveInHierarchy, 10), "the device was not told its match is gone");
            }

            using var second = ServerProcess.Start(store.Options, folder, "0", [.. game, "--game-port=" + gamePort]);
            Assert.Equal(gamePort, second.WaitForGamePort());

            // The device finds its way back by itself, hears that the match is gone, and its end screen leads to the menu.
            Assert.True(Play(inMatch, () => inMatch.Ctrl.gameEnded && inMatch.Hud.endUI!.ActiveInHierarchy, 30), "the device in the match shows no end screen");
            AssertContinuesToTheMenu(inMatch);

            // A device that comes back to the match fresh (the app started again) shows the end screen of a match that is gone.
            using var fresh = new OnlineDevice(Boards.FOREST, gamePort, players[1].Token, seed: 2, key: ServerProcess.KEY);
            Assert.True(Play(fresh, () => fresh.Ctrl.gameEnded && fresh.Hud.endUI!.ActiveInHierarchy, 20), "the returning device shows no end screen");
            Assert.False(fresh.Ctrl.gameInit);
            Assert.Equal(UIManager.MATCH_GONE_TEXT, fresh.Hud.txtTeamWon!.Content);
            Assert.False(fresh.Hud.btnWatchVideo!.GameObject.ActiveInHierarchy);
            AssertContinuesToTheMenu(fresh);

            await store.ReopenAsync();
            Assert.Equal(MatchState.Dead, (await store.Store.FindMatchAsync(started.Id))!.State);
            foreach (var (id, _) in players)
            {
                Assert.Equal(GOLD, (await store.Store.FindAccountByIdAsync(id))!.Gold);
                await store.Store.AssertLedgerExplainsAsync(id);
            }
        }
        finally
        {
            inMatch?.Dispose();
            foreach (var peer in lobby)
                peer.Dispose();
            if (store.Options.Provider != StoreProvider.Sqlite)
                Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<MatchRecord?> FindStartedAsync(TestStore store, long accountId)
    {
        await store.ReopenAsync();
        try
        {
            return await store.Store.FindActiveMatchAsync(accountId);
        }
        finally
        {
            await store.Store.DisposeAsync();
        }
    }

    /// <summary>Plays the device's frames (its reconnection timer runs in game time) until the condition holds.</summary>
    private static bool Play(OnlineDevice device, Func<bool> done, double wallSeconds)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (wall.Elapsed.TotalSeconds > wallSeconds)
                return false;
            device.Step(OnlineDevice.FRAME);
            Thread.Sleep(1);
        }

        return true;
    }

    private static void AssertContinuesToTheMenu(OnlineDevice device)
    {
        var world = device.Host.World;
        // The menu itself is the menu's tests' business: here it only has to be the scene the end screen loads.
        world.RegisterScene<Game.Menu.MenuScenePlan>(MenuScene.NAME, (_, _) => { });
        device.Host.Click(device.Hud.btnContinue!.GameObject);
        device.Step(OnlineDevice.FRAME);
        Assert.Equal(MenuScene.NAME, world.CurrentScene);
    }
}
