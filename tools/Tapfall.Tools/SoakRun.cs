/*
 * Plays a set of levels headless, several seeds each, and turns the results into a CSV, a printed
 * summary and an exit code. Run parses the options and then takes one of three paths: a single
 * traced play, a worker's share of the levels printed one line per play, or the parent's path,
 * which plays in this process for one job and otherwise starts workers. Play steps a new world
 * frame by frame until the level is decided and returns a SoakPlay, which ToLine and FromLine
 * carry from worker to parent. SoakReport then groups the plays by level. Play changes
 * process-wide log settings while it runs, so plays within a process go one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Tools;

/// <summary>Who plays a soak or a tune: the planning player, or the game's own greedy autoplayer.</summary>
public enum PlayerKind { Planner, Greedy }

/// <summary>One play of a level by the autoplayer, from the level start to its end.</summary>
public sealed record SoakPlay(int Level, int Seed, bool Won, int Moves, int MovesUsed, int Stars, int Score, double Seconds, int Taps, string? Failure)
{
    /// <summary>
    /// Worker lines must read back the same whatever the machine's locale, so numbers are written
    /// and parsed with this culture.
    /// </summary>
    private static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>One line for a worker's output: tab-separated, the failure last (tabs and newlines in it flattened).</summary>
    public string ToLine() => string.Join('\t',
        Level.ToString(inv), Seed.ToString(inv), Won ? "1" : "0", Moves.ToString(inv), MovesUsed.ToString(inv),
        Stars.ToString(inv), Score.ToString(inv), Seconds.ToString("0.00", inv), Taps.ToString(inv),
        Failure == null ? "" : Flatten(Failure));

    /// <summary>
    /// Reads back what ToLine wrote, in the same field order. A line without exactly ten fields
    /// gives null, which is how the parent tells other output from a play; ten fields with a
    /// malformed number throw. Seconds come back rounded to two decimals, and an empty last field
    /// means no failure.
    /// </summary>
    public static SoakPlay? FromLine(string line)
    {
        var f = line.Split('\t');
        // Ten fields need exactly nine tabs, which is why ToLine flattens the failure: one tab
        // inside it would make eleven.
        if (f.Length != 10) return null;
        return new SoakPlay(int.Parse(f[0], inv), int.Parse(f[1], inv), f[2] == "1", int.Parse(f[3], inv), int.Parse(f[4], inv),
            int.Parse(f[5], inv), int.Parse(f[6], inv), double.Parse(f[7], inv), int.Parse(f[8], inv), f[9].Length == 0 ? null : f[9]);
    }

    /// <summary>
    /// Swaps each character for one space, so the length stays the same; TuneRun relies on that
    /// when it cuts the flattened text by the raw text's length.
    /// </summary>
    public static string Flatten(string text) => text.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');
}

/// <summary>
/// The soak run: every level from --from to --to played headless by the autoplayer, K seeds each, each
/// play in a fresh world. Levels are shared among worker processes (the engine keeps one current
/// world per process). Exits 1 when any play threw, stalled or broke a board invariant.
/// </summary>
public static class SoakRun
{
    private const string Usage =
        "usage: tapfall-tools soak [--from N] [--to N] [--only N,N,...] [--seeds K] [--csv FILE] [--jobs J] [--levels DIR] [--player planner|greedy]\n" +
        "  plays every level from N to N (or only the levels listed) with the planning player (or the game's greedy\n" +
        "  autoplayer), K seeds each (default 5), in J processes\n" +
        "  (default: one per processor); writes a CSV of every level (default soak.csv) and prints a\n" +
        "  summary by bands of 50 levels; exits 1 when a play threw, stalled or broke a board invariant";

    /// <summary>Game seconds a settle loop may run after a tap before the play counts as stalled.</summary>
    public const float StallSeconds = 60f;

    /// <summary>Frames of 1/60 s each, as the window runs them.</summary>
    public const float FrameStep = 1f / 60f;

    private static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 0 when no play failed, 1 when one did or the workers did not finish well, and 2 for
    /// bad options. A lost level is a normal result and does not change the code.
    /// </summary>
    public static int Run(string[] args)
    {
        var list = new List<int>();
        // For to, worker and traceSeed, -1 means not given. Zero would not do, since it is a valid
        // worker index and a valid trace seed.
        int from = 1, to = -1, seeds = 5, jobs = Environment.ProcessorCount, worker = -1, traceSeed = -1;
        string? csv = "soak.csv", levels = null;
        List<int>? only = null;
        var player = PlayerKind.Planner;
        try
        {
            // The value readers move i onto the value they take, so the loop's own step then lands
            // on the next option: "--from 3" at index 0 leaves i at 1, and the loop goes on at 2.
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "-h" or "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    case "--from": from = Number(args, ref i, 1); break;
                    case "--to": to = Number(args, ref i, 1); break;
                    case "--seeds": seeds = Number(args, ref i, 1); break;
                    case "--jobs": jobs = Number(args, ref i, 1); break;
                    case "--csv": csv = Value(args, ref i); break;
                    case "--only": only = LevelList(args, ref i); break;
                    case "--levels": levels = Value(args, ref i); break;
                    // Counted from 0 and passed by the parent to its own workers; together with
                    // --jobs it picks the share of the list to play.
                    case "--worker": worker = Number(args, ref i, 0); break;
                    case "--trace": traceSeed = Number(args, ref i, 0); break;
                    case "--player": player = ParsePlayer(Value(args, ref i)); break;
                    default: throw new ArgumentException($"unknown option \"{args[i]}\"");
                }
            }
            // Looked up only after parsing, because RepositoryAssets throws outside the repository
            // and --levels must work there.
            levels ??= Path.Combine(RepositoryAssets(), "Levels");
            if (!Directory.Exists(levels)) throw new ArgumentException($"no such folder {levels}");
            // An empty folder gives 0 here, and since from is at least 1 the next check rejects
            // it.
            if (to < 0) to = LastLevelIn(levels);
            if (to < from) throw new ArgumentException($"no levels from {from} to {to}");
            // The list replaces the range. Of the two bounds just from is read again, as the level
            // to trace: "--only 7,3 --trace 1" traces level 3.
            if (only != null)
            {
                (from, to) = (only.Min(), only.Max());
                // Checked before the first play, so a mistyped number ends at once with the usage
                // text.
                foreach (var n in only)
                    if (!File.Exists(Path.Combine(levels, I(n) + ".json"))) throw new ArgumentException($"--only: there is no level file {n}.json in {levels}");
            }
            list = only ?? Enumerable.Range(from, to - from + 1).ToList();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("tapfall-tools soak: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Fonts and the other resources come from the repository's assets; the levels may come from elsewhere.
        var assets = Path.GetDirectoryName(Path.GetFullPath(levels.TrimEnd('/', '\\')))!;
        // The parent folder worked out above needs the trailing separator trimmed first:
        // GetDirectoryName of "/x/Levels/" gives "/x/Levels", not "/x".
        try { assets = RepositoryAssets(); }
        catch (ArgumentException) { /* outside the repository: the levels folder's parent stands in */ }
        // The seed is used as given, not passed through SeedFor, so a seed shown in a failure
        // message can be typed in directly. The exit code follows the failure alone: a clean loss
        // still returns 0.
        if (traceSeed >= 0)
        {
            // One play of --from with this seed, the board after every tap.
            var traced = Play(from, traceSeed, assets, levels, trace: Console.Out, player: player);
            Console.WriteLine(traced.ToLine());
            return traced.Failure == null ? 0 : 1;
        }
        if (worker >= 0)
        {
            // A worker plays its share of the levels and prints one line per play.
            Console.OutputEncoding = Encoding.UTF8;
            // Workers take the list in strides: with 7 levels and 3 jobs, worker 0 plays indexes
            // 0, 3 and 6, worker 1 plays 1 and 4, worker 2 plays 2 and 5. Each index is covered
            // once only if all workers get the same list and the same jobs value.
            for (var k = worker; k < list.Count; k += jobs)
                for (int n = list[k], s = 1; s <= seeds; s++)
                {
                    Console.WriteLine(Play(n, SeedFor(n, s), assets, levels, player: player).ToLine());
                    // Each line leaves the process as soon as its play ends, so the parent's
                    // progress count keeps pace.
                    Console.Out.Flush();
                }
            // Failed plays do not change a worker's exit code; they travel inside the lines and
            // the parent judges them.
            return 0;
        }

        var clock = Stopwatch.StartNew();
        // A worker whose index lies past the end of the list would have nothing to play. The list
        // is never empty here, so jobs stays at least 1.
        jobs = Math.Min(jobs, list.Count);
        var plays = jobs == 1 ? PlayHere(list, seeds, assets, levels, player) : PlayInWorkers(list, seeds, jobs, levels, player);
        // Without a complete run of the workers no report is built and an earlier CSV is left as
        // it was.
        if (plays == null) return 1;
        var report = SoakReport.From(plays, list, seeds, player);
        if (csv != null)
        {
            // GetFullPath comes first because the directory name of a bare "soak.csv" is empty,
            // and CreateDirectory refuses an empty path.
            var dir = Path.GetDirectoryName(Path.GetFullPath(csv));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(csv, report.Csv());
        }
        Console.Write(report.Summary());
        Console.WriteLine($"{plays.Count} plays in {clock.Elapsed.TotalSeconds:0.0} s" + (csv != null ? $"; per level in {csv}" : ""));
        return report.Broken ? 1 : 0;
    }

    /// <summary>The world and player seed of a level's k-th play; the same seed with --level N --seed S --autoplay replays it.</summary>
    public static int SeedFor(int level, int k) => level * 100 + k;

    /// <summary>
    /// The plays come out ordered by level and then seed, as the list is ascending; PlayInWorkers
    /// has to sort to reach the same order.
    /// </summary>
    private static List<SoakPlay> PlayHere(List<int> list, int seeds, string assets, string levels, PlayerKind player)
    {
        var plays = new List<SoakPlay>();
        for (var k = 0; k < list.Count; k++)
        {
            for (var s = 1; s <= seeds; s++) plays.Add(Play(list[k], SeedFor(list[k], s), assets, levels, player: player));
            // Progress goes to the error stream, which keeps standard output for the summary.
            if ((k + 1) % 50 == 0) Console.Error.WriteLine($"soak: {k + 1} of {list.Count} levels played");
        }
        return plays;
    }

    // Each worker is this program again with --worker W; its lines come back through its output.
    private static List<SoakPlay>? PlayInWorkers(List<int> list, int seeds, int jobs, string levels, PlayerKind player)
    {
        var plays = new List<SoakPlay>();
        var total = list.Count * seeds;
        // The levels are always sent as an explicit list, even when a range was asked for, so that
        // an index means the same level in every worker.
        var levelList = string.Join(',', list.Select(I));
        var ok = Workers.Run(jobs,
            w => new[] { "soak", "--only", levelList, "--seeds", I(seeds), "--jobs", I(jobs), "--worker", I(w), "--levels", levels, "--player", Name(player) },
            (worker, line) =>
            {
                var play = SoakPlay.FromLine(line);
                // Anything that is not a play, such as a runtime message, is shown with its
                // worker's number and not counted. A play lost this way turns up later as missing
                // in SoakReport.From.
                if (play == null)
                {
                    Console.Error.WriteLine($"soak worker {worker}: {line}");
                    return;
                }
                plays.Add(play);
                // Reports once per 50 levels' worth of plays: with 5 seeds, at 250, 500 and so on.
                if (plays.Count % (50 * seeds) == 0) Console.Error.WriteLine($"soak: {plays.Count} of {total} plays");
            });
        if (!ok) return null;
        // Lines from several workers arrive interleaved, so the order is restored here.
        plays.Sort((a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Seed.CompareTo(b.Seed));
        return plays;
    }

    /// <summary>
    /// Plays one level in a fresh headless world until it is won (the win recorded) or lost (the lose
    /// popup up), or until something breaks: an error caught by the world, a settle loop that runs
    /// <see cref="StallSeconds"/> after a tap, a board at rest that breaks an invariant.
    /// </summary>
    public static SoakPlay Play(int level, int seed, string assetsRoot, string? levelsDir = null, float limitSeconds = 900f, TextWriter? trace = null,
        PlayerKind player = PlayerKind.Planner)
    {
        // Quiet and Written belong to the Log class and not to the world, so they outlive this
        // play; the old Quiet value is kept to be put back at the end.
        var quiet = Log.Quiet;
        Log.Quiet = true;
        string? logged = null;
        // Keeps the first error line only, as the text to fall back on when the world counts an
        // error but has no LastError. A named function lets the finally block unsubscribe the same
        // handler.
        void Record(LogLevel l, string line)
        {
            if (l == LogLevel.Error) logged ??= line;
        }
        Log.Written += Record;
        var world = new World(new WorldOptions { AssetsRoot = assetsRoot, LevelsDir = levelsDir, Seed = seed });
        var host = new HeadlessHost(world, FrameStep);
        world.Service<DrawSystem>().Building = false; // nobody sees the frames
        try
        {
            GameScenes.Register(world);
            // Either way the result is usable as an AutoPlayer, so Watch treats both alike. The
            // greedy one is told not to retry because Watch takes the lose popup as the end of the
            // play.
            var auto = player == PlayerKind.Planner
                ? PlanningPlayer.Start(seed)
                : AutoPlayer.Start(seed, retryOnLose: false);
            // A level that cannot start becomes a failed play with zero counts, so the run goes on
            // to the next one.
            if (!PlayLauncher.PlayLevel(level, out var error))
                return new SoakPlay(level, seed, false, 0, 0, 0, 0, 0, 0, "cannot start: " + error);
            return Watch(level, seed, host, auto, limitSeconds);
        }
        catch (Exception e)
        {
            // An exception that escapes becomes a failed play too, with its stack trace as text
            // and the game time reached; the move and score counts stay 0.
            return new SoakPlay(level, seed, false, 0, 0, 0, 0, world.Time.GameTimeExact, 0, "exception: " + e);
        }
        finally
        {
            // Shutdown has its own try so that an error there cannot replace the result. The log
            // is put back after it, so messages written during shutdown still fall under the quiet
            // setting.
            try { world.Shutdown(); } catch (Exception) { /* the play's result is already taken */ }
            Log.Written -= Record;
            Log.Quiet = quiet;
        }

        // Steps one frame at a time and returns at the first condition that decides the play. The
        // order matters: errors, a quit and the time limit are tested before anything that needs a
        // board, so they also end a play whose board never appears.
        SoakPlay Watch(int level, int seed, HeadlessHost host, AutoPlayer player, float limit)
        {
            var world = host.World;
            // Zero moves means the starting count has not been read yet; -1 for movesUsed means
            // the goals have not been met yet.
            int moves = 0, movesUsed = -1;
            var wasAtRest = false;
            var restSince = 0.0;
            var wonAt = 0.0;
            // A broken invariant is noted and the play goes on, so the level's result still counts.
            string? invariant = null;
            // Until movesUsed is fixed, it is worked out from the board: 30 moves with 4 left
            // gives 26, and no board gives 0. A failure passed in takes precedence over a noted
            // invariant, and a noted invariant is attached even to a won play, so Won and Failure
            // can both be set.
            SoakPlay Result(bool won, itemGrid? board, string? failure) => new(level, seed, won, moves,
                movesUsed >= 0 ? movesUsed : moves - (board?.moveLeft ?? moves), board?.star ?? 0, board?.score ?? 0,
                world.Time.GameTimeExact, player.Taps, failure ?? invariant);

            var taps = 0;
            while (true)
            {
                host.Step();
                // Prints once when the tap count has changed. The picture shows the board right
                // after that frame, usually before the pieces have settled.
                if (trace != null && player.Taps != taps && itemGrid.instance is { } traced)
                {
                    taps = player.Taps;
                    trace.WriteLine($"{world.Time.GameTimeExact:0.00}s tap {taps} on {player.LastTapped}, moves left {traced.moveLeft}, goals left {traced.target1Left} {traced.target2Left} {traced.target3Left} {traced.target4Left}\n{Picture(traced)}");
                }
                var now = world.Time.GameTimeExact;
                var board = itemGrid.instance;
                // The world catches errors raised inside it, so they do not reach the catch in
                // Play and have to be polled for.
                if (world.ErrorCount > 0) return Result(false, board, "error: " + (world.LastError ?? logged));
                if (world.HasShutDown) return Result(false, board, "the game quit");
                if (now > limit) return Result(false, board, $"not decided after {limit:0} game seconds");
                if (board == null) continue;

                // The starting count is taken the first time the board waits for a swap, and then
                // kept.
                if (moves == 0 && board.state == GAME_STATE.WAITING_USER_SWAP) moves = board.moveLeft;
                // Fixed in the first frame that shows GameOver, so later changes to moveLeft do
                // not count: 25 moves with 7 left gives 18 and stays 18.
                if (board.GameOver && movesUsed < 0)
                {
                    movesUsed = moves - board.moveLeft;
                    wonAt = now;
                }
                // The stall check at the end of the loop skips a board whose game is over, so a
                // win that is never recorded needs its own limit: 120 game seconds from wonAt.
                if (board.GameOver && !board.WinRecorded && now - wonAt > 2 * StallSeconds)
                    return Result(false, board, $"stall: the win is not recorded {2 * StallSeconds:0} game seconds after the goals were met ({Busy(board)})");
                // Tested before the lose popup, so a frame that shows both counts as won.
                if (board.WinRecorded) return Result(true, board, null);
                if (SceneObject.Find(LevelScreens.LoseInstance) != null) return Result(false, board, null);

                var atRest = player.RestFrames > 0;
                // Set only on the change from moving to resting, so the rest time below runs from
                // the first resting frame.
                if (atRest && !wasAtRest) restSince = now;
                wasAtRest = atRest;
                // The equality picks the moment the rest reaches SettleFrames instead of checking
                // on every resting frame. Only the first problem is kept, since later ones may
                // just follow from it.
                if (player.RestFrames == AutoPlayer.SettleFrames && invariant == null)
                {
                    var problems = BoardInvariants.Problems(board);
                    if (problems.Count > 0)
                    {
                        if (trace != null) trace.WriteLine($"{now:0.00}s broken at rest:\n{Picture(board)}");
                        invariant = $"invariant, after tap {player.Taps} on {player.LastTapped}: " + string.Join("; ", problems);
                    }
                }
                // Two limits of StallSeconds apply: a resting board is timed from restSince, a
                // moving one from the last tap. While LastTapAt is NaN the second is skipped, and
                // only the overall limit bounds the wait.
                if (atRest)
                {
                    if (now - restSince > StallSeconds)
                        return Result(false, board, $"at rest with no tap that does anything for {StallSeconds:0} game seconds ({Busy(board)}, hint searches {board.checkHintCall}, hints {(Configuration.instance?.showHint == true ? "on" : "off")})");
                }
                else if (!board.GameOver && !double.IsNaN(player.LastTapAt) && now - player.LastTapAt > StallSeconds)
                    return Result(false, board, $"stall: the board has not come back to rest {StallSeconds:0} game seconds after a tap ({Busy(board)})");
            }
        }
    }

    /// <summary>
    /// Puts the board's state and busy flags into a failure message, to show which phase was
    /// holding it up.
    /// </summary>
    private static string Busy(itemGrid b) =>
        $"state {b.state}, lockSwap {b.lockSwap}, destroying {b.destroyingItems}, dropping {b.droppingItems}, flying {b.flyingItems}, " +
        $"huntering {b.huntering}, merging {b.merging}, firing {b.boosterdestroying}, moves left {b.moveLeft}";

    /// <summary>The board as text: each cell's piece type number, "." empty, "#" no floor.</summary>
    public static string Picture(itemGrid b)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < b.Rows; i++)
        {
            for (var j = 0; j < b.Columns; j++)
            {
                var n = b.GetNode(i, j);
                var p = n?.item;
                // Each cell takes three characters for the piece, right-aligned, and one for a
                // mark, so the columns line up. An "x" is a piece that is present but no longer
                // alive.
                sb.Append(n == null || !n.CanGoThrough() ? "  #" : p == null ? "  ." : p.IsAlive ? ((int)p.type).ToString(inv).PadLeft(3) : "  x");
                // One mark per cell: "w" for a waffle wins over "c" for a cage.
                sb.Append(n?.waffle != null ? 'w' : n?.cage != null ? 'c' : ' ');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Plain digits, as needed for level file names and for worker arguments that Number reads
    /// back.
    /// </summary>
    private static string I(int n) => n.ToString(inv);

    /// <summary>
    /// Must stay the inverse of ParsePlayer, because the parent passes this text to its workers as
    /// --player.
    /// </summary>
    public static string Name(PlayerKind player) => player == PlayerKind.Planner ? "planner" : "greedy";

    /// <summary>The player named on the command line: "planner" or "greedy".</summary>
    public static PlayerKind ParsePlayer(string text) => text switch
    {
        "planner" => PlayerKind.Planner,
        "greedy" => PlayerKind.Greedy,
        _ => throw new ArgumentException($"--player needs planner or greedy, not \"{text}\""),
    };

    /// <summary>
    /// Steps i onto the value before reading it, which is why the message names args[i - 1] as the
    /// option. Throws when the option is the last argument.
    /// </summary>
    private static string Value(string[] args, ref int i) =>
        ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value");

    /// <summary>
    /// NumberStyles.None accepts digits only, so signs and spaces are refused, as is a number too
    /// large for an int. A typed value can therefore never equal the -1 that means not given.
    /// </summary>
    private static int Number(string[] args, ref int i, int min)
    {
        var text = Value(args, ref i);
        return int.TryParse(text, NumberStyles.None, inv, out var n) && n >= min
            ? n
            : throw new ArgumentException($"{args[i - 1]} needs a whole number of {min} or more, not \"{text}\"");
    }

    /// <summary>
    /// Sorted and without repeats, so no level is played twice: "5, 3,3," gives 3 and 5. Empty
    /// parts are dropped, but a list with nothing else in it is an error.
    /// </summary>
    private static List<int> LevelList(string[] args, ref int i)
    {
        var text = Value(args, ref i);
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            list.Add(int.TryParse(part, NumberStyles.None, inv, out var n) && n >= 1
                ? n : throw new ArgumentException($"--only needs level numbers separated by commas, not \"{text}\""));
        if (list.Count == 0) throw new ArgumentException("--only needs at least one level number");
        return list.Distinct().Order().ToList();
    }

    /// <summary>
    /// The highest level number among the files, not their count: 1.json, 2.json and 9.json give 9.
    /// Names that are not plain digits are skipped, and 0 means no level file was found.
    /// </summary>
    private static int LastLevelIn(string levels)
    {
        var last = 0;
        foreach (var f in Directory.EnumerateFiles(levels, "*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.None, inv, out var n)) last = Math.Max(last, n);
        return last;
    }

    /// <summary>assets/ of the repository this tool runs from (found by walking up to Tapfall.sln).</summary>
    public static string RepositoryAssets()
    {
        // The working directory is tried before the program's own folder, so the checkout the user
        // stands in wins. Callers turn the ArgumentException into a usage error, or fall back as
        // Run does.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tapfall.sln")))
                    return Path.Combine(d.FullName, "assets");
        throw new ArgumentException("not inside the repository; give the levels folder with --levels");
    }
}

/// <summary>The plays of a soak gathered by level, as a CSV and as a summary by bands of 50 levels.</summary>
public sealed class SoakReport
{
    private static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// One level's plays. Wins and Failures are independent: a won play with a broken invariant is
    /// counted in both.
    /// </summary>
    public sealed record LevelRow(int Level, IReadOnlyList<SoakPlay> Plays)
    {
        public int Wins => Plays.Count(p => p.Won);
        public IEnumerable<SoakPlay> Failures => Plays.Where(p => p.Failure != null);
    }

    public required IReadOnlyList<LevelRow> Levels { get; init; }
    public int Seeds { get; init; }
    public PlayerKind Player { get; init; }

    /// <summary>
    /// True for failures, missing plays included, but not for plain losses.
    /// </summary>
    public bool Broken => Levels.Any(l => l.Failures.Any());

    /// <summary>
    /// Makes a row for each level asked for, in ascending order, even if no play of it came back.
    /// </summary>
    public static SoakReport From(IEnumerable<SoakPlay> plays, IEnumerable<int> levels, int seeds, PlayerKind player = PlayerKind.Planner)
    {
        var byLevel = plays.GroupBy(p => p.Level).ToDictionary(g => g.Key, g => (IReadOnlyList<SoakPlay>)g.OrderBy(p => p.Seed).ToList());
        var rows = new List<LevelRow>();
        foreach (var n in levels.Distinct().Order())
        {
            // With 5 seeds and 3 plays back, a play reading "2 plays missing" is added. Its seed
            // of 0 cannot clash with SeedFor, whose results start at 101. Since seeds is at least
            // 1 in a soak, no row is left without plays, which the Max calls in Csv need.
            var list = byLevel.TryGetValue(n, out var l) ? l : [];
            // A worker that died takes its plays with it: that is a failure too.
            if (list.Count < seeds)
                list = list.Append(new SoakPlay(n, 0, false, 0, 0, 0, 0, 0, 0, $"{seeds - list.Count} plays missing")).ToList();
            rows.Add(new LevelRow(n, list));
        }
        return new SoakReport { Levels = rows, Seeds = seeds, Player = player };
    }

    public string Csv()
    {
        // The header's order has to match the order of the appends below.
        var sb = new StringBuilder("level,moves,plays,wins,moves_used_mean,moves_left_mean_won,stars_mean_won,score_mean,seconds_mean,seconds_max,taps_mean,failures\n");
        foreach (var row in Levels)
        {
            var p = row.Plays;
            // The won-only columns are left blank when there was no win, so that they are not read
            // as a mean of 0.
            var won = p.Where(x => x.Won).ToList();
            // The text may hold commas, so the field is quoted below; double quotes inside it
            // become apostrophes to keep them from ending the field early.
            var failures = string.Join(" | ", row.Failures.Select(f => $"seed {f.Seed}: {f.Failure}")).Replace('"', '\'');
            // Formatted with the invariant culture, as a decimal comma would split a number into
            // two columns.
            sb.Append(inv, $"{row.Level},{p.Max(x => x.Moves)},{p.Count},{row.Wins},{Mean(p.Select(x => (double)x.MovesUsed)):0.0},")
              .Append(won.Count == 0 ? "" : Mean(won.Select(x => (double)(x.Moves - x.MovesUsed))).ToString("0.0", inv)).Append(',')
              .Append(won.Count == 0 ? "" : Mean(won.Select(x => (double)x.Stars)).ToString("0.00", inv)).Append(',')
              .Append(inv, $"{Mean(p.Select(x => (double)x.Score)):0},{Mean(p.Select(x => x.Seconds)):0.0},{p.Max(x => x.Seconds):0.0},{Mean(p.Select(x => (double)x.Taps)):0.0},")
              .Append(failures.Length == 0 ? "" : "\"" + failures + "\"").Append('\n');
        }
        return sb.ToString();
    }

    public string Summary()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"player: {SoakRun.Name(Player)}");
        sb.AppendLine("levels      win rate  moves left (won)  stars (won)");
        // Integer division sets the bands: level 50 gives 49 / 50 = 0 and level 51 gives 1, whose
        // first level is 1 * 50 + 1 = 51.
        foreach (var band in Levels.GroupBy(l => (l.Level - 1) / 50))
        {
            // Seed 0 marks the added entry for missing plays, which would otherwise lower the win
            // rate as a loss.
            var plays = band.SelectMany(l => l.Plays).Where(p => p.Seed != 0).ToList();
            var won = plays.Where(p => p.Won).ToList();
            var first = band.Key * 50 + 1;
            sb.Append(inv, $"{first,4}-{first + 49,-4}  {(plays.Count == 0 ? 0 : 100.0 * won.Count / plays.Count),7:0.0}%  ")
              .Append(inv, $"{(won.Count == 0 ? "-" : Mean(won.Select(p => (double)(p.Moves - p.MovesUsed))).ToString("0.0", inv)),16}  ")
              .Append(inv, $"{(won.Count == 0 ? "-" : Mean(won.Select(p => (double)p.Stars)).ToString("0.00", inv)),11}\n");
        }
        // Also lists a level whose plays are all missing, since it has no wins either.
        var none = Levels.Where(l => l.Wins == 0).Select(l => l.Level.ToString(inv)).ToList();
        sb.AppendLine(none.Count == 0 ? "every level was won at least once" : $"levels won 0 of {Seeds}: {string.Join(' ', none)}");
        var failures = Levels.SelectMany(l => l.Failures).ToList();
        if (failures.Count == 0) sb.AppendLine("no exception, stall or broken invariant");
        foreach (var f in failures) sb.AppendLine(inv, $"FAILED level {f.Level} seed {f.Seed}: {Shorten(f.Failure!)}");
        return sb.ToString();
    }

    /// <summary>
    /// Exception texts carry whole stack traces, so the summary keeps the first 600 characters; the
    /// CSV gets the full text.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 600 ? text : text[..600] + "...";

    /// <summary>
    /// Gives 0 for no values, where LINQ's Average would throw.
    /// </summary>
    private static double Mean(IEnumerable<double> values)
    {
        double sum = 0;
        var n = 0;
        foreach (var v in values)
        {
            sum += v;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }
}
