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
}
