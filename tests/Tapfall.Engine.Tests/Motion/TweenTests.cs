/*
 * Checks tweens, the timed changes of position, rotation, scale and alpha that a runner advances
 * once per frame. A tween is created through Tweens, set up by chained calls, and does nothing
 * until the host steps; callbacks run inside frames, never inside the creating call. The tests
 * step in tenths of a second and compare poses, callback order and the runner's tween count. Tint
 * and Listener above the tests stand in for coloured parts and for script methods called by name;
 * other motion tests use them too.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Motion;

/// <summary>A coloured component, as sprites and images are.</summary>
internal sealed class Tint : Component, IColored
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>Records the calls that tweens and animator events make by method name.</summary>
internal sealed class Listener : Component
{
    /// <summary>
    /// Holds calls in the order they came, so tests can check order and number together.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Began() => Calls.Add("began");
    public void Done() => Calls.Add("done");
    /// <summary>
    /// The methods here are found by strings such as "DoneWith", so renaming one breaks its tests
    /// without a compile error.
    /// </summary>
    public void DoneWith(object arg) => Calls.Add("done:" + arg);
}

public class TweenTests
{
    // Ten frames a second keeps the arithmetic readable.
    private static HeadlessHost Host() => new(frameStep: 0.1f);

    /// <summary>
    /// Compares by distance, since positions built up from many 0.1 s frames carry rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_delayed_move_waits_then_runs_its_length_and_completes_once()
    {
        var host = Host();
        var obj = new SceneObject("piece");
        var events = new List<string>();
        var tween = Tweens.Move(obj, new Vector3(10, 0, 0), 1f).Delay(0.5f)
            .Started(() => events.Add($"start@{host.World.Time.GameTime:0.0}"))
            .Completed(() => events.Add($"done@{host.World.Time.GameTime:0.0}"));

        // The move spans 0.5 s to 1.5 s: at 0.4 s nothing has moved, at 1.0 s it is halfway at 5,
        // and at 1.5 s it has arrived.
        host.RunSeconds(0.4f);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        host.RunSeconds(0.6f);
        AssertNear(new Vector3(5, 0, 0), obj.Transform.Position);
        host.RunSeconds(0.5f);
        AssertNear(new Vector3(10, 0, 0), obj.Transform.Position);
        Assert.False(tween.IsRunning);
        host.RunSeconds(1f);

        Assert.Equal(["start@0.5", "done@1.5"], events);
        // The extra second shows that completion is not repeated, and the runner must have let go
        // of the ended tween.
        Assert.Equal(0, host.World.Service<MotionRunner>().TweenCount);
    }

    // An ended tween is made into the next one: nothing of its settings or callbacks may carry over.
    [Fact]
    public void A_tween_made_after_others_ended_starts_from_plain_settings()
    {
        var host = Host();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var obj = new SceneObject("piece", parent);
        var calls = new List<string>();
        // Sets many options away from their defaults, so one that is carried over shows up below.
        // The 2 s delay keeps its start callback from running before the stop.
        Tweens.Move(obj, Vector3.UnitX, 1f).Delay(2f).Eased(Ease.InBack).Looping(TweenLoop.PingPong).Local().Named("old")
            .Started(() => calls.Add("old start")).Completed(() => calls.Add("old done"));
        Tweens.MovePath(obj, [new Vector3(5, 5, 0), new Vector3(9, 9, 0), new Vector3(7, 7, 0)], 1f);
        host.Step();
        Tweens.StopAll(obj);
        // StopAll marks the tweens as stopped; this frame lets the runner take them out, so that
        // the tweens made next can reuse them.
        host.Step(); // both leave the runner

        obj.Transform.Position = Vector3.Zero;
        // The parent stands at x = 100, so a leftover Local setting would send this move to world
        // x = 110 instead of 10.
        var move = Tweens.Move(obj, new Vector3(10, 0, 0), 1f).Completed(() => calls.Add("new done"));
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(3, 0, 0);
        // From (3, 0, 0) to (0, 4, 0) is 5 units in 0.5 s, so one frame covers a fifth: x falls to
        // 2.4 and y rises to 0.8. Leftover points of the older path would bend it elsewhere.
        var shortPath = Tweens.MovePath(other, [new Vector3(0, 4, 0)], 0.5f, jumpToStart: false);
        Assert.False(move.HasStarted);
        Assert.Null(move.Name);
        host.Step();
        AssertNear(new Vector3(1, 0, 0), obj.Transform.Position); // at once, linear, in world space
        AssertNear(new Vector3(2.4f, 0.8f, 0), other.Transform.Position); // from where it was toward its one point
        // If the old name had stayed on the new tween, this would stop it and "new done" would
        // never be recorded.
        Tweens.Stop(obj, "old");
        host.RunSeconds(1.5f);
        AssertNear(new Vector3(0, 4, 0), other.Transform.Position);
        AssertNear(new Vector3(10, 0, 0), obj.Transform.Position);
        Assert.Equal(["new done"], calls);
        Assert.False(move.IsRunning || shortPath.IsRunning);
    }

    [Fact]
    public void Callbacks_never_run_inside_the_creating_call_even_for_a_zero_length_tween()
    {
        var host = Host();
        var obj = new SceneObject("piece");
        var listener = obj.AddComponent<Listener>();
        Tweens.Scale(obj, Vector3.Zero, 0f).Started("Began").Completed("Done");

        Assert.Empty(listener.Calls);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        // One frame is enough for a zero-length tween to start, reach its end and complete, with
        // the two callbacks in that order.
        host.Step();
        Assert.Equal(["began", "done"], listener.Calls);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_made_in_a_completion_call_starts_in_the_next_frame()
    {
        var host = Host();
        var obj = new SceneObject("piece");
        Tween? second = null;
        Tweens.Move(obj, Vector3.UnitX, 0f).Completed(() => second = Tweens.Move(obj, Vector3.UnitY, 0f));
        // The second tween is created while the runner is going through this frame's tweens. It
        // must wait for the next frame even with zero length; otherwise a chain of such tweens
        // could keep one frame from ending.
        host.Step();
        Assert.NotNull(second);
        Assert.False(second!.HasStarted);
        host.Step();
        AssertNear(Vector3.UnitY, obj.Transform.Position);
    }

    [Fact]
    public void Completion_by_name_reaches_another_object_with_its_argument_and_a_missing_method_is_logged()
    {
        var host = Host();
        var board = new SceneObject("Board");
        var listener = board.AddComponent<Listener>();
        var piece = new SceneObject("piece");
        // Three ways to name the target: an object with an argument, a component, and a bare name
        // that is looked up on the tween's own object, here one without such a method.
        Tweens.Rotate(piece, 90f, 0.2f).Completed(board, "DoneWith", "piece 7");
        Tweens.Rotate(piece, 90f, 0.2f).Completed(listener, "Done");
        Tweens.Rotate(piece, 90f, 0.2f).Completed("NoSuchMethod");
        var warnings = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.Written += OnLog;
        try { host.RunSeconds(0.3f); }
        finally { Log.Written -= OnLog; }

        // All three end in the same frame, and their callbacks run in the order the tweens were
        // made.
        Assert.Equal(["done:piece 7", "done"], listener.Calls);
        Assert.Contains(warnings, w => w.Contains("NoSuchMethod"));
        // A name that is not found gives a warning but does not count as an error, unlike a
        // callback that throws.
        Assert.Equal(0, host.World.ErrorCount);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_other_tweens_go_on()
    {
        var host = Host();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Tweens.Move(a, Vector3.UnitX, 0.1f).Completed(() => throw new InvalidOperationException("boom"));
        Tweens.Move(b, Vector3.UnitX, 0.2f);
        // Quiet is static, so its earlier value is put back even when an assertion or a frame
        // throws.
        var quiet = Log.Quiet;
        Log.Quiet = true;
        try { host.RunSeconds(0.3f); }
        finally { Log.Quiet = quiet; }

        Assert.Equal(1, host.World.ErrorCount);
        Assert.Contains("boom", host.World.LastError);
        // The other tween ends one frame after the throw, so it reaches its target only if the
        // runner went on.
        AssertNear(Vector3.UnitX, b.Transform.Position);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_is_dropped_silently()
    {
        var host = Host();
        var obj = new SceneObject("piece");
        var called = false;
        Tweens.Move(obj, Vector3.UnitX, 0.5f).Completed(() => called = true);
        host.Step();
        obj.Destroy();
        // Runs well past the tween's length: completion must be left out, not just late, and the
        // loss of the target must not be reported as an error.
        host.RunSeconds(1f);

        Assert.False(called);
        Assert.Equal(0, host.World.ErrorCount);
        Assert.Equal(0, host.World.Service<MotionRunner>().TweenCount);
        // and one made on an object that is already gone never runs
        Assert.False(Tweens.Move(obj, Vector3.UnitY).IsRunning);
    }

    [Fact]
    public void A_tween_waits_while_its_object_is_inactive()
    {
        var host = Host();
        var obj = new SceneObject("piece");
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f);
        host.RunSeconds(0.5f);
        obj.SetActive(false);
        // A full second passes while the object is inactive, yet the half still to go takes 0.5 s
        // afterwards, so the tween's own clock stood still.
        host.RunSeconds(1f);
        AssertNear(new Vector3(5, 0, 0), obj.Transform.Position);
        obj.SetActive(true);
        host.RunSeconds(0.5f);
        AssertNear(new Vector3(10, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void Stopping_by_name_stops_every_tween_of_that_name_on_that_object_only()
    {
        var host = Host();
        var piece = new SceneObject("piece");
        var other = new SceneObject("other");
        var completions = new List<string>();
        Tweens.ShakeRotation(piece, 20f, 1f).Named("HintAnimation").Completed(() => completions.Add("shake"));
        Tweens.Scale(piece, Vector3.Zero, 1f).Named("HintAnimation").Completed(() => completions.Add("scale"));
        Tweens.Move(piece, Vector3.UnitX, 1f).Named("fall").Completed(() => completions.Add("fall"));
        Tweens.Move(other, Vector3.UnitX, 1f).Named("HintAnimation").Completed(() => completions.Add("other"));
        host.RunSeconds(0.5f);

        Tweens.Stop(piece, "HintAnimation");
        // Read right after the stop and compared a second later: stopping neither jumps to the end
        // nor goes back to the start.
        var scaleWhenStopped = piece.Transform.LocalScale;
        Assert.False(Tweens.IsRunning(piece, "HintAnimation"));
        Assert.True(Tweens.IsRunning(piece, "fall"));
        host.RunSeconds(1f);

        // Stopped tweens do not complete. The tween of the same name on the other object does,
        // because a stop looks at both object and name.
        Assert.Equal(["fall", "other"], completions);
        Assert.Equal(scaleWhenStopped, piece.Transform.LocalScale); // left where it was
        Assert.False(Tweens.IsRunning(piece));
    }

    [Theory]
    // time, looping kind, expected x (a 1 s move from 0 to 10, linear)
    [InlineData(0.5f, TweenLoop.Restart, 5f)]
    [InlineData(1.3f, TweenLoop.Restart, 3f)]
    [InlineData(2.7f, TweenLoop.Restart, 7f)]
    [InlineData(0.5f, TweenLoop.PingPong, 5f)]
    [InlineData(1.3f, TweenLoop.PingPong, 7f)]
    [InlineData(2.2f, TweenLoop.PingPong, 2f)]
    public void Loops_restart_or_swing_back_and_never_complete(float seconds, TweenLoop loop, float x)
    {
        var host = Host();
        var obj = new SceneObject("piece");
        var completed = false;
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f).Looping(loop).Completed(() => completed = true);
        host.RunSeconds(seconds);
        // At 1.3 s a restart is 0.3 into its second run, giving 3, while a ping-pong is on its way
        // back at 10 - 3 = 7. At 2.2 s the ping-pong runs forward again, giving 2.
        Assert.Equal(x, obj.Transform.Position.X, 1e-3f);
        Assert.False(completed);
    }

    [Theory]
    [InlineData(true, 0.5f, 0f, 5f)]    // jumps to (0, 10), then down to (0, 0): halfway is (0, 5)
    [InlineData(true, 1f, 0f, 0f)]
    [InlineData(false, 0.5f, 0f, 10f)]  // from (0, 20) through (0, 10) to (0, 0): halfway is the first point
    [InlineData(false, 0.3f, 0f, 14f)]
    public void A_path_runs_at_even_speed_with_or_without_jumping_to_its_start(bool jump, float seconds, float x, float y)
    {
        var host = Host();
        var obj = new SceneObject("piece");
        obj.Transform.Position = new Vector3(0, 20, 0);
        // Without the jump the way from the present position to the first point counts as part of
        // the path: 20 units in all, so 0.3 s covers 6 and leaves y at 14.
        Tweens.MovePath(obj, [new Vector3(0, 10, 0), new Vector3(0, 0, 0)], 1f, jumpToStart: jump);
        host.RunSeconds(seconds);
        AssertNear(new Vector3(x, y, 0), obj.Transform.Position);
    }

    [Fact]
    public void A_bent_path_is_measured_along_its_segments()
    {
        var host = Host();
        var obj = new SceneObject("piece");
        // 3 units down, then 1 unit right: at 0.8 of the time the piece is 0.2 past the corner.
        Tweens.MovePath(obj, [new Vector3(0, -3, 0), new Vector3(1, -3, 0)], 1f, jumpToStart: false);
        // The path is 4 units long, so 0.8 s covers 3.2. Giving each segment the same time would
        // put the piece at x = 0.6 instead.
        host.RunSeconds(0.8f);
        AssertNear(new Vector3(0.2f, -3, 0), obj.Transform.Position);
    }

    [Fact]
    public void Moves_and_turns_are_in_world_space_unless_local()
    {
        var host = Host();
        var parent = new SceneObject("cell");
        parent.Transform.Position = new Vector3(5, 5, 0);
        var a = new SceneObject("a", parent);
        var b = new SceneObject("b", parent);
        Tweens.Move(a, new Vector3(1, 1, 0), 0.2f);
        Tweens.Move(b, new Vector3(1, 1, 0), 0.2f).Local();
        host.RunSeconds(0.2f);
        // The parent stands at (5, 5, 0). The plain move ends at the world point (1, 1, 0), while
        // the local one ends at that offset from the parent, world (6, 6, 0).
        AssertNear(new Vector3(1, 1, 0), a.Transform.Position);
        AssertNear(new Vector3(6, 6, 0), b.Transform.Position);
    }

    [Fact]
    public void Rotation_scale_and_fade_reach_their_ends_on_their_curves()
    {
        var host = Host();
        var obj = new SceneObject("button");
        var tint = obj.AddComponent<Tint>();
        var second = obj.AddComponent<Tint>();
        second.Color = new Color(1, 0, 0, 0.5f);
        obj.Transform.LocalRotation = 30f;
        Tweens.RotateBy(obj, -90f, 1f).Eased(Ease.InOutCirc);
        Tweens.Scale(obj, new Vector3(2.8f, 2.8f, 0), 1f).Eased(Ease.OutBounce);
        Tweens.Fade(obj, 0f, 1f);
        host.RunSeconds(0.5f);
        // An in-out ease passes a half at half time, so the turn is -45 on top of the starting 30.
        Assert.Equal(30f - 45f, obj.Transform.LocalRotation, 1e-3f);
        Assert.Equal(0.5f, tint.Color.A, 1e-3f);
        // Each coloured component fades from its own alpha: 1 falls to 0.5 while 0.5 falls to
        // 0.25. A shared value would make them equal.
        Assert.Equal(0.25f, second.Color.A, 1e-3f);
        Assert.Equal(new Color(1, 0, 0, 0.25f).R, second.Color.R);
        host.RunSeconds(0.5f);
        Assert.Equal(-60f, obj.Transform.LocalRotation, 1e-3f);
        AssertNear(new Vector3(2.8f, 2.8f, 0), obj.Transform.LocalScale);
        Assert.Equal(0f, tint.Color.A);
    }

    [Fact]
    public void A_restarting_turn_by_an_angle_starts_each_cycle_from_the_start_pose()
    {
        var host = Host();
        var obj = new SceneObject("icon");
        Tweens.RotateBy(obj, -90f, 1f).Looping().Delay(0.4f);
        host.RunSeconds(0.4f + 1.5f);
        // The time after the delay is one full cycle and a half. The second cycle starts from the
        // first pose again, giving -45; adding up the cycles would give -135.
        Assert.Equal(-45f, obj.Transform.LocalRotation, 1e-3f);
    }

    [Fact]
    public void Shakes_wobble_and_end_exactly_at_rest()
    {
        var host = Host();
        var obj = new SceneObject("piece");
        // The rest pose is not zero, so the shake has to work as an offset from where the object
        // was.
        obj.Transform.LocalPosition = new Vector3(1, 2, 0);
        obj.Transform.LocalRotation = 10f;
        Tweens.ShakePosition(obj, new Vector3(0.05f, 0.05f, 0), 1f).Eased(Ease.InOutCirc);
        Tweens.ShakeRotation(obj, 50f, 1f).Eased(Ease.OutBack);
        var maxTurn = 0f;
        var moved = false;
        // Nine of the ten frames are checked while the shake runs; the tenth ends it and must
        // bring back the rest pose exactly, with no rounding left over.
        for (var i = 0; i < 9; i++)
        {
            host.Step();
            maxTurn = Math.Max(maxTurn, Math.Abs(obj.Transform.LocalRotation - 10f));
            var d = obj.Transform.LocalPosition - new Vector3(1, 2, 0);
            moved |= d.Length() > 1e-3f;
            Assert.True(Math.Abs(d.X) <= 0.05f + 1e-5f && Math.Abs(d.Y) <= 0.05f + 1e-5f);
        }
        Assert.True(moved);
        Assert.InRange(maxTurn, 5f, 55f);
        host.Step();
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.LocalPosition);
        Assert.Equal(10f, obj.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.Linear)]
    public void A_shake_keeps_wiggling_through_its_whole_length_whatever_its_easing(Ease ease)
    {
        var host = new HeadlessHost(frameStep: 1f / 60f);
        var obj = new SceneObject("hinted");
        // OutExpo has already reached 1 - 2⁻⁴ = 0.9375 at 0.4 s. A shake that took the eased value
        // as its progress would be almost over by then and hardly turn in the frames measured
        // here.
        Tweens.ShakeRotation(obj, 50f, 1f).Eased(ease);
        host.RunSeconds(0.4f);
        var lateTurn = 0f;
        for (var i = 0; i < 18; i++) // 0.4 s to 0.7 s: a full wiggle or more
        {
            host.Step();
            // Keeps the largest turn over the 18 frames, since a single frame may catch the wobble
            // as it passes through zero.
            lateTurn = Math.Max(lateTurn, Math.Abs(obj.Transform.LocalRotation));
        }
        Assert.True(lateTurn > 10f, $"turned at most {lateTurn} degrees in the second half");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-2f)]
    public void A_bad_length_or_delay_counts_as_none(float seconds)
    {
        var host = Host();
        var obj = new SceneObject("piece");
        Tweens.Move(obj, Vector3.UnitX, seconds).Delay(seconds);
        // A single frame must finish the move, so both values count as zero. Comparisons with NaN
        // are false, so an unchecked NaN delay or length might never count as reached.
        host.Step();
        AssertNear(Vector3.UnitX, obj.Transform.Position);
    }
}
