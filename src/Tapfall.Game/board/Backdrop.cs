using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Keeps the play scene's backdrop over the whole view: the camera's size follows the window's shape
/// and the board (a 4:3 window shows more than the scene was built for), and zooms and shakes add to it.
/// </summary>
public sealed class Backdrop : Component
{
    /// <summary>World units kept beyond each edge of the view, for shakes and zooms.</summary>
    public float Margin = 1f;

    public Camera? ViewCamera;

    private Vector2 coveredView;
    private Sprite? coveredSprite;

    protected override void OnStart() => Cover();

    protected override void OnLateUpdate() => Cover();

    public void Cover()
    {
        var camera = ViewCamera is { IsAlive: true } own ? own : Camera.Main;
        if (camera == null) return;
        var view = camera.ViewRect.Size;
        // An episode's backdrop may replace the sprite: its own size counts.
        var sprite = GetComponent<SpriteRenderer>()?.Sprite;
        if (sprite == null || (view == coveredView && sprite == coveredSprite)) return;
        coveredView = view;
        coveredSprite = sprite;
        var size = sprite.Size;
        var scale = Math.Max((view.X + 2f * Margin) / Math.Max(size.X, 1e-3f), (view.Y + 2f * Margin) / Math.Max(size.Y, 1e-3f));
        var at = camera.Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
