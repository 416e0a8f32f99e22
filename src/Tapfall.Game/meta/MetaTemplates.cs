/*
 * Builds the widget trees of the meta popups and of the map pieces that open them, and wires their
 * components and buttons. Register stores one building function per popup path; a map piece
 * carries a PopupOpener with the same path, and that string is the only link between the two. The
 * builders create widgets, assign them to the fields of a component, and hide those that the
 * component is to show later. The state and the rules of the game stay in the components. The
 * private helpers at the end wrap MetaUi and give the pieces a common look. Widget offsets grow
 * upwards in y, unlike the coordinates of the sprite recipes.
 */
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Templates of the free-gift-boxes popup, the gem-box popup and the win screen's gem box, the toy
/// collection and the win screen's toy slot, and the badge table; and the map's free-box panel,
/// toy and badge buttons, placed by the map.
/// </summary>
public static class MetaTemplates
{
    /// <summary>
    /// The win screen's toy slot, the one path here that is not owned by a component class.
    /// </summary>
    public const string WinToyPath = "Prefabs/EVENTS/ToyWin";

    private static readonly Color ink = MetaUi.Ink;
    private static readonly Color titleInk = MetaUi.TitleColour;
    private static readonly Vector2 centre = MetaUi.Centre;

    // Fits the shortest view the game allows (720 x 960).
    private static readonly Vector2 TallPanel = new(700, 920);

    /// <summary>
    /// Event names by box id less one; BoxColumn gives each timer its id and name together, so the
    /// order matters.
    /// </summary>
    public static readonly string[] BoxNames = ["FreeBox1", "FreeBox2", "FreeBox3"];

    public static void Register(World world)
    {
        var resources = world.Resources;
        // The first path stands for all six templates, so repeated calls cost one look-up. Every
        // map builder relies on that and calls Register, directly or through BuildMapButton,
        // before it makes anything.
        if (resources.HasTemplate(FreeGiftBoxes.PopupPath)) return;
        // The art goes in before the templates, because the widgets they build refer to sprites by
        // path.
        GameArt.Register(world);
        LevelScreensArt.Register(resources);
        RewardArt.Register(resources);
        MetaArt.Register(resources);
        resources.RegisterTemplate(FreeGiftBoxes.PopupPath, FreeGiftBoxesPopupTemplate);
        resources.RegisterTemplate(GemBox.PopupPath, GemBoxPopupTemplate);
        resources.RegisterTemplate(GemBox.WinCopyPath, GemBoxWinTemplate);
        resources.RegisterTemplate(ToyCollect.PopupPath, ToyCollectionTemplate);
        // Each use builds a new slot without a parent, starting as toy 1. Its state tells it apart
        // from the collection's slots, which get PREPARING_LEVEL.
        resources.RegisterTemplate(WinToyPath, () => ToySlot(null, 1, GAME_STATE.PRE_WIN_AUTO_PLAYING).Object);
        resources.RegisterTemplate(achievementtable.PopupPath, AchievementsTemplate);
    }

    // ---- map pieces ----

    /// <summary>The map's free-box panel: a gift, the panel's text and its badge; a tap opens the popup.</summary>
    public static FreeGiftBoxes BuildFreeBoxPanel(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        Register(World.Current);
        var root = Widget<ImageWidget>(parent, "FreeGiftBoxes", offset, new Vector2(300, 150), anchor);
        root.SpritePath = InterfaceArt.Panel;
        // The panel component, the opener and the button share one object. The tap goes to
        // panel.OpenPopup and not straight to the opener, so the component has a say in it; it
        // reaches the opener through FreeGiftBoxesPopup.
        var panel = root.Object.AddComponent<FreeGiftBoxes>();
        var opener = root.Object.AddComponent<PopupOpener>();
        opener.PopupPath = FreeGiftBoxes.PopupPath;
        panel.FreeGiftBoxesPopup = opener;
        root.Object.AddComponent<Button>().Clicked += panel.OpenPopup;

        Image(root.Object, "Gift", MetaArt.GiftBox(1), new Vector2(-92, 12), new Vector2(100, 100));
        panel.WhichText = Text(root.Object, "WhichText", "", new Vector2(50, 12), new Vector2(180, 100), 20, ink, bold: false);
        panel.WhichText.Wrap = true;
        var badge = Image(root.Object, "Badge", MetaArt.Pill, new Vector2(0, -52), new Vector2(270, 44));
        panel.ActiveFreeBoxesCountObject = badge.Object;
        panel.ActiveFreeBoxesCountText = Text(badge.Object, "Text", "", new Vector2(0, 1), new Vector2(260, 40), 22, Color.Black);
        // Hidden until the component, which now holds both the badge and its text, has a count to
        // show.
        badge.Object.SetActive(false);
        return panel;
    }

