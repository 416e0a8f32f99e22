/*
 * Runs one game world without a display for a test and puts shared static state back afterwards.
 * The constructor hooks the static log and builds the host, Start creates the long-lived objects
 * that Config and Data then reach through static instances, and Dispose removes the hooks. Because
 * that state is static, dispose one world before making the next.
 */
using Tapfall.Engine;

namespace Tapfall.Game.Tests.Core;

/// <summary>A headless world over a temporary data folder, with the log lines it wrote.</summary>
public sealed class CoreWorld : IDisposable
{
    public CoreWorld(string? dataFolder = null, bool inMemory = false, DateTime? now = null)
    {
        // Only a folder made here is deleted by Dispose. One passed in outlives the world, so a
        // second world can load the same save.
        ownsFolder = !inMemory && dataFolder == null;
        DataFolder = inMemory ? null : dataFolder ?? NewFolder();
        Clock = new ManualClock(now ?? new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        // Hooked before the host is built, so that lines logged during its construction are kept
        // too.
        Log.Written += Record;
        Log.Quiet = true;
        Host = new HeadlessHost(new WorldOptions { DataFolder = DataFolder, Seed = 1, Clock = Clock });
    }

    public static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tapfall-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private readonly bool ownsFolder;

    public string? DataFolder { get; }
    public ManualClock Clock { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public List<string> Lines { get; } = new();

    /// <summary>
    /// Needs a data folder: for an in-memory world DataFolder is null and Path.Combine throws.
    /// </summary>
    public string SavePath => Path.Combine(DataFolder!, "items.dat");

    /// <summary>Makes the long-lived objects as the start scene would, and runs a frame.</summary>
    public CoreWorld Start(string edition = EditionProfiles.Default)
    {
        CoreSetup.EnsureLongLivedObjects(edition);
        Host.Step();
        return this;
    }

    public Configuration Config => Configuration.instance!;
    public CoreData Data => CoreData.instance!;

    private void Record(LogLevel level, string line)
    {
        lock (Lines) Lines.Add(line);
    }

    public void Dispose()
    {
        Log.Written -= Record;
        Log.Quiet = false;
        AtomicFile.FaultHook = null;
        Host.Shutdown();
        if (ownsFolder) try { Directory.Delete(DataFolder!, recursive: true); } catch (IOException) { }
    }
}
