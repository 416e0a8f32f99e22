/*
 * Follows the timed sequence that the map starts on loading, both when the player enters from the
 * start scene and when a level has just been played. Tests load the map for one or two frames, so
 * that they can still change things or note the time before the sequence gets going, then step the
 * clock by hand. Chain does this with scripted random draws and returns the names of the windows
 * that opened, in order. Won prepares the state a finished level leaves, and the caller loads the
 * map afterwards. Windows hold the sequence up until they are closed or hidden, which CloseClick
 * reflects.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

/// <summary>The map's entry chain and its return from a level, on the stepped clock with scripted draws.</summary>
public class MapSequenceTests
{
    private static bool Has(string name) => SceneObject.Find(name) != null;

    /// <summary>Loads the map and plays its sequence through (<see cref="MapWorld.PlayChain"/>), the draws scripted from the chain's first one.</summary>
    private static List<string> Chain(MapWorld w, params int[] draws)
    {
        // The draws must be swapped in after the load and before the sequence's first draw. Two
        // frames fall inside its opening wait; swapping earlier could let the load itself use up
        // scripted numbers.
        w.Load(MapBuilder.Name, frames: 2);
        w.World.Random = new ScriptedRandom(draws);
        return w.PlayChain();
    }

    /// <summary>
    /// The first draw picks the first slot: 0 is more games, where the next draw chooses the
    /// product (3 in Lunafor is Hesket), and 1 is the gem box, where the next draw must be 0 to
    /// open it. The last draw picks the second slot: 0 is the level challenge, 1 the star
    /// challenge, and 3 opens the free boxes in Hesket. A slot whose gate is shut opens nothing and
    /// the sequence goes on.
    /// </summary>
    public static TheoryData<string, string, int, bool, int[], string[]> Slots => new()
    {
        // situation, edition, opened level, from the start scene, draws, windows in order
        { "more games, rewards never given", "Lunafor", 5, true, [0, 3, 1], ["Hesket(Clone)"] },
        { "more games in an edition without promotions", "Pippory", 5, true, [0, 1], [] },
        { "gem-box window, then the star challenge", "Lunafor", 30, true, [1, 0, 1], ["GemBoxPopup(Clone)", "StarChallengePopup(Clone)"] },
        { "first slot's empty draw", "Lunafor", 30, true, [1, 1, 1], ["StarChallengePopup(Clone)"] },
        { "level challenge below its level", "Lunafor", 19, true, [1, 1, 0], [] },
        { "level challenge", "Lunafor", 20, false, [1, 1, 0], ["GiftBoxPopup(Clone)"] },
        { "star challenge below its level", "Lunafor", 9, true, [1, 1, 1], [] },
        { "star challenge only from the start scene", "Lunafor", 30, false, [1, 1, 1], [] },
        { "free boxes in Hesket from level 8", "Hesket", 8, true, [1, 1, 3], ["FreeGiftBoxesPopup(Clone)"] },
        { "free boxes not at level 7", "Hesket", 7, true, [1, 1, 2], [] },
        { "free boxes only from the start scene", "Hesket", 8, false, [1, 1, 4], [] },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_entry_slots_open_their_window_when_the_gates_allow(string situation, string edition, int level, bool fromStart,
        int[] draws, string[] windows)
    {
        using var w = new MapWorld(openedLevel: level, edition: edition, quietEntry: false);
        w.Config.MenuToMap = fromStart;
        // These settings open the other gates, so that the row's edition, level, origin and draws
        // alone decide what appears.
        Store.SetInt("Event1EnableGEM BOX", 1);
        Store.SetInt("Event1EnableGift Box", 1);
        w.Config.StarChallengeEvent = w.Config.LevelChallengeEvent = w.Config.GemboxEvent = true;
        w.Config.MoreGames = true;
        var opened = Chain(w, draws);
        Assert.True(windows.SequenceEqual(opened), $"{situation}: {string.Join(", ", opened)}");
        // A finished chain must leave CloseClick set, also when no window opened.
        Assert.True(w.Config.CloseClick);
        // The window records that it was shown, which keeps it shut on later visits.
        if (opened.Contains("GemBoxPopup(Clone)")) Assert.Equal(1, Store.GetInt("GemboxShowed", 0));
    }

    [Fact]
    public void The_gem_box_window_and_a_given_promotion_stay_shut()
    {
        using var w = new MapWorld(openedLevel: 30, quietEntry: false);
        Store.SetInt("Event1EnableGEM BOX", 1);
        Store.SetInt("GemboxShowed", 1);
        foreach (var product in new[] { "Hesket", "Gorrin", "Tamblor" }) Store.SetInt(product + " Odul Verildi", 1);
        // Draws 1 and 0 would open the gem-box window, as in the Slots table, but GemboxShowed is
        // already 1.
        Assert.Empty(Chain(w, 1, 0, 1, 1));
        // One product never rewarded is enough for the more-games window.
        Store.SetInt("Gorrin Odul Verildi", 0);
        // Draw 0 picks more games and draw 2 then picks Gorrin, the product whose reward flag was
        // just taken back.
        Assert.Equal(["Gorrin(Clone)"], Chain(w, 0, 2, 1));
    }

    [Fact]
    public void The_chain_waits_for_each_window_and_goes_on_when_one_only_hides()
    {
        using var w = new MapWorld(openedLevel: 30, quietEntry: false);
        w.Config.MenuToMap = true;
        w.Config.MessagePopup = true;
        w.Config.SyncedMessageInfo = "Welcome back!";
        w.Load(MapBuilder.Name, frames: 2);
        // Scripted as more games, product 3 (Hesket), then the star challenge; the message window
        // comes last and needs no draw of its own.
        w.World.Random = new ScriptedRandom(0, 3, 1);
        Assert.True(w.Harness.RunUntil(() => Has("Hesket(Clone)"), 1f));
        // Five seconds is longer than the whole sequence takes with nothing to open, so a chain
        // that did not wait would have reached the star challenge by now.
        w.Harness.RunSeconds(5f);
        Assert.False(w.Config.CloseClick);
        Assert.False(Has("StarChallengePopup(Clone)"));

        // A window that hides without releasing the chain still lets it go on.
        SceneObject.Find("Hesket(Clone)")!.SetActive(false);
        Assert.True(w.Harness.RunUntil(() => Has("StarChallengePopup(Clone)"), 0.5f));
        // This window is closed in the regular way, so both ways of releasing the chain are
        // covered in one run.
        SceneObject.Find("StarChallengePopup(Clone)")!.GetComponent<Popup>()!.Close();
        Assert.True(w.Harness.RunUntil(() => Has("InfoPopup(Clone)"), 0.5f));
    }

    [Fact]
    public void With_nothing_to_open_the_entry_takes_its_fixed_waits_only()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Config.MenuToMap = true;
        w.Load(MapBuilder.Name, frames: 1);
        var start = w.World.Time.GameTime;
        // The waits add up to 3.1 s. The range leaves some room because a wait can end only on a
        // frame, and the start time is taken after the first frame.
        w.FinishSequence();
        // 0.2 + 0.2 + 0.1 + 0.8 + 0.1 + 0.8 + 0.8 + 0.1 s, and the half second the helper adds.
        Assert.InRange(w.World.Time.GameTime - start - 0.5f, 3.05f, 3.2f);
    }

    /// <summary>
    /// The text travels in its own Synced fields because MessageBoardInfo is shared: at level 5 the
    /// box tutorial writes its help message there before the window opens.
    /// </summary>
    [Fact]
    public void The_message_board_text_is_the_one_the_sync_copied()
    {
        using var w = new MapWorld(openedLevel: 5, skipHelp: false);
        w.Config.MenuToMap = true;
        w.Config.MessagePopup = true;
        (w.Config.SyncedMessageTitle, w.Config.SyncedMessageInfo) = ("News", "Double gems this weekend!");
        w.Load(MapBuilder.Name, frames: 2);
        Assert.Equal(MapScene.BoxHelpMessage, w.Config.MessageBoardInfo); // the box tutorial wrote the shared field
        w.World.Random = new ScriptedRandom(1, 1, 1);
        // The tutorial has not been tapped away, so this also shows that the message window does
        // not wait for it.
        Assert.True(w.Harness.RunUntil(() => Has("InfoPopup(Clone)"), 2f));
        w.Harness.Step(2);
        var board = SceneObject.Find("InfoPopup(Clone)")!.GetComponent<InfoPopup>()!;
        Assert.Equal(("News", "Double gems this weekend!"), (board.TitleText!.Text, board.InfoText!.Text));
    }

    [Fact]
    public void The_daily_unlimited_life_comes_once_a_cycle()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Config.DailyRewardTimeLive = true;
        w.Config.DailyRewardTime = 3600;
        // At level 5 the draws 1, 1, 1 open nothing, so the InfoPopup can come only from the daily
        // life.
        Assert.Equal(["InfoPopup(Clone)"], Chain(w, 1, 1, 1));
        Assert.True(NewLifeRewardTime.instance!.Running);
        Assert.Equal(1, Store.GetInt(MapScene.DailyLifeKey, 0));
        // Chain loads the map again in the same world; the stored key alone now keeps the window
        // shut, although the reward settings are unchanged.
        Assert.Empty(Chain(w, 1, 1, 1));
        Store.SetInt(MapScene.DailyLifeKey, 0); // as a new daily cycle leaves it
        Assert.Equal(["InfoPopup(Clone)"], Chain(w, 1, 1, 1));
    }

    [Fact]
    public void Arriving_without_a_next_level_shows_the_totals_at_once_and_skips_the_start_scene_steps()
    {
        using var w = new MapWorld(openedLevel: 30);
        CoreData.instance!.SavePlayerStars(12);
        CoreData.instance.SavePlayerPuan(20000);
        w.Config.MenuToMap = false;
        // The message and the star challenge are both switched on, so their absence comes from
        // arriving without MenuToMap.
        w.Config.MessagePopup = true;
        w.Config.StarChallenge = true;
        w.Load(MapBuilder.Name, frames: 2);
        Assert.Equal(("12/25", "20000/50000"), (w.Map.sandikText!.Text, w.Map.puanText!.Text));
        var start = w.World.Time.GameTime;
        // Chain loads the map a second time, so the time measured below covers a whole new
        // sequence and its first frames.
        Assert.Empty(Chain(w, 1, 1, 1)); // the star challenge's draw, from a level: shut
        // The waits add up to 1.4 s, which is 1.7 s less than an entry from the start scene.
        Assert.InRange(w.World.Time.GameTime - start, 1.3f, 1.6f); // no flashes: 0.2 + 0.2 + 0.1 + 0.8 + 0.1 s
        Assert.Equal(("12/25", "20000/50000"), (w.Map.sandikText.Text, w.Map.puanText.Text));
    }

    [Fact]
    public void From_the_start_scene_the_boxes_count_up_from_zero()
    {
        using var w = new MapWorld(openedLevel: 5);
        CoreData.instance!.SavePlayerStars(4);
        CoreData.instance.SavePlayerPuan(12000);
        w.Config.MenuToMap = true;
        w.Load(MapBuilder.Name, frames: 2);
        // Two frames in, the labels must still read zero; the stored totals appear only as the
        // sequence runs.
        Assert.Equal(("0/25", "0/50000"), (w.Map.sandikText!.Text, w.Map.puanText!.Text));
        w.FinishSequence();
        Assert.Equal(("4/25", "12000/50000"), (w.Map.sandikText.Text, w.Map.puanText.Text));
        // 12000 of 50000 fills 0.24 of the bar.
        Assert.Equal(0.24f, w.Map.scoreprogress!.FillAmount, 3);
    }

    /// <summary>
    /// Each full box adds one showing, star box first. From 7 the star box makes 8 and the score
    /// box 9, so the hand lands on PuanKutu; from 0 they make 1 and 2, so no hand is due. Without
    /// the stored keys the star box gets its first-time hand, and the score box must then do
    /// without one.
    /// </summary>
    [Theory]
    // showings before, help keys shown, which box ends with the hand, whether the gift is marked on show
    [InlineData(7, true, "PuanKutu", true)] // the score box's showing is the ninth
    [InlineData(0, true, null, true)] // no hand, but a full score box marks the gift anyway
    [InlineData(0, false, "StarKutu", true)] // first ever: the star box's hand, and none over the score box beside it
    public void Full_boxes_show_their_gift_and_every_ninth_showing_a_hand(int showings, bool keysShown, string? handOver, bool getGift)
    {
        using var w = new MapWorld(openedLevel: 5);
        // 30 stars and 60000 points are above the full amounts of 25 and 50000, so both boxes show
        // their gift.
        CoreData.instance!.SavePlayerStars(30);
        CoreData.instance.SavePlayerPuan(60000);
        w.Config.MenuToMap = true;
        w.Config.GiftTiklanmadi = showings;
        if (keysShown)
        {
            Store.SetInt("starhelpshow", 1);
            Store.SetInt("scorehelpshow", 1);
        }
        Chain(w);
        Assert.Equal(showings + 2, w.Config.GiftTiklanmadi);
        Assert.True(w.Map.starGift!.ActiveSelf && w.Map.puanGift!.ActiveSelf);
        Assert.Equal(getGift, w.Map.GetGift);
        Assert.Equal(handOver == null ? 0 : 1, w.Count("Hand(Clone)"));
        if (handOver != null) Assert.Equal("CanvasDiffuse", SceneObject.Find(handOver)!.Parent!.Name);
    }

    // ---- the return from a level ----

    private static MapWorld Won(int stars, int score, int openedLevel = 6, string edition = EditionProfiles.Default)
    {
        // The world is returned open and not yet loaded: the caller must dispose it, and can still
        // change settings before loading the map.
        var w = new MapWorld(openedLevel: openedLevel, edition: edition);
        var data = CoreData.instance!;
        // The stored totals already contain the win, as they do after a level. The map subtracts
        // the win amounts to find where to start counting, which here is always 10 stars and 20000
        // points.
        data.SavePlayerStars(10 + stars);
        data.SavePlayerPuan(20000 + score);
        (w.Config.WinStarAmount, w.Config.WinScoreAmount) = (stars, score);
        // A waiting level together with episode play is what makes the next level's popup due at
        // the end of the sequence.
        w.Config.autoPopup = openedLevel;
        w.Config.EpisodePlay = true;
        return w;
    }

    /// <summary>
    /// Three stars give three flights. The 2500 points also give three, counting up by 1000, 1000
    /// and the remaining 500, so six StarGold objects appear in all.
    /// </summary>
    [Fact]
    public void Three_stars_and_2500_points_fly_three_and_three_stars_and_the_score_ends_on_its_total()
    {
        using var w = Won(stars: 3, score: 2500);
        w.Load(MapBuilder.Name, frames: 1);
        Assert.Equal(("10/25", "20000/50000"), (w.Map.sandikText!.Text, w.Map.puanText!.Text));
        // A star lives through many frames; the set keeps each object once, so its size is the
        // number of flights.
        var starsSeen = new HashSet<SceneObject>();
        var labels = new List<string>();
        while (w.Map.SequenceRunning)
        {
            w.Harness.Step(1);
            foreach (var star in w.World.Objects.Roots.SelectMany(Tree).Where(o => o.IsAlive && o.Name == "StarGold(Clone)")) starsSeen.Add(star);
            // Records a label only when it changes. An overshoot to 23000 that lasted even one
            // step would therefore show up as an extra entry.
            if (labels.Count == 0 || labels[^1] != w.Map.puanText.Text) labels.Add(w.Map.puanText.Text);
        }
        var into = starsSeen.Select(s => s.Parent?.Name).ToList();
        Assert.Equal(6, starsSeen.Count);
        Assert.All(into, parent => Assert.Equal("PLAY", parent));
        // The last count-up aims at 23000; the true total replaces it in the same step.
        Assert.Equal(["20000/50000", "21000/50000", "22000/50000", "22500/50000"], labels);
        Assert.Equal("13/25", w.Map.sandikText.Text);
        Assert.True(Has("LevelPopup(Clone)"));
        Assert.Equal((0, 6), (w.Config.autoPopup, StageLoader.instance!.Stage));
    }

    /// <summary>
    /// Gives the object itself first and then everything below it, depth first, so stars parented
    /// under PLAY are found from the scene's roots.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o) => o.Children.SelectMany(Tree).Prepend(o);

    [Fact]
    public void A_flight_follows_its_arc_and_goes_short_of_its_end()
    {
        var (s, e, b) = (new Vector3(0, -3, 0), new Vector3(-2, 4, 0), MapScene.StarBend);
        Assert.Equal(s, MapScene.ArcPoint(s, e, b, 0f));
        var middle = MapScene.ArcPoint(s, e, b, 0.5f);
        // Halfway along, the arc lies off the middle of the straight line, (-1, 0.5, 0), by the
        // full bend.
        Assert.True(Vector3.Distance(new Vector3(-1, 0.5f, 0) + b, middle) < 1e-4f);

        using var w = Won(stars: 1, score: 0);
        w.Load(MapBuilder.Name, frames: 1);
        SceneObject? star = null;
        // Stops on the frame the star first appears, before it has moved, so that its start can be
        // compared with the centre of PLAY.
        Assert.True(w.Harness.RunUntil(() => (star = SceneObject.Find("StarGold(Clone)")) != null, 2f));
        var from = SceneObject.Find("PLAY")!.GetComponent<Widget>()!.WorldPosition;
        var to = SceneObject.Find(MapScene.StarTargetName)!.GetComponent<Widget>()!.WorldPosition;
        Assert.True(Vector3.Distance(from, star!.Transform.Position) < 1e-3f);
        Assert.Equal(SortingLayers.UILayer, star.GetComponent<SpriteRenderer>()!.SortingLayer);
        var places = new List<Vector3>();
        while (star.IsAlive)
        {
            places.Add(star.Transform.Position);
            w.Harness.Step(1);
        }
        // A step each 0.05 s for 0.5 s makes about ten places. Repeats are dropped because the
        // star stands still on the frames between two steps.
        Assert.InRange(places.Distinct().Count(), 8, 11); // every 0.05 s for 0.5 s
        // The star is removed before its last step would put it on the target, so no recorded
        // place comes within 0.1 of it.
        Assert.All(places, p => Assert.True(Vector3.Distance(p, to) > 0.1f));
    }

    [Fact]
    public void A_star_box_full_before_and_after_the_win_shows_its_gift_twice_and_its_first_hand()
    {
        using var w = Won(stars: 2, score: 500);
        // Replaces the 12 stars that Won stored. 27 less the 2 won is 25, exactly full, so the box
        // shows its gift on arrival and again after the count-up; the score of 20500 stays well
        // short of full.
        CoreData.instance!.SavePlayerStars(27);
        w.Load(MapBuilder.Name, frames: 1);
        w.FinishSequence();
        Assert.Equal(2, w.Config.GiftTiklanmadi);
        Assert.True(w.Map.starGift!.ActiveSelf);
        Assert.False(w.Map.puanGift!.ActiveSelf);
        Assert.Equal(1, w.Count("Hand(Clone)", under: "StarKutu"));
        // The hand in episode play keeps the next level's popup shut.
        Assert.True(w.Map.GetGift);
        // GetGift during episode play holds the popup back, so that the player can take the gift
        // first.
        Assert.False(Has("LevelPopup(Clone)"));
    }

    [Fact]
    public void After_a_loss_nothing_flies_and_the_popup_opens_at_2_4_seconds()
    {
        using var w = Won(stars: 0, score: 0);
        w.Load(MapBuilder.Name, frames: 1);
        var start = w.World.Time.GameTime;
        // Waiting for either object makes a stray star end the wait early, and the next line then
        // fails on it.
        Assert.True(w.Harness.RunUntil(() => Has("LevelPopup(Clone)") || Has("StarGold(Clone)"), 5f));
        Assert.False(Has("StarGold(Clone)"));
        Assert.InRange(w.World.Time.GameTime - start, 2.38f, 2.45f);
    }

    [Theory]
    // the box tutorial open, a full score box in episode play, a popup the player opened meanwhile
    [InlineData("pause")]
    [InlineData("full score box")]
    [InlineData("player's popup")]
    public void The_level_is_loaded_and_autoPopup_cleared_even_when_the_popup_stays_shut(string situation)
    {
        using var w = Won(stars: 1, score: 800, openedLevel: 9);
        // Less the 800 just won this is 49600, so the box is not full on arrival and is filled by
        // this very win.
        if (situation == "full score box") CoreData.instance!.SavePlayerPuan(50400);
        w.Load(MapBuilder.Name, frames: 2);
        // Set after the load, while the sequence is already running, because the pause has to be
        // noticed at its end.
        if (situation == "pause") w.Config.pause = true;
        if (situation == "player's popup") w.Click("PLAY");
        w.FinishSequence();
        // The stage must be ready and the waiting level used up whether or not the popup shows;
        // otherwise the next visit would offer the same level again.
        Assert.Equal((0, 9), (w.Config.autoPopup, StageLoader.instance!.Stage));
        // The player's own popup must remain the single one, with no second popup opened on top of
        // it.
        Assert.Equal(situation == "player's popup" ? 1 : 0, SceneObject.FindComponents<UI_Level>().Count());
        if (situation == "full score box") Assert.True(w.Map.GetGift && w.Map.puanGift!.ActiveSelf);
    }

    [Theory]
    [InlineData(MapScene.ScoreTargetName)]
    [InlineData(MapScene.StarTargetName)]
    [InlineData("PLAY")]
    public void Missing_starts_and_targets_skip_their_flights_and_the_popup_still_opens(string missing)
    {
        using var w = Won(stars: 2, score: 3000, openedLevel: 12);
        w.Config.StarChallengeEvent = false; // no star challenge icon, while the challenge flag stays on
        w.Config.StarChallenge = true;
        w.Load(MapBuilder.Name, frames: 1);
        // Destroyed one frame after the load, before any flight begins, so the sequence has to
        // cope with an object that vanished in the meantime.
        SceneObject.Find(missing)!.Destroy();
        w.FinishSequence();
        Assert.True(Has("LevelPopup(Clone)"));
        Assert.Equal((0, 12), (w.Config.autoPopup, StageLoader.instance!.Stage));
        // The score still reaches 20000 + 3000, so the count does not depend on the flights being
        // shown.
        Assert.Equal("23000/50000", w.Map.puanText!.Text);
    }

    [Fact]
    public void Running_missions_show_their_progress_and_the_next_levels_popup_waits_until_it_closes_itself()
    {
        using var w = Won(stars: 1, score: 500, openedLevel: 30);
        w.Config.MissionChallengeEvent = true;
        w.Load(MapBuilder.Name, frames: 1);
        Assert.Equal(1, Store.GetInt("MissionChallengeEnable", 0)); // the map started a set
        Assert.True(w.Harness.RunUntil(() => Has("MiniMissionChallengePopup(Clone)"), 5f));
        Assert.False(w.Config.CloseClick);
        Assert.False(Has("LevelPopup(Clone)"));
        // Nothing is clicked here: the window has to close by itself, and the sequence goes on
        // from there.
        Assert.True(w.Harness.RunUntil(() => !Has("MiniMissionChallengePopup(Clone)"), 10f)); // its counters closed it
        w.FinishSequence();
        Assert.True(Has("LevelPopup(Clone)"));
    }

    [Fact]
    public void In_Hesket_level_7_shows_the_free_boxes_before_the_next_levels_popup()
    {
        using var w = Won(stars: 1, score: 500, openedLevel: 7, edition: "Hesket");
        w.Config.ActiveFreeBoxesCount = 0;
        // On the way back from a level, 7 is enough and no draw is scripted, unlike the entry from
        // the start scene, where the Slots table needs level 8 and a draw.
        Assert.Equal(["FreeGiftBoxesPopup(Clone)"], Chain(w));
        Assert.True(Has("LevelPopup(Clone)"));
    }

    [Fact]
    public void A_count_up_to_nothing_resets_both_empty_boxes_without_a_sound()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Config.StarBoxFullAmount = 0; // guarded to 25
        w.Load(MapBuilder.Name);
        w.FinishSequence();
        // Both boxes get wrong text and a half-full bar, so that a reset can be told from values
        // that were right all along.
        w.Map.sandikText!.Text = w.Map.puanText!.Text = "x";
        w.Map.starprogress!.FillAmount = w.Map.scoreprogress!.FillAmount = 0.5f;
        // The star box's label and bar are passed in, yet with a target of 0 the score box is
        // reset as well.
        var routine = w.Map.StartRoutine(w.Map.CountUpToTarget(w.Map.sandikText, w.Map.starprogress, 0, 0, 25, 1, null));
        // The routine is finished as soon as it is started, without waiting for a frame.
        Assert.True(routine.IsDone);
        Assert.Equal(("0/25", "0/50000"), (w.Map.sandikText.Text, w.Map.puanText.Text));
        Assert.Equal((0f, 0f), (w.Map.starprogress.FillAmount, w.Map.scoreprogress.FillAmount));
    }

    [Fact]
    public void The_map_content_glides_for_a_second_and_never_past_its_top()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Load(MapBuilder.Name);
        var content = w.Map.scrollContent!.Transform;
        content.LocalPosition = new Vector3(0, -900, 0);
        // The target of 400 lies above the top, which is 0, and has to be cut back to it.
        var routine = w.Map.StartRoutine(w.Map.ScrollContent(new Vector3(0, 400, 0)));
        w.Harness.RunSeconds(0.5f);
        // Halfway from -900 to 0 is -450, inside the range. A glide aimed at 400 and stopped at
        // the top would be near -250 by now, outside it.
        Assert.InRange(content.LocalPosition.Y, -600f, -300f);
        // Brings the total to 1.1 s, just over the second the glide takes.
        w.Harness.RunSeconds(0.6f);
        Assert.True(routine.IsDone);
        Assert.Equal(Vector3.Zero, content.LocalPosition);
    }

    [Fact]
    public void After_the_sync_retry_the_back_key_still_closes_the_pre_level_popup()
    {
        using var w = new MapWorld(openedLevel: 5);
        w.Config.FirstOpen = true;
        w.Load(MapBuilder.Name);
        w.FinishSequence();
        // With FirstOpen set, a MenuScene is present on the map once the sequence is over.
        // Checking this first makes sure the back key is tried with both of them there.
        Assert.NotNull(SceneObject.FindComponent<MenuScene>());
        w.Click("PLAY");
        w.Harness.RunSeconds(0.3f);
        Assert.NotNull(MapScene.LevelPopupOpen());
        w.Host.PressKey(Key.Escape);
        w.Harness.RunSeconds(0.3f);
        Assert.Null(MapScene.LevelPopupOpen());
        // The same press must not also quit the game while it closes the popup.
        Assert.False(w.World.QuitRequested);
    }
}
