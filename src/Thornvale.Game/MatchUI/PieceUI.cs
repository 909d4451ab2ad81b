using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;

namespace Thornvale.Game.MatchUI;

/// <summary>Builds the die, the power-up card and the fight-roll panels under a HUD element, with their art,
/// sounds and the object names the pieces look up. Positions are in the HUD's canvas units.</summary>
public static class PieceUI
{
    public static readonly Color PANEL_COLOR = new(0.08f, 0.07f, 0.1f, 0.82f);
    public static readonly Color PANEL_BORDER = new(1f, 1f, 1f, 0.55f);
    public static readonly Color GOLD = Color.FromBytes(255, 200, 60);

    /// <summary>The die "imgDice" at the bottom centre with its prompt "txtRollPrompt" above it.</summary>
    public static DiceRoller CreateDie(GameObject parent, float size = 220f)
    {
        var go = new GameObject("imgDice", parent);
        go.AddComponent<RectTransform>().Place(DiceRoller.BOTTOM_ANCHOR, DiceRoller.BOTTOM_OFFSET, new Vector2(size), new Vector2(0.5f));
        go.AddComponent<Image>().PreserveAspect = true;
        go.AddComponent<AudioSource>();
        var dice = go.AddComponent<DiceRoller>();
        dice.diceSides = [.. DiceArt.LightFaces];
        dice.diceDarkSides = [.. DiceArt.DarkFaces];
        dice.diceTapToRoll = DiceArt.TapToRollImage;
        dice.enemyDiceTapToRoll = DiceArt.EnemyTapToRollImage;
        dice.acRoll = PieceSounds.DiceRoll;

        var prompt = new GameObject("txtRollPrompt", go);
        prompt.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, 20), new Vector2(760, 90), new Vector2(0.5f, 0f));
        var txt = prompt.AddComponent<Text>();
        txt.FontSize = 60;
        txt.Bold = true;
        txt.WordWrap = false;
        txt.OutlineColor = new Color(0.1f, 0.06f, 0.02f, 0.9f);
        txt.Content = "TAP TO ROLL";
        return dice;
    }

    /// <summary>The power-up card "imgPowerupCard" (inactive until shown) centred on the screen.</summary>
    public static PowerupUI CreatePowerupCard(GameObject parent)
    {
        var card = new GameObject("imgPowerupCard", parent);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(820, 760));
        Panel(card.AddComponent<Image>());

        var icon = new GameObject("imgPowerupImage", card);
        icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(300, 300), new Vector2(0.5f, 1f));
        icon.AddComponent<Image>().PreserveAspect = true;

        var title = new GameObject("txtPowerupType", card);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -370), new Vector2(740, 100), new Vector2(0.5f, 1f));
        var t = title.AddComponent<Text>();
        t.FontSize = 76;
        t.Bold = true;
        t.Color = GOLD;

        var desc = new GameObject("txtPowerupDescription", card);
        desc.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -480), new Vector2(720, 230), new Vector2(0.5f, 1f));
        var d = desc.AddComponent<Text>();
        d.FontSize = 46;
        d.Alignment = TextAnchor.UpperCenter;
        d.ShrinkToFit = true;

        var ui = card.AddComponent<PowerupUI>();
        ui.powerupIcons = [.. PowerupArt.Icons];
        card.SetActive(false);
        return ui;
    }

    /// <summary>A fight-roll panel (hidden until the HUD shows it): the die face, the fighter's name beneath,
    /// and the carried power-up's icon in a round frame at the top corner.</summary>
    public static RollDisplayer CreateRollPanel(GameObject parent, string name, Vector2 anchor, Vector2 position, float size = 200f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, new Vector2(size), new Vector2(0.5f));
        go.AddComponent<Image>().Sprite = DiceArt.LightFaces[0];

        var label = new GameObject("txtRollName", go);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, -12), new Vector2(420, 64), new Vector2(0.5f, 1f));
        var txt = label.AddComponent<Text>();
        txt.FontSize = 42;
        txt.Bold = true;
        txt.WordWrap = false;
        txt.ShrinkToFit = true;
        txt.OutlineColor = new Color(0, 0, 0, 0.85f);

        var frame = new GameObject("imgPowerupFrame", go);
        frame.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(10, 10), new Vector2(size * 0.5f), new Vector2(0.5f));
        var fi = frame.AddComponent<Image>();
        fi.Color = PANEL_COLOR;
        fi.CornerRadius = size * 0.25f;
        fi.BorderColor = PANEL_BORDER;
        fi.BorderWidth = 3;
        var icon = new GameObject("imgPowerupIcon", frame);
        icon.AddComponent<RectTransform>().Fill(6);
        icon.AddComponent<Image>().PreserveAspect = true;

        var panel = go.AddComponent<RollDisplayer>();
        go.SetActive(false);
        return panel;
    }

    /// <summary>The game's panel look: dark, mostly opaque, rounded, with a light border.</summary>
    public static void Panel(Image image)
    {
        image.Color = PANEL_COLOR;
        image.CornerRadius = 40;
        image.BorderColor = PANEL_BORDER;
        image.BorderWidth = 4;
    }
}
