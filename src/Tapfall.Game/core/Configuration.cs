using System.Runtime.CompilerServices;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Repeat interval of a scheduled local notification.</summary>
public enum NotificationRepeat
{
    None,
    EveryMinute,
    EveryHour,
    EveryDay,
    EveryWeek,
}

/// <summary>
/// The one process-wide configuration and run-state object. Values come in three layers: the field
/// initialisers here, the edition profile applied when the start scene makes the object
/// (<see cref="EditionProfiles"/>), and the remote values copied in after each completed sync.
/// The first instance wins; a later copy destroys its own object.
/// </summary>
public sealed partial class Configuration : Component
{
    private static readonly LongLived<Configuration> slot = new();

    /// <summary>The live configuration of the current world, or null before the start scene made it.</summary>
    public static Configuration? instance => slot.Current;

    // ---- class-level constants: the save file and its member names ----

    public const int maxItems = 6;
    public const string game_data = "items.dat";
    public const string opened_level = "opened_level";
    public const string level_statistics = "level_statistics";
    public const string level_star = "level_star";
    public const string level_score = "level_score";
    public const string level_number = "level_number";
    public const string player_coin = "player_coin";
    public const string single_breaker = "single_breaker";
    public const string row_breaker = "row_breaker";
    public const string column_breaker = "column_breaker";
    public const string rainbow_breaker = "rainbow_breaker";
    public const string oven_breaker = "oven_breaker";
    public const string begin_five_moves = "begin_five_moves";
    public const string begin_rainbow = "begin_rainbow";
    public const string begin_bomb_breaker = "begin_bomb_breaker";
    public const string player_stars = "player_stars";
    public const string player_puan = "player_puan";
    public const string gift_amount = "gift_amount";
    public const string toplam_score = "toplam_score";
    public const string exit_date_time = "string_exit_date_time";
    public const string stringLife = "string_life";
    public const string stringTimer = "string_timer";
    public const string first_setup_date = "string_first_setup_date";

    // ---- edition flags (set by the edition profile) ----

    public bool Amazon;
    public bool Sendrik;
    public bool Hesket;
    public bool Gorrin;
    public bool Lunafor;
    public bool Pippory;

    // ---- scene and run state ----

    public REWARD_TYPE rewardType;
    public string Lang = "";
    public bool pause;
    public CURRENT_SCENE CurrentScene;
    public string MessageBoardTitle = "";
    public string MessageBoardInfo = "";

    /// <summary>The remote message board as the last sync copied it; help texts and notices reuse the two fields above.</summary>
    public string SyncedMessageTitle = "", SyncedMessageInfo = "";

    public string GiftBoxTitle = "";
    public int activeFreeBox;
    public bool RepeatCalled;
    public int CurrentEpisode;
    public bool playing;
    public bool RandomPlay;
    public bool EpisodePlay;
    public bool ArenaMode;
    public bool GiftBox;
    public bool StarChallenge;
    public bool RewardPlay;
    public bool OneTimePlay;
    public int gift1;
    public int giftsayisi;
    public int GiftBoxWinNum;
    public int GiftTiklanmadi;
    public bool RateGosterildi;
    public bool ArenaPopupGosterildi;
    public bool GemboxActive;
    public bool GemboxDeactive;
    public int autoPopup;
    public int WinStarAmount;
    public int WinScoreAmount;
    public bool beginFiveMoves;
    public bool beginRainbow;
    public bool beginBombBreaker;
    public bool CloseClick;
    public bool MenuToMap;
    public bool FirstOpen;
    public bool MenuScene = true;
    public int PlayedLevel;

    // ---- timers (seconds) ----

    public float lifeReplenishTime = 900;
    public bool DailyRewardTimeLive;
    public float DailyRewardTime;
    public float WinChallengeRewardTime;
    public float FreeBox1Time = 180;
    public float FreeBox2Time = 360;
    public float FreeBox3Time = 600;

    // ---- counters mirrored in the key-value store ----

    public int _ReadyFreeBoxesCount;
    public int _ActiveFreeBoxesCount;

