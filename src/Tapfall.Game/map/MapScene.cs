/*
 * Runs the map screen from start to quit. OnStart settles difficulty and event switches first,
 * because icon placing and mission steps read them, and then takes one of three ends: the entry
 * sequence, the return sequence or the finished mission window. OnUpdate takes pointing hands and
 * dim layers away on a press and handles Escape. The label and bar methods keep no totals of their
 * own: each call reads CoreData and Configuration again. Windows are placed under canvases looked
 * up by name, and several handlers look for a "(Clone)" name to learn whether a window is already
 * open.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The controller of "Map", on the object "MapScene". On each visit it corrects the difficulty for
/// the coming level, hands out the first-visit lives, places the event icons (with a pointing hand
/// over each new one), then runs the entry sequence, or the return sequence when a level waits in
/// <see cref="Configuration.autoPopup"/>. It owns the gem label and the star and score boxes, which
/// other screens refresh through it, and carries the map's button handlers.
/// </summary>
public sealed partial class MapScene : Component
{
    public const string ObjectName = "MapScene";

    /// <summary>The live controller; nothing else reads it.</summary>
    public static MapScene? instance;

    /// <summary>
    /// OnStart clears this before the icons are placed and ShowHand sets it, so after placing it
    /// tells whether a hand was put up. Pressing the hand away in OnUpdate leaves it set.
    /// </summary>
    public bool GetGift;
    public PopupOpener? levelPopup;
    public PopupOpener? lifePopup;
    public PopupOpener? starGiftPopup;
    public PopupOpener? puanGiftPopup;
    public Label? coinText;
    public Label? sandikText;
    public Label? puanText;
    public ImageWidget? starprogress;
    public ImageWidget? scoreprogress;
    public SceneObject? starGift;
    public SceneObject? puanGift;
    public SceneObject? starshake;
    public SceneObject? puanshake;
    public SceneObject? starinfo;
    public SceneObject? scoreinfo;
    public Label? starinfotext;
    public Label? scoreinfotext;
    public SceneObject? scrollContent;
    /// <summary>
    /// Enters the scroll position only for opened levels above 30; see ScrollY.
    /// </summary>
    public float canvasHeight;
    /// <summary>
    /// One flag per page, reached by number through PageFlag. A set flag keeps Page from placing a
    /// second copy, so whatever destroys a page must clear its flag too.
    /// </summary>
    public bool onpage1, onpage2, onpage3, onpage4, onpage5, onpage6, onpage7;
    public InputField? InputText;
    public AdsManager? AdsManager;
    /// <summary>
    /// The penalty CorrectDifficulty last took off; its offline and plain branches leave the
    /// earlier value standing.
    /// </summary>
    public float BoostersNum;

    /// <summary>The six event icons in the order they are placed: template, help key, unlock level and switch.</summary>
    public static readonly string[] EventTemplates =
    [
        "Prefabs/EVENTS/DailyBonus", "Prefabs/EVENTS/StarChallenge", "Prefabs/EVENTS/MissionChallenge",
        "Prefabs/EVENTS/FortuneWheel", "Prefabs/EVENTS/LevelChallenge", "Prefabs/EVENTS/Gembox",
    ];

    /// <summary>
    /// Runs parallel to EventTemplates, and EventShown switches on the same index. A new or moved
    /// icon must change in all three, and PlaceEventIcons also treats indexes 0 and 5 specially.
    /// </summary>
    public static readonly string[] EventHelpKeys =
    [
        "ShowHelpDailyBonus", "ShowHelpStarChallenge", "ShowHelpMissionChallenge",
        "ShowHelpFortuneWheel", "ShowHelpLevelChallenge", "ShowHelpGembox",
    ];

    public const string DiffusePath = HelpTemplates.DiffusePath;
    public const string HandPath = HelpTemplates.HandPath;
    public const string HelpPopupMapPath = "Prefabs/HELP/HelpPopupMap";
    /// <summary>
    /// BoxTutorial tests that this key exists, not what it holds.
    /// </summary>
    public const string BoxHelpKey = "StarBoxScoreBoxHelpShowed";
    public const string BoxHelpMessage = "Collect Stars and Score to open the gift boxes!";

    /// <summary>
    /// Held from OnEnable to OnDisable so that the handlers are taken off the very object they were
    /// put on, even if Facilities.Current gives another one by then.
    /// </summary>
    private IGameServices? services;
    // The map's own ask for the lives offer's advertisement, heard like a lives screen's.
    private readonly RewardedOffer freePlay = LifePopup.FreePlayOffer();

    protected override void OnCreate()
    {
        // A live controller keeps the slot; a reference to one that is no longer alive is
        // replaced.
        if (!SceneObject.Alive(instance)) instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the slot, so destroying a second controller does not unset the
        // live one.
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        services = Facilities.Current.GameServices;
        services.LoginSucceeded += LoggedIn;
        services.LoginFailed += LoginFailed;
        freePlay.Listen();
    }

    protected override void OnDisable()
    {
        // Null when OnEnable has not run since the last disable; there is then nothing to
        // unsubscribe.
        if (services != null)
        {
            services.LoginSucceeded -= LoggedIn;
            services.LoginFailed -= LoginFailed;
        }
        freePlay.StopListening();
        services = null;
    }

    private static void LoggedIn() => Log.Info("User logged in successfully.");
    private static void LoginFailed(string _) => Log.Info("User login failed.");

    protected override void OnQuit() =>
        Facilities.Current.Analytics.GameOver(CoreData.instance?.openedLevel ?? 0, "Map Scene");

    // ---- the opening steps ----

    protected override void OnStart()
    {
        var config = Configuration.instance;
        var data = CoreData.instance;
        if (config == null || data == null)
        {
            Log.Error("the map has no configuration or save data");
            return;
        }
        // Must come before the mission, star challenge and icon steps: offline it switches events
        // off in the configuration, and those steps read the same switches.
        CorrectDifficulty(config, data);
        config.CurrentScene = CURRENT_SCENE.MAP;
        GetGift = false;
        config.RewardPlay = false;
        config.OneTimePlay = false;
        LifePopup.AdPending = false;

        // The existence of the key marks the gift as given. The three lives are added to the
        // Rewardlives already there, and the flush writes the mark out at once rather than leaving
        // it to a later save.
        if (!Store.HasKey("FirstRewardLife"))
        {
            if (NewLife.instance is { } life) life.Rewardlives = life.Rewardlives + 3;
            Store.SetInt("FirstRewardLife", 1);
            Store.Flush();
        }

        // The event also counts as off when CorrectDifficulty has just switched it off for offline
        // play. The reset goes first, so a start on the next line is not wiped by it.
        if (!config.MissionChallengeEvent || Store.GetInt("MissionChallengeHediyeAlindi", 0) == 1) MissionChallenge.MissionReset();
        if (data.openedLevel > config.BeginLevelMissionChallenge) MissionChallenge.MissionStart();
        AdsManager.HideBanner();
        if (config.StarChallengeEvent)
            config.StarChallenge = Store.GetInt("StarChallengeEnable", 0) == 1 && Store.GetInt("StarChallengeHediyeAlindi", 0) == 0;

        PlaceEventIcons(config, data.openedLevel);
        BoxTutorial(config, data.openedLevel);

        // Only 1 to maxLevel counts as a waiting level. With a maxLevel of 400, both 0 and 401
        // lead to the entry sequence, which first clears the play mode flags.
        if (config.autoPopup < 1 || config.autoPopup > config.maxLevel)
        {
            config.RandomPlay = config.ArenaMode = config.GiftBox = config.EpisodePlay = config.playing = false;
            StartSequence(StartGame());
        }
        else
        {
            config.playing = true;
            // All four must hold: event on, mission complete, challenge enabled and its gift not
            // yet taken. The mission window then replaces the return sequence, so the boxes are
            // filled here, with their totals from before the last win.
            if (config.MissionChallengeEvent && MissionChallenge.MissionComplete()
                && Store.GetInt("MissionChallengeEnable", 0) == 1 && Store.GetInt("MissionChallengeHediyeAlindi", 0) == 0)
            {
                MissionChallenge.ShowMissionChallenge();
                UpdateOldProgressBar();
                UpdateOldScoreStarAmountLabel();
            }
            else StartSequence(OpenLevelPopup());
        }
        UpdateCoinAmountLabel();
        BackgroundMusic.instance?.MapMusic();
    }

    /// <summary>The difficulty the next level starts from: offline play and a stock of boosters make it harder.</summary>
    public void CorrectDifficulty(Configuration config, CoreData data)
    {
        // Each branch below works from Simplicity and writes NewSimplicity, so repeated visits do
        // not pile one correction on another.
        var ai = AI.instance;
        if (ai == null) return;
        if (!Facilities.Current.Reachability.IsReachable && config.OfflinePunishment)
        {
            // The switches are cleared on the shared configuration, which makes EventShown false
            // for icons 0 to 4. GemboxEvent is not touched, so the gem box can still show offline.
            config.StarChallengeEvent = config.GiftWheelEvent = config.DailyGiftEvent = false;
            config.LevelChallengeEvent = config.MissionChallengeEvent = false;
            ai.NewSimplicity = ai.Simplicity * 0.98f;
        }
        else if (config.BoostersCorrection)
        {
            BoostersNum = BoosterHalves(data);
            // For example, a Simplicity of 50 and stocks whose halves add up to 3 give 50.5 - 3 =
            // 47.5. A single booster of a kind costs nothing, since 1 / 2 is 0.
            ai.NewSimplicity = ai.Simplicity * 1.01f - BoostersNum;
        }
        else ai.NewSimplicity = ai.Simplicity;
    }

    /// <summary>The eight booster stocks, each halved by integer division, added up.</summary>
    public static int BoosterHalves(CoreData d) =>
        d.singleBreaker / 2 + d.rowBreaker / 2 + d.columnBreaker / 2 + d.rainbowBreaker / 2 + d.ovenBreaker / 2
        + d.beginFiveMoves / 2 + d.beginRainbow / 2 + d.beginBombBreaker / 2;

    /// <summary>Whether event icon <paramref name="index"/> (in <see cref="EventTemplates"/> order) shows at opened level <paramref name="level"/>.</summary>
    public static bool EventShown(Configuration c, int index, int level) => index switch
    {
        0 => c.DailyGiftEvent && level >= c.BeginLevelDailyBonus,
        1 => c.StarChallengeEvent && level >= c.BeginLevelStarChallenge,
        2 => c.MissionChallengeEvent && level >= c.BeginLevelMissionChallenge,
        3 => c.GiftWheelEvent && level >= c.BeginLevelFortuneWheel,
        4 => c.LevelChallengeEvent && level >= c.BeginLevelLevelChallenge,
        5 => c.GemboxEvent && level >= c.BeginLevelGembox,
        _ => false,
    };

    private void PlaceEventIcons(Configuration config, int level)
    {
        var top = SceneObject.Find("Canvastop");
        for (var k = 0; k < EventTemplates.Length; k++)
        {
            if (!EventShown(config, k, level)) continue;
            var gemBox = k == 5;
            if (gemBox)
            {
                // Both flags are read afresh from the store whenever the gem box icon is due, and
                // are kept opposite to each other; gemboxenable relies on GemboxDeactive.
                config.GemboxActive = Store.GetInt("Event1EnableGEM BOX", 0) == 1;
                config.GemboxDeactive = !config.GemboxActive;
            }
            var icon = Resources.Instantiate(EventTemplates[k], top);
            if (icon == null)
            {
                Log.Warn($"the map cannot place the event icon \"{EventTemplates[k]}\": no such template");
                // A missing template costs just this icon; the rest are still placed.
                continue;
            }
            if (k == 0 || gemBox)
            {
                var manager = icon.GetComponent<EventManager>();
                if (manager != null)
                {
                    manager._Event1Enable = true;
                    manager.E1_Icon?.SetActive(true);
                }
            }
            // One hand at a time. If the star and mission icons are both new, the star icon gets
            // the hand, and the mission icon's key stays 0 so that its hand can come on a later
            // visit. The gem box also waits until its event is enabled in the store.
            if (Store.GetInt(EventHelpKeys[k], 0) == 0 && SceneObject.Find("Hand(Clone)") == null
                && (!gemBox || Store.GetInt("Event1EnableGEM BOX", 0) == 1))
                ShowHand(icon, icon, EventHelpKeys[k]);
        }
    }

    private void BoxTutorial(Configuration config, int level)
    {
        // Above level 10 the tutorial is skipped without writing the key.
        if (Store.HasKey(BoxHelpKey) || level > 10) return;
        config.pause = true;
        var diffuse = SceneObject.Find("CanvasDiffuse");
        Resources.Instantiate(DiffusePath, diffuse);
        // The boxes move after the dim layer is placed, so that they come after it under the same
        // canvas and stand out. Keeping the world placement leaves them where the player saw them.
        foreach (var name in new[] { "StarKutu", "PuanKutu" })
            SceneObject.Find(name)?.SetParent(diffuse, keepWorldPlacement: true);
        // Set before the popup is created, so the message is already there for whatever reads it
        // while the popup starts.
        config.MessageBoardInfo = BoxHelpMessage;
        var help = Resources.Instantiate(HelpPopupMapPath, diffuse);
        if (help != null) help.Transform.LocalPosition = new Vector3(0, -200, 0);
        Store.SetInt(BoxHelpKey, 1);
        Store.Flush();
    }

    /// <summary>
    /// A pointing hand over <paramref name="raised"/>, drawn above a dim layer, the hand under
    /// <paramref name="handParent"/>; <paramref name="helpKey"/> remembers that it was shown.
    /// </summary>
    public void ShowHand(SceneObject raised, SceneObject? handParent, string helpKey)
    {
        // OnUpdate later finds the hand and the dim layer by their clone names, so no reference is
        // kept here.
        GetGift = true;
        var diffuse = SceneObject.Find("CanvasDiffuse");
        var dim = Resources.Instantiate(DiffusePath, null);
        var hand = Resources.Instantiate(HandPath, null);
        dim?.SetParent(diffuse, keepWorldPlacement: false);
        // Only a hint: the press that takes it away still reaches what lies under it.
        if (dim?.GetComponent<Dimmer>() is { } shade) shade.BlocksPointer = false;
        // The dim layer joined the canvas first, which puts the raised object after it. The object
        // stays under this canvas: OnUpdate removes the hand and the layer but does not move it
        // back.
        raised.SetParent(diffuse, keepWorldPlacement: false);
        hand?.SetParent(handParent, keepWorldPlacement: false);
        Store.SetInt(helpKey, 1);
        Store.Flush();
    }

    // ---- each frame ----

    protected override void OnUpdate()
    {
        // Tested on each frame of a press, and each lookup yields one object, so a second layer
        // left by another hint goes on a later frame while the pointer is still held.
        if (World.Input.PointerHeld)
        {
            SceneObject.Find("Hand(Clone)")?.Destroy();
            SceneObject.Find("Diffuse(Clone)")?.Destroy();
        }
        // Escape closes an open pre-level popup first; the application quits only when none is
        // open.
        if (!World.Input.KeyDown(Key.Escape)) return;
        if (LevelPopupOpen() is { } popup) popup.GetComponent<Popup>()?.Close();
        else App.Quit();
    }

    /// <summary>The open pre-level popup, whichever of its two templates it came from; null when none is open.</summary>
    public static SceneObject? LevelPopupOpen() => SceneObject.Find("LevelPopup(Clone)") ?? SceneObject.Find("LevelPlay(Clone)");

    // ---- the gem label and the boxes ----

    public const int DefaultStarBoxFull = 25;
    /// <summary>
    /// Serves twice in ScoreBoxFull: when there is no configuration, and as the replacement for an
    /// amount that is not positive.
    /// </summary>
    public const int DefaultScoreBoxFull = 50000;

    /// <summary>The star box's full amount; one of 0 or less would keep the box full and divide by zero.</summary>
    public static int StarBoxFull() =>
        Configuration.Positive(Configuration.instance?.StarBoxFullAmount ?? DefaultStarBoxFull, DefaultStarBoxFull, nameof(Configuration.StarBoxFullAmount));

    /// <summary>
    /// Guarded like StarBoxFull, because SetFill divides by this and ScoreBoxIsFull compares
    /// against it.
    /// </summary>
    public static int ScoreBoxFull() =>
        Configuration.Positive(Configuration.instance?.ScoreBoxFullAmount ?? DefaultScoreBoxFull, DefaultScoreBoxFull, nameof(Configuration.ScoreBoxFullAmount));

    /// <summary>
    /// Read anew on each use, so a label refreshed after a save shows the new total. Without save
    /// data or configuration, these four give 0.
    /// </summary>
    private static int Stars => CoreData.instance?.playerStars ?? 0;
    private static int Puan => CoreData.instance?.playerPuan ?? 0;
    private static int WinStars => Configuration.instance?.WinStarAmount ?? 0;
    private static int WinScore => Configuration.instance?.WinScoreAmount ?? 0;

    /// <summary>
    /// Gives for example "12/25"; the invariant culture keeps the digits the same on every device
    /// language.
    /// </summary>
    private static string Count(int n, int full) =>
        n.ToString(CultureInfo.InvariantCulture) + "/" + full.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// The cast comes before the division: 12 of 25 gives 0.48, where integer division would give
    /// 0. Nothing is clamped here, so 30 of 25 is handed on as 1.2.
    /// </summary>
    private static void SetFill(ImageWidget? bar, int n, int full)
    {
        if (bar != null) bar.FillAmount = (float)n / full;
    }

    public void UpdateCoinAmountLabel() => SetText(coinText, (CoreData.instance?.playerCoin ?? 0).ToString(CultureInfo.InvariantCulture));

    public void LifeButtonClick()
    {
        // An open popup is recognised by its clone name, so repeated presses do not stack a second
        // one.
        if (SceneObject.Find("LifePopup(Clone)") == null) lifePopup?.OpenPopup();
    }

    public void UpdateFinalStarsAmountLabel() => SetText(sandikText, Count(Stars, StarBoxFull()));
    public void UpdateFinalScoreAmountLabel() => SetText(puanText, Count(Puan, ScoreBoxFull()));
    public void UpdateFinalStarProgressBar() => SetFill(starprogress, Stars, StarBoxFull());
    public void UpdateFinalScoreProgressBar() => SetFill(scoreprogress, Puan, ScoreBoxFull());

    /// <summary>
    /// Shows the totals as they stood before the last win. With 12 stars of which 3 were just won,
    /// this writes "9/25", and UpdateFinalStarsAmountLabel then writes "12/25". Nothing saved is
    /// changed.
    /// </summary>
    public void UpdateOldScoreStarAmountLabel()
    {
        SetText(puanText, Count(Puan - WinScore, ScoreBoxFull()));
        SetText(sandikText, Count(Stars - WinStars, StarBoxFull()));
    }

    public void UpdateOldProgressBar()
    {
        SetFill(starprogress, Stars - WinStars, StarBoxFull());
        SetFill(scoreprogress, Puan - WinScore, ScoreBoxFull());
    }

    /// <summary>
    /// These four only draw an empty box; the saved totals stay as they are, so a later Final call
    /// shows them again.
    /// </summary>
    public void ResetStarsAmountLabel() => SetText(sandikText, Count(0, StarBoxFull()));
    public void ResetScoreAmountLabel() => SetText(puanText, Count(0, ScoreBoxFull()));
    /// <summary>
    /// An amount of 0 gives an empty bar whatever the divisor; 1 spares reading the full amount and
    /// is never zero.
    /// </summary>
    public void ResetStarProgressBar() => SetFill(starprogress, 0, 1);
    public void ResetScoreProgressBar() => SetFill(scoreprogress, 0, 1);

    /// <summary>The star box is full: its total has reached the full amount.</summary>
    public static bool StarBoxIsFull() => Stars >= StarBoxFull();
    public static bool ScoreBoxIsFull() => Puan >= ScoreBoxFull();

    /// <summary>
    /// Hides the gift and its shake and plays the sound. The label and bar have their own Reset
    /// methods.
    /// </summary>
    public void UpdateStarsButon()
    {
        starGift?.SetActive(false);
        starshake?.SetActive(false);
        AudioManager.instance?.giftsound();
    }

    public void UpdatePuanButon()
    {
        puanGift?.SetActive(false);
        puanshake?.SetActive(false);
        AudioManager.instance?.giftsound();
    }

    // ---- button handlers ----

    public void stargifts()
    {
        if (SceneObject.Find("Stargift(Clone)") == null) starGiftPopup?.OpenPopup();
    }

    public void Puangifts()
    {
        if (SceneObject.Find("Puangift(Clone)") == null) puanGiftPopup?.OpenPopup();
    }

    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();

    public void Bildirimetikla()
    {
        // Closes a popup that came from the LevelPlay template; one from LevelPopup stays open.
        SceneObject.Find("LevelPlay(Clone)")?.GetComponent<Popup>()?.Close();
        AudioManager.instance?.GingerbreadExplodeAudio();
    }

    public void FoundTargetButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        FoundTargetButtonClick2();
        Settings.instance?.CloseMenu();
    }

    public void FoundTargetButtonClick2()
    {
        if (scrollContent == null) return;
        // The episode map centres its pointer in its own geometry.
        if (scrollContent.GetComponent<LevelMapManager>() is { } strip)
        {
            strip.FoundTargetButtonClick2();
            return;
        }
        // Without a pointer the height counts as 0, and without save data the level counts as 1,
        // which ScrollY sends to the fixed 2250.
        var p = SceneObject.Find("TargetPointer")?.Transform.LocalPosition.Y ?? 0f;
        // For example, level 10 with the pointer at 700 gives 2200 - 700 = 1500. Level 40 with a
        // canvas height of 1920 and the pointer at 3000 gives 960 - 3000 + 200 = -1840. The
        // sideways position is set back to 0.
        scrollContent.Transform.LocalPosition = new Vector3(0, ScrollY(CoreData.instance?.openedLevel ?? 1, p, canvasHeight), 0);
    }

    /// <summary>Where the scroll content goes so the opened level <paramref name="level"/> shows, with the pointer at height <paramref name="pointerY"/>.</summary>
    public static float ScrollY(int level, float pointerY, float canvasHeight) => level switch
    {
        <= 5 => 2250f,
        <= 14 => 2200f - pointerY,
        <= 22 => 1300f - pointerY,
        <= 30 => 300f - pointerY,
        _ => canvasHeight * 0.5f - pointerY + 200f,
    };

    /// <summary>
    /// The level the map's PLAY offers: the opened level in episode play, or random play once the last
    /// episode level is reached; its data is loaded. False, with the reason, when it cannot be.
    /// </summary>
    public static bool ChooseOpenedLevel(out string? error)
    {
        error = null;
        var config = Configuration.instance;
        var data = CoreData.instance;
        // Here error is still null, so callers must go by the returned value and not by whether
        // there is a reason.
        if (config == null || data == null) return false;
        var level = data.openedLevel;
        // Exact equality, and more than 100 levels, are needed for random play. The upper bound
        // lies outside the draw, as Range(1, 4) gives 1 to 3, so a maxLevel of 400 yields 100 to
        // 399.
        if (level == config.EpisodemaxLevel && config.maxLevel > 100)
        {
            config.RandomPlay = true;
            level = Rand.Range(100, config.maxLevel);
        }
        else config.EpisodePlay = true;
        return PlayLauncher.LoadStage(level, out error);
    }

    public void ShowStarChallenge()
    {
        // While both keys are 0, each opening stamps the start time anew and sets the count to
        // zero. Once either is set, the window opens on the stored progress.
        if (Store.GetInt("StarChallengeEnable", 0) == 0 && Store.GetInt("StarChallengeHediyeAlindi", 0) == 0)
        {
            StoredTicks.WriteNow("EStarChallenge");
            Store.SetInt("StarChallengeNum", 0);
            Store.Flush();
        }
        PlaceUnderCanvas(Configuration.ShowStarChallenge());
    }

    public void ShowMissionChallenge() => MissionChallenge.ShowMissionChallenge();

    public void NewGamesPopup() => PlaceUnderCanvas(Configuration.Newgames());

    public void GiftBoxGoster() => PlaceUnderCanvas(Configuration.GiftBoxPopup());

    public void ArenaPopupGoster()
    {
        var config = Configuration.instance;
        // Opens only while the stored "staramount" is 0, and not again once the configuration's
        // flag is set.
        if (config == null || Store.GetInt("staramount", 0) != 0 || config.ArenaPopupGosterildi) return;
        PlaceUnderCanvas(Configuration.ArenaPopup());
        config.ArenaPopupGosterildi = true;
    }

    public void ShowMoreGames()
    {
        var a = Rand.Range(1, 4);
        if (MoreGamesWindow(Configuration.instance, a) is { } path) PlaceUnderCanvas(path);
    }

    /// <summary>The cross-promotion window of draw <paramref name="a"/> (1 to 3) in this edition; null in an edition without one.</summary>
    public static string? MoreGamesWindow(Configuration? c, int a)
    {
        if (c == null) return null;
        // The first edition flag that is set decides. Each edition leaves its own window out and
        // draws among the other three; any draw but 2 or 3 falls to the last choice.
        if (c.Hesket) return a == 3 ? Configuration.MoregamesLunafor() : a == 2 ? Configuration.MoregamesGorrin() : Configuration.MoregamesTamblor();
        if (c.Gorrin) return a == 3 ? Configuration.MoregamesLunafor() : a == 2 ? Configuration.MoregamesHesket() : Configuration.MoregamesTamblor();
        if (c.Lunafor) return a == 3 ? Configuration.MoregamesHesket() : a == 2 ? Configuration.MoregamesGorrin() : Configuration.MoregamesTamblor();
        return null;
    }

    public const string StarInfoText = "Collect stars to get the Star Jambrel!";
    public const string ScoreInfoText = "Collect score to get the Score Jambrel!";

    public void showstarinfopopup() => StartRoutine(InfoBubble(starinfo, starinfotext, StarInfoText));
    public void showscoreinfopopup() => StartRoutine(InfoBubble(scoreinfo, scoreinfotext, ScoreInfoText));

    /// <summary>
    /// Runs as a routine: it shows the bubble, waits three seconds and hides it. The English
    /// sentence itself is passed as the word to translate, so changing StarInfoText or
    /// ScoreInfoText changes the lookup too.
    /// </summary>
    private static IEnumerator InfoBubble(SceneObject? bubble, Label? text, string key)
    {
        bubble?.SetActive(true);
        if (text != null) Language.StartGlobalTranslateWord(text, key, 0, "");
        yield return Wait.Seconds(3f);
        bubble?.SetActive(false);
    }

    public void Showleaderboard()
    {
        // Before the service is ready, a press only starts its initialization; the leaderboard
        // needs another press afterwards.
        var s = Facilities.Current.GameServices;
        if (s.IsInitialized) s.ShowLeaderboard();
        else s.Initialize();
    }

    public void Showachievement()
    {
        var s = Facilities.Current.GameServices;
        if (s.IsInitialized) s.ShowAchievements();
        else s.Initialize();
    }

    /// <summary>The map's own advertisement offer: it pays the lives popup's free play, once.</summary>
    public void odullureklamgoster() => LifePopup.AskForFreePlay(AdsManager);

    public void page1() => Page(1);
    public void page2() => Page(2);
    public void page3() => Page(3);
    public void page4() => Page(4);
    public void page5() => Page(5);
    public void page6() => Page(6);
    public void page7() => Page(7);

    /// <summary>
    /// Returns the field itself, so one lookup serves for reading and writing. Numbers outside 1 to
    /// 6 fall to page 7, as they do in PagePath; the two must agree.
    /// </summary>
    private ref bool PageFlag(int n)
    {
        switch (n)
        {
            case 1: return ref onpage1;
            case 2: return ref onpage2;
            case 3: return ref onpage3;
            case 4: return ref onpage4;
            case 5: return ref onpage5;
            case 6: return ref onpage6;
            default: return ref onpage7;
        }
    }

    private static string PagePath(int n) => n switch
    {
        1 => Configuration.page1(),
        2 => Configuration.page2(),
        3 => Configuration.page3(),
        4 => Configuration.page4(),
        5 => Configuration.page5(),
        6 => Configuration.page6(),
        _ => Configuration.page7(),
    };

    private void Page(int n)
    {
        // A ref local: setting shown further down writes the onpage field, not a copy.
        ref var shown = ref PageFlag(n);
        if (!shown)
        {
            // Each page has its own parent, "Canvas1" to "Canvas7".
            Resources.Instantiate(PagePath(n), SceneObject.Find("Canvas" + n.ToString(CultureInfo.InvariantCulture)));
            shown = true;
        }
        // Opening any other page closes page 1 and clears its flag, so that it can be opened
        // again; page 1 itself closes nothing.
        if (n == 1) return;
        try
        {
            SceneObject.Find("page1(Clone)")?.Destroy();
            onpage1 = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The page list is optional; nothing to mend.
        }
    }

    /// <summary>A page's own close control: the page goes and may be opened again.</summary>
    public void ClosePage(int n)
    {
        // Both steps belong together: with the flag still set, Page would take the page as shown
        // and not place it again.
        SceneObject.Find("page" + n.ToString(CultureInfo.InvariantCulture) + "(Clone)")?.Destroy();
        PageFlag(n) = false;
    }

    public void ShowLoadingImage() => PlaceUnderCanvas(Configuration.LoadingImage());

    public void gemboxenable()
    {
        var config = Configuration.instance;
        if (config == null) return;
        var u = Store.GetInt("usedgame", 0);
        var t = Store.GetInt("totalusedgame", 0);
        // All three must hold. BeginLevelGembox is compared here with a count from the store, not
        // with the opened level. With limits of 10 and 5, stored values of 12 and 4 still return.
        // The flags set at the end make a second call return here.
        if (t < config.BeginLevelGembox || u < config.reenable || !config.GemboxDeactive) return;
        // Without a live GemBox the flags below are still switched over.
        if (GemBox.instance is { } box)
        {
            box.sifirla();
            box.enablegembox();
            box.TurnWheelButtonClick();
        }
        config.GemboxActive = true;
        config.GemboxDeactive = false;
    }

    private static void PlaceUnderCanvas(string path)
    {
        // The null result is the sign of a missing template; it is logged and the map goes on.
        if (Resources.Instantiate(path, SceneObject.Find("Canvas")) == null)
            Log.Warn($"the map cannot open \"{path}\": no such template");
    }

    // ---- debug handlers (bound to no shipped button) ----

    public void AISwitch()
    {
        var ai = SceneObject.Find("AI")?.GetComponent<AI>();
        var toggle = SceneObject.Find("Toggle")?.GetComponent<Toggle>();
        if (ai != null && toggle != null) ai.AILive = toggle.Checked;
    }

    public void ChangeSimplity()
    {
        if (InputText == null || AI.instance is not { } ai) return;
        // Takes a dot as the decimal sign whatever the device language, so "0.5" passes and "0,5"
        // is refused. The finite check is needed because parsing accepts NaN and infinity.
        // NewSimplicity follows only when CorrectDifficulty next runs.
        if (float.TryParse(InputText.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            ai.Simplicity = value;
        else Log.Warn($"\"{InputText.Text}\" is not a difficulty value; it stays {ai.Simplicity.ToString(CultureInfo.InvariantCulture)}");
    }

    public void hepsiniac() => CoreData.instance?.SaveOpendedLevel(399);

    public void hepsinsil() => DeleteEverything();
    public void hepsinisil() => DeleteEverything();

    /// <summary>
    /// Takes every stored key, including the first-visit and help marks, so the next map start
    /// gives the reward lives again and may show the hints again.
    /// </summary>
    private static void DeleteEverything()
    {
        Store.DeleteAll();
        Store.Flush();
    }

    public static void FirstSetup()
    {
        // The wipe comes first; after the writes below it would erase the starting values.
        DeleteEverything();
        // The starting stock goes through one OneWrite call. Eight stocks of 2 make BoosterHalves
        // return 8.
        CoreData.instance?.OneWrite(() =>
        {
            // Cannot be null at the start of the call, since the delegate is handed over only when
            // an instance exists.
            var d = CoreData.instance!;
            d.SavePlayerCoin(25);
            d.SavePlayerStars(0);
            d.SavePlayerPuan(25);
            d.SaveSingleBreaker(2);
            d.SaveRowBreaker(2);
            d.SaveColumnBreaker(2);
            d.SaveRainbowBreaker(2);
            d.SaveOvenBreaker(2);
            d.SaveBeginFiveMoves(2);
            d.SaveBeginRainbow(2);
            d.SaveBeginBombBreaker(2);
        });
        // Set on the live object, apart from the stock written above; without a NewLife this step
        // is skipped.
        if (NewLife.instance is { } life) life.lives = 5;
    }
}
