using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// The root of an interface: a rectangle 720 units wide (the height follows the game view's shape)
/// standing in front of its camera and scaled so that it covers exactly what the camera shows. It is
/// one entry of the draw order, with its own sorting layer and order; its widgets are drawn in its
/// turn, in hierarchy order. It refits every frame, so a resized window is followed at once. A canvas
/// under another canvas is laid out like a widget but still sorts on its own.
/// </summary>
public sealed class Canvas : Widget, IDrawSource
{
    public const float ReferenceWidth = 720f;

    private string sortingLayer = SortingLayers.UILayer;
    private int sortingLayerRank = SortingLayers.Rank(SortingLayers.UILayer);
    private uint treeLayers;
    private long treeLayersFrame = -1;
    internal long sequence;

    /// <summary>The camera it stands in front of; null follows the main camera.</summary>
    public Camera? ViewCamera { get; set; }

    /// <summary>How far in front of the camera it stands (its z is the camera's plus this).</summary>
    public float DistanceFromCamera { get; set; } = 10f;

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            sortingLayerRank = SortingLayers.Rank(value);
            sortingLayer = value;
        }
    }

    public int SortingOrder { get; set; }

    public int SortingLayerRank => sortingLayerRank;

    public float Depth => Transform.Position.Z;

    /// <summary>The camera it is drawn for now: its own, or the main camera.</summary>
    public Camera? ActiveCamera => ViewCamera is { IsActiveAndEnabled: true } own ? own : World.Service<DrawSystem>().MainCamera;

    /// <summary>Under another canvas: laid out as a widget, not fitted to a camera.</summary>
    public bool IsNested => Object.Parent?.GetComponentInParent<Canvas>() != null;

    /// <summary>World units per canvas unit.</summary>
    public float UnitSize { get; private set; } = 1f;

    /// <summary>
    /// Stands in front of the camera and takes the view's shape. Conversions call it, so a camera moved
    /// earlier in the frame is followed.
    /// </summary>
    public void Fit()
    {
        if (IsNested) return;
        var view = World.Service<DrawSystem>().View;
        var height = ReferenceWidth * view.Height / view.Width;
        SetRootRect(new Vector2(ReferenceWidth, height));
        var camera = ActiveCamera;
        if (camera == null) return;
        UnitSize = 2f * camera.OrthographicSize / height;
        var position = camera.EffectivePosition;
        Transform.Position = new Vector3(position, camera.Transform.Position.Z + DistanceFromCamera);
        Transform.Rotation = camera.EffectiveRotation;
        var parentScale = Object.Parent?.Transform.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(Divide(UnitSize, parentScale.X), Divide(UnitSize, parentScale.Y), 1f);
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Fits to the camera and carries every widget along with its anchors.</summary>
    public void Refresh()
    {
        Fit();
        RelayoutTree(Object, isRoot: true);
    }

    private static void RelayoutTree(SceneObject o, bool isRoot)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Widget w && !(isRoot && w is Canvas)) w.Relayout();
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].IsAlive) RelayoutTree(children[i], isRoot: false);
    }

    internal override void Relayout()
    {
        if (IsNested) base.Relayout();
    }

    // ---- conversions ----

    /// <summary>A world point as seen by the main camera, in canvas units from the canvas's centre.</summary>
    public Vector2 WorldToCanvas(Vector3 world) => WorldToLocal(world);

    public Vector3 CanvasToWorld(Vector2 point) => LocalToWorld(point);

    /// <summary>A window position (pixels, y down) in canvas units from the canvas's centre.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        Fit();
        var camera = ActiveCamera;
        if (camera == null) return Vector2.Zero;
        return RawWorldToLocal(camera.ScreenToWorld(screen));
    }

    public Vector2 CanvasToScreen(Vector2 point)
    {
        Fit();
        var camera = ActiveCamera;
        if (camera == null) return Vector2.Zero;
        return camera.WorldToScreen(RawLocalToWorld(point));
    }

    // A point in front of this canvas's camera to the point the main camera shows at the same place.
    internal Vector3 FromCanvasCamera(Vector3 world)
    {
        var camera = ActiveCamera;
        var main = World.Service<DrawSystem>().MainCamera;
        if (camera == null || main == null || camera == main) return world;
        var p = main.ScreenToWorld(camera.WorldToScreen(world));
        return new Vector3(p.X, p.Y, world.Z);
    }

    internal Vector3 ToCanvasCamera(Vector3 world)
    {
        var camera = ActiveCamera;
        var main = World.Service<DrawSystem>().MainCamera;
        if (camera == null || main == null || camera == main) return world;
        var p = camera.ScreenToWorld(main.WorldToScreen(world));
        return new Vector3(p.X, p.Y, world.Z);
    }

    // ---- drawing ----

    public bool SeenBy(Camera camera)
    {
        if (treeLayersFrame != World.Time.FrameCount)
        {
            treeLayers = 0;
            CollectLayers(Object, ref treeLayers);
            treeLayersFrame = World.Time.FrameCount;
        }
        return (camera.CullingMask.Bits & treeLayers) != 0;
    }

    private static void CollectLayers(SceneObject o, ref uint bits)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        if (o.Layer is >= 0 and < 32) bits |= 1u << o.Layer;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectLayers(children[i], ref bits);
    }

    public void Emit(DrawContext context)
    {
        Refresh();
        EmitTree(context, Object, null, isRoot: true);
    }

    private static void EmitTree(DrawContext context, SceneObject o, WorldRect? clip, bool isRoot)
    {
        if (!isRoot && (!o.ActiveSelf || !o.IsAlive || StartsCanvas(o))) return;
        var childClip = clip;
        var components = o.Components;
        var seen = context.Sees(o.Layer);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget w || !w.IsActiveAndEnabled) continue;
            if (w.SkippedOutsideClip && clip is { } c && !c.Overlaps(w.WorldBounds)) return;
            if (seen) w.Emit(context, new WidgetDrawState(clip));
            if (w.ClipsChildren) childClip = Intersect(childClip, w.WorldBounds);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) EmitTree(context, children[i], childClip, isRoot: false);
    }

    private static bool StartsCanvas(SceneObject o) => o.GetComponent<Canvas>() is { Enabled: true };

    private static WorldRect Intersect(WorldRect? clip, WorldRect rect) => clip is { } c ? c.Intersect(rect) : rect;

    // ---- pointer ----

    /// <summary>The top-most widget that takes the pointer at this world point (as this canvas's camera sees it).</summary>
    internal Widget? HitAt(Vector2 world) => HitTree(Object, world, null, isRoot: true);

    private static Widget? HitTree(SceneObject o, Vector2 world, WorldRect? clip, bool isRoot)
    {
        if (!isRoot && (!o.ActiveSelf || !o.IsAlive || StartsCanvas(o))) return null;
        var components = o.Components;
        var childClip = clip;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Widget { ClipsChildren: true } w && w.IsActiveAndEnabled)
                childClip = Intersect(childClip, w.WorldBounds);
        if (childClip is not { } cc || cc.Contains(world))
        {
            var children = o.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var hit = HitTree(children[i], world, childClip, isRoot: false);
                if (hit != null) return hit;
            }
        }
        if (clip is { } c && !c.Contains(world)) return null;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Widget { BlocksPointer: true } w && w.IsActiveAndEnabled && w.HitTest(world))
                return w;
        return null;
    }

    protected internal override void OnEnable()
    {
        World.Service<DrawSystem>().Register(this);
        World.Service<InterfaceInput>().Add(this);
        Refresh();
    }

    protected internal override void OnDisable()
    {
        World.Service<DrawSystem>().Unregister(this);
        World.Service<InterfaceInput>().Remove(this);
    }
}
