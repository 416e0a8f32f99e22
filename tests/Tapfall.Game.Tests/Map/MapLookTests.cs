using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

/// <summary>What a player sees of the map's frame: the lowest node clear of the bar, the pointer, the bar's buttons, the dims.</summary>
public class MapLookTests
{
    private static LevelMapManager Strip => SceneObject.Find("scrollContent")!.GetComponent<LevelMapManager>()!;

    [Theory]
    [InlineData("Lunafor")]
    [InlineData("Hesket")]
    [InlineData("Gorrin")]
    [InlineData("Pippory")]
    public void At_level_1_with_the_strip_at_its_lowest_the_play_plate_lies_whole_in_the_view(string edition)
    {
        using var w = new MapWorld(edition: edition);
        w.Load(MapBuilder.Name);
        var view = SceneObject.Find("LevelView")!.GetComponent<ScrollView>()!;
        view.ContentPosition = view.Clamped(new Vector2(0, 1e6f));
        w.Harness.Step(2);
        var plate = SceneObject.Find("PLAY")!.Children.First(c => c.Name == "Plate").GetComponent<Widget>()!.WorldBounds;
        var shown = view.Object.GetComponent<Widget>()!.WorldBounds;
        Assert.True(plate.Y >= shown.Y && plate.YMax <= shown.YMax, $"plate {plate.Y}..{plate.YMax}, view {shown.Y}..{shown.YMax}");
    }

    // The opened levels of pictures of 20, 30 and 50 levels: no other node comes near the middle of the
    // pointer (in the densest pictures the path's next row is close, so a neighbour may touch its edge);
    // at level 1, where straight above it covered node 3, it stands clear of every node.
    [Theory]
    [InlineData(1, 20)]
    [InlineData(41, 70)]
    [InlineData(201, 250)]
    public void The_pointer_keeps_clear_of_the_other_nodes_wherever_the_opened_level_is_on_the_path(int first, int last)
    {
        using var w = new MapWorld(openedLevel: first);
        w.Load(MapBuilder.Name);
        var strip = Strip;
        for (var opened = first; opened <= last; opened++)
        {
            CoreData.instance!.SaveOpendedLevel(opened);
            strip.Arrange();
            var pointer = strip.TargetPosition();
            var room = float.MaxValue;
            for (var other = opened - 15; other <= opened + 15; other++)
                if (other != opened && strip.LevelPosition(other, out var at)) room = Math.Min(room, Vector2.Distance(pointer, at));
            Assert.True(room >= (opened == 1 ? 75f : 40f), $"opened {opened}: a node {room:0} from the pointer's middle");
        }
    }

    [Fact]
    public void The_pointer_is_turned_to_point_at_its_node()
    {
        using var w = new MapWorld();
        w.Load(MapBuilder.Name);
        var pointer = SceneObject.Find("TargetPointer")!;
        var play = SceneObject.Find("PLAY")!.GetComponent<Widget>()!;
        var node = play.WorldPosition;
        var at = pointer.GetComponent<Widget>()!.WorldPosition;
        // The picture points down; turned with the pointer, its tip looks at the node's centre.
        var r = pointer.Transform.Rotation * MathF.PI / 180f;
        var tip = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        var toNode = Vector2.Normalize(new Vector2(node.X - at.X, node.Y - at.Y));
        Assert.True(Vector2.Dot(tip, toNode) > 0.99f, $"tip {tip}, to the node {toNode}");
    }

    [Theory]
    // edition, opened level, the buttons shown
    [InlineData("Lunafor", 5, 5)]
    [InlineData("Lunafor", 25, 6)]
    [InlineData("Sendrik", 5, 4)]
    public void The_bottom_bars_shown_buttons_are_spread_evenly_across_it(string edition, int opened, int count)
    {
        using var w = new MapWorld(openedLevel: opened, edition: edition);
        w.Load(MapBuilder.Name);
        var bar = SceneObject.Find("BottomBar")!.GetComponent<Widget>()!;
        var xs = bar.Object.Children.Where(c => c.ActiveSelf && c.GetComponent<Button>() != null)
            .Select(c => c.GetComponent<Widget>()!.WorldPosition.X).ToArray();
        Assert.Equal(count, xs.Length);
        var b = bar.WorldBounds;
        var share = b.Width / count;
        for (var k = 0; k < count; k++) Assert.Equal(b.X + (k + 0.5f) * share, xs[k], 3);
    }

    private static readonly string[] MapCanvases = ["MapBackground", "MapCanvas", "Canvastop", "MapUI", "CanvasDiffuse"];

    // On a first visit the box help raises the star and score boxes above the map's interface: every
    // window opened afterwards must still dim them, the bars and the rest of the map.
    [Theory]
    [InlineData("PLAY")]
    [InlineData("Lives")]
    [InlineData("BoostersButton")]
    [InlineData("LivesPage")]
    [InlineData("HelpPages")]
    [InlineData("Episodes")]
    [InlineData("LevelBox")]
    [InlineData("Arena")]
    [InlineData("ToyCollection")]
    public void A_window_opened_over_the_map_dims_all_of_it_bars_included(string button)
    {
        using var w = new MapWorld(openedLevel: 5, skipHelp: false);
        w.Load(MapBuilder.Name);
        Assert.Equal("CanvasDiffuse", SceneObject.Find("StarKutu")!.Parent!.Name);
        // The help's "tap anywhere".
        w.Host.TapScreen(new Vector2(270, 480));
        w.Harness.Step(30);
        w.Click(button);
        w.Harness.Step(60);

        var commands = w.World.Service<DrawSystem>().List.Commands;
        SceneObject? dim = null;
        var bright = new List<string>();
        foreach (var c in commands)
        {
            if (c.Source is not Component source) continue;
            if (dim == null)
            {
                if (c.Source is Dimmer && c.Color.A > 0.3f) dim = source.Object;
                continue;
            }
            if (Under(source.Object, dim)) continue;
            var path = Path(source.Object);
            if (MapCanvases.Contains(path[0])) bright.Add(string.Join("/", path));
        }
        Assert.NotNull(dim);
        Assert.True(bright.Count == 0, "drawn over the dim: " + string.Join(", ", bright.Distinct().Take(8)));
    }

    // An event icon's pointing hand shows on a first visit; the player's first press still does what it presses.
    [Fact]
    public void With_an_event_icons_hand_showing_the_first_press_of_play_opens_the_level()
    {
        using var w = new MapWorld(openedLevel: 25, skipHelp: false);
        w.Load(MapBuilder.Name);
        Assert.Equal(1, w.Count("Hand(Clone)"));
        w.Click("PLAY");
        Assert.NotNull(MapScene.LevelPopupOpen());
        Assert.Equal((0, 0), (w.Count("Hand(Clone)"), w.Count("Diffuse(Clone)")));
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static string[] Path(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent) names.Insert(0, p.Name);
        return names.ToArray();
    }
}
