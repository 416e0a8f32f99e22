using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// The textures of sprite recipes, painted on first use at the width they are drawn (a sprite drawn
/// at two sizes has two). Sprites share pages, so a screen draws from a few textures: each change
/// of texture between quads is a change of state for the GL driver, which software GL keeps a copy
/// of in the frame's commands (a board of one texture a sprite held tens of MB of them at once).
/// A large sprite goes on a page with room for it, else has a texture of its own (a page made for it
/// would be mostly its own). A sprite not drawn for a while is released
/// (the screens and levels left behind) and a page goes once all of its sprites have (a page left
/// holding little takes no more, and its sprites move as they are drawn); past a budget
/// of bytes, the page or texture drawn longest ago goes whole. A released sprite is painted again
/// when it comes back. Painting has a time budget a frame, so a screen's first frame shows at once
/// with what is ready and the rest follows over the next frames.
/// Sprites are painted into one kept buffer (it grows to hold the largest sprite),
/// so a texture met for the first time in a cascade leaves no garbage.
/// </summary>
internal sealed class TextureCache
{
    /// <summary>Several screens' worth of sprites.</summary>
    public const long DefaultBudget = 24L * 1024 * 1024;

    /// <summary>Drawn frames (a minute of drawing) a texture may go unseen before it is released.</summary>
    public const int IdleFrames = 3600;

    /// <summary>Painting a frame may spend by default; the first texture of a frame is always made.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(6);

    /// <summary>
    /// A page's side in pixels (1 MB; the driver keeps all of a texture, so a larger page costs the
    /// start screen its unused part); a sprite larger than a quarter of a page has its own texture.
    /// </summary>
    public const int DefaultPageSize = 512;

    /// <summary>
    /// The height of a page made while no other is held: the first screen's sprites (the start
    /// screen's backdrop, cubes and button) fill under a third of a whole page, and the driver holds
    /// every byte of a texture from the moment it is made. Once full it grows to a whole page (a
    /// level's first frame fills it), so what plays holds the same pages as with whole pages only.
    /// </summary>
    public const int DefaultFirstPageHeight = DefaultPageSize / 2;

    private readonly Dictionary<Key, Entry> entries = new(256);
    private readonly List<TexturePage> pages = new(32);
    private readonly IDrawBackend backend;
    private readonly int pageSize;
    private readonly int firstPageHeight;
    private readonly Painter paint;
    private readonly long budget;
    private readonly TimeSpan paintBudget;
    private byte[] pixels = [];
    private byte[] edge = []; // a border strip on its way to a page
    private TexturePage? lastPage; // the page of the sprite asked for last, drawn just before the next (none for a texture of its own)
    private long movesIn = -1; // the frame `moves` counts in
    private int moves;
    private long budgetFrame = -1;
    private long spentTicks;

    /// <param name="paintBudget">Painting time a frame (default <see cref="FrameBudget"/>): the one thing
    /// here that depends on the clock, so tests that must draw the same frames on any machine set
    /// <see cref="TimeSpan.MaxValue"/> (paint all at once) or <see cref="TimeSpan.Zero"/> (one a frame).</param>
    public TextureCache(IDrawBackend backend, Painter paint, long budget = DefaultBudget, TimeSpan? paintBudget = null,
        int pageSize = DefaultPageSize, int firstPageHeight = DefaultFirstPageHeight)
    {
        this.pageSize = pageSize;
        this.firstPageHeight = Math.Min(firstPageHeight, pageSize);
        this.backend = backend;
        this.paint = paint;
        this.budget = budget;
        this.paintBudget = paintBudget ?? FrameBudget;
    }

    /// <summary>Paints a sprite <paramref name="width"/> pixels wide into the first bytes of <paramref name="into"/>.</summary>
    public delegate void Painter(Sprite sprite, int width, byte[] into);

    /// <summary>Sprites held (at each width painted).</summary>
    public int Count => entries.Count;

