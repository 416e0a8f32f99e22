using BenchmarkDotNet.Attributes;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Bench;

/// <summary>Writing "items.dat" for a player who has finished all 1500 levels (every setter does this).</summary>
public class SaveWriteBench
{
    private HeadlessHost host = null!;
    private CoreData data = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Repo.NewFolder();
        host = new HeadlessHost(new WorldOptions { DataFolder = folder, Seed = 1 });
        CoreSetup.EnsureLongLivedObjects(EditionProfiles.Default);
        host.Step();
        data = CoreData.instance!;
        for (var level = 1; level <= 1500; level++) data.levelStatistics.Add(new LevelStatistic(level, 1000 + level * 37, 1 + level % 3));
        data.SaveOpendedLevel(1500);
    }

    /// <summary>The whole write: JSON, the file layout and the file flushed to disk (the file it replaces kept as the backup).</summary>
    [Benchmark]
    public void WriteSave() => data.SaveGameData(data.PrepareGameData());

    /// <summary>The JSON text alone, to tell the text from the disk.</summary>
    [Benchmark]
    public int SaveText() => SaveFileFormat.Encode(data.PrepareGameData()).Length;

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Shutdown();
        Directory.Delete(folder, recursive: true);
    }
}
