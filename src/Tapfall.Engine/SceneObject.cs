/*
 * Keeps the tree of named objects and carries each one from creation through activation to
 * destruction. An object is linked to a parent or to the world's root list, then PlaceTree marks
 * its tree placed, registers the components with World.Objects and activates those on active
 * objects. Later changes to the active flag or the parent compare ActiveInHierarchy before and
 * after, and PropagateActive passes a difference down the tree. Instantiate either has a template
 * rebuilt by its builder or clones the tree, redirects component fields to the clones and attaches
 * the result. Much of the code branches on the placed flag: unplaced objects just record state,
 * and no callbacks run for them.
 */
using System.Collections;
using System.Reflection;

namespace Tapfall.Engine;

/// <summary>
/// An object of the scene: a name, an active flag, a parent with ordered children (also the draw
/// order of interface widgets), a transform and components. Created inside a template builder it
/// stays unplaced (no lifecycle) until <see cref="Instantiate"/> places a copy.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// Kept in order of attachment, which decides which match GetComponent finds first. Walks that
    /// activate or deactivate components go over a snapshot, because those callbacks may change
    /// this list.
    /// </summary>
    private readonly List<Component> components = new();
    internal readonly List<SceneObject> ChildList = new();
    private bool activeSelf = true;
    internal bool placed;
    /// <summary>
    /// Set from the Destroy call until MarkDestroyed. In between the object still counts as alive,
    /// since IsAlive looks at destroyed.
    /// </summary>
    internal bool pendingDestroy;
    internal bool destroyed;
    internal bool keepAcrossLoads;
    internal PooledCopy? pooled;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        // World has to be set before Name, whose setter reports to World.Objects. The name field
        // is still null at that point, so the report reads as a new name with no old one.
        World = World.Current;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Parent = parent;
            parent.ChildList.Add(this);
            // Under an unplaced parent the new object waits, and is placed when the parent's whole
            // tree is.
            if (parent.placed) PlaceTree(this);
        }
        else if (!World.BuildingTemplate)
        {
            World.Objects.AddRoot(this);
            PlaceTree(this);
        }
    }

    public World World { get; }

    public string Name
    {
        get => name;
        set
        {
            // Renamed takes the old and the new name, with null for none. A destroyed object has
            // already withdrawn its name, so a later change touches just the field.
            if (!destroyed) World.Objects.Renamed(name, value);
            name = value;
        }
    }
    private string name = null!;
    public string Tag { get; set; } = "";

    /// <summary>The template path this object was built from, if any.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>Render layer (0..31); cameras draw the layers of their mask.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => ChildList;
    public IReadOnlyList<Component> Components => components;

    /// <summary>False once the end of the frame of a destroy call has passed.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>
    /// How many times this object came back as a new copy of its pooled template. A reference kept
    /// across frames keeps this with it (<see cref="Handle{T}"/>), so a copy that died and came back
    /// does not pass for the one it held.
    /// </summary>
    public int Generation { get; private set; }

    /// <summary>Placed in the running world (not a template).</summary>
    public bool IsPlaced => placed && !destroyed;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Climbs to the root on each read, so the cost grows with depth. One inactive ancestor is
    /// enough to make it false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// The root's flag decides for the whole tree: an object moved under another root follows that
    /// root, whatever its own flag says.
    /// </summary>
    public bool KeepAcrossLoads => Root.keepAcrossLoads;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    /// <summary>Alive and not null: the game's usual "is it still there" check.</summary>
    public static bool Alive(SceneObject? obj) => obj is { destroyed: false };

    public static bool Alive(Component? c) => c is { IsAlive: true };

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Must be read before the flag flips. Under an inactive parent both readings are false, so
        // no component is told anything.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        // For an unplaced object the flag alone is recorded; PlaceTree reads it when the tree
        // enters the world.
        if (!placed || destroyed) return;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActive(this, isActive, isRoot: true);
    }

    /// <summary>
    /// isRoot lets the walk past the activeSelf test for the object that was just switched off.
    /// Example: A is switched off with children B (activeSelf true) and C (false); A and B are
    /// deactivated, while C is skipped because it was inactive already.
    /// </summary>
    private static void PropagateActive(SceneObject obj, bool active, bool isRoot = false)
    {
        if (!isRoot && !obj.activeSelf) return; // its subtree keeps its own (inactive) state
        if (!active) obj.World.Routines.StopAllOn(obj);
        // A component added by a callback is missing from this copy, but AttachComponent activates
        // it by itself if the object is active.
        var components = Snapshots<Component>.Of(obj.components);
        foreach (var c in components)
        {
            if (active) obj.World.Objects.Activate(c);
            else obj.World.Objects.Deactivate(c);
        }
        Snapshots<Component>.Return(components);
        var children = Snapshots<SceneObject>.Of(obj.ChildList);
        foreach (var child in children) PropagateActive(child, active);
        Snapshots<SceneObject>.Return(children);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor and must derive from Component, or
        // this line throws before anything is attached.
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name));
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // The owner is set before registering and activating, so code run by those steps can
        // already reach its object. On an unplaced object both steps are left to PlaceTree.
        c.owner = this;
        components.Add(c);
        if (placed && !destroyed)
        {
            World.Objects.Register(c);
            if (ActiveInHierarchy) World.Objects.Activate(c);
        }
    }

    internal void RemoveComponent(Component c)
    {
        if (c.destroyed || !components.Contains(c)) return;
        // Unplaced components go at once, with no callbacks to run; placed ones are queued with
        // World.Objects instead.
        if (!placed) { components.Remove(c); c.destroyed = true; return; }
        World.Objects.QueueComponentDestroy(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    internal void RefreshEnabled(Component c)
    {
        // Nothing is done while the object is inactive; its components are passed to Activate when
        // it becomes active.
        if (!placed || destroyed || !ActiveInHierarchy) return;
        if (c.Enabled) World.Objects.Activate(c);
        else World.Objects.Deactivate(c);
    }

    /// <summary>
    /// T need not be a Component type: an interface works too. The first match in order of
    /// attachment wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The same components, added to a list the caller keeps.</summary>
    public void GetComponents<T>(List<T> list) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, so a match deep under the first
    /// child beats one directly on the second. Unless inactive objects are included, an inactive
    /// child is passed over with its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in ChildList)
        {
            if (child.destroyed) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into a caller's list (cleared first), for code run per piece.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tested at each level, so a destroyed or excluded object drops its whole subtree, and a
        // call on a destroyed object adds nothing.
        if (destroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in ChildList) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at the object itself and climbs without looking at active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- hierarchy ----

    public int SiblingIndex => Parent != null ? Parent.ChildList.IndexOf(this) : World.Objects.RootIndex(this);

    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        // The climb starts at the new parent itself, so parenting an object to itself is refused
        // too. It runs before any change, so a throw leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own child");
        // The world values are read while the old parent is still linked; after relinking they
        // would be worked out from the new one.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        var wasActive = ActiveInHierarchy;

        if (Parent != null) Parent.ChildList.Remove(this);
        else if (placed) World.Objects.RemoveRoot(this);
        Parent = parent;
        // The object becomes the last sibling; SetSiblingIndex can move it afterwards.
        if (parent != null) parent.ChildList.Add(this);
        else if (placed) World.Objects.AddRoot(this);

        if (keepWorldPlacement)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            // Divides the world scale by the parent's, axis by axis: 6 under a parent scaled 3
            // gives a local 2. A parent scale of 0 gives 0 rather than a division by zero.
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new System.Numerics.Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }

        if (!placed && parent is { placed: true })
        {
            // PlaceTree activates what is active under the new parent, so the comparison below is
            // not needed for a tree that had not been placed.
            PlaceTree(this);
            return;
        }
        if (placed && !destroyed)
        {
            var isActive = ActiveInHierarchy;
            if (wasActive != isActive) PropagateActive(this, isActive, isRoot: true);
        }
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.ChildList;
        if (list == null) { World.Objects.SetRootIndex(this, index); return; }
        // Removing first means the index counts the other siblings. With A, B, C, moving A to 2
        // leaves B, C and inserts at 2, giving B, C, A; an index of 9 is clamped to the same
        // place.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    // ---- lifetime ----

    /// <summary>Destroys this object and its children at the end of the frame. Safe to call twice.</summary>
    public void Destroy()
    {
        if (destroyed || pendingDestroy) return;
        // An unplaced tree has no end of frame to wait for, so it is marked dead immediately.
        if (!placed) { MarkDestroyedUnplaced(this); return; }
        pendingDestroy = true;
        World.Objects.QueueDestroy(this);
    }

    private static void MarkDestroyedUnplaced(SceneObject obj)
    {
        if (!obj.destroyed) obj.World.Objects.Renamed(obj.name, null);
        obj.destroyed = true;
        obj.Parent?.ChildList.Remove(obj);
        foreach (var c in obj.components) c.destroyed = true;
        // Each child takes itself out of this ChildList as it dies, so the loop needs a copy.
        var children = Snapshots<SceneObject>.Of(obj.ChildList);
        foreach (var child in children) MarkDestroyedUnplaced(child);
        Snapshots<SceneObject>.Return(children);
    }

    /// <summary>Keeps this object's root (and so its whole tree) through scene loads.</summary>
    public void KeepAlive() => Root.keepAcrossLoads = true;

    internal static void PlaceTree(SceneObject root)
    {
        // Register first so that lookups made in OnCreate see the whole tree, then wake in tree order.
        var all = Snapshots<SceneObject>.Empty();
        Collect(root, all);
        // The whole tree is marked before any callback runs, so a component or child added by one
        // is registered and activated on the spot instead of being missed.
        foreach (var o in all) o.placed = true;
        foreach (var o in all)
            foreach (var c in o.components) o.World.Objects.Register(c);
        foreach (var o in all)
        {
            // Read when the walk reaches the object, so one switched off by an earlier callback is
            // left asleep.
            if (!o.ActiveInHierarchy) continue;
            var components = Snapshots<Component>.Of(o.components);
            foreach (var c in components)
                if (!c.destroyed) o.World.Objects.Activate(c);
            Snapshots<Component>.Return(components);
        }
        Snapshots<SceneObject>.Return(all);
    }

    /// <summary>
    /// Lists parents before children: A with children B (holding D) and C gives A, B, D, C. That is
    /// the order in which components wake.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> all)
    {
        if (o.destroyed) return;
        all.Add(o);
        foreach (var child in o.ChildList) Collect(child, all);
    }

    // ---- finding ----

    /// <summary>The first active object with this name, or a path "a/b" from a root.</summary>
    public static SceneObject? Find(string name) => World.Current.Objects.Find(name, includeInactive: false);

    public static SceneObject? FindIncludingInactive(string name) => World.Current.Objects.Find(name, includeInactive: true);

    public static T? FindComponent<T>(bool includeInactive = false) where T : class =>
        World.Current.Objects.FindComponent<T>(includeInactive);

    public static List<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        World.Current.Objects.FindComponents<T>(includeInactive);

    // ---- copies ----

    /// <summary>
    /// Places a copy of <paramref name="original"/> (a template or a live object) under
    /// <paramref name="parent"/>, named with "(Clone)".
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool keepWorldPlacement = false)
    {
        // An untouched template is built afresh by its builder rather than copied field by field.
        if (!original.placed && original.TemplatePath != null && original.Parent == null
            && original.World.Resources.HasTemplate(original.TemplatePath))
        {
            var fresh = original.World.Resources.Instantiate(original.TemplatePath, parent)!;
            return fresh;
        }
        // Leads from each source object, transform and component to its copy. Keys compare by
        // reference, so a component type with its own Equals cannot mix up two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The whole tree is cloned before any field is redirected, because a component may refer
        // to an object that comes later in the walk.
        var copy = CloneTree(original, null, map);
        foreach (var o in map.Values)
            if (o is Component c) RemapFields(c, map);
        // Set before Attach, so callbacks run on placing see the final name. Only the top object
        // gets the suffix, and copying a copy adds it again.
        copy.Name = original.Name + "(Clone)";
        copy.Attach(parent, keepWorldPlacement);
        return copy;
    }

    /// <summary>Places an unplaced tree (a fresh template build) into the world under a parent.</summary>
    internal void Attach(SceneObject? parent, bool keepWorldPlacement)
    {
        // As in the constructor, a parentless tree made during a template build stays out of the
        // root list and unplaced.
        if (parent == null && World.BuildingTemplate) return;
        if (parent == null)
        {
            World.Objects.AddRoot(this);
            PlaceTree(this);
        }
        else
        {
            // The tree has no parent yet, so its local position is also its world position.
            // Rotation and scale are not adjusted and become relative to the new parent.
            var worldPos = Transform.LocalPosition;
            Parent = parent;
            parent.ChildList.Add(this);
            if (keepWorldPlacement) Transform.Position = worldPos;
            if (parent.placed) PlaceTree(this);
        }
    }

    private static SceneObject CloneTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var world = source.World;
        // Makes the constructor treat this as a template build; otherwise a parentless copy would
        // become a root and be placed before its components exist. The finally block restores the
        // depth even if the constructor throws.
        world.templateDepth++;
        SceneObject copy;
        try { copy = new SceneObject(source.Name, parent); }
        finally { world.templateDepth--; }
        // Written to the field directly: the copy is unplaced, so there is nothing to notify.
        copy.activeSelf = source.activeSelf;
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        // Transforms are entered too, so a component field holding a Transform is redirected like
        // one holding an object.
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c.destroyed) continue;
            // After the shallow clone, reference fields still point into the source tree;
            // RemapFields redirects them once the map is complete.
            var cc = c.CloneShallow();
            cc.owner = copy;
            copy.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.ChildList)
            if (!child.destroyed) CloneTree(child, copy, map);
        return copy;
    }

    /// <summary>
    /// Shared by all worlds and filled once per component type, under a lock because the dictionary
    /// is static.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields from a derived type, so
            // each level is asked for its own. Stopping at Component leaves the base class's
            // fields, such as owner, out of the remapping.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            fields = list.ToArray();
            fieldCache[type] = fields;
            return fields;
        }
    }

    // Copies point at the copied tree, and get lists and arrays of their own.
    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            // Strings are immutable and can be shared. Value types are skipped whole, so a
            // reference inside a struct field is not redirected.
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
            var value = f.GetValue(c);
            if (value == null) continue;
            // A reference to something outside the copied tree is not in the map, so copy and
            // source go on sharing it, unless it is an array or list handled below.
            if (map.TryGetValue(value, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (value is Array array)
            {
                // Elements found in the map are swapped for their copies and the rest are kept. An
                // array of numbers simply becomes a separate array.
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                }
                f.SetValue(c, copy);
            }
            else if (value is IList list && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Reached only for fields declared as List<T> itself; other collections stay
                // shared with the source. Entries that are lists themselves are not copied either.
                var copy = (IList)Activator.CreateInstance(f.FieldType)!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
                f.SetValue(c, copy);
            }
        }
    }

    // ---- coming back from the pool ----

    /// <summary>Makes this dead object new again, as its template has it, with no parent, children or components yet.</summary>
    internal void Revive(SceneObject template)
    {
        // Old links are dropped first; the caller adds components and children again and then
        // places the tree.
        ChildList.Clear();
        components.Clear();
        Parent = null;
        destroyed = false;
        pendingDestroy = false;
        placed = false;
        keepAcrossLoads = false;
        activeSelf = template.activeSelf;
        Layer = template.Layer;
        Tag = template.Tag;
        TemplatePath = template.TemplatePath;
        // Set through the field because the name was withdrawn at death: the setter would report
        // the old name a second time. The next line reports the new one with null as the old.
        name = template.name;
        World.Objects.Renamed(null, name);
        Transform.LocalPosition = template.Transform.LocalPosition;
        Transform.LocalRotation = template.Transform.LocalRotation;
        Transform.LocalScale = template.Transform.LocalScale;
        Generation++;
    }

    /// <summary>
    /// Only links the object; unlike the constructor, it does not place it under a placed parent.
    /// </summary>
    internal void ReviveUnder(SceneObject parent)
    {
        Parent = parent;
        parent.ChildList.Add(this);
    }

    internal void MarkDestroyed()
    {
        // Guards against withdrawing the name twice. Children and components are not touched here.
        if (!destroyed) World.Objects.Renamed(name, null);
        destroyed = true;
        pendingDestroy = false;
    }

    /// <summary>
    /// The live list, not a copy: changing it bypasses registration and activation.
    /// </summary>
    internal List<Component> ComponentList => components;

    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;
}
