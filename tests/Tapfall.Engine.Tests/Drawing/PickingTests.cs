/*
 * Checks which collider is found under a point, given in world units or in window pixels. Each
 * test has its own headless world with a 500 by 1000 window and a main camera. Piece fills it with
 * named objects, whose optional sprite renderers decide what lies on top, and the tests compare
 * the names that come back. Shape tests skip the search and ask the collider directly through
 * Contains.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Drawing;

public class PickingTests
{
    private readonly HeadlessHost host = new(new WorldOptions { ScreenSize = new Vector2(500, 1000) });
    private readonly Camera main;

    public PickingTests()
    {
        main = new SceneObject("Main").AddComponent<Camera>();
        // The size is half the height of the view, so 10 units fill the 1000 pixels of height and
        // 5 units the 500 of width.
        main.OrthographicSize = 5; // 100 pixels per unit
    }

    /// <summary>
    /// Here layer is the sorting layer within a camera's drawing, while renderLayer decides which
    /// cameras see the object. With no sorting layer the object gets a collider but no renderer.
    /// </summary>
    private SceneObject Piece(string name, Vector3 at, string? layer = null, int order = 0, int renderLayer = 0, bool circle = false)
    {
        var o = new SceneObject(name) { Layer = renderLayer };
        o.Transform.Position = at;
        if (layer != null)
        {
            var r = o.AddComponent<SpriteRenderer>();
            r.SortingLayer = layer;
            r.SortingOrder = order;
        }
        if (circle) o.AddComponent<CircleCollider>();
        else o.AddComponent<BoxCollider>();
        return o;
    }

    [Fact]
    public void The_top_collider_is_found_first_by_layer_then_order_then_depth()
    {
        Piece("plain", Vector3.Zero);
        Piece("order 5", Vector3.Zero, SortingLayers.Item, 5);
        Piece("order 1", Vector3.Zero, SortingLayers.Item, 1);
        // Ties with "order 5" on layer and order, so depth decides: the smaller z is nearer and
        // wins.
        Piece("far", new Vector3(0, 0, 3), SortingLayers.Item, 5);
        Assert.Equal("order 5", Pick.At(Vector2.Zero)!.Name);
        Piece("near", new Vector3(0, 0, -2), SortingLayers.Item, 5);
        Assert.Equal("near", Pick.At(Vector2.Zero)!.Name);
        // The low order of -50 does not matter, because the sorting layer is compared first and
        // Effect is above Item.
        Piece("effect", Vector3.Zero, SortingLayers.Effect, -50);
        Assert.Equal(new[] { "effect", "near", "order 5", "far", "order 1", "plain" },
            host.World.Service<Picking>().AllAt(Vector2.Zero).Select(c => c.Name));
    }

    [Fact]
    public void What_the_overlay_camera_draws_is_above_everything_the_main_camera_draws()
    {
        var overlay = new SceneObject("Overlay").AddComponent<Camera>();
        overlay.Order = 1;
        overlay.CullingMask = LayerMask.Of(RenderLayers.Lifted);
        // Taking the layer from the main camera leaves the lifted piece to the overlay alone. By
        // sorting layer and order the dimmer would win, so only the camera's order can put
        // "lifted" on top.
        main.CullingMask = LayerMask.Everything.Without(RenderLayers.Lifted);
        Piece("dimmer", Vector3.Zero, SortingLayers.Top, 100);
        Piece("lifted", Vector3.Zero, SortingLayers.Default, 0, renderLayer: RenderLayers.Lifted);
        Assert.Equal("lifted", Pick.At(Vector2.Zero)!.Name);
    }

    /// <summary>
    /// An unscaled box is one unit wide and centred on its object, so its edges lie at 0.5 on each
    /// side. The points stay 0.01 away from them, leaving the edge itself untested.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 0.49f, true)]
    [InlineData(0.51f, 0f, false)]
    [InlineData(0f, -0.51f, false)]
    public void A_box_is_hit_inside_its_edges(float x, float y, bool hit) =>
        Assert.Equal(hit, WithBox(Vector3.One, 0f).Contains(new Vector2(x, y)));

    [Fact]
    public void Boxes_follow_their_object_scale_and_rotation_and_circles_their_larger_scale()
    {
        var scaled = WithBox(new Vector3(2, 1, 1), 0f);
        Assert.True(scaled.Contains(new Vector2(0.9f, 0)));
        Assert.False(scaled.Contains(new Vector2(0, 0.6f)));
        // Rotation is in degrees: a quarter turn swaps the half width of 1 with the half height of
        // 0.5.
        var turned = WithBox(new Vector3(2, 1, 1), 90f); // now tall
        Assert.True(turned.Contains(new Vector2(0, 0.9f)));
        Assert.False(turned.Contains(new Vector2(0.9f, 0)));

        var round = Piece("round", new Vector3(5, 5, 0), circle: true).GetComponent<Collider>()!;
        // The radius of 0.5 takes the larger scale, 3, in every direction. It becomes 1.5, so the
        // circle reaches x = 6.5 although only y was scaled.
        round.Transform.LocalScale = new Vector3(1, 3, 1);
        Assert.True(round.Contains(new Vector2(6.4f, 5)));
        Assert.False(round.Contains(new Vector2(6.6f, 5)));
    }

    [Fact]
    public void Disabled_and_inactive_colliders_are_not_hit_and_an_empty_point_gives_nothing()
    {
        // Both pieces cover the origin, one with its collider disabled and one with its whole
        // object inactive, so either would be found if its switch were ignored.
        var a = Piece("a", Vector3.Zero);
        a.GetComponent<Collider>()!.Enabled = false;
        var b = Piece("b", Vector3.Zero);
        b.SetActive(false);
        Assert.Null(Pick.At(Vector2.Zero));
        Assert.Null(Pick.At(new Vector2(3, 3)));
    }

    [Fact]
    public void A_window_position_is_picked_through_the_main_camera()
    {
        // The unit box covers pixels 300 to 400 across and 250 to 350 down, so the window's centre
        // misses it.
        Piece("cell", new Vector3(1, 2, 0));
        Assert.Equal("cell", Pick.AtScreen(new Vector2(350, 300))!.Name); // 100 px per unit, y down from the centre (250, 500)
        Assert.Null(Pick.AtScreen(new Vector2(250, 500)));
    }

    /// <summary>
    /// Scale and rotation are set after the collider has been added, so these tests also need
    /// Contains to follow the transform as it stands.
    /// </summary>
    private BoxCollider WithBox(Vector3 scale, float rotation)
    {
        var o = Piece("box", Vector3.Zero);
        o.Transform.LocalScale = scale;
        o.Transform.Rotation = rotation;
        return o.GetComponent<BoxCollider>()!;
    }
}
