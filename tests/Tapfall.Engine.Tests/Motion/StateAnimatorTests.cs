/*
 * Checks the animator that plays named states, each a set of curves over time with optional
 * events, on a scene object and its children. A test adds states, plays one or lets the default
 * state start, then steps the host and reads the transform, the tint or the recorded calls. Play
 * switches the state at once, but poses and events wait for the next frame. Most tests share the
 * Popup helper, whose Open and Close states have known lengths, so expected values follow from the
 * number of frames stepped.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Motion;

public class StateAnimatorTests
{
    // Sixteenths of a second add up exactly, so state ends fall on frames.
    private static HeadlessHost Host() => new(frameStep: 0.0625f);

    // A popup's pair of states: "Open" grows it from nothing, "Close" shrinks it away.
    private static StateAnimator Popup(SceneObject obj, List<string>? log = null)
    {
        // Open lasts 8 frames and Close 4. Open is also the default, so it starts without a call
        // to Play. Each event logs the state time at which it ran, which shows the frame that
        // fired it.
        var animator = obj.AddComponent<StateAnimator>();
        animator.AddState(new MotionState("Open", 0.5f).Scale(Tangent.Flat, (0f, 0f), (0.5f, 1f))
            .Event(0f, a => log?.Add($"open-start@{a.StateTime:0.0000}"))
            .Event(0.5f, a => log?.Add($"opened@{a.StateTime:0.0000}")));
        animator.AddState(new MotionState("Close", 0.25f).Scale(Tangent.Flat, (0f, 1f), (0.25f, 0f)).Alpha((0f, 1f), (0.25f, 0f)));
        animator.DefaultState = "Open";
        return animator;
    }

    [Fact]
    public void Open_grows_a_popup_from_scale_zero_and_holds_at_its_end()
    {
        var host = Host();
        var obj = new SceneObject("popup");
        var log = new List<string>();
        var animator = Popup(obj, log);
        animator.Play("Open");
        obj.Transform.LocalScale = Vector3.Zero;

        Assert.True(animator.IsIn("Open"));
        Assert.Empty(log); // nothing runs inside the call
        // Four frames are 0.25 s, the middle of Open, where a flat-keyed curve from 0 to 1 stands
        // at exactly a half.
        host.Step(4);
        Assert.Equal(0.5f, obj.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Z);
        host.Step(20);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.True(animator.IsIn("Open"));
        Assert.True(animator.NormalizedTime >= 1f);
        // The event at time 0 fires in the first frame, when the state time has already moved on
        // to 0.0625. Sixteen frames past the end add no second entry.
        Assert.Equal(["open-start@0.0625", "opened@0.5000"], log);
    }

    [Fact]
    public void Close_after_open_shrinks_and_fades_the_coloured_parts()
    {
        var host = Host();
        var obj = new SceneObject("popup");
        var tint = obj.AddComponent<Tint>();
        var animator = Popup(obj);
        // Play is not called: ten frames let the default Open run past its 0.5 s, so Close starts
        // from full size.
        host.Step(10);
        Assert.True(animator.Play("Close"));
        Assert.True(animator.IsIn("Close"));
        Assert.Equal(Vector3.One, obj.Transform.LocalScale); // applied in the frame's tween phase
        // Two frames are half of Close. Only alpha follows the curve; the red channel must keep
        // its value.
        host.Step(2);
        Assert.Equal(0.5f, obj.Transform.LocalScale.Y, 1e-4f);
        Assert.Equal(0.5f, tint.Color.A, 1e-4f);
        Assert.Equal(1f, tint.Color.R);
        host.Step(2);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        Assert.Equal(0f, tint.Color.A);
    }

    [Fact]
    public void Unknown_states_change_nothing_and_are_logged()
    {
        // No frame is stepped here, so the host is not kept; Play's result, the warning and the
        // unchanged state can be read straight away.
        Host();
        var obj = new SceneObject("popup");
        var animator = Popup(obj);
        animator.Play("Open");
        var warnings = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.Written += OnLog;
        try { Assert.False(animator.Play("Wobble")); }
        finally { Log.Written -= OnLog; }
        Assert.True(animator.IsIn("Open"));
        Assert.Contains(warnings, w => w.Contains("Wobble"));
    }

    [Fact]
    public void Events_call_methods_by_name_once_each_and_loop_with_their_state()
    {
        var host = Host();
        var obj = new SceneObject("warning");
        var listener = obj.AddComponent<Listener>();
        var animator = obj.AddComponent<StateAnimator>();
        animator.AddState(new MotionState("leftmoves", 0.5f, loops: true).Event(0.25f, "Began").Event(0.375f, "DoneWith", "tick"));
        animator.Play("leftmoves");
        host.RunSeconds(1.25f);
        // With a 0.5 s loop the events fall at 0.25, 0.375, 0.75, 0.875 and 1.25 s, the last one
        // right on the final frame.
        Assert.Equal(["began", "done:tick", "began", "done:tick", "began"], listener.Calls);
        // The state time keeps growing across loops instead of wrapping back to 0.25.
        Assert.Equal(1.25f, animator.StateTime);
    }

    [Fact]
    public void A_state_goes_on_to_its_next_state_and_a_child_curve_moves_the_child()
    {
        var host = Host();
        var obj = new SceneObject("box");
        var lid = new SceneObject("Lid", new SceneObject("Top", obj));
        var animator = obj.AddComponent<StateAnimator>();
        animator.AddState(new MotionState("Opening", 0.375f).Then("Open")
            .Keys(AnimatedProperty.PositionY, new Curve(Tangent.Smooth, (0f, 0f), (0.375f, 3f)), child: "Top/Lid"));
        animator.AddState(new MotionState("Open", 1f).Rotation((0f, 0f), (1f, 90f)));
        animator.Play("Opening");
        host.Step(4);
        // After 0.25 s of 0.375 s the straight curve has covered two thirds of 3.
        Assert.Equal(2f, lid.Transform.LocalPosition.Y, 1e-4f);
        // These two frames end Opening exactly. The lid must still get its final value in the
        // frame that switches to Open, as Open has no curve for it.
        host.Step(2);
        Assert.True(animator.IsIn("Open"));
        Assert.Equal(3f, lid.Transform.LocalPosition.Y, 1e-4f);
        host.Step(8);
        // Eight frames are half of Open's 1 s, so its clock started at the switch and not when
        // Opening began.
        Assert.Equal(45f, obj.Transform.LocalRotation, 1e-3f);
    }

    [Fact]
    public void An_event_that_plays_another_state_hands_the_frame_to_it()
    {
        var host = Host();
        var obj = new SceneObject("popup");
        var animator = Popup(obj);
        // Both events are due in the second frame. The first one leaves the state, so the second,
        // which belongs to the state left behind, must not fire.
        animator.AddState(new MotionState("Bounce", 1f).Event(0.1f, a => a.Play("Close")).Event(0.1f, "Began"));
        var listener = obj.AddComponent<Listener>();
        animator.Play("Bounce");
        host.Step(2);
        Assert.True(animator.IsIn("Close"));
        Assert.Empty(listener.Calls);
    }

    [Fact]
    public void The_default_state_plays_again_when_enabled_and_instantiated_copies_run_their_own()
    {
        var host = Host();
        host.World.Resources.RegisterTemplate("Prefabs/Popup", () =>
        {
            var root = new SceneObject("Popup");
            Popup(root);
            return root;
        });
        var first = host.World.Resources.Instantiate("Prefabs/Popup")!;
        host.Step(10);
        // The copy is made when the first popup has already finished opening. It must start Open
        // from its own zero: two frames are a quarter of 0.5 s, while a copied clock would show
        // full size.
        var second = SceneObject.Instantiate(first);
        second.Transform.LocalScale = Vector3.Zero;
        first.GetComponent<StateAnimator>()!.Play("Close");
        host.Step(2);

        Assert.True(second.GetComponent<StateAnimator>()!.IsIn("Open"));
        Assert.Equal(0.15625f, second.Transform.LocalScale.X, 1e-5f); // a flat-keyed curve a quarter of the way
        Assert.True(first.GetComponent<StateAnimator>()!.IsIn("Close"));

        // Turning the object off and on drops Close and selects the default state at once, with no
        // frame in between.
        first.SetActive(false);
        first.SetActive(true);
        Assert.True(first.GetComponent<StateAnimator>()!.IsIn("Open"));
    }
}
