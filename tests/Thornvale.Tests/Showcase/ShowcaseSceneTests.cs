/*
 * Plays the showcase scene without a window and checks how its button, progress bar, text field
 * and tile answer to input and time. The constructor loads the scene and lets it run for half a
 * second; xUnit builds a new instance per test, so no test sees another's clicks. Each test finds
 * objects by name, drives them through the host, then reads the state of their components.
 */
using Thornvale.Engine;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Showcase;

namespace Thornvale.Tests.Showcase;

/// <summary>The gallery's interactive pieces, played through the headless host.</summary>
public sealed class ShowcaseSceneTests : IDisposable
{
    /// <summary>
    /// The seed and the frame time are fixed so that runs repeat: at 0.02 s a frame, half a second
    /// is 25 frames.
    /// </summary>
    private readonly HeadlessHost host = new(new HeadlessOptions { Seed = 1, FrameTime = 0.02f });

    public ShowcaseSceneTests()
    {
        // Registration comes first, since LoadScene is given only a name to find the scene by.
        SceneCatalog.RegisterAll(host.World);
        host.LoadScene(ShowcaseScene.NAME);
        host.RunFor(0.5f);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Button_shrinks_while_held_and_counts_clicks()
    {
        var btn = host.World.Find("btnTap")!;
        var counter = host.World.Find("txtClicks")!.GetComponent<Text>()!;
        host.Press(btn);
        host.Step(5);
        Assert.True(btn.Transform.LocalScale.X < 0.95f);
        host.Release(btn);
        host.RunFor(0.5f);
        // Still under the pointer: back up to the hover size.
        Assert.Equal(ShowcaseButton.HOVER_SCALE, btn.Transform.LocalScale.X, 2);
        host.Click(btn);
        // Two, because the Press and Release above already made one click on the same button.
        Assert.Equal("Clicks: 2", RichText.Strip(counter.Content));
        Assert.Contains("click", host.Sounds);
    }

    [Fact]
    public void Progress_bar_fills_once_and_stays_full()
    {
        var label = host.World.Find("txtLoading")!.GetComponent<Text>()!;
        host.RunFor(5f);
        Assert.Equal("Progress bar 100 %  full", RichText.Strip(label.Content));
        // Another five seconds would expose a bar that starts over after filling.
        host.RunFor(5f);
        Assert.Equal("Progress bar 100 %  full", RichText.Strip(label.Content));
        Assert.Equal(1f, host.World.Find("imgBarFill")!.GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void Press_dragged_off_the_button_is_no_click()
    {
        var btn = host.World.Find("btnTap")!;
        host.Press(btn);
        // The release lands on another object, so no click is counted, and the scale goes back to
        // 1 instead of the hover size.
        host.Release(host.World.Find("txtTitle"));
        Assert.Equal("Clicks: 0", RichText.Strip(host.World.Find("txtClicks")!.GetComponent<Text>()!.Content));
        host.RunFor(0.5f);
        Assert.Equal(1f, btn.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Text_field_takes_typing_in_both_scripts()
    {
        var field = host.World.Find("inpName")!;
        host.Click(field);
        host.TypeText("Ана and Bob");
        host.PressKey(Key.Backspace);
        Assert.Equal("Ана and Bo", field.GetComponent<TextInput>()!.Content);
    }

    [Fact]
    public void Tapping_the_tile_steps_its_colour_and_sparks()
    {
        var tile = host.World.Find("Tap Tile")!;
        var material = tile.GetComponent<MeshRenderer>()!.Material!;
        var before = material.Color;
        host.Tap(tile);
        Assert.NotEqual(before, material.Color);
        Assert.True(tile.FindDescendant("Tap Sparks")!.GetComponent<ParticleSystem>()!.Count > 0);
        Assert.Contains("2 of 4", host.World.Find("txtHint")!.GetComponent<Text>()!.Content);
    }
}
