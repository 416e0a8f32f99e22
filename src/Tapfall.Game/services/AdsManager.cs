/*
 * Chooses which interstitial, rewarded or banner advertisement to request or show, and passes that
 * choice to the facility of the running world. On start a manager decodes two order keys from
 * Configuration into its slot fields, then records whether a rewarded slot is ready. A show call
 * tries the price floors when mediation is on, then slots A, B and C, then the facility's default
 * placement, and requests new loads when nothing is ready. Slot and floor readiness, like the
 * preloads, depends on per-network switches in Configuration, so without a configuration they give
 * false or do nothing. Preloads and banners are static and need no manager.
 */
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The numbers in these six enums must match AdNetwork, because slots are cast to int and then to
/// AdNetwork. Zero marks an unfilled slot: it is never ready, and showing or loading it does
/// nothing.
/// </summary>
public enum INTER_A { NONE = 0, NETWORK1 = 1, NETWORK2 = 2, NETWORK3 = 3 }
public enum INTER_B { NONE = 0, NETWORK1 = 1, NETWORK2 = 2, NETWORK3 = 3 }
public enum INTER_C { NONE = 0, NETWORK1 = 1, NETWORK2 = 2, NETWORK3 = 3 }
public enum REWARD_A { NONE = 0, NETWORK1 = 1, NETWORK2 = 2, NETWORK3 = 3 }
public enum REWARD_B { NONE = 0, NETWORK1 = 1, NETWORK2 = 2, NETWORK3 = 3 }
public enum REWARD_C { NONE = 0, NETWORK1 = 1, NETWORK2 = 2, NETWORK3 = 3 }

/// <summary>The named price-floor placements, floors A to H, of networks 1 and 2.</summary>
public static class PriceFloor
{
    /// <summary>
    /// The placement names of the two networks differ only in the case of the first letter:
    /// interFloorA belongs to network 1, InterFloorA to network 2.
    /// </summary>
    public static readonly string[] Network1Inter = Floors("interFloor");
    public static readonly string[] Network2Inter = Floors("InterFloor");
    public static readonly string[] Network1Reward = Floors("rewardFloor");
    public static readonly string[] Network2Reward = Floors("RewardFloor");

    /// <summary>
    /// Index 0 gives floor A and index 7 floor H, so "interFloor" yields interFloorA to
    /// interFloorH. The loops that walk the floors count to a literal 8, and FloorSwitch lists its
    /// flags in the same order, so a change in the letters must be made in those places too.
    /// </summary>
    private static string[] Floors(string prefix)
    {
        const string letters = "ABCDEFGH";
        var floors = new string[letters.Length];
        for (var i = 0; i < letters.Length; i++) floors[i] = prefix + letters[i];
        return floors;
    }
}

