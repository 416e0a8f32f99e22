/*
 * Finds a move count for each level by playing it and merges the results into the tuned-moves
 * table. RunChecked acts either as the parent, which shares the levels among worker processes and
 * reads back one text line per level, or as a worker, which tunes its share in a scratch folder.
 * Tune searches over move counts and has Wins play each candidate through SoakRun.Play; Relayout
 * repeats the search on further layouts of a generated level. The line Tune returns ties these
 * together: level, moves and layout come first, and the Unreached mark, if present, comes last.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tapfall.Game;

namespace Tapfall.Tools;

/// <summary>
/// Sets each level's moves from how a player (the planning player by default) fares with it in the
/// real game: a few plays at a move count, then up or down (halving the bracket once there is one) to
/// the fewest moves at which the share of wins reaches <see cref="LevelGenerator.TargetWinRate"/>. The plays use other seeds than the soak's, so the
/// soak stays a fair check. The result goes to the tuned-moves table; <c>generate</c> then writes it
/// into the level files.
/// </summary>
public static class TuneRun
{
    private const string Usage =
        "usage: tapfall-tools tune [--from N] [--to N] [--only N,N,...] [--plays K] [--jobs J] [--relayout] [--fresh] [--player planner|greedy]\n" +
        "  measures each level's moves against the planning player (or the game's greedy autoplayer; K plays\n" +
        "  a try, default 5) and writes them to tools/Tapfall.Tools/tuned-moves.csv; run generate afterwards.\n" +
        "  A generated level that is not won often enough in 50 moves gets the generator's next layouts\n" +
        "  (up to two); --relayout goes to them at once; --fresh starts from the moves before tuning";

    /// <summary>
    /// With MostMoves, the range the search stays in; a level that fails even at MostMoves is
    /// marked Unreached.
    /// </summary>
    public const int FewestMoves = 10;
    public const int MostMoves = 50;
    /// <summary>
    /// Caps the move counts tried per layout, and so the cost: at most 7 times the plays per try.
    /// </summary>
    private const int Tries = 7;
    private const int Relayouts = 2;

    private static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Only argument errors become exit code 2 with the usage text; other exceptions pass through.
    /// </summary>
    public static int Run(string[] args)
    {
        try
        {
            return RunChecked(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("tapfall-tools tune: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static int RunChecked(string[] args)
    {
        int from = 1, to = LevelGenerator.LastLevel, plays = 5, jobs = Environment.ProcessorCount, worker = -1;
        var relayout = false;
        var fresh = false;
        var player = PlayerKind.Planner;
        List<int>? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                case "--from": from = Number(args, ref i); break;
                case "--to": to = Number(args, ref i); break;
                case "--plays": plays = Number(args, ref i); break;
                case "--jobs": jobs = Number(args, ref i); break;
                case "--relayout": relayout = true; break;
                case "--fresh": fresh = true; break;
                case "--player": player = SoakRun.ParsePlayer(++i < args.Length ? args[i] : throw Bad("--player needs a value")); break;
                // Number refuses 0, so the index travels as one more than it is: the parent sends
                // w + 1 and 1 is taken off here.
                case "--worker": worker = Number(args, ref i) - 1; break;
                case "--only":
                    // Sorted and without repeats, so parent and workers index the same list. A
                    // missing value becomes an empty list and is rejected below.
                    only = (++i < args.Length ? args[i] : "").Split(',', StringSplitOptions.RemoveEmptyEntries)
                        .Select(t => int.TryParse(t, NumberStyles.None, inv, out var n) && n >= 1 ? n : throw Bad($"--only needs level numbers, not \"{t}\""))
                        .Distinct().Order().ToList();
                    if (only.Count == 0) throw Bad("--only needs at least one level number");
                    break;
                default: throw Bad($"unknown option \"{args[i]}\"");
            }
        }
        // Range throws on a negative count, so "--from 9 --to 3" is brought to an empty list,
        // which gets the clearer message below.
        var list = only ?? Enumerable.Range(from, Math.Max(0, to - from + 1)).ToList();
        if (list.Count == 0) throw Bad($"no levels from {from} to {to}");
        var assets = SoakRun.RepositoryAssets();
        var levels = Path.Combine(assets, "Levels");
        foreach (var n in list)
            if (!File.Exists(LevelPath(levels, n))) throw Bad($"there is no level file {n}.json in {levels}");

        if (worker >= 0)
        {
            // Each worker has its own folder, so the candidate level files it writes touch neither
            // the repository's levels nor another worker's.
            var scratch = Directory.CreateTempSubdirectory("tapfall-tune-");
            var tileset = Path.Combine(levels, LevelValidator.TilesetFile);
            if (File.Exists(tileset)) File.Copy(tileset, Path.Combine(scratch.FullName, LevelValidator.TilesetFile));
            try
            {
                // The same striding as in the soak: every jobs-th level, starting at this worker's
                // index.
                for (var k = worker; k < list.Count; k += jobs)
                {
                    var n = list[k];
                    // Levels numbered above the designed ones come from the generator, and only
                    // those can be given another layout.
                    var generated = n > DesignedLevels.Count;
                    // Fresh: from the moves the level had before tuning (its design's, or the model player's).
                    var text = fresh
                        ? LevelFileWriter.Write(generated ? LevelGenerator.Build(n, TunedMoves.LayoutOf(n), null) : DesignedLevels.Build(n, untuned: true))
                        : File.ReadAllText(LevelPath(levels, n));
                    // Null means the current layout was not measured, because --relayout skips
                    // straight to the next ones.
                    var line = relayout && generated ? null : Tune(n, text, TunedMoves.LayoutOf(n), plays, assets, scratch.FullName, player);
                    // A generated layout not won often enough even in the most moves: try the next ones.
                    if (generated && (line == null || line.EndsWith(Unreached, StringComparison.Ordinal)))
                    {
                        var other = Relayout(n, plays, assets, scratch.FullName, player);
                        // If the other layouts fail as well, the first line stands and the level
                        // keeps its present layout. With --relayout there is no first line, so the
                        // last attempt is kept.
                        if (line == null || !other.EndsWith(Unreached, StringComparison.Ordinal)) line = other;
                    }
                    Console.WriteLine(line);
                }
            }
            finally { scratch.Delete(recursive: true); }
            return 0;
        }

        jobs = Math.Clamp(jobs, 1, list.Count);
        var results = new Dictionary<int, TunedMoves.Entry>();
        var notes = new List<string>();
        var levelList = string.Join(',', list.Select(n => n.ToString(inv)));
        var ok = Workers.Run(jobs,
            w => new[] { "tune", "--only", levelList, "--plays", I(plays), "--jobs", I(jobs), "--worker", I(w + 1), "--player", SoakRun.Name(player) }
                .Concat(relayout ? new[] { "--relayout" } : []).Concat(fresh ? new[] { "--fresh" } : []),
            (_, line) =>
            {
                // "level moves layout note": the note says how the tries went.
                var f = line.Split(' ', 4);
                // A result looks like "12 23 0 target 0.60: ...", and the split into four keeps
                // the note whole. A line that does not start with three numbers is passed on as a
                // message.
                if (f.Length < 3 || !int.TryParse(f[0], inv, out var level) || !int.TryParse(f[1], inv, out var moves)
                    || !int.TryParse(f[2], inv, out var layout))
                {
                    Console.Error.WriteLine("tune: " + line);
                    return;
                }
                results[level] = new TunedMoves.Entry(moves, layout);
                notes.Add(line);
                if (results.Count % 50 == 0) Console.Error.WriteLine($"tune: {results.Count} of {list.Count} levels");
            });
        // When the workers did not finish well, the table is left untouched.
        if (!ok) return 1;
        var path = TunedMoves.DefaultPath();
        // The table is read first and only the tuned levels are replaced, so entries for other
        // levels survive a partial run.
        var table = TunedMoves.Read(path);
        foreach (var (level, moves) in results) table[level] = moves;
        TunedMoves.Write(path, table);
        // The notes arrive in the order the workers finish. Parsing cannot fail here, as the
        // callback kept only lines with a numeric level.
        foreach (var line in notes.OrderBy(l => int.Parse(l.Split(' ')[0], inv))) Console.WriteLine(line);
        var missing = list.Where(n => !results.ContainsKey(n)).ToList();
        Console.WriteLine($"{results.Count} levels tuned into {path}; now run: tapfall-tools generate");
        if (missing.Count > 0) Console.WriteLine("not tuned: " + string.Join(' ', missing));
        // The levels that were measured are already saved by now; 1 only signals that some are
        // missing.
        return missing.Count == 0 ? 0 : 1;
    }

    /// <summary>The generator's next layouts of a level, until one is won often enough.</summary>
    private static string Relayout(int level, int plays, string assets, string scratch, PlayerKind player)
    {
        // Counts on from the layout in the table: a level at layout 1 tries 2 and then 3. The line
        // returned is the first that reaches the target, or else the last one tried.
        var first = TunedMoves.LayoutOf(level);
        var line = "";
        for (var layout = first + 1; layout <= first + Relayouts; layout++)
        {
            var text = LevelFileWriter.Write(LevelGenerator.Build(level, layout, null));
            line = Tune(level, text, layout, plays, assets, scratch, player);
            if (!line.EndsWith(Unreached, StringComparison.Ordinal)) break;
        }
        return line;
    }

    /// <summary>
    /// Callers look for this with EndsWith, so nothing may follow it in Tune's line.
    /// </summary>
    private const string Unreached = " UNREACHED";

    /// <summary>
    /// The tuned moves of one level given as the text of its file, measured in <paramref name="levelsDir"/>
    /// (which must hold the tileset; the level's file there is written over).
    /// </summary>
    public static int TuneLevel(int level, string text, int plays, string assets, string levelsDir, PlayerKind player) =>
        int.Parse(Tune(level, text, 0, plays, assets, levelsDir, player).Split(' ')[1], inv);

    /// <summary>One level: "level moves layout tries", the tries as moves:wins/plays.</summary>
    private static string Tune(int level, string text, int layout, int plays, string assets, string scratch, PlayerKind player)
    {
        var node = JsonNode.Parse(text)!;
        var start = node["properties"]?["moves"]?.GetValue<int>() ?? 20;
        var target = LevelGenerator.TargetWinRate(level);
        // Wins needed, rounded up: 0.6 of 5 plays is 3. The tiny subtraction stops a product a
        // hair above 3 from being rounded up to 4.
        var need = (int)Math.Ceiling(target * plays - 1e-9);
        // The first levels never go below their own moves: their tutorials take the first taps.
        var fewest = level <= LevelGenerator.FirstLevels ? Math.Clamp(start, FewestMoves, MostMoves) : FewestMoves;
        // The bracket: the highest count that failed and the lowest that passed, each null until
        // seen. For example 20 fails, 28 passes, 24 passes, 22 fails, 23 passes: the ends are now
        // 22 and 23, so the answer is 23.
        int? below = null, atOrAbove = null;
        var m = Math.Clamp(start, fewest, MostMoves);
        var tries = new List<string>();
        for (var t = 0; t < Tries; t++)
        {
            node["properties"]!["moves"] = m;
            // The game loads the level from the scratch folder, so each candidate is written there
            // before its plays.
            File.WriteAllText(LevelPath(scratch, level), node.ToJsonString());
            var (wins, played, broke) = Wins(level, plays, need, assets, scratch, player);
            tries.Add($"{m}:{wins}/{played}" + (broke == null ? "" : " (" + broke + ")"));
            if (wins >= need) atOrAbove = Math.Min(atOrAbove ?? int.MaxValue, m);
            else below = Math.Max(below ?? 0, m);

            int next;
            // Nothing has passed yet: go up by 40 percent, at least 3, to the cap, as in 20, 28,
            // 40, 50.
            if (atOrAbove == null)
            {
                if (m == MostMoves) break;
                next = Math.Min(MostMoves, m + Math.Max(3, (int)Math.Ceiling(m * 0.4)));
            }
            else if (below == null)
            {
                if (m == fewest) break;
                // Nothing has failed yet: go down by a quarter, at least 2, to the floor, as in
                // 20, 15, 12, 10.
                next = Math.Max(fewest, m - Math.Max(2, m / 4));
            }
            else next = (below.Value + atOrAbove.Value) / 2;
            // With neighbouring ends the midpoint would be the lower one, which has already
            // failed.
            if (next == m || (atOrAbove != null && below != null && atOrAbove - below <= 1)) break;
            m = next;
        }
        // If the tries run out first, this is the lowest count seen to pass, and a lower one may
        // still exist.
        var moves = atOrAbove ?? MostMoves;
        return $"{level} {moves} {layout} target {target:0.00}: {string.Join(' ', tries)}" + (atOrAbove == null ? Unreached : "");
    }

    /// <summary>Plays until it is settled whether the needed wins are reached; a broken play counts as a loss.</summary>
    private static (int wins, int played, string? broke) Wins(int level, int plays, int need, string assets, string levels, PlayerKind player)
    {
        int wins = 0, played = 0;
        string? broke = null;
        for (var k = 1; k <= plays; k++)
        {
            // The offset of 50 gives level 12 the seeds 1251, 1252 and on, where a soak of 5 seeds
            // uses 1201 to 1205. Each move count meets the same seeds, so tries differ by moves
            // and not by luck of the draw.
            var play = SoakRun.Play(level, SoakRun.SeedFor(level, 50 + k), assets, levels, player: player);
            played++;
            if (play.Won) wins++;
            // Keeps the first failure only. The Min is needed because slicing 80 characters from a
            // shorter text would throw.
            if (play.Failure != null) broke ??= SoakPlay.Flatten(play.Failure)[..Math.Min(80, play.Failure.Length)];
            // Stops early once the outcome is fixed. Needing 3 of 5, it ends at the third win, or
            // after three losses since 0 + 2 is less than 3; played can thus be lower than plays.
            if (wins >= need || wins + plays - k < need) break;
        }
        return (wins, played, broke);
    }

    private static string LevelPath(string dir, int n) => Path.Combine(dir, n.ToString(inv) + ".json");

    private static string I(int n) => n.ToString(inv);

    /// <summary>
    /// Digits only and at least 1, so zero, signs and overflowing numbers are refused; i is left on
    /// the value.
    /// </summary>
    private static int Number(string[] args, ref int i)
    {
        var text = ++i < args.Length ? args[i] : throw Bad($"{args[i - 1]} needs a value");
        return int.TryParse(text, NumberStyles.None, inv, out var n) && n >= 1 ? n : throw Bad($"{args[i - 1]} needs a whole number of 1 or more, not \"{text}\"");
    }

    /// <summary>
    /// An ArgumentException, because that is the type Run turns into the usage text.
    /// </summary>
    private static ArgumentException Bad(string message) => new(message);
}
