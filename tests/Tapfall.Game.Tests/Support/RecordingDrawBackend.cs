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

    public Texture2D LoadTexture(byte[] pixels, int width, int height)
    {
        Assert.True(pixels.Length >= width * height * 4, "fewer pixels than the texture needs");
        Loaded++;
        Fills++;
        var id = nextId++;
        Alive.Add(id);
        if (Canvas != null) texels[id] = new Texels(pixels[..(width * height * 4)], width, 4);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Rows filled, in all (an atlas that uploaded itself whole for each glyph would show here).</summary>
    public long RowsUpdated { get; private set; }
    public Texture2D CreateTexture(int width, int height)
    {
        Loaded++;
        var id = nextId++;
        Alive.Add(id);
        if (Canvas != null) texels[id] = new Texels(new byte[width * height * 4], width, 4);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1 };
    }

    public void UpdateTexture(Texture2D texture, int x, int y, int width, int height, byte[] rgba)
    {
        Assert.Contains(texture.Id, Alive);
        Assert.True(x >= 0 && y >= 0 && x + width <= texture.Width && y + height <= texture.Height, "a fill outside its texture");
        Assert.True(rgba.Length >= width * height * 4, "fewer pixels than the rectangle needs");
        RowsUpdated += height;
        Fills++;
        if (Canvas != null)
        {
            var t = texels[texture.Id];
            for (var row = 0; row < height; row++)
                rgba.AsSpan(row * width * 4, width * 4).CopyTo(t.Data.AsSpan(((y + row) * t.Width + x) * 4));
            t.Version++;
        }
    }

    public Texture2D Taller(Texture2D texture, int height)
    {
        Flush();
        var taller = CreateTexture(texture.Width, height);
        if (Canvas != null) texels[texture.Id].Data.CopyTo(texels[taller.Id].Data, 0);
        UnloadTexture(texture);
        return taller;
    }

    public void UnloadTexture(Texture2D texture)
    {
        Assert.False(batched.Contains(texture.Id), "a texture unloaded under quads still batched");
        Assert.True(Alive.Remove(texture.Id), "a texture unloaded twice");
        texels.Remove(texture.Id);
    }

    // The textures of the quads Raylib's batch holds: a scissor change or a flush draws them.
    private readonly HashSet<uint> batched = new(1024);
    public void Flush() => batched.Clear();
    public void EndFrame()
    {
        Assert.True(Blend, "a frame ended with blending off");
        batched.Clear();
    }
    public void Clear(Raylib_cs.Color colour) { batched.Clear(); Canvas?.Clear(colour); }
    public void Scissor(PixelRect rect) { Scissors++; batched.Clear(); Canvas?.Scissor(rect); }
    public void EndScissor() { batched.Clear(); Canvas?.Scissor(null); }

    /// <summary>Quads cut to a rectangle by geometry, as the window's backend cuts them (no flush).</summary>
    public void Cut(PixelRect? rect)
    {
        if (Canvas != null) Canvas.Cut = rect;
    }

    /// <summary>Quads drawn with blending off.</summary>
    public int Unblended { get; private set; }

    public bool Blend { get; private set; } = true;

    public void Blending(bool on)
    {
        if (Blend == on) Assert.Fail("blending set as it was"); // the renderer tells only changes: each one flushes the batch
        Blend = on;
        batched.Clear();
        if (Canvas != null) Canvas.Blend = on;
    }
    public void Rectangle(Raylib_cs.Rectangle dest, Vector2 origin, float rotation, Raylib_cs.Color tint)
    {
        Quads++;
        if (!Blend) Unblended++;
        Assert.True(Blend || tint.A == 255, "a translucent solid drawn with blending off");
        Canvas?.Solid(dest, origin, rotation, tint);
    }

    /// <summary>When set, what is drawn is painted into it (and the textures' pixels kept to tell what each quad samples).</summary>
    public Picture? Canvas { get; init; }

    /// <summary>The RGBA pixel at (x, y) of a texture, as uploaded (only with a <see cref="Canvas"/>).</summary>
    public uint TexelAt(Texture2D texture, int x, int y) => BitConverter.ToUInt32(texels[texture.Id].Data, (y * texture.Width + x) * 4);

    private sealed class Texels(byte[] data, int width, int bytes)
    {
        public byte[] Data { get; } = data;
        public int Width { get; } = width;
        public int Bytes { get; } = bytes;
        public int Version { get; set; }
    }

    private readonly Dictionary<uint, Texels> texels = new();
    private readonly Dictionary<(uint, int, float, float, float, float), ulong> sampled = new();

    // Stands for the texels a quad with this source samples: its rectangle and a texel around it
    // (bilinear filtering reaches one over), so the same pixels in two textures give the same value.
    private ulong Sampled(uint id, Raylib_cs.Rectangle source)
    {
        if (!texels.TryGetValue(id, out var t)) return 0; // the default (white) texture
        var key = (id, t.Version, source.X, source.Y, source.Width, source.Height); // Rectangle's own hash is its X alone
        if (sampled.TryGetValue(key, out var known)) return known;
        var height = t.Data.Length / t.Bytes / t.Width;
        float sx0 = Math.Min(source.X, source.X + source.Width), sx1 = Math.Max(source.X, source.X + source.Width);
        float sy0 = Math.Min(source.Y, source.Y + source.Height), sy1 = Math.Max(source.Y, source.Y + source.Height);
        int x0 = Math.Max(0, (int)MathF.Floor(sx0) - 1), x1 = Math.Min(t.Width, (int)MathF.Ceiling(sx1) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(sy0) - 1), y1 = Math.Min(height, (int)MathF.Ceiling(sy1) + 1);
        var hash = new HashCode();
        hash.Add(x1 - x0);
        hash.Add(t.Bytes);
        hash.Add(sx0 - x0); hash.Add(sy0 - y0); hash.Add(sx1 - sx0); hash.Add(sy1 - sy0);
        for (var y = y0; y < y1; y++) hash.AddBytes(t.Data.AsSpan((y * t.Width + x0) * t.Bytes, (x1 - x0) * t.Bytes));
        var value = (ulong)(uint)hash.ToHashCode() << 32 | (uint)(x1 - x0);
        sampled[key] = value;
        return value;
    }

    // Every texel a quad with this source can sample is fully opaque (bilinear filtering reads the two
    // texels whose centres lie about a point); true when the texels are not kept.
    private bool Opaque(uint id, Raylib_cs.Rectangle source)
    {
        if (!texels.TryGetValue(id, out var t)) return true;
        if (t.Bytes != 4) return false;
        var height = t.Data.Length / 4 / t.Width;
        float sx0 = Math.Min(source.X, source.X + source.Width), sx1 = Math.Max(source.X, source.X + source.Width);
        float sy0 = Math.Min(source.Y, source.Y + source.Height), sy1 = Math.Max(source.Y, source.Y + source.Height);
        int x0 = Math.Max(0, (int)MathF.Floor(sx0 - 0.5f)), x1 = Math.Min(t.Width, (int)MathF.Floor(sx1 - 0.5f) + 2);
        int y0 = Math.Max(0, (int)MathF.Floor(sy0 - 0.5f)), y1 = Math.Min(height, (int)MathF.Floor(sy1 - 0.5f) + 2);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (t.Data[(y * t.Width + x) * 4 + 3] != 255) return false;
        return true;
    }

    /// <summary>When set, every textured quad is kept here (off by default: keeping them allocates).</summary>
    public List<(Raylib_cs.Rectangle Source, Raylib_cs.Rectangle Dest, float Rotation)>? Textured { get; set; }

    public void Texture(Texture2D texture, Raylib_cs.Rectangle source, Raylib_cs.Rectangle dest, Vector2 origin, float rotation, Raylib_cs.Color tint)
    {
        Assert.Contains(texture.Id, Alive);
        Quads++;
        if (!Blend)
        {
            Unblended++;
            Assert.True(tint.A == 255 && Opaque(texture.Id, source), "a translucent quad drawn with blending off");
        }
        batched.Add(texture.Id);
        Textured?.Add((source, dest, rotation));
        if (Canvas is { Off: false }) Canvas.Textured(Sampled(texture.Id, source), source, dest, origin, rotation, tint);
    }

    public void BeginTriangles(uint textureId, Raylib_cs.Color tint)
    {
        Assert.True(Blend, "a fill drawn with blending off");
        batched.Add(textureId);
        fan = (textureId, tint);
        fanVertices.Clear();
    }

    public void Vertex(float u, float v, float x, float y)
    {
        if (Canvas == null) return;
        fanVertices.Add(new Vector2(x, y));
        fanMapping = HashCode.Combine(fanMapping, u, v);
        if (fanVertices.Count % 3 != 0) return;
        var n = fanVertices.Count;
        var whole = new Raylib_cs.Rectangle(0, 0, 1e6f, 1e6f);
        Canvas.Triangle(Sampled(fan.Texture, whole) ^ (uint)fanMapping, fan.Tint, fanVertices[n - 3], fanVertices[n - 2], fanVertices[n - 1]);
        fanMapping = 0;
    }

    public void EndTriangles() => Quads++;

    private (uint Texture, Raylib_cs.Color Tint) fan;
    private readonly List<Vector2> fanVertices = new();
    private int fanMapping;

    // Every glyph a box of even ink, half as wide as tall; kept, so loading glyphs allocates nothing here either.
    private static readonly byte[] ink = Enumerable.Repeat((byte)200, 400 * 200).ToArray(); // the largest atlas size

    public bool LoadGlyphs(ReadOnlySpan<byte> font, int pixelSize, ReadOnlySpan<int> codePoints, IGlyphSink sink)
    {
        Fills++;
        var w = Math.Max(1, pixelSize / 2);
        for (var i = 0; i < codePoints.Length; i++) sink.Glyph(i, w, pixelSize, 0, 0, w + 1, ink.AsSpan(0, w * pixelSize));
        return true;
    }
}
