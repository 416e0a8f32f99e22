using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The episode map's pictures: one landscape per theme (the sixteen episode names, repeating), each
/// with the winding path its level nodes sit on, and the clouds and end piece of the strip. Pictures
/// of one theme share one sprite, so the window keeps a bounded set of textures however long the map.
/// </summary>
public static class EpisodeArt
{
    /// <summary>A picture's size in canvas units.</summary>
    public const float Width = 720f, Height = 940f;

    public const int Themes = 16;

    public const string Cloud = "Sprites/Episodes/Cloud";

    /// <summary>Look-alike decorations a picker chooses from, per theme.</summary>
    public const int DecorationVariants = 3;

    public const string FigureBoy = "Sprites/Episodes/Figure Boy", FigureGirl = "Sprites/Episodes/Figure Girl";

    /// <summary>Variant <paramref name="variant"/> of the decoration of <paramref name="episode"/>'s theme.</summary>
    public static string DecorationPath(int episode, int variant) => DecorationPaths[Theme(episode) * DecorationVariants + variant];

    private static readonly string[] DecorationPaths = Enumerable.Range(0, Themes * DecorationVariants)
        .Select(i => "Sprites/Episodes/Decoration " + (i / DecorationVariants + 1) + "-" + (i % DecorationVariants + 1)).ToArray();
    public const string Sign = "Sprites/Episodes/Sign";

    /// <summary>The sprite of picture <paramref name="episode"/> (1-based): its theme's landscape.</summary>
    public static string PicturePath(int episode) => ThemePaths[Theme(episode)];

    public static int Theme(int episode) => ((episode - 1) % Themes + Themes) % Themes;

    private static readonly string[] ThemePaths = Enumerable.Range(0, Themes).Select(t => "Sprites/Episodes/Theme " + (t + 1)).ToArray();

    // Ground top, ground bottom, hills, decoration, decoration kind (0 trees, 1 sweets, 2 crystals, 3 snow caps).
    internal static readonly (string top, string bottom, string hill, string decor, int kind)[] Palettes =
    [
        ("#ffd6e8", "#f7a6c9", "#ffeef6", "#ff6f9f", 1), // Toy Shop
        ("#ffe3b3", "#f5b970", "#fff1d6", "#e3194a", 1), // Candy Lane
        ("#b9f0a8", "#63c46a", "#d8f8cc", "#2f8f46", 0), // Puzzle Park
        ("#cfe0ff", "#8fa8ef", "#eef3ff", "#6a5acd", 2), // Cloud Castle
        ("#fff2b0", "#f2d27a", "#8fd8f0", "#f08a24", 0), // Sunny Shore
        ("#f7d19a", "#d98c3f", "#ffe4bd", "#a0461c", 0), // Maple Woods
        ("#b6a8e8", "#6d5bb8", "#d6cdf5", "#3fd0e0", 2), // Crystal Cave
        ("#e8e0d0", "#b8a890", "#f6f1e8", "#8a7a66", 2), // Marble Hills
        ("#ffd9a0", "#e89a4a", "#ffeacc", "#ff5a36", 1), // Lantern Town
        ("#f0f8ff", "#bcd8ee", "#ffffff", "#4f86c6", 3), // Snowy Peaks
        ("#c8f0ff", "#9ad0f5", "#fff0fa", "#ff7ab6", 1), // Rainbow Bridge
        ("#5a5aa8", "#2e2e6e", "#7474c0", "#ffd34a", 2), // Starry Night
        ("#ffe98a", "#e8bf3c", "#fff4c2", "#b07a10", 0), // Honey Meadow
        ("#9ee8e0", "#3fb3c6", "#c8f5ef", "#ff7f66", 1), // Coral Reef
        ("#e6d2b8", "#b38b5d", "#f3e6d4", "#6b4a2b", 2), // Clockwork Fair
        ("#e2f5d2", "#a8d88a", "#f4fbee", "#d9527a", 0), // Paper Garden
    ];

