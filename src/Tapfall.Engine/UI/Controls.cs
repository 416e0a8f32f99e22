using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// Base of the controls a player works (buttons, toggles, input fields, scroll views): an
/// interactable switch, and a look that follows it and the press. A control sits on an object whose
/// widget (usually an image) takes the pointer; while it is not interactable it gets no events, but
/// still keeps them from what lies under it.
/// </summary>
public abstract class Control : Component, IPointerHandler
{
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) IsPressed = false;
            UpdateLook();
        }
    }

    /// <summary>The widget whose look changes; null uses the first coloured widget on the object.</summary>
    public ColoredWidget? Target { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; private set; }

    public virtual PointerEvents HandledEvents => PointerEvents.Press | PointerEvents.Release | PointerEvents.Click;

    internal void SetPressed(bool pressed)
    {
        if (IsPressed == pressed) return;
        IsPressed = pressed && interactable;
        UpdateLook();
    }

    protected void UpdateLook()
    {
        var target = Target ?? Object.GetComponent<ColoredWidget>();
        if (target == null) return;
        target.LookTint = !interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }

    protected internal override void OnEnable() => UpdateLook();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        UpdateLook();
    }
}

/// <summary>A button: a click calls its handlers.</summary>
public sealed class Button : Control, IPointerHandler
{
    public event Action? Clicked;

    void IPointerHandler.OnClick(in PointerEvent e) => Clicked?.Invoke();
}

/// <summary>An on/off switch: a click flips it; its mark shows while it is on.</summary>
public sealed class Toggle : Control, IPointerHandler
{
    private bool isChecked;

    public event Action<bool>? Changed;

    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? Checkmark { get; set; }

    /// <summary>Setting it tells <see cref="Changed"/> when it really changes.</summary>
    public bool Checked
    {
        get => isChecked;
        set
        {
            if (isChecked == value) return;
            SetWithoutNotice(value);
            Changed?.Invoke(value);
        }
    }

    public void SetWithoutNotice(bool value)
    {
        isChecked = value;
        Checkmark?.SetActive(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Checkmark?.SetActive(isChecked);
    }

    void IPointerHandler.OnClick(in PointerEvent e) => Checked = !isChecked;
}

/// <summary>
/// A one-line text entry: a click focuses it, typed characters go in (control characters are
/// dropped, the limit is kept), Backspace takes one out, Enter submits, a press elsewhere leaves it.
/// </summary>
public sealed class InputField : Control, IPointerHandler
{
    private string text = "";
    private float caretTime;
    private string? shownText;
    private bool shownCaret;

    public event Action<string>? Changed;
    public event Action<string>? Submitted;

    /// <summary>The label that shows the text.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown while the field is empty and not focused.</summary>
    public Label? HintLabel { get; set; }

    /// <summary>Most characters it takes; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    public bool IsFocused => World.Service<InterfaceInput>().Focused == this;

    public string Text
    {
        get => text;
        set
        {
            var limited = Limit(value ?? "");
            if (limited == text) return;
            text = limited;
            Changed?.Invoke(text);
            Show();
        }
    }

    public void Focus()
    {
        var input = World.Service<InterfaceInput>();
        if (input.Focused == this) return;
        input.Focused?.Unfocus();
        input.Focused = this;
        caretTime = 0f;
        Show();
    }

    public void Unfocus()
    {
        var input = World.Service<InterfaceInput>();
        if (input.Focused != this) return;
        input.Focused = null;
        Show();
    }

    void IPointerHandler.OnClick(in PointerEvent e) => Focus();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    protected internal override void OnUpdate()
    {
        if (!IsFocused) return;
        if (!Interactable) { Unfocus(); return; }
        var input = World.Input;
        var typed = input.TypedCharacters;
        var next = text;
        for (var i = 0; i < typed.Count; i++)
            if (!char.IsControl(typed[i])) next += typed[i];
        if (input.KeyDown(Key.Backspace) && next.Length > 0) next = next[..^1];
        Text = next;
        if (input.KeyDown(Key.Enter))
        {
            Unfocus();
            Submitted?.Invoke(text);
            return;
        }
        caretTime += World.Time.UnscaledDeltaTime;
        Show();
    }

    private string Limit(string value)
    {
        var clean = value.Replace("\r", "").Replace("\n", "");
        return MaxLength > 0 && clean.Length > MaxLength ? clean[..MaxLength] : clean;
    }

    // The caret blinks once a second while focused.
    private void Show()
    {
        var focused = IsFocused;
        var caret = focused && caretTime % 1f < 0.5f;
        if (TextLabel != null && (!ReferenceEquals(shownText, text) || shownCaret != caret))
        {
            TextLabel.Text = caret ? text + "|" : text;
            shownText = text;
            shownCaret = caret;
        }
        if (HintLabel != null) HintLabel.Object.SetActive(text.Length == 0 && !focused);
    }
}

/// <summary>
/// A window onto a larger content widget: only its rectangle shows the content, and dragging moves
/// the content along the allowed axes, kept so that it covers the window. Code reads and sets
/// <see cref="ContentPosition"/> directly (not held to the edges: the map scrolls where it likes).
/// </summary>
public sealed class ScrollView : Control, IPointerHandler
{
    /// <summary>The moving child; null uses the first child widget.</summary>
    public Widget? Content { get; set; }

