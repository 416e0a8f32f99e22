using BenchmarkDotNet.Attributes;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Bench;

/// <summary>The play scene of a real level (level 36 has the largest shipped board, 9 x 10).</summary>
public abstract class PlayBench
{
    protected HeadlessHost host = null!;

    public abstract int Level { get; set; }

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
    [Params(1, 36)]
    public override int Level { get; set; }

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
    [Params(1, 36)]
    public override int Level { get; set; }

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

/// <summary>
/// One tap and its whole settle, headless: from a board at rest the autoplayer taps (through the
/// click path), and the frames run until the board is at rest again, falls, refills and cascades
/// included. Taps per second is one over the mean. Each iteration starts the level afresh and makes
/// eight taps, fewer than the moves of either level even for this greedy player.
/// </summary>
[InvocationCount(8)]
public class PlayTapBench : PlayBench
{
    private AutoPlayer player = null!;

    [Params(16, 36)]
    public override int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StartLevel();
        player = AutoPlayer.Start(seed: 1, retryOnLose: false);
    }

    [IterationSetup]
    public void Restart()
    {
        if (!PlayLauncher.PlayLevel(Level, out var error)) throw new InvalidOperationException(error);
        host.RunUntil(() => itemGrid.instance is { } b && AutoPlayer.AtRest(b), 30f);
    }

    [Benchmark]
    public void TapAndSettle()
    {
        var taps = player.Taps;
        if (!host.RunUntil(() => player.Taps > taps, 30f)) throw new InvalidOperationException("no tap was made");
        host.RunUntil(() => itemGrid.instance is not { } b || b.GameOver || AutoPlayer.AtRest(b), 60f);
    }
}
