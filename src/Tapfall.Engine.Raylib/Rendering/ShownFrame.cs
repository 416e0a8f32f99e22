using System.Numerics;
using System.Runtime.InteropServices;

namespace Tapfall.Engine.Raylib;

/// <summary>What the window needs drawn of a frame against the one it shows.</summary>
internal enum FrameChange
{
    /// <summary>The frame looks like the shown one: draw nothing.</summary>
    None,

    /// <summary>Only <see cref="ShownFrame.Regions"/> differ: redraw them, keep the rest of the picture.</summary>
    Regions,

    /// <summary>Draw it all (the first frame, a camera that moved, a resize, or changes over most of the view).</summary>
    Whole,
}

/// <summary>Why a frame was drawn whole (for the frame report).</summary>
internal enum WholeReason
{
    /// <summary>Not drawn whole.</summary>
    None,
    /// <summary>Nothing shown yet, or the shown frame was forgotten (a resize, a restore, a frame left incomplete).</summary>
    Nothing,
    /// <summary>The view or a camera pass moved, turned, zoomed or changed its masks.</summary>
    Camera,
    /// <summary>The first command (the backdrop the bars outside the view show) changed.</summary>
    Backdrop,
    /// <summary>The changed regions covered most of the view.</summary>
    Share,
}

/// <summary>How the renderer sees a command: the window pixels it may touch, and whether it may look different though it is unchanged.</summary>
internal interface IFrameLooks
{
    /// <summary>Every window pixel the command can draw on, in its pass (empty when it draws nothing).</summary>
    PixelRect Bounds(in DrawCommand c, CameraPass pass, ScreenRect view);

    /// <summary>
    /// An unchanged command that may still be drawn from another texture or atlas (it just stopped
    /// zooming, and settles on one near its size).
    /// </summary>
    bool Settling(in DrawCommand c);
}

/// <summary>
/// What the window shows now: a copy of the draw list last drawn, the view it was drawn into and
/// each command's bounds, so the next frame is drawn only where it differs. The commands of the two
/// lists are paired in order (an added or removed command shifts the rest); a pixel outside every
/// unpaired command's bounds is covered by the same commands, in the same order, in both frames,
/// so it keeps its colour.
/// </summary>
internal sealed class ShownFrame
{
    /// <summary>At most this many rectangles are redrawn (each is one pass over the list under its own scissor).</summary>
    public const int MaxRegions = 16;

    /// <summary>Changes over more than this share of the view redraw it whole.</summary>
    public const float WholeShare = 0.8f;

    // How far ahead the pairing looks for a command added or removed before it gives both up.
    private const int LookAhead = 8;

    // Changes are gathered in cells of this many pixels a side.
    private const int Cell = 16;

    // Merging two rectangles that adds no more than this many unchanged pixels costs less than the
    // pass over the list another rectangle takes.
    private const int FreePixels = 1024;

    // More rectangles than this are merged in a cheaper way first.
    private const int ManyRegions = 32;

    private readonly List<DrawCommand> commands = new();
    private readonly List<PixelRect> bounds = new();
    private readonly List<PassLook> passes = new();
    private readonly List<WorldRect> masks = new();
    private readonly List<PixelRect> nextBounds = new();
    // Room for the most rectangles a view can break into, so a busy frame does not grow them (the
    // regions hold every run before they are merged).
    private readonly List<PixelRect> runs = new(1024);
    private readonly List<PixelRect> regions = new(1024);
    private List<int> above = new(128), here = new(128);
    private bool[] cells = Array.Empty<bool>();
    private int columns;
    private bool dirty;
    private int dirtyTop, dirtyBottom;
    private ScreenRect view;
    private PixelRect viewPixels;
    private bool any;

    /// <summary>The rectangles to redraw after <see cref="Compare"/> said <see cref="FrameChange.Regions"/>.</summary>
    public IReadOnlyList<PixelRect> Regions => regions;

    /// <summary>Why the last frame compared was whole.</summary>
    public WholeReason Why { get; private set; }

    /// <summary>The share of the view the last compare's regions covered (1 when whole for another reason).</summary>
    public float Share { get; private set; }

    /// <summary>Each command's bounds in the list last compared, in list order.</summary>
    public IReadOnlyList<PixelRect> Bounds => nextBounds;

    /// <summary>Forgets the shown frame (after a resize or a restore the window must be drawn again).</summary>
    public void Invalidate() => any = false;

