using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The six plain cubes: a glossy rounded block in the colour, with a glyph of its own (drop, triangle,
/// diamond, moon, heart, star), so the colours can be told apart without colour vision.
/// </summary>
public static class CubeArt
{
    public const int Pixels = 128;

    // Colours 1..6: blue, green, orange, purple, red, yellow.
    private static readonly string[] names = { "Blue", "Green", "Orange", "Purple", "Red", "Yellow" };

    private static readonly Color[] bodies =
    {
        Color.FromHex("#2f7fe8"), Color.FromHex("#34b547"), Color.FromHex("#ff8a1c"),
        Color.FromHex("#9a4fdc"), Color.FromHex("#e83a3a"), Color.FromHex("#ffcc1f"),
    };

    /// <summary>The cube sprite of colour 1..6.</summary>
    public static string SpritePath(int colour) => $"Sprites/Cubes/{Name(colour)}";

    /// <summary>The glyph alone (goal icons and hints use it).</summary>
    public static string GlyphPath(int colour) => $"Sprites/Cubes/{Name(colour)} Glyph";

    public static string Name(int colour) =>
        colour is >= 1 and <= 6 ? names[colour - 1] : throw new ArgumentOutOfRangeException(nameof(colour), colour, "cube colours are 1..6");

    /// <summary>The main colour of a cube (effects and goal counters tint with it).</summary>
    public static Color BodyColor(int colour) => bodies[colour - 1 is >= 0 and < 6 ? colour - 1 : 0];

    public static void Register(ResourceStore resources)
    {
        for (var c = 1; c <= 6; c++)
        {
            var colour = c;
            Sprite.Register(resources, SpritePath(colour), () => Cube(colour));
            Sprite.Register(resources, GlyphPath(colour), () => GlyphOnly(colour));
        }
    }

    public static SpriteRecipe Cube(int colour)
    {
        var body = BodyColor(colour);
        var light = body.Lighter(0.45f);
        var dark = body.Darker(0.38f);
        const float s = Pixels;
        var r = new SpriteRecipe(Pixels, Pixels, Pixels);

        var outer = Shape.Rect(6, 5, s - 12, s - 12, 26);
        r.Soft(outer.Moved(0, 4), 8, Color.Black.WithAlpha(0.35f));                      // shadow under the block
        r.Fill(outer, dark);                                                               // rim
        var face = Shape.Rect(10, 8, s - 20, s - 22, 22);
        r.Fill(face, Paint.Linear(new Vector2(0, 8), new Vector2(0, s - 14), light, body)); // face, lit from above
        r.Fill(Shape.Ellipse(s / 2, 30, 40, 16), Paint.Linear(new Vector2(0, 14), new Vector2(0, 46),
            Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0f)));                     // gloss
        r.Outline(outer, 2.5f, dark.Darker(0.3f).WithAlpha(0.9f));

        var glyph = Glyph(colour, s / 2, s / 2 + 2, 30);
        r.Soft(glyph.Moved(0, 3), 5, dark.Darker(0.35f).WithAlpha(0.7f));
        r.Fill(glyph, GlyphColor(colour));
        r.Outline(glyph, 2f, dark.Darker(0.2f).WithAlpha(0.6f));
        r.Fill(Shape.Circle(30, 26, 6), Color.White.WithAlpha(0.7f));                      // spark of light
        return r;
    }

    private static SpriteRecipe GlyphOnly(int colour)
    {
        var r = new SpriteRecipe(64, 64, 64);
        var glyph = Glyph(colour, 32, 33, 24);
        r.Soft(glyph.Moved(0, 2), 4, Color.Black.WithAlpha(0.4f));
        r.Fill(glyph, BodyColor(colour).Lighter(0.2f));
        r.Outline(glyph, 2f, BodyColor(colour).Darker(0.5f));
        return r;
    }

    private static Color GlyphColor(int colour) =>
        colour == 6 ? Color.FromHex("#fff8d8") : Color.White.WithAlpha(0.95f);

    /// <summary>The glyph of a colour, about 2 × <paramref name="radius"/> across, centred on (cx, cy).</summary>
    public static Shape Glyph(int colour, float cx, float cy, float radius) => colour switch
    {
        1 => Shape.Circle(cx, cy + radius * 0.28f, radius * 0.68f)                        // drop
                .Plus(Shape.Polygon(new Vector2(cx, cy - radius * 1.05f),
                    new Vector2(cx + radius * 0.6f, cy + radius * 0.05f),
                    new Vector2(cx - radius * 0.6f, cy + radius * 0.05f))),
        2 => Shape.Regular(cx, cy + radius * 0.15f, radius * 1.02f, 3),                   // triangle
        3 => Shape.Regular(cx, cy, radius * 0.98f, 4),                                    // diamond
        4 => Shape.Circle(cx, cy, radius * 0.9f)                                           // moon
                .Minus(Shape.Circle(cx + radius * 0.45f, cy - radius * 0.3f, radius * 0.75f)),
        5 => Shape.Heart(cx, cy, radius * 1.9f),                                           // heart
        6 => Shape.Star(cx, cy + radius * 0.08f, radius * 1.02f, radius * 0.45f),          // star
        _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "cube colours are 1..6"),
    };
}
