using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Scenes;

/// <summary>A free-flying look-around camera for a board, built switched off. Activate its object to fly it: its
/// camera then draws over the board camera (higher depth) while the match keeps its own main camera.</summary>
public static class FreeCameraRig
{
    public const string NAME = "FreeCameraRig";
    public const float DEPTH = 50f;

    public static CameraController Build(Vector3 position, Quaternion rotation, float moveSpeed = 8f, float zoomSpeed = 12f)
    {
        var go = new GameObject(NAME);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent<Camera>().Depth = DEPTH;
        go.AddComponent<Rigidbody>();
        var rig = go.AddComponent<CameraController>();
        rig.moveSpeed = moveSpeed;
        rig.zoomSpeed = zoomSpeed;
        go.SetActive(false);
        return rig;
    }
}
