/*
 * Tests the byte frame around a message: a four-byte little-endian length followed by that many
 * bytes of UTF-8. Frame builds it, TryReadText checks it and gives a reason on refusal, and
 * ReadText turns a refusal into an empty string. Fixed cases pin the layout and limits; random
 * ones check round trips and damaged input.
 */
using System.Buffers.Binary;
using CsCheck;
using Thornvale.Game.Networking.Helpers;

namespace Thornvale.Networking.Tests.Envelope;

public sealed class PayloadFramingTests
{
    /// <summary>
    /// Null and empty text share one frame, and its reading looks the same as a refusal through
    /// ReadText.
    /// </summary>
    [Fact]
    public void Empty_text_is_four_zero_bytes_and_reads_as_nothing()
    {
        Assert.Equal(new byte[4], PayloadFraming.Frame(""));
        Assert.Equal(new byte[4], PayloadFraming.Frame(null));
        Assert.Equal("", PayloadFraming.ReadText(new byte[4]));
    }

    [Fact]
    public void Length_is_little_endian_count_of_utf8_bytes()
    {
        // The count is of bytes, not characters: four ASCII characters take one byte each and
        // U+0416 takes two, so five characters announce 6.
        byte[] payload = PayloadFraming.Frame("6<$>\u0416");

        Assert.Equal(new byte[] { 6, 0, 0, 0, (byte)'6', (byte)'<', (byte)'$', (byte)'>', 0xD0, 0x96 }, payload);
    }

    [Fact]
    public void The_character_limit_is_exact()
    {
        // The prefix "5<$>" uses four characters, hence the subtraction; the text then has exactly
        // MAX_TEXT_CHARS, and one more x is too many.
        string atLimit = "5<$>" + new string('x', PayloadFraming.MAX_TEXT_CHARS - 4);
        string over = atLimit + "x";

        Assert.Equal(atLimit, PayloadFraming.ReadText(PayloadFraming.Frame(atLimit)));
        Assert.Equal("", PayloadFraming.ReadText(PayloadFraming.Frame(over)));
    }

    /// <summary>
    /// The length is read as a signed number, so negative values must be caught. Zero is refused
    /// with a reason here, although ReadText shows it as plain empty text.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(PayloadFraming.MAX_TEXT_BYTES + 1)]
    public void Announced_lengths_outside_the_range_are_refused(int count)
    {
        byte[] payload = new byte[4 + 8];
        BinaryPrimitives.WriteInt32LittleEndian(payload, count);

        Assert.False(PayloadFraming.TryReadText(payload, out string text, out string? reason));
        Assert.Equal("", text);
        Assert.NotNull(reason);
    }

    /// <summary>
    /// The rows are no prefix, a prefix one byte short, and three bytes announced with one present.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 0, 0 })]
    [InlineData(new byte[] { 3, 0, 0, 0, (byte)'a' })]
    public void Truncated_frames_are_refused(byte[] payload)
    {
        Assert.False(PayloadFraming.TryReadText(payload, out _, out _));
    }

    [Fact]
    public void Bytes_after_the_announced_text_are_not_read()
    {
        // The prefix still says 4, so the two added bytes lie outside the text.
        byte[] payload = [.. PayloadFraming.Frame("6<$>"), (byte)'x', 0];

        Assert.Equal("6<$>", PayloadFraming.ReadText(payload));
    }

    [Fact]
    public void Frames_round_trip()
    {
        // Surrogates are filtered out because an unpaired one has no UTF-8 form and would come
        // back as a replacement character.
        Gen.String[1, 200].Where(s => !s.Any(char.IsSurrogate)).Sample(text =>
        {
            Assert.Equal(text, PayloadFraming.ReadText(PayloadFraming.Frame(text)));
        }, iter: 10_000);
    }

    [Fact]
    public void Random_and_mutated_payloads_read_or_are_refused_cleanly()
    {
        Gen.Byte.Array[0, 40].Sample(bytes =>
        {
            bool read = PayloadFraming.TryReadText(bytes, out string text, out string? reason);
            // Text and reason exclude each other: a read gives non-empty text and no reason, a
            // refusal the reverse.
            Assert.True(read ? reason is null && text.Length > 0 : reason is not null && text.Length == 0);
        }, iter: 10_000);

        Gen.Select(Gen.String[0, 40], Gen.Int[0, 1000], Gen.Byte).Sample((text, at, value) =>
        {
            byte[] payload = PayloadFraming.Frame(text);
            // Even an empty text yields four bytes, so the remainder has a valid divisor. For
            // "abc" the payload is 7 bytes, and at = 1000 hits index 6, the last one; indexes 0 to
            // 3 damage the length itself.
            payload[at % payload.Length] = value;
            bool read = PayloadFraming.TryReadText(payload, out string back, out _);
            Assert.True(read || back.Length == 0);
            Assert.True(back.Length <= PayloadFraming.MAX_TEXT_CHARS);
        }, iter: 10_000);
    }
}
