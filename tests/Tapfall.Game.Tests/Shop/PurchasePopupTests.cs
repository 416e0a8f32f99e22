/*
 * Checks the buying of booster packages, first with the popup alone in a MetaWorld, then on the
 * loaded map, where the pre-level popups also lead to it. A buy takes the price from the wallet,
 * sets the stock to the package's size, records an event and closes the popup. Each click, even a
 * refused one, starts a guard of one second held in popup.clicking, so a test that needs a further
 * buy waits it out or opens a new popup.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Shop;

public sealed class PurchasePopupTests : IDisposable
{
    private readonly MetaWorld world = new();

    public PurchasePopupTests()
    {
        // Prices apart per kind, so a wrong field shows.
        var c = world.Config;
        // First packages cost 11 to 18 and second ones 21 to 28, no number twice, so a label or a
        // charge points to exactly one field.
        c.singleBreakerCost1 = 11; c.singleBreakerCost2 = 21;
        c.columnBreakerCost1 = 12; c.columnBreakerCost2 = 22;
        c.rowBreakerCost1 = 13; c.rowBreakerCost2 = 23;
        c.rainbowBreakerCost1 = 14; c.rainbowBreakerCost2 = 24;
        c.ovenBreakerCost1 = 15; c.ovenBreakerCost2 = 25;
        c.beginFiveMovesCost1 = 16; c.beginFiveMovesCost2 = 26;
        c.beginRainbowCost1 = 17; c.beginRainbowCost2 = 27;
        c.beginBombBreakerCost1 = 18; c.beginBombBreakerCost2 = 28;
    }

    public void Dispose() => world.Dispose();

    private UI_Booster Open(BOOSTER_TYPE type) => world.Open(BoosterTemplates.PurchasePopup(type)).GetComponent<UI_Booster>()!;

    /// <summary>
    /// Reads the CoreData field itself and not Booster.Stock, so a kind that is stored in another
    /// kind's field is noticed. A kind not listed falls through to beginBombBreaker, so a new one
    /// needs its own line here.
    /// </summary>
    private static int StockField(CoreData d, BOOSTER_TYPE type) => type switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => d.singleBreaker,
        BOOSTER_TYPE.COLUMN_BREAKER => d.columnBreaker,
        BOOSTER_TYPE.ROW_BREAKER => d.rowBreaker,
        BOOSTER_TYPE.RAINBOW_BREAKER => d.rainbowBreaker,
        BOOSTER_TYPE.OVEN_BREAKER => d.ovenBreaker,
        BOOSTER_TYPE.BEGIN_FIVE_MOVES => d.beginFiveMoves,
        BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER => d.beginRainbow,
        _ => d.beginBombBreaker,
    };

    [Theory]
    [InlineData(BOOSTER_TYPE.SINGLE_BREAKER, "SingleBoosterPopup(Clone)", 11, 21, "BuySingleBreaker")]
    [InlineData(BOOSTER_TYPE.COLUMN_BREAKER, "ColumnBoosterPopup(Clone)", 12, 22, "BuyColumnBreaker")]
    [InlineData(BOOSTER_TYPE.ROW_BREAKER, "RowBoosterPopup(Clone)", 13, 23, "BuyRowBreaker")]
    [InlineData(BOOSTER_TYPE.RAINBOW_BREAKER, "RainbowBoosterPopup(Clone)", 14, 24, "BuyColorHunter")]
    [InlineData(BOOSTER_TYPE.OVEN_BREAKER, "OvenBoosterPopup(Clone)", 15, 25, "BuyMixer")]
    [InlineData(BOOSTER_TYPE.BEGIN_FIVE_MOVES, "BeginBooster1Popup(Clone)", 16, 26, "BuyBeginXBreaker")]
    [InlineData(BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER, "BeginBooster2Popup(Clone)", 17, 27, "BuyBeginColorHunter")]
    [InlineData(BOOSTER_TYPE.BEGIN_BOMB_BREAKER, "BeginBooster3Popup(Clone)", 18, 28, "BuyBeginBomb")]
    public void Each_kind_sells_its_two_packages_at_its_prices_and_sets_its_stock(BOOSTER_TYPE type, string name, int cost1, int cost2, string prefix)
    {
        var d = world.Data;
        // 1000 gems cover both buys: the single breaker's row goes to 979 after the second package
        // and to 968 after the first.
        d.SavePlayerCoin(1000);
        Booster.SaveStock(type, 0);
        var popup = Open(type);
        Assert.Same(popup.Object, SceneObject.Find(name));
        Assert.Equal(cost1.ToString(), popup.cost1!.Text);
        Assert.Equal(cost2.ToString(), popup.cost2!.Text);
        Assert.Equal("3", popup.amount1!.Text);
        Assert.Equal("8", popup.amount2!.Text);

        var writes = d.SaveLocation!.WriteCount;
        popup.BuyButtonClick(2);
        Assert.Equal(1000 - cost2, d.playerCoin);
        Assert.Equal(8, StockField(d, type));
        Assert.Equal(writes + 1, d.SaveLocation.WriteCount); // gems and stock in one write
        Assert.Equal(prefix + " 8", world.Custom.Last());
        world.RunSeconds(0.5f);
        Assert.Null(SceneObject.Find(name)); // the purchase closes its popup

        // The stock is set to the package, not raised (another copy, as a later opening would be).
        Booster.SaveStock(type, 5);
        // The first popup closed with its purchase, so a new one is opened, whose guard is not
        // running. The stock goes from 5 to 3; adding would give 8.
        var again = Open(type);
        again.BuyButtonClick(1);
        Assert.Equal(1000 - cost2 - cost1, d.playerCoin);
        Assert.Equal(3, StockField(d, type));
        Assert.Equal(prefix + " 3", world.Custom.Last());
    }

    [Fact]
    public void The_exact_price_leaves_no_gems_and_one_short_buys_nothing_but_starts_the_guard()
    {
        var d = world.Data;
        var popup = Open(BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER);

        // One gem short of the price of 17: nothing is charged, stocked or recorded, and the popup
        // stays open.
        d.SavePlayerCoin(16);
        popup.BuyButtonClick(1);
        Assert.Equal(16, d.playerCoin);
        Assert.Equal(0, d.beginRainbow);
        Assert.Empty(world.Custom);
        Assert.True(popup.clicking);

        d.SavePlayerCoin(17);
        popup.BuyButtonClick(1); // within the second: ignored, though the first was refused
        Assert.Equal(17, d.playerCoin);
        // The guard still holds at 0.6 seconds and has ended at 1.1, which places its length
        // between the two. The ignored click must not have started it afresh, or it would still be
        // running at the second check.
        world.RunSeconds(0.6f);
        Assert.True(popup.clicking);
        Assert.NotNull(SceneObject.Find("BeginBooster2Popup(Clone)"));

        world.RunSeconds(0.5f);
        Assert.False(popup.clicking);
        popup.BuyButtonClick(1);
        Assert.Equal(0, d.playerCoin);
        Assert.Equal(3, d.beginRainbow);
        // Three clicks leave one event, as the refused and the ignored one record nothing.
        Assert.Equal(new[] { "BuyBeginColorHunter 3" }, world.Custom);
    }

    [Fact]
    public void A_second_tap_within_the_second_buys_once()
    {
        var d = world.Data;
        d.SavePlayerCoin(100);
        var popup = Open(BOOSTER_TYPE.ROW_BREAKER);
        popup.BuyButtonClick(1);
        // Asks for the other package, so a buy that slipped through would show in the stock (8,
        // not 3) as well as in the wallet.
        popup.BuyButtonClick(2);
        Assert.Equal(100 - 13, d.playerCoin);
        Assert.Equal(3, d.rowBreaker);
        Assert.Single(world.Custom);
    }
}

public sealed class PurchaseOnTheMapTests : IDisposable
{
    private readonly MapWorld world = new(openedLevel: 12);

    public PurchaseOnTheMapTests()
    {
        // No event icon's pointing hand over the popups.
        foreach (var key in MapScene.EventHelpKeys) Store.SetInt(key, 1);
    }

    public void Dispose() => world.Dispose();

    private SceneObject Open(BOOSTER_TYPE type)
    {
        var popup = Resources.Instantiate(BoosterTemplates.PurchasePopup(type), SceneObject.Find("Canvas"))!;
        // Lets the popup finish opening, so that a button clicked afterwards is in its place.
        world.Harness.RunSeconds(1f);
        return popup;
    }

    [Fact]
    public void The_close_button_closes_on_the_map_where_there_is_no_board()
    {
        world.Load(MapBuilder.Name);
        Open(BOOSTER_TYPE.BEGIN_BOMB_BREAKER);
        world.Click("Close", under: "BeginBooster3Popup(Clone)");
        world.Harness.RunSeconds(1f);
        Assert.Null(SceneObject.Find("BeginBooster3Popup(Clone)"));
        Assert.True(world.Config.CloseClick);
    }

    [Fact]
    public void A_pre_level_purchase_closes_its_popup_and_shows_the_new_balance_on_the_map()
    {
        world.Load(MapBuilder.Name);
        CoreData.instance!.SavePlayerCoin(150);
        Open(BOOSTER_TYPE.BEGIN_FIVE_MOVES);
        world.Click("Buy", under: "Package1");
        world.Harness.RunSeconds(1f);
        // The first package costs 90 gems here, so 150 leaves 60, and the map's label has to
        // follow without a reload.
        Assert.Equal(60, CoreData.instance.playerCoin);
        Assert.Equal(3, CoreData.instance.beginFiveMoves);
        Assert.Equal("60", world.Map.coinText!.Text);
        Assert.Null(SceneObject.Find("BeginBooster1Popup(Clone)"));
    }

    [Theory]
    [InlineData("Prefabs/Map/LevelPlay", 1)]
    [InlineData("Prefabs/Map/LevelPlay", 3)]
    [InlineData("Prefabs/Map/LevelPopup", 2)]
    [InlineData("Prefabs/Map/LevelPopup", 3)]
    public void A_purchase_from_either_pre_level_popup_selects_its_slot(string levelPopup, int slot)
    {
        world.Load(MapBuilder.Name);
        Store.SetInt(UI_Level.HelpKey, 1);
        var c = world.Config;
        // Puts the three required levels at 1, below stage 12, so that no slot is held back by its
        // level.
        c.beginFiveMovesLevel = c.beginRainbowLevel = c.beginBombBreakerLevel = 1;
        StageLoader.instance!.Stage = 12;
        CoreData.instance!.SavePlayerCoin(500);
        var level = Resources.Instantiate(levelPopup, SceneObject.Find("Canvas"))!.GetComponent<UI_Level>()!;
        world.Harness.RunSeconds(1f);
        var type = UI_Level.Kind(slot);
        // Slots count from 1 and the arrays from 0, hence slot - 1. The stock must be empty at
        // this point, because the click below opens the shop only for a slot with nothing to
        // select.
        Assert.True(level.add[slot - 1]!.ActiveSelf); // the buy mark of an empty slot

        level.BeginBoosterClick(slot);
        world.Harness.RunSeconds(1f);
        // The shop popup is found by the copy name of the slot's kind, so a slot that opened the
        // wrong kind's shop fails here.
        var shop = SceneObject.Find(UI_Booster.CopyName(type))!.GetComponent<UI_Booster>()!;
        shop.BuyButtonClick(1);
        world.Harness.RunSeconds(1f);

        Assert.Null(SceneObject.Find(UI_Booster.CopyName(type)));
        Assert.Equal(3, Booster.Stock(type));
        // The purchase reaches back to the level popup that is still open: the count appears, the
        // buy mark gives way to the tick, and the slot is selected in the configuration without
        // another click.
        Assert.Equal("3", level.number[slot - 1]!.Text);
        Assert.False(level.add[slot - 1]!.ActiveSelf);
        Assert.True(level.tick[slot - 1]!.ActiveSelf);
        Assert.True(UI_Level.Selected(c, slot));
        Assert.Equal((500 - UI_Booster.Price(type, 1)).ToString(), world.Map.coinText!.Text);
    }
}
