/*
 * Checks the sprite painter in two ways. Its result for a set of game recipes is compared with a
 * slow reference here that measures each shape layer at each pixel centre, and a sprite painted in
 * bands of rows is compared with the same sprite painted in one go. The first comparison allows a
 * small rounding difference, the second none.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Desktop;

public class RasterizerTests
{
    // The plain way: every layer measured at every pixel. The painter skips blocks far from an edge,
    // which must not change a pixel beyond rounding.
    private static byte[] EveryPixel(SpriteRecipe recipe)
    {
        int w = recipe.Width, h = recipe.Height;
        // Four floats per pixel, row by row; a pixel starts at (y * w + x) * 4, with alpha last.
        var buf = new float[w * h * 4];
        foreach (var layer in recipe.Layers)
        {
            if (layer.Kind == RecipeLayerKind.Text) continue;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var d = layer.Shape!.Distance(p);
                    // Distance is negative inside the shape. A fill covers fully at d = -0.5, half
                    // at 0 and not at all from 0.5. An outline of width 6 is full up to 2.5 from
                    // the edge and gone at 3.5. Other kinds fade over the layer's width, centred
                    // on the edge, and the 1e-3 floor avoids dividing by zero.
                    var cover = layer.Kind switch
                    {
                        RecipeLayerKind.Fill => Math.Clamp(0.5f - d, 0f, 1f),
                        RecipeLayerKind.Outline => Math.Clamp(0.5f - (MathF.Abs(d) - layer.Width / 2f), 0f, 1f),
                        _ => Smooth(Math.Clamp((Math.Max(layer.Width, 1e-3f) / 2f - d) / Math.Max(layer.Width, 1e-3f), 0f, 1f)),
                    };
                    if (cover > 0f) SpriteRasterizer.Blend(buf, (y * w + x) * 4, layer.Paint.At(p), cover);
                }
        }
        var bytes = new byte[buf.Length];
        for (var i = 0; i < buf.Length; i += 4)
        {
            // Colours in the buffer are multiplied by alpha, so they are divided by it here: red
            // 0.25 at alpha 0.5 becomes 128. Pixels with no alpha are skipped, which avoids
            // dividing by zero and leaves them all zero.
            var a = buf[i + 3];
            if (a <= 0f) continue;
            for (var k = 0; k < 3; k++) bytes[i + k] = (byte)Math.Clamp((int)MathF.Round(buf[i + k] / a * 255f), 0, 255);
            bytes[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
        }
        return bytes;

        // Eases the fade so it is flat at both ends: 0.25 gives about 0.16, and 0.5 stays 0.5.
        static float Smooth(float t) => t * t * (3f - 2f * t);
    }

    public static TheoryData<string> Recipes => new()
    {
        CubeArt.SpritePath(1), CubeArt.GlyphPath(5), BoardArt.Backdrop, "Sprites/Lives/Heart", "Sprites/Pieces/X Breaker",
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Recipes_paint_as_if_every_pixel_were_measured(string path)
    {
        using var h = new GameHarness();
        GameScenes.Register(h.World);
        var sprite = h.World.Resources.Load<Sprite>(path);
        Assert.NotNull(sprite);
        var fast = SpriteRasterizer.Rasterize(sprite.Recipe);
        var plain = EveryPixel(sprite.Recipe);
        var worst = 0;
        // The index stands on the alpha byte, so i - 1 to i - 3 reach blue, green and red of the
        // same pixel.
        for (var i = 3; i < fast.Length; i += 4)
        {
            worst = Math.Max(worst, Math.Abs(fast[i] - plain[i])); // coverage
            if (plain[i] > 8) // colour where there is enough of it to see (clear pixels take a neighbour's colour)
                for (var k = 1; k <= 3; k++) worst = Math.Max(worst, Math.Abs(fast[i - k] - plain[i - k]));
        }
        Assert.True(worst <= 2, $"{path}: a pixel is off by {worst}");
    }

    [Theory]
    [InlineData(120)] // its own width
    [InlineData(77)]  // smaller, and not a whole number of blocks
    public void A_sprite_painted_band_by_band_equals_one_painted_whole(int width)
    {
        using var h = new GameHarness();
        var renderer = new Tapfall.Engine.Raylib.RaylibRenderer(h.World, new RecordingDrawBackend());
        var recipe = new SpriteRecipe(120, 150)
            .Fill(Shape.Rect(4, 4, 112, 142, 20), new Color(0.2f, 0.5f, 0.9f))
            .Outline(Shape.Circle(60, 75, 50), 6, Color.White)
            .Text("Ab", new Vector2(60, 70), 60, new Color(1f, 0.8f, 0.1f)); // glyphs cross the band edges
        var sprite = new Sprite("test/banded", recipe);
        // A band of 1000 rows is taller than the sprite at either width, so this one is painted in
        // a single piece.
        var whole = renderer.Rasterize(sprite, width, bandRows: 1000);
        foreach (var band in new[] { 8, 16, 64 })
            Assert.Equal(whole, renderer.Rasterize(sprite, width, band));
        // Counts pixels by red and blue bytes. The text colour is about 255 red and 26 blue, the
        // fill about 51 and 230, and the white outline is high in both. Without this count, a text
        // missing from both paintings would still compare equal.
        var yellow = Enumerable.Range(0, whole.Length / 4).Count(p => whole[4 * p] > 180 && whole[4 * p + 2] < 100);
        Assert.True(yellow > 100, "the glyphs were not painted"); // nothing else is red without blue
    }
}
