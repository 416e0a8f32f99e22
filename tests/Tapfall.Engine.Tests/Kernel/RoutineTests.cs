/*
 * Checks how routines, IEnumerator bodies that a component runs piece by piece, behave when a
 * headless host advances frames by hand. Each test makes the host first, then a component, and
 * steps once so the component has started before it is given a routine or a delayed call. Further
 * Step calls move game time on by a fixed frame length, and the test compares what the body
 * recorded with what that many frames should give. The second class does the same for routines
 * started without a handle, and counts allocations with a reusable iterator.
 */
using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Kernel;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public List<string> Steps = new();
        public int Calls;
        public void Ping() => Calls++;
    }

    /// <summary>
    /// The frame spent here passes before a routine exists, so a test counts just the frames it
    /// steps itself and compares times with a reading taken after this call, not with zero.
    /// </summary>
    private static (HeadlessHost host, Host c) Make(float frame = 0.02f)
    {
        var host = new HeadlessHost(frameStep: frame);
        var c = new SceneObject("host").AddComponent<Host>();
        host.Step(); // started
        return (host, c);
    }

    [Fact]
    public void The_first_step_runs_inside_the_starting_call()
    {
        var (_, c) = Make();
        IEnumerator Body()
        {
            c.Steps.Add("first");
            yield return null;
            c.Steps.Add("second");
        }
        // StartRoutine runs the body up to its first yield before it returns, so "first" is
        // recorded without a frame being stepped.
        var r = c.StartRoutine(Body());
        Assert.Equal(["first"], c.Steps);
        Assert.False(r.IsDone);
    }

    [Fact]
    public void Seconds_count_game_time()
    {
        var (host, c) = Make(0.1f);
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.5f);
            c.Steps.Add($"{host.World.Time.GameTime:0.0}");
        }
        var start = host.World.Time.GameTime;
        c.StartRoutine(Body());
        // Four frames of 0.1 s make 0.4 s, short of the wait; the fifth reaches 0.5 s and the body
        // resumes in that same frame.
        host.Step(4);
        Assert.Empty(c.Steps);
        host.Step();
        Assert.Equal([$"{start + 0.5f:0.0}"], c.Steps);
    }

    [Fact]
    public void A_frame_wait_resumes_next_frame_and_an_end_of_frame_wait_this_frame()
    {
        var (host, c) = Make();
        var frames = new List<long>();
        IEnumerator Body()
        {
            frames.Add(host.World.Time.FrameCount);
            yield return null;
            frames.Add(host.World.Time.FrameCount);
            yield return Wait.EndOfFrame;
            frames.Add(host.World.Time.FrameCount);
            yield return Wait.EndOfFrame;
            frames.Add(host.World.Time.FrameCount);
        }
        c.StartRoutine(Body());
        host.Step(3);
        var f0 = frames[0];
        // f0 is recorded inside the start call. The next frame resumes the null wait and, at its
        // end, the first end-of-frame wait. The second one is asked for when that end has already
        // come, so it holds until the end of f0 + 2.
        Assert.Equal([f0, f0 + 1, f0 + 1, f0 + 2], frames);
    }

    [Fact]
    public void A_fixed_step_wait_resumes_in_each_fixed_step()
    {
        var (host, c) = Make(0.04f); // two fixed steps a frame
        var count = 0;
        IEnumerator Body()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                count++;
            }
        }
        c.StartRoutine(Body());
        host.Step(3);
        // Two fixed steps in each of three frames give six. The run inside StartRoutine only
        // reaches the first wait and counts nothing.
        Assert.Equal(6, count);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        var (host, c) = Make();
        IEnumerator Inner()
        {
            c.Steps.Add("inner start");
            yield return Wait.Seconds(0.1f);
            c.Steps.Add("inner end");
        }
        IEnumerator Outer()
        {
            // Outer waits first on the handle of a started routine, later on a bare iterator.
            // Either way Inner must end before Outer goes on, and the two waits of 0.1 s fit well
            // into the second that is run.
            yield return c.StartRoutine(Inner());
            c.Steps.Add("outer after");
            yield return Inner();
            c.Steps.Add("outer done");
        }
        var r = c.StartRoutine(Outer());
        host.RunSeconds(1f);
        Assert.True(r.IsDone);
        Assert.Equal(["inner start", "inner end", "outer after", "inner start", "inner end", "outer done"], c.Steps);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void A_routine_ends_with_its_host(string how)
    {
        var (host, c) = Make();
        var ticks = 0;
        IEnumerator Body()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var r = c.StartRoutine(Body());
        switch (how)
        {
            case "destroy": c.Object.Destroy(); break;
            case "deactivate": c.Object.SetActive(false); break;
            default: c.StopAllRoutines(); break;
        }
        host.Step(3);
        Assert.True(r.IsDone);
        // One tick comes from the start call and the bound leaves room for one more; a routine
        // that outlived its host would reach four.
        Assert.True(ticks <= 2);
    }

    [Fact]
    public void An_exception_ends_only_its_routine()
    {
        var (host, c) = Make();
        var good = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
        IEnumerator Good()
        {
            while (true)
            {
                good++;
                yield return null;
            }
        }
        var bad = c.StartRoutine(Bad());
        c.StartRoutine(Good());
        host.Step(3);
        Assert.True(bad.IsDone);
        // One step inside the start call and one in each of three frames make four, so the throw
        // in the first of those frames cost the other routine nothing.
        Assert.Equal(4, good);
    }

    [Fact]
    public void Delayed_calls_run_by_name_once_or_repeating_and_can_be_cancelled()
    {
        var (host, c) = Make(0.1f);
        c.CallLater(nameof(Host.Ping), 0.25f);
        Assert.True(c.IsCallPending(nameof(Host.Ping)));
        // The call is due at 0.25 s, between two frames: at 0.2 s it is still pending, and the
        // frame at 0.3 s makes it.
        host.Step(2);
        Assert.Equal(0, c.Calls);
        host.Step();
        Assert.Equal(1, c.Calls);
        host.Step(5);
        Assert.Equal(1, c.Calls);

        c.CallRepeating(nameof(Host.Ping), 0f, 0.2f);
        host.Step(4); // due now, then every 0.2 s: three more calls in 0.4 s
        // Due times 0, 0.2 and 0.4 s after the request all fall within the four frames, which adds
        // three to the one call already made.
        Assert.Equal(4, c.Calls);
        c.CancelCall(nameof(Host.Ping));
        host.Step(10);
        Assert.Equal(4, c.Calls);
        Assert.False(c.IsCallPending(nameof(Host.Ping)));
    }
}

