/*
 * Paints each sprite of a set twice at the same width, once with the engine's rasterizer and once
 * with SkiaPainter, and boils the byte differences down to a few figures. Set gathers the totals
 * and keeps both pixel buffers of each sprite, so that Sheet can draw them afterwards when a
 * picture folder is given. Both measure through Premultiplied, so the picture shows the same
 * differences the figures count. The two buffers must share one layout: four bytes a pixel, alpha
 * last, colour not yet multiplied by it.
 */
using SkiaSharp;
using Tapfall.Engine;

namespace Tapfall.Bench.RasterTrial;

/// <summary>How close SkiaSharp's pixels come to ours, and both side by side as pictures.</summary>
public static class Compare
{
    /// <summary>
    /// Max and Mean are in channel steps of 0..255, Mean being per channel and not per pixel;
    /// OffShare is a fraction of pixels, 0..1.
    /// </summary>
    public sealed record Result(int Max, double Mean, double OffShare, long Pixels);

    /// <summary>Differences on premultiplied channels, so a clear pixel's colour (which only edge bleeding sets) does not count.</summary>
    public static Result Set(string name, List<(Sprite Sprite, int Width)> sprites, string? pngs)
    {
        int max = 0;
        long sum = 0, channels = 0, off = 0, pixels = 0;
        var rows = new List<(string Path, int Width, int Max, double Mean, byte[] Ours, byte[] Skia, int Height)>();
        foreach (var (sprite, width) in sprites)
        {
            var ours = SpriteRasterizer.Rasterize(sprite.Recipe, width);
            var skia = SkiaPainter.Paint(sprite.Recipe, width);
            int spriteMax = 0;
            long spriteSum = 0;
            for (var i = 0; i < ours.Length; i += 4)
            {
                var worst = 0;
                for (var k = 0; k < 4; k++)
                {
                    var d = Math.Abs(Premultiplied(ours, i, k) - Premultiplied(skia, i, k));
                    worst = Math.Max(worst, d);
                    spriteSum += d;
                }
                spriteMax = Math.Max(spriteMax, worst);
                // Counts a pixel once however many of its channels are off; a difference of
                // exactly 16 still passes.
                if (worst > 16) off++;
            }
            var n = ours.Length / 4;
            pixels += n;
            channels += ours.Length;
            sum += spriteSum;
            max = Math.Max(max, spriteMax);
            // The height is recovered from the pixel count, so width must be the width really
            // painted, and not zero.
            rows.Add((sprite.Path, width, spriteMax, spriteSum / (double)ours.Length, ours, skia, n / width));
        }
        if (pngs != null)
        {
            Directory.CreateDirectory(pngs);
            File.WriteAllLines(Path.Combine(pngs, name + ".tsv"),
                rows.Select(r => $"{r.Path}\t{r.Width}x{r.Height}\tmax {r.Max}\tmean {r.Mean:0.00}"));
            Sheet(Path.Combine(pngs, name + ".png"), rows.Select(r => (r.Ours, r.Skia, r.Width, r.Height)).ToList());
        }
        // Totals are divided only here, so large sprites weigh more than small ones; the floor of
        // 1 makes an empty set give 0 instead of NaN.
        return new Result(max, sum / (double)Math.Max(1, channels), off / (double)Math.Max(1, pixels), pixels);
    }

    /// <summary>
    /// Adding 127 rounds to nearest: colour 100 at alpha 130 is 13000 / 255 = 50.98 and gives 51,
    /// where plain integer division gives 50.
    /// </summary>
    private static int Premultiplied(byte[] px, int i, int k) => k == 3 ? px[i + 3] : (px[i + k] * px[i + 3] + 127) / 255;

    private const int Cell = 180;

    // One row a sprite: ours, SkiaSharp's, and their difference four times brighter, each scaled to fit
    // a cell, over a grey checkerboard so that soft edges show.
    private static void Sheet(string file, List<(byte[] Ours, byte[] Skia, int Width, int Height)> rows)
    {
        // Uses the same scale as the drawing loop below, or rows would overlap: 360 x 90 shrinks
        // by half to 45 high. Small sprites are not enlarged.
        var heights = rows.Select(r => Math.Max(8, (int)Math.Ceiling(r.Height * Math.Min(1f, Cell / (float)Math.Max(r.Width, r.Height))))).ToList();
        using var sheet = new SKBitmap(3 * (Cell + 8) + 8, heights.Sum() + 8 * rows.Count + 8);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(40, 40, 40));
        using var light = new SKPaint { Color = new SKColor(150, 150, 150) };
        using var dark = new SKPaint { Color = new SKColor(110, 110, 110) };
        using var filter = new SKPaint { IsAntialias = true };
        var y = 8;
        for (var r = 0; r < rows.Count; r++)
        {
            var (ours, skia, w, h) = rows[r];
            var diff = new byte[ours.Length];
            for (var i = 0; i < ours.Length; i += 4)
            {
                var worst = 0;
                for (var k = 0; k < 4; k++) worst = Math.Max(worst, Math.Abs(Premultiplied(ours, i, k) - Premultiplied(skia, i, k)));
                // Differences of 64 and up show as full white; without the cap, 4 * 64 = 256 would
                // wrap to black in the byte cast.
                diff[i] = diff[i + 1] = diff[i + 2] = (byte)Math.Min(255, 4 * worst);
                diff[i + 3] = 255;
            }
            var scale = Math.Min(1f, Cell / (float)Math.Max(w, h));
            var x = 8;
            foreach (var px in new[] { ours, skia, diff })
            {
                var dest = new SKRect(x, y, x + w * scale, y + h * scale);
                for (var cy = 0; cy < dest.Height; cy += 8)
                    for (var cx = 0; cx < dest.Width; cx += 8)
                        canvas.DrawRect(x + cx, y + cy, Math.Min(8, dest.Width - cx), Math.Min(8, dest.Height - cy), ((cx + cy) / 8) % 2 == 0 ? light : dark);
                using var image = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), px);
                canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear), filter);
                x += Cell + 8;
            }
            y += heights[r] + 8;
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
