using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Builds "Map": the scrolling episode strip under a sky, the event icons' canvas, the top bar (gems,
/// lives), the star and score boxes and the bottom bar, the help canvases, the popups' interface root
/// "Canvas" above them all, and the objects "MapScene" and "AdsManager". The back key of a level and the level screens lead here.
/// </summary>
public static class MapBuilder
{
    public const string Name = "Map";

    public const float TopBarHeight = 120f, BoxesHeight = 130f, BottomBarHeight = 140f;

    public static void Build()
    {
        var world = World.Current;
        GameArt.Register(world);
        MapTemplates.Register(world);
        EpisodeListTemplates.Register(world);

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.ClearColor = Color.FromHex("#6fc3ff");

        var map = new SceneObject(MapScene.ObjectName).AddComponent<MapScene>();
        map.AdsManager = new SceneObject("AdsManager").AddComponent<AdsManager>();
        map.canvasHeight = 1280f;

        // Below everything: the sky, the current episode's back picture over it, then the level column.
        MapBackgroundArt.Register(world.Resources);
        var sky = MapUi.Image(NewCanvas("MapBackground", -20).Object, "Sky", MapArt.Sky, MapUi.Centre, Vector2.Zero, Vector2.One);
        sky.Stretch();
        sky.Object.AddComponent<MapbgController>().levels_Bgsprite = MapbgController.Skies();
        BackPicture(camera);
        var mapCanvas = NewCanvas("MapCanvas", -10);
        var view = MapUi.Widget<Widget>(mapCanvas.Object, "LevelView", MapUi.Centre, Vector2.Zero, Vector2.One);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.Size = new Vector2(0, -(TopBarHeight + BottomBarHeight));
        view.Offset = new Vector2(0, (BottomBarHeight - TopBarHeight) / 2f);
        var scroll = view.Object.AddComponent<ScrollView>();
        var content = MapUi.Widget<Widget>(view.Object, "scrollContent", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(720, 1000));
        content.Pivot = new Vector2(0.5f, 0f);
        content.Offset = Vector2.Zero;
        scroll.Content = content;
        map.scrollContent = content.Object;
        EpisodeTemplates.Register(world);
        var strip = LevelMapManager.Create(content, scroll);
        // Without a layout of its own the edition keeps the scene's strip: every episode.
        if (Configuration.instance is { Hesket: false, Gorrin: false, Lunafor: false } config)
            LevelMapManager.SceneStrip(strip.m_canvas!, config.episode);

        NewCanvas("Canvastop", -5);

        var ui = NewCanvas("MapUI", 0).Object;
        TopBar(ui, map);
        Boxes(ui, map);
        var episodeList = BottomBar(ui, map);
        // The meta-game's own corners of the map: the free boxes (Hesket), the toys and the badges.
        if (Configuration.instance is { Hesket: true })
            MetaTemplates.BuildFreeBoxPanel(ui, new Vector2(0.5f, 1f), new Vector2(0, -TopBarHeight - BoxesHeight - 90));
        MetaTemplates.BuildToyButton(ui, new Vector2(1f, 0f), new Vector2(-80, BottomBarHeight + 250));
        MetaTemplates.BuildBadgesButton(ui, new Vector2(1f, 0f), new Vector2(-80, BottomBarHeight + 90));
        // The boxes and the arena on the left, opposite.
        MapBoxTemplates.BuildLevelBox(ui, Vector2.Zero, new Vector2(80, BottomBarHeight + 250));
        if (Configuration.instance is { ArenaModePlayEnable: true })
            MapBoxTemplates.BuildArenaButton(ui, Vector2.Zero, new Vector2(80, BottomBarHeight + 90));
        else if (Configuration.instance is { Hesket: true } or { Gorrin: true })
            MapBoxTemplates.BuildEpisodeBox(ui, Vector2.Zero, new Vector2(80, BottomBarHeight + 90));
        InputManager.Create();

        NewCanvas("CanvasDiffuse", 10);
        for (var n = 1; n <= 7; n++) NewCanvas("Canvas" + n.ToString(CultureInfo.InvariantCulture), 20 + n);
        // The interface root of the popups lies above the help pages, so a notice opened from a page shows.
        var canvas = NewCanvas("Canvas", 30);
        // The booster box's panel dims like a popup: under the popups' root, above every part of the map.
        BoosterTemplates.PlaceBoostersBox(canvas.Object, ui.Children.First(c => c.Name == "TopBar"), new Vector2(-287, 0));
        // The menu on its own canvas above the popups, so Exit can close an open pre-level popup; its
        // button in the top bar's left corner.
        var menu = SettingsTemplates.PlaceMenu(NewCanvas("SettingsCanvas", 40), new Vector2(0f, 1f), new Vector2(66, -TopBarHeight / 2f),
            SettingsTemplates.EpisodesMenuPath);
        if (menu?.GetComponent<SettingsFb>() is { } episodesMenu) episodesMenu.EpisodePrefab = episodeList;

        map.levelPopup = Opener(map.Object, LevelStart.LevelPopupPath);
        map.lifePopup = Opener(map.Object, LifePopup.TemplatePath);
        map.starGiftPopup = Opener(map.Object, RewardTemplates.StarGiftPath);
        map.puanGiftPopup = Opener(map.Object, RewardTemplates.ScoreGiftPath);
        map.Object.AddComponent<MapStartScroll>();
    }

