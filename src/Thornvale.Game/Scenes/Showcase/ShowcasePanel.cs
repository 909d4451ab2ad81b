/*
 * Builds the screen-space panel in one pass and wires its live parts. Build makes the canvas and
 * the backing panel, then hands that panel to one method per section; all of them go through the
 * small helpers at the end for rectangles, backgrounds and text. Sections are placed by fixed
 * offsets, from the panel's top edge downwards except for the footer, which is measured from the
 * bottom, so changing one height means moving what follows. After building, updates arrive through
 * events: the button's handler rewrites the counter and the tile's handler rewrites the hint. The
 * tile must therefore exist before the panel is built.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>The gallery's interface panel: texts in two scripts, a press button with a counter, a text field, a
/// progress bar, a scrolling list, a picture, a spinner and a pulsing hint.</summary>
internal static class ShowcasePanel
{
    /// <summary>
    /// Says in Bulgarian what ENGLISH says, so the two should change together.
    /// </summary>
    public const string BULGARIAN = "Защитен си от следващата загуба в битка.";
    public const string ENGLISH = "You are protected from the next lost battle.";

    private static readonly Color PANEL = new(0.07f, 0.08f, 0.11f, 0.8f);
    private static readonly Color BORDER = new(1f, 1f, 1f, 0.22f);
    /// <summary>
    /// The list takes its row count, numbering and scroll height from this array, so adding an
    /// entry needs no other change there.
    /// </summary>
    private static readonly string[] pieces =
    [
        "Bevelled tiles, tinted", "A house with its sign", "A figure with a name tag", "A spinning gold coin",
        "Sparks from a gem", "A die with painted faces", "A turn ring that ignores the light", "Lamplit windows",
        "A pond you can see through", "Round trees and pines",
        "Rich text in two scripts", "Buttons, fields and bars",
    ];

    /// <summary>Builds the panel; returns its rectangle (the camera keeps the set beside it).</summary>
    public static RectTransform Build(TapColorTile tapTile)
    {
        var canvas = Canvas.CreateScreen("ShowcaseUI");
        // At 1100 wide, the panel leaves a margin of 60 on either side of the 980-wide rows.
        var panel = Element("panelGallery", canvas.GameObject).Place(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(1100, 1800));
        Panel(panel.GameObject, PANEL, 40, BORDER, 3);

        Label(panel, "txtTitle", "Thornvale", 84, -40, 110, bold: true);
        Label(panel, "txtSubtitle", "Showcase of <color=#F2B93B>every piece</color> the game draws", 40, -150, 60).Color = new Color(0.85f, 0.87f, 0.92f);
        Panel(Element("imgDivider", panel.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, -232), new Vector2(980, 3)).GameObject, BORDER, 0, Color.Clear, 0);
        // Shrink rather than spill into the next line with a wider fallback font.
        Label(panel, "txtEnglish", ENGLISH, 46, -262, 70, TextAnchor.MiddleLeft).ShrinkToFit = true;
        // Starts at -342, 10 below the English line, which covers -262 to -332; a taller text box
        // would overlap it.
        var bulgarian = Label(panel, "txtBulgarian", BULGARIAN, 46, -342, 70, TextAnchor.MiddleLeft);
        bulgarian.Color = Color.FromHex("#FFE3A0")!.Value;
        bulgarian.ShrinkToFit = true;

        BuildButton(panel);
        BuildInput(panel);
        BuildProgress(panel);
        BuildList(panel);
        BuildFooter(panel, tapTile);
        return panel;
    }

    private static void BuildButton(RectTransform panel)
    {
        // The pivot is the centre because ShowcaseButton scales this transform; with a top pivot
        // the button would shrink towards its upper edge. Centre -500 with height 124 covers -438
        // to -562, the same band as the counter.
        var btn = Element("btnTap", panel.GameObject).Place(new Vector2(0.5f, 1), new Vector2(-250, -500), new Vector2(480, 124), new Vector2(0.5f, 0.5f));
        Panel(btn.GameObject, ShowcaseArt.GOLD, 30, Color.FromHex("#FFE7A8")!.Value, 4);
        var label = Element("txtTap", btn.GameObject).Fill();
        var t = label.GameObject.AddComponent<Text>();
        t.Content = "Tap me";
        t.FontSize = 50;
        t.Bold = true;
        t.Color = Color.FromHex("#3A2406")!.Value;
        var button = btn.GameObject.AddComponent<ShowcaseButton>();
        button.ClickSound = ShowcaseArt.Tick();
        // ShowcaseButton looks for the AudioSource on its own object at each press, so it must sit
        // here, though it may be added after the button. Without it the press would be silent.
        btn.GameObject.AddComponent<AudioSource>().Volume = 0.8f;

        var counter = Label(panel, "txtClicks", "Clicks: 0", 46, -438, 124, TextAnchor.MiddleLeft);
        // Label makes a full-width row, so it is narrowed and moved to the right half: x = 30 to
        // 470, clear of the button, which ends at -10.
        counter.RectTransform.SizeDelta = new Vector2(440, 124);
        counter.RectTransform.AnchoredPosition = new Vector2(250, -438);
        // The handler captures this local, so the count lives as long as the handler does and
        // starts at 0 for each panel built. It is raised before formatting, so the first click
        // shows 1.
        int clicks = 0;
        button.clicked += () => counter.Content = $"Clicks: <color=#F2B93B>{++clicks}</color>";
    }

    private static void BuildInput(RectTransform panel)
    {
        var field = Element("inpName", panel.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, -610), new Vector2(980, 116), new Vector2(0.5f, 1));
        Panel(field.GameObject, new Color(1, 1, 1, 0.08f), 24, new Color(1, 1, 1, 0.3f), 3);
        var input = field.GameObject.AddComponent<TextInput>();
        input.Placeholder = "Type your name…";
        input.FontSize = 46;
        input.CharacterLimit = 40;
    }

    private static void BuildProgress(RectTransform panel)
    {
        var label = Label(panel, "txtLoading", "Loading", 40, -750, 60, TextAnchor.MiddleLeft);
        var bg = Element("imgBarBack", panel.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, -815), new Vector2(980, 40), new Vector2(0.5f, 1));
        // A radius of 20 is half the bar's height of 40, which makes the ends fully round; the
        // fill uses the same radius to match.
        Panel(bg.GameObject, new Color(1, 1, 1, 0.1f), 20, Color.Clear, 0);
        var fill = Element("imgBarFill", bg.GameObject).Fill();
        var img = Panel(fill.GameObject, ShowcaseArt.GOLD, 20, Color.Clear, 0);
        var bar = bg.GameObject.AddComponent<FillBar>();
        bar.Bar = img;
        bar.Label = label;
        bar.Caption = "Progress bar";
        bar.DoneCaption = "full";
    }

    private static void BuildList(RectTransform panel)
    {
        var view = Element("boxPieces", panel.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, -895), new Vector2(980, 470), new Vector2(0.5f, 1));
        Panel(view.GameObject, new Color(0, 0, 0, 0.25f), 24, Color.Clear, 0);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        // The content is anchored to the view's top and sized to hold all the rows: 12 × 92 + 20 =
        // 1124, against a view 470 high, so 654 is left to scroll.
        var content = Element("Content", view.GameObject).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, pieces.Length * 92 + 20));
        scroll.Content = content;
        for (int i = 0; i < pieces.Length; i++)
        {
            // Rows step by 92 but are 84 high, which leaves gaps of 8. Row 11 starts at -1022 and
            // ends at -1106, inside the 1124. With the anchors stretched sideways, a width of -40
            // means 20 less at each side.
            var row = Element($"row{i}", content.GameObject).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10 - i * 92), new Vector2(-40, 84));
            // Shades every other row, starting with the one numbered 1.
            if (i % 2 == 0) Panel(row.GameObject, new Color(1, 1, 1, 0.05f), 16, Color.Clear, 0);
            var t = Element("txtPiece", row.GameObject).Fill(24).GameObject.AddComponent<Text>();
            t.Content = $"<color=#F2B93B>{i + 1}.</color>  {pieces[i]}";
            t.FontSize = 40;
            t.Alignment = TextAnchor.MiddleLeft;
        }
    }

    private static void BuildFooter(RectTransform panel, TapColorTile tapTile)
    {
        var coin = Element("imgCoin", panel.GameObject).Place(new Vector2(0, 0), new Vector2(70, 180), new Vector2(120, 120), new Vector2(0, 0));
        coin.GameObject.AddComponent<Image>().Sprite = ShowcaseArt.Coin();
        // Pivoted at its centre so that it turns in place. Its centre height of 240 matches the
        // coin and the hint, which both span 180 to 300.
        var spinner = Element("imgSpinner", panel.GameObject).Place(new Vector2(0, 0), new Vector2(260, 240), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var ring = spinner.GameObject.AddComponent<Image>();
        ring.Sprite = ShowcaseArt.Ring();
        ring.Color = Color.FromHex("#9CC3FF")!.Value;
        spinner.GameObject.AddComponent<Spin>().Axis = -Vector3.UnitZ;
        // The component was added on the line before, so the lookup finds it; 240 degrees a second
        // is one turn in 1.5 seconds.
        spinner.GameObject.GetComponent<Spin>()!.DegreesPerSecond = 240f;

        var hint = Element("txtHint", panel.GameObject).Place(new Vector2(0, 0), new Vector2(340, 180), new Vector2(700, 120), new Vector2(0, 0));
        hint.GameObject.AddComponent<CanvasGroup>();
        hint.GameObject.AddComponent<PulseAlpha>();
        var t = hint.GameObject.AddComponent<Text>();
        t.Content = "Tap the <color=#F2B93B>gold-rimmed tile</color> on the board to change its colour";
        t.FontSize = 38;
        t.Alignment = TextAnchor.MiddleLeft;
        // The index counts from 0, so index 1 of four colours reads "2 of 4". The count is read at
        // each tap and follows later changes to Colors. The first tap replaces the instruction for
        // good.
        tapTile.tapped += i => t.Content = $"Tile colour {i + 1} of {tapTile.Colors.Length}: tap it again";

        var keys = Element("txtKeys", panel.GameObject).Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(980, 60), new Vector2(0.5f, 0));
        var k = keys.GameObject.AddComponent<Text>();
        k.Content = "F11 full screen  ·  F12 screenshot  ·  play: --scene ForestLevel";
        k.FontSize = 34;
        k.Color = new Color(1, 1, 1, 0.55f);
    }

    /// <summary>
    /// The new rectangle has no layout of its own yet; callers chain Place, Set or Fill to give it
    /// one.
    /// </summary>
    private static RectTransform Element(string name, GameObject parent) => new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// Adds the background image to an existing object and returns it, for callers such as the
    /// progress bar that need to keep hold of it.
    /// </summary>
    private static Image Panel(GameObject go, Color color, float radius, Color border, float borderWidth)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.BorderColor = border;
        img.BorderWidth = borderWidth;
        return img;
    }

    /// <summary>
    /// The pivot is at the top centre, so y is the text box's upper edge measured from the parent's
    /// top; it is negative inside the panel, and the box ends at y - height.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string content, float size, float y, float height, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Element(name, parent.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(980, height), new Vector2(0.5f, 1));
        var t = rt.GameObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Bold = bold;
        t.Alignment = anchor;
        return t;
    }
}
