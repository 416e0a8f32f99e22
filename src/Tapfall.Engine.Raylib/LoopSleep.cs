using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tapfall.Engine.Raylib;

/// <summary>
/// The loop's sleep to its next tick. Thread.Sleep counts whole milliseconds, so ticks woke up to a
/// millisecond early or late and about one interval in ten came out over 17.2 ms; nanosleep wakes
/// within tens of microseconds of the moment asked, without spinning.
/// </summary>
internal static partial class LoopSleep
{
    private static readonly bool nanosleepThere = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Sleeps until the clock reads <paramref name="until"/> seconds (at once when it has passed).</summary>
    public static void Until(Stopwatch clock, double until)
    {
        var left = until - clock.Elapsed.TotalSeconds;
        if (left <= 0) return;
        if (!nanosleepThere)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left));
            return;
        }
        // A signal (the runtime sends them, for one to stop threads for a collection) ends a nanosleep
        // early: sleep again for what is left.
        for (; left > 0; left = until - clock.Elapsed.TotalSeconds)
        {
            var whole = Math.Floor(left);
            var span = new TimeSpec { Seconds = (nint)whole, Nanoseconds = (nint)((left - whole) * 1e9) };
            Nanosleep(in span, IntPtr.Zero);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int Nanosleep(in TimeSpec duration, IntPtr remaining);
}
