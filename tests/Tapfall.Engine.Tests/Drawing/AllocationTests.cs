using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Drawing;

// A running level builds its draw list and answers taps every frame: neither may allocate.
public class AllocationTests
{
    [Fact]
    public void Building_the_draw_list_and_picking_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var world = host.World;
        new SceneObject("Main").AddComponent<Camera>().CullingMask = LayerMask.Everything.Without(5);
        var overlay = new SceneObject("Overlay").AddComponent<Camera>();
        overlay.Order = 1;
        overlay.CullingMask = LayerMask.Of(5);
        Sprite.Register(world.Resources, "cube", () => new SpriteRecipe(16, 16, 16));
        ParticleEffect.Register(world.Resources, "burst", () => new ParticleEffect
        {
            Bursts = new[] { new ParticleBurst { Sprite = "cube", Count = 20, LifeMin = 5, LifeMax = 5 } },
        });
        var board = new SceneObject("Board");
        board.AddComponent<SpriteMask>().Size = new Vector2(9, 9);
        for (var i = 0; i < 81; i++)
        {
            var piece = new SceneObject("Item", board) { Layer = i % 9 == 0 ? 5 : 0 };
            piece.Transform.LocalPosition = new Vector3(i % 9 - 4, i / 9 - 4, 0);
            var r = piece.AddComponent<SpriteRenderer>();
            r.SpritePath = "cube";
            r.SortingLayer = SortingLayers.Item;
            r.SortingOrder = 10 - i / 9;
            r.MaskInteraction = MaskInteraction.VisibleInsideMask;
            piece.AddComponent<BoxCollider>();
        }
        new SceneObject("Score").AddComponent<TextRenderer>().Text = "1200";
        world.Service<Particles>().Spawn("burst", Vector3.Zero);
        host.Step(3);

        var draw = world.Service<DrawSystem>();
        var picking = world.Service<Picking>();
        draw.Build();
        picking.AllAt(Vector2.Zero);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            draw.Build();
            picking.At(new Vector2(i % 9 - 4, 0));
            picking.AllAt(Vector2.Zero);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(81 + 1 + 20, draw.List.Commands.Count);
    }
}
