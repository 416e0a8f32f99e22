using System.Numerics;

namespace Tapfall.Engine;

/// <summary>Text placed in the world (scores floating over the board and the like), laid out in a box.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public string Font { get; set; } = FontStacks.Regular;

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    /// <summary>The box the text is laid out in, world units before scale.</summary>
    public Vector2 BoxSize { get; set; } = new(4f, 1f);

    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;
    public bool Wrap { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    public override WorldRect? Bounds => string.IsNullOrEmpty(Text) ? null : WorldRect.FromCenter(Position2D, ScaledBox);

    private Vector2 ScaledBox
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(BoxSize.X * s.X), MathF.Abs(BoxSize.Y * s.Y));
        }
    }

    public override void Emit(DrawContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f) return;
        var c = NewCommand(DrawKind.Text);
        c.Text = Text;
        c.Center = Position2D;
        c.Size = ScaledBox;
        c.Style = new TextStyle(Font, FontSize * MathF.Abs(Transform.LossyScale.Y), Align, VerticalAlign, Wrap,
            Outline: OutlineColor, OutlineWidth: OutlineWidth);
        context.Add(c);
    }
}
