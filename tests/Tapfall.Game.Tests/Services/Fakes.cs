/*
 * Replaces the advertising, notification, analytics and reachability facilities with versions that
 * tests script and inspect. Incoming calls are written as text lines to a Calls list in the order
 * they arrive, and tests compare those strings, so their exact wording is part of the contract.
 * Answers come from state that a test sets beforehand, such as Ready or IsInitialized. Events are
 * raised by the Raise methods, apart from LoginSucceeded, which Initialize raises itself. Nothing
 * here waits for a frame or a clock.
 */
namespace Tapfall.Game.Tests.Services;

/// <summary>
/// A scripted advertising facility: tests say which (kind, network, placement) is ready; every call
/// is logged as one line ("ready? rewarded 2 default", "show inter 1 interFloorD", "load ...").
/// Network 1's default placement is "default", the same as the facility's default.
/// </summary>
public sealed class FakeAds : IAdsFacility
{
    public const string Default = "default";

    /// <summary>
    /// Holds keys as built by Key. Showing an ad doesn't remove its key, so a placement stays ready
    /// until the test takes it out.
    /// </summary>
    public HashSet<string> Ready { get; } = new();
    public List<string> Calls { get; } = new();

    public string DefaultPlacement => Default;

    public void MakeReady(string kind, int network, string placement) => Ready.Add(Key(kind, network, placement));

    /// <summary>
    /// MakeReady, Check and Do share this format, so a test must name the kind as the members below
    /// do, "inter" or "reward". MakeReady("reward", 2, "default") adds "reward 2 default", which is
    /// what IsRewardedReady looks up for that network and placement.
    /// </summary>
    private static string Key(string kind, int network, string placement) => $"{kind} {network} {placement}";

    /// <summary>
    /// The question is logged before it is answered, so a test can also check which placements were
    /// tried, in what order, and where the search stopped.
    /// </summary>
    private bool Check(string kind, AdNetwork n, string p)
    {
        var key = Key(kind, (int)n, p);
        Calls.Add("ready? " + key);
        return Ready.Contains(key);
    }

    /// <summary>
    /// Only logs: a load makes nothing ready and a show raises no event. A test that needs the
    /// outcome calls MakeReady or one of the Raise methods itself.
    /// </summary>
    private void Do(string verb, string kind, AdNetwork n, string p) => Calls.Add($"{verb} {Key(kind, (int)n, p)}");

    /// <summary>
    /// Evaluated afresh on each enumeration, so a kept reference also sees later calls. The space
    /// after the verb is part of the filter, which leaves out readiness questions and banner lines.
    /// </summary>
    public IEnumerable<string> Shows => Calls.Where(c => c.StartsWith("show ", StringComparison.Ordinal));
    public IEnumerable<string> Loads => Calls.Where(c => c.StartsWith("load ", StringComparison.Ordinal));

    /// <summary>
    /// The short forms log the same line as the full call with Network1 and Default, so tests can't
    /// tell the two apart, and needn't.
    /// </summary>
    public bool IsInterstitialReady() => Check("inter", AdNetwork.Network1, Default);
    public bool IsInterstitialReady(AdNetwork network, string placement) => Check("inter", network, placement);
    public void ShowInterstitial() => Do("show", "inter", AdNetwork.Network1, Default);
    public void ShowInterstitial(AdNetwork network, string placement) => Do("show", "inter", network, placement);
    public void LoadInterstitial() => Do("load", "inter", AdNetwork.Network1, Default);
    public void LoadInterstitial(AdNetwork network, string placement) => Do("load", "inter", network, placement);
    public bool IsRewardedReady() => Check("reward", AdNetwork.Network1, Default);
    public bool IsRewardedReady(AdNetwork network, string placement) => Check("reward", network, placement);
    public void ShowRewarded() => Do("show", "reward", AdNetwork.Network1, Default);
    public void ShowRewarded(AdNetwork network, string placement) => Do("show", "reward", network, placement);
    public void LoadRewarded() => Do("load", "reward", AdNetwork.Network1, Default);
    public void LoadRewarded(AdNetwork network, string placement) => Do("load", "reward", network, placement);
    /// <summary>
    /// Unlike the interstitial and rewarded calls, the short banner form has its own wording:
    /// "banner default ..." against "banner 1 default ..." for the full address.
    /// </summary>
    public void ShowBanner(BannerPosition position, BannerSize size) => Calls.Add($"banner default {position} {size}");
    public void ShowBanner(AdNetwork network, string placement, BannerPosition position, BannerSize size) =>
        Calls.Add($"banner {(int)network} {placement} {position} {size}");
    public void HideBanner() => Calls.Add("hide banner default");
    public void HideBanner(AdNetwork network, string placement) => Calls.Add($"hide banner {(int)network} {placement}");

    public event Action<AdNetwork, string>? RewardedCompleted;
    public event Action<AdNetwork, string>? RewardedSkipped;
    public event Action<AdNetwork, string>? InterstitialCompleted;

    /// <summary>
    /// Doesn't check that anything was shown or loaded, so a test can also raise an outcome for a
    /// placement the game never asked for.
    /// </summary>
    public void RaiseRewardedCompleted(AdNetwork n, string p) => RewardedCompleted?.Invoke(n, p);
    public void RaiseRewardedSkipped(AdNetwork n, string p) => RewardedSkipped?.Invoke(n, p);
    public void RaiseInterstitialCompleted(AdNetwork n, string p) => InterstitialCompleted?.Invoke(n, p);
}

