/*
 * A routine is a stack of enumerators, and only the top one is advanced. Start runs the body to
 * its first wait and puts the unfinished routine in a waiting list; Tick merges that list,
 * advances the routines that are ready and drops the finished ones. Advance turns each yielded
 * value into wait conditions on the Routine, which IsReady checks on later ticks. Stopping only
 * sets IsFinished, so it can be done from inside a running routine.
 */
using System.Collections;

namespace Thornvale.Engine;

/// <summary>Runs the routines of a world: each resumes after the frame's updates once its wait is over.</summary>
public sealed class RoutineScheduler
{
    // Waits end when the accumulated game time reaches the wait, within float noise of frame sums.
    private const double EPSILON = 1e-5;
    private readonly World world;
    private readonly List<Routine> running = new();
    /// <summary>
    /// Holds routines started since the last merge, so one started during Tick does not get a
    /// second turn in that same pass.
    /// </summary>
    private readonly List<Routine> added = new();

    internal RoutineScheduler(World world) => this.world = world;

    public int Count => running.Count + added.Count;

    /// <summary>
    /// A caller always gets a handle, even for an inactive owner; that one is already finished, so
    /// waiting on it doesn't block.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Write($"Routine on '{owner.Name}' not started: the object is inactive");
            r.IsFinished = true;
            return r;
        }
        // Like any resumable routine, the body runs at once up to its first wait.
        Advance(r);
        if (!r.IsFinished) added.Add(r);
        return r;
    }

    /// <summary>
    /// Only marks the routines. Removing them here would shift the list under Tick's loop.
    /// </summary>
    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsFinished = true;
        foreach (var r in added) if (r.Owner == owner) r.IsFinished = true;
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var r in running) if (r.Owner.GameObject == obj) r.IsFinished = true;
        foreach (var r in added) if (r.Owner.GameObject == obj) r.IsFinished = true;
    }

    internal void Tick()
    {
        running.AddRange(added);
        added.Clear();
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsFinished) continue;
            // Deactivating the object ends its routines for good; they don't resume when it is
            // activated again. Disabling just the component does not end them.
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.IsFinished = true; continue; }
            if (!IsReady(r)) continue;
            Advance(r);
        }
        running.RemoveAll(static r => r.IsFinished);
    }

    /// <summary>
    /// All waits must be over. The frame check means that even a wait of 0 seconds lasts until the
    /// next frame.
    /// </summary>
    private bool IsReady(Routine r)
    {
        if (r.WaitingFor is { } other)
        {
            if (!other.IsFinished) return false;
            r.WaitingFor = null;
        }
        if (world.Time.FrameCount < r.ResumeFrame) return false;
        // Example: a 0.5 s wait begun at 2.0 ends at 2.5, and a summed time of 2.499995 already
        // passes, since adding 0.00001 gives 2.500005.
        return world.Time.TotalTimeExact + EPSILON >= r.WaitUntil;
    }

    private void Advance(Routine r)
    {
        while (!r.IsFinished)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Write($"Routine on '{r.Owner.Name}' failed: {Log.Describe(e)}");
                // An exception in a nested enumerator ends the whole routine; the outer ones don't
                // get to handle it.
                r.IsFinished = true;
                return;
            }
            // The body may have stopped its own routine during MoveNext, in which case the yielded
            // value is ignored.
            if (r.IsFinished) return;
            if (!moved)
            {
                // When a nested enumerator ends, the one below it continues at once, without
                // losing a frame.
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsFinished = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.ResumeFrame = world.Time.FrameCount + 1;
                    r.WaitUntil = double.NegativeInfinity;
                    return;
                case WaitForSeconds w:
                    r.ResumeFrame = world.Time.FrameCount + 1;
                    r.WaitUntil = world.Time.TotalTimeExact + w.Seconds;
                    return;
                case WaitUntil u:
                    // Pushed as a nested enumerator, so the condition is tested immediately, and
                    // if it already holds the routine goes on in the same frame.
                    r.stack.Push(WaitFor(u.Condition));
                    continue;
                case Routine other:
                    // The wait ends however the other routine finishes: by completing, being
                    // stopped or failing.
                    r.WaitingFor = other;
                    r.ResumeFrame = world.Time.FrameCount + 1;
                    r.WaitUntil = double.NegativeInfinity;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                // Any other yielded value, such as a number, waits one frame just like null.
                default:
                    r.ResumeFrame = world.Time.FrameCount + 1;
                    r.WaitUntil = double.NegativeInfinity;
                    return;
            }
        }
    }

    private static IEnumerator WaitFor(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }
}
