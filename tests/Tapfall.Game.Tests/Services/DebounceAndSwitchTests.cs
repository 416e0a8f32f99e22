/*
 * Tests the input gate that swallows repeated presses, and the settings switches, by driving a
 * SettingsWorld with simulated taps, drags and elapsed time. InputManager holds the gate in static
 * state together with UserInterface.Enabled, so the debounce tests check both as the gate closes
 * and reopens. The switch tests build a toggle on the world's canvas, act on its track, let the
 * slide or the delayed initialiser finish, and then compare knob position, reported status, stored
 * value and click count. Time moves just when a test steps the host, so each wait is chosen to
 * fall short of a delay or to pass it.
 */
using System.Numerics;
using Tapfall.Engine;
using Xunit;

namespace Tapfall.Game.Tests.Services;

public sealed class DebounceTests
{
    [Fact]
    public void Two_menu_presses_within_a_second_open_the_panel_once_with_one_click_and_input_comes_back_after_a_second()
    {
        using var w = new SettingsWorld();
        var button = w.Find<ImageWidget>("MenuButton");

        w.Tap(button);
        Assert.True(w.Menu.isMenuOpened);
        Assert.False(UserInterface.Enabled);
        Assert.False(InputManager.isTouchAvailable);
        Assert.Equal(SettingsArt.MenuOpened, button.SpritePath);

        // This press falls 0.3 s into the one-second closure, so it must neither toggle the panel
        // nor add a click.
        w.Host.RunSeconds(0.3f);
        w.Tap(button);
        Assert.True(w.Menu.isMenuOpened);
        Assert.Equal(1, w.Clicks);
        // A direct call is refused by the gate as well.
        w.Menu.OnMenuButtonPressed();
        Assert.True(w.Menu.isMenuOpened);

        // 0.3 s and 0.72 s make 1.02 s, just past the one-second closure counted from the first
        // press. The refused presses in between must not have restarted it, or the gate would
        // still be shut here.
        w.Host.RunSeconds(0.72f);
        Assert.True(UserInterface.Enabled);
        Assert.True(InputManager.isTouchAvailable);
        w.Tap(button);
        Assert.False(w.Menu.isMenuOpened);
        Assert.Equal(2, w.Clicks);
    }

    [Fact]
    public void Asking_without_closing_answers_true_and_leaves_the_gate_open()
    {
        using var w = new SettingsWorld();
        var input = InputManager.instance!;
        // The second argument decides whether a successful request also closes the gate. With
        // false, three requests in a row succeed; after one request with true, the next is refused
        // even though it passes false itself.
        for (var i = 0; i < 3; i++) Assert.True(input.canInput(1, false));
        Assert.True(InputManager.isTouchAvailable);
        Assert.True(UserInterface.Enabled);

        Assert.True(input.canInput(1, true));
        Assert.False(input.canInput(1, false));
    }

    [Fact]
    public void A_scene_change_during_the_delay_still_ends_with_the_gate_open_and_the_new_scenes_input_in_charge()
    {
        using var w = new SettingsWorld();
        var old = InputManager.instance!;
        w.Menu.OnMenuButtonPressed();
        // The scene is replaced 0.4 s into the one-second delay. The reopening therefore can't
        // depend on the old InputManager, which dies with its scene; if it did, input would stay
        // locked in the new one.
        w.Host.RunSeconds(0.4f);
        w.Host.LoadScene(SettingsWorld.OtherScene);
        w.Host.Step();

        Assert.False(old.IsAlive);
        var current = InputManager.instance;
        Assert.NotNull(current);
        Assert.NotSame(old, current);
        // The gate is static, so the new scene starts with it still closed.
        Assert.False(InputManager.isTouchAvailable);

        // 0.4 s plus 0.65 s passes the second, and the closure that began in the old scene ends on
        // its original schedule.
        w.Host.RunSeconds(0.65f);
        Assert.True(InputManager.isTouchAvailable);
        Assert.True(UserInterface.Enabled);
        Assert.True(current!.canInput(0.5f, true));
    }

    [Fact]
    public void A_second_input_component_in_a_scene_removes_its_own_object()
    {
        using var w = new SettingsWorld();
        var first = InputManager.instance;
        // The newcomer gives way, not the first: its whole object goes, and the static instance
        // must still point to the component that was there before.
        var second = InputManager.Create();
        w.Host.Step();
        Assert.False(second.Object.IsAlive);
        Assert.Same(first, InputManager.instance);
    }