    /// <summary>A round map button with a picture and a caption, calling <paramref name="onTap"/>.</summary>
    public static Button BuildMapButton(SceneObject parent, string name, string sprite, string caption, Vector2 anchor, Vector2 offset)
    {
        Register(World.Current);
        var root = Widget<ImageWidget>(parent, name, offset, new Vector2(110, 110), anchor);
        root.SpritePath = sprite;
        var label = Text(root.Object, "Caption", caption, new Vector2(0, -66), new Vector2(150, 34), 22, Color.White, translate: true);
        label.OutlineColor = Color.FromHex("#3a1f7a");
        label.OutlineWidth = 2;
        label.BlocksPointer = true; // the caption is part of the button
        // The button is returned without a handler; the toy and badge builders below each add
        // their own to Clicked.
        var button = root.Object.AddComponent<Button>();
        button.Target = root;
        return button;
    }

    /// <summary>The toy-collection button of the map.</summary>
    public static ToyCollect BuildToyButton(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        // Toy 5 is the bear head in the fifth colour, as MetaArt draws it.
        var button = BuildMapButton(parent, "ToyCollection", ToyCatalogue.Picture(5), "Toy Collection", anchor, offset);
        var collect = button.Object.AddComponent<ToyCollect>();
        var opener = button.Object.AddComponent<PopupOpener>();
        opener.PopupPath = ToyCollect.PopupPath;
        collect.ToyCollectionPopup = opener;
        // The tap passes through ToyCollect, which was given the opener just above; the badges
        // button has no such component and calls its opener directly.
        button.Clicked += collect.OpenToyCollection;
        return collect;
    }

    /// <summary>The badges button of the map.</summary>
    public static PopupOpener BuildBadgesButton(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        var button = BuildMapButton(parent, "Achievements", MetaArt.BadgeStar, "Achievements", anchor, offset);
        var opener = button.Object.AddComponent<PopupOpener>();
        opener.PopupPath = achievementtable.PopupPath;
        button.Clicked += opener.OpenPopup;
        return opener;
    }

    /// <summary>Puts the gem box on the map's gem-box icon, with the count shown on <paramref name="count"/>.</summary>
    public static GemBox AttachGemBox(SceneObject icon, Label? count)
    {
        Register(World.Current);
        var box = icon.AddComponent<GemBox>();
        // One label serves both amount fields, so the component's writes to either appear in the
        // same place. The label may be null, and then all three count fields stay null.
        box.GemboxGemsAmountText = count;
        box.GemboxGemsMapAmountText = count;
        box.GemboxGemsMapAmount = count?.Object;
        var opener = icon.AddComponent<PopupOpener>();
        opener.PopupPath = GemBox.PopupPath;
        // No click handler is added here; the box gets the opener and the icon's own wiring is
        // left as it was.
        box.GemboxfabPopup = opener;
        return box;
    }

    // ---- popups ----

