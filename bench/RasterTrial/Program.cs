using System.Diagnostics;
using System.Globalization;
using Tapfall.Bench;
using Tapfall.Bench.RasterTrial;
using Tapfall.Engine;
using Tapfall.Game;

// Paints the start screen's and level 1's sprites both ways, each set in fresh processes (the cold
// time is what a first frame pays), and prints one table; see bench/raster-trial.sh.
//   raster-trial [RUNS] [--pngs DIR]           the whole trial (default 5 runs)
//   raster-trial sets NAME FILE                 write a screen's set (start, level1)
//   raster-trial paint FILE SET ours|skia N     one cold paint, then N warm ones; prints one result line:
//                                               cold ms, warm ms, VmHWM KB after the cold paint, VmRSS KB before it,
//                                               library KB, first sprite ms, VmHWM KB at the end
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
try
{
    switch (args.FirstOrDefault())
    {
        case "sets" when args.Length == 3:
            ScreenSets.Write(args[2], new() { [args[1]] = ScreenSets.Make(args[1]) });
            return 0;
        case "paint" when args.Length == 5:
            Console.WriteLine(Trial.PaintOnce(ScreenSets.Read(args[1])[args[2]], args[3], int.Parse(args[4])));
            return 0;
        default:
            var runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
            var pngs = args.SkipWhile(a => a != "--pngs").Skip(1).FirstOrDefault();
            Trial.Run(runs, pngs);
            return 0;
    }
}
catch (Exception e) when (e is InvalidDataException or InvalidOperationException or KeyNotFoundException)
{
    Console.Error.WriteLine($"raster-trial: {e.Message}");
    return 2;
}

internal static class Trial
{
    public const string Painters = "ours skia";

    public static Func<SpriteRecipe, int, byte[]> Painter(string name) => name switch
    {
        "ours" => (recipe, width) => SpriteRasterizer.Rasterize(recipe, width),
        "skia" => SkiaPainter.Paint,
        _ => throw new InvalidDataException($"no painter '{name}' (ours, skia)"),
    };

    /// <summary>The recipes of a set, built (not painted) as the game builds them on first use.</summary>
    public static List<(Sprite Sprite, int Width)> Load(List<SetItem> set)
    {
        var world = new World(new WorldOptions { AssetsRoot = Path.Combine(Repo.Root(), "assets"), DataFolder = Repo.NewFolder() });
        GameScenes.Register(world);
        ServiceArt.Register(world.Resources); // registered when the services' screens are first built
        return set.Select(i => (world.Resources.Load<Sprite>(i.Path) ?? throw new InvalidDataException($"no sprite {i.Path}"), i.Width)).ToList();
    }

    // One process's measure: the first paint of the set (cold: code not yet compiled, the library not
    // yet loaded), then the median of warm repeats, and the memory the process holds.
    public static string PaintOnce(List<SetItem> set, string painterName, int repeats)
    {
        var sprites = Load(set);
        var paint = Painter(painterName);
        GC.Collect();
        var before = Memory.StatusKb("VmRSS");
        long sum = 0;
        var first = 0.0;
        var watch = Stopwatch.StartNew();
        foreach (var (sprite, width) in sprites)
        {
            sum += paint(sprite.Recipe, width)[^1];
            if (first == 0) first = watch.Elapsed.TotalMilliseconds;
        }
        var cold = watch.Elapsed.TotalMilliseconds;
        var peakCold = Memory.StatusKb("VmHWM"); // what the first frames pay; the repeats add garbage
        var warm = new List<double>();
        for (var k = 0; k < repeats; k++)
        {
            watch.Restart();
            foreach (var (sprite, width) in sprites) sum += paint(sprite.Recipe, width)[^1];
            warm.Add(watch.Elapsed.TotalMilliseconds);
        }
        GC.KeepAlive(sum);
        return string.Join(' ', cold, Median(warm), peakCold, before, Memory.MappedRssKb(SkiaPainter.NativeLibraries), first, Memory.StatusKb("VmHWM"));
    }

