using System.Globalization;

namespace Tapfall.Game;

/// <summary>
/// What must hold once the settle loop has handed the board back: nothing dies, falls or flies, every
/// cell that can be filled holds a piece, no cell holds a removed or dying piece, a piece stands only
/// where one can, and no goal counter is negative. Tests and the soak run share these checks.
/// </summary>
public static class BoardInvariants
{
    /// <summary>Every broken rule, one line each; empty when the board is sound.</summary>
    public static List<string> Problems(itemGrid board)
    {
        var problems = new List<string>();
        if (board.destroyingItems != 0 || board.droppingItems != 0 || board.flyingItems != 0)
            problems.Add($"busy counters at rest: destroying {board.destroyingItems}, dropping {board.droppingItems}, flying {board.flyingItems}");
        foreach (var node in board.nodes)
        {
            if (node == null) continue;
            var where = string.Create(CultureInfo.InvariantCulture, $"cell ({node.i}, {node.j})");
            var piece = node.item;
            if (piece == null)
            {
                if (node.CanGenerateNewItem()) problems.Add(where + " can be refilled but is empty");
                else if (node.CanStoreItem() && node.GetSourceNode() != null) problems.Add(where + " has a piece to slide in but is empty");
                continue;
            }
            if (!piece.IsAlive) problems.Add(where + " holds a removed piece");
            else if (piece.destroying) problems.Add(where + " holds a dying piece");
            else if (!node.CanStoreItem()) problems.Add(where + " holds a piece but cannot");
            else if (piece.node != node) problems.Add(where + " holds a piece that belongs to another cell");
        }
        int[] targets = [board.target1Left, board.target2Left, board.target3Left, board.target4Left];
        for (var k = 0; k < targets.Length; k++)
            if (targets[k] < 0) problems.Add($"goal counter {k + 1} is negative ({targets[k]})");
        return problems;
    }
}
