/*
 * Draws the reward and event pictures and stores them under the paths declared as constants.
 * Register is the single entry point: each call to Sprite.Register pairs a path with a lambda that
 * builds a SpriteRecipe by chaining Soft, Fill and Outline. Layers go back to front, so the order
 * within a chain decides what stays visible. A first check makes a repeated call on the same store
 * do nothing.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Pictures of the gift boxes, event icons and challenge popups.</summary>
public static class RewardArt
{
    public const string GiftBox = "Sprites/Rewards/Gift Box";
    public const string Scroll = "Sprites/Rewards/Missions";
    public const string Wheel = "Sprites/Rewards/Wheel";
    public const string Trophy = "Sprites/Rewards/Trophy";
    public const string IconBack = "Sprites/Rewards/Icon Back";
    public const string Close = "Sprites/Rewards/Close";
    public const string Dot = "Sprites/Rewards/Dot";
    public const string Clock = "Sprites/Rewards/Clock";

    private static readonly Color ink = Color.FromHex("#3a2a5e");

    public static void Register(ResourceStore resources)
    {
        // GiftBox stands for the whole set, so it must remain among the sprites registered below.
        // If that path is already in the store, none of the others are added either.
        if (resources.Has<Sprite>(GiftBox)) return;
        // The lid is 6 px wider than the box on each side. The ribbon comes after both and runs
        // from the lid's top, y 36, to the box's bottom, y 116, so it crosses them unbroken.
        Sprite.Register(resources, GiftBox, () => new SpriteRecipe(128, 128, 128)
            .Soft(Shape.Rect(18, 50, 92, 70, 10), 8, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Rect(20, 50, 88, 66, 10), Color.FromHex("#e0407a"))
            .Fill(Shape.Rect(14, 36, 100, 24, 8), Color.FromHex("#ff6a9a"))
            .Fill(Shape.Rect(56, 36, 16, 80, 3), Color.FromHex("#ffd23a"))
            .Fill(Shape.Ellipse(46, 28, 18, 11), Color.FromHex("#ffd23a"))
            .Fill(Shape.Ellipse(82, 28, 18, 11), Color.FromHex("#ffd23a"))
            .Fill(Shape.Circle(64, 34, 8), Color.FromHex("#f0a820"))
            .Fill(Shape.Rect(22, 40, 40, 6, 3), Color.White.WithAlpha(0.4f)));
        // Three rows, 24 px apart; each 8 px bar starts 4 px above its bullet's centre, so the
        // pair lines up.
        Sprite.Register(resources, Scroll, () => new SpriteRecipe(128, 128, 128)
            .Soft(Shape.Rect(26, 16, 80, 104, 10), 8, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Rect(24, 12, 80, 104, 10), Color.FromHex("#fff3d6"))
            .Outline(Shape.Rect(24, 12, 80, 104, 10), 5, Color.FromHex("#c98a3a"))
            .Fill(Shape.Circle(42, 40, 7), Color.FromHex("#3cc45a"))
            .Fill(Shape.Rect(56, 36, 36, 8, 4), ink)
            .Fill(Shape.Circle(42, 64, 7), Color.FromHex("#3cc45a"))
            .Fill(Shape.Rect(56, 60, 36, 8, 4), ink)
            .Fill(Shape.Circle(42, 88, 7), Color.FromHex("#ff9a2a"))
            .Fill(Shape.Rect(56, 84, 36, 8, 4), ink));
        Sprite.Register(resources, Wheel, () =>
        {
            var r = new SpriteRecipe(128, 128, 128).Soft(Shape.Circle(64, 68, 54), 8, Color.Black.WithAlpha(0.35f));
            r.Fill(Shape.Circle(64, 64, 54), Color.FromHex("#7a4ad8"));
            string[] colours = ["#ff5a7a", "#ffd23a", "#3cc45a", "#3aa0ff", "#ff9a2a", "#c05ae8"];
            for (var i = 0; i < 6; i++)
            {
                // Each slice covers 60 degrees, clockwise from the right. The extra rim point
                // halfway keeps its outer edge round: a single straight edge would sink to about
                // 40 px from the centre, against 44 now. The loop needs one entry in colours per
                // slice.
                var a0 = i * MathF.PI / 3f;
                var a1 = a0 + MathF.PI / 3f;
                r.Fill(Shape.Polygon(new Vector2(64, 64),
                    new Vector2(64 + 46 * MathF.Cos(a0), 64 + 46 * MathF.Sin(a0)),
                    new Vector2(64 + 46 * MathF.Cos((a0 + a1) / 2), 64 + 46 * MathF.Sin((a0 + a1) / 2)),
                    new Vector2(64 + 46 * MathF.Cos(a1), 64 + 46 * MathF.Sin(a1))), Color.FromHex(colours[i]));
            }
            // The hub hides the point where the slices meet. The marker's tip, at y 22, reaches 4
            // px into the slices, in the middle of the fifth.
            return r.Fill(Shape.Circle(64, 64, 12), Color.White).Fill(Shape.Polygon(new Vector2(54, 4), new Vector2(74, 4), new Vector2(64, 22)), Color.White);
        });
        // The handles are drawn first so that the cup covers their inner halves.
        Sprite.Register(resources, Trophy, () => new SpriteRecipe(128, 128, 128)
            .Outline(Shape.Ellipse(30, 44, 16, 18), 7, Color.FromHex("#e0a020"))
            .Outline(Shape.Ellipse(98, 44, 16, 18), 7, Color.FromHex("#e0a020"))
            .Fill(Shape.Polygon(new Vector2(32, 18), new Vector2(96, 18), new Vector2(88, 66), new Vector2(64, 80), new Vector2(40, 66)), Color.FromHex("#ffc93a"))
            .Fill(Shape.Rect(56, 76, 16, 22, 3), Color.FromHex("#e0a020"))
            .Fill(Shape.Rect(38, 96, 52, 16, 5), Color.FromHex("#8a5a20"))
            .Fill(Shape.Star(64, 42, 14, 6), Color.White.WithAlpha(0.8f)));
        Sprite.Register(resources, IconBack, () => new SpriteRecipe(128, 128, 128)
            .Soft(Shape.Circle(64, 68, 58), 8, Color.Black.WithAlpha(0.4f))
            .Fill(Shape.Circle(64, 64, 58), Color.FromHex("#fff6c8"))
            .Fill(Shape.Circle(64, 64, 52), Paint.Linear(new Vector2(0, 12), new Vector2(0, 116), Color.FromHex("#8a6ae8"), Color.FromHex("#4a2fa0"))));
        // The second bar mirrors the first about x 32.
        Sprite.Register(resources, Close, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Circle(32, 32, 30), Color.FromHex("#5b3fa8"))
            .Fill(Shape.Circle(32, 32, 25), Color.FromHex("#e0405a"))
            .Fill(Shape.Polygon(new Vector2(20, 16), new Vector2(48, 44), new Vector2(44, 48), new Vector2(16, 20)), Color.White)
            .Fill(Shape.Polygon(new Vector2(44, 16), new Vector2(48, 20), new Vector2(20, 48), new Vector2(16, 44)), Color.White));
        Sprite.Register(resources, Dot, () => new SpriteRecipe(48, 48, 48)
            .Fill(Shape.Circle(24, 24, 22), Color.FromHex("#5b3fa8"))
            .Fill(Shape.Circle(24, 24, 16), Color.FromHex("#ffd23a")));
        // The two hands overlap near the centre and show three o'clock.
        Sprite.Register(resources, Clock, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Circle(32, 32, 28), ink)
            .Fill(Shape.Circle(32, 32, 23), Color.White)
            .Fill(Shape.Rect(30, 14, 5, 20, 2), ink)
            .Fill(Shape.Rect(30, 30, 16, 5, 2), ink));
    }
}
