/*
 * Runs the gem box through a simulated game world: the popup that pays the stored gems out as
 * coins, the copy on the win screen and the copy on the map. The amount lives in the store under
 * "GemBoxAmount"; tests write it through Holds and the box code reads it from there. A test opens
 * a template or attaches a box, lets the world run by steps or seconds, then compares labels,
 * coins and stored keys.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class GemBoxTests : IDisposable
{
    private readonly MetaWorld world = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so these limits and the 40 starting coins apply
    /// afresh. The cases below are chosen around them: 450 to open, 800 for full, level 26 to
    /// unlock.
    /// </summary>
    public GemBoxTests()
    {
        var c = world.Config;
        c.gemboxMinAmount = 450;
        c.gemboxMaxAmount = 800;
        c.gemboxEveryLevelBonusAmount = 100;
        c.BeginLevelGembox = 26;
        c.reenable = 5;
        world.Data.openedLevel = 30;
        world.Data.SavePlayerCoin(40);
    }

    public void Dispose() => world.Dispose();

    private static void Holds(int gems) => Store.SetInt("GemBoxAmount", gems);

    private GemBoxPopup OpenPopup() => world.Open(GemBox.PopupPath).GetComponent<GemBoxPopup>()!;

    /// <summary>
    /// The cases sit on both sides of the 450 minimum, and 850 shows that a box above the maximum
    /// still pays in full: 40 + 850 = 890 coins.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(449, false)]
    [InlineData(450, true)]
    [InlineData(850, true)]
    public void The_popup_opens_the_box_from_the_minimum_and_pays_exactly_what_it_holds(int gems, bool opens)
    {
        Holds(gems);
        var popup = OpenPopup();

        Assert.Equal(opens, popup.PaidTurnButton!.Interactable);
        Assert.Equal(gems.ToString(), popup.GemboxGemsMapAmountText!.Text);
        Assert.Equal(opens ? "Open!" : "The number of stones you need to collect to get the box:  450",
            popup.GemBoxInfoText!.Text.TrimEnd());

        // The second press must add nothing: with 450 gems the coins end at 490, not 940. The
        // popup's label keeps the amount it opened with, although the store then holds 0.
        popup.OpenBox();
        popup.OpenBox();
        world.Step();

        Assert.Equal(opens ? 40 + gems : 40, world.Data.playerCoin);
        Assert.Equal(opens ? 0 : gems, Store.GetInt("GemBoxAmount"));
        Assert.False(popup.PaidTurnButton.Interactable);
        Assert.Equal(gems.ToString(), popup.GemboxGemsMapAmountText.Text);
        Assert.Equal(0, Store.GetInt("usedgame"));
    }

    /// <summary>
    /// The text depends on the amount already held, not on what the bonus would make it: 750 + 100
    /// passes 800, yet it still reads +100.
    /// </summary>
    [Theory]
    [InlineData(750, "+100")]
    [InlineData(800, "FULL!")]
    [InlineData(850, "FULL!")]
    public void The_win_screen_copy_shows_the_bonus_two_seconds_after_it_starts(int gems, string bonus)
    {
        world.Config.GemboxActive = true;
        Holds(gems);
        var copy = world.Open(GemBox.WinCopyPath).GetComponent<GemBox>()!;

        world.RunSeconds(1.9f);
        Assert.Equal("", copy.GemBoxBonusAmountText!.Text);
        world.RunSeconds(0.2f);
        Assert.Equal(bonus, copy.GemBoxBonusAmountText.Text);

        // The count label follows the store while the world steps, so a change made after the copy
        // opened still reaches it.
        Holds(gems + 100);
        world.Step();
        Assert.Equal((gems + 100).ToString(), copy.GemboxGemsAmountText!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_map_copy_is_the_instance_shows_the_count_and_opens_its_popup_only_from_the_unlock_level(bool eventOn)
    {
        world.Config.GemboxActive = eventOn;
        Holds(300);
        var icon = new SceneObject("Gembox", world.Canvas!);
        icon.AddComponent<Widget>();
        var label = new SceneObject("Count", icon).AddComponent<Label>();
        var box = MetaTemplates.AttachGemBox(icon, label);
        world.Step();

        Assert.Same(box, GemBox.instance);
        Assert.Equal("300", label.Text);

        // The refusal is checked first, because a popup left over from a successful opening would
        // hide it.
        world.Data.openedLevel = 25;
        box.OpenGemBoxPopup();
        world.Step();
        Assert.Null(SceneObject.Find("GemBoxPopup(Clone)"));

        world.Data.openedLevel = 26;
        box.OpenGemBoxPopup();
        world.Step();
        Assert.NotNull(SceneObject.Find("GemBoxPopup(Clone)"));

        // The popup opened on 300 gems, too few to pay. The press goes by the 450 stored now, and
        // the map label drops to 0 without a step in between.
        Holds(450);
        SceneObject.Find("GemBoxPopup(Clone)")!.GetComponent<GemBoxPopup>()!.OpenBox();
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void Closing_the_gem_box_window_either_way_releases_the_close_handshake()
    {
        Holds(500);
        var popup = OpenPopup();
        var box = world.Canvas!.AddComponent<GemBox>();
        box.GemBoxPopup = popup.Object;
        world.Config.CloseClick = false;

        box.CloseGemBoxPopup();
        world.RunSeconds(0.3f);
        Assert.False(popup.IsAlive);
        Assert.True(world.Config.CloseClick);

        // The first popup is gone, so the second route needs a new one. CloseClick is cleared
        // again so that the value left by the first route cannot satisfy the last check.
        popup = OpenPopup();
        world.Config.CloseClick = false;
        popup.Close();
        world.RunSeconds(0.3f);
        Assert.True(world.Config.CloseClick);
    }

    [Fact]
    public void The_left_out_reenable_cycle_never_empties_an_unpaid_box()
    {
        world.Config.GemboxActive = true;
        Holds(300);
        var icon = new SceneObject("Gembox", world.Canvas!);
        icon.AddComponent<Widget>();
        var box = MetaTemplates.AttachGemBox(icon, new SceneObject("Count", icon).AddComponent<Label>());
        // Three rounds of opening and closing stay below the configured count of 5.
        for (var k = 0; k < 3; k++)
        {
            box.OpenGemBoxPopup();
            world.RunSeconds(1f);
            box.GemBoxPopup = SceneObject.Find("GemBoxPopup(Clone)");
            box.CloseGemBoxPopup();
            world.RunSeconds(1f);
        }

        Assert.Equal(300, Store.GetInt("GemBoxAmount"));
        // The map's re-enable resets a box only once "usedgame" reaches the configured count.
        Assert.True(Store.GetInt("usedgame", 0) < world.Config.reenable);
        Assert.False(Store.HasKey("totalusedgame"));
        Assert.True(icon.ActiveSelf);
    }

    [Fact]
    public void A_turn_stores_its_moment_as_utc_ticks_and_the_reset_deletes_it()
    {
        var box = world.Canvas!.AddComponent<GemBox>();
        box.TurnWheel(true);
        Assert.True(StoredTicks.TryParse(Store.GetString(GemBox.TicksKey), out var at));
        // Nothing moves the world's clock between the turn and this check, so the stored moment
        // must match exactly.
        Assert.Equal(world.Clock.UtcNow, at);
        box.ResetTimer();
        Assert.False(Store.HasKey(GemBox.TicksKey));
    }
}
