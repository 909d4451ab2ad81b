namespace Thornvale.Game.Networking.Models;

/// <summary>One message: its kind and its content text (absent on a message built without content).</summary>
public sealed class ParsedMessage
{
    public MessageType Type { get; set; }

    public string? Content { get; set; }

    public ParsedMessage()
    {
    }

    public ParsedMessage(MessageType type, string? content = null)
    {
        Type = type;
        Content = content;
    }
}
