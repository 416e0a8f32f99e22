/*
 * Builds the short sound effects as recipes that chain calls on a synth, so no audio files are
 * loaded. Register walks the two recipe tables and gives the resource store a factory per clip;
 * the store path comes from PathOf, and the factory runs the recipe and turns the synth into a
 * clip. Recipes for related sounds share the private helpers, which return the synth so that a
 * recipe can add more layers. The table of clip counts drives both registration and the path
 * listing, so its keys must match those of the variation table.
 */
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The game's sound effects, synthesized: each registered by resource path ("Sounds/Click",
/// "Sounds/itemCrush/3") and rendered the first time it is played.
/// </summary>
public static class SoundArt
{
    /// <summary>
    /// Both PathOf overloads build on this prefix, so registration and lookup move together if it
    /// changes; a path written out as text elsewhere would not.
    /// </summary>
    public const string Root = "Sounds/";

    /// <summary>The clip arrays and how many clips each holds.</summary>
    public static readonly IReadOnlyDictionary<string, int> Arrays = new Dictionary<string, int>
    {
        ["itemCrush"] = 10, ["drop"] = 4, ["collectTarget"] = 5, ["gingerbread"] = 8,
        ["girlWowSound"] = 13, ["girlTickSound"] = 4, ["completedMusic"] = 2,
    };

    /// <summary>
    /// Only joins text: a slot name missing from Singles still gives a path, but one that Register
    /// never fills.
    /// </summary>
    public static string PathOf(string slot) => Root + slot;
    /// <summary>
    /// The index counts from zero and is not checked against Arrays: "drop" holds 4 clips, so its
    /// last path is "Sounds/drop/3".
    /// </summary>
    public static string PathOf(string array, int index) => $"{Root}{array}/{index}";

    /// <summary>
    /// These four envelopes are shared by many recipes and helpers, so changing one number alters
    /// all the sounds that use it. For a single effect, pass a new Envelope instead, as Whoosh and
    /// Wow do.
    /// </summary>
    private static readonly Envelope Soft = new(0.01f, 0.12f, 0.5f, 0.06f);
    private static readonly Envelope Bell = new(0.003f, 0.35f, 0.12f, 0.15f);
    private static readonly Envelope Boom = new(0.004f, 0.25f, 0.35f, 0.3f);
    private static readonly Envelope Swell = new(0.12f, 0.05f, 0.8f, 0.12f);

    /// <summary>
    /// Each recipe needs a fresh synth, because Tone, Noise and Melody add to the instance they are
    /// called on; a shared one would pile earlier effects into later clips.
    /// </summary>
    private static Synth S() => new();

