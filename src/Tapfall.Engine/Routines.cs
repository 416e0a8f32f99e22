using System.Collections;

namespace Tapfall.Engine;

/// <summary>What a routine yields to wait. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Resumes in the fixed-step phase of the next fixed step.</summary>
    public static readonly object FixedStep = new FixedStepWait();

    /// <summary>Resumes after drawing, at the end of the current frame.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Seconds of game time. The returned object is pooled: yield it at once, don't keep it.</summary>
    public static object Seconds(float seconds) => WaitSeconds.Rent(seconds);

    /// <summary>Seconds of unscaled time.</summary>
    public static object RealSeconds(float seconds) => new WaitRealSeconds(seconds);

    /// <summary>Polls the condition once per frame and resumes on the first frame it holds.</summary>
    public static object Until(Func<bool> condition) => new WaitUntil(condition);

    private sealed class FixedStepWait;
    private sealed class EndOfFrameWait;
}

/// <summary>A wait of game seconds; may be kept and yielded many times when made with new.</summary>
public sealed class WaitSeconds
{
    private static readonly Stack<WaitSeconds> pool = new();
    internal bool pooled;

    public WaitSeconds(float seconds) => Value = seconds;

    public float Value { get; private set; }

    internal static WaitSeconds Rent(float seconds)
    {
        var w = pool.Count > 0 ? pool.Pop() : new WaitSeconds(0) { pooled = true };
        w.pooled = true;
        w.Value = seconds;
        return w;
    }

    internal void Release()
    {
        if (!pooled) return;
        pooled = false;
        pool.Push(this);
    }
}

internal sealed class WaitRealSeconds(float seconds)
{
    public float Value { get; } = seconds;
}

internal sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine: an iterator stepped by the world, hosted by one component.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, Seconds, RealSeconds, EndOfFrame, FixedStep, Routine, Until }

    internal Component host;
    internal IEnumerator body;
    internal bool pooled;
    internal WaitKind wait;
    internal double resumeAt;
    internal long setFrame;
    internal Routine? waitingFor;
    internal Func<bool>? until;
    internal readonly List<Routine> waiters = new(0);
    internal bool running;

    internal Routine(Component host, IEnumerator body)
    {
        this.host = host;
        this.body = body;
    }

    public bool IsDone { get; internal set; }
    public Component Host => host;
}

