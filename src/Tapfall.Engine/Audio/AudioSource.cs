namespace Tapfall.Engine;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, which replaces what it played, and
/// may loop) and any number of overlapping one-shots. <see cref="Stop"/> cuts them all, as do
/// disabling and destroying the source; minimising the game pauses them.
/// </summary>
public class AudioSource : Component
{
    private AudioVoice main;
    private List<AudioVoice> shots = new();
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>0..1; a change reaches what is already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (main.Backend != null) main.Backend.SetVolume(main.Id, volume * main.Scale);
            foreach (var s in shots) s.Backend.SetVolume(s.Id, volume * s.Scale);
        }
    }

    /// <summary>Whether the main clip is sounding (one-shots don't count).</summary>
    public bool IsPlaying => main.IsPlaying;

    /// <summary>Fed to the device in pieces rather than loaded whole.</summary>
    protected virtual bool Streamed => false;

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the main clip; nothing without a clip.</summary>
    public void Play()
    {
        main.Stop();
        main = default;
        if (Clip == null || !IsActiveAndEnabled) return;
        var backend = World.Service<AudioSystem>().Backend;
        main = new AudioVoice(backend, backend.Play(Clip, volume, Loop, Streamed), 1f);
    }

    /// <summary>Plays a clip once over whatever already sounds, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        shots.RemoveAll(static s => !s.IsPlaying);
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var backend = World.Service<AudioSystem>().Backend;
        shots.Add(new AudioVoice(backend, backend.Play(clip, volume * scale, false, false), scale));
    }

    /// <summary>Stops the main clip and every one-shot still sounding.</summary>
    public void Stop()
    {
        main.Stop();
        main = default;
        foreach (var s in shots) s.Stop();
        shots.Clear();
    }

    protected internal override void OnCreate()
    {
        // A copy made from a live object must not share the original's voices.
        main = default;
        shots = new List<AudioVoice>();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnPause(bool paused)
    {
        if (main.Backend != null) main.Backend.Pause(main.Id, paused);
        foreach (var s in shots) s.Backend.Pause(s.Id, paused);
    }
}

/// <summary>A source for music: loops by default and is streamed to the device.</summary>
public sealed class MusicSource : AudioSource
{
    public MusicSource() => Loop = true;

    protected override bool Streamed => true;
}
