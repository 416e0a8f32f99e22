/*
 * Tests sound synthesis by measuring the samples instead of comparing them with stored ones. Pitch
 * is read by counting rising zero crossings, loudness by peak or root mean square, and envelopes
 * by their level at a given time. The later tests cover mixing, rendering on demand, refused
 * settings, note pitches and the bytes of an encoded wave file.
 */
using System.Buffers.Binary;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Counts the steps from below zero to zero or above, one for each cycle of a simple wave, so
    /// over one second the count is the pitch in hertz. The first sample serves just as a
    /// predecessor, so a wave that starts at zero gets no count for its start.
    /// </summary>
    private static int Crossings(float[] s, int from, int to)
    {
        var n = 0;
        for (var i = from + 1; i < to; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 330f)]
    [InlineData(Waveform.Saw, 523.25f)]
    public void A_tone_has_its_pitch_and_length(Waveform wave, float hertz)
    {
        // Short 10 ms ramps and full sustain keep the envelope from hiding the gain of 0.5, which
        // the peak is checked against.
        var samples = new Synth(22050).Tone(0f, 1f, hertz, wave, 0.5f, new Envelope(0.01f, 0f, 1f, 0.01f)).Render();
        Assert.Equal(22050, samples.Length);
        Assert.InRange(Crossings(samples, 0, samples.Length), hertz - 2, hertz + 2);
        Assert.InRange(samples.Max(), 0.45f, 0.51f);
    }

    [Fact]
    public void A_glide_ends_at_its_target_pitch()
    {
        var rate = 22050;
        var samples = new Synth(rate).Tone(0f, 1f, 200f, glideTo: 800f, envelope: new Envelope(0.001f, 0f, 1f, 0.001f)).Render();
        // Over the first and last tenth the pitch is near 200 and near 800.
        Assert.InRange(Crossings(samples, 0, rate / 10) * 10, 190, 240);
        // A tenth of a second holds a tenth of the cycles, so the count is multiplied by 10 and
        // moves in steps of 10 Hz. A straight glide would average 770 Hz here and 230 Hz in the
        // first tenth, which is why the bounds are wide towards the middle.
        Assert.InRange(Crossings(samples, rate * 9 / 10, rate) * 10, 700, 810);
    }

    /// <summary>
    /// The release lies inside the note: with 0.2 s of release in a 1 s note it starts at 0.8, so
    /// at 0.9 the sustain of 0.5 has halved to 0.25. At 0.2 the decay from 1 to 0.5 is halfway, at
    /// 0.75. Times before the note give 0, and an envelope with zero-length stages must start at
    /// full level without dividing by zero.
    /// </summary>
    [Theory]
    // attack, decay, sustain, release over a 1 s note: time -> level
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 0.05f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 0.1f, 1f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 0.2f, 0.75f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 0.5f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 0.9f, 0.25f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 1f, 0f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, -0.1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    public void Envelope_levels(float a, float d, float s, float r, float time, float level) =>
        Assert.Equal(level, new Envelope(a, d, s, r).At(time, 1f), 1e-4f);

    [Fact]
    public void Dull_noise_changes_less_from_sample_to_sample_than_bright_noise_but_is_as_loud()
    {
        // Roughness is the mean step between neighbouring samples. The envelope is flat, so both
        // figures describe the noise alone.
        static (float roughness, float rms) Measure(float brightness)
        {
            var s = new Synth().Noise(0f, 1f, 0.3f, new Envelope(0f, 0f, 1f, 0f), brightness).Render();
            var diff = 0.0;
            var power = 0.0;
            for (var i = 1; i < s.Length; i++) { diff += Math.Abs(s[i] - s[i - 1]); power += s[i] * s[i]; }
            return ((float)(diff / s.Length), (float)Math.Sqrt(power / s.Length));
        }
        var bright = Measure(1f);
        var dull = Measure(0.05f);
        Assert.True(dull.roughness < bright.roughness / 3f);
        // Smoothing noise lowers its level, so this holds only if the synth makes up for the loss.
        Assert.InRange(dull.rms / bright.rms, 0.6f, 1.4f);
    }

    [Fact]
    public void Layers_mix_without_clipping_and_a_clip_renders_only_when_asked()
    {
        // The two square tones overlap from 0.25 to 0.5 s and would add up to 1.8 there, far past
        // full scale, before the melody is counted.
        var synth = new Synth(22050)
            .Tone(0f, 0.5f, 330f, Waveform.Square, 0.9f)
            .Tone(0.25f, 0.5f, 440f, Waveform.Square, 0.9f)
            .Melody(0f, 0.1f, Waveform.Triangle, 0.4f, Envelope.Pluck, 60, 0, 64, 67);
        var clip = synth.ToClip("Sounds/test");

        Assert.False(clip.IsRendered);
        Assert.Equal(0.75f, clip.Length, 1e-4f);
        // The last layer ends at 0.25 + 0.5 = 0.75 s, and 0.75 * 22050 = 16537.5 is rounded up to
        // a whole frame.
        Assert.Equal(16538, clip.FrameCount);
        var samples = clip.Samples;
        Assert.True(clip.IsRendered);
        Assert.Equal(clip.FrameCount, samples.Length);
        Assert.True(samples.Max(Math.Abs) <= 0.99f + 1e-6f);
        // The samples are kept after the first request, and the same array is handed out again.
        Assert.Same(samples, clip.Samples);

        // A rest at the end of a tune keeps its place, so a loop of it pauses before starting again.
        var tune = new Synth().Melody(0f, 0.25f, Waveform.Sine, 0.3f, Envelope.Pluck, 60, 64, 0).ToClip("Music/tune");
        Assert.Equal(0.75f, tune.Length, 1e-4f);
        Assert.True(tune.Samples[^100..].All(v => v == 0f));
    }

    /// <summary>
    /// The lambda covers both the constructor and Tone, so either may refuse. NaN needs its own
    /// case because it fails every ordered comparison, so a plain test for zero or less would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(100, 1f, 440f)]
    [InlineData(22050, -1f, 440f)]
    [InlineData(22050, 1f, 0f)]
    [InlineData(22050, float.NaN, 440f)]
    public void Nonsense_settings_are_refused_with_a_message(int rate, float length, float hertz)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => new Synth(rate).Tone(0f, length, hertz));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    [Fact]
    public void Note_numbers_are_equal_tempered()
    {
        // Note 69 is 440 Hz and twelve notes double the pitch, so 81 gives 880 and 60 gives 440 *
        // 2^(-9/12), about 261.626.
        Assert.Equal(440f, Synth.Hertz(69), 1e-3f);
        Assert.Equal(880f, Synth.Hertz(81), 1e-3f);
        Assert.Equal(261.626f, Synth.Hertz(60), 1e-2f);
    }

    [Fact]
    public void A_wave_file_holds_the_clip_as_16_bit_mono()
    {
        var clip = new AudioClip("two", 8000, [0f, 1f, -1f, 0.5f]);
        var bytes = WaveFile.Encode(clip);
        // A 44 byte header, then four samples of two bytes. The fields read below are the channel
        // count at 22, the sample rate at 24 and the data size at 40.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        // Samples are scaled by 32767, so -1 becomes -32767 and not the lowest 16-bit value, and
        // 0.5 gives 16383.5, rounded to 16384.
        Assert.Equal([0, short.MaxValue, -short.MaxValue, 16384], new[] { At(0), At(1), At(2), At(3) });
    }
}
