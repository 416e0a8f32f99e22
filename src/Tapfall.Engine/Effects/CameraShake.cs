using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// One shake of a <see cref="CameraShake"/>: smooth noise of a magnitude whose speed is its roughness,
/// faded in and then out, weighted per axis for moving and for turning.
/// </summary>
public sealed class ShakeWave
{
    private readonly float fadeIn;
    private readonly float fadeOut;
    private readonly float seed;
    private float elapsed;
    private float noiseTime;

    internal ShakeWave(float magnitude, float roughness, float fadeIn, float fadeOut, float seed)
    {
        Magnitude = Finite(magnitude);
        Roughness = Finite(roughness);
        this.fadeIn = Finite(fadeIn);
        this.fadeOut = Finite(fadeOut);
        this.seed = seed;
    }

    public float Magnitude { get; }
    public float Roughness { get; }

    /// <summary>How far one unit of shake moves the object, per axis.</summary>
    public Vector3 PositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);

    /// <summary>How far one unit of shake turns the object, in degrees; only z turns a 2D view.</summary>
    public Vector3 RotationInfluence { get; set; } = new(1f, 1f, 1f);

    public bool IsDone => elapsed >= fadeIn + fadeOut;

    /// <summary>0..1: rising over the fade-in, then falling over the fade-out.</summary>
    public float Strength
    {
        get
        {
            if (IsDone) return 0f;
            if (elapsed < fadeIn) return elapsed / fadeIn;
            return fadeOut <= 0f ? 0f : 1f - (elapsed - fadeIn) / fadeOut;
        }
    }

    /// <summary>Ends the shake at once.</summary>
    public void Stop() => elapsed = fadeIn + fadeOut;

    internal void Advance(float seconds, out Vector3 offset, out float turn)
    {
        elapsed += seconds;
        noiseTime += seconds * Roughness;
        var amount = Magnitude * Strength;
        var n = new Vector3(Noise.Smooth(noiseTime, seed), Noise.Smooth(noiseTime, seed + 31.7f), Noise.Smooth(noiseTime, seed + 63.1f));
        offset = n * amount * PositionInfluence;
        turn = Noise.Smooth(noiseTime, seed + 97.3f) * amount * RotationInfluence.Z;
    }

    private static float Finite(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}

/// <summary>
/// Shakes its own object (the camera's) about its rest placement. Shakes overlap and add up; when the
/// last one ends the object is back exactly where it rests. Other code may move the object meanwhile:
/// the shake adds its offset on top and takes it off again.
/// </summary>
public sealed class CameraShake : Component
{
    private List<ShakeWave> waves = new();
    private Vector3 appliedOffset;
    private float appliedTurn;
    private Vector3 restPosition;
    private float restTurn;
    private bool hasRest;
    private int seeds;

    public IReadOnlyList<ShakeWave> Active => waves;

    /// <summary>Starts one shake; fade-in and fade-out are in seconds of game time.</summary>
    public ShakeWave Begin(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        var wave = new ShakeWave(magnitude, roughness, fadeIn, fadeOut, 17.3f * ++seeds);
        waves.Add(wave);
        return wave;
    }

    /// <summary>Ends every shake and puts the object back at rest.</summary>
    public void StopAll()
    {
        waves.Clear();
        if (hasRest) Settle(Vector3.Zero, 0f);
    }

    protected internal override void OnCreate()
    {
        waves = new List<ShakeWave>();
        appliedOffset = Vector3.Zero;
        appliedTurn = 0f;
        hasRest = false;
    }

    protected internal override void OnDisable() => StopAll();

    protected internal override void OnLateUpdate()
    {
        if (waves.Count == 0) return;
        var dt = World.Time.DeltaTime;
        var offset = Vector3.Zero;
        var turn = 0f;
        foreach (var w in waves)
        {
            w.Advance(dt, out var o, out var r);
            offset += o;
            turn += r;
        }
        waves.RemoveAll(static w => w.IsDone);
        if (waves.Count == 0) { offset = Vector3.Zero; turn = 0f; }
        Settle(offset, turn);
    }

    private void Settle(Vector3 offset, float turn)
    {
        var t = Transform;
        // The rest placement is what the object shows less the offset last added, so a move made by
        // other code meanwhile carries over; with nothing moved it is kept exactly.
        if (!hasRest) { restPosition = t.LocalPosition; restTurn = t.LocalRotation; hasRest = true; }
        if (t.LocalPosition != restPosition + appliedOffset) restPosition = t.LocalPosition - appliedOffset;
        if (t.LocalRotation != restTurn + appliedTurn) restTurn = t.LocalRotation - appliedTurn;
        t.LocalPosition = restPosition + offset;
        t.LocalRotation = restTurn + turn;
        appliedOffset = offset;
        appliedTurn = turn;
        if (waves.Count == 0) hasRest = false;
    }
}

/// <summary>Smooth one-dimensional gradient noise in about -1..1, one independent track per seed.</summary>
internal static class Noise
{
    public static float Smooth(float x, float seed)
    {
        x += seed;
        var i = MathF.Floor(x);
        var f = x - i;
        var g0 = Gradient((int)i);
        var g1 = Gradient((int)i + 1);
        var u = f * f * (3f - 2f * f);
        // Gradient noise peaks near 0.5; doubling brings it to about ±1.
        return 2f * (g0 * f + u * (g1 * (f - 1f) - g0 * f));
    }

    private static float Gradient(int i)
    {
        unchecked
        {
            var h = (uint)i * 0x9E3779B1u;
            h ^= h >> 15;
            h *= 0x85EBCA77u;
            h ^= h >> 13;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
