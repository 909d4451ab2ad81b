using System.Runtime;
using Thornvale.Engine;

namespace Thornvale;

/// <summary>
/// The methods the JIT compiled while a scene last started, kept in the cache folder, are compiled again on spare
/// cores at the next start of that scene, ahead of their first call, so the first frame waits for fewer of them
/// (the runtime's multi-core JIT). The first start of a scene records its list; a list the runtime cannot use (made
/// by another build, damaged) is passed over and recorded anew.
/// </summary>
public static class StartupProfile
{
    /// <summary>Set to 0 to start without the recorded list and record none.</summary>
    public const string SETTING = "startup_profile";

    public static string Folder => Path.Combine(StoragePaths.CacheDirectory, "startup");

    /// <summary>Whether a start of this scene keeps a list: not when the setting says 0, and only for a plain name
    /// (letters and digits), which cannot lead the file out of its folder.</summary>
    public static bool Accepts(string scene, SettingsStore settings) =>
        settings.GetInt(SETTING, 1) != 0 && scene.Length is > 0 and <= 64 && scene.All(char.IsAsciiLetterOrDigit);

    /// <summary>Begins for a scene the game knows (its name becomes a file name, so only those are accepted); false
    /// when it did not.</summary>
    public static bool Start(string scene, SettingsStore settings)
    {
        if (!Accepts(scene, settings)) return false;
        try
        {
            StoragePaths.CreateFolder(Folder);
            ProfileOptimization.SetProfileRoot(Folder);
            ProfileOptimization.StartProfile(scene + ".jit");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("The list of methods to compile at start cannot be kept (" + e.GetType().Name + "); the game starts without it");
            return false;
        }
    }

    /// <summary>Ends the list once the first frame is on screen: methods first called later (a match's, the embedded
    /// server's) are not compiled ahead at the next start, where they would only take memory before they are needed.</summary>
    public static void Stop() => ProfileOptimization.StartProfile(null);
}
