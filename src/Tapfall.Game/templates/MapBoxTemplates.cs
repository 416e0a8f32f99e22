/*
 * Builds the map's box and arena controls in code, some as finished objects and one as a template.
 * The three public build methods each call Register first, then make a map button through
 * MetaTemplates, put pictures on it and connect its click. Register works once per resource store:
 * it registers the sprites under the path constants, then the arena panel's factory, whose
 * presence marks the work as done. That factory makes a panel with empty labels and hands these
 * and the row buttons to the ArenaMap component on the same root, which also supplies the close
 * handler.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The map's box and arena pieces: the level-box marker, the episode-box button, the arena button and
/// the arena panel "Prefabs/Promo/ArenaPopup", with their pictures.
/// </summary>
public static class MapBoxTemplates
{
    /// <summary>
    /// These paths are the keys RegisterArt stores the sprites under and also the names the
    /// pictures below ask for, so a new path needs an entry there as well.
    /// </summary>
    public const string BoxBody = "Sprites/Map/Level Box";
    public const string BoxLid = "Sprites/Map/Level Box Lid";
    public const string BoxPassed = "Sprites/Map/Level Box Passed";
    public const string Chest = "Sprites/Map/Episode Chest";
    public const string Shield = "Sprites/Map/Arena";
    public const string Dice = "Sprites/Map/Dice";

    public static void Register(World world)
    {
        var resources = world.Resources;
        // The panel's template is registered last in this method, so finding it means the art
        // steps before it have already run. The build methods all come through here, and this
        // check ends their repeat calls early.
        if (resources.HasTemplate(Configuration.ArenaPopup())) return;
        GameArt.Register(world);
        RegisterArt(resources);
        resources.RegisterTemplate(Configuration.ArenaPopup(), ArenaPopup);
    }

    // ---- the map's buttons ----

    /// <summary>The level-box marker: the closed box with its lid, or the box in its passed look.</summary>
    public static LevelBox BuildLevelBox(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        Register(World.Current);
        var button = MetaTemplates.BuildMapButton(parent, "LevelBox", MapArt.Icon, "LEVEL BOX", anchor, offset);
        var marker = button.Object.AddComponent<LevelBox>();
        button.Object.AddComponent<LevelBoxEventControl>();
        // Offsets are measured from the button's centre with y upwards. The box covers y -34 to 18
        // and the lid 8 to 36, so they overlap by 10 and no gap shows between them. Moving or
        // resizing one means checking the other.
        marker.box = MapUi.Image(button.Object, "box", BoxBody, MapUi.Centre, new Vector2(0, -8), new Vector2(70, 52)).Object;
        marker.kapak = MapUi.Image(button.Object, "kapak", BoxLid, MapUi.Centre, new Vector2(0, 22), new Vector2(80, 28)).Object;
        var passed = MapUi.Image(button.Object, "disablekutu", BoxPassed, MapUi.Centre, new Vector2(0, 0), new Vector2(80, 80));
        // A new marker starts in its closed look: box and lid are active and the passed picture is
        // hidden. The marker keeps all three objects, so the look can be changed later without
        // building anything.
        passed.Object.SetActive(false);
        marker.disablekutu = passed.Object;
        button.Clicked += marker.showlevelinfopopup;
        return marker;
    }

    /// <summary>The episode-box button of the maps whose win screen pays an episode box.</summary>
    public static EpisodeBoxInfo BuildEpisodeBox(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        Register(World.Current);
        var button = MetaTemplates.BuildMapButton(parent, "EpisodeBox", MapArt.Icon, "EPISODE BOX", anchor, offset);
        MapUi.Image(button.Object, "Chest", Chest, MapUi.Centre, new Vector2(0, 0), new Vector2(76, 70));
        var info = button.Object.AddComponent<EpisodeBoxInfo>();
        // One handler does both steps, sound first. With no AudioManager the sound is skipped and
        // the info still opens.
        button.Clicked += () =>
        {
            AudioManager.instance?.ButtonClickAudio();
            info.OpenEpisodeBoxInfo();
        };
        return info;
    }

    /// <summary>The map's arena button: opens a new arena panel each time.</summary>
    public static Button BuildArenaButton(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        Register(World.Current);
        var button = MetaTemplates.BuildMapButton(parent, "Arena", MapArt.Icon, "ARENA", anchor, offset);
        MapUi.Image(button.Object, "Shield", Shield, MapUi.Centre, new Vector2(0, 0), new Vector2(70, 76));
        button.Clicked += ArenaMap.OpenAfresh;
        return button;
    }

    // ---- the arena panel ----

    private static readonly Color ink = Color.FromHex("#3a2a5e");

    private static SceneObject ArenaPopup()
    {
        // The dim layer is the panel's own child: closing hides the panel, and the dim must go with it.
        var root = MetaUi.PopupRoot("ArenaPopup", out var popup, background: false);
        var dim = new SceneObject("Dim", root).AddComponent<Dimmer>();
        // PopupRoot was called with background: false, so this child has to supply the dimming; it
        // takes its colour from the popup component.
        dim.Color = popup.backgroundColor;
        dim.Stretch();
        var arena = root.AddComponent<ArenaMap>();
        var size = new Vector2(660, 1060);
        var panel = MetaUi.Panel(root, size);
        MetaUi.Title(panel.Object, "ARENA", new Vector2(0, size.Y / 2 - 78), 480);
        // The button places itself from the panel's size: on 660 by 1060 its centre lands at (300,
        // 500), 30 in from both edges.
        MetaUi.CloseButton(panel).Clicked += arena.close;

        // The player's stars and arena.
        var stars = root.AddComponent<StarAmount>();
        var plate = MetaUi.Picture(panel.Object, "Stars", LivesArt.Plate, new Vector2(0, size.Y / 2 - 152), new Vector2(560, 72));
        MetaUi.Picture(plate.Object, "Star", LevelScreensArt.StarGold, new Vector2(-236, 2), new Vector2(60, 60));
        // Light restyles the label it is given and returns that same label, so the field refers to
        // the one on screen. The text starts empty.
        stars.StarAmountText = MetaUi.Light(MetaUi.Text(plate.Object, "StarAmountText", "", new Vector2(-120, 2), new Vector2(160, 52), 36, Color.White));
        stars.ArenaTitleText = MetaUi.Light(MetaUi.Text(plate.Object, "ArenaTitleText", "", new Vector2(120, 2), new Vector2(280, 52), 34, Color.White));
        var note = MetaUi.Text(panel.Object, "Info", "Rise up in the arena and win a lot of Gifts!", new Vector2(0, size.Y / 2 - 218), new Vector2(580, 50), 26, ink,
            bold: false, translate: true);
        note.Wrap = true;

        // The eleven arenas, the first on top.
        const float pitch = 68f;
        // The first row sits at 530 - 280 = 250 and each next one 68 lower. With eleven rows the
        // last is at 250 - 10 * 68 = -430 and ends at -461, above the panel's lower edge at -530.
        // Rows are 62 high, which leaves gaps of 6; a further row needs a taller panel or a
        // smaller pitch.
        var top = size.Y / 2 - 280;
        // Arenas count from 1, and the same k indexes the ArenaMap collections, so slot 0 is not
        // filled here and slot ArenaMap.Arenas must exist.
        for (var k = 1; k <= ArenaMap.Arenas; k++)
        {
            var row = MetaUi.Image(panel.Object, "ARENA" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), InterfaceArt.ButtonGreen,
                new Vector2(0, top - (k - 1) * pitch), new Vector2(580, 62));
            var name = MetaUi.Light(MetaUi.Text(row.Object, "Name", "", new Vector2(-124, 3), new Vector2(252, 44), 28, Color.White));
            name.Align = TextAlign.Left;
            arena.ArenaNameText[k] = name;
            // Star and gem are made with Picture, and labels block no pointer either, so a tap on
            // them reaches the button on the row.
            MetaUi.Picture(row.Object, "Star", LevelScreensArt.StarGold, new Vector2(40, 3), new Vector2(40, 40));
            arena.GerekliStarText[k] = MetaUi.Light(MetaUi.Text(row.Object, "GerekliStarText", "", new Vector2(110, 3), new Vector2(100, 44), 26, Color.White));
            MetaUi.Picture(row.Object, "Gem", LevelScreensArt.Gem, new Vector2(190, 3), new Vector2(40, 40));
            arena.GiftAmountText[k] = MetaUi.Light(MetaUi.Text(row.Object, "GiftAmountText", "", new Vector2(246, 3), new Vector2(70, 44), 26, Color.White));
            var button = row.Object.AddComponent<Button>();
            button.Target = row;
            // Arena play draws its level from the range of the arena reached.
            button.Clicked += row.Object.AddComponent<UILevel>().ArenaPlay;
            arena.ARENA[k] = button;
        }
        return root;
    }

    // ---- pictures ----

    private static void RegisterArt(ResourceStore resources)
    {
        // One sprite stands for the whole set, because all of them are registered together below.
        // A new sprite belongs inside this method, after the check.
        if (resources.Has<Sprite>(BoxBody)) return;
        var red = Color.FromHex("#e3194a");
        var gold = Color.FromHex("#ffd34a");
        // Recipe coordinates grow downwards, unlike the layout offsets above: the shadow at y 6
        // lies 4 below the body at y 2.
        Sprite.Register(resources, BoxBody, () => new SpriteRecipe(100, 74, 100)
            .Soft(Shape.Rect(8, 6, 84, 64, 10), 5, Color.Black.WithAlpha(0.3f))
            .Fill(Shape.Rect(8, 2, 84, 64, 10), red)
            .Fill(Shape.Rect(44, 2, 12, 64), gold));
        // Band and bow are centred on x 55, half the width of 110: the band runs from 48 to 62,
        // and the loops are centred at 40 and 70.
        Sprite.Register(resources, BoxLid, () => new SpriteRecipe(110, 40, 100)
            .Fill(Shape.Rect(2, 6, 106, 30, 8), Color.FromHex("#ff4d6d"))
            .Fill(Shape.Rect(48, 6, 14, 30), gold)
            .Fill(Shape.Ellipse(40, 6, 14, 8).Plus(Shape.Ellipse(70, 6, 14, 8)), gold));
        // Passed: the box open and grey, its lid tipped aside.
        Sprite.Register(resources, BoxPassed, () => new SpriteRecipe(100, 100, 100)
            .Fill(Shape.Rect(14, 44, 72, 48, 8), Color.FromHex("#9a93b0"))
            .Fill(Shape.Rect(14, 44, 72, 10, 4), Color.FromHex("#6e6885"))
            .Fill(Shape.Polygon(new Vector2(10, 36), new Vector2(62, 10), new Vector2(68, 22), new Vector2(16, 48)), Color.FromHex("#b8b2cc")));
        Sprite.Register(resources, Chest, () => new SpriteRecipe(100, 92, 100)
            .Soft(Shape.Rect(8, 24, 84, 64, 10), 5, Color.Black.WithAlpha(0.3f))
            .Fill(Shape.Rect(8, 36, 84, 50, 8), Color.FromHex("#b5651d"))
            .Fill(Shape.Rect(6, 14, 88, 30, 14), Color.FromHex("#d9822b"))
            .Fill(Shape.Rect(6, 38, 88, 8), gold)
            .Fill(Shape.Rect(42, 32, 16, 22, 4), gold));
        Sprite.Register(resources, Shield, () => new SpriteRecipe(90, 100, 100)
            .Soft(Shape.Polygon(new Vector2(10, 12), new Vector2(80, 12), new Vector2(78, 56), new Vector2(45, 94), new Vector2(12, 56)), 5, Color.Black.WithAlpha(0.3f))
            .Fill(Shape.Polygon(new Vector2(10, 8), new Vector2(80, 8), new Vector2(78, 52), new Vector2(45, 90), new Vector2(12, 52)), Color.FromHex("#3b8ee0"))
            .Fill(Shape.Polygon(new Vector2(18, 14), new Vector2(72, 14), new Vector2(70, 50), new Vector2(45, 80), new Vector2(20, 50)), Color.FromHex("#1f5fb0"))
            .Fill(Shape.Star(45, 44, 22, 9), gold));
        Sprite.Register(resources, Dice, () =>
        {
            var r = new SpriteRecipe(100, 100, 100)
                .Soft(Shape.Rect(10, 14, 80, 80, 18), 6, Color.Black.WithAlpha(0.35f))
                .Fill(Shape.Rect(10, 8, 80, 80, 18), Color.White)
                .Outline(Shape.Rect(10, 8, 80, 80, 18), 4, Color.FromHex("#5b3fa8"));
            // The result of Fill is dropped here, so the loop relies on Fill adding to r itself.
            // The pips stand 20 out from the face's centre at (50, 48), with the fifth on it.
            foreach (var (x, y) in new[] { (30f, 28f), (70f, 28f), (50f, 48f), (30f, 68f), (70f, 68f) })
                r.Fill(Shape.Circle(x, y, 8), red);
            return r;
        });
    }
}
