using System.Collections;
using Thornvale.Engine;

namespace Thornvale.Engine.Benchmarks;

/// <summary>A routine that resumes every frame, as waiting loops in the game do.</summary>
public sealed class Ticker : Component
{
    public int Ticks { get; private set; }

    public override void Start() => StartRoutine(Tick());

    private IEnumerator Tick()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }
}