/// <summary>
/// Decides which advertisement to request and show: the price-floor waterfall on networks 1 and 2,
/// then three slots filled from the network order. It never grants anything; screens hear the
/// facility's events themselves.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>
    /// Slot fields default to NONE. Each key method overwrites its three together, so a valid key
    /// can't leave one network in two slots.
    /// </summary>
    public INTER_A intera;
    public INTER_B interb;
    public INTER_C interc;
    public REWARD_A rewarda;
    public REWARD_B rewardb;
    public REWARD_C rewardc;

    /// <summary>At the first frame of the latest manager, some rewarded slot was ready.</summary>
    public static bool isReadyReward;

    /// <summary>
    /// Looked up on each use rather than kept, so the static methods follow the current world and a
    /// facility swapped in later.
    /// </summary>
    private static IAdsFacility Ads => Facilities.Current.Ads;
    private static string DefaultPlacement => Ads.DefaultPlacement;

    protected override void OnStart()
    {
        // Both keys are decoded before the readiness check, which reads the rewarded slots; run
        // earlier, it would see them unfilled and record false.
        InterAdsKeySet();
        RewardAdsKeySet();
        isReadyRewardAds();
    }

    // ---- network order ----

    /// <summary>The three slot networks of a network order key, or null for a key that is no permutation of 1, 2, 3.</summary>
    public static (int a, int b, int c)? DecodeNetworkOrder(int key) => key switch
    {
        123 => (1, 2, 3),
        132 => (1, 3, 2),
        213 => (2, 1, 3),
        231 => (2, 3, 1),
        312 => (3, 1, 2),
        321 => (3, 2, 1),
        _ => null,
    };

    /// <summary>
    /// Fills the interstitial slots from the configured key: 231 puts network 2 in A, 3 in B and 1
    /// in C. With no configuration, or a key that is no permutation, the slots keep their previous
    /// values.
    /// </summary>
    public void InterAdsKeySet()
    {
        if (Configuration.instance is not { } c || DecodeNetworkOrder(c.InterAdsKey) is not { } o) return;
        (intera, interb, interc) = ((INTER_A)o.a, (INTER_B)o.b, (INTER_C)o.c);
    }

    public void RewardAdsKeySet()
    {
        // Follows the same rule as the interstitial key, but from a separate key, so the two kinds
        // can use different network orders.
        if (Configuration.instance is not { } c || DecodeNetworkOrder(c.RewardAdsKey) is not { } o) return;
        (rewarda, rewardb, rewardc) = ((REWARD_A)o.a, (REWARD_B)o.b, (REWARD_C)o.c);
    }

    /// <summary>
    /// Takes a snapshot: the static flag doesn't follow later loads or shows until this method runs
    /// again.
    /// </summary>
    public void isReadyRewardAds() => isReadyReward = isReadyRewardA() || isReadyRewardB() || isReadyRewardC();

    // ---- switches ----

    private static bool InterSwitch(int network) => Configuration.instance is { } c && network switch
    {
        1 => c.AdmobAdsInter,
        2 => c.SecondAdsInter,
        3 => c.ChrAdsInter,
        _ => false,
    };

    private static bool RewardSwitch(int network) => Configuration.instance is { } c && network switch
    {
        1 => c.AdmobAdsReward,
        2 => c.SecondAdsReward,
        3 => c.ChrAdsReward,
        _ => false,
    };

    /// <summary>
    /// Reads the flag of one floor, where floor 0 is A and 7 is H. Network 3 has no floors and gets
    /// the empty array, so the bounds check below turns it, and an index out of range, into false.
    /// </summary>
    private static bool FloorSwitch(bool rewarded, int network, int floor)
    {
        if (Configuration.instance is not { } c) return false;
        bool[] floors = (rewarded, network) switch
        {
            (false, 1) => [c.AdmobInterFloorA, c.AdmobInterFloorB, c.AdmobInterFloorC, c.AdmobInterFloorD, c.AdmobInterFloorE, c.AdmobInterFloorF, c.AdmobInterFloorG, c.AdmobInterFloorH],
            (false, 2) => [c.SecondInterFloorA, c.SecondInterFloorB, c.SecondInterFloorC, c.SecondInterFloorD, c.SecondInterFloorE, c.SecondInterFloorF, c.SecondInterFloorG, c.SecondInterFloorH],
            (true, 1) => [c.AdmobRewardFloorA, c.AdmobRewardFloorB, c.AdmobRewardFloorC, c.AdmobRewardFloorD, c.AdmobRewardFloorE, c.AdmobRewardFloorF, c.AdmobRewardFloorG, c.AdmobRewardFloorH],
            (true, 2) => [c.SecondRewardFloorA, c.SecondRewardFloorB, c.SecondRewardFloorC, c.SecondRewardFloorD, c.SecondRewardFloorE, c.SecondRewardFloorF, c.SecondRewardFloorG, c.SecondRewardFloorH],
            _ => [],
        };
        return floor >= 0 && floor < floors.Length && floors[floor];
    }

    // ---- one network's default placement (network 1 through the facility's default) ----

    private static bool InterReady(int network) => network switch
    {
        1 => Ads.IsInterstitialReady() && InterSwitch(1),
        2 or 3 => Ads.IsInterstitialReady((AdNetwork)network, DefaultPlacement) && InterSwitch(network),
        _ => false,
    };

    /// <summary>
    /// Shows the network's default placement, or requests a load when none is ready, so a direct
    /// call to a slot's show method may put nothing on screen. An unfilled slot matches no case.
    /// </summary>
    private static void InterShow(int network)
    {
        switch (network)
        {
            case 1:
                if (Ads.IsInterstitialReady()) Ads.ShowInterstitial(); else Ads.LoadInterstitial();
                break;
            case 2 or 3:
                var n = (AdNetwork)network;
                if (Ads.IsInterstitialReady(n, DefaultPlacement)) Ads.ShowInterstitial(n, DefaultPlacement);
                else Ads.LoadInterstitial(n, DefaultPlacement);
                break;
        }
    }

    private static void InterLoad(int network)
    {
        // The range check comes first, so an unfilled slot (0) returns before the switch or the
        // cast to AdNetwork.
        if (network is < 1 or > 3 || !InterSwitch(network)) return;
        if (network == 1) Ads.LoadInterstitial();
        else Ads.LoadInterstitial((AdNetwork)network, DefaultPlacement);
    }

    private static bool RewardReady(int network) => network switch
    {
        1 => Ads.IsRewardedReady() && RewardSwitch(1),
        2 or 3 => Ads.IsRewardedReady((AdNetwork)network, DefaultPlacement) && RewardSwitch(network),
        _ => false,
    };

    /// <summary>
    /// Returns nothing about whether it showed or loaded, so ShowDefaultReward tests the slot's
    /// readiness first and bases its own result on that.
    /// </summary>
    private static void RewardShow(int network)
    {
        switch (network)
        {
            case 1:
                if (Ads.IsRewardedReady()) Ads.ShowRewarded(); else Ads.LoadRewarded();
                break;
            case 2 or 3:
                var n = (AdNetwork)network;
                if (Ads.IsRewardedReady(n, DefaultPlacement)) Ads.ShowRewarded(n, DefaultPlacement);
                else Ads.LoadRewarded(n, DefaultPlacement);
                break;
        }
    }

    private static void RewardLoad(int network)
    {
        if (network is < 1 or > 3 || !RewardSwitch(network)) return;
        if (network == 1) Ads.LoadRewarded();
        else Ads.LoadRewarded((AdNetwork)network, DefaultPlacement);
    }

    // ---- slots ----

    public bool isReadyInterA() => InterReady((int)intera);
    public bool isReadyInterB() => InterReady((int)interb);
    public bool isReadyInterC() => InterReady((int)interc);
    public void ShowInterA() => InterShow((int)intera);
    public void ShowInterB() => InterShow((int)interb);
    public void ShowInterC() => InterShow((int)interc);
    public void LoadInterA() => InterLoad((int)intera);
    public void LoadInterB() => InterLoad((int)interb);
    public void LoadInterC() => InterLoad((int)interc);

    public bool isReadyRewardA() => RewardReady((int)rewarda);
    public bool isReadyRewardB() => RewardReady((int)rewardb);
    public bool isReadyRewardC() => RewardReady((int)rewardc);
    public void ShowRewardA() => RewardShow((int)rewarda);
    public void ShowRewardB() => RewardShow((int)rewardb);
    public void ShowRewardC() => RewardShow((int)rewardc);
    public void LoadRewardA() => RewardLoad((int)rewarda);
    public void LoadRewardB() => RewardLoad((int)rewardb);
    public void LoadRewardC() => RewardLoad((int)rewardc);

    // ---- interstitials ----

    /// <summary>True when the level gate lets an interstitial through now.</summary>
    public static bool InterGateOpen()
    {
        // The gate stays closed until both the configuration and the core data exist.
        if (Configuration.instance is not { } c || CoreData.instance is not { } d) return false;
        if (d.openedLevel < c.FirstShowAds) return false;
        // A zero divisor would make the modulo below throw, so the setting goes through
        // Configuration.Positive together with a default.
        var every = Configuration.Positive(c.ShowAdsEvery, Configuration.DefaultShowAdsEvery, nameof(Configuration.ShowAdsEvery));
        // With every at 3, a PlayedLevel of 0, 3 or 6 passes and 4 does not.
        return c.PlayedLevel % every == 0;
    }

    public void ShowInter()
    {
        if (!InterGateOpen()) return;
        Log.Info("SHOW INTER ADS");
        if (Configuration.instance is not { MediationInter: true })
        {
            ShowDefaultInter();
            return;
        }
        // Goes floor by floor, not network by network: A on network 1, A on network 2, B on
        // network 1 and so on. The first floor shown ends the call, so one call shows at most one.
        for (var f = 0; f < 8; f++)
        {
            if (TryFloor(rewarded: false, 1, f) || TryFloor(rewarded: false, 2, f)) return;
        }
        ShowDefaultInter();
    }

    public void ShowDefaultInter()
    {
        // A slot reached after others means those were not ready, so they are requested again:
        // showing C reloads A and B. With all slots at NONE the three checks fail and the
        // facility's default is tried.
        if (isReadyInterA()) ShowInterA();
        else if (isReadyInterB()) { ShowInterB(); LoadInterA(); }
        else if (isReadyInterC()) { ShowInterC(); LoadInterA(); LoadInterB(); }
        else if (Ads.IsInterstitialReady()) { Ads.ShowInterstitial(); LoadInterA(); LoadInterB(); LoadInterC(); }
        else LoadInter();
    }

    // ---- rewarded ----

    /// <summary>
    /// Shows a rewarded advertisement if one is ready, else asks for new ones. True when one was
    /// shown: a screen that set a pending reward clears it on false, so a later advertisement asked
    /// by another screen never pays it.
    /// </summary>
    public bool ShowReward()
    {
        // The click sounds before any readiness check, so the press is heard even when no
        // advertisement follows.
        AudioManager.instance?.ButtonClickAudio();
        if (Configuration.instance is not { MediationReward: true }) return ShowDefaultReward();
        for (var f = 0; f < 8; f++)
        {
            if (TryFloor(rewarded: true, 1, f) || TryFloor(rewarded: true, 2, f)) return true;
        }
        return ShowDefaultReward();
    }

    /// <summary>The three slots, then the facility's default; true when one was shown.</summary>
    public bool ShowDefaultReward()
    {
        if (isReadyRewardA()) ShowRewardA();
        else if (isReadyRewardB()) { ShowRewardB(); LoadRewardA(); }
        else if (isReadyRewardC()) { ShowRewardC(); LoadRewardA(); LoadRewardB(); }
        else if (Ads.IsRewardedReady())
        {
            // The networks are reloaded here, not the slots.
            Ads.ShowRewarded();
            // Loading by network still works when the slots are NONE, where LoadRewardA would
            // return without a request.
            RewardLoad(2);
            RewardLoad(3);
        }
        else
        {
            // These loads finish in the background and serve a later call, so this one reports
            // false.
            LoadReward();
            return false;
        }
        return true;
    }

    /// <summary>
    /// Shows one floor placement if it is loaded and both the network's switch and the floor's own
    /// are on; true means the show call was made. A miss requests nothing, leaving that to the
    /// preloads. The floor must be 0 to 7, or the name lookup throws, and a network other than 1
    /// gets network 2's names.
    /// </summary>
    private static bool TryFloor(bool rewarded, int network, int floor)
    {
        var placement = (rewarded, network) switch
        {
            (false, 1) => PriceFloor.Network1Inter[floor],
            (false, _) => PriceFloor.Network2Inter[floor],
            (true, 1) => PriceFloor.Network1Reward[floor],
            (true, _) => PriceFloor.Network2Reward[floor],
        };
        var n = (AdNetwork)network;
        var ready = rewarded ? Ads.IsRewardedReady(n, placement) && RewardSwitch(network)
                             : Ads.IsInterstitialReady(n, placement) && InterSwitch(network);
        if (!ready || !FloorSwitch(rewarded, network, floor)) return false;
        if (rewarded) Ads.ShowRewarded(n, placement); else Ads.ShowInterstitial(n, placement);
        if (network == 1) Log.Info($"ads: showing {placement}");
        return true;
    }

    // ---- preloads ----

    public static void LoadInter()
    {
        if (Configuration.instance is not { } c) return;
        // Preloading starts one level before the gate can open. With FirstShowAds at 5, an
        // openedLevel of 3 returns here, 4 loads, and showing becomes possible at 5. Missing core
        // data does not stop the load.
        if (CoreData.instance is { } d && d.openedLevel + 1 < c.FirstShowAds) return;
        if (c.MediationInter) LoadFloors(rewarded: false);
        InterLoad(1);
        InterLoad(2);
        InterLoad(3);
    }

    /// <summary>
    /// Unlike the interstitial preload it has no level check, since ShowReward has no level gate
    /// either.
    /// </summary>
    public static void LoadReward()
    {
        if (Configuration.instance is not { } c) return;
        if (c.MediationReward) LoadFloors(rewarded: true);
        RewardLoad(1);
        RewardLoad(2);
        RewardLoad(3);
    }

    /// <summary>
    /// Requests each enabled floor of networks 1 and 2, up to sixteen loads in one call. A network
    /// whose own switch is off is skipped whole, whatever its floor flags say.
    /// </summary>
    private static void LoadFloors(bool rewarded)
    {
        for (var network = 1; network <= 2; network++)
        {
            if (!(rewarded ? RewardSwitch(network) : InterSwitch(network))) continue;
            var names = (rewarded, network) switch
            {
                (false, 1) => PriceFloor.Network1Inter,
                (false, _) => PriceFloor.Network2Inter,
                (true, 1) => PriceFloor.Network1Reward,
                (true, _) => PriceFloor.Network2Reward,
            };
            for (var f = 0; f < 8; f++)
            {
                if (!FloorSwitch(rewarded, network, f)) continue;
                if (rewarded)
                {
                    Ads.LoadRewarded((AdNetwork)network, names[f]);
                    Log.Info($"ads: loading {names[f]}");
                }
                else Ads.LoadInterstitial((AdNetwork)network, names[f]);
            }
        }
    }

    // ---- banners ----

    private static bool BannerSwitch => Configuration.instance is { AdmobAdsBanner: true };

    public static void ShowBanner()
    {
        if (BannerSwitch) Ads.ShowBanner(BannerPosition.Bottom, BannerSize.SmartFullWidth);
    }

    /// <summary>
    /// Names network 1 and its placement explicitly, unlike ShowBanner, which uses the facility's
    /// default; HideBanner has to cover both routes.
    /// </summary>
    public static void ShowBannerMediumRec()
    {
        if (BannerSwitch) Ads.ShowBanner(AdNetwork.Network1, DefaultPlacement, BannerPosition.Bottom, BannerSize.MediumRectangle);
    }

    /// <summary>
    /// Requests a banner of standard size at the top, while the other two banner calls use the
    /// bottom.
    /// </summary>
    public static void ShowBannerSmart()
    {
        if (BannerSwitch) Ads.ShowBanner(AdNetwork.Network1, DefaultPlacement, BannerPosition.Top, BannerSize.Standard);
    }

    public static void HideBanner()
    {
        // Both forms are hidden because the banner may have been shown through either. The banner
        // switch isn't consulted, so a banner can still be taken down after the switch goes off.
        Ads.HideBanner(AdNetwork.Network1, DefaultPlacement);
        Ads.HideBanner();
    }
}
