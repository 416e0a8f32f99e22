using Tapfall.Engine;
using Tapfall.Engine.Raylib;

namespace Tapfall.Game.Tests.Desktop;

public class MemoryReleaseTests
{
    // The full collection costs milliseconds: once after each scene change, off the tick that builds
    // the scene, and never while a scene runs.
    [Fact]
    public void A_scene_change_gives_memory_back_once_a_few_ticks_later()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", () => _ = new SceneObject("a"));
        host.World.Scenes.Register("B", () => _ = new SceneObject("b"));
        // Counted through the release itself: the runtime's own collections would make a count of
        // full collections flaky.
        var released = 0;
        var release = new MemoryRelease(host.World.Scenes, () => released++);
        int Full() => released;
        int Ticks(int n)
        {
            var before = Full();
            for (var i = 0; i < n; i++) { host.Step(); release.Tick(); }
            return Full() - before;
        }

        Assert.Equal(0, Ticks(30)); // no scene change yet
        host.World.Scenes.Load("A");
        host.Step(); // the scene is built at the end of this frame
        var before = Full();
        release.Tick();
        Assert.Equal(0, Full() - before); // not on the building tick
        Assert.Equal(1, Ticks(30));
        host.World.Scenes.Load("B");
        Assert.Equal(1, Ticks(30));
    }
}
