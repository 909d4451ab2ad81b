namespace Thornvale.Engine;

/// <summary>How a world is set up by its host.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder of settings.json and credentials.json.</summary>
    public string ConfigDirectory { get; init; } = StoragePaths.ConfigDirectory;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>The world's name in the log; "world N" when null.</summary>
    public string? Name { get; init; }
}
