/*
 * Builds the booster purchase popups, the no-matches notice and the map's booster box in code, out
 * of widgets and shared art. Register stores builder functions in the ResourceStore under path
 * strings, and BuildPurchase and BuildNoMatches run later, when a template is asked for.
 * PlaceBoostersBox works differently: it builds straight into the scene objects it is given and
 * returns the live component. The builders lay out the tree, hand the changing labels to
 * UI_Booster or BostersBox and wire the buttons to them, so amounts, prices and stock are left
 * empty here.
 */
using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Templates of the play scene's no-matches popup and of the purchase popups of the eight booster
/// kinds (the bar opens the five board kinds, the pre-level popup the three others), by resource path.
/// </summary>
public static class BoosterTemplates
{
    /// <summary>
    /// Register tests this path to tell whether the whole set is present, so it has to be
    /// registered together with the purchase popups.
    /// </summary>
    public const string NoMatchesPopup = "Prefabs/Play/NoMatchesdPopup";

    /// <summary>The purchase popup of one booster kind.</summary>
    public static string PurchasePopup(BOOSTER_TYPE type) => "Prefabs/Play/BoosterPopup/" + type;

    /// <summary>The name shown for each kind.</summary>
    public static string Title(BOOSTER_TYPE type) => type switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => "Single Breaker",
        BOOSTER_TYPE.COLUMN_BREAKER => "Column Breaker",
        BOOSTER_TYPE.ROW_BREAKER => "Row Breaker",
        BOOSTER_TYPE.RAINBOW_BREAKER => "Color Hunter",
        BOOSTER_TYPE.OVEN_BREAKER => "Blender Ball",
        BOOSTER_TYPE.BEGIN_FIVE_MOVES => "Five Moves",
        BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER => "Rainbow Ball",
        _ => "Bomb",
    };

    /// <summary>
    /// The three pre-level kinds have a text; the empty result for the board kinds makes
    /// BuildPurchase leave the description label out.
    /// </summary>
    private static string Description(BOOSTER_TYPE type) => type switch
    {
        BOOSTER_TYPE.BEGIN_FIVE_MOVES => "Plus 5 moves at the beginning",
        BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER => "Create a Rainbow Ball at the beginning",
        BOOSTER_TYPE.BEGIN_BOMB_BREAKER => "Create a Magic Bomb at the beginning",
        _ => "",
    };

    /// <summary>
    /// Can be called repeatedly: the art calls run each time, before the check, while the templates
    /// are added once. PlaceBoostersBox relies on this and calls it before drawing anything.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        BoosterArt.Register(resources);
        LivesArt.Register(resources);
        LevelScreensArt.Register(resources);
        RewardArt.Register(resources);
        if (resources.HasTemplate(NoMatchesPopup)) return;
        resources.RegisterTemplate(NoMatchesPopup, BuildNoMatches);
        // Walks the enum by value, so the eight kinds must stay contiguous, with SINGLE_BREAKER
        // first and BEGIN_BOMB_BREAKER last. A kind outside that range would get no popup.
        for (var t = BOOSTER_TYPE.SINGLE_BREAKER; t <= BOOSTER_TYPE.BEGIN_BOMB_BREAKER; t++)
        {
            // A for loop has one variable for all its turns. Without this copy the builders, which
            // run after the loop, would all read the value past BEGIN_BOMB_BREAKER.
            var type = t;
            resources.RegisterTemplate(PurchasePopup(type), () => BuildPurchase(type));
        }
    }

    // Title, the booster on its plate, a line of text, and one row per package: amount, price, Buy.
    private static SceneObject BuildPurchase(BOOSTER_TYPE type)
    {
        var root = MetaUi.PopupRoot(UI_Booster.TemplateName(type), out var popup);
        var shop = root.AddComponent<UI_Booster>();
        // The kind is fixed on the component here because the Buy buttons below pass just a
        // package number.
        shop.booster = type;
        var size = new Vector2(600, 680);
        var panel = MetaUi.Panel(root, size);
        MetaUi.Title(panel.Object, Title(type), new Vector2(0, 270), 440);
        var close = MetaUi.CloseButton(panel);
        close.Clicked += () =>
        {
            shop.CloseButtonClick();
            popup.Closeilk();
        };

        var plate = MetaUi.Picture(panel.Object, "Icon", BoosterArt.Plate, new Vector2(0, 150), new Vector2(150, 150));
        MetaUi.Picture(plate.Object, "Symbol", BoosterArt.Icon(type), Vector2.Zero, new Vector2(104, 104));
        if (Description(type) is { Length: > 0 } text)
            MetaUi.Text(panel.Object, "Description", text, new Vector2(0, 45), new Vector2(520, 56), 28,
                MetaUi.Ink, bold: false, translate: true).Wrap = true;

        // Package 1 sits at -30 and package 2 at -140, so rows 100 high leave a gap of 10. The
        // number also names the row and picks the pair of shop fields at the end of the loop.
        for (var package = 1; package <= 2; package++)
        {
            // Kept per row for the click handler; the loop variable itself would be 3 by the time
            // either Buy is pressed.
            var chosen = package;
            var y = package == 1 ? -30f : -140f;
            var row = MetaUi.Image(panel.Object, "Package" + package.ToString(CultureInfo.InvariantCulture), LivesArt.Plate,
                new Vector2(0, y), new Vector2(520, 100));
            row.BlocksPointer = false;
            MetaUi.Picture(row.Object, "Booster", BoosterArt.Icon(type), new Vector2(-210, 0), new Vector2(64, 64));
            var amount = MetaUi.Light(MetaUi.Text(row.Object, "Amount", "", new Vector2(-140, 0), new Vector2(80, 56), 40, Color.White));
            MetaUi.Picture(row.Object, "Gem", LevelScreensArt.Gem, new Vector2(-50, 0), new Vector2(60, 60));
            var price = MetaUi.Light(MetaUi.Text(row.Object, "Price", "", new Vector2(30, 0), new Vector2(110, 56), 40, Color.White));
            var buy = MetaUi.TextButton(row.Object, "Buy", InterfaceArt.ButtonGreen, "Buy", new Vector2(170, 0), new Vector2(170, 90), out _);
            buy.Clicked += () => shop.BuyButtonClick(chosen);
            // Both labels are still empty. The shop receives them under the package's number, so
            // amount1 and cost1 belong to the Buy button that sends 1.
            if (package == 1) (shop.amount1, shop.cost1) = (amount, price);
            else (shop.amount2, shop.cost2) = (amount, price);
        }

        // The player's gems, so a refused purchase explains itself.
        MetaUi.Picture(panel.Object, "BalanceGem", LevelScreensArt.Gem, new Vector2(-40, -228), new Vector2(54, 54));
        shop.balance = MetaUi.Text(panel.Object, "Balance", "", new Vector2(30, -228), new Vector2(120, 50), 36, MetaUi.Ink);
        return root;
    }

    /// <summary>
    /// The map's booster box: a button beside the gem label (at <paramref name="buttonOffset"/> on
    /// <paramref name="bar"/>) opens a panel of the eight slots, two columns of four.
    /// </summary>
    public static BostersBox PlaceBoostersBox(SceneObject ui, SceneObject bar, Vector2 buttonOffset)
    {
        Register(World.Current.Resources);
        // The holder stretches over its parent and must not block the pointer, or it would cover
        // the map's controls even while the panel is hidden.
        var holder = new SceneObject("BostersBox", ui);
        holder.AddComponent<Widget>().Stretch();
        holder.GetComponent<Widget>()!.BlocksPointer = false;
        var box = holder.AddComponent<BostersBox>();

        var open = MapUi.Button(bar, "BoostersButton", BoosterArt.Plate, "", new Vector2(1f, 0.5f), buttonOffset, new Vector2(62, 62));
        MetaUi.Picture(open.Object, "Symbol", BoosterArt.Icon(BOOSTER_TYPE.SINGLE_BREAKER), Vector2.Zero, new Vector2(44, 44));
        open.Clicked += box.OpenBox;

        var panelRoot = new SceneObject("Panel", holder);
        var dim = panelRoot.AddComponent<Dimmer>();
        dim.Stretch();
        box.Panel = panelRoot;
        var size = new Vector2(640, 900);
        var panel = MetaUi.Image(panelRoot, "Box", InterfaceArt.Panel, Vector2.Zero, size);
        MetaUi.Title(panel.Object, "Boosters Box", new Vector2(0, 385), 480);
        MetaUi.CloseButton(panel).Clicked += box.CloseBox;
        // Slots are numbered from 1 while the array starts at 0. Odd slots go left and even ones
        // right, and the integer division moves down a row after two: slots 1 and 2 are at 250, 3
        // and 4 at 70, 5 and 6 at -110, 7 and 8 at -290.
        for (var slot = 1; slot <= BostersBox.Slots.Length; slot++)
        {
            var type = BostersBox.Slots[slot - 1];
            var x = (slot - 1) % 2 == 0 ? -150f : 150f;
            var y = 250f - (slot - 1) / 2 * 180f;
            var cell = MetaUi.Image(panel.Object, "Slot" + slot.ToString(CultureInfo.InvariantCulture), LivesArt.Plate, new Vector2(x, y), new Vector2(286, 164));
            cell.BlocksPointer = false;
            var plate = MetaUi.Picture(cell.Object, "Icon", BoosterArt.Plate, new Vector2(-80, 8), new Vector2(104, 104));
            MetaUi.Picture(plate.Object, "Symbol", BoosterArt.Icon(type), Vector2.Zero, new Vector2(72, 72));
            var badge = MetaUi.Picture(plate.Object, "Badge", BoosterArt.Badge, new Vector2(34, -34), new Vector2(48, 48));
            var stock = MetaUi.Light(MetaUi.Text(badge.Object, "Count", "", Vector2.Zero, new Vector2(46, 36), 26, Color.White));
            MetaUi.Picture(cell.Object, "Gem", LevelScreensArt.Gem, new Vector2(18, 36), new Vector2(44, 44));
            var cost = MetaUi.Light(MetaUi.Text(cell.Object, "Cost", "", new Vector2(78, 36), new Vector2(76, 40), 32, Color.White));
            var buy = MetaUi.TextButton(cell.Object, "Buy", InterfaceArt.ButtonGreen, "Buy", new Vector2(52, -30), new Vector2(150, 70), out var caption);
            caption.FontSize = 28;
            // Handler is called now with the slot's current value and returns the delegate, so the
            // loop variable needs no copy here.
            buy.Clicked += box.Handler(slot);
            box.Bind(slot, stock, cost, buy.Object);
        }
        // Hidden last, once the slots are bound; the bar's button reaches the panel through
        // box.OpenBox.
        panelRoot.SetActive(false);
        return box;
    }

    /// <summary>
    /// The root has a fixed size of 560 by 240 at the centre, and the panel and label stretch to
    /// it, so resizing the notice means changing that one size. The label's text is set before
    /// Language is added to it.
    /// </summary>
    private static SceneObject BuildNoMatches()
    {
        var obj = new SceneObject("NoMatchesdPopup");
        var root = obj.AddComponent<Widget>();
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 240));
        obj.AddComponent<Popup>();
        CoreTemplates.AddPopupAnimations(obj, withBackground: false);
        var panel = new SceneObject("Panel", obj).AddComponent<ImageWidget>();
        panel.SpritePath = InterfaceArt.Panel;
        panel.Stretch();
        var label = new SceneObject("Text", obj).AddComponent<Label>();
        label.Stretch(20);
        label.Text = "No Matches";
        label.Object.AddComponent<Language>();
        label.FontSize = 56f;
        label.Font = FontStacks.Bold;
        label.Color = Color.FromHex("#5b3fa8");
        return obj;
    }
}
