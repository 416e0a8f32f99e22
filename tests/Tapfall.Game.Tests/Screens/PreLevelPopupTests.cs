/*
 * Exercises the popup shown before a level: title, booster slots, layout, the stage PLAY picks,
 * and what playing, watching an advertisement and closing change. Tests build a MapWorld, load the
 * map scene, open the popup through LevelStart.Open, a UILevel marker or its template, run some
 * frames, then read UI_Level, Configuration and Store. Settings that the popup reads must be in
 * place before it opens. Storing UI_Level.HelpKey first keeps the booster help away; the tests
 * about the help leave that key unset.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Services;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Screens;

public class PreLevelPopupTests
{
    /// <summary>
    /// A missing popup fails here with a clear message instead of as a null reference further on in
    /// the test.
    /// </summary>
    private static UI_Level Open() => UI_Level.OpenOne() ?? throw new InvalidOperationException("no pre-level popup");

    /// <summary>
    /// Each setup switches on one mode in a fresh configuration. The gift-box row expects 5
    /// required wins minus 2 won, so 3 remaining. Arena number 11 reads as the legendary one, while
    /// 3 is shown as a number.
    /// </summary>
    public static TheoryData<string, Action<Configuration>, int, string> Titles => new()
    {
        { "random play", c => c.RandomPlay = true, 0, "RANDOM PLAY" },
        { "a gift-box run", c => { c.GiftBox = true; c.GiftBoxRequiredWinLevel = 5; c.GiftBoxWinNum = 2; }, 0, "Remaining Level: 3" },
        { "the legendary arena", c => c.ArenaMode = true, 11, "ARENA LEGENDARY" },
        { "an arena", c => c.ArenaMode = true, 3, "ARENA 3" },
        { "episode play", c => c.EpisodePlay = true, 0, "Level 23" },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void The_title_follows_the_play_mode(string situation, Action<Configuration> setup, int arena, string title)
    {
        using var w = new MapWorld(openedLevel: 23);
        w.Load(MapBuilder.Name, frames: 4);
        Store.SetInt("arenanumber", arena);
        Store.SetInt(UI_Level.HelpKey, 1);
        setup(w.Config);
        Assert.True(LevelStart.Open(23));
        w.Harness.Step(2);
        // The comparison sits inside Assert.True so that a failure can name the row and print the
        // label's raw text.
        Assert.True(Normal(Open().Label!.Text) == title, $"{situation}: {Open().Label!.Text}");
    }

    /// <summary>
    /// Drops leading, trailing and repeated spaces, so "Level  23 " compares equal to "Level 23"
    /// and the padding of a label does not matter.
    /// </summary>
    private static string Normal(string text) => string.Join(' ', text.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// The test sets the unlock level to 10, so stage 23 is unlocked and stage 9 is locked. The
    /// locked row expects "0" although 4 are in stock: the lock hides the real stock.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, string> Slots => new()
    {
        // stage, stock, unlocked, buy mark shown, lock shown, number text
        { 23, 2, true, false, false, "2" },
        { 23, 0, true, true, false, "0" },
        { 9, 4, false, false, true, "0" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_slot_shows_its_stock_its_buy_mark_or_its_lock(int stage, int stock, bool unlocked, bool buy, bool lockShown, string number)
    {
        using var w = new MapWorld(openedLevel: stage);
        w.Load(MapBuilder.Name, frames: 4);
        Store.SetInt(UI_Level.HelpKey, 1);
        w.Config.beginFiveMovesLevel = 10;
        // The stock is saved before LevelStart.Open because the popup fills its slots while
        // opening.
        CoreData.instance!.SaveBeginFiveMoves(stock);
        Assert.True(LevelStart.Open(stage));
        w.Harness.Step(2);
        var popup = Open();
        Assert.Equal((unlocked, buy, lockShown, number), (popup.avaialbe[0], popup.add[0]!.ActiveSelf, popup.locked[0]!.ActiveSelf, popup.number[0]!.Text));
        Assert.False(popup.tick[0]!.ActiveSelf);
        if (!unlocked)
        {
            Assert.Equal("Require Level 10", Normal(popup.lockedText[0]!.Text));
            // Clicks count boosters from 1 while the popup's arrays count from 0, so click 1
            // belongs to index 0. On a locked slot it must select nothing.
            popup.BeginBoosterClick(1);
            Assert.False(w.Config.beginFiveMoves);
        }
    }

    [Theory]
    [InlineData(LevelStart.LevelPlayPath)]
    [InlineData(LevelStart.LevelPopupPath)]
    public void The_locked_slots_captions_sit_clear_of_the_slots_and_the_buttons(string path)
    {
        using var w = new MapWorld(openedLevel: 3);
        w.Load(MapBuilder.Name, frames: 4);
        Store.SetInt(UI_Level.HelpKey, 1);
        // The template is instantiated directly so that both variants can be measured. That
        // bypasses LevelStart.Open, so the stage has to be set by hand before the popup exists.
        StageLoader.instance!.Stage = 3;
        var popup = Resources.Instantiate(path, SceneObject.Find("Canvas"))!.GetComponent<UI_Level>()!;
        w.Harness.RunSeconds(0.6f);
        // The captions matter while their locks are visible, so this first makes sure that stage 3
        // really leaves the slots locked.
        Assert.All(popup.locked, l => Assert.True(l!.ActiveInHierarchy));

        var panel = popup.Object.Children.Single(c => c.Name == "Panel");
        var others = panel.Children.Where(c => c.Name is "Slot1" or "Slot2" or "Slot3" or "Play" or "PlayReward" or "RewardText")
            .Select(c => (c.Name, rect: c.GetComponent<Widget>()!.WorldBounds)).ToList();
        // The name filter would silently drop a renamed child and the overlap checks would then
        // pass on fewer rectangles. The count of 6 turns that into a failure.
        Assert.Equal(6, others.Count);
        var inside = panel.GetComponent<Widget>()!.WorldBounds;
        foreach (var caption in popup.lockedText)
        {
            var rect = caption!.WorldBounds;
            Assert.True(rect.X >= inside.X && rect.XMax <= inside.XMax && rect.Y >= inside.Y && rect.YMax <= inside.YMax,
                $"{caption.Text} leaves the panel");
            foreach (var (name, other) in others)
                Assert.False(rect.Overlaps(other), $"{caption.Text} overlaps {name}");
        }
    }

    [Fact]
    public void The_begin_booster_help_leaves_the_panel_and_its_close_control_in_sight()
    {
        using var w = new MapWorld(openedLevel: 30);
        w.Load(MapBuilder.Name, frames: 4);
        // HelpKey is left unset and stage 30 is past the unlock level, so opening the popup brings
        // up the help. Single() below fails if it is absent or doubled.
        StageLoader.instance!.Stage = 30;
        var popup = Resources.Instantiate(LevelStart.LevelPopupPath, SceneObject.Find("Canvas"))!.GetComponent<UI_Level>()!;
        w.Harness.RunSeconds(0.6f);

        var help = popup.Object.Children.Single(c => c.Name == "HelpPopupMap(Clone)");
        var helpRect = help.GetComponent<Widget>()!.WorldBounds;
        var panel = popup.Object.Children.Single(c => c.Name == "Panel").GetComponent<Widget>()!.WorldBounds;
        Assert.False(helpRect.Overlaps(panel), "the help covers the pre-level popup");
        var canvas = SceneObject.Find("Canvas")!.GetComponent<Widget>()!.WorldBounds;
        Assert.True(helpRect.Y >= canvas.Y && helpRect.YMax <= canvas.YMax, "the help leaves the screen");
    }

    [Fact]
    public void A_slot_with_stock_toggles_a_slot_without_opens_its_purchase_and_the_popup_opens_deselected()
    {
        using var w = new MapWorld(openedLevel: 23);
        w.Load(MapBuilder.Name, frames: 4);
        CoreData.instance!.SaveBeginFiveMoves(2);
        CoreData.instance.SaveBeginRainbow(0);
        // Preset to true so that the check after opening proves the popup clears an earlier
        // selection.
        w.Config.beginFiveMoves = true;
        Assert.True(LevelStart.Open(23));
        w.Harness.Step(2);
        var popup = Open();
        Assert.False(w.Config.beginFiveMoves);
        popup.BeginBoosterClick(1);
        // Selecting swaps the stock number for the tick; the second click swaps them back.
        Assert.True(w.Config.beginFiveMoves && popup.tick[0]!.ActiveSelf && !popup.number[0]!.Object.ActiveSelf);
        popup.BeginBoosterClick(1);
        Assert.False(w.Config.beginFiveMoves || popup.tick[0]!.ActiveSelf);
        // Toggling only marks the booster for the coming level. The stock stays at 2 after
        // selecting and deselecting.
        Assert.Equal(2, CoreData.instance.beginFiveMoves);

        // Rainbow has a stock of 0, so the click must open its purchase popup and leave the
        // booster unselected.
        popup.BeginBoosterClick(2);
        w.Harness.Step(2);
        Assert.False(w.Config.beginRainbow);
        Assert.NotNull(SceneObject.Find(UI_Booster.CopyName(BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER)));

        // The first popup of a level past the unlock level brought the help, once.
        Assert.True(Store.HasKey(UI_Level.HelpKey));
        Assert.NotNull(SceneObject.Find("HelpPopupMap(Clone)"));
    }

    /// <summary>
    /// File and played level differ once the opened level lies past the last level file: the third
    /// row loads file 52 but plays and titles it as 1500. In the random row both are -1 and are not
    /// compared, because the stage is checked against a range instead.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int, bool> Plays => new()
    {
        // case, edition, opened, last episode level, file (stage), level played under, random play
        { "the opened level", EditionProfiles.Default, 7, 300, 7, 7, false },
        { "the last episode level turns into random play", EditionProfiles.Default, 300, 300, -1, -1, true },
        { "past the last file in one edition", "Hesket", 1500, 2000, 52, 1500, false },
        { "past the last file in another", "Gorrin", 1300, 2000, 38, 1300, false },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void PLAY_loads_the_level_under_the_number_its_title_shows(string situation, string edition, int opened, int last, int file, int played, bool random)
    {
        // The world is built with at most level 20. The row's real opened level is saved after the
        // map has loaded and before PlayClick, which chooses the stage from it.
        using var w = new MapWorld(openedLevel: Math.Min(opened, 20), edition: edition);
        w.Load(MapBuilder.Name, frames: 4);
        var config = w.Config;
        CoreData.instance!.SaveOpendedLevel(opened);
        config.EpisodemaxLevel = last;
        // Guarantees that the random range below, 100 to maxLevel - 1, is not empty.
        config.maxLevel = Math.Max(config.maxLevel, 200);
        // Pins the file count limit at 200, so that levels 1500 and 1300 are certain to lie past
        // it whatever the edition's own value.
        if (opened > 1000) config.maxLevel = 200;
        Store.SetInt(UI_Level.HelpKey, 1);
        new SceneObject("Marker").AddComponent<UILevel>().PlayClick();
        w.Harness.Step(2);
        Assert.True(config.RandomPlay == random, situation);
        var stage = StageLoader.instance!;
        if (random) Assert.InRange(stage.Stage, 100, config.maxLevel - 1);
        else
        {
            // Stage holds the file that was loaded and PlayedLevelOr the number it is played
            // under. The title must follow the second.
            Assert.Equal((file, played), (stage.Stage, stage.PlayedLevelOr(0)));
            Assert.Equal("Level " + played, Normal(Open().Label!.Text));
        }
    }

    [Fact]
    public void Repeated_taps_open_one_popup_whichever_template_is_open()
    {
        using var w = new MapWorld(openedLevel: 5);
        // Must be set before the map loads: the map's opening sequence then opens level 5 itself,
        // from the LevelPopup template. The marker's taps would use LevelPlay, so this proves that
        // the guard covers both templates.
        w.Config.autoPopup = 5;
        w.Load(MapBuilder.Name);
        w.FinishSequence();
        Assert.NotNull(SceneObject.Find("LevelPopup(Clone)"));
        var marker = new SceneObject("Marker").AddComponent<UILevel>();
        marker.PlayClick();
        marker.PlayClick();
        w.Harness.Step(2);
        Assert.Null(SceneObject.Find("LevelPlay(Clone)"));
        Assert.Single(SceneObject.FindComponents<UI_Level>());
    }

    [Fact]
    public void A_level_that_does_not_load_opens_no_popup()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Load(MapBuilder.Name, frames: 4);
        // No level loads under this number, so Open returns false and an information popup appears
        // in place of the level popup.
        Assert.False(LevelStart.Open(99_999));
        w.Harness.Step(2);
        Assert.Null(MapScene.LevelPopupOpen());
        Assert.NotNull(SceneObject.Find("InfoPopup(Clone)"));
    }

    [Theory]
    [InlineData(0, false, false, 0)]  // no life: the lives popup opens, nothing loads
    [InlineData(0, true, true, 0)]    // an unlimited life: the level loads and no life is taken
    [InlineData(3, false, true, 2)]
    public void Play_spends_a_life_unless_none_is_left(int lives, bool unlimited, bool loads, int after)
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Load(MapBuilder.Name, frames: 4);
        w.Life.lives = lives;
        if (unlimited) NewLifeRewardTime.instance!.StartRewardLife(600);
        Store.SetInt(UI_Level.HelpKey, 1);
        Assert.True(LevelStart.Open(5));
        w.Harness.Step(2);
        Open().PlayButtonClick();
        w.Harness.Step(3);
        Assert.Equal(loads ? PlayScene.Name : MapBuilder.Name, w.World.Scenes.Current);
        if (!loads) Assert.NotNull(SceneObject.Find("LifePopup(Clone)"));
        // With an unlimited life the count must be exactly what it was before; otherwise 3 drops
        // to 2, and 0 stays 0.
        Assert.Equal(unlimited ? lives : after, NewLife.instance!.lives);
    }

    [Fact]
    public void Play_after_an_advertisement_starts_only_on_its_own_completion_and_once()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Load(MapBuilder.Name, frames: 4);
        Store.SetInt(UI_Level.HelpKey, 1);
        w.Config.RandomPlay = true;
        Assert.True(LevelStart.Open(150));
        w.Harness.Step(2);
        var popup = Open();

        // The lives popup's advertisement, or any other screen's, starts nothing here.
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        w.Harness.Step(2);
        Assert.Equal(MapBuilder.Name, w.World.Scenes.Current);

        // Nothing could be shown: nothing waits.
        popup.PlayRewardButtonClick();
        Assert.False(popup.AdPending);

        w.Ads.MakeReady("reward", 1, FakeAds.Default);
        popup.PlayRewardButtonClick();
        // The skip ends the wait, so the completion raised right after it belongs to no request
        // and must not start the level.
        w.Ads.RaiseRewardedSkipped(AdNetwork.Network1, FakeAds.Default);
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        w.Harness.Step(2);
        Assert.Equal(MapBuilder.Name, w.World.Scenes.Current);

        var lives = w.Life.lives;
        // The advertisement made ready above still serves this second request, so it is not made
        // ready again.
        popup.PlayRewardButtonClick();
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        // The first completion uses up the pending request. The second must not take another life,
        // hence the check for exactly one less.
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.True(w.Config.RewardPlay);
        Assert.Equal(lives - 1, NewLife.instance!.lives);
        w.Harness.Step(3);
        Assert.Equal(PlayScene.Name, w.World.Scenes.Current);
    }

    [Fact]
    public void The_close_control_ends_every_play_mode_and_the_one_time_play()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Load(MapBuilder.Name, frames: 4);
        Store.SetInt(UI_Level.HelpKey, 1);
        Assert.True(LevelStart.Open(5));
        w.Harness.Step(2);
        var c = w.Config;
        // Switches on all the flags together, so a single press of the close control has to clear
        // each of them.
        c.RandomPlay = c.GiftBox = c.ArenaMode = c.EpisodePlay = c.playing = c.RewardPlay = c.OneTimePlay = true;
        // Gives the popup time to finish opening before the click, and the shorter run after the
        // click lets it close.
        w.Harness.RunSeconds(0.5f);
        w.Click("Close", under: "LevelPlay(Clone)");
        w.Harness.RunSeconds(0.3f);
        Assert.False(c.RandomPlay || c.GiftBox || c.ArenaMode || c.EpisodePlay || c.playing || c.RewardPlay || c.OneTimePlay);
        Assert.Null(MapScene.LevelPopupOpen());
    }

    [Fact]
    public void The_star_challenge_button_starts_its_clock_once()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Load(MapBuilder.Name, frames: 4);
        var marker = new SceneObject("Marker").AddComponent<UILevel>();
        marker.StarChallengePlay();
        Assert.True(w.Config.StarChallenge && w.Config.EpisodePlay);
        var started = Store.GetString("EStarChallenge", "");
        Assert.NotEqual("", started);
        // Changing the counter between the presses exposes a restart: a second start would reset
        // the 7 or write a new start time, and the tuple below compares both.
        Store.SetInt("StarChallengeNum", 7);
        marker.StarChallengePlay();
        Assert.Equal((started, 7), (Store.GetString("EStarChallenge", ""), Store.GetInt("StarChallengeNum", 0)));
        Assert.Null(MapScene.LevelPopupOpen());
    }
}
