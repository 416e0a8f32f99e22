using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// A popup with rewarded-advertisement offers. While enabled it hears the facility's rewarded
/// events, but it pays only an advertisement that its own button asked for: the ask sets
/// <see cref="AdPending"/>, and the completion, the skip, or a manager that showed nothing clears
/// it. Every screen listens at once, so without its own flag one screen's advertisement would pay
/// on another.
/// </summary>
public abstract class OfferPopup : Popup
{
    public AdsManager? AdsManager;

    /// <summary>An advertisement asked for by this popup is on its way.</summary>
    public bool AdPending { get; private set; }

    private IAdsFacility? ads;

    protected override void OnStart()
    {
        base.OnStart();
        // The template cannot hold the scene's manager: each scene carries one, by name.
        AdsManager ??= SceneObject.Find("AdsManager")?.GetComponent<AdsManager>();
    }

    protected override void OnEnable()
    {
        ads = Facilities.Current.Ads;
        ads.RewardedCompleted += RewardedAdCompletedHandler;
        ads.RewardedSkipped += RewardedAdSkippedHandler;
    }

    protected override void OnDisable()
    {
        if (ads == null) return;
        ads.RewardedCompleted -= RewardedAdCompletedHandler;
        ads.RewardedSkipped -= RewardedAdSkippedHandler;
        ads = null;
    }

    /// <summary>Asks for a rewarded advertisement; false, with nothing pending, when none could be shown.</summary>
    protected bool AskForReward()
    {
        AdPending = true;
        if (AdsManager == null || !AdsManager.ShowReward())
        {
            AdPending = false;
            Skipped();
        }
        return AdPending;
    }

    public void RewardedAdCompletedHandler(AdNetwork network, string placement)
    {
        if (!AdPending) return;
        AdPending = false;
        Rewarded();
        AdsManager.LoadReward();
    }

    public void RewardedAdSkippedHandler(AdNetwork network, string placement)
    {
        if (!AdPending) return;
        AdPending = false;
        Log.Info("Rewarded ad was skipped. The user should NOT be rewarded.");
        Skipped();
        AdsManager.LoadReward();
    }

    /// <summary>The advertisement this popup asked for was skipped: nothing is paid.</summary>
    protected virtual void Skipped() { }

    /// <summary>Pays the offer that asked for the advertisement now watched.</summary>
    protected abstract void Rewarded();
}
