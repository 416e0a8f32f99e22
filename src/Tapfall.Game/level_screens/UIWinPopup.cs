/*
 * Drives the win screen in two phases: OnStart settles what the win earns in one pass, and the
 * ShowStars routine then plays the reveal over time. The reveal hands on from the stars to the gem
 * box to the chest; the gem-box paths lead to Showjambrel, and ChestShown lets only the first such
 * call open the chest. Both phases read stars and score from the itemGrid found at start, and a
 * missing board counts as zero. The offers go through OfferPopup: a button sets x2Score or x2Star,
 * and Rewarded pays the flag that is set. MapAutoPopup leaves the screen and relies on the mode
 * flags and counters that OnStart left in Configuration.
 */
using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The win screen. Its first frame does the win's bookkeeping in one pass: the completion report, the
/// title by play mode, score and star bonus, the gift boxes that a finished challenge, a level box,
/// an arena rank or a new episode earn, the rate prompt and the game-service reports. Then the stars
/// land one by one, the gem box fills, the reward chest opens, and Next shows. Two offers double the
/// level's score or its stars for a watched advertisement.
/// </summary>
public sealed class UIWinPopup : OfferPopup
{
    public const string FreeGiftBoxesPath = "Prefabs/Map/FreeGiftBoxesPopup";

    /// <summary>
    /// Names and thresholds are paired by index, so both arrays of a pair must keep the same length
    /// and order; GameServices loops over the names and reads the threshold at the same index.
    /// </summary>
    public static readonly string[] StarAchievements = ["collect star 75", "collect star 300", "collect star 600", "collect star 900"];
    public static readonly int[] StarAchievementAt = [75, 300, 600, 900];
    public static readonly string[] ScoreAchievements = ["collect score 200000", "collect score 400000", "collect score 600000"];
    public static readonly int[] ScoreAchievementAt = [200000, 400000, 600000];

    public Label? Label;
    public Label? scoreText;
    public Label? bonusText;
    public Label? StarAmountText;
    public Label? TotalStarAmountText;
    public Label? ArenaRutbeText;
    public ImageWidget? star1, star2, star3;
    public SceneObject? Rateus;
    public SceneObject? Jambrel;
    public SceneObject? DoubleScore;
    public SceneObject? DoubleStar;
    public SceneObject? DoubleStarSimge;
    public SceneObject? gemboxdisable;
    public SceneObject? GemBoxCopy;
    public SceneObject? ButtonPlay;
    public SceneObject? ArenaStar;
    public SceneObject? ArenaRutbe;
    public SceneObject? StarChallengeObject;

    /// <summary>Which offer the pending advertisement pays; cleared once it paid.</summary>
    public bool x2Star, x2Score;

    /// <summary>
    /// Looked up by name once in OnStart. It stays null when the scene has no "Board" with an
    /// itemGrid, so each read falls back to zero stars, zero score or the played level.
    /// </summary>
    private itemGrid? board;

    /// <summary>Stars revealed so far.</summary>
    public int RevealedStars { get; private set; }

    /// <summary>Set once the reward chest's reveal has begun.</summary>
    public bool ChestShown { get; private set; }

    private static Configuration? Config => Configuration.instance;
    /// <summary>
    /// Read afresh on each use; 0 without player data, which keeps MapAutoPopup off its direct
    /// start, since that needs at least 1.
    /// </summary>
    private static int Opened => CoreData.instance?.openedLevel ?? 0;

