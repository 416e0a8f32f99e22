using System.Numerics;

namespace Tapfall.Engine;

[Flags]
public enum PointerEvents
{
    None = 0,
    Press = 1,
    Release = 2,
    Click = 4,
    /// <summary>Drag start, drag moves and drag end.</summary>
    Drag = 8,
    All = Press | Release | Click | Drag,
}

public enum PointerEventKind { Press, Release, Click, DragStart, DragMove, DragEnd }

/// <summary>One pointer event as a receiver sees it: positions in the receiver's own local units.</summary>
public readonly struct PointerEvent
{
    public PointerEvent(PointerEventKind kind, Vector2 screen, Vector2 position, Vector2 delta, Vector2 pressPosition)
    {
        Kind = kind;
        ScreenPosition = screen;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
    }

    public PointerEventKind Kind { get; }

    /// <summary>Window pixels, y down.</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>The pointer relative to the receiver's object, in its own units.</summary>
    public Vector2 Position { get; }

    /// <summary>How far the pointer moved since the last event of this press, in the receiver's units.</summary>
    public Vector2 Delta { get; }

    /// <summary>Where the press began, in the receiver's units.</summary>
    public Vector2 PressPosition { get; }
}

/// <summary>
/// A component that takes pointer events on an interface object. An event goes to the nearest object,
/// from the widget under the pointer up through its parents, that has a handler for that kind of
/// event: a label on a button passes its click to the button, a drag over a button in a scroll view
/// scrolls the view.
/// </summary>
public interface IPointerHandler
{
    PointerEvents HandledEvents => PointerEvents.All;

    void OnPress(in PointerEvent e) { }
    void OnRelease(in PointerEvent e) { }

    /// <summary>A press and a release on the same handler, with no drag between.</summary>
    void OnClick(in PointerEvent e) { }

    void OnDragStart(in PointerEvent e) { }
    void OnDragMove(in PointerEvent e) { }
    void OnDragEnd(in PointerEvent e) { }
}

/// <summary>
/// Hands the pointer to the interface, right after input is sampled each frame: the top-most widget
/// that takes the pointer decides who gets press, release, click and drag; whatever is under it gets
/// nothing. Game code asks <see cref="PointerOverInterface"/> before it treats a tap as a board tap.
/// While <see cref="InputState.InterfaceEnabled"/> is off no widget gets anything.
/// </summary>
public sealed class InterfaceInput
{
    /// <summary>Pixels the pointer must travel from the press before it counts as a drag.</summary>
    public const float DragThreshold = 8f;

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> byTop = new();
    private static readonly Comparison<Canvas> topFirst = TopFirst;
    private long sequence;

    private bool pressActive;
    private bool pressOnInterface;
    private Vector2 pressScreen;
    private Vector2 lastScreen;
    private bool dragging;
    private SceneObject? pressTarget;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    private Control? pressedLook;

    public InterfaceInput(World world)
    {
        this.world = world;
        world.AddFrameStarter(Dispatch);
    }

    /// <summary>True this frame when the pointer is over a widget that takes it, or a press that began on one goes on.</summary>
    public bool PointerOverInterface { get; private set; }

    /// <summary>The widget under the pointer this frame, if any.</summary>
    public Widget? WidgetUnderPointer { get; private set; }

    /// <summary>The input field that takes typed characters.</summary>
    public InputField? Focused { get; internal set; }

    internal void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.sequence = ++sequence;
        canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>The top-most widget that takes the pointer at a window position.</summary>
    public Widget? HitTest(Vector2 screen)
    {
        var view = world.Service<DrawSystem>().View;
        if (!view.Contains(screen)) return null;
        byTop.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled) byTop.Add(c);
        byTop.Sort(topFirst);
        foreach (var canvas in byTop)
        {
            var camera = canvas.RootCanvas?.ActiveCamera;
            if (camera == null) continue;
            var world3 = camera.ScreenToWorld(screen);
            var hit = canvas.HitAt(new Vector2(world3.X, world3.Y));
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The object a click at a window position would reach, if any.</summary>
    public SceneObject? ClickTargetAt(Vector2 screen) => HitTest(screen) is { } hit ? FindTarget(hit.Object, PointerEvents.Click) : null;

    private static int TopFirst(Canvas a, Canvas b)
    {
        var ca = a.RootCanvas?.ActiveCamera?.Order ?? 0;
        var cb = b.RootCanvas?.ActiveCamera?.Order ?? 0;
        if (ca != cb) return cb.CompareTo(ca);
        if (a.SortingLayerRank != b.SortingLayerRank) return b.SortingLayerRank.CompareTo(a.SortingLayerRank);
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth) return a.Depth.CompareTo(b.Depth);
        return b.sequence.CompareTo(a.sequence);
    }

    private void Dispatch()
    {
        var input = world.Input;
        // Laid out for this frame's window and camera before anything is hit.
        byTop.Clear();
        byTop.AddRange(canvases);
        foreach (var c in byTop)
            if (c.IsActiveAndEnabled && !c.IsNested) c.Refresh();

        var screen = input.PointerPosition;
        var hit = HitTest(screen);
        WidgetUnderPointer = hit;
        if (!input.InterfaceEnabled)
        {
            CancelPress();
            if (Focused != null) Focused.Unfocus();
            PointerOverInterface = hit != null;
            return;
        }

        var overFromPress = pressActive && pressOnInterface;
        if (input.PointerDown) Press(hit, screen);
        if (pressActive && screen != lastScreen) Move(hit, screen);
        if (pressActive) pressedLook?.SetPressed(hit != null && FindTarget(hit.Object, PointerEvents.Click) == clickTarget);
        overFromPress |= pressActive && pressOnInterface;
        if (input.PointerUp && pressActive) Release(hit, screen);
        PointerOverInterface = hit != null || overFromPress;
    }

