using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

/// <summary>A power-up pickup on a board square: spins and bobs, lies flat in the overview, and on pickup bursts
/// into particles of its kind's colour, reports itself after a second and leaves the board.</summary>
public sealed class Powerup : Component
{
    public const float SPIN_SPEED = 180f;
    public const float PICKUP_TIME = 1f;
    public const float BOB_HEIGHT = 0.08f;
    public const float BOB_SPEED = 2.5f;

    public SpriteRenderer? sprPowerupIcon;
    public ParticleSystem? ps;
    public bool camToggled;
    public bool destroyed;

    private bool pickingUp;
    private float bobTime;
    private float iconBaseY = float.NaN;

    public PowerUpType Type { get; set; }

    /// <summary>Raised once, when the pickup completes.</summary>
    public event Action<Powerup>? pickedUp;

    public override void Awake()
    {
        sprPowerupIcon ??= GameObject.FindDescendant<SpriteRenderer>("sprPowerupIcon");
        ps ??= GetComponentInChildren<ParticleSystem>(true);
    }

    public override void Update()
    {
        if (destroyed || sprPowerupIcon is null) return;
        var icon = sprPowerupIcon.Transform;
        if (float.IsNaN(iconBaseY)) iconBaseY = icon.LocalPosition.Y;
        bobTime += Time.DeltaTime;
        icon.LocalPosition = icon.LocalPosition with { Y = iconBaseY + BOB_HEIGHT * MathF.Sin(bobTime * BOB_SPEED) };
        if (!camToggled) icon.Rotate(new Vector3(0f, SPIN_SPEED * Time.DeltaTime, 0f));
    }

    /// <summary>In the overview the icon lies flat facing the camera and stops spinning.</summary>
    public void ToggleCamView(bool toggle)
    {
        if (destroyed) return;
        camToggled = toggle;
        if (sprPowerupIcon is not null)
            sprPowerupIcon.Transform.EulerAngles = toggle ? new Vector3(90f, 90f, 0f) : new Vector3(0f, 90f, 0f);
    }

    /// <summary>Taken by the pawn on its square, its short pickup show still running: the pawn gets it at the end.</summary>
    public bool BeingTaken => pickingUp && !destroyed;

    public void Pickup()
    {
        // A second call while the first is under way would report the pickup twice.
        if (destroyed || pickingUp) return;
        pickingUp = true;
        sprPowerupIcon?.GameObject.SetActive(false);
        if (ps is not null)
        {
            var colour = PowerupArt.ColorOf(Type);
            ps.StartColor = Color.Lerp(colour, Color.White, 0.25f);
            ps.EndColor = colour.WithAlpha(0f);
            ps.Play();
        }
        StartRoutine(PickupRoutine());
    }

    private IEnumerator PickupRoutine()
    {
        yield return new WaitForSeconds(PICKUP_TIME);
        pickedUp?.Invoke(this);
        destroyed = true;
        GameObject.Destroy(GameObject);
    }
}
