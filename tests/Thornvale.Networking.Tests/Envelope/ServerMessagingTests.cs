/*
 * Tests the text envelope: a decimal message kind, the separator "<$>", then the content. ToRaw
 * joins the parts, ReadMessage splits them or returns null, and EscapeContent removes the
 * separator's characters from content beforehand. That escaping is what makes a round trip exact,
 * since ReadMessage stops at a second separator. Tables fix the edge cases, and the random tests
 * check the same rules on arbitrary text.
 */
using CsCheck;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Networking.Tests.Envelope;

public sealed class ServerMessagingTests
{
    /// <summary>
    /// Null content is written like empty content; the separator stays in both cases, because a
    /// text without one is refused on reading.
    /// </summary>
    [Theory]
    [InlineData(MessageType.RollDice, "", "6<$>")]
    [InlineData(MessageType.PickFightTarget, "3", "9<$>3")]
    [InlineData(MessageType.RequestBonus, null, "21<$>")]
    [InlineData(MessageType.Login, "{\"User\":\"a\"}", "1<$>{\"User\":\"a\"}")]
    public void To_raw_writes_kind_separator_and_content(MessageType type, string? content, string raw)
    {
        Assert.Equal(raw, ServerMessaging.ToRaw(new ParsedMessage(type, content)));
    }

    /// <summary>
    /// Whatever follows a second separator is dropped, so "hello&lt;$&gt;lost" gives "hello".
    /// Single separator characters are ordinary content, as the last row shows, and a negative kind
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData("23<$>", 23, "")]
    [InlineData("23<$>hello<$>lost", 23, "hello")]
    [InlineData("42<$>x", 42, "x")]
    [InlineData("-7<$>neg", -7, "neg")]
    [InlineData("2<$><$>", 2, "")]
    [InlineData("0<$>a<b$c>", 0, "a<b$c>")]
    public void Read_message_takes_the_kind_and_the_second_piece(string raw, int type, string content)
    {
        var msg = ServerMessaging.ReadMessage(raw);

        Assert.NotNull(msg);
        Assert.Equal((MessageType)type, msg.Type);
        Assert.Equal(content, msg.Content);
    }

    /// <summary>
    /// The kind must be ASCII digits with at most a leading minus. Spaces, a plus sign, a bare
    /// minus, a non-Latin digit and a number beyond the range of int are refused, as is a text
    /// without a complete separator.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("23")]
    [InlineData("<$>x")]
    [InlineData("abc<$>x")]
    [InlineData(" 1<$>x")]
    [InlineData("+1<$>x")]
    [InlineData("1 <$>x")]
    [InlineData("-<$>x")]
    [InlineData("99999999999<$>x")]
    [InlineData("\u0663<$>x")]
    [InlineData("2<$")]
    public void Read_message_refuses_texts_that_are_no_envelope(string raw)
    {
        Assert.Null(ServerMessaging.ReadMessage(raw));
    }

    /// <summary>
    /// Characters are removed one by one, not just where they form the full separator, so no new
    /// separator can arise from what is left.
    /// </summary>
    [Theory]
    [InlineData("good<$>game", "goodgame")]
    [InlineData("a$b<c>d", "abcd")]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("plain words", "plain words")]
    public void Escape_content_drops_separator_characters(string? content, string escaped)
    {
        Assert.Equal(escaped, ServerMessaging.EscapeContent(content));
    }

    [Fact]
    public void Escaped_messages_read_back_exactly()
    {
        // The kind is any int, not just a named one, so negative and very large numbers are
        // round-tripped as well.
        Gen.Select(Gen.Int, Gen.String).Sample((kind, content) =>
        {
            string escaped = ServerMessaging.EscapeContent(content);
            Assert.Equal(new string(content.Where(c => c is not ('$' or '<' or '>')).ToArray()), escaped);

            var back = ServerMessaging.ReadMessage(ServerMessaging.ToRaw(new ParsedMessage((MessageType)kind, escaped)));

            Assert.NotNull(back);
            Assert.Equal((MessageType)kind, back.Type);
            Assert.Equal(escaped, back.Content);
        }, iter: 20_000);
    }

    [Fact]
    public void Any_text_reads_or_is_refused_cleanly()
    {
        // Purely random strings would rarely contain "<$>". Mixing whole and partial separators
        // with digits and numbers produces both valid envelopes and near misses.
        var pieces = Gen.OneOf(
            Gen.Const("<$>"), Gen.Const("<"), Gen.Const("$"), Gen.Const(">"), Gen.Const("-"), Gen.Const(" "),
            Gen.Int[0, 9].Select(i => i.ToString()), Gen.Int.Select(i => i.ToString()), Gen.String[0, 4]);

        pieces.Array[0, 8].Select(p => string.Concat(p)).Sample(raw =>
        {
            var msg = ServerMessaging.ReadMessage(raw);
            if (msg is not null)
            {
                // A message was returned, so a separator exists and the index is not negative. For
                // "5<$>ab<$>c" the cut is 1, the kind 5, and the rest after three more characters
                // is "ab<$>c", which starts with the content "ab".
                int cut = raw.IndexOf(ServerMessaging.SEPARATOR, StringComparison.Ordinal);
                Assert.Equal((int)msg.Type, int.Parse(raw[..cut], System.Globalization.CultureInfo.InvariantCulture));
                Assert.StartsWith(msg.Content!, raw[(cut + 3)..], StringComparison.Ordinal);
                Assert.DoesNotContain(ServerMessaging.SEPARATOR, msg.Content);
            }
        }, iter: 30_000);
    }
}
