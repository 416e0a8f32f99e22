using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// Starts tweens on scene objects. Positions and rotations are in world space unless the tween is
/// made <see cref="Tween.Local"/>; scale is always local; rotation is degrees about the view axis.
/// </summary>
public static class Tweens
{
    /// <summary>The length of a tween that the caller gives no length.</summary>
    public const float DefaultSeconds = 1f;

    public static Tween Move(SceneObject obj, Vector3 to, float seconds = DefaultSeconds) =>
        Add(obj, Tween.Kind.Move, seconds, toVector: to);

    /// <summary>
    /// Moves through the points at an even speed. With <paramref name="jumpToStart"/> the object is first
    /// put on the first point; without it the path runs from where the object is.
    /// </summary>
    public static Tween MovePath(SceneObject obj, IEnumerable<Vector3> points, float seconds = DefaultSeconds, bool jumpToStart = true) =>
        AddPath(obj, points, seconds, jumpToStart);

    public static Tween Scale(SceneObject obj, Vector3 to, float seconds = DefaultSeconds) =>
        Add(obj, Tween.Kind.Scale, seconds, toVector: to);

    /// <summary>Turns to an angle, the long way round if the numbers say so (0 to 720 is two turns).</summary>
    public static Tween Rotate(SceneObject obj, float toDegrees, float seconds = DefaultSeconds) =>
        Add(obj, Tween.Kind.Rotate, seconds, toFloat: toDegrees);

    /// <summary>Turns by an angle from wherever the object is when the tween starts.</summary>
    public static Tween RotateBy(SceneObject obj, float degrees, float seconds = DefaultSeconds) =>
        Add(obj, Tween.Kind.RotateBy, seconds, toFloat: degrees);

    /// <summary>Fades the alpha of every coloured component on the object to <paramref name="toAlpha"/>.</summary>
    public static Tween Fade(SceneObject obj, float toAlpha, float seconds = DefaultSeconds) =>
        Add(obj, Tween.Kind.Fade, seconds, toFloat: toAlpha);

    /// <summary>
    /// Wobbles the local position by up to <paramref name="amount"/> per axis; the easing shapes how the
    /// wobble dies away, and the object ends where it started.
    /// </summary>
    public static Tween ShakePosition(SceneObject obj, Vector3 amount, float seconds = DefaultSeconds) =>
        Add(obj, Tween.Kind.ShakePosition, seconds, toVector: amount);

    /// <summary>Wobbles the local rotation by up to <paramref name="degrees"/>; it ends at the start angle.</summary>
    public static Tween ShakeRotation(SceneObject obj, float degrees, float seconds = DefaultSeconds) =>
        Add(obj, Tween.Kind.ShakeRotation, seconds, toFloat: degrees);

    /// <summary>Stops every tween of that name on the object, where it is, without completion calls.</summary>
    public static void Stop(SceneObject obj, string name) => obj.World.Service<MotionRunner>().Stop(obj, name);

    /// <summary>Stops every tween on the object.</summary>
    public static void StopAll(SceneObject obj) => obj.World.Service<MotionRunner>().Stop(obj, null);

    /// <summary>Whether the object has a running tween (of that name, when one is given).</summary>
    public static bool IsRunning(SceneObject obj, string? name = null) => obj.World.Service<MotionRunner>().IsRunning(obj, name);

    private static Tween Add(SceneObject obj, Tween.Kind kind, float seconds, Vector3 toVector = default, float toFloat = 0f)
    {
        // A tween on a destroyed object never runs: it is made ended, outside the runner's pool.
        if (!obj.IsAlive)
        {
            var dead = new Tween(obj, kind, seconds, toVector, toFloat);
            dead.Stop();
            return dead;
        }
        var runner = obj.World.Service<MotionRunner>();
        var tween = runner.Rent(obj, kind, seconds, toVector, toFloat);
        runner.Add(tween);
        return tween;
    }

    private static Tween AddPath(SceneObject obj, IEnumerable<Vector3> points, float seconds, bool jumpToStart)
    {
        var tween = Add(obj, Tween.Kind.Path, seconds);
        tween.SetPath(points);
        tween.SetJumpToStart(jumpToStart);
        return tween;
    }
}

/// <summary>
/// Advances a world's tweens and state animators once per frame, in the routine phase, by the frame's
/// game time. Tweens made during the pass start moving in the next frame.
/// </summary>
public sealed class MotionRunner
{
    private readonly World world;
    private readonly List<Tween> tweens = new();
    private readonly List<StateAnimator> animators = new();
    private readonly List<StateAnimator> animatorPass = new();

    public MotionRunner(World world)
    {
        this.world = world;
        world.AddTicker(Tick);
    }

    public int TweenCount => tweens.Count;

    // Ended tweens, ready to be made new ones.
    private readonly Stack<Tween> idle = new();

    // The buffers of fades, lent while one runs: only the fades running at once need one.
    private readonly Stack<FadeBuffer> fades = new();

    internal FadeBuffer RentFade() => fades.Count > 0 ? fades.Pop() : new FadeBuffer();

    internal void Add(Tween tween) => tweens.Add(tween);

    /// <summary>
    /// Makes tweens ahead, until <paramref name="count"/> wait (and the runner has room for as many
    /// running): a level's start fills what its first cascade would otherwise make on the spot.
    /// </summary>
    public void Fill(int count)
    {
        ListRoom.AtLeast(tweens, count);
        while (idle.Count < count) idle.Push(Tween.Idle());
    }

    internal Tween Rent(SceneObject obj, Tween.Kind kind, float seconds, Vector3 toVector, float toFloat)
    {
        if (!idle.TryPop(out var tween)) return new Tween(obj, kind, seconds, toVector, toFloat);
        tween.Reset(obj, kind, seconds, toVector, toFloat);
        return tween;
    }

    internal void Stop(SceneObject obj, string? name)
    {
        foreach (var t in tweens)
            if (t.target == obj && t.targetLife == obj.Generation && (name == null || t.Name == name)) t.Stop();
    }

    internal bool IsRunning(SceneObject obj, string? name)
    {
        foreach (var t in tweens)
            if (!t.Finished && t.target == obj && t.OnItsTarget && (name == null || t.Name == name)) return true;
        return false;
    }

    internal void Register(StateAnimator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(StateAnimator animator) => animators.Remove(animator);

    private void Tick()
    {
        var dt = world.Time.DeltaTime;
        var count = tweens.Count;
        for (var i = 0; i < count; i++) tweens[i].Advance(dt);
        // Ended ones leave in order (the rest keep theirs) and wait to be reused.
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Finished)
            {
                if (t.fade != null)
                {
                    t.fade.Colored.Clear();
                    fades.Push(t.fade);
                    t.fade = null;
                }
                t.Release();
                idle.Push(t);
            }
            else tweens[kept++] = t;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);

        // A copy, since an animator's event may switch animators on or off.
        animatorPass.Clear();
        animatorPass.AddRange(animators);
        foreach (var a in animatorPass)
        {
            try { a.Advance(dt); }
            catch (Exception e) { world.ReportError($"{a}: {e}"); }
        }
    }
}
