using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Scenes.Showcase;

namespace Thornvale.Game.Scenes;

/// <summary>The gallery: a small lit board corner with a house, a figure, a spinning coin and sparks, beside an
/// interface panel with every kind of control. New pieces get a spot on the set or a row on the panel.</summary>
public static class ShowcaseScene
{
    public const string NAME = "Showcase";

    public static void Build(World world)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.ClearColor = Color.FromHex("#9CC7E4")!.Value;
        var framing = cam.AddComponent<ShowcaseFraming>();
        framing.Target = new Vector3(2.1f, 0.3f, 0.3f);
        framing.Offset = new Vector3(-1.2f, 6.1f, -7.2f);
        var music = cam.AddComponent<AudioSource>();
        music.Clip = ShowcaseArt.Music();
        music.Loop = true;
        music.Volume = 0.3f;
        music.PlayOnAwake = true;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.93f, 0.8f);
        light.Intensity = 0.72f;
        light.Ambient = new Color(0.42f, 0.44f, 0.52f);
        sun.Transform.Rotation = Angles.Euler(52f, 35f, 0f);

        var set = ShowcaseSet.Build();
        framing.Panel = ShowcasePanel.Build(set);
    }
}
