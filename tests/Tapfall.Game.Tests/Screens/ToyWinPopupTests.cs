/*
 * Checks the toy panel: an even chance decides whether it stays, ten draws look for its toy, a tap
 * collects a hit, and a complete set is traded for gems. Panel() scripts the random source before
 * the panel opens and sets the toy's fields before the first frame, because the panel draws and
 * displays from them. Tests then write the stored toy count and run the clock past the panel's
 * delays.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Screens;

public class ToyWinPopupTests
{
    // A panel for toy 4 (target 10, 50 gems) with its draws scripted: the even chance first, then ten draws.
    private static (GameHarness h, ToyWinPopup panel) Panel(params int[] draws)
    {
        var h = new GameHarness().WithCore();
        GameScenes.Register(h.World);
        LevelScreensTemplates.Register(h.World);
        h.World.Random = new ScriptedRandom(draws);
        LevelScreens.EnsureCanvas();
        var obj = LevelScreens.OpenUnderCanvas(ToyWinPopup.TemplatePath)!;
        var panel = obj.GetComponent<ToyWinPopup>()!;
        panel.ToyNumber = 4;
        panel.TargetToyAmount = 10;
        panel.GiftGemsAmount = 50;
        h.Step();
        return (h, panel);
    }

    [Fact]
    public void On_the_losing_half_of_the_even_chance_the_panel_hides_and_draws_nothing()
    {
        // The leading 1 loses the even chance. The 4s behind it would be hits if they were drawn,
        // so a count of 0 shows that they were not.
        var (h, panel) = Panel(1, 4, 4, 4);
        using var _ = h;
        h.RunSeconds(2.1f);
        Assert.False(panel.Object.ActiveSelf);
        Assert.Equal(0, Configuration.instance!.giftsayisi);
    }

    [Fact]
    public void Two_hits_count_twice_toward_the_level_but_collecting_adds_one_toy()
    {
        // The 0 wins the even chance; of the ten draws that follow, two are 4, the panel's toy.
        // The level counter therefore reads 2, while collecting moves the stored count from 3 to
        // 4.
        var (h, panel) = Panel(0, 4, 9, 4, 1, 2, 3, 5, 6, 7, 8);
        using var _ = h;
        Store.SetInt("toy4", 3);
        h.RunSeconds(2.1f);
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal("3 /10", panel.LabelText!.Text);
        h.RunSeconds(8f);
        Assert.Equal(10, panel.noiseValues.Length);
        Assert.Equal(2, Configuration.instance!.giftsayisi);
        Assert.Equal(4, Configuration.instance.gift1);
        Assert.True(panel.Gift && panel.Addone!.ActiveSelf);

        panel.ToyButton();
        Assert.Equal(4, Store.GetInt("toy4", 0));
        Assert.Equal(0, Configuration.instance.giftsayisi);
        Assert.False(panel.Gift || panel.Addone.ActiveSelf);

        // Nothing awarded now: the tap shows the goal for three seconds.
        panel.ToyButton();
        Assert.True(panel.JambrelTarget!.ActiveSelf);
        h.RunSeconds(3.1f);
        Assert.False(panel.JambrelTarget.ActiveSelf);
    }

    [Fact]
    public void A_complete_set_shows_the_gift_button_and_pays_its_gems_once()
    {
        // No draw matches toy 4, so the gift comes purely from the stored 10 of 10. The payment is
        // 5 + 50 = 55 coins.
        var (h, panel) = Panel(0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1);
        using var _ = h;
        Store.SetInt("toy4", 10);
        CoreData.instance!.SavePlayerCoin(5);
        h.RunSeconds(2.1f);
        Assert.True(panel.GetGiftButton!.ActiveSelf);
        Assert.False(panel.Label!.ActiveSelf);
        panel.getgifts();
        // The fallback of -1 tells a count that was stored as 0 from a key that is missing.
        Assert.Equal((55, 0), (CoreData.instance.playerCoin, Store.GetInt("toy4", -1)));
        Assert.False(panel.GetGiftButton.ActiveSelf);
        Assert.True(panel.GiftAmountPopup!.ActiveSelf);
    }
}
