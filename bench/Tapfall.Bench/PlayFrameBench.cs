using BenchmarkDotNet.Attributes;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Bench;

/// <summary>The play scene of a real level: a 9 x 9 board and the largest shipped board (9 x 10).</summary>
public abstract class PlayBench
{
    protected HeadlessHost host = null!;

    [Params(1, 36)]
    public int Level { get; set; }

    protected void StartLevel()
    {
        host = new HeadlessHost(new WorldOptions { AssetsRoot = Path.Combine(Repo.Root(), "assets"), Seed = 1 });
        GameScenes.Register(host.World);
        GameBoot.Start(host.World, EditionProfiles.Default);
        if (!PlayLauncher.PlayLevel(Level, out var error)) throw new InvalidOperationException(error);
        host.RunSeconds(15f); // goal popup, level start, the first settle passes
        Configuration.instance!.showHint = false;
    }
}

/// <summary>One frame of a running level waiting for a tap. Allocated bytes per operation are bytes per frame.</summary>
public class PlayRestBench : PlayBench
{
    [GlobalSetup]
    public void Setup()
    {
        StartLevel();
        host.RunSeconds(2f);
    }

    [Benchmark]
    public void FrameAtRest() => host.Step();
}

/// <summary>
/// Five seconds of play (300 frames) from a fresh start of the level, with the autoplayer tapping as
/// soon as the board rests: blasts, falls, refills and cascades through the whole settle loop, each
/// tap through the same input path as a click. Allocated bytes are those five seconds' worth.
/// </summary>
[InvocationCount(1)]
public class PlayCascadeBench : PlayBench
{
    [GlobalSetup]
    public void Setup()
    {
        StartLevel();
        AutoPlayer.Start(seed: 1);
    }

    [IterationSetup]
    public void Restart()
    {
        if (!PlayLauncher.PlayLevel(Level, out var error)) throw new InvalidOperationException(error);
        host.RunSeconds(4f); // past the goal popup: the autoplayer starts tapping
    }

    [Benchmark]
    public void FiveSecondsOfAutoplay() => host.Step(300);
}
