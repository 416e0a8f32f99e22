using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tapfall.Engine;

// dotnet run -c Release --project bench/Tapfall.Bench [-- --short] [BenchmarkDotNet options, e.g. --filter *Level*]
//   or [-- --level-ends [GAME_SECONDS]]
// --short runs few iterations: figures to compare by eye in a minute or two, not to publish.
// --level-ends [GAME_SECONDS] times the world's ticks around level ends instead (see LevelEndTicks).
if (args.Length > 0 && args[0] == "--level-ends")
{
    Log.Quiet = true;
    Tapfall.Bench.LevelEndTicks.Run(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200f);
    return;
}
var quick = args.Contains("--short");
var rest = args.Where(a => a != "--short").ToArray();
if (!rest.Any(a => a.StartsWith("--filter", StringComparison.Ordinal))) rest = [.. rest, "--filter", "*"];

Log.Quiet = true;
// In process: the benchmarks read the repository's level files and need no generated project.
var job = (quick ? Job.ShortRun : Job.Default).WithToolchain(InProcessEmitToolchain.Instance);
var config = DefaultConfig.Instance.AddJob(job).AddDiagnoser(MemoryDiagnoser.Default);
BenchmarkSwitcher.FromAssembly(typeof(Tapfall.Bench.Repo).Assembly).Run(rest, config);
