/*
 * Boots the game headless in a temporary data folder and checks what stands after the start scene
 * has run. Both tests keep the same order: register the scenes, start the boot, load the start
 * scene, then run some seconds so that the sync can finish.
 */
using Tapfall.Engine;

namespace Tapfall.Game.Tests.Startup;

public class GameBootTests
{
    [Fact]
    public void Start_up_makes_each_long_lived_object_once_and_the_sync_completes_without_a_file()
    {
        var dir = Directory.CreateTempSubdirectory("tapfall-boot-").FullName;
        try
        {
            var host = new HeadlessHost(new WorldOptions { DataFolder = dir, Seed = 1 });
            GameScenes.Register(host.World);
            GameBoot.Start(host.World, EditionProfiles.Default);
            GameBoot.Start(host.World, EditionProfiles.Default); // a second start changes nothing
            host.World.Scenes.LoadNow(GameScenes.StartScene);
            host.RunSeconds(3f);

            // Exactly one living root object may carry each name, so both a missing object and a
            // duplicate from the second start fail here.
            foreach (var name in new[] { "Configuration", "CoreData", "AudioManager", "StageLoader", "NewLife", "AI" })
                Assert.Single(host.World.Objects.Roots, o => o.Name == name && o.IsAlive);
            Assert.NotNull(Configuration.instance);
            Assert.NotNull(CoreData.instance);
            Assert.NotNull(AudioManager.instance);
            Assert.Equal(0, host.World.ErrorCount);
            // The data folder began empty, so this run itself must have written the save.
            Assert.True(File.Exists(Path.Combine(dir, "items.dat")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_start_scene_runs_the_sync_and_the_remote_file_reaches_the_configuration()
    {
        var dir = Directory.CreateTempSubdirectory("tapfall-boot-").FullName;
        try
        {
            var file = Path.Combine(dir, "values.json");
            // The boot gets this file's path as its third argument, and the key's 7 must come out
            // as ShowAdsEvery.
            File.WriteAllText(file, "{ \"Show_Ads_Every\": 7 }");
            var host = new HeadlessHost(new WorldOptions { DataFolder = dir, Seed = 1 });
            GameScenes.Register(host.World);
            GameBoot.Start(host.World, EditionProfiles.Default, file);
            host.World.Scenes.LoadNow(GameScenes.StartScene);
            host.RunSeconds(2f);
            Assert.Equal(7, Configuration.instance!.ShowAdsEvery);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
