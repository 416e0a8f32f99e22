using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The lose screens: the out-of-moves popup (5 more moves for gems, 4 for a watched advertisement),
/// the second out-of-moves popup that warns what giving up costs, and the level-failed popup (replay,
/// exit, or skip the level for gems). One component drives all three templates.
/// </summary>
public sealed class UILosePopup : OfferPopup
{
    public const string AgainPath = "Prefabs/Play/Popup/LosePopupAgain";
    public const string FailedPath = "Prefabs/Play/Popup/LevelFailedPopup";
    public const string AgainInstance = "LosePopupAgain(Clone)";
    public const string FailedInstance = "LevelFailedPopup(Clone)";

    public Label? coinText;
    public Label? skipCost;
    public Label? moreCost;
    public Label? StarAmountText;
    public Label? StarLoseAmountText;
    public SceneObject? ArenaStar;
    public PopupOpener? morePopup;
    public PopupOpener? morePopupAgain;

    private static Configuration? Config => Configuration.instance;
    private static itemGrid? Board => SceneObject.Find("Board")?.GetComponent<itemGrid>();

    protected override void OnStart()
    {
        base.OnStart();
        itemGrid.MovesReward = false;
        var config = Config;
        if (coinText != null) coinText.Text = (CoreData.instance?.playerCoin ?? 0).ToString(CultureInfo.InvariantCulture);
        if (skipCost != null) skipCost.Text = (config?.skipLevelCost ?? 0).ToString(CultureInfo.InvariantCulture);
        if (moreCost != null) moreCost.Text = (config?.keepPlayingCost ?? 0).ToString(CultureInfo.InvariantCulture);
        if (config is { ArenaMode: true })
        {
            ArenaStar?.SetActive(true);
            if (StarAmountText != null) StarAmountText.Text = Store.GetInt("staramount", 0).ToString(CultureInfo.InvariantCulture);
            if (StarLoseAmountText != null) StarLoseAmountText.Text = "-" + Store.GetInt("starloseamount", 0).ToString(CultureInfo.InvariantCulture);
        }
        else if (config is { ArenaModePlayEnable: true }) ArenaStar?.SetActive(false);
    }

