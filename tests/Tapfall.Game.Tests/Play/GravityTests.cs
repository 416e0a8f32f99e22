/*
 * Checks how the board fills its empty cells, by calling the grid's own methods on small drawn
 * boards instead of playing taps. Cells are addressed as row then column, with row 0 at the top.
 * The fall tests keep a reference to a piece, call Drop and look the piece up by cell: Drop
 * reassigns the cells at once, while the transforms travel in later frames, so landing positions
 * are read only after the harness has run. The quota tests ask the grid what it still wants, and
 * the refill tests call GenerateNewItems over several seeds or rounds because its choices are
 * random.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Play;

public class GravityTests
{
    /// <summary>
    /// Vertical distance between neighbouring rows, in the units of NodeLocalPosition; a wrong
    /// value fails the start heights checked below.
    /// </summary>
    private const float Pitch = 0.96f;

    /// <summary>
    /// Height of a cell's resting place; it grows upwards, so row 0 has the largest value.
    /// </summary>
    private static float Y(BoardFixture f, int i, int j) => f.Grid.NodeLocalPosition(i, j).Y;

    [Fact]
    public void A_piece_falls_through_a_pass_through_cell_into_the_empty_cell_below()
    {
        using var f = PlayBoards.Build("""
            1 2
            _ 3
            . 4
            """);
        var blue = f.Piece(0, 0);
        f.Grid.Drop();
        Assert.Same(blue, f.Item(2, 0));
        // The pass-through cell is crossed, not filled: the piece goes from row 0 to row 2 and the
        // refill takes row 0 only.
        Assert.Null(f.Item(1, 0));
        Assert.NotNull(f.Item(0, 0));
        // A straight fall leaves no way points; the slide test below is where dropPath gets
        // filled.
        Assert.Empty(blue.dropPath);
    }

    [Fact]
    public void A_piece_stops_above_a_hole()
    {
        using var f = PlayBoards.Build("""
            1 2
            . 3
            # 4
            . 5
            """);
        var blue = f.Piece(0, 0);
        f.Grid.Drop();
        // The hole at row 2 ends the fall, so the piece rests at row 1 although row 3 of the same
        // column is empty too.
        Assert.Same(blue, f.Item(1, 0));
        Assert.Null(f.Item(2, 0));
    }

    [Fact]
    public void New_pieces_of_a_column_stack_above_the_board_and_fall_the_same_distance()
    {
        using var f = PlayBoards.Build("""
            1 2
            . 3
            . 4
            """);
        // The blue cube falls from row 0 to row 2, which leaves rows 0 and 1 to new pieces.
        f.Grid.Drop();
        var lower = f.Piece(1, 0);
        var upper = f.Piece(0, 0);
        // No frame has run since Drop, so these are the start heights. The piece for row 1 starts
        // one pitch above row 0 and the piece for row 0 two pitches above it, which gives both a
        // fall of two pitches and keeps them from overlapping on the way.
        Assert.Equal(Y(f, 0, 0) + Pitch, lower.Transform.Position.Y, 3);
        Assert.Equal(Y(f, 0, 0) + 2 * Pitch, upper.Transform.Position.Y, 3);
        Assert.Equal(2 * Pitch, lower.Transform.Position.Y - Y(f, 1, 0), 3);
        Assert.Equal(2 * Pitch, upper.Transform.Position.Y - Y(f, 0, 0), 3);

        f.Harness.RunSeconds(2f);
        // The count of falling pieces has to return to zero once they land.
        Assert.Equal(0, f.Grid.droppingItems);
        for (var i = 0; i < 3; i++)
            Assert.Equal(Y(f, i, 0), f.Piece(i, 0).Transform.Position.Y, 3);
    }

    [Fact]
    public void Under_pass_through_top_rows_new_pieces_start_above_the_first_playable_row()
    {
        using var f = PlayBoards.Build("""
            _ 2
            _ 3
            1 4
            . 5
            """);
        var blue = f.Piece(2, 0);
        f.Grid.Drop();
        Assert.Same(blue, f.Item(3, 0));
        // Row 2 is the first playable row of column 0, so its new piece starts one pitch higher,
        // at the height of pass-through row 1, and not above the whole board.
        Assert.Equal(Y(f, 1, 0), f.Piece(2, 0).Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData("1 M2 3\n2 . 4", 0, 0)]   // under a toy mine: from the upper left
    [InlineData("M1 M2 3\n2 . 4", 0, 2)]  // upper left cannot move: from the upper right
    [InlineData("1 2k 3\n2 . 4", 0, 0)]   // under a caged cube
    [InlineData("M1 M2 M3\n2 . 4", -1, -1)] // no source: stays empty
    public void A_cell_a_straight_fall_cannot_reach_is_filled_by_a_slide(string drawing, int si, int sj)
    {
        using var f = PlayBoards.Build(drawing);
        // Held before Drop, because afterwards the source cell contains a refill; a row of -1
        // marks the case with no source.
        var source = si >= 0 ? f.Piece(si, sj) : null;
        f.Grid.Drop();
        if (source == null)
        {
            Assert.Null(f.Item(1, 1));
            return;
        }
        Assert.Same(source, f.Item(1, 1));
        // A slide records its way points, from the centre of the source cell to the centre of the
        // filled one.
        Assert.True(source.dropPath.Count >= 2);
        Assert.Equal(f.Grid.NodeLocalPosition(si, sj), source.dropPath[0]);
        Assert.Equal(f.Grid.NodeLocalPosition(1, 1), source.dropPath[^1]);
        Assert.NotNull(f.Item(si, sj)); // the emptied top cell is refilled

        f.Harness.RunSeconds(2f);
        // Compared without a tolerance: the slide must end exactly on the cell's position, and its
        // path must be cleared.
        Assert.Equal(f.Grid.NodeLocalPosition(1, 1), source.Transform.LocalPosition);
        Assert.Empty(source.dropPath);
    }

    // ---- quotas ----

    public static TheoryData<string, Action<StageLoader>, string> CollectibleQuotas => new()
    {
        { ". .\n. .", s => { }, "none" },
        { ". .\n. .", s => Goal(s, 3, 2, 5), "C3 C3" },
        { "C3 .\n. .", s => Goal(s, 3, 2, 5), "C3" },
        { "C3 .\n. .", s => Goal(s, 3, 2, 1), "none" },     // the board holds its most
        { "C3 C3\n. .", s => Goal(s, 3, 2, 5), "" },        // wanted, but none missing
        { ". .\n. .", s => { Goal(s, 3, 2, 5); s.target2Type = TARGET_TYPE.COLLECTIBLE; s.target2Color = 7; s.target2Amount = 1; }, "C3 C3 C7" },
    };

    /// <summary>
    /// Makes a collectible the first goal and caps how many the board may hold at once; the second
    /// goal is left for the caller to set.
    /// </summary>
    private static void Goal(StageLoader s, int colour, int amount, int most)
    {
        s.target1Type = TARGET_TYPE.COLLECTIBLE;
        s.target1Color = colour;
        s.target1Amount = amount;
        s.collectibleMaxOnBoard = most;
    }

    [Theory]
    [MemberData(nameof(CollectibleQuotas))]
    public void Collectibles_are_wanted_up_to_the_counts_left(string drawing, Action<StageLoader> setup, string expected)
    {
        using var f = BoardFixture.Build(drawing, setup: setup);
        // The result has two empty forms: null when there is no collectible goal or the board is
        // at its cap, and an empty list when the pieces on the board already cover the goal. With
        // 2 left and one C3 on the board, one C3 is listed.
        var list = f.Grid.CheckGenerateCollectible();
        var text = list == null ? "none" : string.Join(" ", list.Select(t => "C" + (t - ITEM_TYPE.COLLECTIBLE_1 + 1)));
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData(". .\nB B", 3, 0, true)]
    [InlineData("B B\nB .", 3, 0, false)]
    [InlineData("B B\nB .", 3, 1, true)]
    [InlineData(". .\n. .", 0, 5, false)] // no marshmallow goal
    public void Marshmallows_are_wanted_below_the_counts_left_plus_the_spare(string drawing, int left, int spare, bool wanted)
    {
        // The limit is the count left plus the spare, and the board must be below it: with 3 left
        // and 3 on the board nothing is wanted, but a spare of 1 raises the limit to 4. With 0
        // left no goal is set, so the spare of 5 has no effect.
        using var f = BoardFixture.Build(drawing, setup: s =>
        {
            if (left > 0) { s.target1Type = TARGET_TYPE.BREAKABLE; s.target1Amount = left; }
            s.marshmallowMoreThanTarget = spare;
        });
        Assert.Equal(wanted, f.Grid.CheckGenerateMarshmallow());
    }

    [Fact]
    public void At_most_one_marshmallow_drops_in_per_refill()
    {
        var placed = 0;
        for (var seed = 1; seed <= 6; seed++)
        {
            // A goal of 30 exceeds the 12 cells, so the quota cannot be what keeps the count at
            // one.
            using var f = BoardFixture.Build(". . . .\n. . . .\n. . . .", before: h => h.World.Random = new SeededRandom(seed),
                setup: s => { s.target1Type = TARGET_TYPE.BREAKABLE; s.target1Amount = 30; });
            f.Grid.GenerateNewItems(true, Vector3.Zero);
            var count = f.Grid.MarshmallowOnBoard();
            Assert.InRange(count, 0, 1);
            placed += count;
        }
        Assert.True(placed > 0, "each refilled cell has an even chance until one is placed");
    }

    [Theory]
    [InlineData(". . . .\n. . . .", "1", "0,1")]
    [InlineData(". . . .\n. . . .", "", "0,0 0,1 0,2 0,3")]
    [InlineData("_ _ _ _\n. . . .", "", "")] // no playable top row: never
    public void Collectibles_drop_only_into_the_top_row_of_their_marked_columns(string drawing, string markers, string allowed)
    {
        var allowedCells = allowed.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var seen = new HashSet<string>();
        using var f = BoardFixture.Build(drawing, setup: s =>
        {
            // A goal and a cap of 40 stay above the cells of the board, so only the row and the
            // column markers can restrict where collectibles appear.
            Goal(s, 2, 40, 40);
            foreach (var m in markers.Split(' ', StringSplitOptions.RemoveEmptyEntries)) s.collectibleGenerateMarkers.Add(int.Parse(m));
        });
        for (var round = 0; round < 12; round++)
        {
            f.Grid.GenerateNewItems(true, Vector3.Zero);
            foreach (var node in f.Grid.nodes)
            {
                if (node.item is not { IsAlive: true } p) continue;
                if (p.IsCollectible()) seen.Add($"{node.i},{node.j}");
                // Unlinking the piece empties the cell for the next round, and the step after the
                // loop lets a frame pass before refilling.
                node.item = null;
                p.Object.Destroy();
            }
            f.Harness.Step();
        }
        // The first argument is the permitted set. Where it is empty, a single collectible seen in
        // the twelve rounds fails the test.
        Assert.Subset(allowedCells, seen);
        if (allowedCells.Count > 0) Assert.NotEmpty(seen);
    }
}
