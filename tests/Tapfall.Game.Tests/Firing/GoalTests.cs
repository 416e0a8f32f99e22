/*
 * Follows a goal from the collected piece to the panel: itemGrid takes a unit off a fitting target
 * slot at once, sends a root object named "Flying ..." towards the goal, and the number on the
 * panel drops when that copy lands. Many tests call CollectItem, CollectWaffle or CollectCage
 * directly, so no piece has to die first, then read the slots through Left and count the copies by
 * name. The later ones cover hits on neighbouring obstacles, collectibles that leave the board,
 * and the layers of a toy mine.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Specials;

public class GoalTests
{
    /// <summary>
    /// The units still wanted in slots 1 to 4; a slot the setup does not fill reads 0.
    /// </summary>
    private static (int, int, int, int) Left(itemGrid g) => (g.target1Left, g.target2Left, g.target3Left, g.target4Left);

    /// <summary>
    /// Looks in World.Current, not in a fixture, so the board under test must be built and still
    /// open. Copies that have landed are no longer alive and drop out of the count.
    /// </summary>
    private static int Copies(string name) => World.Current.Objects.Roots.Count(o => o.IsAlive && o.Name == name);

    // Each piece code with the goal kind it charges (slot 2, after a slot that never fits) and its copy.
    [Theory]
    [InlineData("3", TARGET_TYPE.ITEM, 3, "Flying Cookie")]
    [InlineData("R4", TARGET_TYPE.ROCKET, 0, "Flying Gingerbread")]
    [InlineData("B", TARGET_TYPE.BREAKABLE, 0, "Flying Marshmallow")]
    [InlineData("M2", TARGET_TYPE.TOYMINE, 0, "Flying Chocolate")]
    [InlineData("c", TARGET_TYPE.COLUMN_ROW_BREAKER, 0, "Flying Column Row Breaker")]
    [InlineData("r", TARGET_TYPE.COLUMN_ROW_BREAKER, 0, "Flying Column Row Breaker")]
    [InlineData("b", TARGET_TYPE.BOMB_BREAKER, 0, "Flying Bomb Breaker")]
    [InlineData("x", TARGET_TYPE.X_BREAKER, 0, "Flying X Breaker")]
    [InlineData("o", TARGET_TYPE.COLORCONE, 0, "Flying Rainbow")]
    [InlineData("g", TARGET_TYPE.MEDBOMB, 0, "Flying Medbomb")]
    [InlineData("G", TARGET_TYPE.BIGBOMB, 0, "Flying BigBomb")]
    [InlineData("L5", TARGET_TYPE.ROCK_CANDY, 0, "Flying Rock Candy")]
    public void A_dying_piece_charges_the_first_slot_of_its_kind(string code, TARGET_TYPE kind, int colour, string copy)
    {
        // Slots 2 and 3 ask for the same thing, so (5, 1, 2, 0) shows that one piece charges just
        // the first that fits, and that the score slot before them is passed over.
        using var f = BoardFixture.Build($"{code} 1 2", setup: BoardText.Goals((TARGET_TYPE.SCORE, 0, 5), (kind, colour, 2), (kind, colour, 2)));
        f.Grid.CollectItem(f.Piece(0, 0));
        Assert.Equal((5, 1, 2, 0), Left(f.Grid));
        Assert.Equal(1, Copies(copy));
    }

    [Theory]
    [InlineData("H3")]   // colour hunters count for nothing
    [InlineData("C2")]   // collectibles count only when collected
    [InlineData("4")]    // a cube of another colour
    public void Pieces_without_a_fitting_slot_charge_nothing(string code)
    {
        // The slots are near misses: H3 has the colour of the cube goal and C2 the number of the
        // collectible goal, yet neither may charge it.
        using var f = BoardFixture.Build($"{code} 1 2", setup: BoardText.Goals((TARGET_TYPE.ITEM, 3, 2), (TARGET_TYPE.COLLECTIBLE, 2, 2), (TARGET_TYPE.SCORE, 0, 2)));
        f.Grid.CollectItem(f.Piece(0, 0));
        Assert.Equal((2, 2, 2, 0), Left(f.Grid));
        Assert.Equal(0, f.World.Objects.Roots.Count(o => o.IsAlive && o.Name.StartsWith("Flying ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_slots_of_one_kind_fill_in_order_and_a_met_goal_takes_nothing()
    {
        using var f = BoardFixture.Build("1 1 1 1 2", setup: BoardText.Goals((TARGET_TYPE.ITEM, 1, 1), (TARGET_TYPE.ITEM, 1, 2)));
        // Four cubes meet 1 + 2 = 3 wanted units: the first fills slot 1, the next two fill slot
        // 2, and the fourth finds both at 0 and sends no copy, hence three copies.
        for (var j = 0; j < 4; j++) f.Grid.CollectItem(f.Piece(0, j));
        Assert.Equal((0, 0, 0, 0), Left(f.Grid));
        Assert.Equal(3, Copies("Flying Cookie"));
    }

    [Fact]
    public void Waffles_and_cages_fly_small_copies()
    {
        // In the cell codes, w1 puts a waffle under the cube at 0,0 and k a cage on the cube at
        // 0,1.
        using var f = BoardFixture.Build("1w1 2k 3", setup: BoardText.Goals((TARGET_TYPE.WAFFLE, 0, 3), (TARGET_TYPE.LOCK, 0, 3)));
        f.Grid.CollectWaffle(f.Node(0, 0).waffle!);
        f.Grid.CollectCage(f.Node(0, 1).cage!);
        Assert.Equal((2, 2, 0, 0), Left(f.Grid));
        var waffle = f.World.Objects.Roots.Single(o => o.IsAlive && o.Name == "Flying Waffle");
        Assert.Equal(new System.Numerics.Vector3(0.75f, 0.75f, 0f), waffle.Transform.LocalScale);
        Assert.Equal(RenderLayers.OnTopUI, waffle.Layer);
    }

    [Fact]
    public void A_flight_takes_longer_for_every_copy_already_in_the_air()
    {
        using var f = BoardFixture.Build("1 1 1 1 2", setup: BoardText.Goals((TARGET_TYPE.ITEM, 1, 9)));
        f.Harness.RunSeconds(0.7f);
        var start = f.World.Time.GameTime;
        for (var j = 0; j < 4; j++) f.Grid.CollectItem(f.Piece(0, j));
        var copies = f.World.Objects.Roots.Where(o => o.IsAlive && o.Name == "Flying Cookie").ToList();
        Assert.Equal(4, copies.Count);
        var landed = new float?[4];
        // A landing is seen as the death of the copy, so each time is that of the first step on
        // which the copy is gone.
        f.Harness.RunUntil(() =>
        {
            for (var k = 0; k < 4; k++)
                if (landed[k] == null && !copies[k].IsAlive) landed[k] = f.World.Time.GameTime - start;
            return landed.All(t => t != null);
        }, 3f);
        // 0.4 of curve time at 1.2 + 0.1 per copy in the air, after the first fixed step.
        var expected = new[] { 0.52f, 0.56f, 0.60f, 0.64f };
        // The count includes the copy itself: the first takes 0.4 x (1.2 + 0.1) = 0.52 s, the
        // fourth 0.4 x (1.2 + 0.4) = 0.64 s. The 0.06 s on top leaves room for whole steps.
        for (var k = 0; k < 4; k++) Assert.InRange(landed[k]!.Value, expected[k], expected[k] + 0.06f);
        Assert.Equal(0, f.Grid.flyingItems);
        Assert.Equal(5, f.Grid.target1Left);
    }

    [Fact]
    public void A_copy_flies_to_its_goal_icon_and_the_panel_counts_down_on_arrival()
    {
        using var f = BoardFixture.Build("1 2 3", setup: BoardText.Goals((TARGET_TYPE.ITEM, 2, 3)));
        var icon = new SceneObject("goal icon");
        icon.Transform.Position = new System.Numerics.Vector3(3f, 6f, 0f);
        // An icon set on the grid takes the place of the panel slot as the end of the flight.
        f.Grid.target1 = icon;
        f.Grid.CollectItem(f.Piece(0, 1));
        var copy = f.World.Objects.Roots.Single(o => o.IsAlive && o.Name == "Flying Cookie");
        // The panel still shows 3 while the copy is in the air, although the grid has already
        // taken the unit off its own count.
        Assert.Equal("3", f.Grid.UITarget!.target1Amount!.Text);
        System.Numerics.Vector3 last = default;
        f.Harness.RunUntil(() =>
        {
            // The position is saved only while the copy lives, so the last one is from just before
            // the arrival; the 0.3 either side of the icon at 3, 6 allows for that.
            if (copy.IsAlive) last = copy.Transform.Position;
            return !copy.IsAlive;
        }, 2f);
        Assert.InRange(last.X, 2.7f, 3.3f);
        Assert.InRange(last.Y, 5.7f, 6.3f);
        Assert.Equal("2", f.Grid.UITarget.target1Amount.Text);
    }

    [Fact]
    public void Without_an_icon_on_the_board_a_copy_flies_to_the_panel_slot()
    {
        using var f = BoardFixture.Build("1 2 3", setup: BoardText.Goals((TARGET_TYPE.ITEM, 1, 3), (TARGET_TYPE.ITEM, 2, 3)));
        var g = f.Grid;
        Assert.Null(g.target2);
        Assert.Equal(g.UITarget!.target2!.WorldPosition, g.GoalPosition(2));
        // Different positions rule out a fallback that sends all copies to one place.
        Assert.NotEqual(g.GoalPosition(1), g.GoalPosition(2));
    }

    [Fact]
    public void A_dying_piece_hits_the_obstacles_beside_it_but_specials_spare_lego_boxes()
    {
        using var f = BoardFixture.Build("""
            B  L3 M2
            3  c  L3
            L3 L4 1
            """);
        var g = f.Grid;
        g.DestroyNeighborItems(f.Piece(1, 1));           // the column breaker
        // These three are the lego boxes directly right of, above and below the breaker; their
        // colours play no part, because a special spares them.
        foreach (var (i, j) in new[] { (0, 1), (1, 2), (2, 1) }) Assert.False(f.Piece(i, j).destroying);

        var cube = f.Piece(1, 0);
        // This box has the colour of the cube but touches it only at a corner, so it must survive.
        var lego = f.Piece(0, 1);
        var legoBeside = f.Piece(2, 0);
        var marshmallow = f.Piece(0, 0);
        g.DestroyNeighborItems(cube);                     // colour 3: the marshmallow above, the lego box of its colour below
        Assert.True(marshmallow.destroying || !marshmallow.IsAlive);
        Assert.True(legoBeside.destroying || !legoBeside.IsAlive);
        Assert.False(lego.destroying);
    }

    [Fact]
    public void No_obstacle_is_hit_during_the_pre_win_auto_play()
    {
        // Both obstacles touch the cube, so it is the state alone that keeps them whole.
        using var f = BoardFixture.Build("B 1 M1");
        f.Grid.state = GAME_STATE.PRE_WIN_AUTO_PLAYING;
        f.Grid.DestroyNeighborItems(f.Piece(0, 1));
        Assert.False(f.Piece(0, 0).destroying);
        Assert.False(f.Piece(0, 2).destroying);
    }

    [Fact]
    public void Collectibles_leave_one_per_pass_from_their_collect_positions()
    {
        using var f = BoardFixture.Build("""
            1  C2 3
            C2 C2 C5
            """, setup: s =>
            {
                // One unit is wanted while three pieces carry the number 2, so the goal is met
                // after the first leaves.
                BoardText.Goals((TARGET_TYPE.COLLECTIBLE, 2, 1))(s);
                s.collectibleCollectColumnMarkers.AddRange([1, 2]);
                // Node markers count cells row by row: with three columns, 0 x 3 + 1 = 1 is the
                // cell 0,1.
                s.collectibleCollectNodeMarkers.Add(1);
            });
        var g = f.Grid;
        var first = f.Piece(0, 1);                         // a node marker, first in board order
        var second = f.Piece(1, 1);                        // bottom row, listed column
        var unlisted = f.Piece(1, 0);                      // bottom row, column not listed
        var noSlot = f.Piece(1, 2);                        // listed column, but no slot of its number
        // Each call removes at most one collectible and returns whether one left, so a caller
        // repeats it until it gives false.
        Assert.True(g.CollectCollectible());
        Assert.True(first.destroying || !first.IsAlive);
        Assert.False(second.destroying);
        Assert.Equal(0, g.target1Left);
        Assert.True(g.CollectCollectible());              // its goal is met: it still leaves
        Assert.True(second.destroying || !second.IsAlive);
        Assert.Equal(0, g.target1Left);
        Assert.False(g.CollectCollectible());
        Assert.False(unlisted.destroying);
        Assert.False(noSlot.destroying);
        // The second collectible flies although its goal is already met, unlike a cube, which
        // sends no copy then.
        Assert.Equal(2, Copies("Flying Collectible"));
    }

    [Fact]
    public void A_four_layer_toy_mine_takes_four_hits_and_charges_four_units()
    {
        using var f = BoardFixture.Build("M4 1 2", setup: BoardText.Goals((TARGET_TYPE.TOYMINE, 0, 9)));
        f.Harness.RunSeconds(0.7f);
        var seen = new List<ITEM_TYPE>();
        for (var hit = 0; hit < 4; hit++)
        {
            // The mine is fetched again before each hit, since a hit may leave another object in
            // the cell; its type is noted first, while that layer is still there.
            var mine = f.Piece(0, 0);
            seen.Add(mine.type);
            mine.Destroy(false);
            f.Harness.Step(3);
        }
        Assert.Equal([ITEM_TYPE.MINE_4_LAYER, ITEM_TYPE.MINE_3_LAYER, ITEM_TYPE.MINE_2_LAYER, ITEM_TYPE.MINE_1_LAYER], seen);
        Assert.Null(f.Item(0, 0));
        // Each layer charges one unit: 9 - 4 = 5.
        Assert.Equal(5, f.Grid.target1Left);
    }
}
