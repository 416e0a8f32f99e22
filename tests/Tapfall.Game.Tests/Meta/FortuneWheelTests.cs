/*
 * Exercises the fortune wheel's popup end to end against a simulated world with its own clock,
 * scripted random numbers and fake advertisements. A test opens the popup, scripts the draw, taps
 * the free or paid button and runs frames until the spin has ended, then checks prize, balance and
 * stored keys. Open must come before a tap, and Draw before the moment a turn begins, which for an
 * advertised turn is the completion rather than the tap. Restart builds a second world over the
 * same folder, which is how persistence of the countdown is checked.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Tapfall.Game.Tests.Services;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class FortuneWheelTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 5, 6, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder already exists as a value
    /// when Begin hands it to the first MetaWorld. It outlives a Restart, which is what carries
    /// stored data from one world to the next.
    /// </summary>
    private readonly string folder = CoreWorld.NewFolder();
    private MetaWorld world;
    private AdsManager manager = null!;
    private FortuneWheelManager wheel = null!;

    public FortuneWheelTests() => world = Begin(T0);

    public void Dispose()
    {
        world.Dispose();
        // The world goes first because it works over this folder. An IOException, such as a file
        // still held open, is swallowed so that cleanup cannot fail a test that passed; other
        // exception types still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Besides returning the world, this replaces the manager field and puts the balance back to
    /// 100, on a Restart too. A test that restarts therefore cannot use the coin balance to prove
    /// that it was persisted.
    /// </summary>
    private MetaWorld Begin(DateTime at)
    {
        var w = new MetaWorld(folder, now: at);
        manager = new SceneObject("AdsManager").AddComponent<AdsManager>();
        manager.rewarda = REWARD_A.NETWORK1;
        w.Config.AdmobAdsReward = true;
        w.Data.SavePlayerCoin(100);
        return w;
    }

    /// <summary>
    /// The old world is disposed before the new one starts over the same folder. The wheel field
    /// still points into the old world until Open is called again.
    /// </summary>
    private void Restart(DateTime at)
    {
        world.Dispose();
        world = Begin(at);
    }

    /// <summary>Opens the wheel's popup; every sector weighs 10 so a draw of 10k + 1 stops on sector k.</summary>
    private FortuneWheelManager Open()
    {
        wheel = world.Open(FortuneWheelManager.PopupPath).GetComponent<FortuneWheelManager>()!;
        foreach (var s in wheel.Sectors) s.Probability = 10;
        return wheel;
    }

    /// <summary>
    /// Replaces the world's random source with one that yields these values, one value for each
    /// turn. With twelve sectors of weight 10, a draw of 21 lands on sector 2.
    /// </summary>
    private void Draw(params int[] values) => world.World.Random = new ScriptedRandom(values);

    /// <summary>
    /// Network and placement must match those passed to RaiseRewardedCompleted or
    /// RaiseRewardedSkipped, and the manager's NETWORK1 setting in Begin, for the wheel to receive
    /// the outcome.
    /// </summary>
    private void AdReady() => world.Ads.MakeReady("reward", 1, FakeAds.Default);

    /// <summary>
    /// Starts nothing itself: it only lets a turn already begun run out, with 0.1 s to spare so
    /// that the last frame and the payment have happened.
    /// </summary>
    private void Spin() => world.RunSeconds(FortuneWheelManager.SpinSeconds + 0.1f);

    private bool Shown(Button? b) => b!.Object.ActiveSelf;

    /// <summary>
    /// The string only labels the case. Sector k ends at (k + 1) * 30 degrees after five whole
    /// turns of 360, so k = 4 gives 150 + 1800 = 1950, and k = 11 gives 2160, which is back at
    /// angle 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Row")]
    [InlineData(4, "Oven")]
    [InlineData(8, "Gems")]
    [InlineData(11, "Life3")]
    public void A_spin_eases_to_the_drawn_sector_and_pays_it_once(int k, string _)
    {
        Open();
        var paid = 0;
        // The real rewards are swapped for a counter, so paying twice would show as 2 whatever the
        // sector's prize is.
        foreach (var s in wheel.Sectors) { s.RewardCallback.Clear(); s.RewardCallback.Add(() => paid++); }
        Draw(10 * k + 1);
        wheel.TurnWheelbuyButtonClick();
        var final = (k + 1) * 30f + 1800f;
        Assert.Equal(final, wheel._finalAngle);
        Assert.Same(wheel.Sectors[k], wheel._finalSector);

        // Two seconds is the midpoint of the spin, where the easing curve is at one half, so the
        // wheel should be near half of the final angle; 15 degrees either way absorbs frame
        // rounding.
        world.RunSeconds(2f);
        Assert.InRange(wheel.Circle!.Transform.LocalRotation, final * 0.5f - 15f, final * 0.5f + 15f);
        Assert.Equal(0.5f, FortuneWheelManager.Ease(0.5f), 4);
        Assert.Equal(0, paid);
        world.RunSeconds(2.1f);
        Assert.False(wheel._isStarted);
        Assert.Equal(final, wheel.Circle.Transform.LocalRotation);
        Assert.Equal(final % 360f, wheel._startAngle);
        // Running on well past the stop proves that the payment is not repeated by later frames.
        world.RunSeconds(2f);
        Assert.Equal(1, paid);

        // The next spin starts from where this one stopped.
        Draw(1);
        wheel.TurnWheelbuyButtonClick();
        world.Step();
        // One frame in, the wheel has barely moved. For k = 4 it must be near 1950 % 360 = 150,
        // neither jumping to 1950 nor falling back to 0.
        Assert.InRange(wheel.Circle.Transform.LocalRotation, final % 360f - 1f, final % 360f + 5f);
    }

    /// <summary>
    /// Sectors 0 to 7 each pay one booster and sector 8 pays gems, marked here by NONE. The turns
    /// are bought, so 10 gems are gone before a prize arrives.
    /// </summary>
    [Theory]
    [InlineData(0, BOOSTER_TYPE.ROW_BREAKER)]
    [InlineData(1, BOOSTER_TYPE.COLUMN_BREAKER)]
    [InlineData(2, BOOSTER_TYPE.SINGLE_BREAKER)]
    [InlineData(3, BOOSTER_TYPE.RAINBOW_BREAKER)]
    [InlineData(4, BOOSTER_TYPE.OVEN_BREAKER)]
    [InlineData(5, BOOSTER_TYPE.BEGIN_BOMB_BREAKER)]
    [InlineData(6, BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER)]
    [InlineData(7, BOOSTER_TYPE.BEGIN_FIVE_MOVES)]
    [InlineData(8, BOOSTER_TYPE.NONE)]
    public void Each_prize_sector_pays_its_own_prize_and_shows_the_prize_window(int k, BOOSTER_TYPE type)
    {
        Open();
        Draw(10 * k + 1);
        wheel.TurnWheelbuyButtonClick();
        Spin();
        Assert.True(wheel.WinWindow!.ActiveSelf);
        if (type == BOOSTER_TYPE.NONE)
        {
            // The cost and the 25 gem prize both show in the balance at once, while the label
            // needs a further 0.6 s to count up to 115.
            Assert.Equal(100 - 10 + 25, world.Data.playerCoin);
            world.RunSeconds(0.6f);
            Assert.Equal("115", wheel.CurrentCoinsText!.Text);
        }
        else
        {
            Assert.Equal(1, Booster.Stock(type));
            // The sum over the slots being 1 shows that no other booster was paid along with the
            // expected one.
            Assert.Equal(1, BostersBox.Slots.Sum(Booster.Stock));
            Assert.Equal(90, world.Data.playerCoin);
        }
    }

    /// <summary>
    /// Prize n sits on sector 8 + n. Lives stop at 5 and the surplus goes to the LifeBox: 4 lives
    /// plus 3 makes 7, so 5 are kept and 2 are boxed.
    /// </summary>
    [Theory]
    // prize, lives before, lives after, LifeBox after
    [InlineData(1, 3, 4, 0)]
    [InlineData(1, 5, 5, 1)]
    [InlineData(2, 3, 5, 0)]
    [InlineData(2, 4, 5, 1)]
    [InlineData(3, 3, 5, 1)]
    [InlineData(3, 4, 5, 2)]
    public void Life_prizes_fill_the_lives_and_put_the_rest_in_the_LifeBox(int n, int before, int after, int box)
    {
        Open();
        NewLife.instance!.lives = before;
        NewLife.instance!.Rewardlives = 0;
        Draw(10 * (8 + n) + 1);
        wheel.TurnWheelbuyButtonClick();
        Spin();
        Assert.Equal((after, box), (NewLife.instance!.lives, NewLife.instance!.Rewardlives));
        Assert.True(wheel.WinWindow!.ActiveSelf);
    }

    [Fact]
    public void A_full_LifeBox_turns_the_wheel_again_for_nothing_and_leaves_the_countdown_alone()
    {
        Open();
        Draw(10 * 10 + 1, 10 * 2 + 1); // two lives, then a single breaker
        wheel.TurnWheelButtonClick(); // the first free turn
        // Read after the tap, since the tap is what writes the start of the countdown.
        var ticks = Store.GetString(FortuneWheelManager.FreeTurnKey, "");
        // Lives have to be low and the box full when the wheel stops, not when it is tapped,
        // because the prize is settled at the end of the spin.
        NewLife.instance!.Rewardlives = 10;
        NewLife.instance!.lives = 2;
        // Moves the clock so that a countdown restarted by the repeat turn would store a different
        // moment and fail the last assertion.
        world.Clock.Advance(TimeSpan.FromMinutes(1));
        Spin();
        Assert.NotNull(SceneObject.Find("InfoPopupAutoClose(Clone)") ?? SceneObject.Find("InfoPopup(Clone)"));
        Assert.Equal("Life Box is Full", world.Config.MessageBoardInfo);
        // The refused prize has already set off the second turn, which takes the second scripted
        // value, so another Spin is needed before its prize can be checked.
        Assert.True(wheel._isStarted);
        Assert.False(wheel.WinWindow!.ActiveSelf);
        Spin();
        Assert.Equal((2, 10), (NewLife.instance!.lives, NewLife.instance!.Rewardlives));
        Assert.Equal(1, world.Data.singleBreaker);
        Assert.Equal(100, world.Data.playerCoin);
        Assert.Equal(ticks, Store.GetString(FortuneWheelManager.FreeTurnKey, ""));
    }

    [Fact]
    public void The_first_free_turn_is_given_at_once_then_the_countdown_runs_to_Ready_across_a_restart()
    {
        Open();
        Assert.True(Shown(wheel.FreeTurnButton) && Shown(wheel.PaidTurnButton));
        Assert.Equal("Ready", wheel.NextFreeTurnTimerText!.Text);

        Draw(1);
        wheel.TurnWheelButtonClick(); // no advertisement ready, network reachable: the turn itself
        Assert.True(wheel._isStarted);
        Assert.Equal(1, Store.GetInt(FortuneWheelManager.FirstLookKey, 0));
        Assert.Equal(StoredTicks.Text(T0), Store.GetString(FortuneWheelManager.FreeTurnKey, ""));
        Assert.Equal(100, world.Data.playerCoin);
        world.Step();
        Assert.False(Shown(wheel.FreeTurnButton));
        Assert.Equal("06:00:00", wheel.NextFreeTurnTimerText.Text);

        // The free turn returns after six hours, so coming back at 5:59:58 leaves two seconds. The
        // new world has only the stored moment to work from.
        Restart(T0 + new TimeSpan(5, 59, 58));
        Open();
        world.Step();
        Assert.Equal("00:00:02", wheel.NextFreeTurnTimerText!.Text);
        Assert.False(Shown(wheel.FreeTurnButton));
        world.Pass(TimeSpan.FromSeconds(2), 0.1f);
        Assert.Equal("Ready", wheel.NextFreeTurnTimerText.Text);
        Assert.True(Shown(wheel.FreeTurnButton));
    }

    [Theory]
    [InlineData("later than now")]
    [InlineData("unreadable")]
    public void A_free_turn_moment_that_cannot_be_trusted_counts_as_now(string kind)
    {
        // With the first look already spent, the countdown decides what the timer shows; otherwise
        // it would read Ready as on a first visit. A moment three days ahead, taken literally,
        // would leave 78 hours instead of the full 6.
        Store.SetInt(FortuneWheelManager.FirstLookKey, 1);
        Store.SetString(FortuneWheelManager.FreeTurnKey, kind == "unreadable" ? "soon" : StoredTicks.Text(T0.AddDays(3)));
        Open();
        world.Step();
        Assert.Equal("06:00:00", wheel.NextFreeTurnTimerText!.Text);
    }

    [Fact]
    public void With_an_advertisement_ready_the_free_turn_waits_for_it_to_complete()
    {
        Open();
        AdReady();
        wheel.TurnWheelButtonClick();
        Assert.Single(world.Ads.Shows);
        Assert.False(wheel._isStarted);
        // The wheel flag marks that this popup is waiting for an advertisement's outcome. It is
        // cleared on completion, which is why the second completion below is not taken as a turn.
        Assert.True(wheel.wheel);

        Draw(1);
        world.Ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.True(wheel._isStarted);
        Assert.False(wheel.wheel);
        Assert.True(wheel.reward);
        Assert.True(Store.HasKey(FortuneWheelManager.FirstLookKey));
        world.Ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default); // someone else's: nothing
        Spin();
        Assert.Equal(1, world.Data.rowBreaker);
    }

    /// <summary>
    /// After a skip, a tap with no advertisement ready gives no turn, although on a fresh first
    /// visit the same tap would. The lock ends only when an advertisement is completed.
    /// </summary>
    [Fact]
    public void A_skipped_advertisement_gives_nothing_and_locks_the_free_turn_to_a_completed_one()
    {
        Open();
        AdReady();
        wheel.TurnWheelButtonClick();
        world.Ads.RaiseRewardedSkipped(AdNetwork.Network1, FakeAds.Default);
        Assert.False(wheel._isStarted);
        Assert.False(wheel.wheel);
        Assert.False(wheel.reward);

        world.Ads.Ready.Clear();
        wheel.TurnWheelButtonClick(); // no advertisement: no turn
        Assert.False(wheel._isStarted);

        AdReady();
        wheel.TurnWheelButtonClick();
        Draw(1);
        world.Ads.RaiseRewardedCompleted(AdNetwork.Network1, FakeAds.Default);
        Assert.True(wheel._isStarted);
    }

    /// <summary>
    /// The static flag claims an advertisement is ready while the fake network has none. Believing
    /// it would leave the wheel waiting for a show that never starts, so the tap has to ask again.
    /// </summary>
    [Fact]
    public void Readiness_is_read_at_the_tap_so_a_stale_flag_does_not_lock_the_free_turn()
    {
        Open();
        AdsManager.isReadyReward = true; // as a manager's first frame left it
        Draw(1);
        wheel.TurnWheelButtonClick();
        Assert.Empty(world.Ads.Shows);
        Assert.True(wheel._isStarted);
        Assert.False(wheel.wheel);
    }

    [Fact]
    public void Offline_with_no_advertisement_the_notice_shows_and_no_turn_is_given()
    {
        Facilities.Current.Reachability = new FixedReachability(false);
        Open();
        wheel.TurnWheelButtonClick();
        Assert.True(wheel.WheelInfo!.ActiveSelf);
        Assert.False(wheel._isStarted);
        // The failed tap also asks for an advertisement to be loaded, so a later tap may find one.
        Assert.NotEmpty(world.Ads.Loads);
        wheel.closeWheelInfo();
        Assert.False(wheel.WheelInfo.ActiveSelf);
    }

    [Fact]
    public void A_paid_turn_costs_ten_gems_shows_the_change_for_a_second_and_counts_the_balance_down()
    {
        world.Data.SavePlayerCoin(35);
        Open();
        Draw(10 * 2 + 1);
        wheel.TurnWheelbuyButtonClick(); // on the first visit too
        Assert.Equal(25, world.Data.playerCoin);
        Assert.Equal("-10", wheel.DeltaCoinsText!.Text);
        Assert.True(wheel.DeltaCoinsText.Object.ActiveSelf);
        world.RunSeconds(0.25f);
        // The balance is charged at the tap, but the label runs from 35 down to 25 over about half
        // a second, so a quarter of a second in it lies strictly between.
        Assert.InRange(int.Parse(wheel.CurrentCoinsText!.Text), 26, 34);
        wheel.TurnWheelbuyButtonClick(); // a second tap while it spins: ignored
        wheel.TurnWheelButtonClick();
        // A second charge would have left 15. The free button is tapped as well because a running
        // spin must block both.
        Assert.Equal(25, world.Data.playerCoin);
        world.RunSeconds(0.35f);
        Assert.Equal("25", wheel.CurrentCoinsText.Text);
        world.RunSeconds(0.5f);
        Assert.False(wheel.DeltaCoinsText.Object.ActiveSelf);
        Spin();
        Assert.Equal(1, world.Data.singleBreaker); // the paid spin ran and paid
    }

    [Fact]
    public void The_paid_button_is_disabled_below_the_cost_and_while_a_spin_runs()
    {
        // Uses up the free turn, so that the state of the paid button depends on the balance and
        // the spin alone.
        Store.SetInt(FortuneWheelManager.FirstLookKey, 1);
        StoredTicks.Write(FortuneWheelManager.FreeTurnKey, T0);
        world.Data.SavePlayerCoin(15);
        Open();
        world.Step();
        Assert.True(wheel.PaidTurnButton!.Interactable);
        Draw(1);
        wheel.TurnWheelbuyButtonClick();
        world.Step();
        Assert.False(wheel.PaidTurnButton.Interactable); // spinning, and 5 gems left
        Spin();
        // The spin is over, so only the balance of 5, below the cost of 10, keeps the button off.
        // The tap that follows calls the handler directly and shows that it refuses by itself.
        Assert.False(wheel.PaidTurnButton.Interactable);
        wheel.TurnWheelbuyButtonClick();
        Assert.Equal(5, world.Data.playerCoin);
    }
}