    public static void Register(ResourceStore resources)
    {
        if (resources.Has<Sprite>(Cloud)) return;
        for (var t = 0; t < Themes; t++)
        {
            var theme = t;
            Sprite.Register(resources, ThemePaths[t], () => Landscape(theme));
            for (var v = 0; v < DecorationVariants; v++)
            {
                var variant = v;
                Sprite.Register(resources, DecorationPaths[t * DecorationVariants + v], () => DecorationSprite(theme, variant));
            }
        }
        Sprite.Register(resources, FigureBoy, () => Figure(Color.FromHex("#3b8ee0"), dress: false));
        Sprite.Register(resources, FigureGirl, () => Figure(Color.FromHex("#ff6f9f"), dress: true));
        Sprite.Register(resources, Cloud, () => new SpriteRecipe(240, 80, 100)
            .Soft(Shape.Ellipse(40, 52, 46, 30).Plus(Shape.Ellipse(110, 40, 60, 38)).Plus(Shape.Ellipse(190, 50, 54, 32)), 6,
                Color.FromHex("#8fb8e0").WithAlpha(0.6f))
            .Fill(Shape.Ellipse(40, 48, 44, 28).Plus(Shape.Ellipse(110, 36, 58, 36)).Plus(Shape.Ellipse(190, 46, 52, 30))
                .Plus(Shape.Rect(0, 48, 240, 32)), Color.White));
        Sprite.Register(resources, Sign, () => new SpriteRecipe(200, 80, 100)
            .Soft(Shape.Rect(6, 10, 188, 64, 18), 6, Color.Black.WithAlpha(0.3f))
            .Fill(Shape.Rect(4, 6, 192, 64, 18), Color.FromHex("#8a5a2b"))
            .Fill(Shape.Rect(12, 12, 176, 52, 14), Color.FromHex("#c98a4a")));
    }

    // Half the picture's size in pixels: enough for soft shapes stretched over it.
    private const int PixW = 360, PixH = 470;
    private const float Px = PixW / Width;

    private static SpriteRecipe Landscape(int theme)
    {
        var (top, bottom, hill, decor, kind) = Palettes[theme];
        var r = new SpriteRecipe(PixW, PixH, 100)
            .Fill(Shape.Rect(0, 0, PixW, PixH), Paint.Linear(new Vector2(0, 0), new Vector2(0, PixH), Color.FromHex(top), Color.FromHex(bottom)));
        var rng = new Random(theme * 7919 + 17);
        var hillColor = Color.FromHex(hill).WithAlpha(0.55f);
        for (var i = 0; i < 7; i++)
        {
            var cy = PixH * (i + 0.5f) / 7f;
            var cx = i % 2 == 0 ? rng.Next(-20, 80) : rng.Next(280, 380);
            r.Fill(Shape.Ellipse(cx, cy, rng.Next(70, 120), rng.Next(36, 60)), hillColor);
        }
        // The path: a soft band of stones along the nodes' curve.
        var stone = Color.FromHex("#fff8e6").WithAlpha(0.9f);
        var edge = Color.FromHex(bottom).Darker(0.25f).WithAlpha(0.6f);
        for (var i = 0; i < 90; i++)
        {
            var p = ToPixels(EpisodePath.At((i + 0.5f) / 90f));
            r.Fill(Shape.Circle(p.X, p.Y + 1.5f, 9.5f), edge);
            r.Fill(Shape.Circle(p.X, p.Y, 8f), stone);
        }
        return r;
    }

    private static void Decoration(SpriteRecipe r, int kind, float x, float y, Color c, Random rng)
    {
        var s = rng.Next(10, 16);
        switch (kind)
        {
            case 0: // a tree
                r.Fill(Shape.Rect(x - 2.5f, y, 5, s * 0.9f), Color.FromHex("#7a4a22"));
                r.Fill(Shape.Circle(x, y - s * 0.2f, s), c);
                r.Fill(Shape.Circle(x - s * 0.35f, y - s * 0.5f, s * 0.35f), Color.White.WithAlpha(0.3f));
                break;
            case 1: // a sweet
                r.Fill(Shape.Circle(x, y, s * 0.8f), c);
                r.Fill(Shape.Circle(x, y, s * 0.45f), Color.White.WithAlpha(0.6f));
                break;
            case 2: // a crystal
                r.Fill(Shape.Polygon(new Vector2(x, y - s * 1.3f), new Vector2(x + s * 0.6f, y), new Vector2(x, y + s * 0.5f), new Vector2(x - s * 0.6f, y)), c);
                r.Fill(Shape.Polygon(new Vector2(x, y - s * 1.1f), new Vector2(x + s * 0.25f, y - s * 0.2f), new Vector2(x - s * 0.2f, y - s * 0.1f)), Color.White.WithAlpha(0.5f));
                break;
            default: // a snowy fir
                r.Fill(Shape.Polygon(new Vector2(x, y - s * 1.4f), new Vector2(x + s * 0.8f, y + s * 0.4f), new Vector2(x - s * 0.8f, y + s * 0.4f)), c);
                r.Fill(Shape.Polygon(new Vector2(x, y - s * 1.4f), new Vector2(x + s * 0.35f, y - s * 0.7f), new Vector2(x - s * 0.35f, y - s * 0.7f)), Color.White);
                break;
        }
    }

