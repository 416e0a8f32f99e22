using Tapfall.Engine;
using Tapfall.Game.Tests.Services;

namespace Tapfall.Game.Tests.Support;

/// <summary>
/// The whole game on a stepped clock, booted as the program boots it, with recording fakes for the
/// advertisements and the analytics: load the start scene or the map, click buttons by name.
/// </summary>
public sealed class MapWorld : IDisposable
{
    /// <param name="skipHelp">Marks the box tutorial and the event icons' hands as shown, so nothing keeps the map's popups shut.</param>
    /// <param name="quietEntry">Marks the promotion rewards given and the gem-box window shown, so the entry chain's first slot opens nothing.</param>
    public MapWorld(int openedLevel = 1, string edition = EditionProfiles.Default, bool skipHelp = true, bool quietEntry = true)
    {
        Harness = new GameHarness();
        var facilities = Facilities.Of(World);
        facilities.Ads = Ads;
        facilities.Analytics = Analytics;
        facilities.GameServices = Analytics;
        GameScenes.Register(World);
        GameBoot.Start(World, edition);
        if (openedLevel != 1) CoreData.instance!.SaveOpendedLevel(openedLevel);
        if (quietEntry) QuietEntry();
        if (!skipHelp) return;
        Store.SetInt(MapScene.BoxHelpKey, 1);
        foreach (var key in MapScene.EventHelpKeys) Store.SetInt(key, 1);
    }

    /// <summary>A map at the first level of <paramref name="episode"/>, its current episode set as a win would.</summary>
    public static MapWorld AtEpisode(string edition, int episode)
    {
        var w = new MapWorld(edition: edition);
        var (first, _) = LevelMapManager.EpisodeLevels(episode);
        CoreData.instance!.SaveOpendedLevel(first);
        MenuScene.CurrentEpisode();
        if (w.Config.CurrentEpisode != episode) throw new InvalidOperationException($"{edition}: level {first} is in episode {w.Config.CurrentEpisode}, not {episode}");
        w.Load(MapBuilder.Name);
        w.PlayChain(); // whatever the entry opens goes first
        return w;
    }

    /// <summary>What keeps the entry chain's first slot shut: every promotion reward given, the gem-box window shown.</summary>
    public static void QuietEntry()
    {
        foreach (var product in new[] { "Hesket", "Lunafor", "Gorrin", "Tamblor" }) Store.SetInt(product + " Odul Verildi", 1);
        Store.SetInt("GemboxShowed", 1);
    }

    public GameHarness Harness { get; }
    public World World => Harness.World;
    public HeadlessHost Host => Harness.Host;
    public FakeAds Ads { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public Configuration Config => Configuration.instance!;
    public NewLife Life => NewLife.instance!;
    public MapScene Map => MapScene.instance!;

    /// <summary>Loads a scene and runs its first frames.</summary>
    public void Load(string scene, int frames = 3)
    {
        World.Scenes.LoadNow(scene);
        Harness.Step(frames);
    }

    /// <summary>Runs until the visit's entry or return sequence has ended, and a popup it opened last has grown in.</summary>
    public void FinishSequence(float limitSeconds = 20f)
    {
        Assert.True(Harness.RunUntil(() => MapScene.instance is not { SequenceRunning: true }, limitSeconds), "the map's sequence did not end");
        Harness.RunSeconds(0.5f);
    }

    /// <summary>
    /// Plays the visit's sequence through: each window it opens under "Canvas" is recorded and closed
    /// as a player would, until the sequence ends. Gives back the windows' names in order.
    /// </summary>
    public List<string> PlayChain(float limitSeconds = 30f)
    {
        var opened = new List<string>();
        var seen = new HashSet<SceneObject>();
        while (MapScene.instance is { SequenceRunning: true } map)
        {
            SceneObject? popup = null;
            Harness.RunUntil(() => !map.SequenceRunning || (popup = NewWindow(seen)) != null, limitSeconds);
            if (popup == null) break;
            seen.Add(popup);
            opened.Add(popup.Name);
            Assert.False(Config.CloseClick); // the chain waits for this one
            Harness.RunSeconds(1f);
            Assert.True(map.SequenceRunning);
            popup.GetComponent<Popup>()!.Close();
        }
        Assert.False(MapScene.instance is { SequenceRunning: true }, "the map's sequence did not end");
        return opened;
    }

    private static SceneObject? NewWindow(HashSet<SceneObject> seen) =>
        SceneObject.Find("Canvas")!.Children.FirstOrDefault(c => c.IsAlive && c.Name.EndsWith("(Clone)") && !seen.Contains(c));

    /// <summary>Taps the active button named <paramref name="name"/> (under <paramref name="under"/>, when given) and runs a few frames.</summary>
    public void Click(string name, string? under = null, int frames = 3)
    {
        var root = under == null ? null : SceneObject.Find(under) ?? throw new InvalidOperationException($"no object {under}");
        var button = Find(root, name) ?? throw new InvalidOperationException($"no active button {name}");
        Host.TapScreen(button.ScreenCenter);
        Harness.Step(frames);
    }

    /// <summary>Live objects named <paramref name="name"/> (under <paramref name="under"/>, when given).</summary>
    public int Count(string name, string? under = null)
    {
        var roots = under == null ? World.Objects.Roots : [SceneObject.Find(under) ?? throw new InvalidOperationException($"no object {under}")];
        var n = 0;
        foreach (var root in roots) n += CountIn(root, name);
        return n;
    }

    private static int CountIn(SceneObject o, string name)
    {
        if (!o.IsAlive) return 0;
        var n = o.Name == name ? 1 : 0;
        foreach (var child in o.Children) n += CountIn(child, name);
        return n;
    }

    private static Widget? Find(SceneObject? root, string name)
    {
        var children = root == null ? World.Current.Objects.Roots : root.Children;
        foreach (var child in children)
        {
            if (!child.IsAlive || !child.ActiveSelf) continue;
            if (child.Name == name && child.GetComponent<Button>() != null) return child.GetComponent<Widget>();
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    public void Dispose() => Harness.Dispose();
}
