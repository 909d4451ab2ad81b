/*
 * Checks when routines resume and what ends them, on a headless host whose frames and time step
 * the tests drive by hand. Several cases start Probe.Steps, whose log grows by one entry at each
 * resumption, so its length shows how far the routine came. xUnit makes a new instance for each
 * case, so no frame count or live routine carries over from one host to the next.
 */
using System.Collections;
using Thornvale.Engine;

namespace Thornvale.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The second value is the first frame whose summed time reaches 0.5: with 0.07, seven frames
    /// give 0.49 and the eighth 0.56. Rows such as 0.02 and 1/60 land on 0.5 itself, where a
    /// rounding error in the sum could move the end by a frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(0.02f, 25)]
    [InlineData(1f / 60f, 30)]
    [InlineData(0.3f, 2)]
    [InlineData(0.07f, 8)]
    [InlineData(0.5f, 1)]
    public void A_half_second_wait_ends_on_the_frame_where_the_time_reaches_it(float dt, int frames)
    {
        var p = new GameObject("p").AddComponent<Probe>();
        var log = new List<string>();
        // StartRoutine runs the body up to its first yield before it returns, so "begin" is logged
        // with no frame stepped.
        p.StartRoutine(p.Steps(log, 0.5f));
        Assert.Equal(["begin"], log);
        host.Step(frames - 1, dt);
        Assert.Single(log);
        host.Step(dt);
        Assert.Equal($"waited@{frames}", log[1]);
        host.Step(dt);
        Assert.Equal($"frame@{frames + 1}", log[2]);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_stop_all_ends_every_one()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        var a = new List<string>();
        var b = new List<string>();
        var c = new List<string>();
        var ra = p.StartRoutine(p.Steps(a, 0.1f));
        p.StartRoutine(p.Steps(b, 0.1f));
        // Stopped during its wait, so its log stays at one entry, while the sibling on the same
        // component runs to its end.
        p.StopRoutine(ra);
        host.RunFor(1f);
        Assert.Equal(["begin"], a);
        Assert.Equal(3, b.Count);
        Assert.True(ra.IsFinished);

        p.StartRoutine(p.Steps(c, 0.1f));
        p.StopAllRoutines();
        host.RunFor(1f);
        Assert.Equal(["begin"], c);
    }

    [Fact]
    public void Routines_end_with_their_object_and_with_its_scene()
    {
        var world = host.World;
        var log = new List<string>();
        Probe? p = null;
        world.RegisterScene("S", _ => p = new GameObject("p").AddComponent<Probe>());
        world.RegisterScene("T", _ => { });
        host.LoadScene("S");
        host.Step();
        // The routine is in its 0.2 s wait when the scene is replaced; the second that follows
        // would be ample to finish it.
        p!.StartRoutine(p.Steps(log, 0.2f));
        world.LoadScene("T");
        host.RunFor(1f);
        Assert.Equal(["begin"], log);

        var q = new GameObject("q").AddComponent<Probe>();
        var log2 = new List<string>();
        q.StartRoutine(q.Steps(log2, 0.2f));
        GameObject.Destroy(q.GameObject);
        host.RunFor(1f);
        Assert.Equal(["begin"], log2);
        // The count is the world's, so the routines of both ended objects must be gone and not
        // merely idle.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Nested_routines_and_waiting_for_another_routine_resume_in_order()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitForSeconds(0.2f);
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it to its end before Outer goes on.
            yield return Inner();
            log.Add("outer");
            var other = p.StartRoutine(Inner());
            // This routine was started on its own and has already logged "inner"; yielding its
            // handle only waits for its end.
            yield return other;
            log.Add("after other");
        }
        p.StartRoutine(Outer());
        host.RunFor(1f, 0.05f);
        Assert.Equal(["inner", "inner done", "outer", "inner", "inner done", "after other"], log);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_does_nothing_but_log()
    {
        var go = new GameObject("sleeping");
        var p = go.AddComponent<Probe>();
        go.SetActive(false);
        var log = new List<string>();
        var r = p.StartRoutine(p.Steps(log, 0.1f));
        // The caller gets a finished handle and not null, and the body never ran, not even to its
        // first yield.
        Assert.True(r.IsFinished);
        Assert.Empty(log);
        Assert.Contains(host.LogLines, l => l.Contains("sleeping"));
    }

    [Fact]
    public void Seeded_factories_repeat_their_sequences()
    {
        int[] Draw(int seed)
        {
            var f = new RandomFactory { FixedSeed = seed };
            var a = f.Create();
            var b = f.Create();
            // Two generators are drawn from, so the order in which a factory hands them out must
            // repeat as well.
            return [a.Next(100), a.Next(100), b.Next(100), b.Next(100)];
        }
        Assert.Equal(Draw(5), Draw(5));
        Assert.NotEqual(Draw(5), Draw(6));
    }
}
