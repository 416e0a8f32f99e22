using System.Numerics;
using System.Runtime.InteropServices;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>One glyph of an atlas: where it sits in the atlas and how it is placed on a line.</summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, float Advance);

/// <summary>
/// A font stack at one pixel size: glyphs loaded from each file for the code points that file has
/// (the first file with a code point wins), packed into an atlas of our own and found through a
/// dictionary. Glyphs are packed when a text first needs them, so the atlas holds only what is drawn.
/// Its texture is white RGBA, the sprites' own format: software GL builds its drawing code for each
/// texture format it meets, and grey-and-alpha atlases cost it a set of their own (about 0.5..1 MB
/// more of its heap in a level than white RGBA, measured). The coverage itself is kept here, a byte a
/// pixel, and only the rows new glyphs went into are uploaded again, through a small kept buffer: a
/// glyph met in a cascade leaves no garbage.
/// </summary>
internal sealed class FontAtlas : IGlyphSink, IDisposable
{
    private const int Pad = 2;

    private readonly IReadOnlyList<FontSource> sources;
    private readonly IDrawBackend backend;
    private readonly Dictionary<int, AtlasGlyph> glyphs = new(64);
    private readonly HashSet<int> absent = new(16);
    private readonly HashSet<(string, int)> reportedAbsent;
    // Kept between calls so that loading glyphs allocates nothing of its own.
    private readonly List<int> missing = new(128);
    private readonly List<int>[] perSource;
    private readonly List<int> toLoad = new(128);
    private List<int> loading = null!;
    private readonly byte[] upload; // rows on their way to the texture, as RGBA; shared by the atlases
    private byte[] coverage; // a byte a pixel, rows of Width pixels
    private int width, height;
    private int shelfX, shelfY, shelfHeight;
    private int dirtyFrom, dirtyTo; // rows changed since the last upload
    private Texture2D texture;

