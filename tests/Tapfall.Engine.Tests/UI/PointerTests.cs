/*
 * Checks how pointer, wheel and keyboard input finds its way through canvases to widgets, and how
 * buttons, scroll views, toggles and input fields answer it. A test queues input states on the
 * host, with canvas points turned into window pixels by Screen, then steps the host; one step
 * takes one queued state, so the number of steps must match the number of states. Tap and Drag
 * wrap the common sequences. Outcomes are read from event counters, a PointerRecorder, scroll
 * positions or draw commands.
 */
using System.Numerics;

namespace Tapfall.Engine.Tests.UI;

public class PointerTests : InterfaceFixture
{
    /// <summary>
    /// The small allowance covers rounding on the way from canvas units to pixels and back to local
    /// units.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    /// <summary>
    /// At scale 2, Top covers 400 x 200 canvas units around (100, 50), that is x from -100 to 300
    /// and y from -50 to 150. The second tap at y = -100 is therefore clear of it but still inside
    /// Below, which reaches 150 units from the centre.
    /// </summary>
    [Fact]
    public void A_click_reaches_the_top_most_widget_in_its_own_units_and_not_the_one_below()
    {
        var below = Add<ImageWidget>("Below", Vector2.Zero, new Vector2(300, 300)).Object.AddComponent<PointerRecorder>();
        var top = Add<ImageWidget>("Top", new Vector2(100, 50), new Vector2(200, 100));
        top.Transform.LocalScale = new Vector3(2, 2, 1);
        var recorder = top.Object.AddComponent<PointerRecorder>();

        Tap(new Vector2(120, 70)); // 20 and 20 canvas units from Top's pivot: 10 and 10 of its own
        Assert.Equal(new[] { PointerEventKind.Press, PointerEventKind.Release, PointerEventKind.Click }, recorder.Kinds);
        Near(new Vector2(10, 10), recorder.Events[2].Position);
        Assert.Empty(below.Events);

        Tap(new Vector2(-100, -100)); // only Below there
        Assert.Equal(3, below.Events.Count);
        Near(new Vector2(-100, -100), below.Events[2].Position);
    }

    // The fixture's canvas (UILayer, order 0) against a second one: the one drawn later takes the tap.
    [Theory]
    [InlineData(SortingLayers.Top, -5, 0f, true)]
    [InlineData(SortingLayers.Effect, 50, 0f, false)]
    [InlineData(SortingLayers.UILayer, 1, 0f, true)]
    [InlineData(SortingLayers.UILayer, 0, 5f, false)] // farther away
    [InlineData(SortingLayers.UILayer, 0, 0f, true)]  // a tie: the later one draws on top
    public void Of_two_canvases_the_one_drawn_on_top_takes_the_pointer(string layer, int order, float plane, bool secondWins)
    {
        var first = AddButton("First", Vector2.Zero, new Vector2(300, 300));
        var second = new SceneObject("Popups").AddComponent<Canvas>();
        second.SortingLayer = layer;
        second.SortingOrder = order;
        // The rows expect a tie at a plane of 0, so 10 matches the first canvas's distance and a
        // positive plane moves the second one behind it.
        second.DistanceFromCamera = 10f + plane;
        var other = AddButton("Second", Vector2.Zero, new Vector2(300, 300), second.Object);
        // A string rather than a counter, so that a click reaching both buttons, or one button
        // twice, would also fail the comparison.
        var hits = "";
        first.Clicked += () => hits += "1";
        other.Clicked += () => hits += "2";
        Tap(Vector2.Zero);
        Assert.Equal(secondWins ? "2" : "1", hits);
        // Holds the drawing order against the same expectation, so what is seen on top and what
        // takes the tap cannot drift apart.
        var drawn = Drawn().Select(c => c.Source).ToList();
        Assert.Equal(secondWins, drawn.IndexOf(other.Object.GetComponent<ImageWidget>()!) > drawn.IndexOf(first.Object.GetComponent<ImageWidget>()!));
    }

