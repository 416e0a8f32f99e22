/*
 * Declares the remote settings once, as a table that serves two readers. MenuScene first hands
 * AsDictionary to the service as defaults, so a key with no fetched value still has one. After
 * activation it walks Table in order and copies each active value by reflection into the public
 * instance field named by the entry. The target field's type picks the conversion, not the type of
 * the default. A field name that does not exist on its target makes that copy throw at run time,
 * since the compiler cannot check these strings.
 */
namespace Tapfall.Game;

/// <summary>Which long-lived object a remote value lands in.</summary>
public enum RemoteTarget { None, Configuration, AI, StageLoader }

/// <summary>One remote setting: its key, its registered default and the field the sync copies it into.</summary>
public sealed record RemoteKey(string Key, object Default, RemoteTarget Target, string Field);

/// <summary>The remote settings in the order their defaults are registered.</summary>
public static class RemoteDefaults
{
    /// <summary>
    /// Without a field name the key doubles as the field name, matched case-sensitively. Pass one
    /// when they differ: "Show_Ads_Every" fills ShowAdsEvery.
    /// </summary>
    private static RemoteKey C(string key, object value, string? field = null) => new(key, value, RemoteTarget.Configuration, field ?? key);
    /// <summary>
    /// Has no field override, so the key must be spelled exactly like the field of AI.
    /// </summary>
    private static RemoteKey Ai(string key, object value) => new(key, value, RemoteTarget.AI, key);
    /// <summary>
    /// The key must equal a StageLoader field. The sync skips these entries while no StageLoader
    /// instance exists.
    /// </summary>
    private static RemoteKey Stage(string key, object value) => new(key, value, RemoteTarget.StageLoader, key);

    // Whole numbers are registered as 64-bit values, the way the service hands them back.
    private static IEnumerable<RemoteKey> Floors(string prefix, params char[] on)
    {
        // Yields eight switches, A to H, true just for the letters in "on"; with no letters given
        // all eight are false.
        for (var f = 'A'; f <= 'H'; f++) yield return C(prefix + f, on.Contains(f));
    }

    /// <summary>
    /// Built once when the class is first used, so every reader walks the same entries in the same
    /// order.
    /// </summary>
    public static IReadOnlyList<RemoteKey> Table { get; } = Build();

