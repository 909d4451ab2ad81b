using System.Globalization;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Server.GameRole;

// Watchers: connections that hear the match's state and every echo, in order with the seats, and decide nothing.
// Every seat and watcher hears how many watch whenever it changes.
public sealed partial class ServerMatch
{
    public const string WATCHERS_FULL = "This match has as many watchers as it takes.";
    public const string WATCH_OVER = "This match is over.";

    private readonly List<ServerWatcher> watchers = [];

    /// <summary>Connections watching now (read on the match's thread, or after the match stopped).</summary>
    public int WatcherCount => watchers.Count;

    /// <summary>A connection starts watching: it is told so and gets the state, then hears what every seat hears.
    /// Refused (and told why) past <c>Match:MaxWatchers</c> or once the match is over.</summary>
    public bool Watch(object owner, long accountId, Action<ParsedMessage> link)
    {
        Unwatch(owner, announce: false);
        string? refusal = Ended ? WATCH_OVER : watchers.Count >= settings.MaxWatchers ? WATCHERS_FULL : null;
        if (refusal is not null)
        {
            logger.LogInformation("match {Match}: a watcher refused: {Why}", Id, refusal);
            link(new ParsedMessage(MessageType.WatchMatch, WireJson.Write(new WatchTicketVM { OK = false, Message = refusal })));
            return false;
        }

        var watcher = new ServerWatcher(owner, accountId, link);
        watchers.Add(watcher);
        Out(watcher, new ParsedMessage(MessageType.WatchMatch, WireJson.Write(new WatchTicketVM { OK = true, Board = Board })));
        // A watcher can judge the dice at the end as a seat does: the commitment comes with the state.
        Out(watcher, CommitmentMessage());
        Out(watcher, new ParsedMessage(MessageType.InitGame, WireJson.Write(StateFor(-1))));
        AnnounceWatchers();
        return true;
    }

    /// <summary>The connection stopped watching (it left, or asked for something else).</summary>
    public void Unwatch(object owner) => Unwatch(owner, announce: true);

    private void Unwatch(object owner, bool announce)
    {
        int i = watchers.FindIndex(w => ReferenceEquals(w.Owner, owner));
        if (i < 0)
            return;
        watchers[i].Gone = true;
        watchers.RemoveAt(i);
        if (announce)
            AnnounceWatchers();
    }

    /// <summary>A watcher asked for the whole state (its screen drifted or fell behind).</summary>
    public void SendWatcherState(object owner)
    {
        if (watchers.Find(w => ReferenceEquals(w.Owner, owner)) is not { } watcher)
            return;
        if (Dead)
        {
            Out(watcher, new ParsedMessage(MessageType.MatchDead, "gone"));
            return;
        }

        Out(watcher, CommitmentMessage());
        Out(watcher, new ParsedMessage(MessageType.InitGame, WireJson.Write(StateFor(-1))));
    }

    private void AnnounceWatchers() =>
        Broadcast(new ParsedMessage(MessageType.WatcherCount, watchers.Count.ToString(CultureInfo.InvariantCulture)));

    private void OutWatchers(ParsedMessage msg)
    {
        foreach (var w in watchers)
            Out(w, msg);
    }
}
