using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The ten background tracks, composed by code: five map tracks, four play tracks and the win track,
/// each 30 to 90 s, registered by resource path ("Music/Map 1") and synthesized only when first
/// needed. Every note ends inside the track, so a track loops without a click.
/// </summary>
public static class MusicArt
{
    public const string Root = "Music/";

    private sealed record Track(string Name, int Bpm, int Root, int[] Progression, int Bars, int Seed, Waveform Lead, bool Busy);

    // Chords are scale degrees of a major key (0 = I, 3 = IV, 4 = V, 5 = vi).
    private static readonly Track[] Tracks =
    [
        new("Map 1", 100, 60, [0, 5, 3, 4], 24, 11, Waveform.Triangle, false),
        new("Map 2", 96, 65, [0, 3, 5, 4], 24, 23, Waveform.Sine, false),
        new("Map 3", 104, 62, [0, 4, 5, 3], 28, 37, Waveform.Triangle, false),
        new("Map 4", 92, 67, [3, 0, 4, 0], 20, 41, Waveform.Sine, false),
        new("Map 5", 108, 57, [0, 5, 1, 4], 28, 53, Waveform.Triangle, false),
        new("Play 1", 120, 62, [0, 4, 5, 3], 32, 61, Waveform.Square, true),
        new("Play 2", 116, 64, [5, 3, 0, 4], 32, 73, Waveform.Triangle, true),
        new("Play 3", 124, 60, [0, 3, 4, 3], 36, 89, Waveform.Square, true),
        new("Play 4", 112, 67, [0, 5, 3, 4], 28, 97, Waveform.Triangle, true),
        new("Win", 126, 60, [0, 3, 4, 0], 16, 101, Waveform.Triangle, false),
    ];

    /// <summary>Paths by index: 0..4 map, 5..8 play, 9 win.</summary>
    public static IReadOnlyList<string> Paths { get; } = TrackPaths();

    private static string[] TrackPaths()
    {
        var paths = new string[Tracks.Length];
        for (var i = 0; i < paths.Length; i++) paths[i] = Root + Tracks[i].Name;
        return paths;
    }

    public static void Register(ResourceStore resources)
    {
        if (resources.Has<AudioClip>(Paths[0])) return;
        foreach (var track in Tracks)
        {
            var t = track;
            resources.Register(Root + t.Name, () => Make(t));
        }
    }

    private const int SampleRate = 22050;

    private static AudioClip Make(Track t)
    {
        // Composed with its samples, not before: the ten tracks' notes are not kept for tracks never
        // played. Thread-safe, so a background render and a first play never both do the work.
        var samples = new Lazy<float[]>(() => Compose(t).Render(), LazyThreadSafetyMode.ExecutionAndPublication);
        var clip = new AudioClip(t.Name, SampleRate, LoopLength(t), () => samples.Value);
        renders.Add(clip, samples);
        return clip;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, Lazy<float[]>> renders = new();

    /// <summary>
    /// Makes a track's samples ahead of its first play; safe on any thread (the clip itself only
    /// takes them over when it is first played).
    /// </summary>
    public static void Prepare(AudioClip clip)
    {
        if (renders.TryGetValue(clip, out var samples)) _ = samples.Value;
    }

    private static float Beat(Track t) => 60f / t.Bpm;

    private static float LoopLength(Track t) => t.Bars * 4 * Beat(t);

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    private static int Degree(Track t, int degree) => t.Root + 12 * Math.DivRem(degree, 7, out var r) + Major[r];

    private static Synth Compose(Track t)
    {
        var s = new Synth(SampleRate);
        var beat = Beat(t);
        var bar = beat * 4;
        var random = new Random(t.Seed);
        var soft = new Envelope(0.02f, 0.2f, 0.55f, 0.12f);
        var pluck = new Envelope(0.005f, 0.25f, 0.2f, 0.08f);
        var lead = new Envelope(0.01f, 0.12f, 0.45f, 0.06f);

        // Two-bar motifs in scale steps from the chord root; -99 is a rest.
        int[] MakeMotif()
        {
            var m = new int[16];
            var step = 2;
            for (var i = 0; i < m.Length; i++)
            {
                if (i % 2 == 1 && random.NextDouble() < 0.45) { m[i] = -99; continue; }
                step = Math.Clamp(step + random.Next(-2, 3), 0, 7);
                m[i] = step;
            }
            m[15] = -99; // a breath at the end of the phrase
            return m;
        }
        var motifA = MakeMotif();
        var motifB = MakeMotif();

        for (var b = 0; b < t.Bars; b++)
        {
            var start = b * bar;
            var chord = t.Progression[b % t.Progression.Length];
            var root = Degree(t, chord) - 12;

            // Bass on beats one and three.
            s.Tone(start, beat * 1.8f, Synth.Hertz(root - 12), Waveform.Triangle, 0.32f, pluck);
            s.Tone(start + 2 * beat, beat * 1.8f, Synth.Hertz(root - 12 + (b % 2 == 0 ? 7 : 0)), Waveform.Triangle, 0.28f, pluck);

            // Soft chord on every beat (root, third, fifth of the scale).
            for (var k = 0; k < 4; k++)
                foreach (var n in new[] { Degree(t, chord), Degree(t, chord + 2), Degree(t, chord + 4) })
                    s.Tone(start + k * beat, beat * 0.95f, Synth.Hertz(n - 12), Waveform.Sine, 0.07f, soft);

            // Melody in eighth notes: phrases A A B A over eight bars, following the chord.
            var phrase = (b / 2) % 4 == 2 ? motifB : motifA;
            var half = b % 2;
            for (var i = 0; i < 8; i++)
            {
                var step = phrase[half * 8 + i];
                if (step == -99) continue;
                var note = Degree(t, chord + step) + 12;
                while (note > t.Root + 26) note -= 12;
                s.Tone(start + i * beat / 2, beat * 0.48f, Synth.Hertz(note), t.Lead, t.Lead == Waveform.Square ? 0.07f : 0.16f, lead);
            }

            // Light percussion: a soft kick and off-beat hats; play tracks get more.
            for (var k = 0; k < 4; k++)
            {
                if (k % 2 == 0 || t.Busy)
                    s.Tone(start + k * beat, 0.12f, 140, Waveform.Sine, t.Busy ? 0.3f : 0.2f, Envelope.Pluck, glideTo: 50);
                s.Noise(start + k * beat + beat / 2, 0.05f, t.Busy ? 0.07f : 0.04f, Envelope.Hit, 0.9f);
            }
        }
        return s;
    }
}
