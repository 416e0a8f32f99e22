using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Play;

public class RestAllocationTests
{
    // With hints on, the hint's wiggle makes its tweens every few seconds; that is animation, like a cascade.
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(777)]
    public void A_running_level_at_rest_allocates_nothing_per_frame(int level)
    {
        using var h = new GameHarness(seed: 3);
        GameScenes.Register(h.World);
        GameBoot.Start(h.World, EditionProfiles.Default);
        Assert.True(PlayLauncher.PlayLevel(level, out var error), error);
        h.RunSeconds(15f); // goal popup, level start, the first passes
        Configuration.instance!.showHint = false;
        h.RunSeconds(5f);  // the settle loop keeps starting passes while it waits for a tap

        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The taps open, the hint search runs and the AI weighs the level's colours while the player
    // looks at the board: none of it may make garbage in a frame, up to the hint's showing.
    [Theory]
    [InlineData(12)]
    [InlineData(30)] // goals and rock candy name colours in the AI's log
    public void A_level_allocates_nothing_from_the_moment_its_taps_open(int level)
    {
        using var h = new GameHarness(seed: 3);
        GameScenes.Register(h.World);
        GameBoot.Start(h.World, EditionProfiles.Default);
        Assert.True(PlayLauncher.PlayLevel(level, out var error), error);
        Assert.True(h.RunUntil(() => itemGrid.instance is { state: GAME_STATE.WAITING_USER_SWAP }, 10f), "the taps never opened");
        var balanced = h.Lines.Count(l => l.Contains("BALANCED"));

        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(60 * 4); // the hint shows 5 s after the taps open
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(h.Lines.Count(l => l.Contains("BALANCED")) > balanced, "the level's first balance did not run in the measured frames");
        Assert.Equal(0, bytes);
    }
}