    public static void Run(int runs, string? pngs)
    {
        var work = Directory.CreateTempSubdirectory("tapfall-raster-trial-").FullName;
        var file = Path.Combine(work, "sets.tsv");
        var lines = new List<string>();
        foreach (var name in ScreenSets.Names)
        {
            var one = Path.Combine(work, name + ".tsv");
            Child("sets", name, one);
            lines.AddRange(File.ReadAllLines(one));
        }
        File.WriteAllLines(file, lines);
        var sets = ScreenSets.Read(file);

        // [set][painter] -> one result line a run, painters interleaved run by run.
        var results = new Dictionary<(string, string), List<double[]>>();
        for (var run = 1; run <= runs; run++)
        {
            Console.Error.WriteLine($"run {run} of {runs} ...");
            foreach (var set in ScreenSets.Names)
                foreach (var painter in Painters.Split(' '))
                {
                    var line = Child("paint", file, set, painter, "10");
                    var values = line.Trim().Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                    (results.TryGetValue((set, painter), out var list) ? list : results[(set, painter)] = new()).Add(values);
                }
        }
        var diffs = ScreenSets.Names.ToDictionary(s => s, s => Compare.Set(s, Load(sets[s]), pngs));
        Print(runs, sets, results, diffs);
    }

    // One row a figure, each cell "start screen / level 1", medians over the runs with their spread.
    private static void Print(int runs, Dictionary<string, List<SetItem>> sets, Dictionary<(string, string), List<double[]>> results,
        Dictionary<string, Compare.Result> diffs)
    {
        const double Mb = 1.0 / 1024;
        string Fig(string set, string painter, Func<double[], double> figure, string format)
        {
            var v = results[(set, painter)].Select(figure).Order().ToList();
            return $"{Median(v).ToString(format)} ({v[0].ToString(format)}..{v[^1].ToString(format)})";
        }
        string Both(Func<string, string> cell) => string.Join(" / ", ScreenSets.Names.Select(cell));
        void Row(string label, Func<double[], double> figure, string format = "0.0", bool skiaOnly = false) =>
            Console.WriteLine($"| {label} | {(skiaOnly ? "-" : Both(s => Fig(s, "ours", figure, format)))} | {Both(s => Fig(s, "skia", figure, format))} |");

        Console.WriteLine($"Sprite painting, the engine's painter against SkiaSharp: {runs} runs, each set painted in a fresh process, painters");
        Console.WriteLine("interleaved; medians (lowest..highest); each cell start screen / level 1.");
        Console.WriteLine();
        Console.WriteLine("| figure | ours (managed) | SkiaSharp |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine($"| sprites painted (pixels) | {Both(s => $"{sets[s].Count} ({diffs[s].Pixels / 1000} k)")} | the same |");
        Row("first sprite painted in a fresh process, ms", x => x[5]);
        Row("whole set painted in a fresh process, ms", x => x[0], "0");
        Row("whole set painted again (warm), ms", x => x[1]);
        Row("peak RSS after the first paint, MB", x => x[2] * Mb);
        Row("of it added by the first paint, MB", x => (x[2] - x[3]) * Mb);
        Row("peak RSS after ten more paints, MB", x => x[6] * Mb);
        Row("SkiaSharp's native libraries resident (its own and what it loads), MB", x => x[4] * Mb, skiaOnly: true);
        Console.WriteLine($"| SkiaSharp's pixels against ours, premultiplied 0..255: max, mean a channel, share off by more than 16 | - | "
            + Both(s => $"{diffs[s].Max}, {diffs[s].Mean:0.00}, {diffs[s].OffShare:P1}") + " |");
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    // This program again, in a fresh process; its output, or an error with what it said.
    private static string Child(params string[] arguments)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Trial).Assembly.Location);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', arguments)} failed ({p.ExitCode}): {error}");
        return output.Result;
    }
}
