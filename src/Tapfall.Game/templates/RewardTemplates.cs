/*
 * Builds the gift popups as trees of scene objects and registers each tree's factory under a path,
 * so that a popup is built only when its template is asked for. The star and score boxes share one
 * factory that differs in picture, title and the component behind the claim button. The gift box
 * factory fills a RewardBox with its labels, one sector per slot and the double button, and gives
 * it LayOut as the callback that positions the gifts shown. Slot index k ties together the
 * weights, the click handlers and the slot pictures, so their orders must change together.
 */
using System.Numerics;
using Tapfall.Engine;
using static Tapfall.Game.MetaUi;

namespace Tapfall.Game;

/// <summary>The gift-box popup: eleven gift slots, the allowance label and the double button.</summary>
public static class RewardTemplates
{
    /// <summary>Weights of the eleven slots in the draw, in slot order.</summary>
    public static readonly int[] Weights = [100, 150, 80, 80, 100, 60, 60, 60, 100, 100, 40];

    /// <summary>
    /// Slots are 150 wide and their centres 180 apart, which leaves a gap of 30 between neighbours.
    /// </summary>
    private const float SlotSize = 150f, SlotPitch = 180f;

    /// <summary>
    /// The art is registered on every call, but the gift box path alone stands for all three
    /// templates: once it is known, none of them is registered again. A template added here must go
    /// below that check.
    /// </summary>
    public static void Register(World world)
    {
        var resources = world.Resources;
        RewardArt.Register(resources);
        if (resources.HasTemplate(Configuration.GiftBoxPath)) return;
        resources.RegisterTemplate(Configuration.GiftBoxPath, GiftBoxTemplate);
        resources.RegisterTemplate(StarGiftPath, () => BoxGiftTemplate("Stargift", "STAR BOX", LevelScreensArt.StarGold, star: true));
        resources.RegisterTemplate(ScoreGiftPath, () => BoxGiftTemplate("Puangift", "SCORE BOX", RewardArt.Trophy, star: false));
    }

    public const string StarGiftPath = "Prefabs/Map/Stargift";
    public const string ScoreGiftPath = "Prefabs/Map/Puangift";

    /// <summary>The map's star-box or score-box gift popup: the full box, and a button that opens its gift box.</summary>
    private static SceneObject BoxGiftTemplate(string name, string title, string picture, bool star)
    {
        var root = PopupRoot(name, out var popup);
        var panel = Panel(root, new Vector2(600, 560));
        Picture(panel.Object, "Box", RewardArt.GiftBox, new Vector2(0, 250), new Vector2(170, 170));
        Picture(panel.Object, "Kind", picture, new Vector2(70, 200), new Vector2(70, 70));
        Title(panel.Object, title, new Vector2(0, 130), 540);
        CloseButton(panel).Clicked += popup.Close;
        Text(panel.Object, "Info", "your gift box is ready to open", new Vector2(0, 30), new Vector2(520, 90), 32, Ink, bold: false, translate: true).Wrap = true;
        var claim = TextButton(panel.Object, "Claim", InterfaceArt.ButtonGreen, "Claim", new Vector2(0, -170), new Vector2(280, 100), out _);
        if (star)
        {
            // The opener sits on the popup's root and keeps a reference to that root, so it
            // belongs to this one popup instance.
            var opener = root.AddComponent<starboxgift>();
            opener.stargiftPopup = root;
            claim.Clicked += opener.stargifts;
        }
        else
        {
            var opener = root.AddComponent<scoreboxgift>();
            opener.scoregiftPopup = root;
            claim.Clicked += opener.scoregifts;
        }
        // Subscribed after the opener's handler, so the opener runs first and the popup closes
        // second.
        claim.Clicked += popup.Close;
        return root;
    }

