/*
 * Pins down the order and geometry of the draw list. In DrawOrderTests, Add places named sprites,
 * Drawn runs a frame and returns the commands' labels, and a test compares these with the expected
 * order from back to front. The keys apply in turn: camera, sorting layer, sorting order, depth,
 * then the order of enabling. WorldTextTests makes the same kind of check for text placed in the
 * world.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Drawing;

public class DrawOrderTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a fresh world. The initializer runs
    /// before the constructor body, which needs that world for its camera and sprites.
    /// </summary>
    private readonly HeadlessHost host = new();
    private World World => host.World;

    public DrawOrderTests()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        foreach (var name in new[] { "a", "b", "c", "d", "dim" })
            Sprite.Register(World.Resources, name, () => new SpriteRecipe(10, 10));
    }

    /// <summary>
    /// The string layer is the sorting layer, which decides the order; renderLayer is the object's
    /// layer, which camera masks filter by. The sprite's name doubles as its label in the draw
    /// list.
    /// </summary>
    private SpriteRenderer Add(string sprite, string layer, int order, float z = 0f, int renderLayer = 0)
    {
        var o = new SceneObject(sprite) { Layer = renderLayer };
        o.Transform.Position = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.SpritePath = sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Steps a frame first, because the list is built from the scene as it stands then. Later calls
    /// see key changes made in between.
    /// </summary>
    private List<string> Drawn()
    {
        host.Step();
        return World.Service<DrawSystem>().List.Commands.Select(c => c.Label).ToList();
    }

    [Fact]
    public void Sorting_layer_beats_order_and_order_beats_depth()
    {
        Add("a", SortingLayers.Effect, -100);
        Add("b", SortingLayers.Item, 50, z: 5);
        Add("c", SortingLayers.Item, 50, z: -12); // nearer the viewer: drawn after b
        Add("d", SortingLayers.Item, 10);
        // The item layer comes before the effect layer, so a's -100 does not help it. Within items
        // d's 10 comes before 50, and b at z = 5 is farther away than c at -12.
        Assert.Equal(new[] { "d", "b", "c", "a" }, Drawn());
    }

    [Fact]
    public void Equal_keys_keep_the_order_they_were_enabled_in()
    {
        Add("c", SortingLayers.Default, 0);
        Add("a", SortingLayers.Default, 0);
        Add("b", SortingLayers.Default, 0);
        Assert.Equal(new[] { "c", "a", "b" }, Drawn());
    }

    [Fact]
    public void Changing_keys_after_creation_reorders_the_next_frame()
    {
        var a = Add("a", SortingLayers.Item, 10);
        Add("b", SortingLayers.Item, 5);
        Assert.Equal(new[] { "b", "a" }, Drawn());
        a.SortingOrder = 1;
        Assert.Equal(new[] { "a", "b" }, Drawn());
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_draw_nothing()
    {
        Add("a", SortingLayers.Item, 0).Enabled = false;
        Add("b", SortingLayers.Item, 0).Object.SetActive(false);
        var c = Add("c", SortingLayers.Item, 0);
        c.Object.Destroy();
        host.Step();
        // The fourth way to draw nothing: an enabled sprite whose colour is fully transparent.
        Add("d", SortingLayers.Item, 0).Color = Color.White.WithAlpha(0);
        Assert.Empty(Drawn());
    }

    [Fact]
    public void A_sprite_on_a_higher_sorting_layer_draws_above_a_canvas_dimmer()
    {
        var canvas = new FakeCanvas(SortingLayers.Effect, 0);
        World.Service<DrawSystem>().Register(canvas);
        Add("a", SortingLayers.UILayer, 0);   // a tutorial's lifted piece
        Add("b", SortingLayers.Item, 10);     // an ordinary piece, under the dimmer
        var drawn = Drawn();
        // The canvas fills two places in a row, its solid and its text, between the sprites of a
        // lower and a higher sorting layer.
        Assert.Equal(new[] { "b", "solid", "button", "a" }, drawn);
        // The canvas's widgets carry the canvas's own keys.
        var dim = World.Service<DrawSystem>().List.Commands[1];
        Assert.Equal(SortingLayers.Effect, dim.SortingLayerName);
    }

    [Fact]
    public void Each_camera_draws_only_the_layers_of_its_mask_and_an_overlay_draws_after()
    {
        var overlay = new SceneObject("Overlay").AddComponent<Camera>();
        overlay.Order = 1;
        overlay.ClearColor = null;
        overlay.CullingMask = LayerMask.Of(RenderLayers.Lifted);
        // The complement of the overlay's mask, so a sprite falls to one camera and never to both.
        Camera.Main!.CullingMask = LayerMask.Everything.Without(RenderLayers.Lifted);

        Add("a", SortingLayers.Top, 100, renderLayer: RenderLayers.Lifted); // overlay only
        Add("b", SortingLayers.Background, 0, renderLayer: RenderLayers.Lifted);
        Add("c", SortingLayers.Top, 100);
        var drawn = Drawn();
        // b is on the background layer and still comes after c on the top layer: the cameras'
        // order is settled before any sorting layer, and layers count within one camera's pass.
        Assert.Equal(new[] { "c", "b", "a" }, drawn);
        var list = World.Service<DrawSystem>().List;
        Assert.Equal(new[] { 0, 1, 1 }, list.Commands.Select(c => c.Camera));
        Assert.Same(overlay, list.Pass(1).Camera);
        Assert.Same(Camera.Main, list.Pass(0).Camera);
    }

    [Fact]
    public void A_sprite_is_drawn_at_its_size_times_scale_with_its_pivot_on_the_position()
    {
        Sprite.Register(World.Resources, "wide", () => new SpriteRecipe(200, 100) { Pivot = new Vector2(0.5f, 0f) });
        var r = Add("wide", SortingLayers.Item, 0);
        r.Transform.Position = new Vector3(1, 1, 0);
        r.Transform.LocalScale = new Vector3(-2, 1, 1);
        host.Step();
        var c = World.Service<DrawSystem>().List.Commands.Single();
        // 200 by 100 pixels make 2 by 1 units, and the scale of -2 doubles the width. The sign
        // does not reach the size; it becomes FlipX.
        Assert.Equal(new Vector2(4, 1), c.Size);
        // The pivot is the middle of the bottom edge, so the centre lies half the height above the
        // position: 1 + 0.5.
        Assert.Equal(new Vector2(1, 1.5f), c.Center);
        Assert.True(c.FlipX);
        Assert.False(c.FlipY);
    }

    [Fact]
    public void An_unknown_sorting_layer_is_refused_with_its_name()
    {
        var r = Add("a", SortingLayers.Item, 0);
        var e = Assert.Throws<ArgumentException>(() => r.SortingLayer = "Items");
        Assert.Contains("\"Items\"", e.Message);
        // The setter must check the name before storing it, so a refused value leaves the old
        // layer in place.
        Assert.Equal(SortingLayers.Item, r.SortingLayer);
    }

    /// <summary>
    /// A minimal draw source beside the sprites. It sets no sorting keys on its commands, so the
    /// ones found in the list come from the source's own properties.
    /// </summary>
    private sealed class FakeCanvas(string layer, int order) : IDrawSource
    {
        public int SortingLayerRank { get; } = SortingLayers.Rank(layer);
        public int SortingOrder { get; } = order;
        public float Depth => 0;
        public bool SeenBy(Camera camera) => true;

        public void Emit(DrawContext context)
        {
            context.Add(new DrawCommand { Kind = DrawKind.Solid, Size = new Vector2(10, 20), Color = Color.Black.WithAlpha(0.7f) });
            context.Add(new DrawCommand { Kind = DrawKind.Text, Text = "button", Size = new Vector2(2, 1) });
        }
    }
}

public class WorldTextTests
{
    [Fact]
    public void World_text_is_drawn_in_its_box_at_its_size_times_the_object_scale()
    {
        var host = new HeadlessHost();
        new SceneObject("Camera").AddComponent<Camera>();
        var o = new SceneObject("Score");
        o.Transform.Position = new Vector3(1, 2, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        var t = o.AddComponent<TextRenderer>();
        t.Text = "+60";
        t.Font = FontStacks.Bold;
        t.FontSize = 0.4f;
        t.BoxSize = new Vector2(3, 1);
        t.Align = TextAlign.Left;
        host.Step();
        var c = host.World.Service<DrawSystem>().List.Commands.Single();
        Assert.Equal(DrawKind.Text, c.Kind);
        Assert.Equal("+60", c.Label);
        // The box of 3 by 1 is doubled by the scale to 6 by 2 and centred on (1, 2), so its corner
        // is at (1 - 3, 2 - 1). The font size doubles likewise, from 0.4 to 0.8.
        Assert.Equal(new WorldRect(-2, 1, 6, 2), c.Rect);
        Assert.Equal(new TextStyle(FontStacks.Bold, 0.8f, TextAlign.Left), c.Style);
        Assert.IsAssignableFrom<IColored>(t);
    }
}
