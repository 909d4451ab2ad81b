using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The 36 round player portraits, indexed by avatar number. Each is a combination of headwear, skin,
/// background, hair colour, face shape, eyes and mouth chosen so that no two share headwear and skin.</summary>
public static partial class AvatarArt
{
    public const int COUNT = 36;
    public const int SIZE = 192;

    // Lazy: a start-up warm-up may paint them on another thread while the window opens.
    private static readonly Lazy<Texture[]> avatars = new(MakeAll);

    /// <summary>All portraits, made on first use and shared by every scene.</summary>
    public static Texture[] All => avatars.Value;

    public static Texture Get(int index) => All[((index % COUNT) + COUNT) % COUNT];

    private static Texture[] MakeAll()
    {
        // Each portrait is independent pure drawing, so they are painted side by side.
        var list = new Texture[COUNT];
        Parallel.For(0, COUNT, i => list[i] = Make(i, Features.Of(i)));
        return list;
    }

    /// <summary>The features of one portrait.</summary>
    public readonly record struct Features(int Headwear, int Skin, int Background, int Hair, int Face, int Eyes, int Mouth, bool Beard)
    {
        public static Features Of(int i) => new(
            Headwear: i % HEADWEAR_COUNT,
            Skin: i / HEADWEAR_COUNT,
            Background: (i * 7) % BACKGROUNDS.Length,
            Hair: (i * 5 + i / 9) % HAIR.Length,
            Face: (i / 3) % 3,
            Eyes: (i + i / 4) % 4,
            Mouth: (i * 3 + i / 6) % 4,
            Beard: i % 5 == 3);
    }

    private static Texture Make(int index, Features f)
    {
        var p = new Painter("avatar_" + index, SIZE, SIZE);
        DrawBackground(p, f);
        DrawBody(p, f);
        DrawHead(p, f);
        DrawFace(p, f);
        DrawHeadwear(p, f);
        MaskRound(p);
        p.StrokeCircle(SIZE / 2f, SIZE / 2f, SIZE / 2f - 4f, 6f, new Color(1f, 0.86f, 0.45f));
        return p.Finish();
    }

    // Everything outside the portrait's circle fades out with antialiased coverage.
    private static void MaskRound(Painter p)
    {
        var t = p.Target;
        float c = SIZE / 2f, r = SIZE / 2f - 2f;
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (cover >= 1f) continue;
                int i = (y * SIZE + x) * 4 + 3;
                t.Pixels[i] = (byte)(t.Pixels[i] * cover);
            }
        }
    }
}
