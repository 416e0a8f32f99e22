using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Schedules the game's seven local notifications. Every scheduler first withdraws the pending one
/// of its id, then tests its switches, so switching one off withdraws it and a new schedule replaces
/// the old. The repeat and retention reminders are set on the component's first frame.
/// </summary>
public sealed class NotificationsSetup : Component
{
    public const string RepeatCallId = "RepeatCall";
    public const string LifeCallId = "LifeCall";
    public const string StarCallId = "StarCall";
    public const string DailyGiftCallId = "DailyGiftCall";
    public const int DefaultRepeatHour = 20;

    // Stopgap until the configuration carries the editions' notification titles.
    private const string HesketTitle = "Tapfall";
    private const string GorrinTitle = "Tapfall Toys";
    private const string LunaforTitle = "Tapfall Arena";

    public NotificationRepeat repeatType = NotificationRepeat.EveryDay;

    /// <summary>The demonstration panel's label of pending notifications, and its initial text.</summary>
    public Label? pendingNotificationList;
    public string orgNotificationListText = "";

    private static INotificationService Service => Facilities.Current.Notifications;
    private static bool MasterOn => Store.GetInt("isNotifEnabled", 0) == 1;

    protected override void OnStart()
    {
        if (Configuration.instance is not { } c) return;
        if (c.RepeatCalled || !MasterOn || !Service.IsInitialized) return;
        if (c.RepeatCall) RepeatCall();
        NotificationRetention1Call(3, "call1");
        NotificationRetention2Call(7, "call2");
        NotificationRetention3Call(14, "call3");
    }

    public bool InitCheck() => Service.IsInitialized;

    // ---- content ----

    private static readonly IReadOnlyDictionary<string, object> UserInfo =
        new Dictionary<string, object> { ["string"] = "OK", ["number"] = 3, ["bool"] = true };

    private static NotificationContent Content(string title, string subtitle, string body, string category) => new()
    {
        Title = title,
        Subtitle = subtitle,
        Body = body,
        Badge = 1,
        UserInfo = UserInfo,
        CategoryId = "notification.category." + category,
        SmallIcon = "ic_stat_em_default",
        LargeIcon = "ic_large_em_default",
    };

    /// <summary>The running edition's title; editions without one send none.</summary>
    public static string EditionTitle()
    {
        if (Configuration.instance is not { } c) return "";
        if (c.Hesket) return HesketTitle;
        if (c.Gorrin) return GorrinTitle;
        if (c.Lunafor) return LunaforTitle;
        return "";
    }

    private const string GiftSubtitle = "Get the free gift now!";
    private const string GiftBody = "Daily Gift ready! Get the free gift now!";

    // ---- the daily reminder ----

    public void RepeatCall()
    {
        if (!Service.IsInitialized) return;
        Service.Cancel(RepeatCallId);
        if (Configuration.instance is not { } c || !c.RepeatCall || !MasterOn) return;
        var content = Content(c.repeatTitle, "", c.repeatMessage, "RepeatCall");
        if (c.Amazon) repeatType = NotificationRepeat.EveryDay;
        // The remote sync leaves its "repeatType" text in the configuration; only the two known kinds count.
        else if (c.repeatType is NotificationRepeat.EveryDay or NotificationRepeat.EveryWeek) repeatType = c.repeatType;
        var local = TimeZoneInfo.ConvertTimeFromUtc(App.UtcNow, TimeZoneInfo.Local).TimeOfDay;
        var delay = RepeatDelay(ValidRepeatHour(c.RepeatHour), local);
        Log.Info($"currentTime: {local:hh\\:mm\\:ss}");
        Log.Info($"Repeat Call: {delay}");
        Service.Schedule(RepeatCallId, delay, content, repeatType);
        c.RepeatCalled = true;
    }

    /// <summary>A reminder hour outside 0..23 falls back to the default, with a log line.</summary>
    public static int ValidRepeatHour(int hour)
    {
        if (hour is >= 0 and <= 23) return hour;
        Log.Warn($"configuration value RepeatHour = {hour} is not an hour of the day; using {DefaultRepeatHour}");
        return DefaultRepeatHour;
    }

    /// <summary>The delay from the local time of day to the next full <paramref name="hour"/>; a full day at the hour itself.</summary>
    public static TimeSpan RepeatDelay(int hour, TimeSpan timeOfDay)
    {
        int h = timeOfDay.Hours, m = timeOfDay.Minutes, s = timeOfDay.Seconds;
        var hours = h < hour ? hour - h - 1 : hour - h + 23;
        return new TimeSpan(hours, 59 - m, 60 - s);
    }

    // ---- retention reminders ----

    public static void NotificationRetention1Call(int day, string id) => Retention(day, id);
    public static void NotificationRetention2Call(int day, string id) => Retention(day, id);
    public static void NotificationRetention3Call(int day, string id) => Retention(day, id);

    private static void Retention(int day, string id)
    {
        Service.Cancel(id);
        if (Configuration.instance is not { DailyGiftCall: true } || !MasterOn) return;
        Service.Schedule(id, TimeSpan.FromDays(day), Content(EditionTitle(), GiftSubtitle, GiftBody, "DailyGiftCall"));
    }

