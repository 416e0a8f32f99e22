/*
 * Registers the drawn sprites of the lives display and the template of a stored-life heart, and
 * builds the display itself. Both builders call Register first, so a caller needs no set-up beyond
 * a current World. BuildDisplay creates the widgets and hands them to a Life component, which from
 * then on changes their texts and visibility. Image and Text are the helpers that make its
 * children.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The lives display and the LifeBox entry: their art and their builders.</summary>
public static class LivesArt
{
    /// <summary>
    /// Register looks for this key alone to decide about all four sprites, so the four have to be
    /// registered together.
    /// </summary>
    public const string Heart = "Sprites/Lives/Heart";
    public const string Plate = "Sprites/Lives/Plate";
    public const string Infinity = "Sprites/Lives/Unlimited";
    public const string Badge = "Sprites/Lives/Badge";

    /// <summary>
    /// Can be called repeatedly: the sprites and the node template have separate checks, so either
    /// group is added only when its own key is missing.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        if (!resources.Has<Sprite>(Heart))
        {
            Sprite.Register(resources, Heart, () => new SpriteRecipe(120, 120, 100)
                .Soft(Shape.Heart(60, 64, 104), 6, Color.Black.WithAlpha(0.35f))
                .Fill(Shape.Heart(60, 60, 104), Color.FromHex("#b3123a"))
                .Fill(Shape.Heart(60, 58, 92), Paint.Linear(new Vector2(0, 10), new Vector2(0, 110),
                    Color.FromHex("#ff6b8b"), Color.FromHex("#e3194a")))
                .Fill(Shape.Ellipse(38, 34, 14, 9), Color.White.WithAlpha(0.5f)));
            Sprite.Register(resources, Plate, () => new SpriteRecipe(260, 80, 100)
                .Fill(Shape.Rect(2, 6, 256, 68, 34), Color.FromHex("#2a1f4a").WithAlpha(0.85f))
                .Outline(Shape.Rect(2, 6, 256, 68, 34), 4, Color.FromHex("#8f7ad6")));
            Sprite.Register(resources, Infinity, () => new SpriteRecipe(90, 50, 100)
                .Outline(Shape.Ellipse(25, 25, 18, 14).Plus(Shape.Ellipse(65, 25, 18, 14)), 8, Color.White));
            Sprite.Register(resources, Badge, () => new SpriteRecipe(56, 56, 100)
                .Fill(Shape.Circle(28, 28, 26), Color.FromHex("#2f9e44"))
                .Outline(Shape.Circle(28, 28, 25), 3, Color.White));
        }
        if (!resources.HasTemplate(RewardLife.NodeTemplate)) resources.RegisterTemplate(RewardLife.NodeTemplate, BuildNode);
    }

    /// <summary>
    /// A lives display under an interface parent (a canvas or a widget): a pulsing heart with the count
    /// on it and the countdown on a plate beside it; the unlimited mark replaces the count while an
    /// unlimited life runs, and a badge tells the LifeBox count. Placed by its left-centre point.
    /// </summary>
    public static Life BuildDisplay(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        Register(World.Current.Resources);
        var root = new SceneObject("Lives", parent).AddComponent<Widget>();
        root.Place(anchor, offset, new Vector2(300, 120), new Vector2(0, 0.5f));

        var plate = Image(root.Object, "Plate", Plate, new Vector2(0, 0.5f), new Vector2(155, 0), new Vector2(190, 68));
        var heart = Image(root.Object, "Heart", Heart, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(110, 110));
        // The count, the unlimited mark and the badge are children of the heart, so they pulse
        // with it; the countdown hangs on the plate and keeps its size.
        heart.Object.AddComponent<HeartTween>();
        var life = root.Object.AddComponent<Life>();
        life.lifeText = Text(heart.Object, "Count", 46f, new Vector2(0, 4), new Vector2(100, 60));
        life.timerText = Text(plate.Object, "Timer", 36f, new Vector2(26, 0), new Vector2(136, 60));
        // 63 by 35 is 0.7 of the recipe's 90 by 50, which keeps the mark's proportions.
        life.Unlimited = Image(heart.Object, "Unlimited", Infinity, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(63, 35)).Object;
        life.Unlimited.SetActive(false);
        var badge = Image(heart.Object, "LifeBox", Badge, new Vector2(0.5f, 0.5f), new Vector2(40, -38), new Vector2(48, 48));
        life.RewardLifeCounter = badge.Object;
        life.RewardLifeCounterText = Text(badge.Object, "Count", 28f, Vector2.Zero, new Vector2(48, 40));
        badge.Object.SetActive(false);
        // Life's own timer refreshes only after updateFrekans seconds, so this call fills the
        // display at once. It must follow the assignments above, since Refresh skips a field that
        // is still null. While NewLife.instance is null it changes nothing, and the mark and the
        // badge stay hidden as set here.
        life.Refresh();
        return life;
    }

    // One stored life: a heart to tap.
    private static SceneObject BuildNode()
    {
        Register(World.Current.Resources);
        var node = new SceneObject("RewardLifeNode");
        // Made directly and not through Image, because that helper switches BlocksPointer off and
        // this heart has to take the tap.
        var heart = node.AddComponent<ImageWidget>();
        heart.SpritePath = Heart;
        heart.Size = new Vector2(96, 96);
        var entry = node.AddComponent<RewardLifeNode>();
        node.AddComponent<Button>().Clicked += entry.AddLife;
        return node;
    }

    private static ImageWidget Image(SceneObject parent, string name, string path, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var w = new SceneObject(name, parent).AddComponent<ImageWidget>();
        w.SpritePath = path;
        w.Place(anchor, offset, size);
        w.BlocksPointer = false;
        return w;
    }

    private static Label Text(SceneObject parent, string name, float size, Vector2 offset, Vector2 box)
    {
        var t = new SceneObject(name, parent).AddComponent<Label>();
        t.FontSize = size;
        t.Font = FontStacks.Bold;
        t.Color = Color.White;
        t.OutlineColor = Color.FromHex("#5a0a22");
        // The outline grows with the font: size 46 gives 2.76, size 28 gives 1.68.
        t.OutlineWidth = size * 0.06f;
        t.Place(new Vector2(0.5f, 0.5f), offset, box);
        return t;
    }
}
