namespace Tapfall.Engine;

/// <summary>The clocks of one world: game time (scaled, stops while paused) and unscaled time.</summary>
public sealed class TimeState
{
    public const float FixedStep = 0.02f;

    /// <summary>A stalled window must not fast-forward timers: one frame counts at most this much.</summary>
    public const float MaxFrameStep = 0.1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double GameTimeExact { get; internal set; }
    public double UnscaledTimeExact { get; internal set; }
    public float GameTime => (float)GameTimeExact;
    public float UnscaledTime => (float)UnscaledTimeExact;
    public long FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public bool InFixedStep { get; internal set; }
    internal double fixedAccumulator;
}

/// <summary>Static access to the current world's clocks, for game code.</summary>
public static class Timing
{
    /// <summary>The step of the current phase: the fixed step inside fixed updates, else the frame's.</summary>
    public static float DeltaTime => World.Current.Time.InFixedStep ? TimeState.FixedStep * World.Current.Time.TimeScale : World.Current.Time.DeltaTime;
    public static float UnscaledDeltaTime => World.Current.Time.UnscaledDeltaTime;
    public static float GameTime => World.Current.Time.GameTime;
    public static float UnscaledTime => World.Current.Time.UnscaledTime;
    public static float FixedDeltaTime => TimeState.FixedStep;
    public static long FrameCount => World.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Time.TimeScale;
        set => World.Current.Time.TimeScale = Math.Max(0f, value);
    }
}
