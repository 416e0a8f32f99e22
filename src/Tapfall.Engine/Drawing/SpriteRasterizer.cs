using System.Buffers;
using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// Paints a sprite recipe into RGBA pixels (row 0 at the top, straight alpha), with edges smoothed by
/// each shape's distance, at the recipe's own size or at any width (the window paints a sprite at the
/// size it is drawn). Text layers are left to a glyph painter, since only the window has fonts.
/// </summary>
public static class SpriteRasterizer
{
    /// <summary>
    /// Paints glyphs of a text layer into a band of the premultiplied buffer (the window supplies one):
    /// the buffer holds <c>rows</c> rows of <c>width</c> pixels, its first row being row <c>top</c> of the
    /// sprite; recipe pixels times <c>scale</c> are sprite pixels.
    /// </summary>
    public delegate void TextPainter(RecipeLayer layer, float[] premultiplied, int width, int top, int rows, float scale);

    /// <summary>The recipe at its own size.</summary>
    public static byte[] Rasterize(SpriteRecipe recipe, TextPainter? text = null) => Rasterize(recipe, recipe.Width, text);

    /// <summary>The height of the recipe painted <paramref name="width"/> pixels wide.</summary>
    public static int HeightAt(SpriteRecipe recipe, int width) =>
        Math.Max(1, (int)MathF.Round(recipe.Height * (width / (float)recipe.Width)));

    /// <summary>Rows painted at a time: the working buffer holds one band, not the whole sprite.</summary>
    public const int BandRows = 64;

    /// <summary>The recipe painted <paramref name="width"/> pixels wide (its height in proportion).</summary>
    public static byte[] Rasterize(SpriteRecipe recipe, int width, TextPainter? text = null, int bandRows = BandRows)
    {
        int w = Math.Max(1, width), h = HeightAt(recipe, w);
        var scale = w / (float)recipe.Width;
        var band = Math.Max(Block, bandRows / Block * Block); // whole blocks
        var bytes = new byte[w * h * 4];
        // The working band is lent and given back, so painting many sprites leaves little garbage, and
        // a screen-sized backdrop needs a band of floats, not four for each of its pixels.
        var buf = ArrayPool<float>.Shared.Rent(w * Math.Min(band, h) * 4);
        try
        {
            for (var top = 0; top < h; top += band)
            {
                var rows = Math.Min(band, h - top);
                Array.Clear(buf, 0, w * rows * 4);
                foreach (var layer in recipe.Layers)
                {
                    if (layer.Kind == RecipeLayerKind.Text) { text?.Invoke(layer, buf, w, top, rows, scale); continue; }
                    PaintLayer(layer, buf, w, top, rows, scale);
                }
                ToStraightBytes(buf, w * rows * 4, bytes, top * w * 4);
            }
        }
        finally { ArrayPool<float>.Shared.Return(buf); }
        BleedEdges(bytes, w, h);
        return bytes;
    }

    private const int Block = 8;

