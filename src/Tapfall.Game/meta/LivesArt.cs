using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The lives display and the LifeBox entry: their art and their builders.</summary>
public static class LivesArt
{
    public const string Heart = "Sprites/Lives/Heart";
    public const string Plate = "Sprites/Lives/Plate";
    public const string Infinity = "Sprites/Lives/Unlimited";
    public const string Badge = "Sprites/Lives/Badge";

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
    /// A lives display: a pulsing heart with the count on it, and the countdown on a plate beside it;
    /// the unlimited mark replaces the count while an unlimited life runs, and a badge tells the LifeBox count.
    /// </summary>
    public static Life BuildDisplay(SceneObject? parent, Vector3 position)
    {
        Register(World.Current.Resources);
        var root = new SceneObject("Lives", parent);
        root.Transform.LocalPosition = position;

        var plate = SpriteAt(root, "Plate", Plate, new Vector3(0.95f, 0, 0), 0);
        var heart = SpriteAt(root, "Heart", Heart, Vector3.Zero, 1);
        heart.Object.AddComponent<HeartTween>();
        var life = root.AddComponent<Life>();
        life.lifeText = TextAt(heart.Object, "Count", 0.42f, FontStacks.Bold, Color.White, new Vector3(0, 0.04f, 0), 2);
        life.timerText = TextAt(plate.Object, "Timer", 0.36f, FontStacks.Bold, Color.White, new Vector3(0.25f, 0, 0), 2);
        life.timerText.BoxSize = new Vector2(1.8f, 0.6f);
        life.Unlimited = SpriteAt(heart.Object, "Unlimited", Infinity, new Vector3(0, 0.04f, 0), 2).Object;
        life.Unlimited.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        life.Unlimited.SetActive(false);
        var badge = SpriteAt(heart.Object, "LifeBox", Badge, new Vector3(0.42f, -0.38f, 0), 3);
        life.RewardLifeCounter = badge.Object;
        life.RewardLifeCounterText = TextAt(badge.Object, "Count", 0.28f, FontStacks.Bold, Color.White, Vector3.Zero, 4);
        badge.Object.SetActive(false);
        life.Refresh();
        return life;
    }

    // One stored life: a heart to tap.
    private static SceneObject BuildNode()
    {
        var node = new SceneObject("RewardLifeNode");
        var heart = node.AddComponent<SpriteRenderer>();
        heart.SpritePath = Heart;
        heart.SortingLayer = SortingLayers.UILayer;
        node.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        node.AddComponent<BoxCollider>().Size = new Vector2(1.2f, 1.2f);
        node.AddComponent<RewardLifeNode>();
        return node;
    }

    private static SpriteRenderer SpriteAt(SceneObject parent, string name, string path, Vector3 local, int order)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<SpriteRenderer>();
        r.SpritePath = path;
        r.SortingLayer = SortingLayers.UILayer;
        r.SortingOrder = order;
        return r;
    }

    private static TextRenderer TextAt(SceneObject parent, string name, float size, string font, Color color, Vector3 local, int order)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var t = o.AddComponent<TextRenderer>();
        t.FontSize = size;
        t.Font = font;
        t.Color = color;
        t.BoxSize = new Vector2(1f, size * 1.6f);
        t.OutlineColor = Color.FromHex("#5a0a22");
        t.OutlineWidth = size * 0.05f;
        t.SortingLayer = SortingLayers.UILayer;
        t.SortingOrder = order;
        return t;
    }
}
