/*
 * Drives the lives popup from the map scene and checks what it does to gems, lives, analytics and
 * the current scene. Each test builds its own MapWorld, sets the lives, gems or switches it needs,
 * opens the popup, then presses buttons or raises advertisement events on the fake ads. Scene
 * changes and popups take frames to appear, so the harness is stepped before the results are read.
 * The rewarded advertisement tests cover who asked for the advertisement, because a completion
 * starts a free level only after a request that is still pending.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Services;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public class LifePopupTests
{
    /// <summary>
    /// Loads the map, presses the lives button and waits half a second. The popup's labels are read
    /// right after this, so lives, gems and switches that they depend on have to be set before the
    /// call.
    /// </summary>
    private static LifePopup Open(MapWorld w)
    {
        w.Load(MapBuilder.Name);
        w.Map.LifeButtonClick();
        w.Harness.RunSeconds(0.5f); // grown in
        return SceneObject.Find("LifePopup(Clone)")!.GetComponent<LifePopup>()!;
    }

    [Theory]
    // lives, gems; then the gems and lives after a tap on the refill
    [InlineData(2, 29, 29, 2)] // 3 missing lives at 10 gems: 30
    [InlineData(2, 30, 0, 5)]
    [InlineData(4, 500, 490, 5)]
    public void The_refill_buys_every_missing_life_at_its_price(int lives, int gems, int gemsAfter, int livesAfter)
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Life.lives = lives;
        CoreData.instance!.SavePlayerCoin(gems);
        var popup = Open(w);
        // The price is ten gems for each life below five: with 2 lives it is (5 - 2) * 10 = 30,
        // with 4 lives it is 10.
        Assert.Equal(((5 - lives) * 10).ToString(), popup.recoveryCost!.Text);
        Assert.Equal($"{lives}/5", popup.lifeRemain!.Text);

        w.Click("Refill", under: "LifePopup(Clone)");
        Assert.Equal((gemsAfter, livesAfter), (CoreData.instance.playerCoin, w.Life.lives));
        // Whether the purchase went through is read from the expected gems, so a paying row must
        // change them. With 29 gems against a price of 30, nothing may move: the lives label stays
        // "2/5", the button stays active and no click is logged to analytics.
        var paid = gemsAfter != gems;
        Assert.Equal(paid ? "5/5" : $"{lives}/5", popup.lifeRemain.Text);
        Assert.Equal(!paid, popup.recoveryButton!.ActiveSelf);
        Assert.Equal(paid ? 1 : 0, w.Analytics.Calls.Count(c => c == "custom ClickRecoveryLifeButton"));
        // The map behind the popup has its own gem label, which must follow the purchase without a
        // reload.
        if (paid) Assert.Equal(gemsAfter.ToString(), w.Map.coinText!.Text);
    }

    [Fact]
    public void Full_lives_show_the_maximum_without_a_refill_or_a_price()
    {
        using var w = new MapWorld(openedLevel: 5);
        var popup = Open(w);
        Assert.Equal("5/5", popup.lifeRemain!.Text);
        Assert.False(popup.recoveryButton!.ActiveSelf);
        // The price label's parent is what gets hidden, so everything grouped with the price
        // disappears too.
        Assert.False(popup.recoveryCost!.Object.Parent!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_advertisement_offer_follows_its_switch(bool on)
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Config.LifePopupReward = on;
        Open(w);
        // The lookup includes inactive objects because the offer stays in the scene when switched
        // off; a plain Find could not be relied on to return it for the false row.
        Assert.Equal(on, SceneObject.FindIncludingInactive("LifePopupReward")!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // lives came back while it was open
    [InlineData(true)] // an unlimited life started
    public void The_refill_reads_the_lives_again_when_pressed_and_charges_nothing_for_none_missing(bool unlimited)
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Life.lives = 2;
        CoreData.instance!.SavePlayerCoin(100);
        var popup = Open(w);
        // The popup opened with 2 lives and so offers a refill for 30 gems. The state changes
        // behind it, and the press must notice that instead of charging the price already on show.
        // In the unlimited row the stored lives are still 2, yet nothing counts as missing.
        if (unlimited) NewLifeRewardTime.instance!.StartRewardLife(600f);
        else w.Life.lives = 5;
        popup.RecoveryButtonClick();
        Assert.Equal(100, CoreData.instance.playerCoin);
        Assert.False(popup.recoveryButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)] // with the pre-level popup open: its level
    [InlineData(false)] // from the lives button: the opened level
    public void An_advertisement_asked_for_here_plays_the_level_once_without_a_life(bool chosen)
    {
        using var w = new MapWorld(openedLevel: 6);
        w.Life.lives = 0;
        w.Load(MapBuilder.Name);
        if (chosen)
        {
            // With autoPopup at 4, the second load opens the pre-level popup for level 4 while the
            // opened level is 6. The two numbers differ so that the stage check below can tell
            // which source the free play used.
            w.Config.autoPopup = 4; // as the lose screen's Retry leaves it
            w.Load(MapBuilder.Name);
            w.FinishSequence();
            w.Click("Play", under: "LevelPopup(Clone)"); // no life: the lives popup opens
        }
        else w.Map.LifeButtonClick();
        w.Harness.Step(3);
        var popup = SceneObject.Find("LifePopup(Clone)")!.GetComponent<LifePopup>()!;
        // The advertisement is made ready before the request, since a request that finds none
        // ready leaves nothing pending and the completion would then start nothing.
        w.Ads.MakeReady("reward", 1, FakeAds.Default);
        popup.odullureklamgoster();
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "default");
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "default"); // a second one pays nothing more
        w.Harness.Step(4);

        Assert.Equal(PlayScene.Name, w.World.Scenes.Current);
        Assert.True(w.Config.OneTimePlay);
        // With the pre-level popup open the free play goes to its level, 4; from the lives button
        // it goes to the opened level, 6.
        Assert.Equal(chosen ? 4 : 6, StageLoader.instance!.Stage);
        Assert.Equal(0, w.Life.lives); // none taken
        Assert.Equal(1, w.Analytics.Calls.Count(c => c == "custom ClickAdsLifeButton"));
    }

    [Theory]
    [InlineData(true)] // skipped
    [InlineData(false)] // another screen's advertisement
    public void An_advertisement_not_asked_for_here_or_skipped_starts_nothing(bool skipped)
    {
        using var w = new MapWorld(openedLevel: 6);
        var popup = Open(w);
        w.Ads.MakeReady("reward", 1, FakeAds.Default);
        if (skipped)
        {
            // The request makes the popup wait for a result and the skip ends that wait, so the
            // completion raised afterwards finds nothing to pay. In the other row no request is
            // made at all, and the same completion must be ignored as well.
            popup.odullureklamgoster();
            w.Ads.RaiseRewardedSkipped(AdNetwork.Network1, "default");
        }
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "default");
        w.Harness.Step(4);
        Assert.Equal(MapBuilder.Name, w.World.Scenes.Current);
        Assert.False(w.Config.OneTimePlay);
    }

    [Fact]
    public void An_ask_that_shows_no_advertisement_leaves_nothing_pending()
    {
        using var w = new MapWorld(openedLevel: 6);
        var popup = Open(w);
        popup.odullureklamgoster(); // nothing is ready
        // AdPending belongs to the class and not to one popup, so a flag left set here could let a
        // later completion from another screen start a level.
        Assert.False(LifePopup.AdPending);
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "default"); // a later one asked elsewhere
        w.Harness.Step(4);
        Assert.Equal(MapBuilder.Name, w.World.Scenes.Current);
    }

    [Fact]
    public void The_maps_own_advertisement_offer_pays_the_same_free_play_once()
    {
        using var w = new MapWorld(openedLevel: 6);
        w.Load(MapBuilder.Name);
        w.Ads.MakeReady("reward", 1, FakeAds.Default);
        // The request goes through the map's own method, with no lives popup open, and must lead
        // to the same result: the opened level 6, marked as a one-time play.
        w.Map.odullureklamgoster();
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "default");
        w.Harness.Step(4);
        Assert.Equal((PlayScene.Name, 6, true), (w.World.Scenes.Current, StageLoader.instance!.Stage, w.Config.OneTimePlay));
    }

    [Fact]
    public void A_life_moved_from_the_life_box_refreshes_the_popup_and_the_lives_page()
    {
        using var w = new MapWorld(openedLevel: 6);
        Store.SetInt("FirstRewardLife", 1);
        w.Life.lives = 3;
        w.Life.Rewardlives = 2;
        w.Load(MapBuilder.Name);
        // Opening the lives page as well as the popup puts two LifePopup components in the scene.
        // The move is made in one of them, and both must show the new count.
        w.Map.page1();
        w.Map.LifeButtonClick();
        w.Harness.RunSeconds(0.5f);
        Assert.Equal(2, w.Count("RewardLifeNode(Clone)", under: "LifePopup(Clone)"));

        w.Click("RewardLifeNode(Clone)", under: "LifePopup(Clone)");
        // One tap moves exactly one life: 3 + 1 = 4 in hand and 2 - 1 = 1 left in the box.
        Assert.Equal((4, 1), (w.Life.lives, w.Life.Rewardlives));
        foreach (var copy in new[] { "LifePopup(Clone)", "page1(Clone)" })
            Assert.Equal("4/5", SceneObject.Find(copy)!.GetComponent<LifePopup>()!.lifeRemain!.Text);
    }

    [Theory]
    // lives, unlimited life, lives after Play, the scene reached
    [InlineData(3, false, 2, PlayScene.Name)]
    [InlineData(0, true, 0, PlayScene.Name)] // an unlimited life spends none
    [InlineData(0, false, 0, MapBuilder.Name)] // none left: the lives popup
    public void The_pre_level_Play_spends_a_life(int lives, bool unlimited, int livesAfter, string scene)
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Life.lives = lives;
        if (unlimited) NewLifeRewardTime.instance!.StartRewardLife(600f);
        w.Load(MapBuilder.Name);
        // Only the unlimited row has this notice, so the lookup may return null and the call is
        // then skipped.
        SceneObject.Find("InfoPopup(Clone)")?.Destroy(); // the unlimited life's notice
        w.Click("PLAY");
        w.Click("Play", under: "LevelPlay(Clone)", frames: 4);
        Assert.Equal((scene, livesAfter), (w.World.Scenes.Current, w.Life.lives));
        // The lives popup must appear exactly when the player is kept on the map, which is the row
        // with no lives and no unlimited life.
        Assert.Equal(scene == MapBuilder.Name, SceneObject.Find("LifePopup(Clone)") != null);
        if (scene == PlayScene.Name) Assert.Equal(5, StageLoader.instance!.Stage);
    }
}