    public bool ScrollsHorizontally { get; set; }
    public bool ScrollsVertically { get; set; } = true;

    /// <summary>Canvas units one wheel notch moves the content.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>How fast a fling slows: the share of its speed it keeps after one second.</summary>
    public float FlingKeptPerSecond { get; set; } = 0.05f;

    /// <summary>The speed of the fling under way, canvas units a second (zero when none).</summary>
    public Vector2 Velocity => velocity;

    private Vector2 velocity;
    private Vector2 dragVelocity;
    private bool dragging, movedThisFrame;

    public override PointerEvents HandledEvents => PointerEvents.Drag;

    /// <summary>The content's local position in the view (its pivot's place).</summary>
    public Vector2 ContentPosition
    {
        get
        {
            var content = CurrentContent;
            if (content == null) return Vector2.Zero;
            var p = content.Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            // Placing the content from code ends a fling.
            velocity = Vector2.Zero;
            Move(value);
        }
    }

    private void Move(Vector2 value)
    {
        var content = CurrentContent;
        if (content == null) return;
        var p = content.Transform.LocalPosition;
        content.Transform.LocalPosition = new Vector3(value, p.Z);
    }

    /// <summary>Stops a fling where the content is.</summary>
    public void StopFling() => velocity = Vector2.Zero;

    private Widget? CurrentContent
    {
        get
        {
            if (Content != null) return SceneObject.Alive(Content) ? Content : null;
            foreach (var child in Object.Children)
                if (child.IsAlive && child.GetComponent<Widget>() is { } w) return w;
            return null;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (Object.GetComponent<Widget>() is { } view) view.ClipsChildren = true;
    }

    void IPointerHandler.OnDragStart(in PointerEvent e)
    {
        velocity = Vector2.Zero;
        dragVelocity = Vector2.Zero;
        dragging = true;
    }

    void IPointerHandler.OnDragMove(in PointerEvent e)
    {
        var delta = new Vector2(ScrollsHorizontally ? e.Delta.X : 0f, ScrollsVertically ? e.Delta.Y : 0f);
        ContentPosition = Clamped(ContentPosition + delta);
        // The speed of the last frames, smoothed, becomes the fling when the finger lets go.
        var dt = World.Time.UnscaledDeltaTime;
        if (dt > 0f) dragVelocity = Vector2.Lerp(dragVelocity, delta / dt, 0.5f);
        movedThisFrame = true;
    }

    void IPointerHandler.OnDragEnd(in PointerEvent e)
    {
        velocity = dragVelocity;
        dragVelocity = Vector2.Zero;
        dragging = false;
    }

    /// <summary>Turns one frame: the wheel over the view, then the fling.</summary>
    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        // A finger held still before letting go throws nothing.
        if (dragging && !movedThisFrame) dragVelocity = Vector2.Zero;
        movedThisFrame = false;
        var wheel = World.Input.WheelDelta;
        if (wheel != 0f && PointerOverView())
        {
            velocity = Vector2.Zero;
            // Turning the wheel away from the player shows what lies above.
            var step = -wheel * WheelStep;
            Move(Clamped(ContentPosition + new Vector2(ScrollsVertically ? 0f : step, ScrollsVertically ? step : 0f)));
        }
        if (velocity == Vector2.Zero) return;
        var dt = World.Time.UnscaledDeltaTime;
        var before = ContentPosition;
        var after = Clamped(before + velocity * dt);
        Move(after);
        velocity *= MathF.Pow(FlingKeptPerSecond, dt);
        // An edge reached or the speed worn down ends it.
        if (velocity.LengthSquared() < 400f || (after - before).LengthSquared() < 1e-6f) velocity = Vector2.Zero;
    }

    private bool PointerOverView()
    {
        var view = Object.GetComponent<Widget>();
        var camera = view?.RootCanvas?.ActiveCamera;
        if (view == null || camera == null) return false;
        var world3 = camera.ScreenToWorld(World.Input.PointerPosition);
        if (!view.ContainsWorld(new Vector2(world3.X, world3.Y))) return false;
        // Not through a window or bar that lies over the view.
        var under = Object.World.Service<InterfaceInput>().WidgetUnderPointer;
        if (under == null) return true;
        for (var o = under.Object; o != null; o = o.Parent)
            if (o == Object) return true;
        return false;
    }

    /// <summary>The nearest position at which the content covers the view (or, when smaller, sits at its top left).</summary>
    public Vector2 Clamped(Vector2 position)
    {
        var content = CurrentContent;
        var view = Object.GetComponent<Widget>();
        if (content == null || view == null) return position;
        var v = view.LocalRect;
        var r = content.LocalRect;
        var x = ScrollsHorizontally ? Axis(position.X, v.X, v.XMax, r.X, r.XMax, pinToMax: false) : position.X;
        var y = ScrollsVertically ? Axis(position.Y, v.Y, v.YMax, r.Y, r.YMax, pinToMax: true) : position.Y;
        return new Vector2(x, y);
    }

    private static float Axis(float p, float viewMin, float viewMax, float rectMin, float rectMax, bool pinToMax)
    {
        var low = viewMax - rectMax;
        var high = viewMin - rectMin;
        if (low > high) return pinToMax ? low : high;
        return Math.Clamp(p, low, high);
    }
}
