/*
 * Checks EventManager, which moves timed events between an enabled and a disabled phase, and the
 * popups its icons open. The state lives in the store under the event's name: "E" and "D" keys
 * hold the start of each phase as ticks, and "Event1Enable" holds the current phase. Tests write
 * those keys, create an icon with Place or Bare, move the clock and then compare the keys, flags
 * and labels. Stored keys must be written before the icon is created, since the phase is chosen
 * from them at that point. The second class checks the same windows when the map creates the
 * icons.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class EventWindowTests : IDisposable
{
    private readonly MetaWorld w = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when this
    /// value is stored. Notifications are switched on because some tests look for scheduled ones.
    /// </summary>
    public EventWindowTests() => Store.SetInt("isNotifEnabled", 1);

    public void Dispose() => w.Dispose();

    private static EventManager Place(string path) =>
        Resources.Instantiate(path, SceneObject.Find("Canvas"))!.GetComponent<EventManager>()!;

    /// <summary>A bare window with the given switches, an enabled phase of one hour and a disabled phase of one hour.</summary>
    private static EventManager Bare(string name, bool open, bool loop, bool loopVisible = false, Action<EventManager>? role = null)
    {
        var obj = new SceneObject("Event " + name, SceneObject.Find("Canvas"));
        obj.SetActive(false);
        var e = obj.AddComponent<EventManager>();
        (e.EventName, e.ACIKBASLASIN, e.Loop, e.LoopVisible) = (name, open, loop, loopVisible);
        (e.E1_E_TimerHours, e.E1_D_TimerHours) = (1, 1);
        e.E1_Icon = new SceneObject("Icon", obj);
        e.E1_TimerText = new SceneObject("Timer", obj).AddComponent<Label>();
        e.LabelText = new SceneObject("Label", obj).AddComponent<Label>();
        role?.Invoke(e);
        obj.SetActive(true);
        return e;
    }

    private string Ticks(TimeSpan ago) => StoredTicks.Text(w.Clock.UtcNow - ago);

    /// <summary>
    /// A stored phase wins over the opening switch once a start is stored: an open event with "E"
    /// and a 0 is disabled. With no "E", the switch decides and "E" is stamped now. A disabled
    /// event that has "E" but no "D" gets "D" stamped now.
    /// </summary>
    [Theory]
    // starts open, "E" stored, "Event1Enable", "D" stored, enabled, "E" written now, "D" written now
    [InlineData(true, false, 0, false, true, true, false)]
    [InlineData(false, true, 1, false, true, false, false)]
    [InlineData(true, true, 0, true, false, false, false)]
    [InlineData(false, true, 0, false, false, false, true)]
    [InlineData(false, false, 0, false, false, true, false)]
    // A first start whose "E" key a challenge stamped before the icon was ever made: enabled from that stamp.
    [InlineData(true, true, -1, false, true, false, false)]
    public void Creation_picks_the_phase_from_the_stored_keys(bool open, bool eStored, int enable, bool dStored, bool enabled, bool eNow, bool dNow)
    {
        // Ten minutes is well inside the one-hour phase, and it differs from the current time, so
        // a kept stamp can be told from a rewritten one.
        var before = Ticks(TimeSpan.FromMinutes(10));
        if (eStored) Store.SetString("Ex", before);
        if (dStored) Store.SetString("Dx", before);
        if (enable >= 0) Store.SetInt("Event1Enablex", enable);
        var e = Bare("x", open, loop: true);
        Assert.Equal(enabled, e._Event1Enable);
        // Three outcomes are told apart: stamped now, left at its old value, or absent, which is
        // given as null.
        Assert.Equal(eNow ? StoredTicks.Text(w.Clock.UtcNow) : eStored ? before : null, Store.HasKey("Ex") ? Store.GetString("Ex") : null);
        Assert.Equal(dNow ? StoredTicks.Text(w.Clock.UtcNow) : dStored ? before : null, Store.HasKey("Dx") ? Store.GetString("Dx") : null);
    }

    /// <summary>
    /// Days go with hours, hours with minutes, and below one hour it is minutes with seconds. The
    /// minutes are printed even when they are zero, as in "00m :09s".
    /// </summary>
    [Theory]
    [InlineData(0, 3, 4, 0, "03h :04m")]
    [InlineData(0, 0, 5, 6, "05m :06s")]
    [InlineData(1, 2, 0, 0, "01d :02h")]
    [InlineData(0, 0, 0, 9, "00m :09s")]
    [InlineData(12, 23, 59, 59, "12d :23h")]
    public void Time_left_shows_its_two_largest_parts(int d, int h, int m, int s, string text) =>
        Assert.Equal(text, EventManager.TimeLeftText(d, h, m, s));

    [Fact]
    public void The_icon_counts_down_its_window_from_the_stored_start()
    {
        // The start lies 27 hours back and the enabled phase lasts 30 hours, which leaves 3. Four
        // minutes later the label reads 2 hours 56 minutes.
        Store.SetString("EStarChallenge", Ticks(new TimeSpan(1, 3, 0, 0)));
        Store.SetInt("Event1EnableStarChallenge", 1);
        var e = Place(EventTemplates.StarChallengeIcon);
        w.Step();
        Assert.Equal("03h :00m", e.E1_TimerText!.Text);
        w.Pass(TimeSpan.FromMinutes(4));
        Assert.Equal("02h :56m", e.E1_TimerText.Text);
    }

    /// <summary>
    /// Follows one full cycle of 48 hours: 30 enabled, then 18 disabled. Entering the disabled
    /// phase must clear the star count and the taken mark, or the next challenge would begin with
    /// old progress.
    /// </summary>
    [Fact]
    public void The_star_window_starts_the_challenge_and_its_disabled_phase_clears_it_then_it_comes_back()
    {
        var e = Place(EventTemplates.StarChallengeIcon);
        w.Step();
        Assert.True(e._Event1Enable);
        Assert.Equal((1, 0), (Store.GetInt("StarChallengeEnable"), Store.GetInt("StarChallengeNum")));
        Assert.True(w.Config.StarChallenge);
        Assert.Contains(NotificationsSetup.StarCallId, w.Notifications.Scheduled.Keys);

        Store.SetInt("StarChallengeNum", 40);
        Store.SetInt("StarChallengeHediyeAlindi", 1);
        w.Pass(TimeSpan.FromHours(30), 4f);
        Assert.False(e._Event1Enable);
        Assert.Equal((0, 0, 0, 0), (Store.GetInt("StarChallengeEnable"), Store.GetInt("StarChallengeNum"), Store.GetInt("StarChallengeHediyeAlindi"), Store.GetInt("Event1EnableStarChallenge")));
        Assert.StartsWith("for activating", e.LabelText!.Text);
        // In the disabled phase this icon stays visible, but its button can't be pressed.
        Assert.True(e.E1_Icon!.ActiveSelf);
        Assert.False(e.E1_Button!.Interactable);

        w.Pass(TimeSpan.FromHours(18), 4f);
        Assert.True(e._Event1Enable);
        Assert.Equal(1, Store.GetInt("StarChallengeEnable"));
        Assert.Equal(StoredTicks.Text(w.Clock.UtcNow), Store.GetString("EStarChallenge"));
    }

    [Fact]
    public void The_mission_window_resets_the_missions_in_its_disabled_phase()
    {
        var e = Place(EventTemplates.MissionChallengeIcon);
        w.Step();
        MissionChallenge.MissionStart();
        // Progress of a mission is stored under its bare number, so this gives mission 5 some
        // progress for the end of the window to clear.
        Store.SetInt("5", 9);
        Store.SetInt("MissionChallengeHediyeAlindi", 1);
        w.Pass(TimeSpan.FromHours(23), 4f);
        Assert.False(e._Event1Enable);
        Assert.Equal((0, 0, 0), (Store.GetInt("5"), Store.GetInt("MissionChallengeEnable"), Store.GetInt("MissionChallengeHediyeAlindi")));
    }

    [Fact]
    public void A_daily_cycle_pays_one_gift_then_waits_for_the_next()
    {
        var e = Place(EventTemplates.DailyBonus);
        w.Step();
        Assert.StartsWith("Get Gifts!", e.LabelText!.Text);
        e.E1_Pencere_goster();
        w.Step();
        Assert.Equal(REWARD_TYPE.DailyGiftBox, SceneObject.Find(RewardBox.CloneName)!.GetComponent<RewardBox>()!.Type);
        Assert.Contains(NotificationsSetup.DailyGiftCallId, w.Notifications.Scheduled.Keys);
        var box = SceneObject.Find(RewardBox.CloneName)!.GetComponent<RewardBox>()!;
        MetaWorld.TakeFirstGift(box);
        w.RunSeconds(2.5f);
        // Set by hand so that the clearing below can be seen whichever gift was taken from the
        // box.
        Store.SetInt("DailyRewardLifeTimeAlindi", 1);
        Assert.Equal(1, Store.GetInt("DailyGiftsAlindi"));
        Assert.StartsWith("Remaining Time", e.LabelText.Text);
        Assert.False(e.E1_Icon!.ActiveSelf);

        // Taken: the icon pays nothing more this cycle.
        e.E1_Pencere_goster();
        w.Step();
        Assert.Null(SceneObject.Find(RewardBox.CloneName));

        // The end of the enabled phase clears the gift and the daily unlimited life; the next cycle pays again.
        w.Pass(new TimeSpan(23, 59, 0), 4f);
        Assert.Equal((0, 0), (Store.GetInt("DailyGiftsAlindi"), Store.GetInt("DailyRewardLifeTimeAlindi")));
        w.Pass(TimeSpan.FromMinutes(1), 4f);
        Assert.True(e._Event1Enable);
        Assert.True(e.E1_Icon.ActiveSelf);
        Assert.StartsWith("Get Gifts!", e.LabelText.Text);
    }

    [Fact]
    public void The_gem_box_window_switches_the_gem_box_on_and_off()
    {
        // This window's label shows the stored gem amount where others show a caption. The event
        // name contains a space, and so do its keys.
        Store.SetInt("GemBoxAmount", 340);
        var e = Place(EventTemplates.Gembox);
        w.Step();
        Assert.Equal((true, false), (w.Config.GemboxActive, w.Config.GemboxDeactive));
        Assert.Equal("340", e.LabelText!.Text);
        w.Pass(TimeSpan.FromDays(3), 4f);
        Assert.Equal((false, true), (w.Config.GemboxActive, w.Config.GemboxDeactive));
        Assert.Equal(0, Store.GetInt("Event1EnableGEM BOX"));
    }

    /// <summary>
    /// After its single hour the event sets Ended, keeps its first "E" stamp and never gets a "D"
    /// stamp. A new icon reads the old start and ends again, although its opening switch is on.
    /// </summary>
    [Fact]
    public void A_non_looping_event_ends_for_good_across_re_creations()
    {
        var e = Bare("once", open: true, loop: false);
        w.Step();
        var start = Store.GetString("Eonce");
        w.Pass(TimeSpan.FromHours(2), 4f);
        Assert.True(e.Ended);
        Assert.False(e.E1_Icon!.ActiveSelf);
        w.Pass(TimeSpan.FromDays(5), 6f);
        Assert.Equal((start, false), (Store.GetString("Eonce"), Store.HasKey("Donce")));

        e.Object.Destroy();
        w.Step();
        var again = Bare("once", open: true, loop: false);
        w.Step();
        Assert.True(again.Ended);
        Assert.False(again.E1_Icon!.ActiveSelf);
        w.Pass(TimeSpan.FromHours(3), 6f);
        Assert.Equal((start, false, true), (Store.GetString("Eonce"), Store.HasKey("Donce"), again.Ended));
    }

    [Fact]
    public void A_scene_change_in_the_middle_of_a_phase_change_skips_no_phase()
    {
        var e = Place(EventTemplates.StarChallengeIcon);
        w.Step();
        // The clock is moved without running a frame, and Poll starts the change, so the icon can
        // be destroyed while Changing is still true.
        w.Clock.Advance(TimeSpan.FromHours(30));
        e.Poll();
        Assert.True(e.Changing);
        e.Object.Destroy(); // the scene goes before the routine's wait ends
        w.Step();

        // The disabled phase and its "D" stamp must already be stored by now. If they waited for
        // the routine to finish, the new icon would not find the phase that had begun.
        Assert.Equal((0, 0), (Store.GetInt("Event1EnableStarChallenge"), Store.GetInt("StarChallengeEnable")));
        Assert.Equal(StoredTicks.Text(w.Clock.UtcNow), Store.GetString("DStarChallenge"));
        var again = Place(EventTemplates.StarChallengeIcon);
        w.Step();
        Assert.False(again._Event1Enable);
        // Despite its name, E1_D_StartTime holds the moment the disabled phase ends: its start
        // plus 18 hours.
        Assert.Equal(w.Clock.UtcNow + TimeSpan.FromHours(18), again.E1_D_StartTime);
    }

    [Fact]
    public void A_start_later_than_now_counts_from_now_so_no_window_outlasts_its_length()
    {
        // Counted from the stored stamp, the window would end in three days and one hour. It is
        // taken to start now instead, so it ends in one hour.
        Store.SetString("Ex", StoredTicks.Text(w.Clock.UtcNow + TimeSpan.FromDays(3)));
        Store.SetInt("Event1Enablex", 1);
        var e = Bare("x", open: true, loop: true);
        w.Step();
        Assert.Equal(w.Clock.UtcNow + TimeSpan.FromHours(1), e.E1_E_StartTime);

        // Text that does not parse as ticks is treated in the same way as a future start, and a
        // log line names the key.
        Store.SetString("Ey", "not ticks");
        Store.SetInt("Event1Enabley", 1);
        var bad = Bare("y", open: true, loop: true);
        w.Step();
        Assert.Equal(w.Clock.UtcNow + TimeSpan.FromHours(1), bad.E1_E_StartTime);
        Assert.Contains(w.Lines, l => l.Contains("\"Ey\"") && l.Contains("cannot be read"));
    }

    /// <summary>
    /// Rows come in pairs on either side of an unlock level, such as 7 and 8 for the daily gifts.
    /// The last two icons already open at level 1.
    /// </summary>
    [Theory]
    // icon, opened level, locked title or null, what opens
    [InlineData(EventTemplates.DailyBonus, 7, "Daily Gifts", null)]
    [InlineData(EventTemplates.DailyBonus, 8, null, RewardBox.CloneName)]
    [InlineData(EventTemplates.StarChallengeIcon, 9, "Star Challenge", null)]
    [InlineData(EventTemplates.StarChallengeIcon, 10, null, "StarChallengePopup(Clone)")]
    [InlineData(EventTemplates.MissionChallengeIcon, 16, "DAILY MISSIONS", null)]
    [InlineData(EventTemplates.MissionChallengeIcon, 17, null, "MissionChallengePopup(Clone)")]
    [InlineData(EventTemplates.LevelChallengeIcon, 19, "Level Challenge", null)]
    [InlineData(EventTemplates.LevelChallengeIcon, 20, null, "GiftBoxPopup(Clone)")]
    [InlineData(EventTemplates.FortuneWheel, 1, null, "FortuneWheelPopup(Clone)")]
    [InlineData(EventTemplates.Gembox, 1, null, "GemBoxPopup(Clone)")]
    public void A_tap_opens_the_events_popup_or_says_where_it_unlocks(string path, int level, string? lockedTitle, string? opens)
    {
        w.Data.openedLevel = level;
        var e = Place(path);
        w.Step();
        e.E1_Pencere_goster();
        w.Step();
        if (lockedTitle != null)
        {
            Assert.NotNull(SceneObject.Find("InfoPopup(Clone)"));
            Assert.Equal(lockedTitle, w.Config.MessageBoardTitle);
            // Adding one gives the right level because the locked rows use the last level before
            // the unlock; a row further below would not match.
            Assert.Equal("Unlock at level " + (level + 1), w.Config.MessageBoardInfo);
            Assert.StartsWith("Unlock at level", e.LabelText!.Text);
        }
        else Assert.NotNull(SceneObject.Find(opens!));
        Assert.Equal(path == EventTemplates.LevelChallengeIcon && lockedTitle == null, w.Config.GiftBox);
    }

    [Fact]
    public void The_level_challenge_is_locked_under_its_own_name_in_the_Hesket_edition_and_its_close_ends_the_play_mode()
    {
        w.Config.Hesket = true;
        w.Data.openedLevel = 5;
        var e = Place(EventTemplates.LevelChallengeIcon);
        w.Step();
        e.E1_Pencere_goster();
        Assert.Equal("5to5 Challenge", w.Config.MessageBoardTitle);

        // The level is raised on the same icon, so the lock must be decided at the tap and not
        // when the icon was created.
        w.Data.openedLevel = 30;
        e.E1_Pencere_goster();
        w.Step();
        Assert.True(w.Config.GiftBox);
        SceneObject.Find("GiftBoxPopup(Clone)")!.GetComponent<LevelChallengeClose>()!.Close();
        Assert.False(w.Config.GiftBox);
        Assert.True(e.E1_Icon!.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_mission_icon_with_no_missions_running_stamps_a_new_cycle()
    {
        Store.SetInt("4", 12);
        var e = Place(EventTemplates.MissionChallengeIcon);
        w.Step();
        // Five minutes separate the stamp written by the tap from one written when the icon was
        // created, so the check can't pass on the earlier stamp.
        w.Clock.Advance(TimeSpan.FromMinutes(5));
        e.E1_Pencere_goster();
        w.Step();
        Assert.Equal(StoredTicks.Text(w.Clock.UtcNow), Store.GetString("EMissionChallenge"));
        Assert.Equal(1, Store.GetInt("MissionChallengeEnable"));
        Assert.Equal(0, Store.GetInt("4"));
    }
}

/// <summary>
/// Loads the real map and checks the event icons it creates, with no canvas asked of the world
/// because the scene is loaded in full.
/// </summary>
public sealed class MapEventTests
{
    [Fact]
    public void A_visit_to_the_map_places_the_icons_stores_their_windows_and_draws_the_missions()
    {
        using var w = new MetaWorld(canvas: false);
        Scenes.Load("Map");
        w.Step(3);
        // The expected object name is the part of the template path after the last slash, followed
        // by "(Clone)".
        foreach (var path in EventTemplates.Windows.Select(x => x.Path))
            Assert.NotNull(SceneObject.Find(path[(path.LastIndexOf('/') + 1)..] + "(Clone)"));
        Assert.True(StoredTicks.TryParse(Store.GetString("EGEM BOX"), out var gem));
        Assert.Equal(w.Clock.UtcNow, gem);
        var missions = MissionChallenge.Missions();
        // Three different missions must be drawn, and a target of zero would make one complete
        // from the start.
        Assert.Equal(3, missions.Distinct().Count());
        Assert.All(missions, id => Assert.True(MissionChallenge.Target(id) > 0));
        Assert.True(w.Config.GemboxActive);
    }

    [Fact]
    public void The_map_marking_the_gem_box_enabled_in_its_disabled_phase_moves_no_window()
    {
        using var w = new MetaWorld(canvas: false);
        // The window began 3 days and 2 hours ago, so its 3 enabled days are over and it is 2
        // hours into the disabled phase.
        var start = w.Clock.UtcNow - TimeSpan.FromDays(3) - TimeSpan.FromHours(2);
        Store.SetString("EGEM BOX", StoredTicks.Text(start));
        Store.SetString("DGEM BOX", StoredTicks.Text(start + TimeSpan.FromDays(3)));
        Store.SetInt("Event1EnableGEM BOX", 0);
        Scenes.Load("Map");
        w.Step(3);
        var e = SceneObject.Find("Gembox(Clone)")!.GetComponent<EventManager>()!;
        Assert.False(e._Event1Enable);
        Assert.Equal(StoredTicks.Text(start + TimeSpan.FromDays(3)), Store.GetString("DGEM BOX"));
        Assert.Equal((false, true), (w.Config.GemboxActive, w.Config.GemboxDeactive));
        // The disabled phase lasts one day from the "D" stamp, 3 + 1 = 4 days after the start. A
        // "D" stamp rewritten by the visit would push this end back by 2 hours.
        Assert.Equal(start + TimeSpan.FromDays(4), e.E1_D_StartTime);
    }
}
