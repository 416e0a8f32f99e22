/*
 * Covers what a tap on a cube does: its cost in moves, the blast and fall, the special a group
 * leaves, the hint its cubes wear beforehand, and the conditions that keep taps out. PlayBoards
 * builds the small boards, which other test classes share, and its Ready lets the level start
 * before the first tap. A typical test then taps a cell, lets the board settle and compares pieces
 * taken before the tap with what now lies in the cells.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Play;

/// <summary>Small boards for play: a goal that is never met in a few taps, so the level runs on.</summary>
internal static class PlayBoards
{
    /// <summary>
    /// The caller's setup runs after the defaults, so it can replace the score goal or any other
    /// value set here.
    /// </summary>
    public static BoardFixture Build(string drawing, int moves = 20, Action<StageLoader>? setup = null) =>
        BoardFixture.Build(drawing, setup: s =>
        {
            s.moves = moves;
            s.target1Type = TARGET_TYPE.SCORE;
            s.target1Amount = 1_000_000;
            setup?.Invoke(s);
        });

    /// <summary>Runs past the level-start hold, until the board takes taps.</summary>
    public static void Ready(this BoardFixture f) =>
        Assert.True(f.Harness.RunUntil(() => f.Grid.state == GAME_STATE.WAITING_USER_SWAP && !f.Grid.lockSwap, 5f));
}

public class TapTests
{
    private const string Board = """
        1 1 2 3
        3 4 5 6
        2 3 4 5
        """;

    [Theory]
    [InlineData(0, 1, 1)] // a pair, listed twice by the group search, costs one move
    [InlineData(1, 1, 0)] // a lone cube costs nothing
    public void A_tap_costs_one_move_only_for_a_group(int row, int column, int cost)
    {
        using var f = PlayBoards.Build(Board);
        f.Ready();
        var moves = f.Grid.moveLeft;
        var tapped = f.Piece(row, column);
        f.TapCell(row, column);
        Assert.True(f.Settle());
        Assert.Equal(moves - cost, f.Grid.moveLeft);
        Assert.Equal(cost == 0, tapped.IsAlive);
        Assert.Equal((moves - cost).ToString(), f.Grid.UITop!.movesText!.Text);
    }

    [Fact]
    public void A_blasted_pair_is_replaced_and_the_pieces_above_fall_in()
    {
        using var f = PlayBoards.Build("""
            2 3
            1 1
            4 5
            """);
        f.Ready();
        // Taken before the tap, so the checks below can tell that these very pieces moved from row
        // 0 to row 1, and were not swapped for new ones of the same colour.
        var above = (f.Piece(0, 0), f.Piece(0, 1));
        f.TapCell(1, 0);
        Assert.True(f.Settle());
        Assert.Same(above.Item1, f.Item(1, 0));
        Assert.Same(above.Item2, f.Item(1, 1));
        Assert.NotNull(f.Item(0, 0));
        Assert.NotNull(f.Item(0, 1));
        Assert.Equal(0, f.Grid.score); // the tapped wave scores nothing
        BoardChecks.AssertSettled(f);
    }

    /// <summary>
    /// Each entry shuts the gate by one condition alone. The actions receive the grid and
    /// configuration as arguments because neither exists yet when this list is made.
    /// </summary>
    public static TheoryData<string, Action<itemGrid, Configuration>> ClosedGates => new()
    {
        { "a popup is open", (g, c) => g.state = GAME_STATE.OPENING_POPUP },
        { "the board is busy", (g, c) => g.lockSwap = true },
        { "no moves left", (g, c) => g.moveLeft = 0 },
        { "paused", (g, c) => c.pause = true },
        { "a colour sequence runs", (g, c) => g.huntering = true },
        { "a tutorial holds taps", (g, c) => g.lockSwapHelp = true },
    };

    [Theory]
    [MemberData(nameof(ClosedGates))]
    public void The_tap_gate_closes_on_each_condition(string why, Action<itemGrid, Configuration> close)
    {
        using var f = PlayBoards.Build(Board);
        f.Ready();
        // The gate must be open first, or a gate shut for some other reason would let each case
        // pass.
        Assert.True(f.Grid.TapGateOpen(paused: false), "open before: " + why);
        close(f.Grid, Configuration.instance!);
        Assert.False(f.Grid.TapGateOpen(Configuration.instance!.pause), why);
    }

    [Fact]
    public void A_tap_with_the_gate_closed_flags_nothing()
    {
        using var f = PlayBoards.Build(Board);
        f.Ready();
        f.Grid.state = GAME_STATE.OPENING_POPUP;
        var pair = f.Piece(0, 0);
        f.TapCell(0, 0);
        f.Harness.RunSeconds(1f);
        Assert.True(pair.IsAlive);
        Assert.Equal(20, f.Grid.moveLeft);
        // The cube surviving and the 20 default moves show that nothing was blasted; a null
        // touchedItem shows that the tap was not even noted for a later pass.
        Assert.Null(f.Grid.touchedItem);
    }

    [Fact]
    public void Input_is_swallowed_for_taps_and_the_back_key()
    {
        using var f = PlayBoards.Build(Board);
        f.Ready();
        Configuration.instance!.touchIsSwallowed = true;
        f.TapCell(0, 0);
        f.Harness.Host.PressKey(Key.Escape);
        f.Harness.RunSeconds(1f);
        Assert.Equal(20, f.Grid.moveLeft);
        // Escape would otherwise leave for the map, so still being in the play scene shows that
        // the key was swallowed too.
        Assert.Equal(PlayScene.Name, f.World.Scenes.Current);
    }

    [Fact]
    public void The_back_key_goes_to_the_map_even_with_a_popup_open()
    {
        using var f = PlayBoards.Build(Board);
        f.Ready();
        f.Grid.state = GAME_STATE.OPENING_POPUP;
        f.Harness.Host.PressKey(Key.Escape);
        // The same popup state that shuts the tap gate must not hold back the key. The scene
        // change takes some frames, hence the wait.
        Assert.True(f.Harness.RunUntil(() => f.World.Scenes.Current == MapBuilder.Name, 3f));
    }

    /// <summary>
    /// The steps are 5 and 6 for a bomb, 8 for a cross, 9 for the bigger bomb and 10 or more for a
    /// colour hunter, whose number is the colour of the group, here 3. Seven has its own test
    /// because it may leave either of two types.
    /// </summary>
    [Theory]
    [InlineData(4, ITEM_TYPE.NONE)]
    [InlineData(5, ITEM_TYPE.ITEM_BOMB)]
    [InlineData(6, ITEM_TYPE.ITEM_BOMB)]
    [InlineData(8, ITEM_TYPE.ITEM_CROSS)]
    [InlineData(9, ITEM_TYPE.ITEM_MEDBOMB)]
    [InlineData(10, ITEM_TYPE.ITEM_COLORHUNTER3)]
    [InlineData(12, ITEM_TYPE.ITEM_COLORHUNTER3)]
    public void A_group_leaves_its_special_in_the_tapped_cell(int size, ITEM_TYPE special)
    {
        // One row of orange cubes, `size` long, on a wide board; the rest never matches orange.
        var row0 = string.Join(" ", Enumerable.Range(0, 12).Select(j => j < size ? "3" : (j % 2 == 0 ? "1" : "2")));
        var row1 = string.Join(" ", Enumerable.Range(0, 12).Select(j => j % 2 == 0 ? "4" : "5"));
        // Leaves 4 and 5 as the level's colours, so that 3, the colour of the tapped group, is not
        // among them.
        using var f = PlayBoards.Build(row0 + "\n" + row1, setup: s => { s.usingColors.Clear(); s.usingColors.AddRange([4, 5]); });
        f.Ready();
        f.TapCell(0, 1);
        Assert.True(f.Settle());
        var left = f.Item(0, 1);
        // With four cubes the tapped cell may end up empty or hold an ordinary cube; both mean
        // that no special was left.
        if (special == ITEM_TYPE.NONE) Assert.True(left is null || left.IsCookie());
        else Assert.Equal(special, left?.type);
    }

    [Fact]
    public void Seven_leave_a_line_breaker()
    {
        using var f = PlayBoards.Build("""
            6 6 6 6 6 6 6 1
            2 1 2 1 2 1 2 1
            """);
        f.Ready();
        f.TapCell(0, 3);
        Assert.True(f.Settle());
        // Row or column are equally right. The set is of nullable type so that an empty cell,
        // which gives null, fails the check instead of throwing.
        Assert.Contains(f.Item(0, 3)?.type, new ITEM_TYPE?[] { ITEM_TYPE.ITEM_ROW, ITEM_TYPE.ITEM_COLUMN });
    }

    [Fact]
    public void Every_cube_of_a_big_group_shows_the_hint_of_what_it_leaves()
    {
        using var f = PlayBoards.Build("""
            1 1 1 1 1 2
            1 1 1 1 1 3
            2 4 2 4 2 3
            """);
        f.Ready();
        // Two ends and a middle cube of the ten, over both rows, so a hint given to the tapped row
        // or to one cube alone would fail.
        foreach (var (i, j) in new[] { (0, 0), (1, 4), (0, 2) })
        {
            var piece = f.Piece(i, j);
            Assert.Same(piece.Shape[12], piece.ShapeSprite!.Sprite);
        }
        var lone = f.Piece(2, 0);
        Assert.Null(lone.ShapeSprite!.Sprite);
    }

    [Fact]
    public void A_cube_is_drawn_once_after_its_hint_goes_and_a_recoloured_cube_hints_in_its_new_colour()
    {
        using var f = PlayBoards.Build("""
            1 1 1 1 1 2
            3 4 3 4 3 2
            """);
        f.Ready();
        var bomb = f.Piece(0, 0).ShapeSprite!.Sprite;
        Assert.NotNull(bomb);

        // Joined to the group, the recoloured cube wears the bomb hint of colour 1, not of its old colour.
        var joined = f.Piece(0, 5);
        // Makes the group six long. Five and six share the bomb hint, so the sprite read from the
        // first cube still is the one to expect.
        joined.color = 1;
        joined.ChangeSpriteAndType(1);
        f.Harness.Step();
        Assert.Same(bomb, joined.ShapeSprite!.Sprite);

        // Split in two, the group's hints go: every cube is its own sprite, drawn once.
        var splitter = f.Piece(0, 2);
        // Recolouring the third of six leaves runs of two and three cubes, both under the five
        // that earn a hint.
        splitter.color = 5;
        splitter.ChangeSpriteAndType(5);
        f.Harness.Step();
        var draws = f.World.Service<DrawSystem>();
        draws.Build();
        var commands = draws.List.Commands;
        for (var i = 0; i < 2; i++)
            for (var j = 0; j < 6; j++)
            {
                var cube = f.Piece(i, j);
                var drawn = 0;
                // Counts draw commands from the cube's own object and from its direct children,
                // where an overlay would sit. A hint left behind makes two, a cube still hidden
                // makes none.
                for (var k = 0; k < commands.Count; k++)
                    if (commands[k].Source is Component c && (c.Object == cube.Object || c.Object.Parent == cube.Object)) drawn++;
                Assert.True(drawn == 1, $"the cube at ({i}, {j}) drawn {drawn} times");
                Assert.Null(cube.ShapeSprite!.Sprite);
            }
    }

    [Theory]
    // group size, the special it leaves, the hint look its cubes wear (0: the plain cube)
    [InlineData(4, "", 0)]
    [InlineData(5, "ITEM_BOMB", 8)]
    [InlineData(6, "ITEM_BOMB", 8)]
    [InlineData(7, "ITEM_ROW ITEM_COLUMN", 7)]
    [InlineData(8, "ITEM_CROSS", 9)]
    [InlineData(9, "ITEM_MEDBOMB", 10)]
    [InlineData(10, "ITEM_COLORHUNTER1", 12)]
    public void A_group_previews_the_special_it_leaves(int size, string leaves, int look)
    {
        // The group fills row 0 from the left, then row 1; the rest is a pattern with no pairs.
        var rows = new List<string>();
        // Cells are numbered along the rows, six to a row, and those below size get colour 1. The
        // others get 2 to 6 by diagonal, so neighbours always differ: with size 8, cell (1, 2)
        // gets 2 + 3 % 5 = 5 and (1, 3) gets 6.
        for (var i = 0; i < 3; i++)
            rows.Add(string.Join(" ", Enumerable.Range(0, 6).Select(j => i * 6 + j < size ? "1" : (2 + (i + j) % 5).ToString())));
        using var f = PlayBoards.Build(string.Join("\n", rows));
        f.Ready();
        var cube = f.Piece(0, 0);
        Assert.Same(look == 0 ? null : cube.Shape[look], cube.ShapeSprite!.Sprite);

        // From size 7 on, cell (0, 0) has the group's (1, 0) beneath it, so the tap moves down a
        // row.
        var tap = size > 6 ? (1, 0) : (0, 0);   // a cell with nothing of the group under it
        f.TapCell(tap.Item1, tap.Item2);
        f.SettleAndCheck();
        // Searches the whole board, not just the tapped cell, so a second special anywhere fails
        // the test too.
        var specials = f.Grid.nodes.Select(n => n.item).OfType<Item>().Where(p => p.IsBooster()).Select(p => p.type.ToString()).ToList();
        if (leaves == "") Assert.Empty(specials);
        else Assert.Contains(Assert.Single(specials), leaves.Split(' '));
    }
}
