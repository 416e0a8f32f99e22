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

    public HashSet<uint> Alive { get; } = new();
    public int Loaded { get; private set; }
    public int Quads { get; private set; }
    public int Scissors { get; private set; }

    /// <summary>Textures made or refilled and glyph runs rasterized: the caches filling, which allocates by design.</summary>
    public int Fills { get; private set; }

    public Texture2D LoadTexture(byte[] rgba, int width, int height)
    {
        Assert.True(rgba.Length >= width * height * 4, "fewer pixels than the texture needs");
        Loaded++;
        Fills++;
        var id = nextId++;
        Alive.Add(id);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1 };
    }

    public void UpdateTexture(Texture2D texture, byte[] rgba)
    {
        Assert.Contains(texture.Id, Alive);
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

    public GlyphBitmap[]? LoadGlyphs(byte[] font, int pixelSize, int[] codePoints)
    {
        Fills++;
        var w = Math.Max(1, pixelSize / 2);
        return codePoints.Select(cp => new GlyphBitmap(cp, w, pixelSize, 0, 0, w + 1, Enumerable.Repeat((byte)200, w * pixelSize).ToArray())).ToArray();
    }
}
