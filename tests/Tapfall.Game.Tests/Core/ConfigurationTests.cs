/*
 * Checks Configuration, the single long-lived settings object: its starting values, its survival
 * across scene loads, its edition tables, the guards on its divisors and the popups it opens. Each
 * test builds its own CoreWorld; Start brings Configuration and CoreData into being, and tests
 * that call only static helpers or expect a refusal leave it out. What must outlast a run goes
 * through Store, so the free box test opens a second world on the same folder to read it back.
 * Popup tests also need a Canvas object and a registered template, and without them the request is
 * only logged.
 */
using Tapfall.Engine;

namespace Tapfall.Game.Tests.Core;

public class ConfigurationTests
{
    /// <summary>
    /// Groups of fields are compared as tuples, position by position, so a field added on one side
    /// needs its value at the same place on the other.
    /// </summary>
    [Fact]
    public void Before_any_sync_the_initialisers_hold()
    {
        using var w = new CoreWorld().Start();
        var c = w.Config;
        Assert.Equal((213, 213), (c.InterAdsKey, c.RewardAdsKey));
        Assert.Equal((180f, 360f, 600f), (c.FreeBox1Time, c.FreeBox2Time, c.FreeBox3Time));
        Assert.Equal("Ratedus1", c.RateKey);
        Assert.Equal(900f, c.lifeReplenishTime);
        Assert.Equal((8, 10, 18, 15, 20, 25, 12), (c.BeginLevelDailyBonus, c.BeginLevelStarChallenge, c.BeginLevelMissionChallenge,
            c.BeginLevelFortuneWheel, c.BeginLevelLevelChallenge, c.BeginLevelGembox, c.BeginLevelRateUs));
        Assert.Equal((5, 5), (c.GiftBoxRequiredWinLevel, c.plusMoves));
        Assert.Equal((250, 550, 3, 9), (c.Request1_Min, c.Request1_Max, c.Request5_Min, c.Request5_Max));
        Assert.True(c.MenuScene && c.MediationInter && c.MediationReward && c.LifeCall && c.RepeatCall);
        Assert.Equal((20, NotificationRepeat.EveryDay), (c.RepeatHour, c.repeatType));
        Assert.False(c.FirstOpen);
        // Fields without an initial value start from their registered defaults, so playing before
        // the first sync neither refills lives for free nor loses the first levels' road.
        Assert.Equal((1, 10, 2, true), (c.ShowAdsEvery, c.recoveryCostPerLife, c.FirstGoMap, c.LifePopupReward));
        Assert.Equal((25, 50000, 5), (c.StarBoxFullAmount, c.ScoreBoxFullAmount, c.FirstShowAds));
        Assert.Equal("", c.Lang); // the start scene chooses it
        Assert.Equal(REWARD_TYPE.NONE, c.rewardType);
        Assert.Equal((6, "items.dat", "string_exit_date_time"), (Configuration.maxItems, Configuration.game_data, Configuration.exit_date_time));
    }

    [Fact]
    public void The_first_configuration_wins_and_a_later_copy_destroys_its_object()
    {
        using var w = new CoreWorld().Start();
        var first = w.Config;
        // These two values differ from the initial ones, so the checks below can tell the first
        // object's state from that of a fresh copy.
        first.InterAdsKey = 123; // as a sync would
        first.FirstOpen = true;

        // The start scene loaded again brings its own configuration object.
        var second = new SceneObject("Configuration");
        second.AddComponent<Configuration>();
        // The copy is checked after a step has run; by then it has destroyed its own scene object
        // and left the static instance alone.
        w.Host.Step();

        Assert.Same(first, Configuration.instance);
        Assert.False(second.IsAlive);
        Assert.Equal(123, first.InterAdsKey);
        Assert.True(first.FirstOpen);
    }

    [Fact]
    public void The_long_lived_objects_survive_scene_loads_and_are_made_once()
    {
        using var w = new CoreWorld();
        // The scene creates only a Canvas, so a Configuration found after a reload must be the one
        // carried over.
        w.World.Scenes.Register("A", () => _ = new SceneObject("Canvas"));
        w.Host.LoadScene("A");
        w.Start();
        var (config, data) = (w.Config, w.Data);

        // Asks for another edition on purpose: since the objects already exist, the Lunafor flag
        // must stay set and Hesket must stay clear.
        CoreSetup.EnsureLongLivedObjects("Hesket"); // already there: nothing changes
        w.Host.LoadScene("A");
        w.Host.Step();

        Assert.Same(config, Configuration.instance);
        Assert.Same(data, CoreData.instance);
        Assert.True(config.Lunafor);
        Assert.False(config.Hesket);
        Assert.Single(w.World.Objects.Roots, o => o.Name == "Configuration");
    }

