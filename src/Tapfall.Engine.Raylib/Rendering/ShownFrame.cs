using System.Numerics;

namespace Tapfall.Engine.Raylib;

/// <summary>
/// What the window shows now: a copy of the draw list last drawn and the view it was drawn into, so a
/// frame whose list looks the same need not be drawn again.
/// </summary>
internal sealed class ShownFrame
{
    private readonly List<DrawCommand> commands = new();
    private readonly List<PassLook> passes = new();
    private readonly List<WorldRect> masks = new();
    private ScreenRect view;
    private bool any;

    /// <summary>Forgets the shown frame (after a resize or a restore the window must be drawn again).</summary>
    public void Invalidate() => any = false;

    public bool Matches(DrawList list, ScreenRect drawnView)
    {
        if (!any || drawnView != view || list.Commands.Count != commands.Count || list.PassCount != passes.Count) return false;
        var m = 0;
        for (var p = 0; p < passes.Count; p++)
        {
            var pass = list.Pass(p);
            if (!passes[p].Equals(PassLook.Of(pass))) return false;
            var passMasks = pass.Masks;
            for (var i = 0; i < passMasks.Count; i++)
                if (passMasks[i] != masks[m++]) return false;
        }
        var now = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = now[i];
            if (!c.LooksLike(commands[i])) return false;
        }
        return true;
    }

    public void Remember(DrawList list, ScreenRect drawnView)
    {
        view = drawnView;
        commands.Clear();
        var now = list.Commands;
        for (var i = 0; i < now.Count; i++) commands.Add(now[i]);
        passes.Clear();
        masks.Clear();
        for (var p = 0; p < list.PassCount; p++)
        {
            var pass = list.Pass(p);
            passes.Add(PassLook.Of(pass));
            var passMasks = pass.Masks;
            for (var i = 0; i < passMasks.Count; i++) masks.Add(passMasks[i]);
        }
        any = true;
    }

    private readonly record struct PassLook(Vector2 Position, float Size, float Rotation, Color? Clear, int Masks)
    {
        public static PassLook Of(CameraPass p) => new(p.Position, p.OrthographicSize, p.Rotation, p.ClearColor, p.Masks.Count);
    }
}
