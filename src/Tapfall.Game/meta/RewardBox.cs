using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>One gift slot of the gift-box popup: its button, its doubled marker and its weight in the draw.</summary>
public sealed class RewardBoxSector
{
    public SceneObject? RewardNode;
    public SceneObject? DoubleNode;
    public int Probability = 100;
}

/// <summary>
/// The one gift-box popup of the game. On its first frame it works out the gem amount and the
/// allowance of its kind, draws three or six gifts by weight from its slots and shows them; each
/// gift taken is granted at once, and when the allowance is used up the popup closes and marks the
/// box as taken as its kind requires. The gems gift doubles after the popup's own advertisement.
/// </summary>
public sealed class RewardBox : Component
{
    public const string CloneName = "GiftBox(Clone)";
    /// <summary>Slot indices with a fixed meaning.</summary>
    public const int GemsSlot = 1, LivesSlot = 4, UnlimitedLifeSlot = 10, SlotCount = 11;
    /// <summary>More LifeBox lives than this and the five-lives gift is not offered.</summary>
    public const int LifeBoxLimit = 9;

    public AdsManager? AdsManager;
    public SceneObject? DoubleButon;
    public Label? TitleText;
    public Label? GemsAmountText;
    public Label? GiftAmountText;
    public bool ButonEnable;
    public bool DoubleGifts;
    public int GemAmount;
    public int GiftAmount;
    public int NodeCount = 3;
    public List<int> rewardlist = new();
    public RewardBoxSector[] Sectors = [];

    /// <summary>Lays out the shown slots after the draw (set by the template).</summary>
    public Action<IReadOnlyList<SceneObject>>? LayoutShown;

    /// <summary>The kind of this popup, fixed at its set-up.</summary>
    public REWARD_TYPE Type { get; private set; }
    /// <summary>A double was asked for through this popup's button and not answered yet.</summary>
    public bool DoublePending { get; private set; }

    private bool setUp;
    private bool gemsTaken;
    private bool finished;
    private bool starChallengeRun;
    private bool levelChallengeRun;
    private IAdsFacility? subscribed;

