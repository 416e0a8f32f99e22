using System.Numerics;
using System.Runtime.InteropServices;

namespace Tapfall.Engine;

/// <summary>A rectangle in pixels, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>What one camera pass saw: where the camera stood, and the masks that clip in it.</summary>
public sealed class CameraPass
{
    internal readonly List<WorldRect> masks = new();

    public Camera Camera { get; internal set; } = null!;
    public Vector2 Position { get; internal set; }
    public float OrthographicSize { get; internal set; }
    public float Rotation { get; internal set; }
    public ScreenRect View { get; internal set; }
    public Color? ClearColor { get; internal set; }

    /// <summary>The world rectangles of this pass's sprite masks (their union is the clip region).</summary>
    public IReadOnlyList<WorldRect> Masks => masks;

    public float PixelsPerUnit => View.Height / (2f * OrthographicSize);

    /// <summary>True when the point lies in some mask of the pass.</summary>
    public bool InsideMasks(Vector2 p)
    {
        foreach (var m in masks)
            if (m.Contains(p)) return true;
        return false;
    }

    public Vector2 WorldToScreen(Vector2 world) => Camera.WorldToScreen(world, Position, OrthographicSize, Rotation, View);
}

/// <summary>
/// The frame's draw list: every draw command in draw order, camera pass by camera pass. Built in the
/// drawing phase; the headless host reads it in tests and the window draws exactly this.
/// </summary>
public sealed class DrawList
{
    internal readonly List<DrawCommand> commands = new();
    internal readonly List<CameraPass> passes = new();
    internal int passCount;

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>The commands where they lie, read without copying each (until the list is built again).</summary>
    public ReadOnlySpan<DrawCommand> CommandSpan => CollectionsMarshal.AsSpan(commands);

    /// <summary>The camera passes of this frame, in drawing order (a command's Camera indexes them).</summary>
    public IReadOnlyList<CameraPass> Cameras => passes.Count == passCount ? passes : passes.GetRange(0, passCount);

    public CameraPass Pass(int index) => passes[index];

    public int PassCount => passCount;

    /// <summary>The frame it was built in.</summary>
    public long Frame { get; internal set; }

    /// <summary>Position in the list of the first command showing this sprite path or text; -1 when absent.</summary>
    public int IndexOf(string label)
    {
        for (var i = 0; i < commands.Count; i++)
            if (commands[i].Label == label) return i;
        return -1;
    }

    /// <summary>Position of the first command emitted by <paramref name="source"/>; -1 when absent.</summary>
    public int IndexOfSource(object source)
    {
        for (var i = 0; i < commands.Count; i++)
            if (ReferenceEquals(commands[i].Source, source)) return i;
        return -1;
    }

    /// <summary>The commands the list has room for without growing.</summary>
    public int Room => commands.Capacity;

    /// <summary>
    /// Gives the list the room frames of about this many commands will need, as if one had been drawn
    /// (a level's start, from its board, so its first cascade does not grow the list).
    /// </summary>
    public void Expect(int commandCount) => ListRoom.Keep(commands, commandCount);

    internal void Clear()
    {
        ListRoom.Keep(commands, commands.Count);
        commands.Clear();
        passCount = 0;
    }

    internal CameraPass NextPass()
    {
        if (passCount == passes.Count) passes.Add(new CameraPass());
        var pass = passes[passCount++];
        pass.masks.Clear();
        return pass;
    }
}

/// <summary>
/// Room for lists that grow with what the screen shows: once a list passes two thirds of its room it
/// gets three times what it holds, at that moment, so the busier frames that follow (a cascade after
/// a level's start) do not grow it again.
/// </summary>
public static class ListRoom
{
    public static void Keep<T>(List<T> list, int count)
    {
        if (count > 0 && list.Capacity < count + count / 2) list.Capacity = count * 3;
    }

    /// <summary>Room for at least <paramref name="room"/> items (a list that follows another's room).</summary>
    public static void AtLeast<T>(List<T> list, int room)
    {
        if (list.Capacity < room) list.Capacity = room;
    }
}
