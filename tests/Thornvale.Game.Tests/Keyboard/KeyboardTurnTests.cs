using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Tests.Match;

namespace Thornvale.Game.Tests.Keyboard;

public sealed class KeyboardTurnTests
{
    /// <summary>Blue at (0,0) on two rows, Red (played here too, so both fight rolls are keyed) at (4,0).</summary>
    private static (MatchFixture F, KeyboardPlay Keys) Board(params int[] faces)
    {
        var f = new MatchFixture().Build(MatchFixture.Map(0, 0, "#########", "#########"));
        f.PlayLocally(1);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        MatchFixture.Place(f.Pawn(1), 4, 0);
        f.ScriptRolls(faces);
        var keys = f.Ui.GetComponent<KeyboardPlay>()!;
        return (f, keys);
    }

    private static Vector2 ScreenOf(World world, Component c)
    {
        var p = world.MainCamera!.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the arrow that points toward the target as the player sees the board, until it is reached.</summary>
    private static void ArrowTo(MatchFixture f, KeyboardPlay keys, Component target)
    {
        for (int i = 0; i < 12 && keys.Highlighted != target; i++)
        {
            var from = ScreenOf(f.World, keys.Highlighted!);
            var d = ScreenOf(f.World, target) - from;
            var key = MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Down : Key.Up);
            f.Host.PressKey(key);
            var moved = ScreenOf(f.World, keys.Highlighted!) - from;
            // Every press moves the highlight the way its arrow points on screen.
            Assert.True(key switch { Key.Right => moved.X > 0, Key.Left => moved.X < 0, Key.Down => moved.Y > 0, _ => moved.Y < 0 }, $"{key} moved by {moved}");
        }
        Assert.Same(target, keys.Highlighted);
    }

    [Fact]
    public void A_whole_turn_is_rolled_picked_and_fought_by_keyboard()
    {
        var (f, keys) = Board(3, 5, 2);
        using var _ = f;
        Assert.Null(keys.Highlighted);

        f.Host.PressKey(Key.Space);
        Assert.True(f.RunUntil(() => f.Ctrl.WaitsForSquare, 5f), "the roll marked no squares");
        // The highlight starts on a marked square nearest the pawn on turn and shows the square's look in gold.
        Assert.True(f.RunUntil(() => keys.Highlighted is Tile, 1f));
        Assert.True(((Tile)keys.Highlighted!).isReachable);
        Assert.True(keys.Marker!.GameObject.ActiveInHierarchy);
        Assert.Equal(KeyboardPlay.HIGHLIGHT_COLOR, keys.Marker.Color);
        Assert.Same(KeyboardPlay.Outline, keys.Marker.Sprite);

        var next = f.TileAt(3, 0);
        ArrowTo(f, keys, next);
        Assert.Equal(new Vector3(3, KeyboardPlay.HIGHLIGHT_HEIGHT, 0), keys.Marker.Transform.Position);
        f.Host.PressKey(Key.Enter);
        Assert.True(f.RunUntil(() => f.Pawn(1).IsTargetable, 10f), "no fight offered");
        Assert.Equal(new Vector3(3, 0, 0), f.Pawn(0).Transform.Position);

        // The offered enemy takes the highlight; Enter attacks it, Space rolls each side's fight roll.
        Assert.True(f.RunUntil(() => keys.Highlighted == f.Pawn(1), 1f));
        f.Host.PressKey(Key.Enter);
        Assert.Equal(1, f.Ctrl.fightingEnemyIdx);
        f.Host.PressKey(Key.Space);
        Assert.True(f.RunUntil(() => f.Ctrl.waitingPlayerResponse, 5f), "the attacker's roll did not land");
        Assert.Equal(5, f.Ctrl.currentPlayerFightRoll);
        f.Host.PressKey(Key.Space);
        Assert.True(f.RunUntil(() => f.Ctrl.fightingEnemyIdx is null && f.Ctrl.playerOnTurn == 1, 10f), "the fight did not end");
        Assert.Equal(new Vector3(-5, 0, 3), f.Pawn(1).Transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), f.Pawn(0).Transform.Position);
        Assert.False(keys.Marker.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Enter_rolls_when_nothing_is_marked_and_a_key_does_nothing_a_tap_could_not()
    {
        var (f, keys) = Board(3);
        using var _ = f;
        // Nothing is rolled on the enemy's die and nothing is picked before the roll.
        f.Ui.dice!.SetTypeOfRoll(Thornvale.Game.Data.TypeOfRoll.Enemy);
        f.Host.PressKey(Key.Space);
        f.Host.PressKey(Key.Enter);
        f.Host.RunFor(1f);
        Assert.False(f.Ctrl.WaitsForSquare);

        f.Ui.dice.SetTypeOfRoll(Thornvale.Game.Data.TypeOfRoll.First);
        f.Host.PressKey(Key.Enter);
        Assert.True(f.RunUntil(() => f.Ctrl.WaitsForSquare, 5f));
        // A second press of the die in the same roll is refused, as a second tap is.
        f.Host.PressKey(Key.Space);
        f.Host.RunFor(1f);
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.NotNull(keys.Highlighted);
    }

    [Fact]
    public void S_sleeps_as_the_moon_icon_does_but_not_while_the_chat_types()
    {
        var (f, _) = Board();
        using var __ = f;
        f.Ui.imgMessageBox!.Show();
        f.Host.Step();
        Assert.NotNull(f.World.Events.Focused);
        f.Host.PressKey(Key.S);
        f.Host.RunFor(1f);
        Assert.Equal(0, f.Ctrl.playerOnTurn);

        f.Ui.imgMessageBox.Toggle();
        f.Host.Step();
        Assert.Null(f.World.Events.Focused);
        int snores = f.Host.Sounds.Count;
        f.Host.PressKey(Key.S);
        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 5f), "S did not sleep");
        Assert.True(f.Host.Sounds.Count > snores);
    }

    [Fact]
    public void The_leave_dialog_is_opened_walked_and_answered_by_keyboard_and_holds_the_keys_while_up()
    {
        var (f, _) = Board(3);
        using var __ = f;
        f.Host.PressKey(Key.Back);
        var dialog = f.World.FindObjectOfType<LeaveBox>()!;
        Assert.True(dialog.GameObject.ActiveInHierarchy);
        // Only the dialog's buttons take the focus, and the die under it is not rolled.
        var names = f.World.Events.Keyboard.Reachable().Select(c => c.GameObject.Name).ToList();
        Assert.Equal(["btnLeave", "btnStay"], names.Order());
        f.Host.PressKey(Key.Space);
        f.Host.RunFor(1f);
        Assert.False(f.Ctrl.WaitsForSquare);

        for (int i = 0; i < 3 && f.World.Events.Keyboard.Current?.GameObject.Name != "btnStay"; i++) f.Host.PressKey(Key.Tab);
        Assert.Equal("btnStay", f.World.Events.Keyboard.Current?.GameObject.Name);
        f.Host.PressKey(Key.Enter);
        f.Host.Step(2);
        Assert.False(dialog.GameObject.ActiveInHierarchy);
        Assert.Null(f.World.Events.Keyboard.Current);
        f.Host.PressKey(Key.Space);
        Assert.True(f.RunUntil(() => f.Ctrl.WaitsForSquare, 5f), "the die was not rolled once the dialog closed");
    }
}