    [Fact]
    public void Touches_and_the_back_key_are_reported_once_each()
    {
        using var w = new SettingsWorld();
        var seen = new List<string>();
        void Down(Vector2 p) => seen.Add("down");
        void Up(Vector2 p) => seen.Add("up");
        void Back() => seen.Add("back");
        InputManager.OnTouchDownEvent += Down;
        InputManager.OnTouchUpEvent += Up;
        InputManager.OnBackButtonPressedEvent += Back;
        // The events are static and outlive this world, so the handlers are removed even when a
        // step throws. Left attached, they would go on receiving input from later tests.
        try
        {
            w.Host.TapScreen(new Vector2(400, 700));
            w.Host.PressKey(Key.Escape);
            w.Host.Step(3);
        }
        finally
        {
            InputManager.OnTouchDownEvent -= Down;
            InputManager.OnTouchUpEvent -= Up;
            InputManager.OnBackButtonPressedEvent -= Back;
        }
        Assert.Equal(["down", "up", "back"], seen);
    }
}

public sealed class SwitchTests
{
    /// <summary>A switch that records what it reports.</summary>
    public sealed class RecordingSwitch : ToggleButton
    {
        /// <summary>
        /// Statuses are kept in the order reported, so a test can check both the value and that it
        /// was sent once. The override doesn't call the base method.
        /// </summary>
        public List<bool> Changes { get; } = new();
        public override void OnToggleStatusChanged(bool status) => Changes.Add(status);
    }

    /// <summary>
    /// Distance of the knob's resting places from the track's centre: +38 is on, -38 is off.
    /// </summary>
    private const float D = 38f;

    // Knob placed at (x, 0); a tap or a drag through the track's own x positions; where the knob
    // comes to rest and the one status sent.
    [Theory]
    [InlineData(D, "tap", -D, false)]
    [InlineData(-D, "tap", D, true)]
    [InlineData(D, "drag 0 -20 -50", -D, false)]
    [InlineData(-D, "drag -30 10 25", D, true)]
    [InlineData(D, "drag 30 10 5", D, true)] // released on the side it started: that side again
    [InlineData(-D, "drag -30 -5 -200", -D, false)]
    [InlineData(0f, "tap", 0f, false)]
    [InlineData(0f, "drag 20 -20 0", 0f, true)]
    public void A_tap_flips_the_switch_and_a_drag_snaps_it_to_the_side_it_was_released_on(float placedX, string action, float restX, bool status)
    {
        using var w = new SettingsWorld();
        var canvas = w.Find<Canvas>("Canvas");
        var toggle = SettingsTemplates.Switch<RecordingSwitch>(canvas.Object, "Switch", Vector2.Zero);
        // The knob's side is the switch's starting state, so placing it by hand selects on or off
        // without any stored setting. At x = 0 it is on neither side; those rows expect it to stay
        // at 0 while a status is still sent, false for a tap and true for the drag.
        toggle.btnToggleGraphics!.Transform.LocalPosition = new Vector3(placedX, 0, 0);
        w.Host.Step();
        var track = toggle.GetComponent<ImageWidget>()!;

        // The first word is the gesture and the rest are x positions on the track. "drag 0 -20
        // -50" presses at 0, moves through -20 and lets go at -50, left of centre, so a knob that
        // began at 38 rests at -38 and reports false. The invariant culture keeps the parsing the
        // same on any machine.
        var parts = action.Split(' ');
        if (parts[0] == "tap") w.Tap(track);
        else w.Drag(track, parts.Skip(1).Select(x => new Vector2(float.Parse(x, System.Globalization.CultureInfo.InvariantCulture), 0)).ToArray());
        // The knob slides to its place over SlideSeconds; the extra 0.1 s makes sure it is
        // measured at rest.
        w.Host.RunSeconds(ToggleButton.SlideSeconds + 0.1f);

        // Exactly one status per gesture: positions passed during a drag must not be reported, and
        // a drag that ends on its starting side still reports that side.
        Assert.Equal([status], toggle.Changes);
        Assert.Equal(restX, toggle.KnobPosition.X, 2);
        Assert.Equal(0f, toggle.KnobPosition.Y, 3);
    }

    [Fact]
    public void A_drag_carries_the_knob_within_the_track()
    {
        using var w = new SettingsWorld();
        var toggle = SettingsTemplates.Switch<RecordingSwitch>(w.Find<Canvas>("Canvas").Object, "Switch", Vector2.Zero);
        w.Host.Step();
        var track = toggle.GetComponent<ImageWidget>()!;
        var press = SettingsWorld.Screen(track, new Vector2(30, 0));
        // The pointer stays down in all three queued states, so the drag is seen in progress,
        // before any release could snap the knob or report a status.
        w.Host.Input.Enqueue(s => s.SetPointer(press, true));
        w.Host.Input.Enqueue(s => s.SetPointer(SettingsWorld.Screen(track, new Vector2(10, 0)), true));
        w.Host.Input.Enqueue(s => s.SetPointer(SettingsWorld.Screen(track, new Vector2(-300, 20)), true));
        w.Host.Step(3);
        // The last position is far outside the track and 20 off its axis: x stops at -38 and y
        // stays 0.
        Assert.Equal(-D, toggle.KnobPosition.X, 2);
        Assert.Equal(0f, toggle.KnobPosition.Y, 3);
        Assert.Empty(toggle.Changes);
    }

