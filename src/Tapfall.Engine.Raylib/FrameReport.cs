using System.Globalization;
using System.Text;

namespace Tapfall.Engine.Raylib;

/// <summary>
/// Frame times and allocations of the window's loop, written as CSV when the program ends, for the
/// benchmarks. Only when TAPFALL_FRAME_REPORT names a file; normal play records nothing.
/// </summary>
internal sealed class FrameReport
{
    public const string Variable = "TAPFALL_FRAME_REPORT";
    private const int Capacity = 60 * 60 * 30; // half an hour of ticks, kept in place so recording allocates nothing

    private readonly string path;
    private readonly double[] time = new double[Capacity];
    private readonly float[] updating = new float[Capacity];
    private readonly float[] drawing = new float[Capacity];
    private readonly long[] allocated = new long[Capacity];
    private readonly long[] drawAllocated = new long[Capacity];
    private readonly int[] scissors = new int[Capacity];
    private readonly bool[] drawn = new bool[Capacity];
    private readonly string[] kind = new string[Capacity];
    private readonly float[] share = new float[Capacity];
    private readonly int[] cascade = new int[Capacity];
    private readonly Func<int>? cascadeLevel;
    private int count;

    private FrameReport(string path, Func<int>? cascadeLevel)
    {
        this.path = path;
        this.cascadeLevel = cascadeLevel;
    }

    /// <param name="cascadeLevel">The level whose cascade a frame shows (0 when none), read after the frame.</param>
    public static FrameReport? FromEnvironment(Func<int>? cascadeLevel = null) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new FrameReport(path, cascadeLevel) : null;

    public long Allocated() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>
    /// One tick: when it began, how long the world's frame and the drawing took, what the whole tick
    /// allocated and what of that the drawing did.
    /// </summary>
    public void Tick(double seconds, double update, double draw, bool drew, long bytes, long drawBytes, int scissorChanges,
        FrameChange change, WholeReason why, float regionShare)
    {
        if (count == Capacity) return;
        time[count] = seconds;
        updating[count] = (float)(update * 1000);
        drawing[count] = (float)(draw * 1000);
        drawn[count] = drew;
        allocated[count] = bytes;
        drawAllocated[count] = drawBytes;
        scissors[count] = drew ? scissorChanges : 0;
        kind[count] = change switch
        {
            FrameChange.None => "none",
            FrameChange.Regions => "regions",
            _ => why switch { WholeReason.Camera => "whole-camera", WholeReason.Backdrop => "whole-backdrop", WholeReason.Share => "whole-share", _ => "whole-new" },
        };
        share[count] = change == FrameChange.None ? 0f : regionShare;
        cascade[count] = cascadeLevel?.Invoke() ?? 0;
        count++;
    }

    public void Write()
    {
        var text = new StringBuilder("seconds,interval_ms,drawn,allocated_bytes,scissor_changes,update_ms,draw_ms,draw_allocated_bytes,frame,share,cascade_level\n");
        for (var i = 0; i < count; i++)
        {
            var interval = i == 0 ? 0 : (time[i] - time[i - 1]) * 1000;
            text.Append(CultureInfo.InvariantCulture, $"{time[i]:F4},{interval:F3},{(drawn[i] ? 1 : 0)},{allocated[i]},{scissors[i]},{updating[i]:F2},{drawing[i]:F2},{drawAllocated[i]},{kind[i]},{share[i]:F3},{cascade[i]}\n");
        }
        try { File.WriteAllText(path, text.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"frame report {path}: {e.Message}"); }
    }
}
