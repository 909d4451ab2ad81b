/*
 * Fills the match's "gameUI" object with the turn banner and strip, corner and zoom buttons, fight
 * panels, countdown, message feed and tutorial card. Build calls each method once with that object
 * as parent; they return nothing and keep no state, so the object names are what ties the controls
 * to the UIManager. Positions are offsets from the anchor with y upwards, and the pivot equals the
 * anchor unless another is given or set afterwards. Call order is also sibling order, which puts
 * later controls in front of earlier ones.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.MatchUI;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes;

/// <summary>The in-match controls under "gameUI".</summary>
public static partial class MatchHudBuilder
{
    private static readonly Color RECAP_GREEN = new(0.62f, 0.93f, 0.55f);

    private static void BuildTurnBanner(GameObject game)
    {
        // Covers y -40 to -250, and the strip starts at -275: a taller banner means moving
        // everything below it.
        var banner = Panel("imgPlayerOnTurn", game, TOP_LEFT, new Vector2(40, -40), new Vector2(1000, 210));
        // Off, so that presses on the banner go through to the pan area behind it.
        banner.RaycastTarget = false;
        var avatar = Picture("imgAvatar", banner.GameObject, LEFT, new Vector2(20, 0), new Vector2(180), AvatarArt.Get(0));
        avatar.RectTransform.Pivot = new Vector2(0, 0.5f);
        // The centred pivot puts the marker's middle at (175, 45) from the banner's bottom left,
        // just inside the avatar, which spans x 20 to 200 and y 15 to 195.
        Picture("imgOffline", banner.GameObject, BOTTOM_LEFT, new Vector2(175, 45), new Vector2(84), HudIcons.Offline)
            .RectTransform.Pivot = new Vector2(0.5f);
        // The team's mark on the avatar's corner, opposite the offline marker.
        Picture("imgBannerMark", banner.GameObject, TOP_LEFT, new Vector2(178, -42), new Vector2(70), null)
            .RectTransform.Pivot = new Vector2(0.5f);
        var name = Label("txtPlayerOnTurn", banner.GameObject, LEFT, new Vector2(230, 0), new Vector2(740, 150), "", 64, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Pivot = new Vector2(0, 0.5f);
        // One line only: a long name shrinks to fit the 740 width instead of wrapping.
        name.WordWrap = false;
        name.ShrinkToFit = true;
    }

    private static void BuildTurnStrip(GameObject game)
    {
        var strip = Panel("boxTurnOrder", game, TOP_LEFT, new Vector2(40, -275), new Vector2(1000, 120));
        strip.RaycastTarget = false;
        // Shown once somebody watches the match.
        var watchers = Label("txtWatchers", game, TOP_LEFT, new Vector2(60, -410), new Vector2(600, 60), UIManager.WatchersText(0), 42, TextAnchor.MiddleLeft, bold: true, color: GOLD);
        watchers.GameObject.SetActive(false);
        // Only the border shows, and a radius of half the 108 size makes it a circle. Its centre,
        // 18 + 54 = 72, matches the first chip's, 29 + 43 = 72, so a shift by whole steps of 106
        // centres it on another chip.
        var ring = Element("imgCurrentRing", strip.GameObject, LEFT, new Vector2(18, 0), new Vector2(108), new Vector2(0, 0.5f)).AddComponent<Image>();
        ring.Color = Color.Clear;
        ring.CornerRadius = 54;
        ring.BorderColor = GOLD;
        ring.BorderWidth = 7;
        ring.RaycastTarget = false;
        // Names count from 1, imgTurn1 to imgTurn9. The last chip starts at 29 + 8 * 106 = 877 and
        // ends at 963, inside the strip's 1000; a tenth would end at 1069 and stick out.
        for (int k = 0; k < TURN_IMAGES; k++)
        {
            var chip = Picture("imgTurn" + (k + 1), strip.GameObject, LEFT, new Vector2(29 + k * 106, 0), new Vector2(86), HudIcons.TurnChip);
            chip.RectTransform.Pivot = new Vector2(0, 0.5f);
            // On the chip's corner, so the pawn on the chip stays whole.
            Picture(UIManager.TURN_MARK, chip.GameObject, BOTTOM_RIGHT, new Vector2(-12, 12), new Vector2(46), null)
                .RectTransform.Pivot = new Vector2(0.5f);
        }
    }

    private static void BuildCornerIcons(GameObject game)
    {
        // Right edges step by 220, which leaves 30 between the 190-wide buttons.
        ToggleButton("iconWorld", game, TOP_RIGHT, new Vector2(-40, -40), 190, HudIcons.World, HudIcons.WorldToggled, "Board");
        IconButton("iconSleepTurn", game, TOP_RIGHT, new Vector2(-260, -40), 190, HudIcons.Sleep, "Sleep");
        IconButton("iconMessage", game, TOP_RIGHT, new Vector2(-480, -40), 190, HudIcons.Chat, "Chat");
    }

    private static void BuildZoom(GameObject game)
    {
        var box = Element("zoomControls", game, RIGHT, new Vector2(-40, 0), new Vector2(190, 420));
        box.AddComponent<ZoomControls>();
        IconButton("iconZoomIn", box, TOP, Vector2.Zero, 190, HudIcons.ZoomIn);
        IconButton("iconZoomOut", box, BOTTOM, Vector2.Zero, 190, HudIcons.ZoomOut);
    }

    private static void BuildFightArea(GameObject game)
    {
        var player = PieceUI.CreateRollPanel(game, "rollPlayer", CENTER, new Vector2(-380, 120), 280);
        PieceUI.CreateRollPanel(game, "rollEnemy", CENTER, new Vector2(380, 120), 280);
        // A child of the player's panel, so it moves with it; the right anchor and positive x
        // place it outside, 20 to 240 past that panel's right edge, towards the enemy's.
        var vs = Label("txtVs", player.GameObject, RIGHT, new Vector2(240, 0), new Vector2(220, 140), "VS", 88, bold: true, color: GOLD);
        vs.WordWrap = false;
    }

    private static void BuildFightCaption(GameObject game)
    {
        // Above the local die's prompt: the top of the screen holds the waiting die and its "enemy is playing" prompt.
        var t = Label("txtPickFightTarget", game, BOTTOM, new Vector2(0, 545), new Vector2(1100, 110), "", 68, bold: true, color: GOLD);
        t.RectTransform.Pivot = new Vector2(0.5f, 0);
        t.ShrinkToFit = true;
        t.WordWrap = false;
    }

    private static void BuildCountdown(GameObject game)
    {
        // Picture and digits share one object, so switching it off hides both.
        var go = Element("txtTurnCounter", game, BOTTOM, new Vector2(430, 130), new Vector2(240, 240), new Vector2(0.5f, 0));
        var clock = go.AddComponent<Image>();
        clock.Sprite = HudIcons.Clock;
        clock.RaycastTarget = false;
        var t = go.AddComponent<Text>();
        t.Content = "10";
        t.FontSize = 110;
        t.Bold = true;
        t.Color = GOLD;
        t.OutlineColor = TEXT_OUTLINE;
        t.WordWrap = false;
    }

    private static void BuildFeed(GameObject game)
    {
        // Newest line on top, older ones below; the box's top stays put.
        var back = Panel("imgFeedBackdrop", game, BOTTOM_LEFT, new Vector2(20, 440), new Vector2(1090, 0), new Vector2(0, 1));
        back.RaycastTarget = false;
        // Starts with no height and not drawn, so an empty feed shows no bare panel. The top pivot
        // holds its upper edge at y 440 whatever height it gets; the text's top is 40 + 372 = 412,
        // 28 below that.
        back.Enabled = false;
        var t = Label("txtStatusMessages", game, BOTTOM_LEFT, new Vector2(40, 40), new Vector2(1050, 372), "", 44, TextAnchor.UpperLeft);
        t.RichText = true;
        back.GameObject.AddComponent<FeedBackdrop>().feed = t;
    }

    // The card's offsets are relative to this slot's centre.
    private static void BuildTutorialSlot(GameObject game)
    {
        // Narrower than the banner above it, so that on a 16:10 screen the fight panels still clear it.
        var slot = Element("slotTutorial", game, TOP_LEFT, new Vector2(40, -440), new Vector2(900, 440), new Vector2(0, 1));
        // Hung from the slot's top, so that a recap grows the card downward.
        var card = Panel("imgTutorial", slot, TOP, Vector2.Zero, new Vector2(900, 440), new Vector2(0.5f, 1));
        card.RaycastTarget = false;
        Label("txtTutorialTag", card.GameObject, TOP_LEFT, new Vector2(40, -24), new Vector2(400, 50), "TUTORIAL", 34, TextAnchor.MiddleLeft, true, GOLD)
            .RectTransform.Pivot = new Vector2(0, 1);
        var title = Label("txtTTitle", card.GameObject, TOP, new Vector2(0, -74), new Vector2(820, 90), "", 64, TextAnchor.MiddleLeft, true, GOLD);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.WordWrap = false;
        title.ShrinkToFit = true;
        var text = Label("txtTText", card.GameObject, TOP, new Vector2(0, -170), new Vector2(820, 240), "", 44, TextAnchor.UpperLeft);
        text.RectTransform.Pivot = new Vector2(0.5f, 1);
        text.ShrinkToFit = true;
        // Starts at the title's own offset, -74, so showing it without moving title and text down
        // would print over them. Its height is 10 short of RECAP_SPACE, which leaves a small gap
        // when they move by that much.
        var recap = Label("txtTRecap", card.GameObject, TOP, new Vector2(0, -74), new Vector2(820, TutorialBox.RECAP_SPACE - 10), "", 40, TextAnchor.UpperLeft, color: RECAP_GREEN);
        recap.RectTransform.Pivot = new Vector2(0.5f, 1);
        recap.ShrinkToFit = true;
        recap.GameObject.SetActive(false);
        card.GameObject.AddComponent<TutorialBox>();
    }
}