    /// <summary>Five more moves for gems, and three free specials.</summary>
    public void KeepButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        var config = Config;
        var data = CoreData.instance;
        if (config == null || data == null) return;
        var cost = Math.Max(0, config.keepPlayingCost);
        if (data.playerCoin < cost) return;
        AudioManager.instance?.CoinPayAudio();
        data.SavePlayerCoin(data.playerCoin - cost);
        if (Board is { } board)
        {
            if (board.UITop != null) board.UITop.Set5Moves();
            else board.moveLeft = 5;
            board.checkHintCall = 0;
            board.state = GAME_STATE.WAITING_USER_SWAP;
            board.Hint();
            if (!Facilities.Current.Ads.IsInterstitialReady()) AdsManager.LoadInter();
            board.AddThreeBooster();
        }
        CloseLosePopup();
        Facilities.Current.Analytics.CustomEvent("BuyMoreMoves");
    }

    /// <summary>Asks for the advertisement that pays four more moves.</summary>
    public void RewardKeepButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        itemGrid.MovesReward = true;
        AskForReward();
    }

    protected override void Skipped() => itemGrid.MovesReward = false;

    protected override void Rewarded()
    {
        if (Board is { } board)
        {
            if (board.UITop != null) board.UITop.Set2Moves();
            else board.moveLeft = 4;
            board.checkHintCall = 0;
            board.state = GAME_STATE.WAITING_USER_SWAP;
            board.Hint();
            itemGrid.RewardMoreMoveUsed = true;
            Facilities.Current.Analytics.CustomEvent("AdsMoreMoves");
        }
        CloseLosePopup();
    }

    // The open out-of-moves popup closes (the first, else the second) and no moves wait on an advertisement.
    private static void CloseLosePopup()
    {
        var popup = SceneObject.Find(LevelScreens.LoseInstance) ?? SceneObject.Find(AgainInstance);
        popup?.GetComponent<Popup>()?.Close();
        itemGrid.MovesReward = false;
    }

    /// <summary>Gives up: the level-failed popup opens, and the level counts as failed.</summary>
    public void MoreClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        morePopup?.OpenPopup();
        Close();
        itemGrid.MovesReward = false;
        AudioManager.instance?.PopupLoseAudio();
        AudioManager.instance?.GirlWowSound(12);
        var config = Config;
        var stage = StageLoader.instance;
        if (config is { EpisodePlay: true } && stage != null)
        {
            var number = itemGrid.PlayedLevelNumber(config, stage, CoreData.instance?.openedLevel ?? 0).ToString(CultureInfo.InvariantCulture);
            Facilities.Current.Analytics.LevelFail(number);
            Facilities.Current.Attribution.ViewEvent("LEVEL FAIL", "Level Number ", number);
        }
        if (AI.instance is { } ai) ai.WinLevel = 0;
        if (config is { GiftBox: true }) config.GiftBoxWinNum = 0;
    }

    /// <summary>The second out-of-moves popup, which says what giving up costs.</summary>
    public void LosePopupAgain()
    {
        AudioManager.instance?.ButtonClickAudio();
        Close();
        itemGrid.MovesReward = false;
        morePopupAgain?.OpenPopup();
    }

    /// <summary>Skips the level for gems: it is recorded as won with the stars its score reached, and the map offers the next one.</summary>
    public void SkipButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        var config = Config;
        var data = CoreData.instance;
        var board = Board;
        var stage = StageLoader.instance;
        if (config == null || data == null || stage == null) return;
        var cost = Math.Max(0, config.skipLevelCost);
        if (data.playerCoin < cost) return;
        AudioManager.instance?.CoinPayAudio();
        var played = itemGrid.PlayedLevelNumber(config, stage, data.openedLevel);
        data.OneWrite(() =>
        {
            data.SavePlayerCoin(data.playerCoin - cost);
            board?.SaveLevelInfo();
        });
        config.autoPopup = played + 1;
        LevelPopups.GoToMap();
    }

    /// <summary>The same level again, through the map, whose pre-level popup takes a new life.</summary>
    public void ReplayButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        if (Config is { } config && StageLoader.instance is { } stage)
            config.autoPopup = itemGrid.PlayedLevelNumber(config, stage, CoreData.instance?.openedLevel ?? 0);
        LevelPopups.GoToMap();
    }

    public void ExitButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        LevelPopups.GoToMap();
    }

    public void LevelPlayClose()
    {
        LevelPopups.GoToMap();
        AudioManager.instance?.ButtonClickAudio();
    }
}

/// <summary>On the advertisement offer of the out-of-moves popup: shown only while the offer is open for this level.</summary>
public sealed class MoreMovesReward : Component
{
    public static bool Offered(Configuration config) =>
        config.MoreMovesReward && (!config.LimitedMoreMovesReward || !itemGrid.RewardMoreMoveUsed);

    protected override void OnStart()
    {
        if (Configuration.instance is not { } config || !Offered(config)) Object.SetActive(false);
    }
}

/// <summary>The warning of the give-up step: what the player loses by giving up.</summary>
public sealed class AreYouSureText : Component
{
    public static string Warning(Configuration config, NewLife? life)
    {
        if (config.GiftBox) return "you will lose your challenges!";
        if (config.Hesket && config.ActiveFreeBoxesCount == 0) return "you will lose your Free Box Challenge!";
        if (life is { rewardLifeLive: true }) return "are you sure!";
        return "you will lose a life!";
    }

    protected override void OnStart()
    {
        if (Configuration.instance is { } config && GetComponent<Label>() is { } label)
            Language.StartGlobalTranslateWord(label, Warning(config, NewLife.instance), 0, "");
    }
}
