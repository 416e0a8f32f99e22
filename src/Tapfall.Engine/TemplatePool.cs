using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Tapfall.Engine;

/// <summary>
/// The destroyed copies of templates registered as pooled, kept to come back as new copies: a board
/// makes and loses pieces all through a cascade, and a fresh copy is a dozen objects each time. A
/// copy comes back only when every object of its template tree is dead, as its template's builder
/// would make it (fields, flags, names, placement and children as the template has them), with its
/// objects' <see cref="SceneObject.Generation"/> one higher: a <see cref="Handle{T}"/> taken in the
/// earlier life reads it as gone. What the copy gained in its life (children, components) went with
/// its death; components of pooled templates keep arrays they share, never write into.
/// </summary>
internal sealed class TemplatePool
{
    // A board holds about a hundred pieces; more dead copies than that of one kind are not worth keeping.
    internal const int MaxIdle = 128;

    private readonly ResourceStore resources;
    private readonly Dictionary<string, Stack<PooledCopy>> idle = new(StringComparer.Ordinal);

    internal TemplatePool(ResourceStore resources) => this.resources = resources;

    internal int IdleCount(string path) => idle.TryGetValue(path, out var stack) ? stack.Count : 0;

    internal SceneObject? Take(string path)
    {
        if (!idle.TryGetValue(path, out var stack) || stack.Count == 0) return null;
        var copy = stack.Pop();
        copy.Revive();
        return copy.Objects[0];
    }

    /// <summary>Records the tree of a fresh copy beside its template's, so it can come back later.</summary>
    internal void Enrol(SceneObject fresh, SceneObject template, string path)
    {
        var objects = new List<SceneObject>();
        var templates = new List<SceneObject>();
        if (!Pair(fresh, template, objects, templates)) return;
        fresh.pooled = new PooledCopy(this, path, objects.ToArray(), templates.ToArray());
        foreach (var o in objects)
            foreach (var c in o.ComponentList) FieldCopier.Prepare(c.GetType());
    }

    /// <summary>A template registered anew makes the copies of the old one unfit to come back.</summary>
    internal void Forget(string path) => idle.Remove(path);

    // Both trees in the same order, or false when their shapes differ (then the copy is not pooled).
    private static bool Pair(SceneObject a, SceneObject b, List<SceneObject> objects, List<SceneObject> templates)
    {
        if (a.ChildList.Count != b.ChildList.Count || a.ComponentList.Count != b.ComponentList.Count) return false;
        for (var i = 0; i < a.ComponentList.Count; i++)
            if (a.ComponentList[i].GetType() != b.ComponentList[i].GetType()) return false;
        objects.Add(a);
        templates.Add(b);
        for (var i = 0; i < a.ChildList.Count; i++)
            if (!Pair(a.ChildList[i], b.ChildList[i], objects, templates)) return false;
        return true;
    }

    internal void Keep(PooledCopy copy)
    {
        if (resources.CachedTemplate(copy.Path) != copy.Template) return;
        if (!idle.TryGetValue(copy.Path, out var stack)) idle[copy.Path] = stack = new Stack<PooledCopy>();
        if (stack.Count < MaxIdle) stack.Push(copy);
    }
}

/// <summary>One pooled copy: its objects in tree order beside the template's, and the template's components.</summary>
internal sealed class PooledCopy
{
    internal readonly TemplatePool Pool;
    internal readonly string Path;
    internal readonly SceneObject[] Objects;
    private readonly SceneObject[] templates;
    internal SceneObject Template => templates[0];
    private readonly int[] parentOf;
    private readonly Component[] components;
    private readonly Component[] templateComponents;
    private readonly int[] ownerOf;

    internal PooledCopy(TemplatePool pool, string path, SceneObject[] objects, SceneObject[] templates)
    {
        Pool = pool;
        Path = path;
        Objects = objects;
        this.templates = templates;
        parentOf = new int[objects.Length];
        var parts = new List<Component>();
        var templateParts = new List<Component>();
        var owners = new List<int>();
        for (var k = 0; k < objects.Length; k++)
        {
            parentOf[k] = k == 0 ? -1 : Array.IndexOf(objects, objects[k].Parent);
            for (var i = 0; i < objects[k].ComponentList.Count; i++)
            {
                parts.Add(objects[k].ComponentList[i]);
                templateParts.Add(templates[k].ComponentList[i]);
                owners.Add(k);
            }
        }
        components = parts.ToArray();
        templateComponents = templateParts.ToArray();
        ownerOf = owners.ToArray();
    }

    /// <summary>After the root's destruction: kept when nothing of the tree lives on elsewhere.</summary>
    internal void Retire()
    {
        foreach (var o in Objects)
            if (!o.destroyed) return;
        foreach (var c in components)
            if (!c.destroyed) return;
        Pool.Keep(this);
    }

