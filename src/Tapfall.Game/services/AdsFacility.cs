namespace Tapfall.Game;

/// <summary>The three advertising networks, by their place in the network order.</summary>
public enum AdNetwork
{
    Network1 = 1,
    Network2 = 2,
    Network3 = 3,
}

public enum AdKind { Interstitial, Rewarded, Banner }

public enum BannerPosition { Top, Bottom }

public enum BannerSize { Standard, MediumRectangle, SmartFullWidth }

/// <summary>
/// The advertising facility: interstitial, rewarded and banner advertisements by network and
/// placement, plus the default network (network 1) addressed without either. Loads run in the
/// background; the three events are raised on the main thread, on a later frame than the call
/// that caused them.
/// </summary>
public interface IAdsFacility
{
    /// <summary>The placement name that stands for a network's default placement.</summary>
    string DefaultPlacement { get; }

    bool IsInterstitialReady();
    bool IsInterstitialReady(AdNetwork network, string placement);
    void ShowInterstitial();
    void ShowInterstitial(AdNetwork network, string placement);
    void LoadInterstitial();
    void LoadInterstitial(AdNetwork network, string placement);

    bool IsRewardedReady();
    bool IsRewardedReady(AdNetwork network, string placement);
    void ShowRewarded();
    void ShowRewarded(AdNetwork network, string placement);
    void LoadRewarded();
    void LoadRewarded(AdNetwork network, string placement);

    void ShowBanner(BannerPosition position, BannerSize size);
    void ShowBanner(AdNetwork network, string placement, BannerPosition position, BannerSize size);
    void HideBanner();
    void HideBanner(AdNetwork network, string placement);

    event Action<AdNetwork, string>? RewardedCompleted;
    event Action<AdNetwork, string>? RewardedSkipped;
    event Action<AdNetwork, string>? InterstitialCompleted;
}