    protected override void OnStart()
    {
        // The base step finds the scene's AdsManager, which the two offers need when they ask for
        // an advertisement.
        base.OnStart();
        var config = Config;
        var stage = StageLoader.instance;
        AdsManager.HideBanner();
        board = SceneObject.Find("Board")?.GetComponent<itemGrid>();
        BackgroundMusic.instance?.WinMusic();
        // Without configuration or a loaded stage nothing is settled and no reveal starts; only
        // the banner, board lookup and music above have taken effect.
        if (config == null || stage == null) return;

        var rewards = stage.Reward;
        // Each offer needs both the stage's own reward switch and its configuration switch.
        DoubleScore?.SetActive(rewards && config.DoubleScoreReward);
        DoubleStar?.SetActive(rewards && config.DoubleStarReward);
        DoubleStarSimge?.SetActive(false);

        // Read once here and handed to Gifts. Stars that the double-star offer adds later reach
        // the store after Gifts has run, so they cannot open the challenge box on this screen.
        var challengeStars = Store.GetInt("StarChallengeNum", 0);
        var arena = Store.GetInt("arenanumber", 0);
        var level = ShownLevel(board);
        var number = level.ToString(CultureInfo.InvariantCulture);
        if (config.EpisodePlay)
        {
            Facilities.Current.Analytics.LevelComplete(number);
            Facilities.Current.Attribution.LevelComplete(number);
            Facilities.Current.Attribution.ViewEvent("LEVEL COMPLETE CUSTOM", "Level Number ", number);
        }
        StarChallengeObject?.SetActive(config.StarChallenge);
        if (config.Lunafor && ArenaRutbe != null)
        {
            ArenaRutbe.SetActive(true);
            if (ArenaRutbeText != null) ArenaTitle(ArenaRutbeText, arena);
        }
        // Must run before Gifts: it shows the remaining count from GiftBoxWinNum, which Gifts may
        // reset to 0, and Gifts replaces the title when the run is complete.
        Title(config, stage, number);

        foreach (var star in Stars) star?.Object.SetActive(false);
        ChooseToys();
        // Without the gem box the chest takes the middle.
        var gemBoxShown = config.GemboxEvent && Opened >= config.BeginLevelGembox;
        if (!gemBoxShown && Jambrel?.GetComponent<Widget>() is { } chest) chest.Offset = chest.Offset with { X = 0 };
        // The routine's first step is a half-second wait, so the bookkeeping below is done before
        // the first star lands.
        StartRoutine(ShowStars());
        var stars = board?.star ?? 0;
        if (bonusText != null)
            bonusText.Text = (stars switch { 1 => config.bonus1Star, 2 => config.bonus2Star, 3 => config.bonus3Star, _ => 0 }).ToString(CultureInfo.InvariantCulture);
        if (scoreText != null) Language.StartGlobalTranslateWord(scoreText, "Score: ", 0, (board?.score ?? 0).ToString(CultureInfo.InvariantCulture));

        Gifts(config, challengeStars);
        RatePrompt(config, stage);
        NewEpisode(config);
        GameServices(config);
        End(config);
    }

    /// <summary>
    /// Builds a new array from the three fields on each read. Index k holds the star for k + 1
    /// earned stars, and an entry is null when the template leaves that field unset.
    /// </summary>
    private ImageWidget?[] Stars => [star1, star2, star3];

    // The chest shows a different draw of toys each win; each copy then draws its own toy.
    private void ChooseToys()
    {
        if (Jambrel == null) return;
        var taken = new List<int>();
        foreach (var slot in Jambrel.GetComponentsInChildren<toy>())
        {
            // Draws again while the number is taken, so slots get different toys. The count check
            // ends the loop once the whole catalogue has been used; from then on repeats are
            // accepted instead of looping forever.
            int n;
            do n = Rand.Range(1, ToyCatalogue.Count + 1);
            while (taken.Contains(n) && taken.Count < ToyCatalogue.Count);
            taken.Add(n);
            slot.SetToy(n);
        }
    }

    /// <summary>The number the level's title shows: the number it was played under.</summary>
    private static int ShownLevel(itemGrid? board) => board?.resultLevel is > 0 and var r ? r : LevelPopups.PlayedLevel();

    private static void ArenaTitle(Label label, int arena)
    {
        // Rank 11 has a title without a number; other ranks pass their number along to be shown
        // after "ARENA ".
        if (arena == 11) Language.StartGlobalTranslateWord(label, "ARENA LEGENDARY", 0, "");
        else Language.StartGlobalTranslateWord(label, "ARENA ", arena, "");
    }

    private void Title(Configuration config, StageLoader stage, string number)
    {
        if (Label == null) return;
        // Modes are tested in the same order as in NextStage (random, gift box, arena, episode),
        // so when several flags are set the title and the next stage follow the same mode.
        if (config.RandomPlay) Language.StartGlobalTranslateWord(Label, "RANDOM PLAY", 0, "");
        else if (config.GiftBox)
        {
            // With 5 wins required and 2 made, the title shows 3 remaining. When the run is
            // complete the label is left alone here, because Gifts writes the congratulation.
            var left = config.GiftBoxRequiredWinLevel - config.GiftBoxWinNum;
            if (config.GiftBoxWinNum < config.GiftBoxRequiredWinLevel)
            {
                Language.StartGlobalTranslateWord(Label, "Remaining Level: ", left, "");
                Facilities.Current.Analytics.LevelSkip("Remaining Level " + left.ToString(CultureInfo.InvariantCulture), left);
            }
        }
        else if (config.ArenaMode)
        {
            ArenaStar?.SetActive(true);
            Label.Text = "";
            if (StarAmountText != null) StarAmountText.Text = "+" + Store.GetInt("winamount", 0).ToString(CultureInfo.InvariantCulture);
            if (TotalStarAmountText != null) TotalStarAmountText.Text = Store.GetInt("staramount", 0).ToString(CultureInfo.InvariantCulture);
        }
        else if (stage.Stage < config.EpisodemaxLevel) Language.StartGlobalTranslateWord(Label, "Level ", 0, number);
        else Language.StartGlobalTranslateWord(Label, "RANDOM PLAY", 0, "");
    }

