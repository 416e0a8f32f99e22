/*
 * Tests the start-up sync that MenuScene runs: it sets the defaults, fetches and activates remote
 * values, copies them into game objects, and then settles notifications and the second ad network.
 * SyncWorld wires scripted services into a core world, and its Sync method creates a synchroniser
 * and runs the host until it finishes or time is up. Tests script the services before that call
 * and afterwards read fields, stored keys, call logs and log lines. Configuration.FirstOpen is the
 * main sign of the outcome: true while the sync is pending, false once it is done.
 */
using System.Reflection;
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Tapfall.Game.Tests.Services;
using Xunit;

namespace Tapfall.Game.Tests.CoreServices;

/// <summary>A started core world with a scripted remote service, notifications and second ad network.</summary>
public sealed class SyncWorld : IDisposable
{
    /// <summary>
    /// With localService the world keeps its own file-based service instead of the scripted one. A
    /// data folder given here lets several worlds in turn share the same files.
    /// </summary>
    public SyncWorld(string edition = EditionProfiles.Default, bool localService = false, string? dataFolder = null)
    {
        Core = new CoreWorld(dataFolder);
        // The scripted services go in before the core starts, so nothing made during the start can
        // pick up the real ones.
        Facilities.Of(World).Notifications = Notifications;
        SecondAdsNetworks.Of(World).Network = SecondAds;
        if (!localService) RemoteConfigs.Of(World).Service = Remote;
        Core.Start(edition);
        // Some remote values are copied into the StageLoader instance, so one has to exist before
        // a sync.
        new SceneObject("StageLoader").AddComponent<StageLoader>();
        // An empty scene that gives the tests somewhere to go when they leave the synchroniser's
        // scene.
        World.Scenes.Register("Other", () => { });
    }

    public CoreWorld Core { get; }
    public World World => Core.World;
    public HeadlessHost Host => Core.Host;
    public Configuration Config => Core.Config;
    public FakeRemoteConfig Remote { get; } = new();
    /// <summary>
    /// Begins uninitialised, so a test can tell whether the sync turned notifications on.
    /// </summary>
    public FakeNotifications Notifications { get; } = new() { IsInitialized = false };
    public LocalSecondAdsNetwork SecondAds { get; } = new();
    public List<string> Lines => Core.Lines;

    /// <summary>Makes a synchroniser as the start scene does and runs until it is done or gone.</summary>
    public MenuScene Sync(float seconds = 1f)
    {
        // FirstOpen is raised by hand so that each call asks for a full sync, even the second one
        // in the same world.
        Config.FirstOpen = true;
        var sync = MenuScene.Create();
        // Waits for both the copied values and the second ad network. A sync that cannot finish
        // just uses up the seconds and leaves FirstOpen true, which is what the tests of failures
        // look for.
        Host.RunUntil(() => !Config.FirstOpen && SecondAds.IsInitialized, seconds);
        return sync;
    }

    public void Dispose() => Core.Dispose();
}

public sealed class RemoteSyncTests
{
    /// <summary>
    /// Finds the live object that a table entry writes to. Null means the entry is registered with
    /// the service but copied nowhere.
    /// </summary>
    private static object? Target(SyncWorld w, RemoteKey key) => key.Target switch
    {
        RemoteTarget.Configuration => w.Config,
        RemoteTarget.AI => AI.instance,
        RemoteTarget.StageLoader => StageLoader.instance,
        _ => null,
    };

