namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// The textures of sprite recipes, rasterized on first use. A texture not drawn for a while is
/// released (the screens and levels left behind), and the cache holds at most a budget of bytes:
/// past it, the textures drawn longest ago go first. A released sprite is rasterized again when it
/// comes back.
/// </summary>
internal sealed class TextureCache
{
    /// <summary>About ten screens' worth of sprites.</summary>
    public const long DefaultBudget = 48L * 1024 * 1024;

    /// <summary>Drawn frames a texture may go unseen before it is released.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly IDrawBackend backend;
    private readonly Func<Sprite, byte[]> rasterize;
    private readonly long budget;

    public TextureCache(IDrawBackend backend, Func<Sprite, byte[]> rasterize, long budget = DefaultBudget)
    {
        this.backend = backend;
        this.rasterize = rasterize;
        this.budget = budget;
    }

    public int Count => entries.Count;
    public long Bytes { get; private set; }

    public bool Contains(Sprite sprite) => entries.ContainsKey(sprite);

    public Texture2D Get(Sprite sprite, long frame)
    {
        if (entries.TryGetValue(sprite, out var entry))
        {
            entry.LastUsed = frame;
            return entry.Texture;
        }
        var texture = backend.LoadTexture(rasterize(sprite), sprite.PixelWidth, sprite.PixelHeight, mipmapped: true);
        entry = new Entry(texture, SizeOnCard(sprite)) { LastUsed = frame };
        entries[sprite] = entry;
        Bytes += entry.Bytes;
        return texture;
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
