/*
 * Checks how an AudioSource turns its calls into voices, using a recording backend that logs calls
 * and keeps time without making sound. Setup builds a headless world with one source; a test then
 * drives the source, moves time on through the host and reads the log or the count of playing
 * voices. The two static clips are shared between tests, so a test that read their samples would
 * render them and could upset the check that they stay unrendered.
 */
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The lengths matter to the timings below: the click lasts 0.2 s, or four frames of 0.05 s,
    /// and the song 2 s.
    /// </summary>
    private static readonly AudioClip Click = new Synth().Tone(0f, 0.2f, 880f).ToClip("Sounds/click");
    private static readonly AudioClip Song = new Synth().Tone(0f, 2f, 220f).ToClip("Music/map1");

    /// <summary>
    /// The host comes first because a new SceneObject joins the current world, which the host sets
    /// up.
    /// </summary>
    private static (HeadlessHost host, RecordingAudioBackend audio, AudioSource source) Setup()
    {
        var host = new HeadlessHost(frameStep: 0.05f);
        var audio = host.World.Service<AudioSystem>().Recorder!;
        var source = new SceneObject("AudioManager").AddComponent<AudioSource>();
        return (host, audio, source);
    }

    [Fact]
    public void One_shots_overlap_end_by_themselves_and_stop_cuts_them_all()
    {
        var (host, audio, source) = Setup();
        source.PlayOneShot(Click);
        // Two frames are 0.1 s, so the second click starts while the first is halfway through.
        host.Step(2);
        source.PlayOneShot(Click, 0.5f);
        Assert.Equal(2, audio.PlayingCount);
        Assert.Equal(["Sounds/click", "Sounds/click"], audio.Played());
        Assert.Equal([1f, 0.5f], audio.Calls.Where(c => c.Kind == AudioCallKind.Play).Select(c => c.Volume));

        // Now 0.25 s after the first click and 0.15 s after the second, so the second still has
        // 0.05 s to run.
        host.RunSeconds(0.15f);
        Assert.Equal(1, audio.PlayingCount); // the first has run its 0.2 s
        source.PlayOneShot(Click);
        source.Stop();
        Assert.Equal(0, audio.PlayingCount);
        Assert.False(Click.IsRendered); // headless runs never render
    }

    [Fact]
    public void Play_replaces_the_main_clip_and_a_loop_runs_until_stopped()
    {
        var (host, audio, source) = Setup();
        source.Clip = Click;
        source.Play();
        source.Clip = Song;
        source.Loop = true;
        source.Volume = 0.7f;
        source.Play();

        // Setting the volume while the click plays may log calls of its own, so the test looks at
        // the last two: the old clip's stop and the new one's start.
        var calls = audio.Calls.ToList();
        Assert.Equal((AudioCallKind.Stop, "Sounds/click"), (calls[^2].Kind, calls[^2].Clip));
        Assert.Equal(new AudioCall(AudioCallKind.Play, calls[^1].Voice, "Music/map1", 0.7f, true, false, 0), calls[^1]);
        // Longer than the 2 s song, so it can still be playing only because it loops.
        host.RunSeconds(5f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_music_source_streams_and_loops_by_default()
    {
        var (_, audio, _) = Setup();
        var music = new SceneObject("BackgroundMusic").AddComponent<MusicSource>();
        music.Clip = Song;
        music.Play();
        var play = audio.Calls.Last();
        Assert.True(play.Loop);
        Assert.True(play.Streamed);
        // and the game finds it as the audio source on its object
        Assert.Same(music, music.Object.GetComponent<AudioSource>());
    }

    /// <summary>
    /// Out-of-range values go to the nearest end of 0 to 1, and NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_in_range_and_reaches_what_is_playing(float set, float expected)
    {
        var (_, audio, source) = Setup();
        source.Clip = Song;
        source.Play();
        source.PlayOneShot(Click, 0.5f);
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
        // A one-shot keeps its own scale, so a source volume of 0.4 gives the click 0.4 * 0.5 =
        // 0.2. Play calls carry a volume too, hence the filter by kind. The case of 1.5 ends at 1,
        // the starting volume, and still expects a call for both voices.
        var volumes = audio.Calls.Where(c => c.Kind == AudioCallKind.Volume).Select(c => (c.Clip, c.Volume)).ToList();
        Assert.Equal([("Music/map1", expected), ("Sounds/click", expected * 0.5f)], volumes);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_or_from_a_disabled_source_and_disabling_stops_sound()
    {
        var (_, audio, source) = Setup();
        source.Play();
        source.PlayOneShot(null);
        // An empty log proves more than a zero count: the backend was not called at all.
        Assert.Empty(audio.Calls);

        source.Clip = Song;
        source.Loop = true;
        source.Play();
        source.Enabled = false;
        Assert.Equal(0, audio.PlayingCount);
        source.Play();
        source.PlayOneShot(Click);
        Assert.Equal(0, audio.PlayingCount);
    }

    [Fact]
    public void Minimising_pauses_every_voice_and_restoring_resumes_it()
    {
        var (host, audio, source) = Setup();
        source.PlayOneShot(Click);
        host.Pause();
        // Ten seconds would end a 0.2 s click many times over, so the voice survives because it is
        // paused.
        audio.Advance(10f); // the device's clock runs on while the game is paused
        Assert.Equal(1, audio.PlayingCount);
        host.Resume();
        host.RunSeconds(0.3f);
        Assert.Equal(0, audio.PlayingCount);
        // A voice that reaches its end adds no Stop to the log.
        Assert.Equal([AudioCallKind.Play, AudioCallKind.Pause, AudioCallKind.Resume], audio.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void A_copy_of_a_playing_source_owns_none_of_its_voices()
    {
        var (_, audio, source) = Setup();
        source.Clip = Song;
        source.Loop = true;
        source.Play();
        // Instantiate copies the component while its voice is playing. The copy must not take over
        // the voice, or stopping the copy would silence the source, and it must not start one of
        // its own, which the count of one shows.
        var copy = SceneObject.Instantiate(source.Object).GetComponent<AudioSource>()!;
        copy.Stop();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, audio.PlayingCount);
    }

    [Fact]
    public void Clips_registered_by_path_are_made_on_first_load_and_the_recorder_keeps_a_bounded_log()
    {
        Setup();
        var made = 0;
        var world = World.Current;
        // The counter shows when the factory runs: not on registering, once on the first load, and
        // not on the second, which returns the same clip.
        world.Resources.RegisterSound("Sounds/pop", () => { made++; return new Synth().Noise(0f, 0.1f); });
        Assert.Equal(0, made);
        var clip = world.Resources.Load<AudioClip>("Sounds/pop")!;
        Assert.Same(clip, world.Resources.Load<AudioClip>("Sounds/pop"));
        Assert.Equal(1, made);
        Assert.Equal("Sounds/pop", clip.Name);
        Assert.False(clip.IsRendered);

        var small = new RecordingAudioBackend(keep: 3);
        for (var i = 0; i < 5; i++) small.Play(clip, 1f, false, false);
        Assert.Equal(3, small.Calls.Count);
        Assert.Equal(5, small.TotalCalls);
        // Voices are numbered from 1, so five plays with room for three leave 3, 4 and 5.
        // TotalCalls goes on counting the dropped ones.
        Assert.Equal(3, small.Calls.First().Voice);
    }
}