    // Single clips by slot name.
    private static readonly Dictionary<string, Func<Synth>> Singles = new()
    {
        ["SFX_ButtonClick"] = () => S().Tone(0, 0.05f, 1200, Waveform.Triangle, 0.45f, Envelope.Pluck).Tone(0, 0.03f, 2400, Waveform.Sine, 0.15f, Envelope.Pluck),
        ["Click"] = () => S().Tone(0, 0.07f, 950, Waveform.Sine, 0.55f, Envelope.Pluck, glideTo: 620),
        ["SFX_BlockPlace"] = () => S().Tone(0, 0.12f, 220, Waveform.Sine, 0.6f, Envelope.Pluck, glideTo: 150).Noise(0, 0.04f, 0.15f, Envelope.Hit, 0.3f),
        ["SFX_GameOver"] = () => S().Melody(0, 0.16f, Waveform.Triangle, 0.4f, Soft, 67, 64, 60, 55),
        ["tap"] = () => S().Tone(0, 0.035f, 1500, Waveform.Sine, 0.4f, Envelope.Pluck).Noise(0, 0.015f, 0.08f, Envelope.Hit, 0.9f),
        ["tapBck"] = () => S().Tone(0, 0.06f, 1100, Waveform.Sine, 0.4f, Envelope.Pluck, glideTo: 780),
        ["bomb"] = () => S().Tone(0, 0.3f, 180, Waveform.Triangle, 0.45f, Swell, glideTo: 640).Noise(0, 0.3f, 0.15f, Swell, 0.4f),
        ["bombExplode"] = () => Explosion(0.55f, 120, 0.6f),
        ["medbombExplode"] = () => Explosion(0.8f, 100, 0.7f).Tone(0.02f, 0.5f, 60, Waveform.Sine, 0.35f, Boom, glideTo: 35),
        ["bigbombExplode"] = () => Explosion(1.1f, 85, 0.8f).Tone(0.02f, 0.9f, 50, Waveform.Sine, 0.45f, Boom, glideTo: 28).Noise(0.15f, 0.6f, 0.2f, Boom, 0.12f),
        ["colRowBreaker"] = () => S().Tone(0, 0.2f, 420, Waveform.Saw, 0.2f, Soft, glideTo: 1250).Tone(0, 0.2f, 840, Waveform.Sine, 0.2f, Soft, glideTo: 2500),
        ["colRowBreakerExplode"] = () => S().Tone(0, 0.35f, 1600, Waveform.Saw, 0.18f, Envelope.Pluck, glideTo: 280).Noise(0, 0.3f, 0.3f, Envelope.Hit, 0.8f).Tone(0, 0.3f, 200, Waveform.Sine, 0.35f, Boom, glideTo: 90),
        ["rainbow"] = () => S().Melody(0, 0.06f, Waveform.Triangle, 0.35f, Bell, 72, 76, 79, 84, 88, 91),
        ["rainbowExplode"] = () => S().Melody(0, 0.05f, Waveform.Sine, 0.3f, Bell, 96, 91, 88, 84, 79, 76, 72).Noise(0, 0.8f, 0.18f, Boom, 0.7f).Tone(0.1f, 0.7f, Synth.Hertz(60), Waveform.Triangle, 0.25f, Boom),
        ["UIPopupLevelSkipped"] = () => S().Melody(0, 0.12f, Waveform.Triangle, 0.4f, Bell, 72, 79),
        ["gingerbreadExplode"] = () => S().Noise(0, 0.25f, 0.35f, Envelope.Hit, 0.5f).Tone(0, 0.2f, 300, Waveform.Triangle, 0.3f, Envelope.Pluck, glideTo: 150),
        ["waffleExplode"] = () => S().Noise(0, 0.16f, 0.45f, Envelope.Hit, 0.55f).Tone(0, 0.1f, 520, Waveform.Triangle, 0.25f, Envelope.Pluck, glideTo: 300),
        ["cageExplode"] = () => S().Tone(0, 0.35f, 1800, Waveform.Square, 0.12f, Bell).Tone(0, 0.35f, 2710, Waveform.Sine, 0.2f, Bell).Noise(0, 0.06f, 0.25f, Envelope.Hit, 0.9f),
        ["marshmallowExplode"] = () => S().Noise(0, 0.22f, 0.35f, Soft, 0.15f).Tone(0, 0.2f, 320, Waveform.Sine, 0.4f, Envelope.Pluck, glideTo: 170),
        ["collectibleExplode"] = () => S().Melody(0, 0.07f, Waveform.Sine, 0.4f, Bell, 84, 88, 91),
        ["chocolateExplode"] = () => S().Noise(0, 0.13f, 0.5f, Envelope.Hit, 0.45f).Tone(0, 0.12f, 190, Waveform.Triangle, 0.35f, Envelope.Pluck, glideTo: 110),
        ["rockCandyExplode"] = () => S().Tone(0, 0.3f, 2000, Waveform.Sine, 0.3f, Bell).Tone(0.02f, 0.3f, 2520, Waveform.Sine, 0.22f, Bell).Noise(0, 0.08f, 0.3f, Envelope.Hit, 0.95f),
        ["coinPay"] = () => S().Melody(0, 0.09f, Waveform.Square, 0.16f, Bell, 88, 84).Tone(0, 0.18f, Synth.Hertz(100), Waveform.Sine, 0.15f, Bell),
        ["coinAdd"] = () => S().Melody(0, 0.08f, Waveform.Square, 0.16f, Bell, 84, 91).Tone(0.08f, 0.3f, Synth.Hertz(103), Waveform.Sine, 0.18f, Bell),
        ["amazing"] = () => Jingle(0.09f, 72, 76, 79, 84, 88),
        ["exellent"] = () => Jingle(0.09f, 74, 78, 81, 86),
        ["great"] = () => Jingle(0.1f, 69, 73, 76, 81),
        ["star1"] = () => Star(76),
        ["star2"] = () => Star(79),
        ["star3"] = () => Star(84),
        ["Target"] = () => S().Melody(0, 0.12f, Waveform.Sine, 0.45f, Bell, 79, 84).Tone(0.12f, 0.4f, Synth.Hertz(91), Waveform.Sine, 0.12f, Bell),
        ["completed"] = () => Jingle(0.11f, 67, 72, 76, 79),
        ["Win"] = () => Jingle(0.12f, 72, 76, 79, 84).Tone(0.48f, 0.7f, Synth.Hertz(76), Waveform.Triangle, 0.22f, Soft).Tone(0.48f, 0.7f, Synth.Hertz(79), Waveform.Triangle, 0.22f, Soft).Tone(0.48f, 0.7f, Synth.Hertz(84), Waveform.Triangle, 0.25f, Soft),
        ["Lose"] = () => S().Melody(0, 0.22f, Waveform.Triangle, 0.4f, Soft, 67, 63, 60).Tone(0.66f, 0.5f, Synth.Hertz(55), Waveform.Triangle, 0.35f, Soft, glideTo: Synth.Hertz(54)),
        ["NoMatch"] = () => S().Melody(0, 0.15f, Waveform.Square, 0.14f, Soft, 55, 52),
        ["Gift"] = () => S().Melody(0, 0.05f, Waveform.Sine, 0.35f, Bell, 84, 88, 91, 96).Noise(0, 0.25f, 0.06f, Soft, 1f),
        ["giftgiris"] = () => Whoosh(0.35f).Melody(0.25f, 0.07f, Waveform.Sine, 0.35f, Bell, 79, 84),
        ["giftvar"] = () => Jingle(0.08f, 79, 84, 88).Tone(0.24f, 0.5f, Synth.Hertz(91), Waveform.Sine, 0.3f, Bell),
        ["bostikirti"] = () => S().Tone(0, 0.03f, 700, Waveform.Triangle, 0.35f, Envelope.Pluck),
        ["dolutikirti"] = () => S().Tone(0, 0.08f, 1400, Waveform.Sine, 0.4f, Bell).Tone(0, 0.05f, 2100, Waveform.Sine, 0.12f, Envelope.Pluck),
        ["swosh"] = () => Whoosh(0.3f),
        ["bonuscoins"] = () => S().Melody(0, 0.06f, Waveform.Square, 0.12f, Bell, 84, 91, 86, 93, 88, 96).Tone(0.36f, 0.4f, Synth.Hertz(100), Waveform.Sine, 0.18f, Bell),
        ["singleBooster"] = () => S().Noise(0, 0.1f, 0.45f, Envelope.Hit, 0.35f).Tone(0, 0.18f, 160, Waveform.Sine, 0.55f, Boom, glideTo: 90),
        ["rowBooster"] = () => S().Tone(0, 0.3f, 300, Waveform.Saw, 0.16f, Soft, glideTo: 1400).Noise(0.1f, 0.2f, 0.2f, Envelope.Hit, 0.7f),
        ["columnBooster"] = () => S().Tone(0, 0.3f, 1400, Waveform.Saw, 0.16f, Soft, glideTo: 300).Noise(0.1f, 0.2f, 0.2f, Envelope.Hit, 0.7f),
        ["rainbowBooster"] = () => S().Melody(0, 0.05f, Waveform.Triangle, 0.3f, Bell, 72, 76, 79, 83, 86, 89, 93, 96),
        ["ovenBooster"] = () => S().Noise(0, 0.7f, 0.35f, Swell, 0.2f).Tone(0, 0.6f, 110, Waveform.Triangle, 0.3f, Swell, glideTo: 330),
    };