    public FrameChange Compare(DrawList list, ScreenRect drawnView, IFrameLooks looks)
    {
        regions.Clear();
        nextBounds.Clear();
        var now = list.CommandSpan;
        var shown = CollectionsMarshal.AsSpan(commands);
        ListRoom.AtLeast(nextBounds, list.Room); // the list's room: it grew (or was given room) already
        Share = 1f;
        Why = !any || commands.Count == 0 ? WholeReason.Nothing
            : !SamePasses(list, drawnView) ? WholeReason.Camera
            : now.Length == 0 || !now[0].LooksLike(in shown[0]) ? WholeReason.Backdrop
            : WholeReason.None;
        if (Why != WholeReason.None)
        {
            // The first command may be the backdrop the bars outside the view show.
            for (var j = 0; j < now.Length; j++) nextBounds.Add(BoundsOf(list, in now[j], drawnView, looks));
            return FrameChange.Whole;
        }
        int i = 0, k = 0;
        while (i < shown.Length || k < now.Length)
        {
            if (i < shown.Length && k < now.Length && now[k].LooksLike(in shown[i]))
            {
                var b = bounds[i];
                if (looks.Settling(in now[k]))
                {
                    Dirty(b);
                    b = BoundsOf(list, in now[k], drawnView, looks);
                    Dirty(b);
                }
                nextBounds.Add(b);
                i++;
                k++;
                continue;
            }
            var (added, removed) = Resync(now, shown, i, k);
            if (added == 0 && removed == 0) { added = k < now.Length ? 1 : 0; removed = i < shown.Length ? 1 : 0; }
            for (var r = 0; r < removed; r++) Dirty(bounds[i++]);
            for (var a = 0; a < added; a++)
            {
                var b = BoundsOf(list, in now[k++], drawnView, looks);
                nextBounds.Add(b);
                Dirty(b);
            }
        }
        Share = 0f;
        BuildRegions();
        if (regions.Count == 0) return FrameChange.None;
        long area = 0;
        foreach (var r in regions) area += (long)r.Width * r.Height;
        Share = area / (float)Math.Max(1L, (long)viewPixels.Width * viewPixels.Height);
        if (Share <= WholeShare) return FrameChange.Regions;
        Why = WholeReason.Share;
        return FrameChange.Whole;
    }

    /// <summary>Takes the list last compared as the one on screen.</summary>
    public void Remember(DrawList list, ScreenRect drawnView)
    {
        view = drawnView;
        viewPixels = PixelRect.FromEdges(view.X, view.Y, view.X + view.Width, view.Y + view.Height);
        columns = (viewPixels.Width + Cell - 1) / Cell;
        var size = columns * ((viewPixels.Height + Cell - 1) / Cell);
        if (cells.Length != size) cells = new bool[size]; // a new view size only
        commands.Clear();
        bounds.Clear();
        var now = list.CommandSpan;
        ListRoom.AtLeast(commands, list.Room);
        ListRoom.AtLeast(bounds, list.Room);
        CollectionsMarshal.SetCount(commands, now.Length);
        now.CopyTo(CollectionsMarshal.AsSpan(commands));
        for (var i = 0; i < nextBounds.Count; i++) bounds.Add(nextBounds[i]);
        passes.Clear();
        masks.Clear();
        for (var p = 0; p < list.PassCount; p++)
        {
            var pass = list.Pass(p);
            passes.Add(PassLook.Of(pass));
            var passMasks = pass.Masks;
            for (var i = 0; i < passMasks.Count; i++) masks.Add(passMasks[i]);
        }
        any = bounds.Count == commands.Count; // a list remembered without its bounds compares as new
    }

    private bool SamePasses(DrawList list, ScreenRect drawnView)
    {
        if (!any || drawnView != view || list.PassCount != passes.Count) return false;
        var m = 0;
        for (var p = 0; p < passes.Count; p++)
        {
            var pass = list.Pass(p);
            if (!passes[p].Equals(PassLook.Of(pass))) return false;
            var passMasks = pass.Masks;
            for (var i = 0; i < passMasks.Count; i++)
                if (passMasks[i] != masks[m++]) return false;
        }
        return true;
    }

    private static PixelRect BoundsOf(DrawList list, in DrawCommand c, ScreenRect drawnView, IFrameLooks looks) =>
        c.Camera >= 0 && c.Camera < list.PassCount ? looks.Bounds(c, list.Pass(c.Camera), drawnView) : default;

    // The shortest run of commands added to (or removed from) the list after which the two pair again.
    private static (int Added, int Removed) Resync(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> shown, int i, int k)
    {
        for (var n = 1; n <= LookAhead; n++)
        {
            if (i < shown.Length && k + n < now.Length && now[k + n].LooksLike(in shown[i])) return (n, 0);
            if (k < now.Length && i + n < shown.Length && shown[i + n].LooksLike(in now[k])) return (0, n);
        }
        return (0, 0);
    }

    // Marks the cells a changed rectangle touches.
    private void Dirty(PixelRect r)
    {
        r = Inflate(r, 2).Intersect(viewPixels); // the last row or column a quad's edge may reach
        if (r.IsEmpty) return;
        int c0 = (r.X - viewPixels.X) / Cell, c1 = (r.Right - 1 - viewPixels.X) / Cell;
        int r0 = (r.Y - viewPixels.Y) / Cell, r1 = (r.Bottom - 1 - viewPixels.Y) / Cell;
        for (var y = r0; y <= r1; y++)
            Array.Fill(cells, true, y * columns + c0, c1 - c0 + 1);
        if (!dirty) { dirtyTop = r0; dirtyBottom = r1; dirty = true; }
        else { dirtyTop = Math.Min(dirtyTop, r0); dirtyBottom = Math.Max(dirtyBottom, r1); }
    }

