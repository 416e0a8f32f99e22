using System.Numerics;

namespace Tapfall.Engine;

/// <summary>A widget drawn in a colour: fades and animator keys act on <see cref="Color"/>.</summary>
public abstract class ColoredWidget : Widget, IColored
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The look a button gives its target (pressed, switched off), on top of <see cref="Color"/>.</summary>
    internal Color LookTint { get; set; } = Color.White;

    protected Color DrawColor => Color.Times(LookTint);

    /// <summary>A command over its rectangle, with its colour, render layer and the clip it is under.</summary>
    protected DrawCommand NewCommand(DrawKind kind, in WidgetDrawState state)
    {
        Placement(out var center, out var worldSize, out var rotation, out var flipX, out var flipY);
        return new DrawCommand
        {
            Kind = kind,
            Center = center,
            Size = worldSize,
            Rotation = rotation,
            FlipX = flipX,
            FlipY = flipY,
            Color = DrawColor,
            Clip = state.Clip,
            Source = this,
        };
    }
}

/// <summary>
/// A sprite stretched over the widget's rectangle (a plain rectangle in its colour without one),
/// optionally showing only part of it: a fill amount 0..1 cut horizontally, vertically or radially.
/// </summary>
public sealed class ImageWidget : ColoredWidget
{
    private float fillAmount = 1f;

    public ImageWidget() => BlocksPointer = true;

    public Sprite? Sprite { get; set; }

    /// <summary>Sets the sprite by resource path (null when nothing is registered there).</summary>
    public string? SpritePath
    {
        get => Sprite?.Path;
        set => Sprite = value == null ? null : World.Resources.Load<Sprite>(value);
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>How much shows, kept within 0..1 (anything else, NaN too, is brought into it).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Sets the size to the sprite's own, one canvas unit per sprite pixel.</summary>
    public void SizeToSprite()
    {
        if (Sprite != null) Size = new Vector2(Sprite.PixelWidth, Sprite.PixelHeight);
    }

    protected internal override void Emit(DrawContext context, in WidgetDrawState state)
    {
        if (DrawColor.A <= 0f) return;
        if (FillMethod != FillMethod.None && fillAmount <= 0f) return;
        var c = NewCommand(Sprite == null ? DrawKind.Solid : DrawKind.Sprite, state);
        c.Sprite = Sprite;
        c.SpritePath = Sprite?.Path;
        c.Fill = FillMethod;
        c.FillAmount = fillAmount;
        c.FillOrigin = FillOrigin;
        c.FillClockwise = FillClockwise;
        context.Add(c);
    }
}

/// <summary>
/// Darkens everything drawn before it across the whole canvas, whatever its own rectangle, and takes
/// the pointer everywhere so that nothing under it can be pressed.
/// </summary>
public sealed class Dimmer : ColoredWidget
{
    public Dimmer()
    {
        BlocksPointer = true;
        Color = new Color(10f / 255f, 10f / 255f, 10f / 255f, 0.6f);
    }

    protected internal override void Emit(DrawContext context, in WidgetDrawState state)
    {
        if (DrawColor.A <= 0f || RootCanvas is not { } canvas) return;
        var c = NewCommand(DrawKind.Solid, state);
        var bounds = canvas.WorldBounds;
        c.Center = bounds.Center;
        c.Size = bounds.Size;
        c.Rotation = 0f;
        c.FlipX = c.FlipY = false;
        context.Add(c);
    }

    protected internal override bool HitTest(Vector2 world) => RootCanvas is { } canvas && canvas.ContainsWorld(world);
}

/// <summary>Text laid out in the widget's rectangle, through the window's font stacks.</summary>
public sealed class Label : ColoredWidget
{
    private string text = "";

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public string Font { get; set; } = FontStacks.Regular;

    /// <summary>Height of a line in canvas units, before scale.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;
    public bool Wrap { get; set; }
    public float LineSpacing { get; set; } = 1f;
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>In canvas units, like <see cref="FontSize"/>.</summary>
    public float OutlineWidth { get; set; }

    protected internal override void Emit(DrawContext context, in WidgetDrawState state)
    {
        if (string.IsNullOrEmpty(Text) || DrawColor.A <= 0f) return;
        var c = NewCommand(DrawKind.Text, state);
        var scale = MathF.Abs(Transform.LossyScale.Y);
        c.Text = Text;
        c.Style = new TextStyle(Font, FontSize * scale, Align, VerticalAlign, Wrap, LineSpacing,
            OutlineColor, OutlineWidth * scale);
        context.Add(c);
    }
}
