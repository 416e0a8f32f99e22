/*
 * Checks that a pointer release closes the map's help overlays when the current scene is MAP, and
 * leaves them alone when it is PLAY. Both tests build the same canvas through World, tap once near
 * the corner, then look at the overlays, the pause and the message text.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Tutorials;

public class MapHelpTests
{
    /// <summary>
    /// Builds a paused scene with a message and four overlays: the popup at index 0, two dimmers of
    /// the same name at 1 and 2, and the hand at 3. The caller owns the harness and must dispose
    /// it.
    /// </summary>
    private static (GameHarness h, SceneObject tapper, SceneObject[] overlays) World(CURRENT_SCENE scene)
    {
        var h = new GameHarness().WithCore();
        MapTemplates.Register(h.World);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var overlays = new[]
        {
            Resources.Instantiate(MapScene.HelpPopupMapPath, canvas.Object)!,
            new SceneObject("DiffuseMap(Clone)", canvas.Object),
            new SceneObject("DiffuseMap(Clone)", canvas.Object),
            Resources.Instantiate(HelpTemplates.HandPath, canvas.Object)!,
        };
        Configuration.instance!.CurrentScene = scene;
        Configuration.instance.pause = true;
        Configuration.instance.MessageBoardInfo = "Open the boxes";
        h.Step();
        return (h, overlays[0], overlays);
    }

    [Fact]
    public void A_release_on_the_map_closes_the_first_of_each_map_overlay_and_itself_and_empties_the_message()
    {
        var (h, tapper, o) = World(CURRENT_SCENE.MAP);
        using var _ = h;
        h.Host.TapScreen(new System.Numerics.Vector2(5, 5));
        h.Step(3);
        Assert.False(tapper.IsAlive);
        Assert.False(o[1].IsAlive);
        Assert.True(o[2].IsAlive, "only the first of each name goes");
        Assert.False(o[3].IsAlive);
        Assert.False(Configuration.instance!.pause);
        Assert.Equal("", Configuration.instance.MessageBoardInfo);
    }

    [Fact]
    public void The_same_release_in_play_does_nothing()
    {
        var (h, tapper, o) = World(CURRENT_SCENE.PLAY);
        using var _ = h;
        h.Host.TapScreen(new System.Numerics.Vector2(5, 5));
        h.Step(3);
        Assert.All(o, x => Assert.True(x.IsAlive));
        Assert.True(Configuration.instance!.pause);
        Assert.Equal("Open the boxes", Configuration.instance.MessageBoardInfo);
    }
}
