/*
 * Keeps the roots and components of a world and drives the components' callbacks through
 * world.Safely. A component is registered, then activated (OnCreate, OnEnable), started by
 * RunStarts, and only then reached by RunPhase. The passes walk a shared snapshot and test each
 * component's state as they come to it, because earlier callbacks may have changed it. Destroy
 * requests wait in two queues until FlushDestroys, while a scene load destroys its roots directly
 * and then flushes. A separate count of names lets Find give up early.
 */
namespace Tapfall.Engine;

/// <summary>Every placed object and component of a world, in creation order, and the frame's destroy queue.</summary>
public sealed class ObjectRegistry
{
    private readonly World world;
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();
    private readonly List<Component> buffer = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// Set when a component is destroyed. Dead ones stay in the component list until FlushDestroys
    /// sweeps them out in one pass, so code that walks the list has to test the destroyed flag.
    /// </summary>
    private bool compactPending;

    internal ObjectRegistry(World world) => this.world = world;

    public IReadOnlyList<SceneObject> Roots => roots;
    public int ComponentCount => components.Count;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        // Clamped after the removal, so the count no longer includes the object: with three roots,
        // index 5 becomes 2 and the object lands last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void Register(Component c)
    {
        if (!components.Contains(c)) components.Add(c);
    }

