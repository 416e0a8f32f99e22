using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// One board cell: its floor, the piece in it, the waffle under the piece and the cage over it,
/// with neighbour lookup, the floor rules gravity relies on, the group searches and the slide-source
/// search. Piece creation is in the other half of this class.
/// </summary>
public sealed partial class Node : Component
{
    public itemGrid? grid;
    public Tile? tile;
    // A piece kept past its death reads as none once its object is another piece's.
    public Item? item { get => held.Target; set => held = value; }
    private Handle<Item> held;
    public Waffle? waffle;
    public Cage? cage;
    public SceneObject? ovenActive;
    public int i;
    public int j;

    // ---- neighbours ----

    private Node? At(int row, int column) => grid?.GetNode(row, column);

    public Node? LeftNeighbor() => At(i, j - 1);
    public Node? RightNeighbor() => At(i, j + 1);
    public Node? TopNeighbor() => At(i - 1, j);
    public Node? BottomNeighbor() => At(i + 1, j);
    public Node? TopLeftNeighbor() => At(i - 1, j - 1);
    public Node? TopRightNeighbor() => At(i - 1, j + 1);
    public Node? BottomLeftNeighbor() => At(i + 1, j - 1);
    public Node? BottomRightNeighbor() => At(i + 1, j + 1);
    public Node? LeftKomsu() => LeftNeighbor();
    public Node? RightKomsu() => RightNeighbor();
    public Node? TopKomsu() => TopNeighbor();
    public Node? BottomKomsu() => BottomNeighbor();

    public int OrderOnBoard() => grid != null ? grid.NodeOrder(i, j) : (StageLoader.instance?.column ?? 0) * i + j;

    /// <summary>The piece in the cell, when it is still there.</summary>
    private Item? Piece => item != null && item.IsAlive ? item : null;

    // ---- floor rules ----

    public bool CanStoreItem() => tile != null && tile.type is TILE_TYPE.LIGHT_TILE or TILE_TYPE.DARD_TILE;

    public bool CanGoThrough() => tile != null && tile.type != TILE_TYPE.NONE;

    public bool CanGenerateNewItem()
    {
        if (!CanStoreItem()) return false;
        for (var row = i - 1; row >= 0; row--)
        {
            var above = At(row, j);
            if (above == null || !above.CanGoThrough()) return false;
            var piece = above.Piece;
            if (piece != null && !piece.Movable()) return false;
        }
        return true;
    }

    // ---- same-colour group ----

    /// <summary>
    /// The same-colour group of this cell's piece when it has at least <paramref name="matches"/>
    /// pieces, else an empty list; null when the cell has no piece or its piece cannot match.
    /// </summary>
    public List<Item>? FindMatches(FIND_DIRECTION direction, int matches)
    {
        var result = new List<Item>();
        return FindMatches(direction, matches, result) ? result : null;
    }

    /// <summary>As <see cref="FindMatches(FIND_DIRECTION,int)"/>, into a caller's list; false for "none".</summary>
    public bool FindMatches(FIND_DIRECTION direction, int matches, List<Item> result) =>
        Search(direction, matches, result, booster: false);

    /// <summary>The touching specials of this cell's special, as <see cref="FindMatches(FIND_DIRECTION,int)"/> does for colours.</summary>
    public List<Item>? FindMatchesBooster(FIND_DIRECTION direction, int matches)
    {
        var result = new List<Item>();
        return FindMatchesBooster(direction, matches, result) ? result : null;
    }

    public bool FindMatchesBooster(FIND_DIRECTION direction, int matches, List<Item> result) =>
        Search(direction, matches, result, booster: true);

    private bool Search(FIND_DIRECTION direction, int matches, List<Item> result, bool booster)
    {
        result.Clear();
        var piece = Piece;
        if (piece == null || !piece.Matchable() || grid == null) return false;
        var counted = grid.BeginGroupSearch();
        if (direction != FIND_DIRECTION.COLUMN)
        {
            Flood(piece.color, counted, result, FIND_DIRECTION.ROW, booster);
            if (result.Count < matches) Empty(counted, result);
        }
        if (direction != FIND_DIRECTION.ROW)
        {
            Flood(piece.color, counted, result, FIND_DIRECTION.COLUMN, booster);
            if (result.Count < matches) Empty(counted, result);
        }
        return true;
    }

    private static void Empty(itemGrid.GroupMarks counted, List<Item> result)
    {
        counted.Clear();
        result.Clear();
    }

