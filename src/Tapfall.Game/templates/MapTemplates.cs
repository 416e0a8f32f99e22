/*
 * Registers the factories for the map's overlays and builds each window from widgets when its
 * template is used. Register is the entry point: it brings in the shared art and help templates,
 * then ties each path to a factory, with parameters choosing between variants such as lives popup
 * or lives page. The factories create empty labels and connect the buttons to components on the
 * same root, while pages are opened and closed through MapScene. Two small components at the end
 * handle motion and layout: one keeps the LifeBox hearts centred and the other bobs an object.
 */
using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The templates of the map: its help popup (the other help overlays are shared), the lives popup, the
/// menu pages and the promotion windows, with the stand-ins of screens still to come.
/// </summary>
public static class MapTemplates
{
    public static void Register(World world)
    {
        var resources = world.Resources;
        // The help popup is the first template registered below, so its presence stops a second
        // run, including the nested Register calls.
        if (resources.HasTemplate(MapScene.HelpPopupMapPath)) return;
        GameArt.Register(world);
        MapArt.Register(resources);
        LivesArt.Register(resources);
        HelpTemplates.Register(world);
        resources.RegisterTemplate(MapScene.HelpPopupMapPath, HelpPopupMapTemplate);
        resources.RegisterTemplate(LifePopup.TemplatePath, () => LifeTemplate(page: false));
        resources.RegisterTemplate(Configuration.page1(), () => LifeTemplate(page: true));
        for (var n = 2; n <= 7; n++)
        {
            // The factory runs after the loop has moved on, and a for loop has one shared
            // variable. Without this copy each factory would see n as 8 and ask for HelpPages[6],
            // which is past the end of the six entries.
            var page = n;
            resources.RegisterTemplate(PagePath(page), () => HelpPageTemplate(page));
        }
        resources.RegisterTemplate(Configuration.Newgames(), () => PromoTemplate("Newgames", null));
        // Unlike the for loop above, foreach gives fresh variables on each pass, so the factories
        // can capture product directly. It serves as both the window's object name and the key for
        // its text and store link.
        foreach (var (path, product) in new[]
                 {
                     (Configuration.MoregamesHesket(), "Hesket"), (Configuration.MoregamesLunafor(), "Lunafor"),
                     (Configuration.MoregamesGorrin(), "Gorrin"), (Configuration.MoregamesTamblor(), "Tamblor"),
                 })
            resources.RegisterTemplate(path, () => PromoTemplate(product, product));
        LevelStartTemplates.Register(world);
    }

    /// <summary>
    /// Gives "Prefabs/PAGES/page2" for 2. The invariant culture keeps the path the same whatever
    /// the player's locale.
    /// </summary>
    private static string PagePath(int n) => "Prefabs/PAGES/page" + n.ToString(CultureInfo.InvariantCulture);

    // ---- help overlays ----

    private static SceneObject HelpPopupMapTemplate()
    {
        var root = new SceneObject("HelpPopupMap");
        var size = new Vector2(600, 260);
        var panel = root.AddComponent<ImageWidget>();
        panel.Place(MapUi.Centre, Vector2.Zero, size);
        panel.SpritePath = InterfaceArt.Panel;
        var help = root.AddComponent<HelpPopup>();
        // The text box covers y -55 to 95 and the hint below it -108 to -68, so wrapped text has
        // 150 units of height before it nears the hint. Both are 70 narrower than the panel, a
        // margin of 35 on each side.
        help.HelpText = MapUi.Text(root, "HelpText", "", new Vector2(0, 20), new Vector2(size.X - 70, 150), 34, MapUi.Ink);
        help.HelpText.Wrap = true;
        MapUi.Text(root, "Hint", "Tap anywhere to continue", new Vector2(0, -88), new Vector2(size.X - 70, 40), 26, MapUi.Title, bold: false);
        MapUi.CloseButton(root, size).Clicked += help.CloseHelpMap;
        root.AddComponent<TapAndDestroy>();
        return root;
    }

    // ---- the lives popup and the lives page ----

