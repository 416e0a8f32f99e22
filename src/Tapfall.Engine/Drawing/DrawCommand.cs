using System.Numerics;

namespace Tapfall.Engine;

public enum DrawKind : byte
{
    /// <summary>A sprite (by resource path) stretched over the rectangle.</summary>
    Sprite,
    /// <summary>A plain filled rectangle in the command's colour (dimmers, bars without a sprite).</summary>
    Solid,
    /// <summary>Text laid out inside the rectangle.</summary>
    Text,
}

/// <summary>How a renderer meets the sprite masks of its camera.</summary>
public enum MaskInteraction : byte
{
    None,
    /// <summary>Drawn only where some mask covers it (pieces falling into the board).</summary>
    VisibleInsideMask,
    VisibleOutsideMask,
}

/// <summary>How much of an image a fill amount below 1 shows.</summary>
public enum FillMethod : byte { None, Horizontal, Vertical, Radial }

public enum TextAlign : byte { Left, Center, Right }

public enum TextVerticalAlign : byte { Top, Middle, Bottom }

/// <summary>The look of a text command. Sizes are in world units (the window turns them into pixels).</summary>
public readonly record struct TextStyle(
    string Font,
    float Size,
    TextAlign Align = TextAlign.Center,
    TextVerticalAlign VerticalAlign = TextVerticalAlign.Middle,
    bool Wrap = false,
    float LineSpacing = 1f,
    Color Outline = default,
    float OutlineWidth = 0f);

/// <summary>
/// One entry of the frame's draw list, in world units (y up). The rectangle is the unrotated one;
/// <see cref="Rotation"/> turns it (degrees, counter-clockwise) about its centre.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Resource path of the sprite (Sprite commands; also an image's sprite).</summary>
    public string? SpritePath;
    public Sprite? Sprite;

    public string? Text;
    public TextStyle Style;

    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    public bool FlipX;
    public bool FlipY;
    public Color Color;

    // Sorting keys, as they were when the command was made.
    public int SortingLayer;
    public int SortingOrder;
    public float Depth;

    /// <summary>Index of the camera pass that draws it (<see cref="DrawList.Cameras"/>).</summary>
    public int Camera;

    public MaskInteraction Mask;

    /// <summary>When set, nothing outside this world rectangle is drawn (scroll views).</summary>
    public WorldRect? Clip;

    public FillMethod Fill;
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>What emitted it (a renderer, a widget), for tests and picking.</summary>
    public object? Source;

    public readonly WorldRect Rect => WorldRect.FromCenter(Center, Size);

    public readonly string SortingLayerName => SortingLayers.Names[SortingLayer];

    /// <summary>What the command shows, for messages and tests: the sprite path, the text or "solid".</summary>
    public readonly string Label => Kind switch
    {
        DrawKind.Sprite => SpritePath ?? "",
        DrawKind.Text => Text ?? "",
        _ => "solid",
    };

    /// <summary>True when both draw the same thing in the same place (what emitted them aside).</summary>
    public readonly bool LooksLike(in DrawCommand o) =>
        Kind == o.Kind && ReferenceEquals(Sprite, o.Sprite) && string.Equals(SpritePath, o.SpritePath)
        && string.Equals(Text, o.Text) && Style.Equals(o.Style) && Center == o.Center && Size == o.Size
        && Rotation == o.Rotation && FlipX == o.FlipX && FlipY == o.FlipY && Color == o.Color && Camera == o.Camera
        && Mask == o.Mask && Clip == o.Clip && Fill == o.Fill && FillAmount == o.FillAmount
        && FillOrigin == o.FillOrigin && FillClockwise == o.FillClockwise;

    public override readonly string ToString() =>
        $"{Kind} {Label} at {Center} size {Size} [{SortingLayerName} {SortingOrder} z{Depth}] cam {Camera}";
}
