using System.Numerics;
using Tapfall.Engine;
using Tapfall.Engine.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Tapfall.Game.Tests.Desktop;

/// <summary>
/// Cutting a quad to a rectangle by geometry must leave the pixels a scissor would leave, each showing
/// the same point of the texture.
/// </summary>
public class QuadCutTests
{
    private static readonly PixelRect Clip = new(100, 200, 64, 48);

    // A quad as Raylib draws it square to the window: its edges, and the texel coordinates at them.
    private readonly record struct Drawn(float Left, float Top, float Right, float Bottom, float ULeft, float URight, float VTop, float VBottom)
    {
        public static Drawn Of(Rectangle source, Rectangle dest, Vector2 origin)
        {
            float left = dest.X - origin.X, top = dest.Y - origin.Y;
            float sw = MathF.Abs(source.Width), sy = source.Height < 0 ? source.Y - source.Height : source.Y;
            return new Drawn(left, top, left + MathF.Abs(dest.Width), top + MathF.Abs(dest.Height),
                source.Width < 0 ? source.X + sw : source.X, source.Width < 0 ? source.X : source.X + sw, sy, sy + source.Height);
        }

        // Pixel centres on a left or top edge are drawn, on a right or bottom edge not.
        public bool Covers(float x, float y) => x >= Left && x < Right && y >= Top && y < Bottom;

        public Vector2 TexelAt(float x, float y) => new(
            ULeft + (x - Left) / (Right - Left) * (URight - ULeft), VTop + (y - Top) / (Bottom - Top) * (VBottom - VTop));
    }

    [Theory]
    [InlineData(110.25f, 210.5f, 20f, 15f, 1f, 1f, false)] // inside: left as it is
    [InlineData(90.3f, 210.5f, 30f, 20f, 1f, 1f, false)] // over the left edge; its bottom edge on a pixel centre
    [InlineData(150.5f, 190.75f, 40.5f, 70.5f, 1f, 1f, false)] // over the right, top and bottom edges
    [InlineData(80.5f, 180.5f, 120f, 100f, -1f, 1f, false)] // over all four, mirrored across
    [InlineData(95.6f, 230.2f, 30f, 30f, 1f, -1f, true)] // mirrored up and down, placed by its centre
    [InlineData(95.6f, 230.2f, 30f, 30f, -1f, -1f, true)]
    public void A_square_quad_cut_to_a_rectangle_shows_what_a_scissor_leaves(float x, float y, float w, float h, float flipX, float flipY, bool centred)
    {
        var source = new Rectangle(40.5f, 12.25f, 17f * flipX, 23f * flipY);
        var origin = centred ? new Vector2(w / 2f, h / 2f) : Vector2.Zero;
        var dest = new Rectangle(x + origin.X, y + origin.Y, w, h);
        var whole = Drawn.Of(source, dest, origin);
        var (cutSource, cutDest, cutOrigin) = (source, dest, origin);
        Assert.True(QuadCut.Apply(Clip, ref cutSource, ref cutDest, ref cutOrigin));
        var cut = Drawn.Of(cutSource, cutDest, cutOrigin);
        if (whole.Left >= Clip.X && whole.Right <= Clip.Right && whole.Top >= Clip.Y && whole.Bottom <= Clip.Bottom)
            Assert.Equal((source, dest, origin), (cutSource, cutDest, cutOrigin));
        for (var py = 150; py < 320; py++)
            for (var px = 50; px < 250; px++)
            {
                float cx = px + 0.5f, cy = py + 0.5f;
                var inClip = px >= Clip.X && px < Clip.Right && py >= Clip.Y && py < Clip.Bottom;
                Assert.True((whole.Covers(cx, cy) && inClip) == cut.Covers(cx, cy), $"pixel {px},{py}");
                if (!cut.Covers(cx, cy)) continue;
                var texel = cut.TexelAt(cx, cy) - whole.TexelAt(cx, cy);
                Assert.True(MathF.Abs(texel.X) < 1e-3f && MathF.Abs(texel.Y) < 1e-3f, $"pixel {px},{py} samples {texel} away");
            }
    }

