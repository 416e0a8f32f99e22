/*
 * Tests the game's sound player: its clips, its throttling of repeated sounds, the stored switches
 * for sound, music and notifications, and its camera shake requests. SoundWorld starts a
 * CoreWorld, adds an AudioManager and exposes what the audio backend recorded, so most tests call
 * a play method and compare Played. Several sounds set a flag that blocks repeats until a later
 * frame, which is why tests step the host between calls. Reflection supplies clip slots, play
 * methods and switches by name, so renaming a member of AudioManager can break a test here without
 * a compile error.
 */
using System.Reflection;
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Tapfall.Game.Tests.Services;
using Xunit;

namespace Tapfall.Game.Tests.CoreServices;

/// <summary>A started core world with the sound player and a recording notification service.</summary>
public sealed class SoundWorld : IDisposable
{
    /// <summary>
    /// The order matters: the fake notification service and any preset store values must be in
    /// place before Start and before the player is created. The last frame lets the player start up
    /// before a test uses it.
    /// </summary>
    public SoundWorld(Action<KeyValueStore>? before = null, string edition = EditionProfiles.Default)
    {
        Core = new CoreWorld();
        Facilities.Of(World).Notifications = Notifications;
        before?.Invoke(World.Store);
        Core.Start(edition);
        Player = AudioManager.Create();
        Host.Step();
    }

    public CoreWorld Core { get; }
    public World World => Core.World;
    public HeadlessHost Host => Core.Host;
    public AudioManager Player { get; }
    public FakeNotifications Notifications { get; } = new() { IsInitialized = false };
    public RecordingAudioBackend Recorder => World.Service<AudioSystem>().Recorder!;
    public List<string> Played => Recorder.Played();

    public void Dispose() => Core.Dispose();
}

public sealed class AudioManagerTests
{

    [Fact]
    public void Every_clip_slot_is_filled_with_its_own_short_sound()
    {
        using var w = new SoundWorld();
        var clips = new List<AudioClip>();
        // Walks the public fields, taking single clips and arrays alike. An empty single slot
        // fails by name. An array field that is null falls through the branches unnoticed, but the
        // total compared with SoundArt.AllPaths below then comes out too small.
        foreach (var f in typeof(AudioManager).GetFields())
        {
            if (f.GetValue(w.Player) is AudioClip c) clips.Add(c);
            else if (f.GetValue(w.Player) is AudioClip?[] array)
            {
                Assert.True(array.Length >= SoundArt.Arrays[f.Name], f.Name);
                Assert.All(array, a => Assert.NotNull(a));
                clips.AddRange(array!);
            }
            else if (f.FieldType == typeof(AudioClip)) Assert.Fail($"{f.Name} is empty");
        }
        Assert.Equal(SoundArt.AllPaths().Count(), clips.Count);
        // Distinct names show that no clip fills two slots.
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        foreach (var c in clips)
        {
            Assert.InRange(c.Length, 0.02f, 2.5f);
            var peak = c.Samples.Max(MathF.Abs);
            // The lower limit rejects a clip that is practically silent, the upper one a clip that
            // goes beyond full scale.
            Assert.InRange(peak, 0.05f, 1f);
            // Starts and ends near silence: no click at either edge.
            Assert.True(MathF.Abs(c.Samples[0]) < 0.05f && MathF.Abs(c.Samples[^1]) < 0.05f, c.Name);
        }
    }

