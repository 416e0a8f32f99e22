/*
 * Tests the screen that follows a won level: star timing, doubling by advertisement, the rate
 * prompt, the gem box, the next stage and queued gift boxes. Won() builds a board with fake
 * advertisements, stores a result, marks the game as over and opens the screen; its callers
 * advance the harness clock and dispose the fixture. The rate and next-stage theories open no
 * screen and call UIWinPopup's static methods on a prepared Configuration. Times are run slightly
 * past each due moment, so the sums of the steps matter.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Services;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Screens;

public class WinScreenTests
{
    // A won level: the board's result is saved and the win screen opens, its first frame run.
    private static (BoardFixture b, UIWinPopup win, FakeAds ads) Won(int stars = 3, int score = 900, int opened = 12, Action<Configuration>? setup = null)
    {
        var ads = new FakeAds();
        // The before hook puts the fake in place while the fixture is being built, ahead of
        // anything that asks for advertisements.
        var b = BoardFixture.Build("1 1\n2 2", stage: opened, before: h => Facilities.Of(h.World).Ads = ads);
        var config = Configuration.instance!;
        CoreData.instance!.SaveOpendedLevel(opened);
        config.EpisodePlay = true;
        config.GemboxEvent = false;
        // Runs after the defaults above so that a test can override them, for example to turn the
        // gem-box event back on, and before the screen opens and reads them.
        setup?.Invoke(config);
        var g = b.Grid;
        g.score = score;
        g.star = stars;
        StageLoader.instance!.Reward = true;
        g.GameOver = true;
        LevelScreens.OpenUnderCanvas(LevelScreens.WinPath);
        b.Harness.Step(2);
        return (b, SceneObject.FindComponents<UIWinPopup>().Single(), ads);
    }

    private static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void Stars_land_half_a_second_apart_then_Next_and_the_chest_follow(int stars)
    {
        var (b, win, _) = Won(stars);
        using var _ = b;
        Assert.Equal(0, win.RevealedStars);
        Assert.False(Shown(win.ButtonPlay));
        // With 0 stars the loop does not run. The longer wait of 0.6 s below then covers the time
        // until Next appears.
        for (var k = 1; k <= stars; k++)
        {
            b.Harness.RunSeconds(0.5f);
            Assert.Equal(k, win.RevealedStars);
            Assert.True(Shown(new[] { win.star1, win.star2, win.star3 }[k - 1]?.Object));
        }
        b.Harness.RunSeconds(stars == 0 ? 0.6f : 0.1f);
        Assert.Equal(stars, win.RevealedStars);
        Assert.True(Shown(win.ButtonPlay));
        Assert.False(win.ChestShown);
        // For 3 stars the clock stands at 1.6 s here, 0.1 s after the last star, so another 1.6 s
        // passes the chest's 1.5 s delay.
        b.Harness.RunSeconds(1.6f); // the chest comes 1.5 s after the stars
        Assert.True(win.ChestShown);
        b.Harness.RunSeconds(0.6f);
        Assert.Equal(1f, win.Jambrel!.Transform.LocalScale.X, 2);
        Assert.Equal(stars == 0 ? "0" : "", stars == 0 ? win.bonusText!.Text : "");
    }

    [Fact]
    public void A_double_offer_pays_once_and_only_for_its_own_advertisement()
    {
        var (b, win, ads) = Won(stars: 2, score: 900);
        using var _ = b;
        var data = CoreData.instance!;
        var config = Configuration.instance!;
        // These baselines are read after the screen has opened, when the win itself is already
        // counted, so the checks below measure just what the offers add.
        var puan = data.playerPuan;
        var stars = data.playerStars;
        var flown = config.WinScoreAmount;

        // Another screen's advertisement: nothing is paid.
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.Equal((puan, stars), (data.playerPuan, data.playerStars));

        // No advertisement could be shown: nothing waits, so a later one pays nothing.
        win.doubleScore();
        Assert.False(win.AdPending);
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.Equal(puan, data.playerPuan);

        // One call is enough for the three requests that follow: the skipped one, the repeated one
        // and the star offer.
        ads.MakeReady("reward", 1, FakeAds.Default);
        win.doubleScore();
        ads.RaiseRewardedSkipped(AdNetwork.Network1, FakeAds.Default);
        Assert.Equal(puan, data.playerPuan);
        // A skipped advertisement pays nothing but leaves the offer on screen, so that it can be
        // tried again.
        Assert.True(Shown(win.DoubleScore));

        win.doubleScore();
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        // The first completion pays the level's 900 once more and doubles the shown score to 1800.
        // The second finds nothing pending and must not raise the total further.
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.Equal(puan + 900, data.playerPuan);
        Assert.Equal(2 * flown, config.WinScoreAmount);
        Assert.Equal("Score: 1800", win.scoreText!.Text);
        Assert.False(Shown(win.DoubleScore));

        win.doubleStar();
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.Equal(stars + 2, data.playerStars);
        // The score total is checked again to show that the star offer's completion does not pay
        // the score offer as well.
        Assert.Equal(puan + 900, data.playerPuan);
        Assert.True(Shown(win.DoubleStarSimge));
        Assert.False(Shown(win.DoubleStar));
    }

    /// <summary>
    /// The spacing is held against the opened level: 18 is a multiple of 9, and 21 is not. Stage 12
    /// is due by being the first rate level itself, although 13 is no multiple. Opened level 9 is a
    /// multiple but comes too early.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool, int, bool> Rates => new()
    {
        // case, stage, opened, rated, shown this run, every, due
        { "at the first rate level", 12, 13, false, false, 9, true },
        { "a multiple of the spacing past it", 17, 18, false, false, 9, true },
        { "a multiple before the first rate level", 8, 9, false, false, 9, false },
        { "not a multiple", 20, 21, false, false, 9, false },
        { "already shown since the start", 17, 18, false, true, 9, false },
        { "rated", 12, 13, true, false, 9, false },
        { "a remote spacing of 0 reads as the default", 17, 18, false, false, 0, true },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_rate_prompt_schedule(string situation, int stage, int opened, bool rated, bool shown, int every, bool due)
    {
        using var h = new GameHarness().WithCore();
        var config = Configuration.instance!;
        config.BeginLevelRateUs = 12;
        config.ShowRateUsEvery = every;
        config.RateGosterildi = shown;
        if (rated) Store.SetInt(moregames.RatedKey, 1);
        Assert.True(UIWinPopup.RateDue(config, stage, opened) == due, situation);
    }

    /// <summary>
    /// The limit of 800 is tested before the bonus is added, not after: 750 is below it and grows
    /// by 100 to 850, over the limit, while 850 counts as full and stays. The first row stays out
    /// because level 20 is below the event's first level, 26.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, string?, float> GemBoxes => new()
    {
        // case, opened, amount before, window open, amount after, state played, seconds to the chest
        { "below the first gem-box level", 20, 750, true, 750, null, 1.5f },
        { "room in the box", 30, 750, true, 850, "gembox", 1.9f },
        { "full", 30, 850, true, 850, "gemboxfail", 5f },
        { "window closed", 30, 100, false, 100, null, 1.5f },
    };

    [Theory]
    [MemberData(nameof(GemBoxes))]
    public void The_gem_box_step(string situation, int opened, int before, bool open, int after, string? state, float chest)
    {
        var (b, win, _) = Won(stars: 1, opened: opened, setup: c =>
        {
            c.GemboxEvent = true;
            c.BeginLevelGembox = 26;
            c.gemboxMaxAmount = 800;
            c.gemboxEveryLevelBonusAmount = 100;
            c.GemboxActive = open;
            c.GemboxDeactive = !open;
            // The amount is stored inside the setup because the screen may already act on it in
            // the frames that Won() runs.
            Store.SetInt(GemBox.AmountKey, before);
        });
        using var _ = b;
        var animator = win.GetComponent<StateAnimator>()!;
        b.Harness.RunSeconds(0.6f); // the one star, then the gem box
        if (state != null) Assert.Equal(state, animator.CurrentState);
        // Stops just short of the chest. For 1.5 s the clock reads 0.6 + 1.35 = 1.95 s, before the
        // star's 0.5 s plus 1.5 s; the next 0.6 s carries it past.
        b.Harness.RunSeconds(chest - 0.15f);
        Assert.False(win.ChestShown, situation);
        b.Harness.RunSeconds(0.6f);
        Assert.True(win.ChestShown, situation);
        Assert.Equal(after, Store.GetInt(GemBox.AmountKey, 0));
    }

    /// <summary>
    /// The gift-box row has 1 win, which picks index 1 of the tables and so 60 to 70, not 10 to 20.
    /// The bounds of the last row, 1 to 2, admit level 1 alone.
    /// </summary>
    public static TheoryData<string, Action<Configuration>, int, int, int, int> Nexts => new()
    {
        // case, setup, played, last episode level, expected from (inclusive), expected to (exclusive)
        { "episode play goes on to the next level", _ => { }, 12, 100, 13, 14 },
        { "the last episode level turns into random play", _ => { }, 100, 100, 40, 200 },
        { "random play stays random", c => c.RandomPlay = true, 150, 100, 40, 200 },
        { "a gift-box run takes its range", c => { c.GiftBox = true; c.GiftBoxWinNum = 1; c.LevelGiftBoxRangeA = [10, 60]; c.LevelGiftBoxRangeB = [20, 70]; }, 15, 100, 60, 70 },
        { "an arena takes its range", c => { c.ArenaMode = true; c.LevelArenaRangeA = [30]; c.LevelArenaRangeB = [35]; }, 31, 100, 30, 35 },
        { "a range table too short plays level 1", c => { c.ArenaMode = true; c.LevelArenaRangeA = []; c.LevelArenaRangeB = []; }, 31, 100, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Nexts))]
    public void Next_chooses_the_stage_the_map_opens(string situation, Action<Configuration> setup, int played, int last, int from, int to)
    {
        using var h = new GameHarness().WithCore();
        var config = Configuration.instance!;
        config.maxLevel = 200;
        config.EpisodemaxLevel = last;
        setup(config);
        var stage = UIWinPopup.NextStage(config, played);
        Assert.True(stage >= from && stage < to, $"{situation}: {stage}");
        // The row's name decides the expected mode: a name containing "random" expects RandomPlay
        // to be on afterwards. Renaming a row can therefore change what it checks.
        Assert.Equal(situation.Contains("random"), config.RandomPlay);
    }

    [Fact]
    public void Among_the_first_levels_Next_plays_on_and_a_missing_next_level_leads_to_the_map()
    {
        // Opened level 2 is still within FirstGoMap, so Next goes straight on to the play scene
        // without stopping at the map.
        var (b, win, _) = Won(opened: 2, setup: c => c.FirstGoMap = 2);
        using var _ = b;
        var board = itemGrid.instance;
        win.MapAutoPopup();
        b.Harness.Step(3);
        Assert.Equal((PlayScene.Name, 2), (b.World.Scenes.Current, StageLoader.instance!.Stage));
        // The scene name is the same before and after, so a different board object is what proves
        // that the level was really loaded.
        Assert.NotSame(board, itemGrid.instance);

        // A next level whose file does not load starts nothing: the map opens, and no popup waits there.
        var config = Configuration.instance!;
        // Keeps level 99,999 among the levels that play on directly, so that the route to the map
        // can come just from the failed load.
        config.FirstGoMap = int.MaxValue;
        CoreData.instance!.SaveOpendedLevel(99_999);
        itemGrid.instance!.GameOver = true;
        LevelScreens.OpenUnderCanvas(LevelScreens.WinPath);
        b.Harness.Step(2);
        SceneObject.FindComponents<UIWinPopup>().Single().MapAutoPopup();
        b.Harness.Step(3);
        Assert.Equal(MapBuilder.Name, b.World.Scenes.Current);
        Assert.Equal(0, config.autoPopup);
    }

    [Fact]
    public void Several_gift_boxes_on_one_win_open_one_by_one_and_a_remote_spacing_of_0_crashes_nothing()
    {
        var (b, win, _) = Won(opened: 11, setup: c =>
        {
            c.LevelBoxEvent = true;
            c.ShowLevelBoxEvery = 0; // read as the default 10: opened level 11 is due
            c.GiftBox = true;
            c.GiftBoxRequiredWinLevel = 5;
            c.GiftBoxWinNum = 5;
            c.WinChallengeRewardTime = 60;
        });
        using var _ = b;
        var config = Configuration.instance!;
        // The fifth of 5 required wins completes the gift-box run, which starts again from 0.
        Assert.Equal(0, config.GiftBoxWinNum);
        Assert.NotNull(GiftBoxQueue.OpenBox());
        // One box is open while the level box still waits in the queue, so two rewards from one
        // win do not cover each other.
        Assert.Contains(GiftBoxQueue.Waiting, e => e.Type == REWARD_TYPE.LevelGiftBox);
        Assert.Equal("congratulations!", win.Label!.Text.Trim(), ignoreCase: true);
    }
}
