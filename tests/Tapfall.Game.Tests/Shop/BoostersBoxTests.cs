/*
 * Checks the booster box of the map: its unit prices, its buys, which buy buttons show, and which
 * box is the instance. The constructor sets the event help keys and the default prices, then
 * LoadMap saves the wallet and loads the scene, after which the box is read from
 * BostersBox.instance. Wallet and stock live in CoreData, outside the scene, so a test sets them
 * before loading and they survive a reload.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Shop;

public sealed class BoostersBoxTests : IDisposable
{
    private readonly MapWorld world = new(openedLevel: 12);

    public BoostersBoxTests()
    {
        foreach (var key in MapScene.EventHelpKeys) Store.SetInt(key, 1);
        MetaWorld.ApplyRemoteDefaults(world.Config);
    }

    public void Dispose() => world.Dispose();

    private BostersBox LoadMap(int gems)
    {
        // Saved before the load, so the box and the gem label start from this balance.
        CoreData.instance!.SavePlayerCoin(gems);
        world.Load(MapBuilder.Name);
        return BostersBox.instance!;
    }

    [Theory]
    [InlineData(1, BOOSTER_TYPE.ROW_BREAKER, "BuyRowBreaker 1")]
    [InlineData(2, BOOSTER_TYPE.COLUMN_BREAKER, "BuyColumnBreaker 1")]
    [InlineData(3, BOOSTER_TYPE.RAINBOW_BREAKER, "BuyColorHunter 1")]
    [InlineData(4, BOOSTER_TYPE.OVEN_BREAKER, "BuyMixer 1")]
    [InlineData(5, BOOSTER_TYPE.SINGLE_BREAKER, "BuySingleBreaker 1")]
    [InlineData(6, BOOSTER_TYPE.BEGIN_BOMB_BREAKER, "BuyBeginBomb 1")]
    [InlineData(7, BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER, "BuyBeginColorHunter 1")]
    [InlineData(8, BOOSTER_TYPE.BEGIN_FIVE_MOVES, "BuyBeginXBreaker 1")]
    public void Each_slot_adds_one_of_its_booster_for_its_unit_price(int slot, BOOSTER_TYPE type, string analytics)
    {
        Booster.SaveStock(type, 4);
        var box = LoadMap(100);
        // The unit price is a third of the first package: 120 gems give 40 for slot 7, and 90 give
        // 30 for the others.
        var price = slot == 7 ? 40 : 30;
        Assert.Equal(price.ToString(), box.CostLabel(slot)!.Text);
        Assert.Equal("4", box.StockLabel(slot)!.Text);

        box.OpenBox();
        var d = CoreData.instance!;
        var writes = d.SaveLocation!.WriteCount;
        world.Click("Buy", under: "Slot" + slot);

        Assert.Equal(writes + 1, d.SaveLocation.WriteCount); // gems and stock in one write
        Assert.Equal(100 - price, d.playerCoin);
        Assert.Equal(5, Booster.Stock(type));
        Assert.Equal("5", box.StockLabel(slot)!.Text);
        Assert.Equal((100 - price).ToString(), world.Map.coinText!.Text);
        // Drops the seven characters of "custom " that precede the event's name in the record.
        Assert.Equal(analytics, world.Analytics.Calls.Last()[7..]);
        foreach (var other in BostersBox.Slots.Where(t => t != type)) Assert.Equal(0, Booster.Stock(other));
    }

    /// <summary>
    /// Integer division rounds 100 / 3 down to 33 and 2 / 3 to 0. A negative cost gives 0 and not
    /// -30, so a buy can never add gems.
    /// </summary>
    [Theory]
    [InlineData(90, 30)]
    [InlineData(100, 33)]
    [InlineData(120, 40)]
    [InlineData(2, 0)]
    [InlineData(-90, 0)]
    public void The_unit_price_is_a_third_of_the_first_package_rounded_down(int cost1, int unit)
    {
        world.Config.rowBreakerCost1 = cost1;
        Assert.Equal(unit, BostersBox.UnitPrice(1));
    }

    [Fact]
    public void The_buy_buttons_show_by_the_wallet_and_refresh_after_a_buy()
    {
        var box = LoadMap(35);
        // 35 gems cover the price of 30 but not the 40 of slot 7. After one buy 5 gems are left
        // and every button hides.
        Assert.Equal([true, true, true, true, true, true, false, true], Enumerable.Range(1, 8).Select(s => box.BuyButton(s)!.ActiveSelf));

        box.b1();
        Assert.Equal(5, CoreData.instance!.playerCoin);
        Assert.All(Enumerable.Range(1, 8), s => Assert.False(box.BuyButton(s)!.ActiveSelf));

        box.b2(); // too few gems: nothing
        Assert.Equal(5, CoreData.instance.playerCoin);
        Assert.Equal(0, CoreData.instance.columnBreaker);
        Assert.Single(world.Analytics.Calls, c => c.StartsWith("custom Buy", StringComparison.Ordinal));
    }

    [Fact]
    public void The_instance_is_the_first_live_box_of_the_scene()
    {
        var first = LoadMap(50);
        // A second box neither replaces the first nor is destroyed. Only when the scene is loaded
        // again does the instance pass to a new box.
        var second = new SceneObject("SecondBox").AddComponent<BostersBox>();
        world.Harness.Step();
        Assert.Same(first, BostersBox.instance);
        Assert.True(second.IsAlive);

        world.Load(MapBuilder.Name);
        var reloaded = BostersBox.instance!;
        Assert.NotSame(first, reloaded);
        Assert.True(reloaded.IsAlive);
        Assert.Equal("50", world.Map.coinText!.Text);
    }

    [Fact]
    public void The_wheels_prizes_refresh_the_box_and_the_gem_label_on_the_map()
    {
        var box = LoadMap(35);
        Assert.False(box.BuyButton(7)!.ActiveSelf);
        var wheel = Resources.Instantiate(FortuneWheelManager.PopupPath, SceneObject.Find("Canvas"))!.GetComponent<FortuneWheelManager>()!;
        world.Harness.Step();
        // The two prizes raise the wallet from 35 to 60, past the 40 that slot 7 costs, and the
        // row breaker stock from 0 to 1.
        wheel.BoosterGems10();
        wheel.BoosterYatayfirca();
        Assert.Equal("1", box.StockLabel(1)!.Text);
        Assert.Equal("60", world.Map.coinText!.Text);
        Assert.True(box.BuyButton(7)!.ActiveSelf); // the booster prize's refresh came after the gems

        box.Object.Destroy();
        world.Harness.Step();
        wheel.BoosterDikeyfirca(); // no box left: the prize stands
        Assert.Equal(1, CoreData.instance!.columnBreaker);
    }
}
