/*
 * Checks how a canvas and its widgets turn anchors, pivot, size and offset into positions, and how
 * the result is drawn. The tests take their world, camera and canvas from InterfaceFixture, add
 * widgets through its Add helper, and step the host so that layout follows a change of window or
 * anchors. Results are then read from transforms and rectangles, or from the draw commands that
 * Drawn returns after one more step. Lengths are in canvas units, 720 across, with y upwards and
 * the origin at the canvas centre; at the default window 100 units make one world unit.
 */
using System.Numerics;

namespace Tapfall.Engine.Tests.UI;

public class CanvasTests : InterfaceFixture
{
    /// <summary>
    /// The tolerance is in the units of the two points, so callers pass a different one for world
    /// units, canvas units and pixels. A NaN coordinate makes the comparison false and so fails the
    /// check.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    // A plain window, one flatter than 4:3 and one taller than 19.5:9 (both get bars).
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1600, 900, false)]
    [InlineData(390, 1400, false)]
    [InlineData(540, 960, true)]
    [InlineData(1600, 900, true)]
    [InlineData(390, 1400, true)]
    public void Widget_and_world_positions_round_trip_and_corners_meet_the_view(float width, float height, bool overlayCanvas)
    {
        // Off the origin, so that a conversion which forgot the camera's own position would give
        // wrong points.
        camera.Transform.Position = new Vector3(1.5f, -2f, -10f);
        if (overlayCanvas)
        {
            // The canvas stands in front of a second camera that sees the world at another size and place.
            var overlay = new SceneObject("Overlay").AddComponent<Camera>();
            overlay.Order = 1;
            overlay.OrthographicSize = 3f;
            overlay.Transform.Position = new Vector3(-4f, 7f, -10f);
            canvas.ViewCamera = overlay;
        }
        World.ScreenSize = new Vector2(width, height);
        var corner = Add<ImageWidget>("Corner", Vector2.Zero, new Vector2(80, 40));
        // Replaces the centred placement from Add: the pivot now hangs 30 units left of and 50
        // below the canvas's top-right corner, so it moves with the window's shape.
        corner.Place(new Vector2(1, 1), new Vector2(-30, -50), new Vector2(80, 40));
        host.Step();

        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(3.25f, -7.5f, 0), new Vector3(-12f, 9.9f, 0) })
        {
            var back = corner.LocalToWorld(corner.WorldToLocal(world));
            Near(new Vector2(world.X, world.Y), new Vector2(back.X, back.Y), 1e-4f);
        }
        var local = new Vector2(12.5f, -33f);
        var there = corner.LocalToWorld(local);
        // The tolerance is 1e-4 world units turned into canvas units; with a unit size of 0.01
        // that is 0.01 units.
        Near(local, corner.WorldToLocal(there), 1e-4f / canvas.UnitSize);

        // The widget's top-right corner, 30 and 50 units in from the canvas's, is where the main camera shows it.
        var view = World.Service<DrawSystem>().View;
        // The canvas is always ReferenceWidth units wide, so the scale comes from the view's width
        // alone: 540 / 720 = 0.75 pixels per unit in the plain window. Bars are left out because
        // the view is measured, not the window.
        var pixelsPerUnit = view.Width / Canvas.ReferenceWidth;
        // From the view's corner go in to the pivot (30, 50), then out by half the widget's size
        // (40, 20). Pixel y runs downwards, hence the opposite signs on y. In the plain window
        // this is 540 - 22.5 + 30 = 547.5 and 37.5 - 15 = 22.5.
        var expected = new Vector2(view.X + view.Width - 30 * pixelsPerUnit + 40 * pixelsPerUnit,
            view.Y + 50 * pixelsPerUnit - 20 * pixelsPerUnit);
        Near(expected, camera.WorldToScreen(corner.LocalToWorld(new Vector2(40, 20))), 1e-2f);
        Assert.Equal(Canvas.ReferenceWidth * view.Height / view.Width, canvas.RectSize.Y, 3);
    }

    /// <summary>
    /// The setter works back to an offset at once, with no step between: 1.2 / 0.01 = 120 and -3.4
    /// / 0.01 = -340 from the centre anchor.
    /// </summary>
    [Fact]
    public void Setting_a_world_position_puts_the_widget_there()
    {
        var icon = Add<ImageWidget>("Icon", Vector2.Zero, new Vector2(50, 50));
        icon.WorldPosition = new Vector3(1.2f, -3.4f, 0);
        Near(new Vector2(120, -340), icon.Offset, 1e-3f);
        var p = icon.WorldPosition;
        Near(new Vector2(1.2f, -3.4f), new Vector2(p.X, p.Y), 1e-5f);
    }

    /// <summary>
    /// Size is added to the span between the anchors, so it is the full size where they coincide
    /// and a margin where they differ. In the second row the anchor is the corner (-360, 640), the
    /// offset moves the pivot to (-340, 610), and a top-left pivot puts the lower edge at 610 - 80
    /// = 530. In the fourth row the anchors span 720 x 1280, and the size of (-40, -100) leaves 680
    /// x 1180.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, WorldRect> Layouts => new()
    {
        // anchor min, anchor max, pivot, size, offset -> rectangle in canvas units (720 x 1280, centre at 0)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, 20), new WorldRect(-40, -5, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(200, 80), new(20, -30), new WorldRect(-340, 530, 200, 80) },
        { new(1, 0), new(1, 0), new(1, 0), new(60, 60), Vector2.Zero, new WorldRect(300, -640, 60, 60) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -100), Vector2.Zero, new WorldRect(-340, -590, 680, 1180) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 120), Vector2.Zero, new WorldRect(-360, 520, 720, 120) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_offset_place_the_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 offset, WorldRect expected)
    {
        var w = Add<ImageWidget>("W", Vector2.Zero, Vector2.One);
        w.AnchorMin = min;
        w.AnchorMax = max;
        w.Pivot = pivot;
        w.Size = size;
        w.Offset = offset;
        host.Step();
        // LocalRect is measured from the pivot, which is where the transform stands, so adding the
        // local position gives the rectangle in canvas units.
        var p = w.Transform.LocalPosition;
        var r = w.LocalRect;
        Assert.Equal(expected, new WorldRect(r.X + p.X, r.Y + p.Y, r.Width, r.Height));
    }

    /// <summary>
    /// The move from 1280 to 1440 units raises the top edge from 640 to 720. The tweened widget is
    /// carried by those 80 units, from 540 to 620, and keeps its 40 to the right. The bar spans
    /// both lower corners, so its width stays 720 and its pivot drops to the new bottom edge at
    /// -720.
    /// </summary>
    [Fact]
    public void A_resize_carries_anchored_widgets_and_keeps_positions_set_by_code()
    {
        var top = Add<ImageWidget>("Top", Vector2.Zero, Vector2.One);
        top.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(300, 80));
        var bar = Add<ImageWidget>("Bar", Vector2.Zero, Vector2.One);
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Size = new Vector2(0, 100);
        var child = Add<Label>("Score", new Vector2(5, 5), new Vector2(50, 20), top.Object);
        host.Step();
        top.Transform.LocalPosition = new Vector3(40, 540, 0); // a tween moved it: 640 - 100 on y, 40 to the right

        World.ScreenSize = new Vector2(540, 1080); // canvas 720 x 1440
        host.Step();
        Assert.Equal(new Vector3(40, 620, 0), top.Transform.LocalPosition);
        Assert.Equal(new Vector2(720, 100), bar.RectSize);
        Assert.Equal(-720f, bar.Transform.LocalPosition.Y);
        Assert.Equal(new Vector2(5, 5), child.Offset);
    }

    /// <summary>
    /// The label is added without a Place call and still has the image's 200 x 60 rectangle. After
    /// the resize the position is unchanged, since a centre anchor stays at 0 whatever the canvas
    /// height.
    /// </summary>
    [Fact]
    public void Widgets_on_one_object_share_its_rectangle()
    {
        var image = Add<ImageWidget>("Button", new Vector2(30, 0), new Vector2(200, 60));
        var label = image.Object.AddComponent<Label>();
        label.Text = "Play";
        Assert.Equal(image.LocalRect, label.LocalRect);
        World.ScreenSize = new Vector2(540, 1080);
        host.Step();
        Assert.Equal(new Vector3(30, 0, 0), image.Transform.LocalPosition);
    }

    /// <summary>
    /// Place runs inside the factory, while the root has no canvas above it, so the position can
    /// only be worked out once the copy has its parent: bottom edge -640 plus 100 gives -540.
    /// </summary>
    [Fact]
    public void A_template_placed_under_the_canvas_takes_its_position_from_its_anchors()
    {
        World.Resources.RegisterTemplate("Popup", () =>
        {
            var root = new SceneObject("Popup");
            root.AddComponent<ImageWidget>().Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 200));
            return root;
        });
        var popup = World.Resources.Instantiate("Popup", canvas.Object)!;
        host.Step();
        Assert.Equal(new Vector3(0, -540, 0), popup.Transform.LocalPosition);
    }

    /// <summary>
    /// The sorting layer counts before the order within it, so the piece stays behind the canvas
    /// despite its order of 50. Inside the canvas a parent comes before its children and siblings
    /// follow in order of creation. Switching off an object also drops what is below it.
    /// </summary>
    [Fact]
    public void The_canvas_sorts_among_sprites_and_draws_widgets_in_hierarchy_order()
    {
        canvas.SortingLayer = SortingLayers.Effect;
        var dimmer = new SceneObject("Dimmer", canvas.Object).AddComponent<Dimmer>();
        var panel = Add<ImageWidget>("Panel", Vector2.Zero, new Vector2(400, 300));
        var title = Add<Label>("Title", Vector2.Zero, new Vector2(300, 40), panel.Object);
        title.Text = "Goals";
        var hidden = Add<ImageWidget>("Hidden", Vector2.Zero, new Vector2(10, 10), panel.Object);
        hidden.Object.SetActive(false);
        var under = Add<ImageWidget>("Under hidden", Vector2.Zero, new Vector2(10, 10), hidden.Object);
        var last = Add<ImageWidget>("Last", Vector2.Zero, new Vector2(10, 10));
        var lifted = Sprite("lifted", SortingLayers.UILayer);
        var piece = Sprite("piece", SortingLayers.Item, order: 50);

        var sources = Drawn().Select(c => c.Source).ToList();
        Assert.Equal(new object[] { piece, dimmer, panel, title, last, lifted }, sources);
        // Index 1, because the piece is the command before it.
        var dim = World.Service<DrawSystem>().List.Commands[1];
        Assert.Equal(SortingLayers.Effect, dim.SortingLayerName);
        Assert.Equal(camera.ViewRect.Size.X, dim.Size.X, 4); // the whole view, whatever its own rectangle
        Assert.DoesNotContain(under, sources);
    }

    /// <summary>
    /// Uses the "sq" sprite that the fixture registers, and returns the renderer so a test can find
    /// it as the Source of a draw command.
    /// </summary>
    private SpriteRenderer Sprite(string name, string layer, int order = 0)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.SpritePath = "sq";
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// NaN needs its own row because it compares false with both bounds, so a plain pair of limit
    /// checks would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_fill_amount_is_kept_within_zero_and_one(float set, float expected)
    {
        var bar = Add<ImageWidget>("Bar", Vector2.Zero, new Vector2(300, 30));
        bar.SpritePath = "sq";
        bar.FillMethod = FillMethod.Radial;
        bar.FillOrigin = 2;
        bar.FillAmount = set;
        Assert.Equal(expected, bar.FillAmount);
        var drawn = Drawn().Where(c => c.Source == bar).ToList();
        // An empty bar gives no draw command at all, so there is nothing left to inspect.
        if (expected == 0f) { Assert.Empty(drawn); return; }
        var c = Assert.Single(drawn);
        Assert.Equal((FillMethod.Radial, expected, 2), (c.Fill, c.FillAmount, c.FillOrigin));
    }

    /// <summary>
    /// With 0.01 world units to a canvas unit, font size 48 becomes 0.48, the 400 x 60 box becomes
    /// 4 x 0.6, and the offset of 200 puts the centre at y = 2.
    /// </summary>
    [Fact]
    public void A_label_draws_its_text_at_its_size_in_world_units()
    {
        var label = Add<Label>("Level", new Vector2(0, 200), new Vector2(400, 60));
        label.Text = "Level 12";
        label.FontSize = 48;
        label.Font = FontStacks.Bold;
        label.Color = Color.FromHex("#ffcc00");
        var c = Assert.Single(Drawn());
        Assert.Equal(DrawKind.Text, c.Kind);
        Assert.Equal("Level 12", c.Text);
        Assert.Equal(0.48f, c.Style.Size, 5);
        Assert.Equal(FontStacks.Bold, c.Style.Font);
        Assert.True(Vector2.Distance(new Vector2(4f, 0.6f), c.Size) < 1e-5f);
        Assert.Equal(2f, c.Center.Y, 5);
        Assert.Equal(label.Color, c.Color);
    }

    /// <summary>
    /// The scroll view is never told what its content is; the child object below it is what
    /// ContentPosition moves. -500 lies inside the travel of (2000 - 600) / 2 = 700 either way, so
    /// it is kept as set.
    /// </summary>
    [Fact]
    public void A_scroll_view_clips_its_content_and_code_reads_and_sets_its_position()
    {
        var view = Add<ImageWidget>("Scroll", Vector2.Zero, new Vector2(400, 600));
        var scroll = view.Object.AddComponent<ScrollView>();
        var content = Add<ImageWidget>("Content", Vector2.Zero, new Vector2(400, 2000), view.Object);
        host.Step();
        scroll.ContentPosition = new Vector2(0, -500);
        Assert.Equal(new Vector3(0, -500, 0), content.Transform.LocalPosition);
        Assert.Equal(new Vector2(0, -500), scroll.ContentPosition);
        var c = Drawn().Single(d => d.Source == content);
        Assert.Equal(view.WorldBounds, c.Clip);
    }
}
