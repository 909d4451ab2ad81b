using Thornvale.Engine;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>A press and its release that reach the game in one frame (a touchpad tap, a remote desktop) work on a
/// text field as they do on a button.</summary>
public sealed class ShortTapTests
{
    [Fact]
    public void A_press_and_release_in_one_frame_focuses_the_name_field_and_typing_goes_there()
    {
        using var menu = new MenuHarness(token: null);
        menu.WaitForOutcome();
        Assert.True(menu.Until(() => menu.Shows("panelIntro")));
        menu.Host.Step();
        var field = menu.Find<TextInput>("inpName");
        Assert.False(field.IsFocused);

        var input = menu.Host.World.Input;
        input.SetPointer(menu.Host.CenterOf(field.GameObject));
        input.SetPointerButton(true);
        input.SetPointerButton(false);
        menu.Host.Step();
        menu.Host.Step();
        Assert.True(field.IsFocused);
        menu.Host.TypeText("Ann");
        Assert.Equal("Ann", field.Content);
    }
}
