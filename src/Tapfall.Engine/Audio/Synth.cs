namespace Tapfall.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Loudness over a note's length: rises over <see cref="Attack"/> seconds, falls to the
/// <see cref="Sustain"/> level (0..1) over <see cref="Decay"/>, holds, and dies over the last
/// <see cref="Release"/> seconds of the note.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound that dies away by itself.</summary>
    public static readonly Envelope Pluck = new(0.004f, 0.18f, 0f, 0.02f);

    /// <summary>A held tone with soft edges.</summary>
    public static readonly Envelope Pad = new(0.03f, 0.1f, 0.7f, 0.08f);

    /// <summary>A short click-free burst.</summary>
    public static readonly Envelope Hit = new(0.002f, 0.06f, 0.25f, 0.05f);

    /// <summary>The level at <paramref name="time"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float time, float length)
    {
        if (time < 0f || time >= length) return 0f;
        float level;
        if (time < Attack) level = time / Attack;
        else if (time < Attack + Decay) level = 1f - (1f - Sustain) * (time - Attack) / Decay;
        else level = Sustain;
        if (Release > 0f && time > length - Release) level *= (length - time) / Release;
        return level;
    }
}

/// <summary>
/// Describes a sound as layers of tones (with a pitch glide) and filtered noise, each with its own
/// start, length, loudness and envelope, and turns it into a clip that renders on first use.
/// </summary>
public sealed class Synth
{
    private readonly List<Layer> layers = new();
    private float extent;

    public Synth(int sampleRate = 22050)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sample rate {sampleRate} is outside {AudioClip.MinSampleRate}..{AudioClip.MaxSampleRate}");
        SampleRate = sampleRate;
    }

    private sealed record Layer(float Start, float Length, float Hertz, float GlideTo, Waveform Wave, bool IsNoise, float Brightness, float Volume, Envelope Envelope, int Seed);

    public int SampleRate { get; }

    /// <summary>Seconds until the last layer has ended.</summary>
    public float Length
    {
        get
        {
            var end = extent;
            foreach (var l in layers) end = Math.Max(end, l.Start + l.Length);
            return end;
        }
    }

    /// <summary>The pitch of a note number: 69 is A at 440 Hz, 60 middle C, one step a semitone.</summary>
    public static float Hertz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A tone; with <paramref name="glideTo"/> above 0 its pitch slides there over its length.</summary>
    public Synth Tone(float start, float length, float hertz, Waveform wave = Waveform.Sine, float volume = 0.5f,
        Envelope? envelope = null, float glideTo = 0f)
    {
        if (!(hertz > 0f) || !float.IsFinite(hertz)) throw new ArgumentOutOfRangeException(nameof(hertz), $"tone of {hertz} Hz");
        return Add(new Layer(start, length, hertz, glideTo > 0f ? glideTo : hertz, wave, false, 1f, volume, envelope ?? Envelope.Pad, 0));
    }

    /// <summary>Noise; <paramref name="brightness"/> 1 is hiss, towards 0 a dull rumble.</summary>
    public Synth Noise(float start, float length, float volume = 0.5f, Envelope? envelope = null, float brightness = 1f) =>
        Add(new Layer(start, length, 0f, 0f, Waveform.Sine, true, Math.Clamp(brightness, 0.001f, 1f), volume, envelope ?? Envelope.Hit, layers.Count + 1));

    /// <summary>
    /// Notes one beat apart from <paramref name="start"/>; a note number of 0 or less is a rest, and
    /// rests at the end still count towards the length, so a looped tune keeps its pause.
    /// </summary>
    public Synth Melody(float start, float beat, Waveform wave, float volume, Envelope envelope, params int[] notes)
    {
        for (var i = 0; i < notes.Length; i++)
            if (notes[i] > 0) Tone(start + i * beat, beat, Hertz(notes[i]), wave, volume, envelope);
        return Until(start + notes.Length * beat);
    }

    /// <summary>Makes the sound last at least until <paramref name="seconds"/>, silent after its layers.</summary>
    public Synth Until(float seconds)
    {
        if (float.IsFinite(seconds)) extent = Math.Max(extent, seconds);
        return this;
    }

    /// <summary>A clip of these layers, rendered when first played.</summary>
    public AudioClip ToClip(string name)
    {
        var snapshot = layers.ToArray();
        var rate = SampleRate;
        var length = Length;
        return new AudioClip(name, rate, length, () => Render(snapshot, rate, length));
    }

    public float[] Render() => Render(layers.ToArray(), SampleRate, Length);

    private Synth Add(Layer layer)
    {
        if (!float.IsFinite(layer.Start) || layer.Start < 0f || !float.IsFinite(layer.Length) || layer.Length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(layer), $"sound layer at {layer.Start} s lasting {layer.Length} s");
        layers.Add(layer);
        return this;
    }

    private static float[] Render(Layer[] layers, int rate, float length)
    {
        var output = new float[(int)Math.Round(length * rate)];
        foreach (var l in layers) RenderLayer(l, rate, output);

        // Loud mixes are scaled down as a whole rather than clipped.
        var peak = 0f;
        foreach (var s in output) peak = Math.Max(peak, Math.Abs(s));
        if (peak > 0.99f)
        {
            var k = 0.99f / peak;
            for (var i = 0; i < output.Length; i++) output[i] *= k;
        }
        return output;
    }

    private static void RenderLayer(Layer l, int rate, float[] output)
    {
        var first = (int)Math.Round(l.Start * rate);
        var count = Math.Min((int)Math.Round(l.Length * rate), output.Length - first);
        var phase = 0.0;
        var random = new Random(l.Seed);
        var filtered = 0f;
        var ratio = l.IsNoise ? 1f : l.GlideTo / l.Hertz;
        // Filtering takes power out of the noise; this puts its loudness back.
        var noiseGain = MathF.Sqrt((2f - l.Brightness) / l.Brightness);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            float value;
            if (l.IsNoise)
            {
                var white = (float)(random.NextDouble() * 2.0 - 1.0);
                filtered += l.Brightness * (white - filtered);
                value = filtered * noiseGain;
            }
            else
            {
                var hz = ratio == 1f ? l.Hertz : l.Hertz * MathF.Pow(ratio, t / l.Length);
                var p = (float)phase;
                value = l.Wave switch
                {
                    Waveform.Square => p < 0.5f ? 1f : -1f,
                    Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                    Waveform.Saw => 2f * p - 1f,
                    _ => MathF.Sin(2f * MathF.PI * p),
                };
                phase += hz / rate;
                phase -= Math.Floor(phase);
            }
            output[first + i] += value * l.Volume * l.Envelope.At(t, l.Length);
        }
    }
}