    // Every play operation without arguments, and the clip slot it sounds (null: throttled array or nothing).
    public static TheoryData<string> PlayOperations()
    {
        var data = new TheoryData<string>();
        // DeclaredOnly drops inherited methods, and the event accessors drop out because they take
        // a parameter. Any new public void method without parameters on AudioManager joins the
        // theory, so it must play exactly one clip or be excluded here by name, as the two set-up
        // methods are.
        foreach (var m in typeof(AudioManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            if (m.GetParameters().Length == 0 && m.ReturnType == typeof(void) && m.Name != "initAudioStatus" && m.Name != "LoadClips")
                data.Add(m.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayOperations))]
    public void Each_play_operation_plays_one_clip_when_sound_is_on_and_none_when_off(string operation)
    {
        using var w = new SoundWorld();
        var method = typeof(AudioManager).GetMethod(operation, Type.EmptyTypes)!;
        method.Invoke(w.Player, null);
        Assert.Single(w.Played);

        w.Recorder.Clear();
        // Lets throttle flags from the first call clear; otherwise the silence checked below could
        // come from a flag and not from the switch.
        w.Host.Step(2);
        w.Player.ToggleSoundStatus(false);
        method.Invoke(w.Player, null);
        Assert.Empty(w.Played);
    }

    [Fact]
    public void A_burst_of_one_throttled_sound_plays_once_until_its_flag_clears()
    {
        using var w = new SoundWorld();
        // The first call plays and sets the flag, and the other 29 find it set and do nothing. One
        // frame later the flag is down and the next call plays again.
        for (var i = 0; i < 30; i++) w.Player.CookieCrushAudio();
        Assert.Single(w.Played);
        Assert.True(w.Player.playingCookieCrush);
        w.Host.Step();
        Assert.False(w.Player.playingCookieCrush);
        w.Player.CookieCrushAudio();
        Assert.Equal(2, w.Played.Count);
    }

    [Fact]
    public void The_three_bomb_sounds_share_one_flag_but_each_raises_its_own_camera_request()
    {
        using var w = new SoundWorld();
        // The camera must exist and have run a frame before the calls, so that it can receive the
        // requests.
        var camera = new SceneObject("Main Camera").AddComponent<CameraSize>();
        w.Host.Step();
        w.Player.BombBreakerAudio();
        w.Player.BigBombBreakerAudio();
        w.Player.MedBombBreakerAudio();
        // Only the first of the three calls is heard, as it takes the shared flag. The other two
        // are silent but still ask for their big and medium shakes.
        Assert.Equal(["bomb"], w.Played);
        Assert.True(camera.BigShake && camera.MedShake);
    }

    [Fact]
    public void With_sound_off_the_camera_requests_still_go_up_and_no_flag_is_set()
    {
        // The sound key is stored inverted: 1 means off. It is set before Start, so the player
        // comes up muted without a toggle.
        using var w = new SoundWorld(s => s.SetInt("isSoundEnabled", 1));
        var camera = new SceneObject("Main Camera").AddComponent<CameraSize>();
        w.Host.Step();
        w.Player.BigBombBreakerAudio();
        w.Player.MedBombBreakerAudio();
        w.Player.BombExplodeAudio();
        w.Player.ColRowBreakerExplodeAudio();
        Assert.Empty(w.Played);
        Assert.True(camera.BigShake && camera.MedShake && camera.Shake && camera.MinShake);
        Assert.False(w.Player.playingBomb || w.Player.playingBombExplode || w.Player.playingColRowBreakerExplode);
    }

    [Fact]
    public void Turning_sound_off_while_a_flag_waits_still_clears_it()
    {
        using var w = new SoundWorld();
        w.Player.DropAudio();
        // The flag must still clear with sound off, or the drop sound would stay blocked once
        // sound is turned on again.
        w.Player.ToggleSoundStatus(false);
        w.Host.Step();
        Assert.False(w.Player.playingDrop);
    }

    /// <summary>
    /// Sound and music are stored inverted, 0 for on and 1 for off, while notifications use 1 for
    /// on. Players' stored settings depend on this, so the two conventions must not be unified.
    /// </summary>
    [Theory]
    [InlineData("Sound", false, "isSoundEnabled", 1)]
    [InlineData("Sound", true, "isSoundEnabled", 0)]
    [InlineData("Music", false, "isMusicEnabled", 1)]
    [InlineData("Music", true, "isMusicEnabled", 0)]
    [InlineData("Notif", false, "isNotifEnabled", 0)]
    [InlineData("Notif", true, "isNotifEnabled", 1)]
    public void A_switch_is_stored_and_told_to_its_listeners(string which, bool state, string key, int stored)
    {
        using var w = new SoundWorld();
        var told = new List<bool>();
        Action<bool> listener = told.Add;
        var e = typeof(AudioManager).GetEvent($"On{which}StatusChangedEvent")!;
        // The event is static, so the handler is added without a target and removed in the finally
        // block; otherwise it would go on listening during later tests.
        e.AddEventHandler(null, listener);
        try
        {
            typeof(AudioManager).GetMethod($"Toggle{which}Status")!.Invoke(w.Player, [state]);
        }
        finally { e.RemoveEventHandler(null, listener); }
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(stored, w.World.Store.GetInt(key, -1));
        Assert.Equal([state], told);

        // On disk by the end of the frame, not only at quit.
        w.Host.Step();
        // A second store opened on the same file sees only what reached the disk, not the first
        // store's memory.
        Assert.Equal(stored, new KeyValueStore(w.World.Store.FilePath!, w.Core.Clock).GetInt(key, -1));

        // The next enable reads it back.
        w.Player.Enabled = false;
        w.Player.Enabled = true;
        Assert.Equal(state, (bool)typeof(AudioManager).GetField($"is{which}Enabled")!.GetValue(w.Player)!);
    }

    [Fact]
    public void A_first_run_shows_every_switch_on_and_tells_no_listener()
    {
        var told = new List<string>();
        Action<bool> sound = v => told.Add($"sound {v}"), music = v => told.Add($"music {v}"), notif = v => told.Add($"notif {v}");
        // The listeners are attached before the world is made, so that an event raised while the
        // player starts up would be caught.
        AudioManager.OnSoundStatusChangedEvent += sound;
        AudioManager.OnMusicStatusChangedEvent += music;
        AudioManager.OnNotifStatusChangedEvent += notif;
        try
        {
            using var w = new SoundWorld();
            Assert.True(w.Player.isSoundEnabled && w.Player.isMusicEnabled && w.Player.isNotifEnabled);
            Assert.Equal(1, w.World.Store.GetInt("isNotifEnabled"));
            Assert.Empty(told);
        }
        finally
        {
            AudioManager.OnSoundStatusChangedEvent -= sound;
            AudioManager.OnMusicStatusChangedEvent -= music;
            AudioManager.OnNotifStatusChangedEvent -= notif;
        }
    }

    /// <summary>
    /// The service starts only when both the player's switch and Bildirim are on. Turning the
    /// switch off cancels; turning it on while Bildirim is off neither starts nor cancels anything.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, false)]
    public void The_notification_switch_starts_or_stops_the_notification_service(bool state, bool remoteSwitch, bool initialised, bool cancelled)
    {
        using var w = new SoundWorld();
        w.Core.Config.Bildirim = remoteSwitch;
        w.Player.ToggleNotifStatus(state);
        Assert.Equal(initialised, w.Notifications.IsInitialized);
        // True only if the calls are exactly these two in this order.
        Assert.Equal(cancelled, w.Notifications.Calls.SequenceEqual(["cancel all", "clear delivered"]));
    }

    [Fact]
    public void A_second_player_in_a_later_scene_removes_itself()
    {
        using var w = new SoundWorld();
        var second = AudioManager.Create();
        // The duplicate removes itself during this frame, not inside Create.
        w.Host.Step();
        Assert.False(SceneObject.Alive(second.Object));
        Assert.Same(w.Player, AudioManager.instance);
        Assert.True(w.Player.Object.KeepAcrossLoads);
    }

    [Fact]
    public void The_voice_and_relay_operations_play_their_clips()
    {
        using var w = new SoundWorld();
        // Index 12 plays and is recorded with its number, while 13 is ignored without an
        // exception. GirlTickSound(0) leaves no entry in the expected list either.
        w.Player.GirlWowSound(12);
        w.Player.GirlWowSound(13); // past the clips: nothing
        w.Player.GirlTickSound(0);
        var relay = w.Player.Object.AddComponent<sescal>();
        relay.bostikirti();
        relay.dolutikirti();
        Assert.Equal(["girlWowSound 12", "bostikirti", "dolutikirti"], w.Played);
    }
}