    private static SceneObject FreeGiftBoxesPopupTemplate()
    {
        var root = PopupRoot<FreeGiftBoxesPopup>("FreeGiftBoxesPopup", out var popup);
        // The size also selects the sprite, so it has to be one of MetaArt.PanelSizes.
        var panel = Panel(root, new Vector2(680, 700));
        CloseButton(panel, popup);
        Text(panel.Object, "Title", "Gift Box", new Vector2(0, 290), new Vector2(560, 60), 46, titleInk, translate: true);
        popup.WhichText = Text(panel.Object, "WhichText", "", new Vector2(0, 222), new Vector2(600, 70), 28, ink, bold: false);
        popup.WhichText.Wrap = true;

        var lineRoot = Widget<Widget>(panel.Object, "GiftBoxLine", new Vector2(0, 140), new Vector2(520, 60));
        var line = lineRoot.Object.AddComponent<GiftBoxLine>();
        Image(lineRoot.Object, "Frame", InterfaceArt.BarFrame, Vector2.Zero, new Vector2(460, 30));
        var fill = Image(lineRoot.Object, "Fill", InterfaceArt.BarFill, Vector2.Zero, new Vector2(446, 20));
        // The fill uncovers sideways from nothing; GiftBoxLine holds the image and can move
        // FillAmount to show progress.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        line.Line = fill;
        line.Dots = new SceneObject?[3];
        // The dots stand at x = -230, 0 and 230: both ends and the middle of the 460 wide frame.
        for (var k = 0; k < 3; k++) line.Dots[k] = Image(lineRoot.Object, "Dot " + (k + 1), RewardArt.Dot, new Vector2(-230 + 230 * k, 0), new Vector2(44, 44)).Object;
        line.Toy = Image(lineRoot.Object, "Toy", MetaArt.GiftBox(3), new Vector2(0, 0), new Vector2(60, 60)).Object;

        // Box 2 is in the middle and the others 210 to each side. Columns are 200 wide, so 10 is
        // left between them, and all three take 620 of the panel's 680.
        for (var id = 1; id <= 3; id++) BoxColumn(panel.Object, id, new Vector2((id - 2) * 210, -110));
        return root;
    }

    private static void BoxColumn(SceneObject panel, int id, Vector2 offset)
    {
        var column = Widget<Widget>(panel, "Box " + id, offset, new Vector2(200, 380));
        var timer = column.Object.AddComponent<EventTimer>();
        timer.EventID = id;
        timer.EventName = BoxNames[id - 1];
        // The visible parts hang on a child and the timer on the column above it. Switching
        // EventObject off therefore leaves the timer's own object active.
        var box = Widget<Widget>(column.Object, "EventObject", Vector2.Zero, new Vector2(200, 380));
        timer.EventObject = box.Object;
        Image(box.Object, "Picture", MetaArt.GiftBox(id), new Vector2(0, 90), new Vector2(170, 170));
        timer.EventTimerText = Text(box.Object, "Time", "", new Vector2(0, -20), new Vector2(190, 44), 32, ink);

        // The start and gift buttons have the same place and size and both begin hidden; the timer
        // holds each object so that it can show the one that applies. Showing both would stack
        // them.
        var start = ButtonWith(box.Object, "StartTimer", InterfaceArt.ButtonGreen, "Start unlock!", new Vector2(0, -100), new Vector2(190, 80), 22);
        start.Clicked += timer.StartTimerButton;
        timer.StartTimerButon = start.Object;
        start.Object.SetActive(false);

        var gift = ButtonWith(box.Object, "Gift", InterfaceArt.ButtonOrange, "Open!", new Vector2(0, -100), new Vector2(190, 80), 28);
        // Handlers run in the order they were added, so OpenGiftBox comes before GiftOpened. Keep
        // that order when adding another.
        gift.Clicked += timer.OpenGiftBox;
        gift.Clicked += timer.GiftOpened;
        timer.GiftObject = gift.Object;
        gift.Object.SetActive(false);
    }

    private static SceneObject GemBoxPopupTemplate()
    {
        var root = PopupRoot<GemBoxPopup>("GemBoxPopup", out var popup);
        var size = new Vector2(600, 620);
        var panel = Panel(root, size);
        CloseButton(panel, popup);
        Text(panel.Object, "Title", "Gem Box", new Vector2(0, 240), new Vector2(500, 60), 46, titleInk, translate: true);
        Image(panel.Object, "Jar", MetaArt.GemJar, new Vector2(-70, 80), new Vector2(150, 170));
        Image(panel.Object, "Gem", LevelScreensArt.Gem, new Vector2(70, 80), new Vector2(56, 56));
        // The "0" and the empty info text only hold the place until GemBoxPopup writes to them.
        popup.GemboxGemsMapAmountText = Text(panel.Object, "Amount", "0", new Vector2(160, 80), new Vector2(130, 60), 44, ink);
        popup.GemBoxInfoText = Text(panel.Object, "Info", "", new Vector2(0, -60), new Vector2(520, 100), 26, ink, bold: false);
        popup.GemBoxInfoText.Wrap = true;
        var open = ButtonWith(panel.Object, "Open", InterfaceArt.ButtonGreen, "Claim", new Vector2(0, -200), new Vector2(260, 96), 36);
        open.Clicked += popup.OpenBox;
        // The popup keeps the button as well as receiving its click, so it can change the button's
        // state itself.
        popup.PaidTurnButton = open;
        return root;
    }

