using System.Globalization;
using Tapfall.Game;

namespace Tapfall.Tools;

/// <summary>Shapes a level design cell by cell and fills in the settings every level file carries.</summary>
public sealed class LevelBuilder
{
    // Points per piece destroyed in the pre-win auto play (the game's finishedScoreItem), and the
    // pieces one spare move is worth there once it has turned into a line breaker or bomb and fired.
    public const int AutoPlayPoints = 100;
    public const int PiecesPerSpareMove = 8;

    private readonly List<string> targets = new();

    public LevelBuilder(int width, int height)
    {
        Design = new LevelDesign(width, height);
        for (var r = 0; r < height; r++)
            for (var c = 0; c < width; c++)
            {
                Design.Tiles[Design.Index(r, c)] = (r + c) % 2 == 0 ? "light_tile" : "dark_tile";
                Design.Items[Design.Index(r, c)] = "random_item";
            }
        Weights = new[] { 10, 10, 0, 0, 10, 10 };
    }

    public LevelDesign Design { get; }
    public int W => Design.Width;
    public int H => Design.Height;

    /// <summary>Refill weight per colour 1..6 (blue, green, orange, purple, red, yellow); 0 keeps a colour out.</summary>
    public int[] Weights { get; set; }
    public int Moves { get; set; } = 20;
    public string Label { get; set; } = "";

    // Rocket toys brought in during play.
    public int[]? RocketWeights { get; set; }
    public int RocketMax { get; set; }
    public List<int> RocketColumns { get; } = new();

    public List<int> CollectColumns { get; } = new();
    public List<int> CollectCells { get; } = new();
    public List<int> CollectibleColumns { get; } = new();
    public int CollectibleMax { get; set; }
    public int MarshmallowExtra { get; set; }

    /// <summary>Star scores; when left unset they follow from the moves.</summary>
    public int[]? Stars { get; set; }

    public bool InBoard(int r, int c) => r >= 0 && c >= 0 && r < H && c < W;
    public int Index(int r, int c) => Design.Index(r, c);

    public bool Storable(int r, int c) => Design.Tiles[Index(r, c)] is "light_tile" or "dark_tile";

    public IEnumerable<int> Colours => Enumerable.Range(1, 6).Where(c => Weights[c - 1] > 0);

    /// <summary>A cell without a floor; only sensible where no floor cell lies below it in the column.</summary>
    public void Hole(int r, int c)
    {
        Design.Tiles[Index(r, c)] = null;
        Clear(r, c);
    }

    /// <summary>A cell that holds nothing but lets pieces fall through.</summary>
    public void PassThrough(int r, int c)
    {
        Design.Tiles[Index(r, c)] = "pass_through_tile";
        Clear(r, c);
    }

    private void Clear(int r, int c)
    {
        Design.Items[Index(r, c)] = null;
        Design.Waffles[Index(r, c)] = null;
        Design.Locks[Index(r, c)] = null;
    }

    public void Piece(int r, int c, string tile) => Design.Items[Index(r, c)] = tile;
    public string? PieceAt(int r, int c) => Design.Items[Index(r, c)];
    public void Cube(int r, int c, int colour) => Piece(r, c, LevelTileset.Cube(colour));
    public void Waffle(int r, int c, int layers) => Design.Waffles[Index(r, c)] = layers > 0 ? "waffle_" + layers : null;
    public void Cage(int r, int c) => Design.Locks[Index(r, c)] = "Lock";
    public bool HasCage(int r, int c) => Design.Locks[Index(r, c)] != null;
    public bool HasWaffle(int r, int c) => Design.Waffles[Index(r, c)] != null;

