using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Bench;

/// <summary>
/// One frame of the map while its strip scrolls: the longest map (its last episode, about 2950
/// levels) with every older episode on show, the strip moved each frame and wrapping at its ends.
/// Allocated bytes per operation are bytes per frame.
/// </summary>
public class MapScrollBench
{
    private HeadlessHost host = null!;
    private ScrollView view = null!;
    private float top, bottom;

    /// <summary>The map of the longest edition at its last level, its help pages taken as seen.</summary>
    internal static HeadlessHost LongestMap()
    {
        var host = new HeadlessHost(new WorldOptions { AssetsRoot = Path.Combine(Repo.Root(), "assets"), Seed = 1 });
        GameScenes.Register(host.World);
        GameBoot.Start(host.World, "Hesket");
        CoreData.instance!.SaveOpendedLevel(Configuration.instance!.EpisodemaxLevel);
        MenuScene.CurrentEpisode();
        Store.SetInt(MapScene.BoxHelpKey, 1);
        foreach (var key in MapScene.EventHelpKeys) Store.SetInt(key, 1);
        host.World.Scenes.LoadNow(MapBuilder.Name);
        host.Step(3);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = LongestMap();
        SceneObject.Find("OldEpisodesButton")!.GetComponent<OldEpisodesShow>()!.ShowOldEpisodesPrefab();
        host.Step(3);
        view = SceneObject.Find("LevelView")!.GetComponent<ScrollView>()!;
        top = view.Clamped(new Vector2(0, -1e9f)).Y;
        bottom = view.Clamped(new Vector2(0, 1e9f)).Y;
    }

    [Benchmark]
    public void ScrollFrame() => ScrollWrapped(host, view, 137f, top, bottom);

    /// <summary>One frame with the view moved a step down, back to the top once past the bottom.</summary>
    internal static void ScrollWrapped(HeadlessHost host, ScrollView view, float step, float top, float bottom)
    {
        var y = view.ContentPosition.Y + step;
        view.ContentPosition = new Vector2(0, y > bottom ? top : y);
        host.Step();
    }
}

/// <summary>
/// One frame of the map while its episode list scrolls: the longest map's list (74 cards), the
/// column moved each frame and wrapping at its ends.
/// </summary>
public class EpisodeListScrollBench
{
    private HeadlessHost host = null!;
    private ScrollView view = null!;
    private float top, bottom;

    [GlobalSetup]
    public void Setup()
    {
        host = MapScrollBench.LongestMap();
        SceneObject.FindComponent<EpisodeShow>()!.EpisodeGoster();
        host.RunSeconds(1f);
        view = SceneObject.Find("EpisodesPopup(Clone)")!.GetComponentsInChildren<ScrollView>().Single();
        top = view.Clamped(new Vector2(0, -1e9f)).Y;
        bottom = view.Clamped(new Vector2(0, 1e9f)).Y;
    }

    [Benchmark]
    public void ScrollFrame() => MapScrollBench.ScrollWrapped(host, view, 97f, top, bottom);
}