    // One decoration of the theme's kind on a small sprite; the variants differ in size and shape.
    private static SpriteRecipe DecorationSprite(int theme, int variant)
    {
        var (_, _, _, decor, kind) = Palettes[theme];
        var r = new SpriteRecipe(64, 64, 100);
        var rng = new Random(theme * 31 + variant * 7 + 3);
        var c = Color.FromHex(decor);
        r.Soft(Shape.Ellipse(32, 58, 20, 5), 3, Color.Black.WithAlpha(0.25f));
        switch (variant)
        {
            case 0:
                Decoration(r, kind, 32, 36, c, rng);
                break;
            case 1:
                Decoration(r, kind, 22, 40, c.Lighter(0.15f), rng);
                Decoration(r, kind, 42, 36, c, rng);
                break;
            default:
                Decoration(r, kind, 18, 42, c.Darker(0.1f), rng);
                Decoration(r, kind, 46, 42, c.Lighter(0.2f), rng);
                Decoration(r, kind, 32, 30, c, rng);
                break;
        }
        return r;
    }

    // A small walker on the path's edge: round head, body or dress.
    private static SpriteRecipe Figure(Color clothes, bool dress)
    {
        var skin = Color.FromHex("#ffd9b8");
        var r = new SpriteRecipe(48, 72, 100)
            .Soft(Shape.Ellipse(24, 68, 14, 4), 3, Color.Black.WithAlpha(0.25f))
            .Fill(Shape.Rect(17, 50, 5, 16, 2).Plus(Shape.Rect(26, 50, 5, 16, 2)), Color.FromHex("#4a3a2a"));
        r.Fill(dress
            ? Shape.Polygon(new Vector2(24, 24), new Vector2(38, 54), new Vector2(10, 54))
            : Shape.Rect(13, 26, 22, 28, 6), clothes);
        r.Fill(Shape.Circle(24, 16, 11), skin);
        r.Fill(dress
            ? Shape.Ellipse(24, 9, 12, 6).Plus(Shape.Circle(12, 16, 5)).Plus(Shape.Circle(36, 16, 5))
            : Shape.Ellipse(24, 8, 11, 5), Color.FromHex("#6b4a2b"));
        return r;
    }

    private static Vector2 ToPixels(Vector2 local) => new(PixW / 2f + local.X * Px, PixH - local.Y * Px);
}

/// <summary>
/// The winding path through a picture, from its bottom to its top, in picture units (x from the
/// centre, y from the bottom), walked at an even pace so nodes along it keep an even spacing.
/// </summary>
public static class EpisodePath
{
    private const int Samples = 256;
    private const float Amplitude = 165f, Bottom = 50f, Top = 890f, Turns = 3.5f;

    private static readonly float[] Lengths = BuildLengths();

    private static Vector2 Raw(float u) => new(Amplitude * MathF.Sin(u * Turns * 2f * MathF.PI), Bottom + u * (Top - Bottom));

    private static float[] BuildLengths()
    {
        var lengths = new float[Samples + 1];
        for (var i = 1; i <= Samples; i++)
            lengths[i] = lengths[i - 1] + Vector2.Distance(Raw((i - 1) / (float)Samples), Raw(i / (float)Samples));
        return lengths;
    }

    /// <summary>The point a share <paramref name="t"/> (0..1) of the way along the path.</summary>
    public static Vector2 At(float t)
    {
        var target = Math.Clamp(t, 0f, 1f) * Lengths[Samples];
        var i = Array.BinarySearch(Lengths, target);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, Samples);
        var span = Lengths[i] - Lengths[i - 1];
        var f = span > 0 ? (target - Lengths[i - 1]) / span : 0f;
        return Raw((i - 1 + f) / Samples);
    }

    /// <summary>The path's point at a height given in pixels of a picture <paramref name="pixelHeight"/> tall.</summary>
    internal static Vector2 AtHeight(float yPixels, float pixelHeight, float pixelsPerUnit) =>
        Raw(Math.Clamp((yPixels / pixelsPerUnit - Bottom) / (Top - Bottom), 0f, 1f));

    /// <summary>The path's turns: the places where it swings out furthest, from the bottom up.</summary>
    public const int Turns2 = (int)(Turns * 2);

    /// <summary>The point a share <paramref name="u"/> of the way up the picture (not along the path).</summary>
    public static Vector2 Up(float u) => Raw(Math.Clamp(u, 0f, 1f));

    /// <summary>Where node <paramref name="index"/> of <paramref name="count"/> sits in its picture.</summary>
    public static Vector2 Node(int index, int count) => At(count <= 0 ? 0f : (index + 0.5f) / count);
}
