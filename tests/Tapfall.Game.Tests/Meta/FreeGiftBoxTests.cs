/*
 * Checks the three timed gift boxes through their popup, the map panel and the values they keep in
 * the store. A box goes from idle to running when started after three wins, to ready when its span
 * is used up, and back to idle once its gift is opened. StartBox and ClosePopup drive that path,
 * while moving the world's clock between them stands for time spent away. Restart quits and begins
 * again over the same folder, so whatever survives it came from stored data.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class FreeGiftBoxTests : IDisposable
{
    /// <summary>
    /// Fixed start, so spans and gaps come out the same on every run.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    private readonly string folder = CoreWorld.NewFolder();
    private MetaWorld world;
    private SceneObject? popup;

    public FreeGiftBoxTests() => world = Begin(T0);

    public void Dispose()
    {
        world.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The edition matters: under another one the panel hides itself and the popup's caption stays
    /// empty, as the last test shows. Notifications are switched on so that starting a box
    /// schedules one.
    /// </summary>
    private MetaWorld Begin(DateTime at)
    {
        var w = new MetaWorld(folder, edition: "Hesket", now: at);
        Store.SetInt("isNotifEnabled", 1);
        return w;
    }

    /// <summary>Quits, running every quit and destroy hook, and starts again over the same data at <paramref name="at"/>.</summary>
    private void Restart(DateTime at)
    {
        world.Dispose();
        // The caller's argument is worked out before the old world is disposed, so it may be built
        // from that world's clock. Popups and boxes fetched earlier belong to the old world and
        // must be opened again.
        world = Begin(at);
    }

    /// <summary>
    /// Sorted by EventID, so box id sits at index id - 1 whatever the order in the scene. Inactive
    /// children are included because the popup hides boxes while another one runs.
    /// </summary>
    private EventTimer[] OpenPopup()
    {
        popup = world.Open(FreeGiftBoxes.PopupPath);
        return popup.GetComponentsInChildren<EventTimer>(includeInactive: true).OrderBy(t => t.EventID).ToArray();
    }

    /// <summary>
    /// Needs a popup opened by OpenPopup or StartBox. Closing is also what saves a running box's
    /// count and moment, so tests read the stored timer only after it.
    /// </summary>
    private void ClosePopup()
    {
        world.Close(popup!);
        popup = null;
    }

    /// <summary>
    /// Opens the popup itself, so it must not be called with one already open. The streak is set
    /// first because a start is offered only from three wins, and the step lets the new state reach
    /// the other boxes.
    /// </summary>
    private EventTimer StartBox(int id)
    {
        world.WinStreak = 3;
        var boxes = OpenPopup();
        boxes[id - 1].StartTimerButton();
        world.Step();
        return boxes[id - 1];
    }

    /// <summary>
    /// Key("timer_", 1) gives "timer_FreeBox1", the form under which each box keeps its own values.
    /// </summary>
    private static string Key(string prefix, int id) => prefix + "FreeBox" + id;

    /// <summary>
    /// Claimed is 1 for a box that owes nothing: starting sets it to 0 and opening the gift sets it
    /// back to 1. A fresh store must therefore begin at 1, or a box never started would look as if
    /// it held a gift.
    /// </summary>
    [Fact]
    public void A_first_opening_leaves_every_box_claimed_and_idle()
    {
        var boxes = OpenPopup();

        Assert.All(boxes, b =>
        {
            Assert.Equal(EVENT_STATE.IDLE, b.eventState);
            Assert.Equal(1, Store.GetInt("EvenName_" + b.EventName + "giftclaimed"));
            Assert.Equal(0f, b.EventTimeSpan);
            Assert.False(b.GiftObject!.ActiveSelf);
        });
        Assert.Equal((0, 0), (world.Config.ReadyFreeBoxesCount, world.Config.ActiveFreeBoxesCount));
    }

    /// <summary>
    /// The spans are 2, 8 and 24 hours in seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 7200f)]
    [InlineData(2, 28800f)]
    [InlineData(3, 86400f)]
    public void Starting_a_box_runs_its_own_span_from_zero_and_hides_the_others(int id, float span)
    {
        // A count left by a run that ended without saving must not carry into the new timer.
        Store.SetFloat(Key("timer_", id), 5000f);

        var box = StartBox(id);

        Assert.Equal((EVENT_STATE.RUNING, span), (box.eventState, box.EventTimeSpan));
        Assert.Equal(0f, Store.GetFloat(Key("timer_", id)));
        Assert.Equal(0, Store.GetInt(Key("EvenName_", id) + "giftclaimed"));
        Assert.Equal((1, id), (world.Config.ActiveFreeBoxesCount, world.Config.activeFreeBox));
        // The notice is due when the whole span has passed, since the count starts at zero.
        Assert.Equal(TimeSpan.FromSeconds(span), world.Notifications.Scheduled["FreeBox" + id].delay);
        Assert.Contains($"custom FreeBox{id} start_unlock", world.Analytics.Calls);
        // One box at a time: while this one runs, the others are hidden rather than merely
        // disabled.
        foreach (var other in popup!.GetComponentsInChildren<EventTimer>(includeInactive: true).Where(b => b.EventID != id))
            Assert.False(other.EventObject!.ActiveSelf);
        Assert.True(box.EventObject!.ActiveSelf);
        Assert.False(box.StartTimerButon!.ActiveSelf);
    }

    [Fact]
    public void Every_idle_box_offers_its_start_only_after_three_wins_in_a_row()
    {
        world.WinStreak = 2;
        var boxes = OpenPopup();
        Assert.All(boxes, b => Assert.False(b.StartTimerButon!.ActiveSelf));

        world.WinStreak = 3;
        // The buttons follow the streak on the next frame, with no need to reopen the popup.
        world.Step();
        Assert.All(boxes, b => Assert.True(b.StartTimerButon!.ActiveSelf));
    }

    [Fact]
    public void Closing_while_a_box_unlocks_and_reopening_later_counts_exactly_the_time_between()
    {
        StartBox(1);
        world.RunSeconds(10f);
        ClosePopup();
        var counted = Store.GetFloat(Key("timer_", 1));
        Assert.InRange(counted, 9.9f, 10.2f);

        world.Clock.Advance(TimeSpan.FromSeconds(100));
        var box = OpenPopup()[0];

        Assert.Equal(EVENT_STATE.RUNING, box.eventState);
        // The extra FrameStep is the one frame counted while the popup reopens. About 110 of 7200
        // s are then used, leaving 7090 s, or 1h 58m 10s, and the text drops the seconds.
        Assert.Equal(counted + 100.0 + world.Core.Host.FrameStep, box.elapsedtime, 2);
        Assert.Equal("1h 58m", box.EventTimerText!.Text);
    }

    [Fact]
    public void A_timer_run_out_while_closed_is_ready_at_the_next_opening_and_counted_once()
    {
        StartBox(2);
        ClosePopup();
        // Sixty seconds beyond the eight hour span, so the box is over before the popup is opened
        // again.
        world.Clock.Advance(TimeSpan.FromSeconds(28800 + 60));

        // Each opening finds the same finished timer. The ready count staying at 1 through three
        // rounds shows that only the change to ready is counted, not each sight of it.
        for (var k = 0; k < 3; k++)
        {
            var box = OpenPopup()[1];
            Assert.Equal(EVENT_STATE.READY, box.eventState);
            Assert.True(box.GiftObject!.ActiveSelf);
            Assert.Equal((1, 0, 0), (world.Config.ReadyFreeBoxesCount, world.Config.ActiveFreeBoxesCount, world.Config.activeFreeBox));
            ClosePopup();
        }

        var ready = OpenPopup()[1];
        ready.OpenGiftBox();
        ready.GiftOpened();
        Assert.Equal(("Gift Box", REWARD_TYPE.Box2), (world.Config.GiftBoxTitle, world.Config.rewardType));
        Assert.Equal(0, world.Config.ReadyFreeBoxesCount);
        Assert.Equal(1, Store.GetInt("EvenName_FreeBox2giftclaimed"));
        Assert.Equal(EVENT_STATE.IDLE, ready.eventState);
        Assert.Contains("custom FreeBox2 opened", world.Analytics.Calls);

        // Reopening proves that the claim was stored; otherwise the old timer would make the box
        // ready a second time.
        ClosePopup();
        Assert.Equal(EVENT_STATE.IDLE, OpenPopup()[1].eventState);
        Assert.Equal(0, world.Config.ReadyFreeBoxesCount);
    }

    [Fact]
    public void A_ready_box_opened_while_another_gift_box_is_open_pays_once_that_one_is_gone()
    {
        StartBox(3);
        ClosePopup();
        world.Clock.Advance(TimeSpan.FromDays(2));
        var ready = OpenPopup()[2];
        // Puts an unrelated gift box on screen first, so that the ready box's reward has to wait
        // its turn.
        world.Config.OpenGiftBoxPopup("Level Gift Box", REWARD_TYPE.LevelGiftBox);
        world.Step();
        var other = GiftBoxQueue.OpenBox()!;

        ready.OpenGiftBox();
        ready.GiftOpened();
        // The box counts as claimed as soon as it is opened, even though its reward is still
        // queued behind the other one.
        Assert.Equal(1, Store.GetInt("EvenName_FreeBox3giftclaimed"));
        Assert.Same(other, GiftBoxQueue.OpenBox());

        // Removing the open box releases the queue, and the waiting reward appears within the next
        // half second as type Box3, leaving nothing behind to be paid again.
        other.Destroy();
        world.RunSeconds(0.5f);
        var box = GiftBoxQueue.OpenBox();
        Assert.NotNull(box);
        Assert.Equal(REWARD_TYPE.Box3, box!.GetComponent<RewardBox>()!.Type);
        Assert.Empty(GiftBoxQueue.Waiting);
    }

    [Fact]
    public void A_timer_running_out_while_the_popup_is_open_becomes_ready_once()
    {
        // Shortened before the popup opens, because the boxes take their times from the config.
        // Running 3 s leaves a second of frames after the end, in which a repeated count would
        // show.
        world.Config.FreeBox1Time = 2f;
        var box = StartBox(1);
        world.RunSeconds(3f);

        Assert.Equal(EVENT_STATE.READY, box.eventState);
        Assert.Equal((1, 0), (world.Config.ReadyFreeBoxesCount, world.Config.ActiveFreeBoxesCount));
        Assert.True(box.GiftObject!.ActiveSelf);
        Assert.False(box.RunTimer);
    }

    [Fact]
    public void A_pause_gap_counts_once_through_resume_close_and_a_quit_while_paused()
    {
        var box = StartBox(1);
        world.Core.Host.Pause();
        world.Clock.Advance(TimeSpan.FromSeconds(500));
        world.Core.Host.Resume();
        var afterResume = box.elapsedtime;
        Assert.InRange(afterResume, 500.0, 500.1);

        ClosePopup();
        // The 500 s were added on resume. Counting the same gap again on reopening would give
        // about 1000.
        Assert.InRange(OpenPopup()[0].elapsedtime, afterResume, afterResume + 0.1);

        // Quitting while minimised keeps the count saved at the pause, with the pause moment.
        world.Core.Host.Pause();
        world.Clock.Advance(TimeSpan.FromSeconds(300));
        // 300 s pass while paused and 200 s after the quit, and both must count. Stamping a new
        // moment at the quit without adding the first part would lose those 300 s.
        Restart(world.Clock.UtcNow.AddSeconds(200));
        Assert.InRange(OpenPopup()[0].elapsedtime, afterResume + 500, afterResume + 500.2);
    }

    [Fact]
    public void A_clock_set_back_or_an_unreadable_moment_adds_no_time()
    {
        StartBox(1);
        world.RunSeconds(5f);
        ClosePopup();
        var counted = Store.GetFloat(Key("timer_", 1));

        // The saved moment now lies 50 minutes ahead of the clock. The negative gap must neither
        // reduce the count nor end the timer.
        world.Clock.Advance(TimeSpan.FromMinutes(-50));
        var box = OpenPopup()[0];
        Assert.Equal(EVENT_STATE.RUNING, box.eventState);
        Assert.InRange(box.elapsedtime, counted, counted + 0.05);
        ClosePopup();

        // Set right again 60 s later: only those 60 s count, not the 50 min it was set back.
        world.Clock.Advance(TimeSpan.FromMinutes(50) + TimeSpan.FromSeconds(60));
        box = OpenPopup()[0];
        counted = (float)box.elapsedtime;
        // About 5 s from before plus 60 s. Measured from the set back time, the gap would be 3060
        // s, and the count would come out near 3065.
        Assert.InRange(counted, 64.9f, 65.3f);
        ClosePopup();

        Store.SetString(Key("event_UpdateTime", 1), "last tuesday");
        // Twenty hours is far more than box 1's two hour span, so still running proves that none
        // of it was counted.
        world.Clock.Advance(TimeSpan.FromHours(20));
        box = OpenPopup()[0];
        Assert.Equal(EVENT_STATE.RUNING, box.eventState);
        Assert.InRange(box.elapsedtime, counted, counted + 0.05);
        Assert.Contains(world.Lines, l => l.Contains("event_UpdateTimeFreeBox1") && l.Contains("counting from now"));
    }

    [Fact]
    public void Spans_of_zero_or_less_fall_back_and_a_running_timer_with_no_span_left_is_over()
    {
        // Zero and negative times are replaced by the defaults of 2 and 24 hours, and the log
        // names the setting at fault.
        world.Config.FreeBox1Time = 0f;
        world.Config.FreeBox3Time = -5f;
        var boxes = OpenPopup();
        Assert.Equal((7200f, 86400f), (boxes[0].EventTime, boxes[2].EventTime));
        Assert.Contains(world.Lines, l => l.Contains("FreeBox1Time"));

        world.WinStreak = 3;
        // An unclaimed box is forced to run with a span of 0, a state the buttons do not produce.
        // The next update has to end it as ready rather than leave it running.
        Store.SetInt("EvenName_FreeBox2giftclaimed", 0);
        boxes[1].RunTimer = true;
        boxes[1].EventTimeSpan = 0f;
        boxes[1].UpdateTimer(5);
        Assert.False(boxes[1].RunTimer);
        Assert.Equal(EVENT_STATE.READY, boxes[1].eventState);
    }

    /// <summary>
    /// The largest unit is shown with the next one down, padded to two digits and left out when
    /// zero: 187 s is 3 * 60 + 7, so "3m 07s", while 7200 s is just "2h".
    /// </summary>
    [Theory]
    [InlineData(180f, "3m")]
    [InlineData(7200f, "2h")]
    [InlineData(86400f, "1d")]
    [InlineData(45f, "45 s")]
    [InlineData(3660f, "1h 01m")]
    [InlineData(90000f, "1d 01h")]
    [InlineData(187f, "3m 07s")]
    [InlineData(0f, "00 s")]
    public void Time_left_texts(float seconds, string text) => Assert.Equal(text, EventTimer.TimeLeftText(seconds));

    /// <summary>
    /// The rows fix which state wins. A ready box comes before the streak, a running box hides the
    /// badge even at a streak of 5, and level 6 shows the unlock text. The last two rows bring
    /// counts into 0 to 3: 7 and 5 become 3 and 3, -2 and -4 become 0 and 0.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, string, string, string, int, int> PanelCases => new()
    {
        // ready, active, streak, opened level, badge shown, badge text, panel text, badge colour, ready after, active after
        { 2, 0, 0, 10, true, "OPEN GIFT BOX 2", "Your gift box is ready to open.", "red", 2, 0 },
        { 0, 0, 3, 10, true, "GIFT BOXES READY!", "Which gift box would you like?", "green", 0, 0 },
        { 0, 0, 1, 10, true, "New EVENT!", "Pass 3 levels without losing to choose gift boxes.", "green", 0, 0 },
        { 0, 0, 1, 6, false, "", "Unlock at Level 7!", "", 0, 0 },
        { 0, 1, 5, 10, false, "", "Preparing a Gift Box ...!", "", 0, 1 },
        { 7, 5, 0, 10, true, "OPEN GIFT BOX 7", "Your gift box is ready to open.", "red", 3, 3 },
        { -2, -4, 3, 10, true, "GIFT BOXES READY!", "Which gift box would you like?", "green", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void The_map_panel_tells_the_boxes_state_and_brings_the_counts_into_range(
        int ready, int active, int streak, int opened, bool shown, string badge, string text, string colour, int readyAfter, int activeAfter)
    {
        world.Config.ReadyFreeBoxesCount = ready;
        world.Config.ActiveFreeBoxesCount = active;
        world.WinStreak = streak;
        world.Data.openedLevel = opened;
        var panel = MetaTemplates.BuildFreeBoxPanel(world.Canvas!, new System.Numerics.Vector2(0.5f, 1f), System.Numerics.Vector2.Zero);
        world.RunSeconds(1.1f);

        Assert.Equal(shown, panel.ActiveFreeBoxesCountObject!.ActiveSelf);
        // Badge text and colours are compared only when the badge is visible, so rows that hide it
        // leave those columns empty.
        if (shown)
        {
            Assert.Equal(badge, panel.ActiveFreeBoxesCountText!.Text);
            var image = panel.ActiveFreeBoxesCountObject.GetComponent<ImageWidget>()!;
            Assert.Equal(colour == "red" ? new Color(1, 0, 0) : new Color(0, 1, 0), image.Color);
            Assert.Equal(colour == "red" ? Color.White : Color.Black, panel.ActiveFreeBoxesCountText.Color);
        }
        Assert.Equal(text, panel.WhichText!.Text.TrimEnd());
        Assert.Equal((readyAfter, activeAfter), (world.Config.ReadyFreeBoxesCount, world.Config.ActiveFreeBoxesCount));
    }

    [Fact]
    public void The_map_of_its_edition_carries_the_panel_and_brings_stored_counts_back_into_range()
    {
        world.Config.ReadyFreeBoxesCount = 9;
        world.Config.ActiveFreeBoxesCount = -3;
        world.World.Scenes.LoadNow("Map");
        world.RunSeconds(1.5f);

        Assert.NotNull(FreeGiftBoxes.instance);
        // Read from the store rather than the config, so the corrected counts are shown to be
        // saved.
        Assert.Equal((3, 0), (Store.GetInt("ReadyFreeBoxesCount"), Store.GetInt("ActiveFreeBoxesCount")));
        Assert.NotNull(SceneObject.Find("ToyCollection"));
        Assert.NotNull(SceneObject.Find("Achievements"));
    }

    [Fact]
    public void A_box_marked_active_holds_the_unlocking_count_at_one()
    {
        // The two values disagree: box 2 is marked as unlocking, yet the count says none is. The
        // mark wins and the count becomes 1.
        world.Config.activeFreeBox = 2;
        world.Config.ActiveFreeBoxesCount = 0;
        MetaTemplates.BuildFreeBoxPanel(world.Canvas!, new System.Numerics.Vector2(0.5f, 1f), System.Numerics.Vector2.Zero);
        world.RunSeconds(1.1f);
        Assert.Equal(1, world.Config.ActiveFreeBoxesCount);
    }

    [Fact]
    public void The_popup_caption_and_streak_line_follow_the_counts()
    {
        world.WinStreak = 2;
        world.Data.openedLevel = 10;
        OpenPopup();
        var caption = popup!.GetComponent<FreeGiftBoxesPopup>()!;
        var line = popup.GetComponentInChildren<GiftBoxLine>(includeInactive: true)!;
        Assert.Equal("Pass 3 levels without losing to choose gift boxes.", caption.WhichText!.Text.TrimEnd());
        // The bar fills by wins out of three, so 2 wins give 2/3, and the toy stands on the dot
        // whose index is the streak.
        Assert.Equal(2f / 3f, line.Line!.FillAmount, 3);
        Assert.Same(line.Dots[2], line.Toy!.Parent);

        world.WinStreak = 3;
        world.Step();
        Assert.Equal("Which gift box would you like?", caption.WhichText.Text.TrimEnd());
        // The caption changes with the frame, whereas the test calls for the line's redraw itself
        // before reading it.
        line.GiftBoxLineUpdate();
        Assert.Equal(1f, line.Line.FillAmount);

        world.Config.ActiveFreeBoxesCount = 1;
        world.Step();
        Assert.Equal("Preparing a Gift Box ...!", caption.WhichText.Text.TrimEnd());
        line.GiftBoxLineUpdate();
        Assert.False(line.Object.ActiveSelf);
    }

    [Fact]
    public void Outside_its_edition_the_panel_and_caption_change_nothing()
    {
        // This second world runs beside the fixture's own and is disposed when the test ends,
        // before Dispose runs. Its count of 7 would be cut to 3 in the other edition, so finding 7
        // shows that the panel did no work.
        using var other = new MetaWorld(edition: "Lunafor");
        other.Config.ReadyFreeBoxesCount = 7;
        var panel = MetaTemplates.BuildFreeBoxPanel(other.Canvas!, new System.Numerics.Vector2(0.5f, 1f), System.Numerics.Vector2.Zero);
        var opened = other.Open(FreeGiftBoxes.PopupPath);
        other.RunSeconds(1.5f);

        Assert.False(panel.Object.ActiveSelf);
        Assert.Equal(7, other.Config.ReadyFreeBoxesCount);
        Assert.Equal("", opened.GetComponent<FreeGiftBoxesPopup>()!.WhichText!.Text);
    }
}
