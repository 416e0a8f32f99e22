/*
 * Drives boosters from the bar's buttons through the purchase popup to their effect on the board,
 * then the pre-level and rewarded boosters. Most tests call Ready, arm a booster by a click or by
 * ActiveBooster, hand a piece to DestroyBoosterItems and let simulated time run before checking.
 * An armed booster is held in the grid's booster field, and stocks and coins in CoreData.instance.
 * These singletons are set after the board is built, while the advertisement tests put their
 * FakeAds into Facilities through the before callback.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Boosters;

public class BoosterTests
{
    /// <summary>
    /// Builds a board with the same stock for all five boosters and runs up to four seconds for it
    /// to accept swaps. The default stage 30 lies past the last unlock in the table below, so each
    /// button is available.
    /// </summary>
    private static BoardFixture Ready(string board, int stage = 30, int stock = 2)
    {
        var b = BoardFixture.Build(board, stage);
        var d = CoreData.instance!;
        d.singleBreaker = d.rowBreaker = d.columnBreaker = d.rainbowBreaker = d.ovenBreaker = stock;
        b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.WAITING_USER_SWAP, 4f);
        // The stocks were written straight into CoreData, so the bar's labels need an explicit
        // rewrite to match them.
        foreach (var t in Booster.Order) Booster.instance!.WriteAmount(t);
        return b;
    }

    /// <summary>
    /// Lists the visible buttons in the sequence of Booster.Order, so the expected strings must
    /// name them in that sequence too.
    /// </summary>
    private static string Shown(Booster bar) =>
        string.Join(" ", Booster.Order.Where(t => bar.ButtonOf(t)!.ActiveSelf).Select(t => t.ToString()));

    /// <summary>
    /// Neighbouring stages 7 and 8, 12 and 13, and 22 and 23 pin the exact level at which a button
    /// appears. The locks are checked against UnlockLevel instead, so the literal list and that
    /// method have to agree.
    /// </summary>
    [Theory]
    [InlineData(7, "")]
    [InlineData(8, "SINGLE_BREAKER")]
    [InlineData(12, "SINGLE_BREAKER ROW_BREAKER")]
    [InlineData(13, "SINGLE_BREAKER ROW_BREAKER COLUMN_BREAKER")]
    [InlineData(22, "SINGLE_BREAKER ROW_BREAKER COLUMN_BREAKER RAINBOW_BREAKER")]
    [InlineData(23, "SINGLE_BREAKER ROW_BREAKER COLUMN_BREAKER RAINBOW_BREAKER OVEN_BREAKER")]
    public void Buttons_unlock_by_level(int stage, string shown)
    {
        using var b = BoardFixture.Build("1 2", stage);
        var bar = Booster.instance!;
        Assert.Equal(shown, Shown(bar));
        foreach (var t in Booster.Order)
            Assert.Equal(stage < Booster.UnlockLevel(t), bar.LockOf(t)!.ActiveSelf);
    }

    [Fact]
    public void A_second_press_disarms_and_charges_nothing()
    {
        using var b = Ready("1 2\n3 4");
        var bar = Booster.instance!;
        bar.RowBoosterClick();
        Assert.Equal(BOOSTER_TYPE.ROW_BREAKER, b.Grid.booster);
        Assert.True(bar.rowActive!.ActiveSelf);
        // Arming one booster blocks the other buttons but leaves its own open, since pressing it
        // again is the way to disarm.
        Assert.False(bar.PressHandlerOf(BOOSTER_TYPE.SINGLE_BREAKER)!.Interactable);
        Assert.True(bar.PressHandlerOf(BOOSTER_TYPE.ROW_BREAKER)!.Interactable);

        bar.OvenBoosterClick();   // the others take no press while one is armed
        Assert.Equal(BOOSTER_TYPE.ROW_BREAKER, b.Grid.booster);

        bar.RowBoosterClick();
        Assert.Equal(BOOSTER_TYPE.NONE, b.Grid.booster);
        Assert.False(bar.rowActive.ActiveSelf);
        Assert.All(Booster.Order, t => Assert.True(bar.PressHandlerOf(t)!.Interactable));
        // The stock is still 2 because arming is free; the charge comes with the use.
        Assert.Equal(2, CoreData.instance!.rowBreaker);
    }

    /// <summary>
    /// Each row blocks the press by one condition alone: a busy state with swaps unlocked, or a
    /// waiting state with swaps locked.
    /// </summary>
    [Theory]
    [InlineData(GAME_STATE.DESTROYING_ITEMS, false)]
    [InlineData(GAME_STATE.WAITING_USER_SWAP, true)]
    public void A_press_while_the_board_is_busy_is_ignored(GAME_STATE state, bool locked)
    {
        using var b = Ready("1 2\n3 4");
        b.Grid.state = state;
        b.Grid.lockSwap = locked;
        Booster.instance!.SingleBoosterClick();
        Assert.Equal(BOOSTER_TYPE.NONE, b.Grid.booster);
    }

    [Theory]
    [InlineData(BOOSTER_TYPE.SINGLE_BREAKER, "SingleBoosterPopup(Clone)")]
    [InlineData(BOOSTER_TYPE.COLUMN_BREAKER, "ColumnBoosterPopup(Clone)")]
    [InlineData(BOOSTER_TYPE.ROW_BREAKER, "RowBoosterPopup(Clone)")]
    [InlineData(BOOSTER_TYPE.RAINBOW_BREAKER, "RainbowBoosterPopup(Clone)")]
    [InlineData(BOOSTER_TYPE.OVEN_BREAKER, "OvenBoosterPopup(Clone)")]
    public void An_empty_stock_opens_the_purchase_popup_and_a_purchase_arms(BOOSTER_TYPE type, string name)
    {
        using var b = Ready("1 2\n3 4", stock: 0);
        var d = CoreData.instance!;
        d.playerCoin = 500;
        var bar = Booster.instance!;
        switch (type)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: bar.SingleBoosterClick(); break;
            case BOOSTER_TYPE.COLUMN_BREAKER: bar.ColumnBoosterClick(); break;
            case BOOSTER_TYPE.ROW_BREAKER: bar.RowBoosterClick(); break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: bar.RainbowBoosterClick(); break;
            default: bar.OvenBoosterClick(); break;
        }
        // With nothing in stock the press must not arm. It parks the board in OPENING_POPUP until
        // the popup is dealt with.
        Assert.Equal(GAME_STATE.OPENING_POPUP, b.Grid.state);
        Assert.Equal(BOOSTER_TYPE.NONE, b.Grid.booster);
        b.Harness.Step();
        var popup = SceneObject.Find(name)!.GetComponent<UI_Booster>()!;
        Assert.Equal(type, popup.booster);

        popup.BuyButtonClick(1);
        Assert.Equal(500 - UI_Booster.Price(type, 1), d.playerCoin);
        // Package 1 adds three to the empty stock, and the purchase itself arms the booster
        // without another press of the bar.
        Assert.Equal(3, Booster.Stock(type));
        Assert.Equal("3", bar.AmountOf(type)!.Text);
        Assert.Equal(type, b.Grid.booster);
        // The board gets its waiting state back a step after the purchase, and the popup object is
        // gone only some time later, so the two are checked apart.
        b.Harness.Step();
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, b.Grid.state);
        b.Harness.RunSeconds(0.3f);
        Assert.Null(SceneObject.Find(name));
    }

    [Theory]
    [InlineData("Buy")]
    [InlineData("Close")]
    public void The_tap_on_the_popup_does_not_reach_the_board_under_it(string button)
    {
        // Fills 9 by 9 cells with colours 1 and 2 in a checkerboard, (r + c) % 2 + 1, so no
        // neighbours match and pieces lie beneath the popup's buttons.
        var rows = string.Join("\n", Enumerable.Range(0, 9).Select(r => string.Join(" ", Enumerable.Range(0, 9).Select(c => (1 + (r + c) % 2).ToString()))));
        using var b = Ready(rows, stock: 0);
        CoreData.instance!.playerCoin = 500;
        Booster.instance!.SingleBoosterClick();
        b.Harness.RunSeconds(0.5f);
        var popup = SceneObject.Find("SingleBoosterPopup(Clone)")!;
        // The Buy button is picked by its parent as well, so that the tap lands on Package1.
        var target = button == "Buy"
            ? popup.GetComponentsInChildren<Button>().First(x => x.Object.Name == "Buy" && x.Object.Parent!.Name == "Package1")
            : popup.GetComponentsInChildren<Button>().First(x => x.Object.Name == "Close");
        var at = target.Object.GetComponent<Widget>()!.ScreenCenter;
        Assert.NotNull(Pick.AtScreen(at)?.Object.GetComponent<Item>()); // a piece lies under the button
        var moves = b.Grid.moveLeft;

        b.Harness.Host.TapScreen(at);
        b.Harness.RunSeconds(1f);

        Assert.Null(SceneObject.Find("SingleBoosterPopup(Clone)"));
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, b.Grid.state);
        Assert.Equal(moves, b.Grid.moveLeft);
        // After a purchase the booster is armed, so a tap leaking through to the piece below would
        // spend it and leave 2 instead of 3. The unchanged move count covers the Close case too.
        Assert.Equal(button == "Buy" ? 3 : 0, CoreData.instance.singleBreaker);
        Assert.Equal(button == "Buy" ? BOOSTER_TYPE.SINGLE_BREAKER : BOOSTER_TYPE.NONE, b.Grid.booster);
    }

    [Fact]
    public void Closing_the_purchase_popup_hands_the_board_back()
    {
        using var b = Ready("1 2\n3 4", stock: 0);
        CoreData.instance!.playerCoin = 10;
        // A price of 90 against 10 coins makes the purchase fail, which leaves closing as the way
        // out of the popup.
        Configuration.instance!.singleBreakerCost1 = 90;
        Booster.instance!.SingleBoosterClick();
        b.Harness.Step();
        var popup = SceneObject.Find("SingleBoosterPopup(Clone)")!.GetComponent<UI_Booster>()!;
        popup.BuyButtonClick(1);
        Assert.Equal(0, CoreData.instance.singleBreaker);
        Assert.Equal(GAME_STATE.OPENING_POPUP, b.Grid.state); // a refused purchase hands nothing back
        popup.CloseButtonClick();
        b.Harness.Step();
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, b.Grid.state);
        Assert.Equal(BOOSTER_TYPE.NONE, b.Grid.booster);
    }

    /// <summary>
    /// The refused pieces are a collectible for the single and row boosters, a bomb and a BREAKABLE
    /// for the colour booster, and a lego box and a caged cube for the oven. A refusal must cost
    /// nothing: the booster stays armed, swaps stay unlocked and the stock stays 2.
    /// </summary>
    [Theory]
    [InlineData(BOOSTER_TYPE.SINGLE_BREAKER, "C1")]
    [InlineData(BOOSTER_TYPE.ROW_BREAKER, "C1")]
    [InlineData(BOOSTER_TYPE.RAINBOW_BREAKER, "b")]
    [InlineData(BOOSTER_TYPE.RAINBOW_BREAKER, "B")]
    [InlineData(BOOSTER_TYPE.OVEN_BREAKER, "L2")]
    [InlineData(BOOSTER_TYPE.OVEN_BREAKER, "3k")]
    public void A_piece_the_booster_cannot_take_leaves_it_armed(BOOSTER_TYPE type, string piece)
    {
        using var b = Ready($"{piece} 1\n2 3");
        var bar = Booster.instance!;
        // ActiveBooster arms directly, without the checks and popup of a button press.
        bar.ActiveBooster((int)type);
        b.Grid.DestroyBoosterItems(b.Piece(0, 0));
        b.Harness.RunSeconds(0.3f);
        Assert.Equal(type, b.Grid.booster);
        Assert.False(b.Grid.lockSwap);
        Assert.Equal(2, Booster.Stock(type));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 0)]
    public void A_use_charges_one_and_never_below_zero(int stock, int after)
    {
        using var b = Ready("1 2\n3 4", stock: stock);
        var bar = Booster.instance!;
        // Arming this way works even with a stock of 0, which a click would answer with the
        // purchase popup. The use then goes through, and the stock stays at 0 instead of going to
        // -1.
        bar.ActiveBooster((int)BOOSTER_TYPE.SINGLE_BREAKER);
        b.Grid.DestroyBoosterItems(b.Piece(0, 0));
        Assert.Equal(BOOSTER_TYPE.NONE, b.Grid.booster);
        Assert.True(b.Grid.lockSwap);
        Assert.Equal(after, CoreData.instance!.singleBreaker);
        Assert.Equal(after.ToString(), bar.singleAmount!.Text);
    }

    /// <summary>
    /// In the first row the hole in column 1 uses up its tenth, so column 2 is reached at 0.2. In
    /// the second, column 0 has a hole at row 1 and a collectible at row 3, and the collectible is
    /// not reported.
    /// </summary>
    [Theory]
    [InlineData(true, "1 # 2 3\n4 5 6 1", 0, "0,0@0.0 0,2@0.2 0,3@0.3")]
    [InlineData(false, "1 4\n# 5\n2 6\nC1 1", 0, "0,0@0.0 2,0@0.2")]   // no collectible in the walk
    public void The_line_walk_takes_a_tenth_of_a_second_a_cell_holes_included(bool byRow, string board, int line, string hits)
    {
        using var b = Ready(board);
        var seen = new List<string>();
        var start = b.World.Time.GameTime;
        // The callback notes each reported cell as row,column@seconds since the start, which
        // checks order and timing in one string.
        b.Grid.StartRoutine(b.Grid.WalkCells(line, byRow, p => seen.Add($"{p.node!.i},{p.node.j}@{b.World.Time.GameTime - start:0.0}")));
        b.Harness.RunSeconds(1f);
        Assert.Equal(hits, string.Join(" ", seen));
    }

    [Fact]
    public void The_colour_booster_clears_the_tapped_colour_and_lets_the_board_go()
    {
        // The four cubes of colour 1 touch only at corners, so a clear that spread from neighbour
        // to neighbour would take just the tapped one.
        using var b = Ready("1 2 1\n3 1 4\nB 5 1");
        var g = b.Grid;
        Booster.instance!.ActiveBooster((int)BOOSTER_TYPE.RAINBOW_BREAKER);
        // Held: a piece that dies may come back as a refill.
        var blues = g.nodes.Select(n => n.item).OfType<Item>().Where(p => p.color == 1).Select(p => new Handle<Item>(p)).ToList();
        g.DestroyBoosterItems(b.Piece(0, 0));
        Assert.Equal(1, CoreData.instance!.rainbowBreaker);
        // The lock, the destroy count and the drop count must all be clear at once, since the
        // board is still moving while any of them is set.
        Assert.True(b.Harness.RunUntil(() => !g.lockSwap && g.destroyingItems == 0 && g.droppingItems == 0, 5f));
        Assert.All(blues, p => Assert.False(p.IsAlive));
        Assert.Equal(ITEM_TYPE.BREAKABLE, b.Piece(2, 0).type);
    }

    [Fact]
    public void The_oven_recolours_until_a_pair_and_charges_then()
    {
        // The six cubes all differ, so no pair exists at the start and the oven has to recolour at
        // least once.
        using var b = Ready("1 2 B\n3 4 M1\n5 6 b");
        var bar = Booster.instance!;
        var g = b.Grid;
        bar.ActiveBooster((int)BOOSTER_TYPE.OVEN_BREAKER);
        var tapped = b.Piece(0, 0);
        g.DestroyBoosterItems(tapped);
        Assert.True(g.lockSwap);
        b.Harness.RunSeconds(1f);
        Assert.True(g.GetHintByColor());
        Assert.Equal(BOOSTER_TYPE.NONE, g.booster);
        // The charge and the disarming come once a pair is found, so the stock goes from 2 to 1.
        // The BREAKABLE and the bomb keep their types, as recolouring touches cubes only.
        Assert.Equal(1, CoreData.instance!.ovenBreaker);
        Assert.Equal(ITEM_TYPE.BREAKABLE, b.Piece(0, 2).type);
        Assert.Equal(ITEM_TYPE.ITEM_BOMB, b.Piece(2, 2).type);
        Assert.Same(tapped, g.ovenTouchItem);

        // the next use tapped on the remembered piece only takes its marker away
        bar.ActiveBooster((int)BOOSTER_TYPE.OVEN_BREAKER);
        // The lock is cleared by hand so that the second tap is not held back by the first use.
        g.lockSwap = false;
        g.DestroyBoosterItems(tapped);
        b.Harness.RunSeconds(0.5f);
        Assert.Equal(BOOSTER_TYPE.OVEN_BREAKER, g.booster);
        Assert.Equal(1, CoreData.instance.ovenBreaker);
        // Tapping the remembered piece again forgets it and ends there: the booster stays armed,
        // and the stock stays at 1.
        Assert.Null(g.ovenTouchItem);
        Assert.False(g.lockSwap);
    }

    [Fact]
    public void The_oven_on_a_board_that_never_pairs_charges_nothing_and_lets_go()
    {
        // The two cubes meet only at a corner, so no recolouring can pair them. The oven has to
        // give up by itself, unlock swaps and leave the stock at 2.
        using var b = Ready("1 B\nB 2");
        var g = b.Grid;
        Booster.instance!.ActiveBooster((int)BOOSTER_TYPE.OVEN_BREAKER);
        g.DestroyBoosterItems(b.Piece(0, 0));
        Assert.True(b.Harness.RunUntil(() => !g.lockSwap, 10f));
        Assert.Equal(2, CoreData.instance!.ovenBreaker);
    }

    /// <summary>
    /// Names the special pieces on the board in sorted order, so a comparison does not depend on
    /// which cells were converted.
    /// </summary>
    private static string Specials(BoardFixture b) =>
        string.Join(" ", b.Grid.nodes.Select(n => n.item).OfType<Item>().Where(p => p.IsBooster()).Select(p => p.type.ToString()).Order());

    /// <summary>
    /// The Hesket switch decides one of the three specials: a colour cone when off, a colour hunter
    /// when on. The board is all colour 1, which is why the hunter is ITEM_COLORHUNTER1.
    /// </summary>
    [Theory]
    [InlineData(false, "ITEM_COLORCONE ITEM_CROSS ITEM_MEDBOMB")]
    [InlineData(true, "ITEM_COLORHUNTER1 ITEM_CROSS ITEM_MEDBOMB")]
    public void Three_pre_level_boosters_make_three_different_specials(bool hesket, string specials)
    {
        using var b = Ready("1 1\n1 1\n1 1");
        var c = Configuration.instance!;
        var d = CoreData.instance!;
        c.Hesket = hesket;
        c.beginFiveMoves = c.beginRainbow = c.beginBombBreaker = true;
        d.beginFiveMoves = 1;
        d.beginRainbow = 0;    // never saved below zero
        d.beginBombBreaker = 3;
        // The counter is read after the stocks are set, so the difference covers only what
        // BeginBooster writes.
        var writes = d.SaveLocation!.WriteCount;
        b.Grid.BeginBooster();
        Assert.Equal(writes + 1, d.SaveLocation.WriteCount); // the three stocks in one write
        b.Harness.RunSeconds(0.6f);
        Assert.Equal(specials, Specials(b));
        Assert.False(c.beginFiveMoves || c.beginRainbow || c.beginBombBreaker);
        // The stocks go from 1, 0 and 3 to 0, 0 and 2. The chosen flags are cleared as well, so a
        // second call would find nothing selected.
        Assert.Equal((0, 0, 2), (d.beginFiveMoves, d.beginRainbow, d.beginBombBreaker));
    }

    [Fact]
    public void Pre_level_boosters_with_no_cube_to_change_do_nothing()
    {
        // The board holds no cube at all, so the only special afterwards is the bomb that was
        // drawn. The flags are still used up.
        using var b = Ready("B M1\nb C1");
        var c = Configuration.instance!;
        c.beginFiveMoves = c.beginRainbow = c.beginBombBreaker = true;
        b.Grid.BeginBooster();
        b.Grid.AddBoostersColorHunter(3);
        b.Harness.RunSeconds(0.3f);
        Assert.Equal("ITEM_BOMB", Specials(b));
        Assert.False(c.beginFiveMoves || c.beginRainbow || c.beginBombBreaker);
    }

    [Theory]
    [InlineData("b 1\n2 3")]
    [InlineData("1 2\n3 4")]
    [InlineData("b B\nM1 C1")]   // nothing plain to convert
    public void The_rewarded_bonus_converts_only_a_plain_cube(string board)
    {
        using var b = Ready(board);
        var before = b.Grid.nodes.Count(n => n.item is { } p && p.IsCookie());
        // The remaining pieces are listed by type in node order and compared afterwards, so
        // turning an obstacle into a special would show up.
        var obstacles = string.Join(" ", b.Grid.nodes.Select(n => n.item).OfType<Item>().Where(p => !p.IsCookie() && !p.IsBooster()).Select(p => p.type));
        b.Grid.AddBoosters();
        b.Harness.RunSeconds(0.8f);
        var after = b.Grid.nodes.Count(n => n.item is { } p && p.IsCookie());
        // Exactly one cube is lost when there is one: three become two on the first board. With
        // none, the floor of 0 keeps the expected count from going negative.
        Assert.Equal(Math.Max(0, before - 1), after);
        Assert.Equal(obstacles, string.Join(" ", b.Grid.nodes.Select(n => n.item).OfType<Item>().Where(p => !p.IsCookie() && !p.IsBooster()).Select(p => p.type)));
    }

    [Fact]
    public void Four_rewarded_boosters_a_level_and_then_no_advertisement()
    {
        var ads = new Services.FakeAds();
        // The fake is installed before the board is built, so the scene starts up with it.
        using var b = BoardFixture.Build("1 2 3\n4 5 6\n1 2 3", 30, before: _ => Facilities.Current.Ads = ads);
        b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.WAITING_USER_SWAP, 4f);
        var g = b.Grid;
        ads.MakeReady("reward", 1, Services.FakeAds.Default);
        for (var k = 0; k < 4; k++)
        {
            // a press asks for the advertisement (and so clears the lose popup's claim on it)
            itemGrid.MovesReward = true;
            // MovesReward is set just before each press, so finding it false afterwards proves
            // that the press asked for an advertisement.
            g.AddBooster();
            Assert.False(itemGrid.MovesReward);
            ads.RaiseRewardedCompleted(AdNetwork.Network1, Services.FakeAds.Default);
            b.Harness.RunSeconds(0.7f);
        }
        Assert.Equal(0, g.RewardBoosterNum);
        Assert.Equal(4, g.AddBoostersCalls);
        Assert.Equal("0", Booster.instance!.rewardAmount!.Text);

        // The record is emptied so that the check for shows covers the fifth press alone. With the
        // count at 0 the press must not even touch the flag.
        ads.Calls.Clear();
        itemGrid.MovesReward = true;
        g.AddBooster();
        Assert.True(itemGrid.MovesReward);   // no advertisement asked for
        Assert.Empty(ads.Shows);
        // The flag is static and would outlive this board, so it is put back for whichever test
        // runs next.
        itemGrid.MovesReward = false;
    }

    [Fact]
    public void The_video_button_in_play_asks_the_scene_s_manager_and_only_its_own_advertisement_pays()
    {
        var ads = new Services.FakeAds();
        using var b = BoardFixture.Build("1 2 3\n4 5 6\n1 2 3", 30, before: _ =>
        {
            Facilities.Current.Ads = ads;
            Configuration.instance!.GamePlayReward = true; // the offer is switched off by default
        });
        b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.WAITING_USER_SWAP, 4f);
        var g = b.Grid;
        // The grid must hold the very manager that sits in the scene, not a second one, because
        // the press and the completion event both go through it.
        Assert.Same(SceneObject.Find("AdsManager")!.GetComponent<AdsManager>(), g.AdsManager);
        var button = SceneObject.Find("RewardBooster")!.GetComponent<Widget>()!;

        // Nothing ready: the press asks, nothing is shown and nothing is pending.
        b.Harness.Host.TapScreen(button.ScreenCenter);
        b.Harness.Step(2);
        Assert.Empty(ads.Shows);
        // The readiness query proves that the tap reached the button, so the missing show is due
        // to nothing being ready and not to a missed tap.
        Assert.Contains(ads.Calls, c => c.StartsWith("ready? reward", StringComparison.Ordinal));
        Assert.False(g.RewardBooster);
        Assert.False(g.AdsManager!.ShowReward());

        // Another screen's advertisement completing now pays nothing on the board.
        ads.RaiseRewardedCompleted(AdNetwork.Network1, Services.FakeAds.Default);
        b.Harness.RunSeconds(0.7f);
        Assert.Equal(0, g.AddBoostersCalls);
        // A completion that no press here asked for leaves the remaining count at its full 4.
        Assert.Equal(4, g.RewardBoosterNum);

        // One ready: the press shows it and its completion pays once.
        ads.MakeReady("reward", 1, Services.FakeAds.Default);
        b.Harness.Host.TapScreen(button.ScreenCenter);
        b.Harness.Step(2);
        Assert.Single(ads.Shows);
        Assert.True(g.RewardBooster);
        ads.RaiseRewardedCompleted(AdNetwork.Network1, Services.FakeAds.Default);
        // The completion is raised twice on purpose. The first uses up the pending request, so the
        // second pays nothing: one call, and a count of 3 instead of 2.
        ads.RaiseRewardedCompleted(AdNetwork.Network1, Services.FakeAds.Default);
        b.Harness.RunSeconds(0.7f);
        Assert.Equal(1, g.AddBoostersCalls);
        Assert.Equal(3, g.RewardBoosterNum);
    }
}