public class PooledRoutineTests
{
    private sealed class Host : Component;

    [Fact]
    public void Routines_without_a_handle_run_like_others_and_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost(frameStep: 0.02f);
        var c = new SceneObject("host").AddComponent<Host>();
        host.Step();
        var steps = 0;
        // The iterator and its delegate are made once, outside the measured part, so what is
        // counted later is the engine's own work.
        var body = new Steps(() => steps++);

        c.RunRoutine(body.Restart());
        Assert.Equal(1, steps); // first step inside the call
        // The first frame runs the second step, the next one gets false from MoveNext and ends the
        // routine, and the third is spare.
        host.Step(3);
        Assert.Equal(2, steps);

        // Start one every other frame; after warming up, neither the start nor the frames allocate.
        for (var i = 0; i < 10; i++) { c.RunRoutine(body.Restart()); host.Step(2); }
        // This counter covers the current thread alone, so the test relies on the host doing its
        // frame work on the thread that calls Step.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Two frames are just enough for the body to finish. With fewer, Restart would set the
        // counter back under a routine that still uses the same iterator.
        for (var i = 0; i < 50; i++) { c.RunRoutine(body.Restart()); host.Step(2); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_pooled_routine_ends_with_its_host()
    {
        var host = new HeadlessHost();
        var c = new SceneObject("host").AddComponent<Host>();
        host.Step();
        var steps = 0;
        var body = new Steps(() => steps++, forever: true);
        c.RunRoutine(body.Restart());
        host.Step(2);
        c.Object.SetActive(false);
        // Read after the deactivation, so a later rise could come only from a routine that went on
        // without its host.
        var at = steps;
        host.Step(5);
        Assert.Equal(at, steps);
    }

    // A hand-written, reusable iterator: a step, a frame's wait, a step, a frame's wait, done.
    private sealed class Steps(Action step, bool forever = false) : System.Collections.IEnumerator
    {
        /// <summary>
        /// Steps run since the last Restart; it decides when the body ends unless forever is set.
        /// </summary>
        private int n;
        public Steps Restart() { n = 0; return this; }
        /// <summary>
        /// Null is also what "yield return null" hands over, so each true from MoveNext means a
        /// wait of one frame.
        /// </summary>
        public object? Current => null;
        public bool MoveNext()
        {
            if (!forever && n >= 2) return false;
            n++;
            step();
            return true;
        }
        public void Reset() => n = 0;
    }
}
