using System.Buffers.Binary;
using System.Text;

namespace Thornvale.Game.Networking.Helpers;

/// <summary>
/// One envelope per payload: a signed 32-bit little-endian count of UTF-8 bytes, then the bytes.
/// The receive limits fit the largest match state with room to spare while still refusing floods.
/// </summary>
public static class PayloadFraming
{
    public const int HEADER_SIZE = 4;

    /// <summary>Most UTF-16 code units a received text may decode to.</summary>
    public const int MAX_TEXT_CHARS = 16384;

    /// <summary>Most UTF-8 bytes a received payload may announce.</summary>
    public const int MAX_TEXT_BYTES = 65536;

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Frames a text; an empty or absent text is four zero bytes.</summary>
    public static byte[] Frame(string? text)
    {
        text ??= string.Empty;
        int count = utf8.GetByteCount(text);
        byte[] payload = new byte[HEADER_SIZE + count];
        BinaryPrimitives.WriteInt32LittleEndian(payload, count);
        utf8.GetBytes(text, payload.AsSpan(HEADER_SIZE));
        return payload;
    }

    /// <summary>
    /// Reads the framed text, or the empty text when the payload is not one well-formed frame within
    /// the limits (the empty text then fails to read as an envelope).
    /// </summary>
    public static string ReadText(ReadOnlySpan<byte> payload)
    {
        return TryReadText(payload, out string text, out _) ? text : string.Empty;
    }

    /// <summary>Reads the framed text; on refusal <paramref name="reason"/> says why, without the content.</summary>
    public static bool TryReadText(ReadOnlySpan<byte> payload, out string text, out string? reason)
    {
        text = string.Empty;
        if (payload.Length < HEADER_SIZE)
        {
            reason = "payload of " + payload.Length + " bytes has no length header";
            return false;
        }

        int count = BinaryPrimitives.ReadInt32LittleEndian(payload);
        if (count < 1 || count > MAX_TEXT_BYTES)
        {
            reason = "announced length " + count + " is outside 1.." + MAX_TEXT_BYTES;
            return false;
        }

        // The text is the announced count of bytes; anything a sender puts after it is not read.
        if (count > payload.Length - HEADER_SIZE)
        {
            reason = "announced length " + count + " is more than the " + (payload.Length - HEADER_SIZE) + " bytes carried";
            return false;
        }

        ReadOnlySpan<byte> body = payload.Slice(HEADER_SIZE, count);
        int chars = utf8.GetCharCount(body);
        if (chars > MAX_TEXT_CHARS)
        {
            reason = "text of " + chars + " characters is over the limit of " + MAX_TEXT_CHARS;
            return false;
        }

        text = utf8.GetString(body);
        reason = null;
        return true;
    }
}