    // The gift boxes this win earns. Only the first opens at once; the others wait in the box queue.
    private void Gifts(Configuration config, int challengeStars)
    {
        var timed = NewLifeRewardTime.instance;
        // Tests only the counter, not the GiftBox flag. Setting the counter back to 0 starts a new
        // run, and NextStage then draws from the first entry of the gift-box ranges. This reward
        // life lasts twice as long as the one for a star challenge or an arena rank.
        if (config.GiftBoxWinNum >= config.GiftBoxRequiredWinLevel)
        {
            config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.LevelChallengeGiftBox);
            Facilities.Current.Analytics.CustomEvent("5to5WinPopup");
            timed?.StartRewardLife(2 * config.WinChallengeRewardTime);
            config.GiftBoxWinNum = 0;
            if (Label != null) Language.StartGlobalTranslateWord(Label, "congratulations!", 0, "");
        }
        if (config.StarChallenge && challengeStars >= config.StarChallengeStarAmount)
        {
            config.OpenGiftBoxPopup("Star Challenge GiftBox", REWARD_TYPE.StarChallengeGiftBox);
            Facilities.Current.Notifications.Cancel(NotificationsSetup.StarCallId);
            Facilities.Current.Analytics.CustomEvent("StarChallengeWinPopup");
            timed?.StartRewardLife(config.WinChallengeRewardTime);
        }
        var opened = Opened;
        // Used as a divisor below, so it must not be zero. With a box every 10 levels, opened
        // levels 11, 21 and 31 give remainder 0 and earn one. The flag is only read here, so the
        // box stays due at this opened level until it is set.
        var every = Configuration.Positive(config.ShowLevelBoxEvery, 10, nameof(config.ShowLevelBoxEvery));
        if (config.EpisodePlay && config.LevelBoxEvent && Store.GetInt(LevelBoxKey(opened), 0) == 0 && (opened - 1) % every == 0)
            config.OpenGiftBoxPopup("Level Box", REWARD_TYPE.LevelGiftBox);
        if (config.Lunafor && config.ArenaMode)
        {
            var total = Store.GetInt("staramount", 0);
            // One win can pass several ranks, so the loop does not stop at the first. The table
            // length bounds k as well, so a short table simply offers fewer ranks.
            for (var k = 2; k <= 11 && k < config.GerekliStarText.Length; k++)
            {
                var key = "ArenaGiftAlindi" + k.ToString(CultureInfo.InvariantCulture);
                if (total < config.GerekliStarText[k] || Store.GetInt(key, 0) != 0) continue;
                config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.ArenaGiftBox);
                // Stored as soon as the box is requested, so later wins with the same star total
                // skip this rank.
                Store.SetInt(key, 1);
                Store.Flush();
                timed?.StartRewardLife(config.WinChallengeRewardTime);
            }
        }
    }

    /// <summary>The stored flag of the level box at opened level <paramref name="opened"/>, set by the gift-box popup once taken.</summary>
    public static string LevelBoxKey(int opened) => "levelgift alindi" + opened.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the rate prompt shows after a win of <paramref name="stage"/> at opened level <paramref name="opened"/>.</summary>
    public static bool RateDue(Configuration config, int stage, int opened)
    {
        if (Store.GetInt(moregames.RatedKey, 0) != 0) return false;
        // The first prompt is tied to the exact stage and ignores RateGosterildi; only the repeats
        // below respect it. With a first stage of 12 and an interval of 9, a win of stage 17 at
        // opened level 18 prompts, unless the prompt was already shown.
        if (stage == config.BeginLevelRateUs) return true;
        var every = Configuration.Positive(config.ShowRateUsEvery, 9, nameof(config.ShowRateUsEvery));
        return opened % every == 0 && stage > config.BeginLevelRateUs && !config.RateGosterildi;
    }

    private void RatePrompt(Configuration config, StageLoader stage)
    {
        Rateus?.SetActive(false);
        if (RateDue(config, stage.Stage, Opened)) ShowRate();
    }

    public void ShowRate()
    {
        Rateus?.SetActive(true);
        if (Config is { } c) c.RateGosterildi = true;
    }

    private static void NewEpisode(Configuration config)
    {
        if (!config.EpisodePlay || !(config.Hesket || config.Gorrin)) return;
        var opened = Opened;
        var key = "episodes" + config.CurrentEpisode.ToString(CultureInfo.InvariantCulture);
        // The opened level just after the second entry of EpisodesRange. The int.MinValue fallback
        // matches no real level, so a short table leaves only the flag test.
        var rangeEnd = config.EpisodesRange.Length > 1 ? config.EpisodesRange[1] + 1 : int.MinValue;
        // Two ways in: this episode's flag is unset and the daily-bonus level has been passed, or
        // the opened level is exactly the one after the range. The second ignores the flag; with a
        // range end of 20 it holds at opened level 21 even if the flag is set.
        if (!((Store.GetInt(key, 0) == 0 && opened > config.BeginLevelDailyBonus) || opened == rangeEnd)) return;
        Store.SetInt(key, 1);
        Store.Flush();
        LevelScreens.OpenUnderCanvas(Configuration.NewEpisodePopup());
        AudioManager.instance?.giftbuton();
        if (config.EpisodeBoxEvent) config.OpenGiftBoxPopup("Episode Box", REWARD_TYPE.LevelGiftBox);
    }

    private static void GameServices(Configuration config)
    {
        if (config.Amazon || !config.GameServices) return;
        var data = CoreData.instance;
        if (data == null) return;
        var score = data.toplamScore;
        var stars = 0;
        // The star total is summed again from the per-level records on each win, so no running
        // total has to be kept in step.
        for (var l = 1; l <= data.openedLevel; l++) stars += data.GetLevelStar(l);
        var services = Facilities.Current.GameServices;
        services.ReportScore("score leaderboard", score);
        services.ReportScore("star leaderboard", stars);
        // Each threshold reached is sent again after every win: 320 stars unlock the entries at 75
        // and 300 each time this runs.
        for (var k = 0; k < StarAchievements.Length; k++)
            if (stars >= StarAchievementAt[k]) services.UnlockAchievement(StarAchievements[k]);
        for (var k = 0; k < ScoreAchievements.Length; k++)
            if (score >= ScoreAchievementAt[k]) services.UnlockAchievement(ScoreAchievements[k]);
    }

    private static void End(Configuration config)
    {
        // CloseClick is set only when the free-box popup is not opened, so the two outcomes
        // exclude each other.
        if (config.Hesket && AI.instance is { WinLevel: 3 } && config.ActiveFreeBoxesCount == 0)
            LevelScreens.OpenUnderCanvas(FreeGiftBoxesPath);
        else config.CloseClick = true;
    }

    // ---- the reveal ----

    /// <summary>The stars land half a second apart, then the gem box and the chest; Next shows at the end.</summary>
    public IEnumerator ShowStars()
    {
        yield return Wait.Seconds(0.5f);
        // Clamped because the value indexes the three-entry array below.
        var earned = Math.Clamp(board?.star ?? 0, 0, 3);
        var stars = Stars;
        for (var k = 0; k < earned; k++)
        {
            if (k > 0) yield return Wait.Seconds(0.5f);
            RevealStar(k, stars[k]);
        }
        yield return Wait.EndOfFrame;
        // Neither call is waited for: the chest has its own delay, so Next appears within a few
        // frames of the last star, usually before the chest opens.
        if (Config is { GemboxEvent: true }) gemboxenable();
        else Showjambrel(1.5f);
        yield return Wait.EndOfFrame;
        ButtonPlay?.SetActive(true);
    }

    private void RevealStar(int k, ImageWidget? star)
    {
        // Counted, and the sound played, before the null check, so progress stays correct when a
        // star image is missing from the template.
        RevealedStars = k + 1;
        var audio = AudioManager.instance;
        switch (k)
        {
            case 0: audio?.Star1Audio(); break;
            case 1: audio?.Star2Audio(); break;
            default: audio?.Star3Audio(); break;
        }
        if (star == null) return;
        star.Object.SetActive(true);
        // Starts from nothing so that the tween makes the star grow in; OutBack overshoots full
        // size slightly before settling.
        star.Transform.LocalScale = System.Numerics.Vector3.Zero;
        Tweens.Scale(star.Object, System.Numerics.Vector3.One, 0.35f).Eased(Ease.OutBack);
        var at = star.WorldPosition;
        Effects.Spawn(Configuration.StarExplode(), new System.Numerics.Vector3(at.X, at.Y, 0), star.Object);
    }

    /// <summary>The gem box after a win: this win's gems go in while its window is open.</summary>
    public void gemboxenable()
    {
        var config = Config;
        if (config == null || Opened < config.BeginLevelGembox)
        {
            Showjambrel(1.5f);
            return;
        }
        GemBoxCopy?.SetActive(true);
        gemboxdisable?.SetActive(config.GemboxDeactive);
        if (config.GemboxActive)
        {
            gemboxanimasyon();
            AudioManager.instance?.GingerbreadExplodeAudio();
        }
        // With the window closed no animation calls the chest on, so it is called here.
        else Showjambrel(1.5f);
    }

    public void gemboxanimasyon()
    {
        var config = Config;
        var animator = GetComponent<StateAnimator>();
        // A box with room plays the filling state and gemboxaddbonus calls the chest; a full box
        // plays the failing state and calls the chest itself after a longer delay of 5 seconds.
        if (config != null && Store.GetInt(GemBox.AmountKey, 0) < config.gemboxMaxAmount)
        {
            // The state's event adds the bonus; without the animation it is added at once.
            if (animator == null || !animator.Play("gembox")) gemboxaddbonus();
            AudioManager.instance?.CollectTargetAudio();
            return;
        }
        animator?.Play("gemboxfail");
        AudioManager.instance?.CookieCrushAudio();
        Showjambrel(5f);
    }

    /// <summary>Adds this win's gems to the gem box, unless it is full; the chest follows.</summary>
    public void gemboxaddbonus()
    {
        var config = Config;
        var amount = Store.GetInt(GemBox.AmountKey, 0);
        // Checks the amount again, since this method can be entered without gemboxanimasyon. The
        // limit applies to the amount before adding: with a maximum of 100 and a bonus of 10, a
        // box holding 95 goes to 105 and then takes no more. The chest is called in either case.
        if (config != null && Opened >= config.BeginLevelGembox && amount < config.gemboxMaxAmount)
        {
            Store.SetInt(GemBox.AmountKey, amount + config.gemboxEveryLevelBonusAmount);
            Store.Flush();
            AudioManager.instance?.CoinAddAudio();
        }
        Showjambrel(1.5f);
    }

    public void Showjambrel(float time) => StartRoutine(StartShowJambrel(time));

    public IEnumerator StartShowJambrel(float time)
    {
        yield return Wait.Seconds(time);
        // Tested after the wait, because several routines may be waiting at once; the first to
        // finish opens the chest and the others end here.
        if (ChestShown) yield break;
        ChestShown = true;
        Jambrel?.SetActive(true);
        GetComponent<StateAnimator>()?.Play("jambrelwinyandangel");
        toy.instance?.closeNewToy();
        AudioManager.instance?.CollectTargetAudio();
    }

    public void CloseJambrel() => Jambrel?.SetActive(false);

    // ---- offers ----

    public void doubleScore()
    {
        AudioManager.instance?.ButtonClickAudio();
        // The flags must be set before asking: when no advertisement can be shown, AskForReward
        // calls Skipped at once, and that clears them. Only one flag is ever set, so one
        // advertisement pays one offer.
        x2Star = false;
        x2Score = true;
        AskForReward();
    }

    public void doubleStar()
    {
        AudioManager.instance?.ButtonClickAudio();
        x2Star = true;
        x2Score = false;
        AskForReward();
    }

    /// <summary>
    /// Reached both when the player skips and when no advertisement could be shown; clearing both
    /// flags leaves nothing for a later call to pay.
    /// </summary>
    protected override void Skipped() => x2Score = x2Star = false;

    protected override void Rewarded()
    {
        RewardAdsReward();
        AudioManager.instance?.ButtonClickAudio();
    }

    /// <summary>Pays the pending offer once: the score or the stars of the level a second time.</summary>
    public void RewardAdsReward()
    {
        var data = CoreData.instance;
        var config = Config;
        if (x2Score && data != null && config != null)
        {
            // Cleared before paying, so a second call finds no offer. For a score of 12000 the
            // label shows 24000, the player's total grows by 12000 and WinScoreAmount doubles.
            x2Score = false;
            var score = board?.score ?? 0;
            if (scoreText != null) scoreText.Text = Language.TranslateWord("Score: ") + (2 * score).ToString(CultureInfo.InvariantCulture);
            data.SavePlayerPuan(data.playerPuan + score);
            DoubleScore?.SetActive(false);
            Facilities.Current.Analytics.CustomEvent("DoubleScoreReceived");
            config.WinScoreAmount *= 2;
        }
        if (x2Star && data != null && config != null)
        {
            x2Star = false;
            var stars = board?.star ?? 0;
            DoubleStarSimge?.SetActive(true);
            data.SavePlayerStars(data.playerStars + stars);
            // During a star challenge the extra stars also count towards its stored progress,
            // which Gifts reads at the start of the next win screen.
            if (config.StarChallenge)
            {
                Store.SetInt("StarChallengeNum", Store.GetInt("StarChallengeNum", 0) + stars);
                Store.Flush();
            }
            DoubleStar?.SetActive(false);
            Facilities.Current.Analytics.CustomEvent("DoubleStarReceived");
            config.WinStarAmount *= 2;
        }
        AudioManager.instance?.ButtonClickAudio();
    }

    // ---- rate panel and sounds ----

    public void likethislevel() => AudioManager.instance?.ButtonClickAudio();
    public void dislikethislevel() => AudioManager.instance?.ButtonClickAudio();
    public void closerateus() => Rateus?.SetActive(false);

    public void zipla() => AudioManager.instance?.DropAudio();
    public void bostikirti() => AudioManager.instance?.PopupBosTikirtiAudio();
    public void dolutikirti() => AudioManager.instance?.PopupDolutikirtiAudio();
    public void swosh() => AudioManager.instance?.PopupSwoshAudio();
    public void bonuscoins() => AudioManager.instance?.PopupBonusCoinsAudio();

    public void AnalyticsLevelUp()
    {
        try { Facilities.Current.SecondAnalytics.LevelUp(StageLoader.instance?.Stage ?? 0); }
        catch (Exception) { /* the second analytics service is optional */ }
    }

    // ---- Next ----

    /// <summary>
    /// Next: among the first levels the opened level starts at once, without the map and without a
    /// life; otherwise the next stage is chosen by play mode and the map opens its popup.
    /// </summary>
    public void MapAutoPopup()
    {
        var config = Config;
        var stage = StageLoader.instance;
        if (config == null) return;
        var opened = Opened;
        // Opened level 0 means there is no player data, so it takes the map route below.
        if (opened >= 1 && opened <= config.FirstGoMap)
        {
            if (PlayLauncher.LoadStage(opened, out var error))
            {
                Transition.LoadLevel(PlayScene.Name, 0.1f, Color.Black);
                return;
            }
            // A level that fails to load leads to the map without setting autoPopup here.
            Log.Warn($"the next level cannot be played ({error}); back to the map");
            LevelPopups.GoToMap();
            return;
        }
        AudioManager.instance?.ButtonClickAudio();
        // Has to be set before GoToMap, as the map opens its popup from this value.
        config.autoPopup = NextStage(config, ShownLevel(board));
        LevelPopups.GoToMap();
    }

    /// <summary>The stage whose pre-level popup the map opens after a win of <paramref name="played"/>.</summary>
    public static int NextStage(Configuration config, int played)
    {
        if (config.RandomPlay) return RandomStage(config);
        if (config.GiftBox) return LevelStart.FromRange(config.LevelGiftBoxRangeA, config.LevelGiftBoxRangeB, config.GiftBoxWinNum);
        if (config.ArenaMode) return LevelStart.FromRange(config.LevelArenaRangeA, config.LevelArenaRangeB, Store.GetInt("arenanumber", 0));
        // With a last episode level of 500, winning 499 leads to 500. Winning 500 switches
        // RandomPlay on in the shared configuration, so this call changes state and later wins
        // take the first branch while the flag stays set.
        if (played < config.EpisodemaxLevel) return played + 1;
        config.RandomPlay = true;
        return RandomStage(config);
    }

    /// <summary>
    /// The upper bound is exclusive; Math.Max keeps the range from being empty, so a maxLevel of 41
    /// or less gives stage 40.
    /// </summary>
    private static int RandomStage(Configuration config) => Rand.Range(40, Math.Max(41, config.maxLevel));
}
