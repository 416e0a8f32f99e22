/*
 * Draws the pictures of the settings menu and stores them under paths that share one root.
 * Register is the entry point: it pairs each path with a lambda that builds a SpriteRecipe, and it
 * does nothing if the store already holds the set. Most lambdas start from a base made by
 * RoundButton, Panel or Icon and add their own layers; Cross, Gear and Teeth supply shapes for
 * them. Each base method returns a new recipe, so layers added for one picture don't reach
 * another.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The settings menu's pictures: its button, panels, row buttons, icons and the switch.</summary>
public static class SettingsArt
{
    private const string Root = "Sprites/Settings/";
    public const string MenuClosed = Root + "Menu Closed";
    public const string MenuOpened = Root + "Menu Opened";
    public const string MainPanel = Root + "Main Panel";
    public const string GamePanel = Root + "Game Panel";
    public const string Row = Root + "Row";
    public const string Track = Root + "Track";
    public const string Knob = Root + "Knob";
    public const string ListPanel = Root + "List Panel";
    public const string Badge = Root + "Badge";
    public const string BadgeLocked = Root + "Badge Locked";

    public const string IconExit = Root + "Icon Exit";
    public const string IconLeaderboard = Root + "Icon Leaderboard";
    public const string IconAchievements = Root + "Icon Achievements";
    public const string IconMoreGames = Root + "Icon More Games";
    public const string IconFeedback = Root + "Icon Feedback";
    public const string IconRate = Root + "Icon Rate";
    public const string IconSettings = Root + "Icon Settings";
    public const string IconSound = Root + "Icon Sound";
    public const string IconMusic = Root + "Icon Music";
    public const string IconNotifications = Root + "Icon Notifications";

    /// <summary>
    /// These are canvas sizes, which include the margin for the shadow. The visible frame that
    /// Panel draws is 8 px narrower and 12 px shorter: 272 by 628 for the main panel.
    /// </summary>
    public const int MainPanelWidth = 280, MainPanelHeight = 640;
    public const int GamePanelWidth = 400, GamePanelHeight = 300;
    public const int RowWidth = 248;
    public const int ListPanelWidth = 600, ListPanelHeight = 760;

    private static readonly Color Purple = Color.FromHex("#5b3fa8");
    private static readonly Color Ink = Color.FromHex("#4a2f8a");

    public static void Register(ResourceStore resources)
    {
        // MenuClosed stands for the whole set, so it must remain among the sprites registered
        // here; once it is in the store, nothing below runs.
        if (resources.Has<Sprite>(MenuClosed)) return;
        // Both menu states start from the same button, so only the white symbol changes when one
        // picture replaces the other. The bars are 7 px high and 13 px apart, centred close to the
        // button's middle.
        Sprite.Register(resources, MenuClosed, () => RoundButton()
            .Fill(Shape.Rect(30, 34, 40, 7, 3.5f).Plus(Shape.Rect(30, 47, 40, 7, 3.5f)).Plus(Shape.Rect(30, 60, 40, 7, 3.5f)), Color.White));
        Sprite.Register(resources, MenuOpened, () => RoundButton()
            .Fill(Cross(50, 50, 46, 8), Color.White));
        Sprite.Register(resources, MainPanel, () => Panel(MainPanelWidth, MainPanelHeight));
        Sprite.Register(resources, GamePanel, () => Panel(GamePanelWidth, GamePanelHeight));
        Sprite.Register(resources, ListPanel, () => Panel(ListPanelWidth, ListPanelHeight));
        // The body takes 244 of the 248 px width; the shadow sits 6 px lower and ends at y 68 of
        // 72, which leaves a little room for its blur.
        Sprite.Register(resources, Row, () => new SpriteRecipe(RowWidth, 72, 100)
            .Soft(Shape.Rect(4, 8, RowWidth - 8, 60, 22), 5, Color.Black.WithAlpha(0.25f))
            .Fill(Shape.Rect(2, 2, RowWidth - 4, 64, 22), Color.FromHex("#d8c9f2"))
            .Fill(Shape.Rect(5, 5, RowWidth - 10, 58, 19), Paint.Linear(new Vector2(0, 5), new Vector2(0, 63),
                Color.White, Color.FromHex("#efe7fb"))));
        // The corner radius is half the height, 30 of 60 and 27 of 54, which turns each rectangle
        // into a capsule.
        Sprite.Register(resources, Track, () => new SpriteRecipe(140, 64, 100)
            .Fill(Shape.Rect(2, 2, 136, 60, 30), Color.White.Darker(0.25f))
            .Fill(Shape.Rect(5, 5, 130, 54, 27), Color.White)
            .Fill(Shape.Rect(14, 9, 112, 12, 6), Color.White.WithAlpha(0.5f)));
        // The disc is 50 px across, so it fits within the 54 px inner height of the track.
        Sprite.Register(resources, Knob, () => new SpriteRecipe(60, 60, 100)
            .Soft(Shape.Circle(30, 33, 25), 4, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Circle(30, 30, 25), Color.FromHex("#fdfcff"))
            .Outline(Shape.Circle(30, 30, 24), 2, Color.FromHex("#cfc6e0")));
        Sprite.Register(resources, Badge, () => new SpriteRecipe(64, 64, 100)
            .Fill(Shape.Circle(32, 32, 30), Paint.Linear(new Vector2(0, 2), new Vector2(0, 62),
                Color.FromHex("#ffe06a"), Color.FromHex("#ff9f1c")))
            .Fill(Shape.Star(32, 33, 20, 8.5f), Color.White));
        // The shackle's radius of 7 is half its width, which rounds its top fully. Its lower end
        // overlaps the body, and as both are white they read as one padlock.
        Sprite.Register(resources, BadgeLocked, () => new SpriteRecipe(64, 64, 100)
            .Fill(Shape.Circle(32, 32, 30), Color.FromHex("#c9c2d8"))
            .Fill(Shape.Rect(20, 30, 24, 18, 4), Color.White)
            .Outline(Shape.Rect(25, 16, 14, 20, 7), 4, Color.White));

        Sprite.Register(resources, IconExit, () => Icon()
            .Outline(Shape.Rect(8, 8, 26, 40, 4), 5, Ink)
            .Fill(Shape.Rect(22, 25, 22, 6, 3), Color.FromHex("#e0523f"))
            .Fill(Shape.Polygon(new Vector2(40, 17), new Vector2(52, 28), new Vector2(40, 39)), Color.FromHex("#e0523f")));
        // The three bars have different tops but share a base at y 50, so a new height needs a
        // matching y. The star is centred at x 28, over the tallest.
        Sprite.Register(resources, IconLeaderboard, () => Icon()
            .Fill(Shape.Rect(4, 28, 14, 22, 3), Color.FromHex("#9aa7c9"))
            .Fill(Shape.Rect(21, 14, 14, 36, 3), Color.FromHex("#ffb43a"))
            .Fill(Shape.Rect(38, 34, 14, 16, 3), Color.FromHex("#d08a4e"))
            .Fill(Shape.Star(28, 7, 6, 2.6f), Color.FromHex("#ffb43a")));
        // The ribbons end at y 24 and the medal starts at 20, so the disc, painted after them,
        // hides their ends.
        Sprite.Register(resources, IconAchievements, () => Icon()
            .Fill(Shape.Polygon(new Vector2(17, 4), new Vector2(27, 4), new Vector2(31, 24), new Vector2(21, 24)), Color.FromHex("#e0523f"))
            .Fill(Shape.Polygon(new Vector2(29, 4), new Vector2(39, 4), new Vector2(35, 24), new Vector2(25, 24)), Color.FromHex("#3f8fe0"))
            .Fill(Shape.Circle(28, 35, 15), Color.FromHex("#ffb43a"))
            .Fill(Shape.Star(28, 35, 10, 4.3f), Color.White));
        Sprite.Register(resources, IconMoreGames, () => Icon()
            .Fill(Shape.Rect(6, 6, 19, 19, 5), Color.FromHex("#e0523f"))
            .Fill(Shape.Rect(31, 6, 19, 19, 5), Color.FromHex("#3cc45a"))
            .Fill(Shape.Rect(6, 31, 19, 19, 5), Color.FromHex("#3f8fe0"))
            .Fill(Shape.Rect(31, 31, 19, 19, 5), Color.FromHex("#ffb43a")));
        Sprite.Register(resources, IconFeedback, () => Icon()
            .Fill(Shape.Rect(4, 12, 48, 34, 5), Color.FromHex("#3f8fe0"))
            .Outline(Shape.Polygon(new Vector2(6, 15), new Vector2(28, 32), new Vector2(50, 15)), 4, Color.White));
        Sprite.Register(resources, IconRate, () => Icon()
            .Fill(Shape.Star(28, 30, 25, 11), Color.FromHex("#ffb43a"))
            .Fill(Shape.Star(28, 30, 16, 7), Color.FromHex("#ffd66b")));
        Sprite.Register(resources, IconSettings, () => Icon()
            .Fill(Gear(28, 28), Ink));
        // Minus cuts away the part of each circle left of x 36 or 40. What remains lies to the
        // right of the speaker, which ends at x 30, and reads as sound waves.
        Sprite.Register(resources, IconSound, () => Icon()
            .Fill(Shape.Rect(6, 20, 12, 16, 2).Plus(Shape.Polygon(new Vector2(14, 20), new Vector2(30, 8), new Vector2(30, 48), new Vector2(14, 36))), Ink)
            .Outline(Shape.Circle(30, 28, 12).Minus(Shape.Rect(0, 0, 36, 56)), 4, Ink)
            .Outline(Shape.Circle(30, 28, 21).Minus(Shape.Rect(0, 0, 40, 56)), 4, Ink));
        // The second note is the first moved 24 px right and 6 px up. The beam's upper corners sit
        // on the stem tops, y 10 and 4, so move all three parts together.
        Sprite.Register(resources, IconMusic, () => Icon()
            .Fill(Shape.Ellipse(16, 43, 9, 7).Plus(Shape.Ellipse(40, 37, 9, 7)), Ink)
            .Fill(Shape.Rect(21, 10, 5, 33).Plus(Shape.Rect(45, 4, 5, 33)), Ink)
            .Fill(Shape.Polygon(new Vector2(21, 10), new Vector2(50, 4), new Vector2(50, 13), new Vector2(21, 19)), Ink));
        // The dome is 30 px across, the same as the rectangle under it, so the bell's sides run on
        // without a step.
        Sprite.Register(resources, IconNotifications, () => Icon()
            .Fill(Shape.Circle(28, 24, 15).Plus(Shape.Rect(13, 24, 30, 14)).Plus(Shape.Rect(7, 36, 42, 7, 3.5f)), Color.FromHex("#ffb43a"))
            .Fill(Shape.Circle(28, 47, 6), Color.FromHex("#ffb43a"))
            .Fill(Shape.Circle(28, 8, 4), Color.FromHex("#ffb43a")));
    }

    /// <summary>
    /// Icons share a 56 px canvas, so their centre is 28.
    /// </summary>
    private static SpriteRecipe Icon() => new(56, 56, 100);

    private static SpriteRecipe RoundButton()
    {
        var r = new SpriteRecipe(100, 100, 100);
        r.Soft(Shape.Circle(50, 54, 44), 6, Color.Black.WithAlpha(0.4f));
        r.Fill(Shape.Circle(50, 50, 45), Purple.Darker(0.3f));
        // The face is smaller than the rim and 2 px higher, leaving 2 px of dark rim above and 6
        // below, so the button looks raised.
        r.Fill(Shape.Circle(50, 48, 41), Paint.Linear(new Vector2(0, 8), new Vector2(0, 90), Color.FromHex("#9a7be0"), Purple));
        r.Fill(Shape.Ellipse(50, 24, 26, 10), Color.White.WithAlpha(0.25f));
        return r;
    }

    /// <summary>
    /// The frame is an even 8 px on all sides, since the inner face is inset by that much and its
    /// corner radius drops from 30 to 24. The face measures w - 24 by h - 28, so both sizes must be
    /// well above those margins.
    /// </summary>
    private static SpriteRecipe Panel(int w, int h) => new SpriteRecipe(w, h, 100)
        .Soft(Shape.Rect(8, 12, w - 16, h - 16, 30), 12, Color.Black.WithAlpha(0.4f))
        .Fill(Shape.Rect(4, 4, w - 8, h - 12, 30), Purple)
        .Fill(Shape.Rect(12, 12, w - 24, h - 28, 24), Paint.Linear(new Vector2(0, 12), new Vector2(0, h - 16),
            Color.FromHex("#fdf6ff"), Color.FromHex("#e6dcf5")));

    private static Shape Cross(float cx, float cy, float length, float width)
    {
        // The two bars form an upright plus, and the turn about the same centre makes it an X. A
        // radius of half the width gives round ends.
        var arm = Shape.Rect(cx - length / 2, cy - width / 2, length, width, width / 2);
        var upright = Shape.Rect(cx - width / 2, cy - length / 2, width, length, width / 2);
        return arm.Plus(upright).Rotated45(cx, cy);
    }

    /// <summary>
    /// The hole is cut last, after the teeth have joined the disc, so nothing can fill it again.
    /// Teeth reach 26 px from the centre, which just fits the 56 px icon.
    /// </summary>
    private static Shape Gear(float cx, float cy) =>
        Shape.Circle(cx, cy, 19).Plus(Teeth(cx, cy)).Minus(Shape.Circle(cx, cy, 8));

    private static Shape Teeth(float cx, float cy)
    {
        // The first tooth starts the union, as there is nothing to add it to. The loop has a fixed
        // count of 8, so the result is never null at the return.
        Shape? all = null;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            // Tooth centres lie 20 px out, just beyond the disc's 19, so about half of each shows.
            // Neighbours are some 15 px apart and 12 px wide, which leaves a gap of about 3 px;
            // larger circles would soon close it.
            var x = cx + MathF.Cos(a) * 20;
            var y = cy + MathF.Sin(a) * 20;
            var tooth = Shape.Circle(x, y, 6);
            all = all == null ? tooth : all.Plus(tooth);
        }
        return all!;
    }
}
