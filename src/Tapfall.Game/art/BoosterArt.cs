/*
 * Draws the booster bar's sprites as layered vector recipes and files each one in a resource store
 * under a string path. Register is the single entry point: it hands the store one recipe factory
 * per path, and other code finds a sprite again through the path constants or through Icon. Within
 * a recipe the calls paint in order, so shadows and rims come first and glosses last.
 * GameArt.Register does not call this class, so Register has to run on a store before these paths
 * are looked up in it.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The booster bar's art: a round plate per booster with its own symbol, the lock, the armed ring and the count badge.</summary>
public static class BoosterArt
{
    public const string Plate = "Sprites/Boosters/Plate";
    public const string Lock = "Sprites/Boosters/Lock";
    public const string Armed = "Sprites/Boosters/Armed";
    public const string Badge = "Sprites/Boosters/Badge";
    public const string BadgeEmpty = "Sprites/Boosters/Badge Empty";
    public const string BuyMark = "Sprites/Boosters/Buy";
    public const string Reward = "Sprites/Boosters/Reward";

    /// <summary>
    /// Builds the path from the type's own text, so SINGLE_BREAKER gives
    /// "Sprites/Boosters/SINGLE_BREAKER". Registration and lookup both go through here and stay in
    /// step when a member is renamed. A booster type added later also needs a recipe in Register,
    /// or its path leads to nothing registered here.
    /// </summary>
    public static string Icon(BOOSTER_TYPE type) => "Sprites/Boosters/" + type;

    private static readonly Color Ink = Color.FromHex("#ffffff");

    public static void Register(ResourceStore resources)
    {
        // Plate stands for the whole set: if it is present, everything below is skipped, which
        // makes repeated calls on one store harmless. Keep Plate registered in this method, or the
        // check stops meaning that the rest is there.
        if (resources.Has<Sprite>(Plate)) return;
        // The shadow circle sits 4 px lower than the plate, so it shows only along the bottom.
        // Radius 58 under radius 52 leaves a 6 px rim, and the gradient runs from y 12 to y 116,
        // exactly the top and bottom of the inner circle (64 ± 52).
        Sprite.Register(resources, Plate, () => new SpriteRecipe(128, 128, 100)
            .Soft(Shape.Circle(64, 68, 58), 6, Color.Black.WithAlpha(0.4f))
            .Fill(Shape.Circle(64, 64, 58), Color.FromHex("#3b2a78"))
            .Fill(Shape.Circle(64, 64, 52), Paint.Linear(new Vector2(0, 12), new Vector2(0, 116),
                Color.FromHex("#8e6cf0"), Color.FromHex("#5a3cc0")))
            .Fill(Shape.Ellipse(64, 36, 34, 14), Color.White.WithAlpha(0.22f)));
        // The shackle is a whole rounded outline reaching down to y 78; the body, painted after it
        // from y 56, hides the lower part and leaves an arch. The keyhole reuses the disc's
        // colour, so it reads as a hole.
        Sprite.Register(resources, Lock, () => new SpriteRecipe(128, 128, 100)
            .Fill(Shape.Circle(64, 64, 58), Color.FromHex("#2b2540"))
            .Outline(Shape.Rect(44, 30, 40, 48, 20), 9, Color.FromHex("#9a94ad"))
            .Fill(Shape.Rect(36, 56, 56, 44, 8), Color.FromHex("#9a94ad"))
            .Fill(Shape.Circle(64, 74, 6), Color.FromHex("#2b2540")));
        // The ring's radius of 62 is larger than the plate's 58, so it frames the plate. The
        // canvas grows to 140 to leave room for the stroke and the glow.
        Sprite.Register(resources, Armed, () => new SpriteRecipe(140, 140, 100)
            .Soft(Shape.Circle(70, 70, 62), 8, Color.FromHex("#ffe36a").WithAlpha(0.8f))
            .Outline(Shape.Circle(70, 70, 62), 7, Color.FromHex("#ffe36a")));
        Sprite.Register(resources, Badge, () => new SpriteRecipe(56, 56, 100)
            .Fill(Shape.Circle(28, 28, 26), Color.FromHex("#e8364f"))
            .Outline(Shape.Circle(28, 28, 25), 3, Color.White));
        // Same canvas and circle as Badge, so one can replace the other without the badge changing
        // size or place.
        Sprite.Register(resources, BadgeEmpty, () => new SpriteRecipe(56, 56, 100)
            .Fill(Shape.Circle(28, 28, 26), Color.FromHex("#4a3b78"))
            .Outline(Shape.Circle(28, 28, 25), 2.5f, Color.FromHex("#b9a8e8")));
        // A green plus: the booster is bought from its button.
        Sprite.Register(resources, BuyMark, () => new SpriteRecipe(56, 56, 100)
            .Soft(Shape.Circle(28, 30, 25), 3, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Circle(28, 28, 26), Color.FromHex("#1f8a4c"))
            .Fill(Shape.Circle(28, 28, 22), Color.FromHex("#3cc45a"))
            .Fill(Shape.Rect(16, 25, 24, 7, 3).Plus(Shape.Rect(24.5f, 16, 7, 24, 3)), Color.White));
        Sprite.Register(resources, Reward, () => new SpriteRecipe(128, 128, 100)
            .Fill(Shape.Circle(64, 64, 58), Color.FromHex("#1f8a4c"))
            .Outline(Shape.Rect(30, 40, 68, 48, 10), 7, Ink)
            .Fill(Shape.Polygon(new Vector2(56, 52), new Vector2(56, 76), new Vector2(76, 64)), Ink));

        // The handle starts at y 40 while the head ends at y 44; the 4 px overlap keeps the two
        // parts joined.
        Sprite.Register(resources, Icon(BOOSTER_TYPE.SINGLE_BREAKER), () => new SpriteRecipe(96, 96, 100)
            .Fill(Shape.Rect(20, 14, 56, 30, 8), Ink)
            .Fill(Shape.Rect(42, 40, 12, 44, 5), Color.FromHex("#ffcf8a")));
        // The bar spans x 22 to 74 and the arrowheads' bases lie at 26 and 70, so each head covers
        // 4 px of the bar and hides its rounded end.
        Sprite.Register(resources, Icon(BOOSTER_TYPE.ROW_BREAKER), () => new SpriteRecipe(96, 96, 100)
            .Fill(Shape.Rect(22, 42, 52, 12, 4), Ink)
            .Fill(Shape.Polygon(new Vector2(6, 48), new Vector2(26, 30), new Vector2(26, 66)), Ink)
            .Fill(Shape.Polygon(new Vector2(90, 48), new Vector2(70, 30), new Vector2(70, 66)), Ink));
        // The row icon with x and y exchanged; change both together to keep them a matching pair.
        Sprite.Register(resources, Icon(BOOSTER_TYPE.COLUMN_BREAKER), () => new SpriteRecipe(96, 96, 100)
            .Fill(Shape.Rect(42, 22, 12, 52, 4), Ink)
            .Fill(Shape.Polygon(new Vector2(48, 6), new Vector2(30, 26), new Vector2(66, 26)), Ink)
            .Fill(Shape.Polygon(new Vector2(48, 90), new Vector2(30, 70), new Vector2(66, 70)), Ink));
        // The radii step by 9 with strokes 8 wide, which leaves a 1 px gap between neighbouring
        // rings.
        Sprite.Register(resources, Icon(BOOSTER_TYPE.RAINBOW_BREAKER), () => new SpriteRecipe(96, 96, 100)
            .Outline(Shape.Circle(48, 48, 34), 8, Color.FromHex("#ff5a5a"))
            .Outline(Shape.Circle(48, 48, 25), 8, Color.FromHex("#ffd23a"))
            .Outline(Shape.Circle(48, 48, 16), 8, Color.FromHex("#3ad17a"))
            .Fill(Shape.Circle(48, 48, 8), Color.FromHex("#3aa0ff")));
        Sprite.Register(resources, Icon(BOOSTER_TYPE.OVEN_BREAKER), () => new SpriteRecipe(96, 96, 100)
            .Fill(Shape.Rect(16, 30, 64, 50, 10), Ink)
            .Fill(Shape.Rect(24, 44, 48, 28, 6), Color.FromHex("#ff9a2a"))
            .Fill(Shape.Circle(32, 22, 5), Ink)
            .Fill(Shape.Circle(48, 18, 5), Ink)
            .Fill(Shape.Circle(64, 22, 5), Ink));
        // The pre-level boosters: five extra moves (a plus and five pips), a colour hunter, a bomb.
        Sprite.Register(resources, Icon(BOOSTER_TYPE.BEGIN_FIVE_MOVES), () => new SpriteRecipe(96, 96, 100)
            .Fill(Shape.Rect(14, 26, 36, 10, 4), Ink)
            .Fill(Shape.Rect(27, 13, 10, 36, 4), Ink)
            .Fill(Shape.Circle(64, 24, 8), Color.FromHex("#ffd23a"))
            .Fill(Shape.Circle(80, 44, 8), Color.FromHex("#ffd23a"))
            .Fill(Shape.Circle(70, 66, 8), Color.FromHex("#ffd23a"))
            .Fill(Shape.Circle(46, 74, 8), Color.FromHex("#ffd23a"))
            .Fill(Shape.Circle(26, 62, 8), Color.FromHex("#ffd23a")));
        // Full discs rather than outlines, so the order matters: each smaller disc covers the
        // middle of the one before, and painting the white one last would hide them all.
        Sprite.Register(resources, Icon(BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER), () => new SpriteRecipe(96, 96, 100)
            .Fill(Shape.Circle(48, 48, 36), Ink)
            .Fill(Shape.Circle(48, 48, 30), Color.FromHex("#ff5a5a"))
            .Fill(Shape.Circle(48, 48, 22), Color.FromHex("#ffd23a"))
            .Fill(Shape.Circle(48, 48, 14), Color.FromHex("#3ad17a"))
            .Fill(Shape.Circle(48, 48, 7), Color.FromHex("#3aa0ff")));
        Sprite.Register(resources, Icon(BOOSTER_TYPE.BEGIN_BOMB_BREAKER), () => new SpriteRecipe(96, 96, 100)
            .Fill(Shape.Circle(44, 54, 32), Color.FromHex("#2b2540"))
            .Fill(Shape.Circle(34, 44, 9), Color.White.WithAlpha(0.35f))
            .Fill(Shape.Rect(58, 16, 14, 16, 4), Color.FromHex("#9a94ad"))
            .Fill(Shape.Circle(76, 12, 8), Color.FromHex("#ff9a2a")));
    }
}
