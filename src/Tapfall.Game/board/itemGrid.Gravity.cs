using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// Gravity and refill. The cell links are settled at once: straight falls, new pieces from the top,
// diagonal slides; then every piece is asked to move to its cell and animates there by itself.
public sealed partial class itemGrid
{
    private readonly List<ITEM_TYPE> collectiblesWanted = new();

    /// <summary>One gravity step: falls, refill, slides, then the movement starts.</summary>
    public void Drop()
    {
        SetDropTargets();
        GenerateNewItems(true, Vector3.Zero);
        Move();
        DropItems();
        dropTime = 0;
    }

    private static Item? LiveItem(Node? cell) => cell?.item is { IsAlive: true } p ? p : null;

    // The cell takes the piece; the piece keeps its place on screen and moves there later.
    private static void MovePiece(Node from, Node to, Item piece)
    {
        to.item = piece;
        piece.Object.SetParent(to.Object, keepWorldPlacement: true);
        piece.node = to;
        from.item = null;
    }

    /// <summary>Every movable piece falls as far down its column as it can, bottom row first.</summary>
    public void SetDropTargets()
    {
        for (var j = 0; j < columns; j++)
        for (var i = rows - 1; i >= 0; i--)
        {
            var cell = GetNode(i, j);
            var piece = LiveItem(cell);
            if (cell == null || piece == null || !piece.Movable()) continue;
            var target = cell.BottomNeighbor();
            if (target == null || !target.CanGoThrough()) continue;
            if (LiveItem(target) == null)
            {
                for (var k = i + 2; k < rows; k++)
                {
                    var below = GetNode(k, j);
                    if (below == null) continue;
                    var there = LiveItem(below);
                    if (there == null && below.CanStoreItem()) target = below;
                    if (!below.CanGoThrough() || (there != null && !there.Movable())) break;
                }
            }
            if (LiveItem(target) == null && target.CanStoreItem()) MovePiece(cell, target, piece);
        }
    }

    /// <summary>
    /// New pieces for every empty cell with a clear column above it. Without <paramref name="pos"/>
    /// the new pieces of a column line up above its first playable row, each as far above its cell as
    /// the others; with it they all start one pitch above it.
    /// </summary>
    public void GenerateNewItems(bool IsDrop, Vector3 pos)
    {
        var stage = StageLoader.instance;
        var marshmallowPlaced = false;
        for (var j = 0; j < columns; j++)
        {
            var lowest = -1;
            for (var a = rows - 1; a >= 0; a--)
            {
                var cell = GetNode(a, j);
                if (cell == null || LiveItem(cell) != null || !cell.CanGenerateNewItem()) continue;

                var collectibleChance = false;
                if (a == 0 && stage != null)
                {
                    var wanted = CheckGenerateCollectible();
                    var markers = stage.collectibleGenerateMarkers;
                    collectibleChance = wanted is { Count: > 0 } && (markers.Count == 0 || markers.Contains(j));
                }
                var marshmallowChance = CheckGenerateMarshmallow();

                Vector3 start;
                var home = NodeLocalPosition(a, j);
                if (pos != Vector3.Zero) start = pos + new Vector3(0, NodeSize(), 0);
                else
                {
                    lowest = Math.Max(lowest, a);
                    start = home + new Vector3(0, NodeSize() * (lowest + 1 - PassThroughOnTop(j)), 0);
                }

                var kind = ITEM_TYPE.ITEM_RAMDOM;
                if (collectibleChance && Rand.Range(0, 2) == 1)
                {
                    var wanted = CheckGenerateCollectible()!;
                    kind = wanted[Rand.Range(0, wanted.Count)];
                }
                else if (marshmallowChance && Rand.Range(0, 2) == 1 && !marshmallowPlaced)
                {
                    kind = ITEM_TYPE.BREAKABLE;
                    marshmallowPlaced = true;
                }

                cell.GenerateItem(kind);
                if (LiveItem(cell) is { } made) made.Transform.Position = IsDrop ? start : home;
            }
        }
    }

    // Pass-through cells at the top of a column: new pieces start above them.
    private int PassThroughOnTop(int j)
    {
        var k = 0;
        for (var i = 0; i < rows; i++)
        {
            var cell = GetNode(i, j);
            if (cell?.tile == null || cell.tile.type != TILE_TYPE.PASS_THROUGH) break;
            k++;
        }
        return k;
    }

