namespace Thornvale.Engine.Desktop;

/// <summary>Keeps each text element's layout until its content, size, box or colour changes. A text that only
/// changes size within one atlas and breaks no lines (a pulsing prompt) keeps its layout, drawn at the new size.</summary>
internal sealed class TextCache
{
    private readonly record struct Key(string Content, float Width, bool Wrap, bool Rich, Color Color, bool Bold, float Spacing);

    private sealed class Entry
    {
        public Key Key;
        public TextLayout Layout = null!;
        public long LastUsed;
    }

    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private readonly FontSet fonts;

    public TextCache(FontSet fonts) => this.fonts = fonts;

    public TextLayout Get(object owner, string content, float px, float width, bool wrap, bool rich, Color color, bool bold, float lineSpacing, long frame)
    {
        var key = new Key(content, width, wrap, rich, color, bold, lineSpacing);
        var face = fonts.Get(px, bold);
        if (!entries.TryGetValue(owner, out var e))
        {
            e = new Entry();
            entries.Add(owner, e);
        }
        else if (e.Key == key && (e.Layout.Px == px || !wrap && ReferenceEquals(e.Layout.Face, face)))
        {
            e.Layout.Rescale(px);
            e.LastUsed = frame;
            return e.Layout;
        }
        IReadOnlyList<TextRun> runs = rich ? RichText.Parse(content, color) : [new TextRun(content, color)];
        e.Key = key;
        e.Layout = TextLayout.Build(runs, face, px, width, wrap, lineSpacing);
        e.LastUsed = frame;
        return e.Layout;
    }

    /// <summary>Frames an element may go undrawn before its layout is forgotten: long enough that a building's sign
    /// that leaves the view as the camera follows a pawn, and comes back, is not laid out anew each time.</summary>
    public const int EVICT_AFTER_FRAMES = 3600;

    /// <summary>Forgets elements not drawn for a while (destroyed or hidden).</summary>
    public void Evict(long frame)
    {
        foreach (var (owner, e) in entries)
            if (frame - e.LastUsed > EVICT_AFTER_FRAMES) stale.Add(owner);
        foreach (var o in stale) entries.Remove(o);
        stale.Clear();
    }
}