/// <summary>A recording notification service: what was scheduled (the last schedule per id) and every call in order.</summary>
public sealed class FakeNotifications : INotificationService
{
    /// <summary>
    /// True from the start, so tests can schedule at once; a test of the uninitialised case sets it
    /// to false first.
    /// </summary>
    public bool IsInitialized { get; set; } = true;
    public void Initialize() => IsInitialized = true;
    public int Badge { get; set; }
    public List<string> Calls { get; } = new();
    public Dictionary<string, (TimeSpan delay, NotificationContent content, NotificationRepeat repeat)> Scheduled { get; } = new();

    /// <summary>
    /// No time passes here and nothing falls due. A second schedule with the same id replaces the
    /// entry, while Calls keeps both lines.
    /// </summary>
    public void Schedule(string id, TimeSpan delay, NotificationContent content, NotificationRepeat repeat = NotificationRepeat.None)
    {
        Calls.Add("schedule " + id);
        Scheduled[id] = (delay, content, repeat);
    }

    /// <summary>
    /// An id that isn't pending still leaves its "cancel" line and Remove does nothing, so repeated
    /// cancels can be checked as well.
    /// </summary>
    public void Cancel(string id)
    {
        Calls.Add("cancel " + id);
        Scheduled.Remove(id);
    }

    public void CancelAll() { Calls.Add("cancel all"); Scheduled.Clear(); }
    /// <summary>
    /// Leaves Scheduled alone, since it concerns notifications already delivered, not pending ones.
    /// </summary>
    public void ClearDelivered() => Calls.Add("clear delivered");

    /// <summary>
    /// Answers inside the call, so the caller's callback has run before GetPending returns. Trigger
    /// times are counted from the Unix epoch, not from a clock, which keeps them fixed: a delay of
    /// 2 hours always gives 02:00 on 1 January 1970.
    /// </summary>
    public void GetPending(Action<IReadOnlyList<PendingNotification>> answer) =>
        answer(Scheduled.Select(s => new PendingNotification(s.Key, s.Value.content, DateTime.UnixEpoch + s.Value.delay, s.Value.repeat)).ToList());

    public event Action<PendingNotification>? Opened;
    public void RaiseOpened(PendingNotification n) => Opened?.Invoke(n);
}

/// <summary>Records analytics, attribution and game-service calls as lines.</summary>
public sealed class FakeAnalytics : IEventAnalytics, ISecondAnalytics, IAttributionTracker, IGameServices
{
    /// <summary>
    /// One list serves all four interfaces, so the order of calls across analytics, attribution and
    /// game services can be checked too.
    /// </summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Implemented explicitly because other interfaces here have a LevelStart too, one of them also
    /// callable with a single string. Each gets its own wording, and a caller needs a reference of
    /// the right interface type to reach it. The index isn't logged; of the level events of this
    /// interface, LevelSkip writes it.
    /// </summary>
    void IEventAnalytics.LevelStart(string levelName, int levelIndex) => Calls.Add($"level start {levelName}");
    public void LevelComplete(string levelName, int levelIndex = 0) => Calls.Add($"level complete {levelName}");
    public void LevelFail(string levelName, int levelIndex = 0) => Calls.Add($"level fail {levelName}");
    public void LevelSkip(string levelName, int levelIndex = 0) => Calls.Add($"level skip {levelName} {levelIndex}");
    public void GameOver(int levelIndex, string levelName) => Calls.Add($"game over {levelIndex} {levelName}");
    public void CustomEvent(string name) => Calls.Add($"custom {name}");
    void ISecondAnalytics.LevelStart(int level) => Calls.Add($"second level start {level}");
    public void LevelUp(int level) => Calls.Add($"second level up {level}");
    void IAttributionTracker.LevelStart(string level) => Calls.Add($"attribution level start {level}");
    void IAttributionTracker.LevelFail(string level) => Calls.Add($"attribution level fail {level}");
    void IAttributionTracker.LevelComplete(string level) => Calls.Add($"attribution level complete {level}");
    public void ViewEvent(string name, string customKey, string customValue) => Calls.Add($"attribution view {name} {customKey}={customValue}");
    public bool IsInitialized { get; set; }
    /// <summary>
    /// The flag is set before the event, so a handler already sees IsInitialized as true. Both
    /// happen inside the call, whereas the local game services sign in on a later frame.
    /// </summary>
    public void Initialize() { Calls.Add("game services initialise"); IsInitialized = true; LoginSucceeded?.Invoke(); }
    public void ShowLeaderboard() => Calls.Add("show leaderboard");
    public void ShowAchievements() => Calls.Add("show achievements");
    public void ReportScore(string leaderboard, long score) => Calls.Add($"score {leaderboard} {score}");
    public void UnlockAchievement(string achievement) => Calls.Add($"achievement {achievement}");
    public event Action? LoginSucceeded;
    public event Action<string>? LoginFailed;
    /// <summary>
    /// Raises the event and leaves IsInitialized as it was.
    /// </summary>
    public void RaiseLoginFailed(string why) => LoginFailed?.Invoke(why);
}

/// <summary>A network that is there or not, as the test says.</summary>
public sealed class FixedReachability(bool reachable) : IReachability
{
    /// <summary>
    /// The answer is fixed when the object is created; a change of connection needs a second
    /// instance.
    /// </summary>
    public bool IsReachable => reachable;
}