    /// <summary>Fills, by diagonal slides, the empty cells that a straight fall cannot reach.</summary>
    public void Move()
    {
        for (var i = rows - 1; i >= 0; i--)
        for (var j = 0; j < columns; j++)
        {
            var cell = GetNode(i, j);
            if (cell == null || LiveItem(cell) != null || !cell.CanStoreItem()) continue;
            var source = cell.GetSourceNode();
            var piece = LiveItem(source);
            if (source == null || piece == null) continue;

            var pos = ColumnFirstItemPosition(0, source.j);
            var path = cell.GetMovePath();
            path.Add(NodeLocalPosition(source.i, source.j));
            MovePiece(source, cell, piece);
            if (path.Count > 1)
            {
                path.Reverse();
                piece.dropPath = path;
            }
            SetDropTargets();
            GenerateNewItems(true, pos);
        }
    }

    /// <summary>Asks every piece to move to its cell, column by column, bottom first.</summary>
    public void DropItems()
    {
        for (var j = 0; j < columns; j++)
        for (var i = rows - 1; i >= 0; i--)
            LiveItem(GetNode(i, j))?.Drop();
    }

    // ---- quotas ----

    /// <summary>The collectibles still wanted on the board, or null when none may drop in now.</summary>
    public List<ITEM_TYPE>? CheckGenerateCollectible()
    {
        var s = StageLoader.instance;
        if (s == null) return null;
        if (s.target1Type != TARGET_TYPE.COLLECTIBLE && s.target2Type != TARGET_TYPE.COLLECTIBLE
            && s.target3Type != TARGET_TYPE.COLLECTIBLE && s.target4Type != TARGET_TYPE.COLLECTIBLE) return null;
        if (CollectibleOnBoard(0) >= s.collectibleMaxOnBoard) return null;
        var list = collectiblesWanted;
        list.Clear();
        Wanted(list, s.target1Type, s.target1Color, target1Left);
        Wanted(list, s.target2Type, s.target2Color, target2Left);
        Wanted(list, s.target3Type, s.target3Color, target3Left);
        Wanted(list, s.target4Type, s.target4Color, target4Left);
        return list;
    }

    private void Wanted(List<ITEM_TYPE> list, TARGET_TYPE type, int colour, int left)
    {
        if (type != TARGET_TYPE.COLLECTIBLE) return;
        var onBoard = CollectibleOnBoard(colour);
        for (var n = onBoard; n < left; n++) list.Add(ColorToCollectible(colour));
    }

    /// <summary>Whether more marshmallows may drop in: fewer on the board than the goals still ask for, plus the level's spare.</summary>
    public bool CheckGenerateMarshmallow()
    {
        var s = StageLoader.instance;
        if (s == null) return false;
        var wanted = 0;
        var any = false;
        if (s.target1Type == TARGET_TYPE.BREAKABLE) { any = true; wanted += target1Left; }
        if (s.target2Type == TARGET_TYPE.BREAKABLE) { any = true; wanted += target2Left; }
        if (s.target3Type == TARGET_TYPE.BREAKABLE) { any = true; wanted += target3Left; }
        if (s.target4Type == TARGET_TYPE.BREAKABLE) { any = true; wanted += target4Left; }
        return any && MarshmallowOnBoard() < wanted + s.marshmallowMoreThanTarget;
    }

    /// <summary>Collectibles on the board; colour 0 counts all of them.</summary>
    public int CollectibleOnBoard(int colour)
    {
        var count = 0;
        for (var k = 0; k < nodes.Count; k++)
            if (LiveItem(nodes[k]) is { } p && p.IsCollectible() && (colour == 0 || p.color == colour)) count++;
        return count;
    }

    public ITEM_TYPE ColorToCollectible(int colour) =>
        colour is >= 1 and <= 20 ? ITEM_TYPE.COLLECTIBLE_1 + (colour - 1) : ITEM_TYPE.NONE;

    public int MarshmallowOnBoard()
    {
        var count = 0;
        for (var k = 0; k < nodes.Count; k++)
            if (LiveItem(nodes[k]) is { } p && p.IsMarshmallow()) count++;
        return count;
    }

    /// <summary>The position of the first piece down column <paramref name="j"/> from row <paramref name="i"/>, or zero.</summary>
    public Vector3 ColumnFirstItemPosition(int i, int j)
    {
        for (var row = i; row < rows; row++)
            if (LiveItem(GetNode(row, j)) is { } p) return p.Transform.Position;
        return Vector3.Zero;
    }
}
