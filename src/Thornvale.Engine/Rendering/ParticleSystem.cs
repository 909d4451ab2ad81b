/*
 * Simulates short-lived particles in a packed array whose first Count entries are the live ones.
 * Emit appends at the end, called by Play for a burst or by Update while Looping, and Update then
 * ages, moves and recolours the particles and closes the gaps left by expired ones. Positions
 * start at the transform's position and are not tied to it afterwards, so moving the object leaves
 * existing particles behind.
 */
using System.Numerics;

namespace Thornvale.Engine;

/// <summary>Bursts of small glowing particles, simulated in game time. <see cref="Play"/> emits one burst.</summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public Color Color;
    }

    private Particle[] particles = new Particle[64];
    private Random? random;

    public int Count { get; private set; }
    /// <summary>
    /// A view of the live array, not a snapshot: Update rewrites it in place, and a growing Emit
    /// swaps in another array, so fetch it anew for each use.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    public int BurstCount { get; set; } = 24;
    public float Speed { get; set; } = 2.5f;
    public float Lifetime { get; set; } = 0.9f;
    public float Size { get; set; } = 0.12f;
    public Color StartColor { get; set; } = new(1f, 0.9f, 0.4f);
    public Color EndColor { get; set; } = new(1f, 0.6f, 0.2f, 0f);
    public float Gravity { get; set; } = -3f;

    /// <summary>Emits a burst at <see cref="Play"/> when the object starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Keeps emitting <see cref="Rate"/> particles a second while set.</summary>
    public bool Looping { get; set; }
    public float Rate { get; set; } = 10f;
    /// <summary>
    /// Fraction of a particle owed from earlier frames. At Rate 10 and 0.016 s a frame it grows by
    /// 0.16, emits one on the seventh frame (1.12) and keeps 0.12.
    /// </summary>
    private float rateDebt;

    public bool IsAlive => Count > 0;

    public override void Start()
    {
        if (PlayOnStart) Play();
    }

    public void Play() => Emit(BurstCount);

    public void Emit(int n)
    {
        random ??= World.Random.Create();
        // Grows to at least double, or more if the burst needs it: 60 live plus 24 new exceeds 64,
        // so the array becomes 128.
        if (Count + n > particles.Length) Array.Resize(ref particles, Math.Max(particles.Length * 2, Count + n));
        var origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            // The vertical part lies between 0.2 and 1.4, so particles set off upwards while
            // spreading sideways both ways.
            var dir = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 1.2f + 0.2f, (float)random.NextDouble() * 2 - 1);
            if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
            dir = Vector3.Normalize(dir);
            particles[Count++] = new Particle
            {
                Position = origin,
                Velocity = dir * Speed * (0.6f + 0.4f * (float)random.NextDouble()),
                Life = Lifetime * (0.7f + 0.3f * (float)random.NextDouble()),
                Size = Size * (0.7f + 0.6f * (float)random.NextDouble()),
                Color = StartColor,
            };
        }
    }

    public void Clear() => Count = 0;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (Looping)
        {
            rateDebt += Rate * dt;
            int n = (int)rateDebt;
            if (n > 0) { rateDebt -= n; Emit(n); }
        }
        // w is the next slot to keep. It never passes i, so survivors slide down in order without
        // overwriting one not yet read.
        int w = 0;
        for (int i = 0; i < Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Life);
            // p is a struct copy, so the changes above take effect only through this write.
            particles[w++] = p;
        }
        Count = w;
    }
}
