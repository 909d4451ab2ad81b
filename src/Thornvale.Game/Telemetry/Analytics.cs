using System.Text.Json;
using Thornvale.Engine;

namespace Thornvale.Game.Telemetry;

/// <summary>Our own analytics: each event is appended as one JSON line to a local file. Analytics must never
/// disturb the game, so every failure is swallowed.</summary>
public static class Analytics
{
    public const string FILE_NAME = "analytics.jsonl";

    /// <summary>The events file; the data folder by default. Null turns logging off (simulations).</summary>
    public static string? FilePath { get; } = Path.Combine(StoragePaths.DataDirectory, FILE_NAME);

    /// <summary>A world's own events file, in place of <see cref="FilePath"/>.</summary>
    private sealed class WorldFile
    {
        public string? path;
    }

    /// <summary>Gives the events of <paramref name="world"/> their own file (null: none), so that simulations and tests
    /// running side by side neither write the player's file nor turn it off for each other.</summary>
    public static void SetFilePath(World world, string? path) => world.SetInstance(new WorldFile { path = path });

    /// <summary>The events file of <paramref name="world"/>.</summary>
    public static string? FileOf(World world) => world.Instance<WorldFile>() is { } own ? own.path : FilePath;

    public static void LogEvent(World world, string name, string parameter, int value)
    {
        try
        {
            if (FileOf(world) is not { } path)
                return;
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("event", name);
                json.WriteNumber(parameter, value);
                json.WriteEndObject();
            }

            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.AppendAllText(path, System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e)
        {
            Log.Write("analytics event " + name + " not written: " + e.Message);
        }
    }
}
