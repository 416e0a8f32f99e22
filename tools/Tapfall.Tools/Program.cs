/*
 * Runs the command-line tool: the first argument picks a command and the rest go to its handler,
 * whose return value becomes the process exit code. The handlers here read their options in a loop
 * through two shared helpers, fall back to the repository's level folder when none is given, and
 * then build, check or play level files. A bad option is thrown as a usage exception from any
 * depth and turned into a message and exit code 2 in one place. Code 1 from generating or
 * validating means that the levels had problems.
 */
using System.Globalization;
using Tapfall.Game;
using Tapfall.Tools;

return Commands.Run(args);

namespace Tapfall.Tools
{
    public static class Commands
    {
        private const string Usage =
            "usage: tapfall-tools generate [--out DIR] [--from N] [--to N]\n" +
            "       tapfall-tools validate [DIR | FILE...]\n" +
            "       tapfall-tools simulate [--levels DIR] [--from N] [--to N]\n" +
            "       tapfall-tools soak | tune ...   (--help for each)\n" +
            "  generate  writes the level files N.json and tileset.json (default DIR: assets/Levels of the repository)\n" +
            "  validate  checks a folder of level files (default: assets/Levels) or the files given\n" +
            "  simulate  plays levels with a greedy model player and prints the moves it needed\n" +
            "  soak      plays levels in the real game with the autoplayer and reports how it fared\n" +
            "  tune      sets levels' moves from how the autoplayer fares (then run generate)";

        public static int Run(string[] args)
        {
            // The length test must come first, since args[0] does not exist on an empty command
            // line. Asking for help is a success (0), while giving no command is a usage error
            // (2).
            if (args.Length == 0 || args[0] is "-h" or "--help")
            {
                Console.Error.WriteLine(Usage);
                return args.Length == 0 ? 2 : 0;
            }
            try
            {
                return args[0] switch
                {
                    "generate" => Generate(args[1..]),
                    "validate" => Validate(args[1..]),
                    "simulate" => Simulate(args[1..]),
                    "soak" => SoakRun.Run(args[1..]),
                    "tune" => TuneRun.Run(args[1..]),
                    _ => Bad($"unknown command \"{args[0]}\""),
                };
            }
            catch (UsageException e)
            {
                return Bad(e.Message);
            }
        }

        /// <summary>
        /// Private to this class, so only the parsing and default-folder code here can raise it.
        /// Run catches nothing else, so a failure such as an unreadable file is not reported as a
        /// usage error.
        /// </summary>
        private sealed class UsageException(string message) : Exception(message);

