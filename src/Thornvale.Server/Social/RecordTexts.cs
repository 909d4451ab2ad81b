using System.Collections.Concurrent;

namespace Thornvale.Server.Social;

/// <summary>Records of ended matches built lately: they never change, and a record is asked for part by part. At most
/// <see cref="CAPACITY"/> are kept; when full, the lot is dropped and built again on demand.</summary>
internal sealed class RecordTexts
{
    public const int CAPACITY = 64;

    private readonly ConcurrentDictionary<Guid, RecordText> kept = new();

    public RecordText? Find(Guid matchId) => kept.TryGetValue(matchId, out var text) ? text : null;

    public void Keep(Guid matchId, RecordText text)
    {
        if (kept.Count >= CAPACITY)
            kept.Clear();
        kept[matchId] = text;
    }
}