    [Fact]
    public void The_table_registers_each_key_once_and_every_default_lands_in_its_field()
    {
        using var w = new SyncWorld();
        // Scramble the fields first, so a copy that misses one shows.
        foreach (var key in RemoteDefaults.Table)
        {
            if (Target(w, key) is not object target) continue;
            var f = target.GetType().GetField(key.Field)!;
            // Each field gets a value unlike its default: a boolean is inverted and a number
            // becomes -1. The cast to object matters, because without it the two numbers would
            // share the type float, and reflection would refuse a float for an int field.
            f.SetValue(target, f.FieldType == typeof(bool) ? !(bool)key.Default
                : f.FieldType == typeof(string) ? "scrambled"
                : f.FieldType == typeof(NotificationRepeat) ? NotificationRepeat.EveryWeek
                : f.FieldType == typeof(float) ? (object)(-1f) : -1);
        }

        w.Sync();

        // The two counts together rule out a repeated key; adding or removing a key means changing
        // both numbers.
        Assert.Equal(148, RemoteDefaults.Table.Count);
        Assert.Equal(148, RemoteDefaults.Table.Select(k => k.Key).Distinct().Count());
        Assert.Equal(RemoteDefaults.AsDictionary(), w.Remote.Defaults);
        foreach (var key in RemoteDefaults.Table)
        {
            // The one key without a target: it is still sent as a default, but there is no field
            // to compare.
            if (key.Key == "BannerAdsKey") { Assert.Equal(RemoteTarget.None, key.Target); continue; }
            var target = Target(w, key)!;
            var actual = target.GetType().GetField(key.Field)!.GetValue(target);
            // The table holds integers as 64-bit values, while the fields are int or float, so the
            // expected value is converted before comparing. The repeat type is held as text and
            // compared as its enum value.
            object expected = key.Default switch
            {
                long l when actual is float => (float)l,
                long l => (int)l,
                "EveryDay" when actual is NotificationRepeat => NotificationRepeat.EveryDay,
                var d => d,
            };
            Assert.True(Equals(expected, actual), $"{key.Key}: expected {expected}, found {actual}");
        }
    }

    // Values the remote defaults change from the initialisers, and keys stored under another name.
    [Theory]
    [InlineData("FreeBox1Time", 7200f)]
    [InlineData("FreeBox3Time", 86400f)]
    [InlineData("InterAdsKey", 123)]
    [InlineData("RewardAdsKey", 123)]
    [InlineData("BeginLevelMissionChallenge", 17)]
    [InlineData("BeginLevelGembox", 26)]
    [InlineData("RateKey", "Ratedus2")]
    [InlineData("ShowAdsEvery", 1)]
    [InlineData("ShowRateUsEvery", 9)]
    [InlineData("beginRainbowCost2", 300)]
    [InlineData("AdmobInterFloorD", true)]
    [InlineData("AdmobInterFloorE", false)]
    [InlineData("Lang", "EN")]
    public void Defaults_reach_configuration(string field, object expected)
    {
        using var w = new SyncWorld();
        w.Sync();
        // Looks the field up by its own name, not by the remote key, which may differ: the key
        // Rate_Key, for example, lands in RateKey.
        Assert.Equal(expected, typeof(Configuration).GetField(field)!.GetValue(w.Config));
    }

