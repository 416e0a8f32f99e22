using System.Numerics;
using Raylib_cs;
using Tapfall.Engine;
using Tapfall.Engine.Raylib;

namespace Tapfall.Game.Tests.Support;

/// <summary>
/// A graphics backend for the window's renderer that draws nothing: it counts the calls and the
/// textures alive, and makes plain box glyphs, so the renderer runs in tests without a window.
/// </summary>
internal sealed class RecordingDrawBackend : IDrawBackend
{
    private uint nextId = 1;

    public HashSet<uint> Alive { get; } = new(1024); // room enough that making a texture allocates nothing here
    public int Loaded { get; private set; }
    public int Quads { get; private set; }
    public int Scissors { get; private set; }

    /// <summary>Textures made or refilled and glyph runs rasterized: the caches filling, which allocates by design.</summary>
    public int Fills { get; private set; }

    public Texture2D LoadTexture(byte[] pixels, int width, int height, TexelFormat format = TexelFormat.Rgba)
    {
        var grey = format == TexelFormat.GreyAlpha;
        Assert.True(pixels.Length >= width * height * (grey ? 2 : 4), "fewer pixels than the texture needs");
        Loaded++;
        Fills++;
        var id = nextId++;
        Alive.Add(id);
        return new Texture2D
        {
            Id = id, Width = width, Height = height, Mipmaps = 1,
            Format = grey ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>Rows uploaded again, in all (an atlas that uploaded itself whole for each glyph would show here).</summary>
    public long RowsUpdated { get; private set; }

    public void UpdateRows(Texture2D texture, byte[] pixels, int firstRow, int rows)
    {
        Assert.Contains(texture.Id, Alive);
        if (firstRow < 0 || rows <= 0 || firstRow + rows > texture.Height) Assert.Fail($"rows {firstRow} + {rows} of {texture.Height}");
        RowsUpdated += rows;
        Fills++;
    }
    public Texture2D CreateTexture(int width, int height)
    {
        Loaded++;
        var id = nextId++;
        Alive.Add(id);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1 };
    }

    public void UpdateTexture(Texture2D texture, int x, int y, int width, int height, byte[] rgba)
    {
        Assert.Contains(texture.Id, Alive);
        Assert.True(x >= 0 && y >= 0 && x + width <= texture.Width && y + height <= texture.Height, "a fill outside its texture");
        Assert.True(rgba.Length >= width * height * 4, "fewer pixels than the rectangle needs");
        Fills++;
    }

    public void UnloadTexture(Texture2D texture)
    {
        Assert.False(batched.Contains(texture.Id), "a texture unloaded under quads still batched");
        Assert.True(Alive.Remove(texture.Id), "a texture unloaded twice");
    }

    // The textures of the quads Raylib's batch holds: a scissor change or a flush draws them.
    private readonly HashSet<uint> batched = new(1024);
    public void Flush() => batched.Clear();
    public void Scissor(PixelRect rect) { Scissors++; batched.Clear(); }
    public void EndScissor() => batched.Clear();
    public void Rectangle(Raylib_cs.Rectangle dest, Vector2 origin, float rotation, Raylib_cs.Color tint) => Quads++;

    /// <summary>When set, every textured quad is kept here (off by default: keeping them allocates).</summary>
    public List<(Raylib_cs.Rectangle Source, Raylib_cs.Rectangle Dest, float Rotation)>? Textured { get; set; }

    public void Texture(Texture2D texture, Raylib_cs.Rectangle source, Raylib_cs.Rectangle dest, Vector2 origin, float rotation, Raylib_cs.Color tint)
    {
        Assert.Contains(texture.Id, Alive);
        Quads++;
        batched.Add(texture.Id);
        Textured?.Add((source, dest, rotation));
    }

    public void BeginTriangles(uint textureId, Raylib_cs.Color tint) => batched.Add(textureId);
    public void Vertex(float u, float v, float x, float y) { }
    public void EndTriangles() => Quads++;

    // Every glyph a box of even ink, half as wide as tall; kept, so loading glyphs allocates nothing here either.
    private static readonly byte[] ink = Enumerable.Repeat((byte)200, 400 * 200).ToArray(); // the largest atlas size

    public bool LoadGlyphs(byte[] font, int pixelSize, ReadOnlySpan<int> codePoints, IGlyphSink sink)
    {
        Fills++;
        var w = Math.Max(1, pixelSize / 2);
        for (var i = 0; i < codePoints.Length; i++) sink.Glyph(i, w, pixelSize, 0, 0, w + 1, ink.AsSpan(0, w * pixelSize));
        return true;
    }
}
