using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// Base of the components that draw on their object: a sorting layer and order, a tint with alpha,
/// and how they meet sprite masks. Registered with the world's <see cref="DrawSystem"/> while enabled;
/// drawn by the cameras whose mask holds the object's render layer.
/// </summary>
public abstract class Renderer : Component, IDrawSource, IColored
{
    private string sortingLayer = SortingLayers.Default;
    private int sortingLayerRank = SortingLayers.Rank(SortingLayers.Default);

    /// <summary>Name of the sorting layer (one of <see cref="SortingLayers.Names"/>).</summary>
    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            sortingLayerRank = SortingLayers.Rank(value);
            sortingLayer = value;
        }
    }

    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;
    public MaskInteraction MaskInteraction { get; set; }

    public int SortingLayerRank => sortingLayerRank;

    public float Depth => Transform.Position.Z;

    public bool SeenBy(Camera camera) => camera.CullingMask.Contains(Object.Layer);

    public abstract void Emit(DrawContext context);

    /// <summary>The world rectangle it covers (for picking and culling); null when it draws nothing.</summary>
    public abstract WorldRect? Bounds { get; }

    protected internal override void OnEnable() => World.Service<DrawSystem>().Register(this);
    protected internal override void OnDisable() => World.Service<DrawSystem>().Unregister(this);

    protected Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>A command with this renderer's own values filled in.</summary>
    protected DrawCommand NewCommand(DrawKind kind) => new()
    {
        Kind = kind,
        Color = Color,
        Mask = MaskInteraction,
        Rotation = Transform.Rotation,
        Source = this,
    };
}

/// <summary>Draws one sprite at its object's placement, pivot on the object's position.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Sets the sprite by resource path (null when nothing is registered there).</summary>
    public string? SpritePath
    {
        get => sprite?.Path;
        set => sprite = value == null ? null : World.Resources.Load<Sprite>(value);
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Drawn size in world units before the object's scale; null uses the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    public override WorldRect? Bounds
    {
        get
        {
            if (sprite == null) return null;
            Placement(out var center, out var size, out _, out _);
            return WorldRect.FromCenter(center, size).RotatedBounds(Transform.Rotation);
        }
    }

    public override void Emit(DrawContext context)
    {
        if (sprite == null || Color.A <= 0f) return;
        var c = NewCommand(DrawKind.Sprite);
        c.Sprite = sprite;
        c.SpritePath = sprite.Path;
        Placement(out c.Center, out c.Size, out var flipX, out var flipY);
        c.FlipX = FlipX ^ flipX;
        c.FlipY = FlipY ^ flipY;
        context.Add(c);
    }

    private void Placement(out Vector2 center, out Vector2 size, out bool flipX, out bool flipY)
    {
        var s = Transform.LossyScale;
        var baseSize = Size ?? sprite!.Size;
        flipX = s.X < 0;
        flipY = s.Y < 0;
        size = new Vector2(MathF.Abs(baseSize.X * s.X), MathF.Abs(baseSize.Y * s.Y));
        // The pivot sits on the object's position; the centre is offset from it, turned with the object.
        var pivotOffset = new Vector2((0.5f - sprite!.Pivot.X) * baseSize.X * s.X, (0.5f - sprite.Pivot.Y) * baseSize.Y * s.Y);
        center = Position2D + Camera.Rotate(pivotOffset, Transform.Rotation);
    }
}

/// <summary>
/// A region that clips the renderers set to draw inside (or outside) masks: the mask's rectangle
/// (its size times the object's scale, centred on the object). Masks seen by a camera act together:
/// their union is the region.
/// </summary>
public sealed class SpriteMask : Component
{
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public WorldRect WorldBounds
    {
        get
        {
            var s = Transform.LossyScale;
            var p = Transform.Position;
            return WorldRect.FromCenter(new Vector2(p.X, p.Y), new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)));
        }
    }

    protected internal override void OnEnable() => World.Service<DrawSystem>().AddMask(this);
    protected internal override void OnDisable() => World.Service<DrawSystem>().RemoveMask(this);
}
