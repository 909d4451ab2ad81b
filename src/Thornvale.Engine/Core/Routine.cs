using System.Collections;

namespace Thornvale.Engine;

/// <summary>Handle of a running routine. Stop it to end it; it never resumes after that.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsFinished { get; internal set; }
    internal double WaitUntil { get; set; } = double.NegativeInfinity;
    internal Routine? WaitingFor { get; set; }
    internal long ResumeFrame { get; set; }

    public void Stop() => IsFinished = true;
}

/// <summary>Yield this from a routine to wait a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
