using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;
using Thornvale.Game.Replays;
using Thornvale.Game.Scenes;
using Thornvale.Game.Simulation;
using Thornvale.Rules;
using Thornvale.Rules.Layouts;
using Thornvale.Rules.Records;
using Thornvale.TestSupport;

namespace Thornvale.Game.Tests.Replays;

/// <summary>A record played to the match screen (the real controller and HUD, headless) through the device's own
/// message path: it ends on the board the record ends on, from the start and from a turn picked on the slider, at
/// every speed and frame time; the screen decides nothing.</summary>
public sealed class ReplayScreenTests
{
    private sealed record Replay(HeadlessHost Host, GameLogicCtrl Ctrl, ReplayPlayer Player, UIManager Hud);

    private static Replay Open(ReplayScript script, float frame)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 5, FrameTime = frame });
        var context = new MatchContext { Online = true, Replay = script, Random = host.World.Random.Create() };
        GameLogicCtrl ctrl = null!;
        UIManager hud = null!;
        host.World.Build(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = BoardScene.MAIN_CAMERA_TAG };
            camera.AddComponent<Camera>();
            camera.AddComponent<AudioSource>();
            var net = new GameObject("NetworkLogic").AddComponent<NetworkLogic>();
            hud = MatchHudBuilder.Build(host.World);
            ctrl = SimulationBoard.Build(host.World, BoardLayouts.ForBoard(script.Record.Board), context, hud, net);
        });
        host.Step();
        return new Replay(host, ctrl, ctrl.GameObject.GetComponent<ReplayPlayer>()!, hud);
    }

    private static ReplayScript Script(int board, long seed)
    {
        var (_, record) = BotMatch.Record(MatchBoard.ForBoard(board), seed);
        var script = ReplayScript.From(record, out string? error);
        Assert.True(script is not null, error);
        Assert.True(script!.EndsAsRecorded);
        return script;
    }

    private static bool Quiet(GameLogicCtrl c) => c.gameInit && !c.Presenting() && c.HeldEchoes == 0;

    /// <summary>Steps until the replay has played its last step and the screen shows the end; taps the die, a square
    /// and the sleep icon on every frame as a player would, which must change nothing.</summary>
    private static void PlayToEnd(Replay r, double gameSeconds)
    {
        var frames = (int)(gameSeconds / r.Host.World.Time.DeltaTime / Math.Max(1, r.Player.Speed));
        for (int i = 0; i < frames && !(r.Player.Finished && r.Ctrl.gameEnded && Quiet(r.Ctrl)); i++)
        {
            if (i % 7 == 0)
            {
                r.Hud.dice?.Press();
                r.Ctrl.allTiles.Select(t => t.GetComponent<Tile>()!).FirstOrDefault(t => t.isReachable)?.OnTap();
                if (r.Hud.iconSleepTurn is { } sleep && sleep.GameObject.ActiveInHierarchy)
                    r.Host.Click(sleep.GameObject);
            }
            r.Host.Step();
        }
    }

    [Theory]
    [InlineData(Boards.FOREST, 1, 1 / 30f)]
    [InlineData(Boards.WINTER, 4, 1 / 30f)]
    [InlineData(Boards.FOREST, 4, 0.1f)]
    [InlineData(Boards.WINTER, 2, 1 / 60f)]
    public void A_replay_ends_on_the_board_its_record_ends_on_and_taps_decide_nothing(int board, int speed, float frame)
    {
        var script = Script(board, 20 + board);
        var r = Open(script, frame);
        r.Player.SetSpeed(speed);
        Assert.Equal(speed, r.Host.World.TimeScale);

        PlayToEnd(r, 3600);

        Assert.True(r.Player.Finished, $"the replay stopped at turn {r.Player.Turn} of {r.Player.Turns}");
        Assert.True(r.Ctrl.gameEnded);
        Assert.Equal(BoardWords.Of(script.Final), BoardWords.Of(r.Ctrl));
        Assert.Equal(StateHash.Text(script.Final), StateHash.Text(r.Player.State!));
        Assert.All(r.Ctrl.Participants, p => Assert.True(p.IsNetworkPlayer));
        Assert.DoesNotContain(r.Host.LogLines, l => l.Contains("dropped a", StringComparison.Ordinal));
    }

    [Fact]
    public void A_turn_picked_on_the_slider_shows_the_records_state_there_and_plays_on_to_the_same_end_and_a_pause_stops_it()
    {
        var script = Script(Boards.FOREST, 33);
        var r = Open(script, 1 / 30f);
        r.Player.SetSpeed(4);
        for (int i = 0; i < 300; i++)
            r.Host.Step();

        int turn = script.TurnStarts.Count / 2;
        r.Player.Seek(turn);
        // The pickups and pawns the state does not have go at the frame's end.
        for (int i = 0; i < 2; i++)
            r.Host.Step();
        Assert.Equal(turn, r.Player.Turn);
        Assert.Equal(BoardWords.Of(script.At(turn).State), BoardWords.Of(r.Ctrl));

        r.Player.TogglePause();
        Assert.Equal(0, r.Host.World.TimeScale);
        int next = r.Player.State!.DecisionCount;
        for (int i = 0; i < 200; i++)
            r.Host.Step();
        Assert.Equal(next, r.Player.State!.DecisionCount);
        r.Player.TogglePause();

        // Back to an earlier turn (fewer pawns, more pickups), then on to the end.
        r.Player.Seek(1);
        for (int i = 0; i < 2; i++)
            r.Host.Step();
        Assert.Equal(BoardWords.Of(script.At(1).State), BoardWords.Of(r.Ctrl));
        PlayToEnd(r, 3600);
        Assert.True(r.Player.Finished && r.Ctrl.gameEnded);
        Assert.Equal(BoardWords.Of(script.Final), BoardWords.Of(r.Ctrl));
    }

    [Fact]
    public void The_bar_sets_the_speed_pauses_and_a_drag_on_the_slider_picks_the_turn_it_ends_on()
    {
        var script = Script(Boards.WINTER, 44);
        var r = Open(script, 1 / 30f);
        var bar = r.Hud.GameObject.FindDescendant("replayBar")!.GetComponent<ReplayBar>()!;
        r.Host.Click(bar.speedButtons[2]);
        Assert.Equal((4, 4f), (r.Player.Speed, r.Host.World.TimeScale));
        r.Host.Click(bar.btnPause!);
        Assert.Equal((true, 0f, ReplayBar.PLAY), (r.Player.Paused, r.Host.World.TimeScale, bar.txtPause!.Content));
        r.Host.Click(bar.btnPause!);
        Assert.False(r.Player.Paused);

        // From the rail's left end to three quarters of it: the turn shown follows, and the replay goes there.
        var rail = bar.slider!.GetComponent<RectTransform>()!.GetScreenRect();
        var y = rail.Y + rail.Height / 2;
        r.Host.Drag(new System.Numerics.Vector2(rail.X + 1, y), new System.Numerics.Vector2(rail.X + rail.Width * 0.75f, y));
        int expected = (int)MathF.Round(0.75f * (script.TurnStarts.Count - 1));
        Assert.InRange(r.Player.Turn, expected - 1, expected + 1);
        Assert.Equal(ReplayBar.TurnText(r.Player.Turn, script.TurnStarts.Count), bar.txtTurn!.Content);
        r.Host.Step();
        Assert.Equal(BoardWords.Of(script.At(r.Player.Turn).State), BoardWords.Of(r.Ctrl));
    }

    [Fact]
    public void The_records_chat_reaches_the_screen_in_its_place_and_a_turn_picked_later_shows_only_what_was_said_from_there()
    {
        var (_, record) = BotMatch.Record(MatchBoard.ForBoard(Boards.FOREST), 55);
        var at = record.Decisions;
        record = record with
        {
            Chat =
            [
                new RecordedChat(at[3].At, 1, "good luck"),
                new RecordedChat(at[at.Length / 2].At, 0, "<b>halfway</b>"),
                new RecordedChat(at[^1].At + 5, 2, "gg"),
            ],
        };
        var script = ReplayScript.From(record, out _)!;
        var r = Open(script, 1 / 30f);

        // No game server hears a replay: no chat button, and a line typed into a box opened anyway goes nowhere.
        Assert.False(r.Hud.iconMessage!.GameObject.ActiveInHierarchy);
        r.Hud.imgMessageBox!.Show();
        r.Hud.imgMessageBox.inpChat!.Content = "hello";
        r.Host.Click(r.Hud.imgMessageBox.btnSendChat!.GameObject);
        Assert.DoesNotContain(r.Host.LogLines, l => l.Contains("couldnt send", StringComparison.Ordinal));

        var heard = new List<(int, string?)>();
        r.Ctrl.network!.GameServer.chat += c => heard.Add((c.PlayerIdx, c.Message));
        r.Player.SetSpeed(4);
        PlayToEnd(r, 3600);
        // The lines travel as the game server's would: what could be markup never reaches the screen.
        Assert.Equal([(1, "good luck"), (0, "bhalfway/b"), (2, "gg")], heard);

        heard.Clear();
        r.Player.Seek(script.TurnOf(at.Length / 2) + 2);
        PlayToEnd(r, 3600);
        Assert.Equal([(2, "gg")], heard);
    }

    [Fact]
    public void A_record_of_other_rules_or_one_that_stops_being_playable_says_so()
    {
        var (_, record) = BotMatch.Record(MatchBoard.ForBoard(Boards.WINTER), 7);
        Assert.Null(ReplayScript.From(record with { RulesVersion = MatchRules.VERSION + 1 }, out string? error));
        Assert.Contains("rules version", error, StringComparison.Ordinal);

        // A square no roll reaches, early in the match: the script plays up to it and no further.
        var decisions = record.Decisions.ToBuilder();
        int square = record.Decisions.IndexOf(record.Decisions.First(d => d.Decision.Kind == DecisionKind.PickSquare));
        decisions[square] = decisions[square] with { Decision = Decision.Square(decisions[square].Decision.Seat, 999, 999) };
        var broken = ReplayScript.From(record with { Decisions = decisions.ToImmutable() }, out _)!;
        Assert.Equal(square, broken.Steps);
        Assert.False(broken.EndsAsRecorded);
        Assert.Contains("Decision " + (square + 1), broken.Fault, StringComparison.Ordinal);

        var r = Open(broken, 1 / 30f);
        r.Player.SetSpeed(4);
        for (int i = 0; i < 20_000 && !r.Player.Finished; i++)
            r.Host.Step();
        Assert.Contains(ReplayBar.STOPPED, r.Hud.txtStatusMessages!.Content, StringComparison.Ordinal);
        PlayToEnd(r, 600);
        Assert.True(r.Player.Finished);
        Assert.False(r.Ctrl.gameEnded);
    }
}