    private void Press(Widget? hit, Vector2 screen)
    {
        CancelPress();
        pressActive = true;
        pressOnInterface = hit != null;
        pressScreen = lastScreen = screen;
        if (Focused != null && (hit == null || hit.Object != Focused.Object)) Focused.Unfocus();
        if (hit == null) return;
        pressTarget = FindTarget(hit.Object, PointerEvents.Press);
        clickTarget = FindTarget(hit.Object, PointerEvents.Click);
        dragTarget = FindTarget(hit.Object, PointerEvents.Drag);
        pressedLook = InteractableControl(clickTarget) ?? InteractableControl(pressTarget);
        pressedLook?.SetPressed(true);
        Deliver(pressTarget, PointerEvents.Press, PointerEventKind.Press, screen, screen);
    }

    private void Move(Widget? hit, Vector2 screen)
    {
        var previous = lastScreen;
        lastScreen = screen;
        if (dragTarget == null) return;
        if (!dragging)
        {
            if (Vector2.Distance(screen, pressScreen) < DragThreshold) return;
            dragging = true;
            Deliver(dragTarget, PointerEvents.Drag, PointerEventKind.DragStart, screen, pressScreen);
            previous = pressScreen;
        }
        Deliver(dragTarget, PointerEvents.Drag, PointerEventKind.DragMove, screen, previous);
    }

    private void Release(Widget? hit, Vector2 screen)
    {
        var press = pressTarget;
        var click = clickTarget;
        var drag = dragTarget;
        var wasDragging = dragging;
        var last = lastScreen;
        CancelPress();
        Deliver(press, PointerEvents.Press, PointerEventKind.Release, screen, last);
        if (wasDragging) Deliver(drag, PointerEvents.Drag, PointerEventKind.DragEnd, screen, last);
        else if (click != null && hit != null && FindTarget(hit.Object, PointerEvents.Click) == click)
            Deliver(click, PointerEvents.Click, PointerEventKind.Click, screen, last);
    }

    private void CancelPress()
    {
        pressedLook?.SetPressed(false);
        pressedLook = null;
        pressActive = false;
        dragging = false;
        pressTarget = clickTarget = dragTarget = null;
    }

    // The nearest object from the hit upward with a handler for the kind; a switched-off button
    // there still takes the event (and does nothing with it).
    private static SceneObject? FindTarget(SceneObject from, PointerEvents kind)
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IPointerHandler h && components[i].IsActiveAndEnabled && (h.HandledEvents & kind) != 0)
                    return o;
            if (o.GetComponent<Canvas>() is { } c && !c.IsNested) return null;
        }
        return null;
    }

    private static Control? InteractableControl(SceneObject? o) =>
        o?.GetComponent<Control>() is { Interactable: true, IsActiveAndEnabled: true } s ? s : null;

    private void Deliver(SceneObject? target, PointerEvents kind, PointerEventKind eventKind, Vector2 screen, Vector2 previous)
    {
        if (target == null || !target.IsAlive) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IPointerHandler h || !c.IsActiveAndEnabled || (h.HandledEvents & kind) == 0) continue;
            if (c is Control { Interactable: false }) continue;
            var e = new PointerEvent(eventKind, screen, Local(target, screen), Local(target, screen) - Local(target, previous),
                Local(target, pressScreen));
            try
            {
                switch (eventKind)
                {
                    case PointerEventKind.Press: h.OnPress(e); break;
                    case PointerEventKind.Release: h.OnRelease(e); break;
                    case PointerEventKind.Click: h.OnClick(e); break;
                    case PointerEventKind.DragStart: h.OnDragStart(e); break;
                    case PointerEventKind.DragMove: h.OnDragMove(e); break;
                    case PointerEventKind.DragEnd: h.OnDragEnd(e); break;
                }
            }
            catch (Exception ex) { world.ReportError($"{c} on {eventKind}: {ex}"); }
        }
    }

    // A window position in an object's own units, through the camera its canvas stands in front of.
    private static Vector2 Local(SceneObject o, Vector2 screen)
    {
        Canvas? root = null;
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c) root = c;
        var camera = root?.ActiveCamera;
        if (camera == null) return Vector2.Zero;
        var local = o.Transform.InverseTransformPoint(camera.ScreenToWorld(screen));
        return new Vector2(local.X, local.Y);
    }
}

/// <summary>Static access to the current world's interface input, for game code.</summary>
public static class UserInterface
{
    private static InterfaceInput S => World.Current.Service<InterfaceInput>();

    /// <summary>True when this frame's pointer belongs to the interface: board taps should be ignored.</summary>
    public static bool PointerOverInterface => S.PointerOverInterface;

    /// <summary>Switches every widget's pointer input off and on at once (the menu debouncer).</summary>
    public static bool Enabled
    {
        get => World.Current.Input.InterfaceEnabled;
        set => World.Current.Input.InterfaceEnabled = value;
    }
}
