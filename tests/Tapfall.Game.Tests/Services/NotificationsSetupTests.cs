/*
 * Tests NotificationsSetup, which decides what the game schedules, when, and under which switches.
 * The static delay calculations are checked with plain numbers. The other tests put a
 * FakeNotifications in Facilities.Current and read back its calls and schedule. Permission comes
 * from two places: the stored isNotifEnabled value, which rules over all of them, and the flags in
 * the world's Configuration. The constructor turns these on and the edition flags off, so each
 * test changes just what it is about.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Services;

public sealed class NotificationsSetupTests : IDisposable
{
    private readonly CoreWorld world = new CoreWorld(inMemory: true).Start();
    private readonly FakeNotifications service = new();

    public NotificationsSetupTests()
    {
        // Has to follow the start of the world in the field initialiser, which sets up
        // Facilities.Current; the fake then receives what the tests schedule.
        Facilities.Current.Notifications = service;
        Store.SetInt("isNotifEnabled", 1);
        var c = world.Config;
        c.RepeatCall = c.LifeCall = c.StarChallengeCall = c.DailyGiftCall = true;
        c.Hesket = c.Gorrin = c.Lunafor = c.Amazon = false;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The delay runs to the next time the clock shows the given hour: from 14:30:20 to 20:00 is
    /// 05:29:40. At exactly 20:00:00 the answer is a full day, not zero, so the reminder doesn't
    /// fire at once. Past the hour it goes over midnight: 23:59:59 gives 20:00:01.
    /// </summary>
    [Theory]
    [InlineData(20, "14:30:20", "05:29:40")]
    [InlineData(20, "14:30:00", "05:30:00")]
    [InlineData(20, "20:00:00", "1.00:00:00")]
    [InlineData(20, "23:59:59", "20:00:01")]
    [InlineData(0, "00:00:01", "23:59:59")]
    public void Delay_to_the_reminder_hour(int hour, string now, string delay) =>
        Assert.Equal(TimeSpan.Parse(delay), NotificationsSetup.RepeatDelay(hour, TimeSpan.Parse(now)));

    /// <summary>
    /// Hours 0 to 23 are usable. 24 is refused too, although it could be read as midnight, which is
    /// written 0.
    /// </summary>
    [Theory]
    [InlineData(24)]
    [InlineData(-1)]
    public void A_reminder_hour_outside_the_day_falls_back(int hour) =>
        Assert.Equal(NotificationsSetup.DefaultRepeatHour, NotificationsSetup.ValidRepeatHour(hour));

    /// <summary>
    /// Missing lives times the period, less what has already run: (5 - 3) * 900 - 300 = 1500.
    /// Fractions of a second are dropped, so 900 - 899.5 gives 0. Full lives give 0, and a timer of
    /// 1200 would give -300, which is raised to 0.
    /// </summary>
    [Theory]
    // replenish, timer, max, lives, delay in seconds
    [InlineData(900f, 300f, 5, 3, 1500)] // the running period's rest, then one full period
    [InlineData(900f, 0f, 5, 0, 4500)]
    [InlineData(900f, 899.5f, 5, 4, 0)]
    [InlineData(900f, 0f, 5, 5, 0)]
    [InlineData(900f, 1200f, 5, 4, 0)]   // a timer past the period never gives a negative delay
    public void Lives_full_delay(float replenish, float timer, int max, int lives, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), NotificationsSetup.LivesFullDelay(replenish, timer, max, lives));

    /// <summary>
    /// Whole seconds count, so 3661.5 becomes 01:01:01, and a time already past gives zero, not a
    /// negative delay.
    /// </summary>
    [Theory]
    [InlineData(3661.5f, "01:01:01")]
    [InlineData(86400f, "1.00:00:00")]
    [InlineData(0f, "00:00:00")]
    [InlineData(-5f, "00:00:00")]
    public void Free_box_delay(float time, string delay) =>
        Assert.Equal(TimeSpan.Parse(delay), NotificationsSetup.FreeBoxDelay(time));

    /// <summary>
    /// Each row holds the name that Schedule understands, the notification id, the action that
    /// turns its own switch off, then the expected title, subtitle, body, category, repeat and
    /// delay. The retention call shares the daily gift's switch and category. The box has no switch
    /// of its own, so its action does nothing.
    /// </summary>
    public static TheoryData<string, string, Action<Configuration>, string, string, string, string, NotificationRepeat, string> Notifications => new()
    {
        { "life", "LifeCall", c => c.LifeCall = false, "Life is Full", "", "Come and Continue Play.", "notification.category.LifeCall", NotificationRepeat.None, "00:15:00" },
        { "star", "StarCall", c => c.StarChallengeCall = false, "Tapfall", "", "The Star Challenge is about to expire. Keep collecting the stars.", "notification.category.StarCall", NotificationRepeat.None, "1.05:00:00" },
        { "daily", "DailyGiftCall", c => c.DailyGiftCall = false, "Tapfall", "Get the free gift now!", "Daily Gift ready! Get the free gift now!", "notification.category.DailyGiftCall", NotificationRepeat.EveryDay, "13:00:00" },
        { "retention", "call2", c => c.DailyGiftCall = false, "Tapfall", "Get the free gift now!", "Daily Gift ready! Get the free gift now!", "notification.category.DailyGiftCall", NotificationRepeat.None, "7.00:00:00" },
        { "box", "FreeBox2", _ => { }, "Tapfall", "Free Gift Box Ready!", "Free Gift Box Ready! Get the free gift now!", "notification.category.DailyGiftCall", NotificationRepeat.None, "02:00:00" },
    };

    /// <summary>
    /// The arguments here must agree with the rows above: 7 days is the retention row's 7.00:00:00,
    /// 7200 seconds the box's 02:00:00, and the ids are the same.
    /// </summary>
    private static void Schedule(string which)
    {
        switch (which)
        {
            case "life": NotificationsSetup.NotificationLifeCall(); break;
            case "star": NotificationsSetup.NotificationStarChallengeCall(); break;
            case "daily": NotificationsSetup.NotificationDailyGiftCall(); break;
            case "retention": NotificationsSetup.NotificationRetention2Call(7, "call2"); break;
            case "box": NotificationsSetup.NotificationCall(7200f, "FreeBox2"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Each_notification_has_its_content_and_obeys_its_switches(
        string which, string id, Action<Configuration> switchOff, string title, string subtitle, string body, string category, NotificationRepeat repeat, string delay)
    {
        // The rows expect "Tapfall" as the title, which needs this edition flag; with it off the
        // title is empty.
        world.Config.Hesket = true;
        // One life short with its period starting now leaves one full period of 900 s, the
        // 00:15:00 in the life row. The stored values are written before NewLife.Ensure is called.
        world.Config.lifeReplenishTime = 900;
        Store.SetInt("Lives", 4);
        StoredMoment.WriteNow("LifeUpdateTime");
        NewLife.Ensure();

        Schedule(which);
        // The indexer throws if nothing was scheduled under the id, so this line also checks that
        // the call got through.
        var (d, content, r) = service.Scheduled[id];
        Assert.Equal((title, subtitle, body, category, 1, repeat, TimeSpan.Parse(delay)),
            (content.Title, content.Subtitle, content.Body, content.CategoryId, content.Badge, r, d));
        Assert.Equal(("OK", 3, true), ((string)content.UserInfo["string"], (int)content.UserInfo["number"], (bool)content.UserInfo["bool"]));

        // Switched off (its own switch, or the master switch): the pending one is withdrawn, nothing new.
        switchOff(world.Config);
        service.Calls.Clear();
        Schedule(which);
        // Left out for the box, which is still allowed at this point and is scheduled again.
        if (which != "box") Assert.Equal(["cancel " + id], service.Calls);

        Schedule(which); // reschedule while still off: the same
        Store.SetInt("isNotifEnabled", 0);
        // The flags go back on so that the stored master switch is the sole thing that forbids
        // scheduling. For the box this is the first refusal, and its pending entry must go; the
        // others were withdrawn before, yet must still send their cancel.
        world.Config.LifeCall = world.Config.StarChallengeCall = world.Config.DailyGiftCall = true;
        service.Calls.Clear();
        Schedule(which);
        Assert.Equal(["cancel " + id], service.Calls);
        Assert.False(service.Scheduled.ContainsKey(id));
    }

    [Theory]
    [InlineData("Hesket", "Tapfall")]
    [InlineData("none", "")]
    public void The_title_follows_the_edition(string edition, string title)
    {
        world.Config.Hesket = edition == "Hesket";
        NotificationsSetup.NotificationStarChallengeCall();
        Assert.Equal(title, service.Scheduled["StarCall"].content.Title);
    }

    [Fact]
    public void The_first_frame_schedules_the_reminder_and_the_retention_calls_once_a_run()
    {
        world.Config.repeatType = NotificationRepeat.EveryWeek;
        world.Config.repeatTitle = "T";
        world.Config.repeatMessage = "M";

        new SceneObject("Notifications").AddComponent<NotificationsSetup>();
        world.Host.Step();

        // Each id is cancelled before it is scheduled, so an entry from an earlier run can't
        // remain beside the new one. The order is fixed: the reminder first, then the retention
        // calls.
        Assert.Equal(["cancel RepeatCall", "schedule RepeatCall", "cancel call1", "schedule call1", "cancel call2", "schedule call2", "cancel call3", "schedule call3"], service.Calls);
        var (delay, content, repeat) = service.Scheduled["RepeatCall"];
        Assert.Equal(("T", "M", "notification.category.RepeatCall", NotificationRepeat.EveryWeek), (content.Title, content.Body, content.CategoryId, repeat));
        // The exact delay depends on the time of day at which the test runs, so just its limits
        // are checked: above zero and at most a day.
        Assert.InRange(delay, TimeSpan.FromSeconds(1), TimeSpan.FromHours(24));
        Assert.True(world.Config.RepeatCalled);

        service.Calls.Clear();
        // A new component, as after a scene change, must schedule nothing. The mark that stops it
        // is RepeatCalled in the configuration, which outlives any one component.
        new SceneObject("Notifications").AddComponent<NotificationsSetup>();
        world.Host.Step();
        Assert.Empty(service.Calls);
    }

    [Theory]
    [InlineData(true, NotificationRepeat.EveryWeek, NotificationRepeat.EveryDay)]
    [InlineData(false, NotificationRepeat.EveryHour, NotificationRepeat.EveryDay)]
    [InlineData(false, NotificationRepeat.EveryWeek, NotificationRepeat.EveryWeek)]
    public void The_reminder_repeats_daily_in_the_store_edition_and_otherwise_as_configured(bool amazon, NotificationRepeat configured, NotificationRepeat used)
    {
        world.Config.Amazon = amazon;
        world.Config.repeatType = configured;
        // Calls RepeatCall directly, without a frame. The Amazon flag forces a daily repeat
        // whatever is configured; without it an hourly setting still becomes daily, while a weekly
        // one is kept.
        new SceneObject("Notifications").AddComponent<NotificationsSetup>().RepeatCall();
        Assert.Equal(used, service.Scheduled["RepeatCall"].repeat);
    }

    [Fact]
    public void Nothing_runs_at_the_first_frame_while_the_service_is_not_initialised()
    {
        service.IsInitialized = false;
        new SceneObject("Notifications").AddComponent<NotificationsSetup>();
        world.Host.Step();
        Assert.Empty(service.Calls);
        // The once-a-run mark stays unset too, so a start that scheduled nothing doesn't count as
        // the one for this run.
        Assert.False(world.Config.RepeatCalled);
    }

    [Fact]
    public void The_list_button_writes_the_pending_notifications_and_keeps_the_initial_text_when_there_are_none()
    {
        var setup = new SceneObject("Panel").AddComponent<NotificationsSetup>();
        setup.pendingNotificationList = new SceneObject("List").AddComponent<Label>();
        // The label and orgNotificationListText get the same text, which is what must still be
        // shown after an update with nothing pending.
        setup.pendingNotificationList.Text = setup.orgNotificationListText = "No notifications";

        // The label can be read straight after the call because FakeNotifications answers inside
        // GetPending.
        setup.UpdatePendingNotificationList();
        Assert.Equal("No notifications", setup.pendingNotificationList.Text);

        NotificationsSetup.NotificationStarChallengeCall();
        setup.UpdatePendingNotificationList();
        var lines = setup.pendingNotificationList.Text.Split('\n');
        // The title is empty because the constructor turned the edition flags off.
        Assert.Equal(["ID: StarCall", "Title: ", "Subtitle: "], lines[..3]);
        Assert.Equal("UserInfo: {\"string\":\"OK\",\"number\":3,\"bool\":true}", lines[5]);
        // An entry ends with a rule of 25 dashes and a line break, so splitting on line breaks
        // leaves an empty last element.
        Assert.Equal(["Repeat: None", new string('-', 25), ""], lines[^3..]);
    }
}
