using System.Globalization;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Networking.Helpers;

/// <summary>The message envelope: the kind in decimal, the separator, then the content.</summary>
public static class ServerMessaging
{
    public const string SEPARATOR = "<$>";

    public static string ToRaw(ParsedMessage msg)
    {
        return ((int)msg.Type).ToString(CultureInfo.InvariantCulture) + SEPARATOR + msg.Content;
    }

    /// <summary>
    /// Reads an envelope. Returns null when the text has no separator or the part before it is not a
    /// plain decimal 32-bit integer; any number is accepted as a kind, also one no kind has.
    /// Whatever follows a second separator is dropped.
    /// </summary>
    public static ParsedMessage? ReadMessage(string? raw)
    {
        if (raw is null)
        {
            return null;
        }

        int first = raw.IndexOf(SEPARATOR, StringComparison.Ordinal);
        if (first < 0 || !TryReadDecimal(raw.AsSpan(0, first), out int kind))
        {
            return null;
        }

        int contentStart = first + SEPARATOR.Length;
        int second = raw.IndexOf(SEPARATOR, contentStart, StringComparison.Ordinal);
        string content = second < 0 ? raw[contentStart..] : raw[contentStart..second];
        return new ParsedMessage((MessageType)kind, content);
    }

    /// <summary>Removes every '$', '&lt;' and '&gt;' so that an outgoing content can never hold a separator.</summary>
    public static string EscapeContent(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            return string.Empty;
        }

        if (content.AsSpan().IndexOfAny('$', '<', '>') < 0)
        {
            return content;
        }

        return string.Create(CountKept(content), content, static (span, source) =>
        {
            int at = 0;
            foreach (char c in source)
            {
                if (!IsEscaped(c))
                {
                    span[at++] = c;
                }
            }
        });
    }

    private static int CountKept(string content)
    {
        int kept = 0;
        foreach (char c in content)
        {
            if (!IsEscaped(c))
            {
                kept++;
            }
        }

        return kept;
    }

    private static bool IsEscaped(char c) => c is '$' or '<' or '>';

    /// <summary>A decimal of the wire: plain ASCII digits with an optional leading '-'; no '+', no spaces, no other digit scripts.</summary>
    public static bool TryReadDecimal(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        ReadOnlySpan<char> digits = text.Length > 0 && text[0] == '-' ? text[1..] : text;
        if (digits.IsEmpty)
        {
            return false;
        }

        foreach (char c in digits)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
