/*
 * Builds a fresh MapWorld in nearly all of its tests, puts config, stored progress and switches in
 * place, then loads the map and reads back what the load left behind. The order matters: the map
 * acts on these values while it loads, so a value set afterwards would miss it. Results are read
 * from the config, the Store, the singletons such as CoreData.instance and the scene objects,
 * found by name. Loading twice in one world stands for a second visit, since stored keys and
 * counters carry over. ScrollY and MoreGamesWindow are called directly, without loading the map.
 */
using System.Globalization;
using Tapfall.Engine;
using Tapfall.Game.Tests.Services;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

/// <summary>
/// Objects made from a template carry the "(Clone)" suffix, so the names looked up here must
/// include it.
/// </summary>
public class MapSceneTests
{
    private static bool Has(string name) => SceneObject.Find(name) != null;

    /// <summary>
    /// The first row keeps the boosters correction on and still expects 980, so the offline
    /// punishment wins over the correction instead of adding to it.
    /// </summary>
    [Theory]
    // reachable, offline punishment, boosters correction, the next level's difficulty from 1000
    [InlineData(false, true, true, 980f)] // offline: 98 %
    [InlineData(true, true, true, 1005f)] // stocks 3,3,0,1,0,5,0,2 halve to 1,1,0,0,0,2,0,1: 1010 - 5
    [InlineData(true, true, false, 1000f)]
    [InlineData(false, false, false, 1000f)]
    public void The_map_sets_the_next_levels_difficulty_and_offline_play_turns_the_events_off(bool reachable, bool punish, bool correction, float expected)
    {
        using var w = new MapWorld(openedLevel: 30);
        Facilities.Of(w.World).Reachability = new FixedReachability(reachable);
        w.Config.OfflinePunishment = punish;
        w.Config.BoostersCorrection = correction;
        // Each stock is halved by itself and loses its remainder: 1+1+0+0+0+2+0+1 = 5. Halving the
        // sum of 14 would give 7 and a result of 1003, so these odd stocks tell the two ways
        // apart.
        var d = CoreData.instance!;
        (d.singleBreaker, d.rowBreaker, d.columnBreaker, d.rainbowBreaker) = (3, 3, 0, 1);
        (d.ovenBreaker, d.beginFiveMoves, d.beginRainbow, d.beginBombBreaker) = (0, 5, 0, 2);
        AI.instance!.Simplicity = 1000f;
        w.Load(MapBuilder.Name);

        Assert.Equal(expected, AI.instance.NewSimplicity, 3);
        // Both conditions are needed: the last row is unreachable too, but without the punishment
        // it keeps its events and its 1000.
        var offline = !reachable && punish;
        Assert.Equal(!offline, w.Config.StarChallengeEvent && w.Config.DailyGiftEvent && w.Config.MissionChallengeEvent);
        // Level 30 is past the unlock level of both icons, so a missing DailyBonus here comes from
        // its switch and not from the level.
        Assert.Equal(!offline, Has("DailyBonus(Clone)"));
        Assert.True(Has("Gembox(Clone)")); // not one of the five switches
    }

