using Xunit;

namespace Tapfall.Game.Tests.Support;

/// <summary>Checks of a board that the settle loop has handed back to the player.</summary>
public static class BoardChecks
{
    /// <summary>
    /// The board's invariants hold (<see cref="BoardInvariants"/>: counters at 0, every fillable cell
    /// filled, no removed or dying piece, pieces only where they can stand, no negative goal), each
    /// piece hangs under its own cell, the firing slot is free, no sequence flag is left raised and
    /// the board waits for a tap.
    /// </summary>
    public static void AssertSettled(this BoardFixture f)
    {
        var g = f.Grid;
        var problems = BoardInvariants.Problems(g);
        foreach (var node in g.nodes)
            if (node.item is { IsAlive: true } piece && piece.node == node && piece.Object.Parent != node.Object)
                problems.Add($"cell ({node.i}, {node.j}) holds a piece parented elsewhere");
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + Picture(f));
        Assert.False(g.boosterdestroying, "the firing slot is still held");
        Assert.False(g.merging, "merging is still set");
        Assert.False(g.huntering, "huntering is still set");
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, g.state);
    }

    /// <summary>The board as rows of floor and piece codes, for failure messages.</summary>
    public static string Picture(BoardFixture f)
    {
        var lines = new List<string>();
        for (var i = 0; i < f.Grid.Rows; i++)
        {
            var row = new List<string>();
            for (var j = 0; j < f.Grid.Columns; j++)
            {
                var cell = f.Node(i, j);
                var floor = cell.tile?.type switch { TILE_TYPE.PASS_THROUGH => "_", TILE_TYPE.NONE or null => "#", _ => "." };
                var piece = f.Item(i, j);
                row.Add(floor + (piece == null ? "  " : ((int)piece.type).ToString().PadLeft(2)) + (cell.cage != null ? "k" : " "));
            }
            lines.Add(string.Join(" ", row));
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Runs until the board is at rest and waiting for a tap again (the refill may start a moment after
    /// the board takes taps again, so rest includes the invariants), then checks it.
    /// </summary>
    public static void SettleAndCheck(this BoardFixture f, float limitSeconds = 20f)
    {
        var g = f.Grid;
        f.Harness.RunUntil(() => f.Harness.Host.Input.Idle, 1f);   // a scripted tap still on its way
        f.Harness.RunUntil(() =>
            !g.huntering && !g.merging && !g.boosterdestroying
            && g.state == GAME_STATE.WAITING_USER_SWAP && !g.lockSwap
            && BoardInvariants.Problems(g).Count == 0, limitSeconds);
        f.AssertSettled();
    }
}
