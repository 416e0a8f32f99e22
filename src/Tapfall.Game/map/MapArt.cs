/*
 * Draws the sprites of the start scene and the map in code and builds the interface pieces that
 * show them. MapArt.Register ties each path constant to a recipe in the resource store, and the
 * MapUi builders hand such paths to image widgets through SpritePath. Most builders go through
 * Widget, which creates a scene object under a parent, adds the component and places it. Neither
 * class keeps changing state of its own: results live in the store and in the scene objects.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The sprites of the start scene and the map: backgrounds, level nodes, boxes, the help hand.</summary>
public static class MapArt
{
    /// <summary>
    /// These paths are keys that Register binds to recipes, so a new constant here also needs a
    /// registration there.
    /// </summary>
    public const string Sky = "Sprites/Map/Sky";
    public const string NodeDone = "Sprites/Map/Node Done";
    public const string NodeOpen = "Sprites/Map/Node Open";
    public const string NodeLocked = "Sprites/Map/Node Locked";
    public const string Lock = "Sprites/Map/Lock";
    public const string Pointer = "Sprites/Map/Pointer";
    public const string Bar = "Sprites/Map/Bar";
    public const string Box = "Sprites/Map/Box";
    public const string Trophy = "Sprites/Map/Trophy";
    public const string Gift = "Sprites/Map/Gift";
    public const string Hand = "Sprites/Map/Hand";
    public const string Bubble = "Sprites/Map/Bubble";
    public const string Icon = "Sprites/Map/Event Icon";
    public const string Close = "Sprites/Map/Close";
    public const string Dot = "Sprites/Map/Dot";

    public static void Register(ResourceStore resources)
    {
        // Sky stands for the whole set: it is registered first, so a second call returns here
        // without registering anything twice.
        if (resources.Has<Sprite>(Sky)) return;
        // Recipe coordinates start at the top left with y growing downwards, so this gradient has
        // its first colour at the top (y 0) and its second at the bottom (y 160). Each lambda
        // builds its recipe when it is called, not during Register.
        Sprite.Register(resources, Sky, () => new SpriteRecipe(90, 160, 10)
            .Fill(Shape.Rect(0, 0, 90, 160), Paint.Linear(new Vector2(0, 0), new Vector2(0, 160),
                Color.FromHex("#6fc3ff"), Color.FromHex("#b9f0a8"))));
        Sprite.Register(resources, NodeDone, () => Node(Color.FromHex("#3cc45a")));
        Sprite.Register(resources, NodeOpen, () => Node(Color.FromHex("#ff9a2a")));
        Sprite.Register(resources, NodeLocked, () => Node(Color.FromHex("#9a93b0")));
        // Layers are painted in call order. The shackle spans y 6 to 40 and the body starts at y
        // 26 in the same colour, so the shackle's closed lower end merges into the body and only
        // the arch shows.
        Sprite.Register(resources, Lock, () => new SpriteRecipe(64, 64, 100)
            .Outline(Shape.Rect(18, 6, 28, 34, 14), 7, Color.FromHex("#4a4460"))
            .Fill(Shape.Rect(10, 26, 44, 32, 8), Color.FromHex("#4a4460"))
            .Fill(Shape.Circle(32, 40, 5), Color.FromHex("#d8d4e6")));
        // The shadow is the red triangle moved 6 down and drawn in by 2 at each upper corner; its
        // tip at y 84 leaves 6 pixels for the soft edge.
        Sprite.Register(resources, Pointer, () => new SpriteRecipe(80, 90, 100)
            .Soft(Shape.Polygon(new Vector2(10, 12), new Vector2(70, 12), new Vector2(40, 84)), 5, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Polygon(new Vector2(8, 6), new Vector2(72, 6), new Vector2(40, 78)), Color.FromHex("#e3194a"))
            .Fill(Shape.Polygon(new Vector2(20, 12), new Vector2(44, 12), new Vector2(34, 40)), Color.White.WithAlpha(0.4f)));
        Sprite.Register(resources, Bar, () => new SpriteRecipe(72, 72, 10)
            .Fill(Shape.Rect(0, 0, 72, 72), Paint.Linear(new Vector2(0, 0), new Vector2(0, 72),
                Color.FromHex("#4a2f8f"), Color.FromHex("#2f1f5f"))));
        // The lid is painted after the body and overlaps it from y 34 to 44. The ribbon has to
        // follow both, since it crosses them from y 22 to 90.
        Sprite.Register(resources, Box, () => new SpriteRecipe(100, 100, 100)
            .Soft(Shape.Rect(10, 24, 80, 66, 10), 6, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Rect(10, 34, 80, 56, 8), Color.FromHex("#b5651d"))
            .Fill(Shape.Rect(6, 22, 88, 22, 8), Color.FromHex("#d9822b"))
            .Fill(Shape.Rect(44, 22, 12, 68), Color.FromHex("#ffd34a"))
            .Fill(Shape.Star(50, 66, 14, 6), Color.FromHex("#ffd34a")));
        // Cup, stem and foot overlap by 2 pixels (y 54 to 56 and 70 to 72), so no gap shows
        // between them.
        Sprite.Register(resources, Trophy, () => new SpriteRecipe(100, 100, 100)
            .Soft(Shape.Circle(50, 46, 30), 6, Color.Black.WithAlpha(0.3f))
            .Fill(Shape.Rect(24, 12, 52, 44, 22), Color.FromHex("#ffc21a"))
            .Fill(Shape.Rect(44, 54, 12, 18), Color.FromHex("#e0a000"))
            .Fill(Shape.Rect(28, 70, 44, 14, 5), Color.FromHex("#b06a00"))
            .Fill(Shape.Rect(32, 18, 12, 24, 6), Color.White.WithAlpha(0.45f)));
        Sprite.Register(resources, Gift, () => new SpriteRecipe(100, 100, 100)
            .Fill(Shape.Rect(14, 40, 72, 52, 8), Color.FromHex("#e3194a"))
            .Fill(Shape.Rect(8, 26, 84, 20, 6), Color.FromHex("#ff4d6d"))
            .Fill(Shape.Rect(44, 26, 12, 66), Color.FromHex("#ffd34a"))
            .Fill(Shape.Ellipse(38, 18, 12, 9).Plus(Shape.Ellipse(62, 18, 12, 9)), Color.FromHex("#ffd34a")));
        // Finger and palm are joined with Plus before painting; painted separately, the
        // translucent shadow would darken twice where they overlap. The shadow is the same shape 4
        // lower.
        Sprite.Register(resources, Hand, () => new SpriteRecipe(90, 120, 100)
            .Soft(Shape.Rect(30, 8, 26, 70, 13).Plus(Shape.Rect(18, 56, 56, 56, 20)), 6, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Rect(30, 4, 26, 70, 13).Plus(Shape.Rect(18, 52, 56, 56, 20)), Color.FromHex("#ffd9b8"))
            .Outline(Shape.Rect(30, 4, 26, 70, 13).Plus(Shape.Rect(18, 52, 56, 56, 20)), 4, Color.FromHex("#b57a52")));
        // The tail points up: its base at y 18 lies inside the body, which starts at y 16, and its
        // tip is at y 2.
        Sprite.Register(resources, Bubble, () => new SpriteRecipe(320, 120, 100)
            .Soft(Shape.Rect(6, 20, 308, 96, 24), 8, Color.Black.WithAlpha(0.3f))
            .Fill(Shape.Rect(4, 16, 312, 98, 24).Plus(Shape.Polygon(new Vector2(140, 18), new Vector2(180, 18), new Vector2(160, 2))), Color.FromHex("#fffbe8")));
        // The gradient runs from y 14 to 86, exactly the inner disc's extent (50 minus and plus
        // 36), so both colours are reached in full.
        Sprite.Register(resources, Icon, () => new SpriteRecipe(100, 100, 100)
            .Soft(Shape.Circle(50, 54, 44), 6, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Circle(50, 50, 44), Color.FromHex("#fff3d6"))
            .Fill(Shape.Circle(50, 50, 36), Paint.Linear(new Vector2(0, 14), new Vector2(0, 86),
                Color.FromHex("#8f7ad6"), Color.FromHex("#5b3fa8"))));
        // The two white bars mirror each other about x 40, which centres the cross on the disc.
        Sprite.Register(resources, Close, () => new SpriteRecipe(80, 80, 100)
            .Soft(Shape.Circle(40, 43, 34), 5, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Circle(40, 40, 34), Color.FromHex("#e3194a"))
            .Fill(Shape.Polygon(new Vector2(24, 30), new Vector2(30, 24), new Vector2(56, 50), new Vector2(50, 56)), Color.White)
            .Fill(Shape.Polygon(new Vector2(50, 24), new Vector2(56, 30), new Vector2(30, 56), new Vector2(24, 50)), Color.White));
        Sprite.Register(resources, Dot, () => new SpriteRecipe(24, 24, 100)
            .Fill(Shape.Circle(12, 12, 10), Color.White.WithAlpha(0.85f)));
    }

    /// <summary>
    /// The three node states differ only in body colour. The disc of radius 46 over the white one
    /// of 54 leaves a rim of 8.
    /// </summary>
    private static SpriteRecipe Node(Color body) => new SpriteRecipe(120, 120, 100)
        .Soft(Shape.Circle(60, 66, 52), 8, Color.Black.WithAlpha(0.35f))
        .Fill(Shape.Circle(60, 60, 54), Color.White)
        .Fill(Shape.Circle(60, 60, 46), Paint.Linear(new Vector2(0, 14), new Vector2(0, 106), body.Lighter(0.3f), body.Darker(0.15f)))
        .Fill(Shape.Ellipse(60, 34, 28, 12), Color.White.WithAlpha(0.35f));
}

/// <summary>Small builders of interface pieces for the start scene, the map and their popups.</summary>
public static class MapUi
{
    public static readonly Color Ink = Color.FromHex("#3a2a5e");
    public static readonly Color Title = Color.FromHex("#5b3fa8");
    public static readonly Color Outline = Color.FromHex("#3a1f7a");
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static T Widget<T>(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var w = new SceneObject(name, parent).AddComponent<T>();
        w.Place(anchor, offset, size);
        return w;
    }

    /// <summary>
    /// BlocksPointer is set either way, so a picture lets the pointer through unless the caller
    /// asks otherwise.
    /// </summary>
    public static ImageWidget Image(SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 offset, Vector2 size, bool blocks = false)
    {
        var image = Widget<ImageWidget>(parent, name, anchor, offset, size);
        image.SpritePath = sprite;
        image.BlocksPointer = blocks;
        return image;
    }

    /// <summary>
    /// A null anchor means Centre, because a Vector2 field cannot be a default argument. The text
    /// must not be null, as its length is read; pass an empty one for a label filled from code.
    /// </summary>
    public static Label Text(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color,
        bool bold = true, Vector2? anchor = null)
    {
        var label = Widget<Label>(parent, name, anchor ?? Centre, offset, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Font = bold ? FontStacks.Bold : FontStacks.Regular;
        label.Color = color;
        // A fixed text is translated on its label; texts set from code go through the lookup there.
        if (text.Length > 0) label.Object.AddComponent<Language>();
        return label;
    }

    /// <summary>A white text with a dark outline, readable on any picture.</summary>
    public static Label Outlined(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Vector2? anchor = null)
    {
        var label = Text(parent, name, text, offset, size, fontSize, Color.White, anchor: anchor);
        label.OutlineColor = Outline;
        // The outline is 7% of the font size but at least 2: size 40 gives 2.8, while size 20
        // would give 1.4 and is raised to 2.
        label.OutlineWidth = Math.Max(2f, fontSize * 0.07f);
        return label;
    }

    /// <summary>A button with a sprite and a centred caption; its object carries the name.</summary>
    public static Button Button(SceneObject parent, string name, string sprite, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize = 40f)
    {
        var image = Widget<ImageWidget>(parent, name, anchor, offset, size);
        image.SpritePath = sprite;
        // An empty caption creates no "Text" child. A 300 x 100 button gets a 280 x 84 caption
        // box, 5 above the middle.
        if (caption.Length > 0) Outlined(image.Object, "Text", caption, new Vector2(0, 5), new Vector2(size.X - 20, size.Y - 16), fontSize);
        var button = image.Object.AddComponent<Button>();
        button.Target = image;
        return button;
    }

    /// <summary>The round close control of a popup, at the panel's top right corner.</summary>
    public static Button CloseButton(SceneObject panel, Vector2 panelSize)
    {
        // Widget offsets grow upwards, unlike recipe coordinates. A 600 x 800 panel puts the
        // centre at (278, 378), 22 inside both edges, so the 76 wide button sticks out by 16. The
        // size passed must match the panel's, which is not read here.
        var close = Widget<ImageWidget>(panel, "Close", Centre, new Vector2(panelSize.X / 2 - 22, panelSize.Y / 2 - 22), new Vector2(76, 76));
        close.SpritePath = MapArt.Close;
        var button = close.Object.AddComponent<Button>();
        button.Target = close;
        return button;
    }

    /// <summary>A popup's root: stretched, with the popup component and the open and close animations.</summary>
    public static SceneObject PopupRoot<T>(string name, bool background, out T popup) where T : Popup, new()
    {
        // The root starts without a parent, so placing it is left to the caller, who also gets the
        // popup component to set up.
        var root = new SceneObject(name);
        root.AddComponent<Widget>().Stretch();
        popup = root.AddComponent<T>();
        CoreTemplates.AddPopupAnimations(root, withBackground: background);
        return root;
    }

    public static ImageWidget Panel(SceneObject root, Vector2 size, Vector2? offset = null)
    {
        // Without an offset the panel sits in the middle of the root. Its sprite comes from
        // InterfaceArt, so MapArt.Register does not provide it.
        var panel = Widget<ImageWidget>(root, "Panel", Centre, offset ?? Vector2.Zero, size);
        panel.SpritePath = InterfaceArt.Panel;
        return panel;
    }
}
