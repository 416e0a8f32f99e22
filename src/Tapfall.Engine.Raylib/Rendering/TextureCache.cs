using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// The textures of sprite recipes, painted on first use at the width they are drawn (a sprite drawn
/// at two sizes has two). A texture not drawn for a while is released (the screens and levels left
/// behind), and the cache holds at most a budget of bytes: past it, the textures drawn longest ago go
/// first. A released texture is painted again when it comes back. Painting has a time budget a frame,
/// so a screen's first frame shows at once with what is ready and the rest follows over the next frames.
/// Sprites are painted into one kept buffer (it grows, by powers of two, to hold the largest sprite),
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

    private readonly Dictionary<Key, Entry> entries = new(256);
    private readonly IDrawBackend backend;
    private readonly Painter paint;
    private readonly long budget;
    private readonly TimeSpan paintBudget;
    private byte[] pixels = [];
    private long budgetFrame = -1;
    private long spentTicks;

    /// <param name="paintBudget">Painting time a frame (default <see cref="FrameBudget"/>): the one thing
    /// here that depends on the clock, so tests that must draw the same frames on any machine set
    /// <see cref="TimeSpan.MaxValue"/> (paint all at once) or <see cref="TimeSpan.Zero"/> (one a frame).</param>
    public TextureCache(IDrawBackend backend, Painter paint, long budget = DefaultBudget, TimeSpan? paintBudget = null)
    {
        this.backend = backend;
        this.paint = paint;
        this.budget = budget;
        this.paintBudget = paintBudget ?? FrameBudget;
    }

    /// <summary>Paints a sprite <paramref name="width"/> pixels wide into the first bytes of <paramref name="into"/>.</summary>
    public delegate void Painter(Sprite sprite, int width, byte[] into);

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
        ref var found = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (!Unsafe.IsNullRef(ref found))
        {
            found.LastUsed = frame;
            texture = found.Texture;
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
        if (pixels.Length < width * height * 4) pixels = new byte[BitOperations.RoundUpToPowerOf2((uint)(width * height * 4))];
        paint(sprite, width, pixels);
        texture = backend.LoadTexture(pixels, width, height);
        spentTicks += Stopwatch.GetTimestamp() - start;
        var entry = new Entry(texture, 4L * width * height, frame);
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

    // A struct, so a new texture adds nothing to the heap but its slot in the dictionary.
    private struct Entry(Texture2D texture, long bytes, long lastUsed)
    {
        public readonly Texture2D Texture = texture;
        public readonly long Bytes = bytes;
        public long LastUsed = lastUsed;
    }
}
