using System.Numerics;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;
using RColor = Raylib_cs.Color;

/// <summary>Takes the glyphs a font file gives, one at a time, while their pixels are still the backend's.</summary>
internal interface IGlyphSink
{
    /// <summary>The glyph of the <paramref name="index"/>th code point asked for: its 8-bit coverage, rows of <paramref name="width"/>, and how it sits on a line.</summary>
    void Glyph(int index, int width, int height, int offsetX, int offsetY, float advance, ReadOnlySpan<byte> alpha);
}

/// <summary>
/// The calls the renderer and the font atlases make on the graphics library. The window uses Raylib's;
/// tests put a recording one in its place, so the renderer runs without a window.
/// </summary>
internal interface IDrawBackend
{
    /// <summary>
    /// Uploads pixels (the first width x height pixels of the array: straight-alpha RGBA), filtered
    /// bilinear (sprites and atlases are made near the size they are drawn).
    /// </summary>
    Texture2D LoadTexture(byte[] pixels, int width, int height);

    /// <summary>A texture of width x height RGBA pixels, filtered bilinear, to be filled by parts.</summary>
    Texture2D CreateTexture(int width, int height);

    /// <summary>Fills a rectangle of a texture from the first width x height x 4 bytes of the array.</summary>
    void UpdateTexture(Texture2D texture, int x, int y, int width, int height, byte[] rgba);

    /// <summary>
    /// Frees a texture. Never while quads batched this frame use it (<see cref="Flush"/> first): the
    /// batch would draw them with whatever texture takes its id next.
    /// </summary>
    void UnloadTexture(Texture2D texture);

    /// <summary>Draws what is batched so far.</summary>
    void Flush();

    /// <summary>After a frame: draws what is batched and leaves the state as Raylib keeps it for others.</summary>
    void EndFrame();

    /// <summary>Fills the target (inside the scissor, when one is set) with a colour.</summary>
    void Clear(RColor colour);

    void Scissor(PixelRect rect);
    void EndScissor();

    /// <summary>
    /// Blending on (the default) or off: an opaque quad drawn without it shows the same pixels, and
    /// software GL then neither reads the target under it nor keeps what was binned beneath it.
    /// A change draws what is batched first.
    /// </summary>
    void Blending(bool on);
    void Rectangle(Rectangle dest, Vector2 origin, float rotation, RColor tint);
    void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint);

    /// <summary>A fan of textured triangles: Begin, three vertices a triangle, End.</summary>
    void BeginTriangles(uint textureId, RColor tint);
    void Vertex(float u, float v, float x, float y);
    void EndTriangles();

    /// <summary>Rasterizes the code points of a font file at a pixel size into the sink, in their order; false when the file cannot be read.</summary>
    bool LoadGlyphs(byte[] font, int pixelSize, ReadOnlySpan<int> codePoints, IGlyphSink sink);
}

/// <summary>
/// A shader that only samples its texture: for a white tint the default shader's pixels, without its
/// multiplies (software GL runs a fragment shader for every pixel drawn). Made on first use, with the
/// window's context; if it does not compile, Raylib gives its default shader instead.
/// </summary>
internal static class PlainShader
{
    private const string Code = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private static Shader shader;

    public static Shader Get()
    {
        if (shader.Id == 0) shader = Raylib.LoadShaderFromMemory(null, Code);
        return shader;
    }

    /// <summary>Before the window closes.</summary>
    public static void Unload()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader); // leaves the default shader alone
        shader = default;
    }
}

/// <summary>The window's backend: Raylib and its batch.</summary>
internal sealed unsafe class RaylibDrawBackend : IDrawBackend
{
    private bool blending = true;
    private bool plain; // the batch's shader is the plain one, not Raylib's default

    // Untinted quads (most sprites) through the shader that only samples: the same pixels as the
    // default one, which multiplies every texel by the tint and the vertex colour. A change of
    // shader draws what is batched, so runs of tinted and untinted quads each cost one flush.
    private void Shade(RColor tint)
    {
        var untinted = tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255;
        if (untinted == plain) return;
        plain = untinted;
        if (untinted) Raylib.BeginShaderMode(PlainShader.Get());
        else Raylib.EndShaderMode();
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (plain) Raylib.EndShaderMode();
        plain = false;
    }

    public Texture2D LoadTexture(byte[] pixels, int width, int height)
    {
        Texture2D t;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p, Width = width, Height = height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public Texture2D CreateTexture(int width, int height)
    {
        var format = PixelFormat.UncompressedR8G8B8A8;
        var t = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public void UpdateTexture(Texture2D texture, int x, int y, int width, int height, byte[] rgba)
    {
        fixed (byte* p = rgba) Rlgl.UpdateTexture(texture.Id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, p);
    }
    public void UnloadTexture(Texture2D texture) => Raylib.UnloadTexture(texture);
    public void Flush() => Rlgl.DrawRenderBatchActive();

    public void Clear(RColor colour)
    {
        Rlgl.DrawRenderBatchActive(); // what is batched lies under the clear
        Raylib.ClearBackground(colour);
    }
    public void Scissor(PixelRect r) => Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    public void EndScissor() => Raylib.EndScissorMode();

    public void Blending(bool on)
    {
        if (on == blending) return;
        blending = on;
        Rlgl.DrawRenderBatchActive(); // the batch holds no state of its own: what is in it is drawn as the state stands
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }
    public void Rectangle(Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        Shade(tint);
        Raylib.DrawRectanglePro(dest, origin, rotation, tint);
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        Shade(tint);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    public void BeginTriangles(uint textureId, RColor tint)
    {
        Shade(tint);
        // Starting a new primitive mode resets the batch's texture, so bind it after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
    }

    public void Vertex(float u, float v, float x, float y)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    public void EndTriangles()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public bool LoadGlyphs(byte[] font, int pixelSize, ReadOnlySpan<int> codePoints, IGlyphSink sink)
    {
        GlyphInfo* infos;
        fixed (byte* data = font)
        fixed (int* cp = codePoints)
            infos = Raylib.LoadFontData(data, font.Length, pixelSize, cp, codePoints.Length, FontType.Default);
        if (infos == null) return false;
        try
        {
            for (var i = 0; i < codePoints.Length; i++)
            {
                var info = infos[i];
                var img = info.Image;
                var w = img.Data == null ? 0 : img.Width;
                var h = img.Data == null ? 0 : img.Height;
                sink.Glyph(i, w, h, info.OffsetX, info.OffsetY, info.AdvanceX, new ReadOnlySpan<byte>(img.Data, w * h)); // 8-bit grey
            }
            return true;
        }
        finally { Raylib.UnloadFontData(infos, codePoints.Length); }
    }
}