    /// <summary>
    /// The name is checked before anything is created, so a refused edition leaves both instances
    /// null, and the message lists each name that would have worked.
    /// </summary>
    [Fact]
    public void An_unknown_edition_is_refused_naming_the_valid_ones()
    {
        using var w = new CoreWorld();
        var e = Assert.Throws<ArgumentException>(() => CoreSetup.EnsureLongLivedObjects("Nowhere"));
        Assert.Contains("\"Nowhere\"", e.Message);
        foreach (var name in EditionProfiles.Names) Assert.Contains(name, e.Message);
        Assert.Null(Configuration.instance);
        Assert.Null(CoreData.instance);
    }

    [Fact]
    public void Free_box_counters_start_from_the_store_and_are_written_back()
    {
        // Starting on an empty store writes both counters as 0, which is why the keys exist before
        // anything has set them.
        using (var w = new CoreWorld().Start())
        {
            Assert.Equal((0, 0), (w.Config.ReadyFreeBoxesCount, w.Config.ActiveFreeBoxesCount));
            Assert.True(Store.HasKey("ReadyFreeBoxesCount") && Store.HasKey("ActiveFreeBoxesCount"));
        }

        // Both worlds below use this folder. The first is disposed before the second starts, so
        // the counts 2 and 1 can only come from what was saved.
        var folder = CoreWorld.NewFolder();
        using (var w = new CoreWorld(folder).Start())
        {
            w.Config.ReadyFreeBoxesCount = 2;
            w.Config.ActiveFreeBoxesCount = 1; // flushes both
            w.Host.Step();
        }
        using (var w = new CoreWorld(folder).Start())
            Assert.Equal((2, 1), (w.Config.ReadyFreeBoxesCount, w.Config.ActiveFreeBoxesCount));
    }

    /// <summary>
    /// The flags do not exclude each other: Sendrik and Amazon set their own flag and Lunafor's
    /// too, and share its 1500 levels in 32 episodes.
    /// </summary>
    [Theory]
    [InlineData("Lunafor", true, false, false, false, false, false, 1500, 32)]
    [InlineData("Hesket", false, true, false, false, false, false, 2948, 74)]
    [InlineData("Gorrin", false, false, true, false, false, false, 2762, 62)]
    [InlineData("Pippory", false, false, false, true, false, false, 1500, 75)]
    [InlineData("Sendrik", true, false, false, false, true, false, 1500, 32)]
    [InlineData("Amazon", true, false, false, false, false, true, 1500, 32)]
    public void Each_edition_sets_its_flags_and_a_consistent_episode_table(
        string edition, bool lunafor, bool hesket, bool gorrin, bool pippory, bool sendrik, bool amazon, int lastLevel, int episodes)
    {
        using var w = new CoreWorld().Start(edition);
        var c = w.Config;
        Assert.Equal((lunafor, hesket, gorrin, pippory, sendrik, amazon), (c.Lunafor, c.Hesket, c.Gorrin, c.Pippory, c.Sendrik, c.Amazon));
        // This limit is the same in each edition, while the episode table may run further, as with
        // Hesket's 2948 levels.
        Assert.Equal(1500, c.maxLevel);
        Assert.Equal(lastLevel, c.EpisodemaxLevel);

        // Episodes are numbered from 1; entry 0 is 0 so sums from entry 0 and from entry 1 agree.
        Assert.Equal(0, c.EpisodesRange[0]);
        // The unused entry 0 makes the arrays one longer than the episode count: 32 episodes need
        // 33 entries.
        Assert.Equal(c.episode + 1, c.EpisodesRange.Length);
        Assert.Equal(c.episode + 1, c.EpisodesLabel.Length);
        Assert.Equal(lastLevel, c.EpisodesRange.Sum());
        Assert.Equal(episodes, c.episode);
        Assert.All(c.EpisodesRange.Skip(1), n => Assert.InRange(n, 1, 50));
        Assert.All(c.EpisodesLabel.Skip(1), l => Assert.False(string.IsNullOrEmpty(l)));

        // Arena arrays cover arenas 1 to 11, level-challenge arrays every win count, ranges are not empty.
        Assert.True(c.GerekliStarText.Length >= 12 && c.GiftAmountText.Length >= 12);
        Assert.True(c.LevelArenaRangeA.Length >= 12 && c.LevelArenaRangeB.Length >= 12);
        // The win count itself is used as an index, so the length must be greater than it: a
        // required count of 5 needs at least six entries.
        Assert.True(c.LevelGiftBoxRangeA.Length > c.GiftBoxRequiredWinLevel && c.LevelGiftBoxRangeB.Length > c.GiftBoxRequiredWinLevel);
        for (var k = 0; k < 12; k++)
        {
            // The lower bound stays at least one below the upper, and the upper may reach 1501,
            // one past the last of 1500 levels.
            Assert.InRange(c.LevelArenaRangeA[k], 1, c.LevelArenaRangeB[k] - 1);
            Assert.True(c.LevelArenaRangeB[k] <= c.maxLevel + 1);
        }
        // Starts at 2 because the first comparison is arena 2 with arena 1; entry 0 belongs to no
        // arena and is not held to the rising order.
        for (var k = 2; k < 12; k++) Assert.True(c.GerekliStarText[k] > c.GerekliStarText[k - 1]);
        Assert.All(new[] { c.swapTime, c.destroyTime, c.dropTime, c.changingTime, c.hintDelay }, t => Assert.True(t > 0));
        Assert.True(c.ArenaWinCoinsMin < c.ArenaWinCoinsMax && c.ArenaLoseCoinsMin < c.ArenaLoseCoinsMax);
    }

