/*
 * Loads the gallery scene of each HUD state, runs it for five seconds of game time and checks that
 * just one of the end and game panels is active.
 */
using Thornvale.Engine;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;

namespace Thornvale.Game.Tests.MatchUI;

public sealed class HudGalleryTests
{
    public static TheoryData<HudGalleryState> States => new(Enum.GetValues<HudGalleryState>());

    [Theory]
    [MemberData(nameof(States))]
    public void Each_gallery_scene_runs_and_holds_its_state(HudGalleryState state)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5, FrameTime = 0.05f });
        HudGallery.Register(host.World);
        // Turn loads under the bare gallery name; the other states append a dot and their enum
        // name.
        host.LoadScene(state == HudGalleryState.Turn ? HudGallery.NAME : HudGallery.NAME + "." + state);
        host.RunFor(5f);
        var hud = host.World.FindObjectOfType<UIManager>()!;
        bool end = state is HudGalleryState.End or HudGalleryState.EndOffline;
        Assert.Equal(end, hud.endUI!.ActiveSelf);
        Assert.Equal(!end, hud.gameUI!.ActiveSelf);
    }
}
