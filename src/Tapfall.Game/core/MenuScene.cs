using System.Collections;
using System.Reflection;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Brings the tuning values in line with the remote configuration once per run: registers the
/// defaults, fetches with a cache expiry, activates and copies the active values into
/// <see cref="Configuration"/>, <see cref="AI"/> and <see cref="StageLoader"/>; then resets the
/// notification badge and starts the second advertising network. The store edition skips the fetch.
/// Lives on its own object "RemoteConfigSenkron", not kept across scene loads: a scene change ends an
/// unfinished sync and <see cref="Configuration.FirstOpen"/> stays true, so a later creation retries.
/// While it lives it also quits the game on the back key in the start scene and answers opened notifications.
/// </summary>
public sealed class MenuScene : Component
{
    public const string ObjectName = "RemoteConfigSenkron";

    /// <summary>Values fetched less than this long ago are served from the service's cache.</summary>
    public static readonly TimeSpan CacheExpiry = new(8, 0, 5);

    // Game ids of the second advertising network, one per edition that starts it.
    public const string SecondAdsIdHesket = "tapfall-hesket-2";
    public const string SecondAdsIdLunafor = "tapfall-lunafor-2";
    public const string SecondAdsIdGorrin = "tapfall-gorrin-2";

    /// <summary>Kept for the service's status type; the dependency check keeps its own.</summary>
    public RemoteDependencyStatus dependencyStatus = RemoteDependencyStatus.UnavailableOther;

    /// <summary>Set when the fetch has finished, successfully or not; polled every frame by the sync.</summary>
    public volatile bool remoteInitialized;

    private volatile string? fetchProblem;
    private INotificationService? subscribed;

    /// <summary>Makes a synchroniser on a new object "RemoteConfigSenkron".</summary>
    public static MenuScene Create() => new SceneObject(ObjectName).AddComponent<MenuScene>();

    private static IRemoteConfig Service => RemoteConfigs.Current;
    private static INotificationService Notifications => Facilities.Current.Notifications;

    protected override void OnCreate()
    {
        foreach (var key in new[] { "Bildirim", "NoSleep", "isNotifEnabled" })
        {
            if (Store.HasKey(key)) continue;
            Store.SetInt(key, 1);
            Store.Flush();
        }
    }

    /// <summary>The first-run notification switch (on), written when missing, so that every reader sees it.</summary>
    public static void WriteNotificationDefault()
    {
        if (Store.HasKey("isNotifEnabled")) return;
        Store.SetInt("isNotifEnabled", 1);
        Store.Flush();
    }

    protected override void OnEnable()
    {
        subscribed = Notifications;
        subscribed.Opened += OnLocalNotificationOpened;
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.Opened -= OnLocalNotificationOpened;
        subscribed = null;
    }

    protected override void OnStart() => StartRoutine(Sync());

    protected override void OnUpdate()
    {
        // Only the start scene quits on the back key; the map and a level have their own rule for it.
        if (World.Input.KeyDown(Key.Escape) && World.Scenes.Current == GameScenes.StartScene) App.Quit();
    }

    private IEnumerator Sync()
    {
        var config = Configuration.instance;
        if (config == null)
        {
            Log.Error("remote configuration sync: there is no configuration object to copy into");
            yield break;
        }
        if (config.Amazon)
        {
            Permission(config);
            config.FirstOpen = false;
        }
        else
        {
            InitializeRemoteAndStart();
            while (!remoteInitialized) yield return null;
            StartGame();
        }

        Notifications.Badge = 0;
        Notifications.ClearDelivered();
        Log.Info("ClearAllDeliveredNotifications");
        SecondAdsStart();
    }

