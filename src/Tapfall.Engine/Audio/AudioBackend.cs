namespace Tapfall.Engine;

/// <summary>
/// Where sound sources send their clips: the window's audio device, or a recorder for headless runs.
/// A voice is one playing clip, named by the number <see cref="Play"/> returns.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when nothing is heard (no device, or headless).</summary>
    bool HasDevice { get; }

    /// <summary>Starts a clip; <paramref name="streamed"/> asks for it to be fed in pieces (music).</summary>
    int Play(AudioClip clip, float volume, bool loop, bool streamed);

    void SetVolume(int voice, float volume);
    void Pause(int voice, bool paused);
    void Stop(int voice);

    /// <summary>True until the voice ends by itself or is stopped (a paused voice is still playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once per frame with the frame's wall time.</summary>
    void Advance(float seconds);
}

public enum AudioCallKind { Play, Stop, Volume, Pause, Resume }

/// <summary>One call a sound source made, as the recording backend saw it.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string Clip, float Volume, bool Loop, bool Streamed, double Time);

/// <summary>
/// Plays nothing but keeps time like a device would: a voice lasts its clip's length (for ever when it
/// loops) unless stopped, and waits while paused. It keeps the last <see cref="Keep"/> calls for tests
/// to read; with 0 it is the silent backend of a machine without audio. It never renders a clip.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Queue<AudioCall> calls = new();
    private readonly Dictionary<int, VoiceState> voices = new();
    private readonly List<int> ended = new();
    private int nextVoice;
    private double clock;

    // Reused once ended: a silent window plays through this backend, a sound for nearly every piece.
    private readonly Stack<VoiceState> spare = new();

    private sealed class VoiceState
    {
        public AudioClip Clip = null!;
        public bool Loop;
        public bool Streamed;
        public float Volume;
        public double Played;
        public bool Paused;
    }

    public RecordingAudioBackend(int keep = 4096) => Keep = Math.Max(0, keep);

    public int Keep { get; }
    public bool HasDevice => false;

    /// <summary>The calls kept, oldest first.</summary>
    public IReadOnlyCollection<AudioCall> Calls => calls;

    /// <summary>Every call made, kept or not.</summary>
    public long TotalCalls { get; private set; }

    /// <summary>The names of the clips started, in order, as far as they are kept.</summary>
    public List<string> Played() => calls.Where(c => c.Kind == AudioCallKind.Play).Select(c => c.Clip).ToList();

    public int PlayingCount => voices.Count;

    public void Clear() => calls.Clear();

    public int Play(AudioClip clip, float volume, bool loop, bool streamed)
    {
        var voice = ++nextVoice;
        var state = spare.Count > 0 ? spare.Pop() : new VoiceState();
        state.Clip = clip;
        state.Loop = loop;
        state.Streamed = streamed;
        state.Volume = volume;
        state.Played = 0;
        state.Paused = false;
        voices[voice] = state;
        Record(AudioCallKind.Play, voice, clip, volume, loop, streamed);
        return voice;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        Record(AudioCallKind.Volume, voice, v.Clip, volume, v.Loop, v.Streamed);
    }

    public void Pause(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        Record(paused ? AudioCallKind.Pause : AudioCallKind.Resume, voice, v.Clip, v.Volume, v.Loop, v.Streamed);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Record(AudioCallKind.Stop, voice, v.Clip, v.Volume, v.Loop, v.Streamed);
        spare.Push(v);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Advance(float seconds)
    {
        clock += seconds;
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            v.Played += seconds;
            if (!v.Loop && v.Played >= v.Clip.Length) ended.Add(id);
        }
        foreach (var id in ended)
            if (voices.Remove(id, out var v)) spare.Push(v);
    }

    private void Record(AudioCallKind kind, int voice, AudioClip clip, float volume, bool loop, bool streamed)
    {
        TotalCalls++;
        if (Keep == 0) return;
        if (calls.Count == Keep) calls.Dequeue();
        calls.Enqueue(new AudioCall(kind, voice, clip.Name, volume, loop, streamed, clock));
    }
}

/// <summary>
/// A world's sound output: the backend its sources play through, advanced once per frame. Headless
/// worlds record; the window replaces the backend with its device's when it opens one.
/// </summary>
public sealed class AudioSystem
{
    public AudioSystem(World world)
    {
        world.AddTicker(() => Backend.Advance(world.Time.UnscaledDeltaTime));
    }

    public IAudioBackend Backend { get; set; } = new RecordingAudioBackend();

    /// <summary>The recording backend in use, for tests; null when a device plays.</summary>
    public RecordingAudioBackend? Recorder => Backend as RecordingAudioBackend;
}

/// <summary>A voice together with the backend it plays on, so a backend swap never confuses numbers.</summary>
internal readonly record struct AudioVoice(IAudioBackend Backend, int Id, float Scale)
{
    public bool IsPlaying => Backend != null && Backend.IsPlaying(Id);
    public void Stop() => Backend?.Stop(Id);
}
