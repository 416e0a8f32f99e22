/*
 * Checks sprite masks at two levels: the world rectangles that each camera pass gathers, and
 * MaskRegion, which turns possibly overlapping pixel rectangles into pieces that do not overlap.
 * The first test builds a small scene, runs one headless frame and reads the draw list from
 * DrawSystem. The second needs no world and compares MaskRegion with a plain count, pixel by
 * pixel.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Drawing;

public class MaskTests
{
    [Fact]
    public void A_pass_gathers_the_masks_its_camera_sees_and_commands_carry_their_interaction()
    {
        var host = new HeadlessHost();
        // The two cameras see different layers, and the overlay's Order of 1 puts it second, so
        // Pass(0) is the main camera's and Pass(1) the overlay's.
        var main = new SceneObject("Main").AddComponent<Camera>();
        main.CullingMask = LayerMask.Of(0);
        var overlay = new SceneObject("Overlay").AddComponent<Camera>();
        overlay.Order = 1;
        overlay.CullingMask = LayerMask.Of(5);

        var board = new SceneObject("Board");
        // The mask's world size is its Size times the object's scale: 3 x 2 by 4 x 1 gives 6 by 4.
        // Centred on (1, 1), it starts at (-2, -1) and ends at (4, 3).
        board.Transform.Position = new Vector3(1, 1, 0);
        board.Transform.LocalScale = new Vector3(2, 1, 1);
        board.AddComponent<SpriteMask>().Size = new Vector2(3, 4);
        var lifted = new SceneObject("Lifted mask") { Layer = 5 };
        lifted.AddComponent<SpriteMask>();
        var off = new SceneObject("Off");
        // This mask is on the main camera's layer, so if disabled masks were gathered it would
        // show up as a second rectangle in pass 0.
        off.AddComponent<SpriteMask>().Enabled = false;

        Sprite.Register(host.World.Resources, "cube", () => new SpriteRecipe(10, 10));
        var piece = new SceneObject("Piece").AddComponent<SpriteRenderer>();
        piece.SpritePath = "cube";
        piece.MaskInteraction = MaskInteraction.VisibleInsideMask;

        host.Step();
        var list = host.World.Service<DrawSystem>().List;
        Assert.Equal(new[] { new WorldRect(-2, -1, 6, 4) }, list.Pass(0).Masks);
        Assert.Equal(new[] { new WorldRect(-0.5f, -0.5f, 1, 1) }, list.Pass(1).Masks);
        Assert.True(list.Pass(0).InsideMasks(new Vector2(3.9f, 2.9f)));
        Assert.False(list.Pass(0).InsideMasks(new Vector2(1, 3.5f))); // above the board: where new pieces wait
        Assert.Equal(MaskInteraction.VisibleInsideMask, list.Commands.Single().Mask);
        host.Shutdown();
    }

    /// <summary>
    /// Each entry is a set of masks and the box in which they are checked. Some boxes reach beyond
    /// the masks, so the area around them is tested as well as any gap between them.
    /// </summary>
    public static TheoryData<PixelRect[], PixelRect> Regions => new()
    {
        // one rectangle, two side by side, two overlapping, an L-shape, a hole in the middle of a ring
        { new[] { new PixelRect(0, 0, 10, 10) }, new PixelRect(-5, -5, 20, 20) },
        { new[] { new PixelRect(0, 0, 10, 10), new PixelRect(10, 0, 10, 10) }, new PixelRect(-1, -1, 25, 12) },
        { new[] { new PixelRect(0, 0, 10, 10), new PixelRect(5, 5, 10, 10) }, new PixelRect(0, 0, 16, 16) },
        { new[] { new PixelRect(0, 0, 30, 10), new PixelRect(0, 10, 10, 20) }, new PixelRect(0, 0, 30, 30) },
        {
            new[] { new PixelRect(0, 0, 30, 10), new PixelRect(0, 20, 30, 10), new PixelRect(0, 10, 10, 10), new PixelRect(20, 10, 10, 10) },
            new PixelRect(-2, -2, 34, 34)
        },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_mask_region_covers_the_union_exactly_once_and_its_outside_covers_the_rest(PixelRect[] masks, PixelRect box)
    {
        var region = new MaskRegion();
        region.Set(masks.ToList());
        var outside = new List<PixelRect>();
        region.Outside(box, outside);
        for (var x = box.X; x < box.Right; x++)
        {
            for (var y = box.Y; y < box.Bottom; y++)
            {
                // Exact counts catch overlaps as well as gaps. In the third case pixel (7, 7) lies
                // in both masks yet must be in one piece, while (12, 2) lies in neither and must
                // be in one outside rectangle.
                var inUnion = masks.Any(m => In(m, x, y));
                Assert.Equal(inUnion ? 1 : 0, region.Pieces.Count(p => In(p, x, y)));
                Assert.Equal(inUnion ? 0 : 1, outside.Count(p => In(p, x, y)));
            }
        }
    }

    /// <summary>
    /// Right and bottom are exclusive, so touching rectangles share no pixel: x = 10 belongs only
    /// to the second of the two side by side.
    /// </summary>
    private static bool In(PixelRect r, int x, int y) => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom;
}
