using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Match;

// The overview keeps what the player must tap clear of the HUD: the green squares while a move is picked, the
// enemies that may be attacked while a fight target is picked, and always the pawn on turn.
public sealed partial class GameLogicCtrl
{
    /// <summary>World units around the pawn on turn kept clear of the HUD's controls in the game's own overview.</summary>
    public const float PAWN_VIEW_RADIUS = 0.8f;

    /// <summary>Half the side of the part of a square that is kept clear (a tile is 0.9 units wide).</summary>
    public const float SQUARE_HALF = 0.5f;

    /// <summary>How far above the board a pawn's head reaches, which the overview sees beside its foot.</summary>
    public const float PAWN_HEIGHT = 1.2f;

    /// <summary>Pixels kept between a framed piece and a control.</summary>
    public const float FRAME_MARGIN = 6f;

    /// <summary>Steps from the pawn on turn within which the squares show at the start of the player's turn: what a roll
    /// can reach.</summary>
    public const int TURN_START_REACH = DiceRoller.FACES;

    // The turn, roll and pieces the overview's height was last fitted to: the view zooms out to fit a new set once,
    // and the player's own zooming afterwards is left alone.
    private (int Turn, int Roll, int Pawn, int X, int Z, int Squares, int Enemies)? fittedFor;

    // At a turn's start: how many steps around the pawn the overview frames (fewer where all of them cannot fit).
    private int framedReach;

    /// <summary>The world points of what the overview frames now: the pawn on turn's footprint and head, the corners
    /// of every green square, the footprints and heads of the enemies that may be attacked; at the start of the local
    /// player's turn, before anything is offered, the squares within <paramref name="reach"/> steps of the pawn.</summary>
    public List<Vector3> FramedPoints(int reach = 0)
    {
        var points = new List<Vector3>();
        FillFramedPoints(points, reach);
        return points;
    }

    // The overview frames its pieces every frame: the points go into one list kept for it, and the squares within
    // reach (which move only with the pawn) are found once per place, so framing leaves no garbage behind.
    private readonly List<Vector3> framedPoints = new();
    private readonly List<Vector3> squaresWithin = new();
    private (int X, int Z, int Reach)? squaresWithinFor;

    private static readonly (int Dx, int Dz)[] squareCorners = [(-1, -1), (-1, 1), (1, -1), (1, 1)];

    private void FillFramedPoints(List<Vector3> points, int reach)
    {
        points.Clear();
        AddPawn(points, PawnOnTurn.Transform.Position, PAWN_VIEW_RADIUS);
        bool offered = false;
        foreach (var tile in tiles)
            if (tile.isReachable)
            {
                AddSquare(points, tile.Transform.Position);
                offered = true;
            }
        foreach (var pawn in pawnInstances)
            if (pawn.IsTargetable)
            {
                AddPawn(points, pawn.Transform.Position, SQUARE_HALF);
                offered = true;
            }
        if (!offered && AtTurnStart && reach > 0)
            foreach (var square in SquaresWithin(PawnOnTurn, reach))
                AddSquare(points, square);
    }

    /// <summary>The local player is to roll: nothing is offered on the board yet and no walk is under way.</summary>
    private bool AtTurnStart => !enemyTurn && !readyToMove && targetTiles.Count == 0 && fightingEnemyIdx is null;

    // The squares a walk of up to `reach` steps along the board can end on (any turn allowed: a little more than a
    // roll reaches, which only widens the view).
    private List<Vector3> SquaresWithin(PlayerPawnCtrl pawn, int reach)
    {
        var key = (pawn.X, pawn.Z, reach);
        if (squaresWithinFor != key)
        {
            squaresWithinFor = key;
            squaresWithin.Clear();
            squaresWithin.AddRange(FindSquaresWithin(pawn, reach));
        }
        return squaresWithin;
    }

