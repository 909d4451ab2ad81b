/*
 * Loads the real forest board in a headless host and plays the opening roll by keyboard, to check
 * that the highlight lands on a marked square. The scene must be registered before it is loaded,
 * so the constructor does that for each test.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Tests.Keyboard;

public sealed class BoardKeyboardTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { Seed = 3, FrameTime = 0.02f, ScreenWidth = 1280, ScreenHeight = 720 });

    public BoardKeyboardTests() => BoardScene.Register(host.World);

    public void Dispose() => host.Dispose();

    [Fact]
    public void On_the_board_the_highlight_outlines_a_marked_square_in_the_squares_own_look()
    {
        host.LoadScene(BoardLayouts.FOREST_SCENE);
        var world = host.World;
        var ctrl = world.FindObjectOfType<GameLogicCtrl>()!;
        var die = DiceRoller.Of(world)!;
        var keys = world.FindObjectOfType<KeyboardPlay>()!;
        // The key press counts only once the match is set up, it is the player's turn and the die
        // can take the keyboard, so all of that is awaited, for up to 60 seconds of game time.
        Assert.True(host.RunUntil(() => ctrl.gameInit && ctrl.playerOnTurn == 0 && !ctrl.enemyTurn && die.currentType == TypeOfRoll.First
            && world.Events.Keyboard.CanReach(die), 60f), "the player's roll was never offered");
        host.PressKey(Key.Space);
        Assert.True(host.RunUntil(() => ctrl.WaitsForSquare, 5f), $"no squares marked: {string.Join("|", host.LogLines)}");
        host.Step(2);
        var tile = Assert.IsType<Tile>(keys.Highlighted);
        Assert.True(tile.isReachable);
        Assert.True(keys.Marker!.GameObject.ActiveInHierarchy);
        Assert.Same(KeyboardPlay.Outline, keys.Marker.Sprite);
        // The height is left out: only the marker's column and row must match the tile's.
        Assert.Equal(tile.X, (int)keys.Marker.Transform.Position.X);
        Assert.Equal(tile.Z, (int)keys.Marker.Transform.Position.Z);
    }
}