    /// <summary>
    /// The ad and map values match the registered defaults checked in the first test, but the rate
    /// key is Ratedus2 here instead of Ratedus1.
    /// </summary>
    [Fact]
    public void The_store_build_never_syncs_so_it_ships_usable_remote_values()
    {
        using var w = new CoreWorld().Start("Amazon");
        var c = w.Config;
        Assert.Equal((1, 5, 2), (c.ShowAdsEvery, c.FirstShowAds, c.FirstGoMap));
        Assert.Equal((50, 100, 10), (c.keepPlayingCost, c.skipLevelCost, c.recoveryCostPerLife));
        Assert.Equal((120, 300), (c.beginRainbowCost1, c.beginRainbowCost2));
        Assert.True(c.Bildirim);
        Assert.Equal("Ratedus2", c.RateKey);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    public void A_divisor_of_0_or_less_falls_back_to_its_default_with_one_log_line(int value, int read)
    {
        using var w = new CoreWorld();
        Assert.Equal(read, Configuration.Positive(value, Configuration.DefaultShowAdsEvery, "ShowAdsEvery"));
        // The second call with the same name must return the same value without a second log line,
        // so a bad setting read again and again does not flood the log.
        Assert.Equal(read, Configuration.Positive(value, Configuration.DefaultShowAdsEvery, "ShowAdsEvery"));
        Assert.Equal(value > 0 ? 0 : 1, w.Lines.Count(l => l.Contains("ShowAdsEvery")));
        Assert.Equal(2.5f, Configuration.Positive(0f, 2.5f, "lifeReplenishTime"));
        // NaN is neither above nor below 0, so a guard written as "value <= 0" would let it
        // through; this case requires the default instead.
        Assert.Equal(2.5f, Configuration.Positive(float.NaN, 2.5f, "lifeReplenishTime"));
    }

    /// <summary>
    /// The expected index is the level divided by the interval in whole numbers, then the remainder
    /// by the number of skins. Level 359 gives 359 / 40 = 8, level 360 gives 9, which wraps to 0
    /// with nine skins, and level 135 gives 135 / 45 = 3, which wraps to 0 with three.
    /// </summary>
    [Theory]
    [InlineData(39, 9, 40, 0)]
    [InlineData(40, 9, 40, 1)]
    [InlineData(79, 9, 40, 1)]
    [InlineData(359, 9, 40, 8)]
    [InlineData(360, 9, 40, 0)]
    [InlineData(44, 3, 45, 0)]
    [InlineData(135, 3, 45, 0)]
    [InlineData(90, 3, 45, 2)]
    [InlineData(40, 9, 0, 1)] // interval 0 reads as the default 40
    public void Skin_index_follows_the_level_and_survives_an_interval_of_0(int level, int skins, int interval, int skin)
    {
        using var w = new CoreWorld();
        Assert.Equal(skin, Configuration.SkinIndex(level, skins, interval, Configuration.DefaultBreakableChangeLevels, "BreakableChangeLevels"));
    }

    /// <summary>
    /// SkinIndex falls back to such a default when the interval is 0, so a change here moves skins:
    /// with 45 in place of 40, level 40 would show skin 0 and not 1.
    /// </summary>
    [Fact]
    public void The_default_skin_intervals_are_40_50_40_45()
    {
        Assert.Equal((40, 50, 40, 45), (Configuration.DefaultBreakableChangeLevels, Configuration.DefaultLegoChangeLevels,
            Configuration.DefaultChocolateChangeLevels, Configuration.DefaultBubblesChangeLevels));
    }

    /// <summary>
    /// Returns a started world that the caller must dispose. The templates are bare objects without
    /// components, enough for tests that only count copies and read titles.
    /// </summary>
    private static CoreWorld WithCanvasAndTemplates(params string[] templates)
    {
        var w = new CoreWorld();
        foreach (var path in templates)
        {
            // Takes what follows the last slash, so "Prefabs/Map/GiftBox" gives "GiftBox", and the
            // copy opened from it is later found as "GiftBox(Clone)".
            var name = path[(path.LastIndexOf('/') + 1)..];
            w.World.Resources.RegisterTemplate(path, () => new SceneObject(name));
        }
        _ = new SceneObject("Canvas");
        return w.Start();
    }

    /// <summary>
    /// Null keeps the earlier title or text, while an empty string replaces it.
    /// </summary>
    [Fact]
    public void The_info_popup_replaces_only_what_is_given()
    {
        using var w = WithCanvasAndTemplates("Prefabs/Map/InfoPopup");
        Configuration.OpenInfoPopup("Title", "Text");
        Configuration.OpenInfoPopup(null, "New text");
        Assert.Equal(("Title", "New text"), (w.Config.MessageBoardTitle, w.Config.MessageBoardInfo));
        Configuration.OpenInfoPopup("", null);
        Assert.Equal(("", "New text"), (w.Config.MessageBoardTitle, w.Config.MessageBoardInfo));
        var canvas = SceneObject.Find("Canvas")!;
        // Three calls leave three popups open: a new one neither closes nor reuses those before
        // it.
        Assert.Equal(3, canvas.Children.Count(o => o.Name == "InfoPopup(Clone)"));
    }

    [Fact]
    public void A_second_gift_box_request_waits_while_one_is_open()
    {
        using var w = WithCanvasAndTemplates("Prefabs/Map/GiftBox");
        w.Config.OpenGiftBoxPopup("Star Box", REWARD_TYPE.StarGiftBox);
        // While the first box is open this request must change neither title nor reward type,
        // since the open popup's values would otherwise be swapped under it.
        w.Config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.Box1);
        Assert.Equal(("Star Box", REWARD_TYPE.StarGiftBox), (w.Config.GiftBoxTitle, w.Config.rewardType));
        Assert.Single(SceneObject.Find("Canvas")!.Children, o => o.Name == "GiftBox(Clone)");

        // Closing the first box is enough: the waiting request opens within two steps, without
        // another call, and only then do title and reward type change.
        SceneObject.Find("GiftBox(Clone)")!.Destroy();
        w.Host.Step(2);
        Assert.Equal(("Gift Box", REWARD_TYPE.Box1), (w.Config.GiftBoxTitle, w.Config.rewardType));
        Assert.Single(SceneObject.Find("Canvas")!.Children, o => o.Name == "GiftBox(Clone)");
    }

