/*
 * Feeds damaged copies of secret-carrying replies to WireJson.TryRead and checks that what it logs
 * gives nothing of the secrets away. SecretReplies serialises three real records, Mutations breaks
 * each text in many small ways, and a log sink collects the lines that the scan then searches. The
 * second test checks that strings written by WireJson.Write have already lost the characters that
 * ServerMessaging.EscapeContent strips, so both routes store the same text.
 */
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Contracts;

public sealed class WireJsonHostileTests
{
    private const string TOKEN = "tok-9d2e7a41b6";
    private const string COLOUR = "3g1b4b2g";
    private const string ROOM = "2b4g1g3b";

    // Every reply that carries a secret, as a server sends it.
    public static TheoryData<string, string> SecretReplies => new()
    {
        { "SignUp", WireJson.Write(new StatusResponse { OK = true, Message = TOKEN, Data = COLOUR }) },
        { "TokenAuth", WireJson.Write(new PlayerInfoVM { OK = true, Message = TOKEN, Name = "Ann", UnlockedBoards = [0], UnlockedPawns = [0] }) },
        { "FindGame", WireJson.Write(new MatchQueueResult { Players = [], Board = 1, Password = ROOM }) },
    };

    [Theory]
    [MemberData(nameof(SecretReplies))]
    public void No_mutation_of_a_reply_leaks_its_secret_into_the_log(string kind, string json)
    {
        string[] secrets = [TOKEN, COLOUR, ROOM];
        // The sink is kept in a variable so that the finally block removes the same delegate that
        // was added, even when a read throws.
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        Log.AddSink(sink);
        try
        {
            foreach (string mutated in Mutations(json))
            {
                switch (kind)
                {
                    // The overload without an error parameter is the one that logs a refusal, so
                    // the results can be ignored here and the log examined afterwards.
                    case "SignUp": WireJson.TryRead<StatusResponse>(mutated, out _); break;
                    case "TokenAuth": WireJson.TryRead<PlayerInfoVM>(mutated, out _); break;
                    default: WireJson.TryRead<MatchQueueResult>(mutated, out _); break;
                }
            }
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        // Without this check the loops below would pass on an empty log and prove nothing.
        Assert.NotEmpty(lines);
        foreach (string line in lines)
        {
            foreach (string secret in secrets)
            {
                // Looks for every run of five characters, so a partly quoted secret fails too. An
                // eight-character password gives the starts 0 to 3, the fourteen-character token 0
                // to 9.
                for (int at = 0; at + 5 <= secret.Length; at++)
                {
                    Assert.False(line.Contains(secret.Substring(at, 5), StringComparison.Ordinal), "leaked in: " + line);
                }
            }
        }
    }

    [Theory]
    [InlineData("A<n>n", "Ann")]
    [InlineData("<$>", "")]
    [InlineData("x$y>z", "xyz")]
    [InlineData("Ива", "Ива")]
    public void String_values_go_out_without_the_characters_the_envelope_removes(string typed, string stored)
    {
        // What sign-up sends as plain text is what a later log-in names in its JSON.
        Assert.Equal(stored, ServerMessaging.EscapeContent(typed));
        string login = WireJson.Write(new PlayerLogin { User = typed, Password = "1b2b3b4b" });
        // The finished JSON must be a fixed point of the escaping; otherwise the envelope step
        // would change the text after it was written.
        Assert.Equal(login, ServerMessaging.EscapeContent(login));
        Assert.True(WireJson.TryRead<PlayerLogin>(login, out var back, out _));
        Assert.Equal(stored, back!.User);

        string request = WireJson.Write(new MatchRequest { Password = typed });
        Assert.True(WireJson.TryRead<MatchRequest>(request, out var sent, out _));
        Assert.Equal(stored, sent!.Password);
    }

    // Every cut, every deletion and, at every place, the characters that break literals and strings.
    private static IEnumerable<string> Mutations(string json)
    {
        // Running to the length inclusive adds the uncut text and insertions at the very end. A
        // text of n characters gives 8n + 9 results, so 100 characters give 809.
        for (int i = 0; i <= json.Length; i++)
        {
            yield return json[..i];
            if (i < json.Length)
            {
                yield return json.Remove(i, 1);
            }

            foreach (char c in "\"{,:x\\")
            {
                yield return json.Insert(i, c.ToString());
            }
        }

        // Replace returns the text unchanged when the literal does not occur, as with "null" in
        // the SignUp reply.
        yield return json.Replace("true", "tru", StringComparison.Ordinal);
        yield return json.Replace("null", "nul", StringComparison.Ordinal);
    }
}
