/*
 * Checks a camera shake component that adds a fading wobble to its object's local position and
 * rotation. Each test attaches the component, begins one or more shakes, steps the host in
 * sixteenths of a second and reads the transform. The common rule is that a shake only lends an
 * offset: when it ends or is stopped, what remains is the pose without it.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Motion;

public class CameraShakeTests
{
    [Fact]
    public void A_shake_fades_in_and_out_within_its_influence_and_ends_exactly_at_rest()
    {
        var host = new HeadlessHost(frameStep: 0.0625f);
        var camera = new SceneObject("Main Camera");
        var rest = new Vector3(0, -1, -10);
        camera.Transform.LocalPosition = rest;
        var shaker = camera.AddComponent<CameraShake>();
        var wave = shaker.Begin(magnitude: 2f, roughness: 25f, fadeIn: 0.125f, fadeOut: 1f);
        wave.PositionInfluence = new Vector3(0.25f, 0.25f, 0.25f);
        wave.RotationInfluence = Vector3.One;

        host.Step();
        // The fade-in of 0.125 s is two frames long, so strength is a half after one and full
        // after two.
        Assert.Equal(0.5f, wave.Strength, 1e-4f);
        host.Step();
        Assert.Equal(1f, wave.Strength, 1e-4f);
        var farthest = 0f;
        var turned = 0f;
        // Sixteen frames cover the whole 1 s fade-out. Magnitude 2 times influence 0.25 limits
        // each axis to 0.5, and influence 1 limits the turn to 2 degrees; the asserted bounds add
        // a little slack.
        for (var i = 0; i < 16; i++)
        {
            host.Step();
            var d = camera.Transform.LocalPosition - rest;
            Assert.True(Math.Abs(d.X) <= 0.55f && Math.Abs(d.Y) <= 0.55f, $"moved {d}");
            farthest = Math.Max(farthest, d.Length());
            turned = Math.Max(turned, Math.Abs(camera.Transform.LocalRotation));
        }
        Assert.Equal(0f, wave.Strength, 1e-4f);
        Assert.True(farthest > 0.05f);
        Assert.InRange(turned, 0.1f, 2.2f);

        // Strength is already zero, and this further frame is the one after which the wave must be
        // gone from Active.
        host.Step();
        Assert.Empty(shaker.Active);
        Assert.True(wave.IsDone);
        Assert.Equal(rest, camera.Transform.LocalPosition);
        Assert.Equal(0f, camera.Transform.LocalRotation);
    }

    [Fact]
    public void Shakes_overlap_and_other_movement_of_the_object_is_kept()
    {
        var host = new HeadlessHost(frameStep: 0.0625f);
        var camera = new SceneObject("Main Camera");
        var shaker = camera.AddComponent<CameraShake>();
        var still = shaker.Begin(1f, 12f, 0.1f, 1f);
        still.PositionInfluence = Vector3.Zero;
        still.RotationInfluence = Vector3.Zero;
        host.Step(3);
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);

        shaker.Begin(1.5f, 18f, 0.1f, 0.5f);
        host.Step(3);
        Assert.Equal(2, shaker.Active.Count);
        Assert.NotEqual(Vector3.Zero, camera.Transform.LocalPosition);
        camera.Transform.LocalPosition += new Vector3(3, 0, 0); // someone else moves the camera meanwhile
        host.RunSeconds(1.5f);

        Assert.Empty(shaker.Active);
        // The 3 units were added while a shake offset was applied. They survive only if the shaker
        // takes off its own offset instead of restoring a remembered position.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), camera.Transform.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void Stopping_puts_the_object_back_at_once()
    {
        var host = new HeadlessHost(frameStep: 0.0625f);
        var camera = new SceneObject("Main Camera");
        var shaker = camera.AddComponent<CameraShake>();
        shaker.Begin(2f, 25f, 0.1f, 2f);
        host.Step(4);
        shaker.StopAll();
        // No frame is stepped after StopAll, so the call itself has to remove the offset.
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
        Assert.Equal(0f, camera.Transform.LocalRotation);
    }
}
