using Thornvale.Engine;

namespace Thornvale.Game.Menu.Widgets;

/// <summary>A two-picture toggle: each press flips it and clicks.</summary>
public sealed class ToggleIcon : Component, IPointerDownHandler
{
    public Texture? sprDefault;
    public Texture? sprToggled;

    public event Action? clicked;

    /// <summary>Writing it does not change the picture; <see cref="Toggle"/> does.</summary>
    public bool IsToggled { get; set; }

    public void OnPointerDown(PointerEventData e)
    {
        SoundHolder.Of(World)?.PlayClick();
        Toggle(!IsToggled);
        clicked?.Invoke();
    }

    public void Toggle(bool toggled)
    {
        IsToggled = toggled;
        var img = GetComponent<Image>();
        if (img is not null) img.Sprite = toggled ? sprToggled : sprDefault;
    }
}
