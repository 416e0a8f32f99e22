/*
 * Checks the pictures behind the map and the board, and the scroll hint's animation hooks. On the
 * map, the opened level picks the sky and the current episode picks the back picture. In play, the
 * level being played picks the backdrop, first through a bgController built by BackdropWith and
 * then through the whole launch. Sprites are often compared by reference, which also shows that a
 * shared picture is loaded once. Configuration, StageLoader and the level played must be in place
 * before the code that chooses a picture runs.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

public class MapBackgroundTests
{
    /// <summary>
    /// From level 21 the entry is the level divided by 20, rounded down: 299 gives 14 and 300 gives
    /// 15. Two levels stay one entry lower than that: 20 gives 0 and 320 gives 15. From 321 the
    /// result is -1, meaning no entry.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(59, 2)]
    [InlineData(60, 3)]
    [InlineData(299, 14)]
    [InlineData(300, 15)]
    [InlineData(319, 15)]
    [InlineData(320, 15)]
    [InlineData(321, -1)]
    [InlineData(2948, -1)]
    public void The_map_sky_follows_the_opened_level_up_to_320(int level, int entry) =>
        Assert.Equal(entry, MapbgController.Entry(level));

    [Theory]
    [InlineData(40, 2)]
    [InlineData(321, -1)]
    public void The_maps_sky_is_its_entry_or_the_scenes_own_past_320(int level, int entry)
    {
        using var w = new MapWorld(openedLevel: level);
        w.Load(MapBuilder.Name);
        var sky = SceneObject.Find("Sky")!.GetComponent<ImageWidget>()!;
        var expected = entry < 0 ? MapArt.Sky : MapBackgroundArt.Background(entry);
        Assert.Equal(expected, sky.Sprite!.Path);
    }

    [Theory]
    // edition, opened level, the back picture (null: none)
    [InlineData(EditionProfiles.Default, 1, null)]
    [InlineData(EditionProfiles.Default, 25, "MAP/bigmap_2")]
    [InlineData("Hesket", 2948, "MAP/blur/bigmap_74 copy")]
    public void The_back_picture_is_the_current_episode_blurred_in_Hesket_and_none_at_level_1(string edition, int level, string? path)
    {
        using var w = new MapWorld(openedLevel: level, edition: edition);
        // The current episode is worked out before the map loads, because the back picture is
        // chosen by episode: level 25 lies in episode 2 and so shows bigmap_2.
        MenuScene.CurrentEpisode();
        w.Load(MapBuilder.Name);
        var renderer = SceneObject.Find("BackMap")!.GetComponent<SpriteRenderer>()!;
        if (path == null) Assert.Null(renderer.Sprite);
        else Assert.Same(w.World.Resources.Load<Sprite>(path), renderer.Sprite);
    }

    [Fact]
    public void Every_episode_picture_resolves_and_one_theme_shares_one_sprite()
    {
        using var w = new MapWorld();
        MapBackgroundArt.Register(w.World.Resources);
        var r = w.World.Resources;
        for (var n = 1; n <= EpisodeTemplates.Pictures; n++)
        {
            // Themes count from 0 and pictures from 1, so Theme(n) + 1 is the picture that stands
            // for the theme. Picture n must load the very same sprite object, both plain and
            // blurred.
            var first = EpisodeArt.Theme(n) + 1;
            Assert.Same(r.Load<Sprite>(MapBackgroundArt.BigMap(first)), r.Load<Sprite>(MapBackgroundArt.BigMap(n)));
            Assert.Same(r.Load<Sprite>(MapBackgroundArt.BlurredBigMap(first)), r.Load<Sprite>(MapBackgroundArt.BlurredBigMap(n)));
        }
        // There must be as many different sprites as themes, so two themes that shared a picture
        // by mistake would fail even though the loop above passes.
        Assert.Equal(EpisodeArt.Themes, Enumerable.Range(1, EpisodeTemplates.Pictures).Select(n => r.Load<Sprite>(MapBackgroundArt.BigMap(n))).Distinct().Count());
        // Going up to episode 80 must bring no further backdrop paths. A path that loads no sprite
        // is not counted, so a missing picture lowers the total.
        Assert.Equal(EpisodeArt.Themes, Enumerable.Range(1, 80).Select(n => MapBackgroundArt.PlayBackdrop(n)).Distinct().Count(p => r.Load<Sprite>(p) != null));
    }

    [Theory]
    // level played, the backdrop entry it gets (0: the scene's own stays)
    [InlineData(5, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(31, 3)]
    [InlineData(500, 3)]
    public void The_board_backdrop_is_that_of_the_played_levels_episode(int level, int entry)
    {
        using var h = new GameHarness().WithCore();
        var config = Configuration.instance!;
        // Entry 0 is a filler and each later entry is the length of one episode. Level 21 is past
        // 10 + 10, so it lies in the third episode and takes backdrop entry 2. Level 500 is past
        // them all and stays with entry 3.
        config.EpisodesRange = [0, 10, 10, 10];
        config.episode = 4;
        var backdrop = BackdropWith(level, out var sprites);
        backdrop.changeBGSprite();
        Assert.Same(sprites[entry], backdrop.current_Bgsprite!.Sprite);

        // A table shorter than the map stops where it ends; one episode changes nothing.
        config.EpisodesRange = [0, 10];
        // A new backdrop starts again from sprite 0, so the result of the call before cannot hide
        // a missing change. With one length in the table, level 31 gets no further than entry 1.
        backdrop = BackdropWith(level, out sprites);
        backdrop.changeBGSprite();
        Assert.Same(sprites[level > 10 ? 1 : 0], backdrop.current_Bgsprite!.Sprite);
        config.episode = 1;
        backdrop = BackdropWith(level, out sprites);
        backdrop.changeBGSprite();
        Assert.Same(sprites[0], backdrop.current_Bgsprite!.Sprite);
    }

    private static bgController BackdropWith(int level, out Sprite[] sprites)
    {
        // The stage of an earlier call is removed first, so that the level set below is the one
        // the backdrop finds through StageLoader.instance.
        StageLoader.instance?.Object.Destroy();
        var stage = new SceneObject("StageLoader").AddComponent<StageLoader>();
        stage.SetPlayedLevel(level, level);
        // Four separate sprite objects let the tests tell the entries apart by reference.
        sprites = Enumerable.Range(0, 4).Select(i => new Sprite("backdrop " + i, new SpriteRecipe(2, 2))).ToArray();
        var o = new SceneObject("Backdrop");
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprites[0];
        var backdrop = o.AddComponent<bgController>();
        backdrop.current_Bgsprite = renderer;
        backdrop.levels_Bgsprite = sprites;
        return backdrop;
    }

    [Theory]
    // edition, opened level, level played, level-start event sent, backdrop changed
    [InlineData(EditionProfiles.Default, 1, 1, true, false)]
    [InlineData("Amazon", 1, 1, false, false)]
    [InlineData(EditionProfiles.Default, 40, 30, true, true)]
    [InlineData("Amazon", 40, 30, false, true)]
    // Past the last level file: the map's number, not the file's, is reported and picks the episode.
    [InlineData("Hesket", 2948, 2948, true, true)]
    public void The_play_scene_reports_the_level_start_and_past_level_1_takes_its_episodes_backdrop(string edition, int opened, int level, bool sent, bool changed)
    {
        using var w = new MapWorld(openedLevel: opened, edition: edition);
        // The recording service is put in before the level starts, or the start event would be
        // missed.
        Facilities.Of(w.World).SecondAnalytics = w.Analytics;
        Assert.True(PlayLauncher.PlayLevel(level, out var error, edition), error);
        w.Harness.Step(3);
        Assert.Equal(PlayScene.Name, w.World.Scenes.Current);
        Assert.Equal(sent, w.Analytics.Calls.Contains($"second level start {level}"));
        var renderer = SceneObject.Find("Backdrop")!.GetComponent<SpriteRenderer>()!;
        // The episode comes from the level played, not from the opened one: with level 40 opened,
        // playing 30 picks the backdrop of level 30's episode.
        var episode = Enumerable.Range(1, w.Config.episode).Last(e => LevelMapManager.EpisodeLevels(e).first <= level);
        Assert.Equal(changed ? MapBackgroundArt.PlayBackdrop(episode) : BoardArt.Backdrop, renderer.Sprite!.Path);
        // Holds the table rows to the rule itself: the backdrop changes exactly when the played
        // level lies past episode 1.
        Assert.Equal(changed, episode > 1);
    }

    [Fact]
    public void The_scroll_hooks_play_their_seven_states()
    {
        using var h = new GameHarness().WithCore();
        var o = new SceneObject("Hint");
        var animator = o.AddComponent<StateAnimator>();
        foreach (var state in ScroolAnim.States) animator.AddState(new MotionState(state, 0.2f));
        var hooks = o.AddComponent<ScroolAnim>();
        // The order matters, as the index gives the expected state name.
        var calls = new Action[] { hooks.s1, hooks.s2, hooks.s3, hooks.s4, hooks.s5, hooks.s6, hooks.s7 };
        for (var i = 0; i < calls.Length; i++)
        {
            calls[i]();
            // The first state has no number and the others count from 2, so s2 plays
            // "scrollanim2". No frame runs in between: the hook must switch the state at once.
            Assert.Equal(i == 0 ? "scrollanim" : "scrollanim" + (i + 1), animator.CurrentState);
        }
    }
}
