using System.Numerics;

namespace Tapfall.Engine;

/// <summary>An axis-aligned rectangle in world units, y up: (X, Y) is the bottom-left corner.</summary>
public readonly record struct WorldRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static WorldRect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(WorldRect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    /// <summary>The common part; empty (zero size) when they do not overlap.</summary>
    public WorldRect Intersect(WorldRect o)
    {
        var x0 = Math.Max(X, o.X);
        var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(XMax, o.XMax);
        var y1 = Math.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new WorldRect(x0, y0, 0, 0) : new WorldRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The bounds of this rectangle turned by <paramref name="degrees"/> about its centre.</summary>
    public WorldRect RotatedBounds(float degrees)
    {
        if (degrees == 0f) return this;
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        var w = MathF.Abs(Width * c) + MathF.Abs(Height * s);
        var h = MathF.Abs(Width * s) + MathF.Abs(Height * c);
        return FromCenter(Center, new Vector2(w, h));
    }
}