    private void Flood(int colour, itemGrid.GroupMarks counted, List<Item> result, FIND_DIRECTION pass, bool booster)
    {
        var piece = Piece;
        if (piece == null || piece.destroying || piece.node == null || !piece.Matchable()) return;
        if (booster ? !piece.IsBooster() : piece.color != colour) return;
        var index = piece.node.OrderOnBoard();
        if (counted.Has(index)) return;
        counted.Mark(index);
        result.Add(piece);
        switch (pass)
        {
            case FIND_DIRECTION.ROW:
                LeftNeighbor()?.Flood(colour, counted, result, FIND_DIRECTION.ROW, booster);
                RightNeighbor()?.Flood(colour, counted, result, FIND_DIRECTION.ROW, booster);
                TopNeighbor()?.Flood(colour, counted, result, FIND_DIRECTION.COLUMN, booster);
                BottomNeighbor()?.Flood(colour, counted, result, FIND_DIRECTION.COLUMN, booster);
                break;
            case FIND_DIRECTION.COLUMN:
                TopNeighbor()?.Flood(colour, counted, result, FIND_DIRECTION.COLUMN, booster);
                BottomNeighbor()?.Flood(colour, counted, result, FIND_DIRECTION.COLUMN, booster);
                LeftNeighbor()?.Flood(colour, counted, result, FIND_DIRECTION.ROW, booster);
                RightNeighbor()?.Flood(colour, counted, result, FIND_DIRECTION.ROW, booster);
                break;
        }
    }

    // ---- where a sliding piece comes from ----

    private bool EmptyAndOpen() => Piece == null && CanGoThrough();

    /// <summary>
    /// The cell whose piece slides into this one: up through empty pass-through cells, top-left before
    /// top-right at every level. Never the cell straight above (that piece falls straight).
    /// </summary>
    public Node? GetSourceNode()
    {
        if (grid == null) return null;
        grid.BeginSourceSearch();
        return Source();
    }

    // Answers are kept for the length of one search, so a tall empty region is walked once per cell
    // instead of once per path through it.
    private Node? Source()
    {
        var board = grid!;
        var index = OrderOnBoard();
        if (board.TryGetSource(index, out var known)) return known;
        var found = FindSource();
        board.KeepSource(index, found);
        return found;
    }

    private Node? FindSource()
    {
        var top = TopNeighbor();
        if (top != null && top.EmptyAndOpen())
        {
            var s = top.Source();
            if (s != null) return s;
        }
        var s2 = Diagonal(TopLeftNeighbor());
        if (s2 != null) return s2;
        return Diagonal(TopRightNeighbor());
    }

    private static Node? Diagonal(Node? cell)
    {
        if (cell == null) return null;
        if (cell.EmptyAndOpen()) return cell.Source();
        var piece = cell.Piece;
        return piece != null && piece.Movable() ? cell : null;
    }

    /// <summary>Board positions from this cell up to the last empty cell before the source.</summary>
    public List<Vector3> GetMovePath()
    {
        var path = new List<Vector3>();
        if (grid == null) return path;
        grid.BeginSourceSearch();
        AppendPath(path);
        return path;
    }

    private void AppendPath(List<Vector3> path)
    {
        path.Add(grid!.NodeLocalPosition(i, j));
        var top = TopNeighbor();
        if (top != null && top.EmptyAndOpen() && top.Source() != null)
        {
            top.AppendPath(path);
            return;
        }
        if (PathThroughDiagonal(TopLeftNeighbor(), path, out var stop) || stop) return;
        PathThroughDiagonal(TopRightNeighbor(), path, out _);
    }

    // True when the path went on through the cell; stop is set when the cell itself is the source.
    private static bool PathThroughDiagonal(Node? cell, List<Vector3> path, out bool stop)
    {
        stop = false;
        if (cell == null) return false;
        if (cell.EmptyAndOpen())
        {
            if (cell.Source() == null) return false;
            cell.AppendPath(path);
            return true;
        }
        var piece = cell.Piece;
        stop = piece != null && piece.Movable();
        return false;
    }

    // ---- waffle and cage damage ----

    public void WaffleExplode()
    {
        var piece = Piece;
        if (waffle == null || piece == null) return;
        if (!piece.IsCookie() && !piece.IsBooster()) return;
        AudioManager.instance?.WaffleExplodeAudio();
        grid?.CollectWaffle(waffle);
        var stage = StageLoader.instance;
        var look = stage != null ? PiecePaths.WaffleLook(stage) : 0;
        switch (waffle.type)
        {
            case WAFFLE_TYPE.WAFFLE_3:
                waffle.SetLook(PiecePaths.Waffle(2, look));
                waffle.type = WAFFLE_TYPE.WAFFLE_2;
                break;
            case WAFFLE_TYPE.WAFFLE_2:
                waffle.SetLook(PiecePaths.Waffle(1, look));
                waffle.type = WAFFLE_TYPE.WAFFLE_1;
                break;
            default:
                waffle.Object.Destroy();
                waffle = null;
                break;
        }
    }

    public void CageExplode()
    {
        if (cage == null) return;
        var piece = Piece;
        string? effect = piece != null && piece.IsCookie() ? PiecePaths.CubeExplosion(ItemKinds.CubeColour(piece.type)) : null;
        grid?.CollectCage(cage);
        if (effect != null) Effects.Spawn(effect, piece!.Transform.Position);
        AudioManager.instance?.CageExplodeAudio();
        cage.Object.Destroy();
        cage = null;
        if (piece != null) RunRoutine(piece.ResetDestroying());
    }

    // ---- oven-booster marker ----

