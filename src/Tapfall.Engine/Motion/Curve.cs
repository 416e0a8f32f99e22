namespace Tapfall.Engine;

/// <summary>How a key's slope is chosen: level, or along the line through its neighbours.</summary>
public enum Tangent { Flat, Smooth }

/// <summary>
/// A keyed curve of one variable: keys (time, value) joined by cubic segments whose slope at each key
/// is zero (flat) or follows its neighbours (smooth). Before the first key and after the last the
/// curve holds their values. Keys may be added in any order.
/// </summary>
public sealed class Curve
{
    // Room for the few keys a flight or a bounce takes, so a curve keyed afresh in play allocates nothing.
    private readonly List<Key> keys = new(4);
    private bool sorted = true;

    private record struct Key(float Time, float Value, Tangent Mode);

    public Curve() { }

    /// <summary>A curve through the given keys, all with the same tangent mode.</summary>
    public Curve(Tangent mode, params (float time, float value)[] points)
    {
        foreach (var (time, value) in points) Add(time, value, mode);
    }

    public int Count => keys.Count;

    /// <summary>Removes every key, so the curve can be keyed afresh.</summary>
    public void Clear()
    {
        keys.Clear();
        sorted = true;
    }

    public float StartTime { get { Sort(); return keys.Count == 0 ? 0f : keys[0].Time; } }
    public float EndTime { get { Sort(); return keys.Count == 0 ? 0f : keys[^1].Time; } }

    /// <summary>Adds a key; a key already at that time is replaced.</summary>
    public Curve Add(float time, float value, Tangent mode = Tangent.Smooth)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value))
            throw new ArgumentException($"curve key ({time}, {value}) is not a finite number");
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i].Time != time) continue;
            keys[i] = new Key(time, value, mode);
            return this;
        }
        if (keys.Count > 0 && time < keys[^1].Time) sorted = false;
        keys.Add(new Key(time, value, mode));
        return this;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float ValueAt(float time)
    {
        if (keys.Count == 0) return 0f;
        Sort();
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var h = b.Time - a.Time;
        var s = (time - a.Time) / h;
        var m0 = Slope(i - 1) * h;
        var m1 = Slope(i) * h;
        // Cubic Hermite segment.
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * m1;
    }

    private float Slope(int i)
    {
        var k = keys[i];
        if (k.Mode == Tangent.Flat || keys.Count < 2) return 0f;
        var prev = keys[Math.Max(i - 1, 0)];
        var next = keys[Math.Min(i + 1, keys.Count - 1)];
        return (next.Value - prev.Value) / (next.Time - prev.Time);
    }

    private void Sort()
    {
        if (sorted) return;
        keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        sorted = true;
    }
}
