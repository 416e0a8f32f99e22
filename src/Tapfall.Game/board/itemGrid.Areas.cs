using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// The reach of every special: square areas, a row, a column and both diagonals, as lists of the
// pieces they take (empty cells give null entries, except on the diagonals). The lists only name
// pieces; the caller destroys them. Also the dim preview before a special fires, the whole-board
// wipe and the glow flash where a hunter's marker lands.
public sealed partial class itemGrid
{
    private static readonly Vector3 dimScale = new(0.9f, 0.9f, 1f);
    private static readonly Color dimColour = new(0.7f, 0.7f, 0.7f, 1f);

    public List<Item?> ItemAround(Node node) => Square(node, 1);
    public List<Item?> ItemAroundMed(Node node) => Square(node, 2);
    public List<Item?> ItemAroundBig(Node node) => Square(node, 3);
    public List<Item?> ItemAroundGiant(Node node) => Square(node, 4);
    public List<Item?> ItemAroundMegaGiant(Node node) => Square(node, 5);

    // Area lists handed back by the specials that used them: specials fire all through a cascade.
    private readonly Stack<List<Item?>> idleAreas = new();

    private List<Item?> AreaList() => idleAreas.Count > 0 ? idleAreas.Pop() : new List<Item?>();

    /// <summary>Takes back a list made by one of the area searches; the caller must not use it afterwards.</summary>
    public void ReleaseArea(List<Item?> area)
    {
        area.Clear();
        idleAreas.Push(area);
    }

    private List<Item?> Square(Node node, int half)
    {
        var list = AreaList();
        for (var r = node.i - half; r <= node.i + half; r++)
        for (var k = node.j - half; k <= node.j + half; k++)
        {
            var cell = GetNode(r, k);
            if (cell != null) list.Add(AreaPiece(cell));
        }
        return list;
    }

    public List<Item?> RowItems(int row)
    {
        var list = AreaList();
        if (row < 0 || row >= rows) return list;
        for (var k = 0; k < columns; k++)
        {
            var cell = GetNode(row, k);
            if (cell != null) list.Add(AreaPiece(cell));
        }
        return list;
    }

    public List<Item?> ColumnItems(int column)
    {
        var list = AreaList();
        if (column < 0 || column >= columns) return list;
        for (var r = 0; r < rows; r++)
        {
            var cell = GetNode(r, column);
            if (cell != null) list.Add(AreaPiece(cell));
        }
        return list;
    }

    /// <summary>Both full diagonals through the cell, row by row from the top; only cells that hold a piece.</summary>
    public List<Item?> XCrossItems(Node node)
    {
        var list = AreaList();
        for (var r = 0; r < rows; r++)
        {
            if (r == node.i)
            {
                AddPieceAt(list, r, node.j);
                continue;
            }
            var d = Math.Abs(r - node.i);
            AddPieceAt(list, r, node.j - d);
            AddPieceAt(list, r, node.j + d);
        }
        return list;
    }

    private void AddPieceAt(List<Item?> list, int r, int k)
    {
        var cell = GetNode(r, k);
        if (cell != null && AreaPiece(cell) is { } piece) list.Add(piece);
    }

    private static Item? AreaPiece(Node cell) => cell.item != null && cell.item.IsAlive ? cell.item : null;

    // ---- the preview before a special fires ----

    /// <summary>Dims what the special's area is about to take.</summary>
    public void BoosterArrount(Item item)
    {
        var cell = item.node;
        if (cell == null) return;
        switch (item.type)
        {
            case ITEM_TYPE.ITEM_BOMB: DimArea(ItemAround(cell), item); break;
            case ITEM_TYPE.ITEM_ROW: DimArea(RowItems(cell.i), item); break;
            case ITEM_TYPE.ITEM_COLUMN: DimArea(ColumnItems(cell.j), item); break;
            case ITEM_TYPE.ITEM_CROSS: DimArea(XCrossItems(cell), item); break;
            case ITEM_TYPE.ITEM_MEDBOMB: DimArea(ItemAroundMed(cell), item); break;
            case ITEM_TYPE.ITEM_BIGBOMB: DimArea(ItemAroundBig(cell), item); break;
            case >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6:
                foreach (var piece in PiecesNow())
                    if (piece != null && piece != item && piece.color == item.destroycolor && !piece.IsBooster()) Dim(piece);
                break;
        }
    }

    private void DimArea(List<Item?> area, Item item)
    {
        ArrountEffect(area, item);
        ReleaseArea(area);
    }

    /// <summary>Dims every piece of the list but the special itself and other specials, which keep their look.</summary>
    public void ArrountEffect(List<Item?> arrountList, Item item)
    {
        foreach (var piece in arrountList)
            if (piece != null && piece != item && !piece.IsBooster()) Dim(piece);
    }

    private static void Dim(Item piece)
    {
        piece.Transform.LocalScale = dimScale;
        if (piece.Renderer is { } r)
        {
            r.Color = dimColour;
            r.SortingOrder = 101;
        }
    }

    // ---- the whole-board wipe ----

    public void DoubleRainbowDestroy() => RunRoutine(DestroyWholeBoard());

    /// <summary>Every destroyable piece, column by column from the left, 0.1 s apart; each column is read afresh.</summary>
    public IEnumerator DestroyWholeBoard()
    {
        state = GAME_STATE.DESTROYING_ITEMS;
        var count = columns;
        for (var k = 0; k < count; k++)
        {
            foreach (var piece in ColumnItems(k))
                if (piece != null && piece.Destroyable()) piece.Destroy(false);
            yield return Wait.Seconds(0.1f);
        }
        state = GAME_STATE.WAITING_USER_SWAP;
        FindMatches();
        huntering = false;
    }

    // ---- the glow flash ----

    public void StartFX(SceneObject? item)
    {
        if (item is { IsAlive: true }) Effects.Spawn(Configuration.RainbowExplosion(), item.Transform.Position);
        AudioManager.instance?.PopupBosTikirtiAudio();
    }
}
