using System.Numerics;
using Tapfall.Engine;
using RColor = Raylib_cs.Color;
using RRectangle = Raylib_cs.Rectangle;

namespace Tapfall.Game.Tests.Support;

/// <summary>
/// What a window would show, as one value a pixel: each quad that covers a pixel's centre (inside
/// the scissor) folds into it what decides its colour there (the texels it samples, the geometry,
/// the tint), so two pictures are equal where the same quads, drawn the same way and in the same
/// order, cover each pixel since the last opaque fill. Clears, opaque solid quads and quads drawn
/// with blending off start a pixel anew.
/// </summary>
internal sealed class Picture
{
    private readonly ulong[] pixels;
    private PixelRect? scissor;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new ulong[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>While set, drawing leaves the picture as it is (a whole frame need only be painted when it is looked at).</summary>
    public bool Off { get; set; }

    public void Scissor(PixelRect? rect) => scissor = rect;

    /// <summary>Quads and triangles show only inside this, as under a scissor (the window's backend cuts them).</summary>
    public PixelRect? Cut { get; set; }

    /// <summary>Off, a quad replaces what lies under it, as the window's does.</summary>
    public bool Blend { get; set; } = true;

    public void Clear(RColor colour)
    {
        if (!Off) Fill(new PixelRect(0, 0, Width, Height), Key(colour.R, colour.G, colour.B, colour.A));
    }

    public void Solid(RRectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        var key = Key(tint.R, tint.G, tint.B, tint.A);
        // An opaque solid hides what lies under it; a translucent one blends, so its look depends on its place in the stack.
        var replaces = tint.A == 255 || !Blend;
        Quad(dest, origin, rotation, replaces ? null : key, replaces ? key : 0);
    }

    /// <param name="texels">Stands for the texels the quad samples (its source and their neighbours).</param>
    public void Textured(ulong texels, RRectangle source, RRectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        var key = Key(texels, Key(source.Width, source.Height, 0, 0), // where the source lies is the texels' business
            Key(dest.X, dest.Y, dest.Width, dest.Height), Key(origin.X, origin.Y, rotation, 0), Key(tint.R, tint.G, tint.B, tint.A));
        Quad(dest, origin, rotation, Blend ? key : null, Blend ? 0 : key);
    }

    public void Triangle(ulong texels, RColor tint, Vector2 a, Vector2 b, Vector2 c)
    {
        if (Off) return;
        var key = Key(texels, Key(tint.R, tint.G, tint.B, tint.A), Key(a.X, a.Y, b.X, b.Y), Key(c.X, c.Y, 0, 0));
        float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X)), x1 = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        ForEachPixel(x0, y0, x1, y1, p =>
        {
            float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        }, key, 0);

        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
    }

    /// <summary>Takes the pixels of a rectangle from another picture of the same size.</summary>
    public void CopyFrom(Picture other, PixelRect rect)
    {
        rect = rect.Intersect(new PixelRect(0, 0, Width, Height));
        for (var y = rect.Y; y < rect.Bottom; y++)
            other.pixels.AsSpan(y * Width + rect.X, rect.Width).CopyTo(pixels.AsSpan(y * Width + rect.X));
    }

    /// <summary>Pixels no drawing gives, as in a buffer just made.</summary>
    public void Scramble() => Array.Fill(pixels, 0xDEADBEEFUL);

    /// <summary>The first pixel where the two differ, or null.</summary>
    public (int X, int Y)? FirstDifference(Picture other)
    {
        for (var i = 0; i < pixels.Length; i++)
            if (pixels[i] != other.pixels[i]) return (i % Width, i / Width);
        return null;
    }

    // Raylib's quad: dest.X/Y is where the origin point lands, the quad turned about it by rotation degrees.
    private void Quad(RRectangle dest, Vector2 origin, float rotation, ulong? blend, ulong opaque)
    {
        float w = MathF.Abs(dest.Width), h = MathF.Abs(dest.Height);
        if (w <= 0 || h <= 0 || Off) return;
        var at = new Vector2(dest.X, dest.Y);
        if (rotation % 360f == 0f)
        {
            // Square to the window: the pixels whose centres lie inside, row by row.
            float left = at.X - origin.X, top = at.Y - origin.Y;
            var rows = Clipped(new PixelRect((int)MathF.Ceiling(left - 0.5f), (int)MathF.Ceiling(top - 0.5f), 0, 0),
                (int)MathF.Ceiling(left + w - 0.5f), (int)MathF.Ceiling(top + h - 0.5f));
            if (Cut is { } cut) rows = rows.Intersect(cut);
            for (var y = rows.Y; y < rows.Bottom; y++)
            {
                var row = pixels.AsSpan(y * Width + rows.X, rows.Width);
                if (blend is not { } key) { row.Fill(opaque); continue; }
                for (var x = 0; x < row.Length; x++) row[x] = Mix(row[x], key);
            }
            return;
        }
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        Vector2 Corner(float x, float y)
        {
            var l = new Vector2(x - origin.X, y - origin.Y);
            return at + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);
        }
        Vector2 c0 = Corner(0, 0), c1 = Corner(w, 0), c2 = Corner(0, h), c3 = Corner(w, h);
        float x0 = MathF.Min(MathF.Min(c0.X, c1.X), MathF.Min(c2.X, c3.X)), x1 = MathF.Max(MathF.Max(c0.X, c1.X), MathF.Max(c2.X, c3.X));
        float y0 = MathF.Min(MathF.Min(c0.Y, c1.Y), MathF.Min(c2.Y, c3.Y)), y1 = MathF.Max(MathF.Max(c0.Y, c1.Y), MathF.Max(c2.Y, c3.Y));
        ForEachPixel(x0, y0, x1, y1, p =>
        {
            var d = p - at;
            var l = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos) + origin;
            return l.X >= 0 && l.X < w && l.Y >= 0 && l.Y < h;
        }, blend ?? 0, blend == null ? opaque : 0);
    }

    private void ForEachPixel(float x0, float y0, float x1, float y1, Func<Vector2, bool> covers, ulong blend, ulong opaque)
    {
        var area = new PixelRect(0, 0, Width, Height);
        if (scissor is { } s) area = area.Intersect(s);
        if (Cut is { } cut) area = area.Intersect(cut);
        int left = Math.Max(area.X, (int)MathF.Floor(x0)), right = Math.Min(area.Right, (int)MathF.Ceiling(x1));
        int top = Math.Max(area.Y, (int)MathF.Floor(y0)), bottom = Math.Min(area.Bottom, (int)MathF.Ceiling(y1));
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
            {
                if (!covers(new Vector2(x + 0.5f, y + 0.5f))) continue;
                ref var p = ref pixels[y * Width + x];
                p = opaque != 0 ? opaque : Mix(p, blend);
            }
    }

    // The rectangle from a corner to right/bottom edges, inside the picture and the scissor.
    private PixelRect Clipped(PixelRect corner, int right, int bottom)
    {
        var r = new PixelRect(corner.X, corner.Y, Math.Max(0, right - corner.X), Math.Max(0, bottom - corner.Y)).Intersect(new PixelRect(0, 0, Width, Height));
        return scissor is { } s ? r.Intersect(s) : r;
    }

    private static ulong Mix(ulong pixel, ulong key) => ((pixel ^ key) * 1099511628211UL + (pixel >> 29)) | 1;

    private void Fill(PixelRect rect, ulong key)
    {
        if (scissor is { } s) rect = rect.Intersect(s);
        for (var y = rect.Y; y < rect.Bottom; y++) pixels.AsSpan(y * Width + rect.X, rect.Width).Fill(key);
    }

    private static ulong Key(float a, float b, float c, float d) =>
        Key((ulong)BitConverter.SingleToUInt32Bits(a), BitConverter.SingleToUInt32Bits(b), BitConverter.SingleToUInt32Bits(c), BitConverter.SingleToUInt32Bits(d));

    private static ulong Key(params ulong[] parts)
    {
        var h = 1469598103934665603UL;
        foreach (var part in parts) h = (h ^ part) * 1099511628211UL + (h >> 29);
        return h | 1; // never the empty pixel's 0
    }
}
