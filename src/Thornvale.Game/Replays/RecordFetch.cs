using System.Text;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Rules.Records;

namespace Thornvale.Game.Replays;

/// <summary>
/// Gathers one match record from the social server, part by part, in order: each answer must be the next part of
/// the same match, within the parts and the size a record may have. The whole is read as any record file is (as
/// hostile) and made ready to watch. Whatever does not fit ends the fetch with a reason.
/// </summary>
public sealed class RecordFetch(string matchId, Action<ParsedMessage> send)
{
    private readonly StringBuilder text = new();
    private int next;

    public string MatchId { get; } = matchId;

    public bool Done { get; private set; }

    /// <summary>The record, once every part came and it reads as one.</summary>
    public ReplayScript? Script { get; private set; }

    /// <summary>Why there is no record, once the fetch ended without one.</summary>
    public string? Error { get; private set; }

    public void Start()
    {
        text.Clear();
        next = 0;
        Done = false;
        Script = null;
        Error = null;
        send(new ParsedMessage(MessageType.MatchRecordPart, RecordParts.Request(MatchId, 0)));
    }

    /// <summary>Reads a message of the connection; true when it was this fetch's and the fetch has ended.</summary>
    public bool Take(ParsedMessage msg)
    {
        if (Done || msg.Type != MessageType.MatchRecordPart)
            return false;
        if (!RecordParts.TryReadAnswer(msg.Content, out string of, out int part, out int parts, out string slice, out string? refusal) || of != MatchId)
            return false;
        if (refusal is not null)
            return End(null, MatchUI.PlainText.Of(refusal, 120));
        if (part != next)
            return false;
        if (text.Length + slice.Length > RecordParts.MAX_RECORD_CHARS)
            return End(null, "The record is larger than a record can be");
        text.Append(slice);
        next++;
        if (next < parts)
        {
            send(new ParsedMessage(MessageType.MatchRecordPart, RecordParts.Request(MatchId, next)));
            return false;
        }

        var reading = MatchRecordFile.Parse(Encoding.UTF8.GetBytes(text.ToString()));
        if (reading.Record is not { } record)
            return End(null, reading.Error);
        var script = ReplayScript.From(record, out string? error);
        return End(script, error);
    }

    private bool End(ReplayScript? script, string? error)
    {
        Done = true;
        Script = script;
        Error = script is null ? error ?? "The record cannot be played" : null;
        text.Clear();
        return true;
    }
}
