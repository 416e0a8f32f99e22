using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The background music: a random map track on the map, a random play track in a level and the win
/// track on the win popup, on the music source of its own kept object. Every play operation first
/// reads the stored music switch; a change of the switch stops the music or starts the track of the
/// scene shown.
/// </summary>
public sealed class BackgroundMusic : Component
{
    private static BackgroundMusic? first;

    public const float MapVolume = 1f;
    public const float PlayVolume = 0.7f;
    public const float WinVolume = 1f;

    /// <summary>The first music player of the current world.</summary>
    public static BackgroundMusic? instance => first != null && first.IsAlive && World.HasCurrent && first.World == World.Current ? first : null;

    /// <summary>0..4 map tracks, 5..8 play tracks, 9 the win track.</summary>
    public AudioClip?[] Music = [];
    public GAME_STATE state;
    public bool changemusic;
    public AudioSource? source;

    /// <summary>Makes the player as the start scene holds it: an object with a music source and the ten tracks.</summary>
    public static BackgroundMusic Create()
    {
        MusicArt.Register(World.Current.Resources);
        var obj = new SceneObject("BackgroundMusic");
        obj.SetActive(false);
        var music = obj.AddComponent<BackgroundMusic>();
        music.source = obj.AddComponent<MusicSource>();
        var tracks = new AudioClip?[MusicArt.Paths.Count];
        for (var i = 0; i < tracks.Length; i++) tracks[i] = Resources.Load<AudioClip>(MusicArt.Paths[i]);
        music.Music = tracks;
        obj.SetActive(true);
        return music;
    }

    protected override void OnCreate()
    {
        if (instance == null) first = this;
        Object.KeepAlive();
        source ??= GetComponent<AudioSource>();
    }

    protected override void OnEnable() => AudioManager.OnMusicStatusChangedEvent += AudioManager_OnMusicStatusChangedEvent;

    protected override void OnDisable() => AudioManager.OnMusicStatusChangedEvent -= AudioManager_OnMusicStatusChangedEvent;

    protected override void OnDestroy()
    {
        if (first == this) first = null;
    }

    // With a device to hear them, the tracks are made one by one in the background so the first
    // one is ready by the time it plays; headless, nothing is ever made.
    protected override void OnStart()
    {
        if (!World.Service<AudioSystem>().Backend.HasDevice) return;
        var clips = new List<AudioClip>(Music.Length);
        foreach (var clip in Music)
            if (clip is { IsRendered: false }) clips.Add(clip);
        Task.Run(() =>
        {
            foreach (var clip in clips) MusicArt.Prepare(clip);
        });
    }

    private static bool MusicOn => Store.GetInt("isMusicEnabled", 0) == 0;

    public void MapMusic()
    {
        if (MusicOn) Begin(Rand.Range(0, 5), MapVolume);
    }

    public void GamePlayMusic()
    {
        if (MusicOn) Begin(Rand.Range(5, 9), PlayVolume);
    }

    public void WinMusic()
    {
        if (MusicOn) Begin(9, WinVolume);
    }

    public void BeginMapMusic()
    {
        if (!MusicOn) return;
        Begin(Rand.Range(0, 5), MapVolume);
        changemusic = false;
    }

    public void StopMusic()
    {
        changemusic = true;
        source?.Stop();
    }

    // A missing track or source leaves the music as it was.
    private void Begin(int index, float volume, bool setVolume = true)
    {
        if (source == null || index < 0 || index >= Music.Length || Music[index] is not AudioClip clip) return;
        source.Clip = clip;
        if (setVolume) source.Volume = volume;
        source.Play();
    }

    public IEnumerator MapmusicStart()
    {
        changemusic = true;
        yield return Wait.Seconds(2f);
        Begin(Rand.Range(0, 5), 0f, setVolume: false);
        changemusic = false;
    }

    public IEnumerator GamePlayMusicStart()
    {
        changemusic = true;
        yield return Wait.Seconds(2f);
        Begin(Rand.Range(5, 9), 0f, setVolume: false);
        changemusic = false;
    }

    public void AudioManager_OnMusicStatusChangedEvent(bool status)
    {
        if (!status)
        {
            source?.Stop();
            return;
        }
        switch (Configuration.instance?.CurrentScene)
        {
            case CURRENT_SCENE.PLAY: GamePlayMusic(); break;
            case CURRENT_SCENE.MAP: MapMusic(); break;
        }
    }
}
