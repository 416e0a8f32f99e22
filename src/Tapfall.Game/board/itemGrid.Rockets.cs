using Tapfall.Engine;

namespace Tapfall.Game;

// Rocket toys: a level with a rocket goal brings one in at a marker column's bottom cell, at most one
// per tap, while the goal is open and the board holds fewer than the level's most.
public sealed partial class itemGrid
{
    public bool IsGingerbreadTarget()
    {
        var s = StageLoader.instance;
        return s != null && (s.target1Type == TARGET_TYPE.ROCKET || s.target2Type == TARGET_TYPE.ROCKET
                             || s.target3Type == TARGET_TYPE.ROCKET || s.target4Type == TARGET_TYPE.ROCKET);
    }

    /// <summary>Every rocket toy on the board, in board order (a new list).</summary>
    public List<Item> GingerbreadOnBoard()
    {
        var list = new List<Item>();
        foreach (var node in nodes)
            if (node.item is { IsAlive: true } p && p.IsGingerbread()) list.Add(p);
        return list;
    }

    private int RocketsOnBoard()
    {
        var count = 0;
        foreach (var node in nodes)
            if (node.item is { IsAlive: true } p && p.IsGingerbread()) count++;
        return count;
    }

    private int RocketGoalsLeft(StageLoader s)
    {
        var left = 0;
        if (s.target1Type == TARGET_TYPE.ROCKET) left += target1Left;
        if (s.target2Type == TARGET_TYPE.ROCKET) left += target2Left;
        if (s.target3Type == TARGET_TYPE.ROCKET) left += target3Left;
        if (s.target4Type == TARGET_TYPE.ROCKET) left += target4Left;
        return left;
    }

    /// <summary>Tries to bring one rocket toy in; true when a piece became one.</summary>
    public bool GenerateGingerbread()
    {
        var s = StageLoader.instance;
        if (s == null || !IsGingerbreadTarget() || skipGenerateGingerbread) return false;
        if (RocketGoalsLeft(s) <= 0) return false;
        if (RocketsOnBoard() >= s.maxRockettoys || generatingGingerbread) return false;
        // Each attempt is skipped at even odds, but never three times in a row.
        if (Rand.Range(0, 2) == 0 && skipGingerbreadCount < 2)
        {
            skipGingerbreadCount++;
            return false;
        }
        generatingGingerbread = true;
        skipGingerbreadCount = 0;
        if (s.rocketToysMarkers.Count == 0) return false;

        var column = s.rocketToysMarkers[Rand.Range(0, s.rocketToysMarkers.Count)];
        var piece = GetNode(rows - 1, column)?.item;
        // Only a plain cube that can move becomes a rocket toy; anything else keeps its place.
        if (piece == null || !piece.IsAlive || !piece.IsCookie() || !piece.Movable()) return false;
        var before = piece.type;
        piece.ChangeToGingerbread(s.RandomRockets());
        return piece.type != before;
    }

    /// <summary>
    /// The piece above a cell, looking through holes and pass-through cells: the first resting
    /// cell's piece when it can move, else the piece of the last cell passed (the cell's own piece
    /// when the resting cell is straight above). None on the top row.
    /// </summary>
    public Item? GetUpperItem(Node node)
    {
        var last = node;
        var cell = node.TopNeighbor();
        while (cell != null)
        {
            if (cell.tile == null || cell.tile.type is TILE_TYPE.NONE or TILE_TYPE.PASS_THROUGH)
            {
                last = cell;
                cell = cell.TopNeighbor();
                continue;
            }
            var piece = cell.item != null && cell.item.IsAlive ? cell.item : null;
            if (piece != null && piece.Movable()) return piece;
            return last.item != null && last.item.IsAlive ? last.item : null;
        }
        return null;
    }
}
