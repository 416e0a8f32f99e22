using System.Numerics;

namespace Tapfall.Engine;

/// <summary>What a tween does when it reaches its end.</summary>
public enum TweenLoop
{
    /// <summary>Stops at the end and reports completion.</summary>
    None,
    /// <summary>Starts again from its start values, forever.</summary>
    Restart,
    /// <summary>Runs back to its start values and forth again, forever.</summary>
    PingPong,
}

/// <summary>
/// One running change of a scene object's placement or colour over time. Made by <see cref="Tweens"/>;
/// the settings below may be chained onto the new tween in the same call, since nothing happens until
/// the tween first advances in the frame's tween phase. Start values are read when the delay has
/// passed. Callbacks never run inside the call that made the tween; a tween whose object is destroyed
/// is dropped without calling anything, and one whose object is inactive waits. Once it has ended and
/// left the runner, the tween is reused by a later one: keep no reference to it past its end.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Move, Path, Scale, Rotate, RotateBy, Fade, ShakePosition, ShakeRotation }

    // A shake wiggles at this rate while its envelope dies away.
    private const float ShakeHertz = 6f;
    private const double EndSlack = 1e-5;

    internal SceneObject target;
    // The life of the target it was made on: a pooled copy that died and came back is another object.
    internal int targetLife;
    internal Kind kind;
    private float duration;
    private Vector3 toVector;
    private float toFloat;
    private Vector3[] pathPoints = [];
    private int pathCount;
    private bool jumpToStart;
    private float delay;
    private Ease ease = Ease.Linear;
    private TweenLoop loop;
    private bool local;
    private MotionCallback onStart;
    private MotionCallback onComplete;

    private double elapsed;
    private Vector3 fromVector;
    private float fromFloat;
    // A fade's components and their alphas at its start, lent by the runner while the fade runs.
    internal FadeBuffer? fade;
    // A path's polyline and the distance along it at each node; kept for the next path tween.
    private Vector3[] nodes = [];
    private float[] lengths = [];
    private int nodeCount;

    internal Tween(SceneObject target, Kind kind, float seconds, Vector3 toVector = default, float toFloat = 0f,
        bool jumpToStart = true)
    {
        this.target = target;
        Reset(target, kind, seconds, toVector, toFloat, jumpToStart);
    }

    // One waiting in the runner's pool, made ahead; renting it makes it a tween.
    private Tween() => target = null!;

    internal static Tween Idle() => new();

    /// <summary>Makes this tween a new one, as the constructor does; its buffers stay for reuse.</summary>
    internal void Reset(SceneObject target, Kind kind, float seconds, Vector3 toVector = default, float toFloat = 0f,
        bool jumpToStart = true)
    {
        this.target = target;
        targetLife = target.Generation;
        this.kind = kind;
        duration = Sanitize(seconds);
        this.toVector = toVector;
        this.toFloat = toFloat;
        pathCount = 0;
        this.jumpToStart = jumpToStart;
        delay = 0f;
        ease = Ease.Linear;
        loop = TweenLoop.None;
        local = false;
        onStart = default;
        onComplete = default;
        elapsed = 0;
        fromVector = default;
        fromFloat = 0f;
        fade = null;
        nodeCount = 0;
        Name = null;
        HasStarted = false;
        Finished = false;
    }

    internal void SetJumpToStart(bool jump) => jumpToStart = jump;

    internal bool OnItsTarget => target.IsAlive && target.Generation == targetLife;

    /// <summary>Lets go of the object and callbacks of an ended tween, so waiting for reuse keeps nothing alive.</summary>
    internal void Release()
    {
        target = null!;
        onStart = default;
        onComplete = default;
    }

    internal void SetPath(IEnumerable<Vector3> points)
    {
        pathCount = 0;
        // Lists and arrays by index: walking them through the interface would box their enumerator.
        if (points is IReadOnlyList<Vector3> list)
        {
            if (pathPoints.Length < list.Count) pathPoints = new Vector3[list.Count];
            for (var i = 0; i < list.Count; i++) pathPoints[i] = list[i];
            pathCount = list.Count;
            return;
        }
        foreach (var p in points)
        {
            if (pathCount == pathPoints.Length) Array.Resize(ref pathPoints, Math.Max(4, pathCount * 2));
            pathPoints[pathCount++] = p;
        }
    }

    public string? Name { get; private set; }
    public SceneObject Object => target;
    public float Duration => duration;

    /// <summary>True from the moment its delay has passed and its start values were taken.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>False once it completed, was stopped, or was dropped with its object.</summary>
    public bool IsRunning => !Finished;

    internal bool Finished { get; private set; }

    // ---- settings ----

    public Tween Delay(float seconds) { delay = Sanitize(seconds); return this; }

    public Tween Eased(Ease curve) { ease = curve; return this; }

    /// <summary>A name to stop it by; several tweens of an object may share one.</summary>
    public Tween Named(string name) { Name = name; return this; }

    /// <summary>Repeats without end (and so never completes).</summary>
    public Tween Looping(TweenLoop how = TweenLoop.Restart) { loop = how; return this; }

    /// <summary>Moves and turns in the parent's space instead of the world's.</summary>
    public Tween Local() { local = true; return this; }

    public Tween Started(Action action) { onStart = new MotionCallback(action); return this; }

    /// <summary>Calls the named method, with an optional argument, on every component of the tweened object that has it.</summary>
    public Tween Started(string method, object? argument = null) { onStart = new MotionCallback(target, method, argument); return this; }

    /// <summary>Calls the named method on every component of <paramref name="receiver"/> that has it.</summary>
    public Tween Started(SceneObject receiver, string method, object? argument = null) { onStart = new MotionCallback(receiver, method, argument); return this; }

    public Tween Started(Component receiver, string method, object? argument = null) { onStart = new MotionCallback(receiver, method, argument); return this; }

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="receiver"/> while it lives the life it had
    /// now: what a call by name does, without looking the method up (keep the delegate in a static field).
    /// </summary>
    public Tween Started(Component receiver, Action<Component> call) { onStart = new MotionCallback(receiver, call); return this; }

    public Tween Completed(Action action) { onComplete = new MotionCallback(action); return this; }

    public Tween Completed(string method, object? argument = null) { onComplete = new MotionCallback(target, method, argument); return this; }

    public Tween Completed(SceneObject receiver, string method, object? argument = null) { onComplete = new MotionCallback(receiver, method, argument); return this; }

    public Tween Completed(Component receiver, string method, object? argument = null) { onComplete = new MotionCallback(receiver, method, argument); return this; }

    public Tween Completed(Component receiver, Action<Component> call) { onComplete = new MotionCallback(receiver, call); return this; }

    /// <summary>Stops where it is, without calling its completion.</summary>
    public void Stop() => Finished = true;

    // ---- running ----

    internal void Advance(float seconds)
    {
        if (Finished) return;
        if (!OnItsTarget) { Finished = true; return; }
        if (!target.ActiveInHierarchy) return;
        elapsed += seconds;
        if (elapsed + EndSlack < delay) return;
        if (!HasStarted)
        {
            HasStarted = true;
            Capture();
            onStart.Invoke(target.World);
            if (Finished || !OnItsTarget) return;
        }

        var run = Math.Max(0.0, elapsed - delay);
        var once = loop == TweenLoop.None || duration <= 0f;
        float progress;
        if (once) progress = duration <= 0f ? 1f : (float)Math.Min(run / duration, 1.0);
        else if (loop == TweenLoop.Restart) progress = (float)(run % duration / duration);
        else
        {
            var cycle = run % (2.0 * duration) / duration;
            progress = (float)(cycle <= 1.0 ? cycle : 2.0 - cycle);
        }
        if (once && run + EndSlack >= duration) progress = 1f;
        Apply(progress);

        if (once && progress >= 1f)
        {
            Finished = true;
            onComplete.Invoke(target.World);
        }
    }

    private void Capture()
    {
        var t = target.Transform;
        switch (kind)
        {
            case Kind.Move:
                fromVector = local ? t.LocalPosition : t.Position;
                break;
            case Kind.Path:
                BuildPath();
                break;
            case Kind.Scale:
                fromVector = t.LocalScale;
                break;
            case Kind.Rotate:
            case Kind.RotateBy:
                fromFloat = local ? t.LocalRotation : t.Rotation;
                break;
            case Kind.Fade:
                fade = target.World.Service<MotionRunner>().RentFade();
                target.GetComponents(fade.Colored);
                fade.Capture();
                break;
            case Kind.ShakePosition:
                fromVector = t.LocalPosition;
                break;
            case Kind.ShakeRotation:
                fromFloat = t.LocalRotation;
                break;
        }
    }

    private void Apply(float progress)
    {
        var e = Easing.Apply(ease, progress);
        var t = target.Transform;
        switch (kind)
        {
            case Kind.Move:
                SetPosition(Vector3.Lerp(fromVector, toVector, e));
                break;
            case Kind.Path:
                SetPosition(PointOnPath(e));
                break;
            case Kind.Scale:
                t.LocalScale = Vector3.Lerp(fromVector, toVector, e);
                break;
            case Kind.Rotate:
                SetRotation(fromFloat + (toFloat - fromFloat) * e);
                break;
            case Kind.RotateBy:
                SetRotation(fromFloat + toFloat * e);
                break;
            case Kind.Fade:
                for (var i = 0; i < fade!.Colored.Count; i++)
                {
                    var c = fade.Colored[i];
                    var a = fade.FromAlphas[i];
                    c.Color = c.Color.WithAlpha(a + (toFloat - a) * e);
                }
                break;
            case Kind.ShakePosition:
            {
                var envelope = ShakeEnvelope(progress);
                var phase = 2f * MathF.PI * ShakeHertz * progress * Math.Max(duration, 0.01f);
                var wobble = new Vector3(MathF.Sin(phase), MathF.Sin(phase * 1.37f + 1.1f), MathF.Sin(phase * 0.81f + 2.3f));
                t.LocalPosition = fromVector + toVector * wobble * envelope;
                break;
            }
            case Kind.ShakeRotation:
            {
                var envelope = ShakeEnvelope(progress);
                var phase = 2f * MathF.PI * ShakeHertz * progress * Math.Max(duration, 0.01f);
                t.LocalRotation = fromFloat + toFloat * MathF.Sin(phase) * envelope;
                break;
            }
        }
    }

    // A shake dies away evenly over its whole length, whatever its easing: an overshooting or
    // early-settling curve (out-back, out-expo) as the fade would end the wiggle in a few frames.
    private static float ShakeEnvelope(float progress) => progress >= 1f ? 0f : 1f - progress;

    private void SetPosition(Vector3 p)
    {
        if (local) target.Transform.LocalPosition = p;
        else target.Transform.Position = p;
    }

    private void SetRotation(float degrees)
    {
        if (local) target.Transform.LocalRotation = degrees;
        else target.Transform.Rotation = degrees;
    }

    private void BuildPath()
    {
        var current = local ? target.Transform.LocalPosition : target.Transform.Position;
        var first = pathCount == 0 || !jumpToStart ? 1 : 0;
        nodeCount = first + pathCount;
        if (nodes.Length < nodeCount)
        {
            nodes = new Vector3[nodeCount];
            lengths = new float[nodeCount];
        }
        if (first == 1) nodes[0] = current;
        Array.Copy(pathPoints, 0, nodes, first, pathCount);
        lengths[0] = 0f;
        for (var i = 1; i < nodeCount; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(nodes[i - 1], nodes[i]);
    }

    // By distance along the polyline, so the speed is even; an overshooting curve runs on past the ends.
    private Vector3 PointOnPath(float e)
    {
        var n = nodes;
        var count = nodeCount;
        if (count == 1) return n[0];
        var total = lengths[count - 1];
        if (total <= 0f) return e >= 1f ? n[count - 1] : n[0];
        var d = e * total;
        var i = 1;
        while (i < count - 1 && lengths[i] < d) i++;
        var segment = lengths[i] - lengths[i - 1];
        var f = segment <= 0f ? 1f : (d - lengths[i - 1]) / segment;
        return Vector3.Lerp(n[i - 1], n[i], f);
    }

    private static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
}

/// <summary>A fade's components and their alphas at its start; the runner lends these to running fades.</summary>
internal sealed class FadeBuffer
{
    public readonly List<IColored> Colored = new(4);
    public float[] FromAlphas = new float[4];

    public void Capture()
    {
        if (FromAlphas.Length < Colored.Count) FromAlphas = new float[Colored.Count];
        for (var i = 0; i < Colored.Count; i++) FromAlphas[i] = Colored[i].Color.A;
    }
}