    private static SceneObject GemBoxWinTemplate()
    {
        // A plain widget and not a popup root: it has no panel or close button, and the screen
        // that uses it can place it again.
        var root = new SceneObject("GemBoxWin").AddComponent<Widget>();
        root.Place(centre, Vector2.Zero, new Vector2(220, 180));
        var box = root.Object.AddComponent<GemBox>();
        // Marks this GemBox as the win screen's copy. Unlike the one on the map icon it gets no
        // opener, but it has a bonus label.
        box.state = GAME_STATE.PRE_WIN_AUTO_PLAYING;
        Image(root.Object, "Jar", MetaArt.GemJar, new Vector2(0, 10), new Vector2(120, 135));
        box.GemboxGemsAmountText = Text(root.Object, "Amount", "0", new Vector2(0, -74), new Vector2(200, 40), 30, Color.White);
        box.GemboxGemsAmountText.OutlineColor = ink;
        box.GemboxGemsAmountText.OutlineWidth = 2;
        box.GemBoxBonusAmountText = Text(root.Object, "Bonus", "", new Vector2(70, 70), new Vector2(120, 44), 32, Color.FromHex("#ffd23a"));
        box.GemBoxBonusAmountText.OutlineColor = ink;
        box.GemBoxBonusAmountText.OutlineWidth = 2;
        return root.Object;
    }

    private static SceneObject ToyCollectionTemplate()
    {
        // The popup needs no component of its own; each slot's toy component does the work.
        var root = PopupRoot<Popup>("ToyCollection", out var popup);
        var size = TallPanel;
        var panel = Panel(root, size);
        CloseButton(panel, popup);
        Text(panel.Object, "Title", "Toy Collection", new Vector2(0, 395), new Vector2(560, 60), 44, titleInk, translate: true);
        Text(panel.Object, "Hint", "Collect Toys!", new Vector2(0, 348), new Vector2(560, 36), 26, ink, bold: false, translate: true);
        for (var n = 1; n <= ToyCatalogue.Count; n++)
        {
            var col = (n - 1) % 6;
            var row = (n - 1) / 6;
            var slot = ToySlot(panel.Object, n, GAME_STATE.PREPARING_LEVEL);
            // Replaces the centre position that ToySlot gave. Six columns 108 apart run from x =
            // -270 to 270, and rows step down by 142 from 255. Toy 8 has column 1 and row 1, so it
            // lands at (-162, 113); with thirty toys the fifth row is at -313, still inside the
            // 920 high panel.
            slot.Place(centre, new Vector2((col - 2.5f) * 108, 255 - row * 142), new Vector2(104, 140));
        }
        return root;
    }

