/*
 * Covers the press cycle of RegularIcon: sound and shrinking on press, restored scale and the
 * clicked event on release, and how blocking and the loading state interrupt that cycle. Buttons
 * come from WidgetFixture, whose Clicks counts the sounds played. Several tests split a click into
 * Press and Release so that they can change the button's state in between.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Tests.Widgets;

public sealed class RegularIconTests : IDisposable
{
    private readonly WidgetFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// X alone stands for the whole scale: 1 at rest, 0.8 while pressed.
    /// </summary>
    private static float Scale(RegularIcon b) => b.Transform.LocalScale.X;

    [Fact]
    public void Press_clicks_and_shrinks_release_restores_and_raises_clicked()
    {
        var b = f.Button();
        int clicked = 0;
        b.clicked += () => clicked++;

        f.host.Press(b);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(0.8f, Scale(b), 4);
        // The sound belongs to the press, but clicked waits for the release.
        Assert.Equal(0, clicked);

        // The release counts wherever the pointer is lifted.
        f.host.MovePointer(new(5, 5));
        f.host.Release();
        Assert.Equal(1f, Scale(b), 4);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Blocked_button_gives_no_sound_no_scaling_no_clicked_and_half_opacity()
    {
        var b = f.Button();
        int clicked = 0;
        b.clicked += () => clicked++;
        b.ToggleBlocked(true);
        Assert.Equal(0.5f, b.GetComponent<CanvasGroup>()!.Alpha);

        f.host.Click(b);
        Assert.Equal(0, f.Clicks);
        Assert.Equal(1f, Scale(b), 4);
        Assert.Equal(0, clicked);

        b.ToggleBlocked(false);
        Assert.Equal(1f, b.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Blocked_between_press_and_release_stays_pressed_until_a_later_unblocked_release()
    {
        var b = f.Button();
        int clicked = 0;
        b.clicked += () => clicked++;

        f.host.Press(b);
        // The press has already shrunk the button. Blocking now makes the release do nothing, so
        // the scale stays at 0.8 and clicked is not raised.
        b.ToggleBlocked(true);
        f.host.Release(b.GameObject);
        Assert.Equal(0.8f, Scale(b), 4);
        Assert.Equal(0, clicked);

        b.ToggleBlocked(false);
        // A full click after unblocking clears the leftover pressed state, and clicked is raised
        // once in total, not once per press.
        f.host.Click(b);
        Assert.Equal(1f, Scale(b), 4);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Loader_button_shows_only_the_spinner_until_DoneLoading()
    {
        var b = f.Button(loader: true, icon: true);
        var own = b.GetComponent<Image>()!;
        var label = b.GameObject.FindDescendant<Text>("txtLabel")!;
        var icon = b.GameObject.FindDescendant("imgIcon")!;
        var loader = b.GameObject.FindDescendant("imgLoader")!;
        Assert.False(loader.ActiveSelf);

        f.host.Click(b);
        Assert.True(loader.ActiveSelf);
        // The spinner is a child of the button, so deactivating the button's own object would hide
        // the spinner too. The image and label are therefore disabled as components, while the
        // separate icon object can be deactivated whole.
        Assert.False(own.Enabled);
        Assert.False(label.Enabled);
        Assert.False(icon.ActiveSelf);
        Assert.True(own.GameObject.ActiveSelf && label.GameObject.ActiveSelf);

        float before = loader.Transform.LocalEulerAngles.Z;
        f.host.RunFor(1f);
        Assert.Equal(180f, loader.Transform.LocalEulerAngles.Z - before, 1);  // half a turn a second
        // Time alone does not end loading; the spinner runs until DoneLoading is called.
        Assert.True(loader.ActiveSelf);

        b.DoneLoading();
        Assert.False(loader.ActiveSelf);
        Assert.True(own.Enabled && label.Enabled && icon.ActiveSelf);
        Assert.Equal(1f, Scale(b), 4);
    }

    [Fact]
    public void DoneLoading_without_a_loader_changes_nothing_not_even_the_scale()
    {
        var b = f.Button();
        f.host.Press(b);
        // Blocking before the release leaves the scale at 0.8, which gives DoneLoading something
        // it could wrongly restore.
        b.ToggleBlocked(true);
        f.host.Release();
        b.DoneLoading();
        Assert.Equal(0.8f, Scale(b), 4);
        Assert.True(b.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void Last_imgIcon_among_several_is_the_one_hidden()
    {
        // The configure callback runs after the standard children exist, so this second icon is
        // appended last. The order becomes txtLabel, imgIcon, imgLoader, imgIcon, and the button
        // must hold the one at index 3.
        var b = f.Button(loader: true, icon: true, configure: btn =>
        {
            var second = new GameObject("imgIcon", btn.GameObject);
            second.AddComponent<RectTransform>();
            second.AddComponent<Image>();
        });
        Assert.Same(b.GameObject.Transform.GetChild(b.GameObject.Transform.ChildCount - 1).GameObject, b.imgIcon!.GameObject);
    }
}
