using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Helpers;

namespace Thornvale.Game.Scenes;

/// <summary>The winner's stand and the end camera's stage: its framing, its own light and the confetti.</summary>
public static partial class BoardScene
{
    // The end panel sits on the right of the screen, so the camera turns this far right of the winner to put
    // the stand in the left part of a wide screen.
    private const float END_CAMERA_TURN = 19f;

    private static (GameObject Stand, Camera EndCamera) BuildStand(bool winter, BoardPalette palette, Light sun)
    {
        var stand = new GameObject("WinnerStand");
        stand.Transform.Position = InteractionsHelper.WINNER_STAND_POSITION;
        stand.Transform.Rotation = Angles.Yaw(InteractionsHelper.WINNER_STAND_ROT);
        var model = stand.AddComponent<MeshRenderer>();
        model.Mesh = StandMesh(winter);
        model.Material = new Material("winner-stand", Color.White);

        // The end camera looks at the winner from the way the winner faces, a little low so the pawn stands tall.
        var go = new GameObject("End Camera");
        var front = stand.Transform.Forward;
        var winner = InteractionsHelper.WINNER_STAND_POSITION + new Vector3(0, 0.6f, 0);
        go.Transform.Position = InteractionsHelper.WINNER_STAND_POSITION + front * 5.4f + new Vector3(0, 1.9f, 0);
        go.Transform.LookAt(winner);
        go.Transform.Rotation = Angles.Yaw(END_CAMERA_TURN) * go.Transform.Rotation;
        var camera = go.AddComponent<Camera>();
        camera.ClearColor = Color.Lerp(palette.Sky, Color.White, 0.2f);
        camera.Depth = 10;
        camera.Enabled = false;

        var stage = go.AddComponent<EndStage>();
        stage.endCamera = camera;
        stage.sun = sun;
        stage.stageLight = BuildStageLight(stand, palette);
        stage.confetti.AddRange(BuildConfetti(stand));
        return (stand, camera);
    }

    // From over the camera's shoulder, so the winner's face and the front of the podium are lit.
    private static Light BuildStageLight(GameObject stand, BoardPalette palette)
    {
        var go = new GameObject("Stage Light", stand);
        go.Transform.LocalRotation = Angles.Euler(38, 180 - 30, 0);
        var light = go.AddComponent<Light>();
        light.Color = new Color(1f, 0.94f, 0.8f);
        light.Intensity = 1.05f;
        light.Ambient = Color.Lerp(palette.Ambient, Color.White, 0.25f);
        light.Enabled = false;
        return light;
    }

    private static IEnumerable<GameObject> BuildConfetti(GameObject stand)
    {
        var colours = new (Color Start, Color End)[]
        {
            (Color.FromBytes(246, 196, 64), Color.FromBytes(255, 240, 160, 0)),
            (Color.FromBytes(226, 58, 70), Color.FromBytes(250, 140, 170, 0)),
            (Color.FromBytes(70, 130, 240), Color.FromBytes(120, 220, 255, 0)),
            (Color.FromBytes(70, 200, 100), Color.FromBytes(220, 250, 120, 0)),
        };
        var spots = new[] { new Vector3(-2.15f, -0.3f, 0.4f), new Vector3(2.15f, -0.5f, 0.4f), new Vector3(-3.4f, 3.3f, -1.4f), new Vector3(3.4f, 3.3f, -1.4f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var go = new GameObject($"Confetti{i}", stand);
            go.Transform.LocalPosition = spots[i];
            var ps = go.AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.Rate = 22f;
            ps.Speed = 2.6f;
            ps.Gravity = -2.2f;
            ps.Lifetime = 1.8f;
            ps.Size = 0.11f;
            ps.StartColor = colours[i].Start;
            ps.EndColor = colours[i].End;
            go.SetActive(false);
            yield return go;
        }
    }
}