    // Block by block: the distance at a block's centre bounds it over the whole block (a distance
    // changes no faster than the shape's slope), so a block wholly outside is skipped and one wholly
    // inside is painted at full coverage without measuring each pixel. Pixels come out as if each
    // were measured. Distances and widths are in output pixels (recipe pixels times the scale).
    // The buffer holds the rows top .. top + rows of the sprite.
    private static void PaintLayer(RecipeLayer layer, float[] buf, int w, int top, int rows, float scale)
    {
        var shape = layer.Shape!;
        var width = layer.Width * scale;
        var (zeroFrom, fullUpTo) = CoverageLimits(layer.Kind, width);
        for (var by = top; by < top + rows; by += Block)
        {
            var bh = Math.Min(Block, top + rows - by);
            for (var bx = 0; bx < w; bx += Block)
            {
                var bw = Math.Min(Block, w - bx);
                var centre = new Vector2(bx + bw / 2f, by + bh / 2f);
                var reach = shape.Slope * MathF.Sqrt(bw * bw + bh * bh) / 2f + 1e-3f;
                var d = shape.Distance(centre / scale) * scale;
                var outline = layer.Kind == RecipeLayerKind.Outline;
                if ((outline ? MathF.Abs(d) : d) - reach >= zeroFrom) continue;
                var inside = !outline && d + reach <= fullUpTo;
                for (var y = by; y < by + bh; y++)
                {
                    for (var x = bx; x < bx + bw; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f) / scale;
                        var cover = inside ? 1f : Coverage(layer.Kind, width, shape.Distance(p) * scale);
                        if (cover <= 0f) continue;
                        Blend(buf, ((y - top) * w + x) * 4, layer.Paint.At(p), cover);
                    }
                }
            }
        }
    }

    // The distance from which a layer covers nothing, and up to which it covers fully (Fill and Soft;
    // for an outline, zeroFrom is the distance from the edge past which it covers nothing).
    private static (float ZeroFrom, float FullUpTo) CoverageLimits(RecipeLayerKind kind, float width) => kind switch
    {
        RecipeLayerKind.Fill => (0.5f, -0.5f),
        RecipeLayerKind.Outline => (width / 2f + 0.5f, float.NegativeInfinity),
        RecipeLayerKind.Soft => (Math.Max(width, 1e-3f) / 2f, -Math.Max(width, 1e-3f) / 2f),
        _ => (float.PositiveInfinity, float.NegativeInfinity),
    };

    private static float Coverage(RecipeLayerKind kind, float width, float d)
    {
        switch (kind)
        {
            case RecipeLayerKind.Fill:
                return Math.Clamp(0.5f - d, 0f, 1f);
            case RecipeLayerKind.Outline:
                return Math.Clamp(0.5f - (MathF.Abs(d) - width / 2f), 0f, 1f);
            case RecipeLayerKind.Soft:
                var blur = Math.Max(width, 1e-3f);
                var t = Math.Clamp((blur / 2f - d) / blur, 0f, 1f);
                return t * t * (3f - 2f * t);
            default:
                return 0f;
        }
    }

    /// <summary>Source-over of a straight colour at some coverage onto a premultiplied pixel.</summary>
    public static void Blend(float[] buf, int i, Color c, float cover)
    {
        var a = Math.Clamp(c.A, 0f, 1f) * cover;
        if (a <= 0f) return;
        var keep = 1f - a;
        buf[i] = Math.Clamp(c.R, 0f, 1f) * a + buf[i] * keep;
        buf[i + 1] = Math.Clamp(c.G, 0f, 1f) * a + buf[i + 1] * keep;
        buf[i + 2] = Math.Clamp(c.B, 0f, 1f) * a + buf[i + 2] * keep;
        buf[i + 3] = a + buf[i + 3] * keep;
    }

    private static void ToStraightBytes(float[] buf, int length, byte[] bytes, int at)
    {
        for (var i = 0; i < length; i += 4)
        {
            var a = buf[i + 3];
            if (a <= 0f) continue;
            bytes[at + i] = ToByte(buf[i] / a);
            bytes[at + i + 1] = ToByte(buf[i + 1] / a);
            bytes[at + i + 2] = ToByte(buf[i + 2] / a);
            bytes[at + i + 3] = ToByte(a);
        }
    }

    // Transparent pixels take the colour of a painted neighbour, so filtering and mipmaps blend the
    // edge with its own colour instead of darkening it towards black.
    private static void BleedEdges(byte[] px, int w, int h)
    {
        var source = ArrayPool<byte>.Shared.Rent(px.Length);
        try
        {
            for (var pass = 0; pass < 2; pass++)
            {
                Buffer.BlockCopy(px, 0, source, 0, px.Length);
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++) BleedInto(px, source, w, h, x, y);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(source); }
    }

    private static void BleedInto(byte[] px, byte[] source, int w, int h, int x, int y)
    {
        var i = (y * w + x) * 4;
        if (source[i + 3] != 0 || (source[i] | source[i + 1] | source[i + 2]) != 0) return;
        int r = 0, g = 0, b = 0, n = 0;
        for (var k = 0; k < 4; k++)
        {
            int nx = x + (k == 0 ? -1 : k == 1 ? 1 : 0), ny = y + (k == 2 ? -1 : k == 3 ? 1 : 0);
            if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
            var j = (ny * w + nx) * 4;
            if (source[j + 3] == 0 && (source[j] | source[j + 1] | source[j + 2]) == 0) continue;
            r += source[j]; g += source[j + 1]; b += source[j + 2]; n++;
        }
        if (n == 0) return;
        px[i] = (byte)(r / n);
        px[i + 1] = (byte)(g / n);
        px[i + 2] = (byte)(b / n);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
