namespace Tapfall.Engine;

/// <summary>
/// The world's drawing model. Each frame, in the drawing phase, it builds the <see cref="DrawList"/>:
/// for every active camera (by <see cref="Camera.Order"/>), the draw sources that camera sees, in the
/// order sorting layer, then sorting order, then depth (larger z first), ties kept in the order the
/// sources were enabled. Sprite masks seen by a camera are gathered into its pass.
/// </summary>
public sealed class DrawSystem
{
    private readonly World world;
    private readonly List<Registered> sources = new();
    private readonly List<Registered> visible = new();
    private readonly List<Camera> cameras = new();
    private readonly List<SpriteMask> masks = new();
    private readonly DrawContext context;
    private long sequence;

    private static readonly Comparison<Registered> byDrawOrder = CompareDrawOrder;
    private static readonly Comparison<Camera> byCameraOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.sequence.CompareTo(b.sequence);

    public DrawSystem(World world)
    {
        this.world = world;
        List = new DrawList();
        context = new DrawContext(List);
        world.AddDrawer(BuildIfWanted);
    }

    /// <summary>The last frame's draw list.</summary>
    public DrawList List { get; }

    /// <summary>
    /// Whether the drawing phase builds the list. A run that nobody watches (the desktop program's
    /// --headless, the soak) turns it off; tests and windows keep it.
    /// </summary>
    public bool Building { get; set; } = true;

    private void BuildIfWanted()
    {
        if (Building) Build();
    }

    /// <summary>
    /// The game view in its own pixels. Hosts keep <see cref="World.ScreenSize"/> at the size of the
    /// view (the bars are outside it) and report the pointer relative to its top-left corner.
    /// </summary>
    public ScreenRect View => new(0, 0, Math.Max(1f, world.ScreenSize.X), Math.Max(1f, world.ScreenSize.Y));

    /// <summary>The camera drawn first (the lowest order): taps are turned into world points through it.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.IsActiveAndEnabled && (best == null || byCameraOrder(c, best) < 0)) best = c;
            return best;
        }
    }

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>
    /// Gives the frames to come room for this many draw sources and commands (a level's start, from
    /// its board and what its pools hold), so the first busy frame grows no list.
    /// </summary>
    public void Expect(int sourceCount, int commandCount)
    {
        ListRoom.AtLeast(sources, sourceCount);
        ListRoom.AtLeast(visible, sourceCount);
        List.Expect(commandCount);
    }

    public void Register(IDrawSource source)
    {
        foreach (var r in sources)
            if (ReferenceEquals(r.Source, source)) return;
        sources.Add(new Registered(source, ++sequence));
    }

    public void Unregister(IDrawSource source)
    {
        for (var i = 0; i < sources.Count; i++)
            if (ReferenceEquals(sources[i].Source, source)) { sources.RemoveAt(i); return; }
    }

    internal void AddCamera(Camera camera)
    {
        if (cameras.Contains(camera)) return;
        camera.sequence = ++sequence;
        cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);
    internal void AddMask(SpriteMask mask) { if (!masks.Contains(mask)) masks.Add(mask); }
    internal void RemoveMask(SpriteMask mask) => masks.Remove(mask);

    /// <summary>Builds this frame's list (the drawing phase does it; tests may call it directly).</summary>
    public void Build()
    {
        List.Clear();
        List.Frame = world.Time.FrameCount;
        cameras.Sort(byCameraOrder);
        var view = View;
        var passIndex = 0;
        foreach (var camera in cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            var pass = List.NextPass();
            pass.Camera = camera;
            pass.Position = camera.EffectivePosition;
            pass.OrthographicSize = camera.OrthographicSize;
            pass.Rotation = camera.EffectiveRotation;
            pass.View = view;
            pass.ClearColor = camera.ClearColor;
            foreach (var m in masks)
                if (m.IsActiveAndEnabled && camera.CullingMask.Contains(m.Object.Layer)) pass.masks.Add(m.WorldBounds);

            visible.Clear();
            foreach (var r in sources)
            {
                if (!r.Source.SeenBy(camera)) continue;
                visible.Add(r with
                {
                    Layer = r.Source.SortingLayerRank,
                    Order = r.Source.SortingOrder,
                    Depth = r.Source.Depth,
                });
            }
            visible.Sort(byDrawOrder);
            context.Begin(camera, pass, passIndex);
            foreach (var r in visible)
            {
                context.Use(r.Source);
                try { r.Source.Emit(context); }
                catch (Exception e) { Log.Error($"drawing {r.Source}: {e}"); }
            }
            passIndex++;
        }
    }

    private static int CompareDrawOrder(Registered a, Registered b)
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Sequence.CompareTo(b.Sequence);
    }

    private readonly record struct Registered(IDrawSource Source, long Sequence)
    {
        public int Layer { get; init; }
        public int Order { get; init; }
        public float Depth { get; init; }
    }
}

/// <summary>Where the game is drawn inside the window.</summary>
public static class GameView
{
    /// <summary>The flattest shape the play camera is made for (height to width, 4:3).</summary>
    public const float MinRatio = 4f / 3f;

    /// <summary>The tallest (19.5:9).</summary>
    public const float MaxRatio = 19.5f / 9f;

    /// <summary>The window at the nearest allowed ratio, centred (the rest is bars).</summary>
    public static ScreenRect Fit(System.Numerics.Vector2 window)
    {
        float w = Math.Max(1f, window.X), h = Math.Max(1f, window.Y);
        var ratio = h / w;
        if (ratio > MaxRatio)
        {
            var vh = w * MaxRatio;
            return new ScreenRect(0, (h - vh) / 2f, w, vh);
        }
        if (ratio < MinRatio)
        {
            var vw = h / MinRatio;
            return new ScreenRect((w - vw) / 2f, 0, vw, h);
        }
        return new ScreenRect(0, 0, w, h);
    }
}
