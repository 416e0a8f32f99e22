/*
 * Covers the gift box popup from its setup to its closing: gem amount and allowance per kind, the
 * weighted draw of gifts, what each gift grants, doubling the gems by an advertisement, and what
 * finishing a box records. Most tests go through Open, which requests a box and steps the world
 * once so that its setup has run; Draw builds one by hand when the random numbers must be known.
 * The allowance and gem amount are also kept in the store as "GiftAmount" and "GemAmount", while
 * Data.giftAmount counts the gifts taken from the current box.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class GiftBoxTests : IDisposable
{
    private readonly MetaWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The step is needed before the lookup, since the popup appears only when the world runs. The
    /// lookup also relies on no earlier box being open; otherwise the request would wait in the
    /// queue.
    /// </summary>
    private RewardBox Open(REWARD_TYPE type, string title = "Gift Box")
    {
        w.Config.OpenGiftBoxPopup(title, type);
        w.Step();
        return SceneObject.Find(RewardBox.CloneName)!.GetComponent<RewardBox>()!;
    }

    /// <summary>
    /// Lists slot indexes in ascending order, whatever order they were drawn in.
    /// </summary>
    private static int[] Shown(RewardBox box) =>
        Enumerable.Range(0, box.Sectors.Length).Where(k => box.Sectors[k].RewardNode!.ActiveSelf).ToArray();

    [Theory]
    // type, arena number, gifts allowed, gems from, gems to (exclusive), gifts shown
    [InlineData(REWARD_TYPE.Box1, 0, 1, 5, 8, 3)]
    [InlineData(REWARD_TYPE.Box2, 0, 2, 10, 15, 6)]
    [InlineData(REWARD_TYPE.Box3, 0, 3, 15, 20, 6)]
    [InlineData(REWARD_TYPE.DailyGiftBox, 0, 1, 2, 15, 3)]
    [InlineData(REWARD_TYPE.LevelGiftBox, 0, 1, 2, 15, 3)]
    [InlineData(REWARD_TYPE.StarChallengeGiftBox, 0, 3, 67, 100, 6)]
    [InlineData(REWARD_TYPE.LevelChallengeGiftBox, 0, 3, 67, 100, 6)]
    [InlineData(REWARD_TYPE.MissionChallengeGiftBox, 0, 3, 30, 60, 6)]
    // An arena box allows six but shows three: its allowance comes down to what it shows.
    [InlineData(REWARD_TYPE.ArenaGiftBox, 2, 3, 30, 31, 3)]
    [InlineData(REWARD_TYPE.ArenaGiftBox, 11, 3, 150, 151, 3)]
    [InlineData(REWARD_TYPE.NONE, 0, 1, 2, 15, 3)]
    public void Each_kind_sets_its_gems_and_allowance_and_shows_its_gifts(REWARD_TYPE type, int arena, int allowed, int gemsFrom, int gemsTo, int shown)
    {
        // Only the arena rows depend on this number: 2 gives exactly 30 gems and 11 gives exactly
        // 150, so their ranges hold a single value.
        Store.SetInt("arenanumber", arena);
        var box = Open(type);
        Assert.InRange(box.GemAmount, gemsFrom, gemsTo - 1);
        Assert.Equal((allowed, box.GemAmount), (Store.GetInt("GiftAmount"), Store.GetInt("GemAmount")));
        Assert.Equal(shown, Shown(box).Length);
        // The expected text comes from the same translation call instead of a literal, so the
        // check holds in whichever language the world uses.
        var expected = new SceneObject("Expected").AddComponent<Label>();
        Language.StartGlobalTranslateWord(expected, "Select gifts ", allowed, "");
        Assert.Equal(expected.Text, box.GiftAmountText!.Text);
        Assert.Equal("Gift Box", box.TitleText!.Text);
    }

    /// <summary>
    /// The table covers 2 to 11, so these values sit just outside both ends. labelupdate is called
    /// directly, which is why the allowance is still the arena's 6 and not yet lowered to the three
    /// gifts shown.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    public void An_arena_box_outside_the_arena_table_keeps_its_gem_amount(int arena)
    {
        Store.SetInt("arenanumber", arena);
        var box = new SceneObject("Box").AddComponent<RewardBox>();
        box.GemAmount = 44;
        w.Config.rewardType = REWARD_TYPE.ArenaGiftBox;
        box.labelupdate();
        Assert.Equal((44, 6), (box.GemAmount, box.GiftAmount));
    }

    /// <summary>
    /// The bounds are put in order before drawing and the upper one is excluded: 20 and 10 give 10
    /// to 19, and 3 and 2 can give only 2.
    /// </summary>
    [Fact]
    public void Remote_ranges_given_the_wrong_way_round_still_draw_inside_them()
    {
        (w.Config.GiftGemsAmountMin, w.Config.GiftGemsAmountMax) = (20, 10);
        (w.Config.GiftAmountMin, w.Config.GiftAmountMax) = (3, 2);
        var box = Open(REWARD_TYPE.NONE);
        Assert.InRange(box.GemAmount, 10, 19);
        Assert.Equal(2, Store.GetInt("GiftAmount"));
    }

    /// <summary>A popup of hand-made slots with the given weights, set up under a scripted draw.</summary>
    private RewardBox Draw(REWARD_TYPE type, int[] weights, params int[] script)
    {
        // The script must be in place before the box is set up, because its first number becomes
        // the gem amount and the following ones pick slots.
        w.World.Random = new ScriptedRandom(script);
        w.Config.rewardType = type;
        var obj = new SceneObject("Box");
        // Kept inactive until the slots and the double button are assigned. Activating it starts
        // the setup, which would otherwise run without them.
        obj.SetActive(false);
        var box = obj.AddComponent<RewardBox>();
        box.DoubleButon = new SceneObject("Double", obj);
        box.Sectors = weights.Select((p, k) => new RewardBoxSector { Probability = p, RewardNode = new SceneObject("Gift " + k, obj) }).ToArray();
        obj.SetActive(true);
        w.Step();
        return box;
    }

    /// <summary>
    /// Equal weights make the arithmetic easy: the total is 1100, and slot k is picked by draws
    /// from 100k + 1 to 100k + 100.
    /// </summary>
    private static readonly int[] Eleven = [100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100];

    [Fact]
    public void The_draw_walks_the_running_sum_and_skips_repeats()
    {
        // Box1: gems 5, then draws of 150 (slot 1, with the double button), 150 again (a repeat), 1 (slot 0), 1100 (slot 10).
        var box = Draw(REWARD_TYPE.Box1, Eleven, 5, 150, 150, 1, 1100);
        // The list keeps the order of drawing, and the repeated 150 adds nothing to it. A draw
        // takes the first slot whose running sum reaches it: 150 exceeds 100 but not 200, so it
        // picks slot 1.
        Assert.Equal(new[] { 1, 0, 10 }, box.rewardlist);
        Assert.Equal(new[] { 0, 1, 10 }, Shown(box));
        Assert.True(box.DoubleButon!.ActiveSelf);
    }

    [Fact]
    public void The_lives_gift_is_never_shown_with_more_than_nine_lives_in_the_LifeBox()
    {
        // Ten is the smallest count above the limit of nine. The hidden gift does not use up one
        // of the three places, so the draw goes on until three others are showing.
        NewLife.instance!.Rewardlives = 10;
        // 450 picks slot 4: it is kept in the list but not shown; 100, 200 and 300 fill the box.
        var box = Draw(REWARD_TYPE.Box1, Eleven, 5, 450, 100, 200, 300);
        Assert.Equal(new[] { 4, 0, 1, 2 }, box.rewardlist);
        Assert.Equal(new[] { 0, 1, 2 }, Shown(box));
    }

    /// <summary>
    /// With weights 100, 0, 100 the running sums are 100, 100, 200. A draw of 200 reaches slot 2
    /// and a draw of 100 stops at slot 0, so no number can land on slot 1.
    /// </summary>
    [Fact]
    public void A_slot_of_weight_zero_is_never_drawn_and_too_few_slots_stop_the_draw()
    {
        // Two of three slots can show; the six-gift box stops with two and allows only those two.
        var box = Draw(REWARD_TYPE.Box3, [100, 0, 100], 15, 200, 100);
        Assert.Equal(new[] { 0, 2 }, Shown(box));
        // The double button belongs to the gems in slot 1, which is not shown here.
        Assert.False(box.DoubleButon!.ActiveSelf);
        Assert.Equal(2, Store.GetInt("GiftAmount"));
    }

    [Fact]
    public void Every_gift_grants_what_its_slot_says()
    {
        var d = w.Data;
        var box = Open(REWARD_TYPE.Box1);
        // A draw shows only three gifts in a Box1, so the others are switched on by hand to make
        // each one available.
        foreach (var s in box.Sectors) s.RewardNode!.SetActive(true);
        (Action take, Func<int> count, string analytics)[] gifts =
        [
            (box.p1, () => d.rowBreaker, "Reward_RowBooster"),
            (box.p3, () => d.beginBombBreaker, "Reward_beginBomb"),
            (box.p4, () => d.beginFiveMoves, "Reward_BeginXbreaker"),
            (box.p6, () => d.beginRainbow, "Reward_beginRainbow"),
            (box.p10, () => d.ovenBreaker, "Reward_MixerBooster"),
            (box.p11, () => d.rainbowBreaker, "Reward_ColorHunter"),
            (box.p12, () => d.singleBreaker, "Reward_SingleBooster"),
            (box.p13, () => d.columnBreaker, "Reward_ColumnBooster"),
        ];
        // A Box1 allows one gift and would be finished after the first. The raised allowance keeps
        // it open for all of them.
        Store.SetInt("GiftAmount", 99);
        foreach (var (take, count, analytics) in gifts)
        {
            var before = count();
            var writes = d.SaveLocation!.WriteCount;
            take();
            Assert.Equal(writes + 1, d.SaveLocation.WriteCount); // the gift and the count taken in one write
            // Runs past the one-second pause after a gift; without it the next one in the loop
            // would be ignored.
            w.RunSeconds(1.1f);
            Assert.Equal(before + 1, count());
            Assert.Equal(analytics, w.Custom.Last());
        }
        // This gift starts an hour of unlimited lives instead of raising a counter, so it is
        // checked apart from the list. It also accounts for the extra one in the total.
        var life = NewLifeRewardTime.instance!;
        box.p8();
        Assert.True(life.Running);
        Assert.Equal("reward_1h_unlimited_life", w.Custom.Last());
        Assert.Equal(gifts.Length + 1, d.giftAmount);
    }

    /// <summary>
    /// The five lives first fill up to the maximum of 5 and the remainder is stored. From 3 lives,
    /// two are used and three go to the LifeBox; from 5, all five go there.
    /// </summary>
    [Theory]
    // lives, LifeBox after
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    public void Five_lives_fill_the_lives_and_put_the_rest_in_the_LifeBox(int lives, int boxAfter)
    {
        var life = NewLife.instance!;
        life.lives = lives;
        life.Rewardlives = 0;
        var box = Open(REWARD_TYPE.Box1);
        box.Sectors[RewardBox.LivesSlot].RewardNode!.SetActive(true);
        box.p5();
        Assert.Equal((5, boxAfter), (life.lives, life.Rewardlives));
        Assert.Equal("Reward_MaxLife", w.Custom.Last());
    }

    [Fact]
    public void A_second_gift_within_a_second_is_ignored()
    {
        // A Box3 allows three gifts, so the refusal at half a second comes from the pause and not
        // from a used-up allowance. At 1.1 seconds the same press is accepted.
        var box = Open(REWARD_TYPE.Box3);
        box.Sectors[0].RewardNode!.SetActive(true);
        box.Sectors[8].RewardNode!.SetActive(true);
        box.p1();
        w.RunSeconds(0.5f);
        box.p12();
        Assert.Equal((1, 0), (w.Data.rowBreaker, w.Data.singleBreaker));
        w.RunSeconds(0.6f);
        box.p12();
        Assert.Equal(1, w.Data.singleBreaker);
    }

    [Fact]
    public void The_gems_double_only_for_the_popups_own_advertisement()
    {
        var box = Open(REWARD_TYPE.Box1);
        // The draw is random here, so the gems slot is switched on by hand.
        box.Sectors[RewardBox.GemsSlot].RewardNode!.SetActive(true);
        var gems = Store.GetInt("GemAmount");

        // An advertisement some other screen asked for doubles nothing.
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "x");
        Assert.False(box.DoubleGifts);

        // Nothing to show: the press leaves nothing pending for a later advertisement.
        box.DoubleClick();
        Assert.False(box.DoublePending);
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "x");
        Assert.False(box.DoubleGifts);

        // Skipped: nothing doubled, and a later completion is not taken as this popup's.
        w.Ads.MakeReady("reward", 1, Services.FakeAds.Default);
        // The press is remembered as pending until its advertisement ends. A skip clears that
        // mark, so the completion raised right after it counts as somebody else's.
        box.DoubleClick();
        Assert.True(box.DoublePending);
        w.Ads.RaiseRewardedSkipped(AdNetwork.Network1, "x");
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "x");
        Assert.False(box.DoubleGifts);

        box.DoubleClick();
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "x");
        Assert.True(box.DoubleGifts);
        Assert.True(box.Sectors[RewardBox.GemsSlot].DoubleNode!.ActiveSelf);
        Assert.Equal((2 * box.GemAmount).ToString(), box.GemsAmountText!.Text);

        var coins = w.Data.playerCoin;
        box.p2();
        // The label and the payment must agree: both use twice the amount drawn at setup, and the
        // double payment reports its own analytics name.
        Assert.Equal(coins + 2 * gems, w.Data.playerCoin);
        Assert.Equal("Reward_Double_Coin", w.Custom.Last());
    }

    [Fact]
    public void Taking_the_gems_hides_the_double_button_and_a_late_advertisement_pays_nothing()
    {
        // The larger allowance leaves the box open after the gems are taken, so the late
        // completion reaches a popup that still exists.
        var box = Open(REWARD_TYPE.Box3);
        box.Sectors[RewardBox.GemsSlot].RewardNode!.SetActive(true);
        box.DoubleButon!.SetActive(true);
        w.Ads.MakeReady("reward", 1, Services.FakeAds.Default);
        box.DoubleClick();
        var coins = w.Data.playerCoin;
        // The gems are taken while the advertisement is still pending, so the single amount is
        // paid and the completion that follows can neither double nor pay again.
        box.p2();
        Assert.False(box.DoubleButon.ActiveSelf);
        w.Ads.RaiseRewardedCompleted(AdNetwork.Network1, "x");
        Assert.False(box.DoubleGifts);
        Assert.Equal(coins + Store.GetInt("GemAmount"), w.Data.playerCoin);
        Assert.Equal("Reward_Coin", w.Custom.Last());
    }

    [Theory]
    [InlineData(REWARD_TYPE.DailyGiftBox, "DailyGiftsAlindi")]
    [InlineData(REWARD_TYPE.LevelGiftBox, "levelgift alindi30")]
    [InlineData(REWARD_TYPE.MissionChallengeGiftBox, "MissionChallengeHediyeAlindi")]
    public void Finishing_marks_the_box_taken(REWARD_TYPE type, string key)
    {
        // Seeded for all three kinds, but checked only for the mission challenge, whose finish
        // must set this stored value back to 0.
        Store.SetInt("3", 7);
        var box = Open(type);
        w.FinishBox(box);
        Assert.False(box.IsAlive);
        Assert.Equal(1, Store.GetInt(key));
        Assert.Equal((REWARD_TYPE.NONE, 0), (w.Config.rewardType, w.Data.giftAmount));
        if (type == REWARD_TYPE.MissionChallengeGiftBox) Assert.Equal(0, Store.GetInt("3"));
    }

    [Fact]
    public void The_star_and_score_boxes_empty_their_totals()
    {
        w.Data.SavePlayerStars(30);
        w.Data.SavePlayerPuan(60000);
        // Each box clears its own total. The second can open only because the first has been
        // finished and closed.
        w.FinishBox(Open(REWARD_TYPE.StarGiftBox));
        w.FinishBox(Open(REWARD_TYPE.ScoreGiftBox));
        Assert.Equal((0, 0), (w.Data.playerStars, w.Data.playerPuan));
    }

    /// <summary>
    /// The goal is 100 stars: 99 falls one short, and 120 is enough but the challenge is not
    /// running. In both of those cases the stored stars and the enabled mark stay as they were.
    /// </summary>
    [Theory]
    // challenge running, stars collected, reset
    [InlineData(true, 100, true)]
    [InlineData(true, 99, false)]
    [InlineData(false, 120, false)]
    public void The_star_challenge_box_resets_the_challenge_only_while_it_runs_and_is_reached(bool running, int stars, bool reset)
    {
        w.Config.StarChallenge = running;
        Store.SetInt("StarChallengeEnable", 1);
        Store.SetInt("StarChallengeNum", stars);
        w.FinishBox(Open(REWARD_TYPE.StarChallengeGiftBox));
        Assert.Equal(reset ? (0, 0, 1) : (stars, 1, 0),
            (Store.GetInt("StarChallengeNum"), Store.GetInt("StarChallengeEnable"), Store.GetInt("StarChallengeHediyeAlindi")));
        // Only the 99 case leaves the challenge running: a reset switches it off, and the last
        // case had it off from the start.
        Assert.Equal(running && !reset, w.Config.StarChallenge);
    }

    [Fact]
    public void The_level_challenge_box_clears_the_win_run_in_level_challenge_play()
    {
        // This flag stands for level challenge play; the box clears the count of wins while it is
        // set.
        w.Config.GiftBox = true;
        w.Config.GiftBoxWinNum = 5;
        w.FinishBox(Open(REWARD_TYPE.LevelChallengeGiftBox));
        Assert.Equal(0, w.Config.GiftBoxWinNum);
    }

    [Fact]
    public void A_box_removed_early_leaves_nothing_counted_against_the_next()
    {
        var first = Open(REWARD_TYPE.Box3);
        w.FinishBox(first);
        Assert.False(first.IsAlive);

        var second = Open(REWARD_TYPE.Box2);
        second.Sectors[0].RewardNode!.SetActive(true);
        second.p1();
        Assert.Equal(1, w.Data.giftAmount);
        // One of two gifts is taken, then the popup is destroyed without finishing. If that count
        // of 1 stayed, the next Box2 would be complete after a single gift.
        second.Object.Destroy();
        w.Step();

        // The next box starts from 0: a Box2 needs both of its own gifts.
        var third = Open(REWARD_TYPE.Box2);
        Assert.Equal(0, w.Data.giftAmount);
        w.FinishBox(third);
        Assert.Equal(0, w.Data.giftAmount);
    }
}
