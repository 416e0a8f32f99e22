/*
 * Draws the pictures of the meta screens from code and registers each under a path that widgets
 * use as their SpritePath. Register hands the store one recipe function per path; the private
 * methods below it build the larger recipes out of layered shapes, later layers lying over earlier
 * ones. Panel and GiftBox compute a path from a size or an id, so registration and use agree only
 * if both go through them. In the recipes y grows downwards.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Pictures of the free gift boxes, the gem box, the thirty toys (with their notice backgrounds)
/// and the badges. The toys are drawn from a small set of shapes in thirty colourings.
/// </summary>
public static class MetaArt
{
    public const string Pill = "Sprites/Meta/Pill";
    public const string Slot = "Sprites/Meta/Slot";
    public const string GemJar = "Sprites/Meta/Gem Jar";
    public const string BadgeLocked = "Sprites/Meta/Badge Locked";
    public const string BadgeLevel = "Sprites/Meta/Badge Level";
    public const string BadgeStar = "Sprites/Meta/Badge Star";
    public const string BadgeScore = "Sprites/Meta/Badge Score";

    /// <summary>Panel sizes of the popups here; each is drawn at its own proportions, so its border and corners stay even.</summary>
    public static readonly Vector2[] PanelSizes = [new(680, 700), new(600, 620), new(700, 920)];

    /// <summary>
    /// Gives, for 680 by 700, "Sprites/Meta/Panel 680x700". Register draws only the sizes in
    /// PanelSizes, so a popup with a new size needs an entry there too.
    /// </summary>
    public static string Panel(Vector2 size) =>
        "Sprites/Meta/Panel " + size.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + size.Y.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string GiftBox(int id) => "Sprites/Meta/Gift Box " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Indexed by box id less one: box 1 is the first colour, box 3 the last.
    /// </summary>
    private static readonly string[] boxColours = ["#3cc45a", "#2f8fe0", "#b04ad8"];

    private static readonly string[] toyColours =
    [
        "#ff5a5a", "#ff9a2a", "#ffd23a", "#7ae05a", "#3cc4a0", "#3cb8f0", "#5a7aff", "#9a5aff", "#e05ad0", "#ff7aa0",
    ];

    public static void Register(ResourceStore resources)
    {
        // Pill stands for the whole set: once it is present, nothing below is registered again, so
        // a new picture belongs after this check with the others.
        if (resources.Has<Sprite>(Pill)) return;
        Sprite.Register(resources, Pill, () => new SpriteRecipe(200, 60, 100)
            .Fill(Shape.Rect(2, 2, 196, 56, 28), Color.White));
        Sprite.Register(resources, Slot, () => new SpriteRecipe(120, 120, 100)
            .Fill(Shape.Rect(2, 2, 116, 116, 20), Color.FromHex("#b9a8e0"))
            .Fill(Shape.Rect(6, 6, 108, 108, 16), Color.FromHex("#efe8fb")));
        Sprite.Register(resources, GemJar, GemJarRecipe);
        Sprite.Register(resources, BadgeLocked, () => Medal(Color.FromHex("#8d86a3"), Color.FromHex("#b8b2c9"), null));
        Sprite.Register(resources, BadgeLevel, () => Medal(Color.FromHex("#2f8fe0"), Color.FromHex("#8fd0ff"), Flag()));
        Sprite.Register(resources, BadgeStar, () => Medal(Color.FromHex("#d89a1a"), Color.FromHex("#ffe36a"), Shape.Star(60, 58, 30, 13)));
        Sprite.Register(resources, BadgeScore, () => Medal(Color.FromHex("#b04ad8"), Color.FromHex("#f0a8ff"), Shape.Regular(60, 58, 28, 6, 30)));
        foreach (var size in PanelSizes)
        {
            // The recipe has half the panel's size, 340 by 350 for 680 by 700, and passes 50 where
            // the other recipes pass 100. Both values are declared inside the loop, so each
            // function keeps its own pair.
            var (w, h) = ((int)size.X / 2, (int)size.Y / 2);
            Sprite.Register(resources, Panel(size), () => new SpriteRecipe(w, h, 50)
                .Soft(Shape.Rect(8, 12, w - 16, h - 16, 30), 14, Color.Black.WithAlpha(0.4f))
                .Fill(Shape.Rect(6, 6, w - 12, h - 16, 30), Color.FromHex("#5b3fa8"))
                .Fill(Shape.Rect(14, 14, w - 28, h - 36, 24), Paint.Linear(new Vector2(0, 14), new Vector2(0, h - 22),
                    Color.FromHex("#fdf6ff"), Color.FromHex("#e6dcf5"))));
        }
        for (var id = 1; id <= 3; id++)
        {
            var colour = Color.FromHex(boxColours[id - 1]);
            Sprite.Register(resources, GiftBox(id), () => GiftBoxRecipe(colour));
        }
        for (var n = 1; n <= ToyCatalogue.Count; n++)
        {
            // The loop has a single n for all its passes, so a function that captured it and ran
            // after the loop would see Count + 1. The copy gives each toy its own number.
            var number = n;
            Sprite.Register(resources, ToyCatalogue.Picture(n), () => ToyRecipe(number));
            Sprite.Register(resources, ToyCatalogue.Background(n), () => BackgroundRecipe(number));
        }
    }

    private static SpriteRecipe GiftBoxRecipe(Color body)
    {
        var r = new SpriteRecipe(160, 160, 100);
        r.Soft(Shape.Rect(22, 62, 116, 92, 10), 10, Color.Black.WithAlpha(0.35f));
        r.Fill(Shape.Rect(24, 60, 112, 88, 10), body.Darker(0.2f));
        r.Fill(Shape.Rect(14, 44, 132, 30, 8), body);
        // The ribbon is centred on x = 80, the middle of the picture, and the two loops sit 22 to
        // either side of it. It comes after the lid so that it crosses both lid and body.
        r.Fill(Shape.Rect(70, 44, 20, 104), Color.FromHex("#ffd23a"));
        r.Fill(Shape.Ellipse(58, 34, 22, 13), Color.FromHex("#ffd23a"));
        r.Fill(Shape.Ellipse(102, 34, 22, 13), Color.FromHex("#ffd23a"));
        r.Fill(Shape.Circle(80, 40, 10), Color.FromHex("#ffb000"));
        r.Fill(Shape.Rect(20, 48, 120, 8, 4), Color.White.WithAlpha(0.35f));
        return r;
    }

    private static SpriteRecipe GemJarRecipe()
    {
        var r = new SpriteRecipe(160, 180, 100);
        r.Soft(Shape.Rect(26, 40, 108, 132, 34), 10, Color.Black.WithAlpha(0.3f));
        r.Fill(Shape.Rect(24, 36, 112, 134, 34), Color.FromHex("#9fd8f0").WithAlpha(0.85f));
        r.Fill(Shape.Rect(38, 18, 84, 26, 8), Color.FromHex("#c9801a"));
        foreach (var (x, y) in new[] { (60f, 140f), (96f, 140f), (78f, 112f), (52f, 100f), (104f, 104f) })
        {
            // Each gem is two hexagons: a dark one of radius 16 and a light one of radius 11, one
            // unit higher, which leaves a dark rim.
            r.Fill(Shape.Regular(x, y, 16, 6, 30), Color.FromHex("#1d8fd8"));
            r.Fill(Shape.Regular(x, y - 1, 11, 6, 30), Color.FromHex("#8fe4ff"));
        }
        // Drawn last, so that the gleam of the glass passes over the gems.
        r.Fill(Shape.Rect(36, 50, 14, 90, 7), Color.White.WithAlpha(0.45f));
        return r;
    }

    private static Shape Flag() =>
        Shape.Rect(44, 30, 6, 58, 3).Plus(Shape.Polygon(new Vector2(50, 30), new Vector2(84, 42), new Vector2(50, 56)));

    private static SpriteRecipe Medal(Color rim, Color face, Shape? emblem)
    {
        var r = new SpriteRecipe(120, 120, 100);
        r.Soft(Shape.Circle(60, 63, 50), 6, Color.Black.WithAlpha(0.3f));
        r.Fill(Shape.Circle(60, 60, 50), rim);
        r.Fill(Shape.Circle(60, 58, 40), face);
        // Without an emblem the medal shows a padlock. The hole is cut from the ring before the
        // ring joins the body: it reaches down to y = 58 while the body starts at 56, so cutting
        // it after the join would notch the body.
        if (emblem != null) r.Fill(emblem, Color.White);
        else r.Fill(Shape.Rect(44, 56, 32, 26, 4).Plus(Shape.Circle(60, 52, 12).Minus(Shape.Circle(60, 52, 6))), rim.Darker(0.2f));
        return r;
    }

    // Six silhouettes in ten colourings: ball, star, heart, rocket-like drop, bear head and flower.
    private static SpriteRecipe ToyRecipe(int number)
    {
        // Colour repeats every ten toys and silhouette every six, so the pairs repeat only after
        // thirty. Toys 1, 11 and 21 share the first colour but are a ball, a bear head and a
        // heart. Numbers start at 1; 0 would give the index -1 and throw.
        var colour = Color.FromHex(toyColours[(number - 1) % toyColours.Length]);
        var light = colour.Lighter(0.45f);
        var r = new SpriteRecipe(120, 120, 100);
        var body = ((number - 1) % 6) switch
        {
            0 => Shape.Circle(60, 60, 44),
            1 => Shape.Star(60, 62, 50, 22),
            2 => Shape.Heart(60, 62, 92),
            3 => Shape.Circle(60, 70, 34).Plus(Shape.Polygon(new Vector2(60, 12), new Vector2(90, 62), new Vector2(30, 62))),
            4 => Shape.Circle(60, 66, 38).Plus(Shape.Circle(30, 32, 16)).Plus(Shape.Circle(90, 32, 16)),
            _ => Petals(),
        };
        r.Soft(body.Moved(0, 4), 6, Color.Black.WithAlpha(0.3f));
        r.Fill(body, colour.Darker(0.25f));
        // Shrinking the body by 5 leaves the darker fill beneath visible as an even rim.
        r.Fill(body.Grown(-5), Paint.Linear(new Vector2(0, 14), new Vector2(0, 110), light, colour));
        r.Fill(Shape.Circle(48, 52, 5).Plus(Shape.Circle(72, 52, 5)), Color.FromHex("#2a1f4a"));
        // Taking away the same ellipse moved up by 4 leaves only its lower crescent, a smile.
        r.Fill(Shape.Ellipse(60, 74, 10, 5).Minus(Shape.Ellipse(60, 70, 10, 5)), Color.FromHex("#2a1f4a"));
        return r;
    }

    private static Shape Petals()
    {
        var s = Shape.Circle(60, 60, 20);
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6;
            // Petals go clockwise from the top: k = 0 is at (60, 32), k = 1 near (84, 46).
            // Neighbouring centres are 28 apart, less than two radii of 18, so the petals overlap
            // and leave no gaps.
            s = s.Plus(Shape.Circle(60 + 28 * MathF.Sin(a), 60 - 28 * MathF.Cos(a), 18));
        }
        return s;
    }

    private static SpriteRecipe BackgroundRecipe(int number)
    {
        // The same index as in ToyRecipe, so a toy and its notice background share a colour.
        var colour = Color.FromHex(toyColours[(number - 1) % toyColours.Length]);
        return new SpriteRecipe(200, 200, 100)
            .Fill(Shape.Rect(0, 0, 200, 200, 30), Paint.Radial(new Vector2(100, 100), 140, colour.Lighter(0.6f), colour.Darker(0.2f)))
            .Fill(Shape.Star(100, 100, 96, 70, 12), Color.White.WithAlpha(0.25f));
    }
}
