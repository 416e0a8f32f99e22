using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Tapfall.Game.Tests.Services;

namespace Tapfall.Game.Tests.Support;

/// <summary>
/// The core objects, lives and every template of the game in a headless world with a "Canvas",
/// recording fakes for ads, analytics, game services and notifications, and the wall clock to move.
/// Over a data folder a second world can start where a quit one left off.
/// </summary>
public sealed class MetaWorld : IDisposable
{
    public MetaWorld(string? dataFolder = null, bool canvas = true, int openedLevel = 30,
        string edition = EditionProfiles.Default, DateTime? now = null)
    {
        Core = dataFolder == null ? new CoreWorld(inMemory: true, now: now) : new CoreWorld(dataFolder, now: now);
        GameScenes.Register(World);
        Facilities.Of(World).Ads = Ads;
        Facilities.Of(World).Analytics = Analytics;
        Facilities.Of(World).GameServices = Analytics;
        Facilities.Of(World).Notifications = Notifications;
        if (canvas)
        {
            Canvas = new SceneObject("Canvas");
            Canvas.AddComponent<Canvas>();
        }
        Core.Start(edition);
        ApplyRemoteDefaults(Config);
        NewLife.Ensure();
        MapWorld.QuietEntry();
        if (dataFolder == null || Data.openedLevel < openedLevel) Data.openedLevel = openedLevel;
    }

    /// <summary>The registered remote defaults, as a completed first sync leaves them.</summary>
    public static void ApplyRemoteDefaults(Configuration config)
    {
        foreach (var key in RemoteDefaults.Table.Where(k => k.Target == RemoteTarget.Configuration))
        {
            var field = typeof(Configuration).GetField(key.Field);
            if (field == null) continue;
            object? value = (field.FieldType, key.Default) switch
            {
                (var t, long l) when t == typeof(int) => (int)l,
                (var t, long l) when t == typeof(float) => (float)l,
                (var t, bool b) when t == typeof(bool) => b,
                (var t, string s) when t == typeof(string) => s,
                _ => null,
            };
            if (value != null) field.SetValue(config, value);
        }
    }

    public CoreWorld Core { get; }
    public SceneObject? Canvas { get; }
    public World World => Core.World;
    public ManualClock Clock => Core.Clock;
    public FakeAds Ads { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public FakeNotifications Notifications { get; } = new();
    public Configuration Config => Core.Config;
    public CoreData Data => Core.Data;
    public List<string> Lines => Core.Lines;

    public void Step(int frames = 1) => Core.Host.Step(frames);
    public void RunSeconds(float seconds) => Core.Host.RunSeconds(seconds);

    /// <summary>Moves the wall clock and lets the game run for the same time.</summary>
    public void Pass(TimeSpan span, float gameSeconds = 2.5f)
    {
        Clock.Advance(span);
        RunSeconds(gameSeconds);
    }

    /// <summary>Levels won in a row, as the colour-balance controller counts them.</summary>
    public int WinStreak
    {
        get => AI.Ensure().WinLevel;
        set => AI.Ensure().WinLevel = value;
    }

    /// <summary>Places a template under the canvas and runs one frame, so its components have started.</summary>
    public SceneObject Open(string path)
    {
        var popup = Resources.Instantiate(path, Canvas) ?? throw new InvalidOperationException("no template " + path);
        Step();
        return popup;
    }

    /// <summary>Destroys an open popup (its destroy hooks run), as closing it does, and runs a frame.</summary>
    public void Close(SceneObject popup)
    {
        popup.Destroy();
        Step();
    }

    /// <summary>The gift handler of a slot of the gift-box popup.</summary>
    public static string GiftHandler(int slot) => slot switch
    {
        0 => "p1", 1 => "p2", 2 => "p3", 3 => "p4", 4 => "p5", 5 => "p6",
        6 => "p10", 7 => "p11", 8 => "p12", 9 => "p13", _ => "p8",
    };

    /// <summary>Takes the first gift the box shows, as a tap on its button would.</summary>
    public static void TakeFirstGift(RewardBox box) =>
        box.SendMessage(GiftHandler(Enumerable.Range(0, box.Sectors.Length).First(k => box.Sectors[k].RewardNode!.ActiveSelf)));

    /// <summary>Takes gifts a second apart until the box closes.</summary>
    public void FinishBox(RewardBox box)
    {
        for (var i = 0; i < 6 && box.IsAlive; i++)
        {
            TakeFirstGift(box);
            RunSeconds(1.1f);
        }
    }

    public IEnumerable<string> Custom => Analytics.Calls.Where(c => c.StartsWith("custom ", StringComparison.Ordinal)).Select(c => c[7..]);

    public void Dispose() => Core.Dispose();
}
