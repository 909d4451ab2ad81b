using System.Collections.Concurrent;

namespace Thornvale.Server.Social;

/// <summary>Records of ended matches built lately: they never change, and a record is asked for part by part. At most
/// <see cref="CAPACITY"/> are kept, of at most <see cref="BUDGET_CHARS"/> characters together; when either is reached,
/// the lot is dropped and built again on demand.</summary>
internal sealed class RecordTexts
{
    public const int CAPACITY = 64;

    /// <summary>Characters of record text kept at once: a few of the largest records a match may hand out.</summary>
    public const long BUDGET_CHARS = 16L * 1024 * 1024;

    private readonly ConcurrentDictionary<Guid, RecordText> kept = new();
    private long chars;

    /// <summary>Characters of record text kept now.</summary>
    public long Chars => Interlocked.Read(ref chars);

    public RecordText? Find(Guid matchId) => kept.TryGetValue(matchId, out var text) ? text : null;

    public void Keep(Guid matchId, RecordText text)
    {
        lock (kept)
        {
            if (kept.Count >= CAPACITY || chars + text.Text.Length > BUDGET_CHARS)
            {
                kept.Clear();
                chars = 0;
            }

            if (kept.TryGetValue(matchId, out var before))
                chars -= before.Text.Length;
            kept[matchId] = text;
            chars += text.Text.Length;
        }
    }
}