    /// <summary>Free gift boxes waiting to be opened; a set is stored (not flushed).</summary>
    public int ReadyFreeBoxesCount
    {
        get => _ReadyFreeBoxesCount;
        set
        {
            _ReadyFreeBoxesCount = value;
            Store.SetInt("ReadyFreeBoxesCount", value);
        }
    }

    /// <summary>Free gift boxes whose timer runs; a set is stored and flushed.</summary>
    public int ActiveFreeBoxesCount
    {
        get => _ActiveFreeBoxesCount;
        set
        {
            _ActiveFreeBoxesCount = value;
            Store.SetInt("ActiveFreeBoxesCount", value);
            Store.Flush();
        }
    }

    // ---- notifications ----

    public bool DailyGiftCall = true;
    public bool StarChallengeCall = true;
    public bool LifeCall = true;
    public bool RepeatCall = true;
    public int RepeatHour = 20;
    public NotificationRepeat repeatType = NotificationRepeat.EveryDay;
    public string repeatTitle = DefaultRepeatTitle;
    public string repeatSubtitle = DefaultRepeatSubtitle;
    public string repeatMessage = DefaultRepeatMessage;
    public bool Bildirim;

    public const string DefaultRepeatTitle = "Your gifts are waiting!";
    public const string DefaultRepeatSubtitle = "Come back and play";
    public const string DefaultRepeatMessage = "Gift boxes are ready to open. Come back and collect them!";

    // ---- feature switches ----

    public bool StarChallengeEvent;
    public bool MissionChallengeEvent;
    public bool LevelChallengeEvent;
    public bool DailyGiftEvent;
    public bool GiftWheelEvent;
    public bool GemboxEvent;
    public bool LevelBoxEvent;
    public bool EpisodeBoxEvent;
    public bool MessagePopup;
    public bool GameServices;
    public bool NoSleep;
    public bool MoreGames;
    public bool OfflinePunishment;
    public bool BoostersCorrection;
    public bool LevelBeginReward;
    public bool GamePlayReward;
    public bool LifePopupReward;
    public bool MoreMovesReward;
    public bool LimitedMoreMovesReward;
    public bool DoubleStarReward;
    public bool DoubleScoreReward;

    // ---- advertising ----

    public bool MediationInter = true;
    public bool MediationReward = true;
    public int InterAdsKey = 213;
    public int RewardAdsKey = 213;
    public bool AdmobAdsInter, AdmobAdsReward, AdmobAdsBanner;
    public bool SecondAdsInter, SecondAdsReward;
    public bool ChrAdsInter, ChrAdsReward;
    public bool AdmobInterFloorA, AdmobInterFloorB, AdmobInterFloorC, AdmobInterFloorD,
        AdmobInterFloorE, AdmobInterFloorF, AdmobInterFloorG, AdmobInterFloorH;
    public bool AdmobRewardFloorA, AdmobRewardFloorB, AdmobRewardFloorC, AdmobRewardFloorD,
        AdmobRewardFloorE, AdmobRewardFloorF, AdmobRewardFloorG, AdmobRewardFloorH;
    public bool SecondInterFloorA, SecondInterFloorB, SecondInterFloorC, SecondInterFloorD,
        SecondInterFloorE, SecondInterFloorF, SecondInterFloorG, SecondInterFloorH;
    public bool SecondRewardFloorA, SecondRewardFloorB, SecondRewardFloorC, SecondRewardFloorD,
        SecondRewardFloorE, SecondRewardFloorF, SecondRewardFloorG, SecondRewardFloorH;
    /// <summary>Interstitial on every n-th level start; a divisor, so read it through <see cref="Positive(int,int,string)"/>.</summary>
    public int ShowAdsEvery;
    public int FirstShowAds;

    // ---- unlock levels and rating ----

