using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Matchmaking;

/// <summary>A signed-up player on the game's own client, with what matchmaking told it.</summary>
internal sealed class Lobbyist : IDisposable
{
    private Lobbyist(GameClient client, long id, string token)
    {
        Client = client;
        Id = id;
        Token = token;
    }

    private int seen;

    public GameClient Client { get; }

    public long Id { get; }

    public string Token { get; }

    public static async Task<Lobbyist> SignUpAsync(TestServer server, string name)
    {
        var (id, token, _) = await ServerSeed.SignUpAsync(server, name);
        var client = new GameClient(server).Connect();
        Assert.True(client.SignInWith(token));
        return new Lobbyist(client, id, token);
    }

    /// <summary>The same player signed in through another server (another node of the cluster).</summary>
    public static Lobbyist On(TestServer server, long id, string token)
    {
        var client = new GameClient(server).Connect();
        Assert.True(client.SignInWith(token));
        return new Lobbyist(client, id, token);
    }

    public List<MatchQueueResult> States => [.. Client.Messages.Where(m => m.Type == MessageType.FindGame).Select(m => WireJson.TryRead<MatchQueueResult>(m.Content, out var r) ? r! : throw new InvalidOperationException("unreadable lobby state"))];

    public int Count(MessageType type) => Client.Messages.Count(m => m.Type == type);

    public void Find(int board = 0, bool host = false, string? password = null, int pawns = 0) =>
        Client.Send(MessageType.FindGame, WireJson.Write(new MatchRequest { Host = host, Password = password, Board = board, Pawns = pawns }));

    /// <summary>
    /// Waits for a lobby state newer than the one the last wait returned whose players number
    /// <paramref name="players"/> (and that starts the match, when asked).
    /// </summary>
    public MatchQueueResult AwaitState(int players, bool start = false)
    {
        MatchQueueResult? found = null;
        Assert.True(Client.Until(() =>
        {
            var fresh = States.Skip(seen).ToList();
            found = fresh.LastOrDefault(s => s.Players!.Count == players && s.StartMatch == start);
            return found is not null;
        }), "no lobby state of " + players + (start ? " starting" : "") + "; last: " + (States is [.., var l] ? l.Players!.Count + " " + l.StartMatch : "none"));
        seen = States.Count;
        return found!;
    }

    public void AwaitKind(MessageType type, int count = 1) => Assert.True(Client.Until(() => Count(type) >= count), "no " + type);

    /// <summary>The check a client makes after a reconnection, read as the running match or null.</summary>
    public ActiveMatchVM? Check()
    {
        string content = Client.Ask(MessageType.CheckExistingGame, "");
        return WireJson.TryRead<ActiveMatchVM>(content, out var active) ? active : null;
    }

    public void Dispose() => Client.Dispose();
}