    // ---- lives full ----

    public static void NotificationLifeCall()
    {
        Service.Cancel(LifeCallId);
        if (Configuration.instance is not { LifeCall: true } c || !MasterOn || NewLife.instance is not { } life) return;
        var delay = LivesFullDelay(NewLife.ReplenishSeconds(), (float)life.timerForLife, life.maxLives, life.lives);
        Log.Info($"NotificationLifeCall: {delay}");
        Service.Schedule(LifeCallId, delay, Content("Life is Full", "", "Come and Continue Play.", "LifeCall"));
    }

    /// <summary>
    /// When the lives are full: the rest of the running refill, then a full period for each further
    /// missing life. Cut to whole seconds; never below zero.
    /// </summary>
    public static TimeSpan LivesFullDelay(float replenish, float timer, int maxLives, int lives)
    {
        var missing = maxLives - lives;
        if (missing <= 0) return TimeSpan.Zero;
        var first = Math.Clamp(replenish - timer, 0f, replenish);
        var x = (double)first + (double)replenish * (missing - 1);
        return TimeSpan.FromSeconds(Math.Floor(x));
    }

    // ---- star challenge, daily gift, free boxes ----

    public static void NotificationStarChallengeCall()
    {
        Service.Cancel(StarCallId);
        if (Configuration.instance is not { StarChallengeCall: true } || !MasterOn) return;
        var delay = new TimeSpan(1, 5, 0, 0);
        Log.Info($"NotificationStarChallengeCall: {delay}");
        Service.Schedule(StarCallId, delay, Content(EditionTitle(), "",
            "The Star Challenge is about to expire. Keep collecting the stars.", "StarCall"));
    }

    public static void NotificationDailyGiftCall()
    {
        Service.Cancel(DailyGiftCallId);
        if (Configuration.instance is not { DailyGiftCall: true } || !MasterOn) return;
        var delay = TimeSpan.FromHours(13);
        Log.Info($"RepeatLocalNotificationDailyGiftCall: {delay}");
        Service.Schedule(DailyGiftCallId, delay, Content(EditionTitle(), GiftSubtitle, GiftBody, "DailyGiftCall"), NotificationRepeat.EveryDay);
    }

    public static void NotificationCall(float time, string id)
    {
        Service.Cancel(id);
        if (!MasterOn) return;
        Service.Schedule(id, FreeBoxDelay(time), Content(EditionTitle(), "Free Gift Box Ready!",
            "Free Gift Box Ready! Get the free gift now!", "DailyGiftCall"));
    }

    /// <summary>A free box's time cut to whole seconds (days, hours, minutes, seconds); never below zero.</summary>
    public static TimeSpan FreeBoxDelay(float time)
    {
        if (!float.IsFinite(time) || time <= 0f) return TimeSpan.Zero;
        var t = (double)time;
        return new TimeSpan((int)Math.Floor(t / 86400), (int)(Math.Floor(t / 3600) % 24), (int)(Math.Floor(t / 60) % 60), (int)Math.Floor(t % 60));
    }

    // ---- the demonstration panel ----

    public void CancelAllPendingLocalNotifications()
    {
        if (!InitCheck()) return;
        Service.CancelAll();
        Log.Info("Canceled all pending local notifications of this app.");
    }

    public void RemoveAllDeliveredNotifications()
    {
        Service.ClearDelivered();
        Log.Info("Cleared all shown notifications of this app.");
    }

    public void UpdatePendingNotificationList() => Service.GetPending(list =>
    {
        if (pendingNotificationList is not { } label) return;
        var text = PendingText(list);
        if (text.Length == 0 && label.Text == orgNotificationListText) return;
        label.Text = text;
    });

    public static string PendingText(IReadOnlyList<PendingNotification> list)
    {
        var b = new StringBuilder();
        foreach (var p in list)
        {
            var info = new JsonObject();
            foreach (var (k, v) in p.Content.UserInfo)
                info[k] = v switch { bool x => JsonValue.Create(x), int x => JsonValue.Create(x), _ => JsonValue.Create(v.ToString()) };
            var local = TimeZoneInfo.ConvertTimeFromUtc(p.NextTriggerUtc, TimeZoneInfo.Local);
            b.Append("ID: ").Append(p.Id).Append('\n')
             .Append("Title: ").Append(p.Content.Title).Append('\n')
             .Append("Subtitle: ").Append(p.Content.Subtitle).Append('\n')
             .Append("Body: ").Append(p.Content.Body).Append('\n')
             .Append("Badge: ").Append(p.Content.Badge.ToString(CultureInfo.InvariantCulture)).Append('\n')
             .Append("UserInfo: ").Append(info.ToJsonString()).Append('\n')
             .Append("CategoryID: ").Append(p.Content.CategoryId).Append('\n')
             .Append("NextTriggerDate: ").Append(local.ToString("d", CultureInfo.CurrentCulture)).Append('\n')
             .Append("Repeat: ").Append(p.Repeat.ToString()).Append('\n')
             .Append(new string('-', 25)).Append('\n');
        }
        return b.ToString();
    }
}