    // The clip arrays: one variation per index.
    private static readonly Dictionary<string, Func<int, Synth>> Variations = new()
    {
        // Pentatonic pops, each a little higher, with a short crunch.
        ["itemCrush"] = i => S().Noise(0, 0.07f, 0.28f, Envelope.Hit, 0.7f)
            .Tone(0, 0.12f, Synth.Hertz(Pentatonic(72, i)), Waveform.Triangle, 0.35f, Envelope.Pluck, glideTo: Synth.Hertz(Pentatonic(72, i) - 5)),
        ["drop"] = i => S().Tone(0, 0.09f, 300 + 45 * i, Waveform.Sine, 0.45f, Envelope.Pluck, glideTo: 200 + 30 * i).Noise(0, 0.02f, 0.08f, Envelope.Hit, 0.4f),
        ["collectTarget"] = i => S().Tone(0, 0.28f, Synth.Hertz(Pentatonic(79, i)), Waveform.Sine, 0.4f, Bell)
            .Tone(0.04f, 0.24f, Synth.Hertz(Pentatonic(79, i) + 12), Waveform.Triangle, 0.15f, Bell),
        ["gingerbread"] = i => S().Tone(0, 0.14f, Synth.Hertz(Pentatonic(60, i)), Waveform.Triangle, 0.45f, Envelope.Pluck).Noise(0, 0.03f, 0.12f, Envelope.Hit, 0.5f),
        // Voice-like "wow": a rise and fall of two partials, each variation its own contour.
        ["girlWowSound"] = i => Wow(i),
        ["girlTickSound"] = i => S().Tone(0, 0.04f, 900 + 150 * i, Waveform.Triangle, 0.35f, Envelope.Pluck),
        ["completedMusic"] = i => i == 0
            ? S().Melody(0, 0.15f, Waveform.Triangle, 0.3f, Soft, 72, 74, 76, 79, 76, 79, 84).Tone(1.05f, 0.8f, Synth.Hertz(60), Waveform.Sine, 0.3f, Soft).Tone(1.05f, 0.8f, Synth.Hertz(84), Waveform.Triangle, 0.2f, Soft)
            : S().Melody(0, 0.15f, Waveform.Triangle, 0.3f, Soft, 67, 72, 76, 74, 77, 81, 79).Tone(1.05f, 0.8f, Synth.Hertz(55), Waveform.Sine, 0.3f, Soft).Tone(1.05f, 0.8f, Synth.Hertz(79), Waveform.Triangle, 0.2f, Soft),
    };

