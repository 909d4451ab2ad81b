using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Scenes;

/// <summary>Small makers for interface elements in the game's look: dark rounded panels with a light rim, white
/// DejaVu text, gold accents, round icon buttons and labelled buttons.</summary>
public static class HudKit
{
    public static readonly Vector2 TOP_LEFT = new(0, 1);
    public static readonly Vector2 TOP_RIGHT = new(1, 1);
    public static readonly Vector2 TOP = new(0.5f, 1);
    public static readonly Vector2 CENTER = new(0.5f, 0.5f);
    public static readonly Vector2 BOTTOM = new(0.5f, 0);
    public static readonly Vector2 BOTTOM_LEFT = new(0, 0);
    public static readonly Vector2 BOTTOM_RIGHT = new(1, 0);
    public static readonly Vector2 LEFT = new(0, 0.5f);
    public static readonly Vector2 RIGHT = new(1, 0.5f);

    public static readonly Color GOLD = HudIcons.GOLD;
    public static readonly Color TEXT_OUTLINE = new(0.03f, 0.03f, 0.06f, 0.9f);
    public static readonly Color DIM = new(0.02f, 0.02f, 0.05f, 0.62f);
    public static readonly Color BUTTON = Color.FromHex("#2E7D4F")!.Value;
    public static readonly Color BUTTON_RED = Color.FromHex("#A8352B")!.Value;
    public static readonly Color BUTTON_GOLD = Color.FromHex("#C98A1B")!.Value;

    /// <summary>The scene's sound holder, a root of the current world, with the click and unlock sounds.</summary>
    public static void BuildSoundHolder()
    {
        var go = new GameObject("SoundHolder");
        go.AddComponent<AudioSource>();
        var holder = go.AddComponent<SoundHolder>();
        holder.acClick = HudSounds.Click;
        holder.acUnlock = PieceSounds.UnlockChime;
    }

    /// <summary>An element anchored to one point of its parent; the pivot defaults to the anchor.</summary>
    public static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        return go;
    }

    /// <summary>An element stretched over its parent.</summary>
    public static GameObject Stretch(string name, GameObject parent, float inset = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Fill(inset);
        return go;
    }

    public static Text Label(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string content,
        float fontSize = 44, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Color? color = null)
    {
        var t = Element(name, parent, anchor, position, size).AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Bold = bold;
        t.Color = color ?? Color.White;
        t.OutlineColor = TEXT_OUTLINE;
        return t;
    }

    /// <summary>A dark translucent rounded panel with a light rim.</summary>
    public static Image Panel(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var img = Element(name, parent, anchor, position, size, pivot).AddComponent<Image>();
        PieceUI.Panel(img);
        return img;
    }

    /// <summary>A full-screen dimmer that also swallows presses meant for what lies beneath.</summary>
    public static Image Overlay(string name, GameObject parent)
    {
        var img = Stretch(name, parent).AddComponent<Image>();
        img.Color = DIM;
        return img;
    }

    public static Image Picture(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Texture? sprite, bool raycast = false)
    {
        var img = Element(name, parent, anchor, position, size).AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A round picture button (the picture carries its own backing), with an optional caption beneath.</summary>
    public static RegularIcon IconButton(string name, GameObject parent, Vector2 anchor, Vector2 position, float size, Texture icon, string? caption = null)
    {
        var go = Element(name, parent, anchor, position, new Vector2(size));
        go.AddComponent<Image>().Sprite = icon;
        go.AddComponent<CanvasGroup>();
        if (caption is not null) Caption(go, caption);
        return go.AddComponent<RegularIcon>();
    }

    public static ToggleIcon ToggleButton(string name, GameObject parent, Vector2 anchor, Vector2 position, float size, Texture off, Texture on, string? caption = null)
    {
        var go = Element(name, parent, anchor, position, new Vector2(size));
        go.AddComponent<Image>().Sprite = off;
        if (caption is not null) Caption(go, caption);
        var toggle = go.AddComponent<ToggleIcon>();
        toggle.sprDefault = off;
        toggle.sprToggled = on;
        return toggle;
    }

    /// <summary>A rounded, coloured button with a label; with a loader it turns into a spinner while it waits.</summary>
    public static RegularIcon TextButton(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string label,
        Color color, bool withLoader = false)
    {
        var go = Element(name, parent, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = size.Y / 2f;
        img.BorderColor = new Color(1, 1, 1, 0.7f);
        img.BorderWidth = 4;
        go.AddComponent<CanvasGroup>();
        var txt = Stretch("txtLabel", go).AddComponent<Text>();
        txt.Content = label;
        txt.FontSize = 48;
        txt.Bold = true;
        txt.OutlineColor = TEXT_OUTLINE;
        txt.ShrinkToFit = true;
        if (withLoader)
        {
            float s = MathF.Min(size.X, size.Y) * 0.9f;
            var loader = Picture("imgLoader", go, CENTER, Vector2.Zero, new Vector2(s), HudIcons.Loader);
            loader.GameObject.AddComponent<LoaderSpin>();
        }
        return go.AddComponent<RegularIcon>();
    }

    private static void Caption(GameObject button, string caption)
    {
        var t = Label("txtCaption", button, BOTTOM, new Vector2(0, -8), new Vector2(260, 48), caption, 34, bold: true);
        t.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        t.WordWrap = false;
    }
}
