/*
 * Plays the game end to end with the built-in AutoPlayer, from an empty data directory to level 3,
 * and then checks the progress, clicks, lives and error count.
 */
using Tapfall.Desktop;
using Tapfall.Engine;

namespace Tapfall.Game.Tests.Map;

public class WholeGameTests
{
    [Fact]
    public void The_autoplayer_plays_from_a_fresh_start_through_the_map_to_level_3()
    {
        var dir = Directory.CreateTempSubdirectory("tapfall-whole-").FullName;
        World? world = null;
        try
        {
            world = Program.CreateWorld(CommandLine.Parse(["--autoplay", "--data-dir", dir, "--seed", "1"]));
            var host = new HeadlessHost(world);
            var player = SceneObject.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!;
            // Waits up to 200 seconds for a live board of stage 3 that has come to rest. Testing
            // the stage alone could succeed before the board is ready, and IsAlive rules out a
            // destroyed one.
            Assert.True(host.RunUntil(() => StageLoader.instance?.Stage == 3 && itemGrid.instance is { } b && b.IsAlive && AutoPlayer.AtRest(b), 200f),
                $"level 3 never started (opened level {CoreData.instance?.openedLevel}, scene {world.Scenes.Current})");
            // Levels 1 and 2 came straight one after the other; level 3 came through the map, whose Play took a life.
            Assert.Equal(3, CoreData.instance!.openedLevel);
            Assert.True(player.MenuClicks >= 2, "Play in the start scene and on the map");
            Assert.Equal(NewLife.instance!.maxLives - 1, NewLife.instance.lives);
            Assert.Equal(0, world.ErrorCount);
        }
        finally
        {
            world?.Shutdown();
            Directory.Delete(dir, recursive: true);
        }
    }
}