    /// <summary>Every single-clip slot name.</summary>
    public static IEnumerable<string> SingleSlots => Singles.Keys;

    /// <summary>Registers every clip with the resources; nothing is rendered until played.</summary>
    public static void Register(ResourceStore resources)
    {
        // All clips are registered in one pass, so "Click" stands for the whole set and a second
        // call on the same store does nothing. If that slot is renamed, this check must follow, or
        // it will no longer recognize a filled store.
        if (resources.Has<AudioClip>(PathOf("Click"))) return;
        foreach (var (slot, make) in Singles)
        {
            var name = slot;
            // The lambda only captures the recipe. The clip is named by the bare slot, without the
            // "Sounds/" prefix.
            resources.Register(PathOf(slot), () => make().ToClip(name));
        }
        foreach (var (array, make) in Variations)
        {
            // The count comes from Arrays and the recipe from Variations. A key found only in
            // Variations throws here, while one found only in Arrays is listed by AllPaths but
            // never registered.
            for (var i = 0; i < Arrays[array]; i++)
            {
                // A for loop has one shared variable, so a lambda capturing i would see its final
                // value when run later; for "drop" all four clips would be built with 4. The copy
                // keeps each clip's own index.
                var index = i;
                resources.Register(PathOf(array, i), () => make(index).ToClip($"{array} {index}"));
            }
        }
    }

    /// <summary>Every path registered by <see cref="Register"/>.</summary>
    public static IEnumerable<string> AllPaths()
    {
        // Paths are produced lazily from the tables, single clips first, without asking a store,
        // so this works before Register has run.
        foreach (var slot in Singles.Keys) yield return PathOf(slot);
        foreach (var (array, count) in Arrays)
            for (var i = 0; i < count; i++) yield return PathOf(array, i);
    }

    /// <summary>
    /// Turns a step into a note of a five-note scale, going up an octave every five steps. With
    /// root 72, step 7 gives 72 + 12 * 1 + 4 = 88, and the ten itemCrush steps run from 72 to 93.
    /// Steps are expected from zero up: -1 would index the scale at -1 and throw.
    /// </summary>
    private static int Pentatonic(int root, int step)
    {
        int[] scale = [0, 2, 4, 7, 9];
        return root + 12 * (step / 5) + scale[step % 5];
    }