    /// <summary>
    /// With BlocksPointer on, the caption is the first thing hit; having no handler of its own, it
    /// passes the click up to the button that is its parent. The cover is a sibling of the button
    /// instead, so the click does not travel from it to the button below.
    /// </summary>
    [Fact]
    public void A_label_passes_the_click_to_its_button_and_an_image_without_handlers_swallows_it()
    {
        var clicks = 0;
        var button = AddButton("Play", Vector2.Zero, new Vector2(240, 96));
        button.Clicked += () => clicks++;
        var caption = Add<Label>("Caption", Vector2.Zero, new Vector2(200, 40), button.Object);
        caption.BlocksPointer = true;
        caption.Text = "Play";
        // ScreenCenter is already in window pixels, so this goes to the host directly and not
        // through Tap, which would convert it again.
        host.TapScreen(button.GetComponent<Widget>()!.ScreenCenter);
        host.Step(2);
        Assert.Equal(1, clicks);

        var cover = Add<ImageWidget>("Cover", Vector2.Zero, new Vector2(300, 300));
        cover.Color = Color.Clear; // unseen, still in the way
        Tap(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Button B adds 10 where A adds 1, so a wrong total tells which button was clicked. The
    /// pointer is held while it moves from A to B and is released there, one state per step.
    /// </summary>
    [Fact]
    public void A_release_away_from_the_pressed_button_is_no_click()
    {
        var clicks = 0;
        AddButton("A", new Vector2(0, 200), new Vector2(200, 100)).Clicked += () => clicks++;
        var other = AddButton("B", new Vector2(0, -200), new Vector2(200, 100));
        other.Clicked += () => clicks += 10;
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, 200)), true));
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, -200)), true));
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, -200)), false));
        host.Step(3);
        Assert.Equal(0, clicks);
    }

    // interactable, interface input on -> clicked
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_interactable_switch_and_the_interface_switch_stop_clicks(bool interactable, bool interfaceOn, bool clicked)
    {
        var lowerClicks = 0;
        AddButton("Lower", Vector2.Zero, new Vector2(400, 400)).Clicked += () => lowerClicks++;
        var clicks = 0;
        var button = AddButton("Upper", Vector2.Zero, new Vector2(200, 100));
        button.Clicked += () => clicks++;
        button.Interactable = interactable;
        UserInterface.Enabled = interfaceOn;
        Tap(Vector2.Zero);
        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(0, lowerClicks); // a switched-off button still covers what lies under it

        // Both switches go back on and the same spot is tapped again. The count rises by exactly
        // one, which shows that the earlier tap was dropped and not kept for later.
        UserInterface.Enabled = true;
        button.Interactable = true;
        Tap(Vector2.Zero);
        Assert.Equal(clicked ? 2 : 1, clicks);
    }

    /// <summary>
    /// The tint is multiplied into the draw command's colour, while image.Color keeps the value set
    /// by the test. Each call to Drawn steps once and so takes the single pointer state queued
    /// before it.
    /// </summary>
    [Fact]
    public void A_button_looks_pressed_while_held_and_dim_while_switched_off()
    {
        var button = AddButton("B", Vector2.Zero, new Vector2(200, 100));
        var image = button.Object.GetComponent<ImageWidget>()!;
        image.Color = Color.FromHex("#ff8000");
        host.Input.Enqueue(s => s.SetPointer(Screen(Vector2.Zero), true));
        var held = Drawn().Single(c => c.Source == image).Color;
        Assert.Equal(image.Color.Times(button.PressedTint), held);
        host.Input.Enqueue(s => s.SetPointer(Screen(Vector2.Zero), false));
        Assert.Equal(image.Color, Drawn().Single(c => c.Source == image).Color);
        button.Interactable = false;
        Assert.Equal(image.Color.Times(button.DisabledTint), Drawn().Single(c => c.Source == image).Color);
        Assert.Equal(Color.FromHex("#ff8000"), image.Color); // the colour fades act on is left alone
    }

    [Fact]
    public void The_pointer_over_interface_is_told_to_game_code_including_a_press_that_leaves_it()
    {
        AddButton("B", new Vector2(0, 300), new Vector2(200, 100));
        var seen = new List<bool>();
        new SceneObject("Board").AddComponent<Probe>().Seen = seen;
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, -300)), false)); // over the board
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, 300)), false));  // over the button
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, 300)), true));   // pressed there
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, -300)), true));  // dragged off
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, -300)), false)); // released over the board
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, -300)), false));
        // Six states and six steps, with one entry added by the probe in each, so an entry's index
        // is that of its state. The fifth is still true because the release ends a press that
        // began on the button; the pointer counts as over the board from the next step.
        host.Step(6);
        Assert.Equal(new[] { false, true, true, true, true, false }, seen);
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Has to be set before the first step, since OnUpdate adds to it without a null check.
        /// </summary>
        public List<bool> Seen = null!;
        protected internal override void OnUpdate() => Seen.Add(UserInterface.PointerOverInterface);
    }

    /// <summary>
    /// The content is 1400 units taller than the view, so it can travel 700 either way. At 700 its
    /// lower edge is at 700 - 1000 = -300, the view's own lower edge; at -700 the upper edges meet
    /// at 300. The drags of 5000 run into these limits, while the first one moves freely from -600
    /// to -450.
    /// </summary>
    [Fact]
    public void A_drag_moves_a_scroll_view_within_its_content_and_is_no_click_on_a_button_inside()
    {
        var view = Add<ImageWidget>("Scroll", Vector2.Zero, new Vector2(400, 600));
        var scroll = view.Object.AddComponent<ScrollView>();
        var content = Add<Widget>("Content", Vector2.Zero, new Vector2(400, 2000), view.Object);
        var clicks = 0;
        AddButton("Level 3", Vector2.Zero, new Vector2(300, 300), content.Object).Clicked += () => clicks++;
        host.Step();
        scroll.ContentPosition = new Vector2(0, -600); // content's top at the view's top

        Drag(new Vector2(0, 0), new Vector2(40, 150));
        Assert.Equal(new Vector2(0, -450), scroll.ContentPosition); // vertical only
        Assert.Equal(0, clicks);

        Drag(new Vector2(0, 0), new Vector2(0, 5000));
        Assert.Equal(new Vector2(0, 700), scroll.ContentPosition); // bottom edge stops at the view's bottom
        Drag(new Vector2(0, 0), new Vector2(0, -5000));
        Assert.Equal(new Vector2(0, -700), scroll.ContentPosition);

        // Centres the content so that the button lies under the tap, which shows that a plain tap
        // inside a scroll view still clicks.
        scroll.ContentPosition = Vector2.Zero;
        Tap(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The tall content gives (20000 - 600) / 2 = 9700 units of travel each way, room for a glide
    /// that ends by slowing and not at an edge.
    /// </summary>
    [Fact]
    public void A_fling_glides_on_slowing_to_a_stop_and_placing_the_content_from_code_stops_it()
    {
        var view = Add<ImageWidget>("Scroll", Vector2.Zero, new Vector2(400, 600));
        var scroll = view.Object.AddComponent<ScrollView>();
        Add<Widget>("Content", Vector2.Zero, new Vector2(400, 20000), view.Object);
        host.Step();
        scroll.ContentPosition = new Vector2(0, -9700); // the content's top at the view's top

        // Let go while still moving: the content goes on past where the finger left it.
        host.Input.Enqueue(s => s.SetPointer(Screen(Vector2.Zero), true));
        for (var i = 1; i <= 4; i++)
        {
            // A fresh variable for each turn, because the queued lambda runs later, during a step.
            // Had it captured i, it would see the loop's final value.
            var p = new Vector2(0, 40 * i);
            host.Input.Enqueue(s => s.SetPointer(Screen(p), true));
        }
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, 160)), false));
        // Press, four moves and the release make six states. The last move and the release are at
        // the same point with no still frame between them, so the speed of 40 units a frame
        // carries over.
        host.Step(6);
        var released = scroll.ContentPosition.Y;
        Assert.True(scroll.Velocity.Y > 0, "no fling after a fast release");
        host.Step(10);
        var gliding = scroll.ContentPosition.Y;
        Assert.True(gliding > released);
        host.Step(600);
        // Velocity must be exactly zero, not merely small, or the position comparison after ten
        // more steps could fail.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var stopped = scroll.ContentPosition.Y;
        // Limits the rest of the glide to the distance of its first ten steps plus 3000 units.
        Assert.True(stopped - gliding < gliding - released + 3000, "the fling never slowed");
        host.Step(10);
        Assert.Equal(stopped, scroll.ContentPosition.Y);

        // A new fling, cut short by code.
        host.Input.Enqueue(s => s.SetPointer(Screen(Vector2.Zero), true));
        for (var i = 1; i <= 4; i++)
        {
            var p = new Vector2(0, -40 * i);
            host.Input.Enqueue(s => s.SetPointer(Screen(p), true));
        }
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(0, -160)), false));
        host.Step(6);
        Assert.True(scroll.Velocity.Y < 0);
        // Setting the position must also clear the velocity; otherwise the five steps that follow
        // would carry the content past -5000.
        scroll.ContentPosition = new Vector2(0, -5000);
        host.Step(5);
        Assert.Equal(new Vector2(0, -5000), scroll.ContentPosition);
    }

    /// <summary>
    /// The view covers y from 0 to 400, and its content can travel (1200 - 400) / 2 = 400 units
    /// either way. One notch up moves the content by -WheelStep, and two notches down from there
    /// end at +WheelStep.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_only_and_stops_at_the_edge()
    {
        var view = Add<ImageWidget>("Scroll", new Vector2(0, 200), new Vector2(400, 400));
        var scroll = view.Object.AddComponent<ScrollView>();
        Add<Widget>("Content", Vector2.Zero, new Vector2(400, 1200), view.Object);
        AddButton("Below", new Vector2(0, -300), new Vector2(400, 100));
        host.Step();
        scroll.ContentPosition = Vector2.Zero;

        void Wheel(Vector2 at, float notches)
        {
            // Position and wheel go into the same state, so the notches are applied where the
            // pointer stands, without a press.
            host.Input.Enqueue(s => { s.SetPointer(Screen(at), false); s.AddWheel(notches); });
            host.Step(2);
        }

        Wheel(new Vector2(0, 200), 1f); // away from the player: what lies above comes down
        Assert.Equal(-scroll.WheelStep, scroll.ContentPosition.Y);
        Wheel(new Vector2(0, 200), -2f);
        Assert.Equal(scroll.WheelStep, scroll.ContentPosition.Y);
        Wheel(new Vector2(0, -300), 1f); // over the button outside the view: nothing
        Assert.Equal(scroll.WheelStep, scroll.ContentPosition.Y);
        Wheel(new Vector2(0, 200), -50f); // the content's edge holds
        Assert.Equal(400f, scroll.ContentPosition.Y);
        // Any sum with NaN is NaN, so one such value let through would spoil the position for
        // good.
        Wheel(new Vector2(0, 200), float.NaN);
        Assert.Equal(400f, scroll.ContentPosition.Y);
    }

    /// <summary>
    /// The content is centred on the view at y = 300, which puts the inner button at 300 - 600 =
    /// -300, covering -450 to -150. The view shows just 200 to 400, so the tap at -300 belongs to
    /// the button beneath.
    /// </summary>
    [Fact]
    public void A_scrolled_away_button_cannot_be_pressed_outside_the_view()
    {
        var view = Add<ImageWidget>("Scroll", new Vector2(0, 300), new Vector2(400, 200));
        view.Object.AddComponent<ScrollView>();
        var content = Add<Widget>("Content", Vector2.Zero, new Vector2(400, 2000), view.Object);
        var clicks = 0;
        AddButton("Outside", new Vector2(0, -600), new Vector2(300, 300), content.Object).Clicked += () => clicks++;
        var belowClicks = 0;
        AddButton("Under", new Vector2(0, -300), new Vector2(300, 100)).Clicked += () => belowClicks++;
        host.Step();
        Tap(new Vector2(0, -300));
        Assert.Equal((0, 1), (clicks, belowClicks));
    }

    /// <summary>
    /// Queues seven states: the press, four evenly spaced moves, one still frame and the release.
    /// Step(7) has to change with them, or states would be left over for the next action. A drag
    /// from 0 to 150 passes 37.5, 75, 112.5 and 150.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        host.Input.Enqueue(s => s.SetPointer(Screen(from), true));
        for (var i = 1; i <= 4; i++)
        {
            var p = Vector2.Lerp(from, to, i / 4f);
            host.Input.Enqueue(s => s.SetPointer(Screen(p), true));
        }
        // Held still a frame before letting go, so the drag ends without a fling.
        host.Input.Enqueue(s => s.SetPointer(Screen(to), true));
        host.Input.Enqueue(s => s.SetPointer(Screen(to), false));
        host.Step(7);
    }

    /// <summary>
    /// The move to 100 units is 75 pixels, well past the threshold, and gives both DragStart and
    /// DragMove in one step. The release at 500 is outside the pad, which ends at 150, yet the pad
    /// still gets the final move, the release and the drag's end, because the press began on it. No
    /// click follows.
    /// </summary>
    [Fact]
    public void Drag_events_follow_the_pointer_in_local_units_after_a_small_threshold()
    {
        var pad = Add<ImageWidget>("Pad", Vector2.Zero, new Vector2(300, 300));
        var recorder = pad.Object.AddComponent<PointerRecorder>();
        host.Input.Enqueue(s => s.SetPointer(Screen(Vector2.Zero), true));
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(4, 0)), true)); // 3 pixels: still a press
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(100, 0)), true));
        host.Input.Enqueue(s => s.SetPointer(Screen(new Vector2(500, 0)), false)); // released off the pad
        host.Step(4);
        Assert.Equal(new[] { PointerEventKind.Press, PointerEventKind.DragStart, PointerEventKind.DragMove,
            PointerEventKind.DragMove, PointerEventKind.Release, PointerEventKind.DragEnd }, recorder.Kinds);
        Near(new Vector2(100, 0), recorder.Events[2].Position);
        Near(new Vector2(500, 0), recorder.Events[5].Position);
    }

    [Fact]
    public void A_toggle_flips_on_a_click_and_shows_its_mark()
    {
        var box = Add<ImageWidget>("Sound", Vector2.Zero, new Vector2(100, 100));
        var toggle = box.Object.AddComponent<Toggle>();
        var mark = Add<ImageWidget>("Tick", Vector2.Zero, new Vector2(60, 60), box.Object);
        toggle.Checkmark = mark.Object;
        // Gives the toggle a known starting state without raising Changed.
        toggle.SetWithoutNotice(false);
        var changes = new List<bool>();
        toggle.Changed += changes.Add;
        Tap(Vector2.Zero);
        // The toggle is on after the first tap, so the tick is showing and is hit first; (20, 20)
        // lies within its 30 units from the centre.
        Tap(new Vector2(20, 20)); // on the tick: the click goes to the toggle
        Tap(Vector2.Zero);
        Assert.Equal(new[] { true, false, true }, changes);
        Assert.True(mark.Object.ActiveSelf);
    }

    /// <summary>
    /// Typing counts only after a tap has given the field focus. Of the seven letters, the limit of
    /// 5 keeps "abcde", with the control character left out and not counted; Backspace leaves
    /// "abcd". Enter then submits that text and ends the focus.
    /// </summary>
    [Fact]
    public void An_input_field_takes_typed_text_once_focused_and_submits_on_enter()
    {
        var box = Add<ImageWidget>("Code", Vector2.Zero, new Vector2(300, 60));
        var field = box.Object.AddComponent<InputField>();
        field.TextLabel = Add<Label>("Text", Vector2.Zero, new Vector2(280, 50), box.Object);
        field.MaxLength = 5;
        string? submitted = null;
        field.Submitted += t => submitted = t;

        host.Input.Enqueue(s => { s.Type('x'); });
        host.Step();
        Assert.Equal("", field.Text); // not focused yet

        Tap(Vector2.Zero);
        Assert.True(field.IsFocused);
        host.Input.Enqueue(s => { foreach (var ch in "ab\u0007cdefg") s.Type(ch); });
        host.Input.Enqueue(s => s.PressKey(Key.Backspace));
        host.Input.Enqueue(s => s.PressKey(Key.Enter));
        host.Step(3);
        Assert.Equal("abcd", submitted);
        Assert.False(field.IsFocused);
    }
}