    /// <summary>Textures held: the pages and the sprites of their own.</summary>
    public int TextureCount { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>
    /// Whether the sprites asked for now come in the frame's drawing order (the default): what is drawn
    /// next to what decides where a new sprite goes and which sprites move. A frame redrawn in regions
    /// goes through its list in order once, then again for each further region: those are not followed.
    /// </summary>
    public bool Following { get; set; } = true;

    public bool Contains(Sprite sprite)
    {
        foreach (var key in entries.Keys)
            if (ReferenceEquals(key.Sprite, sprite)) return true;
        return false;
    }

    /// <summary>
    /// The width to paint a sprite of <paramref name="native"/> pixels drawn <paramref name="drawn"/>
    /// wide: never above its own; at rest the next of six steps an octave, while zooming the next
    /// power of two (so it is drawn at most a little, or half, scaled down).
    /// </summary>
    public static int WidthFor(int native, int drawn, AtlasSizing sizing)
    {
        if (drawn >= native || sizing == AtlasSizing.Exact) return native;
        var octaves = MathF.Log2(Math.Max(1, drawn) / (float)native); // below 0
        var steps = sizing == AtlasSizing.Shared ? 1f : 6f;
        var scale = MathF.Pow(2f, MathF.Ceiling(octaves * steps - 1e-4f) / steps);
        return Math.Clamp((int)MathF.Ceiling(native * scale - 1e-3f), Math.Max(1, drawn), native);
    }

    /// <summary>The sprite's texture at a width, made now unless this frame's painting budget is spent (then false: draw it later).</summary>
    public bool TryGet(Sprite sprite, int width, long frame, out TextureRegion texture)
    {
        var key = new Key(sprite, width);
        ref var found = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (!Unsafe.IsNullRef(ref found))
        {
            if (found.Page is { Retired: true } && MayPaint(frame)) MoveOff(ref found, key, frame);
            found.LastUsed = frame;
            if (found.Page != null) found.Page.LastUsed = frame;
            if (Following)
            {
                if (found.Page != null && lastPage != null && found.Page != lastPage) SwitchedTo(ref found, key, frame);
                lastPage = found.Page;
            }
            texture = found.Region;
            return true;
        }
        if (!MayPaint(frame))
        {
            texture = default;
            return false;
        }
        var start = Stopwatch.GetTimestamp();
        var height = SpriteRasterizer.HeightAt(sprite.Recipe, width);
        Paint(sprite, width, height);
        var entry = Store(sprite, width, height, frame);
        spentTicks += Stopwatch.GetTimestamp() - start;
        entries[key] = entry;
        lastPage = entry.Page;
        texture = entry.Region;
        return true;
    }

    // Whether this frame's painting budget has room left (the frame's first painting always has).
    private bool MayPaint(long frame)
    {
        if (frame == budgetFrame) return Stopwatch.GetElapsedTime(0, spentTicks) < paintBudget;
        budgetFrame = frame;
        spentTicks = 0;
        return true;
    }

    // A sprite of a retired page, drawn again: painted again onto a page in use. Quads batched before
    // still read the old place, which stays until the page goes with its last sprite.
    private void MoveOff(ref Entry e, Key key, long frame)
    {
        var from = e.Page!;
        var start = Stopwatch.GetTimestamp();
        Paint(key.Sprite, key.Width, e.Region.Height);
        var moved = e.Moved;
        var old = e.Region;
        e = Store(key.Sprite, key.Width, old.Height, frame);
        e.Moved = moved;
        spentTicks += Stopwatch.GetTimestamp() - start;
        LetGo(from, old);
    }

    // A new page was made: the page holding least, when what it holds is under a third of what was
    // placed on it, takes no more, and its sprites move as they are drawn. Released room is not reused,
    // so without this a page stayed for the few sprites still drawn of it (a screen's buttons among the
    // pieces of levels long left) while new pages filled beside it.
    private void RetireSparsest(TexturePage made)
    {
        TexturePage? sparsest = null;
        foreach (var page in pages)
            if (page != made && !page.Retired && 3 * page.HeldArea < page.PlacedArea && 2 * page.PlacedArea > page.Area
                && (sparsest == null || page.HeldArea < sparsest.HeldArea))
                sparsest = page;
        if (sparsest != null) sparsest.Retired = true;
    }

    // The painted pixels into a page with room (a new one when none has), or into a texture of their own
    // when large. Software GL keeps a copy of its state in the frame's commands at every change of
    // texture, so a sprite goes first where the quads next to it come from: on the page of its other
    // widths (particles drawn at two widths, each from its own page, changed texture at every
    // particle), else on the page of the sprite drawn just before it (an effect's parts, a board's two
    // floor tiles). Where neither has room, the frames that follow may move it (see EndFrame).
    private Entry Store(Sprite sprite, int width, int height, long frame)
    {
        var border = 2 * TexturePage.Border;
        var opaque = Opaque(pixels, width * height);
        TexturePage? page = null;
        int x = 0, y = 0;
        if (width + border <= pageSize && height + border <= pageSize)
        {
            var sibling = PageOf(sprite);
            if (sibling != null && sibling.TryPlace(width, height, out x, out y)) page = sibling;
            else if (lastPage != null && lastPage.TryPlace(width, height, out x, out y)) page = lastPage;
            for (var i = 0; i < pages.Count && page == null; i++)
                if (pages[i].TryPlace(width, height, out x, out y)) page = pages[i];
            // The short first page, full, grows to a whole page rather than have one made beside it.
            for (var i = 0; i < pages.Count && page == null; i++)
                if (!pages[i].Retired && pages[i].Texture.Height < pageSize && height + border <= pageSize)
                {
                    Heighten(pages[i]);
                    if (pages[i].TryPlace(width, height, out x, out y)) page = pages[i];
                }
        }
        // A large sprite goes on a page only where one has room: a page made for it would be mostly its own.
        if (page == null && (width + border > pageSize || height + border > pageSize || (width + border) * (long)(height + border) > (long)pageSize * pageSize / 4))
        {
            var own = backend.LoadTexture(pixels, width, height);
            Gained(4L * width * height);
            return new Entry(new TextureRegion(own, 0, 0, width, height, opaque), null, frame);
        }
        if (page == null)
        {
            var tall = pages.Count == 0 && height + border <= firstPageHeight ? firstPageHeight : pageSize;
            page = new TexturePage(backend.CreateTexture(pageSize, tall));
            pages.Add(page);
            Gained(page.Bytes);
            RetireSparsest(page);
            page.TryPlace(width, height, out x, out y);
        }
        Put(page, x, y, width, height);
        page.LastUsed = frame;
        return new Entry(new TextureRegion(page.Texture, x, y, width, height, opaque), page, frame);
    }

    /// <summary>
    /// True when every one of the first <paramref name="count"/> RGBA pixels has alpha 255: drawn untinted,
    /// such a sprite hides what lies under it, so it may be drawn without blending. Its border repeats
    /// its own edge, so bilinear filtering at the edge reads only these pixels.
    /// </summary>
    internal static bool Opaque(byte[] rgba, int count)
    {
        var words = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, count * 4));
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        foreach (var w in words)
            if ((w & alpha) != alpha) return false;
        return true;
    }

    // A short page given a whole page's height, its sprites where they were.
    private void Heighten(TexturePage page)
    {
        var before = page.Bytes;
        page.Texture = backend.Taller(page.Texture, pageSize);
        Bytes += page.Bytes - before;
        foreach (var key in entries.Keys)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
            if (e.Page == page) e.Region = e.Region with { Texture = page.Texture };
        }
    }

    // Into the kept buffer, grown to hold it and no more.
    private void Paint(Sprite sprite, int width, int height)
    {
        if (pixels.Length < width * height * 4) pixels = new byte[width * height * 4];
        paint(sprite, width, pixels);
    }

    // The painted pixels into a page at a place it gave, straight from the painting buffer, then their
    // one-pixel border (each edge row and column repeated outward, corners too) as four thin strips:
    // no second, bordered copy of the sprite is kept (it grew to a power of two past the largest one).
    private void Put(TexturePage page, int x, int y, int width, int height)
    {
        var t = page.Texture;
        backend.UpdateTexture(t, x, y, width, height, pixels);
        var need = 4 * Math.Max(width + 2, height);
        if (edge.Length < need) edge = new byte[BitOperations.RoundUpToPowerOf2((uint)need)];
        EdgeRow(t, x - 1, y - 1, 0, width);
        EdgeRow(t, x - 1, y + height, height - 1, width);
        EdgeColumn(t, x - 1, y, 0, width, height);
        EdgeColumn(t, x + width, y, width - 1, width, height);
        page.Held++;
        page.HeldArea += (long)width * height;
    }

    // A painted row with its end pixels repeated, width + 2 pixels at (x, y).
    private void EdgeRow(Texture2D t, int x, int y, int row, int width)
    {
        Buffer.BlockCopy(pixels, row * width * 4, edge, 4, width * 4);
        Buffer.BlockCopy(pixels, row * width * 4, edge, 0, 4);
        Buffer.BlockCopy(pixels, (row * width + width - 1) * 4, edge, (width + 1) * 4, 4);
        backend.UpdateTexture(t, x, y, width + 2, 1, edge);
    }

    // A painted column, height pixels at (x, y).
    private void EdgeColumn(Texture2D t, int x, int y, int column, int width, int height)
    {
        for (var r = 0; r < height; r++) Buffer.BlockCopy(pixels, (r * width + column) * 4, edge, r * 4, 4);
        backend.UpdateTexture(t, x, y, 1, height, edge);
    }

    // The page holding another width of the sprite, if any.
    private TexturePage? PageOf(Sprite sprite)
    {
        foreach (var (key, e) in entries)
            if (e.Page != null && ReferenceEquals(key.Sprite, sprite)) return e.Page;
        return null;
    }

    private void Gained(long bytes)
    {
        TextureCount++;
        Bytes += bytes;
    }

    /// <summary>Changes of texture to reach a sprite in one frame that move it beside what is drawn before it.</summary>
    public const int MoveAfterSwitches = 8;

    /// <summary>Sprites moved a frame at most (each is painted again).</summary>
    public const int MovesPerFrame = 4;

    // The quad before this one came from another page: counted, and past a few in one frame the sprite
    // moves next to the one drawn before it, at once, so the rest of the frame draws both from one page
    // (particles at two widths, two kinds of floor tile alternating over a board: a change at every quad).
    // Quads batched before the move still read the old place, which stays as it was until the page goes.
    // Each sprite moves once, so what is drawn between two pages does not go back and forth.
    private void SwitchedTo(ref Entry e, Key key, long frame)
    {
        if (e.Moved) return;
        if (e.CountedIn != frame)
        {
            e.CountedIn = frame;
            e.Switches = 0;
        }
        if (++e.Switches != MoveAfterSwitches || lastPage is not { } to || e.Page is not { } from) return;
        if (movesIn != frame)
        {
            movesIn = frame;
            moves = 0;
        }
        var height = SpriteRasterizer.HeightAt(key.Sprite.Recipe, key.Width);
        if (moves == MovesPerFrame || !to.TryPlace(key.Width, height, out var x, out var y)) return;
        moves++;
        Paint(key.Sprite, key.Width, height);
        Put(to, x, y, key.Width, height);
        var old = e.Region;
        e = new Entry(new TextureRegion(to.Texture, x, y, key.Width, height, old.Opaque), to, e.LastUsed) { Moved = true };
        LetGo(from, old);
    }

    /// <summary>
    /// After a drawn frame: let go of what went unseen, then of the oldest while over the budget.
    /// </summary>
    public void EndFrame(long frame)
    {
        lastPage = null; // a frame's first sprite follows none
        // Removing while enumerating is allowed for a dictionary, and allocates nothing.
        if (frame % 60 == 0)
            foreach (var (key, e) in entries)
                if (frame - e.LastUsed > IdleFrames) Release(key, e);
        while (Bytes > budget && Oldest(frame) is { } oldest)
            foreach (var (key, e) in entries)
                if (e.Page == oldest.Page && (oldest.Page != null || key == oldest.Key)) Release(key, e);
    }

    public void Clear()
    {
        foreach (var (key, e) in entries) Release(key, e);
    }

    // The page or own texture drawn longest ago, not drawn this frame.
    private (Key Key, TexturePage? Page)? Oldest(long frame)
    {
        (Key, TexturePage?)? oldest = null;
        var when = frame;
        foreach (var (key, e) in entries)
        {
            var used = e.Page?.LastUsed ?? e.LastUsed;
            if (used < when) { when = used; oldest = (key, e.Page); }
        }
        return oldest;
    }

    private void Release(Key key, Entry e)
    {
        entries.Remove(key);
        if (e.Page == null) Unload(e.Region.Texture, 4L * e.Region.Width * e.Region.Height);
        else LetGo(e.Page, e.Region);
    }

    // A sprite's place on a page is no longer held; the page goes with its last (drawing what is batched from it first).
    private void LetGo(TexturePage page, in TextureRegion region)
    {
        page.HeldArea -= (long)region.Width * region.Height;
        if (--page.Held == 0) Drop(page);
    }

    private void Drop(TexturePage page)
    {
        if (lastPage == page) lastPage = null;
        pages.Remove(page);
        Unload(page.Texture, page.Bytes);
    }

    private void Unload(Texture2D texture, long bytes)
    {
        backend.Flush();
        backend.UnloadTexture(texture);
        TextureCount--;
        Bytes -= bytes;
    }

    // Sprites compare by reference (they do not override equality).
    private readonly record struct Key(Sprite Sprite, int Width);

    // A struct, so a new texture adds nothing to the heap but its slot in the dictionary. Page is the
    // shared page the sprite lies in, null for a texture of its own.
    private struct Entry(TextureRegion region, TexturePage? page, long lastUsed)
    {
        public TextureRegion Region = region; // its texture changes when a short page grows
        public readonly TexturePage? Page = page;
        public long LastUsed = lastUsed;
        public long CountedIn; // the frame Switches counts in
        public int Switches; // changes of page that led to it in that frame
        public bool Moved;
    }
}