    /// <summary>One toy slot: its picture (locked look until the first toy), count or gift button, and notices.</summary>
    private static Widget ToySlot(SceneObject? parent, int number, GAME_STATE state)
    {
        var root = new SceneObject("Toy " + number, parent).AddComponent<Widget>();
        root.Place(centre, Vector2.Zero, new Vector2(104, 140));
        var slot = root.Object.AddComponent<toy>();
        slot.state = state;
        slot.ToySprite = ToyCatalogue.Pictures();
        // SetToy is called while the picture, label and notice fields below are still unset, so it
        // has to work without them.
        slot.SetToy(number);

        var tile = Image(root.Object, "Tile", MetaArt.Slot, new Vector2(0, 17), new Vector2(100, 100));
        // Image makes widgets that let taps through; the tile carries the button, so blocking is
        // switched on again.
        tile.BlocksPointer = true;
        var tap = tile.Object.AddComponent<Button>();
        tap.Target = tile;
        tap.Clicked += slot.ToyButton;
        // Both pictures start without a sprite; the component supplies one through the fields set
        // below. The dark, half-clear tint gives the locked look.
        var locked = Image(tile.Object, "Locked", "", Vector2.Zero, new Vector2(84, 84));
        locked.Color = Color.FromHex("#2a1f4a").WithAlpha(0.45f);
        slot.toyimagelocked = locked.Object;
        slot.current_ToySpriteLocked = locked;
        var image = Image(tile.Object, "Picture", "", Vector2.Zero, new Vector2(84, 84));
        slot.toyimage = image.Object;
        slot.current_ToySprite = image;
        // The real picture has the same place and size as the locked one. It starts hidden, so a
        // slot looks locked until the component swaps them.
        image.Object.SetActive(false);

        var label = Text(root.Object, "Count", "", new Vector2(0, -52), new Vector2(104, 32), 24, ink);
        slot.Label = label.Object;
        slot.LabelText = label;
        // The claim button takes the same spot as the count, so the component has to hide one when
        // it shows the other.
        var gift = ButtonWith(root.Object, "GetGift", InterfaceArt.ButtonGreen, "Claim", new Vector2(0, -52), new Vector2(104, 40), 19);
        gift.Clicked += slot.getgifts;
        slot.GetGiftButton = gift.Object;
        gift.Object.SetActive(false);

        var add = Text(root.Object, "AddOne", "+1", new Vector2(32, 52), new Vector2(56, 40), 32, Color.FromHex("#3cc45a"));
        add.OutlineColor = Color.White;
        add.OutlineWidth = 2;
        slot.Addone = add.Object;
        add.Object.SetActive(false);

        // This notice covers the tile. As a picture made by Image it does not stop the pointer, so
        // the tile below can still take the tap.
        var target = Image(root.Object, "Target", MetaArt.Pill, new Vector2(0, 17), new Vector2(104, 100));
        target.Color = Color.FromHex("#2a1f4a").WithAlpha(0.9f);
        slot.JambrelTarget = target.Object;
        slot.JambrelTargetText = Text(target.Object, "Text", "", Vector2.Zero, new Vector2(94, 92), 16, Color.White, bold: false);
        slot.JambrelTargetText.Wrap = true;
        target.Object.SetActive(false);

        var paid = Image(root.Object, "GiftAmount", MetaArt.Pill, new Vector2(0, 17), new Vector2(100, 48));
        paid.Color = Color.FromHex("#3cc45a");
        slot.GiftAmountPopup = paid.Object;
        slot.GiftAmountPopupText = Text(paid.Object, "Text", "", Vector2.Zero, new Vector2(92, 42), 28, Color.White);
        // Like the other notices, it starts hidden and is shown by the toy component through the
        // field set above.
        paid.Object.SetActive(false);
        return root;
    }

    private static SceneObject AchievementsTemplate()
    {
        var root = PopupRoot<Popup>("Achievements", out var popup);
        var size = TallPanel;
        var panel = Panel(root, size);
        CloseButton(panel, popup);
        Text(panel.Object, "Title", "Achievements", new Vector2(0, 395), new Vector2(560, 60), 44, titleInk, translate: true);
        var table = panel.Object.AddComponent<achievementtable>();
        // Badges count from 1. Five columns 128 apart are centred on x = 0 and rows step down by
        // 170 from 260, so badge 8, in column 2 and row 1, stands at (0, 90). The three threshold
        // lists together must hold at least 20 entries, or BadgeCaption would run past the last
        // one.
        for (var k = 1; k <= 20; k++)
        {
            var col = (k - 1) % 5;
            var row = (k - 1) / 5;
            var cell = Widget<Widget>(panel.Object, "Badge " + k, new Vector2((col - 2) * 128, 260 - row * 170), new Vector2(126, 166));
            Image(cell.Object, "Locked", MetaArt.BadgeLocked, new Vector2(0, 30), new Vector2(94, 94));
            // The lit badge lies exactly over the locked one, so the table earns a badge its
            // colour by switching this single object on; the locked picture can stay active.
            var lit = Image(cell.Object, "Lit", BadgeSprite(k), new Vector2(0, 30), new Vector2(94, 94));
            lit.Object.SetActive(false);
            // Stored under the badge's own number, so index 0 is not filled here.
            table.achievement[k] = lit.Object;
            var caption = Text(cell.Object, "Caption", BadgeCaption(k), new Vector2(0, -48), new Vector2(124, 54), 19, ink, bold: false, translate: true);
            caption.Wrap = true;
        }
        ButtonWith(panel.Object, "Leaderboards", InterfaceArt.ButtonGreen, "Leaderboards", new Vector2(0, -368), new Vector2(300, 84), 32).Clicked += table.Showleaderboard;
        return root;
    }

