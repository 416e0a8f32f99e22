/*
 * Checks the frame loop: the order of its phases, the clock, pausing, quitting and errors thrown
 * by components. Small private components record or count the calls the engine makes to them,
 * while HeadlessHost runs frames of a chosen length without waiting for real time. Recorder and
 * Quitter keep their records in static fields, so their tests reset them before adding the
 * component.
 */
using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Kernel;

public class FrameTests
{
    /// <summary>
    /// The log is static because create and enable are called inside AddComponent, before the test
    /// holds the instance.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static List<string> Log = new();
        public string Tag = "";
        private void Add(string what) => Log.Add($"{Tag}{what}");
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnEnable() => Add("enable");
        protected internal override void OnStart()
        {
            Add("start");
            // The routine runs up to its first yield inside this call, so "r0" comes straight
            // after "start".
            StartRoutine(Waits());
        }
        protected internal override void OnFixedUpdate() => Add("fixed");
        protected internal override void OnUpdate() => Add("update");
        protected internal override void OnLateUpdate() => Add("late");
        protected internal override void OnDisable() => Add("disable");
        protected internal override void OnDestroy() => Add("destroy");

        /// <summary>
        /// Each yield waits for a different point of the frame, so the places of the entries in the
        /// log show when each kind of wait is resumed.
        /// </summary>
        private IEnumerator Waits()
        {
            Add("r0");
            yield return Wait.FixedStep;
            Add("r-fixed");
            yield return null;
            Add("r-frame");
            yield return Wait.EndOfFrame;
            Add("r-end");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        Recorder.Log = new();
        // 0.02 s per frame: exactly one fixed step per frame.
        var host = new HeadlessHost(frameStep: 0.02f);
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Create and enable happen at once; start waits for the next frame.
        Assert.Equal(["create", "enable"], Recorder.Log);

        Recorder.Log.Clear();
        host.Step();
        // The routine resumes after the fixed step of this same frame. It then yields null, and
        // this frame's update does not resume it: "r-frame" comes only after the next one.
        Assert.Equal(["start", "r0", "fixed", "r-fixed", "update", "late"], Recorder.Log);

        Recorder.Log.Clear();
        host.Step();
        Assert.Equal(["fixed", "update", "r-frame", "late", "r-end"], Recorder.Log);

        Recorder.Log.Clear();
        obj.Destroy();
        Assert.True(obj.IsAlive); // still there until the end of the frame
        host.Step();
        // The object still gets its full last frame, and is disabled before it is destroyed.
        Assert.Equal(["fixed", "update", "late", "disable", "destroy"], Recorder.Log);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void A_long_stall_counts_as_one_capped_step()
    {
        // A frame of 30 seconds must move both clocks by MaxFrameStep only. The last argument of
        // the asserts is the number of decimals compared.
        var host = new HeadlessHost(frameStep: 30f);
        host.Step();
        Assert.Equal(TimeState.MaxFrameStep, host.World.Time.GameTime, 5);
        Assert.Equal(TimeState.MaxFrameStep, host.World.Time.UnscaledTime, 5);
    }

    private sealed class FixedCounter : Component
    {
        public int Fixed;
        protected internal override void OnFixedUpdate() => Fixed++;
    }

    /// <summary>
    /// The expected count is total game time over the 0.02 s fixed step. Frames of 0.05 s hold two
    /// and a half steps, so 4 frames give 10 only if the remainder is carried over to the next
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]
    public void Fixed_steps_follow_game_time(float frame, int frames, int expected)
    {
        var host = new HeadlessHost(frameStep: frame);
        var c = new SceneObject().AddComponent<FixedCounter>();
        host.Step(frames);
        Assert.Equal(expected, c.Fixed);
    }

    private sealed class Pauser : Component
    {
        public List<bool> Calls = new();
        public int Updates;
        protected internal override void OnPause(bool paused) => Calls.Add(paused);
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Pause_stops_frames_until_resume()
    {
        var host = new HeadlessHost();
        var p = new SceneObject().AddComponent<Pauser>();
        host.Step(2);
        host.Pause();
        var time = host.World.Time.GameTime;
        // Stepping a paused host moves neither the clock nor the components, so the one step after
        // Resume makes the third update.
        host.Step(5);
        Assert.Equal(time, host.World.Time.GameTime);
        Assert.Equal(2, p.Updates);
        host.Resume();
        host.Step();
        Assert.Equal([true, false], p.Calls);
        Assert.Equal(3, p.Updates);
    }

    private sealed class Quitter : Component
    {
        public static int Quits, Destroys;
        protected internal override void OnUpdate() => App.Quit();
        protected internal override void OnQuit() => Quits++;
        protected internal override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void A_quit_request_ends_the_run_with_every_quit_and_destroy_call()
    {
        Quitter.Quits = Quitter.Destroys = 0;
        var host = new HeadlessHost();
        new SceneObject().AddComponent<Quitter>();
        // Quit is asked for in the first update. That frame ends the run, and the other nine steps
        // add no frame and no second quit or destroy call.
        host.Step(10);
        Assert.True(host.QuitRequested);
        Assert.True(host.World.HasShutDown);
        Assert.Equal(1, Quitter.Quits);
        Assert.Equal(1, Quitter.Destroys);
        Assert.Equal(1, host.World.Time.FrameCount);
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void OnUpdate()
        {
            // Counted before the throw, so failed updates are included: three in three frames
            // shows that a component is not switched off after failing.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        var t = new SceneObject().AddComponent<Thrower>();
        var other = new SceneObject().AddComponent<FixedCounter>();
        host.Step(3);
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, host.World.ErrorCount);
        // Only more than zero is asked for, because the number of fixed steps depends on the
        // host's default frame length.
        Assert.True(other.Fixed > 0);
    }
}
