using System.Numerics;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>Where a sprite's pixels lie: a rectangle of a texture (a shared page or its own).</summary>
/// <summary>A sprite's pixels in a texture; <paramref name="Opaque"/> when every one of them is fully opaque.</summary>
internal readonly record struct TextureRegion(Texture2D Texture, int X, int Y, int Width, int Height, bool Opaque = false);

/// <summary>
/// One texture that many sprites share, packed in shelves (rows of sprites of about one height). Each
/// sprite has a one-pixel border copied from its own edge, so bilinear filtering at its edge never reads
/// a neighbour. Space is not reused: the page goes once none of its sprites is held.
/// </summary>
internal sealed class TexturePage(Texture2D texture)
{
    /// <summary>The border's width: one pixel, all bilinear filtering reads beyond an edge.</summary>
    public const int Border = 1;

    private readonly List<Shelf> shelves = new(64); // room enough that placing a sprite seldom allocates
    private int nextShelfY;

    public Texture2D Texture { get; } = texture;
    public long Bytes => 4L * Texture.Width * Texture.Height;

    /// <summary>Sprites placed here and not released yet.</summary>
    public int Held { get; set; }
    public long LastUsed { get; set; }

    /// <summary>Finds room for width x height pixels (plus their border); false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // A shelf fits a sprite as tall or up to a third shorter; the lowest such shelf wastes least.
            if (s.Height < h || s.Height > h + h / 3 + 2 || s.Used + w > Texture.Width) continue;
            if (best < 0 || s.Height < shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            if (nextShelfY + h > Texture.Height || w > Texture.Width)
            {
                x = y = 0;
                return false;
            }
            shelves.Add(new Shelf(nextShelfY, h, 0));
            nextShelfY += h;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        x = shelf.Used + Border;
        y = shelf.Y + Border;
        shelves[best] = shelf with { Used = shelf.Used + w };
        return true;
    }

    /// <summary>
    /// The pixels with their border: <paramref name="into"/> (grown when short) holds (width + 2) x
    /// (height + 2) RGBA pixels, each edge row and column copied once outward. The buffer grows by
    /// powers of two, so sprites met later leave no garbage.
    /// </summary>
    public static byte[] Bordered(byte[] rgba, int width, int height, ref byte[] into)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        if (into.Length < w * h * 4) into = new byte[BitOperations.RoundUpToPowerOf2((uint)(w * h * 4))];
        for (var row = 0; row < h; row++)
        {
            var from = Math.Clamp(row - Border, 0, height - 1) * width * 4;
            var to = row * w * 4;
            Buffer.BlockCopy(rgba, from, into, to + Border * 4, width * 4);
            Buffer.BlockCopy(rgba, from, into, to, 4);
            Buffer.BlockCopy(rgba, from + (width - 1) * 4, into, to + (w - 1) * 4, 4);
        }
        return into;
    }

    private readonly record struct Shelf(int Y, int Height, int Used);
}
