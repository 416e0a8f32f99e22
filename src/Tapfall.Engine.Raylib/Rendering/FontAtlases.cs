using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tapfall.Engine.RaylibHost;

/// <summary>One glyph of an atlas: where it sits in the atlas and how it is placed on a line.</summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, float Advance);

/// <summary>
/// A font stack at one exact pixel size: glyphs loaded from each file for the code points that file
/// has (the first file with a code point wins), packed into an atlas of our own and found through a
/// dictionary. Glyphs a text needs that are not packed yet are added on first use.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly IReadOnlyList<FontSource> sources;
    private readonly Dictionary<int, AtlasGlyph> glyphs = new();
    private readonly Dictionary<int, byte[]> bitmaps = new();  // alpha of each glyph, kept for repacking
    private readonly HashSet<int> absent = new();
    private readonly HashSet<(string, int)> reportedAbsent;
    private byte[] alpha;
    private int size;
    private int shelfX, shelfY, shelfHeight;
    private Texture2D texture;
    private bool textureDirty = true;

    public FontAtlas(string stack, int pixelSize, IReadOnlyList<FontSource> sources, HashSet<(string, int)> reportedAbsent)
    {
        Stack = stack;
        PixelSize = pixelSize;
        this.sources = sources;
        this.reportedAbsent = reportedAbsent;
        Files = FontStacks.Files(stack);
        size = pixelSize > 60 ? 2048 : pixelSize > 28 ? 1024 : 512;
        alpha = new byte[size * size];
        Add(DefaultCodePoints());
    }

    public string Stack { get; }
    public int PixelSize { get; }

    /// <summary>The stack's files when this atlas was built.</summary>
    public IReadOnlyList<string> Files { get; }
    public long LastUsedFrame { get; set; }

    public bool TryGet(int codePoint, out AtlasGlyph glyph) => glyphs.TryGetValue(codePoint, out glyph);

    /// <summary>Loads the code points of a text that are neither packed nor known to be absent.</summary>
    public void Require(string text)
    {
        List<int>? missing = null;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = TextRunes.CodePointAt(text, ref i);
            if (cp < 32 || glyphs.ContainsKey(cp)) continue;
            if (absent.Contains(cp)) ReportAbsent(cp);
            else (missing ??= new List<int>()).Add(cp);
        }
        if (missing == null) return;
        Add(missing);
        foreach (var cp in missing)
            if (absent.Contains(cp)) ReportAbsent(cp);
    }

    // Once per stack and character, whatever the size: a text that asks for it draws a gap there.
    private void ReportAbsent(int codePoint)
    {
        if (reportedAbsent.Add((Stack, codePoint))) Log.Warn($"no glyph for U+{codePoint:X4} in font stack {Stack}");
    }

    /// <summary>The atlas texture, uploaded again when glyphs were added.</summary>
    public Texture2D Texture
    {
        get
        {
            if (textureDirty) Upload();
            return texture;
        }
    }

    /// <summary>The alpha of a packed glyph (for painting text into sprite recipes).</summary>
    public byte[]? Bitmap(int codePoint) => bitmaps.GetValueOrDefault(codePoint);

    private static IEnumerable<int> DefaultCodePoints()
    {
        for (var c = 32; c < 127; c++) yield return c;
        for (var c = 0xA0; c <= 0x17F; c++) yield return c;   // Latin-1 and Latin Extended-A (Turkish, Polish)
        for (var c = 0x400; c <= 0x45F; c++) yield return c;  // Cyrillic
        foreach (var c in "–—‘’“”„…•·€№×÷←→↑↓★☆♥✓") yield return c;
    }

    private void Add(IEnumerable<int> codePoints)
    {
        // The first file that has a code point provides it.
        var perSource = new List<int>[sources.Count];
        foreach (var cp in codePoints)
        {
            if (glyphs.ContainsKey(cp) || absent.Contains(cp)) continue;
            var found = false;
            for (var s = 0; s < sources.Count; s++)
            {
                if (!sources[s].Map.Has(cp)) continue;
                (perSource[s] ??= new List<int>()).Add(cp);
                found = true;
                break;
            }
            if (!found) absent.Add(cp);
        }
        for (var s = 0; s < sources.Count; s++)
            if (perSource[s] is { Count: > 0 } list) Load(sources[s], list);
    }

    private void Load(FontSource source, List<int> codePoints)
    {
        var cps = codePoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* data = source.Data)
        fixed (int* cp = cps)
            infos = Raylib.LoadFontData(data, source.Data.Length, PixelSize, cp, cps.Length, FontType.Default);
        if (infos == null)
        {
            foreach (var c in cps) absent.Add(c);
            return;
        }
        try
        {
            for (var i = 0; i < cps.Length; i++)
            {
                var info = infos[i];
                var img = info.Image;
                var w = img.Data == null ? 0 : img.Width;
                var h = img.Data == null ? 0 : img.Height;
                var bitmap = new byte[w * h];
                if (w > 0 && h > 0) Marshal.Copy((IntPtr)img.Data, bitmap, 0, w * h); // 8-bit grey
                bitmaps[info.Value] = bitmap;
                Place(info.Value, w, h, info.OffsetX, info.OffsetY, info.AdvanceX);
            }
        }
        finally { Raylib.UnloadFontData(infos, cps.Length); }
    }

    private void Place(int codePoint, int w, int h, int offsetX, int offsetY, float advance)
    {
        const int pad = 2;
        if (shelfX + w + pad > size) { shelfX = 0; shelfY += shelfHeight + pad; shelfHeight = 0; }
        if (shelfY + h + pad > size)
        {
            Grow();
            if (shelfX + w + pad > size) { shelfX = 0; shelfY += shelfHeight + pad; shelfHeight = 0; }
        }
        var x = shelfX + 1;
        var y = shelfY + 1;
        var bitmap = bitmaps[codePoint];
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(bitmap, row * w, alpha, (y + row) * size + x, w);
        glyphs[codePoint] = new AtlasGlyph(x, y, w, h, offsetX, offsetY, advance);
        shelfX += w + pad;
        shelfHeight = Math.Max(shelfHeight, h);
        textureDirty = true;
    }

    // Doubles the atlas and packs every glyph again.
    private void Grow()
    {
        size *= 2;
        alpha = new byte[size * size];
        shelfX = shelfY = shelfHeight = 0;
        var old = glyphs.ToArray();
        glyphs.Clear();
        foreach (var (cp, g) in old) Place(cp, g.Width, g.Height, g.OffsetX, g.OffsetY, g.Advance);
    }

    private void Upload()
    {
        textureDirty = false;
        var rgba = new byte[size * size * 4];
        for (var i = 0; i < alpha.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = alpha[i];
        }
        if (texture.Id != 0 && texture.Width == size) { Raylib.UpdateTexture(texture, rgba); return; }
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Drawn at its own pixel size on whole pixels, so bilinear filtering keeps every stroke.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }
}

