/*
 * Checks the toy component in its two places: as a slot in the collection popup and as a copy on
 * the win screen. A slot reads its count from the store under "toy" plus its number, and at its
 * target offers a gift that pays gems and resets the count. A win-screen copy draws a number and
 * counts its toy only if the draw matches its own. ScriptedRandom fixes those draws, and the world
 * is run for set times because the draw, the count and the notices follow timers.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class ToyTests : IDisposable
{
    private readonly MetaWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Stores the count directly. It is called before the slot is opened, since the slot keeps the
    /// count that it read then.
    /// </summary>
    private static void Holds(int number, int count) => Store.SetInt("toy" + number, count);

    private toy CollectionSlot(int number) =>
        world.Open(ToyCollect.PopupPath).GetComponentsInChildren<toy>(includeInactive: true).Single(t => t.ToyNumber == number);

    /// <summary>A win-screen copy of toy <paramref name="number"/>, drawing from <paramref name="draws"/>.</summary>
    private toy WinCopy(int number, params int[] draws)
    {
        world.World.Random = new ScriptedRandom(draws);
        var copy = Resources.Instantiate(MetaTemplates.WinToyPath, world.Canvas!)!.GetComponent<toy>()!;
        // The number is set before the first frame runs, so the copy already knows which toy it is
        // when it starts.
        copy.SetToy(number);
        world.Step();
        return copy;
    }

    /// <summary>
    /// One toy is enough for the unlocked look, while the gift needs the target of 10. The gift
    /// button takes the place of the count label, so exactly one of the two is shown.
    /// </summary>
    [Theory]
    // count, label, unlocked look, gift button
    [InlineData(0, "0 /10", false, false)]
    [InlineData(3, "3 /10", true, false)]
    [InlineData(10, "10 /10", true, true)]
    [InlineData(11, "11 /10", true, true)]
    public void A_slot_shows_its_count_its_look_and_the_gift_at_the_target(int count, string label, bool unlocked, bool gift)
    {
        Holds(1, count);
        var slot = CollectionSlot(1);

        Assert.Equal(label, slot.LabelText!.Text);
        Assert.Equal(unlocked, slot.toyimage!.ActiveSelf);
        Assert.Equal(!unlocked, slot.toyimagelocked!.ActiveSelf);
        Assert.Equal(gift, slot.GetGiftButton!.ActiveSelf);
        Assert.Equal(!gift, slot.Label!.ActiveSelf);
        Assert.Equal(ToyCatalogue.Picture(1), slot.current_ToySprite!.SpritePath);
    }

    [Fact]
    public void The_gift_pays_once_where_no_map_exists_and_starts_the_count_again()
    {
        world.Data.SavePlayerCoin(10);
        Holds(12, 15);
        var slot = CollectionSlot(12);
        Assert.Equal((15, 75), (slot.TargetToyAmount, slot.GiftGemsAmount));

        slot.getgifts();
        // The first call pays 75 gems, 10 + 75 = 85, and sets the count to 0. The second finds the
        // target no longer met and pays nothing.
        slot.getgifts();

        Assert.Equal(85, world.Data.playerCoin);
        Assert.Equal(0, Store.GetInt("toy12"));
        Assert.Equal("0 /15", slot.LabelText!.Text);
        Assert.True(slot.Label!.ActiveSelf);
        Assert.False(slot.GetGiftButton!.ActiveSelf);
        Assert.Equal("+75", slot.GiftAmountPopupText!.Text);
        Assert.True(slot.GiftAmountPopup!.ActiveSelf);
        // The notice with the amount closes by itself after about three seconds, so the run goes
        // slightly past that.
        world.RunSeconds(3.1f);
        Assert.False(slot.GiftAmountPopup.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_toy_not_being_won_shows_its_goal_for_three_seconds()
    {
        var slot = CollectionSlot(25);
        slot.ToyButton();
        Assert.Equal("Collect toys and earn gems: 100", slot.JambrelTargetText!.Text);
        world.RunSeconds(2.9f);
        Assert.True(slot.JambrelTarget!.ActiveSelf);
        world.RunSeconds(0.2f);
        Assert.False(slot.JambrelTarget.ActiveSelf);
        // The tap only shows the goal. It must not count a toy, because this slot is not being
        // won.
        Assert.Equal(0, Store.GetInt("toy25"));
    }

    [Fact]
    public void A_win_screen_copy_whose_number_is_drawn_counts_its_toy_once()
    {
        Holds(7, 4);
        var copy = WinCopy(7, 7);

        // After 2.5 s the draw has matched and the gift is under way but not yet counted; by 4 s
        // it is stored, 4 + 1 = 5, and the markers are off again. The extra three seconds at the
        // end show that it does not repeat.
        world.RunSeconds(2.5f);
        Assert.True(copy.Gift);
        Assert.True(copy.Addone!.ActiveSelf);
        world.RunSeconds(1.5f);

        Assert.Equal(5, Store.GetInt("toy7"));
        Assert.Equal("5 /10", copy.LabelText!.Text);
        Assert.Equal((7, 0), (world.Config.gift1, world.Config.giftsayisi));
        Assert.False(copy.Gift);
        Assert.False(copy.Addone.ActiveSelf);
        Assert.True(copy.Object.ActiveSelf);
        world.RunSeconds(3f);
        Assert.Equal(5, Store.GetInt("toy7"));
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(31, 30)]
    public void A_copy_not_drawn_hides_and_counts_nothing(int number, int draw)
    {
        var copy = WinCopy(number, draw);
        world.RunSeconds(4f);

        Assert.False(copy.Object.ActiveSelf);
        Assert.Equal(0, Store.GetInt("toy" + number));
        // One number is drawn for each copy, with bounds 1 and 31, and a copy that does not match
        // does not draw again.
        Assert.Equal((1, 31), ((ScriptedRandom)world.World.Random).Asked.Single());
    }

    [Fact]
    public void A_toy_tapped_during_its_draw_counts_once()
    {
        var copy = WinCopy(9, 9);
        world.RunSeconds(2.3f);
        Assert.True(copy.Gift);

        // The tap comes while the gift is under way and counts it immediately. The timed count
        // that would have followed must then be dropped, or the toy would end at 2.
        copy.ToyButton();
        Assert.Equal(1, Store.GetInt("toy9"));
        world.RunSeconds(2f);

        Assert.Equal(1, Store.GetInt("toy9"));
        Assert.Equal("1 /10", copy.LabelText!.Text);
    }

    [Fact]
    public void Counting_adds_to_the_count_stored_now_not_to_the_one_read_earlier()
    {
        Holds(3, 2);
        var slot = CollectionSlot(3);
        Assert.Equal(2, slot.CurrentToy);
        Holds(3, 6); // counted meanwhile by another copy

        slot.buy();

        // The stored 6 plus one gives 7. Adding to the 2 that the slot read on opening would give
        // 3 and lose the toys counted in between.
        Assert.Equal(7, Store.GetInt("toy3"));
        Assert.Equal("7 /10", slot.LabelText!.Text);
    }

    [Fact]
    public void The_new_toy_notice_names_the_count_and_is_closed_through_the_last_started_toy()
    {
        // The draw of 1 does not match toy 4, so the copy wins nothing itself and the notice is
        // tested alone.
        var copy = WinCopy(4, 1);
        var notice = new SceneObject("NewToy", world.Canvas!);
        copy.NewToyPopup = notice;
        copy.NewToyPopupText = new SceneObject("Text", notice).AddComponent<Label>();
        world.Config.giftsayisi = 2;

        copy.NewToyBildir();
        Assert.Equal("New Toys: 2", copy.NewToyPopupText.Text);
        Assert.Same(copy, toy.instance);
        toy.instance!.closeNewToy();
        Assert.False(notice.ActiveSelf);

        notice.Destroy();
        world.Step();
        // The notice is gone by now, and closing it again must simply do nothing; the test passes
        // if this call does not throw.
        toy.instance!.closeNewToy();
    }

    [Fact]
    public void The_new_toy_background_is_the_won_toys()
    {
        // The won toy's number is set before the component's first frame, which is when the
        // background is picked.
        world.Config.gift1 = 17;
        var obj = new SceneObject("Background", world.Canvas!);
        obj.AddComponent<ImageWidget>();
        var background = obj.AddComponent<newToyspopup>();
        world.Step();
        Assert.Equal(ToyCatalogue.Background(17), background.current_Bgsprite!.SpritePath);
    }
}
