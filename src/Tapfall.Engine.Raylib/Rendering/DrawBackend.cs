using System.Numerics;
using System.Runtime.InteropServices;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;
using RColor = Raylib_cs.Color;

/// <summary>One rasterized glyph: its 8-bit coverage and how it sits on a line.</summary>
internal readonly record struct GlyphBitmap(int CodePoint, int Width, int Height, int OffsetX, int OffsetY, float Advance, byte[] Alpha);

/// <summary>
/// The calls the renderer and the font atlases make on the graphics library. The window uses Raylib's;
/// tests put a recording one in its place, so the renderer runs without a window.
/// </summary>
internal interface IDrawBackend
{
    /// <summary>
    /// Uploads straight-alpha RGBA pixels (the first width x height x 4 bytes of the array), filtered
    /// bilinear (sprites and atlases are made near the size they are drawn).
    /// </summary>
    Texture2D LoadTexture(byte[] rgba, int width, int height);
    void UpdateTexture(Texture2D texture, byte[] rgba);

    /// <summary>
    /// Frees a texture. Never while quads batched this frame use it (<see cref="Flush"/> first): the
    /// batch would draw them with whatever texture takes its id next.
    /// </summary>
    void UnloadTexture(Texture2D texture);

    /// <summary>Draws what is batched so far.</summary>
    void Flush();

    void Scissor(PixelRect rect);
    void EndScissor();
    void Rectangle(Rectangle dest, Vector2 origin, float rotation, RColor tint);
    void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint);

    /// <summary>A fan of textured triangles: Begin, three vertices a triangle, End.</summary>
    void BeginTriangles(uint textureId, RColor tint);
    void Vertex(float u, float v, float x, float y);
    void EndTriangles();

    /// <summary>Rasterizes the code points of a font file at a pixel size; null when the file cannot be read.</summary>
    GlyphBitmap[]? LoadGlyphs(byte[] font, int pixelSize, int[] codePoints);
}

/// <summary>The window's backend: Raylib and its batch.</summary>
internal sealed unsafe class RaylibDrawBackend : IDrawBackend
{
    public Texture2D LoadTexture(byte[] rgba, int width, int height)
    {
        Texture2D t;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public void UpdateTexture(Texture2D texture, byte[] rgba) => Raylib.UpdateTexture(texture, rgba);
    public void UnloadTexture(Texture2D texture) => Raylib.UnloadTexture(texture);
    public void Flush() => Rlgl.DrawRenderBatchActive();
    public void Scissor(PixelRect r) => Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    public void EndScissor() => Raylib.EndScissorMode();
    public void Rectangle(Rectangle dest, Vector2 origin, float rotation, RColor tint) => Raylib.DrawRectanglePro(dest, origin, rotation, tint);

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint) =>
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);

    public void BeginTriangles(uint textureId, RColor tint)
    {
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

    public GlyphBitmap[]? LoadGlyphs(byte[] font, int pixelSize, int[] codePoints)
    {
        GlyphInfo* infos;
        fixed (byte* data = font)
        fixed (int* cp = codePoints)
            infos = Raylib.LoadFontData(data, font.Length, pixelSize, cp, codePoints.Length, FontType.Default);
        if (infos == null) return null;
        try
        {
            var result = new GlyphBitmap[codePoints.Length];
            for (var i = 0; i < codePoints.Length; i++)
            {
                var info = infos[i];
                var img = info.Image;
                var w = img.Data == null ? 0 : img.Width;
                var h = img.Data == null ? 0 : img.Height;
                var alpha = new byte[w * h];
                if (w > 0 && h > 0) Marshal.Copy((IntPtr)img.Data, alpha, 0, w * h); // 8-bit grey
                result[i] = new GlyphBitmap(info.Value, w, h, info.OffsetX, info.OffsetY, info.AdvanceX, alpha);
            }
            return result;
        }
        finally { Raylib.UnloadFontData(infos, codePoints.Length); }
    }
}
