using System.Numerics;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>A sprite's pixels in a texture; <paramref name="Opaque"/> when every one of them is fully opaque.</summary>
internal readonly record struct TextureRegion(Texture2D Texture, int X, int Y, int Width, int Height, bool Opaque = false);

/// <summary>
/// One texture that many sprites share, packed along a skyline: the top edge of what is placed, as
/// runs of one height across the page; a sprite goes where its top ends lowest. Sprites of mixed
/// heights fill a page this way (rows of one height a shelf left half of a page empty). Each sprite
/// has a one-pixel border copied from its own edge, so bilinear filtering at its edge never reads a
/// neighbour. Space is not reused: the page goes once none of its sprites is held, and a page left
/// mostly empty that way is retired (see TextureCache).
/// </summary>
internal sealed class TexturePage
{
    /// <summary>The border's width: one pixel, all bilinear filtering reads beyond an edge.</summary>
    public const int Border = 1;

    private readonly List<Run> skyline = new(64); // room enough that placing a sprite seldom allocates

    public TexturePage(Texture2D texture)
    {
        Texture = texture;
        skyline.Add(new Run(0, 0, texture.Width));
    }

    /// <summary>The page's texture; a page made short is given a taller one (its sprites where they were) once full.</summary>
    public Texture2D Texture { get; set; }
    public long Area => (long)Texture.Width * Texture.Height;
    public long Bytes => 4 * Area;

    /// <summary>Sprites placed here and not released yet.</summary>
    public int Held { get; set; }
    public long LastUsed { get; set; }

    /// <summary>Pixels of the sprites held, and of all ever placed (released room is not reused).</summary>
    public long HeldArea { get; set; }
    public long PlacedArea { get; private set; }

    /// <summary>Takes no more sprites: the ones it holds move to other pages as they are drawn.</summary>
    public bool Retired { get; set; }

    /// <summary>Finds room for width x height pixels (plus their border); false when the page is full or retired.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        if (Retired)
        {
            x = y = 0;
            return false;
        }
        int best = -1, bestY = 0;
        for (var i = 0; i < skyline.Count && skyline[i].X + w <= Texture.Width; i++)
        {
            // The sprite rests on the highest run under its width.
            var top = 0;
            for (var j = i; j < skyline.Count && skyline[j].X < skyline[i].X + w; j++) top = Math.Max(top, skyline[j].Y);
            if (top + h > Texture.Height || (best >= 0 && top >= bestY)) continue;
            best = i;
            bestY = top;
        }
        if (best < 0)
        {
            x = y = 0;
            return false;
        }
        var left = skyline[best].X;
        Raise(best, left, left + w, bestY + h);
        PlacedArea += (long)width * height;
        x = left + Border;
        y = bestY + Border;
        return true;
    }

    // The runs under [left, right) from run i become one run at height top.
    private void Raise(int i, int left, int right, int top)
    {
        while (i < skyline.Count && skyline[i].X < right)
        {
            var run = skyline[i];
            if (run.X + run.Width <= right) skyline.RemoveAt(i);
            else
            {
                skyline[i] = new Run(right, run.Y, run.X + run.Width - right);
                break;
            }
        }
        skyline.Insert(i, new Run(left, top, right - left));
        // Neighbours at the same height are one run.
        if (i + 1 < skyline.Count && skyline[i + 1].Y == top)
        {
            skyline[i] = new Run(left, top, right - left + skyline[i + 1].Width);
            skyline.RemoveAt(i + 1);
        }
        if (i > 0 && skyline[i - 1].Y == top)
        {
            skyline[i - 1] = skyline[i - 1] with { Width = skyline[i - 1].Width + skyline[i].Width };
            skyline.RemoveAt(i);
        }
    }

    private readonly record struct Run(int X, int Y, int Width);
}
