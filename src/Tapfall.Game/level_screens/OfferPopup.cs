using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// A popup with rewarded-advertisement offers (a <see cref="RewardedOffer"/> while it is enabled): it
/// pays only an advertisement that its own button asked for.
/// </summary>
public abstract class OfferPopup : Popup
{
    public AdsManager? AdsManager;

    private RewardedOffer? offer;
    private RewardedOffer Offer => offer ??= new RewardedOffer(Rewarded, Skipped);

    /// <summary>An advertisement asked for by this popup is on its way.</summary>
    public bool AdPending => Offer.Pending;

    protected override void OnStart()
    {
        base.OnStart();
        // The template cannot hold the scene's manager: each scene carries one, by name.
        AdsManager ??= SceneObject.Find("AdsManager")?.GetComponent<AdsManager>();
    }

    protected override void OnEnable() => Offer.Listen();

    protected override void OnDisable() => Offer.StopListening();

    /// <summary>Asks for a rewarded advertisement; false, with nothing pending, when none could be shown.</summary>
    protected bool AskForReward()
    {
        if (Offer.Ask(AdsManager)) return true;
        Skipped();
        return false;
    }

    public void RewardedAdCompletedHandler(AdNetwork network, string placement) => Offer.Completed(network, placement);

    public void RewardedAdSkippedHandler(AdNetwork network, string placement) => Offer.Skipped(network, placement);

    /// <summary>The advertisement this popup asked for was skipped: nothing is paid.</summary>
    protected virtual void Skipped() { }

    /// <summary>Pays the offer that asked for the advertisement now watched.</summary>
    protected abstract void Rewarded();
}
