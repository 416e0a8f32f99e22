using Raylib_cs;

namespace Tapfall.Engine.RaylibHost;

/// <summary>Draws a world's frame into the window. Called by the host inside BeginDrawing/EndDrawing.</summary>
public sealed class RaylibRenderer
{
    private readonly World world;

    public RaylibRenderer(World world) => this.world = world;

    /// <summary>Draws the current frame; <paramref name="view"/> is the game view inside the window (bars outside it).</summary>
    public void Draw(Rectangle view)
    {
        Raylib.DrawRectangleGradientV((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height,
            new Raylib_cs.Color(40, 60, 140, 255), new Raylib_cs.Color(120, 40, 120, 255));
        Raylib.DrawText("Tapfall", (int)view.X + 20, (int)view.Y + 20, 40, Raylib_cs.Color.White);
        Raylib.DrawText($"scene: {world.Scenes.Current}", (int)view.X + 20, (int)view.Y + 70, 20, Raylib_cs.Color.White);
    }

    /// <summary>Frees textures and fonts; called once before the window closes.</summary>
    public void Unload() { }
}