    [Fact]
    public void The_auto_closing_notice_gets_its_delay()
    {
        var w = new CoreWorld();
        using (w)
        {
            // This template needs a Popup component to receive the delay, which the bare objects
            // of the shared helper do not have.
            w.World.Resources.RegisterTemplate("Prefabs/Map/InfoPopupAutoClose", () =>
            {
                var o = new SceneObject("InfoPopupAutoClose");
                o.AddComponent<Popup>();
                return o;
            });
            _ = new SceneObject("Canvas");
            w.Start();
            Configuration.OpenInfoPopupAutoClose("", "Last 5 Moves!", 2f);
            var popup = SceneObject.Find("InfoPopupAutoClose(Clone)")!;
            Assert.Equal(2f, popup.GetComponent<Popup>()!.AutoCloseSeconds);
            Assert.Equal("Last 5 Moves!", w.Config.MessageBoardInfo);
        }
    }

    [Fact]
    public void Popups_without_a_template_or_canvas_are_logged_and_nothing_happens()
    {
        using var w = new CoreWorld().Start();
        Configuration.OpenInfoPopup("T", "I");
        // Added only after the first request, so the two failures are met in turn: first the
        // missing canvas, then the missing template.
        _ = new SceneObject("Canvas");
        Configuration.OpenInfoPopup("T", "I");
        w.Config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.Box1);
        Assert.Contains(w.Lines, l => l.Contains("\"Canvas\""));
        Assert.Contains(w.Lines, l => l.Contains("Prefabs/Map/InfoPopup") && l.Contains("no such template"));
        Assert.Contains(w.Lines, l => l.Contains("Prefabs/Map/GiftBox"));
        // The failures appear as log lines but must not raise the world's error count.
        Assert.Equal(0, w.World.ErrorCount);
    }

    [Fact]
    public void Deleting_every_key_empties_the_store()
    {
        using var w = new CoreWorld().Start();
        Store.SetInt("Lives", 3);
        w.Config.deleteallkey();
        // Starting has already written the free box counters, so an empty store shows that those
        // went too and not only the key set above.
        Assert.Empty(w.World.Store.Keys);
    }
}
