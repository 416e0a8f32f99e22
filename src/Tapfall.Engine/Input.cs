using System.Numerics;

namespace Tapfall.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Period, Minus,
}

/// <summary>What a host reports for one frame: the pointer (primary button) and the keys.</summary>
public interface IInputSource
{
    void Sample(InputState state);
}

/// <summary>
/// Input as sampled at the start of the frame. Positions are in window pixels, y down.
/// A tap is the release of the primary pointer.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly List<char> typed = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>Mouse wheel notches turned this frame, positive away from the player.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>While false, interface widgets receive no pointer events (the menu debouncer switches it).</summary>
    public bool InterfaceEnabled { get; set; } = true;

    public bool KeyHeld(Key key) => held.Contains(key);
    public bool KeyDown(Key key) => down.Contains(key);
    public bool KeyUp(Key key) => up.Contains(key);

    internal void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        WheelDelta = 0f;
        down.Clear();
        up.Clear();
        typed.Clear();
    }

    // ---- written by hosts ----

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerDown = true;
        if (!held && PointerHeld) PointerUp = true;
        PointerHeld = held;
    }

    /// <summary>A whole press and release at one point within a frame (scripted taps).</summary>
    public void Tap(Vector2 position)
    {
        PointerPosition = position;
        PointerDown = true;
        PointerUp = true;
        PointerHeld = false;
    }

    /// <summary>Adds wheel notches to this frame's turn (NaN and infinities are dropped).</summary>
    public void AddWheel(float notches)
    {
        if (float.IsFinite(notches)) WheelDelta += notches;
    }

    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld && held.Add(key)) down.Add(key);
        if (!isHeld && held.Remove(key)) up.Add(key);
    }

    /// <summary>A press and release of a key within one frame.</summary>
    public void PressKey(Key key)
    {
        down.Add(key);
        up.Add(key);
    }

    public void Type(char c) => typed.Add(c);
}

/// <summary>Static access to the current world's input, for game code.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static float WheelDelta => S.WheelDelta;
    public static bool KeyDown(Key key) => S.KeyDown(key);
    public static bool KeyUp(Key key) => S.KeyUp(key);
    public static bool KeyHeld(Key key) => S.KeyHeld(key);

    /// <summary>Escape is the back key.</summary>
    public static bool BackPressed => S.KeyDown(Key.Escape);
}

/// <summary>Input queued by frame or by game time, for tests and the --taps option.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> nextFrame = new();

    public void Enqueue(Action<InputState> action) => nextFrame.Enqueue(action);

    public void Sample(InputState state)
    {
        // One queued action per frame, so a press and a release land in different frames.
        if (nextFrame.Count > 0) nextFrame.Dequeue()(state);
    }

    public bool Idle => nextFrame.Count == 0;
}

/// <summary>
/// Another input source with queued taps laid over it, one press or release a frame, so a scripted
/// tap reaches the game exactly as a click does (the --taps script and the autoplayer).
/// </summary>
public sealed class TapOverlay(IInputSource? inner) : IInputSource
{
    private readonly Queue<(Vector2 at, bool held)> steps = new();

    public bool Busy => steps.Count > 0;

    public void Tap(Vector2 at)
    {
        steps.Enqueue((at, true));
        steps.Enqueue((at, false));
    }

    public void Sample(InputState state)
    {
        inner?.Sample(state);
        if (steps.Count > 0)
        {
            var (at, held) = steps.Dequeue();
            state.SetPointer(at, held);
        }
    }
}