    private static SceneObject LifeTemplate(bool page)
    {
        var name = page ? "page1" : "LifePopup";
        SceneObject root;
        // Page and popup share the whole content and differ in root and closing. The page root
        // gets a stretched widget and a dimmer but no Popup component, which is why the close
        // button is wired differently at the end.
        if (page)
        {
            root = new SceneObject(name);
            root.AddComponent<Widget>().Stretch();
            root.AddComponent<Dimmer>();
        }
        else root = MapUi.PopupRoot<Popup>(name, background: true, out _);
        var size = new Vector2(620, 760);
        var panel = MapUi.Panel(root, size);
        // Added to the root in both variants, since the refill, watch and close buttons below all
        // call its methods.
        var lives = root.AddComponent<LifePopup>();
        MapUi.Text(panel.Object, "Title", "Lives", new Vector2(0, 300), new Vector2(500, 70), 54, MapUi.Title);

        var heart = MapUi.Image(panel.Object, "Heart", LivesArt.Heart, MapUi.Centre, new Vector2(-90, 200), new Vector2(130, 130));
        heart.Object.AddComponent<HeartTween>();
        lives.lifeRemain = MapUi.Text(panel.Object, "LifeRemain", "", new Vector2(70, 200), new Vector2(200, 80), 60, MapUi.Ink);

        var refill = MapUi.Button(panel.Object, "Refill", InterfaceArt.ButtonGreen, "", MapUi.Centre, new Vector2(0, 70), new Vector2(380, 100));
        MapUi.Outlined(refill.Object, "Text", "Refill", new Vector2(-70, 5), new Vector2(180, 60), 40);
        var price = MapUi.Image(refill.Object, "Price", LivesArt.Plate, MapUi.Centre, new Vector2(95, 4), new Vector2(150, 62));
        MapUi.Image(price.Object, "Gem", LevelScreensArt.Gem, MapUi.Centre, new Vector2(-45, 0), new Vector2(44, 44));
        lives.recoveryCost = MapUi.Outlined(price.Object, "Cost", "", new Vector2(18, 2), new Vector2(90, 50), 34);
        refill.Clicked += lives.RecoveryButtonClick;
        lives.recoveryButton = refill.Object;

        var offer = MapUi.Widget<Widget>(panel.Object, "LifePopupReward", MapUi.Centre, new Vector2(0, -50), new Vector2(380, 100));
        offer.Object.AddComponent<LifePopupReward>();
        var watch = MapUi.Button(offer.Object, "Watch", InterfaceArt.ButtonOrange, "Play free", MapUi.Centre, Vector2.Zero, new Vector2(380, 100), 38);
        watch.Clicked += lives.odullureklamgoster;

        MapUi.Text(panel.Object, "LifeBoxTitle", "LifeBox", new Vector2(0, -150), new Vector2(400, 50), 36, MapUi.Title);
        var box = MapUi.Widget<Widget>(panel.Object, "LifeBox", MapUi.Centre, new Vector2(0, -250), new Vector2(540, 110));
        var empty = MapUi.Text(box.Object, "Empty", "Your LifeBox is empty", Vector2.Zero, new Vector2(520, 60), 30, MapUi.Ink, bold: false);
        // Hidden at first and handed to RewardLife, which holds the reference.
        empty.Object.SetActive(false);
        // This must sit on the object whose direct children are the hearts, because it looks only
        // at Object.Children. The empty text is a child too but is passed over, as it has no
        // RewardLifeNode.
        box.Object.AddComponent<LifeBoxRow>();
        box.Object.AddComponent<RewardLife>().EmptyBoxTextObject = empty.Object;

        var close = MapUi.CloseButton(panel.Object, size);
        // Subscribed before the closing handler, so DisableAll runs while the window is still
        // open.
        close.Clicked += lives.DisableAll;
        // A page is closed by the map under its number, here 1. The popup closes through its own
        // Popup component, which must already be on the root when this line runs.
        if (page) close.Clicked += () => MapScene.instance?.ClosePage(1);
        else close.Clicked += root.GetComponent<Popup>()!.Close;
        return root;
    }

    // ---- help pages ----

    /// <summary>The help pages 2 to 7: title and text.</summary>
    public static readonly (string title, string text)[] HelpPages =
    [
        ("How to play", "Tap two or more touching cubes of one colour to blast them. Every tap costs a move."),
        ("Goals", "Each level shows its goals at the top. Meet them all before the moves run out."),
        ("Special pieces", "Blast five or more cubes at once to make a bomb, a rocket, an X breaker or a colour hunter."),
        ("Combinations", "Tap a special piece that touches another special piece to fire both together."),
        ("Boosters", "The boosters under the board break pieces without spending a move."),
        ("Lives and gems", "Playing a level takes a life and a win gives it back. Lives come back one by one over time."),
    ];

    /// <summary>
    /// Accepts n from 2 to 7 only, since page 1 is the lives page. The parameter belongs to this
    /// one call, so the click handlers below keep the right page number.
    /// </summary>
    private static SceneObject HelpPageTemplate(int n)
    {
        var root = new SceneObject("page" + n.ToString(CultureInfo.InvariantCulture));
        root.AddComponent<Widget>().Stretch();
        root.AddComponent<Dimmer>();
        var size = new Vector2(620, 640);
        var panel = MapUi.Panel(root, size);
        // Page 2 reads entry 0 and page 7 entry 5; other numbers throw. Adding an entry also means
        // raising the loop limit in Register and the n < 7 test below, and adding a case to
        // OpenPage.
        var (title, text) = HelpPages[n - 2];
        MapUi.Text(panel.Object, "Title", title, new Vector2(0, 250), new Vector2(520, 70), 50, MapUi.Title);
        var body = MapUi.Text(panel.Object, "Text", text, new Vector2(0, 40), new Vector2(520, 300), 36, MapUi.Ink, bold: false);
        body.Wrap = true;
        // The counter leaves out the lives page: page 2 shows "1 / 6" and page 7 "6 / 6".
        MapUi.Outlined(panel.Object, "Page", "", new Vector2(0, -170), new Vector2(200, 40), 28).Text =
            (n - 1).ToString(CultureInfo.InvariantCulture) + " / " + HelpPages.Length.ToString(CultureInfo.InvariantCulture);
        if (n < 7)
        {
            var next = MapUi.Button(panel.Object, "Next", InterfaceArt.ButtonGreen, "Next", MapUi.Centre, new Vector2(0, -250), new Vector2(240, 92));
            // The current page is closed before the next is opened. Without a map the click does
            // nothing.
            next.Clicked += () =>
            {
                var map = MapScene.instance;
                if (map == null) return;
                map.ButtonClickAudio();
                map.ClosePage(n);
                OpenPage(map, n + 1);
            };
        }
        MapUi.CloseButton(panel.Object, size).Clicked += () =>
        {
            MapScene.instance?.ButtonClickAudio();
            MapScene.instance?.ClosePage(n);
        };
        return root;
    }

