using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Mathematics.OutlierDetection;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Bench;

/// <summary>
/// Single ticks of autoplay as the window runs them: the draw list built, the store and the save
/// file written to a data folder, level after level from level 1 (cascades, level ends and starts
/// included). Each iteration is one tick, so the median, p99 and maximum columns are those of ticks;
/// no outlier is removed, since the slow ticks are what this measures.
/// </summary>
[Config(typeof(TickColumns))]
[Outliers(OutlierMode.DontRemove)]
[InvocationCount(1)]
[WarmupCount(600)]
[IterationCount(3600)]
public class PlayTickBench
{
    private HeadlessHost host = null!;
    private string data = null!;

    [GlobalSetup]
    public void Setup()
    {
        data = Repo.NewFolder();
        host = new HeadlessHost(new WorldOptions { AssetsRoot = Path.Combine(Repo.Root(), "assets"), DataFolder = data, Seed = 1 });
        GameScenes.Register(host.World);
        AutoPlayer.Start(seed: 1);
        GameBoot.Start(host.World, EditionProfiles.Default);
        if (!PlayLauncher.PlayLevel(1, out var error)) throw new InvalidOperationException(error);
        host.RunSeconds(6f); // past the goal popup: the autoplayer taps
    }

    [Benchmark]
    public void TickOfAutoplay() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Shutdown();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private sealed class TickColumns : ManualConfig
    {
        public TickColumns()
        {
            AddColumn(StatisticColumn.Median, new PercentileColumn(99), StatisticColumn.Max);
            HideColumns("Allocated"); // one tick's bytes cannot be told from a single invocation
        }
    }

    private sealed class PercentileColumn(int percent) : IColumn
    {
        public string Id => "P" + percent;
        public string ColumnName => "P" + percent;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => $"{percent}th percentile of the ticks";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            return stats == null ? "-" : (stats.Percentiles.Percentile(percent) / 1e6).ToString("0.000 ms", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
