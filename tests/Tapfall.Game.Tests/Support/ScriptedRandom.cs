using Tapfall.Engine;

namespace Tapfall.Game.Tests.Support;

/// <summary>
/// A random source that gives back a script of integers in order (each must lie in the asked
/// range), then the lower bound of every range once the script runs out.
/// </summary>
public sealed class ScriptedRandom(params int[] script) : IRandomSource
{
    private readonly Queue<int> values = new(script);

    public List<(int min, int max)> Asked { get; } = new();

    public void Then(params int[] more)
    {
        foreach (var v in more) values.Enqueue(v);
    }

    public int Range(int min, int maxExclusive)
    {
        Asked.Add((min, maxExclusive));
        if (values.Count == 0) return min;
        var v = values.Dequeue();
        if (v < min || (v >= maxExclusive && maxExclusive > min)) throw new InvalidOperationException($"scripted {v} outside [{min}, {maxExclusive})");
        return v;
    }

    public float Range(float min, float max) => min;
    public float Value => 0f;
}
