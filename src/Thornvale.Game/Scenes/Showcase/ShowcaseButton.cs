using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>A press button that grows a little under the pointer, shrinks while held, and raises
/// <see cref="clicked"/> when released over itself.</summary>
public sealed class ShowcaseButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float PRESSED_SCALE = 0.9f;
    public const float HOVER_SCALE = 1.04f;

    private bool pressed, hovered;

    public event Action? clicked;

    public AudioClip? ClickSound { get; set; }

    public bool IsPressed => pressed;

    public void OnPointerDown(PointerEventData e)
    {
        pressed = true;
        // Shrink at once so the press is felt on its first frame; easing brings it back.
        Transform.LocalScale = new Vector3(PRESSED_SCALE, PRESSED_SCALE, 1);
        if (ClickSound is not null) GetComponent<AudioSource>()?.PlayOneShot(ClickSound);
    }

    public void OnPointerUp(PointerEventData e) => pressed = false;

    public void OnPointerClick(PointerEventData e) => clicked?.Invoke();

    public void OnPointerEnter(PointerEventData e) => hovered = true;

    public void OnPointerExit(PointerEventData e) => hovered = false;

    public override void Update()
    {
        float target = pressed ? PRESSED_SCALE : hovered ? HOVER_SCALE : 1f;
        float s = Transform.LocalScale.X;
        s += (target - s) * (1f - MathF.Exp(-Time.DeltaTime * 18f));
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