    /// <summary>
    /// Badge numbers run through the level thresholds, then the stars, then the scores.
    /// BadgeCaption splits them in the same way, so a change of order must be made in both or
    /// picture and text would disagree.
    /// </summary>
    private static string BadgeSprite(int k) =>
        k <= achievementtable.LevelThresholds.Length ? MetaArt.BadgeLevel
        : k <= achievementtable.LevelThresholds.Length + achievementtable.StarThresholds.Length ? MetaArt.BadgeStar
        : MetaArt.BadgeScore;

    /// <summary>The caption of badge <paramref name="k"/>, one of the table's texts.</summary>
    public static string BadgeCaption(int k)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var levels = achievementtable.LevelThresholds;
        var stars = achievementtable.StarThresholds;
        if (k <= levels.Length) return "Reach level " + levels[k - 1].ToString(inv);
        // Taking off the lengths of the earlier lists gives the place in this one. With, say, 8
        // levels, badge 9 would be stars[0].
        if (k <= levels.Length + stars.Length) return "Collect " + stars[k - 1 - levels.Length].ToString(inv) + " Stars";
        // What is left counts as a score without a check of the upper end; a k beyond all three
        // lists throws.
        return "Collect " + achievementtable.ScoreThresholds[k - 1 - levels.Length - stars.Length].ToString(inv) + " Score";
    }

    // ---- building blocks, over the shared ones of the reward screens ----

    private static SceneObject PopupRoot<T>(string name, out T popup) where T : Popup, new() =>
        MetaUi.PopupRoot(name, out popup);

    /// <summary>
    /// The size is used twice, as the widget's size and as the key of the sprite drawn for it, so
    /// the picture is never stretched to other proportions.
    /// </summary>
    private static ImageWidget Panel(SceneObject root, Vector2 size) => MetaUi.Image(root, "Panel", MetaArt.Panel(size), Vector2.Zero, size);

    private static void CloseButton(ImageWidget panel, Popup popup) => MetaUi.CloseButton(panel).Clicked += popup.Close;

    private static T Widget<T>(SceneObject parent, string name, Vector2 offset, Vector2 size, Vector2? anchor = null) where T : Widget, new()
    {
        var w = MetaUi.Add<T>(parent, name, offset, size);
        // Without an anchor the placement made by MetaUi.Add stands; with one, the same offset is
        // measured from that anchor instead.
        if (anchor is { } a) w.Place(a, offset, size);
        return w;
    }

    // A picture that lets taps through; with no sprite yet, one set later by its component.
    private static ImageWidget Image(SceneObject parent, string name, string sprite, Vector2 offset, Vector2 size)
    {
        // An empty path must not reach Picture as a sprite name, so that case makes a bare image
        // and switches pointer blocking off by hand.
        if (sprite.Length > 0) return MetaUi.Picture(parent, name, sprite, offset, size);
        var image = MetaUi.Add<ImageWidget>(parent, name, offset, size);
        image.BlocksPointer = false;
        return image;
    }

    private static Label Text(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color colour,
        bool bold = true, bool translate = false) =>
        MetaUi.Text(parent, name, text, offset, size, fontSize, colour, bold, translate);

    private static Button ButtonWith(SceneObject parent, string name, string sprite, string text, Vector2 offset, Vector2 size, float fontSize)
    {
        var button = MetaUi.TextButton(parent, name, sprite, text, offset, size, out var label);
        label.FontSize = fontSize;
        // The label is placed again to keep clear of the button's edge: 20 narrower, 24 lower in
        // height and raised by 4. A 190 by 80 button leaves 170 by 56 for its text.
        label.Place(MetaUi.Centre, new Vector2(0, 4), new Vector2(size.X - 20, size.Y - 24));
        return button;
    }
}