    /// <summary>
    /// MapScene has a separate method for each page, so the number is turned into a call here. Any
    /// number outside 1 to 6 opens page 7, which is also how Next on page 6 gets there.
    /// </summary>
    public static void OpenPage(MapScene map, int n)
    {
        switch (n)
        {
            case 1: map.page1(); break;
            case 2: map.page2(); break;
            case 3: map.page3(); break;
            case 4: map.page4(); break;
            case 5: map.page5(); break;
            case 6: map.page6(); break;
            default: map.page7(); break;
        }
    }

    // ---- promotion windows ----

    private static SceneObject PromoTemplate(string name, string? product)
    {
        // A null product makes the window for all games, with general text and the catalogue link.
        // Otherwise the text, caption and link are those of the one product.
        var root = MapUi.PopupRoot<Popup>(name, background: true, out var popup);
        root.AddComponent<MasterPromo>();
        var size = new Vector2(580, 480);
        var panel = MapUi.Panel(root, size);
        MapUi.Text(panel.Object, "Title", "More Games", new Vector2(0, 170), new Vector2(500, 70), 50, MapUi.Title);
        var row = MapUi.Widget<Widget>(panel.Object, "Cubes", MapUi.Centre, new Vector2(0, 60), new Vector2(400, 90));
        // Subtracting 2.5, the middle of 1 to 4, centres the row: the cubes stand at x -142.5,
        // -47.5, 47.5 and 142.5.
        for (var c = 1; c <= 4; c++)
            MapUi.Image(row.Object, "Cube " + c.ToString(CultureInfo.InvariantCulture), CubeArt.SpritePath(c), MapUi.Centre, new Vector2((c - 2.5f) * 95, 0), new Vector2(80, 80));
        var line = MapUi.Text(panel.Object, "Text", product == null ? "Try our other puzzle games!" : "", new Vector2(0, -50), new Vector2(500, 90), 34, MapUi.Ink, bold: false);
        line.Wrap = true;
        // The name is filled in by FormatWord, so the sentence stays one phrase with a placeholder
        // instead of one per product.
        if (product != null) line.Text = Language.FormatWord("Try {0}, our other puzzle game!", product);
        // The store button: the product's page, or the maker's catalogue on the window of all games.
        var links = root.AddComponent<moregames>();
        // The names must match those passed in Register exactly. A product without a case here
        // would still show its own text and "Download" but open the catalogue.
        Action open = product switch
        {
            "Hesket" => links.StoreHesket,
            "Lunafor" => links.StoreLunafor,
            "Gorrin" => links.StoreGorrin,
            "Tamblor" => links.StoreTamblor,
            _ => links.Catalogue,
        };
        var store = MapUi.Button(panel.Object, "Store", InterfaceArt.ButtonGreen, product == null ? "More Games" : "Download",
            MapUi.Centre, new Vector2(0, -160), new Vector2(300, 88));
        store.Clicked += links.ButtonClickAudio;
        store.Clicked += open;
        MapUi.CloseButton(panel.Object, size).Clicked += popup.Close;
        return root;
    }
}

/// <summary>Lays the LifeBox hearts of its object in one row, centred, once they are there.</summary>
public sealed class LifeBoxRow : Component
{
    protected override void OnLateUpdate()
    {
        // Runs on each late update, so the row closes up or widens as hearts come and go. Dead
        // objects are left out so that they take no place in it.
        var hearts = Object.Children.Where(c => c.IsAlive && c.GetComponent<RewardLifeNode>() != null).ToList();
        const float pitch = 100f;
        // Positions spread evenly around 0: three hearts stand at -100, 0 and 100, two at -50 and
        // 50, one at 0. With none the loop does nothing.
        for (var k = 0; k < hearts.Count; k++)
            hearts[k].Transform.LocalPosition = new Vector3((k - (hearts.Count - 1) / 2f) * pitch, 0, 0);
    }
}

/// <summary>The help hand bobbing towards what it points at.</summary>
public sealed class HandBob : Component
{
    protected override void OnStart()
    {
        // The rest position is read once at start, so the bob runs between that point and 18 above
        // it, and a later move of the object is not followed. Local() is needed because the target
        // is built from a local position.
        var rest = Transform.LocalPosition;
        Tweens.Move(Object, rest + new Vector3(0, 18, 0), 0.6f).Local().Eased(Ease.InOutSine).Looping(TweenLoop.PingPong);
    }
}
