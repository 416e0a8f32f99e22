using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// A sprite: a recipe drawn by code, known by its resource path. The window rasterizes the recipe once
/// into a texture; without a window only the size matters.
/// </summary>
public sealed class Sprite
{
    public Sprite(string path, SpriteRecipe recipe)
    {
        Path = path;
        Recipe = recipe;
        PixelWidth = recipe.Width;
        PixelHeight = recipe.Height;
        Size = new Vector2(recipe.Width / recipe.PixelsPerUnit, recipe.Height / recipe.PixelsPerUnit);
        Pivot = recipe.Pivot;
    }

    public string Path { get; }
    public SpriteRecipe Recipe { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Size in world units (pixels over pixels per unit).</summary>
    public Vector2 Size { get; }

    /// <summary>The point placed on the object's position, 0..1 from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Registers a recipe under a resource path; it is built on first use.</summary>
    public static void Register(ResourceStore resources, string path, Func<SpriteRecipe> recipe) =>
        resources.Register<Sprite>(path, () => new Sprite(path, recipe()));

    public override string ToString() => $"Sprite {Path} {PixelWidth}x{PixelHeight}";
}
