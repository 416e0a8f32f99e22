/*
 * Follows a player who has run out of moves through the popups that come next: paying gems or
 * watching an advertisement to play on, skipping the level, or giving up. OutOfMoves brings a
 * level to that point and hands back the board, the open popup and the fake advertisement service;
 * tests then call the popup's click methods and raise advertisement events themselves. Two smaller
 * tests check the offer's switches and the warning texts without a board.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Services;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Screens;

public class LoseScreenTests
{
    // A level out of moves, its out-of-moves popup open.
    private static (BoardFixture b, UILosePopup lose, FakeAds ads) OutOfMoves(int gems = 100)
    {
        var ads = new FakeAds();
        // The fake advertisements go in through before, so they are in place when the level is
        // built. The lock goal stays unmet, which keeps the level from being won.
        var b = BoardFixture.Build("1 1 2\n3 3 4\n5 5 6", stage: 4, before: h => Facilities.Of(h.World).Ads = ads, setup: s =>
        {
            s.target1Type = TARGET_TYPE.LOCK;
            s.target1Amount = 1;
        });
        b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.WAITING_USER_SWAP, 4);
        Configuration.instance!.keepPlayingCost = 50;
        CoreData.instance!.SavePlayerCoin(gems);
        // Sets by hand what the board would have reached by play, then runs the losing routine
        // directly. The 1.7 seconds let it bring up the popup that is fetched below.
        b.Grid.moveLeft = 0;
        b.Grid.state = GAME_STATE.OPENING_POPUP;
        b.Grid.StartRoutine(b.Grid.Loser());
        b.Harness.RunSeconds(1.7f);
        return (b, Popup(LevelScreens.LoseInstance)!, ads);
    }

    /// <summary>
    /// Gives null both when no such object exists and when it has no UILosePopup.
    /// </summary>
    private static UILosePopup? Popup(string name) => SceneObject.Find(name)?.GetComponent<UILosePopup>();

    /// <summary>
    /// A used offer counts against the player only while the once-per-level limit is on, as the
    /// second and third rows show.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Offers => new()
    {
        // switch on, once per level, already used this level, offered
        { true, true, false, true },
        { true, true, true, false },
        { true, false, true, true },
        { false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_advertised_moves_are_offered_while_the_switches_allow(bool on, bool limited, bool used, bool offered)
    {
        using var h = new GameHarness().WithCore();
        var config = Configuration.instance!;
        (config.MoreMovesReward, config.LimitedMoreMovesReward, itemGrid.RewardMoreMoveUsed) = (on, limited, used);
        Assert.Equal(offered, MoreMovesReward.Offered(config));
        // The flag is static and outlives the harness, so it is put back for the tests that
        // follow.
        itemGrid.RewardMoreMoveUsed = false;
    }

    /// <summary>
    /// The rows also fix which text wins when several apply: the first has gift box, Hesket and
    /// unlimited life all on and still names the challenges, the second puts Hesket before the
    /// unlimited life.
    /// </summary>
    public static TheoryData<string, Action<Configuration>, bool, string> Warnings => new()
    {
        { "a gift-box run", c => { c.GiftBox = true; c.Hesket = true; }, true, "you will lose your challenges!" },
        { "the free-box edition with no box running", c => c.Hesket = true, true, "you will lose your Free Box Challenge!" },
        { "an unlimited life", _ => { }, true, "are you sure!" },
        { "otherwise", _ => { }, false, "you will lose a life!" },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void The_give_up_step_says_what_is_lost(string situation, Action<Configuration> setup, bool unlimited, string warning)
    {
        using var h = new GameHarness().WithCore();
        var config = Configuration.instance!;
        setup(config);
        var life = new SceneObject("Life").AddComponent<NewLife>();
        life.rewardLifeLive = unlimited;
        // Assert.True is used for its message, which names the situation that failed.
        Assert.True(AreYouSureText.Warning(config, life) == warning, situation);
    }

    [Fact]
    public void Keeping_on_with_exactly_the_price_leaves_no_gems_and_gives_five_moves_and_three_specials()
    {
        var (b, lose, _) = OutOfMoves(gems: 50);
        // The board came out of a tuple, so it is bound again here to be disposed when the test
        // ends.
        using var _ = b;
        lose.KeepButtonClick();
        b.Harness.RunSeconds(2.5f);
        // Exactly the price is enough: 50 gems less the cost of 50 leaves 0, and the moves go from
        // 0 to 5.
        Assert.Equal((0, 5, GAME_STATE.WAITING_USER_SWAP), (CoreData.instance!.playerCoin, b.Grid.moveLeft, b.Grid.state));
        Assert.Equal(3, b.Grid.GetListItems().Count(p => p != null && p.IsBooster()));
        Assert.Null(SceneObject.Find(LevelScreens.LoseInstance));
    }

    [Fact]
    public void The_advertised_moves_come_once_and_only_for_the_popup_that_asked()
    {
        var (b, lose, ads) = OutOfMoves();
        using var _ = b;
        // Nobody has asked for an advertisement yet, so its completion must not give moves or
        // close the popup state.
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.Equal((0, GAME_STATE.OPENING_POPUP), (b.Grid.moveLeft, b.Grid.state));

        ads.MakeReady("reward", 1, FakeAds.Default);
        lose.RewardKeepButtonClick();
        // The click marks the request in a static flag, and skipping the advertisement clears it
        // without giving anything.
        Assert.True(itemGrid.MovesReward);
        ads.RaiseRewardedSkipped(AdNetwork.Network1, FakeAds.Default);
        Assert.False(itemGrid.MovesReward);
        Assert.Equal(0, b.Grid.moveLeft);

        // A skipped advertisement does not use up the offer: asking again and watching to the end
        // gives 4 moves.
        lose.RewardKeepButtonClick();
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.Equal((4, GAME_STATE.WAITING_USER_SWAP, true), (b.Grid.moveLeft, b.Grid.state, itemGrid.RewardMoreMoveUsed));
        // Moved away from 4 so that a repeated completion would show, whether it added moves or
        // set them to 4 again.
        b.Grid.moveLeft = 1;
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.Equal(1, b.Grid.moveLeft);
        b.Harness.RunSeconds(0.5f);
        Assert.Null(SceneObject.Find(LevelScreens.LoseInstance));
    }

    [Fact]
    public void Giving_up_fails_the_level_and_Replay_offers_it_again_on_the_map()
    {
        var (b, lose, ads) = OutOfMoves();
        using var _ = b;
        var config = Configuration.instance!;
        config.GiftBox = true;
        // Running progress in the gift box and in the AI's count, so that the resets to zero below
        // can be seen.
        config.GiftBoxWinNum = 3;
        config.EpisodePlay = true;
        if (AI.instance is { } ai) ai.WinLevel = 2;

        lose.LosePopupAgain();
        b.Harness.RunSeconds(0.5f);
        var again = Popup(UILosePopup.AgainInstance)!;
        Assert.Null(SceneObject.Find(LevelScreens.LoseInstance));
        // Giving up takes two steps: the first popup leads to a warning, and this click accepts
        // it, which fails the level and opens the last popup. Each wait lets the popup before it
        // close.
        again.MoreClick();
        b.Harness.RunSeconds(0.5f);
        var failed = Popup(UILosePopup.FailedInstance)!;
        Assert.Null(SceneObject.Find(UILosePopup.AgainInstance));
        Assert.Equal(0, config.GiftBoxWinNum);
        // Without an AI instance there is no count to reset, and the check passes on the default.
        Assert.Equal(0, AI.instance?.WinLevel ?? 0);

        // A completed advertisement under the level-failed popup hands nothing back.
        ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.Equal((0, GAME_STATE.OPENING_POPUP), (b.Grid.moveLeft, b.Grid.state));

        failed.ReplayButtonClick();
        b.Harness.Step(3);
        Assert.Equal(MapBuilder.Name, b.World.Scenes.Current);
    }

    [Fact]
    public void Skipping_for_gems_records_the_level_and_the_map_offers_the_next()
    {
        var (b, lose, _) = OutOfMoves(gems: 120);
        using var _ = b;
        var config = Configuration.instance!;
        config.skipLevelCost = 100;
        config.EpisodePlay = true;
        // With the star bonuses at zero no reward can mix into the gems, so 120 - 100 must leave
        // exactly 20.
        config.bonus1Star = config.bonus2Star = config.bonus3Star = 0;
        CoreData.instance!.SaveOpendedLevel(4);
        // Read after the setup's own saves, so the difference below belongs to the skip alone.
        var writes = CoreData.instance.SaveLocation!.WriteCount;
        lose.SkipButtonClick();
        Assert.Equal(writes + 1, CoreData.instance.SaveLocation.WriteCount); // the gems and the result in one write
        Assert.Equal(20, CoreData.instance.playerCoin);
        Assert.Equal(5, CoreData.instance.openedLevel);
        // Level 4 is done, so the map is told to open the popup of level 5.
        Assert.Equal(5, config.autoPopup);

        // Too few gems: nothing is spent.
        CoreData.instance.SavePlayerCoin(99);
        lose.SkipButtonClick();
        Assert.Equal(99, CoreData.instance.playerCoin);
    }
}
