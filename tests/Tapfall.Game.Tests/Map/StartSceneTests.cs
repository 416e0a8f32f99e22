/*
 * Drives the start scene and the ways out of it: Play, the back key and a level given on the
 * command line. Most tests build a MapWorld, write stored values first, load a scene, send a click
 * or key and then compare the current scene with the configuration. The stored values have to be
 * in place before the load, since the scene takes its starting state from them. The last test goes
 * through Program.CreateWorld and a HeadlessHost instead, so it shuts down its world and removes
 * its data directory itself.
 */
using Tapfall.Desktop;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

public class StartSceneTests
{
    /// <summary>
    /// Opened level 1 goes directly into play, and the higher ones go to the map. A stored episode
    /// of 3 is kept at opened level 2, whereas a missing or zero episode at level 45 is worked out
    /// as 3.
    /// </summary>
    [Theory]
    // opened level, stored episode (-1: none), scene reached, episode then
    [InlineData(1, -1, PlayScene.Name, 1)]
    [InlineData(2, 3, MapBuilder.Name, 3)]
    [InlineData(45, -1, MapBuilder.Name, 3)] // a save without the episode gets it from the opened level
    [InlineData(45, 0, MapBuilder.Name, 3)]
    public void Play_leads_a_new_player_into_level_1_and_a_returning_one_to_the_map(int opened, int storedEpisode, string scene, int episode)
    {
        using var w = new MapWorld(opened);
        // A value of -1 leaves the key unwritten, which is a different case from a stored 0.
        if (storedEpisode >= 0) Store.SetInt("CurrentEpisode", storedEpisode);
        w.Load(GameScenes.StartScene);
        var lives = w.Life.lives;
        w.Click("Play", frames: 4);

        Assert.Equal(scene, w.World.Scenes.Current);
        Assert.Equal(episode, w.Config.CurrentEpisode);
        Assert.Equal(lives, w.Life.lives); // the start scene takes no life
        if (opened == 1)
        {
            Assert.True(w.Config.EpisodePlay);
            Assert.Equal((1, 1), (Store.GetInt("CurrentEpisode", 0), StageLoader.instance!.Stage));
        }
        else Assert.True(w.Config.MenuToMap);
    }

    [Fact]
    public void The_start_scene_makes_one_synchroniser_and_quits_on_the_back_key_with_a_game_over_event()
    {
        using var w = new MapWorld(openedLevel: 7);
        w.Load(GameScenes.StartScene);
        Assert.Single(w.World.Objects.Roots, o => o.Name == MenuScene.ObjectName && o.IsAlive);
        Assert.Equal(CURRENT_SCENE.MENU, w.Config.CurrentScene);

        w.Host.PressKey(Key.Escape);
        w.Harness.Step(2);
        Assert.True(w.World.QuitRequested);
        // The world is shut down before the analytics are read, so an event sent during shutdown
        // is counted too. The 7 in the expected text is the opened level.
        w.World.Shutdown();
        Assert.Single(w.Analytics.Calls, "game over 7 Menu Scene");
    }

    [Fact]
    public void A_waiting_level_that_cannot_be_loaded_opens_no_popup_and_says_which()
    {
        using var w = new MapWorld(openedLevel: 5);
        // The limit is raised above 1800 so that the waiting level is not ruled out by maxLevel
        // and the failure comes from loading it. Afterwards autoPopup must be back at 0, or the
        // request would still be waiting.
        w.Config.maxLevel = 2000; // past the shipped files
        w.Config.autoPopup = 1800;
        w.Load(MapBuilder.Name);
        w.FinishSequence();
        Assert.Equal(MapBuilder.Name, w.World.Scenes.Current);
        Assert.Null(MapScene.LevelPopupOpen());
        Assert.Equal(0, w.Config.autoPopup);
        Assert.Contains("1800", SceneObject.Find("InfoPopup(Clone)")!.GetComponent<InfoPopup>()!.TitleText!.Text);
    }

    [Theory]
    [InlineData(new[] { "a", "b", "c" }, 3)]
    public void Loading_shows_exactly_one_tip(string[] tips, int count)
    {
        using var h = new GameHarness();
        var loading = new SceneObject("Tips").AddComponent<Loading>();
        foreach (var tip in tips)
        {
            var o = new SceneObject(tip, loading.Object);
            // The tips start hidden, so the single active one at the end must have been switched
            // on by Loading.
            o.SetActive(false);
            loading.info.Add(o);
        }
        h.Step();
        Assert.Equal(count, loading.info.Count);
        Assert.Single(loading.info, o => o.ActiveSelf);
    }

    [Fact]
    public void The_stored_canvas_choice_shows_the_map_canvases_and_Play_stays()
    {
        using var w = new MapWorld(openedLevel: 4);
        Store.SetInt("canvas", 1);
        w.Load(GameScenes.StartScene);
        // The menu canvas is expected to be inactive, hence the lookup that includes inactive
        // objects.
        Assert.False(SceneObject.FindIncludingInactive("MenuCanvas")!.ActiveSelf);
        Assert.True(SceneObject.Find("MapCanvas")!.ActiveSelf && SceneObject.Find("AdditionalCanvas")!.ActiveSelf);
        w.Click("Play", frames: 4);
        Assert.Equal(MapBuilder.Name, w.World.Scenes.Current);
    }

    /// <summary>
    /// Here the back key leaves for the map without a quit request, unlike in the start scene.
    /// </summary>
    [Fact]
    public void The_back_key_in_a_level_started_from_the_command_line_leads_to_the_map()
    {
        var dir = Directory.CreateTempSubdirectory("tapfall-level-").FullName;
        // Declared outside the try so that the finally block can shut the world down before its
        // data directory is deleted, even when an assertion fails.
        World? world = null;
        try
        {
            world = Program.CreateWorld(CommandLine.Parse(["--data-dir", dir, "--level", "1", "--seed", "2"]));
            var host = new HeadlessHost(world);
            Assert.True(host.RunUntil(() => itemGrid.instance is { state: GAME_STATE.WAITING_USER_SWAP }, 10f));
            Assert.NotNull(SceneObject.Find(MenuScene.ObjectName)); // the start-up steps ran, the sync in the level
            host.PressKey(Key.Escape);
            Assert.True(host.RunUntil(() => world.Scenes.Current == MapBuilder.Name, 3f));
            Assert.False(world.QuitRequested);
        }
        finally
        {
            world?.Shutdown();
            Directory.Delete(dir, recursive: true);
        }
    }
}