    public void InitializeRemoteAndStart()
    {
        var service = Service;
        if (service.CheckDependencies() == RemoteDependencyStatus.Available)
        {
            InitializeRemoteComponents();
            return;
        }
        service.FixDependenciesAsync().ContinueWith(_ =>
        {
            // A synchroniser destroyed by a scene change meanwhile has nothing left to do.
            if (!IsAlive) return;
            var status = service.CheckDependencies();
            if (status == RemoteDependencyStatus.Available) InitializeRemoteComponents();
            else Log.Error($"Could not resolve all remote configuration dependencies: {status}");
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    public void InitializeRemoteComponents()
    {
        var fetch = InitializeRemoteConfig();
        Task.WhenAll(fetch).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
                fetchProblem = t.Exception?.InnerException?.Message ?? "the fetch was cancelled";
            remoteInitialized = true;
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    public Task InitializeRemoteConfig()
    {
        var service = Service;
        service.SetDefaults(RemoteDefaults.AsDictionary());
        Log.Info("RemoteConfig configured and ready!");
        try { return service.FetchAsync(CacheExpiry); }
        catch (Exception e) { return Task.FromException(e); }
    }

    public void StartGame()
    {
        Service.Activate();
        if (Configuration.instance is { Amazon: false }) SenkronData();
    }

    public void SenkronData()
    {
        var config = Configuration.instance;
        if (config == null) return;
        var service = Service;
        var ai = AI.Ensure();
        var stage = StageLoader.instance;
        Log.Info("Current Data:");
        foreach (var key in RemoteDefaults.Table)
        {
            object? target = key.Target switch
            {
                RemoteTarget.Configuration => config,
                RemoteTarget.AI => ai,
                RemoteTarget.StageLoader => stage,
                _ => null,
            };
            if (target == null) continue;
            Copy(key, service.GetValue(key.Key), target);
            if (key.Key == "Bildirim") Permission(config);
            else if (key.Key == "Lang") LanguageFonts.Follow(config.Lang);
            else if (key.Key == "NoSleep")
            {
                Store.SetInt("NoSleep", config.NoSleep ? 1 : 0);
                Store.Flush();
            }
        }
        // The map's message board shows this copy: the two fields are reused by every notice.
        (config.SyncedMessageTitle, config.SyncedMessageInfo) = (config.MessageBoardTitle, config.MessageBoardInfo);
        if (stage == null) Log.Warn("remote configuration sync: no level data object yet, so the obstacle skin intervals were not copied");

        if (fetchProblem is string problem)
            Log.Warn($"Remote data could not be fetched ({problem}); using {(service.HasActiveValues ? "the last activated remote values" : "the default values")}.");
        else
            Log.Info($"Remote data loaded and ready (last fetch time {service.LastFetchTime:O}).");
        config.FirstOpen = false;
        Log.Info("Configuration.instance.FirstOpen = false");
    }

    /// <summary>Stores one active value in its field, converted to the field's type.</summary>
    public static void Copy(RemoteKey key, RemoteValue value, object target)
    {
        var field = FieldOf(target.GetType(), key.Field)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no field {key.Field}");
        object? converted;
        if (field.FieldType == typeof(bool)) converted = value.BooleanValue;
        else if (field.FieldType == typeof(string)) converted = value.StringValue;
        else if (field.FieldType == typeof(int)) converted = ToInt(value.LongValue);
        else if (field.FieldType == typeof(float)) converted = (float)ToInt(value.LongValue);
        else if (field.FieldType == typeof(NotificationRepeat))
        {
            // Only the two exact words change the interval.
            converted = value.StringValue switch
            {
                "EveryDay" => NotificationRepeat.EveryDay,
                "EveryWeek" => NotificationRepeat.EveryWeek,
                _ => null,
            };
            if (converted == null) return;
        }
        else throw new InvalidOperationException($"remote setting {key.Key} lands in {field.Name} of type {field.FieldType.Name}, which it cannot fill");
        field.SetValue(target, converted);
    }

    /// <summary>A 64-bit remote integer as the nearest 32-bit one.</summary>
    public static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> fields = new();

    /// <summary>
    /// A public instance field by name, or null. A type's fields are read once, all together: asking
    /// reflection for each name apart cost about 3 KB a name, half a megabyte at start.
    /// </summary>
    public static FieldInfo? FieldOf(Type type, string name)
    {
        lock (fields)
        {
            if (!fields.TryGetValue(type, out var byName))
            {
                byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance)) byName.TryAdd(f.Name, f);
                fields[type] = byName;
            }
            return byName.GetValueOrDefault(name);
        }
    }

    // The notification permission follows the remote switch and the player's own switch.
    private static void Permission(Configuration config)
    {
        var notifications = Notifications;
        if (config.Bildirim && Store.GetInt("isNotifEnabled", 0) == 1)
        {
            Store.SetInt("Bildirim", 1);
            Store.Flush();
            if (!notifications.IsInitialized) notifications.Initialize();
        }
        else
        {
            Store.SetInt("Bildirim", 0);
            Store.Flush();
            notifications.CancelAll();
            Log.Info("CancelAllPendingLocalNotifications");
        }
    }

    public void SecondAdsStart()
    {
        var config = Configuration.instance;
        if (config == null) return;
        var network = SecondAdsNetworks.Current;
        if (config.Lunafor) network.Initialize(SecondAdsIdLunafor, testMode: false);
        if (config.Hesket) network.Initialize(SecondAdsIdHesket, testMode: false);
        if (config.Gorrin) network.Initialize(SecondAdsIdGorrin, testMode: false);
    }

    public void OnLocalNotificationOpened(PendingNotification notification)
    {
        // Only the player opens a notification here, so the badge always goes.
        Notifications.Badge = 0;
        Log.Info("Is app in foreground: True");
        Notifications.ClearDelivered();
        Log.Info("ClearAllDeliveredNotifications");
    }

    /// <summary>
    /// The player's current episode after a win: the last i (1 .. episode) for which the levels of
    /// episodes before it lie below the opened level. Never reads past the episode table.
    /// </summary>
    public static void CurrentEpisode()
    {
        var config = Configuration.instance;
        var data = CoreData.instance;
        if (config == null || data == null) return;
        var ranges = config.EpisodesRange;
        var n = config.episode;
        if (n > ranges.Length)
        {
            Log.Warn($"configuration value episode = {n} is larger than the {ranges.Length} entries of EpisodesRange; using {ranges.Length}");
            n = ranges.Length;
        }
        long sum = 0;
        for (var i = 1; i <= n; i++)
        {
            sum += ranges[i - 1];
            if (sum >= data.openedLevel) continue;
            config.CurrentEpisode = i;
            Store.SetInt("CurrentEpisode", i);
            Store.Flush();
        }
    }
}
