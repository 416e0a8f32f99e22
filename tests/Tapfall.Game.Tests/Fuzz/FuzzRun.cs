using System.Globalization;
using CsCheck;
using Xunit.Abstractions;

namespace Tapfall.Game.Tests.Fuzz;

/// <summary>
/// Runs a fuzz property over mutated inputs. The suite runs a few hundred inputs per target;
/// TAPFALL_FUZZ_ITERATIONS sets the count for a long run
/// (TAPFALL_FUZZ_ITERATIONS=100000 dotnet test --filter Category=Fuzz). A failing input is written
/// to a file whose path is in the failure message; CsCheck_Seed replays a run.
/// </summary>
public static class FuzzRun
{
    public const string Category = "Fuzz";

    /// <summary>Longer than any sane read of these files takes; an input that exceeds it counts as a hang.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);

    public static long Iterations(long quick)
    {
        var text = Environment.GetEnvironmentVariable("TAPFALL_FUZZ_ITERATIONS");
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : quick;
    }

    /// <summary>Checks the property on every input; the property names the outcome ("loaded", "refused"), which is tallied.</summary>
    public static void Check(string target, Gen<Mutations.Case> inputs, Func<Mutations.Case, string> property,
        ITestOutputHelper output, long quick = 300)
    {
        var iterations = Iterations(quick);
        var outcomes = new Dictionary<string, long>();
        var started = DateTime.UtcNow;
        // One thread: the readers log through the engine's static log and reach the current world.
        inputs.Sample(input =>
            {
                var outcome = WithinLimit(() => property(input), input);
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            },
            iter: iterations, threads: 1, print: input => Keep(target, input),
            writeLine: line => output.WriteLine(line));
        var tally = string.Join(", ", outcomes.OrderBy(p => p.Key).Select(p => $"{p.Value} {p.Key}"));
        output.WriteLine($"{target}: {iterations} inputs in {(DateTime.UtcNow - started).TotalSeconds:F1} s ({tally})");
    }

    private static string WithinLimit(Func<string> property, Mutations.Case input)
    {
        var run = Task.Run(property);
        if (Task.WhenAny(run, Task.Delay(HangLimit)).GetAwaiter().GetResult() != run)
            throw new TimeoutException($"{input} did not finish within {HangLimit.TotalSeconds} s");
        return run.GetAwaiter().GetResult();
    }

    private static string Keep(string target, Mutations.Case input)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tapfall-fuzz-failures");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, $"{target}-{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(input.Bytes))[..12]}.bin");
        File.WriteAllBytes(file, input.Bytes);
        return $"{input}, kept as {file}";
    }
}
