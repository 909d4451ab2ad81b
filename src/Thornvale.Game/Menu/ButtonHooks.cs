using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Menu;

/// <summary>The button subscriptions of one screen, so that the screen can drop them all when it is destroyed.</summary>
public sealed class ButtonHooks
{
    private readonly List<(RegularIcon Button, Action Action)> hooks = [];

    /// <summary>Runs <paramref name="action"/> on each click of the button; a missing button is skipped.</summary>
    public void On(RegularIcon? button, Action action)
    {
        if (button is null) return;
        button.clicked += action;
        hooks.Add((button, action));
    }

    public void Clear()
    {
        foreach (var (button, action) in hooks) button.clicked -= action;
        hooks.Clear();
    }
}
