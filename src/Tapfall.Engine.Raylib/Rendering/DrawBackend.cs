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
    /// A texture made by <see cref="CreateTexture"/> made taller: a new one of <paramref name="height"/>
    /// rows whose top rows hold the old one's pixels; the old one is freed (what was batched from it drawn first).
    /// </summary>
    Texture2D Taller(Texture2D texture, int height);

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
    /// What is drawn from now on shows only inside the rectangle (all of it when null), as under a
    /// scissor; but the window's backend cuts each quad and triangle itself, corners and texture
    /// coordinates, so a change flushes nothing.
    /// </summary>
    void Cut(PixelRect? rect);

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
    bool LoadGlyphs(ReadOnlySpan<byte> font, int pixelSize, ReadOnlySpan<int> codePoints, IGlyphSink sink);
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

/// <summary>Cuts a quad square to the window to a rectangle of pixels, as Raylib draws it.</summary>
internal static class QuadCut
{
    /// <summary>
    /// The part of the quad (Raylib's form: the origin point of <paramref name="dest"/> lands at its
    /// X, Y; a negative source width or height mirrors it) inside <paramref name="clip"/>: the same
    /// pixels a scissor would leave, each sampling the same texture point. A quad inside the clip is
    /// left as it is, and an edge the clip does not cross stays exactly where it was. False when
    /// nothing is left.
    /// </summary>
    public static bool Apply(PixelRect clip, ref Rectangle source, ref Rectangle dest, ref Vector2 origin)
    {
        // Where Raylib puts the corners: x = dest.x - origin.x, x + width (a negative size counts as its length).
        float left = dest.X - origin.X, top = dest.Y - origin.Y, width = MathF.Abs(dest.Width), height = MathF.Abs(dest.Height);
        float right = left + width, bottom = top + height;
        if (left >= clip.X && top >= clip.Y && right <= clip.Right && bottom <= clip.Bottom) return true;
        float x0 = Math.Max(left, clip.X), x1 = Math.Min(right, clip.Right), y0 = Math.Max(top, clip.Y), y1 = Math.Min(bottom, clip.Bottom);
        if (x1 <= x0 || y1 <= y0) return false;
        // Fractions cut off each side; a mirrored source loses the other end. An integer edge taken
        // from a kept edge comes back exact (x0 + (right - x0) == right), a cut one lands on an integer.
        double cl = (x0 - (double)left) / width, cr = ((double)right - x1) / width;
        double ct = (y0 - (double)top) / height, cb = ((double)bottom - y1) / height;
        float sw = MathF.Abs(source.Width), sh = MathF.Abs(source.Height);
        double sx = source.Width < 0 ? source.X + cr * sw : source.X + cl * sw;
        double sy = source.Height < 0 ? source.Y + cb * sh : source.Y + ct * sh;
        var keptWidth = (float)(sw * (1 - cl - cr));
        var keptHeight = (float)(sh * (1 - ct - cb));
        source = new Rectangle((float)sx, (float)sy, source.Width < 0 ? -keptWidth : keptWidth, source.Height < 0 ? -keptHeight : keptHeight);
        dest = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        origin = Vector2.Zero;
        return true;
    }

    /// <summary>
    /// Cuts a convex polygon (its first <paramref name="count"/> points, in order) to the rectangle,
    /// in place; <paramref name="scratch"/> is as long. Gives how many points are left, in the same
    /// turning order (fewer than 3: nothing is left). Points on a cut edge lie exactly on it.
    /// </summary>
    public static int Polygon(Span<CutPoint> points, int count, PixelRect clip, Span<CutPoint> scratch)
    {
        count = Edge(points, count, scratch, x: true, clip.X, above: true);
        count = Edge(scratch, count, points, x: true, clip.Right, above: false);
        count = Edge(points, count, scratch, x: false, clip.Y, above: true);
        count = Edge(scratch, count, points, x: false, clip.Bottom, above: false);
        return count;
    }

    // One side of the rectangle (Sutherland-Hodgman): keeps what lies on the inner side of the line.
    private static int Edge(ReadOnlySpan<CutPoint> from, int count, Span<CutPoint> to, bool x, float line, bool above)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            CutPoint a = from[i], b = from[i + 1 == count ? 0 : i + 1];
            float da = Inside(a), db = Inside(b);
            if (da >= 0) to[kept++] = a;
            if ((da >= 0) == (db >= 0)) continue;
            var t = da / (da - db);
            var p = new CutPoint(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.U + (b.U - a.U) * t, a.V + (b.V - a.V) * t);
            if (x) p.X = line; else p.Y = line;
            to[kept++] = p;
        }
        return kept;

        float Inside(CutPoint p) => above ? (x ? p.X : p.Y) - line : line - (x ? p.X : p.Y);
    }
}

/// <summary>A corner of a quad or triangle being cut: where it lies and the texture point it shows.</summary>
internal struct CutPoint(float x, float y, float u, float v)
{
    public float X = x, Y = y, U = u, V = v;
}

