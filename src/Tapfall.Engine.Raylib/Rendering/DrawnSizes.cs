namespace Tapfall.Engine.Raylib;

/// <summary>
/// Remembers the pixel size each source was last drawn at, to tell a text or sprite at rest (drawn
/// from an atlas or texture near its size) from one zooming (drawn from a shared size, so nothing is
/// made anew for every size it passes through).
/// </summary>
internal sealed class DrawnSizes
{
    /// <summary>Frames a size must stay put before the text counts as at rest again.</summary>
    public const int SettleFrames = 20;

    // Room for a cascade's pieces from the start: growing it would allocate mid-cascade.
    private readonly Dictionary<object, Seen> seen = new(1024, ReferenceEqualityComparer.Instance);
    private readonly int growingBelow;

    /// <param name="growingBelow">A source first seen smaller than this many pixels counts as changing
    /// size: a popup's first frame of its zoom, so its labels make no atlas of their own for it.</param>
    public DrawnSizes(int growingBelow = 0) => this.growingBelow = growingBelow;

    public AtlasSizing Sizing(object? source, int pixelSize, long frame)
    {
        if (source == null) return AtlasSizing.Near;
        if (!seen.TryGetValue(source, out var s)) s = new Seen(pixelSize, pixelSize < growingBelow ? frame : long.MinValue / 2, frame);
        else if (s.Size != pixelSize) s = new Seen(pixelSize, frame, frame);
        else s = s with { LastDrawn = frame };
        seen[source] = s;
        return frame - s.Changed < SettleFrames ? AtlasSizing.Shared : AtlasSizing.Near;
    }

    /// <summary>
    /// The source was last drawn from a shared size and settles on its own by <paramref name="frame"/>
    /// though it is drawn at the same size: drawn again then, it comes from another atlas or texture.
    /// </summary>
    public bool Settling(object source, long frame) =>
        seen.TryGetValue(source, out var s) && s.LastDrawn - s.Changed < SettleFrames && frame - s.Changed >= SettleFrames;

    /// <summary>Forgets sources not drawn for a while (destroyed labels).</summary>
    public void EndFrame(long frame)
    {
        if (frame % 600 != 0) return;
        // Removing while enumerating is allowed for a dictionary and, unlike a list of the gone, never grows anything.
        foreach (var (source, s) in seen)
            if (frame - s.LastDrawn > 600) seen.Remove(source);
    }

    private readonly record struct Seen(int Size, long Changed, long LastDrawn);
}
