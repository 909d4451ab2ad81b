/*
 * Exercises the picker widgets: SelectableBox, which steps through sprites and titles with two
 * arrows, and ToggleIcon, which swaps between two pictures. Box builds the child objects a picker
 * needs and normally runs one frame so that it starts; the tests then click the arrows through the
 * headless host. Results are read back from the arrows' active state, the title text and the
 * displayed sprite.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Tests.Widgets;

public sealed class PickerTests : IDisposable
{
    private readonly WidgetFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Shared by all tests and compared by reference, so an assertion can tell exactly which entry
    /// is displayed.
    /// </summary>
    private static readonly Texture[] pics = [new("a", 1, 1), new("b", 1, 1), new("c", 1, 1)];

    /// <summary>
    /// Passing start as false returns the box before its first frame, the state in which ResetIndex
    /// has nothing to redraw.
    /// </summary>
    private SelectableBox Box(int entries, bool start = true)
    {
        SelectableBox box = null!;
        f.host.World.Build(() =>
        {
            var go = new GameObject("box", f.canvas);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
            go.AddComponent<Image>();
            var title = new GameObject("txtTitle", go);
            title.AddComponent<RectTransform>();
            title.AddComponent<Text>();
            // The arrows sit 250 units either side of the centre and are 80 wide, so they lie
            // inside the 600-wide box without overlapping, and a click reaches just one of them.
            foreach (var (name, x) in new[] { ("imgPickLeft", -250f), ("imgPickRight", 250f) })
            {
                var arrow = new GameObject(name, go);
                arrow.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(x, 0), new Vector2(80, 80));
                arrow.AddComponent<Image>();
                arrow.AddComponent<RegularIcon>();
            }
            box = go.AddComponent<SelectableBox>();
            // Sprites and titles are cut to the same length, so an index means the same entry in
            // both: two entries give A and B.
            box.sprites = pics[..entries];
            box.titles = new[] { "A", "B", "C" }[..entries];
        });
        if (start) f.host.Step();
        return box;
    }

    private static (bool Left, bool Right) Arrows(SelectableBox b) => (b.imgPickLeft!.GameObject.ActiveSelf, b.imgPickRight!.GameObject.ActiveSelf);

    private static string Title(SelectableBox b) => b.GameObject.FindDescendant<Text>("txtTitle")!.Content;

    [Fact]
    public void Two_entries_show_only_the_arrow_that_leads_somewhere_and_stop_at_the_end()
    {
        var box = Box(2);
        int changed = 0;
        box.changed += () => changed++;
        Assert.Equal((false, true), Arrows(box));
        Assert.Equal("A", Title(box));

        f.host.Click(box.imgPickRight!);
        Assert.Equal((true, false), Arrows(box));
        Assert.Equal((1, 1, "B"), (box.GetSelectedIndex(), changed, Title(box)));
        Assert.Same(pics[1], box.GetComponent<Image>()!.Sprite);

        // The hidden right arrow cannot be pressed; its step does nothing either way.
        box.imgPickRight!.GameObject.SetActive(true);
        f.host.Click(box.imgPickRight);
        Assert.Equal((1, 1), (box.selectedIndex, changed));

        f.host.Click(box.imgPickLeft!);
        Assert.Equal((0, 2, "A"), (box.selectedIndex, changed, Title(box)));
    }

    [Fact]
    public void Available_indices_walk_their_list_and_name_the_entries()
    {
        var box = Box(3);
        // From here selectedIndex is a position in this list, while GetSelectedIndex returns the
        // entry found there. One step right moves to position 1, which holds entry 2, so the title
        // is "C" and the sprite pics[2].
        box.SetAvailableIndices([0, 2]);
        box.UpdateActiveSprite();
        Assert.Equal((false, true), Arrows(box));

        f.host.Click(box.imgPickRight!);
        Assert.Equal((1, 2, "C"), (box.selectedIndex, box.GetSelectedIndex(), Title(box)));
        Assert.Same(pics[2], box.GetComponent<Image>()!.Sprite);
        // Position 1 is the end of the two-item list, so the right arrow hides.
        Assert.Equal((true, false), Arrows(box));
        Assert.Contains("0 : 2", f.host.LogLines);

        box.ResetIndex();
        Assert.Equal((0, 0), (box.selectedIndex, box.GetSelectedIndex()));
    }

    [Fact]
    public void ResetIndex_before_start_redraws_nothing()
    {
        var box = Box(2, start: false);
        box.ResetIndex();
        Assert.Equal(0, box.selectedIndex);
        Assert.Null(box.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void ToggleIcon_pressed_twice_returns_to_its_default_picture()
    {
        ToggleIcon t = null!;
        var off = new Texture("off", 1, 1);
        var on = new Texture("on", 1, 1);
        f.host.World.Build(() =>
        {
            var go = new GameObject("toggle", f.canvas);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
            go.AddComponent<Image>().Sprite = off;
            t = go.AddComponent<ToggleIcon>();
            t.sprDefault = off;
            t.sprToggled = on;
        });
        int clicked = 0;
        t.clicked += () => clicked++;
        f.host.Click(t);
        Assert.Same(on, t.GetComponent<Image>()!.Sprite);
        f.host.Click(t);
        Assert.Same(off, t.GetComponent<Image>()!.Sprite);
        // Two presses raise clicked twice and play two click sounds, and the flag ends where it
        // began.
        Assert.Equal((2, false, 2), (clicked, t.IsToggled, f.Clicks));

        t.IsToggled = true;  // writing the flag leaves the picture alone
        Assert.Same(off, t.GetComponent<Image>()!.Sprite);
    }
}
