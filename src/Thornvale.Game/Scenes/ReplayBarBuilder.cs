using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Replays;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes;

/// <summary>The replay's bar along the bottom of the match screen: pause, the three speeds, the turn slider and the
/// turn shown.</summary>
public static class ReplayBarBuilder
{
    public const string TITLE = "Replay";

    public static ReplayBar Build(UIManager hud, ReplayPlayer player)
    {
        // Left to right, each element placed by its left edge: the title, pause, the speeds, the slider, the turn.
        var back = Panel("replayBar", hud.GameObject, BOTTOM, new Vector2(0, 24), new Vector2(1500, 130), new Vector2(0.5f, 0));
        // Solid, unlike the HUD's other panels: squares and pawns seen through it beside the thin rail read as a
        // second handle or a block on the track.
        back.Color = back.Color with { A = 1 };
        var panel = back.GameObject;
        var bar = panel.AddComponent<ReplayBar>();
        bar.player = player;
        bar.hud = hud;
        Label("txtReplay", panel, LEFT, new Vector2(30, 0), new Vector2(170, 60), TITLE, 40, TextAnchor.MiddleLeft, bold: true, color: GOLD);

        var pause = TextButton("btnPause", panel, LEFT, new Vector2(200, 0), new Vector2(190, 84), ReplayBar.PAUSE, BUTTON);
        bar.btnPause = pause;
        bar.txtPause = pause.GameObject.FindDescendant("txtLabel")?.GetComponent<Text>();

        var speeds = new RegularIcon[ReplayPlayer.SPEEDS.Length];
        for (int i = 0; i < speeds.Length; i++)
            speeds[i] = TextButton("btnSpeed" + ReplayPlayer.SPEEDS[i], panel, LEFT, new Vector2(410 + i * 115, 0), new Vector2(100, 84), ReplayBar.SpeedText(ReplayPlayer.SPEEDS[i]), BUTTON);
        bar.speedButtons = speeds;

        // The track takes presses over its whole height; the rail drawn on it is thin.
        var track = Element("sldTurn", panel, LEFT, new Vector2(790, 0), new Vector2(420, 70));
        var grip = track.AddComponent<Image>();
        grip.Color = new Color(0, 0, 0, 0);
        grip.RaycastTarget = true;
        var rail = Element("imgRail", track, LEFT, Vector2.Zero, new Vector2(420, 18)).AddComponent<Image>();
        rail.Color = new Color(1, 1, 1, 0.35f);
        rail.CornerRadius = 9;
        rail.RaycastTarget = false;
        var handle = Element("imgHandle", track, LEFT, Vector2.Zero, new Vector2(44, 44), CENTER);
        var knob = handle.AddComponent<Image>();
        knob.Color = GOLD;
        knob.CornerRadius = 22;
        knob.BorderColor = Color.White;
        knob.BorderWidth = 3;
        knob.RaycastTarget = false;
        var slider = track.AddComponent<TurnSlider>();
        slider.handle = handle.GetComponent<RectTransform>();
        bar.slider = slider;
        bar.txtTurn = Label("txtTurn", panel, LEFT, new Vector2(1235, 0), new Vector2(250, 60), ReplayBar.TurnText(0, player.Turns), 36, TextAnchor.MiddleLeft);
        return bar;
    }
}
