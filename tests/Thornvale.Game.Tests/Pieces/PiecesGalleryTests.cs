/*
 * Loads the pieces gallery scene and each station's scene in a headless host, and fails if no
 * camera exists or the log holds a fault phrase.
 */
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes.Gallery;

namespace Thornvale.Game.Tests.Pieces;

public sealed class PiecesGalleryTests
{
    /// <summary>
    /// The prepended entry loads NAME itself; the others load NAME, a dot and the station.
    /// </summary>
    public static TheoryData<string> Scenes => new(PiecesGallery.STATIONS.Select(s => "." + s).Prepend(""));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_gallery_scene_runs_its_demos_headless(string station)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 4, FrameTime = 0.05f });
        PiecesGallery.RegisterAll(host.World);
        host.LoadScene(PiecesGallery.NAME + station);
        // Long enough for every demo to go round once: die types, claims, pickups, cards.
        host.RunFor(12f);
        Assert.NotNull(host.World.FindObjectOfType<Camera>());
        string[] faults = ["failed", "inactive", "has no state", "Unknown scene"];
        Assert.DoesNotContain(host.LogLines, l => faults.Any(l.Contains));
    }
}
