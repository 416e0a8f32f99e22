using System.Numerics;

namespace Tapfall.Engine;

/// <summary>What a state's keyed curve drives. Colour channels and alpha act on the coloured components.</summary>
public enum AnimatedProperty { PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, Rotation, ColorR, ColorG, ColorB, Alpha }

/// <summary>
/// A named animation: a length, keyed curves of local position, scale, rotation, colour and alpha, and
/// events at times. Each curve acts on the animator's own object or on a child by path ("Panel/Title").
/// A state that does not loop holds its last values at the end, or goes on to its <see cref="Next"/> state.
/// Build states once and share them: everything that changes while playing lives in the animator.
/// </summary>
public sealed class MotionState
{
    internal readonly List<Track> tracks = new();
    internal readonly List<StateEvent> events = new();

    public MotionState(string name, float length, bool loops = false)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Loops = loops && Length > 0f;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loops { get; }
    public string? Next { get; private set; }

    internal sealed record Track(AnimatedProperty Property, Curve Curve, string? Child);

    internal sealed record StateEvent(float Time, string? Method, object? Argument, Action<StateAnimator>? Action);

    public MotionState Keys(AnimatedProperty property, Curve curve, string? child = null)
    {
        tracks.Add(new Track(property, curve, child));
        return this;
    }

    public MotionState Keys(AnimatedProperty property, Tangent mode, params (float time, float value)[] keys) =>
        Keys(property, new Curve(mode, keys));

    /// <summary>The same scale on x, y and z (a popup growing from nothing).</summary>
    public MotionState Scale(params (float time, float value)[] keys) => Scale(Tangent.Smooth, keys);

    public MotionState Scale(Tangent mode, params (float time, float value)[] keys) =>
        Keys(AnimatedProperty.ScaleX, mode, keys).Keys(AnimatedProperty.ScaleY, mode, keys).Keys(AnimatedProperty.ScaleZ, mode, keys);

    public MotionState Position(params (float time, Vector3 value)[] keys) => Position(Tangent.Smooth, keys);

    public MotionState Position(Tangent mode, params (float time, Vector3 value)[] keys) =>
        Keys(AnimatedProperty.PositionX, mode, keys.Select(k => (k.time, k.value.X)).ToArray())
            .Keys(AnimatedProperty.PositionY, mode, keys.Select(k => (k.time, k.value.Y)).ToArray())
            .Keys(AnimatedProperty.PositionZ, mode, keys.Select(k => (k.time, k.value.Z)).ToArray());

    public MotionState Rotation(params (float time, float degrees)[] keys) => Keys(AnimatedProperty.Rotation, Tangent.Smooth, keys);

    /// <summary>Colour keys, alpha included.</summary>
    public MotionState Colour(params (float time, Color value)[] keys) =>
        Keys(AnimatedProperty.ColorR, Tangent.Smooth, keys.Select(k => (k.time, k.value.R)).ToArray())
            .Keys(AnimatedProperty.ColorG, Tangent.Smooth, keys.Select(k => (k.time, k.value.G)).ToArray())
            .Keys(AnimatedProperty.ColorB, Tangent.Smooth, keys.Select(k => (k.time, k.value.B)).ToArray())
            .Keys(AnimatedProperty.Alpha, Tangent.Smooth, keys.Select(k => (k.time, k.value.A)).ToArray());

    public MotionState Alpha(params (float time, float alpha)[] keys) => Keys(AnimatedProperty.Alpha, Tangent.Smooth, keys);

    /// <summary>At that time, calls the named method on every component of the animator's object that has it.</summary>
    public MotionState Event(float time, string method, object? argument = null) => AddEvent(new StateEvent(time, method, argument, null));

    public MotionState Event(float time, Action<StateAnimator> action) => AddEvent(new StateEvent(time, null, null, action));

    /// <summary>The state to play when this one ends (ignored by a looping state).</summary>
    public MotionState Then(string next)
    {
        Next = next;
        return this;
    }

    private MotionState AddEvent(StateEvent e)
    {
        var at = events.FindIndex(x => x.Time > e.Time);
        events.Insert(at < 0 ? events.Count : at, e);
        return this;
    }
}

/// <summary>
/// Plays named <see cref="MotionState"/>s on its object: one at a time, from its start, advanced with the
/// tweens by game time. Its default state plays whenever it is enabled. A state asked for by
/// <see cref="Play"/> takes effect in the frame's tween phase, and its events never run inside that call.
/// </summary>
public sealed class StateAnimator : Component
{
    // Copied per object when a template is instantiated; the states themselves are shared.
    private List<MotionState> states = new();
    private MotionState? current;
    private double time;
    private bool fresh;
    private int playCount;
    // The objects the current state's curves act on, looked up once rather than every frame.
    private SceneObject?[] targets = [];

    /// <summary>The state played whenever the animator is enabled; none when null.</summary>
    public string? DefaultState { get; set; }

