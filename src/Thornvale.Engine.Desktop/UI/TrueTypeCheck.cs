/*
 * Reads a font file and tests its structure, returning the first problem found as a phrase for a
 * message. Load limits the size, reads the bytes and passes them to Problem, which can also be
 * called on bytes already in memory. Problem works inwards from the table directory to the
 * fixed-size tables, the glyph index, each outline and last the character maps. Later steps use
 * counts and offsets that earlier ones have bounded, so the order matters. GlyphProblem also notes
 * which glyphs a composite uses, and HasCycle searches those notes once all outlines are read.
 */
using System.Buffers.Binary;

namespace Thornvale.Engine.Desktop;

/// <summary>Checks that a TrueType file holds together before the rasteriser sees it: the rasteriser trusts every
/// offset in the file, so a truncated or damaged font crashes the process instead of failing. Walks the table
/// directory, the tables the rasteriser reads and every glyph outline, and keeps every read inside the file.</summary>
public static class TrueTypeCheck
{
    /// <summary>Larger files are refused unread: no interface font comes near this.</summary>
    public const long MAX_BYTES = 32L * 1024 * 1024;

    private static readonly string[] required = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];

    /// <summary>Reads and checks the file: its bytes, or null with the reason.</summary>
    public static (byte[]? Bytes, string? Problem) Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // These tests come before the file is opened, so a refused path is never read and no
            // buffer is allocated for it.
            if (!info.Exists) return (null, "it does not exist");
            if (info.Length > MAX_BYTES) return (null, $"it is {info.Length / (1024 * 1024)} MB, more than a font can be");
            // A pipe or a device (/dev/zero) shows no length and would block or never end: only what has one is read.
            if (info.Length < 12) return (null, "it is empty or not a regular file");
            bytes = new byte[info.Length];
            // A buffer size of 1 turns off FileStream's own buffering, as the whole file goes into
            // one array in any case.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            // Throws EndOfStreamException if the file has become shorter since its length was
            // taken.
            stream.ReadExactly(bytes);
        }
        catch (EndOfStreamException)
        {
            // EndOfStreamException is an IOException, so this handler must stay above the general
            // one to give its own reason.
            return (null, "it changed while it was read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"it cannot be read ({e.GetType().Name})");
        }
        var problem = Problem(bytes);
        return problem is null ? (bytes, null) : (null, problem);
    }

    /// <summary>Null when the bytes are a TrueType font the rasteriser can read safely, else what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "it is too short to be a font";
        long version = U32(f, 0);
        if (version != 0x00010000 && version != 0x74727565) return "it is not a TrueType font";
        int numTables = U16(f, 4);
        // The directory is a 12-byte header and 16 bytes per table, so 10 tables need 172 bytes.
        if (numTables == 0 || 12 + 16 * numTables > f.Length) return "its table directory is cut off";
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            string tag = Tag(f.Slice(rec, 4));
            // Both values are long, so a huge offset plus a huge length can't wrap round and pass
            // the test below. Once it passes, both fit in an int.
            long offset = U32(f, rec + 8), length = U32(f, rec + 12);
            if (offset + length > f.Length) return $"its '{tag}' table runs past the end of the file (the file is cut off)";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in required)
            if (!tables.ContainsKey(tag)) return $"it has no '{tag}' table";

        var head = Table(f, tables["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int locFormat = S16(head, 50);
        if (locFormat is not (0 or 1)) return "its 'head' table is damaged";

        var maxp = Table(f, tables["maxp"]);
        if (maxp.Length < 6) return "its 'maxp' table is damaged";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "it has no glyphs";

        var hhea = Table(f, tables["hhea"]);
        if (hhea.Length < 36) return "its 'hhea' table is damaged";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs) return "its 'hhea' table is damaged";
        // The first glyphs have 4-byte entries and the rest 2-byte ones: 100 glyphs with 90 full
        // metrics need 360 + 20 = 380 bytes.
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "its 'hmtx' table is cut off";

        var loca = Table(f, tables["loca"]);
        var glyf = Table(f, tables["glyf"]);
        // There is one entry more than there are glyphs, since a glyph's end is the start of the
        // next.
        if (loca.Length < (glyphs + 1) * (locFormat == 0 ? 2 : 4)) return "its 'loca' table is cut off";
        long previous = 0;
        var parts = new Dictionary<int, List<int>>();
        // Each pass reads the end of glyph g - 1, so pass 0 only reads the first start. The short
        // format stores half offsets: entries 0, 50, 50 give glyph 0 the bytes 0 to 100 and leave
        // glyph 1 empty.
        for (int g = 0; g <= glyphs; g++)
        {
            long at = locFormat == 0 ? U16(loca, 2 * g) * 2L : U32(loca, 4 * g);
            // Offsets may repeat but not go back, which keeps the slice below from having a
            // negative length.
            if (at < previous || at > glyf.Length) return "its glyph index ('loca') points outside the outlines";
            if (g > 0 && at > previous && GlyphProblem(glyf.Slice((int)previous, (int)(at - previous)), glyphs, g - 1, parts) is { } p)
                return $"glyph {g - 1} is damaged ({p})";
            previous = at;
        }
        // Has to wait until the loop ends, because a composite may name a glyph that comes later
        // in the index.
        if (HasCycle(parts)) return "a glyph is made of itself";

        return CmapProblem(Table(f, tables["cmap"]));
    }

    /// <summary>
    /// Checks each character map listed in the table and returns the first problem, or null. The
    /// list has a 4-byte header and 8-byte records, with the map's offset in the last 4 bytes of a
    /// record.
    /// </summary>
    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is damaged";
        int count = U16(cmap, 2);
        if (4 + 8 * count > cmap.Length) return "its 'cmap' table is cut off";
        for (int i = 0; i < count; i++)
        {
            long offset = U32(cmap, 4 + 8 * i + 4);
            if (offset + 4 > cmap.Length) return "a character map points outside its table";
            int format = U16(cmap, (int)offset);
            // The length field's place and size depend on the format. A header too short to hold
            // it, or an unknown format, gives -1 and is refused below.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(cmap, (int)offset + 2),
                8 or 10 or 12 or 13 when offset + 8 <= cmap.Length => U32(cmap, (int)offset + 4),
                14 when offset + 6 <= cmap.Length => U32(cmap, (int)offset + 2),
                _ => -1,
            };
            if (length < 4 || offset + length > cmap.Length) return "a character map is cut off or of an unknown kind";
            var sub = cmap.Slice((int)offset, (int)length);
            if (format == 4)
            {
                if (sub.Length < 14) return "a character map is cut off";
                // The field holds twice the segment count. The format has four arrays of 2 bytes
                // per segment, plus 16 bytes of header and padding, hence 16 + 8 * segments.
                int segments = U16(sub, 6) / 2;
                if (segments == 0 || 16 + 8L * segments > sub.Length) return "a character map is cut off";
                // The rasteriser's search trusts these three, so they must be the ones the segment count gives.
                int range = 2 * (1 << (int)Math.Log2(segments));
                // With 39 segments the largest power of two is 32, so the three fields must be 64,
                // 5 and 78 - 64 = 14.
                if (U16(sub, 8) != range || U16(sub, 10) != (int)Math.Log2(range / 2) || U16(sub, 12) != 2 * segments - range)
                    return "a character map's search header is damaged";
                int rangeOffsets = 16 + 6 * segments;
                for (int seg = 0; seg < segments; seg++)
                {
                    int end = U16(sub, 14 + 2 * seg), start = U16(sub, 16 + 2 * segments + 2 * seg), ro = U16(sub, rangeOffsets + 2 * seg);
                    if (start > end) return "a character map's segment is reversed";
                    // A range offset counts from its own position in the file, and 0 means that no
                    // glyph array is used. With 2 segments the offsets start at 28, so segment 0
                    // with offset 4 and ten characters needs 28 + 4 + 18 + 2 = 52 bytes.
                    if (ro != 0 && rangeOffsets + 2L * seg + ro + 2L * (end - start) + 2 > sub.Length) return "a character map points outside itself";
                }
            }
            else if (format is 12 or 13)
            {
                // U32 gives a long, so 12 times the largest group count still doesn't overflow.
                if (sub.Length < 16 || 16 + 12L * U32(sub, 12) > sub.Length) return "a character map is cut off";
            }
            else if (format == 6)
            {
                if (sub.Length < 10 || 10 + 2L * U16(sub, 8) > sub.Length) return "a character map is cut off";
            }
            else if (format == 0 && sub.Length < 262) return "a character map is cut off";
        }
        return null;
    }

    // One outline: a simple glyph's contour ends, instructions, flags and coordinates, or a composite's parts.
    private static string? GlyphProblem(ReadOnlySpan<byte> g, int glyphs, int self, Dictionary<int, List<int>> parts)
    {
        if (g.Length < 10) return "its header is cut off";
        // Zero or more contours means a simple glyph; a negative count means a composite.
        int contours = S16(g, 0);
        int at = 10;
        if (contours >= 0)
        {
            if (at + 2 * contours + 2 > g.Length) return "its contours are cut off";
            // The last contour's end is the index of the last point, so the point count is one
            // more. This count drives the flag loop.
            int points = contours == 0 ? 0 : U16(g, at + 2 * (contours - 1)) + 1;
            for (int c = 1; c < contours; c++)
                if (U16(g, at + 2 * c) < U16(g, at + 2 * (c - 1))) return "its contours are out of order";
            at += 2 * contours;
            int instructions = U16(g, at);
            at += 2 + instructions;
            int xBytes = 0, yBytes = 0;
            // Flags are packed, so their number of bytes is known only after walking them. The
            // walk also adds up how many coordinate bytes must follow.
            for (int p = 0; p < points;)
            {
                if (at >= g.Length) return "its flags are cut off";
                byte flag = g[at++];
                int repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (at >= g.Length) return "its flags are cut off";
                    repeat += g[at++];
                }
                if (p + repeat > points) return "its flags repeat past its points";
                // A coordinate takes 1 byte if its short bit is set, none if only its "same" bit
                // is set, else 2. Flag 0x0A with repeat byte 3 covers 4 points and adds 4 x bytes
                // and 8 y bytes.
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                p += repeat;
            }
            // Also catches instructions that run past the end when the glyph has no points and the
            // flag loop never ran.
            if ((long)at + xBytes + yBytes > g.Length) return "its points are cut off";
            return null;
        }
        for (int part = 0; ; part++)
        {
            // Bounds the number of parts by the number of glyphs, apart from the limit the glyph's
            // own length sets.
            if (part > glyphs) return "its parts do not end";
            if (at + 4 > g.Length) return "its parts are cut off";
            int flags = U16(g, at);
            int child = U16(g, at + 2);
            if (child >= glyphs) return "a part names a glyph that does not exist";
            if (!parts.TryGetValue(self, out var list)) parts[self] = list = new List<int>();
            // Kept for HasCycle, which needs the links of all glyphs together.
            list.Add(child);
            // A part's size depends on its flags: 4 bytes, then 4 or 2 for its placement, then 0,
            // 2, 4 or 8 for its scale. Flags 0x29 give 4 + 4 + 2 = 10 bytes, with another part to
            // follow.
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            if ((flags & 8) != 0) at += 2;
            else if ((flags & 0x40) != 0) at += 4;
            else if ((flags & 0x80) != 0) at += 8;
            if (at > g.Length) return "its parts are cut off";
            if ((flags & 0x20) == 0) return null;
        }
    }

    // The rasteriser follows a composite's parts recursively: a loop would never end.
    private static bool HasCycle(Dictionary<int, List<int>> parts)
    {
        // Depth-first search with its own stack, so a long chain of parts can't use up the call
        // stack. A glyph with no entry in parts is simple and finishes at once.
        var state = new Dictionary<int, bool>(); // false: on the current path, true: finished
        var stack = new Stack<(int Glyph, int Next)>();
        foreach (int start in parts.Keys)
        {
            if (state.ContainsKey(start)) continue;
            stack.Push((start, 0));
            state[start] = false;
            while (stack.Count > 0)
            {
                var (glyph, next) = stack.Pop();
                var children = parts.GetValueOrDefault(glyph);
                if (children is null || next >= children.Count)
                {
                    state[glyph] = true;
                    continue;
                }
                // The parent goes back with its next index before the child is pushed, so the
                // search resumes there once the child is finished.
                stack.Push((glyph, next + 1));
                int child = children[next];
                if (state.TryGetValue(child, out bool done))
                {
                    // A child still on the path closes a loop, as when 5 uses 7 and 7 uses 5. A
                    // finished child is only shared, as when 5 and 6 both use 7, and needs no
                    // second visit.
                    if (!done) return true;
                    continue;
                }
                state[child] = false;
                stack.Push((child, 0));
            }
        }
        return false;
    }

    // A damaged file's tag may be any four bytes: only printable ones reach the log.
    private static string Tag(ReadOnlySpan<byte> b)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = b[i] is >= 0x20 and < 0x7F ? (char)b[i] : '?';
        return new string(c);
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, (int Offset, int Length) t) => f.Slice(t.Offset, t.Length);

    /// <summary>
    /// The three readers take big-endian values and give 0 when the value would run past the end of
    /// the span. Callers must check the length themselves where 0 would pass for a real value.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> s, int at) => at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s[at..]) : 0;

    private static int S16(ReadOnlySpan<byte> s, int at) => at + 2 <= s.Length ? BinaryPrimitives.ReadInt16BigEndian(s[at..]) : 0;

    /// <summary>
    /// Returns long so that callers can add and multiply unsigned 32-bit values without overflow.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> s, int at) => at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s[at..]) : 0;
}