    [Fact]
    public void A_quad_outside_the_rectangle_leaves_nothing()
    {
        var (source, dest, origin) = (new Rectangle(0, 0, 8, 8), new Rectangle(10, 10, 30, 30), Vector2.Zero);
        Assert.False(QuadCut.Apply(Clip, ref source, ref dest, ref origin));
        dest = new Rectangle(Clip.Right, Clip.Y, 10, 10); // touching the right edge: its first column is outside
        Assert.False(QuadCut.Apply(Clip, ref source, ref dest, ref origin));
    }

    // A turned quad (or triangle) cut to a polygon: what is inside both is kept, and every kept point
    // shows the texture point the whole shape shows there.
    [Theory]
    [InlineData(4, 30f, 90f, 190f)] // across the top left corner
    [InlineData(4, 45f, 132f, 224f)] // a diamond round the middle, its corners outside every side
    [InlineData(4, 10f, 120f, 215f)] // inside: kept whole
    [InlineData(3, 20f, 150f, 240f)] // a triangle across the bottom right corner
    public void A_turned_shape_cut_to_a_rectangle_keeps_its_part_inside_and_its_texture_points(int corners, float degrees, float x, float y)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var shape = new List<CutPoint>();
        Vector2[] square = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)]; // Raylib's order: top left, bottom left, bottom right, top right
        foreach (var q in square.Take(corners))
        {
            var local = q * 40f;
            shape.Add(new CutPoint(x + local.X * cos - local.Y * sin, y + local.X * sin + local.Y * cos, q.X, q.Y));
        }
        Span<CutPoint> points = stackalloc CutPoint[12], scratch = stackalloc CutPoint[12];
        for (var i = 0; i < corners; i++) points[i] = shape[i];
        var count = QuadCut.Polygon(points, corners, Clip, scratch);
        var kept = points[..count].ToArray();

        for (var py = 150; py < 320; py++)
            for (var px = 50; px < 250; px++)
            {
                var p = new Vector2(px + 0.5f, py + 0.5f);
                var inClip = px >= Clip.X && px < Clip.Right && py >= Clip.Y && py < Clip.Bottom;
                if (NearEdge(shape, p)) continue; // on an edge either way rounding goes
                var wanted = Inside(shape, p) && inClip;
                Assert.True(wanted == Inside(kept, p), $"pixel {px},{py}");
                if (!wanted) continue;
                var d = TexturePoint(kept, p) - TexturePoint(shape, p);
                Assert.True(d.Length() < 1e-4f, $"pixel {px},{py} samples {d} away");
            }
        foreach (var k in kept) Assert.True(k.X >= Clip.X && k.X <= Clip.Right && k.Y >= Clip.Y && k.Y <= Clip.Bottom);
    }

    private static bool Inside(IReadOnlyList<CutPoint> poly, Vector2 p)
    {
        if (poly.Count < 3) return false;
        bool anyLeft = false, anyRight = false;
        for (var i = 0; i < poly.Count; i++)
        {
            var side = Side(poly[i], poly[(i + 1) % poly.Count], p);
            anyLeft |= side < 0;
            anyRight |= side > 0;
        }
        return !(anyLeft && anyRight);
    }

    private static bool NearEdge(IReadOnlyList<CutPoint> poly, Vector2 p)
    {
        for (var i = 0; i < poly.Count; i++)
        {
            CutPoint a = poly[i], b = poly[(i + 1) % poly.Count];
            var length = new Vector2(b.X - a.X, b.Y - a.Y).Length();
            if (MathF.Abs(Side(a, b, p)) / length < 1e-2f) return true;
        }
        return false;
    }

    private static float Side(CutPoint a, CutPoint b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // The texture point at p, from the plane through the shape's first three corners.
    private static Vector2 TexturePoint(IReadOnlyList<CutPoint> poly, Vector2 p)
    {
        CutPoint a = poly[0], b = poly[1], c = poly[2];
        var area = Side(a, b, new Vector2(c.X, c.Y));
        float wb = Side(c, a, p) / area, wc = Side(a, b, p) / area, wa = 1 - wb - wc;
        return new Vector2(wa * a.U + wb * b.U + wc * c.U, wa * a.V + wb * b.V + wc * c.V);
    }
}
