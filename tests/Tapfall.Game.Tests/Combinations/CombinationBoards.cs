using Tapfall.Engine;
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Combinations;

/// <summary>Boards for the combination tests: cubes with no two alike side by side, and specials placed on them.</summary>
internal static class CombinationBoards
{
    /// <summary>
    /// A square board of cubes whose colours never repeat beside each other, with the given codes
    /// (as the board drawings write them) at the given cells.
    /// </summary>
    public static string Drawing(int size, params (int i, int j, string code)[] pieces)
    {
        var cells = new string[size, size];
        for (var i = 0; i < size; i++)
            for (var j = 0; j < size; j++) cells[i, j] = ((i * 2 + j) % 6 + 1).ToString();
        foreach (var (i, j, code) in pieces) cells[i, j] = code;
        return string.Join("\n", Enumerable.Range(0, size).Select(i => string.Join(" ", Enumerable.Range(0, size).Select(j => cells[i, j]))));
    }

    /// <summary>"2,3 5,6" style placement: a code and its cell, e.g. "c@5,6".</summary>
    public static (int, int, string)[] Parse(string placements) =>
        placements.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            var at = p.Split('@');
            var ij = at[1].Split(',');
            return (int.Parse(ij[0]), int.Parse(ij[1]), at[0]);
        }).ToArray();

    public static BoardFixture Build(int size, string placements, int moves = 20, Action<StageLoader>? setup = null)
    {
        var f = PlayBoards.Build(Drawing(size, Parse(placements)), moves, setup);
        f.Ready();
        return f;
    }

    /// <summary>Every piece on the board now, by cell, held: a piece that dies may come back as a refill.</summary>
    public static Handle<Item>[,] Pieces(BoardFixture f)
    {
        var g = f.Grid;
        var pieces = new Handle<Item>[g.Rows, g.Columns];
        for (var i = 0; i < g.Rows; i++)
            for (var j = 0; j < g.Columns; j++) pieces[i, j] = f.Item(i, j);
        return pieces;
    }

    public static bool Hit(Item p) => !p.IsAlive || p.destroying;

    /// <summary>Taps a cell and runs until the tapped special's routine has begun (the board is merging).</summary>
    public static float TapAndStart(BoardFixture f, int i, int j)
    {
        f.TapCell(i, j);
        Assert.True(f.Harness.RunUntil(() => f.Grid.merging, 1f), "the tap started no combination");
        return f.World.Time.GameTime;
    }
}
