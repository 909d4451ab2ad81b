/*
 * Tests the font check at three depths: TrueTypeCheck.Problem gets bytes, TrueTypeCheck.Load gets
 * a path, and the whole game is started with a damaged file as its font_path setting. The spoiled
 * inputs are derived from the DejaVu file installed on the machine, so these tests need it at that
 * path. FindTable reads the font's table directory, and the two With helpers use it to change one
 * field in a copy while the other bytes stay as they were.
 */
using System.Buffers.Binary;
using Thornvale.Engine.Desktop;
using Thornvale.Tests.Support;

namespace Thornvale.Tests.Desktop;

/// <summary>Damaged font files are refused before the rasteriser sees them (it would crash the process), and the
/// game starts with another font instead.</summary>
public sealed class FontFileTests
{
    private const string DEJAVU = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// Each entry pairs a label for the failure message with a function that spoils a sound font;
    /// the test reads the file, so listing the cases touches no disk. The cut to 40 bytes leaves
    /// the 12-byte header, one 16-byte directory record and 12 bytes of the second.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut at 20 KB", f => f[..(20 * 1024)] },
        { "cut at 300 KB", f => f[..(300 * 1024)] },
        { "cut inside the directory", f => f[..40] },
        { "random bytes", f => RandomBytes(f.Length) },
        { "random bytes after a TrueType header", f => [.. f[..12], .. RandomBytes(f.Length - 12)] },
        { "empty", _ => [] },
        { "a table past the end", f => WithTableLength(f, "glyf", 0x7FFFFFFF) },
        { "a glyph made of itself", WithSelfCompositeGlyph },
    };

    [Fact]
    public void The_interface_fonts_pass()
    {
        foreach (var font in new[] { DEJAVU, DEJAVU.Replace(".ttf", "-Bold.ttf") })
            Assert.Null(TrueTypeCheck.Problem(File.ReadAllBytes(font)));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_a_reason(string damage, Func<byte[], byte[]> spoil)
    {
        var problem = TrueTypeCheck.Problem(spoil(File.ReadAllBytes(DEJAVU)));
        Assert.False(problem is null, $"{damage}: accepted");
    }

    [Fact]
    public void Oversized_missing_and_endless_files_are_refused_unread()
    {
        var path = Path.Combine(Path.GetTempPath(), $"thornvale-font-{Guid.NewGuid():N}.ttf");
        try
        {
            // SetLength gives the file its size without writing that many bytes. The using closes
            // the handle before Load opens the path.
            using (var f = File.Create(path)) f.SetLength(TrueTypeCheck.MAX_BYTES + 1);
            Assert.Contains("MB", TrueTypeCheck.Load(path).Problem);
        }
        finally
        {
            File.Delete(path);
        }
        // The finally block has just deleted the file, so the same path now serves as the missing
        // one.
        Assert.Equal("it does not exist", TrueTypeCheck.Load(path).Problem);
        // A device never ends and a pipe blocks: neither is opened.
        if (File.Exists("/dev/zero")) Assert.Equal("it is empty or not a regular file", TrueTypeCheck.Load("/dev/zero").Problem);
    }

    // Through the real start-up: the game opens its window, draws, quits normally and says what it did.
    [DisplayTheory]
    [InlineData("cut")]
    [InlineData("random")]
    public void The_game_starts_with_a_damaged_font_setting(string kind)
    {
        var path = Path.Combine(Path.GetTempPath(), $"thornvale-font-{Guid.NewGuid():N}.ttf");
        try
        {
            File.WriteAllBytes(path, kind == "cut" ? File.ReadAllBytes(DEJAVU)[..(300 * 1024)] : RandomBytes(300 * 1024));
            // The frame limit makes the game stop by itself, and the log line about 30 frames
            // proves it got that far with the replacement font.
            var run = GameProcess.Run(["--scene", "ForestLevel", "--window", "640x360", "--frames", "30"],
                settings: new Dictionary<string, object> { ["font_path"] = path });
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
            Assert.Contains($"Font '{path}' from the setting \"font_path\" is not usable", run.Log);
            Assert.Contains("Stopped after 30 frames", run.Log);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes for the same length on each run, so a failure can be
        // repeated.
        new Random(7).NextBytes(b);
        return b;
    }

    private static (int Record, int Offset, int Length) FindTable(byte[] f, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow the 12-byte header, so the third (i = 2) starts at 44.
            // Within a record the tag is at 0, the table's offset at 8 and its length at 12, all
            // big-endian.
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(f, rec, 4) == tag)
                return (rec, (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 12)));
        }
        throw new InvalidDataException($"no {tag} table");
    }

    private static byte[] WithTableLength(byte[] f, string tag, uint length)
    {
        var copy = (byte[])f.Clone();
        // The length passed for glyf, 0x7FFFFFFF, is the largest signed 32-bit value, so adding a
        // positive offset to it in that type would overflow.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(FindTable(copy, tag).Record + 12), length);
        return copy;
    }

    // The first composite glyph's first part is pointed at the glyph itself: a rasteriser following it never stops.
    private static byte[] WithSelfCompositeGlyph(byte[] f)
    {
        var copy = (byte[])f.Clone();
        var (_, headAt, _) = FindTable(copy, "head");
        // A 1 here means loca holds 4-byte offsets; otherwise it holds 2-byte values that are half
        // the offset.
        bool longLoca = BinaryPrimitives.ReadInt16BigEndian(copy.AsSpan(headAt + 50)) == 1;
        var (_, locaAt, _) = FindTable(copy, "loca");
        var (_, glyfAt, _) = FindTable(copy, "glyf");
        var (_, maxpAt, _) = FindTable(copy, "maxp");
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(maxpAt + 4));
        for (int g = 0; g < glyphs; g++)
        {
            // Entry g is the glyph's start and entry g + 1 its end, relative to glyf. A short
            // entry of 150 means byte 300.
            int start = longLoca ? (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(locaAt + 4 * g)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(locaAt + 2 * g));
            int end = longLoca ? (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(locaAt + 4 * g + 4)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(locaAt + 2 * g + 2));
            // Equal offsets mean a glyph without data, where this read would hit the next glyph's
            // header. A negative contour count marks a composite.
            if (end > start && BinaryPrimitives.ReadInt16BigEndian(copy.AsSpan(glyfAt + start)) < 0)
            {
                // The glyph header takes 10 bytes and the first part's flags 2, so that part's
                // glyph number is at 12.
                BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(glyfAt + start + 12), (ushort)g);
                return copy;
            }
        }
        // Returning the font unspoiled would make the test blame the checker for accepting a sound
        // file.
        throw new InvalidDataException("no composite glyph");
    }
}
