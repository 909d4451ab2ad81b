using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    public const float DEFAULT_ZOOM = 20f;
    public const float MIN_ZOOM = 6f;
    public const float MAX_ZOOM = 24f;
    public const float ZOOM_STEP = 2f;
    public const float PAN_FACTOR = 0.005f;
    public const float FOLLOW_DISTANCE = 4f;
    public const float FOLLOW_HEIGHT = 5f;
    public const float FOLLOW_PITCH = 40f;


    /// <summary>The overview camera's orientation: straight down, screen-up along +x.</summary>
    public static readonly Quaternion OVERVIEW_ROTATION = Angles.Euler(90f, 90f, 0f);

    /// <summary>True once the player dragged the overview since the last view reset: the pan is then theirs.
    /// Until then the game places the overview anew every frame, so a bound's correction at one zoom level
    /// does not stay behind when the player zooms in.</summary>
    public bool cameraPanByUser;

    /// <summary>Per frame: the overview above the pawn on turn (pan kept inside the board's bounds), or the
    /// follow camera behind and above it.</summary>
    public void TrackActivePlayer()
    {
        if (mainCamera is null || pawnInstances.Count == 0)
            return;
        var cam = mainCamera.Transform;
        var pawnPos = PawnOnTurn.Transform.Position;

        if (readyToMove || toggleCamView)
        {
            if (!cameraPanByUser)
                cameraPan = Vector2.Zero;
            float c = DEFAULT_ZOOM - cameraZoomLevel;

            float z = pawnPos.Z + cameraPan.X;
            float zLow = Boards.GetZBound(false, board) - c;
            float zHigh = Boards.GetZBound(true, board) + c;
            if (z < zLow)
            {
                cameraPan.X += zLow - z;
                z = zLow;
            }
            else if (z > zHigh)
            {
                cameraPan.X -= z - zHigh;
                z = zHigh;
            }

            float x = pawnPos.X - cameraPan.Y;
            float xLow = Boards.GetXBound(false, board) - c;
            float xHigh = Boards.GetXBound(true, board) + c;
            if (x < xLow)
            {
                cameraPan.Y -= xLow - x;
                x = xLow;
            }
            else if (x > xHigh)
            {
                cameraPan.Y += x - xHigh;
                x = xHigh;
            }

            cam.Position = new Vector3(x, cameraZoomLevel, z);
            cam.Rotation = OVERVIEW_ROTATION;
            if (!cameraPanByUser)
                FrameInClearArea(pawnPos);
            return;
        }

        var pawn = PawnOnTurn.Transform;
        var forward = pawn.Forward;
        cam.Position = new Vector3(pawnPos.X - FOLLOW_DISTANCE * forward.X, FOLLOW_HEIGHT, pawnPos.Z - FOLLOW_DISTANCE * forward.Z);
        cam.Rotation = Angles.Euler(FOLLOW_PITCH, pawn.EulerAngles.Y, cam.EulerAngles.Z);
    }

    public void OnZoomBy(int by) => cameraZoomLevel = Math.Clamp(cameraZoomLevel + ZOOM_STEP * by, MIN_ZOOM, MAX_ZOOM);

    /// <summary>A drag of the overview by <paramref name="by"/> screen pixels (up positive): the camera moves so that
    /// the board point under the pointer stays under it. Without a camera, a fixed share of the drag.</summary>
    public void OnPanBy(Vector2 by)
    {
        cameraPanByUser = true;
        if (mainCamera is null || BoardPlaneShift(mainCamera, by) is not { } move)
        {
            cameraPan += by * PAN_FACTOR * (cameraZoomLevel / DEFAULT_ZOOM);
            return;
        }
        // The overview sits at (pawn x - pan y, pawn z + pan x).
        cameraPan += new Vector2(move.Z, -move.X);
    }

    // The camera move that carries the board point seen at the screen's centre to the centre shifted by the drag.
    // The overview looks straight down, so the same move holds for every point of the board's plane.
    private static Vector3? BoardPlaneShift(Camera camera, Vector2 by)
    {
        var centre = new Vector2(camera.World.Screen.Width / 2f, camera.World.Screen.Height / 2f);
        if (OnBoardPlane(camera, centre) is not { } from || OnBoardPlane(camera, centre + new Vector2(by.X, -by.Y)) is not { } to)
            return null;
        return from - to;
    }

    /// <summary>Where the ray through a screen pixel meets the board's plane (y = 0), if it does in front of the camera.</summary>
    public static Vector3? OnBoardPlane(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
            return null;
        float distance = -ray.Origin.Y / ray.Direction.Y;
        return distance > 0 ? ray.GetPoint(distance) : null;
    }

    public void OnToggleView(bool toggle, GameViewMode mode)
    {
        toggleCamView = toggle;
        NotifyUIForCamChange(mode, true);
    }
}