    public void AddOvenBoosterActive()
    {
        var marker = Resources.Instantiate(Configuration.BoosterActive());
        if (marker == null) return;
        marker.Transform.Position = grid != null ? grid.NodeLocalPosition(i, j) : Vector3.Zero;
        ovenActive = marker;
    }

    public void RemoveOvenBoosterActive()
    {
        ovenActive?.Destroy();
        ovenActive = null;
    }
}

/// <summary>The floor of a cell. NONE is a hole; PASS_THROUGH holds nothing but lets pieces through.</summary>
public sealed class Tile : Component
{
    public TILE_TYPE type;
    public Node? node;
    public float borderPosition = 0.55f;

    public bool NoTile() => type is TILE_TYPE.NONE or TILE_TYPE.PASS_THROUGH;

    /// <summary>True for an existing cell with a light or dark floor.</summary>
    public bool TileNode(Node? check) => check != null && check.tile != null && check.tile.type is TILE_TYPE.LIGHT_TILE or TILE_TYPE.DARD_TILE;

    private bool Floor => type is TILE_TYPE.LIGHT_TILE or TILE_TYPE.DARD_TILE;

    public void SetBorder()
    {
        SetBorderTop();
        SetBorderBottom();
        SetBorderLeft();
        SetBorderRight();
    }

    private void SetBorderTop()
    {
        if (node == null || !Floor || TileNode(node.TopNeighbor())) return;
        var name = "top_"
            + (TileNode(node.TopLeftNeighbor()) ? "left_bevel_" : TileNode(node.LeftNeighbor()) ? "top_" : "left_corner_")
            + (TileNode(node.TopRightNeighbor()) ? "right_bevel" : TileNode(node.RightNeighbor()) ? "top" : "right_corner");
        Place(Configuration.TileBorderTop(), name, new Vector3(0, borderPosition, 0));
    }

    private void SetBorderBottom()
    {
        if (node == null || !Floor || TileNode(node.BottomNeighbor())) return;
        var name = "bottom_"
            + (TileNode(node.BottomLeftNeighbor()) ? "left_bevel_" : TileNode(node.LeftNeighbor()) ? "bottom_" : "left_corner_")
            + (TileNode(node.BottomRightNeighbor()) ? "right_bevel" : TileNode(node.RightNeighbor()) ? "bottom" : "right_corner");
        Place(Configuration.TileBorderBottom(), name, new Vector3(0, -borderPosition, 0));
    }

    private void SetBorderLeft()
    {
        if (node == null || !Floor || TileNode(node.LeftNeighbor())) return;
        var name = "left_"
            + (TileNode(node.TopLeftNeighbor()) ? "top_bevel_" : TileNode(node.TopNeighbor()) ? "left_" : "top_corner_")
            + (TileNode(node.BottomLeftNeighbor()) ? "bottom_bevel" : TileNode(node.BottomNeighbor()) ? "left" : "bottom_corner");
        Place(Configuration.TileBorderLeft(), name, new Vector3(-borderPosition, 0, 0));
    }

    private void SetBorderRight()
    {
        if (node == null || !Floor || TileNode(node.RightNeighbor())) return;
        var name = "right_"
            + (TileNode(node.TopRightNeighbor()) ? "top_bevel_" : TileNode(node.TopNeighbor()) ? "right_" : "top_corner_")
            + (TileNode(node.BottomRightNeighbor()) ? "bottom_bevel" : TileNode(node.BottomNeighbor()) ? "right" : "bottom_corner");
        Place(Configuration.TileBorderRight(), name, new Vector3(borderPosition, 0, 0));
    }

    private void Place(string folder, string name, Vector3 offset)
    {
        var piece = Resources.Instantiate(folder + name);
        if (piece == null) return;
        piece.Name = name;
        piece.Transform.Position = Transform.Position + offset;
        piece.SetParent(Object, keepWorldPlacement: true);
    }
}

/// <summary>A waffle under a piece, with the layers it has left.</summary>
public sealed class Waffle : Component
{
    public const string CrustName = "Crust";

    public WAFFLE_TYPE type;
    public Node? node;
    /// <summary>The frame drawn over the piece on this cell.</summary>
    public SpriteRenderer? Crust;

    /// <summary>Takes the plate's and the crust's sprites of the template at the path, which is only read.</summary>
    public void SetLook(string path)
    {
        var template = Resources.LoadTemplate(path);
        var sprite = template?.GetComponent<SpriteRenderer>()?.Sprite;
        var renderer = GetComponent<SpriteRenderer>();
        if (sprite != null && renderer != null) renderer.Sprite = sprite;
        var crust = template?.Transform.Find(CrustName)?.Object.GetComponent<SpriteRenderer>()?.Sprite;
        if (crust != null && Crust != null) Crust.Sprite = crust;
    }
}

/// <summary>A cage over a piece: the piece cannot move until the cage breaks.</summary>
public sealed class Cage : Component
{
    public LOCK_TYPE type;
    public Node? node;
}

/// <summary>An entry of a texture-replacement list kept outside the board.</summary>
public sealed record MyTexture(string TextAssetPath, object? TextureRef);
