/*
 * Sells a pack of one booster kind over the running board. Build assembles the widgets, stores the
 * booster kind and wires the two buttons to BuyClick and CloseClick. Open then fills in the price
 * and decides whether Buy can be pressed, and both click handlers end by setting the board to wait
 * for the player's swap. Price and gems are read from the shared configuration and player data at
 * each use, so nothing about money is kept in the popup itself.
 */
using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// A small purchase popup for one in-level booster, standing in until the booster shop's own
/// popups exist. It keeps their contract with the bar and the board: closing plays the click and
/// hands the board back to the player; a purchase pays the gems, saves the new stock, writes it
/// into the bar's label, arms the booster, closes and hands the board back.
/// </summary>
public sealed class BoosterPopupStandIn : Popup
{
    /// <summary>Boosters bought with one purchase.</summary>
    public const int PackSize = 3;

    public BOOSTER_TYPE type;
    public Label? priceText;
    public Button? buyButton;

    /// <summary>
    /// Gems for the whole pack, not for one booster, looked up anew at each read. It is 0 without a
    /// configuration, and a kind outside the four named ones gets the oven breaker's price.
    /// </summary>
    public int Cost
    {
        get
        {
            var c = Configuration.instance;
            if (c == null) return 0;
            return type switch
            {
                BOOSTER_TYPE.SINGLE_BREAKER => c.singleBreakerCost1,
                BOOSTER_TYPE.ROW_BREAKER => c.rowBreakerCost1,
                BOOSTER_TYPE.COLUMN_BREAKER => c.columnBreakerCost1,
                BOOSTER_TYPE.RAINBOW_BREAKER => c.rainbowBreakerCost1,
                _ => c.ovenBreakerCost1,
            };
        }
    }

    public override void Open()
    {
        var gems = CoreData.instance?.playerCoin ?? 0;
        if (priceText != null)
            priceText.Text = Language.FormatWord("Buy {0} for {1}", PackSize, Cost);
        // Having exactly the price is enough. Missing player data counts as 0 gems, which disables
        // the button for any price above 0.
        if (buyButton != null) buyButton.Interactable = gems >= Cost;
    }

    public void CloseClick()
    {
        AudioManager.instance?.PlayButtonClickSound();
        Closeilk();
        try { if (itemGrid.instance is { } board) board.state = GAME_STATE.WAITING_USER_SWAP; }
        catch (Exception) { /* a board that is gone needs nothing back */ }
    }

    public void BuyClick()
    {
        var data = CoreData.instance;
        // A negative configured cost is raised to 0, so that a purchase can't add gems.
        var cost = Math.Max(0, Cost);
        // Checks the balance again, whatever state Open left the button in; when it falls short,
        // the popup stays open and nothing changes.
        if (data == null || data.playerCoin < cost) return;
        data.SavePlayerCoin(data.playerCoin - cost);
        // Adds to the stock already held: with 2 in stock, a pack of 3 saves 5. This comes before
        // the bar is told to write the amount.
        Booster.SaveStock(type, Booster.Stock(type) + PackSize);
        // Without a bar the purchase still stands; only the label and the arming are skipped.
        if (Booster.instance is { } bar)
        {
            bar.WriteAmount(type);
            bar.ActiveBooster((int)type);
        }
        Close();
        if (itemGrid.instance is { } board) board.state = GAME_STATE.WAITING_USER_SWAP;
    }

    /// <summary>The popup's template for one booster.</summary>
    public static SceneObject Build(BOOSTER_TYPE type)
    {
        var obj = new SceneObject("BoosterPopup");
        obj.AddComponent<Widget>().Stretch();
        var popup = obj.AddComponent<BoosterPopupStandIn>();
        popup.type = type;
        CoreTemplates.AddPopupAnimations(obj, withBackground: true);

        var panel = Child<ImageWidget>(obj, "Panel", Vector2.Zero, new Vector2(560, 420));
        panel.SpritePath = InterfaceArt.Panel;
        var icon = Child<ImageWidget>(panel.Object, "Icon", new Vector2(0, 80), new Vector2(140, 140));
        icon.SpritePath = BoosterArt.Plate;
        Child<ImageWidget>(icon.Object, "Symbol", Vector2.Zero, new Vector2(96, 96)).SpritePath = BoosterArt.Icon(type);

        popup.priceText = Child<Label>(panel.Object, "Price", new Vector2(0, -30), new Vector2(480, 50));
        popup.priceText.FontSize = 34f;
        popup.priceText.Color = Color.FromHex("#3a2a5e");

        var buy = Child<ImageWidget>(panel.Object, "Buy", new Vector2(-110, -130), new Vector2(200, 80));
        buy.SpritePath = InterfaceArt.ButtonGreen;
        Caption(buy.Object, "Buy");
        popup.buyButton = buy.Object.AddComponent<Button>();
        popup.buyButton.Target = buy;
        popup.buyButton.Clicked += popup.BuyClick;

        var close = Child<ImageWidget>(panel.Object, "Close", new Vector2(110, -130), new Vector2(200, 80));
        close.SpritePath = InterfaceArt.ButtonOrange;
        Caption(close.Object, "Close");
        var closeButton = close.Object.AddComponent<Button>();
        closeButton.Target = close;
        closeButton.Clicked += popup.CloseClick;
        return obj;
    }

    private static void Caption(SceneObject parent, string text)
    {
        var l = new SceneObject("Text", parent).AddComponent<Label>();
        l.Stretch();
        l.Text = text;
        l.Object.AddComponent<Language>();
        l.FontSize = 34f;
        l.Font = FontStacks.Bold;
        l.Color = Color.White;
    }

    /// <summary>
    /// Places a new widget by its offset from the parent's centre. Buy and Close, at x -110 and 110
    /// and each 200 wide, are thus left with a gap of 20 between them.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var w = new SceneObject(name, parent).AddComponent<T>();
        w.Place(new Vector2(0.5f, 0.5f), offset, size);
        return w;
    }
}
