/*
 * Checks that a spawned particle effect is drawn, runs out, and hands its emitter back to a pool
 * kept per effect path. The constructor registers one effect for these tests, and xUnit builds a
 * new instance for each test, so each has its own world and an empty pool. A test spawns through
 * Particles, moves the host's clock on, then looks at the draw commands, the pool count and the
 * emitter itself.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Drawing;

public class ParticleTests
{
    private const string Path = "Effects/Test Burst";
    private readonly HeadlessHost host = new();
    private Particles Spawner => host.World.Service<Particles>();

    public ParticleTests()
    {
        // Field initialisers run before this body, so the host's world exists by the time the
        // camera is made.
        new SceneObject("Camera").AddComponent<Camera>();
        Sprite.Register(host.World.Resources, "spark", () => new SpriteRecipe(8, 8));
        // Both bursts end together: the first lives from 0 to 0.5 s, the second from 0.3 to 0.5 s.
        // The times used in the tests rest on these numbers.
        ParticleEffect.Register(host.World.Resources, Path, () => new ParticleEffect
        {
            Bursts = new[]
            {
                new ParticleBurst { Sprite = "spark", Count = 5, LifeMin = 0.5f, LifeMax = 0.5f, Gravity = 10f, SpeedMin = 0, SpeedMax = 0 },
                new ParticleBurst { Sprite = "spark", Count = 3, Delay = 0.3f, LifeMin = 0.2f, LifeMax = 0.2f },
            },
        });
    }

    private int Drawn() => host.World.Service<DrawSystem>().List.Commands.Count(c => c.SpritePath == "spark");

    [Fact]
    public void A_burst_draws_its_particles_on_the_effect_layer_falling_and_fading()
    {
        var e = Spawner.Spawn(Path, new Vector3(1, 2, 0))!;
        host.Step();
        // ToList takes the values of this frame; a lazy query would be run again at each use
        // below, after the world has moved on.
        var first = host.World.Service<DrawSystem>().List.Commands.Where(c => c.SpritePath == "spark").ToList();
        Assert.Equal(5, first.Count);
        Assert.All(first, c => Assert.Equal(SortingLayers.Effect, c.SortingLayerName));
        host.RunSeconds(0.2f);
        var later = host.World.Service<DrawSystem>().List.Commands.First(c => c.SpritePath == "spark");
        Assert.True(later.Center.Y < first[0].Center.Y, "gravity pulls particles down");
        Assert.True(later.Color.A < first[0].Color.A, "particles fade");
        // About 0.35 s have now passed, after the 0.3 s delay and before the 0.5 s end, so 5 + 3
        // particles are showing.
        host.RunSeconds(0.15f);
        Assert.Equal(8, Drawn()); // the delayed burst has joined
        Assert.True(e.Playing);
    }

    [Fact]
    public void A_finished_emitter_goes_back_to_the_pool_and_is_reused()
    {
        var first = Spawner.Spawn(Path, Vector3.Zero)!;
        // Runs well past the 0.5 s at which the last particle dies.
        host.RunSeconds(0.7f);
        Assert.False(first.Object.ActiveSelf);
        Assert.Equal(1, Spawner.Pooled(Path));
        Assert.Equal(0, Drawn());

        var second = Spawner.Spawn(Path, new Vector3(3, 0, 0))!;
        Assert.Same(first, second);
        Assert.True(second.Object.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 0), second.Transform.Position);
        Assert.Equal(0, Spawner.Pooled(Path));
    }

    [Fact]
    public void Waiting_emitters_outlive_a_scene_load_while_a_playing_one_goes_with_its_scene_and_is_not_reused()
    {
        // The new scene brings its own camera, since the constructor's goes with the load and the
        // draw count below needs one.
        host.World.Scenes.Register("Empty", () => new SceneObject("Camera").AddComponent<Camera>());
        var holder = new SceneObject("Board");
        var waiting = Spawner.Spawn(Path, Vector3.Zero, holder)!;
        host.RunSeconds(0.7f);
        Assert.Null(waiting.Object.Parent); // back in the pool, off the board
        var playing = Spawner.Spawn(Path, Vector3.Zero)!;
        Assert.Same(waiting, playing);
        // The pool's one emitter is playing, so this call has to make a second. When both have run
        // out, two are waiting.
        var other = Spawner.Spawn(Path, Vector3.Zero, holder)!;
        host.RunSeconds(0.7f);
        Assert.Equal(2, Spawner.Pooled(Path));

        var burning = Spawner.Spawn(Path, Vector3.Zero)!;
        // Either waiting emitter may be handed out. After this swap, other is the one still in the
        // pool, so the test does not depend on the pool's order.
        if (burning == other) other = waiting;
        host.LoadScene("Empty");
        Assert.False(burning.IsAlive);
        Assert.True(other.IsAlive);
        Assert.False(other.Object.ActiveSelf);
        var next = Spawner.Spawn(Path, new Vector3(2, 0, 0))!;
        Assert.Same(other, next);
        Assert.False(next.Object.KeepAcrossLoads); // playing, it is the new scene's
        host.Step();
        Assert.Equal(5, Drawn());
        host.LoadScene("Empty");
        Assert.False(next.IsAlive);
        // The emitter died while playing, so it was not in the pool, and the next spawn must not
        // return the dead object.
        Assert.NotSame(next, Spawner.Spawn(Path, Vector3.Zero));
    }

    [Fact]
    public void An_unknown_effect_path_spawns_nothing()
    {
        Assert.Null(Spawner.Spawn("Effects/Nothing Here", Vector3.Zero));
        host.Step();
        Assert.Empty(host.World.Service<DrawSystem>().List.Commands);
    }
}
