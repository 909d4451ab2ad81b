using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>The pieces gallery's set: sky, sun, a grass slab with a few board squares, three participants for
/// captions, world labels and the HUD canvas.</summary>
internal static class GalleryStage
{
    private static readonly Color grass = Color.FromBytes(112, 172, 84);
    private static readonly Color tile = Color.FromBytes(244, 238, 222);

    public static Camera Camera(Vector3 at, Vector3 lookAt, float fov = 40f)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.ClearColor = Color.FromBytes(150, 196, 228);
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.94f, 0.82f);
        light.Intensity = 0.9f;
        light.Ambient = new Color(0.5f, 0.52f, 0.6f);
        sun.Transform.Rotation = Angles.Euler(50f, 30f, 0f);
        return camera;
    }

    /// <summary>Grass from (x0, z0) to (x1, z1) with board squares under the given spots.</summary>
    public static void Ground(float x0, float z0, float x1, float z1, IEnumerable<Vector2> squares)
    {
        var root = new GameObject("Ground");
        var b = new MeshBuilder().Box(new Vector3((x0 + x1) / 2f, -0.1f, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.2f, z1 - z0), grass);
        foreach (var s in squares)
        {
            b.Box(new Vector3(s.X, -0.03f, s.Y), new Vector3(0.96f, 0.08f, 0.96f), tile * 0.75f);
            b.Box(new Vector3(s.X, 0.0f, s.Y), new Vector3(0.9f, 0.03f, 0.9f), tile);
        }
        root.AddComponent<MeshRenderer>().Mesh = b.ToMesh("gallery_ground");
        root.GetComponent<MeshRenderer>()!.Material = new Material("gallery_ground", Color.White);
    }

    /// <summary>Three named participants as the match of <paramref name="world"/>, for the captions of claimed buildings.</summary>
    public static void Participants(World world)
    {
        new MatchContext
        {
            Participants =
            [
                new PlayerPawnTeam { Team = Teams.Blue, Name = "Aria" },
                new PlayerPawnTeam { Team = Teams.Red, Name = "Bram", IsBot = true },
                new PlayerPawnTeam { Team = Teams.Green, Name = "Cora", IsBot = true },
            ],
            Random = world.Random.Create(),
        }.Register(world);
    }

    public static GameObject Hud() => Canvas.CreateScreen("HUD", 10).GameObject;

    /// <summary>A caption floating in the world, turned to the camera.</summary>
    public static Text Label(string text, Vector3 at, float width = 1.6f, GameObject? parent = null)
    {
        var canvas = Canvas.CreateWorld("Label " + text, new Vector2(320, 70), 320f / width, parent);
        canvas.Billboard = true;
        canvas.Transform.Position = at;
        var go = new GameObject("txtLabel", canvas.GameObject);
        go.AddComponent<RectTransform>().Fill();
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = 44;
        t.Bold = true;
        t.OutlineColor = new Color(0, 0, 0, 0.85f);
        return t;
    }

    /// <summary>A line of text across the top of the screen.</summary>
    public static Text Banner(GameObject hud, string text)
    {
        var go = new GameObject("txtBanner", hud);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 90), new Vector2(0.5f, 1f));
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = 56;
        t.Bold = true;
        t.OutlineColor = new Color(0, 0, 0, 0.85f);
        return t;
    }
}
