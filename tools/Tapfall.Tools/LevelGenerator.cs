using Tapfall.Game;

namespace Tapfall.Tools;

/// <summary>
/// Levels after the designed ones, each from its own fixed seed, so regenerating writes the same files.
/// Difficulty rises over the whole run and in a saw-tooth within every ten levels (a breather after each
/// tenth); it sets the board shape, the number of colours and goals, the obstacles and the spare moves.
/// </summary>
public static class LevelGenerator
{
    public const int LastLevel = 1500;

    public const int SimulatedPlays = 9;
    public const int MoveCap = 120;

    /// <summary>The first levels, which teach the game: nearly always won, and never tuned below their own moves.</summary>
    public const int FirstLevels = 10;
    public const int MostMoves = 40;

    public static LevelDesign Build(int level) => Build(level, TunedMoves.LayoutOf(level), TunedMoves.For(level));

    /// <summary>
    /// The level from its <paramref name="layout"/>-th layout on (each a little easier than the one
    /// before), with <paramref name="moves"/> when given, else the moves the model player suggests.
    /// </summary>
    public static LevelDesign Build(int level, int layout, int? moves)
    {
        if (level <= DesignedLevels.Count) return DesignedLevels.Build(level);
        var hardness = Hardness(level);
        var skip = layout;
        for (var attempt = 0; ; attempt++)
        {
            // Each new attempt eases the layout a little, so that even the hardest levels find one.
            var h = hardness * Math.Max(0, 1 - attempt / 20.0);
            var rng = new Random(unchecked(level * 7919 + 104729 + attempt * 15485863));
            var b = Shape(rng, h, level);
            b.Weights = Palette(rng, h);
            foreach (var goal in PickGoals(rng, h, level)) Place(b, rng, h, goal, level);
            var design = b.Build();
            // The moves follow from how the greedy model player fares: easy levels leave room for most
            // of its plays, hard ones only for its better half.
            var needed = MovesNeeded(design, level);
            var q = needed[(int)Math.Round((needed.Length - 1) * (0.85 - 0.4 * hardness))];
            // Too much work for one level (or none the model finishes): lay it out again.
            if (q > MostMoves)
            {
                if (attempt < 40 + 10 * layout) continue;
                throw new InvalidOperationException($"level {level}: no layout the model player can finish");
            }
            // A layout thrown away by tuning: go on to the next one.
            if (skip-- > 0) continue;
            b.Moves = moves ?? Math.Clamp((int)Math.Ceiling(q * (1.15 - 0.15 * hardness)) + 1, 10, 50);
            return b.Build();
        }
    }

    /// <summary>Sorted moves the model player needed over several plays (the cap where it did not finish).</summary>
    public static int[] MovesNeeded(LevelDesign design, int level, int plays = SimulatedPlays)
    {
        var data = LevelFile.Parse(LevelFileWriter.Write(design));
        var needed = new int[plays];
        for (var k = 0; k < plays; k++) needed[k] = new LevelSimulator(data, level * 101 + k).Play(MoveCap);
        Array.Sort(needed);
        return needed;
    }

    /// <summary>
    /// The share of first tries the planning player should win, which sets a level's moves when it is
    /// tuned: the first ten levels nearly always, the other introductions mostly, then from about 85% on
    /// the easiest generated level to about 40% on the hardest, following the hardness and its saw-tooth.
    /// </summary>
    public static double TargetWinRate(int level) => level switch
    {
        <= FirstLevels => 0.95,
        // Aimed above the 80% wanted: the fewest moves that pass a few plays sit on the lucky side.
        <= DesignedLevels.Count => 0.9,
        _ => 0.85 - 0.45 * (Hardness(level) - 0.15) / 0.85,
    };

    /// <summary>0 (easy) to 1 (hard).</summary>
    public static double Hardness(int level)
    {
        var t = (level - DesignedLevels.Count - 1) / (double)(LastLevel - DesignedLevels.Count - 1);
        var pos = level % 10;
        var wave = pos switch { 1 => 0.0, 0 => 1.0, _ => (pos - 1) / 9.0 * 0.8 };
        return Math.Clamp(0.15 + 0.45 * Math.Sqrt(t) + 0.35 * wave + 0.05 * (t > 0.5 ? 1 : 0), 0, 1);
    }

