/*
 * Builds the core screens in code, as trees of scene objects with widgets and components, and
 * hands the resource registry functions that make them under the paths Configuration supplies.
 * Registration must come before a screen is requested by its path. The two message popups share
 * one entry point, which picks either a dialog with an OK button or a slim banner, and both get
 * their opening and closing motion from the same helper. The loading image stands apart: it has no
 * Popup component and only a looping pulse. The class keeps no state of its own; what is
 * registered lives in the world's resources.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The templates of the core screens: the message popups and the loading image.</summary>
public static class CoreTemplates
{
    public static void Register(World world)
    {
        var resources = world.Resources;
        // The dialog's path stands for the whole set: once it is registered, a repeated call for
        // the same world returns before touching the art or the other templates.
        if (resources.HasTemplate(Configuration.InfoPopupPath)) return;
        GameArt.Register(world);
        resources.RegisterTemplate(Configuration.InfoPopupPath, () => InfoPopupTemplate(autoClose: false));
        resources.RegisterTemplate(Configuration.InfoPopupAutoClosePath, () => InfoPopupTemplate(autoClose: true));
        // The loading path is worked out once, here, while the tree itself is built by the
        // function passed along.
        resources.RegisterTemplate(Configuration.LoadingImage(), LoadingImageTemplate);
    }

    /// <summary>
    /// The "Open" and "Close" animations every popup template of the game uses: a grow with a small
    /// overshoot, and a quick shrink that ends inside the close delay.
    /// </summary>
    public static StateAnimator AddPopupAnimations(SceneObject popup, bool withBackground)
    {
        var animator = popup.AddComponent<StateAnimator>();
        // Each pair is a time in seconds and a scale: from 0 up to 1.08 at 0.2 s, then back to 1
        // at 0.3 s. The state's length repeats the last key's time, so change the two together.
        var open = new MotionState("Open", 0.3f)
            .Scale((0f, 0f), (0.2f, 1.08f), (0.3f, 1f));
        // The event carries only a method name, so the popup object needs its Popup component;
        // both templates here add it before calling this method.
        if (withBackground) open.Event(0f, nameof(Popup.AddBackground));
        animator.AddState(open);
        animator.AddState(new MotionState("Close", 0.12f).Scale((0f, 1f), (0.04f, 1.05f), (0.12f, 0f)));
        animator.DefaultState = "Open";
        return animator;
    }

    private static SceneObject InfoPopupTemplate(bool autoClose)
    {
        if (autoClose) return NoticeTemplate();
        var root = new SceneObject("InfoPopup");
        root.AddComponent<Widget>().Stretch();
        var popup = root.AddComponent<Popup>();
        AddPopupAnimations(root, withBackground: true);
        var info = root.AddComponent<InfoPopup>();

        var size = new Vector2(600, 460);
        var panel = Widget<ImageWidget>(root, "Panel", Vector2.Zero, size);
        panel.SpritePath = InterfaceArt.Panel;

        // Offsets count from the panel's centre with y upwards: 460 / 2 - 70 puts the title 160
        // above it, and the OK button below lands at -230 + 80 = -150.
        info.TitleText = Widget<Label>(panel.Object, "Title", new Vector2(0, size.Y / 2 - 70), new Vector2(size.X - 60, 60));
        info.TitleText.Font = FontStacks.Bold;
        info.TitleText.FontSize = 42;
        info.TitleText.Color = Color.FromHex("#5b3fa8");

        info.InfoText = Widget<Label>(panel.Object, "Info", new Vector2(0, 10), new Vector2(size.X - 80, 200));
        info.InfoText.FontSize = 30;
        info.InfoText.Wrap = true;
        info.InfoText.Color = Color.FromHex("#3a2a5e");

        var ok = Widget<ImageWidget>(panel.Object, "OK", new Vector2(0, -size.Y / 2 + 80), new Vector2(220, 88));
        ok.SpritePath = InterfaceArt.ButtonGreen;
        var label = Widget<Label>(ok.Object, "Text", new Vector2(0, 5), new Vector2(200, 60));
        label.Text = "OK";
        label.Object.AddComponent<Language>();
        label.Font = FontStacks.Bold;
        label.FontSize = 38;
        // The handler is bound to the Popup built in this same call, so each dialog's button
        // closes its own dialog.
        ok.Object.AddComponent<Button>().Clicked += popup.Close;
        return root;
    }

    // The self-closing notice ("Last 5 Moves!", "Life is Full"): a slim banner just under the top of
    // the screen, over the gap above the board, that reads at a glance, takes no input and hides
    // nothing the player needs.
    private static SceneObject NoticeTemplate()
    {
        var root = new SceneObject("InfoPopupAutoClose");
        var area = root.AddComponent<Widget>();
        // Anchored to the middle of the top edge and moved 240 down. The root has a fixed size
        // instead of stretching, and the panel below repeats that 540 by 104, so resize both
        // together.
        area.Place(new Vector2(0.5f, 1f), new Vector2(0, -240), new Vector2(540, 104));
        var popup = root.AddComponent<Popup>();
        popup.AutoClose = true;
        AddPopupAnimations(root, withBackground: false);
        var info = root.AddComponent<InfoPopup>();
        info.Banner = true;

        var banner = Widget<ImageWidget>(root, "Panel", Vector2.Zero, new Vector2(540, 104));
        banner.SpritePath = InterfaceArt.Notice;

        info.TitleText = Widget<Label>(banner.Object, "Title", new Vector2(0, 24), new Vector2(480, 34));
        info.TitleText.Font = FontStacks.Bold;
        info.TitleText.FontSize = 26;
        info.TitleText.Color = Color.FromHex("#ffe27a");

        info.InfoText = Widget<Label>(banner.Object, "Info", new Vector2(0, -12), new Vector2(480, 56));
        info.InfoText.Font = FontStacks.Bold;
        info.InfoText.FontSize = 40;
        info.InfoText.Color = Color.White;
        info.InfoText.OutlineColor = Color.FromHex("#2a1458");
        info.InfoText.OutlineWidth = 3;
        return root;
    }

    private static SceneObject LoadingImageTemplate()
    {
        var root = new SceneObject("Loading Image");
        var cover = root.AddComponent<ImageWidget>();
        cover.Stretch();
        cover.Color = Color.FromHex("#241a4a");

        var text = Widget<Label>(root, "Text", new Vector2(0, -40), new Vector2(500, 70));
        text.Text = "Loading...";
        text.Object.AddComponent<Language>();
        text.Font = FontStacks.Bold;
        text.FontSize = 44;
        text.Color = Color.FromHex("#f4ecff");

        var dot = Widget<ImageWidget>(root, "Spinner", new Vector2(0, 60), new Vector2(70, 70));
        dot.SpritePath = InterfaceArt.Round;
        dot.Color = Color.FromHex("#ffb43a");
        var pulse = dot.Object.AddComponent<StateAnimator>();
        // The pulse begins and ends at 0.7, so the scale does not jump when the loop restarts.
        pulse.AddState(new MotionState("Pulse", 0.8f, loops: true).Scale((0f, 0.7f), (0.4f, 1f), (0.8f, 0.7f)));
        pulse.DefaultState = "Pulse";
        return root;
    }

    /// <summary>
    /// Adds a named child whose offset is taken from the parent's centre. The method shares its
    /// name with the Widget type: a call such as Widget&lt;Label&gt;(...) means this helper, while
    /// AddComponent&lt;Widget&gt;() means the type.
    /// </summary>
    private static T Widget<T>(SceneObject parent, string name, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var w = new SceneObject(name, parent).AddComponent<T>();
        w.Place(new Vector2(0.5f, 0.5f), offset, size);
        return w;
    }
}
