/*
 * Keeps one GPU texture per engine Texture object. Get uploads it, refreshes its pixels or changes
 * its filter as needed, and stamps the frame. DesktopRenderer calls Evict every 300 frames, and
 * Dispose unloads what is left.
 */
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Thornvale.Engine.Desktop;

/// <summary>Engine textures on the GPU: uploaded on first use, updated when their Version changes, dropped when no
/// frame has used them for a while.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    /// <summary>
    /// With Evict run every 300 frames, a texture last used at frame 100 stays at 600 (500 idle)
    /// and goes at 900 (800 idle).
    /// </summary>
    private const int EVICT_AFTER_FRAMES = 600;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Smooth;
        public long LastUsed;
    }

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> stale = new();

    public Texture2D Get(Texture texture, long frame)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            // Smooth starts as the opposite of the wanted value, so the check below also sets the
            // filter on first use.
            e = new Entry { Gpu = Upload(texture), Version = texture.Version, Smooth = !texture.Smooth };
            entries.Add(texture, e);
        }
        else if (e.Version != texture.Version)
        {
            // Overwrites the GPU texture in place, so the pixels must still match the size it was
            // uploaded with.
            Raylib.UpdateTexture(e.Gpu, texture.Pixels);
            e.Version = texture.Version;
        }
        if (e.Smooth != texture.Smooth)
        {
            Raylib.SetTextureFilter(e.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            e.Smooth = texture.Smooth;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    private static Texture2D Upload(Texture texture)
    {
        // Pinned so the garbage collector cannot move the pixels while Raylib reads them; the
        // image only borrows this memory and must not be unloaded.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new RImage
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    public void Evict(long frame)
    {
        foreach (var (tex, e) in entries)
            if (frame - e.LastUsed > EVICT_AFTER_FRAMES) stale.Add(tex);
        foreach (var tex in stale)
        {
            Raylib.UnloadTexture(entries[tex].Gpu);
            entries.Remove(tex);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