    public int FirstGoMap;
    public int BeginLevelDailyBonus = 8;
    public int BeginLevelStarChallenge = 10;
    public int BeginLevelMissionChallenge = 18;
    public int BeginLevelFortuneWheel = 15;
    public int BeginLevelLevelChallenge = 20;
    public int BeginLevelGembox = 25;
    public int BeginLevelRateUs = 12;
    public int ShowRateUsEvery;
    public string RateKey = "Ratedus1";
    public int beginFiveMovesLevel;
    public int beginRainbowLevel;
    public int beginBombBreakerLevel;

    // ---- amounts ----

    public int StarBoxFullAmount;
    public int ScoreBoxFullAmount;
    public int GiftGemsAmountMin;
    public int GiftGemsAmountMax;
    public int GiftAmountMin;
    public int GiftAmountMax;
    public int ShowLevelBoxEvery;
    public int LevelBoxGiftAmount;
    public int GiftBoxGiftAmount;
    public int GiftBoxRequiredWinLevel = 5;
    public int[] LevelGiftBoxRangeA = [];
    public int[] LevelGiftBoxRangeB = [];
    public int StarChallengeStarAmount;
    public int StarChallengeGiftAmount;
    public int Request1_Min = 250, Request1_Max = 550;
    public int Request2_Min = 50, Request2_Max = 250;
    public int Request3_Min = 5, Request3_Max = 12;
    public int Request4_Min = 5, Request4_Max = 15;
    public int Request5_Min = 3, Request5_Max = 9;
    public int gemboxMinAmount;
    public int gemboxEveryLevelBonusAmount;
    public int gemboxMaxAmount;
    public int reenable;
    public int plusMoves = 5;
    public int package1Amount;
    public int package2Amount;

    // ---- gem costs ----

    public int recoveryCostPerLife;
    public int keepPlayingCost;
    public int skipLevelCost;
    public int beginFiveMovesCost1, beginFiveMovesCost2;
    public int beginRainbowCost1, beginRainbowCost2;
    public int beginBombBreakerCost1, beginBombBreakerCost2;
    public int singleBreakerCost1, singleBreakerCost2;
    public int rowBreakerCost1, rowBreakerCost2;
    public int columnBreakerCost1, columnBreakerCost2;
    public int rainbowBreakerCost1, rainbowBreakerCost2;
    public int ovenBreakerCost1, ovenBreakerCost2;

    // ---- episode and arena tables ----

    public int maxLevel;
    public int EpisodemaxLevel;
    public int episode;
    /// <summary>Levels per episode by episode number from 1; entry 0 is 0.</summary>
    public int[] EpisodesRange = [];
    /// <summary>Episode titles by episode number from 1; entry 0 is unused.</summary>
    public string[] EpisodesLabel = [];
    public bool ArenaModePlayEnable;
    public int ArenaWinCoinsMin, ArenaWinCoinsMax;
    public int ArenaLoseCoinsMin, ArenaLoseCoinsMax;
    public int[] GiftAmountText = [];
    public int[] GerekliStarText = [];
    public int[] LevelArenaRangeA = [];
    public int[] LevelArenaRangeB = [];

    // ---- board tuning ----

    public float swapTime;
    public float destroyTime;
    public float dropTime;
    public float changingTime;
    public float hintDelay;
    public bool showHint;
    public int scoreItem;
    public int finishedScoreItem;
    public bool touchIsSwallowed;
    public int encouragingPopup;
    public float destroyDelay;
    public int bonus1Star, bonus2Star, bonus3Star;
    public bool checkSwap;

