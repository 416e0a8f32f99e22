using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// Point queries over the world's colliders. Hits come top first: the collider whose object is drawn
/// last (by camera pass, then its renderer's sorting layer, order and depth) is the one a tap finds.
/// An object without a renderer of its own (or on a parent) counts as the Default layer, order 0.
/// </summary>
public sealed class Picking
{
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> hits = new();
    private long sequence;

    private readonly Comparison<Collider> topFirst;

    public Picking(World world)
    {
        this.world = world;
        topFirst = CompareTop;
    }

    internal void Add(Collider c)
    {
        if (colliders.Contains(c)) return;
        c.sequence = ++sequence;
        colliders.Add(c);
    }

    internal void Remove(Collider c) => colliders.Remove(c);

    /// <summary>The top collider under a world point, or null.</summary>
    public Collider? At(Vector2 world)
    {
        Collider? best = null;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || !c.Contains(world)) continue;
            if (best == null || CompareTop(c, best) < 0) best = c;
        }
        return best;
    }

    /// <summary>Every collider under a world point, top first (a list reused by the next call).</summary>
    public IReadOnlyList<Collider> AllAt(Vector2 world)
    {
        hits.Clear();
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.Contains(world)) hits.Add(c);
        hits.Sort(topFirst);
        return hits;
    }

    /// <summary>The top collider under a window position, through the main camera; null without a camera.</summary>
    public Collider? AtScreen(Vector2 screen)
    {
        var camera = world.Service<DrawSystem>().MainCamera;
        if (camera == null) return null;
        var p = camera.ScreenToWorld(screen);
        return At(new Vector2(p.X, p.Y));
    }

    // Negative when a is above b.
    private int CompareTop(Collider a, Collider b)
    {
        var pa = PassRank(a.Object.Layer);
        var pb = PassRank(b.Object.Layer);
        if (pa != pb) return pb.CompareTo(pa);
        Keys(a, out var la, out var oa, out var da);
        Keys(b, out var lb, out var ob, out var db);
        if (la != lb) return lb.CompareTo(la);
        if (oa != ob) return ob.CompareTo(oa);
        if (da != db) return da.CompareTo(db); // nearer (smaller z) is on top
        return b.sequence.CompareTo(a.sequence);
    }

    // The last camera pass that draws this render layer.
    private int PassRank(int layer)
    {
        var draw = world.Service<DrawSystem>();
        var rank = -1;
        var cameras = draw.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.IsActiveAndEnabled && cam.CullingMask.Contains(layer)) rank = Math.Max(rank, cam.Order * 1024 + i);
        }
        return rank;
    }

    private static void Keys(Collider c, out int layer, out int order, out float depth)
    {
        var r = c.Object.GetComponentInParent<Renderer>();
        if (r != null)
        {
            layer = r.SortingLayerRank;
            order = r.SortingOrder;
            depth = r.Depth;
            return;
        }
        layer = SortingLayers.Rank(SortingLayers.Default);
        order = 0;
        depth = c.Transform.Position.Z;
    }
}

/// <summary>Static point queries in the current world, for game code.</summary>
public static class Pick
{
    public static Collider? At(Vector2 world) => World.Current.Service<Picking>().At(world);
    public static Collider? AtScreen(Vector2 screen) => World.Current.Service<Picking>().AtScreen(screen);
}