    /// <summary>Runs creation (once) and enable for a component whose object is active.</summary>
    internal void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.created)
        {
            // Set before the call, so an Activate reached from inside OnCreate does not run it a
            // second time.
            c.created = true;
            world.Safely(c, static x => x.OnCreate());
            // OnCreate may have destroyed the component or switched its object off; enabling it
            // now would be wrong.
            if (c.destroyed || !c.owner!.ActiveInHierarchy) return;
        }
        // enabledCalled pairs the callbacks: OnEnable runs again only after Deactivate has cleared
        // it, and OnDisable only after an OnEnable.
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            world.Safely(c, static x => x.OnEnable());
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        world.Safely(c, static x => x.OnDisable());
    }

    /// <summary>
    /// Duplicates may queue up here, since DestroyNow returns at once for an object already
    /// destroyed.
    /// </summary>
    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);
    internal void QueueComponentDestroy(Component c) { if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c); }

    /// <summary>Copies the live components into a reused buffer, so callbacks may add or destroy freely.</summary>
    internal List<Component> Snapshot()
    {
        // There is one buffer, so the returned list holds its contents only until the next
        // Snapshot call.
        buffer.Clear();
        buffer.AddRange(components);
        return buffer;
    }

    internal void RunStarts()
    {
        var list = Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // An inactive component keeps started false and is tried again on the next call. One
            // registered during this pass is not in the snapshot and also waits.
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            world.Safely(c, static x => x.OnStart());
        }
    }

    internal void RunPhase(HookKind kind)
    {
        var list = Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Kinds is a set of bits, so components without this hook are passed over before the
            // costlier call.
            if (!c.started || (c.Hooks.Kinds & kind) == 0 || !c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case HookKind.Update: world.Safely(c, static x => x.OnUpdate()); break;
                case HookKind.FixedUpdate: world.Safely(c, static x => x.OnFixedUpdate()); break;
                case HookKind.LateUpdate: world.Safely(c, static x => x.OnLateUpdate()); break;
            }
        }
    }

    internal void Broadcast(Action<Component> call, bool activeOnly)
    {
        var list = Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || (activeOnly && !c.IsActiveAndEnabled)) continue;
            world.Safely(c, call);
        }
    }

    /// <summary>Carries out the destroys asked for during the frame.</summary>
    internal void FlushDestroys()
    {
        // Callbacks of the dying may destroy more: loop until the queues are empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = Snapshots<Component>.Of(componentDestroyQueue);
                // Emptied before the walk, so what the callbacks queue is kept for the next turn
                // of the outer loop.
                componentDestroyQueue.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
                Snapshots<Component>.Return(cs);
            }
            if (destroyQueue.Count > 0)
            {
                var os = Snapshots<SceneObject>.Of(destroyQueue);
                destroyQueue.Clear();
                foreach (var o in os) DestroyNow(o);
                Snapshots<SceneObject>.Return(os);
            }
        }
        if (compactPending)
        {
            components.RemoveAll(static c => c.destroyed);
            compactPending = false;
        }
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        // Children go first, each taking itself out of ChildList, so the walk needs its own copy.
        // The object's components follow while it is still attached to its parent.
        var children = Snapshots<SceneObject>.Of(o.ChildList);
        foreach (var child in children) DestroyNow(child);
        Snapshots<SceneObject>.Return(children);
        var components = Snapshots<Component>.Of(o.ComponentList);
        foreach (var c in components) DestroyComponentNow(c);
        Snapshots<Component>.Return(components);
        world.Routines.StopAllOn(o);
        if (o.Parent != null) o.Parent.ChildList.Remove(o);
        else roots.Remove(o);
        o.MarkDestroyed();
        o.pooled?.Retire();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        // OnDisable comes before OnDestroy, and OnDestroy only where OnCreate was begun. The
        // destroyed flag is set after both, so the component does not yet read as destroyed inside
        // them.
        Deactivate(c);
        if (c.created) world.Safely(c, static x => x.OnDestroy());
        c.destroyed = true;
        world.Routines.StopAll(c);
        world.Calls.Cancel(c, null);
        c.owner?.DetachComponent(c);
        compactPending = true;
    }

    /// <summary>Destroys every root not kept across scene loads (a scene load).</summary>
    internal void DestroyUnkept()
    {
        // DestroyNow removes the root from this list, hence the array copy.
        foreach (var root in roots.ToArray())
            if (!root.keepAcrossLoads) DestroyNow(root);
        FlushDestroys();
    }

    internal void DestroyAll()
    {
        foreach (var root in roots.ToArray()) DestroyNow(root);
        FlushDestroys();
    }

    // How many live objects bear each name (templates' own included), so a search for a name that
    // nothing bears (a popup not open) ends at once instead of walking every object.
    private readonly Dictionary<string, int> named = new(StringComparer.Ordinal);
    /// <summary>
    /// Looks up by a slice of a string without allocating it; this needs a comparer that accepts
    /// spans, as StringComparer.Ordinal does.
    /// </summary>
    private Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> NamedSpan => named.GetAlternateLookup<ReadOnlySpan<char>>();

    internal void Renamed(string? old, string? now)
    {
        if (old == now) return;
        if (old != null && named.TryGetValue(old, out var n))
        {
            // The last bearer removes the key, because Find tests only whether the key exists.
            // With two objects named "Coin", renaming one leaves a count of 1, and renaming the
            // other drops the entry.
            if (n <= 1) named.Remove(old);
            else named[old] = n - 1;
        }
        if (now != null) named[now] = named.GetValueOrDefault(now) + 1;
    }

    public SceneObject? Find(string name, bool includeInactive)
    {
        var slash = name.IndexOf('/');
        // For "Popup/Title/Text" only "Popup" is checked. A hit proves merely that some object
        // bears the name; it may be inactive or, for a path, not a root.
        if (!NamedSpan.ContainsKey(slash < 0 ? name : name.AsSpan(0, slash))) return null;
        if (slash >= 0)
        {
            // Split at the first slash only: "Popup" must be a root, and "Title/Text" is left for
            // its transform to resolve.
            var parts = name.Split('/', 2);
            foreach (var root in roots)
            {
                if (root.destroyed || root.Name != parts[0] || (!includeInactive && !root.ActiveSelf)) continue;
                var t = root.Transform.Find(parts[1]);
                if (t != null && (includeInactive || t.Object.ActiveInHierarchy)) return t.Object;
            }
            return null;
        }
        foreach (var root in roots)
        {
            var found = FindIn(root, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        // An inactive object hides its whole subtree unless inactive ones are wanted. The search
        // is depth first, a parent before its children.
        if (o.destroyed || (!includeInactive && !o.ActiveSelf)) return null;
        if (o.Name == name) return o;
        foreach (var child in o.ChildList)
        {
            var found = FindIn(child, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindComponent<T>(bool includeInactive) where T : class
    {
        // The earliest registered match wins; T may be an interface as well as a component class.
        foreach (var c in components)
            if (!c.destroyed && c is T t && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }
}
