/*
 * Repeats one cycle for as long as template is set: clone it onto square, give the clone the next
 * kind, wait, collect it and wait for its pickedUp event.
 */
using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>Puts a pickup on its square, collects it after a while, and lays the next kind down.</summary>
public sealed class PickupDemo : Component
{
    public GameObject? template;
    public Vector3 square;
    public float wait = 2.4f;
    public Text? caption;

    public override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        int kind = 0;
        while (template is not null)
        {
            var pickup = World.Instantiate(template, square).GetComponent<Powerup>()!;
            pickup.Type = (PowerUpType)(kind++ % 4);
            pickup.ToggleCamView(false);
            if (caption is not null) caption.Content = "Pickup: " + pickup.Type;
            yield return new WaitForSeconds(wait);
            bool done = false;
            // Attached before Pickup so an immediate event isn't missed. It needs no removal,
            // since the next lap makes a new pickup.
            pickup.pickedUp += _ => done = true;
            pickup.Pickup();
            yield return new WaitUntil(() => done);
            yield return new WaitForSeconds(0.6f);
        }
    }
}