/// <summary>The window's backend: Raylib and its batch.</summary>
internal sealed unsafe class RaylibDrawBackend : IDrawBackend
{
    private bool blending = true;
    private bool plain; // the batch's shader is the plain one, not Raylib's default
    private PixelRect? cut;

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

    public Texture2D Taller(Texture2D texture, int height)
    {
        Flush();
        var taller = CreateTexture(texture.Width, height);
        var pixels = Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels != null)
        {
            Rlgl.UpdateTexture(taller.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            Raylib.MemFree(pixels);
        }
        Raylib.UnloadTexture(texture);
        return taller;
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
    public void Cut(PixelRect? rect) => cut = rect;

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
        if (cut is { } c)
        {
            var source = new Rectangle(0, 0, 1, 1); // the default texture's one white texel
            if (rotation % 360f != 0f)
            {
                Turned(Rlgl.GetTextureIdDefault(), 1, 1, source, dest, origin, rotation, tint, c);
                return;
            }
            if (!QuadCut.Apply(c, ref source, ref dest, ref origin)) return;
        }
        Shade(tint);
        Raylib.DrawRectanglePro(dest, origin, rotation, tint);
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        if (cut is { } c)
        {
            if (rotation % 360f != 0f)
            {
                Turned(texture.Id, texture.Width, texture.Height, source, dest, origin, rotation, tint, c);
                return;
            }
            if (!QuadCut.Apply(c, ref source, ref dest, ref origin)) return;
        }
        Shade(tint);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    // A turned quad under a cut: its corners and texture points as Raylib makes them; drawn by Raylib
    // when it lies inside, else cut to a polygon sent as a fan of quads (the last one may repeat a corner).
    private void Turned(uint id, int width, int height, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint, PixelRect clip)
    {
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        float w = MathF.Abs(dest.Width), h = MathF.Abs(dest.Height), dx = -origin.X, dy = -origin.Y;
        var flipX = source.Width < 0;
        float sw = MathF.Abs(source.Width), sy = source.Height < 0 ? source.Y - source.Height : source.Y;
        float uLeft = (flipX ? source.X + sw : source.X) / width, uRight = (flipX ? source.X : source.X + sw) / width;
        float vTop = sy / height, vBottom = (sy + source.Height) / height;
        Span<CutPoint> points = stackalloc CutPoint[12];
        Span<CutPoint> scratch = stackalloc CutPoint[12];
        // Raylib's order: top left, bottom left, bottom right, top right.
        points[0] = new CutPoint(dest.X + dx * cos - dy * sin, dest.Y + dx * sin + dy * cos, uLeft, vTop);
        points[1] = new CutPoint(dest.X + dx * cos - (dy + h) * sin, dest.Y + dx * sin + (dy + h) * cos, uLeft, vBottom);
        points[2] = new CutPoint(dest.X + (dx + w) * cos - (dy + h) * sin, dest.Y + (dx + w) * sin + (dy + h) * cos, uRight, vBottom);
        points[3] = new CutPoint(dest.X + (dx + w) * cos - dy * sin, dest.Y + (dx + w) * sin + dy * cos, uRight, vTop);
        var inside = true;
        for (var i = 0; i < 4; i++)
            inside &= points[i].X >= clip.X && points[i].X <= clip.Right && points[i].Y >= clip.Y && points[i].Y <= clip.Bottom;
        Shade(tint);
        if (inside)
        {
            if (id == Rlgl.GetTextureIdDefault()) Raylib.DrawRectanglePro(dest, origin, rotation, tint);
            else Raylib.DrawTexturePro(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1 }, source, dest, origin, rotation, tint);
            return;
        }
        var count = QuadCut.Polygon(points, 4, clip, scratch);
        if (count < 3) return;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(id); // after Begin, which may start a new draw with the default texture
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (var i = 1; i + 1 < count; i += 2)
        {
            Corner(points[0]);
            Corner(points[i]);
            Corner(points[i + 1]);
            Corner(points[Math.Min(i + 2, count - 1)]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in CutPoint p)
    {
        Rlgl.TexCoord2f(p.U, p.V);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void BeginTriangles(uint textureId, RColor tint)
    {
        Shade(tint);
        // Starting a new primitive mode resets the batch's texture, so bind it after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
    }

    private readonly CutPoint[] triangle = new CutPoint[12];
    private readonly CutPoint[] triangleScratch = new CutPoint[12];
    private int corners;

    public void Vertex(float u, float v, float x, float y)
    {
        if (cut is not { } c)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
            return;
        }
        // Under a cut each triangle is gathered, cut, and sent as a fan.
        triangle[corners++] = new CutPoint(x, y, u, v);
        if (corners < 3) return;
        var count = QuadCut.Polygon(triangle, 3, c, triangleScratch);
        corners = 0;
        for (var i = 1; i + 1 < count; i++)
        {
            Corner(triangle[0]);
            Corner(triangle[i]);
            Corner(triangle[i + 1]);
        }
    }

    public void EndTriangles()
    {
        corners = 0;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public bool LoadGlyphs(ReadOnlySpan<byte> font, int pixelSize, ReadOnlySpan<int> codePoints, IGlyphSink sink)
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