    // The marked cells as rectangles, row by row: a run of marked cells joins the rectangle reaching
    // the row above it when that adds little unchanged area, else starts one. Then the pair whose
    // union adds the least unchanged area is merged while that is next to nothing or there are too many.
    private void BuildRegions()
    {
        if (!dirty) return;
        dirty = false;
        runs.Clear();
        above.Clear();
        for (var y = dirtyTop; y <= dirtyBottom; y++)
        {
            here.Clear();
            var row = y * columns;
            for (var x = 0; x < columns;)
            {
                if (!cells[row + x]) { x++; continue; }
                var run = new PixelRect(x, y, 0, 1);
                while (x < columns && cells[row + x]) x++;
                run = run with { Width = x - run.X };
                var best = -1;
                var least = long.MaxValue;
                for (var k = 0; k < above.Count; k++)
                {
                    var r = runs[above[k]];
                    if (r.Right <= run.X || run.Right <= r.X) continue;
                    var added = Area(Union(r, run)) - Area(r) - Area(run);
                    if (added < least) { least = added; best = above[k]; }
                }
                if (best >= 0 && least * Cell * Cell <= FreePixels)
                {
                    runs[best] = Union(runs[best], run);
                    if (!here.Contains(best)) here.Add(best);
                }
                else
                {
                    here.Add(runs.Count);
                    runs.Add(run);
                }
            }
            (above, here) = (here, above);
            Array.Fill(cells, false, row, columns);
        }
        for (var k = 0; k < runs.Count; k++)
        {
            var c = runs[k];
            regions.Add(new PixelRect(viewPixels.X + c.X * Cell, viewPixels.Y + c.Y * Cell, c.Width * Cell, c.Height * Cell).Intersect(viewPixels));
        }
        // Many rectangles (a blast's scattered sparks) are first merged with their neighbour in the
        // order they were found, which lie close, so the full search below stays small.
        while (regions.Count > ManyRegions)
        {
            var least = long.MaxValue;
            var at = 0;
            for (var a = 0; a + 1 < regions.Count; a++)
            {
                var added = Area(Union(regions[a], regions[a + 1])) - Area(regions[a]) - Area(regions[a + 1]);
                if (added < least) { least = added; at = a; }
            }
            regions[at] = Union(regions[at], regions[at + 1]);
            regions.RemoveAt(at + 1);
        }
        MergeOverlaps();
        while (regions.Count > 1)
        {
            var least = long.MaxValue;
            int ba = 0, bb = 1;
            for (var a = 0; a < regions.Count; a++)
                for (var b = a + 1; b < regions.Count; b++)
                {
                    var added = Area(Union(regions[a], regions[b])) - Area(regions[a]) - Area(regions[b]);
                    if (added < least) { least = added; ba = a; bb = b; }
                }
            if (least > FreePixels && regions.Count <= MaxRegions) break;
            regions[ba] = Union(regions[ba], regions[bb]);
            regions[bb] = regions[^1];
            regions.RemoveAt(regions.Count - 1);
            Absorb(ba);
        }
    }

    // The region at index n takes in every region it has grown into.
    private void Absorb(int n)
    {
        for (var k = 0; k < regions.Count; k++)
        {
            if (k == n || regions[k].Intersect(regions[n]).IsEmpty) continue;
            regions[n] = Union(regions[n], regions[k]);
            regions[k] = regions[^1];
            regions.RemoveAt(regions.Count - 1);
            if (n == regions.Count) n = k; // it was the last, moved into the place taken
            k = -1; // grown: look again from the start
        }
    }

    // Regions grown into each other are merged, so no pixel is redrawn twice.
    private void MergeOverlaps()
    {
        for (var merged = true; merged;)
        {
            merged = false;
            for (var a = 0; a < regions.Count && !merged; a++)
                for (var b = a + 1; b < regions.Count && !merged; b++)
                    if (!regions[a].Intersect(regions[b]).IsEmpty)
                    {
                        regions[a] = Union(regions[a], regions[b]);
                        regions.RemoveAt(b);
                        merged = true;
                    }
        }
    }

    private static long Area(PixelRect r) => (long)r.Width * r.Height;

    private static PixelRect Inflate(PixelRect r, int by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y), x1 = Math.Max(a.Right, b.Right), y1 = Math.Max(a.Bottom, b.Bottom);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private readonly record struct PassLook(Vector2 Position, float Size, float Rotation, Color? Clear, int Masks)
    {
        public static PassLook Of(CameraPass p) => new(p.Position, p.OrthographicSize, p.Rotation, p.ClearColor, p.Masks.Count);
    }
}