    private static int[] Palette(Random rng, double h)
    {
        var colours = h < 0.45 ? 4 : h < 0.9 || rng.Next(3) > 0 ? 5 : 6;
        var order = Enumerable.Range(0, 6).OrderBy(_ => rng.Next()).Take(colours).ToHashSet();
        return Enumerable.Range(0, 6).Select(i => order.Contains(i) ? 10 : 0).ToArray();
    }

    // ---- board shapes ----

    private static LevelBuilder Shape(Random rng, double h, int level)
    {
        var sizes = new (int w, int hh, int weight)[] { (9, 9, 6), (9, 10, 2), (8, 9, 3), (8, 8, 3), (7, 7, 2), (9, 8, 2), (6, 6, 1) };
        var pick = rng.Next(sizes.Sum(s => s.weight));
        var (w, rows, _) = sizes.First(s => (pick -= s.weight) < 0);
        var b = new LevelBuilder(w, rows);
        var family = rng.Next(7);
        switch (family)
        {
            case 0: break; // full rectangle
            case 1: CutBottomCorners(b, 1 + rng.Next(Math.Min(3, w / 3))); break;
            case 2: PassTopCorners(b, 1 + rng.Next(2)); break;
            case 3: CentreGap(b, rng); break;
            case 4: CutBottomCorners(b, 1 + rng.Next(2)); PassTopCorners(b, 1); break;
            case 5: BottomNotch(b, rng); break;
            case 6: SideWindows(b, rng); break;
        }
        return b;
    }

    private static void CutBottomCorners(LevelBuilder b, int size)
    {
        for (var k = 0; k < size; k++)
            for (var c = 0; c < size - k; c++)
            {
                b.Hole(b.H - 1 - k, c);
                b.Hole(b.H - 1 - k, b.W - 1 - c);
            }
    }

    // Pass-through cells above floor cells keep the columns open for the refill.
    private static void PassTopCorners(LevelBuilder b, int size)
    {
        for (var k = 0; k < size; k++)
            for (var c = 0; c < size - k; c++)
            {
                b.PassThrough(k, c);
                b.PassThrough(k, b.W - 1 - c);
            }
    }

    private static void CentreGap(LevelBuilder b, Random rng)
    {
        var top = 2 + rng.Next(Math.Max(1, b.H - 6));
        var height = 1 + rng.Next(2);
        var half = b.W % 2 == 1 ? rng.Next(2) : 1;
        var mid = b.W / 2;
        for (var r = top; r < top + height; r++)
            for (var c = mid - half; c <= mid + half - (b.W % 2 == 0 ? 1 : 0); c++)
                b.PassThrough(r, c);
    }

    private static void BottomNotch(LevelBuilder b, Random rng)
    {
        var depth = 1 + rng.Next(2);
        var mid = b.W / 2;
        for (var r = b.H - depth; r < b.H; r++)
        {
            b.Hole(r, mid);
            if (b.W % 2 == 0) b.Hole(r, mid - 1);
        }
    }

    private static void SideWindows(LevelBuilder b, Random rng)
    {
        var r0 = 2 + rng.Next(Math.Max(1, b.H - 5));
        for (var r = r0; r < r0 + 2 && r < b.H - 1; r++)
        {
            b.PassThrough(r, 0);
            b.PassThrough(r, b.W - 1);
        }
    }

    // ---- goals ----

    private enum Goal { Cubes, Marshmallow, Waffle, Mine, Cage, Lego, Collectible, Rocket, LineBreaker, Bomb }