    protected override void OnEnable()
    {
        if (subscribed != null) return;
        subscribed = Facilities.Current.Ads;
        subscribed.RewardedCompleted += RewardedAdCompletedHandler;
        subscribed.RewardedSkipped += RewardedAdSkippedHandler;
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribed == null) return;
        subscribed.RewardedCompleted -= RewardedAdCompletedHandler;
        subscribed.RewardedSkipped -= RewardedAdSkippedHandler;
        subscribed = null;
    }

    protected override void OnStart() => SetUp();

    /// <summary>Set-up and draw; runs once.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        var config = Configuration.instance;
        Type = config?.rewardType ?? REWARD_TYPE.NONE;
        (starChallengeRun, levelChallengeRun) = GiftBoxQueue.Opening;
        rewardlist = new();
        DoubleButon?.SetActive(false);
        if (TitleText != null) TitleText.Text = Shown(config?.GiftBoxTitle ?? "");
        // A box left unfinished by an earlier popup (a scene change) must not count against this one.
        CoreData.instance?.SaveGiftAmount(0);
        labelupdate();
        foreach (var s in Sectors) s.RewardNode?.SetActive(false);
        NodeCount = SixGifts(Type) ? 6 : 3;
        Draw();
        // Every box can finish: never allow more gifts than are shown.
        var shown = ShownCount();
        if (GiftAmount > shown) SetAllowance(Math.Max(1, shown));
        if (LayoutShown != null)
        {
            var nodes = new List<SceneObject>();
            foreach (var k in rewardlist)
                if (Sectors[k].RewardNode is { ActiveSelf: true } n) nodes.Add(n);
            LayoutShown(nodes);
        }
    }

    /// <summary>A title that is a text key in the player's language; any other as its caller gave it.</summary>
    private static string Shown(string title) => Language.IsKey(title) ? Language.TranslateWord(title) : title;

    public static bool SixGifts(REWARD_TYPE type) => type is REWARD_TYPE.Box2 or REWARD_TYPE.Box3
        or REWARD_TYPE.StarChallengeGiftBox or REWARD_TYPE.LevelChallengeGiftBox or REWARD_TYPE.MissionChallengeGiftBox;

    /// <summary>Works out the gem amount and the allowance of the popup's kind, stores and shows them.</summary>
    public void labelupdate()
    {
        var c = Configuration.instance;
        var type = setUp ? Type : c?.rewardType ?? REWARD_TYPE.NONE;
        switch (type)
        {
            case REWARD_TYPE.Box1: GiftAmount = 1; GemAmount = Rand.Range(5, 8); break;
            case REWARD_TYPE.Box2: GiftAmount = 2; GemAmount = Rand.Range(10, 15); break;
            case REWARD_TYPE.Box3: GiftAmount = 3; GemAmount = Rand.Range(15, 20); break;
            case REWARD_TYPE.DailyGiftBox or REWARD_TYPE.StarGiftBox or REWARD_TYPE.ScoreGiftBox or REWARD_TYPE.LevelGiftBox:
                GiftAmount = 1;
                GemAmount = RemoteRange.Draw(c?.GiftGemsAmountMin ?? 2, c?.GiftGemsAmountMax ?? 15);
                break;
            case REWARD_TYPE.StarChallengeGiftBox:
                GiftAmount = 3;
                GemAmount = UpperThird(c?.StarChallengeStarAmount ?? 100);
                break;
            case REWARD_TYPE.LevelChallengeGiftBox:
                GiftAmount = 3;
                GemAmount = UpperThird(c?.GiftBoxGiftAmount ?? 100);
                break;
            case REWARD_TYPE.MissionChallengeGiftBox: GiftAmount = 3; GemAmount = Rand.Range(30, 60); break;
            case REWARD_TYPE.ArenaGiftBox:
                GiftAmount = 6;
                var n = Store.GetInt("arenanumber", 0);
                var table = c?.GiftAmountText ?? [];
                if (n is >= 2 and <= 11 && n < table.Length) GemAmount = table[n];
                break;
            default:
                GiftAmount = Math.Max(1, RemoteRange.Draw(c?.GiftAmountMin ?? 1, c?.GiftAmountMax ?? 2));
                GemAmount = RemoteRange.Draw(c?.GiftGemsAmountMin ?? 2, c?.GiftGemsAmountMax ?? 15);
                break;
        }
        Store.SetInt("GemAmount", GemAmount);
        Store.SetInt("GiftAmount", GiftAmount);
        Store.Flush();
        if (GemsAmountText != null) GemsAmountText.Text = GemAmount.ToString(CultureInfo.InvariantCulture);
        ShowAllowance();
    }

    /// <summary>A random amount in [S − S div 3, S), or S itself when that range is empty.</summary>
    private static int UpperThird(int s) => s <= 1 ? Math.Max(0, s) : Rand.Range(s - s / 3, s);

    private void SetAllowance(int amount)
    {
        GiftAmount = amount;
        Store.SetInt("GiftAmount", amount);
        Store.Flush();
        ShowAllowance();
    }

    private void ShowAllowance()
    {
        if (GiftAmountText != null) Language.StartGlobalTranslateWord(GiftAmountText, "Select gifts ", GiftAmount, "");
    }

    // ---- the draw ----

    private bool Offered(int k) =>
        Sectors[k].Probability > 0 && !(k == LivesSlot && (NewLife.instance?.Rewardlives ?? 0) > LifeBoxLimit);

    private int ShownCount()
    {
        var n = 0;
        foreach (var k in rewardlist) if (Sectors[k].RewardNode is { ActiveSelf: true }) n++;
        return n;
    }

    /// <summary>Draws until <see cref="NodeCount"/> gifts show or no further slot can be shown.</summary>
    private void Draw()
    {
        var total = 0;
        foreach (var s in Sectors) if (s.Probability > 0) total += s.Probability;
        if (total <= 0) return;
        while (ShownCount() < NodeCount && AnyLeftToShow())
        {
            // Each slot is chosen with a chance of its own weight.
            var a = Rand.Range(1, total + 1);
            var sum = 0;
            var k = -1;
            for (var i = 0; i < Sectors.Length; i++)
            {
                if (Sectors[i].Probability <= 0) continue;
                sum += Sectors[i].Probability;
                if (sum >= a) { k = i; break; }
            }
            if (k < 0 || rewardlist.Contains(k)) continue;
            rewardlist.Add(k);
            if (!Offered(k)) continue;
            Sectors[k].RewardNode?.SetActive(true);
            if (k == GemsSlot) DoubleButon?.SetActive(true);
        }
    }

    private bool AnyLeftToShow()
    {
        for (var k = 0; k < Sectors.Length; k++)
            if (!rewardlist.Contains(k) && Offered(k)) return true;
        return false;
    }

    // ---- taking a gift ----

    public void p1() => Take(0, "Reward_RowBooster", d => d.SaveRowBreaker(d.rowBreaker + 1));
    public void p2() => Take(GemsSlot, DoubleGifts ? "Reward_Double_Coin" : "Reward_Coin", GrantGems);
    public void p3() => Take(2, "Reward_beginBomb", d => d.SaveBeginBombBreaker(d.beginBombBreaker + 1));
    public void p4() => Take(3, "Reward_BeginXbreaker", d => d.SaveBeginFiveMoves(d.beginFiveMoves + 1));
    public void p5() => Take(LivesSlot, "Reward_MaxLife", _ => GrantFiveLives());
    public void p6() => Take(5, "Reward_beginRainbow", d => d.SaveBeginRainbow(d.beginRainbow + 1));
    public void p7() => Take(UnlimitedLifeSlot, "reward_20m_unlimited_life", _ => UnlimitedLife(1200));
    public void p8() => Take(UnlimitedLifeSlot, "reward_1h_unlimited_life", _ => UnlimitedLife(3600));
    public void p9() => Take(UnlimitedLifeSlot, "reward_2h_unlimited_life", _ => UnlimitedLife(7200));
    public void p10() => Take(6, "Reward_MixerBooster", d => d.SaveOvenBreaker(d.ovenBreaker + 1));
    public void p11() => Take(7, "Reward_ColorHunter", d => d.SaveRainbowBreaker(d.rainbowBreaker + 1));
    public void p12() => Take(8, "Reward_SingleBooster", d => d.SaveSingleBreaker(d.singleBreaker + 1));
    public void p13() => Take(9, "Reward_ColumnBooster", d => d.SaveColumnBreaker(d.columnBreaker + 1));

    private void Take(int slot, string analyticsEvent, Action<CoreData> grant)
    {
        if (ButonEnable || finished) return;
        if (slot < Sectors.Length && Sectors[slot].RewardNode is { ActiveSelf: false }) return;
        if (CoreData.instance is not { } data) return;
        ButonEnable = true;
        // The gift and the count of gifts taken reach the save in one write.
        data.OneWrite(() =>
        {
            grant(data);
            data.SaveGiftAmount(data.giftAmount + 1);
        });
        Facilities.Current.Analytics.CustomEvent(analyticsEvent);
        AudioManager.instance?.giftsound();
        if (slot < Sectors.Length) Sectors[slot].RewardNode?.SetActive(false);
        StartRoutine(UpdatestargiftPopup());
    }

    private void GrantGems(CoreData data)
    {
        var gems = Store.GetInt("GemAmount", GemAmount);
        data.SavePlayerCoin(data.playerCoin + (DoubleGifts ? 2 * gems : gems));
        gemsTaken = true;
        DoublePending = false;
        DoubleButon?.SetActive(false);
        MapCall("UpdateCoinAmountLabel");
    }

    private static void GrantFiveLives()
    {
        if (NewLife.instance is not { } life) return;
        if (life.maxLives - life.lives <= 4) life.Rewardlives += life.lives + 5 - life.maxLives;
        life.lives = life.maxLives;
    }

    private static void UnlimitedLife(float seconds) => NewLifeRewardTime.instance?.StartRewardLife(seconds);

    /// <summary>After each gift: finishes the box once the allowance is used up; lifts the 1 s lock.</summary>
    public IEnumerator UpdatestargiftPopup()
    {
        var data = CoreData.instance;
        if (data != null && data.giftAmount >= Store.GetInt("GiftAmount", GiftAmount)) Finish(data);
        yield return Wait.Seconds(1f);
        ButonEnable = false;
    }

    private void Finish(CoreData data) => data.OneWrite(() => EmptyBox(data));

    private void EmptyBox(CoreData data)
    {
        finished = true;
        GetComponent<Popup>()?.Close();
        var c = Configuration.instance;
        switch (Type)
        {
            case REWARD_TYPE.ScoreGiftBox:
                data.SavePlayerPuan(0);
                MapCall("UpdatePuanButon", "UpdateFinalScoreAmountLabel", "UpdateFinalScoreProgressBar");
                break;
            case REWARD_TYPE.StarGiftBox:
                data.SavePlayerStars(0);
                MapCall("UpdateStarsButon", "UpdateFinalStarsAmountLabel", "UpdateFinalStarProgressBar");
                break;
            case REWARD_TYPE.DailyGiftBox:
                Store.SetInt("DailyGiftsAlindi", 1);
                Store.Flush();
                break;
            case REWARD_TYPE.LevelGiftBox:
                Store.SetInt("levelgift alindi" + data.openedLevel.ToString(CultureInfo.InvariantCulture), 1);
                break;
            case REWARD_TYPE.StarChallengeGiftBox when starChallengeRun || c is { StarChallenge: true }:
                if (Store.GetInt("StarChallengeNum", 0) >= (c?.StarChallengeStarAmount ?? 100))
                {
                    Store.SetInt("StarChallengeNum", 0);
                    Store.SetInt("StarChallengeEnable", 0);
                    Store.SetInt("StarChallengeHediyeAlindi", 1);
                    Store.Flush();
                    if (c != null) c.StarChallenge = false;
                }
                break;
            case REWARD_TYPE.LevelChallengeGiftBox when levelChallengeRun || c is { GiftBox: true }:
                if (c != null) c.GiftBoxWinNum = 0;
                break;
            case REWARD_TYPE.MissionChallengeGiftBox:
                Store.SetInt("MissionChallengeHediyeAlindi", 1);
                Store.Flush();
                MissionChallenge.MissionReset();
                break;
        }
        if (c != null) c.rewardType = REWARD_TYPE.NONE;
        data.SaveGiftAmount(0);
        AudioManager.instance?.CoinAddAudio();
    }

    // ---- doubling ----

    /// <summary>The double button: asks for this popup's own rewarded advertisement.</summary>
    public void DoubleClick()
    {
        if (gemsTaken || DoubleGifts) return;
        DoublePending = true;
        var ads = AdsManager ?? GetComponent<AdsManager>();
        if (ads == null) { DoublePending = false; return; }
        // Nothing shown: nothing may be doubled by an advertisement some other screen asks for later.
        if (!ads.ShowReward()) DoublePending = false;
    }

    public void RewardedAdCompletedHandler(AdNetwork network, string placement)
    {
        if (!DoublePending) return;
        DoublePending = false;
        if (!gemsTaken)
        {
            DoubleButon?.SetActive(false);
            DoubleGifts = true;
            if (Sectors.Length > GemsSlot) Sectors[GemsSlot].DoubleNode?.SetActive(true);
            if (GemsAmountText != null) GemsAmountText.Text = (2 * GemAmount).ToString(CultureInfo.InvariantCulture);
            AudioManager.instance?.Star1Audio();
        }
        AdsManager.LoadReward();
    }

    public void RewardedAdSkippedHandler(AdNetwork network, string placement)
    {
        if (!DoublePending) return;
        DoublePending = false;
        Log.Info("Rewarded ad was skipped. The user should NOT be rewarded.");
        AdsManager.LoadReward();
    }

    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();
    public void GemsLabelUpdate() => Log.Info("ArenaModdegil");
    public void ButtonPayAudio() { }

    /// <summary>Refreshes the map's labels when the map is there; elsewhere nothing happens.</summary>
    private static void MapCall(params string[] methods)
    {
        if (SceneObject.Find("MapScene") is not { } map) return;
        foreach (var m in methods)
            foreach (var c in map.Components) c.SendMessage(m);
    }
}

/// <summary>Random draws from remote ranges, read the right way round whichever bound came first.</summary>
public static class RemoteRange
{
    /// <summary>A random integer in [min, max), the bounds swapped when given the wrong way; an empty range gives min.</summary>
    public static int Draw(int min, int max)
    {
        if (min > max) (min, max) = (max, min);
        return min == max ? min : Rand.Range(min, max);
    }
}
