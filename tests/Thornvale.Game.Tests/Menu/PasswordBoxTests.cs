/*
 * Tests the colour-code boxes on the menu scene itself, run headless and offline. A code is four
 * slots of two characters, a digit from 1 to 4 and a letter r, g or b, so a slot has twelve values
 * that the arrows walk in a ring. The constructor loads the menu, opens the log-in panel and takes
 * the two boxes from the intro screen; the tests then set codes or click arrows and compare
 * Password, CodeAt and what is drawn. A box without a password yet is taken from the play screen
 * instead.
 */
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Menu;

namespace Thornvale.Game.Tests.Menu;

/// <summary>The colour-code boxes of the menu scene: the log-in box (arrows) and the new-password box (display only).</summary>
public sealed class PasswordBoxTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { Seed = 1, FrameTime = 0.05f });
    private readonly PasswordBox box;
    private readonly PasswordBox shown;

    public PasswordBoxTests()
    {
        // A social address that is refused at once: the menu stays offline and sends nothing.
        host.World.Settings.SetString(NetworkSettings.SOCIAL_URL_KEY, "ftp://127.0.0.1/none");
        host.World.Settings.SetInt(MenuUIManager.SET_OFFLINE_KEY, 0);
        // The scenes have to be registered before LoadScene can find one by name.
        SceneCatalog.RegisterAll(host.World);
        host.LoadScene(MenuScene.NAME);
        host.Step(3);
        var intro = host.World.FindObjectOfType<ScreenIntro>(true)!;
        // The log-in panel as the player opens it (here without a connection, so the offline panel is put away).
        intro.panelNotConnected!.SetActive(false);
        intro.panelLogin!.SetActive(true);
        host.Step(2);
        box = intro.passwordBox!;
        shown = intro.passwordBoxRemember!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the slots in order, so joining the result gives the code as it is shown.
    /// </summary>
    private static string[] Codes(PasswordBox b) => [.. Enumerable.Range(0, PasswordBox.SLOTS).Select(b.CodeAt)];

    /// <summary>
    /// Finds the picture by object name; the slots must keep the names slot0 to slot3, each with an
    /// imgIcon below it.
    /// </summary>
    private static Image Icon(PasswordBox b, int slot) => b.GameObject.FindDescendant("slot" + slot)!.FindDescendant<Image>("imgIcon")!;

    [Fact]
    public void A_code_of_table_pairs_is_shown_as_given_with_each_digit_tinted()
    {
        box.SetPassword("2r3g1b4r");
        Assert.Equal(["2r", "3g", "1b", "4r"], Codes(box));
        Assert.Equal("2r3g1b4r", box.Password);
        // The digit's picture depends on the number alone and the colour is a tint on the image,
        // so the two are checked apart.
        Assert.Same(MenuArt.Digit(2), Icon(box, 0).Sprite);
        Assert.Equal(PasswordBox.RED, Icon(box, 0).Color);
        Assert.Same(MenuArt.Digit(3), Icon(box, 1).Sprite);
        Assert.Equal(PasswordBox.GREEN, Icon(box, 1).Color);
        Assert.Equal(PasswordBox.BLUE, Icon(box, 2).Color);
    }

    // Red and green are told apart by name as well as by colour, in the boxes that edit a code and in those that show one.
    [Fact]
    public void Every_slot_names_its_colour_under_its_digit()
    {
        box.SetPassword("2r3g1b4r");
        shown.SetPassword("1g2b3r4g");
        Assert.Equal(["Red", "Green", "Blue", "Red"], Names(box));
        Assert.Equal(["Green", "Blue", "Red", "Green"], Names(shown));

        // One step up in slot 0 turns 2r into 2g. The digit stays, so only the colour's name has
        // to follow.
        box.UpdateCodeBox(0, true);
        Assert.Equal("2g", box.CodeAt(0));
        Assert.Equal("Green", Names(box)[0]);

        // The name lies inside its slot, under the digit and clear of it and of the arrows.
        foreach (var b in new[] { box, shown })
            for (int slot = 0; slot < PasswordBox.SLOTS; slot++)
            {
                var cell = b.GameObject.FindDescendant("slot" + slot)!;
                var name = cell.FindDescendant("txtColour")!.GetComponent<RectTransform>()!.GetScreenRect();
                var digit = Icon(b, slot).RectTransform.GetScreenRect();
                // Screen Y grows downwards, so below the digit means a Y at or past its lower
                // edge; half a pixel is allowed for rounding.
                Assert.True(name.Y >= digit.YMax - 0.5f, $"slot {slot}: the name overlaps the digit");
                Assert.True(cell.GetComponent<RectTransform>()!.GetScreenRect().Contains(name.Center));
                // Arrows are checked only where they are visible, as the display-only box hides
                // its own. An overlap with no width or no height counts as clear.
                foreach (var arrow in new[] { "imgAU" + slot, "imgAD" + slot })
                    if (cell.FindDescendant(arrow) is { ActiveInHierarchy: true } a)
                        Assert.True(a.GetComponent<RectTransform>()!.GetScreenRect().Intersect(name) is { Width: <= 0 } or { Height: <= 0 }, $"slot {slot}: the name is under {arrow}");
            }
    }

    private static string[] Names(PasswordBox b) =>
        [.. Enumerable.Range(0, PasswordBox.SLOTS).Select(i => b.GameObject.FindDescendant("slot" + i)!.FindDescendant<Text>("txtColour")!.Content)];

    /// <summary>
    /// Four slots of two characters need exactly eight. Seven or nine, like null, make the whole
    /// code fall back instead of being cut or filled up.
    /// </summary>
    [Theory]
    [InlineData("1b2g3b4")]
    [InlineData("1b2g3b4g1")]
    [InlineData("")]
    [InlineData(null)]
    public void A_code_of_the_wrong_length_shows_1b_in_every_slot(string? code)
    {
        // Puts 4g in the slots first, so that the 1b seen afterwards must come from the second
        // call and not from the starting state.
        box.SetPassword("4g4g4g4g");
        box.SetPassword(code);
        Assert.Equal(["1b", "1b", "1b", "1b"], Codes(box));
        Assert.Equal("1b1b1b1b", box.Password);
    }

    /// <summary>
    /// The text is cut into pairs by position and each is judged alone: "&lt;b&gt;11b1b" becomes
    /// "&lt;b", "&gt;1", "1b", "1b", so the first two slots show 4g and the others keep their
    /// value. Password then returns the corrected code, not the text that was given.
    /// </summary>
    [Theory]
    [InlineData("zz1b1b1b", "4g1b1b1b")]
    [InlineData("<b>11b1b", "4g4g1b1b")]
    [InlineData("5b1y1b1b", "4g4g1b1b")]
    public void A_pair_outside_the_table_shows_4g_and_the_password_follows_what_is_shown(string code, string password)
    {
        box.SetPassword(code);
        Assert.Equal(password, box.Password);
        Assert.Equal(password, string.Concat(Codes(box)));
    }

    [Fact]
    public void Twelve_presses_up_come_back_round_and_down_from_1b_gives_4g()
    {
        // The screen is made active and given a step before the clicks below.
        host.World.FindObjectOfType<ScreenIntro>(true)!.GameObject.SetActive(true);
        host.Step();
        box.SetPassword("3r1b1b1b");
        // Four digits times three colours make twelve values, so twelve presses end where they
        // began.
        for (int i = 0; i < 12; i++) host.Click(box.arrowsUp[0]);
        Assert.Equal("3r", box.CodeAt(0));
        // 1b and 4g are the two ends of the ring, so one step down from 1b wraps round to 4g. The
        // full password below also shows that slots 2 and 3 stayed as they were.
        host.Click(box.arrowsDown[1]);
        Assert.Equal("4g", box.CodeAt(1));
        Assert.Equal("3r4g1b1b", box.Password);
    }

    [Fact]
    public void A_display_only_box_has_no_arrows_and_changes_only_by_code()
    {
        shown.SetPassword("1r2r3r4r");
        // The arrows exist in this box too and are only switched off, so the lists still hold one
        // per slot.
        Assert.Equal(4, shown.arrowsUp.Count);
        Assert.All(shown.arrowsUp.Concat(shown.arrowsDown), a => Assert.False(a.GameObject.ActiveSelf));
        Assert.Equal(["1r", "2r", "3r", "4r"], Codes(shown));
    }

    [Fact]
    public void Before_its_first_change_a_box_has_no_password_but_shows_1b()
    {
        // This box has not been set by the test. Its null Password tells "nothing entered" from a
        // code of 1b in each slot, although both look the same on screen.
        var fresh = host.World.FindObjectOfType<ScreenPlay>(true)!.GameObject.FindDescendant<PasswordBox>("pbJoin")!;
        Assert.Null(fresh.Password);
        Assert.Equal(PasswordBox.EMPTY_CODE, fresh.ShownCode);
    }
}
