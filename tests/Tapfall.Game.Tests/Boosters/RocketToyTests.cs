/*
 * Checks GenerateGingerbread, which replaces the piece at the foot of a marker column with a
 * rocket toy, and the board queries around it. Level builds a board whose second target is rockets
 * and whose toy pool holds a single kind, so a successful call has a known result. The tests set
 * counters and flags on the grid or the stage before the call, then read the returned bool and the
 * piece at row 1, column 0. Those flags outlive a call, so their state decides what the next
 * attempt does.
 */
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Boosters;

public class RocketToyTests
{
    /// <summary>
    /// Without markers the list falls back to column 0, which is why the tests look at the
    /// bottom-left cell. ROCKET_4 is the sole entry in the pool, so the weighted choice can give
    /// nothing else.
    /// </summary>
    private static BoardFixture Level(string board, int goalLeft = 3, int max = 2, params int[] markers) =>
        BoardFixture.Build(board, setup: s =>
        {
            s.target2Type = TARGET_TYPE.ROCKET;
            s.target2Amount = goalLeft;
            s.maxRockettoys = max;
            s.rocketToysMarkers.AddRange(markers.Length > 0 ? markers : [0]);
            s.rocketToys.Add(ITEM_TYPE.ROCKET_4);
            s.rockettoysWeight.Add(1);
        });

    /// <summary>
    /// In the last row one toy is on the board against a cap of 3, so the refusal comes from the
    /// piece in the cell being a toy already, not from the cap.
    /// </summary>
    [Theory]
    // board, goal left, most on board, what is changed first, result, bottom-left piece after
    [InlineData("1 2\n3 4", 3, 2, "", true, "ROCKET_4")]
    [InlineData("1 2\n3 4", 0, 2, "", false, "ORANGEBOX")]       // the goal is met
    [InlineData("R1 R2\n3 4", 3, 2, "", false, "ORANGEBOX")]     // the board holds the most
    [InlineData("1 2\n3 4", 3, 2, "generating", false, "ORANGEBOX")]
    [InlineData("1 2\n3 4", 3, 2, "skip", false, "ORANGEBOX")]
    [InlineData("1 2\n3 4", 3, 2, "no goal", false, "ORANGEBOX")]
    [InlineData("1 2\nb 4", 3, 2, "", false, "ITEM_BOMB")]      // only a plain cube...
    [InlineData("1 2\n3k 4", 3, 2, "", false, "ORANGEBOX")]      // ...that can move
    [InlineData("1 2\nB 4", 3, 2, "", false, "BREAKABLE")]
    [InlineData("1 2\nR3 4", 3, 3, "", false, "ROCKET_3")]
    public void When_a_rocket_toy_comes_in(string board, int left, int max, string change, bool made, string after)
    {
        using var b = Level(board, left, max);
        var g = b.Grid;
        // Two skips already counted force the next attempt through, so a false result must come
        // from the condition under test.
        g.skipGingerbreadCount = 2;   // no random skip
        switch (change)
        {
            case "generating": g.generatingGingerbread = true; break;
            case "skip": g.skipGenerateGingerbread = true; break;
            case "no goal": b.Stage.target2Type = TARGET_TYPE.SCORE; break;
        }
        Assert.Equal(made, g.GenerateGingerbread());
        Assert.Equal(after, b.Piece(1, 0).type.ToString());
    }

    [Theory]
    [InlineData("1 2\n# 4")]   // the marker column's bottom cell is a hole
    public void A_failed_attempt_waits_for_the_next_tap(string board)
    {
        using var b = Level(board);
        b.Grid.skipGingerbreadCount = 2;
        Assert.False(b.Grid.GenerateGingerbread());
        // The failed call leaves this flag set, and a set flag is itself a reason to refuse, as
        // the "generating" case above shows.
        Assert.True(b.Grid.generatingGingerbread);
        Assert.False(b.Grid.GenerateGingerbread());
    }

    [Fact]
    public void No_marker_makes_no_rocket_toy()
    {
        using var b = Level("1 2\n3 4");
        // Cleared after the build, because Level would turn an empty marker list into column 0.
        b.Stage.rocketToysMarkers.Clear();
        b.Grid.skipGingerbreadCount = 2;
        Assert.False(b.Grid.GenerateGingerbread());
        Assert.Empty(b.Grid.GingerbreadOnBoard());
    }

    [Fact]
    public void Never_three_skips_in_a_row()
    {
        using var b = Level("1 2\n3 4", max: 100);
        var g = b.Grid;
        var skipped = 0;
        var made = 0;
        for (var attempt = 0; attempt < 200; attempt++)
        {
            if (g.GenerateGingerbread())
            {
                made++;
                skipped = 0;
                var piece = b.Piece(1, 0);
                // A toy left in the cell would block the next attempt, since only a plain cube is
                // replaced.
                piece.type = ITEM_TYPE.GreenBox;   // back to a cube for the next round
                piece.color = 2;
                g.generatingGingerbread = false;   // as a tap would
            }
            else
            {
                skipped++;
                Assert.True(skipped <= 2, "three attempts in a row were skipped");
            }
        }
        // At least one attempt in three succeeds, so 200 attempts give 66 or more; the upper bound
        // proves that skips do happen.
        Assert.InRange(made, 60, 140);
    }

    [Theory]
    [InlineData("1\n2", 0, "none")]             // top row
    [InlineData("3\n#\n_\n2", 3, "3")]          // through holes to a resting movable piece
    [InlineData("M1\n2", 1, "2")]               // an immovable piece straight above: the cell's own
    [InlineData("M1\n#\n2", 2, "none")]         // ... or the hole passed, which holds none
    [InlineData("R1\n2", 1, "R1")]
    public void The_piece_above(string board, int row, string expected)
    {
        using var b = BoardFixture.Build(board);
        var above = b.Grid.GetUpperItem(b.Node(row, 0));
        // Toys get an "R" prefix so that a toy and a cube of the same colour number cannot be
        // mistaken for each other.
        var name = above == null ? "none" : above.IsGingerbread() ? "R" + above.color : above.IsCookie() ? above.color.ToString() : above.type.ToString();
        Assert.Equal(expected, name);
    }

    [Fact]
    public void Rocket_toys_on_the_board_in_board_order()
    {
        using var b = Level("R2 1 R5\n2 R1 3");
        // The order is row by row: going by column would put 1,1 before 0,2, and going by colour
        // would start with the R1 at 1,1.
        Assert.Equal(["0,0", "0,2", "1,1"], b.Grid.GingerbreadOnBoard().Select(p => $"{p.node!.i},{p.node.j}"));
        Assert.True(b.Grid.IsGingerbreadTarget());
    }
}
