using Microsoft.Extensions.Logging;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Echoes;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using GamePowerUp = Thornvale.Rules.PowerUpType;
using GameTeams = Thornvale.Rules.Teams;

namespace Thornvale.Server.GameRole;

public sealed partial class ServerMatch
{
    /// <summary>The whole state of the match for <paramref name="seat"/> (-1 for a watcher). The server never plays
    /// anything out, so the state is always one a device can be laid out from.</summary>
    public InitGameVM StateFor(int seat)
    {
        var players = new List<PlayerShortInfoVM>(Seats.Count);
        foreach (var seatOf in Seats)
            players.Add(new PlayerShortInfoVM { Name = seatOf.Participant.Name, AvaIdx = seatOf.Participant.AvaIdx, Pawns = seatOf.Participant.ModelIndex, IsDC = seatOf.Participant.IsDC });
        return EchoMessages.State(state, players, seat);
    }

    /// <summary>Answers a seat's state request: the dice's commitment with the count of decisions the state stands at
    /// (a device asks on every new connection), the state, and once the match ended the reveal.</summary>
    public void SendState(int seat) => SendState(seat, requested: true);

    /// <summary>The state; a refused decision's (<paramref name="requested"/> false) comes on a link that lost nothing,
    /// so it needs no commitment.</summary>
    private void SendState(int seat, bool requested)
    {
        if (Dead)
        {
            foreach (var part in Reveal())
                Send(seat, part);
            Send(seat, new ParsedMessage(MessageType.MatchDead, "gone"));
            return;
        }

        // The commitment and the count it stands at let the device place what follows in the match.
        if (requested)
            Send(seat, CommitmentMessage());
        Send(seat, new ParsedMessage(MessageType.InitGame, WireJson.Write(StateFor(seat))));
        if (Ended)
        {
            foreach (var part in Reveal())
                Send(seat, part);
        }
    }

    /// <summary>A chat line of a seat: no markup, at most a line, and only as often as the seat's allowance.</summary>
    public void Chat(int seat, string text)
    {
        var s = Seats[seat];
        if (!s.Chat.TryTake())
        {
            logger.LogInformation("match {Match}: dropped a chat line of seat {Seat}: too many", Id, seat);
            return;
        }

        string line = PlainText.Chat(StripMarkup(text)).Trim();
        if (line.Length == 0)
            return;
        Broadcast(new ParsedMessage(MessageType.Chat, WireJson.Write(new ChatVM { PlayerIdx = seat, Message = line })));
        // Kept as the players saw it; a record's line has room for the longest the game sends. Past the lines a record
        // may hold, a line is still said but no longer kept: one more would make the whole record unreadable.
        if (chatLines >= Rules.Records.MatchRecordFile.MAX_CHAT_LINES)
            return;
        string kept = line.Length > Rules.Records.MatchRecordFile.MAX_CHAT ? line[..Rules.Records.MatchRecordFile.MAX_CHAT] : line;
        ChatSaid?.Invoke(this, chatLines++, new Rules.Records.RecordedChat(now, seat, kept));
    }

    private int chatLines;

    /// <summary>Chat lines of this match kept before (a match rebuilt from its record numbers its next line after them).</summary>
    internal int ChatLinesKept
    {
        init => chatLines = value;
    }

    /// <summary>Keeps chat line n of the match for its record.</summary>
    internal Action<ServerMatch, int, Rules.Records.RecordedChat>? ChatSaid { get; set; }

    /// <summary>Removes every tag (from '&lt;' to the next '&gt;'), and any '&lt;' or '&gt;' left over.</summary>
    internal static string StripMarkup(string text)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, PlainText.MAX_CHAT * 2));
        bool inTag = false;
        foreach (char c in text)
        {
            if (sb.Length >= PlainText.MAX_CHAT * 2)
                break;
            if (c == '<')
                inTag = true;
            else if (c == '>')
                inTag = false;
            else if (!inTag)
                sb.Append(c);
        }

        return sb.ToString();
    }
}