    private static List<Goal> PickGoals(Random rng, double h, int level)
    {
        var count = h < 0.3 ? 1 + rng.Next(2) : h < 0.7 ? 2 : 2 + rng.Next(2);
        var pool = new List<(Goal g, int weight)>
        {
            (Goal.Cubes, 5), (Goal.Marshmallow, 3), (Goal.Waffle, 4), (Goal.Mine, 3), (Goal.Cage, 2),
            (Goal.Lego, 2), (Goal.Collectible, 3), (Goal.Rocket, 2), (Goal.LineBreaker, 1), (Goal.Bomb, 1),
        };
        var goals = new List<Goal>();
        while (goals.Count < count && pool.Count > 0)
        {
            var pick = rng.Next(pool.Sum(p => p.weight));
            var i = 0;
            while ((pick -= pool[i].weight) >= 0) i++;
            goals.Add(pool[i].g);
            pool.RemoveAt(i);
        }
        // Goals are listed with the obstacles first, as the goal panel reads best.
        return goals.OrderBy(g => g == Goal.Cubes ? 1 : 0).ToList();
    }

    /// <summary>Cells that hold a random cube and nothing else, in a mirror-symmetric order of rows.</summary>
    private static List<(int r, int c)> FreeCells(LevelBuilder b, int minRow, int maxRow) =>
        Enumerable.Range(minRow, Math.Max(0, maxRow - minRow + 1))
            .SelectMany(r => Enumerable.Range(0, b.W).Select(c => (r, c)))
            .Where(p => b.Storable(p.r, p.c) && b.PieceAt(p.r, p.c) == "random_item" && !b.HasCage(p.r, p.c))
            .ToList();