    public FontAtlas(string stack, int pixelSize, IReadOnlyList<FontSource> sources, HashSet<(string, int)> reportedAbsent, IDrawBackend backend,
        byte[] upload)
    {
        this.upload = upload;
        Stack = stack;
        PixelSize = pixelSize;
        this.sources = sources;
        this.reportedAbsent = reportedAbsent;
        Files = FontStacks.Files(stack);
        this.backend = backend;
        perSource = new List<int>[sources.Count];
        for (var s = 0; s < perSource.Length; s++) perSource[s] = new List<int>(128);
        // A label's few glyphs: one row of them (a glyph is seldom taller than the pixel size), grown when a
        // text needs more. The driver holds every byte of the texture: the start screen's title atlas
        // began four times as tall as its one row.
        width = pixelSize > 48 ? 256 : pixelSize > 24 ? 128 : 64;
        height = Math.Min(width, (pixelSize + 2 * Pad + 3) / 4 * 4);
        coverage = new byte[width * height];
        dirtyTo = height;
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
        missing.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = TextRunes.CodePointAt(text, ref i);
            if (cp < 32 || glyphs.ContainsKey(cp)) continue;
            if (absent.Contains(cp)) ReportAbsent(cp);
            else if (!missing.Contains(cp)) missing.Add(cp);
        }
        if (missing.Count == 0) return;
        Add(missing);
        foreach (var cp in missing)
            if (absent.Contains(cp)) ReportAbsent(cp);
    }

    // Once per stack and character, whatever the size: a text that asks for it draws a gap there.
    private void ReportAbsent(int codePoint)
    {
        if (reportedAbsent.Add((Stack, codePoint))) Log.Warn($"no glyph for U+{codePoint:X4} in font stack {Stack}");
    }

    /// <summary>The atlas texture, with the glyphs added since it was last asked for.</summary>
    public Texture2D Texture
    {
        get
        {
            if (dirtyTo > dirtyFrom) Upload();
            return texture;
        }
    }

    /// <summary>The coverage (0..255) of a packed glyph at a pixel of its own (for painting text into sprite recipes).</summary>
    public byte Coverage(in AtlasGlyph glyph, int column, int row) => coverage[(glyph.Y + row) * width + glyph.X + column];

    /// <summary>The atlas's width in pixels: it grows taller when full, then twice as wide and tall once square.</summary>
    public int Width => width;
    public int Height => height;

    /// <summary>Bytes the atlas holds on the graphics card.</summary>
    public long TextureBytes => texture.Id != 0 ? 4L * width * height : 0;

    private void Add(List<int> codePoints)
    {
        // The first file that has a code point provides it.
        foreach (var list in perSource) list.Clear();
        foreach (var cp in codePoints)
        {
            if (glyphs.ContainsKey(cp) || absent.Contains(cp)) continue;
            var found = false;
            for (var s = 0; s < sources.Count; s++)
            {
                if (!sources[s].Has(cp)) continue;
                perSource[s].Add(cp);
                found = true;
                break;
            }
            if (!found) absent.Add(cp);
        }
        for (var s = 0; s < sources.Count; s++)
            if (perSource[s].Count > 0) Load(sources[s], perSource[s]);
    }

    private void Load(FontSource source, List<int> codePoints)
    {
        // Raylib gives a glyph without ink no advance unless it is the plain space, so a no-break
        // space (French "cadeaux !") is loaded as one.
        toLoad.Clear();
        foreach (var c in codePoints) toLoad.Add(c == NoBreakSpace && source.Has(' ') ? ' ' : c);
        loading = codePoints;
        if (!backend.LoadGlyphs(source.Data, PixelSize, CollectionsMarshal.AsSpan(toLoad), this))
            foreach (var c in codePoints) absent.Add(c);
    }

    void IGlyphSink.Glyph(int index, int width, int height, int offsetX, int offsetY, float advance, ReadOnlySpan<byte> alpha)
    {
        var glyph = Place(width, height, offsetX, offsetY, advance);
        for (var row = 0; row < height; row++)
            alpha.Slice(row * width, width).CopyTo(coverage.AsSpan((glyph.Y + row) * this.width + glyph.X));
        glyphs[loading[index]] = glyph;
    }

    private const int NoBreakSpace = 0xA0;

    // Where the next glyph goes: on the current shelf, else on a new one, else in an atlas grown until it fits.
    private AtlasGlyph Place(int w, int h, int offsetX, int offsetY, float advance)
    {
        if (shelfX + w + Pad > width) NextShelf();
        while (shelfY + h + Pad > height || w + Pad > width)
        {
            Grow();
            if (shelfX + w + Pad > width) NextShelf();
        }
        var glyph = new AtlasGlyph(shelfX + 1, shelfY + 1, w, h, offsetX, offsetY, advance);
        shelfX += w + Pad;
        shelfHeight = Math.Max(shelfHeight, h);
        dirtyFrom = Math.Min(dirtyFrom, glyph.Y);
        dirtyTo = Math.Max(dirtyTo, glyph.Y + h);
        return glyph;
    }

    private void NextShelf()
    {
        shelfX = 0;
        shelfY += shelfHeight + Pad;
        shelfHeight = 0;
    }

    // Twice as tall, every glyph where it was; once square, twice as wide and tall, every glyph packed
    // again (rare: atlases start near what a screen needs).
    private void Grow()
    {
        var old = coverage;
        var oldWidth = width;
        dirtyFrom = 0;
        if (height < width)
        {
            height *= 2;
            coverage = new byte[width * height];
            old.CopyTo(coverage, 0);
            dirtyTo = height;
            return;
        }
        var placed = new KeyValuePair<int, AtlasGlyph>[glyphs.Count];
        ((ICollection<KeyValuePair<int, AtlasGlyph>>)glyphs).CopyTo(placed, 0);
        width *= 2;
        height *= 2;
        coverage = new byte[width * height];
        shelfX = shelfY = shelfHeight = 0;
        glyphs.Clear();
        foreach (var (cp, g) in placed)
        {
            var moved = Place(g.Width, g.Height, g.OffsetX, g.OffsetY, g.Advance);
            for (var row = 0; row < g.Height; row++)
                Buffer.BlockCopy(old, (g.Y + row) * oldWidth + g.X, coverage, (moved.Y + row) * width + moved.X, g.Width);
            glyphs[cp] = moved;
        }
        dirtyFrom = 0;
        dirtyTo = height;
    }

    /// <summary>Bytes of the buffer that carries an atlas's rows to its texture (a few rows of the largest atlas at a time).</summary>
    public const int UploadBytes = 64 * 1024;

    private void Upload()
    {
        if (texture.Id == 0 || texture.Width != width || texture.Height != height)
        {
            if (texture.Id != 0)
            {
                backend.Flush(); // the texts drawn from it so far this frame
                backend.UnloadTexture(texture);
            }
            // Drawn at (or just under) its own pixel size on whole pixels, so bilinear filtering keeps every stroke.
            texture = backend.CreateTexture(width, height);
            dirtyFrom = 0;
            dirtyTo = height;
        }
        // White everywhere, so bilinear filtering at a glyph's edge blends towards white, not black.
        var rows = Math.Max(1, upload.Length / (4 * width));
        for (var first = dirtyFrom; first < dirtyTo; first += rows)
        {
            var count = Math.Min(rows, dirtyTo - first);
            var from = coverage.AsSpan(first * width, count * width);
            for (var i = 0; i < from.Length; i++)
            {
                upload[i * 4] = upload[i * 4 + 1] = upload[i * 4 + 2] = 255;
                upload[i * 4 + 3] = from[i];
            }
            backend.UpdateTexture(texture, 0, first, width, count, upload);
        }
        dirtyFrom = int.MaxValue;
        dirtyTo = 0;
    }

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            backend.Flush();
            backend.UnloadTexture(texture);
        }
        texture = default;
    }
}