/// <summary>Steps the routines of a world in the phases of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> routines = new(64);
    private readonly List<Routine> buffer = new(64);

    // Spare routine objects made with the world, so the first routines of a level's taps find one
    // instead of making it mid-play; more are made as more run at once.
    private const int Spares = 32;

    internal RoutineRunner(World world)
    {
        this.world = world;
        for (var i = 0; i < Spares; i++) idle.Push(new Routine(null!, null!));
    }

    public int Count => routines.Count;

    private readonly Stack<Routine> idle = new(Spares * 2);

    internal Routine Start(Component host, IEnumerator body) => Begin(new Routine(host, body));

    /// <summary>A routine nobody holds a handle to: its object goes back to a pool when it ends.</summary>
    internal void Run(Component host, IEnumerator body)
    {
        Routine r;
        if (idle.Count > 0)
        {
            r = idle.Pop();
            r.host = host;
            r.body = body;
            r.IsDone = false;
        }
        else r = new Routine(host, body);
        r.pooled = true;
        Begin(r);
    }

    private Routine Begin(Routine r)
    {
        var host = r.host;
        var body = r.body;
        if (!host.IsAlive)
        {
            r.IsDone = true;
            Recycle(r);
            return r;
        }
        routines.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    internal void StopAll(Component host)
    {
        for (var i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count && routines[i].host == host) Finish(routines[i]);
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (var i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count && routines[i].host.owner == obj) Finish(routines[i]);
    }

    private void Finish(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        routines.Remove(r);
        if (r.body is IDisposable d)
        {
            try { d.Dispose(); } catch (Exception e) { Log.Error($"routine cleanup on {r.host}: {e}"); }
        }
        if (r.waiters.Count > 0)
        {
            var waiters = Snapshots<Routine>.Of(r.waiters);
            r.waiters.Clear();
            foreach (var w in waiters)
                if (!w.IsDone && w.wait == Routine.WaitKind.Routine && w.waitingFor == r) Step(w);
            Snapshots<Routine>.Return(waiters);
        }
        Recycle(r);
    }

    // Reused only from the next frame on, so no phase's snapshot ever meets an object it already holds.
    private readonly List<Routine> ended = new(Spares);

    private void Recycle(Routine r)
    {
        if (!r.pooled || r.running) return;
        r.pooled = false;
        r.body = null!;
        r.until = null;
        r.waitingFor = null;
        ended.Add(r);
    }

    /// <summary>The end of a frame: routines that ended in it become reusable.</summary>
    internal void EndFrame()
    {
        for (var i = 0; i < ended.Count; i++) idle.Push(ended[i]);
        ended.Clear();
    }

    /// <summary>Runs a routine up to its next wait.</summary>
    private void Step(Routine r)
    {
        if (r.IsDone || r.running) return;
        r.wait = Routine.WaitKind.None;
        r.waitingFor = null;
        r.until = null;
        bool more;
        r.running = true;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            r.running = false;
            Log.Error($"routine on {r.host} failed: {e}");
            Finish(r);
            return;
        }
        r.running = false;
        if (!more || r.IsDone)
        {
            Finish(r);
            return;
        }
        SetWait(r, r.body.Current);
    }

    private void SetWait(Routine r, object? yielded)
    {
        r.setFrame = world.Time.FrameCount;
        switch (yielded)
        {
            case null:
                r.wait = Routine.WaitKind.Frame;
                break;
            case WaitSeconds s:
                r.wait = Routine.WaitKind.Seconds;
                r.resumeAt = world.Time.GameTimeExact + s.Value;
                s.Release();
                break;
            case WaitRealSeconds s:
                r.wait = Routine.WaitKind.RealSeconds;
                r.resumeAt = world.Time.UnscaledTimeExact + s.Value;
                break;
            case WaitUntil u:
                r.wait = Routine.WaitKind.Until;
                r.until = u.Condition;
                break;
            case Routine other:
                WaitFor(r, other);
                break;
            case IEnumerator nested:
                WaitFor(r, Start(r.host, nested));
                break;
            default:
                if (ReferenceEquals(yielded, Wait.EndOfFrame)) r.wait = Routine.WaitKind.EndOfFrame;
                else if (ReferenceEquals(yielded, Wait.FixedStep)) r.wait = Routine.WaitKind.FixedStep;
                else r.wait = Routine.WaitKind.Frame;
                break;
        }
    }

    private void WaitFor(Routine r, Routine other)
    {
        if (other.IsDone)
        {
            // Already over (a nested routine that never waited): carry on next frame, like any wait.
            r.wait = Routine.WaitKind.Frame;
            return;
        }
        r.wait = Routine.WaitKind.Routine;
        r.waitingFor = other;
        other.waiters.Add(r);
    }

    private List<Routine> Snapshot()
    {
        buffer.Clear();
        buffer.AddRange(routines);
        return buffer;
    }

    /// <summary>Phase 3, after each fixed step's fixed updates.</summary>
    internal void ResumeFixed()
    {
        var list = Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone && r.wait == Routine.WaitKind.FixedStep && Runnable(r)) Step(r);
        }
    }

    /// <summary>Phase 5: frame waits set in an earlier frame, and waits whose time has come.</summary>
    internal void ResumeFrame()
    {
        var frame = world.Time.FrameCount;
        var now = world.Time.GameTimeExact;
        var real = world.Time.UnscaledTimeExact;
        var list = Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsDone || r.setFrame >= frame || !Runnable(r)) continue;
            var due = r.wait switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.Seconds => now >= r.resumeAt - 1e-9,
                Routine.WaitKind.RealSeconds => real >= r.resumeAt - 1e-9,
                Routine.WaitKind.Until => SafeCondition(r),
                _ => false,
            };
            if (due) Step(r);
        }
    }

    /// <summary>Phase 8, after drawing.</summary>
    internal void ResumeEndOfFrame()
    {
        var list = Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone && r.wait == Routine.WaitKind.EndOfFrame && Runnable(r)) Step(r);
        }
    }

    // A routine whose host is disabled (not its object) stays, paused, as long as the object is active.
    private static bool Runnable(Routine r) => r.host.IsAlive && r.host.owner!.ActiveInHierarchy;

    private static bool SafeCondition(Routine r)
    {
        try { return r.until!(); }
        catch (Exception e)
        {
            Log.Error($"routine condition on {r.host} failed: {e}");
            return true;
        }
    }
}