    private List<Vector3> FindSquaresWithin(PlayerPawnCtrl pawn, int reach)
    {
        var byCell = new Dictionary<(int, int), Vector3>();
        foreach (var tile in tiles)
            byCell[(tile.X, tile.Z)] = tile.Transform.Position;
        var found = new List<Vector3>();
        var seen = new HashSet<(int, int)> { (pawn.X, pawn.Z) };
        var frontier = new List<(int X, int Z)> { (pawn.X, pawn.Z) };
        for (int step = 0; step < reach && frontier.Count > 0; step++)
        {
            var next = new List<(int X, int Z)>();
            foreach (var (x, z) in frontier)
                foreach (var cell in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
                    if (byCell.TryGetValue(cell, out var at) && seen.Add(cell))
                    {
                        found.Add(at);
                        next.Add(cell);
                    }
            frontier = next;
        }
        return found;
    }

    private static void AddSquare(List<Vector3> points, Vector3 at)
    {
        foreach (var (dx, dz) in squareCorners)
            points.Add(new Vector3(at.X + dx * SQUARE_HALF, 0f, at.Z + dz * SQUARE_HALF));
    }

    private static void AddPawn(List<Vector3> points, Vector3 at, float half)
    {
        points.Add(at);
        points.Add(at + new Vector3(half, 0, 0));
        points.Add(at - new Vector3(half, 0, 0));
        points.Add(at + new Vector3(0, 0, half));
        points.Add(at - new Vector3(0, 0, half));
        points.Add(at + new Vector3(0, PAWN_HEIGHT, 0));
    }

    /// <summary>Zooms out, once for each new set of pieces, until they fit the clear part of the screen; then moves
    /// the overview the least that puts them there. Where they do not fit (the player zoomed in), the pawn on turn
    /// alone is kept there.</summary>
    private void FrameInClearArea(Vector3 pawnPos)
    {
        var camera = mainCamera!;
        var points = framedPoints;
        var area = ui.BoardClearArea();
        int squares = tiles.Count(t => t.isReachable), enemies = pawnInstances.Count(p => p.IsTargetable);
        var key = (turnSerial, rollSerial, playerOnTurn, PawnOnTurn.X, PawnOnTurn.Z, squares, enemies);
        if (fittedFor != key)
        {
            fittedFor = key;
            // At a turn's start all a roll can reach if that fits at some zoom level, else fewer steps round the pawn.
            float from = cameraZoomLevel;
            for (framedReach = AtTurnStart ? TURN_START_REACH : 0; ; framedReach--)
            {
                FillFramedPoints(points, framedReach);
                ZoomOutToFit(camera, points, area, from);
                if (framedReach <= 0 || Fits(camera, points, area))
                    break;
            }
        }
        else
        {
            FillFramedPoints(points, framedReach);
        }
        if (!Fits(camera, points, area))
        {
            points.Clear();
            AddPawn(points, pawnPos, PAWN_VIEW_RADIUS);
        }
        // Heads stand above the board and move a little faster on screen than feet: a second pass settles them.
        for (int pass = 0; pass < 2; pass++)
            MoveIntoArea(camera, points, area, pawnPos);
    }

    private void ZoomOutToFit(Camera camera, List<Vector3> points, Rect area, float from)
    {
        cameraZoomLevel = from;
        SetHeight(camera);
        while (!Fits(camera, points, area) && cameraZoomLevel < MAX_ZOOM)
        {
            cameraZoomLevel = MathF.Min(MAX_ZOOM, cameraZoomLevel + ZOOM_STEP);
            SetHeight(camera);
        }
    }

    private void SetHeight(Camera camera)
    {
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(p.X, cameraZoomLevel, p.Z);
    }

    private static Rect? ScreenBox(Camera camera, List<Vector3> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var point in points)
        {
            var s = camera.WorldToScreenPoint(point);
            if (s.Z <= 0)
                return null;
            (x0, y0, x1, y1) = (MathF.Min(x0, s.X), MathF.Min(y0, s.Y), MathF.Max(x1, s.X), MathF.Max(y1, s.Y));
        }
        return new Rect(x0 - FRAME_MARGIN, y0 - FRAME_MARGIN, x1 - x0 + 2 * FRAME_MARGIN, y1 - y0 + 2 * FRAME_MARGIN);
    }

    private static bool Fits(Camera camera, List<Vector3> points, Rect area) =>
        ScreenBox(camera, points) is { } box && box.Width <= area.Width && box.Height <= area.Height;

    // Moves the overview (and its pan) the least that puts the points' screen box inside the area; where the box is
    // too large for it, it is centred in it.
    private void MoveIntoArea(Camera camera, List<Vector3> points, Rect area, Vector3 pawnPos)
    {
        if (ScreenBox(camera, points) is not { } box)
            return;
        float shiftX = Shift(box.X, box.XMax, area.X, area.XMax);
        float shiftY = Shift(box.Y, box.YMax, area.Y, area.YMax);
        if (shiftX == 0f && shiftY == 0f)
            return;
        // How a world unit along x and along z moves a board point on screen, from the camera as it is placed.
        var at = camera.WorldToScreenPoint(pawnPos);
        var alongX = camera.WorldToScreenPoint(pawnPos + Vector3.UnitX) - at;
        var alongZ = camera.WorldToScreenPoint(pawnPos + Vector3.UnitZ) - at;
        // The board moves on screen opposite to the camera: solve for the camera move that shifts it so.
        float det = alongX.X * alongZ.Y - alongZ.X * alongX.Y;
        if (MathF.Abs(det) < 1e-6f)
            return;
        float moveX = -(shiftX * alongZ.Y - alongZ.X * shiftY) / det;
        float moveZ = -(alongX.X * shiftY - shiftX * alongX.Y) / det;
        camera.Transform.Position += new Vector3(moveX, 0f, moveZ);
        cameraPan += new Vector2(moveZ, -moveX);
    }

    // How far a span [low, high] must move to lie within [areaLow, areaHigh]; to the middle when it is wider.
    private static float Shift(float low, float high, float areaLow, float areaHigh)
    {
        if (high - low > areaHigh - areaLow)
            return (areaLow + areaHigh - low - high) / 2f;
        return low < areaLow ? areaLow - low : high > areaHigh ? areaHigh - high : 0f;
    }
}
