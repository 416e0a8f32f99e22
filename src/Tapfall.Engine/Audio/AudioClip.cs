namespace Tapfall.Engine;

/// <summary>
/// A mono sound: float samples in -1..1 at a sample rate. Its length is known from the start; a
/// synthesized clip makes its samples only when something first asks for them (the window's audio,
/// on first play), so registering and loading clips costs nothing at start-up.
/// </summary>
public sealed class AudioClip
{
    private Func<float[]>? render;
    private float[]? samples;

    /// <summary>A clip whose samples <paramref name="render"/> makes on first use.</summary>
    public AudioClip(string name, int sampleRate, float seconds, Func<float[]> render)
    {
        Check(name, sampleRate, seconds);
        Name = name;
        SampleRate = sampleRate;
        FrameCount = (int)Math.Round(seconds * sampleRate);
        this.render = render;
    }

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Check(name, sampleRate, samples.Length / (float)sampleRate);
        Name = name;
        SampleRate = sampleRate;
        FrameCount = samples.Length;
        this.samples = samples;
    }

    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    public string Name { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }
    public float Length => FrameCount / (float)SampleRate;
    public bool IsRendered => samples != null;

    /// <summary>The samples, exactly <see cref="FrameCount"/> of them, made on first use.</summary>
    public float[] Samples
    {
        get
        {
            if (samples != null) return samples;
            var made = render!();
            if (made.Length != FrameCount) Array.Resize(ref made, FrameCount);
            samples = made;
            render = null;
            return samples;
        }
    }

    private static void Check(string name, int sampleRate, float seconds)
    {
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip {name}: sample rate {sampleRate} is outside {MinSampleRate}..{MaxSampleRate}");
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), $"clip {name}: length {seconds} s is not a length");
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

public static class SoundResources
{
    /// <summary>
    /// Registers a synthesized sound under a resource path. The recipe runs on the first load of the
    /// path and the samples are made on the first play, so registering is free.
    /// </summary>
    public static void RegisterSound(this ResourceStore resources, string path, Func<Synth> recipe) =>
        resources.Register<AudioClip>(path, () => recipe().ToClip(path));
}
