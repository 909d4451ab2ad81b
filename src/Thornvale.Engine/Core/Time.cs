namespace Thornvale.Engine;

/// <summary>Frame time, supplied by the host each frame.</summary>
public sealed class Time
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public float TotalTime => (float)TotalTimeExact;

    public double TotalTimeExact { get; private set; }

    /// <summary>Frames stepped so far (the current frame's number while it runs).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Wall-clock seconds since start, for diagnostics only (never for rules).</summary>
    public double RealTime { get; internal set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        TotalTimeExact += dt;
        FrameCount++;
    }
}