    /// <summary>
    /// Numbers beyond an int are clamped, not cut: 2^32 + 5 would become 5 if the upper bits were
    /// dropped, but must give int.MaxValue. Float fields pass through the same limit, so 2^40 also
    /// ends at int.MaxValue. Repeat names must match in case, so "everyweek" leaves the field as it
    /// was.
    /// </summary>
    public static TheoryData<string, object, object, object?> Conversions => new()
    {
        // key, remote value, value before, value after
        { "Show_Ads_Every", 7L, 1, 7 },
        { "Rate_Key", "Rated9", "Ratedus1", "Rated9" },
        { "FirstGoMap", (1L << 32) + 5, 2, int.MaxValue },
        { "FirstGoMap", -((1L << 32) + 5), 2, int.MinValue },
        { "FirstGoMap", -3L, 2, -3 },
        { "FreeBox1Time", 1L << 40, 180f, (float)int.MaxValue },
        { "lifeReplenishTime", 600L, 900f, 600f },
        { "repeatType", "EveryWeek", NotificationRepeat.EveryDay, NotificationRepeat.EveryWeek },
        { "repeatType", "EveryDay", NotificationRepeat.EveryWeek, NotificationRepeat.EveryDay },
        { "repeatType", "everyweek", NotificationRepeat.EveryDay, NotificationRepeat.EveryDay },
        { "repeatType", "", NotificationRepeat.EveryWeek, NotificationRepeat.EveryWeek },
        { "MessagePopup", true, false, true },
        { "MessageBoardTitle", "Hello", "", "Hello" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Remote_values_are_converted_to_their_field(string key, object remote, object before, object? after)
    {
        using var w = new SyncWorld();
        // Single throws if the key is missing from the table or is there twice, so a misspelt case
        // fails at once.
        var entry = RemoteDefaults.Table.Single(k => k.Key == key);
        var field = typeof(Configuration).GetField(entry.Field)!;
        // The earlier value is set directly, so a case can show a field that changes as well as
        // one that must be left alone.
        field.SetValue(w.Config, before);
        w.Remote.Remote[key] = remote;
        w.Sync();
        Assert.Equal(after, field.GetValue(w.Config));
    }

    [Fact]
    public void Remote_values_reach_the_colour_balance_and_the_level_data()
    {
        using var w = new SyncWorld();
        // The three keys cover the two targets other than Configuration: the first two belong to
        // AI, the last to StageLoader.
        w.Remote.Remote["AILive"] = false;
        w.Remote.Remote["Simplicity"] = 1200L;
        w.Remote.Remote["LegoChangeLevels"] = 33L;
        w.Sync();
        Assert.False(AI.instance!.AILive);
        Assert.Equal(1200f, AI.instance.Simplicity);
        Assert.Equal(33, StageLoader.instance!.LegoChangeLevels);
    }

    [Fact]
    public void The_sync_keeps_its_own_copy_of_the_message_board_that_notices_do_not_touch()
    {
        using var w = new SyncWorld();
        w.Remote.Remote["MessageBoardTitle"] = "News";
        w.Remote.Remote["MessageBoardInfo"] = "Double gems this weekend!";
        w.Sync();
        // A notice writes its own text into the shared board fields, over the remote text. The
        // synced copies are the only place where "News" can still be read afterwards.
        Configuration.OpenInfoPopup("New Gift", "Here is your gift");
        Assert.Equal(("New Gift", "Here is your gift"), (w.Config.MessageBoardTitle, w.Config.MessageBoardInfo));
        Assert.Equal(("News", "Double gems this weekend!"), (w.Config.SyncedMessageTitle, w.Config.SyncedMessageInfo));
    }

    [Fact]
    public void A_completed_sync_registers_fetches_activates_and_finishes()
    {
        using var w = new SyncWorld();
        // Starts from a badge other than zero, so the check below shows that the sync cleared it.
        w.Notifications.Badge = 4;
        w.Sync();
        Assert.False(w.Config.FirstOpen);
        // The order counts: defaults are set before the fetch so that they can answer if it fails,
        // and fetched values need activation before they are read.
        Assert.Equal(["check", "defaults", "fetch", "activate"], w.Remote.Calls);
        Assert.Equal(new TimeSpan(8, 0, 5), w.Remote.Expiry);
        Assert.Contains(w.Lines, l => l.StartsWith("Remote data loaded and ready", StringComparison.Ordinal));
        Assert.Equal(0, w.Notifications.Badge);
        Assert.Contains("clear delivered", w.Notifications.Calls);
        // A single start is expected, so a second call to the ad network would fail the test too.
        Assert.Equal([(MenuScene.SecondAdsIdLunafor, false)], w.SecondAds.Starts);
    }

    [Fact]
    public void A_failed_fetch_still_copies_the_defaults_and_says_so()
    {
        using var w = new SyncWorld();
        w.Remote.Outcome = FetchOutcome.Fail;
        // The 9 has to be replaced by the default 2, which shows that the copy still runs after a
        // failed fetch.
        w.Config.FirstGoMap = 9;
        w.Sync();
        Assert.False(w.Config.FirstOpen);
        Assert.Equal(2, w.Config.FirstGoMap);
        Assert.DoesNotContain(w.Lines, l => l.StartsWith("Remote data loaded and ready", StringComparison.Ordinal));
        // The log must carry the reason from the service's exception and also say that default
        // values are in use.
        Assert.Contains(w.Lines, l => l.Contains("could not be fetched (no network)") && l.Contains("default values"));
    }

    [Theory]
    [InlineData(RemoteDependencyStatus.Available, true)]
    [InlineData(RemoteDependencyStatus.UnavailableMissing, false)]
    public void Unavailable_dependencies_are_fixed_or_the_sync_never_completes(RemoteDependencyStatus afterFix, bool completes)
    {
        using var w = new SyncWorld();
        // The first check reports a problem, so the sync has to ask for a fix; the case then
        // decides what status that fix reaches.
        w.Remote.Status = RemoteDependencyStatus.UnavailableUpdating;
        w.Remote.StatusAfterFix = afterFix;
        w.Sync();
        // When the fix does not help, FirstOpen stays true and no fetch is made, so a later
        // synchroniser can still try.
        Assert.Equal(!completes, w.Config.FirstOpen);
        Assert.Equal(completes, w.Remote.Calls.Contains("fetch"));
        if (!completes) Assert.Contains(w.Lines, l => l.Contains("UnavailableMissing"));
    }

    [Fact]
    public void A_scene_change_ends_an_unfinished_sync_and_the_next_synchroniser_retries()
    {
        using var w = new SyncWorld();
        // A fetch that never ends holds the first sync open until the scene changes.
        w.Remote.Outcome = FetchOutcome.Never;
        var first = w.Sync();
        Assert.True(w.Config.FirstOpen);

        w.World.Scenes.Load("Other");
        // Two frames let the scene change happen and the old objects go.
        w.Host.Step(2);
        Assert.False(SceneObject.Alive(first.Object));
        Assert.True(w.Config.FirstOpen);

        w.Remote.Outcome = FetchOutcome.Succeed;
        w.Sync();
        Assert.False(w.Config.FirstOpen);
        // Two fetches in the log show that the second synchroniser began again and did not wait on
        // the first one's task.
        Assert.Equal(2, w.Remote.Calls.Count(c => c == "fetch"));
    }

    [Fact]
    public void The_store_edition_skips_the_fetch_and_uses_its_own_notification_switch()
    {
        using var w = new SyncWorld("Amazon");
        // Unlike a failed fetch, this edition does not copy the defaults either, so the 9 must
        // survive.
        w.Config.FirstGoMap = 9;
        w.Sync();
        Assert.False(w.Config.FirstOpen);
        Assert.Empty(w.Remote.Calls);
        Assert.Equal(9, w.Config.FirstGoMap);
        // Notifications come up without any remote value; the switch is stored as 1 by the
        // edition's own path.
        Assert.True(w.Notifications.IsInitialized);
        Assert.Equal(1, w.World.Store.GetInt("Bildirim"));
        Assert.Equal([(MenuScene.SecondAdsIdLunafor, false)], w.SecondAds.Starts);
    }

    [Theory]
    [InlineData(true, 1, 1, true)]
    [InlineData(false, 1, 0, false)]
    [InlineData(true, 0, 0, false)]
    public void The_notification_permission_follows_the_remote_and_the_player_switch(bool remote, int player, int stored, bool initialised)
    {
        using var w = new SyncWorld();
        // The player's switch is stored first, because the sync combines it with the remote one:
        // only 1 together with true gives a stored 1.
        w.World.Store.SetInt("isNotifEnabled", player);
        w.Remote.Remote["Bildirim"] = remote;
        w.Sync();
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(stored, w.World.Store.GetInt("Bildirim", -1));
        Assert.Equal(initialised, w.Notifications.IsInitialized);
        // A refused permission also cancels what was scheduled, while a granted one must leave it
        // alone.
        Assert.Equal(!initialised, w.Notifications.Calls.Contains("cancel all"));
    }

    [Fact]
    public void The_first_synchroniser_writes_the_first_run_keys_and_NoSleep_follows_the_remote_value()
    {
        using var w = new SyncWorld();
        w.World.Store.SetInt("isNotifEnabled", 0);
        // The fetch never ends, so the keys checked next were written before any remote value
        // arrived.
        w.Remote.Outcome = FetchOutcome.Never;
        w.Sync();
        Assert.Equal(1, w.World.Store.GetInt("Bildirim"));
        Assert.Equal(1, w.World.Store.GetInt("NoSleep"));
        // The player's own 0 is left as it was: the first-run keys do not overwrite it.
        Assert.Equal(0, w.World.Store.GetInt("isNotifEnabled"));

        w.Remote.Outcome = FetchOutcome.Succeed;
        // NoSleep was just stored as 1, so the 0 at the end can come only from the second sync's
        // remote value.
        w.Remote.Remote["NoSleep"] = false;
        w.Sync();
        Assert.Equal(0, w.World.Store.GetInt("NoSleep", -1));
    }

    [Theory]
    [InlineData(GameScenes.StartScene, true)]
    [InlineData("Other", false)] // the map and a level keep their own back-key rule
    public void The_back_key_quits_through_the_synchroniser_only_in_the_start_scene(string scene, bool quits)
    {
        using var w = new SyncWorld();
        w.World.Scenes.Register(GameScenes.StartScene, () => { });
        // The scene is loaded before the synchroniser is made, so the synchroniser belongs to the
        // scene under test.
        w.World.Scenes.LoadNow(scene);
        // The sync is kept unfinished, so the key is pressed while the synchroniser is still
        // waiting.
        w.Remote.Outcome = FetchOutcome.Never;
        w.Sync();
        w.Host.PressKey(Key.Escape);
        w.Host.Step(2);
        Assert.Equal(quits, w.World.QuitRequested);
    }

    [Fact]
    public void An_opened_notification_clears_the_badge()
    {
        using var w = new SyncWorld();
        w.Remote.Outcome = FetchOutcome.Never;
        w.Sync();
        // Set after the sync has run, so it is the opened notification that brings the badge back
        // to zero.
        w.Notifications.Badge = 3;
        w.Notifications.RaiseOpened(new PendingNotification("LifeCall", new NotificationContent(), DateTime.UnixEpoch, NotificationRepeat.None));
        Assert.Equal(0, w.Notifications.Badge);
        Assert.Contains("clear delivered", w.Notifications.Calls);
    }

    [Theory]
    [InlineData(3, 5, 7)]
    [InlineData(3, 25, 1)]
    [InlineData(3, 40, 1)]
    [InlineData(3, 41, 2)]
    [InlineData(3, 61, 3)]
    [InlineData(9, 500, 3)] // more episodes than the table holds
    [InlineData(0, 61, 7)]
    public void CurrentEpisode_counts_the_whole_episodes_below_the_opened_level(int episodes, int opened, int expected)
    {
        using var w = new SyncWorld();
        // Episodes of 20 levels end at 20, 40 and 60. Level 40 still belongs to the second, so one
        // whole episode lies below it and the result is 1; level 41 gives 2. With 9 episodes and
        // level 500, counting stops at the three ranges in the table.
        w.Config.EpisodesRange = [20, 20, 20];
        w.Config.episode = episodes;
        // 7 lies outside the possible counts, so it marks the cases where nothing is written:
        // level 5, with no whole episode below it, and a game with no episodes.
        w.Config.CurrentEpisode = 7;
        w.Core.Data.openedLevel = opened;
        MenuScene.CurrentEpisode();
        Assert.Equal(expected, w.Config.CurrentEpisode);
        // When the field is left alone the store must be too, so the read falls back to -1.
        Assert.Equal(expected == 7 ? -1 : expected, w.World.Store.GetInt("CurrentEpisode", -1));
    }
}
