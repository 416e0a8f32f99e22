namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// Plays clips on the audio device. A clip becomes a sound the first time it plays, with aliases so
/// that the same clip can overlap itself; looping and streamed clips are fed through an audio stream
/// a piece at a time, which loops without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // Copies of one clip sounding at once; a further play takes over the oldest.
    private const int MaxOverlap = 8;

    // Frames per stream piece: long enough to outlast a slow frame, since pieces are fed once a frame.
    private const int StreamPiece = 8192;

    private readonly Dictionary<AudioClip, ClipSounds> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private readonly float[] piece = new float[StreamPiece];
    private int nextVoice;

    private sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Owners = new();
    }

    private sealed class Voice
    {
        public required AudioClip Clip;
        public ClipSounds? Sounds;
        public int Slot = -1;
        public AudioStream Stream;
        public bool Streaming;
        public bool Loop;
        public int Position;
        public bool Paused;
        public bool Draining;
        public int SilentPieces;
    }

    public RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamPiece);
    }

    public bool HasDevice => true;

    public int Play(AudioClip clip, float volume, bool loop, bool streamed)
    {
        var id = ++nextVoice;
        var v = new Voice { Clip = clip, Loop = loop };
        if (loop || streamed)
        {
            v.Streaming = true;
            v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Feed(v);
            Feed(v);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            var s = SoundsOf(clip);
            v.Sounds = s;
            v.Slot = FreeSlot(s);
            s.Owners[v.Slot] = id;
            var sound = s.Aliases[v.Slot];
            Raylib.SetSoundVolume(sound, volume);
            Raylib.PlaySound(sound);
        }
        voices[id] = v;
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.Streaming) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Sounds!.Aliases[v.Slot], volume);
    }

    public void Pause(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (v.Streaming)
        {
            if (paused) Raylib.PauseAudioStream(v.Stream);
            else Raylib.ResumeAudioStream(v.Stream);
        }
        else if (paused) Raylib.PauseSound(v.Sounds!.Aliases[v.Slot]);
        else Raylib.ResumeSound(v.Sounds!.Aliases[v.Slot]);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(voice, v);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Paused || Sounding(voice, v));

    public void Advance(float seconds) { }

    /// <summary>Feeds the streams and forgets voices that have ended; once per frame.</summary>
    public void Pump()
    {
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            // Once a clip that does not loop has run out, two pieces of silence see its tail through.
            if (v.Streaming)
                while (v.SilentPieces < 2 && Raylib.IsAudioStreamProcessed(v.Stream))
                {
                    if (v.Draining) v.SilentPieces++;
                    Feed(v);
                }
            if (!Sounding(id, v)) ended.Add(id);
        }
        foreach (var id in ended)
            if (voices.Remove(id, out var v)) Release(id, v);
    }

    public void Shutdown()
    {
        foreach (var (id, v) in voices) Release(id, v);
        voices.Clear();
        foreach (var s in sounds.Values)
        {
            for (var i = 1; i < s.Aliases.Count; i++) Raylib.UnloadSoundAlias(s.Aliases[i]);
            Raylib.UnloadSound(s.Source);
        }
        sounds.Clear();
    }

    private bool Sounding(int id, Voice v)
    {
        if (v.Streaming) return v.SilentPieces < 2;
        return v.Sounds!.Owners[v.Slot] == id && Raylib.IsSoundPlaying(v.Sounds.Aliases[v.Slot]);
    }

    private void Release(int id, Voice v)
    {
        if (v.Streaming)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            return;
        }
        var s = v.Sounds!;
        if (s.Owners[v.Slot] != id) return; // taken over by a later play
        Raylib.StopSound(s.Aliases[v.Slot]);
        s.Owners[v.Slot] = 0;
    }

    // The next piece of a streamed clip; a clip that does not loop ends with silence.
    private void Feed(Voice v)
    {
        var samples = v.Clip.Samples;
        var filled = 0;
        while (filled < StreamPiece)
        {
            if (v.Position >= samples.Length)
            {
                if (!v.Loop || samples.Length == 0)
                {
                    Array.Clear(piece, filled, StreamPiece - filled);
                    v.Draining = true;
                    break;
                }
                v.Position = 0;
            }
            var n = Math.Min(StreamPiece - filled, samples.Length - v.Position);
            Array.Copy(samples, v.Position, piece, filled, n);
            filled += n;
            v.Position += n;
        }
        fixed (float* data = piece) Raylib.UpdateAudioStream(v.Stream, data, StreamPiece);
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        s = new ClipSounds();
        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            s.Source = Raylib.LoadSoundFromWave(wave);
        }
        s.Aliases.Add(s.Source);
        s.Owners.Add(0);
        sounds[clip] = s;
        return s;
    }

    private int FreeSlot(ClipSounds s)
    {
        for (var i = 0; i < s.Aliases.Count; i++)
        {
            var owner = s.Owners[i];
            if (owner == 0 || !IsPausedOwner(owner) && !Raylib.IsSoundPlaying(s.Aliases[i])) return Take(s, i);
        }
        if (s.Aliases.Count < MaxOverlap)
        {
            s.Aliases.Add(Raylib.LoadSoundAlias(s.Source));
            s.Owners.Add(0);
            return s.Aliases.Count - 1;
        }
        // Every copy busy: the one started longest ago gives way.
        var oldest = 0;
        for (var i = 1; i < s.Owners.Count; i++)
            if (s.Owners[i] < s.Owners[oldest]) oldest = i;
        return Take(s, oldest);
    }

    private bool IsPausedOwner(int owner) => voices.TryGetValue(owner, out var v) && v.Paused;

    private int Take(ClipSounds s, int slot)
    {
        var owner = s.Owners[slot];
        if (owner != 0 && voices.Remove(owner, out var old)) Release(owner, old);
        return slot;
    }
}
