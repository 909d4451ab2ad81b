using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Pieces;

/// <summary>The power-up pickup template, tagged "POWERUP": a spinning, bobbing blue question mark "sprPowerupIcon" and
/// the burst of particles it leaves when collected (coloured by the kind at pickup).</summary>
public static class PowerupFactory
{
    public const string TAG = "POWERUP";
    public const float ICON_HEIGHT = 0.45f;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("Powerup");
        Assemble(root);
        return root;
    }

    /// <summary>A live pickup in the current world (galleries, tests).</summary>
    public static Powerup CreateLive(GameObject? parent = null) => Assemble(new GameObject("Powerup", parent));

    private static Powerup Assemble(GameObject root)
    {
        root.Tag = TAG;
        var icon = new GameObject("sprPowerupIcon", root);
        icon.Transform.LocalPosition = new Vector3(0, ICON_HEIGHT, 0);
        icon.Transform.LocalRotation = Angles.Euler(0f, 90f, 0f);
        var spr = icon.AddComponent<SpriteRenderer>();
        spr.Sprite = PowerupArt.PickupImage;
        spr.Size = new Vector2(0.7f);
        spr.SortingOrder = 2;

        var fx = new GameObject("psPickup", root);
        fx.Transform.LocalPosition = new Vector3(0, ICON_HEIGHT, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.BurstCount = 36;
        ps.Speed = 2.2f;
        ps.Lifetime = 0.9f;
        ps.Size = 0.14f;
        ps.Gravity = -2.5f;

        return root.AddComponent<Powerup>();
    }
}
