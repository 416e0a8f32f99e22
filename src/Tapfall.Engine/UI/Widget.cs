using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// A rectangle of the interface, placed by anchors in its parent's rectangle. Units are canvas units
/// (the canvas is 720 wide). Its object's local position is the pivot's place in the parent and stays
/// the truth: code and tweens may set it directly; the anchors only carry it along when the parent's
/// rectangle changes (the window was resized). Widgets are drawn by the canvas above them, in
/// hierarchy order, and hidden with their object. Widgets on one object (an image and a label) share
/// one rectangle: the first one's; the anchors of the others forward to it.
/// </summary>
public class Widget : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 size = new(100f, 100f);

    // Where the anchors put the pivot when the position was last carried, and under which parent.
    private bool tracked;
    private SceneObject? trackedParent;
    private Vector2 trackedReference;

    /// <summary>Lower-left anchor, 0..1 of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => Primary.anchorMin;
        set => Primary.KeepingOffset(w => w.anchorMin = value);
    }

    /// <summary>Upper-right anchor, 0..1 of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => Primary.anchorMax;
        set => Primary.KeepingOffset(w => w.anchorMax = value);
    }

    /// <summary>The point of the widget that sits on its object's position, 0..1 from the lower left.</summary>
    public Vector2 Pivot
    {
        get => Primary.pivot;
        set => Primary.KeepingOffset(w => w.pivot = value);
    }

    /// <summary>Added to the span between the anchors: with both anchors on one point it is the widget's size.</summary>
    public Vector2 Size
    {
        get => Primary.size;
        set => Primary.KeepingOffset(w => w.size = value);
    }

    /// <summary>The pivot's distance from the point the anchors give it, in the parent's units.</summary>
    public Vector2 Offset
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - Primary.AnchorReference;
        }
        set
        {
            var primary = Primary;
            var reference = primary.AnchorReference;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(reference + value, p.Z);
            primary.Track(reference);
        }
    }

    /// <summary>Width and height in its own units.</summary>
    public Vector2 RectSize
    {
        get
        {
            var w = Primary;
            return (w.anchorMax - w.anchorMin) * w.ParentSize + w.size;
        }
    }

    /// <summary>Its rectangle relative to its pivot, in its own units (x, y is the lower-left corner).</summary>
    public WorldRect LocalRect
    {
        get
        {
            var s = RectSize;
            var p = Primary.pivot;
            return new WorldRect(-p.X * s.X, -p.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Places it by anchors in one call.</summary>
    public void Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var w = Primary;
        w.anchorMin = w.anchorMax = anchor;
        w.size = size;
        w.pivot = pivot ?? w.pivot;
        Offset = offset;
    }

    /// <summary>Fills the parent's rectangle, less a margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        var w = Primary;
        w.anchorMin = Vector2.Zero;
        w.anchorMax = Vector2.One;
        w.size = new Vector2(-2f * margin);
        Offset = Vector2.Zero;
    }

    /// <summary>The nearest canvas above it (or on its own object); null when it is not under one.</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    // ---- geometry in the world ----

    /// <summary>
    /// The world point (as the main camera shows it) of a point in its own units, relative to its
    /// pivot. Pieces fly between the board and the interface through these two.
    /// </summary>
    public Vector3 LocalToWorld(Vector2 local)
    {
        var root = RootCanvas;
        root?.Fit();
        var world = RawLocalToWorld(local);
        return root == null ? world : root.FromCanvasCamera(world);
    }

    /// <summary>A world point (as the main camera shows it) in its own units, relative to its pivot.</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        var root = RootCanvas;
        root?.Fit();
        return RawWorldToLocal(root == null ? world : root.ToCanvasCamera(world));
    }

    /// <summary>Its pivot in the world (as the main camera shows it); setting it moves the widget there.</summary>
    public Vector3 WorldPosition
    {
        get => LocalToWorld(Vector2.Zero);
        set
        {
            var root = RootCanvas;
            root?.Fit();
            Transform.Position = root == null ? value : root.ToCanvasCamera(value);
        }
    }

    /// <summary>The centre of its rectangle in window pixels (y down), where a scripted tap would press it.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var root = RootCanvas;
            root?.Fit();
            var camera = root?.ActiveCamera;
            return camera == null ? Vector2.Zero : camera.WorldToScreen(RawLocalToWorld(LocalRect.Center));
        }
    }

    internal Vector3 RawLocalToWorld(Vector2 local) => Transform.TransformPoint(new Vector3(local, 0f));

    internal Vector2 RawWorldToLocal(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The outermost canvas above it, the one that stands in front of a camera.</summary>
    internal Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var o = Object; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>True when the world point lies on its rectangle (a widget scaled to nothing covers nothing).</summary>
    public bool ContainsWorld(Vector2 world)
    {
        var s = Transform.LossyScale;
        if (s.X == 0f || s.Y == 0f) return false;
        return LocalRect.Contains(RawWorldToLocal(new Vector3(world, Transform.Position.Z)));
    }

    /// <summary>The axis-aligned world rectangle around it.</summary>
    public WorldRect WorldBounds
    {
        get
        {
            Placement(out var center, out var worldSize, out var rotation, out _, out _);
            return WorldRect.FromCenter(center, worldSize).RotatedBounds(rotation);
        }
    }

    /// <summary>Centre, size and turn of its rectangle in the world, as a draw command wants them.</summary>
    protected void Placement(out Vector2 center, out Vector2 worldSize, out float rotation, out bool flipX, out bool flipY)
    {
        var rect = LocalRect;
        var c = Transform.TransformPoint(new Vector3(rect.Center, 0f));
        var s = Transform.LossyScale;
        center = new Vector2(c.X, c.Y);
        worldSize = new Vector2(MathF.Abs(rect.Width * s.X), MathF.Abs(rect.Height * s.Y));
        rotation = Transform.Rotation;
        flipX = s.X < 0f;
        flipY = s.Y < 0f;
    }

    // ---- drawing and pointer, for the canvas ----

    /// <summary>Whether it takes the pointer, so nothing under it gets the press.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Whether its children are drawn (and hit) only inside its rectangle.</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>
    /// Whether it and its children, which stay inside its rectangle, are skipped outright while it lies
    /// wholly outside the scroll view it is in: a long list then draws only what is near the view.
    /// </summary>
    public bool SkippedOutsideClip { get; set; }

    /// <summary>Writes its own draw commands (not its children's); the canvas calls it in hierarchy order.</summary>
    protected internal virtual void Emit(DrawContext context, in WidgetDrawState state) { }

    /// <summary>Whether a world point hits it, for pointer events.</summary>
    protected internal virtual bool HitTest(Vector2 world) => ContainsWorld(world);

    // ---- anchors ----

    private SceneObject? ParentObject => Object.Parent;

    private Widget? ParentWidget => ParentObject?.GetComponent<Widget>();

    private Vector2 ParentSize => ParentWidget?.RectSize ?? Vector2.Zero;

    /// <summary>Where the anchors put the pivot, in the parent's local units.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            var parent = ParentWidget;
            if (parent == null) return Vector2.Zero;
            var parentRect = parent.LocalRect;
            var spanMin = new Vector2(parentRect.X, parentRect.Y) + anchorMin * parentRect.Size;
            var spanMax = new Vector2(parentRect.X, parentRect.Y) + anchorMax * parentRect.Size;
            return Vector2.Lerp(spanMin, spanMax, pivot);
        }
    }

    /// <summary>The root canvas's own rectangle: set by its fit, not by anchors.</summary>
    internal void SetRootRect(Vector2 rectSize)
    {
        var w = Primary;
        w.anchorMin = w.anchorMax = w.pivot = new Vector2(0.5f, 0.5f);
        w.size = rectSize;
    }

    /// <summary>The widget whose rectangle this object uses: the first one on it.</summary>
    private Widget Primary
    {
        get
        {
            var components = Object.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Widget w && w.IsAlive) return w;
            return this;
        }
    }

    private void KeepingOffset(Action<Widget> change)
    {
        var offset = Offset;
        change(this);
        Offset = offset;
    }

    private void Track(Vector2 reference)
    {
        tracked = true;
        trackedParent = ParentObject;
        trackedReference = reference;
    }

    /// <summary>
    /// Carries the position along when the anchored point moved (the parent's rectangle changed). A
    /// widget moved to another parent keeps its local position; one placed for the first time (a
    /// template built without a parent) takes its position as an offset from its anchors.
    /// </summary>
    internal virtual void Relayout()
    {
        if (Primary != this) return;
        var reference = AnchorReference;
        if (!tracked) { Track(reference); return; }
        if (reference == trackedReference && trackedParent == ParentObject) return;
        if (trackedParent == null || trackedParent == ParentObject)
        {
            var p = Transform.LocalPosition;
            var moved = new Vector2(p.X, p.Y) + reference - trackedReference;
            Transform.LocalPosition = new Vector3(moved, p.Z);
        }
        Track(reference);
    }
}

/// <summary>What the canvas hands each widget while drawing: the clip of the scroll views above it.</summary>
public readonly struct WidgetDrawState
{
    public WidgetDrawState(WorldRect? clip) => Clip = clip;

    public WorldRect? Clip { get; }
}
