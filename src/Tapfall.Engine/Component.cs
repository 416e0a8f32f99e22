using System.Collections;
using System.Reflection;

namespace Tapfall.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
///
/// Lifecycle of one component:
///   OnCreate (when added, even to an inactive object: once, the first time its object is active)
///   OnEnable (each time it becomes enabled and its object active)
///   OnStart (once, at the start of the first frame it is enabled, before its first fixed update and update)
///   OnFixedUpdate (every 0.02 s step), OnUpdate (every frame), OnLateUpdate (every frame, after routines and tweens)
///   OnDisable (each time it stops being enabled or active), OnDestroy (once, at the end of the frame it was destroyed in)
///   OnPause(true/false) when the application is minimised/restored, OnQuit when the application ends.
///
/// One frame: input, starts, fixed steps (fixed updates, then fixed-step routines), updates,
/// frame and seconds routines plus tweens, late updates, drawing, end-of-frame routines,
/// then deferred destroys and scene loads.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    private bool enabled = true;

    public SceneObject Object => owner ?? throw new InvalidOperationException("component has no object");
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public World World => Object.World;

    /// <summary>True until the component or its object is destroyed (the end of the frame of the destroy call).</summary>
    public bool IsAlive => !destroyed && owner is { IsAlive: true };

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.RefreshEnabled(this);
        }
    }

    // A component coming back from the pool takes its template's switch before it is placed again.
    internal void SetEnabledQuietly(bool value) => enabled = value;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && owner is { ActiveInHierarchy: true } && owner.IsAlive;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    // Which hooks a subclass overrides, so the frame skips the rest (looked up once per component:
    // every phase of every frame asks).
    internal ComponentHooks Hooks => hooks ??= ComponentHooks.Of(GetType());
    private ComponentHooks? hooks;

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);

    // ---- routines ----

    /// <summary>Starts a routine hosted by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    /// <summary>
    /// Starts a routine no one needs a handle to (it can't be stopped alone, only with its host).
    /// Its bookkeeping is pooled, so a routine started every few frames allocates nothing here.
    /// </summary>
    public void RunRoutine(IEnumerator body) => World.Routines.Run(this, body);

    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }

    public void StopAllRoutines() { if (owner != null) World.Routines.StopAll(this); }

    // ---- delayed calls by method name ----

    /// <summary>Calls the named parameterless method of this component after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string methodName, float seconds) => World.Calls.Schedule(this, methodName, seconds, -1f);

    public void CallRepeating(string methodName, float seconds, float every) => World.Calls.Schedule(this, methodName, seconds, every);

    public void CancelCall(string methodName) => World.Calls.Cancel(this, methodName);

    public void CancelCalls() => World.Calls.Cancel(this, null);

    public bool IsCallPending(string methodName) => World.Calls.IsPending(this, methodName);

    /// <summary>Invokes a parameterless (or one-argument) method by name; used by tweens and delayed calls.</summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        var found = FindMethod(GetType(), methodName, argument != null);
        if (found == null) return false;
        found.Value.Method.Invoke(this, found.Value.TakesArgument ? new[] { argument } : null);
        return true;
    }

    // Found once per type and name: tweens and delayed calls report back by name many times a second.
    private static readonly Dictionary<(Type, string, bool), (MethodInfo Method, bool TakesArgument)?> methods = new();

    internal static (MethodInfo Method, bool TakesArgument)? FindMethod(Type type, string name, bool withArgument)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name, withArgument), out var cached)) return cached;
            (MethodInfo, bool)? found = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t != null && t != typeof(object) && found == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name) continue;
                    var count = m.GetParameters().Length;
                    if (count == 0 || (withArgument && count == 1)) { found = (m, count == 1); break; }
                }
            }
            methods[(type, name, withArgument)] = found;
            return found;
        }
    }

    /// <summary>Destroys the object this component is on, at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    /// <summary>Removes a single component at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?.owner?.RemoveComponent(component);

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.created = false;
        c.started = false;
        c.enabledCalled = false;
        c.destroyed = false;
        return c;
    }

    public override string ToString() => $"{GetType().Name} on {owner?.Name ?? "nothing"}";
}

[Flags]
internal enum HookKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal sealed class ComponentHooks
{
    private static readonly Dictionary<Type, ComponentHooks> cache = new();
    public HookKind Kinds { get; private init; }

    public static ComponentHooks Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var hooks)) return hooks;
            var kinds = HookKind.None;
            if (Overrides(type, nameof(Component.OnUpdate))) kinds |= HookKind.Update;
            if (Overrides(type, nameof(Component.OnFixedUpdate))) kinds |= HookKind.FixedUpdate;
            if (Overrides(type, nameof(Component.OnLateUpdate))) kinds |= HookKind.LateUpdate;
            hooks = new ComponentHooks { Kinds = kinds };
            cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