    [Fact]
    public void The_first_visit_fills_the_life_box_by_three_and_a_second_does_not()
    {
        using var w = new MapWorld(openedLevel: 4);
        var before = w.Life.Rewardlives;
        w.Load(MapBuilder.Name);
        Assert.Equal(before + 3, w.Life.Rewardlives);
        // The same world is loaded again, so what the first visit stored is still there and the
        // total stays at three more, not six.
        w.Load(MapBuilder.Name);
        Assert.Equal(before + 3, w.Life.Rewardlives);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1501, false)] // past the last level: no level to offer
    [InlineData(12, true)]
    public void A_waiting_level_opens_its_popup_and_without_one_the_play_modes_are_cleared(int autoPopup, bool opens)
    {
        using var w = new MapWorld(openedLevel: 20);
        w.Config.StarChallengeEvent = false; // a running star window puts episode play back by itself
        w.Config.autoPopup = autoPopup;
        // All three modes start switched on, so that clearing them can be seen.
        w.Config.RandomPlay = w.Config.EpisodePlay = w.Config.OneTimePlay = true;
        w.Load(MapBuilder.Name);
        // The popup opens late in the map's timed sequence, which must be played out first; the
        // clearing is already visible right after the load.
        if (opens) w.FinishSequence();

        Assert.Equal(opens, Has("LevelPopup(Clone)"));
        Assert.False(w.Config.OneTimePlay); // cleared on every visit
        if (opens)
        {
            // Opening the popup uses up the waiting level: autoPopup goes back to 0 while level 12
            // becomes the loaded stage.
            Assert.Equal((0, 12), (w.Config.autoPopup, StageLoader.instance!.Stage));
            Assert.True(w.Config.playing);
        }
        else Assert.False(w.Config.RandomPlay || w.Config.EpisodePlay || w.Config.playing);
    }

    [Theory]
    [InlineData(7, new string[0])]
    [InlineData(8, new[] { "DailyBonus" })]
    [InlineData(10, new[] { "DailyBonus", "StarChallenge" })]
    [InlineData(26, new[] { "DailyBonus", "StarChallenge", "MissionChallenge", "FortuneWheel", "LevelChallenge", "Gembox" })]
    public void Event_icons_come_with_their_unlock_levels(int level, string[] icons)
    {
        using var w = new MapWorld(openedLevel: level);
        w.Load(MapBuilder.Name);
        // Takes the part of each template path after its last slash and keeps those with a clone
        // in the scene. The order compared is that of EventTemplates, not the order of the objects
        // in the scene.
        var placed = MapScene.EventTemplates.Select(p => p[(p.LastIndexOf('/') + 1)..]).Where(n => Has(n + "(Clone)"));
        Assert.Equal(icons, placed);
    }

    [Fact]
    public void One_pointing_hand_a_visit_over_the_first_icon_not_yet_shown()
    {
        // Level 26 has all six icons and is past the box tutorial, which ends at level 10, so the
        // hand is the help to expect.
        using var w = new MapWorld(openedLevel: 26, skipHelp: false);
        w.Load(MapBuilder.Name);
        Assert.Equal(1, w.Count("Hand(Clone)"));
        Assert.Equal([1, 0, 0, 0, 0, 0], MapScene.EventHelpKeys.Select(k => Store.GetInt(k, 0)));
        Assert.True(w.Map.GetGift);
        Assert.Equal("CanvasDiffuse", SceneObject.Find("DailyBonus(Clone)")!.Parent!.Name); // lifted above the dim layer

        // The first key stayed stored, so the second visit moves on to the next icon and marks one
        // more key.
        w.Load(MapBuilder.Name);
        Assert.Equal([1, 1, 0, 0, 0, 0], MapScene.EventHelpKeys.Select(k => Store.GetInt(k, 0)));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void The_box_tutorial_shows_up_to_level_10_and_a_release_closes_it(int level, bool shows)
    {
        using var w = new MapWorld(openedLevel: level, skipHelp: false);
        w.Load(MapBuilder.Name);
        Assert.Equal(shows, Has("HelpPopupMap(Clone)"));
        // The tutorial, the pause and its stored key go together: at level 11 none of the three
        // may appear.
        Assert.Equal(shows, w.Config.pause);
        Assert.Equal(shows, Store.HasKey(MapScene.BoxHelpKey));
        if (!shows) return;
        Assert.Equal("CanvasDiffuse", SceneObject.Find("StarKutu")!.Parent!.Name);
        Assert.Equal(MapScene.BoxHelpMessage, SceneObject.Find("HelpText")!.GetComponent<Label>()!.Text);

        // The tap lands in a corner, away from the lifted boxes, because a release anywhere should
        // do.
        w.Host.TapScreen(new System.Numerics.Vector2(20, 20));
        w.Harness.Step(3);
        Assert.False(Has("HelpPopupMap(Clone)"));
        Assert.False(w.Config.pause);
        Assert.Equal("", w.Config.MessageBoardInfo);
    }

    /// <summary>
    /// The two ways in open different objects, LevelPopup and LevelPlay, and the back key has to
    /// recognise both.
    /// </summary>
    [Theory]
    [InlineData(true)] // the map's own popup of a waiting level
    [InlineData(false)] // the popup PLAY opens
    public void The_back_key_closes_the_pre_level_popup_then_quits(bool waiting)
    {
        using var w = new MapWorld(openedLevel: 5);
        if (waiting) w.Config.autoPopup = 5;
        w.Load(MapBuilder.Name);
        w.FinishSequence();
        if (!waiting) w.Click("PLAY");
        var popup = waiting ? "LevelPopup(Clone)" : "LevelPlay(Clone)";
        Assert.True(Has(popup));

        w.Host.PressKey(Key.Escape);
        w.Harness.RunSeconds(0.3f);
        Assert.False(Has(popup));
        // The first press is used up by the popup. If it also reached the quit handling, closing a
        // popup would end the game.
        Assert.False(w.World.QuitRequested);

        w.Host.PressKey(Key.Escape);
        w.Harness.Step(2);
        Assert.True(w.World.QuitRequested);
    }

    [Fact]
    public void A_help_page_opens_once_and_removes_the_lives_page_each_time()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Load(MapBuilder.Name);
        w.Map.page1();
        w.Harness.Step(2);
        Assert.Equal("Canvas1", SceneObject.Find("page1(Clone)")!.Parent!.Name);
        // Two rounds show that page3 resets onpage1 as well as removing the page; otherwise page1
        // could not come back for the second round. With the call after the loop, page3 is called
        // three times and must still exist once.
        for (var k = 0; k < 2; k++)
        {
            w.Map.page3();
            w.Harness.Step(2);
            Assert.False(Has("page1(Clone)"));
            Assert.False(w.Map.onpage1);
            w.Map.page1();
            w.Harness.Step(2);
        }
        w.Map.page3();
        w.Harness.Step(2);
        Assert.Equal(1, w.Count("page3(Clone)"));
        Assert.Equal("Canvas3", SceneObject.Find("page3(Clone)")!.Parent!.Name);
    }

    /// <summary>
    /// Up to level 30 the result is fixed per band of levels (1-5, 6-14, 15-22, 23-30), with the
    /// rows sitting on the band edges; pointer heights of -40 and 999 change nothing. From 31 it is
    /// half the canvas height plus the pointer's height: 1280 / 2 + 100 = 740 and 1600 / 2 + 100 =
    /// 900.
    /// </summary>
    [Theory]
    // opened level, the pointer's height, canvas height, where the content goes
    [InlineData(1, -40f, 1280f, 2250f)]
    [InlineData(5, 999f, 1280f, 2250f)]
    [InlineData(6, 100f, 1280f, 2100f)]
    [InlineData(14, 100f, 1280f, 2100f)]
    [InlineData(15, 100f, 1280f, 1200f)]
    [InlineData(22, 100f, 1280f, 1200f)]
    [InlineData(23, 100f, 1280f, 200f)]
    [InlineData(30, 100f, 1280f, 200f)]
    [InlineData(31, 100f, 1280f, 740f)]
    [InlineData(400, 100f, 1600f, 900f)]
    public void The_scroll_to_the_opened_level_follows_its_table(int level, float pointer, float canvasHeight, float y) =>
        Assert.Equal(y, MapScene.ScrollY(level, pointer, canvasHeight));

    [Fact]
    public void A_box_full_amount_of_zero_or_less_falls_back_to_its_default()
    {
        using var w = new MapWorld(openedLevel: 5);
        // Taken as they stand, limits of 0 and -3 would make any total count as full. With the
        // defaults, 5/25 and 10000/50000 both fill a fifth of the bar.
        w.Config.StarBoxFullAmount = 0;
        w.Config.ScoreBoxFullAmount = -3;
        CoreData.instance!.SavePlayerStars(5);
        CoreData.instance.SavePlayerPuan(10000);
        w.Load(MapBuilder.Name);
        Assert.Equal(("5/25", "10000/50000"), (w.Map.sandikText!.Text, w.Map.puanText!.Text));
        Assert.Equal((0.2f, 0.2f), (w.Map.starprogress!.FillAmount, w.Map.scoreprogress!.FillAmount));
        Assert.False(MapScene.StarBoxIsFull() || MapScene.ScoreBoxIsFull());
    }

    /// <summary>
    /// German uses the comma for decimals and the point for groups, so reading by the current
    /// culture would give 12345 and 12.5. "12,5" must be refused, not read as 125 with the comma as
    /// a group sign, and "NaN" must be refused although it parses as a float. Refused text leaves
    /// the old value of 1000.
    /// </summary>
    [Theory]
    [InlineData("1234.5", 1234.5f)]
    [InlineData("12,5", 1000f)]
    [InlineData("abc", 1000f)]
    [InlineData("NaN", 1000f)]
    public void The_difficulty_input_is_read_the_same_in_every_culture(string text, float expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var w = new MapWorld(openedLevel: 5);
            w.Load(MapBuilder.Name);
            AI.instance!.Simplicity = 1000f;
            w.Map.InputText = new SceneObject("Input").AddComponent<InputField>();
            w.Map.InputText.Text = text;
            w.Map.ChangeSimplity();
            Assert.Equal(expected, AI.instance.Simplicity);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The same draw means a different window in each edition: 3 is Lunafor in Hesket but Hesket in
    /// Lunafor. An edition without promotions gives null, which callers must take as no window.
    /// </summary>
    [Theory]
    [InlineData("Hesket", 1, "Prefabs/Promo/Tamblor")]
    [InlineData("Hesket", 3, "Prefabs/Promo/Lunafor")]
    [InlineData("Gorrin", 2, "Prefabs/Promo/Hesket")]
    [InlineData("Lunafor", 2, "Prefabs/Promo/Gorrin")]
    [InlineData("Lunafor", 3, "Prefabs/Promo/Hesket")]
    [InlineData("Pippory", 1, null)]
    public void The_cross_promotion_window_depends_on_the_edition_and_the_draw(string edition, int draw, string? path)
    {
        using var w = new MapWorld(edition: edition);
        Assert.Equal(path, MapScene.MoreGamesWindow(w.Config, draw));
    }
}
