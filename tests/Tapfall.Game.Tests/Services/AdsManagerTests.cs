/*
 * Checks how AdsManager picks, shows and preloads advertisements by comparing the calls logged by
 * FakeAds with expected lists, order included. The constructor starts an in-memory world and sets
 * a baseline of switches; each test then adjusts the configuration and marks advertisements as
 * ready. Where an instance is needed, Manager() comes after those changes, since the manager's
 * first frame fills its network slots from the configuration. The preload and banner tests call
 * static methods and need no instance.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Services;

public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's configuration or
    /// logged calls.
    /// </summary>
    private readonly CoreWorld world = new CoreWorld(inMemory: true).Start();
    private readonly FakeAds ads = new();

    public AdsManagerTests()
    {
        Facilities.Current.Ads = ads;
        var c = world.Config;
        // Networks 1 and 2 on for both kinds, network 3 off; floors D and G of network 1 on.
        c.AdmobAdsInter = c.AdmobAdsReward = c.AdmobAdsBanner = true;
        c.SecondAdsInter = c.SecondAdsReward = true;
        c.ChrAdsInter = c.ChrAdsReward = false;
        c.MediationInter = c.MediationReward = true;
        c.AdmobInterFloorD = c.AdmobInterFloorG = c.AdmobRewardFloorD = c.AdmobRewardFloorG = true;
        c.InterAdsKey = c.RewardAdsKey = 123;
        c.FirstShowAds = 5;
        c.ShowAdsEvery = 1;
        // With level 10 opened, advertisements from level 5 and a spacing of 1, the interstitial
        // gate is open unless a test closes it.
        world.Data.openedLevel = 10;
        world.Config.PlayedLevel = 1;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The step runs the manager's first frame, which fills the slots and asks for readiness.
    /// Clearing the log afterwards leaves only the calls that the test itself causes.
    /// </summary>
    private AdsManager Manager()
    {
        var m = new SceneObject("Ads").AddComponent<AdsManager>();
        world.Host.Step();
        ads.Calls.Clear();
        return m;
    }

    /// <summary>
    /// The key's digits name the networks for the first, second and third slot, so 231 gives 2, 3,
    /// 1. A key that is not an ordering of 1, 2 and 3 leaves the slots at 0.
    /// </summary>
    [Theory]
    [InlineData(123, 1, 2, 3)]
    [InlineData(132, 1, 3, 2)]
    [InlineData(213, 2, 1, 3)]
    [InlineData(231, 2, 3, 1)]
    [InlineData(312, 3, 1, 2)]
    [InlineData(321, 3, 2, 1)]
    [InlineData(124, 0, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1234, 0, 0, 0)]
    public void Network_order_fills_the_slots_and_other_keys_leave_them(int key, int a, int b, int c)
    {
        world.Config.InterAdsKey = key;
        world.Config.RewardAdsKey = key;
        var m = Manager();

        Assert.Equal((a, b, c), ((int)m.intera, (int)m.interb, (int)m.interc));
        Assert.Equal((a, b, c), ((int)m.rewarda, (int)m.rewardb, (int)m.rewardc));
    }

    /// <summary>
    /// Two conditions must hold: the opened level has reached the first level with ads, and the
    /// levels played divide evenly by the spacing. With a spacing of 2, 3 played levels show
    /// nothing and 4 do.
    /// </summary>
    [Theory]
    // opened level, first level with ads, levels played, show every, shown
    [InlineData(4, 5, 1, 1, false)]
    [InlineData(5, 5, 1, 1, true)]
    [InlineData(10, 5, 3, 2, false)]
    [InlineData(10, 5, 4, 2, true)]
    [InlineData(10, 5, 3, 0, true)] // a divisor of 0 falls back to every level
    public void The_interstitial_gate(int opened, int firstShow, int played, int every, bool shown)
    {
        world.Data.openedLevel = opened;
        world.Config.FirstShowAds = firstShow;
        world.Config.PlayedLevel = played;
        world.Config.ShowAdsEvery = every;
        ads.MakeReady("inter", 1, "default");
        var m = Manager();

        m.ShowInter();

        Assert.Equal(shown, ads.Shows.Any());
    }

    /// <summary>
    /// The baseline's first level with ads is 5, so loading starts at 4 and level 3 loads nothing.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void Interstitials_preload_one_level_before_they_show(int opened, bool loads)
    {
        world.Data.openedLevel = opened;
        AdsManager.LoadInter();
        Assert.Equal(loads, ads.Loads.Any());
    }

    [Fact]
    public void The_waterfall_passes_a_ready_floor_whose_switch_is_off()
    {
        var c = world.Config;
        c.AdmobInterFloorD = false;
        c.SecondInterFloorD = true;
        c.SecondInterFloorE = true;
        ads.MakeReady("inter", 1, "interFloorD");
        ads.MakeReady("inter", 2, "InterFloorE");
        var m = Manager();

        m.ShowInter();

        Assert.Equal(["show inter 2 InterFloorE"], ads.Shows);
        // Readiness is asked even for floors that are switched off; the switch is what stops a
        // ready one from showing. The search goes floor by floor, network 1 before network 2, and
        // ends at the first hit. The two networks' floor names differ in the case of their first
        // letter.
        var asked = ads.Calls.Where(l => l.StartsWith("ready?")).ToList();
        Assert.Equal(
            ["ready? inter 1 interFloorA", "ready? inter 2 InterFloorA", "ready? inter 1 interFloorB", "ready? inter 2 InterFloorB",
             "ready? inter 1 interFloorC", "ready? inter 2 InterFloorC", "ready? inter 1 interFloorD", "ready? inter 2 InterFloorD",
             "ready? inter 1 interFloorE", "ready? inter 2 InterFloorE"],
            asked);
    }

    [Fact]
    public void Slots_follow_their_own_network_orders()
    {
        world.Config.InterAdsKey = 123;
        world.Config.RewardAdsKey = 321;
        world.Config.ChrAdsInter = world.Config.ChrAdsReward = true;
        var m = Manager();

        m.ShowDefaultReward();
        m.ShowDefaultInter();

        var defaults = ads.Calls.Where(l => l.StartsWith("ready?") && l.EndsWith(" default")).ToList();
        // After its three slots each kind asks network 1 once more: that is the facility's own
        // default, the last resort whatever the slot order.
        Assert.Equal(
            ["ready? reward 3 default", "ready? reward 2 default", "ready? reward 1 default", "ready? reward 1 default",
             "ready? inter 1 default", "ready? inter 2 default", "ready? inter 3 default", "ready? inter 1 default"],
            defaults);
    }

    [Fact]
    public void A_slot_shown_after_the_first_reloads_the_slots_before_it()
    {
        world.Config.InterAdsKey = 123;
        ads.MakeReady("inter", 2, "default");
        var m = Manager();

        m.ShowDefaultInter();

        // The second slot showed, so the first, which had nothing ready, is loaded again. The
        // third is not touched.
        Assert.Equal(["show inter 2 default", "load inter 1 default"], ads.Calls.Where(l => !l.StartsWith("ready?")));
    }

    [Fact]
    public void The_facility_default_rewarded_reloads_networks_two_and_three_not_the_slots()
    {
        var c = world.Config;
        c.AdmobAdsReward = false; // slot A (network 1) is not ready though the default is
        c.ChrAdsReward = true;
        ads.MakeReady("reward", 1, "default");
        var m = Manager();

        m.ShowDefaultReward();

        Assert.Equal(["show reward 1 default", "load reward 2 default", "load reward 3 default"], ads.Calls.Where(l => !l.StartsWith("ready?")));
    }

    [Fact]
    public void Nothing_ready_ends_in_a_preload()
    {
        var m = Manager();
        m.ShowReward();
        Assert.Empty(ads.Shows);
        // The baseline leaves on floors D and G of network 1 and the defaults of networks 1 and 2,
        // so just these are loaded.
        Assert.Equal(["load reward 1 rewardFloorD", "load reward 1 rewardFloorG", "load reward 1 default", "load reward 2 default"], ads.Loads);
    }

    [Fact]
    public void Preloads_go_floors_first_then_the_defaults_under_their_switches()
    {
        var c = world.Config;
        c.SecondInterFloorB = true;
        c.SecondAdsInter = true;
        c.ChrAdsInter = true;

        AdsManager.LoadInter();

        Assert.Equal(["load inter 1 interFloorD", "load inter 1 interFloorG", "load inter 2 InterFloorB",
                      "load inter 1 default", "load inter 2 default", "load inter 3 default"], ads.Loads);

        // Loads reads from the same log, so clearing Calls makes the second list start empty.
        ads.Calls.Clear();
        // Turning mediation off drops every floor at once, whatever the floor switches say. The
        // defaults keep their own switches, so network 2 drops out separately.
        c.MediationInter = false;
        c.SecondAdsInter = false;
        AdsManager.LoadInter();
        Assert.Equal(["load inter 1 default", "load inter 3 default"], ads.Loads);
    }

    [Fact]
    public void Banners_show_under_their_switch_and_always_hide()
    {
        AdsManager.ShowBanner();
        world.Config.AdmobAdsBanner = false;
        AdsManager.ShowBanner();
        AdsManager.ShowBannerSmart();
        AdsManager.HideBanner();

        // The one banner line comes from the first call; both show calls made with the switch off
        // log nothing. Hiding ignores the switch and logs two lines.
        Assert.Equal(["banner default Bottom SmartFullWidth", "hide banner 1 default", "hide banner default"], ads.Calls);
    }

    [Fact]
    public void The_first_frame_notes_whether_some_rewarded_slot_is_ready()
    {
        ads.MakeReady("reward", 2, "default");
        Manager();
        Assert.True(AdsManager.isReadyReward);

        // The flag is static, so a second manager's first frame must overwrite the true left by
        // the first.
        ads.Ready.Clear();
        Manager();
        Assert.False(AdsManager.isReadyReward);
    }
}
