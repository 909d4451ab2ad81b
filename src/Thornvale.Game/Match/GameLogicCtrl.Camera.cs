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

    static readonly Quaternion overviewRotation = Angles.Euler(90f, 90f, 0f);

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
            cam.Rotation = overviewRotation;
            return;
        }

        var pawn = PawnOnTurn.Transform;
        var forward = pawn.Forward;
        cam.Position = new Vector3(pawnPos.X - FOLLOW_DISTANCE * forward.X, FOLLOW_HEIGHT, pawnPos.Z - FOLLOW_DISTANCE * forward.Z);
        cam.Rotation = Angles.Euler(FOLLOW_PITCH, pawn.EulerAngles.Y, cam.EulerAngles.Z);
    }

    public void OnZoomBy(int by) => cameraZoomLevel = Math.Clamp(cameraZoomLevel + ZOOM_STEP * by, MIN_ZOOM, MAX_ZOOM);

    public void OnPanBy(Vector2 by) => cameraPan += by * PAN_FACTOR * (cameraZoomLevel / DEFAULT_ZOOM);

    public void OnToggleView(bool toggle, GameViewMode mode)
    {
        toggleCamView = toggle;
        NotifyUIForCamChange(mode, true);
    }
}
