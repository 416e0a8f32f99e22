using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The lives popup (and the map menu's lives page, which carries the same component): the lives
/// held, a refill of every missing life for gems, and an advertisement that plays the chosen level
/// once without spending a life.
/// </summary>
public sealed class LifePopup : Component
{
    public const string TemplatePath = "Prefabs/Map/LifePopup";

    public AdsManager? AdsManager;
    public Label? lifeRemain;
    public Label? recoveryCost;
    public SceneObject? recoveryButton;
    public int cost;

    /// <summary>
    /// A rewarded advertisement asked for by a lives offer is on its way: only that one pays the free
    /// play, and only once, however many lives screens listen (they share the flag).
    /// </summary>
    public static readonly RewardFlag FreePlayFlag = new();

    public static bool AdPending
    {
        get => FreePlayFlag.Pending;
        set => FreePlayFlag.Pending = value;
    }

    /// <summary>A listener of the lives offer's advertisement, as every lives screen and the map keep one.</summary>
    public static RewardedOffer FreePlayOffer() => new(PayFreePlay, flag: FreePlayFlag);

    private readonly RewardedOffer offer = FreePlayOffer();

    protected override void OnStart()
    {
        // The template cannot hold the scene's manager: the map carries one, by name.
        AdsManager ??= SceneObject.Find("AdsManager")?.GetComponent<AdsManager>();
        updatelife();
    }

    protected override void OnEnable() => offer.Listen();

    protected override void OnDisable() => offer.StopListening();

    /// <summary>Refreshes the count, the price and the refill button.</summary>
    public void updatelife()
    {
        var life = NewLife.instance;
        if (life == null) return;
        if (life.lives < life.maxLives && !life.rewardLifeLive)
        {
            recoveryButton?.SetActive(true);
            recoveryCost?.Object.Parent?.SetActive(true);
            SetRemain(life.lives, life.maxLives);
            cost = RefillCost(life);
            if (recoveryCost != null) recoveryCost.Text = cost.ToString(CultureInfo.InvariantCulture);
            return;
        }
        SetRemain(life.maxLives, life.maxLives);
        recoveryButton?.SetActive(false);
        recoveryCost?.Object.Parent?.SetActive(false);
    }

    /// <summary>The price of the missing lives now.</summary>
    public static int RefillCost(NewLife life) =>
        Math.Max(0, life.maxLives - life.lives) * Math.Max(0, Configuration.instance?.recoveryCostPerLife ?? 0);

    private void SetRemain(int lives, int max)
    {
        if (lifeRemain != null) lifeRemain.Text = lives.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Refills every missing life for gems, at the price of the moment it is pressed.</summary>
    public void RecoveryButtonClick()
    {
        var life = NewLife.instance;
        var data = CoreData.instance;
        if (life == null || data == null) return;
        // Lives may have come back since the popup opened, or an unlimited life started: nothing to buy.
        if (life.lives >= life.maxLives || life.rewardLifeLive)
        {
            updatelife();
            return;
        }
        cost = RefillCost(life);
        if (data.playerCoin < cost)
        {
            updatelife();
            return;
        }
        data.SavePlayerCoin(data.playerCoin - cost);
        AudioManager.instance?.CoinPayAudio();
        MapScene.instance?.UpdateCoinAmountLabel();
        life.lives = life.maxLives;
        SetRemain(life.maxLives, life.maxLives);
        recoveryButton?.SetActive(false);
        recoveryCost?.Object.Parent?.SetActive(false);
        Facilities.Current.Analytics.CustomEvent("ClickRecoveryLifeButton");
    }

    public void odullureklamgoster() => AskForFreePlay(AdsManager);

    /// <summary>Asks for the advertisement of the free play; the answer comes through the rewarded events.</summary>
    public static void AskForFreePlay(AdsManager? manager) => FreePlayOffer().Ask(manager);

    public void RewardedAdCompletedHandler(AdNetwork network, string placement) => offer.Completed(network, placement);

    public void RewardedAdSkippedHandler(AdNetwork network, string placement) => offer.Skipped(network, placement);

    /// <summary>
    /// The free play of a watched advertisement that a lives offer asked for: the level of the open
    /// pre-level popup, or with none open the opened level; no life is taken, none given back.
    /// </summary>
    private static void PayFreePlay()
    {
        AudioManager.instance?.ButtonClickAudio();
        var config = Configuration.instance;
        if (config == null) return;
        if (MapScene.LevelPopupOpen() == null && !MapScene.ChooseOpenedLevel(out var error))
        {
            FirstScene.ShowUnplayable(CoreData.instance?.openedLevel ?? 1, error);
            return;
        }
        config.OneTimePlay = true;
        Transition.LoadLevel(PlayScene.Name, 0.1f, Color.Black);
        Facilities.Current.Analytics.CustomEvent("ClickAdsLifeButton");
    }

    /// <summary>The close controls: no play mode survives them.</summary>
    public void DisableAll() => ClearPlayModes();

    /// <summary>Ends every play mode, the free play and the rewarded play with them.</summary>
    public static void ClearPlayModes()
    {
        if (Configuration.instance is not { } c) return;
        c.RandomPlay = c.GiftBox = c.ArenaMode = c.EpisodePlay = c.playing = c.RewardPlay = c.OneTimePlay = false;
    }

    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();
}

/// <summary>The advertisement offer of the lives popup: shown only while the remote switch allows it, read once.</summary>
public sealed class LifePopupReward : Component
{
    protected override void OnCreate()
    {
        if (Configuration.instance is not { LifePopupReward: true }) Object.SetActive(false);
    }
}
