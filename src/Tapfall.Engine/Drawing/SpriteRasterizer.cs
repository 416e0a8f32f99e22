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

    /// <summary>Rows painted at a time (fewer for a sprite too wide for them to fit the band buffer): the working buffer holds one band, not the whole sprite.</summary>
    public const int BandRows = 64;

    // The band buffer's floats (512 KB): 64 rows up to 512 pixels wide.
    private const int BandFloats = 512 * BandRows * 4;

    /// <summary>The recipe painted <paramref name="width"/> pixels wide (its height in proportion).</summary>
    public static byte[] Rasterize(SpriteRecipe recipe, int width, TextPainter? text = null, int bandRows = BandRows)
    {
        var w = Math.Max(1, width);
        var bytes = new byte[w * HeightAt(recipe, w) * 4];
        Rasterize(recipe, w, bytes, text, bandRows);
        return bytes;
    }

    /// <summary>
    /// Paints into the first width x height x 4 bytes of <paramref name="into"/> (a lent or kept buffer,
    /// which may be larger and need not be clear), so painting allocates nothing of its own.
    /// </summary>
    public static void Rasterize(SpriteRecipe recipe, int width, byte[] into, TextPainter? text = null, int bandRows = BandRows)
    {
        int w = Math.Max(1, width), h = HeightAt(recipe, w);
        if (into.Length < w * h * 4) throw new ArgumentException($"{w} x {h} pixels need {w * h * 4} bytes", nameof(into));
        var scale = w / (float)recipe.Width;
        // Whole blocks, as many rows as the usual band buffer holds at this width.
        var band = Math.Max(Block, Math.Min(bandRows, BandFloats / (w * 4)) / Block * Block);
        var layers = recipe.Layers;
        // The working band is lent and given back, and is one size for (almost) every sprite, so the
        // pool has it warm whatever sprite comes first; a screen-sized backdrop needs a band of floats,
        // not four for each of its pixels.
        var buf = ArrayPool<float>.Shared.Rent(Math.Max(BandFloats, w * Math.Min(band, h) * 4));
        try
        {
            for (var top = 0; top < h; top += band)
            {
                var rows = Math.Min(band, h - top);
                Array.Clear(buf, 0, w * rows * 4);
                for (var i = 0; i < layers.Count; i++)
                {
                    var layer = layers[i];
                    if (layer.Kind == RecipeLayerKind.Text) { text?.Invoke(layer, buf, w, top, rows, scale); continue; }
                    PaintLayer(layer, buf, w, top, rows, scale);
                }
                ToStraightBytes(buf, w * rows * 4, into, top * w * 4);
            }
        }
        finally { ArrayPool<float>.Shared.Return(buf); }
        BleedEdges(into, w, h);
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
            if (a <= 0f)
            {
                bytes.AsSpan(at + i, 4).Clear(); // the buffer may still hold an older sprite
                continue;
            }
            bytes[at + i] = ToByte(buf[i] / a);
            bytes[at + i + 1] = ToByte(buf[i + 1] / a);
            bytes[at + i + 2] = ToByte(buf[i + 2] / a);
            bytes[at + i + 3] = ToByte(a);
        }
    }

    // Transparent pixels take the colour of a painted neighbour, so filtering and mipmaps blend the
    // edge with its own colour instead of darkening it towards black. Each pass reads the pixels as
    // they were before it: rows above and the current row come from copies of two rows, the row below
    // is not changed yet.
    private static void BleedEdges(byte[] px, int w, int h)
    {
        var rowBytes = w * 4;
        byte[]? lent = rowBytes * 2 > 16 * 1024 ? ArrayPool<byte>.Shared.Rent(rowBytes * 2) : null;
        var rows = lent != null ? lent.AsSpan(0, rowBytes * 2) : stackalloc byte[rowBytes * 2];
        try
        {
            for (var pass = 0; pass < 2; pass++)
            {
                var above = rows[..rowBytes];
                var current = rows[rowBytes..];
                for (var y = 0; y < h; y++)
                {
                    var row = px.AsSpan(y * rowBytes, rowBytes);
                    row.CopyTo(current);
                    var below = y + 1 < h ? px.AsSpan((y + 1) * rowBytes, rowBytes) : default;
                    for (var x = 0; x < w; x++) BleedInto(row, y > 0 ? above : default, current, below, x, w);
                    current.CopyTo(above);
                }
            }
        }
        finally { if (lent != null) ArrayPool<byte>.Shared.Return(lent); }
    }

    // One pixel of a row, from its neighbours as they were before the pass (an empty row: none there).
    private static void BleedInto(Span<byte> row, ReadOnlySpan<byte> above, ReadOnlySpan<byte> current, ReadOnlySpan<byte> below, int x, int w)
    {
        var i = x * 4;
        if (current[i + 3] != 0 || (current[i] | current[i + 1] | current[i + 2]) != 0) return;
        int r = 0, g = 0, b = 0, n = 0;
        Take(current, x - 1);
        Take(current, x + 1);
        Take(above, x);
        Take(below, x);
        if (n == 0) return;
        row[i] = (byte)(r / n);
        row[i + 1] = (byte)(g / n);
        row[i + 2] = (byte)(b / n);

        void Take(ReadOnlySpan<byte> from, int at)
        {
            if (from.IsEmpty || at < 0 || at >= w) return;
            var j = at * 4;
            if (from[j + 3] == 0 && (from[j] | from[j + 1] | from[j + 2]) == 0) return;
            r += from[j]; g += from[j + 1]; b += from[j + 2]; n++;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
