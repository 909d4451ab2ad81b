using System.Globalization;
using LiteNetLib;
using Thornvale.Game.Networking.Models;
using Thornvale.TestSupport;

namespace Thornvale.Tests.Support;

/// <summary>A game server of our own on 127.0.0.1 for window runs of the end screen: it accepts the game's
/// connection key and answers each bonus request with a fixed bonus, through the real envelope.</summary>
public sealed class BonusGameServer : LoopbackPeer
{
    private readonly string key;
    private readonly int bonus;
    private int bonusRequests;

    public BonusGameServer(string key, int bonus)
    {
        this.key = key;
        this.bonus = bonus;
        Start();
    }

    public int BonusRequests => Volatile.Read(ref bonusRequests);

    protected override void OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey(key);

    protected override void OnMessage(LiteNetPeer peer, ParsedMessage msg)
    {
        if (msg.Type != MessageType.RequestBonus) return;
        Interlocked.Increment(ref bonusRequests);
        var answer = new ParsedMessage(MessageType.RequestBonus, bonus.ToString(CultureInfo.InvariantCulture));
        peer.Send(Frame(answer), DeliveryMethod.ReliableOrdered);
    }
}
