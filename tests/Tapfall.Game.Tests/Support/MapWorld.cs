using Tapfall.Engine;
using Tapfall.Game.Tests.Services;

namespace Tapfall.Game.Tests.Support;

/// <summary>
/// The whole game on a stepped clock, booted as the program boots it, with recording fakes for the
/// advertisements and the analytics: load the start scene or the map, click buttons by name.
/// </summary>
public sealed class MapWorld : IDisposable
{
    public MapWorld(int openedLevel = 1, string edition = EditionProfiles.Default, bool skipBoxTutorial = true)
    {
        Harness = new GameHarness();
        var facilities = Facilities.Of(World);
        facilities.Ads = Ads;
        facilities.Analytics = Analytics;
        facilities.GameServices = Analytics;
        GameScenes.Register(World);
        GameBoot.Start(World, edition);
        if (openedLevel != 1) CoreData.instance!.SaveOpendedLevel(openedLevel);
        if (skipBoxTutorial) Store.SetInt(MapScene.BoxHelpKey, 1);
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

    /// <summary>Taps the active button named <paramref name="name"/> (under <paramref name="under"/>, when given) and runs a few frames.</summary>
    public void Click(string name, string? under = null, int frames = 3)
    {
        var root = under == null ? null : SceneObject.Find(under) ?? throw new InvalidOperationException($"no object {under}");
        var button = Find(root, name) ?? throw new InvalidOperationException($"no active button {name}");
        Host.TapScreen(button.ScreenCenter);
        Harness.Step(frames);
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