    /// <summary>
    /// Rows of characters, one per cell: '.' a random cube, b g o p r y a cube of that colour,
    /// '#' a hole, '_' pass-through, 'M' marshmallow, '1'..'6' a toy mine of that many layers,
    /// 'C' collectible (the number given), 'R' rocket toy, 'K' lego box, 'c' colour cone,
    /// '*' bomb, '+' X breaker, '|' column breaker, '-' row breaker.
    /// </summary>
    public void Draw(string[] rows, int collectible = 1)
    {
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                var ch = rows[r][c];
                switch (ch)
                {
                    case '.': break;
                    case '#': Hole(r, c); break;
                    case '_': PassThrough(r, c); break;
                    case 'M': Piece(r, c, "breakable"); break;
                    case >= '1' and <= '6': Piece(r, c, "toymine_" + ch); break;
                    case 'C': Piece(r, c, "collectible_" + collectible); break;
                    case 'R': Piece(r, c, "generic_CollectableToy"); break;
                    case 'K': Piece(r, c, "generic_lego_box"); break;
                    case 'c': Piece(r, c, "colorcone"); break;
                    case '*': Piece(r, c, "blue_bomb"); break;
                    case '+': Piece(r, c, "blue_cross"); break;
                    case '|': Piece(r, c, "blue_column"); break;
                    case '-': Piece(r, c, "blue_row"); break;
                    default:
                        var colour = "bgopry".IndexOf(ch);
                        if (colour < 0) throw new ArgumentException($"unknown cell '{ch}'");
                        Cube(r, c, colour + 1);
                        break;
                }
            }
    }

    /// <summary>
    /// The second layer: '1'..'3' waffle layers, 'L' a cage, 'B' a one-layer waffle under a cage.
    /// Cells without a floor are skipped, so one overlay fits boards of several shapes.
    /// </summary>
    public void Overlay(string[] rows)
    {
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (!Storable(r, c)) continue;
                switch (rows[r][c])
                {
                    case >= '1' and <= '3': Waffle(r, c, rows[r][c] - '0'); break;
                    case 'L': Cage(r, c); break;
                    case 'B': Waffle(r, c, 1); Cage(r, c); break;
                }
            }
    }

    public void Target(TARGET_TYPE type, int amount, int colour = 0) =>
        targets.Add(colour > 0
            ? $"{LevelFile.TargetCodeOf(type)},{amount},{colour}"
            : $"{LevelFile.TargetCodeOf(type)},{amount}");

    public int TargetCount => targets.Count;

    // ---- counts of what the board holds ----

    public int Count(Func<string?, bool> match) => Design.Items.Where((t, i) => match(t) && StorableAt(i)).Count();
    private bool StorableAt(int i) => Design.Tiles[i] is "light_tile" or "dark_tile";
    public int WaffleLayers => Design.Waffles.Sum(w => w == null ? 0 : w[^1] - '0');
    public int Cages => Design.Locks.Count(l => l != null);
    public int MineLayers => Design.Items.Sum(t => t != null && t.StartsWith("toymine_", StringComparison.Ordinal) ? t[^1] - '0' : 0);
    public int StorableCells => Design.Tiles.Count(t => t is "light_tile" or "dark_tile");

    /// <summary>Collection points for collectibles: the bottom row where it holds pieces, else each column's lowest floor cell.</summary>
    public void CollectEverywhere()
    {
        for (var c = 0; c < W; c++)
        {
            if (Storable(H - 1, c))
            {
                CollectColumns.Add(c);
                continue;
            }
            for (var r = H - 2; r >= 0; r--)
                if (Storable(r, c))
                {
                    CollectCells.Add(Index(r, c));
                    break;
                }
        }
    }

    /// <summary>Columns whose bottom cell holds pieces (where rocket toys may appear).</summary>
    public IEnumerable<int> BottomColumns => Enumerable.Range(0, W).Where(c => Storable(H - 1, c));

    public LevelDesign Build()
    {
        if (targets.Count == 0) throw new InvalidOperationException("a level needs a target");
        var d = Design;
        var stars = Stars ?? DefaultStars(Moves, StorableCells);
        d.Set("moves", Moves);
        d.Set("score_star_1", stars[0]);
        d.Set("score_star_2", stars[1]);
        d.Set("score_star_3", stars[2]);
        d.Set("doll", 0);
        d.Set("rocket_max", RocketMax);
        d.Set("collectible_max", CollectibleMax);
        d.Set("color_toy", MarshmallowExtra);
        d.Set("items", string.Join(",", Weights.Select(w => w > 0 ? "1" : "0")));
        d.Set("items_weight", Join(Weights));
        d.Set("rocket", RocketWeights == null ? "" : string.Join(",", RocketWeights.Select(w => w > 0 ? "1" : "0")));
        d.Set("rocket_weight", RocketWeights == null ? "" : Join(RocketWeights));
        d.Set("rocket_maker", Join(RocketColumns));
        for (var k = 0; k < 4; k++) d.Set("target_" + (k + 1), k < targets.Count ? targets[k] : "0");
        d.Set("target_lbl", Label);
        d.Set("collectible_signs", Join(CollectColumns));
        d.Set("collectible_node", Join(CollectCells));
        d.Set("collectible_maker", Join(CollectibleColumns));
        return d;
    }

    private static string Join(IEnumerable<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The tapped group scores nothing, so nearly all points come from the spare moves fired at a win:
    /// one star for a win with a move to spare, two for about a sixth of the moves, three for a third.
    /// </summary>
    public static int[] DefaultStars(int moves, int cells)
    {
        var perMove = Math.Min(PiecesPerSpareMove, Math.Max(3, cells / 8)) * AutoPlayPoints;
        var two = Math.Max(2, (int)Math.Round(moves / 6.0)) * perMove;
        var three = Math.Max(4, (int)Math.Round(moves / 3.0)) * perMove;
        return new[] { AutoPlayPoints, Round(two), Round(three) };
    }

    private static int Round(int v) => (v + 50) / 100 * 100;
}
