using System.Text.RegularExpressions;
using Tapfall.Engine;

namespace Tapfall.Game.Tests.Support;

/// <summary>
/// A level drawn as text, one row per line, cells separated by spaces. A cell is a code, an optional
/// number and optional marks:
///   . light floor   , dark floor   # hole   _ pass-through
///   1..6 cube of that colour   ? random cube   B marshmallow   M3 toy mine of 3 layers
///   R2 rocket toy of colour 2   L4 lego box of colour 4   C7 collectible 7   H5 colour hunter of colour 5
///   b bomb   r row breaker   c column breaker   x X breaker   o rainbow   g medium bomb   G big bomb
/// marks: w1..w3 a waffle of that many layers, k a cage. Pieces stand on light floor.
/// </summary>
public static partial class BoardText
{
    [GeneratedRegex(@"^(?<code>[.,#_?1-6BMRLCHbrcxogG])(?<arg>\d*)(?<marks>(w[1-3]|k)*)$")]
    private static partial Regex CellPattern();

    public readonly record struct Cell(TILE_TYPE Tile, ITEM_TYPE Item, WAFFLE_TYPE Waffle, LOCK_TYPE Lock);

    public static Cell[,] Parse(string drawing)
    {
        var lines = drawing.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();
        var rows = lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var columns = rows[0].Length;
        var cells = new Cell[rows.Length, columns];
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i].Length != columns) throw new ArgumentException($"row {i} has {rows[i].Length} cells, the first row {columns}");
            for (var j = 0; j < columns; j++) cells[i, j] = ParseCell(rows[i][j]);
        }
        return cells;
    }

    private static Cell ParseCell(string token)
    {
        var m = CellPattern().Match(token);
        if (!m.Success) throw new ArgumentException($"cannot read the cell \"{token}\"");
        var code = m.Groups["code"].Value[0];
        var arg = m.Groups["arg"].Value.Length > 0 ? int.Parse(m.Groups["arg"].Value) : 1;
        var marks = m.Groups["marks"].Value;
        var waffle = WAFFLE_TYPE.NONE;
        var w = marks.IndexOf('w');
        if (w >= 0) waffle = (WAFFLE_TYPE)(marks[w + 1] - '0');
        var cage = marks.Contains('k') ? LOCK_TYPE.LOCK_1 : LOCK_TYPE.NONE;
        var tile = code switch { '#' => TILE_TYPE.NONE, '_' => TILE_TYPE.PASS_THROUGH, ',' => TILE_TYPE.DARD_TILE, _ => TILE_TYPE.LIGHT_TILE };
        var item = code switch
        {
            >= '1' and <= '6' => ITEM_TYPE.BlueBox + (code - '1'),
            '?' => ITEM_TYPE.ITEM_RAMDOM,
            'B' => ITEM_TYPE.BREAKABLE,
            'M' => ITEM_TYPE.MINE_1_LAYER + (arg - 1),
            'R' => ITEM_TYPE.ROCKET_1 + (arg - 1),
            'L' => ITEM_TYPE.ROCK_CANDY_1 + (arg - 1),
            'C' => ITEM_TYPE.COLLECTIBLE_1 + (arg - 1),
            'H' => ITEM_TYPE.ITEM_COLORHUNTER1 + (arg - 1),
            'b' => ITEM_TYPE.ITEM_BOMB,
            'r' => ITEM_TYPE.ITEM_ROW,
            'c' => ITEM_TYPE.ITEM_COLUMN,
            'x' => ITEM_TYPE.ITEM_CROSS,
            'o' => ITEM_TYPE.ITEM_COLORCONE,
            'g' => ITEM_TYPE.ITEM_MEDBOMB,
            'G' => ITEM_TYPE.ITEM_BIGBOMB,
            _ => ITEM_TYPE.NONE,
        };
        return new Cell(tile, item, waffle, cage);
    }

    /// <summary>Fills the level record from a drawing: size and the four layers; all six colours at weight 1 unless set.</summary>
    public static void Fill(StageLoader stage, string drawing)
    {
        var cells = Parse(drawing);
        stage.Clear();
        stage.row = cells.GetLength(0);
        stage.column = cells.GetLength(1);
        stage.moves = 20;
        foreach (var c in Enumerate(cells))
        {
            stage.tileLayerData.Add(c.Tile);
            stage.itemLayerData.Add(c.Item);
            stage.breakableLayerData.Add(c.Waffle);
            stage.lockLayerData.Add(c.Lock);
        }
        for (var c = 1; c <= 6; c++)
        {
            stage.usingItems.Add(ITEM_TYPE.BlueBox + (c - 1));
            stage.usingColors.Add(c);
            stage.itemWeight.Add(1);
        }
    }

    /// <summary>A level set-up that fills the goal slots in order: kind, colour (for cubes and collectibles) and amount.</summary>
    public static Action<StageLoader> Goals(params (TARGET_TYPE type, int colour, int amount)[] slots) => s =>
    {
        var k = 0;
        foreach (var (type, colour, amount) in slots)
        {
            switch (++k)
            {
                case 1: (s.target1Type, s.target1Color, s.target1Amount) = (type, colour, amount); break;
                case 2: (s.target2Type, s.target2Color, s.target2Amount) = (type, colour, amount); break;
                case 3: (s.target3Type, s.target3Color, s.target3Amount) = (type, colour, amount); break;
                default: (s.target4Type, s.target4Color, s.target4Amount) = (type, colour, amount); break;
            }
        }
    };

    private static IEnumerable<Cell> Enumerate(Cell[,] cells)
    {
        for (var i = 0; i < cells.GetLength(0); i++)
            for (var j = 0; j < cells.GetLength(1); j++)
                yield return cells[i, j];
    }
}

