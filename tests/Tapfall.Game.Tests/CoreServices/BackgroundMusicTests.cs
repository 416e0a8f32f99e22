/*
 * Checks that the music operations pick, loop and replace tracks, that they follow the player's
 * switch and the current scene, and that the clips suit looping. The playback tests build a
 * MusicWorld, call BackgroundMusic or AudioManager, and read the result from the recording
 * backend's call log and its count of playing sounds. The last test needs no players and loads the
 * clips straight from a bare World.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Xunit;

namespace Tapfall.Game.Tests.CoreServices;

public sealed class BackgroundMusicTests
{
    private sealed class MusicWorld : IDisposable
    {
        /// <summary>
        /// The stored switch runs against the name of its key: with 0 the music plays, with 1 it
        /// stays silent. It is written before the core starts and before the two players exist, so
        /// they do not come up under another setting.
        /// </summary>
        public MusicWorld(int musicSwitch = 0)
        {
            Core = new CoreWorld();
            Core.World.Store.SetInt("isMusicEnabled", musicSwitch);
            Core.Start();
            Player = AudioManager.Create();
            Music = BackgroundMusic.Create();
            Core.Host.Step();
        }

        public CoreWorld Core { get; }
        public AudioManager Player { get; }
        public BackgroundMusic Music { get; }
        public RecordingAudioBackend Recorder => Core.World.Service<AudioSystem>().Recorder!;
        /// <summary>
        /// Filters the call log anew at each read and keeps its order, so the last entry is the
        /// latest track started.
        /// </summary>
        public List<AudioCall> Plays => Recorder.Calls.Where(c => c.Kind == AudioCallKind.Play).ToList();
        public void Dispose() => Core.Dispose();
    }

    [Theory]
    [InlineData("MapMusic", 0, 4, 1f)]
    [InlineData("GamePlayMusic", 5, 8, 0.7f)]
    [InlineData("WinMusic", 9, 9, 1f)]
    [InlineData("BeginMapMusic", 0, 4, 1f)]
    public void Each_play_operation_loops_a_track_of_its_role_at_its_volume(string operation, int low, int high, float volume)
    {
        using var w = new MusicWorld();
        // Twelve rounds give the choice of track repeated chances to leave its range;
        // GamePlayMusic, for one, must land on index 5 to 8 each time.
        for (var i = 0; i < 12; i++)
        {
            typeof(BackgroundMusic).GetMethod(operation)!.Invoke(w.Music, null);
            var play = w.Plays[^1];
            // FindIndex gives -1 for a clip that is not in the list, which the range check below
            // then rejects.
            var index = Array.FindIndex(w.Music.Music, c => c!.Name == play.Clip);
            Assert.InRange(index, low, high);
            Assert.Equal(volume, play.Volume);
            Assert.True(play.Loop && play.Streamed);
        }
        // Each call replaces the track before.
        Assert.Equal(1, w.Recorder.PlayingCount);
    }

    [Fact]
    public void With_the_music_switch_off_nothing_plays()
    {
        using var w = new MusicWorld(musicSwitch: 1);
        w.Music.MapMusic();
        w.Music.GamePlayMusic();
        w.Music.WinMusic();
        Assert.Empty(w.Plays);
    }

    [Theory]
    [InlineData(CURRENT_SCENE.MAP, 1f)]
    [InlineData(CURRENT_SCENE.PLAY, 0.7f)]
    [InlineData(CURRENT_SCENE.MENU, 0f)]
    public void The_switch_stops_the_music_and_turning_it_on_plays_the_scene_track(CURRENT_SCENE scene, float volume)
    {
        using var w = new MusicWorld();
        w.Core.Config.CurrentScene = scene;
        w.Music.WinMusic();
        w.Player.ToggleMusicStatus(false);
        Assert.Equal(0, w.Recorder.PlayingCount);
        var before = w.Plays.Count;

        w.Player.ToggleMusicStatus(true);
        // Turning the switch on in the menu adds no play, so the count must stand still; the
        // volume of 0 in that case is not compared.
        if (scene == CURRENT_SCENE.MENU) { Assert.Equal(before, w.Plays.Count); return; }
        Assert.Equal(volume, w.Plays[^1].Volume);
        Assert.Equal(1, w.Recorder.PlayingCount);
    }

    [Fact]
    public void StopMusic_cuts_the_track_and_a_delayed_change_starts_another_after_two_seconds()
    {
        using var w = new MusicWorld();
        w.Music.MapMusic();
        w.Music.StopMusic();
        Assert.True(w.Music.changemusic);
        Assert.Equal(0, w.Recorder.PlayingCount);

        // The routine waits two seconds of game time: still silent at 1.9, playing by 2.1.
        w.Music.StartRoutine(w.Music.GamePlayMusicStart());
        w.Core.Host.RunSeconds(1.9f);
        Assert.Equal(0, w.Recorder.PlayingCount);
        w.Core.Host.RunSeconds(0.2f);
        Assert.Equal(1, w.Recorder.PlayingCount);
        Assert.False(w.Music.changemusic);
    }

    [Fact]
    public void A_second_player_keeps_the_first_as_instance_and_the_headless_host_renders_no_track()
    {
        using var w = new MusicWorld();
        var second = BackgroundMusic.Create();
        w.Core.Host.Step();
        Assert.True(SceneObject.Alive(second.Object));
        Assert.Same(w.Music, BackgroundMusic.instance);
        // A track is started first, so that the check below also covers a clip that was asked to
        // play.
        w.Music.MapMusic();
        Assert.All(w.Music.Music, c => Assert.False(c!.IsRendered));
    }

    [Fact]
    public void Every_track_lasts_30_to_90_seconds_and_loops_without_a_click()
    {
        var world = new World();
        MusicArt.Register(world.Resources);
        var names = new HashSet<string>();
        foreach (var path in MusicArt.Paths)
        {
            var clip = world.Resources.Load<AudioClip>(path)!;
            Assert.True(names.Add(clip.Name));
            Assert.InRange(clip.Length, 30f, 90f);
            var s = clip.Samples;
            // The lower bound catches a silent track, the upper one a peak beyond full scale.
            Assert.InRange(s.Max(MathF.Abs), 0.1f, 1f);
            // The jump from the last sample back to the first is no bigger than a quiet step.
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.01f && MathF.Abs(s[0]) < 0.01f, clip.Name);
        }
    }
}