        private static int Bad(string message)
        {
            Console.Error.WriteLine("tapfall-tools: " + message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        /// <summary>
        /// Returns 1 if the validator reported anything, but still writes every level in the range,
        /// so the files are there to inspect after a failed run.
        /// </summary>
        private static int Generate(string[] args)
        {
            string? dir = null;
            int from = 1, to = LevelGenerator.LastLevel;
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--out": dir = Value(args, ref i); break;
                    case "--from": from = Number(args, ref i); break;
                    case "--to": to = Number(args, ref i); break;
                    default: throw new UsageException($"unknown option \"{args[i]}\"");
                }
            }
            // Checked before anything touches the disk; it also keeps the array length below at 1
            // or more.
            if (from < 1 || to < from) throw new UsageException($"no levels from {from} to {to}");
            dir ??= DefaultLevels();
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, LevelValidator.TilesetFile), LevelFileWriter.WriteTilesetFile());
            var problems = 0;
            // Every level has its own seeds, so building them side by side gives the same files.
            var texts = new string[to - from + 1];
            // The upper bound of Parallel.For is exclusive, hence to + 1. Each level writes only
            // its own slot, so no lock is needed: with --from 3 --to 5, levels 3, 4 and 5 fill
            // slots 0, 1 and 2. Validation and writing follow in a plain loop, which keeps the
            // messages in level order.
            Parallel.For(from, to + 1, n => texts[n - from] = LevelFileWriter.Write(LevelGenerator.Build(n)));
            for (var n = from; n <= to; n++)
            {
                var file = Path.Combine(dir, n.ToString(CultureInfo.InvariantCulture) + ".json");
                foreach (var p in LevelValidator.Validate(file, texts[n - from]))
                {
                    Console.Error.WriteLine(p);
                    problems++;
                }
                File.WriteAllText(file, texts[n - from]);
            }
            Console.WriteLine($"wrote levels {from} to {to} in {dir}");
            return problems == 0 ? 0 : 1;
        }

        /// <summary>How the model player fares on shipped levels: the level's moves against the moves it needed.</summary>
        private static int Simulate(string[] args)
        {
            string? dir = null;
            var trace = false;
            int from = 1, to = DesignedLevels.Count;
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--levels": dir = Value(args, ref i); break;
                    case "--from": from = Number(args, ref i); break;
                    case "--to": to = Number(args, ref i); break;
                    case "--trace": trace = true; break;
                    default: throw new UsageException($"unknown option \"{args[i]}\"");
                }
            }
            dir ??= DefaultLevels();
            if (trace)
            {
                // The first play of the level that the model player does not finish, tap by tap.
                var data = LevelFile.Parse(File.ReadAllText(Path.Combine(dir, from.ToString(CultureInfo.InvariantCulture) + ".json")));
                // Uses the same seed formula as the summary below, so play k here has the same
                // seed as play k counted there. Trace mode looks only at the level given by --from
                // and ignores --to.
                for (var k = 0; k < 15; k++)
                {
                    var log = new List<string>();
                    var needed = new LevelSimulator(data, from * 101 + k) { Trace = log.Add }.Play(LevelGenerator.MoveCap);
                    if (needed < data.moves) continue;
                    foreach (var line in log) Console.WriteLine(line);
                    Console.WriteLine($"play {k} needed {needed}");
                    break;
                }
                return 0;
            }
            // A reversed range gives an empty array instead of a negative length; the loop then
            // runs no level and nothing is printed. Lines are collected by slot and printed
            // afterwards because the levels finish in any order.
            var lines = new string[Math.Max(0, to - from + 1)];
            Parallel.For(from, to + 1, n =>
            {
                var file = Path.Combine(dir, n.ToString(CultureInfo.InvariantCulture) + ".json");
                if (!File.Exists(file))
                {
                    lines[n - from] = $"{n}: no file";
                    return;
                }
                var data = LevelFile.Parse(File.ReadAllText(file));
                // Fifteen plays with fixed seeds, so level 2 uses 202 to 216. Sorting puts the
                // fewest moves first and the most last, and makes index 15 / 2 = 7, the eighth
                // value, the median.
                var needed = Enumerable.Range(0, 15).Select(k => new LevelSimulator(data, n * 101 + k).Play(LevelGenerator.MoveCap)).OrderBy(m => m).ToArray();
                var wins = needed.Count(m => m <= data.moves);
                lines[n - from] = $"{n}: moves {data.moves}, model player needs {needed[0]}..{needed[^1]} (median {needed[needed.Length / 2]}), wins {wins}/{needed.Length}";
            });
            foreach (var line in lines) Console.WriteLine(line);
            return 0;
        }

        private static int Validate(string[] args)
        {
            var problems = new List<string>();
            var files = 0;
            if (args.Length == 0) args = new[] { DefaultLevels() };
            // Each argument is judged on its own, so folders and files can be mixed. A missing
            // path adds a problem but not a checked file, and the remaining arguments are still
            // processed.
            foreach (var arg in args)
            {
                if (Directory.Exists(arg))
                {
                    problems.AddRange(LevelValidator.ValidateFolder(arg));
                    files += Directory.EnumerateFiles(arg, "*.json").Count();
                }
                else if (File.Exists(arg))
                {
                    problems.AddRange(LevelValidator.Validate(arg, File.ReadAllText(arg)));
                    files++;
                }
                else problems.Add($"{arg}: no such file or folder");
            }
            foreach (var p in problems) Console.Error.WriteLine(p);
            Console.WriteLine(problems.Count == 0 ? $"{files} files checked, all pass" : $"{files} files checked, {problems.Count} problems");
            return problems.Count == 0 ? 0 : 1;
        }

        /// <summary>
        /// Moves the caller's index onto the value, so the caller's loop then steps past it. If the
        /// option is last, i has already reached args.Length, and args[i - 1] names the option in
        /// the message.
        /// </summary>
        private static string Value(string[] args, ref int i) =>
            ++i < args.Length ? args[i] : throw new UsageException($"{args[i - 1]} needs a value");

        private static int Number(string[] args, ref int i)
        {
            var text = Value(args, ref i);
            // NumberStyles.None accepts digits only, so "-1", "+5", " 7" and numbers too large for
            // an int are all rejected. Zero does parse, so a lower limit is up to the caller.
            // After Value has advanced i, args[i - 1] is the option's name.
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new UsageException($"{args[i - 1]} needs a level number, not \"{text}\"");
        }

        /// <summary>assets/Levels of the repository this tool runs from (found by walking up to Tapfall.sln).</summary>
        private static string DefaultLevels()
        {
            // The current directory is tried before the program's own folder, so the checkout the
            // user stands in wins. Each walk ends at the drive root, where Parent is null. The
            // returned folder itself is not checked for existence.
            foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
                for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                    if (File.Exists(Path.Combine(d.FullName, "Tapfall.sln")))
                        return Path.Combine(d.FullName, "assets", "Levels");
            throw new UsageException("not inside the repository; give the folder");
        }
    }
}
