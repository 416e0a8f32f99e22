using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Motion;

public class FrameAllocationTests
{
    // The play scene runs dozens of tweens at once and must not feed the garbage collector every frame.
    [Fact]
    public void Running_tweens_animators_shakes_and_sound_allocate_nothing_per_frame()
    {
        var host = new HeadlessHost();
        for (var i = 0; i < 50; i++)
        {
            var piece = new SceneObject("piece " + i);
            piece.AddComponent<Tint>();
            Tweens.MovePath(piece, [new Vector3(0, -5, 0), new Vector3(1, -5, 0)], 100f, jumpToStart: false);
            Tweens.ShakeRotation(piece, 20f, 1f).Looping();
            Tweens.Fade(piece, 0f, 100f);
            var animator = piece.AddComponent<StateAnimator>();
            animator.AddState(new MotionState("Open", 1f, loops: true).Scale((0f, 0f), (1f, 1f)).Alpha((0f, 0f), (1f, 1f))
                .Keys(AnimatedProperty.PositionX, new Curve(Tangent.Smooth, (0f, 0f), (1f, 1f)), child: "Shape")
                // A part the object lacks is looked up again every frame (a popup whose template has no such child).
                .Keys(AnimatedProperty.PositionY, new Curve(Tangent.Smooth, (0f, 0f), (1f, 1f)), child: "Shape/Gone"));
            new SceneObject("Shape", piece);
            animator.Play("Open");
        }
        // An opened popup holds its state's end; the events it passed are looked at every frame, never fired again.
        var popup = new SceneObject("popup").AddComponent<StateAnimator>();
        popup.AddState(new MotionState("Open", 0.1f).Scale((0f, 0f), (0.1f, 1f)).Event(0.05f, _ => { }).Event(0.1f, "OnOpened"));
        popup.Play("Open");
        new SceneObject("Main Camera").AddComponent<CameraShake>().Begin(1f, 12f, 0.1f, 100f);
        var music = new SceneObject("music").AddComponent<MusicSource>();
        music.Clip = new Synth().Tone(0f, 1f, 440f).ToClip("Music/test");
        music.Play();
        host.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Every piece that dies or falls starts a tween; ended ones are made new ones instead of garbage.
    [Fact]
    public void Tweens_started_and_ended_in_a_steady_stream_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var pieces = new SceneObject[20];
        var path = new List<Vector3> { Vector3.Zero, new(0, -1, 0), new(1, -2, 0) };
        for (var i = 0; i < pieces.Length; i++) pieces[i] = new SceneObject("piece " + i);
        void Wave()
        {
            foreach (var p in pieces)
            {
                Tweens.Scale(p, Vector3.Zero, 0.05f).Eased(Ease.InBack).Named("shrink");
                Tweens.MovePath(p, path, 0.1f, jumpToStart: false).Delay(0.02f);
            }
        }
        for (var i = 0; i < 5; i++) { Wave(); host.Step(10); }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) { Wave(); host.Step(10); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, host.World.Service<MotionRunner>().TweenCount);
    }

    // Flights keep their curves and key them afresh each time; a spare made at a level's start keys
    // its first flight without growing anything.
    [Fact]
    public void A_new_curve_keyed_for_a_flight_allocates_nothing()
    {
        new Curve().Add(0f, 0f).Add(1f, 1f).Add(0.5f, 2f).ValueAt(0.3f); // the code warm
        var curve = new Curve();
        var before = GC.GetAllocatedBytesForCurrentThread();
        curve.Add(0f, 1f, Tangent.Flat).Add(0.4f, 3f, Tangent.Flat).Add(0.12f, 2.5f);
        var value = curve.ValueAt(0.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(value, 1f, 3f);
    }
}
