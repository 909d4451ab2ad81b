namespace Thornvale.Engine.Desktop;

/// <summary>Keeps each text element's last few layouts, so that a text going back to an earlier content ("Your
/// turn", then another's, then "Your turn" again) or size is not laid out anew. A layout is drawn at another size
/// of the same atlas when its lines cannot differ there: a text that breaks no lines (a pulsing prompt), or one
/// whose box grows with its size (a card scaling in).</summary>
internal sealed class TextCache
{
    /// <summary>Layouts kept for each element.</summary>
    public const int LAYOUTS_PER_TEXT = 4;

    private readonly record struct Key(string Content, bool Wrap, bool Rich, Color Color, bool Bold, float Spacing);

    private struct Slot
    {
        public Key Key;
        public float Width;
        public TextLayout? Layout;
    }

    private sealed class Entry
    {
        public readonly Slot[] Slots = new Slot[LAYOUTS_PER_TEXT];
        public long LastUsed;
    }

    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private readonly Func<float, bool, FontFace> faceFor;
    private readonly Func<FontFace, string, float, float> measure;

    public TextCache(FontSet fonts) : this(fonts.Get, static (face, text, px) => face.Measure(text, px)) { }

    /// <summary>A cache that picks faces and measures text with the given functions (tests use fixed-pitch ones).</summary>
    public TextCache(Func<float, bool, FontFace> faceFor, Func<FontFace, string, float, float> measure)
    {
        this.faceFor = faceFor;
        this.measure = measure;
    }

    /// <summary>Layouts built so far (each one a miss of the cache).</summary>
    public long Built { get; private set; }

    public TextLayout Get(object owner, string content, float px, float width, bool wrap, bool rich, Color color, bool bold, float lineSpacing, long frame)
    {
        var key = new Key(content, wrap, rich, color, bold, lineSpacing);
        var face = faceFor(px, bold);
        if (!entries.TryGetValue(owner, out var e))
        {
            e = new Entry();
            entries.Add(owner, e);
        }
        e.LastUsed = frame;
        var slots = e.Slots;
        for (int i = 0; i < slots.Length && slots[i].Layout is { } layout; i++)
        {
            if (slots[i].Key != key || !Fits(layout, slots[i].Width, face, px, width, wrap)) continue;
            layout.Rescale(px);
            MoveToFront(slots, i);
            return layout;
        }
        var built = Build(content, face, px, width, wrap, rich, color, lineSpacing);
        slots[^1] = new Slot { Key = key, Width = width, Layout = built };
        MoveToFront(slots, slots.Length - 1);
        return built;
    }

    // Its own method: the measure's closure, made in Get, would be allocated on every draw, not only on a miss.
    private TextLayout Build(string content, FontFace face, float px, float width, bool wrap, bool rich, Color color, float lineSpacing)
    {
        IReadOnlyList<TextRun> runs = rich ? RichText.Parse(content, color) : [new TextRun(content, color)];
        Built++;
        return TextLayout.Build(runs, face, text => measure(face, text, px), px, width, wrap, lineSpacing);
    }

    // Whether a layout built for a box of builtWidth can stand for one at px in a box of width: at its own size and
    // box; at another size of its atlas when it breaks no lines, or when its box grew with the size (measures
    // within one atlas are proportional to the size, so the same words end each line).
    private static bool Fits(TextLayout layout, float builtWidth, FontFace face, float px, float width, bool wrap)
    {
        if (layout.BuiltPx == px && (builtWidth == width || !wrap)) return true;
        if (!ReferenceEquals(layout.Face, face)) return false;
        if (!wrap) return true;
        return MathF.Abs(width * layout.BuiltPx - builtWidth * px) <= 1e-4f * builtWidth * px;
    }

    private static void MoveToFront(Slot[] slots, int i)
    {
        var hit = slots[i];
        for (int j = i; j > 0; j--) slots[j] = slots[j - 1];
        slots[0] = hit;
    }

    /// <summary>Frames an element may go undrawn before its layouts are forgotten: long enough that a building's sign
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
