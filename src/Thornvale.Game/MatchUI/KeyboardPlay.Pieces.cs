using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Match;

namespace Thornvale.Game.MatchUI;

/// <summary>What the highlight can stand on, where it is seen from, and its outline.</summary>
public sealed partial class KeyboardPlay
{
    /// <summary>The squares the roll marks and the enemies a fight offers, as a tap would find them now.</summary>
    public List<Component> Candidates()
    {
        tiles ??= World.FindObjectsOfType<Tile>(true);
        var list = new List<Component>();
        foreach (var t in tiles)
            if (IsCandidate(t)) list.Add(t);
        foreach (var p in Pawns())
            if (IsCandidate(p)) list.Add(p);
        return list;
    }

    // The match's own pawn list, read each time (it grows with spawns); a scan where no match runs (galleries).
    private List<PlayerPawnCtrl> Pawns()
    {
        if (ctrl is null || ctrl.IsDestroyed) ctrl = World.FindObjectOfType<GameLogicCtrl>();
        return ctrl?.pawnInstances ?? World.FindObjectsOfType<PlayerPawnCtrl>();
    }

    // The cheap marks first: the screen test runs only for the few marked pieces.
    private bool IsCandidate(Component c) => c switch
    {
        Tile t => t.isReachable,
        PlayerPawnCtrl p => p.IsTargetable,
        _ => false,
    } && c.IsActiveAndEnabled && TapReaches(c);

    /// <summary>A tap could reach the piece: no pressable interface element covers it where it shows on screen.</summary>
    private bool TapReaches(Component c)
    {
        var cam = World.MainCamera;
        if (cam is null) return true;
        var p = cam.WorldToScreenPoint(c.Transform.Position);
        var sp = new Vector2(p.X, p.Y);
        bool onScreen = p.Z > 0 && sp.X >= 0 && sp.Y >= 0 && sp.X <= World.Screen.Width && sp.Y <= World.Screen.Height;
        return !onScreen || World.Events.LetsTapThrough(sp);
    }

    /// <summary>Where the piece shows on screen (y down), so that an arrow moves the way the player sees the board;
    /// board coordinates when no camera looks at it.</summary>
    private Vector2 ScreenOf(Component c)
    {
        var pos = c.Transform.Position;
        if (World.MainCamera is { } cam && cam.WorldToScreenPoint(pos) is { Z: > 0 } p) return new Vector2(p.X, p.Y);
        return new Vector2(pos.X, -pos.Z);
    }

    private Component? NearestToPawnOnTurn(List<Component> all)
    {
        if (all.Count == 0) return null;
        var pawn = Pawns().FirstOrDefault(p => p.isOnTurn);
        var from = pawn?.Transform.Position ?? all[0].Transform.Position;
        return all.OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, from))
            .ThenBy(c => c.Transform.Position.X).ThenBy(c => c.Transform.Position.Z).First();
    }

    private void ShowMarker()
    {
        if (Highlighted is null)
        {
            if (Marker is { IsDestroyed: false }) Marker.GameObject.SetActive(false);
            return;
        }
        if (Marker is null || Marker.IsDestroyed) Marker = MakeMarker();
        var at = Highlighted.Transform.Position;
        Marker.Transform.Position = new Vector3(MathF.Truncate(at.X), HIGHLIGHT_HEIGHT, MathF.Truncate(at.Z));
        Marker.GameObject.SetActive(true);
    }

    // The square's own rounded shape, as an outline in the highlight's colour.
    private SpriteRenderer MakeMarker()
    {
        var go = new GameObject("sprKeyHighlight");
        go.Transform.Rotation = Angles.Euler(90, 0, 0);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = Outline;
        sprite.Size = new Vector2(HIGHLIGHT_SIZE);
        sprite.Color = HIGHLIGHT_COLOR;
        return sprite;
    }
}
