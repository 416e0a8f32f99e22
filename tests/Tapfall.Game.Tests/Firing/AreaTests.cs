/*
 * Checks which cells the area methods of itemGrid pick, which pieces BoosterArrount dims as a
 * preview, and how DoubleRainbowDestroy wipes the board over time. Boards are built from text, one
 * code per cell, with row i counted from the top and column j from the left. The area tests only
 * read the grid, the preview tests look at scale, colour and sorting order, and the wipe test runs
 * the game clock.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Specials;

public class AreaTests
{
    // Colours rotate so that no two neighbours match: nothing on these boards forms a group.
    public static string Full(int rows, int columns) => string.Join("\n", Enumerable.Range(0, rows).Select(i =>
        string.Join(" ", Enumerable.Range(0, columns).Select(j => ((i * 2 + j) % 3 + 1 + (i % 2) * 3).ToString()))));

    /// <summary>
    /// The dot at 1,1 and the hash at 2,2 both give a null entry in an area: the square around 0,0
    /// ends in "-" for the first, column 2 ends in "-" for the second.
    /// </summary>
    private const string Holes = """
        1 2 3 4
        4 . 1 2
        2 3 # 1
        """;

    /// <summary>
    /// Keeps the order of the returned list, so the expected strings pin the order as well as the
    /// cells, and a null entry holds its place as "-". The node at i, j must exist even for "row"
    /// and "column", which use just one of the two numbers.
    /// </summary>
    private static string Area(itemGrid g, string operation, int i, int j)
    {
        var node = g.GetNode(i, j)!;
        var list = operation switch
        {
            "around" => g.ItemAround(node),
            "med" => g.ItemAroundMed(node),
            "big" => g.ItemAroundBig(node),
            "giant" => g.ItemAroundGiant(node),
            "mega" => g.ItemAroundMegaGiant(node),
            "row" => g.RowItems(i),
            "column" => g.ColumnItems(j),
            "x" => g.XCrossItems(node),
            _ => throw new ArgumentException(operation),
        };
        return string.Join(" ", list.Select(p => p == null ? "-" : $"{p.node!.i},{p.node.j}"));
    }

    [Theory]
    [InlineData("9x9", "around", 0, 0, "0,0 0,1 1,0 1,1")]
    [InlineData("9x9", "around", 4, 4, "3,3 3,4 3,5 4,3 4,4 4,5 5,3 5,4 5,5")]
    [InlineData("9x9", "med", 0, 8, "0,6 0,7 0,8 1,6 1,7 1,8 2,6 2,7 2,8")]
    [InlineData("9x9", "x", 4, 4, "0,0 0,8 1,1 1,7 2,2 2,6 3,3 3,5 4,4 5,3 5,5 6,2 6,6 7,1 7,7 8,0 8,8")]
    [InlineData("9x9", "x", 0, 0, "0,0 1,1 2,2 3,3 4,4 5,5 6,6 7,7 8,8")]
    [InlineData("9x9", "x", 8, 8, "0,0 1,1 2,2 3,3 4,4 5,5 6,6 7,7 8,8")]
    [InlineData("holes", "around", 0, 0, "0,0 0,1 1,0 -")]
    [InlineData("holes", "row", 1, 0, "1,0 - 1,2 1,3")]
    [InlineData("holes", "column", 0, 2, "0,2 1,2 -")]
    [InlineData("holes", "x", 1, 2, "0,1 0,3 1,2 2,1 2,3")]
    public void An_area_names_its_cells_in_order(string board, string operation, int i, int j, string expected)
    {
        // Full gives even rows the colours 1 to 3 and odd rows 4 to 6: row 0 starts 1 2 3 1, row 1
        // starts 6 4 5 6.
        using var f = BoardFixture.Build(board == "holes" ? Holes : Full(9, 9));
        Assert.Equal(expected, Area(f.Grid, operation, i, j));
    }

    [Fact]
    public void The_larger_squares_clip_at_the_edges_and_lines_off_the_board_are_empty()
    {
        using var f = BoardFixture.Build(Full(9, 9));
        var g = f.Grid;
        var centre = f.Node(4, 4);
        // From the centre, a reach of 2 gives 5 x 5 = 25 cells and a reach of 3 gives 7 x 7 = 49.
        // The two largest squares both fill the 81 cells, so only the corner tells the mega reach:
        // its own line plus five more each way, 6 x 6 = 36.
        Assert.Equal((25, 49, 81, 81), (g.ItemAroundMed(centre).Count, g.ItemAroundBig(centre).Count, g.ItemAroundGiant(centre).Count, g.ItemAroundMegaGiant(centre).Count));
        Assert.Equal(36, g.ItemAroundMegaGiant(f.Node(0, 0)).Count);
        Assert.Empty(g.RowItems(-1));
        Assert.Empty(g.RowItems(9));
        Assert.Empty(g.ColumnItems(9));
        Assert.Empty(g.ColumnItems(-1));
    }

    [Fact]
    public void The_preview_dims_the_area_but_not_the_specials_in_it()
    {
        using var f = BoardFixture.Build("""
            1 2 3
            4 b c
            5 6 1
            """);
        var bomb = f.Piece(1, 1);
        f.Grid.BoosterArrount(bomb);
        Assert.Equal(new System.Numerics.Vector3(0.9f, 0.9f, 1f), f.Piece(0, 0).Transform.LocalScale);
        // Sorting order 101 tells a dimmed piece from the others here. The c at 1,2 lies beside
        // the bomb just as the dimmed cubes do, yet must keep its own order.
        Assert.Equal(101, f.Piece(2, 2).Renderer!.SortingOrder);
        Assert.Equal(0.7f, f.Piece(2, 2).Renderer!.Color.R, 3);
        Assert.NotEqual(101, bomb.Renderer!.SortingOrder);
        Assert.NotEqual(101, f.Piece(1, 2).Renderer!.SortingOrder);
    }

    [Fact]
    public void A_hunter_preview_dims_its_colour_only()
    {
        using var f = BoardFixture.Build("""
            3 R3 L3 H3
            1 3  b  2
            """);
        var hunter = f.Piece(0, 3);
        Assert.Equal(3, hunter.destroycolor);
        f.Grid.BoosterArrount(hunter);
        // Colour decides, not the kind of piece: R3 and L3 dim together with the two plain cubes
        // of colour 3, while the hunter itself stays as it was.
        foreach (var (i, j) in new[] { (0, 0), (0, 1), (0, 2), (1, 1) }) Assert.Equal(101, f.Piece(i, j).Renderer!.SortingOrder);
        foreach (var (i, j) in new[] { (0, 3), (1, 0), (1, 2), (1, 3) }) Assert.NotEqual(101, f.Piece(i, j).Renderer!.SortingOrder);
    }

    [Fact]
    public void The_wipe_goes_column_by_column_spares_collectibles_and_hands_the_board_back()
    {
        using var f = BoardFixture.Build("""
            1 2 3 4 5 6 1 2
            3 C1 5 6 1 2 3 4
            """);
        f.Harness.RunSeconds(0.7f);
        var top = Enumerable.Range(0, 8).Select(j => f.Piece(0, j)).ToArray();
        var collectible = f.Piece(1, 1);
        // A piece counts as hit as soon as it is marked destroying, since its object may live on
        // for a while.
        bool Hit(Item p) => !p.IsAlive || p.destroying;
        f.Grid.huntering = true;
        var start = f.World.Time.GameTime;
        f.Grid.DoubleRainbowDestroy();
        Assert.Equal(GAME_STATE.DESTROYING_ITEMS, f.Grid.state);
        // The first column is hit inside the call itself, before any time passes.
        Assert.Equal([true, false], new[] { Hit(top[0]), Hit(top[1]) });
        f.Harness.RunUntil(() => f.World.Time.GameTime - start >= 0.35f, 2f);
        // The timings fit about 0.1 s per column: by 0.35 s the columns at 0, 0.1, 0.2 and 0.3 s
        // are gone, and eight columns end near 0.8 s.
        Assert.Equal("11110000", string.Concat(top.Select(p => Hit(p) ? '1' : '0')));
        Assert.True(f.Grid.huntering);
        Assert.True(f.Harness.RunUntil(() => f.Grid.state == GAME_STATE.WAITING_USER_SWAP, 2f));
        Assert.InRange(f.World.Time.GameTime - start, 0.78f, 0.84f);
        Assert.False(f.Grid.huntering);
        Assert.True(collectible.IsAlive && !collectible.destroying);
        f.SettleAndCheck();
    }
}
