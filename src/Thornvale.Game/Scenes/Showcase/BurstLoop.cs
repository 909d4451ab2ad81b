/*
 * Start launches a routine that finds the particle system once, plays it immediately and again
 * after each Interval; without a particle system the routine ends at once.
 */
using System.Collections;
using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>Fires its particle system's burst every few seconds.</summary>
public sealed class BurstLoop : Component
{
    public float Interval { get; set; } = 1.8f;

    public override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        var ps = GetComponent<ParticleSystem>();
        while (ps is not null)
        {
            ps.Play();
            yield return new WaitForSeconds(Interval);
        }
    }
}
