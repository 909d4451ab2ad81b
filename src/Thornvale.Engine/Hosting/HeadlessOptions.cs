namespace Thornvale.Engine;

public sealed class HeadlessOptions
{
    /// <summary>Settings folder; a fresh temporary one (removed on dispose) when null.</summary>
    public string? ConfigDirectory { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Fixes the seed of every generator the world creates.</summary>
    public int? Seed { get; init; }

    /// <summary>A component that throws fails the test (the game itself only logs).</summary>
    public bool ThrowOnComponentErrors { get; init; } = true;
}