    /// <summary>Places a goal's obstacles and its target.</summary>
    private static void Place(LevelBuilder b, Random rng, double h, Goal goal, int level)
    {
        var colours = b.Colours.ToList();
        switch (goal)
        {
            case Goal.Cubes:
            {
                var colour = colours[rng.Next(colours.Count)];
                var amount = 5 * (int)Math.Round((15 + 25 * h + rng.Next(10)) / 5.0);
                b.Target(TARGET_TYPE.ITEM, amount, colour);
                break;
            }
            case Goal.Marshmallow:
            {
                var placed = Mirrored(b, rng, 4 + (int)(8 * h) + rng.Next(4), b.H / 2, b.H - 1, (r, c) => b.Piece(r, c, "breakable"));
                var amount = placed + rng.Next(3 + (int)(6 * h));
                b.MarshmallowExtra = rng.Next(3);
                b.Target(TARGET_TYPE.BREAKABLE, Math.Max(1, amount));
                break;
            }
            case Goal.Waffle:
            {
                var maxLayers = h < 0.3 ? 1 : h < 0.6 ? 2 : 3;
                var rows = 2 + (int)(2 * h);
                var top = b.H - rows;
                for (var r = top; r < b.H; r++)
                    for (var c = 0; c <= (b.W - 1) / 2; c++)
                    {
                        if (!b.Storable(r, c) || rng.NextDouble() > 0.6) continue;
                        var layers = 1 + rng.Next(maxLayers);
                        b.Waffle(r, c, layers);
                        if (b.Storable(r, b.W - 1 - c)) b.Waffle(r, b.W - 1 - c, layers);
                    }
                if (b.WaffleLayers == 0) b.Waffle(b.H - 1, b.W / 2, 1);
                b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers);
                break;
            }
            case Goal.Mine:
            {
                var maxLayers = 1 + (int)Math.Round(3 * h);
                var before = b.MineLayers;
                Mirrored(b, rng, 2 + (int)(3 * h) + rng.Next(2), b.H / 2, b.H - 1,
                    (r, c) => b.Piece(r, c, "toymine_" + (1 + rng.Next(maxLayers))), spaced: true);
                var layers = b.MineLayers - before;
                if (layers == 0) { b.Piece(b.H - 1, b.W / 2, "toymine_1"); layers = 1; }
                b.Target(TARGET_TYPE.TOYMINE, b.MineLayers);
                break;
            }
            case Goal.Cage:
            {
                var cages = Mirrored(b, rng, 4 + (int)(8 * h) + rng.Next(4), 2, b.H - 1, (r, c) => b.Cage(r, c));
                b.Target(TARGET_TYPE.LOCK, Math.Max(1, b.Cages));
                break;
            }
            case Goal.Lego:
            {
                var placed = Mirrored(b, rng, 3 + (int)(6 * h) + rng.Next(3), b.H / 2, b.H - 1,
                    (r, c) => b.Piece(r, c, LevelFile.ColorWords[colours[rng.Next(colours.Count)] - 1] + "_lego_box"), spaced: true);
                var total = b.Count(t => t != null && t.EndsWith("_lego_box", StringComparison.Ordinal));
                if (total == 0) { b.Piece(b.H - 1, b.W / 2, "generic_lego_box"); total = 1; }
                b.Target(TARGET_TYPE.ROCK_CANDY, total);
                break;
            }
            case Goal.Collectible:
            {
                var number = 1 + (level % 20);
                var amount = 2 + rng.Next(1 + (int)(2 * h));
                var start = FreeCells(b, 0, 1);
                var onBoard = Math.Min(start.Count, rng.Next(3));
                for (var i = 0; i < onBoard; i++)
                {
                    var (r, c) = start[rng.Next(start.Count)];
                    b.Piece(r, c, "collectible_" + number);
                    start.Remove((r, c));
                }
                b.CollectEverywhere();
                b.CollectibleMax = 1 + rng.Next(2);
                b.Target(TARGET_TYPE.COLLECTIBLE, amount, number);
                break;
            }
            case Goal.Rocket:
            {
                var start = FreeCells(b, 1, b.H - 2);
                var onBoard = Math.Min(start.Count, 1 + rng.Next(3));
                for (var i = 0; i < onBoard; i++)
                {
                    var (r, c) = start[rng.Next(start.Count)];
                    b.Piece(r, c, "generic_CollectableToy");
                    start.Remove((r, c));
                }
                var amount = onBoard + 2 + rng.Next(3 + (int)(4 * h));
                b.RocketWeights = b.Weights.ToArray();
                b.RocketMax = 2 + rng.Next(2);
                b.RocketColumns.AddRange(b.BottomColumns);
                b.Target(TARGET_TYPE.ROCKET, amount);
                break;
            }
            case Goal.LineBreaker:
            {
                var amount = 2 + rng.Next(2 + (int)(2 * h));
                b.Target(TARGET_TYPE.COLUMN_ROW_BREAKER, amount);
                break;
            }
            default:
            {
                var amount = 2 + rng.Next(2 + (int)(3 * h));
                b.Target(TARGET_TYPE.BOMB_BREAKER, amount);
                break;
            }
        }
    }

    /// <summary>
    /// Puts about <paramref name="wanted"/> obstacles on free cells between two rows, mirrored left to
    /// right; with <paramref name="spaced"/> no two touch, so the cells between them keep refilling.
    /// </summary>
    private static int Mirrored(LevelBuilder b, Random rng, int wanted, int minRow, int maxRow, Action<int, int> put, bool spaced = false)
    {
        var cells = FreeCells(b, Math.Max(1, minRow), maxRow).Where(p => p.c <= (b.W - 1) / 2).OrderBy(_ => rng.Next()).ToList();
        var taken = new HashSet<(int, int)>();
        var placed = 0;
        foreach (var (r, c) in cells)
        {
            if (placed >= wanted) break;
            var mirror = b.W - 1 - c;
            if (spaced && (Near(taken, r, c) || Near(taken, r, mirror) || mirror - c == 1)) continue;
            if (b.PieceAt(r, mirror) != "random_item" || !b.Storable(r, mirror) || b.HasCage(r, mirror)) continue;
            put(r, c);
            taken.Add((r, c));
            placed++;
            if (mirror != c)
            {
                put(r, mirror);
                taken.Add((r, mirror));
                placed++;
            }
        }
        return placed;
    }

    private static bool Near(HashSet<(int, int)> taken, int r, int c) =>
        taken.Contains((r - 1, c)) || taken.Contains((r + 1, c)) || taken.Contains((r, c - 1)) || taken.Contains((r, c + 1))
        || taken.Contains((r - 1, c - 1)) || taken.Contains((r - 1, c + 1)) || taken.Contains((r + 1, c - 1)) || taken.Contains((r + 1, c + 1));
}
