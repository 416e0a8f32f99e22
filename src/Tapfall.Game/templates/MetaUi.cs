using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Building blocks of the reward, event and challenge templates: popups, panels, labels and buttons.</summary>
public static class MetaUi
{
    public static readonly Color Ink = Color.FromHex("#3a2a5e");
    public static readonly Color TitleColour = Color.FromHex("#5b3fa8");
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A stretched popup root with the popup base, its animations and a dim background.</summary>
    public static SceneObject PopupRoot(string name, out Popup popup, bool background = true) =>
        PopupRoot<Popup>(name, out popup, background);

    /// <summary>As <see cref="PopupRoot(string, out Popup, bool)"/>, with a popup component of its own kind.</summary>
    public static SceneObject PopupRoot<T>(string name, out T popup, bool background = true) where T : Popup, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<Widget>().Stretch();
        popup = root.AddComponent<T>();
        CoreTemplates.AddPopupAnimations(root, withBackground: background);
        return root;
    }

    public static T Add<T>(SceneObject parent, string name, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var w = new SceneObject(name, parent).AddComponent<T>();
        w.Place(Centre, offset, size);
        return w;
    }

    public static ImageWidget Image(SceneObject parent, string name, string sprite, Vector2 offset, Vector2 size)
    {
        var image = Add<ImageWidget>(parent, name, offset, size);
        image.SpritePath = sprite;
        return image;
    }

    /// <summary>A picture that lets taps through to the button under it.</summary>
    public static ImageWidget Picture(SceneObject parent, string name, string sprite, Vector2 offset, Vector2 size)
    {
        var image = Image(parent, name, sprite, offset, size);
        image.BlocksPointer = false;
        return image;
    }

    public static ImageWidget Panel(SceneObject root, Vector2 size, Vector2 offset = default) =>
        Image(root, "Panel", InterfaceArt.Panel, offset, size);

    /// <summary>A label; a fixed text carries the text lookup so it shows in the player's language.</summary>
    public static Label Text(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize,
        Color colour, bool bold = true, bool translate = false)
    {
        var label = Add<Label>(parent, name, offset, size);
        label.Text = text;
        label.Font = bold ? FontStacks.Bold : FontStacks.Regular;
        label.FontSize = fontSize;
        label.Color = colour;
        label.BlocksPointer = false;
        if (translate) label.Object.AddComponent<Language>();
        return label;
    }

    public static Label Title(SceneObject parent, string text, Vector2 offset, float width) =>
        Text(parent, "Title", text, offset, new Vector2(width, 64), 44, TitleColour, translate: true);

    /// <summary>A white, outlined label for use over coloured art.</summary>
    public static Label Light(Label label)
    {
        label.Color = Color.White;
        label.OutlineColor = Color.Black.WithAlpha(0.45f);
        label.OutlineWidth = 2;
        return label;
    }

    /// <summary>A button of a sprite with a fixed, translated caption.</summary>
    public static Button TextButton(SceneObject parent, string name, string sprite, string text, Vector2 offset, Vector2 size, out Label label)
    {
        var image = Image(parent, name, sprite, offset, size);
        label = Light(Text(image.Object, "Text", text, new Vector2(0, 5), new Vector2(size.X - 24, size.Y - 30), 34, Color.White, translate: true));
        var button = image.Object.AddComponent<Button>();
        button.Target = image;
        return button;
    }

    /// <summary>The round close control in a panel's top-right corner.</summary>
    public static Button CloseButton(ImageWidget panel)
    {
        var size = panel.Size;
        var image = Image(panel.Object, "Close", RewardArt.Close, new Vector2(size.X / 2 - 30, size.Y / 2 - 30), new Vector2(72, 72));
        var button = image.Object.AddComponent<Button>();
        button.Target = image;
        return button;
    }

    /// <summary>A progress bar: frame and a horizontal fill, returned as the fill.</summary>
    public static ImageWidget Bar(SceneObject parent, string name, Vector2 offset, Vector2 size)
    {
        var frame = Image(parent, name, InterfaceArt.BarFrame, offset, size);
        frame.BlocksPointer = false;
        var fill = Picture(frame.Object, "Fill", InterfaceArt.BarFill, Vector2.Zero, size - new Vector2(12, 12));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }
}
