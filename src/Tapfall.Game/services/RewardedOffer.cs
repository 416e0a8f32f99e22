using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Whether a rewarded advertisement that an offer asked for is on its way. Offers that pay one reward share one.</summary>
public sealed class RewardFlag
{
    public bool Pending;
}

/// <summary>
/// One screen's rewarded-advertisement offer. While it listens it hears every rewarded event of the
/// facility, but it pays only an advertisement that its own ask started: <see cref="Ask"/> raises its
/// flag, and the completion, the skip, or a manager that showed nothing lowers it. Every screen hears
/// every advertisement, so without a flag of its own one screen's advertisement would pay on another.
/// </summary>
public sealed class RewardedOffer
{
    private readonly Action rewarded;
    private readonly Action? skipped;
    private IAdsFacility? ads;

    /// <param name="rewarded">Pays the reward, once per advertisement asked for.</param>
    /// <param name="skipped">Undoes what the ask started, when the advertisement is skipped.</param>
    /// <param name="flag">A flag shared with other offers of the same reward; its own when null.</param>
    public RewardedOffer(Action rewarded, Action? skipped = null, RewardFlag? flag = null)
    {
        this.rewarded = rewarded;
        this.skipped = skipped;
        Flag = flag ?? new RewardFlag();
    }

    public RewardFlag Flag { get; }

    /// <summary>An advertisement asked for by this offer is on its way.</summary>
    public bool Pending
    {
        get => Flag.Pending;
        set => Flag.Pending = value;
    }

    /// <summary>Starts hearing the rewarded events (from the owner's enable).</summary>
    public void Listen()
    {
        if (ads != null) return;
        ads = Facilities.Current.Ads;
        ads.RewardedCompleted += Completed;
        ads.RewardedSkipped += Skipped;
    }

    /// <summary>Stops hearing them (from the owner's disable).</summary>
    public void StopListening()
    {
        if (ads == null) return;
        ads.RewardedCompleted -= Completed;
        ads.RewardedSkipped -= Skipped;
        ads = null;
    }

    /// <summary>Asks for a rewarded advertisement; false, with nothing pending, when none could be shown.</summary>
    public bool Ask(AdsManager? manager)
    {
        Pending = true;
        if (manager != null && manager.ShowReward()) return true;
        Pending = false;
        return false;
    }

    public void Completed(AdNetwork network, string placement)
    {
        if (!Pending) return;
        Pending = false;
        rewarded();
        AdsManager.LoadReward();
    }

    public void Skipped(AdNetwork network, string placement)
    {
        if (!Pending) return;
        Pending = false;
        Log.Info("Rewarded ad was skipped. The user should NOT be rewarded.");
        skipped?.Invoke();
        AdsManager.LoadReward();
    }
}
