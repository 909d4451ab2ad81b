using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Menu.Widgets;

/// <summary>The button's own pieces: its image, label, opacity group and loading look.</summary>
public sealed partial class RegularIcon
{
    private CanvasGroup? group;

    private CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>The first text label among the descendants, inactive ones included.</summary>
    public Text? Label => GetComponentInChildren<Text>(true);

    private void ShowLoader(bool loading)
    {
        imgLoader!.GameObject.SetActive(loading);
        var own = GetComponent<Image>();
        if (own is not null) own.Enabled = !loading;
        var label = Label;
        if (label is not null) label.Enabled = !loading;
        imgIcon?.GameObject.SetActive(!loading);
    }

    // The last descendant named "imgIcon" when there are several.
    private Image? FindIconImage()
    {
        Image? found = null;
        foreach (var go in GameObject.SelfAndDescendants())
            if (go != GameObject && go.Name == "imgIcon" && go.GetComponent<Image>() is { } img) found = img;
        return found;
    }

    private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, s);

    private static bool IsNear(float a, float b) => MathF.Abs(a - b) < 1e-4f;
}