/// <summary>
/// A file of a font stack, opened the first time a glyph is looked for in it. Every stack lists every
/// face, the CJK ones too, and a text finds its glyphs in the first files: the others stay unread
/// (an English screen opened about 3.5 MB of font files, twice each, for one face's glyphs). The file
/// is mapped, not read: a screen's glyphs touch only the pages of the file that hold them (a face
/// read whole kept half a megabyte on the managed heap for a title and a few buttons).
/// </summary>
internal sealed class FontSource(string path, HashSet<string> reported) : IDisposable
{
    private FontFile? map;
    private MappedFile? file;
    private bool opened;

    public string Path => path;

    /// <summary>The file's bytes; none when it cannot be read. Valid until the source is disposed.</summary>
    public ReadOnlySpan<byte> Data
    {
        get
        {
            Open();
            return file != null ? file.Bytes : default;
        }
    }

    public bool Has(int codePoint)
    {
        Open();
        return map != null && map.Has(codePoint);
    }

    private void Open()
    {
        if (opened) return;
        opened = true;
        try
        {
            file = new MappedFile(path);
            map = FontFile.Read(path, file.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Dispose();
            if (reported.Add(path)) Log.Warn($"font {path} cannot be used: {e.Message}");
        }
    }

    public void Dispose()
    {
        map = null;
        file?.Dispose();
        file = null;
    }
}

/// <summary>How closely an atlas's own pixel size follows the size a text is drawn at.</summary>
internal enum AtlasSizing
{
    /// <summary>The very size (text painted into sprites).</summary>
    Exact,
    /// <summary>Exact when small, else the next of six steps an octave: a text at rest.</summary>
    Near,
    /// <summary>The next power of two: a text whose size is changing (a zoom) reuses a few atlases.</summary>
    Shared,
}

/// <summary>
/// Atlases cached by (stack, pixel size); unused ones are let go after a while (a resize or a zoom
/// leaves many). A text drawn at a size its atlas does not have is drawn a little scaled down.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    /// <summary>Sizes up to this are drawn from an atlas of their own exact size while they stay put.</summary>
    public const int ExactUpTo = 24;

    private readonly string fontsFolder;
    private readonly IDrawBackend backend;
    private readonly Dictionary<(string, int), FontAtlas> atlases = new();
    private readonly Dictionary<string, FontSource?> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly HashSet<(string, int)> reportedAbsent = new();
    private int stacksVersion = FontStacks.Version;
    private readonly List<(string, int)> stale = new();
    private readonly byte[] upload = new byte[FontAtlas.UploadBytes];
    private long frame;

    public FontAtlases(string fontsFolder, IDrawBackend backend)
    {
        this.fontsFolder = fontsFolder;
        this.backend = backend;
    }

    public int Count => atlases.Count;
    internal IEnumerable<FontAtlas> All => atlases.Values;

    /// <summary>The pixel size of the atlas a text of <paramref name="pixelSize"/> is drawn from.</summary>
    public static int AtlasSize(int pixelSize, AtlasSizing sizing)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 400);
        switch (sizing)
        {
            case AtlasSizing.Shared:
                return Math.Min(512, Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)pixelSize)));
            case AtlasSizing.Near when pixelSize > ExactUpTo:
                var step = MathF.Ceiling(6f * MathF.Log2(pixelSize / (float)ExactUpTo) - 1e-4f);
                return Math.Max(pixelSize, (int)MathF.Ceiling(ExactUpTo * MathF.Pow(2f, step / 6f) - 1e-3f));
            default:
                return pixelSize;
        }
    }

    /// <summary>The atlas for a text drawn at <paramref name="pixelSize"/>; its own size may be larger (see <see cref="AtlasSize"/>).</summary>
    public FontAtlas? Get(string stack, int pixelSize, AtlasSizing sizing = AtlasSizing.Near)
    {
        pixelSize = AtlasSize(pixelSize, sizing);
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
        atlas = new FontAtlas(stack, pixelSize, sources, reportedAbsent, backend, upload) { LastUsedFrame = frame };
        atlases[(stack, pixelSize)] = atlas;
        return atlas;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (key, atlas) in atlases)
            if (frame - atlas.LastUsedFrame > 600) stale.Add(key);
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
        if (File.Exists(path)) source = new FontSource(path, reported);
        else if (reported.Add(path)) Log.Warn($"font {path} cannot be used: there is no such file");
        files[file] = source;
        return source;
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
        foreach (var source in files.Values) source?.Dispose();
        files.Clear();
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
