/*
 * Checks how sprites are made from shapes: the sign of Shape.Distance, the pixels that
 * SpriteRasterizer paints from a SpriteRecipe, and the world size a Sprite derives from its
 * recipe. The raster is a byte array with red, green, blue and alpha for each pixel, row after
 * row, and the Pixel helper reads one pixel from it. No world or host is needed.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Drawing;

public class RecipeTests
{
    /// <summary>
    /// The points lie close enough to tell the shapes apart. The cut corner at (0.5, 0.5) is about
    /// 10.6 from the corner's centre (8, 8), beyond the radius of 8. The moon's bite at (4, 0) is
    /// inside the large circle but only 2 from the centre of the one taken away.
    /// </summary>
    public static TheoryData<string, Shape, Vector2, bool> ShapeCases => new()
    {
        { "rounded rect centre", Shape.Rect(0, 0, 40, 20, 8), new Vector2(20, 10), true },
        { "rounded rect cut corner", Shape.Rect(0, 0, 40, 20, 8), new Vector2(0.5f, 0.5f), false },
        { "circle inside", Shape.Circle(10, 10, 5), new Vector2(13, 13), true },
        { "circle outside", Shape.Circle(10, 10, 5), new Vector2(14, 14), false },
        { "ellipse along its long axis", Shape.Ellipse(0, 0, 10, 2), new Vector2(9, 0), true },
        { "ellipse off its short axis", Shape.Ellipse(0, 0, 10, 2), new Vector2(0, 3), false },
        { "star tip", Shape.Star(0, 0, 10, 4), new Vector2(0, -9), true },
        { "star between tips", Shape.Star(0, 0, 10, 4), new Vector2(0, 8), false },
        { "moon body", Shape.Circle(0, 0, 10).Minus(Shape.Circle(6, 0, 8)), new Vector2(-8, 0), true },
        { "moon bite", Shape.Circle(0, 0, 10).Minus(Shape.Circle(6, 0, 8)), new Vector2(4, 0), false },
        { "heart lobe", Shape.Heart(0, 0, 20), new Vector2(-5, -4), true },
        { "heart notch", Shape.Heart(0, 0, 20), new Vector2(0, -8), false },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Shapes_are_negative_inside_and_positive_outside(string what, Shape shape, Vector2 p, bool inside) =>
        Assert.True(inside == shape.Distance(p) < 0, what);

    // The window paints every sprite into one kept buffer, larger than most and holding the last sprite.
    [Fact]
    public void A_sprite_painted_into_a_used_buffer_equals_one_painted_afresh()
    {
        var sparse = new SpriteRecipe(30, 24).Fill(Shape.Circle(15, 12, 6), Color.FromHex("#20c040"));
        // Fills 40 x 40 x 4 = 6400 bytes with opaque magenta. The sparse sprite needs only 2880
        // and is mostly clear, so any pixel the second painting fails to reset shows up.
        var buffer = SpriteRasterizer.Rasterize(new SpriteRecipe(40, 40).Fill(Shape.Rect(0, 0, 40, 40), Color.FromHex("#ff00ff")));
        SpriteRasterizer.Rasterize(sparse, 30, buffer);
        Assert.Equal(SpriteRasterizer.Rasterize(sparse), buffer.AsSpan(0, 30 * 24 * 4).ToArray());
        // One byte less than the sprite needs must be refused.
        Assert.Throws<ArgumentException>(() => SpriteRasterizer.Rasterize(sparse, 30, new byte[30 * 24 * 4 - 1]));
    }

    [Fact]
    public void A_recipe_paints_layers_in_order_with_smooth_edges_and_straight_alpha()
    {
        // Later fills go over earlier ones. The blue has alpha 0x80, about half, so the centre
        // keeps roughly 127 of red and gains 128 of blue, while the opaque red below holds the
        // alpha at 255.
        var recipe = new SpriteRecipe(20, 20)
            .Fill(Shape.Rect(0, 0, 20, 20), Color.FromHex("#ff0000"))
            .Fill(Shape.Circle(10, 10, 5), Color.FromHex("#0000ff80"));
        var px = SpriteRasterizer.Rasterize(recipe);
        Assert.Equal(20 * 20 * 4, px.Length);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(px, 20, 0, 0));
        var centre = Pixel(px, 20, 10, 10); // half-transparent blue over red
        Assert.InRange(centre[0], 120, 135);
        Assert.InRange(centre[2], 120, 135);
        Assert.Equal(255, centre[3]);

        // The right edge at 10.5 cuts through pixel column 10, which gets about half alpha; column
        // 9 is fully covered and column 11 not at all.
        var edge = SpriteRasterizer.Rasterize(new SpriteRecipe(20, 20).Fill(Shape.Rect(0, 0, 10.5f, 20), Color.White));
        Assert.Equal(255, Pixel(edge, 20, 9, 5)[3]);
        Assert.InRange(Pixel(edge, 20, 10, 5)[3], 100, 155); // half covered
        Assert.Equal(0, Pixel(edge, 20, 11, 5)[3]);
        Assert.Equal(255, Pixel(edge, 20, 10, 5)[0]); // colour stays white at a soft edge
        Assert.Equal(255, Pixel(edge, 20, 11, 5)[0]); // and bleeds into the clear pixels beside it, so filtering never darkens it
        Assert.Equal(new byte[] { 255, 255, 255, 0 }, Pixel(edge, 20, 12, 5)); // two pixels deep
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Pixel(edge, 20, 13, 5));
    }

    [Fact]
    public void A_sprite_takes_its_world_size_from_pixels_per_unit()
    {
        // World size is pixels divided by pixels per unit, the third argument: 256 / 128 = 2 and
        // 128 / 128 = 1.
        var s = new Sprite("x", new SpriteRecipe(256, 128, 128) { Pivot = new Vector2(0.5f, 0) });
        Assert.Equal(new Vector2(2, 1), s.Size);
        Assert.Equal(new Vector2(0.5f, 0), s.Pivot);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpriteRecipe(0, 10));
    }

    /// <summary>
    /// Width must be that of the raster, since rows follow each other without gaps: at width 20,
    /// pixel (10, 5) starts at byte (5 x 20 + 10) x 4 = 440.
    /// </summary>
    private static byte[] Pixel(byte[] px, int width, int x, int y) => px.AsSpan((y * width + x) * 4, 4).ToArray();
}
