/*
 * Checks how a star total held in Store becomes an arena number, and how the arena panel shows
 * that number and acts on it. The first test drives the star label alone. The next two open the
 * panel in a MetaWorld through OpenPanel, and the last two click through a loaded map. The
 * requirement table in Config and the "staramount" and "arenanumber" entries in Store are the
 * shared state, so a test sets them before the label or panel reads them. The arena buttons become
 * pressable a moment after opening, which is why the tests run 1.7 seconds before looking.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

public class ArenaPanelTests
{
    /// <summary>
    /// The index is the arena number: arena 2 needs 100 stars and arena 11 needs 2000. Arena 1
    /// needs 0, so a total of 0 already reaches it.
    /// </summary>
    private static readonly int[] Requirements = [0, 0, 100, 250, 400, 550, 720, 920, 1150, 1400, 1700, 2000];

    /// <summary>
    /// A total equal to a requirement reaches that arena: 250 gives arena 3, while 120 passes 100
    /// but not 250 and gives arena 2. A negative total is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 2, "120")]
    [InlineData(250, 0, 3, "250")]
    [InlineData(0, 0, 1, "0")]
    [InlineData(-30, 5, 5, "0")]   // no requirement met: the stored arena stays
    public void The_star_total_sets_the_arena_and_its_labels(int stars, int storedArena, int arena, string starText)
    {
        using var w = new MetaWorld();
        w.Config.GerekliStarText = Requirements;
        Store.SetInt("staramount", stars);
        Store.SetInt("arenanumber", storedArena);
        var label = new SceneObject("Stars").AddComponent<StarAmount>();
        label.StarAmountText = new SceneObject("Amount").AddComponent<Label>();
        label.ArenaTitleText = new SceneObject("Title").AddComponent<Label>();
        w.Step();
        Assert.Equal(arena, Store.GetInt("arenanumber", 0));
        Assert.Equal(starText, label.StarAmountText.Text);
        Assert.Equal("ARENA " + arena, label.ArenaTitleText.Text);
    }

    private static ArenaMap OpenPanel(MetaWorld w, int arenanumber, int stars = 0)
    {
        Store.SetInt("staramount", stars);
        Store.SetInt("arenanumber", arenanumber);
        return w.Open(Configuration.ArenaPopup()).GetComponent<ArenaMap>()!;
    }

    /// <summary>
    /// Arena numbers start at 1, so slot 0 of the button array is skipped. The result is in
    /// ascending order.
    /// </summary>
    private static int[] Open(ArenaMap panel) =>
        Enumerable.Range(1, ArenaMap.Arenas).Where(k => panel.ARENA[k]!.Interactable).ToArray();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(11, 11)]
    [InlineData(40, 11)]   // a stored arena past the last opens the eleven and no more
    public void The_panel_opens_the_arenas_reached_a_moment_after_it_shows(int stored, int opened)
    {
        using var w = new MetaWorld();
        // OpenPanel stores 0 stars here, and with 5000 added even the lowest requirement is out of
        // reach.
        w.Config.GerekliStarText = Requirements.Select(r => r + 5000).ToArray(); // the panel's own rule keeps the stored arena
        var panel = OpenPanel(w, stored);
        Assert.Empty(Open(panel));
        w.RunSeconds(1.7f);
        // For a stored arena of 0 the expected range is empty, so no button may have opened even
        // after the wait.
        Assert.Equal(Enumerable.Range(1, opened), Open(panel));
    }

    [Fact]
    public void The_panel_labels_show_each_arenas_gift_and_requirement()
    {
        using var w = new MetaWorld();
        var panel = OpenPanel(w, 1);
        w.RunSeconds(1.7f);
        Assert.Equal(w.Config.GiftAmountText[4].ToString(), panel.GiftAmountText[4]!.Text);
        Assert.Equal(w.Config.GerekliStarText[11] + "+", panel.GerekliStarText[11]!.Text);
        Assert.Equal("ARENA LEGENDARY", panel.ArenaNameText[11]!.Text);
        Assert.Equal("ARENA 2", panel.ArenaNameText[2]!.Text);
    }

    [Fact]
    public void An_open_arena_starts_arena_play_with_its_pre_level_popup()
    {
        using var w = new MapWorld(openedLevel: 60);
        w.Load(MapBuilder.Name);
        w.PlayChain(); // whatever the entry opens goes first
        w.Config.GerekliStarText = Requirements;
        Store.SetInt("staramount", 120);
        w.Click("Arena");
        w.Harness.RunSeconds(1.7f);
        var panel = SceneObject.Find(ArenaMap.CloneName)!.GetComponent<ArenaMap>()!;
        // 120 stars lie between 100 and 250, so opening the panel has itself stored arena 2. The
        // click below depends on that arena being open.
        Assert.Equal(2, Store.GetInt("arenanumber", 0));
        w.Click("ARENA2", under: ArenaMap.CloneName);
        Assert.True(w.Config.ArenaMode);
        Assert.NotNull(SceneObject.Find("LevelPlay(Clone)"));
        Assert.True(panel.IsAlive);
    }

    [Fact]
    public void The_map_button_opens_the_panel_afresh_each_time_and_only_in_arena_editions()
    {
        using (var w = new MapWorld(openedLevel: 60))
        {
            w.Load(MapBuilder.Name);
            w.Click("Arena");
            var first = SceneObject.Find(ArenaMap.CloneName)!;
            Assert.True(w.Config.ArenaPopupGosterildi);
            first.GetComponent<ArenaMap>()!.close();
            w.Harness.Step(2);
            // Closing hides the panel object without destroying it. The next press of the map
            // button is what removes it and builds a new one.
            Assert.False(first.ActiveSelf);

            w.Config.GerekliStarText = Requirements;
            Store.SetInt("staramount", 300);
            w.Click("Arena");
            Assert.False(first.IsAlive);
            var second = SceneObject.Find(ArenaMap.CloneName)!;
            Assert.NotSame(first, second);
            w.Harness.RunSeconds(1.7f);
            // The new panel works from the current stars: 300 lies between 250 and 400, hence
            // arena 3.
            Assert.Equal(3, Store.GetInt("arenanumber", 0));
            Assert.Equal(1, w.Count(ArenaMap.CloneName));
        }
        foreach (var edition in new[] { "Hesket", "Gorrin", "Pippory" })
        {
            using var w = new MapWorld(openedLevel: 60, edition: edition);
            w.Load(MapBuilder.Name);
            Assert.Equal(0, w.Count("Arena"));
            Assert.Equal(edition == "Pippory" ? 0 : 1, w.Count("EpisodeBox"));
        }
    }
}
