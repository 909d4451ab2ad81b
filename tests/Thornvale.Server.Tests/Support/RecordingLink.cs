using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Tests.Support;

/// <summary>A session's link without a socket that keeps every message the server answered on it, read as the game reads them.</summary>
internal sealed class RecordingLink : IPeerLink
{
    private readonly object gate = new();
    private readonly List<ParsedMessage> received = [];

    public bool IsConnected { get; set; } = true;

    public List<ParsedMessage> Received
    {
        get
        {
            lock (gate)
            {
                return [.. received];
            }
        }
    }

    public List<string> Of(MessageType type) => [.. Received.Where(m => m.Type == type).Select(m => m.Content ?? "")];

    public string Outstanding => "nothing";

    public bool Send(byte[] payload)
    {
        var msg = ServerMessaging.ReadMessage(PayloadFraming.ReadText(payload));
        if (msg is not null)
        {
            lock (gate)
            {
                received.Add(msg);
            }
        }

        return true;
    }

    public void Disconnect() => IsConnected = false;

    /// <summary>The payload of a request as the game frames it.</summary>
    public static byte[] Frame(MessageType type, string content) => PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(type, content)));
}
