using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match.Soak;

/// <summary>A restless local player: at random moments it taps one of the things the HUD and the board let it
/// tap — the die, the sleep icon, a green square, a pawn whose tap area is on — whether or not that tap makes
/// sense now. Taps go through the pointer (press on one frame, release on the next) where the target can be hit
/// on screen, else straight to the target's tap handler, as a player who first panned to it would. It sleeps less
/// often than it taps anything else, and half its square taps go toward the tower, so that it also meets the bots
/// where they fight and claim.</summary>
internal sealed class RandomPlayer(World world, GameLogicCtrl ctrl, Random rng, float tapsPerSecond)
{
    private const int KIND_WEIGHT = 8;
    private const int SLEEP_WEIGHT = 1;

    private readonly List<GameObject> squares = [];
    private readonly List<GameObject> pawns = [];
    private bool releaseNext;

    public int Taps { get; private set; }

    /// <summary>Called before every frame with the coming frame time.</summary>
    public void BeforeStep(float dt)
    {
        var input = world.Input;
        if (releaseNext)
        {
            input.SetPointerButton(false);
            releaseNext = false;
            return;
        }

        if (ctrl.gameEnded || rng.NextDouble() >= tapsPerSecond * dt)
            return;
        var target = Pick();
        if (target is null)
            return;
        Taps++;

        if (ScreenPointOf(target) is { } point)
        {
            input.SetPointer(point);
            input.SetPointerButton(true);
            releaseNext = true;
        }
        else
        {
            EventSystem.Tap(target);
        }
    }

    /// <summary>One of the things that may be tapped now, or null: kinds weighted (sleeping is rarer), then a
    /// thing of the kind.</summary>
    private GameObject? Pick()
    {
        var ui = ctrl.Hud!;
        var die = ui.dice is { } dice && dice.GameObject.ActiveInHierarchy ? dice.GameObject : null;
        var sleep = ui.iconSleepTurn is { } icon && icon.GameObject.ActiveInHierarchy ? icon.GameObject : null;

        squares.Clear();
        foreach (var go in ctrl.allTiles)
            if (go.GetComponent<Tile>() is { isReachable: true })
                squares.Add(go);
        pawns.Clear();
        foreach (var p in ctrl.pawnInstances)
            if (p.GetComponent<BoxCollider>() is { IsActiveAndEnabled: true })
                pawns.Add(p.GameObject);

        int weight = (die is null ? 0 : KIND_WEIGHT) + (sleep is null ? 0 : SLEEP_WEIGHT)
            + (squares.Count == 0 ? 0 : KIND_WEIGHT) + (pawns.Count == 0 ? 0 : KIND_WEIGHT);
        if (weight == 0)
            return null;
        int r = rng.Next(weight);
        if (die is not null && (r -= KIND_WEIGHT) < 0)
            return die;
        if (sleep is not null && (r -= SLEEP_WEIGHT) < 0)
            return sleep;
        if (squares.Count > 0 && (r -= KIND_WEIGHT) < 0)
            return rng.Next(5) == 0 ? squares[rng.Next(squares.Count)] : squares.MinBy(t => t.GetComponent<Tile>()!.proximityToFinish);
        return pawns[rng.Next(pawns.Count)];
    }

    /// <summary>The screen point that hits <paramref name="target"/>: the centre of an interface element, or of a
    /// world object's collider when nothing covers it there; null for a world object that cannot be hit on screen.</summary>
    private Vector2? ScreenPointOf(GameObject target)
    {
        if (target.GetComponent<RectTransform>() is { } rect)
            return rect.GetScreenRect().Center;
        if (world.MainCamera is not { } cam || target.GetComponent<BoxCollider>() is not { } box)
            return null;
        var p = cam.WorldToScreenPoint(box.Transform.TransformPoint(box.Center));
        var sp = new Vector2(p.X, p.Y);
        return p.Z > 0 && world.Events.RaycastUI(sp) is null && world.Events.RaycastWorld(sp) == box ? sp : null;
    }
}
