using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// How to paint a sprite, in pixels (origin top-left, y down), as a list of layers painted in order:
/// filled and outlined shapes with solid or gradient paint, soft shadows and glows, and text.
/// </summary>
public sealed class SpriteRecipe
{
    private readonly List<RecipeLayer> layers = new();

    public SpriteRecipe(int width, int height, float pixelsPerUnit = 100f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
    }

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public IReadOnlyList<RecipeLayer> Layers => layers;

    public SpriteRecipe Fill(Shape shape, Paint paint)
    {
        layers.Add(new RecipeLayer(RecipeLayerKind.Fill, shape, paint, 0f));
        return this;
    }

    public SpriteRecipe Fill(Shape shape, Color color) => Fill(shape, Paint.Solid(color));

    /// <summary>An outline of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public SpriteRecipe Outline(Shape shape, float width, Paint paint)
    {
        layers.Add(new RecipeLayer(RecipeLayerKind.Outline, shape, paint, width));
        return this;
    }

    public SpriteRecipe Outline(Shape shape, float width, Color color) => Outline(shape, width, Paint.Solid(color));

    /// <summary>The shape with an edge softened over <paramref name="blur"/> pixels (shadows, glows).</summary>
    public SpriteRecipe Soft(Shape shape, float blur, Paint paint)
    {
        layers.Add(new RecipeLayer(RecipeLayerKind.Soft, shape, paint, blur));
        return this;
    }

    public SpriteRecipe Soft(Shape shape, float blur, Color color) => Soft(shape, blur, Paint.Solid(color));

    /// <summary>Text centred on a point, drawn with the window's font stack.</summary>
    public SpriteRecipe Text(string text, Vector2 center, float pixelSize, Color color, string font = FontStacks.Bold)
    {
        layers.Add(new RecipeLayer(RecipeLayerKind.Text, null, Paint.Solid(color), pixelSize)
        {
            Text = text,
            TextCenter = center,
            Font = font,
        });
        return this;
    }
}

public enum RecipeLayerKind { Fill, Outline, Soft, Text }

public sealed record RecipeLayer(RecipeLayerKind Kind, Shape? Shape, Paint Paint, float Width)
{
    public string? Text { get; init; }
    public Vector2 TextCenter { get; init; }
    public string Font { get; init; } = FontStacks.Regular;
}
