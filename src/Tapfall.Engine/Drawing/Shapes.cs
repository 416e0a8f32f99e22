using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// A 2D shape in sprite pixels, described by its signed distance: negative inside, positive outside,
/// in pixels. Painting uses the distance for smooth edges, outlines and soft glows.
/// </summary>
public abstract class Shape
{
    public abstract float Distance(Vector2 p);

    /// <summary>
    /// The most the distance changes per pixel moved (1 for a true distance). Painting relies on it to
    /// skip whole blocks of pixels far from the edge; a shape whose distance is only estimated says more.
    /// </summary>
    public virtual float Slope => 1f;

    public static Shape Rect(float x, float y, float width, float height, float radius = 0f) =>
        new RoundedRect(new Vector2(x + width / 2f, y + height / 2f), new Vector2(width / 2f, height / 2f), radius);

    public static Shape Circle(float cx, float cy, float radius) => new CircleShape(new Vector2(cx, cy), radius);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(new Vector2(cx, cy), new Vector2(rx, ry));

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A star of <paramref name="points"/> tips; <paramref name="rotation"/> in degrees (0: a tip straight up).</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return new PolygonShape(pts);
    }

    /// <summary>A regular polygon with a corner straight up.</summary>
    public static Shape Regular(float cx, float cy, float radius, int sides, float rotation = 0f)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (rotation + i * 360f / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + radius * MathF.Sin(a), cy - radius * MathF.Cos(a));
        }
        return new PolygonShape(pts);
    }

    /// <summary>A heart filling a box of <paramref name="size"/> pixels centred on (cx, cy).</summary>
    public static Shape Heart(float cx, float cy, float size)
    {
        const int n = 64;
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * MathF.Tau / n;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3);
            var y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(cx + x / 34f * size, cy - (y + 2.5f) / 34f * size);
        }
        return new PolygonShape(pts);
    }

    public Shape Minus(Shape other) => new Difference(this, other);
    public Shape Plus(Shape other) => new Union(this, other);
    public Shape Moved(float dx, float dy) => new MovedShape(this, new Vector2(dx, dy));

    /// <summary>The shape grown (positive) or shrunk (negative) by some pixels.</summary>
    public Shape Grown(float pixels) => new GrownShape(this, pixels);

    private sealed class RoundedRect(Vector2 center, Vector2 half, float radius) : Shape
    {
        private readonly float r = Math.Clamp(radius, 0f, Math.Min(half.X, half.Y));

        public override float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - center) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - r;
        }
    }

    private sealed class CircleShape(Vector2 center, float radius) : Shape
    {
        public override float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;
    }

    private sealed class EllipseShape(Vector2 center, Vector2 radii) : Shape
    {
        public override float Slope => 2f * Math.Max(radii.X, radii.Y) / Math.Max(Math.Min(radii.X, radii.Y), 1e-3f);

        // Close to the true distance near the edge, which is all the painting needs.
        public override float Distance(Vector2 p)
        {
            var q = (p - center) / radii;
            var len = q.Length();
            if (len < 1e-6f) return -Math.Min(radii.X, radii.Y);
            var grad = new Vector2(q.X / radii.X, q.Y / radii.Y).Length() / len;
            return (len - 1f) * len / Math.Max(grad * len, 1e-6f);
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] v;

        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3) throw new ArgumentException("a polygon needs at least three points", nameof(points));
            v = points;
        }

        public override float Distance(Vector2 p)
        {
            var d = Vector2.DistanceSquared(p, v[0]);
            var inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = Math.Min(d, b.LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                    inside = !inside;
            }
            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        }
    }

    private sealed class Difference(Shape a, Shape b) : Shape
    {
        public override float Slope => Math.Max(a.Slope, b.Slope);
        public override float Distance(Vector2 p) => Math.Max(a.Distance(p), -b.Distance(p));
    }

    private sealed class Union(Shape a, Shape b) : Shape
    {
        public override float Slope => Math.Max(a.Slope, b.Slope);
        public override float Distance(Vector2 p) => Math.Min(a.Distance(p), b.Distance(p));
    }

    private sealed class MovedShape(Shape inner, Vector2 by) : Shape
    {
        public override float Slope => inner.Slope;
        public override float Distance(Vector2 p) => inner.Distance(p - by);
    }

    private sealed class GrownShape(Shape inner, float by) : Shape
    {
        public override float Slope => inner.Slope;
        public override float Distance(Vector2 p) => inner.Distance(p) - by;
    }
}

/// <summary>The colour a shape is painted with at each pixel: solid, or a linear or radial gradient.</summary>
public abstract class Paint
{
    public abstract Color At(Vector2 p);

    public static Paint Solid(Color color) => new SolidPaint(color);

    /// <summary>From <paramref name="c0"/> at point <paramref name="from"/> to <paramref name="c1"/> at <paramref name="to"/>.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color c0, Color c1) => new LinearPaint(from, to, c0, c1);

    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) => new RadialPaint(center, radius, inner, outer);

    private sealed class SolidPaint(Color c) : Paint
    {
        public override Color At(Vector2 p) => c;
    }

    private sealed class LinearPaint(Vector2 from, Vector2 to, Color c0, Color c1) : Paint
    {
        private readonly Vector2 axis = (to - from) / Math.Max((to - from).LengthSquared(), 1e-6f);

        public override Color At(Vector2 p) => Color.Lerp(c0, c1, Math.Clamp(Vector2.Dot(p - from, axis), 0f, 1f));
    }

    private sealed class RadialPaint(Vector2 center, float radius, Color inner, Color outer) : Paint
    {
        public override Color At(Vector2 p) => Color.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, center) / radius, 0f, 1f));
    }
}
