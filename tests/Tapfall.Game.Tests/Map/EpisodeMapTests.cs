/*
 * Checks the episode map: which level belongs to which picture, which pictures a layout stacks
 * into the scrolling strip, and how level nodes and decorations are reused along it. The first
 * tests compare the level tables with each other and with the registered templates. The later ones
 * load a map and read the strip through Shown, extend it through PressOlderEpisodes, or scroll it
 * and call the manager's Refresh. Nodes and decoration spots come from pools and are hidden by a
 * zero alpha, so the tests look at colour to tell which are in use. Node checks must allow some
 * frames for the pool to fill.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

public class EpisodeMapTests
{
    /// <summary>
    /// The pictures do not cover equal numbers of levels: picture 1 ends at level 20, while picture
    /// 7 takes the fifty levels from 201 to 250.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(70, 3)]
    [InlineData(111, 5)]
    [InlineData(200, 6)]
    [InlineData(201, 7)]
    [InlineData(250, 7)]
    [InlineData(251, 8)]
    [InlineData(300, 8)]
    [InlineData(1500, 32)]
    public void The_second_editions_picture_table_has_its_boundaries(int level, int picture) =>
        Assert.Equal(picture, LevelMapManager.LunaforPicture(level));

    [Theory]
    [InlineData("Lunafor")]
    [InlineData("Sendrik")]
    [InlineData("Amazon")]
    public void Every_level_sits_in_the_picture_its_table_gives_and_the_new_episode_popup_agrees(string edition)
    {
        using var w = new MapWorld(edition: edition);
        for (var level = 1; level <= w.Config.EpisodemaxLevel; level++)
        {
            var picture = LevelMapManager.LunaforPicture(level);
            var (first, count) = LevelMapManager.EpisodeLevels(picture);
            // A picture holds the levels from first up to, but not including, first + count.
            Assert.True(level >= first && level < first + count, $"level {level} is not in picture {picture} ({first}+{count})");
            var announced = itemGrid.EpisodeNumberFor(level);
            // A number above 0 means that the popup announces an episode at this level. It must
            // then be the level's own picture, and the level must be the first in it.
            if (announced > 0) Assert.Equal((picture, first), (announced, level));
        }
    }

    [Theory]
    [InlineData("Lunafor")]
    [InlineData("Hesket")]
    [InlineData("Gorrin")]
    [InlineData("Pippory")]
    public void Every_picture_a_layout_can_ask_for_is_shipped(string edition)
    {
        // The check goes one past the last episode because a layout may show the next picture:
        // Gorrin at episode 62 shows 63, 62 and 61.
        using var w = new MapWorld(edition: edition);
        EpisodeTemplates.Register(w.World);
        // Gorrin's layout asks for the picture above the current one, up to the last episode.
        for (var n = 1; n <= w.Config.episode + 1; n++)
            Assert.True(w.World.Resources.HasTemplate(LevelMapManager.PicturePath(n)), $"{edition}: no picture {n}");
    }

    /// <summary>
    /// Reads the strip in child order, which is top first. Children with no StripPiece become -1
    /// and are dropped along with pieces numbered 0, and objects already destroyed are skipped, so
    /// what is left is the run of episode pictures.
    /// </summary>
    private static int[] Shown(MapWorld w) =>
        SceneObject.Find(LevelMapManager.CanvasName)!.Children.Where(c => c.IsAlive)
            .Select(c => c.GetComponent<StripPiece>()?.Episode ?? -1).Where(e => e > 0).ToArray();

    // The sign lies at the bottom of the strip, out of view: its handler as a press would run it.
    private static void PressOlderEpisodes(MapWorld w)
    {
        SceneObject.Find("OldEpisodesButton")!.GetComponent<OldEpisodesShow>()!.ShowOldEpisodesPrefab();
        w.Harness.Step(2);
    }

    /// <summary>
    /// Compares the pointer's position, not its whole area, with the bounds of the level view.
    /// </summary>
    private static void AssertPointerInView()
    {
        var pointer = SceneObject.Find("TargetPointer")!.GetComponent<Widget>()!;
        var view = SceneObject.Find("LevelView")!.GetComponent<Widget>()!;
        var p = pointer.WorldPosition;
        Assert.True(view.WorldBounds.Contains(new Vector2(p.X, p.Y)), "the pointer is out of view");
    }

    [Theory]
    // edition, episode, the pictures of its layout (top first)
    [InlineData("Lunafor", 1, new[] { 1 })]
    [InlineData("Lunafor", 8, new[] { 8 })]
    [InlineData("Lunafor", 32, new[] { 32 })]
    [InlineData("Hesket", 1, new[] { 1 })]
    [InlineData("Hesket", 30, new[] { 30 })]
    [InlineData("Hesket", 74, new[] { 74 })]
    [InlineData("Gorrin", 1, new[] { 2, 1 })]
    [InlineData("Gorrin", 3, new[] { 4, 3, 2 })]
    [InlineData("Gorrin", 62, new[] { 63, 62, 61 })]
    public void Each_layout_and_its_older_episodes_run_down_to_episode_1_without_gaps_or_repeats(string edition, int episode, int[] layout)
    {
        using var w = MapWorld.AtEpisode(edition, episode);
        Assert.Equal(layout, Shown(w));
        AssertPointerInView();
        Assert.True(w.Count("PLAY", "scrollContent") == 1);

        // The older episodes go on from the lowest picture in the layout. Gorrin at episode 3
        // starts with 4, 3, 2, so one press adds 1, and Hesket at 30 adds 29 down to 1. A layout
        // that already reaches 1 has no button to press.
        var lowest = layout.Min();
        if (lowest > 1)
        {
            PressOlderEpisodes(w);
            var all = layout.Concat(Enumerable.Range(1, lowest - 1).Reverse()).ToArray();
            Assert.Equal(all, Shown(w));
            AssertPointerInView();
        }
        Assert.Equal(0, w.Count("OldEpisodes(Clone)")); // nothing more to show
        var before = Shown(w);
        // A new component runs the same handler when nothing is left to add. It must neither
        // repeat a picture nor pile up a second cloud.
        new SceneObject("Again").AddComponent<OldEpisodesShow>().ShowOldEpisodesPrefab();
        w.Harness.Step(2);
        Assert.Equal(before, Shown(w));
        Assert.True(w.Count("bulut alt(Clone)") <= 1);
    }

    [Fact]
    public void The_strip_as_written_replaces_its_cloud_and_end_piece_and_never_cuts_the_strip_short()
    {
        using var w = MapWorld.AtEpisode("Hesket", 1);
        var manager = SceneObject.Find("scrollContent")!.GetComponent<LevelMapManager>()!;
        // Two calls in a row show whether the second one replaces what the first one added: a
        // single cloud and a single end piece may remain.
        manager.ShowOldEpisodesPrefab();
        manager.ShowOldEpisodesPrefab();
        w.Harness.Step(2);
        Assert.Equal((1, 1), (w.Count("bulut alt(Clone)"), w.Count("OldEpisodes(Clone)")));
        var height = SceneObject.Find("scrollContent")!.GetComponent<Widget>()!.Size.Y;
        Assert.True(height >= manager.Pieces.Sum(p => p.Height), "the strip is shorter than its pieces");
    }

    [Fact]
    public void The_map_builds_the_nodes_its_first_frame_shows_and_the_rest_of_the_pool_over_the_next_frames()
    {
        using var w = new MapWorld(openedLevel: 30);
        // LoadNow is used here so that the scene can be examined before any frame has run.
        w.World.Scenes.LoadNow(MapBuilder.Name);
        Assert.Empty(SceneObject.Find("Nodes")!.Children); // the build itself makes none
        w.Harness.Step();
        // This collection is live: it is read again after more frames and must by then hold the
        // whole pool.
        var nodes = SceneObject.Find("Nodes")!.Children;
        // Joins the numbers of the visible nodes in child order, so the comparison below fails if
        // a node changes its level, appears or vanishes while the pool fills.
        string Shown() => string.Join(" ", nodes.Where(n => n.GetComponent<ImageWidget>()!.Color.A > 0)
            .Select(n => n.Children.First(c => c.Name == "Number").GetComponent<Label>()!.Text));
        var first = Shown();
        Assert.NotEmpty(first);
        Assert.InRange(nodes.Count, 1, LevelMapManager.PoolSize - 1);

        // The pool must be full within PoolSize / 8 further frames, so making nodes more slowly
        // per frame would fail here.
        w.Harness.Step(LevelMapManager.PoolSize / 8);
        Assert.Equal(LevelMapManager.PoolSize, nodes.Count);
        Assert.Equal(first, Shown()); // the view shows the same nodes all along
    }

    [Fact]
    public void Nodes_carry_their_level_numbers_and_stars_and_a_scroll_frame_allocates_nothing()
    {
        using var w = MapWorld.AtEpisode("Hesket", 74);
        // The stars are saved before the view is refreshed, so that node 2920 is drawn with them.
        CoreData.instance!.SaveLevelStatistics(2920, 100, 3);
        PressOlderEpisodes(w);
        var manager = SceneObject.Find("scrollContent")!.GetComponent<LevelMapManager>()!;
        var view = SceneObject.Find("LevelView")!.GetComponent<ScrollView>()!;
        manager.FoundTargetButtonClick2();
        w.Harness.Step(LevelMapManager.PoolSize / 8); // the node pool fills over the first frames

        // The node below the opened level: passed, its number and three stars.
        var nodes = SceneObject.Find("Nodes")!.Children.Where(c => c.GetComponent<ImageWidget>()!.Color.A > 0).ToArray();
        Assert.InRange(nodes.Length, 10, LevelMapManager.PoolSize);
        // Single also fails if two visible nodes carry the number 2920, as could happen if a
        // reused node kept its old label.
        var below = nodes.Single(n => n.Children.First(c => c.Name == "Number").GetComponent<Label>()!.Text == "2920");
        Assert.All(below.Children.Where(c => c.Name == "Star"), s => Assert.Equal(TopBarArt.StarGold, s.GetComponent<ImageWidget>()!.Sprite!.Path));

        // Scroll the whole strip down in steps: after the first frames nothing is allocated.
        for (var i = 0; i < 30; i++) { view.ContentPosition += new Vector2(0, 300); manager.Refresh(); }
        // The thirty scroll steps before this let first-time work happen outside the measure.
        var start = GC.GetAllocatedBytesForCurrentThread();
        var bottom = view.Clamped(new Vector2(0, 1e9f)).Y;
        while (view.ContentPosition.Y < bottom)
        {
            // Clamping makes the last step land exactly on the bottom value, which ends the loop.
            view.ContentPosition = view.Clamped(view.ContentPosition + new Vector2(0, 250));
            manager.Refresh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.InRange(manager.LiveNodes, 1, LevelMapManager.PoolSize);
        // At the bottom the decorations sit on the lowest pictures, in their themes.
        var decorated = Decorated();
        Assert.Contains(1, decorated);
        // With the view at the bottom of the strip, spots left on higher pictures would show up as
        // episodes above 3.
        Assert.All(decorated, e => Assert.InRange(e, 1, 3));
    }

    // The episodes whose pictures carry decorations now, from the live spots' sprites and places.
    private static int[] Decorated()
    {
        var manager = SceneObject.Find("scrollContent")!.GetComponent<LevelMapManager>()!;
        var shown = new List<int>();
        foreach (var spot in SceneObject.Find("Decorations")!.Children.Where(c => c.Name == "Spot"))
        {
            // A spot holds several option images with exactly one active. Single throws if none or
            // more than one is switched on.
            var option = spot.Children.Single(c => c.ActiveSelf).GetComponent<ImageWidget>()!;
            // A fully transparent option marks a spot that is not in use, so its position means
            // nothing.
            if (option.Color.A == 0) continue;
            var y = spot.GetComponent<Widget>()!.Offset.Y;
            // The upper edge is left out, so a spot on the border of two pictures belongs to the
            // one that starts there. With a bottom of 1000 and a height of 500, 1499 is inside and
            // 1500 is not. Single also fails where pieces overlap or leave a gap.
            var piece = manager.Pieces.Single(p => p.Episode > 0 && y >= p.Bottom && y < p.Bottom + p.Height);
            // The sprite has to be one of the variants for the very episode it lies on, so a
            // reused spot that kept its former picture's theme is caught.
            Assert.Contains(option.Sprite!.Path, Enumerable.Range(0, EpisodeArt.DecorationVariants).Select(v => EpisodeArt.DecorationPath(piece.Episode, v)));
            shown.Add(piece.Episode);
        }
        return shown.Distinct().ToArray();
    }
}