/// <summary>A font file's bytes and character map.</summary>
internal sealed record FontSource(string Path, byte[] Data, FontFile Map);

/// <summary>Atlases cached by (stack, pixel size); unused ones are let go after a while (a resize leaves many).</summary>
internal sealed class FontAtlases : IDisposable
{
    private readonly string fontsFolder;
    private readonly Dictionary<(string, int), FontAtlas> atlases = new();
    private readonly Dictionary<string, FontSource?> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly HashSet<(string, int)> reportedAbsent = new();
    private int stacksVersion = FontStacks.Version;
    private long frame;

    public FontAtlases(string fontsFolder) => this.fontsFolder = fontsFolder;

    public FontAtlas? Get(string stack, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 400);
        if (stacksVersion != FontStacks.Version) DropRedefined();
        if (atlases.TryGetValue((stack, pixelSize), out var atlas))
        {
            atlas.LastUsedFrame = frame;
            return atlas;
        }
        var sources = new List<FontSource>();
        foreach (var file in FontStacks.Files(stack))
            if (Source(file) is { } s) sources.Add(s);
        if (sources.Count == 0) return null;
        atlas = new FontAtlas(stack, pixelSize, sources, reportedAbsent) { LastUsedFrame = frame };
        atlases[(stack, pixelSize)] = atlas;
        return atlas;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        List<(string, int)>? stale = null;
        foreach (var (key, atlas) in atlases)
            if (frame - atlas.LastUsedFrame > 600) (stale ??= new()).Add(key);
        if (stale == null) return;
        foreach (var key in stale)
        {
            atlases[key].Dispose();
            atlases.Remove(key);
        }
    }

    // A stack given other files draws with them from now on: its atlases (and the glyphs they found
    // absent) are built again on their next use.
    private void DropRedefined()
    {
        stacksVersion = FontStacks.Version;
        List<(string, int)>? stale = null;
        foreach (var (key, atlas) in atlases)
            if (!atlas.Files.SequenceEqual(FontStacks.Files(atlas.Stack))) (stale ??= new()).Add(key);
        if (stale == null) return;
        foreach (var key in stale)
        {
            atlases[key].Dispose();
            atlases.Remove(key);
        }
        reportedAbsent.Clear();
    }

    private FontSource? Source(string file)
    {
        if (files.TryGetValue(file, out var cached)) return cached;
        var path = Path.Combine(fontsFolder, file);
        FontSource? source = null;
        try
        {
            source = new FontSource(path, File.ReadAllBytes(path), FontFile.Read(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (reported.Add(path)) Log.Warn($"font {path} cannot be used: {e.Message}");
        }
        files[file] = source;
        return source;
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
    }
}

internal static class TextRunes
{
    /// <summary>The code point at <paramref name="i"/>, stepping over a surrogate pair.</summary>
    public static int CodePointAt(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var cp = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
            return cp;
        }
        return s[i];
    }
}
