/*
 * Plays boards drawn at random and checks, after the first settle and after each of eight taps,
 * that the board is settled and that BoardInvariants finds no problems. One seed drives the
 * drawing, the size, the taps and the game's own random source, so a failing case can be repeated.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Play;

public class RandomBoardTests
{
    // Cell codes by weight: mostly random cubes, with holes, pass-through cells, toy mines, caged
    // cubes, marshmallows and empty floor among them.
    private static readonly (string code, int weight)[] cells =
        [("?", 60), ("#", 5), ("_", 5), ("M2", 4), ("?k", 6), ("B", 4), (".", 10), (",", 6)];

    private static string Drawing(Random random, int rows, int columns)
    {
        var total = cells.Sum(c => c.weight);
        var lines = new List<string>();
        for (var i = 0; i < rows; i++)
        {
            var row = new List<string>();
            for (var j = 0; j < columns; j++)
            {
                var roll = random.Next(total);
                // Subtracts the weights in order until the roll drops below zero. The weights add
                // up to 100, so a roll of 62 leaves 2 after "?" and -3 after "#", which picks "#".
                var code = cells.First(c => (roll -= c.weight) < 0).code;
                row.Add(code);
            }
            lines.Add(string.Join(" ", row));
        }
        return string.Join("\n", lines);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_settled_board_is_full_where_it_can_be_and_its_links_agree(int seed)
    {
        var random = new Random(seed);
        var drawing = Drawing(random, random.Next(4, 8), random.Next(4, 8));
        // The huge goal and the 40 moves keep the level from ending within eight taps.
        using var f = PlayBoards.Build(drawing, moves: 40, setup: s => s.target1Amount = 1_000_000);
        f.Harness.World.Random = new SeededRandom(seed);
        f.Ready();
        f.Grid.FindMatches(); // the first pass, as the level start's hint search would start it
        Assert.True(f.Settle(), drawing);
        BoardChecks.AssertSettled(f);
        Assert.Empty(BoardInvariants.Problems(f.Grid));
        for (var tap = 0; tap < 8; tap++)
        {
            f.TapCell(random.Next(f.Grid.Rows), random.Next(f.Grid.Columns));
            Assert.True(f.Settle(), drawing);
            BoardChecks.AssertSettled(f);
            Assert.Empty(BoardInvariants.Problems(f.Grid));
        }
    }
}
