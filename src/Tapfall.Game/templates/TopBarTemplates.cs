/*
 * Builds the play screen's top bar and goal panel from code and registers the gold star template.
 * Build creates the widgets from left to right, moves, score with its star bar, then goals, and
 * stores the ones that change during play in the fields of UITop and UITarget. The texts, bars and
 * ticks created here are only starting values for those two components to work on. The private
 * helpers at the end create a child object, place it and apply the shared style.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The top bar of "Play" (moves, level, score, star bar) and the goal panel on its right, built under
/// the scene's canvas, and the gold star template the star marks take their sprite from.
/// </summary>
public static class TopBarTemplates
{
    public static void Register(World world)
    {
        // The art is registered on every call, while the star template is registered only if its
        // path is still free.
        var resources = world.Resources;
        TopBarArt.Register(resources);
        if (resources.HasTemplate(Configuration.ProgressGoldStar())) return;
        resources.RegisterTemplate(Configuration.ProgressGoldStar(), () =>
        {
            var obj = new SceneObject("StarGold");
            obj.AddComponent<SpriteRenderer>().SpritePath = TopBarArt.StarGold;
            return obj;
        });
    }

    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards: the middle of the top edge, and
    /// the centre.
    /// </summary>
    private static readonly Vector2 top = new(0.5f, 1f);
    private static readonly Vector2 middle = new(0.5f, 0.5f);

    /// <summary>Builds the bar and the panel and hands them to the board.</summary>
    public static (UITop top, UITarget goals) Build(Canvas canvas, itemGrid board)
    {
        // Makes the art and the star template available first, so callers need not call Register
        // themselves.
        Register(World.Current);
        var root = Widget<Widget>(canvas.Object, "UITop", top, new Vector2(0, -100), new Vector2(700, 170));
        var uiTop = root.Object.AddComponent<UITop>();
        // The bar gets its reference to the board here; the board itself is not changed by this
        // method.
        uiTop.board = board;
        root.Object.AddComponent<Left5Moves>();
        var shake = root.Object.AddComponent<StateAnimator>();
        // A short pulse of the whole bar: up to 1.06 at 0.15 s, down to 0.98 at 0.3 s, back to 1
        // at 0.6 s. It begins and ends at scale 1, so playing it repeatedly does not change the
        // bar's size.
        shake.AddState(new MotionState("leftmoves", 0.6f).Scale((0f, 1f), (0.15f, 1.06f), (0.3f, 0.98f), (0.6f, 1f)));

        // Moves, on the left.
        var badge = Image(root.Object, "Moves", middle, new Vector2(-265, 8), new Vector2(150, 150), TopBarArt.MovesBadge);
        var caption = Text(badge.Object, "Caption", new Vector2(0, 38), new Vector2(130, 30), 22, "MOVES");
        caption.Object.AddComponent<Language>();
        caption.Color = Color.FromHex("#e6dcff");
        uiTop.movesText = Text(badge.Object, "MovesText", new Vector2(0, -6), new Vector2(130, 64), 58, "0", bold: true);
        var movesFrame = Image(badge.Object, "MovesBar", middle, new Vector2(0, -52), new Vector2(104, 16), InterfaceArt.BarFrame);
        // The bar keeps the fill, not the frame, because the fill is the part whose length shows
        // the moves.
        uiTop.progessmoves = Fill(movesFrame, Color.FromHex("#7ee0ff"));

        // Level, score and stars, in the middle.
        var plate = Image(root.Object, "Score", middle, new Vector2(-20, 0), new Vector2(320, 150), TopBarArt.Bar);
        uiTop.levelText = Text(plate.Object, "LevelText", new Vector2(0, 44), new Vector2(280, 36), 28, "Level");
        uiTop.levelText.Color = Color.FromHex("#ffe9a8");
        uiTop.scoreText = Text(plate.Object, "ScoreText", new Vector2(0, 4), new Vector2(280, 50), 44, "0", bold: true);
        var starFrame = Image(plate.Object, "StarBar", middle, new Vector2(-6, -44), new Vector2(250, 26), InterfaceArt.BarFrame);
        uiTop.progess = Fill(starFrame, Color.White);
        var marks = new ImageWidget[3];
        // Star positions as fractions of the bar's width of 250, measured from its left end at
        // -125: the marks land at x = -42.5, 40 and 125.
        float[] at = [0.33f, 0.66f, 1.0f];
        for (var k = 0; k < 3; k++)
            marks[k] = Image(starFrame.Object, "Star" + (k + 1), middle, new Vector2(-125 + 250 * at[k], 2), new Vector2(40, 40), TopBarArt.StarGrey);
        (uiTop.progressStar1, uiTop.progressStar2, uiTop.progressStar3) = (marks[0], marks[1], marks[2]);

        // Goals, on the right: two by two.
        var panel = Image(root.Object, itemGrid.GoalName, middle, new Vector2(245, 0), new Vector2(200, 150), TopBarArt.Bar);
        // The panel's object is named by itemGrid.GoalName, so the name has a single definition
        // shared with the board's class.
        var goals = panel.Object.AddComponent<UITarget>();
        var slots = new (ImageWidget icon, Label amount, ImageWidget tick)[4];
        for (var k = 0; k < 4; k++)
        {
            // Even slots go left and odd ones right, the first two on top: slot 0 is at (-46, 28),
            // slot 1 at (46, 28), slot 2 at (-46, -38) and slot 3 at (46, -38).
            var offset = new Vector2(k % 2 == 0 ? -46 : 46, k < 2 ? 28 : -38);
            var slot = Widget<Widget>(panel.Object, "Target" + (k + 1), middle, offset, new Vector2(90, 66));
            var icon = Image(slot.Object, "Icon", middle, new Vector2(0, 8), new Vector2(50, 50), PiecesArt.MergeGlow);
            var amount = Text(slot.Object, "Amount", new Vector2(0, -24), new Vector2(90, 30), 26, "0", bold: true);
            var tick = Image(slot.Object, "Tick", middle, new Vector2(20, -18), new Vector2(30, 30), TopBarArt.Tick);
            // A goal starts unfinished, so its tick is built inactive and is ready to be switched
            // on.
            tick.Object.SetActive(false);
            slots[k] = (icon, amount, tick);
        }
        (goals.target1, goals.target1Amount, goals.target1Tick) = slots[0];
        (goals.target2, goals.target2Amount, goals.target2Tick) = slots[1];
        (goals.target3, goals.target3Amount, goals.target3Tick) = slots[2];
        (goals.target4, goals.target4Amount, goals.target4Tick) = slots[3];
        goals.goalnull = panel.Object;
        return (uiTop, goals);
    }

    /// <summary>
    /// The size of one by one is only a placeholder: Stretch(3) then fits the fill to its frame
    /// with a margin of 3, so it follows whatever size the frame has. Horizontal filling lets the
    /// owner show progress without resizing the widget.
    /// </summary>
    private static ImageWidget Fill(ImageWidget frame, Color tint)
    {
        var fill = Widget<ImageWidget>(frame.Object, "Fill", middle, Vector2.Zero, Vector2.One);
        fill.Stretch(3);
        fill.SpritePath = InterfaceArt.BarFill;
        fill.Color = tint;
        fill.FillMethod = FillMethod.Horizontal;
        fill.BlocksPointer = false;
        return fill;
    }

    /// <summary>
    /// Every picture of the bar lets the pointer through, since none of them is there to be
    /// clicked.
    /// </summary>
    private static ImageWidget Image(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string sprite)
    {
        var image = Widget<ImageWidget>(parent, name, anchor, offset, size);
        image.SpritePath = sprite;
        image.BlocksPointer = false;
        return image;
    }

    /// <summary>
    /// Labels are always centred on their parent and outlined; without bold, the font stays the
    /// label's default.
    /// </summary>
    private static Label Text(SceneObject parent, string name, Vector2 offset, Vector2 size, float fontSize, string text, bool bold = false)
    {
        var label = Widget<Label>(parent, name, middle, offset, size);
        label.Text = text;
        label.FontSize = fontSize;
        if (bold) label.Font = FontStacks.Bold;
        label.OutlineColor = Color.FromHex("#2a1458");
        label.OutlineWidth = 2;
        return label;
    }

    /// <summary>
    /// The object is created under its parent before it is placed, as anchor and offset are
    /// relative to that parent.
    /// </summary>
    private static T Widget<T>(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var w = new SceneObject(name, parent).AddComponent<T>();
        w.Place(anchor, offset, size);
        return w;
    }
}
