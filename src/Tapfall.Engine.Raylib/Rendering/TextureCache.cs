using System.Diagnostics;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// The textures of sprite recipes, rasterized on first use. A texture not drawn for a while is
/// released (the screens and levels left behind), and the cache holds at most a budget of bytes:
/// past it, the textures drawn longest ago go first. A released sprite is rasterized again when it
/// comes back. Rasterizing has a time budget a frame, so a screen's first frame shows at once with
/// what is ready and the rest follows over the next frames.
/// </summary>
internal sealed class TextureCache
{
    /// <summary>About ten screens' worth of sprites.</summary>
    public const long DefaultBudget = 48L * 1024 * 1024;

    /// <summary>Drawn frames a texture may go unseen before it is released.</summary>
    public const int IdleFrames = 600;

    /// <summary>Rasterizing a frame may spend; the first recipe of a frame is always made.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(6);

    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly IDrawBackend backend;
    private readonly Func<Sprite, byte[]> rasterize;
    private readonly long budget;
    private long budgetFrame = -1;
    private long spentTicks;

    public TextureCache(IDrawBackend backend, Func<Sprite, byte[]> rasterize, long budget = DefaultBudget)
    {
        this.backend = backend;
        this.rasterize = rasterize;
        this.budget = budget;
    }

    public int Count => entries.Count;
    public long Bytes { get; private set; }

    public bool Contains(Sprite sprite) => entries.ContainsKey(sprite);

    /// <summary>The sprite's texture, made now unless this frame's rasterizing budget is spent (then false: draw it later).</summary>
    public bool TryGet(Sprite sprite, long frame, out Texture2D texture)
    {
        if (entries.TryGetValue(sprite, out var entry))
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
        else if (Stopwatch.GetElapsedTime(0, spentTicks) >= FrameBudget)
        {
            texture = default;
            return false;
        }
        var start = Stopwatch.GetTimestamp();
        texture = backend.LoadTexture(rasterize(sprite), sprite.PixelWidth, sprite.PixelHeight, mipmapped: true);
        spentTicks += Stopwatch.GetTimestamp() - start;
        entry = new Entry(texture, SizeOnCard(sprite)) { LastUsed = frame };
        entries[sprite] = entry;
        Bytes += entry.Bytes;
        return true;
    }

    /// <summary>After a drawn frame: let go of what went unseen, then of the oldest while over the budget.</summary>
    public void EndFrame(long frame)
    {
        if (frame % 60 == 0)
            foreach (var (sprite, e) in entries)
                if (frame - e.LastUsed > IdleFrames) Release(sprite, e);
        while (Bytes > budget && Oldest(frame) is { } oldest) Release(oldest, entries[oldest]);
    }

    public void Clear()
    {
        foreach (var (sprite, e) in entries) Release(sprite, e);
    }

    // The least recently drawn texture that this frame did not draw.
    private Sprite? Oldest(long frame)
    {
        Sprite? oldest = null;
        var when = frame;
        foreach (var (sprite, e) in entries)
            if (e.LastUsed < when) { when = e.LastUsed; oldest = sprite; }
        return oldest;
    }

    private void Release(Sprite sprite, Entry e)
    {
        backend.UnloadTexture(e.Texture);
        entries.Remove(sprite);
        Bytes -= e.Bytes;
    }

    // RGBA with its mipmaps (a third more).
    private static long SizeOnCard(Sprite s) => 4L * s.PixelWidth * s.PixelHeight * 4 / 3;

    private sealed class Entry(Texture2D texture, long bytes)
    {
        public Texture2D Texture { get; } = texture;
        public long Bytes { get; } = bytes;
        public long LastUsed { get; set; }
    }
}