    [Theory]
    [InlineData("isNotifEnabled", 0, false)]
    [InlineData("isNotifEnabled", 1, true)]
    [InlineData("isSoundEnabled", 1, false)] // stored inverted: 1 is off
    [InlineData("isMusicEnabled", 0, true)]
    public void Each_switch_shows_the_stored_value_a_tenth_of_a_second_after_it_is_enabled_without_changing_it(string key, int stored, bool on)
    {
        // The value is stored through the before callback, so it is already there when the world
        // and the switch come up.
        using var w = new SettingsWorld(before: s => s.SetInt(key, stored));
        var canvas = w.Find<Canvas>("Canvas").Object;
        ToggleButton toggle = key switch
        {
            "isNotifEnabled" => SettingsTemplates.Switch<NotifButton>(canvas, "Switch", Vector2.Zero),
            "isSoundEnabled" => SettingsTemplates.Switch<SoundButton>(canvas, "Switch", Vector2.Zero),
            _ => SettingsTemplates.Switch<MusicButton>(canvas, "Switch", Vector2.Zero),
        };
        // Holds the stored value, not a count of writes. The fallback of -1 keeps a missing key
        // distinct from a stored 0.
        var writes = w.World.Store.GetInt(key, -1);
        w.Notifications.Calls.Clear();
        // Two frames are well short of the tenth of a second, so the knob must still be where the
        // template put it, whatever is stored.
        w.Host.Step(2);
        Assert.Equal(D, toggle.KnobPosition.X, 2); // as placed, until the initialiser runs
        w.Host.RunSeconds(0.12f);

        Assert.Equal(on ? D : -D, toggle.KnobPosition.X, 2);
        Assert.Equal(writes, w.World.Store.GetInt(key, -1));
        // Showing the stored state must not pass for a tap: a notification switch that handled it
        // as a change would cancel what is pending, and a sound switch could click.
        Assert.Empty(w.Notifications.Calls);
        Assert.Equal(0, w.Clicks);
    }

    [Fact]
    public void Switching_sound_off_clicks_switching_it_on_is_silent()
    {
        using var w = new SettingsWorld();
        var sound = SettingsTemplates.Switch<SoundButton>(w.Find<Canvas>("Canvas").Object, "Switch", Vector2.Zero);
        // Lets the delayed initialiser place the knob first, because a tap flips whichever side
        // the knob is on.
        w.Host.RunSeconds(0.2f);
        var track = sound.GetComponent<ImageWidget>()!;

        w.Tap(track);
        Assert.False(AudioManager.instance!.isSoundEnabled);
        Assert.Equal(1, w.Clicks);
        // The key is stored inverted, so 1 here means that sound is off.
        Assert.Equal(1, w.World.Store.GetInt("isSoundEnabled"));

        w.Host.RunSeconds(0.6f);
        w.Tap(track);
        Assert.True(AudioManager.instance.isSoundEnabled);
        // The count is still 1 from switching off; the second tap added no click.
        Assert.Equal(1, w.Clicks);
    }

    [Fact]
    public void The_notification_switch_off_cancels_the_pending_notifications_and_on_allows_them_again()
    {
        using var w = new SettingsWorld(before: s => s.SetInt("isNotifEnabled", 1));
        var notif = SettingsTemplates.Switch<NotifButton>(w.Find<Canvas>("Canvas").Object, "Switch", Vector2.Zero);
        w.Host.RunSeconds(0.2f);
        // Puts something in the schedule, so that the empty list below is the result of the tap.
        w.Notifications.Schedule("life", TimeSpan.FromMinutes(5), new NotificationContent());
        var track = notif.GetComponent<ImageWidget>()!;

        w.Tap(track);
        Assert.Contains("cancel all", w.Notifications.Calls);
        Assert.Contains("clear delivered", w.Notifications.Calls);
        Assert.Empty(w.Notifications.Scheduled);
        Assert.Equal(0, w.World.Store.GetInt("isNotifEnabled", -1));

        w.Host.RunSeconds(0.6f);
        // FakeNotifications sets this flag in Initialize, so clearing it lets the last assertion
        // show that switching on brings the service up again.
        w.Notifications.IsInitialized = false;
        Configuration.instance!.Bildirim = true;
        w.Tap(track);
        Assert.Equal(1, w.World.Store.GetInt("isNotifEnabled", -1));
        Assert.True(w.Notifications.IsInitialized);
    }
}
