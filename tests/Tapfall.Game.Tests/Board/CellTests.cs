/*
 * Exercises single cells of a built board: the searches for colour groups and touching specials,
 * the search for a piece to slide in, neighbour lookups, blasts on waffles and cages, the oven
 * marker and floor borders. Drawings list rows from the top, and cells are addressed as (row,
 * column) from the top left. Search results pass through BoardFixture.Cells, which gives sorted
 * "row,column" text, "" for an empty list and "none" for null, so the two kinds of failure stay
 * distinct. Searches are called straight on a cell, while blast tests also read the goal counters
 * kept by the board.
 */
using System.Numerics;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Board;

public class CellTests
{
    /// <summary>
    /// Column 0 and the bottom row hold four 1s each and share the corner (3, 0), so the group has
    /// 4 + 4 - 1 = 7 cells. The 2s and 3s fill the inside without touching the outcome.
    /// </summary>
    private const string LOfSeven = @"
        1 2 2 2
        1 2 3 3
        1 3 3 3
        1 1 1 1";

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(3, 3)]
    public void An_L_of_seven_is_found_whole_from_any_of_its_cells(int i, int j)
    {
        using var b = BoardFixture.Build(LOfSeven);
        var group = b.Node(i, j).FindMatches(FIND_DIRECTION.NONE, 2);
        Assert.Equal("0,0 1,0 2,0 3,0 3,1 3,2 3,3", BoardFixture.Cells(group));
        // Cells sorts its output and so hides the order. This separate check holds the search to
        // putting the starting piece first.
        Assert.Equal(b.Piece(i, j), group![0]);
    }

    /// <summary>
    /// A start that can never form a group, such as a collectible, a marshmallow or an empty cell,
    /// answers null, while a cube with too few partners answers an empty list. L1 carries colour 1
    /// like the cubes beside it and still stops the flood, so equal colour alone does not let a
    /// piece join.
    /// </summary>
    [Theory]
    // drawing, start cell, expected group ("" for an empty list, "none" for no answer)
    [InlineData("1 2 1", 0, 0, "")]                                  // a lone cube
    [InlineData("1 1 2", 0, 1, "0,0 0,1")]
    [InlineData("1 B 1", 0, 0, "")]                                  // a marshmallow stops the flood
    [InlineData("1 M2 1\n1 L1 1", 0, 0, "0,0 1,0")]                  // so do toy mines and lego boxes
    [InlineData("3 C4 3\n3 3 3", 0, 1, "none")]                      // a collectible has no group
    [InlineData("B 1", 0, 0, "none")]
    [InlineData(". 1", 0, 0, "none")]                                // an empty cell
    [InlineData("R3 3 1", 0, 0, "0,0 0,1")]                          // a rocket toy joins its colour
    [InlineData("R3 3 1", 0, 1, "0,0 0,1")]
    [InlineData("1 b 1", 0, 0, "")]                                  // specials never join cubes
    [InlineData("b b 1", 0, 0, "0,0 0,1")]                           // two placed bombs share a colour
    public void Same_colour_groups(string drawing, int i, int j, string expected)
    {
        using var b = BoardFixture.Build(drawing);
        Assert.Equal(expected, BoardFixture.Cells(b.Node(i, j).FindMatches(FIND_DIRECTION.NONE, 2)));
    }

    [Fact]
    public void A_dying_cube_splits_a_group_in_two()
    {
        using var b = BoardFixture.Build("2 2 2 2 2");
        // The piece stays in its cell while it is marked, so the search itself must treat it as a
        // wall. Each side keeps two cubes, just enough for the minimum of 2.
        b.Piece(0, 2).destroying = true;
        Assert.Equal("0,0 0,1", BoardFixture.Cells(b.Node(0, 0).FindMatches(FIND_DIRECTION.NONE, 2)));
        Assert.Equal("0,3 0,4", BoardFixture.Cells(b.Node(0, 4).FindMatches(FIND_DIRECTION.NONE, 2)));
    }

    /// <summary>
    /// The group has four cubes. A minimum of 5 discards all of it and returns an empty list, while
    /// a minimum of 4 keeps it, so the limit is inclusive.
    /// </summary>
    [Fact]
    public void The_minimum_size_and_the_direction_passes_decide_what_is_kept()
    {
        using var b = BoardFixture.Build("4 4 4\n4 . .");
        Assert.Equal("", BoardFixture.Cells(b.Node(0, 0).FindMatches(FIND_DIRECTION.NONE, 5)));
        Assert.Equal("0,0 0,1 0,2 1,0", BoardFixture.Cells(b.Node(0, 0).FindMatches(FIND_DIRECTION.COLUMN, 4)));
        // The row pass visits left and right before up and down; the column pass the other way round.
        var row = b.Node(0, 1).FindMatches(FIND_DIRECTION.ROW, 2)!;
        // The raw order shows that the search goes deep first: after (0, 0) it follows that cell
        // down to (1, 0) before coming back for (0, 2). A search by distance would have put (0, 2)
        // before (1, 0).
        Assert.Equal(new[] { (0, 1), (0, 0), (1, 0), (0, 2) }, row.Select(p => (p.node!.i, p.node.j)));
    }

    /// <summary>
    /// Here the kind of piece decides and colour is ignored. In the last row the search runs from
    /// "o" to both sides and then down from "G" to "g", leaving out the cubes at (1, 0) and (1, 1).
    /// </summary>
    [Theory]
    [InlineData("b x\n1 1", 0, 0, "0,0 0,1")]            // any kinds and colours of special
    [InlineData("c 1\n1 r", 0, 0, "")]                   // diagonal is not touching
    [InlineData("1 b", 0, 0, "")]                        // a cube start gives an empty list
    [InlineData("B b", 0, 0, "none")]
    [InlineData("H2 o G\n1 1 g", 0, 1, "0,0 0,1 0,2 1,2")]
    public void Touching_specials(string drawing, int i, int j, string expected)
    {
        using var b = BoardFixture.Build(drawing);
        Assert.Equal(expected, BoardFixture.Cells(b.Node(i, j).FindMatchesBooster(FIND_DIRECTION.NONE, 2)));
    }

    [Fact]
    public void Searches_fill_a_callers_list_without_making_one()
    {
        using var b = BoardFixture.Build("5 5\n5 1");
        // The list starts with a piece that is not part of the group. A count of 3 afterwards
        // proves that the search clears the list before filling it; otherwise there would be 4.
        var list = new List<Item> { b.Piece(1, 1) };
        Assert.True(b.Node(0, 0).FindMatches(FIND_DIRECTION.NONE, 2, list));
        Assert.Equal(3, list.Count);
        // For a start on a cube, either a false answer or an empty list passes; the earlier three
        // pieces must not come back as a match.
        Assert.False(b.Node(1, 1).FindMatchesBooster(FIND_DIRECTION.NONE, 2, list) && list.Count > 0);
    }

    // The target cell is the bottom-left empty one unless said otherwise.
    [Theory]
    [InlineData("1 2 3\n. . .\n4 # 5", 1, 1, "0,0", "1,1")]          // top-left before top-right; the cell above never counts
    [InlineData("# 2 3\n. . .\n4 # 5", 1, 1, "0,2", "1,1")]
    [InlineData("M1 2 L2\n. . .", 1, 1, "none", "1,1")]            // obstacles do not slide
    [InlineData("1k 2 .\n. . .", 1, 1, "none", "1,1")]             // nor caged pieces
    [InlineData("1 2 3\n. _ .\n. . .", 2, 1, "0,0", "2,1 1,1")]    // up through an empty pass-through cell, then diagonally
    [InlineData("1 . 3\n. . .\n. . .", 2, 1, "0,0", "2,1 1,1")]
    [InlineData("1 . .\n# # .\n. . .", 2, 1, "none", "2,1")]
    public void The_slide_source_and_its_path(string drawing, int i, int j, string source, string path)
    {
        // A path runs from the target upwards and leaves out the source, so "2,1 1,1" means
        // climbing one cell and then taking the piece at (0, 0). With no source the path holds
        // just the target. In the fourth-from-last row the 2 straight above (1, 1) is ignored in
        // favour of the diagonal 1.
        using var b = BoardFixture.Build(drawing);
        var node = b.Node(i, j);
        var found = node.GetSourceNode();
        Assert.Equal(source, found == null ? "none" : $"{found.i},{found.j}");
        var expected = path.Split(' ').Select(s => s.Split(',')).Select(p => b.Grid.NodeLocalPosition(int.Parse(p[0]), int.Parse(p[1])));
        Assert.Equal(expected, node.GetMovePath());
    }

    [Fact]
    public void A_tall_empty_board_is_searched_once_per_cell()
    {
        // Three columns of 40 empty pass-through cells: without memory each search would branch three
        // ways per row (about 3^40 calls) and never return.
        var rows = Enumerable.Repeat("_ _ _", 40).Append(". . .").Prepend("1 2 3");
        using var b = BoardFixture.Build(string.Join("\n", rows));
        // One row of cubes, 40 pass-through rows and one floor row make 42 rows, so the bottom is
        // row 41. The climb stays in column 1 up to row 1, where the top-left cube at (0, 0) is
        // taken.
        var bottom = b.Node(41, 1);
        var source = bottom.GetSourceNode();
        Assert.Equal((0, 0), (source!.i, source.j));
        Assert.Equal(41, bottom.GetMovePath().Count);   // rows 41 up to 1
    }

    /// <summary>
    /// Holes, toy mines, lego boxes and cages above the cell close the column, but a cube or a
    /// marshmallow does not. The last row fails for another reason: a pass-through cell cannot hold
    /// a piece itself, even with nothing above it.
    /// </summary>
    [Theory]
    [InlineData(". \n.", 1, 0, true)]
    [InlineData("M1\n.", 1, 0, false)]
    [InlineData("L1\n.", 1, 0, false)]
    [InlineData("1k\n.", 1, 0, false)]
    [InlineData("#\n.", 1, 0, false)]
    [InlineData("_\n1\n.", 2, 0, true)]
    [InlineData("B\n.", 1, 0, true)]
    [InlineData("_", 0, 0, false)]
    public void New_pieces_can_be_made_only_under_an_open_column(string drawing, int i, int j, bool expected)
    {
        using var b = BoardFixture.Build(drawing);
        Assert.Equal(expected, b.Node(i, j).CanGenerateNewItem());
    }

    [Fact]
    public void Neighbours_stop_at_the_board_edge()
    {
        using var b = BoardFixture.Build("1 2\n3 4");
        var n = b.Node(0, 0);
        Assert.Null(n.TopNeighbor());
        Assert.Null(n.LeftNeighbor());
        Assert.Null(n.TopLeftNeighbor());
        Assert.Same(b.Node(1, 1), n.BottomRightNeighbor());
        Assert.Same(b.Node(0, 1), n.RightKomsu());
        // Row 1, column 1 on a board two columns wide is 1 * 2 + 1 = 3.
        Assert.Equal(3, b.Node(1, 1).OrderOnBoard());
    }

    /// <summary>
    /// Stage 50 with a period of 45 selects look 1, the "a" templates. The same waffle object is
    /// followed through the first two blasts, so a layer is lost by changing its type and sprite in
    /// place, and the sprite must stay within the look the level chose. The three blasts together
    /// bring the goal from 3 to 0.
    /// </summary>
    [Fact]
    public void A_waffle_loses_a_layer_per_qualifying_blast_and_then_goes()
    {
        using var b = BoardFixture.Build("1w3", stage: 50, setup: s =>
        {
            s.BubblesChangeLevels = 45;
            s.target1Type = TARGET_TYPE.WAFFLE;
            s.target1Amount = 3;
        });
        var node = b.Node(0, 0);
        var waffle = node.waffle!;
        Assert.Equal(Configuration.Waffle3a(), waffle.Object.TemplatePath);
        node.WaffleExplode();
        Assert.Equal(WAFFLE_TYPE.WAFFLE_2, waffle.type);
        Assert.Same(Resources(b, Configuration.Waffle2a()), waffle.GetComponent<Tapfall.Engine.SpriteRenderer>()!.Sprite);
        node.WaffleExplode();
        Assert.Equal(WAFFLE_TYPE.WAFFLE_1, waffle.type);
        node.WaffleExplode();
        Assert.Null(node.waffle);
        Assert.Equal(0, b.Grid.target1Left);
    }

    /// <summary>
    /// Reads the sprite off the template itself, for Assert.Same to compare by reference. A wrong
    /// path fails here with a null reference.
    /// </summary>
    private static Tapfall.Engine.Sprite? Resources(BoardFixture b, string path) =>
        b.World.Resources.LoadTemplate(path)!.GetComponent<Tapfall.Engine.SpriteRenderer>()!.Sprite;

    /// <summary>
    /// The piece lying over the waffle shields it: one blast leaves both layers in place.
    /// </summary>
    [Theory]
    [InlineData("Bw2")]
    [InlineData("R1w2")]
    [InlineData("M2w2")]
    [InlineData("L3w2")]
    [InlineData("C5w2")]
    public void Obstacles_toys_and_collectibles_take_no_waffle_layer(string cell)
    {
        using var b = BoardFixture.Build(cell);
        b.Node(0, 0).WaffleExplode();
        Assert.Equal(WAFFLE_TYPE.WAFFLE_2, b.Node(0, 0).waffle!.type);
    }

    /// <summary>
    /// Each pair of rows sits on either side of a change: 44 / 45 = 0 and 45 / 45 = 1, then 89 and
    /// 90. At 135 the quotient is 3, and 3 % 3 brings back look 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(44, 0)]
    [InlineData(45, 1)]
    [InlineData(89, 1)]
    [InlineData(90, 2)]
    [InlineData(134, 2)]
    [InlineData(135, 0)]
    public void Waffle_looks_change_every_period(int stage, int look)
    {
        using var b = BoardFixture.Build("1w2", stage, s => s.BubblesChangeLevels = 45);
        Assert.Equal(PiecePaths.Waffle(2, look), b.Node(0, 0).waffle!.Object.TemplatePath);
    }

    [Fact]
    public void A_caged_cube_loses_the_cage_counts_the_goal_and_stays()
    {
        using var b = BoardFixture.Build("3k 1", setup: s =>
        {
            s.target2Type = TARGET_TYPE.LOCK;
            s.target2Amount = 1;
        });
        var node = b.Node(0, 0);
        var cube = b.Piece(0, 0);
        Assert.False(cube.Movable());
        // Marks the cube as if a blast had already chosen it, so the test can see the cage take
        // the hit in its place.
        cube.destroying = true;
        node.CageExplode();
        Assert.Null(node.cage);
        Assert.Equal(0, b.Grid.target2Left);
        Assert.True(cube.Movable());
        // Running past destroyTime gives any removal still under way time to finish, so a living
        // cube afterwards has really been spared.
        b.Harness.RunSeconds((Configuration.instance!.destroyTime) + 0.1f);
        Assert.True(cube.IsAlive);
        Assert.False(cube.destroying);
        Assert.Same(cube, node.item);
        node.CageExplode();   // no cage left: nothing happens
        Assert.Equal(0, b.Grid.target2Left);
    }

    [Fact]
    public void The_oven_marker_comes_and_goes()
    {
        using var b = BoardFixture.Build("1 2");
        var node = b.Node(0, 1);
        node.AddOvenBoosterActive();
        Assert.NotNull(node.ovenActive);
        Assert.Equal(b.Grid.NodeLocalPosition(0, 1), node.ovenActive!.Transform.Position);
        // The cell drops its reference on removal, so a copy is kept to check that the marker
        // object itself is gone after a step.
        var marker = node.ovenActive;
        node.RemoveOvenBoosterActive();
        b.Harness.Step();
        Assert.Null(node.ovenActive);
        Assert.False(marker.IsAlive);
    }

    /// <summary>
    /// A border piece is made for each side that has no floor next to it, and its name records how
    /// its two ends meet the surroundings. In the fifth row the cell has a neighbour on the left,
    /// so only three sides are drawn; the top one starts with a bevel because the floor continues
    /// at the top left.
    /// </summary>
    [Theory]
    // drawing, cell, the border pieces of that cell's floor
    [InlineData(".", 0, 0, "bottom_left_corner_right_corner left_top_corner_bottom_corner right_top_corner_bottom_corner top_left_corner_right_corner")]
    [InlineData(". . .", 0, 1, "bottom_bottom_bottom top_top_top")]
    [InlineData(". . .\n. . .\n. . .", 1, 1, "")]
    [InlineData("# . #\n. . .\n# . #", 1, 1, "")]                                  // open diagonals do not matter
    [InlineData(". #\n. .", 1, 1, "bottom_bottom_right_corner right_top_corner_bottom_corner top_left_bevel_right_corner")]
    [InlineData("_ .", 0, 0, "")]                                                  // pass-through floors get none
    public void Floor_borders(string drawing, int i, int j, string expected)
    {
        using var b = BoardFixture.Build(drawing);
        var tile = b.Node(i, j).tile!;
        // Sorting by ordinal value makes the comparison independent of the order in which the
        // sides were made and of the machine's culture.
        var names = tile.Object.Children.Select(c => c.Name).Where(n => n.Contains('_')).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(" ", names));
        foreach (var piece in tile.Object.Children)
        {
            // Only the distance from the floor's centre is checked, so a piece on the wrong side
            // would pass here; the side is covered by the names above.
            var offset = piece.Transform.Position - tile.Transform.Position;
            Assert.Equal(0.55f, offset.Length(), 4);
        }
    }
}
