using System.Runtime.InteropServices;

namespace Tapfall.Engine.Raylib;

/// <summary>
/// A scene change is where a long play gives back what the scene before held: a full compacting
/// collection that returns the managed heap's free regions to the system (a plain collection keeps
/// them for the next allocations), and, on glibc, the C heap's free pages, where the GL driver keeps
/// its textures and buffers. Without it, resident memory climbed with every level and visit to the
/// map, each leaving its garbage in pages the heaps kept. It runs a few ticks after the change, not
/// on the tick that builds the scene.
/// </summary>
internal sealed partial class MemoryRelease
{
    private const int TicksAfterChange = 2;
    private readonly Action release;
    private int due = -1;
    private static bool noTrim;

    /// <param name="release">What giving back does (tests count it); the full collection and the trim by default.</param>
    public MemoryRelease(SceneManager scenes, Action? release = null)
    {
        this.release = release ?? Release;
        scenes.Loaded += _ => due = TicksAfterChange;
    }

    /// <summary>Once a tick, after the frame is shown.</summary>
    public void Tick()
    {
        if (due < 0 || due-- > 0) return;
        release();
    }

    private static void Release()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    private static void TrimNativeHeap()
    {
        if (noTrim || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noTrim = true; } // a C library without it
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
