using System.Collections.Concurrent;

namespace Thornvale.Server.GameRole;

// Which match a rematch followed: a friend room's password, or a player's own match id, still opens the room's
// match to a watcher after a rematch replaced it.
public sealed partial class MatchDirectory
{
    /// <summary>Rematches remembered at most; when full the lot goes (a watcher then finds only the first match).</summary>
    private const int KEPT_REMATCHES = 10_000;

    /// <summary>Rematches followed from one match at most (each is a whole match, so more never happen in a day).</summary>
    private const int MAX_HOPS = 64;

    private readonly ConcurrentDictionary<Guid, Guid> rematchOf = new();

    private void NoteRematch(Guid ended, Guid rematch)
    {
        if (rematchOf.Count >= KEPT_REMATCHES)
            rematchOf.Clear();
        rematchOf[ended] = rematch;
    }

    /// <summary>The newest match that followed <paramref name="matchId"/> by rematches (itself when none did).</summary>
    public Guid LatestOf(Guid matchId)
    {
        for (int hops = 0; hops < MAX_HOPS && rematchOf.TryGetValue(matchId, out var next); hops++)
            matchId = next;
        return matchId;
    }
}