    public string? CurrentState => current?.Name;

    /// <summary>Seconds since the current state started.</summary>
    public float StateTime => (float)time;

    /// <summary>Time in the state over its length: 1 and above once a state that does not loop has ended.</summary>
    public float NormalizedTime => current == null || current.Length <= 0f ? 1f : (float)(time / current.Length);

    public bool IsIn(string state) => current != null && current.Name == state;

    public bool HasState(string state) => Find(state) != null;

    /// <summary>Adds a state, replacing one of the same name.</summary>
    public StateAnimator AddState(MotionState state)
    {
        states.RemoveAll(s => s.Name == state.Name);
        states.Add(state);
        return this;
    }

    /// <summary>Starts the named state from its beginning; an unknown name changes nothing and is logged.</summary>
    public bool Play(string state)
    {
        var s = Find(state);
        if (s == null)
        {
            Log.Warn($"{Name}: no animation state \"{state}\"");
            return false;
        }
        Begin(s, 0.0);
        return true;
    }

    protected internal override void OnCreate() => states = new List<MotionState>(states);

    protected internal override void OnEnable()
    {
        World.Service<MotionRunner>().Register(this);
        if (DefaultState != null) Play(DefaultState);
    }

    protected internal override void OnDisable() => World.Service<MotionRunner>().Unregister(this);

    protected internal override void OnDestroy() => World.Service<MotionRunner>().Unregister(this);

    private MotionState? Find(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    private void Begin(MotionState state, double at)
    {
        current = state;
        time = at;
        fresh = true;
        playCount++;
        targets = new SceneObject?[state.tracks.Count];
    }

    internal void Advance(float seconds)
    {
        if (current == null || !IsActiveAndEnabled) return;
        var state = current;
        var play = playCount;
        // A fresh state also fires the events at its very start.
        var before = fresh ? -1.0 : time;
        fresh = false;
        time += seconds;
        if (!FireEvents(state, before, time, play)) return;

        var at = state.Loops ? time % state.Length : Math.Min(time, state.Length);
        ApplyTracks(state, (float)at);

        if (!state.Loops && state.Next != null && time >= state.Length)
        {
            var next = Find(state.Next);
            if (next == null) Log.Warn($"{Name}: no animation state \"{state.Next}\" after \"{state.Name}\"");
            else Begin(next, time - state.Length);
        }
    }

    // False when an event started another state, which then owns the frame.
    private bool FireEvents(MotionState state, double from, double to, int play)
    {
        if (state.events.Count == 0) return true;
        if (!state.Loops) return FireEventsBetween(state, from, to, 0.0, play);
        var first = (long)Math.Max(0.0, Math.Floor(from / state.Length));
        var last = (long)Math.Floor(to / state.Length);
        for (var cycle = first; cycle <= last && cycle - first < 1000; cycle++)
            if (!FireEventsBetween(state, from, to, cycle * (double)state.Length, play)) return false;
        return true;
    }

    private bool FireEventsBetween(MotionState state, double from, double to, double offset, int play)
    {
        foreach (var e in state.events)
        {
            if (state.Loops && e.Time >= state.Length) continue;
            var at = offset + e.Time;
            if (at <= from || at > to) continue;
            Fire(e);
            if (play != playCount || !IsAlive) return false;
        }
        return true;
    }

    // Apart from the loop above: a lambda's captures there would be made for every event looked at,
    // every frame, fired or not.
    private void Fire(MotionState.StateEvent e)
    {
        var callback = e.Action != null ? new MotionCallback(() => e.Action(this)) : new MotionCallback(Object, e.Method!, e.Argument);
        callback.Invoke(World);
    }

    private void ApplyTracks(MotionState state, float at)
    {
        if (targets.Length != state.tracks.Count) targets = new SceneObject?[state.tracks.Count];
        for (var i = 0; i < state.tracks.Count; i++)
        {
            var track = state.tracks[i];
            var target = targets[i];
            if (target == null || !target.IsAlive)
                targets[i] = target = track.Child == null ? Object : Transform.Find(track.Child)?.Object;
            if (target == null) continue;
            var v = track.Curve.ValueAt(at);
            var t = target.Transform;
            switch (track.Property)
            {
                case AnimatedProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
                case AnimatedProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
                case AnimatedProperty.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
                case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
                case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
                case AnimatedProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
                case AnimatedProperty.Rotation: t.LocalRotation = v; break;
                default: SetColour(target, track.Property, v); break;
            }
        }
    }

    private static void SetColour(SceneObject target, AnimatedProperty property, float v)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IColored c || !components[i].IsAlive) continue;
            var col = c.Color;
            c.Color = property switch
            {
                AnimatedProperty.ColorR => col with { R = v },
                AnimatedProperty.ColorG => col with { G = v },
                AnimatedProperty.ColorB => col with { B = v },
                _ => col with { A = v },
            };
        }
    }
}