    public int usedgame;
    public int watchVideoCoin;

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        if (!slot.Claim(this)) return;
        AddComponent<GiftBoxQueuePump>();
        ReadyFreeBoxesCount = Store.GetInt("ReadyFreeBoxesCount", 0);
        ActiveFreeBoxesCount = Store.GetInt("ActiveFreeBoxesCount", 0);
    }

    protected override void OnDestroy() => slot.Release(this);

    // ---- values the game divides by ----

    /// <summary>Default of <see cref="ShowAdsEvery"/> (its remote default).</summary>
    public const int DefaultShowAdsEvery = 1;
    /// <summary>Defaults of the obstacle skin intervals, in levels.</summary>
    public const int DefaultBreakableChangeLevels = 40;
    public const int DefaultLegoChangeLevels = 50;
    public const int DefaultChocolateChangeLevels = 40;
    public const int DefaultBubblesChangeLevels = 45;

    private static readonly ConditionalWeakTable<World, HashSet<string>> reported = new();

    /// <summary>
    /// A value the game divides by or uses as an interval: one of 0 or less is replaced by
    /// <paramref name="fallback"/>, with a log line (once per value name and world).
    /// </summary>
    public static int Positive(int value, int fallback, string name)
    {
        if (value > 0) return value;
        ReportReplaced(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture), fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <inheritdoc cref="Positive(int,int,string)"/>
    public static float Positive(float value, float fallback, string name)
    {
        if (value > 0 && float.IsFinite(value)) return value;
        ReportReplaced(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture), fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    private static void ReportReplaced(string name, string value, string fallback)
    {
        if (World.HasCurrent && !reported.GetOrCreateValue(World.Current).Add(name)) return;
        Log.Warn($"configuration value {name} = {value} cannot be used (it must be positive); using {fallback}");
    }

    /// <summary>
    /// The obstacle look of a level: (level mod (skins × interval)) div interval, 0 .. skins − 1,
    /// with an interval of 0 or less replaced by its default.
    /// </summary>
    public static int SkinIndex(int level, int skins, int interval, int defaultInterval, string intervalName)
    {
        var l = Positive(interval, defaultInterval, intervalName);
        var cycle = (long)skins * l;
        var k = level % cycle;
        if (k < 0) k += cycle;
        return (int)(k / l);
    }

    // ---- popups ----

    /// <summary>Shows the message popup; a title or text that is not null replaces the current one first.</summary>
    public static void OpenInfoPopup(string? title, string? infotext)
    {
        SetMessage(title, infotext);
        OpenUnderCanvas(InfoPopupPath);
    }

    /// <summary>As <see cref="OpenInfoPopup"/>, with a notice that closes itself after <paramref name="time"/> seconds.</summary>
    public static void OpenInfoPopupAutoClose(string? title, string? infotext, float time)
    {
        SetMessage(title, infotext);
        var popup = OpenUnderCanvas(InfoPopupAutoClosePath);
        if (popup == null) return;
        SetAutoClose(popup, time);
        AudioManager.instance?.PopupSwoshAudio();
    }

    /// <summary>
    /// Opens the gift-box popup. While one is open (or no scene canvas is there) the request waits
    /// in the store and opens later, so a reward its caller booked is never lost (<see cref="GiftBoxQueue"/>).
    /// </summary>
    public void OpenGiftBoxPopup(string title, REWARD_TYPE type) => GiftBoxQueue.Request(this, title, type);

    /// <summary>Deletes every entry of the key-value store.</summary>
    public void deleteallkey()
    {
        Store.DeleteAll();
        Store.Flush();
    }

    internal const string InfoPopupPath = "Prefabs/Map/InfoPopup";
    internal const string InfoPopupAutoClosePath = "Prefabs/Map/InfoPopupAutoClose";
    internal const string GiftBoxPath = "Prefabs/Map/GiftBox";

    private static void SetMessage(string? title, string? infotext)
    {
        var c = instance;
        if (c == null) return;
        if (title != null) c.MessageBoardTitle = title;
        if (infotext != null) c.MessageBoardInfo = infotext;
    }

    private static SceneObject? OpenUnderCanvas(string path)
    {
        var canvas = SceneObject.Find("Canvas");
        if (canvas == null)
        {
            Log.Warn($"cannot open popup \"{path}\": there is no object named \"Canvas\"");
            return null;
        }
        var popup = Resources.Instantiate(path, canvas);
        if (popup == null) Log.Warn($"cannot open popup \"{path}\": no such template");
        return popup;
    }

    private static void SetAutoClose(SceneObject popup, float seconds)
    {
        foreach (var p in popup.GetComponentsInChildren<Popup>(includeInactive: true))
        {
            p.AutoCloseSeconds = seconds;
            return;
        }
        Log.Warn($"popup {popup.Name} has no auto-close delay to set");
    }
}
