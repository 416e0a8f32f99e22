using System.Diagnostics;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// The textures of sprite recipes, painted on first use at the width they are drawn (a sprite drawn
/// at two sizes has two). A texture not drawn for a while is released (the screens and levels left
/// behind), and the cache holds at most a budget of bytes: past it, the textures drawn longest ago go
/// first. A released texture is painted again when it comes back. Painting has a time budget a frame,
/// so a screen's first frame shows at once with what is ready and the rest follows over the next frames.
/// </summary>
internal sealed class TextureCache
{
    /// <summary>Several screens' worth of sprites.</summary>
    public const long DefaultBudget = 24L * 1024 * 1024;

    /// <summary>Drawn frames (a minute of drawing) a texture may go unseen before it is released.</summary>
    public const int IdleFrames = 3600;

    /// <summary>Painting a frame may spend by default; the first texture of a frame is always made.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(6);

    private readonly Dictionary<Key, Entry> entries = new();
    private readonly IDrawBackend backend;
    private readonly Func<Sprite, int, byte[]> rasterize;
    private readonly long budget;
    private readonly TimeSpan paintBudget;
    private long budgetFrame = -1;
    private long spentTicks;

    /// <param name="paintBudget">Painting time a frame (default <see cref="FrameBudget"/>): the one thing
    /// here that depends on the clock, so tests that must draw the same frames on any machine set
    /// <see cref="TimeSpan.MaxValue"/> (paint all at once) or <see cref="TimeSpan.Zero"/> (one a frame).</param>
    public TextureCache(IDrawBackend backend, Func<Sprite, int, byte[]> rasterize, long budget = DefaultBudget, TimeSpan? paintBudget = null)
    {
        this.backend = backend;
        this.rasterize = rasterize;
        this.budget = budget;
        this.paintBudget = paintBudget ?? FrameBudget;
    }

    public int Count => entries.Count;
    public long Bytes { get; private set; }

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
    public bool TryGet(Sprite sprite, int width, long frame, out Texture2D texture)
    {
        var key = new Key(sprite, width);
        if (entries.TryGetValue(key, out var entry))
        {
            entry.LastUsed = frame;
            texture = entry.Texture;
            return true;
        }
        if (frame != budgetFrame)
        {
            budgetFrame = frame;
            spentTicks = 0;
        }
        else if (Stopwatch.GetElapsedTime(0, spentTicks) >= paintBudget)
        {
            texture = default;
            return false;
        }
        var start = Stopwatch.GetTimestamp();
        var height = SpriteRasterizer.HeightAt(sprite.Recipe, width);
        texture = backend.LoadTexture(rasterize(sprite, width), width, height);
        spentTicks += Stopwatch.GetTimestamp() - start;
        entry = new Entry(texture, 4L * width * height) { LastUsed = frame };
        entries[key] = entry;
        Bytes += entry.Bytes;
        return true;
    }

    /// <summary>After a drawn frame: let go of what went unseen, then of the oldest while over the budget.</summary>
    public void EndFrame(long frame)
    {
        if (frame % 60 == 0)
            foreach (var (key, e) in entries)
                if (frame - e.LastUsed > IdleFrames) Release(key, e);
        while (Bytes > budget && Oldest(frame) is { } oldest) Release(oldest, entries[oldest]);
    }

    public void Clear()
    {
        foreach (var (key, e) in entries) Release(key, e);
    }

    // The least recently drawn texture that this frame did not draw.
    private Key? Oldest(long frame)
    {
        Key? oldest = null;
        var when = frame;
        foreach (var (key, e) in entries)
            if (e.LastUsed < when) { when = e.LastUsed; oldest = key; }
        return oldest;
    }

    private void Release(Key key, Entry e)
    {
        backend.Flush();
        backend.UnloadTexture(e.Texture);
        entries.Remove(key);
        Bytes -= e.Bytes;
    }

    // Sprites compare by reference (they do not override equality).
    private readonly record struct Key(Sprite Sprite, int Width);

    private sealed class Entry(Texture2D texture, long bytes)
    {
        public Texture2D Texture { get; } = texture;
        public long Bytes { get; } = bytes;
        public long LastUsed { get; set; }
    }
}
