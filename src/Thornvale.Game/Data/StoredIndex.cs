using Thornvale.Engine;

namespace Thornvale.Game.Data;

/// <summary>Reads an index into a fixed table (avatar, pawn model, board) from the settings store. The file is
/// the player's to edit, so a value outside the table falls back to the default entry with a log line instead of
/// reaching the table.</summary>
public static class StoredIndex
{
    public static int Read(SettingsStore settings, string key, int count, string what, int fallback = 0)
    {
        int value = settings.GetInt(key, fallback);
        return Check(value, count, $"Stored \"{key}\"", what, fallback);
    }

    /// <summary><paramref name="value"/> when it is an entry of a table of <paramref name="count"/>, else
    /// <paramref name="fallback"/>, logged as coming from <paramref name="source"/>.</summary>
    public static int Check(int value, int count, string source, string what, int fallback = 0)
    {
        if (value >= 0 && value < count) return value;
        Log.Write($"{source} {value} is not one of the {count} {what}: using {fallback}");
        return fallback;
    }
}
