using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Writes what is on screen to a PNG. Raylib's own screenshot call drops the folder of the path, so this
/// reads the frame back and exports it itself.</summary>
internal static class Screenshot
{
    public static bool Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Raylib only answers yes or no: opening the file first gives the reason when it cannot be written.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write($"Could not save a screenshot to {path}: {e.Message}");
            return false;
        }
        // Flush batched drawing so the capture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Log.Write(ok ? $"Screenshot saved to {full}" : $"Could not save a screenshot to {full}: Raylib could not encode or write the PNG");
        return ok;
    }

    /// <summary>A fresh file name in the data folder for screenshots taken with F12.</summary>
    public static string NextPath() =>
        Path.Combine(StoragePaths.DataDirectory, "screenshots", $"thornvale-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
