namespace Tapfall.Engine;

/// <summary>A rectangle of whole window pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static PixelRect FromEdges(float left, float top, float right, float bottom)
    {
        int x0 = (int)MathF.Round(left), y0 = (int)MathF.Round(top), x1 = (int)MathF.Round(right), y1 = (int)MathF.Round(bottom);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>
/// The union of a pass's mask rectangles in whole window pixels, cut into rectangles that do not overlap
/// (so drawing a sprite once per piece never blends a pixel twice), and its complement within a box.
/// </summary>
public sealed class MaskRegion
{
    private readonly List<PixelRect> source = new();
    private readonly List<PixelRect> pieces = new();
    private readonly List<int> edges = new();
    private readonly List<(int, int)> spans = new();

    public IReadOnlyList<PixelRect> Pieces => pieces;
    public bool IsEmpty => pieces.Count == 0;

    public void Set(List<PixelRect> rects)
    {
        source.Clear();
        foreach (var r in rects)
            if (!r.IsEmpty) source.Add(r);
        pieces.Clear();
        Slabs(source, null, pieces);
    }

    /// <summary>The parts of <paramref name="box"/> that no mask covers.</summary>
    public void Outside(PixelRect box, List<PixelRect> result)
    {
        result.Clear();
        if (box.IsEmpty) return;
        Slabs(source, box, result);
    }

    // Cuts the plane into vertical slabs at every x edge; in each slab the covered y spans are merged.
    // With a box, the result is the box minus the union instead.
    private void Slabs(List<PixelRect> rects, PixelRect? box, List<PixelRect> result)
    {
        edges.Clear();
        foreach (var r in rects) { edges.Add(r.X); edges.Add(r.Right); }
        if (box is { } b) { edges.Add(b.X); edges.Add(b.Right); }
        edges.Sort();
        for (var i = 0; i + 1 < edges.Count; i++)
        {
            int x0 = edges[i], x1 = edges[i + 1];
            if (x1 <= x0) continue;
            if (box is { } bx && (x0 < bx.X || x1 > bx.Right)) continue;
            spans.Clear();
            foreach (var r in rects)
                if (r.X <= x0 && r.Right >= x1) spans.Add((r.Y, r.Bottom));
            spans.Sort();
            var merged = 0;
            for (var k = 0; k < spans.Count; k++)
            {
                if (merged > 0 && spans[k].Item1 <= spans[merged - 1].Item2)
                    spans[merged - 1] = (spans[merged - 1].Item1, Math.Max(spans[merged - 1].Item2, spans[k].Item2));
                else spans[merged++] = spans[k];
            }
            if (box is { } bb)
            {
                var y = bb.Y;
                for (var k = 0; k < merged; k++)
                {
                    var (s0, s1) = spans[k];
                    if (s0 > y) Emit(result, x0, x1, y, Math.Min(s0, bb.Bottom));
                    y = Math.Max(y, s1);
                }
                if (y < bb.Bottom) Emit(result, x0, x1, y, bb.Bottom);
            }
            else
            {
                for (var k = 0; k < merged; k++) Emit(result, x0, x1, spans[k].Item1, spans[k].Item2);
            }
        }
    }

    private static void Emit(List<PixelRect> result, int x0, int x1, int y0, int y1)
    {
        if (y1 <= y0) return;
        // Join with the piece just left of it when they line up, to keep the list short.
        if (result.Count > 0)
        {
            var last = result[^1];
            if (last.Right == x0 && last.Y == y0 && last.Bottom == y1) { result[^1] = last with { Width = x1 - last.X }; return; }
        }
        result.Add(new PixelRect(x0, y0, x1 - x0, y1 - y0));
    }
}
