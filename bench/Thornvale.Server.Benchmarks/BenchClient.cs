using LiteNetLib;
using Thornvale.Game.Networking.Models;
using Thornvale.TestSupport;

namespace Thornvale.Server.Benchmarks;

/// <summary>A bare client on 127.0.0.1 with one request in flight at a time, as a player's game has.</summary>
internal sealed class BenchClient : LoopbackPeer
{
    private TaskCompletionSource<ParsedMessage>? pending;

    public BenchClient()
    {
        Start();
    }

    /// <summary>Sends a request and waits for the reply of its kind.</summary>
    public async Task<string> AskAsync(MessageType type, string content)
    {
        var reply = new TaskCompletionSource<ParsedMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending = reply;
        SendFirst(Frame(new ParsedMessage(type, content)));
        var msg = await reply.Task.WaitAsync(TimeSpan.FromSeconds(30));
        return msg.Content ?? "";
    }

    protected override void OnMessage(LiteNetPeer peer, ParsedMessage msg) => pending?.TrySetResult(msg);
}
