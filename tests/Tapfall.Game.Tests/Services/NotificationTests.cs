/*
 * Tests LocalNotifications, which keeps scheduled notifications in a file and delivers them when
 * the wall clock reaches their time. The clock belongs to the test: it starts at T0 and moves by
 * Advance, or by starting a second world with a later time. The folder belongs to the test class,
 * not to the world, so a second CoreWorld on the same folder plays the part of the next start of
 * the game. Due notifications are handed out on a frame step, so each change of time is followed
 * by one.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Services;

public sealed class LocalNotificationTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    private readonly string folder = CoreWorld.NewFolder();
    /// <summary>
    /// Not readonly, because the restart test disposes this world and puts a new one in its place;
    /// Dispose then releases whichever is current.
    /// </summary>
    private CoreWorld world;
    private readonly List<string> delivered = new();

    public LocalNotificationTests() => world = new CoreWorld(folder, now: T0).Start();

    public void Dispose()
    {
        world.Dispose();
        // Runs after the world is disposed, so its files are no longer in use. An IOException is
        // ignored, since a folder left behind shouldn't fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private LocalNotifications Service()
    {
        // The constructor reads the saved file. Overdue entries are reported on the next step and
        // not in the constructor, so subscribing afterwards misses none of them.
        var s = new LocalNotifications(world.World);
        s.DeliveredNow += (n, closed) => delivered.Add($"{n.Id} {(closed ? "while closed" : "now")}");
        return s;
    }

    private static readonly NotificationContent Hello = new() { Title = "Hi", Body = "Come back", Badge = 1 };

    [Fact]
    public void A_notification_falls_due_on_the_wall_clock_and_a_repeat_moves_on()
    {
        var s = Service();
        s.Schedule("once", TimeSpan.FromSeconds(5), Hello);
        s.Schedule("daily", TimeSpan.FromSeconds(5), Hello, NotificationRepeat.EveryDay);
        world.Host.Step();
        Assert.Empty(delivered);

        world.Clock.Advance(TimeSpan.FromSeconds(5));
        world.Host.Step();

        Assert.Equal(["once now", "daily now"], delivered);
        var left = Assert.Single(s.Pending);
        // The one-off is gone and the repeat stays, moved on by one day from its trigger time.
        Assert.Equal(("daily", T0.AddSeconds(5).AddDays(1)), (left.Id, left.NextTriggerUtc));
        // Two notifications with Badge = 1 were delivered, yet the badge is 1: the content's
        // number is set, not added up.
        Assert.Equal(1, s.Badge);
    }

    [Fact]
    public void One_due_while_the_game_was_closed_is_reported_at_the_next_start()
    {
        var s = Service();
        s.Schedule("call1", TimeSpan.FromDays(3), Hello);
        s.Schedule("weekly", TimeSpan.FromHours(1), Hello, NotificationRepeat.EveryWeek);
        s.Schedule("later", TimeSpan.FromDays(30), Hello);
        world.Dispose();

        world = new CoreWorld(folder, now: T0.AddDays(10)).Start();
        s = Service();
        world.Host.Step();

        // Reported in order of due time, not of scheduling: the weekly one was due at T0 + 1 h,
        // call1 at T0 + 3 days. The weekly one was missed twice, again at 7 days and 1 hour, but
        // is reported once.
        Assert.Equal(["weekly while closed", "call1 while closed"], delivered);
        Assert.Contains(world.Lines, l => l.Contains("\"call1\"") && l.Contains("while the game was closed"));
        // The repeat advances in whole weeks from its own trigger time until it passes the
        // present. At T0 + 10 days, 1 h and 7 days + 1 h are over, so the next is 14 days + 1 h.
        Assert.Equal([("weekly", T0.AddHours(1).AddDays(14)), ("later", T0.AddDays(30))],
            s.Pending.OrderBy(p => p.NextTriggerUtc).Select(p => (p.Id, p.NextTriggerUtc)));
    }

    [Fact]
    public void Schedule_replaces_by_id_and_cancel_withdraws()
    {
        var s = Service();
        s.Schedule("a", TimeSpan.FromHours(1), Hello);
        s.Schedule("a", TimeSpan.FromHours(2), Hello);
        s.Schedule("b", TimeSpan.FromHours(3), Hello);
        s.Cancel("b");

        IReadOnlyList<PendingNotification>? answer = null;
        s.GetPending(list => answer = list);
        Assert.Null(answer); // answered later, not inside the call
        world.Host.Step(2);

        // Three calls to Schedule leave one entry: the second "a" replaced the first, so its 2
        // hours count, and "b" was cancelled.
        var only = Assert.Single(answer!);
        Assert.Equal(T0.AddHours(2), only.NextTriggerUtc);
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_named()
    {
        var path = Path.Combine(folder, LocalNotifications.FileName);
        // Valid JSON, but "soon" is not a time, so the file is refused for the meaning of one
        // member. The log must name both the path and that member.
        File.WriteAllText(path, """{ "pending": [ { "id": "x", "fireAt": "soon" } ] }""");

        var s = Service();

        Assert.Empty(s.Pending);
        Assert.Contains(world.Lines, l => l.Contains(path) && l.Contains("fireAt"));
        Assert.Single(Directory.GetFiles(folder, LocalNotifications.FileName + ".unreadable-*"));
    }

    [Fact]
    public void A_file_with_a_member_written_twice_loads_instead_of_stopping_the_start()
    {
        var path = Path.Combine(folder, LocalNotifications.FileName);
        // Doubled names, at the top level and within an entry, must not make the file count as
        // unreadable. Which of the two values is kept isn't checked here.
        File.WriteAllText(path, """
            { "badge": 1, "badge": 2, "pending": [ { "id": "x", "fireAt": "2026-03-05T12:00:00.0000000Z", "repeat": "None",
              "title": "Hi", "title": "Hello", "userInfo": { "n": 3, "on": true, "who": "me" } } ] }
            """);

        var s = Service();

        var only = Assert.Single(s.Pending);
        Assert.Equal(("x", T0.AddDays(1)), (only.Id, only.NextTriggerUtc));
        // The userInfo values come back as plain int, bool and string values, not as JSON nodes.
        Assert.Equal(new Dictionary<string, object> { ["n"] = 3, ["on"] = true, ["who"] = "me" }, only.Content.UserInfo);
        Assert.Empty(Directory.GetFiles(folder, LocalNotifications.FileName + ".unreadable-*"));
    }
}