    /// <summary>
    /// Layers a long noise, a brief hit and a falling tone, all scaled from the arguments so bombs
    /// of different sizes keep the same character. For bombExplode (0.55, 120, 0.6) the tone lasts
    /// 0.44 s, glides from 120 to 48 Hz and has volume 0.48.
    /// </summary>
    private static Synth Explosion(float length, float hertz, float volume) =>
        S().Noise(0, length, volume, Boom, 0.25f).Noise(0, 0.08f, volume * 0.5f, Envelope.Hit, 0.9f)
           .Tone(0, length * 0.8f, hertz, Waveform.Sine, volume * 0.8f, Boom, glideTo: hertz * 0.4f);

    /// <summary>
    /// Plays the notes twice on the same beat, the second time quieter and an octave up. Callers
    /// that add a closing tone start it at beat times note count, as Win does at 4 * 0.12 = 0.48,
    /// so changing a beat or the number of notes means moving that start too.
    /// </summary>
    private static Synth Jingle(float beat, params int[] notes)
    {
        // The raised notes go into their own array because the first melody still needs the
        // originals.
        var octave = new int[notes.Length];
        for (var i = 0; i < notes.Length; i++) octave[i] = notes[i] + 12;
        return S().Melody(0, beat, Waveform.Triangle, 0.35f, Bell, notes).Melody(0, beat, Waveform.Sine, 0.15f, Bell, octave);
    }

    /// <summary>
    /// Stacks the note, a fifth and an octave, each entering 0.03 s after the last and quieter than
    /// it. For star1, note 76, these are 76, 83 and 88.
    /// </summary>
    private static Synth Star(int note) =>
        S().Tone(0, 0.4f, Synth.Hertz(note), Waveform.Sine, 0.4f, Bell).Tone(0.03f, 0.35f, Synth.Hertz(note + 7), Waveform.Sine, 0.2f, Bell)
           .Tone(0.06f, 0.3f, Synth.Hertz(note + 12), Waveform.Triangle, 0.12f, Bell).Noise(0, 0.2f, 0.05f, Soft, 1f);

    /// <summary>
    /// The envelope's three times are shares of the length that add up to it, so the shape
    /// stretches with the sound: 0.35 s gives 0.175, 0.07 and 0.105. The third value, 0.4, does not
    /// scale with length.
    /// </summary>
    private static Synth Whoosh(float length) =>
        S().Noise(0, length, 0.3f, new Envelope(length * 0.5f, length * 0.2f, 0.4f, length * 0.3f), 0.35f)
           .Tone(0, length, 300, Waveform.Sine, 0.12f, Swell, glideTo: 900);

    /// <summary>
    /// Start pitch grows with each index, while peak ratio and rise time cycle every 4 and 3
    /// indices. Index 12 therefore repeats the ratio and rise of index 0 but starts at 476 Hz
    /// instead of 260, which keeps all 13 variations distinct.
    /// </summary>
    private static Synth Wow(int i)
    {
        var start = 260f + 18f * i;
        var peak = start * (1.6f + 0.05f * (i % 4));
        var rise = 0.14f + 0.01f * (i % 3);
        // The fall starts at the time and pitch where the rise ends, so the contour has no jump:
        // index 0 climbs from 260 to 416 Hz in 0.14 s, then drops to 234. The last two tones are
        // the same contour at double frequency; change both pairs together.
        return S().Tone(0, rise, start, Waveform.Triangle, 0.4f, new Envelope(0.02f, 0.05f, 0.9f, 0.01f), glideTo: peak)
            .Tone(rise, 0.22f, peak, Waveform.Triangle, 0.4f, new Envelope(0.005f, 0.05f, 0.8f, 0.12f), glideTo: start * 0.9f)
            .Tone(0, rise, start * 2, Waveform.Sine, 0.15f, new Envelope(0.02f, 0.05f, 0.9f, 0.01f), glideTo: peak * 2)
            .Tone(rise, 0.22f, peak * 2, Waveform.Sine, 0.15f, new Envelope(0.005f, 0.05f, 0.8f, 0.12f), glideTo: start * 1.8f);
    }
}
