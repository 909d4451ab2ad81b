using Thornvale.Game.Networking.Models;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;

namespace Thornvale.Server.Tests.Support;

/// <summary>Accounts and their records put straight into the test server's store, the way only a test may.</summary>
internal static class ServerSeed
{
    /// <summary>An account no one can log in to (its colour-code hash matches nothing).</summary>
    public static async Task<long> CreateAsync(TestServer server, string name)
    {
        var code = new ColourCodeHash(new byte[16], new byte[32], 1000);
        var account = await server.Store.CreateAccountAsync(new NewAccount(name, code, Guid.NewGuid().ToByteArray(), server.Clock.GetUtcNow().AddDays(1), 0));
        return account!.Id;
    }

    // Finished matches of one seat each, the first ones won.
    public static async Task PlayAsync(TestServer server, long accountId, int wins, int games)
    {
        for (int game = 0; game < games; game++)
        {
            var id = Guid.NewGuid();
            Assert.True(await server.Store.CreateMatchAsync(new NewMatch(id, 1, 0, [new MatchSeat(0, accountId, 0)])));
            Assert.True(await server.Store.CreditMatchRewardsAsync(id, [new MatchReward(accountId, 0, game < wins)]));
        }
    }

    /// <summary>A player signed up over the wire: their account id, session token and colour code.</summary>
    public static async Task<(long Id, string Token, string Code)> SignUpAsync(TestServer server, string name)
    {
        using var client = new GameClient(server).Connect();
        var reply = client.Ask<StatusResponse>(MessageType.SignUp, name);
        Assert.True(reply.OK, reply.Message);
        var account = await server.Store.FindAccountByNameAsync(name);
        return (account!.Id, reply.Message!, reply.Data!);
    }

    /// <summary>Sets an account's balance through the store's own ledger.</summary>
    public static async Task SetGoldAsync(TestServer server, long accountId, int gold)
    {
        var account = await server.Store.FindAccountByIdAsync(accountId);
        var result = await server.Store.ChangeGoldAsync(accountId, new GoldChange(LedgerReason.Adjustment, gold - account!.Gold));
        Assert.Equal(gold, result.Account!.Gold);
    }
}