/// <summary>
/// The play scene over a board drawn as text: core objects, the level record filled from the drawing,
/// "Play" loaded and its first frame run, so the board is built as a level start builds it.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    private BoardFixture(GameHarness harness) => Harness = harness;

    public GameHarness Harness { get; }
    public World World => Harness.World;
    public StageLoader Stage => StageLoader.instance!;
    public itemGrid Grid => itemGrid.instance!;

    public static BoardFixture Build(string drawing, int stage = 10, Action<StageLoader>? setup = null, Action<GameHarness>? before = null,
                                     bool dataFolder = false)
    {
        var harness = new GameHarness(dataFolder: dataFolder).WithCore();
        before?.Invoke(harness);
        GameScenes.Register(harness.World);
        var loader = PlayLauncher.EnsureStageLoader();
        BoardText.Fill(loader, drawing);
        loader.Stage = stage;
        setup?.Invoke(loader);
        harness.Host.LoadScene(PlayScene.Name);
        harness.Step();
        return new BoardFixture(harness);
    }

    public Node Node(int i, int j) => Grid.GetNode(i, j) ?? throw new ArgumentOutOfRangeException($"no cell ({i}, {j})");
    public Item? Item(int i, int j) => Node(i, j).item is { IsAlive: true } p ? p : null;
    public Item Piece(int i, int j) => Item(i, j) ?? throw new InvalidOperationException($"no piece at ({i}, {j})");

    /// <summary>The cell of each piece of a list, as "i,j", sorted.</summary>
    public static string Cells(IEnumerable<Item>? pieces) =>
        pieces == null ? "none" : string.Join(" ", pieces.Select(p => $"{p.node!.i},{p.node.j}").OrderBy(s => s, StringComparer.Ordinal));

    /// <summary>The window position of a cell's centre, through the main camera.</summary>
    public System.Numerics.Vector2 ScreenOf(int i, int j)
    {
        var p = Grid.NodeLocalPosition(i, j);
        return Camera.Main!.WorldToScreen(p);
    }

    /// <summary>A tap on a cell as the mouse gives it: a press in one frame, the release in the next.</summary>
    public void TapCell(int i, int j) => Harness.Host.TapScreen(ScreenOf(i, j));

    /// <summary>True while no death, fall or flight is in progress.</summary>
    public bool AtRest => Grid.destroyingItems == 0 && Grid.droppingItems == 0 && Grid.flyingItems == 0;

    /// <summary>Lets queued input and a settle pass run, then runs until nothing dies, falls or flies.</summary>
    public bool Settle(float limitSeconds = 10f)
    {
        Harness.RunUntil(() => Harness.Host.Input.Idle, 1f);
        Harness.RunSeconds(0.6f);
        return Harness.RunUntil(() => AtRest && !Grid.lockSwap, limitSeconds);
    }

    public void Dispose() => Harness.Dispose();
}

/// <summary>Stage setups for the refills of a test board.</summary>
public static class Refills
{
    /// <summary>Every refill is a blue cube.</summary>
    public static void BlueOnly(StageLoader s)
    {
        s.usingColors.Clear();
        s.usingItems.Clear();
        s.itemWeight.Clear();
        s.usingColors.Add(1);
        s.usingItems.Add(ITEM_TYPE.BlueBox);
        s.itemWeight.Add(1);
    }
}
