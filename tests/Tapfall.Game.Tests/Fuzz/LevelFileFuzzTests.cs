/*
 * Feeds mutated copies of shipped levels to a single StageLoader and accepts two endings: the
 * level loads, or it is refused with an error naming the file and the level held before is
 * unchanged. A temporary folder serves as the levels folder, where 1.json stays intact as the
 * level to fall back on and 2.json is rewritten for each input. Errors reach the list through the
 * static log, so the subscription and the quiet flag have to be undone in Dispose.
 */
using System.Collections;
using System.Reflection;
using Tapfall.Engine;
using Tapfall.Game.Tests.Levels;
using Xunit.Abstractions;

namespace Tapfall.Game.Tests.Fuzz;

[Trait("Category", FuzzRun.Category)]
public sealed class LevelFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    // Shipped levels that between them hold every layer, piece, obstacle and target kind, and every board size.
    private static readonly int[] Seeds = { 1, 18, 26, 27, 29, 31, 36, 40, 53, 60, 1500 };

    private readonly string levels = Directory.CreateTempSubdirectory("tapfall-level-fuzz-").FullName;
    private readonly List<string> errors = new();

    private void OnLog(LogLevel level, string line)
    {
        if (level == LogLevel.Error) errors.Add(line);
    }

    /// <summary>
    /// Log is static and outlives this instance, so a handler left behind would go on collecting
    /// lines from other tests. A folder that cannot be deleted must not fail the run.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        Log.Quiet = false;
        try { Directory.Delete(levels, recursive: true); } catch (IOException) { }
    }

    // Every field of the live level record, as text, to tell whether a refused load touched it.
    private static string Snapshot(StageLoader loader) => string.Join("\n",
        typeof(StageLoader).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Select(f => f.Name + "=" + Show(f.GetValue(loader)))
            .Append("LoadedStage=" + loader.LoadedStage));

    /// <summary>
    /// Dictionary entries are sorted as text, so {b:2, a:1} gives "a:1,b:2" and a mere change of
    /// order does not look like a change of content. Other sequences keep their order, and strings
    /// are kept out of that case because they are sequences of characters too.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        IDictionary d => string.Join(",", d.Keys.Cast<object>().Select(k => $"{k}:{d[k]}").Order(StringComparer.Ordinal)),
        IEnumerable e and not string => string.Join(",", e.Cast<object>()),
        _ => v?.ToString() ?? "null",
    };

    [Fact]
    public void Every_mutated_level_file_loads_or_is_refused_naming_the_file_and_the_level_held_stays()
    {
        var shipped = ShippedLevelTests.LevelsFolder();
        var seeds = Seeds.Select(n => ($"level {n}", File.ReadAllBytes(Path.Combine(shipped, n + ".json")))).ToArray();
        File.Copy(Path.Combine(shipped, "1.json"), Path.Combine(levels, "1.json"));
        var target = Path.Combine(levels, "2.json");

        var host = new HeadlessHost(new WorldOptions { AssetsRoot = levels, LevelsDir = levels, Seed = 3 });
        Log.Quiet = true;
        Log.Written += OnLog;
        var loader = new SceneObject("StageLoader").AddComponent<StageLoader>();
        host.Step();

        FuzzRun.Check("level", Mutations.Of(seeds), input =>
        {
            // Each input starts from level 1 held, with the run's tile names as level 1 left them.
            loader.names.Clear();
            loader.Stage = 1;
            Assert.True(loader.LoadLevel());
            var before = Snapshot(loader);
            File.WriteAllBytes(target, input.Bytes);
            // Cleared after level 1 has loaded, so that only lines logged by the mutated load can
            // satisfy the check below.
            errors.Clear();

            loader.Stage = 2;
            if (loader.LoadLevel())
            {
                Assert.Equal(2, loader.LoadedStage);
                Assert.Null(loader.LastLoadError);
                return "loaded";
            }
            Assert.Equal(before, Snapshot(loader));
            // Stage was set to 2 just before the load, so a refusal has to put it back, not merely
            // leave the rest alone.
            Assert.Equal(1, loader.Stage);
            Assert.Contains(target, loader.LastLoadError);
            Assert.Contains(errors, e => e.Contains(target));
            return "refused";
        }, output);
    }
}
