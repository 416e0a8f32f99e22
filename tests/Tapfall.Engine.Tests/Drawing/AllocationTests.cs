/*
 * Guards the frame loop against garbage by reading the current thread's allocation counter before
 * and after the work. Both tests first run similar work, so that one-time costs fall outside the
 * measured stretch, and then demand a difference of exactly zero. The first measures repeated draw
 * list builds and picks on a still board; the second measures one busy frame whose objects were
 * pooled beforehand. Each ends by checking what was drawn, so that an empty scene cannot pass.
 */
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
        // The two masks split the scene: layer 5 goes to the overlay and the rest to this camera,
        // so no sprite is drawn twice and the count at the end holds.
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
            // Puts the leftmost column, nine pieces, on the overlay's layer, so both cameras have
            // work.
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
        // One build and one pick outside the measurement let the systems grow their lists to the
        // size this scene needs.
        draw.Build();
        picking.AllAt(Vector2.Zero);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            draw.Build();
            // Walks along the middle row from x = -4 to 4, so the picks also reach the column on
            // the overlay's layer.
            picking.At(new Vector2(i % 9 - 4, 0));
            picking.AllAt(Vector2.Zero);
        }
        // The difference is worked out before Assert.Equal is entered, so what the assertion
        // allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 81 pieces, one text and one burst of 20 particles, which live 5 s and so are still
        // there. The mask adds no command.
        Assert.Equal(81 + 1 + 20, draw.List.Commands.Count);
    }

    // A level's start fills what its first cascade uses: copies of its pieces, emitters of its blasts,
    // tweens and the draw list's room. The frame of that first blast then makes nothing, though it
    // draws more than any frame before it. A smaller round on other paths warms the code first.
    [Fact]
    public void A_first_blast_takes_what_was_made_ahead_and_allocates_nothing()
    {
        var host = new HeadlessHost();
        var world = host.World;
        new SceneObject("Main").AddComponent<Camera>();
        Sprite.Register(world.Resources, "cube", () => new SpriteRecipe(16, 16, 16));
        foreach (var name in new[] { "warm", "first" })
        {
            ParticleEffect.Register(world.Resources, "Effects/" + name, () => new ParticleEffect
            {
                Bursts = new[] { new ParticleBurst { Sprite = "cube", Count = 20, LifeMin = 5, LifeMax = 5 } },
            });
            world.Resources.RegisterTemplate("Prefabs/" + name, () =>
            {
                var o = new SceneObject("Piece");
                o.AddComponent<SpriteRenderer>().SpritePath = "cube";
                return o;
            }, pooled: true);
        }
        // The board as a level builds it: its pieces from both templates.
        var board = new SceneObject("Board");
        for (var i = 0; i < 80; i++) Resources.Instantiate(i % 2 == 0 ? "Prefabs/warm" : "Prefabs/first", board)!.Transform.LocalPosition = new Vector3(i % 8, i / 8, 0);
        host.Step(3);

        // Starts one burst, one piece and two tweens for each count, then runs the frame that
        // draws them. The warm-up and the measured round share it, so they take the same code
        // paths.
        void Blast(string effect, string template, int pieces)
        {
            for (var i = 0; i < pieces; i++)
            {
                world.Service<Particles>().Spawn(effect, new Vector3(i, 0, 0));
                var piece = Resources.Instantiate(template, board)!;
                Tweens.Move(piece, new Vector3(i, -1, 0), 1f);
                Tweens.Scale(piece, Vector3.One, 0.5f);
            }
            host.Step();
        }
        Blast("Effects/warm", "Prefabs/warm", 4);
        // Outlasts the 5 s particles and the tweens of at most 1 s, so the warm round's motion is
        // over before the stock is laid in.
        host.RunSeconds(6f);

        // Ten emitters and ten pieces are exactly what the blast takes. It starts 20 tweens, so 40
        // leaves room to spare.
        world.Service<Particles>().Fill("Effects/first", 10);
        world.Resources.FillPool("Prefabs/first", 10);
        world.Service<MotionRunner>().Fill(40);
        var draw = world.Service<DrawSystem>();
        var list = draw.List;
        // Each blast adds 21 commands, its piece and 20 particles, so ten need 210 on top of those
        // already listed.
        draw.Expect(200, list.Commands.Count + 10 * 21);
        // Runs a frame after the filling, so that anything it sets off is not charged to the
        // blast.
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Blast("Effects/first", "Prefabs/first", 10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // None left means that the blast really used the ten prepared emitters.
        Assert.Equal(0, world.Service<Particles>().Pooled("Effects/first"));
        // The 84 pieces standing before the blast, 80 on the board and 4 from the warm round,
        // cannot reach 210 by themselves.
        Assert.True(list.Commands.Count > 10 * 21, "the blast was not drawn");
    }
}
