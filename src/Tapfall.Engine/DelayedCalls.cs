/*
 * Keeps a list of calls by method name, timed on the world's game clock, and invokes the due ones
 * by reflection. Schedule adds an entry only if the name resolves, and Run fires what is due. Run
 * walks a copy of the list, so invoked methods may schedule or cancel; a call they add waits for a
 * later Run, even with zero delay.
 */
using System.Reflection;

namespace Tapfall.Engine;

/// <summary>Calls of a component's method by name after a delay, optionally repeating; cancellable by name.</summary>
public sealed class DelayedCalls
{
    private sealed class Call
    {
        public required Component Target;
        public required string Method;
        public double Due;
        public float Every;
        /// <summary>
        /// Set by Cancel because Run may already hold the entry in its copy, where removal from the
        /// list alone would not stop it.
        /// </summary>
        public bool Cancelled;
    }

    private readonly World world;
    private readonly List<Call> calls = new();
    private readonly List<Call> buffer = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    internal DelayedCalls(World world) => this.world = world;

    internal void Schedule(Component target, string method, float seconds, float every)
    {
        if (Resolve(target.GetType(), method) == null)
        {
            Log.Warn($"{target}: no method {method} to call later");
            return;
        }
        calls.Add(new Call
        {
            Target = target,
            Method = method,
            Due = world.Time.GameTimeExact + Math.Max(0f, seconds),
            Every = every,
        });
    }

    internal void Cancel(Component target, string? method)
    {
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (c.Target == target && (method == null || c.Method == method))
            {
                c.Cancelled = true;
                calls.RemoveAt(i);
            }
        }
    }

    internal bool IsPending(Component target, string method)
    {
        foreach (var c in calls)
            if (c.Target == target && c.Method == method) return true;
        return false;
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (methods)
        {
            if (!methods.TryGetValue((type, name), out var m))
            {
                // A failed lookup is cached as null too, so a wrong name is searched for once per
                // type.
                m = Component.FindMethod(type, name, withArgument: false)?.Method;
                methods[(type, name)] = m;
            }
            return m;
        }
    }

    internal void Run()
    {
        if (calls.Count == 0) return;
        var now = world.Time.GameTimeExact;
        buffer.Clear();
        buffer.AddRange(calls);
        foreach (var c in buffer)
        {
            if (c.Cancelled || c.Due > now + 1e-9) continue;
            if (!c.Target.IsAlive)
            {
                calls.Remove(c);
                continue;
            }
            // Advanced or removed before the invoke, so a throw cannot repeat a one-shot. Stepping
            // from Due rather than now keeps the beat: due 1.0, every 0.5, run at 1.3 gives 1.5.
            // If the object is inactive, this beat or one-shot is dropped, not postponed.
            if (c.Every > 0f) c.Due += c.Every;
            else calls.Remove(c);
            // A disabled component's delayed calls still run, as long as its object is active.
            if (!c.Target.Object.ActiveInHierarchy) continue;
            try { Resolve(c.Target.GetType(), c.Method)!.Invoke(c.Target, null); }
            catch (TargetInvocationException e) { Log.Error($"{c.Target}.{c.Method} failed: {e.InnerException}"); }
        }
    }
}