    internal void Revive()
    {
        for (var k = 0; k < Objects.Length; k++) Objects[k].Revive(templates[k]);
        for (var k = 1; k < Objects.Length; k++) Objects[k].ReviveUnder(Objects[parentOf[k]]);
        for (var m = 0; m < components.Length; m++)
        {
            var c = components[m];
            var template = templateComponents[m];
            Objects[ownerOf[m]].ComponentList.Add(c);
            c.created = false;
            c.started = false;
            c.enabledCalled = false;
            c.destroyed = false;
            c.SetEnabledQuietly(template.Enabled);
            FieldCopier.Of(c.GetType())(c, template, this);
        }
    }

    /// <summary>The value a reference field of a revived component takes: the template's, with the template's own parts read as this copy's.</summary>
    internal static object? Pick(object? theirs, object? mine, PooledCopy copy)
    {
        switch (theirs)
        {
            case null:
                return null;
            case SceneObject o:
                var k = Array.IndexOf(copy.templates, o);
                return k >= 0 ? copy.Objects[k] : o;
            case Component c:
                var m = Array.IndexOf(copy.templateComponents, c);
                return m >= 0 ? copy.components[m] : c;
            case Transform t:
                var n = Array.IndexOf(copy.templates, t.Object);
                return n >= 0 ? copy.Objects[n].Transform : t;
            case Array:
                return theirs;
            case IList list:
                // A list of its own, emptied to the template's (usually empty) contents.
                var own = mine is IList kept && mine.GetType() == theirs.GetType() ? kept : (IList)Activator.CreateInstance(theirs.GetType())!;
                own.Clear();
                for (var i = 0; i < list.Count; i++) own.Add(Pick(list[i], null, copy));
                return own;
            default:
                return theirs;
        }
    }

    internal static void Empty(object? mine)
    {
        switch (mine)
        {
            case IList list when mine is not Array: list.Clear(); break;
            case IDictionary map: map.Clear(); break;
        }
    }
}

/// <summary>Sets every field a component type declares (not the engine's own) to a template's value, once compiled per type.</summary>
internal static class FieldCopier
{
    private static readonly Dictionary<Type, Task<Action<Component, Component, PooledCopy>>> copiers = new();

    /// <summary>
    /// Starts compiling a type's copier on a worker thread when a copy is first made, so that its first
    /// return finds it ready: compiled on the spot the first one held its frame up about 20 ms (when it
    /// was an expression tree: the expression compiler's own first run) and each later type 1-2 ms.
    /// </summary>
    internal static void Prepare(Type type)
    {
        lock (copiers)
        {
            if (!copiers.ContainsKey(type)) copiers[type] = Task.Run(() => Compile(type));
        }
    }

    internal static bool IsPrepared(Type type)
    {
        lock (copiers) return copiers.ContainsKey(type);
    }

    /// <summary>The type's copier: the prepared one (waited for when it is not done yet), else compiled now.</summary>
    internal static Action<Component, Component, PooledCopy> Of(Type type)
    {
        Task<Action<Component, Component, PooledCopy>>? found;
        lock (copiers)
        {
            if (!copiers.TryGetValue(type, out found)) copiers[type] = found = Task.FromResult(Compile(type));
        }
        return found.GetAwaiter().GetResult();
    }

    // Emitted straight as IL: an expression tree compiled here brought in the expression compiler,
    // a few MB of code resident for the rest of the run, for a dozen field copies a type.
    private static Action<Component, Component, PooledCopy> Compile(Type type)
    {
        var pick = typeof(PooledCopy).GetMethod(nameof(PooledCopy.Pick), BindingFlags.Static | BindingFlags.NonPublic)!;
        var empty = typeof(PooledCopy).GetMethod(nameof(PooledCopy.Empty), BindingFlags.Static | BindingFlags.NonPublic)!;
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(Component), typeof(Component), typeof(PooledCopy)],
            typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var d = il.DeclareLocal(type);
        var s = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, d);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, s);
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly)
                {
                    // A readonly collection stays the copy's own, emptied; other readonly fields are as built.
                    if (f.FieldType.IsValueType) continue;
                    il.Emit(OpCodes.Ldloc, d);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Call, empty);
                    continue;
                }
                il.Emit(OpCodes.Ldloc, d);
                il.Emit(OpCodes.Ldloc, s);
                il.Emit(OpCodes.Ldfld, f);
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                {
                    il.Emit(OpCodes.Ldloc, d);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Call, pick);
                    il.Emit(OpCodes.Castclass, f.FieldType);
                }
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, PooledCopy>>();
    }
}