    // Faint over the sky, it shows where the strip leaves the sky open (above the clouds).
    private static void BackPicture(Camera camera)
    {
        var back = new SceneObject("BackMap");
        back.Transform.Position = new Vector3(camera.Transform.Position.X, camera.Transform.Position.Y, 0);
        var renderer = back.AddComponent<SpriteRenderer>();
        renderer.SortingLayer = SortingLayers.UILayer;
        renderer.SortingOrder = -15;
        // Covers the widest and the tallest view the map's camera shows.
        var height = camera.OrthographicSize * 2f;
        renderer.Size = new Vector2(height * 0.78f, height);
        renderer.Color = Color.White.WithAlpha(0.35f);
        back.AddComponent<BackMap>();
    }

    private static Canvas NewCanvas(string name, int order)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    private static PopupOpener Opener(SceneObject on, string path)
    {
        var opener = on.AddComponent<PopupOpener>();
        opener.PopupPath = path;
        return opener;
    }

    private static void TopBar(SceneObject ui, MapScene map)
    {
        var bar = MapUi.Widget<ImageWidget>(ui, "TopBar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, TopBarHeight));
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.Offset = Vector2.Zero;
        bar.SpritePath = MapArt.Bar;

        // The settings menu's button takes the top left corner.
        var lives = LivesArt.BuildDisplay(bar.Object, new Vector2(0f, 0.5f), new Vector2(130, 0));
        // The display's pictures let taps through, so its own rectangle takes the tap of the heart and the timer.
        lives.GetComponent<Widget>()!.BlocksPointer = true;
        var livesButton = lives.Object.AddComponent<Button>();
        livesButton.Clicked += map.LifeButtonClick;

        // Narrow plates for the lives and the gems leave the booster box's button room between them.
        var gems = MapUi.Image(bar.Object, "Gems", LivesArt.Plate, new Vector2(1f, 0.5f), new Vector2(-115, 0), new Vector2(190, 68));
        MapUi.Image(gems.Object, "Gem", LevelScreensArt.Gem, MapUi.Centre, new Vector2(-80, 2), new Vector2(76, 76));
        map.coinText = MapUi.Outlined(gems.Object, "coinText", "", new Vector2(20, 2), new Vector2(130, 56), 40);
    }

    private static void Boxes(SceneObject ui, MapScene map)
    {
        var y = -TopBarHeight - BoxesHeight / 2f - 6f;
        var star = Box(ui, "StarKutu", MapScene.StarTargetName, MapArt.Box, new Vector2(0f, 1f), new Vector2(185, y));
        var score = Box(ui, "PuanKutu", MapScene.ScoreTargetName, MapArt.Trophy, new Vector2(1f, 1f), new Vector2(-185, y));
        (map.sandikText, map.starprogress, map.starGift, map.starshake, map.starinfo, map.starinfotext, _, _) = star;
        (map.puanText, map.scoreprogress, map.puanGift, map.puanshake, map.scoreinfo, map.scoreinfotext, _, _) = score;
        star.icon.Clicked += map.showstarinfopopup;
        score.icon.Clicked += map.showscoreinfopopup;
        star.gift.Clicked += map.stargifts;
        score.gift.Clicked += map.Puangifts;
    }

    private static (Label label, ImageWidget bar, SceneObject giftObject, SceneObject shake, SceneObject info, Label infoText, Button icon, Button gift)
        Box(SceneObject ui, string name, string target, string sprite, Vector2 anchor, Vector2 offset)
    {
        var box = MapUi.Image(ui, name, LivesArt.Plate, anchor, offset, new Vector2(340, 110));
        var icon = MapUi.Button(box.Object, "Icon", sprite, "", new Vector2(0f, 0.5f), new Vector2(40, 6), new Vector2(100, 100));
        // Where the flying stars and score land and the count-up rings show.
        MapUi.Widget<Widget>(icon.Object, target, MapUi.Centre, Vector2.Zero, Vector2.One);
        var frame = MapUi.Image(box.Object, "Bar", InterfaceArt.BarFrame, MapUi.Centre, new Vector2(45, -22), new Vector2(220, 34));
        var fill = MapUi.Widget<ImageWidget>(frame.Object, "Fill", MapUi.Centre, Vector2.Zero, Vector2.One);
        fill.Stretch(4);
        fill.SpritePath = InterfaceArt.BarFill;
        fill.FillMethod = FillMethod.Horizontal;
        fill.BlocksPointer = false;
        var label = MapUi.Outlined(box.Object, "Count", "", new Vector2(45, 18), new Vector2(220, 44), 32);

        // A full box's gift sits on its lower right corner, over the bar's end: inside the screen, clear of the count and the other box.
        var corner = new Vector2(-34, -34);
        var shake = MapUi.Image(box.Object, "Shake", InterfaceArt.Round, new Vector2(1f, 0.5f), corner, new Vector2(96, 96));
        shake.Color = Color.FromHex("#ffe36a").WithAlpha(0.6f);
        shake.Object.SetActive(false);
        var gift = MapUi.Button(box.Object, "Gift", MapArt.Gift, "", new Vector2(1f, 0.5f), corner, new Vector2(72, 72));
        gift.Object.SetActive(false);

        var bubble = MapUi.Image(box.Object, "Info", MapArt.Bubble, MapUi.Centre, new Vector2(0, -120), new Vector2(330, 120));
        var infoText = MapUi.Text(bubble.Object, "Text", "", new Vector2(0, -6), new Vector2(300, 90), 26, MapUi.Ink);
        infoText.Wrap = true;
        bubble.Object.SetActive(false);
        return (label, fill, gift.Object, shake.Object, bubble.Object, infoText, icon, gift);
    }

    private static PopupOpener BottomBar(SceneObject ui, MapScene map)
    {
        var bar = MapUi.Widget<ImageWidget>(ui, "BottomBar", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, BottomBarHeight));
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.Offset = Vector2.Zero;
        bar.SpritePath = MapArt.Bar;
        UILevel? random = null;
        var buttons = new (string name, string caption, string sprite, Action? click)[]
        {
            ("LivesPage", "Lives", LivesArt.Heart, () => { map.ButtonClickAudio(); map.page1(); }),
            ("Target", "Level", MapArt.Pointer, map.FoundTargetButtonClick),
            ("HelpPages", "Help", MapArt.Icon, () => { map.ButtonClickAudio(); map.page2(); }),
            ("MoreGames", "Games", CubeArt.SpritePath(1), () => { map.ButtonClickAudio(); map.NewGamesPopup(); }),
            ("RandomPlay", "RANDOM", MapBoxTemplates.Dice, () => { map.ButtonClickAudio(); random?.RandomPlay(); }),
            ("Episodes", "Episodes", EpisodeListArt.Icon, null),
        };
        for (var k = 0; k < buttons.Length; k++)
        {
            var (name, caption, sprite, click) = buttons[k];
            var x = (k - (buttons.Length - 1) / 2f) * 118f;
            var button = MapUi.Button(bar.Object, name, sprite, "", MapUi.Centre, new Vector2(x, 18), new Vector2(80, 80));
            if (click != null) button.Clicked += click;
            // The caption goes with its button when a gate hides it, and takes its tap.
            MapUi.Outlined(button.Object, "Caption", caption, new Vector2(0, -60), new Vector2(116, 36), 24).BlocksPointer = true;
        }
        bar.Object.AddComponent<BarLayout>();
        var more = bar.Object.Children.First(c => c.Name == "MoreGames");
        more.AddComponent<HideButon>();
        var randomButton = bar.Object.Children.First(c => c.Name == "RandomPlay");
        random = randomButton.AddComponent<UILevel>();
        randomButton.AddComponent<RandomPlayButonKontrol>();
        // The episode list, from its own button and from the menu.
        var list = Opener(map.Object, EpisodeListTemplates.PopupPath);
        var show = bar.Object.Children.First(c => c.Name == "Episodes").AddComponent<EpisodeShow>();
        show.EpisodesPopup = list;
        show.GetComponent<Button>()!.Clicked += show.EpisodeGoster;
        var help = bar.Object.Children.First(c => c.Name == "HelpPages");
        MapUi.Outlined(help, "Mark", "", new Vector2(0, 2), new Vector2(60, 60), 46).Text = "?";
        return list;
    }
}

/// <summary>Scrolls the level column to the opened level once the map's interface has its size.</summary>
internal sealed class MapStartScroll : Component
{
    protected override void OnStart() => GetComponent<MapScene>()?.FoundTargetButtonClick2();
}
