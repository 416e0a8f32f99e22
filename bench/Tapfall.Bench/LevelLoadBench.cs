using BenchmarkDotNet.Attributes;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Bench;

/// <summary>Reading a shipped level file into the live level record, as the play scene does at its start.</summary>
public class LevelLoadBench
{
    private HeadlessHost host = null!;
    private StageLoader loader = null!;

    /// <summary>Level 1 is 9 x 9; level 36 is 9 x 10, the largest shipped board.</summary>
    [Params(1, 36)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var levels = Repo.Levels;
        host = new HeadlessHost(new WorldOptions { AssetsRoot = levels, LevelsDir = levels, Seed = 1 });
        loader = new SceneObject("StageLoader").AddComponent<StageLoader>();
        host.Step();
        loader.Stage = Level;
        if (!loader.LoadLevel()) throw new InvalidOperationException(loader.LastLoadError);
        if (Level == 36 && loader.column * loader.row != 90) throw new InvalidOperationException("level 36 is no longer the largest board");
    }

    [Benchmark]
    public bool LoadLevel()
    {
        loader.Stage = Level;
        return loader.LoadLevel();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Shutdown();
}