    private static SceneObject GiftBoxTemplate()
    {
        var root = PopupRoot("GiftBox", out _);
        var box = root.AddComponent<RewardBox>();
        box.AdsManager = root.AddComponent<AdsManager>();
        var panel = Panel(root, new Vector2(640, 760));
        Image(panel.Object, "Box", RewardArt.GiftBox, new Vector2(0, 330), new Vector2(150, 150)).BlocksPointer = false;
        box.TitleText = Text(panel.Object, "Title", "", new Vector2(0, 225), new Vector2(580, 64), 46, TitleColour);
        box.GiftAmountText = Text(panel.Object, "Select", "", new Vector2(0, 165), new Vector2(580, 48), 32, Ink, bold: false);

        var gifts = Add<Widget>(panel.Object, "Gifts", new Vector2(0, -30), new Vector2(580, 380));
        // Handlers stand in slot order, not in the order of their numbers: slot 6 calls p10 and
        // slot 10 calls p8. The loop below reads this array and Weights up to RewardBox.SlotCount,
        // so both need at least that many entries.
        Action[] handlers = [box.p1, box.p2, box.p3, box.p4, box.p5, box.p6, box.p10, box.p11, box.p12, box.p13, box.p8];
        box.Sectors = new RewardBoxSector[RewardBox.SlotCount];
        for (var k = 0; k < RewardBox.SlotCount; k++)
        {
            var sector = new RewardBoxSector { Probability = Weights[k] };
            // Every slot starts at the centre of the gift area; its real place comes from LayOut,
            // through the LayoutShown callback.
            var node = Image(gifts.Object, "Gift " + k, BoosterArt.Plate, Vector2.Zero, new Vector2(SlotSize, SlotSize));
            node.Object.AddComponent<Button>().Clicked += handlers[k];
            node.Object.GetComponent<Button>()!.Target = node;
            var caption = SlotPicture(node.Object, k);
            if (k == RewardBox.GemsSlot)
            {
                // The gems amount is not fixed here, so the box keeps this caption to write it,
                // together with the x2 badge, which stays inactive until it is wanted.
                box.GemsAmountText = caption;
                var doubled = Image(node.Object, "Double", BoosterArt.Badge, new Vector2(52, 52), new Vector2(56, 56));
                doubled.BlocksPointer = false;
                Light(Text(doubled.Object, "Text", "x2", new Vector2(0, 2), new Vector2(56, 40), 24, Color.White));
                doubled.Object.SetActive(false);
                sector.DoubleNode = doubled.Object;
            }
            sector.RewardNode = node.Object;
            box.Sectors[k] = sector;
        }
        box.LayoutShown = LayOut;

        var watch = TextButton(panel.Object, "DoubleButon", InterfaceArt.ButtonOrange, "Watch A Video", new Vector2(0, -300), new Vector2(360, 96), out var label);
        // The label is narrowed to 250 and moved 40 to the right to make room for the x2 mark at
        // the button's left end.
        label.Size = new Vector2(250, 60);
        label.Offset = new Vector2(40, 5);
        Light(Text(watch.Object, "Double", "x2", new Vector2(-130, 5), new Vector2(70, 60), 34, Color.White));
        watch.Clicked += box.DoubleClick;
        box.DoubleButon = watch.Object;
        return root;
    }

    /// <summary>The picture of slot k and its caption (the caption of the gems gift is its amount).</summary>
    private static Label SlotPicture(SceneObject node, int k)
    {
        // The icon sits a little above the slot's centre and the caption below it. Slot 3 has the
        // text +5 in place of a picture and still gets the x1 caption.
        var icon = new Vector2(0, 14);
        var size = new Vector2(90, 90);
        string caption = "x1";
        switch (k)
        {
            case 0: Picture(node, "Icon", BoosterArt.Icon(BOOSTER_TYPE.ROW_BREAKER), icon, size); break;
            case 1: Picture(node, "Icon", LevelScreensArt.Gem, icon, size); caption = ""; break;
            case 2: Picture(node, "Icon", PiecesArt.Bomb, icon, size); break;
            case 3: Light(Text(node, "Icon", "+5", icon, size, 54, Ink)); break;
            case 4: Picture(node, "Icon", LivesArt.Heart, icon, size); caption = "+5"; break;
            case 5: Picture(node, "Icon", PiecesArt.Rainbow, icon, size); break;
            case 6: Picture(node, "Icon", BoosterArt.Icon(BOOSTER_TYPE.OVEN_BREAKER), icon, size); break;
            case 7: Picture(node, "Icon", BoosterArt.Icon(BOOSTER_TYPE.RAINBOW_BREAKER), icon, size); break;
            case 8: Picture(node, "Icon", BoosterArt.Icon(BOOSTER_TYPE.SINGLE_BREAKER), icon, size); break;
            case 9: Picture(node, "Icon", BoosterArt.Icon(BOOSTER_TYPE.COLUMN_BREAKER), icon, size); break;
            // Reached by slot 10, the last one: a heart with a small clock over its lower right,
            // captioned 1h to set it apart from slot 4, the same heart with +5.
            default:
                Picture(node, "Icon", LivesArt.Heart, icon, size);
                Picture(node, "Clock", RewardArt.Clock, new Vector2(34, -8), new Vector2(44, 44));
                caption = "1h";
                break;
        }
        return Light(Text(node, "Amount", caption, new Vector2(0, -50), new Vector2(SlotSize - 10, 40), 30, Ink));
    }

    /// <summary>Rows of three, centred, for the gifts the draw showed.</summary>
    private static void LayOut(IReadOnlyList<SceneObject> shown)
    {
        // Division rounded up: 7 gifts give (7 + 2) / 3 = 3 rows. An empty list gives 0 rows and
        // the loop does nothing.
        var rows = (shown.Count + 2) / 3;
        for (var i = 0; i < shown.Count; i++)
        {
            var row = i / 3;
            // The last row may be short: with 7 gifts, row 2 holds min(3, 7 - 6) = 1.
            var inRow = Math.Min(3, shown.Count - row * 3);
            // Centres the row on x = 0 by its own length: three gifts land at -180, 0 and 180, two
            // at -90 and 90, a single one at 0.
            var x = (i % 3 - (inRow - 1) / 2f) * SlotPitch;
            // Centres the rows on y = 0 with the first on top: three rows land at 180, 0 and -180.
            var y = ((rows - 1) / 2f - row) * SlotPitch;
            if (shown[i].GetComponent<Widget>() is { } w) w.Offset = new Vector2(x, y);
        }
    }
}