    private static List<RemoteKey> Build()
    {
        // "BannerAdsKey" bypasses the helpers: its target is None, so its default is registered
        // but the sync copies it nowhere. The "repeatType" default must be a word that
        // MenuScene.Copy knows, as other text leaves the field unchanged.
        var t = new List<RemoteKey>
        {
            Ai("AILive", true),
            Ai("Simplicity", 1470L),
            C("BoostersCorrection", true),
            C("FreeBox1Time", 7200L), C("FreeBox2Time", 28800L), C("FreeBox3Time", 86400L),
            C("MessagePopup", false),
            C("MessageBoardTitle", ""), C("MessageBoardInfo", ""),
            C("DailyGiftCall", true), C("StarChallengeCall", true), C("LifeCall", true), C("RepeatCall", true),
            C("RepeatHour", 20L),
            C("repeatType", "EveryDay"),
            C("repeatTitle", Configuration.DefaultRepeatTitle),
            C("repeatSubtitle", Configuration.DefaultRepeatSubtitle),
            C("repeatMessage", Configuration.DefaultRepeatMessage),
            C("MediationInter", true), C("MediationReward", true),
            C("InterAdsKey", 123L), C("RewardAdsKey", 123L),
            new("BannerAdsKey", 12L, RemoteTarget.None, ""),
            C("ChrAdsInter", false), C("ChrAdsReward", false),
            C("AdmobAdsInter", true), C("AdmobAdsReward", true), C("AdmobAdsBanner", true),
        };
        // Makes AdmobInterFloorD and AdmobInterFloorG true and the other six letters false.
        t.AddRange(Floors("AdmobInterFloor", 'D', 'G'));
        t.AddRange(Floors("AdmobRewardFloor", 'D', 'G'));
        t.Add(C("SecondAdsReward", true));
        t.Add(C("SecondAdsInter", true));
        t.AddRange(Floors("SecondInterFloor"));
        t.AddRange(Floors("SecondRewardFloor"));
        // Whole numbers here are narrowed when copied: values beyond the 32-bit range are clamped
        // to its nearest end, also on the way to a float field.
        t.AddRange(
        [
            C("Lang", "EN"),
            C("Bildirim", true),
            C("GameServices", false),
            C("NoSleep", true),
            C("MoreGames", true),
            C("StarChallengeEvent", true), C("LevelChallengeEvent", true), C("MissionChallengeEvent", true),
            C("DailyGiftEvent", true), C("GiftWheelEvent", true), C("GemboxEvent", true),
            C("LevelBoxEvent", true), C("EpisodeBoxEvent", true),
            C("OfflinePunishment", true),
            C("LevelBeginReward", true),
            C("GamePlayReward", false),
            C("LifePopupReward", true), C("MoreMovesReward", true), C("LimitedMoreMovesReward", true),
            C("DoubleStarReward", true), C("DoubleScoreReward", true),
            C("FirstGoMap", 2L),
            C("FirstShowAds", 5L),
            C("Show_Ads_Every", 1L, "ShowAdsEvery"),
            C("lifeReplenishTime", 900L),
            C("DailyRewardTimeLive", false),
            C("DailyRewardTime", 0L),
            C("Show_Rate_Every", 9L, "ShowRateUsEvery"),
            C("Rate_Key", "Ratedus2", "RateKey"),
            C("StarBoxFullAmount", 25L), C("ScoreBoxFullAmount", 50000L),
            C("GiftGemsAmountMin", 2L), C("GiftGemsAmountMax", 15L),
            C("GiftAmountMax", 2L), C("GiftAmountMin", 1L),
            C("ShowLevelBoxEvery", 10L), C("LevelBoxGiftAmount", 15L), C("GiftBoxGiftAmount", 100L),
            C("StarChallengeStarAmount", 100L), C("StarChallengeGiftAmount", 150L),
            C("Request1_Min", 250L), C("Request1_Max", 550L),
            C("Request2_Min", 50L), C("Request2_Max", 250L),
            C("Request3_Min", 5L), C("Request3_Max", 12L),
            C("Request4_Min", 5L), C("Request4_Max", 15L),
            C("Request5_Min", 3L), C("Request5_Max", 9L),
            C("gemboxMinAmount", 450L), C("gemboxEveryLevelBonusAmount", 100L), C("gemboxMaxAmount", 800L),
            C("BeginLevelDailyBonus", 8L), C("BeginLevelStarChallenge", 10L), C("BeginLevelRateUs", 12L),
            C("BeginLevelFortuneWheel", 15L), C("BeginLevelMissionChallenge", 17L),
            C("BeginLevelLevelChallenge", 20L), C("BeginLevelGembox", 26L),
            Stage("BreakableChangeLevels", 40L), Stage("LegoChangeLevels", 50L),
            Stage("ChocolateChangeLevels", 40L), Stage("BubblesChangeLevels", 45L),
            C("beginFiveMovesLevel", 10L), C("beginRainbowLevel", 20L), C("beginBombBreakerLevel", 23L),
            C("beginFiveMovesCost1", 90L), C("beginFiveMovesCost2", 200L),
            C("beginRainbowCost1", 120L), C("beginRainbowCost2", 300L),
            C("beginBombBreakerCost1", 90L), C("beginBombBreakerCost2", 200L),
            C("keepPlayingCost", 50L), C("skipLevelCost", 100L),
        ]);
        // Each name gives two keys, for example "rowBreakerCost1" = 90 and "rowBreakerCost2" =
        // 200, and Configuration needs a field for both.
        foreach (var booster in new[] { "singleBreaker", "rowBreaker", "columnBreaker", "rainbowBreaker", "ovenBreaker" })
        {
            t.Add(C(booster + "Cost1", 90L));
            t.Add(C(booster + "Cost2", 200L));
        }
        t.Add(C("recoveryCostPerLife", 10L));
        return t;
    }

    /// <summary>The table as the service takes it: key to boxed default.</summary>
    public static Dictionary<string, object> AsDictionary()
    {
        // A new dictionary per call, so changing the result leaves Table as it was. Keys differing
        // only in case stay separate.
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        // Targets are not checked, so entries without a field are registered too. Assigning by
        // index means a repeated key would silently keep the later default instead of throwing.
        foreach (var k in Table) d[k.Key] = k.Default;
        return d;
    }
}
