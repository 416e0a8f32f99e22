/*
 * Draws the general interface sprites and, in BoardArt, the floor tiles and the sky behind the
 * board. Both classes work alike: Register files one recipe factory per path constant, and the two
 * buttons share a helper that takes only a body colour. Neither checks for an earlier run;
 * GameArt.Register calls both after its own check on the first cube sprite. Shapes are layered
 * from back to front, and gradients are given in canvas pixels, so a face that is moved or resized
 * needs its gradient ends changed too.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Plain interface pieces: buttons, panels and a progress bar, drawn to stretch well.</summary>
public static class InterfaceArt
{
    public const string ButtonGreen = "Sprites/UI/Button Green";
    public const string ButtonOrange = "Sprites/UI/Button Orange";
    public const string Panel = "Sprites/UI/Panel";
    public const string BarFrame = "Sprites/UI/Bar Frame";
    public const string BarFill = "Sprites/UI/Bar Fill";
    public const string Round = "Sprites/UI/Round";
    public const string Notice = "Sprites/UI/Notice";

    public static void Register(ResourceStore resources)
    {
        Sprite.Register(resources, ButtonGreen, () => Button(Color.FromHex("#3cc45a")));
        Sprite.Register(resources, ButtonOrange, () => Button(Color.FromHex("#ff9a2a")));
        // The light face ends at y 218 and the violet body at y 230, so the border is 12 px at the
        // bottom but 8 px on the other sides, which gives the panel a thicker lower lip.
        Sprite.Register(resources, Panel, () => new SpriteRecipe(320, 240, 100)
            .Soft(Shape.Rect(8, 12, 304, 224, 30), 14, Color.Black.WithAlpha(0.4f))
            .Fill(Shape.Rect(6, 6, 308, 224, 30), Color.FromHex("#5b3fa8"))
            .Fill(Shape.Rect(14, 14, 292, 204, 24), Paint.Linear(new Vector2(0, 14), new Vector2(0, 218),
                Color.FromHex("#fdf6ff"), Color.FromHex("#e6dcf5"))));
        // The inner groove measures 388 × 36, exactly the canvas of BarFill, with the same corner
        // radius of 18. Resize one and the other has to follow, or the fill no longer fits its
        // groove.
        Sprite.Register(resources, BarFrame, () => new SpriteRecipe(400, 48, 100)
            .Fill(Shape.Rect(2, 2, 396, 44, 22), Color.FromHex("#2a1f4a"))
            .Fill(Shape.Rect(6, 6, 388, 36, 18), Color.FromHex("#4a3b78")));
        // Fills its canvas to the edges with no margin, because BarFrame already draws the border
        // around it.
        Sprite.Register(resources, BarFill, () => new SpriteRecipe(388, 36, 100)
            .Fill(Shape.Rect(0, 0, 388, 36, 18), Paint.Linear(new Vector2(0, 0), new Vector2(0, 36),
                Color.FromHex("#ffe36a"), Color.FromHex("#ff9d1a")))
            .Fill(Shape.Rect(8, 4, 372, 10, 5), Color.White.WithAlpha(0.45f)));
        Sprite.Register(resources, Round, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Circle(32, 32, 30), Color.White));
        // A slim pill of deep violet with a gold rim and a soft gloss, for one-line notices.
        Sprite.Register(resources, Notice, () => new SpriteRecipe(540, 104, 100)
            .Soft(Shape.Rect(10, 14, 520, 84, 42), 10, Color.Black.WithAlpha(0.45f))
            .Fill(Shape.Rect(6, 6, 528, 88, 44), Color.FromHex("#ffcf4a"))
            .Fill(Shape.Rect(11, 11, 518, 78, 39), Paint.Linear(new Vector2(0, 11), new Vector2(0, 89),
                Color.FromHex("#8a4fe0"), Color.FromHex("#4a2596")))
            .Fill(Shape.Rect(40, 16, 460, 20, 10), Color.White.WithAlpha(0.22f)));
    }

    /// <summary>
    /// Derives the shades from one colour: darker for the rim, lighter for the top of the face. A
    /// new button colour needs only a path and one more call.
    /// </summary>
    private static SpriteRecipe Button(Color body)
    {
        // Each call below adds a layer to r itself, so the returned value can be ignored. The
        // recipes above chain the same calls instead.
        var r = new SpriteRecipe(240, 96, 100);
        var outer = Shape.Rect(4, 4, 232, 84, 34);
        r.Soft(outer.Moved(0, 5), 8, Color.Black.WithAlpha(0.35f));
        r.Fill(outer, body.Darker(0.35f));
        // The face covers y 6 to 78 within a rim of y 4 to 88, so 2 px of dark rim show above and
        // 10 px below, and the button looks raised.
        r.Fill(Shape.Rect(8, 6, 224, 72, 30), Paint.Linear(new Vector2(0, 6), new Vector2(0, 78), body.Lighter(0.35f), body));
        r.Fill(Shape.Rect(22, 12, 196, 22, 11), Color.White.WithAlpha(0.35f));
        return r;
    }
}

/// <summary>The board's floor tiles and the backdrop.</summary>
public static class BoardArt
{
    public const string TileLight = "Sprites/Board/Tile Light";
    public const string TileDark = "Sprites/Board/Tile Dark";
    public const string Backdrop = "Sprites/Board/Backdrop";

    /// <summary>The sky's colours at the top and the bottom (the window's first frame shows them too).</summary>
    public const string BackdropTop = "#3b5bd6", BackdropBottom = "#8a3fb8";

    public static void Register(ResourceStore resources)
    {
        // The tile fills its whole canvas, so neighbours laid edge to edge meet without a seam
        // except at the slightly rounded corners. At alpha 0.55 the backdrop shows through.
        Sprite.Register(resources, TileLight, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Rect(0, 0, 64, 64, 4), Color.FromHex("#c9d6ff").WithAlpha(0.55f)));
        // Only the colour differs from the light tile; keep shape and alpha equal so that the two
        // alternate evenly.
        Sprite.Register(resources, TileDark, () => new SpriteRecipe(64, 64, 64)
            .Fill(Shape.Rect(0, 0, 64, 64, 4), Color.FromHex("#9fb0e8").WithAlpha(0.55f)));
        // A tall soft sky, stretched over the view.
        Sprite.Register(resources, Backdrop, () => new SpriteRecipe(90, 160, 10)
            .Fill(Shape.Rect(0, 0, 90, 160), Paint.Linear(new Vector2(0, 0), new Vector2(0, 160),
                Color.FromHex(BackdropTop), Color.FromHex(BackdropBottom)))
            .Soft(Shape.Circle(20, 30, 18), 30, Color.White.WithAlpha(0.18f))
            .Soft(Shape.Circle(75, 110, 22), 36, Color.White.WithAlpha(0.12f)));
    }
}
