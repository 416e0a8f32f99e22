using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The templates of the level-start and level-end popups (goals, completed banner, praise, win,
/// lose, +5 moves, new arena, new episode), the confetti burst and the flying gold star.
/// </summary>
public static class LevelScreensTemplates
{
    private static readonly Color ink = Color.FromHex("#3a2a5e");
    private static readonly Color title = Color.FromHex("#5b3fa8");

    public static void Register(World world)
    {
        var resources = world.Resources;
        if (resources.HasTemplate(LevelScreens.TargetPath)) return;
        GameArt.Register(world);
        LevelScreensArt.Register(resources);
        resources.RegisterTemplate(LevelScreens.TargetPath, TargetTemplate);
        resources.RegisterTemplate(LevelScreens.CompletedPath, () => Banner("CompletedPopup", "Level Complete!", ribbon: true));
        resources.RegisterTemplate(LevelScreens.ExcellentPath, () => Banner("ExcellentPopup", "Excellent!", ribbon: false));
        resources.RegisterTemplate(LevelScreens.GreatPath, () => Banner("GreatPopup", "Great!", ribbon: false));
        resources.RegisterTemplate(LevelScreens.Plus5MovesPath, () => Banner("Plus5MovesPopup", "+5 Moves", ribbon: true));
        resources.RegisterTemplate(LevelScreens.WinPath, WinTemplate);
        resources.RegisterTemplate(LevelScreens.LosePath, LoseTemplate);
        resources.RegisterTemplate(LevelScreens.ConfettiPath, () =>
        {
            var root = new SceneObject("Confeti");
            root.AddComponent<Widget>().Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(10, 10));
            root.AddComponent<ConfettiBurst>();
            return root;
        });
        if (!resources.HasTemplate(Configuration.NewArenaPopup())) resources.RegisterTemplate(Configuration.NewArenaPopup(), ArenaTemplate);
        if (!resources.HasTemplate(Configuration.NewEpisodePopup())) resources.RegisterTemplate(Configuration.NewEpisodePopup(), EpisodeTemplate);
        if (!resources.HasTemplate(Configuration.StarGold()))
            resources.RegisterTemplate(Configuration.StarGold(), () =>
            {
                var star = new SceneObject("StarGold");
                var r = star.AddComponent<SpriteRenderer>();
                r.SpritePath = LevelScreensArt.StarGold;
                r.SortingLayer = SortingLayers.Top;
                r.SortingOrder = 50;
                star.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
                return star;
            });
    }

    // ---- building blocks ----

    private static SceneObject PopupRoot<T>(string name, bool background, out T popup) where T : Popup, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<Widget>().Stretch();
        popup = root.AddComponent<T>();
        CoreTemplates.AddPopupAnimations(root, withBackground: background);
        return root;
    }

    private static ImageWidget Panel(SceneObject root, Vector2 size, Vector2 offset = default)
    {
        var panel = LevelPopups.Widget<ImageWidget>(root, "Panel", offset, size);
        panel.SpritePath = InterfaceArt.Panel;
        return panel;
    }

    /// <summary>A label; a fixed text carries the text lookup, a text set from code (empty here) does not.</summary>
    private static Label Text(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color colour, bool bold = true)
    {
        var label = LevelPopups.Widget<Label>(parent, name, offset, size);
        label.Text = text;
        label.Font = bold ? FontStacks.Bold : FontStacks.Regular;
        label.FontSize = fontSize;
        label.Color = colour;
        if (text.Length > 0) label.Object.AddComponent<Language>();
        return label;
    }

    private static Button ButtonWith(SceneObject parent, string name, string sprite, string text, Vector2 offset, Vector2 size, out Label label)
    {
        var image = LevelPopups.Widget<ImageWidget>(parent, name, offset, size);
        image.SpritePath = sprite;
        label = Text(image.Object, "Text", text, new Vector2(0, 5), new Vector2(size.X - 24, size.Y - 30), 36, Color.White);
        label.OutlineColor = Color.Black.WithAlpha(0.35f);
        label.OutlineWidth = 2;
        var button = image.Object.AddComponent<Button>();
        button.Target = image;
        return button;
    }

    // ---- the popups ----

    private static SceneObject TargetTemplate()
    {
        var root = PopupRoot<UITargetPopup>("Target", background: true, out var popup);
        var panel = Panel(root, new Vector2(600, 400));
        Text(panel.Object, "Title", "GOALS", new Vector2(0, 130), new Vector2(520, 60), 44, title);
        popup.LevelText = Text(panel.Object, "Level", "", new Vector2(0, 78), new Vector2(520, 44), 32, ink, bold: false);
        popup.GoalRow = LevelPopups.Widget<Widget>(panel.Object, "Goals", new Vector2(0, -50), new Vector2(560, 180));
        return root;
    }

    private static SceneObject Banner(string name, string text, bool ribbon)
    {
        var root = PopupRoot<Popup>(name, background: false, out _);
        if (ribbon)
        {
            var band = LevelPopups.Widget<ImageWidget>(root, "Ribbon", new Vector2(0, 80), new Vector2(600, 130));
            band.SpritePath = LevelScreensArt.Ribbon;
            band.BlocksPointer = false;
        }
        var label = Text(root, "Text", text, new Vector2(0, ribbon ? 86 : 120), new Vector2(640, 110), ribbon ? 62 : 80, Color.FromHex("#fff6c8"));
        label.OutlineColor = Color.FromHex("#6a1f7a");
        label.OutlineWidth = 4;
        return root;
    }

    private static SceneObject WinTemplate()
    {
        var root = PopupRoot<UIWinPopup>("WinPopup", background: true, out var popup);
        // Tall enough that the Map button sits inside the panel's border, not on it.
        var panel = Panel(root, new Vector2(620, 680));
        Text(panel.Object, "Title", "You Won", new Vector2(0, 250), new Vector2(560, 70), 50, title);
        popup.LevelText = Text(panel.Object, "Level", "", new Vector2(0, 190), new Vector2(520, 44), 32, ink, bold: false);
        var sizes = new[] { 130f, 160f, 130f };
        var heights = new[] { 40f, 62f, 40f };
        for (var k = 0; k < 3; k++)
        {
            var star = LevelPopups.Widget<ImageWidget>(panel.Object, "Star " + (k + 1), new Vector2((k - 1) * 165, heights[k]), new Vector2(sizes[k], sizes[k]));
            star.SpritePath = LevelScreensArt.StarEmpty;
            popup.Stars[k] = star;
        }
        popup.ScoreText = Text(panel.Object, "Score", "", new Vector2(0, -66), new Vector2(520, 56), 40, ink);
        ButtonWith(panel.Object, "Next", InterfaceArt.ButtonGreen, "Next Level", new Vector2(0, -150), new Vector2(300, 96), out _).Clicked += popup.MapAutoPopup;
        ButtonWith(panel.Object, "Map", InterfaceArt.ButtonOrange, "Map", new Vector2(0, -238), new Vector2(200, 72), out var map).Clicked += popup.GoToMap;
        map.FontSize = 30;
        return root;
    }

    private static SceneObject LoseTemplate()
    {
        var root = PopupRoot<UILosePopup>("LosePopup", background: true, out var popup);
        var panel = Panel(root, new Vector2(620, 620));
        Text(panel.Object, "Title", "Out of moves!", new Vector2(0, 240), new Vector2(560, 70), 50, title);
        Text(panel.Object, "Info", "Keep playing with five more moves and three free specials?", new Vector2(0, 150), new Vector2(520, 100), 30, ink, bold: false).Wrap = true;
        var gem = LevelPopups.Widget<ImageWidget>(panel.Object, "Gem", new Vector2(-72, 62), new Vector2(48, 48));
        gem.SpritePath = LevelScreensArt.Gem;
        popup.GemsText = Text(panel.Object, "Gems", "", new Vector2(40, 62), new Vector2(160, 48), 32, ink);
        popup.MessageText = Text(panel.Object, "Message", "", new Vector2(0, 12), new Vector2(520, 40), 28, Color.FromHex("#c0304a"));
        var keep = ButtonWith(panel.Object, "KeepPlaying", InterfaceArt.ButtonGreen, "", new Vector2(0, -70), new Vector2(360, 104), out var cost);
        keep.Clicked += popup.KeepPlaying;
        popup.CostText = cost;
        cost.Place(new Vector2(0.5f, 0.5f), new Vector2(-18, 5), new Vector2(280, 70));
        var costGem = LevelPopups.Widget<ImageWidget>(keep.Object, "Gem", new Vector2(130, 5), new Vector2(44, 44));
        costGem.SpritePath = LevelScreensArt.Gem;
        costGem.BlocksPointer = false;
        ButtonWith(panel.Object, "Retry", InterfaceArt.ButtonOrange, "Retry", new Vector2(-110, -190), new Vector2(200, 88), out _).Clicked += popup.Retry;
        ButtonWith(panel.Object, "Map", InterfaceArt.ButtonOrange, "Map", new Vector2(110, -190), new Vector2(200, 88), out _).Clicked += popup.GoToMap;
        return root;
    }

    private static SceneObject ArenaTemplate()
    {
        var root = new SceneObject("NewArenaPopup");
        root.AddComponent<Widget>().Stretch();
        var popup = root.AddComponent<NewArenaPopup>();
        var panel = Panel(root, new Vector2(560, 360));
        Text(panel.Object, "Title", "new arena unlocked", new Vector2(0, 110), new Vector2(500, 60), 46, title);
        popup.ArenaText = Text(panel.Object, "Arena", "", new Vector2(0, 20), new Vector2(500, 60), 40, ink);
        ButtonWith(panel.Object, "OK", InterfaceArt.ButtonGreen, "OK", new Vector2(0, -100), new Vector2(220, 88), out _).Clicked += popup.Close;
        return root;
    }

    private static SceneObject EpisodeTemplate()
    {
        var root = new SceneObject("NewEpisodePopup");
        root.AddComponent<Widget>().Stretch();
        var popup = root.AddComponent<newepisodepopup>();
        var panel = Panel(root, new Vector2(560, 400));
        Text(panel.Object, "Title", "new episode unlocked", new Vector2(0, 130), new Vector2(500, 60), 46, title);
        popup.EpisodeText = Text(panel.Object, "Episode", "", new Vector2(0, 50), new Vector2(500, 50), 36, ink);
        popup.NameText = Text(panel.Object, "Name", "", new Vector2(0, -10), new Vector2(500, 50), 32, ink, bold: false);
        ButtonWith(panel.Object, "OK", InterfaceArt.ButtonGreen, "OK", new Vector2(0, -120), new Vector2(220, 88), out _).Clicked += popup.Close;
        return root;
    }
}
