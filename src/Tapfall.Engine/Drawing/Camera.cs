using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at its object's x, y. <see cref="OrthographicSize"/>
/// is half the height of the view in world units; the width follows the game view's shape. Cameras
/// draw in <see cref="Order"/> (an overlay camera has a higher order and no clear colour), each only
/// the render layers of its <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Component
{
    internal long sequence;
    private float size = 5f;

    public float OrthographicSize
    {
        get => size;
        set => size = value > 1e-4f ? value : 1e-4f;
    }

    public int Order { get; set; }
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>The colour the view is cleared to before this camera draws; null draws over what is there.</summary>
    public Color? ClearColor { get; set; } = new Color(0.1f, 0.1f, 0.14f);

    /// <summary>Added to the object's placement by a camera shake, so the game's own placement stays untouched.</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>Degrees added by a camera shake.</summary>
    public float ShakeRotation { get; set; }

    public Vector2 EffectivePosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y) + ShakeOffset;
        }
    }

    public float EffectiveRotation => Transform.Rotation + ShakeRotation;

    /// <summary>The camera drawn first in the current world, if any.</summary>
    public static Camera? Main => World.Current.Service<DrawSystem>().MainCamera;

    private ScreenRect View => World.Service<DrawSystem>().View;

    public float PixelsPerUnit => View.Height / (2f * size);

    /// <summary>Width over height of the view.</summary>
    public float Aspect
    {
        get
        {
            var v = View;
            return v.Width / v.Height;
        }
    }

    /// <summary>The world rectangle in view (ignoring rotation).</summary>
    public WorldRect ViewRect => WorldRect.FromCenter(EffectivePosition, new Vector2(2f * size * Aspect, 2f * size));

    /// <summary>A world point to game-view pixels (y down, from the view's top-left corner).</summary>
    public Vector2 WorldToScreen(Vector3 world) =>
        WorldToScreen(new Vector2(world.X, world.Y), EffectivePosition, size, EffectiveRotation, View);

    /// <summary>Game-view pixels (y down) to a world point at z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var p = ScreenToWorld(screen, EffectivePosition, size, EffectiveRotation, View);
        return new Vector3(p, 0f);
    }

    public static Vector2 WorldToScreen(Vector2 world, Vector2 camera, float size, float rotation, ScreenRect view)
    {
        var ppu = view.Height / (2f * size);
        var d = Rotate(world - camera, -rotation);
        return new Vector2(view.X + view.Width / 2f + d.X * ppu, view.Y + view.Height / 2f - d.Y * ppu);
    }

    public static Vector2 ScreenToWorld(Vector2 screen, Vector2 camera, float size, float rotation, ScreenRect view)
    {
        var ppu = view.Height / (2f * size);
        var d = new Vector2((screen.X - view.X - view.Width / 2f) / ppu, -(screen.Y - view.Y - view.Height / 2f) / ppu);
        return camera + Rotate(d, rotation);
    }

    /// <summary>A vector turned counter-clockwise by some degrees.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    protected internal override void OnEnable() => World.Service<DrawSystem>().AddCamera(this);
    protected internal override void OnDisable() => World.Service<DrawSystem>().RemoveCamera(this);
}
