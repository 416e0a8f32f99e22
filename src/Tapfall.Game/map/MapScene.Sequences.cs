using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The map's two visit sequences: the entry chain (<see cref="StartGame"/>), which opens at most four
/// popups one after another and fills the boxes, and the return from a level
/// (<see cref="OpenLevelPopup"/>), which flies the won stars and score into the boxes and opens the next
/// level's popup. Each popup of a chain is waited for through the close handshake
/// (<see cref="Configuration.CloseClick"/>); a step that opens nothing passes in the same frame.
/// </summary>
public sealed partial class MapScene
{
    public const string StarTargetName = "StarTarget";
    public const string ScoreTargetName = "ScoreTarget";
    public const string StarChallengeTargetName = "StarChallengeTarget";
    public const string LevelChallengeTargetName = "LevelChallengeTarget";
    public const string PlayButtonName = "PLAY";

    /// <summary>Sorting order of a flying star on the interface layer: above the boxes and the dim layer, below the popups.</summary>
    public const int FlightSortingOrder = 15;

    public static readonly Vector3 StarBend = new(2, 1, 2);
    public static readonly Vector3 ScoreBend = new(-2, 1, 2);
    public const float StarFlightSeconds = 0.5f;
    public const float ScoreFlightSeconds = 0.05f;
    public const float FlightStepSeconds = 0.05f;

    private Routine? sequence;

    /// <summary>The visit's entry or return sequence has not ended yet.</summary>
    public bool SequenceRunning => sequence is { IsDone: false };

    private void StartSequence(IEnumerator body) => sequence = StartRoutine(body);

    // ---- the entry chain ----

    /// <summary>The entry sequence, for a visit without a level to offer.</summary>
    public IEnumerator StartGame()
    {
        var config = Configuration.instance;
        var data = CoreData.instance;
        if (config == null || data == null) yield break;

        if (config.MenuToMap)
        {
            ResetScoreProgressBar();
            ResetScoreAmountLabel();
            ResetStarProgressBar();
            ResetStarsAmountLabel();
        }
        else
        {
            UpdateFinalScoreProgressBar();
            UpdateFinalStarProgressBar();
            UpdateFinalStarsAmountLabel();
            UpdateFinalScoreAmountLabel();
        }
        yield return Wait.Seconds(0.2f);

        var opened = Lowered(FirstSlot(config));
        while (!Released(opened)) yield return null;
        opened = Lowered(SecondSlot(config, data.openedLevel));
        while (!Released(opened)) yield return null;
        opened = Lowered(MessageBoard(config));
        while (!Released(opened)) yield return null;
        opened = Lowered(DailyLife(config));
        while (!Released(opened)) yield return null;
        yield return Wait.Seconds(0.2f);

        var starTarget = SceneObject.Find(StarTargetName);
        if (config.MenuToMap)
            StartRoutine(CountUpToTarget(sandikText, starprogress, 0, data.playerStars, StarBoxFull(), 1, starTarget));
        yield return Wait.Seconds(0.1f);
        if (StarBoxIsFull()) FullBoxShowing(scoreBox: false);
        else HideGift(scoreBox: false);
        yield return Wait.Seconds(0.8f);

        if (config.MenuToMap)
            StartRoutine(CountUpToTarget(puanText, scoreprogress, 0, data.playerPuan, ScoreBoxFull(), 5000, SceneObject.Find(ScoreTargetName)));
        yield return Wait.Seconds(0.1f);
        if (ScoreBoxIsFull()) FullBoxShowing(scoreBox: true);
        else HideGift(scoreBox: true);

        if (config.MenuToMap)
        {
            yield return Wait.Seconds(0.8f);
            if (config.StarChallenge && !config.GiftBox && SceneObject.Find(StarChallengeTargetName) is { } star)
                StartRoutine(CountUpToTargetEfect(star, 3, 1));
            yield return Wait.Seconds(0.8f);
            if (config.LevelChallengeEvent && (AI.instance?.WinLevel ?? 0) > 0 && SceneObject.Find(LevelChallengeTargetName) is { } level)
                StartRoutine(CountUpToTargetEfect(level, 3, 1));
            yield return Wait.Seconds(0.1f);
        }

        // The remote values were not applied yet in this run: try the sync again.
        if (config.FirstOpen && SceneObject.FindComponent<MenuScene>() == null) MenuScene.Create();
    }

    /// <summary>The first slot: the gem-box window once per install, or the more-games window.</summary>
    private SceneObject? FirstSlot(Configuration config)
    {
        if (Rand.Range(0, 2) == 1)
        {
            if (Rand.Range(0, 2) != 0) return null;
            if (Store.GetInt("GemboxShowed", 0) != 0 || Store.GetInt("Event1EnableGEM BOX", 0) != 1 || GetGift) return null;
            if (SceneObject.Find("Gembox(Clone)")?.GetComponent<EventManager>() is not { } gemBox) return null;
            var window = OpenedUnderCanvas(gemBox.E1_Pencere_goster);
            Store.SetInt("GemboxShowed", 1);
            Store.Flush();
            return window;
        }
        if (!config.MoreGames || GetGift) return null;
        // The other products of this edition whose promotion reward was never given.
        string[]? others = config.Hesket ? ["Lunafor", "Tamblor", "Gorrin"]
            : config.Gorrin ? ["Lunafor", "Tamblor", "Hesket"]
            : config.Lunafor ? ["Hesket", "Tamblor", "Gorrin"]
            : null;
        if (others == null || others.All(name => Store.GetInt(name + " Odul Verildi", 0) != 0)) return null;
        return OpenedUnderCanvas(ShowMoreGames);
    }

    /// <summary>The second slot: the level-challenge popup, the star challenge, or (Hesket) the free gift boxes.</summary>
    private SceneObject? SecondSlot(Configuration config, int level)
    {
        var a = Rand.Range(0, config.Hesket ? 5 : 2);
        return a switch
        {
            0 when !GetGift && config.LevelChallengeEvent && Store.GetInt("Event1EnableGift Box", 0) == 1 && level >= config.BeginLevelLevelChallenge
                => OpenedUnderCanvas(GiftBoxGoster),
            1 when !GetGift && config.MenuToMap && config.StarChallengeEvent && Store.GetInt("StarChallengeHediyeAlindi", 0) == 0
                && level >= config.BeginLevelStarChallenge
                => OpenedUnderCanvas(ShowStarChallenge),
            >= 2 when config.Hesket && level >= 8 && config.MenuToMap && config.ActiveFreeBoxesCount == 0 && config.ReadyFreeBoxesCount == 0
                => OpenedUnderCanvas(() => PlaceUnderCanvas(FreeGiftBoxes.PopupPath)),
            _ => null,
        };
    }

    /// <summary>The remote message, as the last sync brought it (not whatever a help text left in the message fields).</summary>
    private static SceneObject? MessageBoard(Configuration config)
    {
        if (!config.MessagePopup || !config.MenuToMap) return null;
        return OpenedUnderCanvas(() => Configuration.OpenInfoPopup(config.SyncedMessageTitle, config.SyncedMessageInfo));
    }

    /// <summary>The daily timed unlimited life, once per cycle of the daily gifts.</summary>
    private static SceneObject? DailyLife(Configuration config)
    {
        if (!config.DailyRewardTimeLive || Store.GetInt(DailyLifeKey, 0) != 0 || NewLifeRewardTime.instance is not { } unlimited) return null;
        var popup = OpenedUnderCanvas(() => unlimited.StartRewardLife(config.DailyRewardTime));
        Store.SetInt(DailyLifeKey, 1);
        Store.Flush();
        return popup;
    }

    public const string DailyLifeKey = "DailyRewardLifeTimeAlindi";

    // ---- the return from a level ----

    /// <summary>The return sequence, for a visit with a level waiting in <see cref="Configuration.autoPopup"/>.</summary>
    public IEnumerator OpenLevelPopup()
    {
        var config = Configuration.instance;
        var data = CoreData.instance;
        if (config == null || data == null) yield break;
        var winStars = config.WinStarAmount;
        var winScore = config.WinScoreAmount;

        UpdateOldProgressBar();
        UpdateOldScoreStarAmountLabel();
        yield return Wait.Seconds(0.2f);

        if (data.playerStars - winStars >= StarBoxFull()) FullBoxShowing(scoreBox: false);
        else HideGift(scoreBox: false);
        yield return Wait.Seconds(0.5f);

        // A missing start or target skips its flights, never the rest: the popup must still open.
        var play = SceneObject.Find(PlayButtonName);
        if (winStars >= 1)
        {
            var target = SceneObject.Find(StarTargetName);
            var from = data.playerStars - winStars;
            if (play != null && target != null)
                for (var i = 0; i < winStars; i++)
                {
                    yield return StartRoutine(Flight(play, target, StarFlightSeconds, StarBend));
                    StartRoutine(CountUpToTarget(sandikText, starprogress, from + i, from + i + 1, StarBoxFull(), 1, target));
                }
            if (StarBoxIsFull()) FullBoxShowing(scoreBox: false);
        }
        yield return Wait.Seconds(0.2f);

        if (data.playerPuan - winScore >= ScoreBoxFull()) FullBoxShowing(scoreBox: true);
        else HideGift(scoreBox: true);
        yield return Wait.Seconds(0.1f);

        if (winScore >= 1)
        {
            var target = SceneObject.Find(ScoreTargetName);
            var from = data.playerPuan - winScore;
            if (play != null && target != null)
                for (var i = 0; i < winScore; i += 1000)
                {
                    yield return StartRoutine(Flight(play, target, ScoreFlightSeconds, ScoreBend));
                    StartRoutine(CountUpToTarget(puanText, scoreprogress, from + i, from + i + 1000, ScoreBoxFull(), 1000, target));
                }
            if (ScoreBoxIsFull()) FullBoxShowing(scoreBox: true);
        }
        // The last count-up may aim past the total by up to 999: the label ends on the true total.
        UpdateFinalScoreProgressBar();
        UpdateFinalScoreAmountLabel();
        yield return Wait.Seconds(0.2f);

        if (config.StarChallenge && !config.GiftBox && play != null && SceneObject.Find(StarChallengeTargetName) is { } starChallenge)
            for (var k = 1; k <= winStars; k++)
            {
                yield return StartRoutine(Flight(play, starChallenge, StarFlightSeconds, StarBend));
                Ring(starChallenge);
            }
        yield return Wait.Seconds(0.2f);

        if (config.LevelChallengeEvent && config.GiftBoxWinNum >= 1 && config.GiftBox && play != null
            && SceneObject.Find(LevelChallengeTargetName) is { } levelChallenge)
        {
            yield return StartRoutine(Flight(play, levelChallenge, StarFlightSeconds, StarBend));
            Ring(levelChallenge);
        }
        yield return Wait.Seconds(0.5f);

        var missions = config.MissionChallengeEvent && !MissionChallenge.MissionComplete()
            && Store.GetInt("MissionChallengeEnable", 0) == 1 && Store.GetInt("MissionChallengeHediyeAlindi", 0) == 0;
        var opened = Lowered(missions ? OpenedUnderCanvas(MissionChallenge.ShowMiniMissionChallenge) : null);
        while (!Released(opened)) yield return null;

        var freeBoxes = data.openedLevel == 7 && config.ActiveFreeBoxesCount == 0 && config.Hesket;
        opened = Lowered(freeBoxes ? OpenedUnderCanvas(() => PlaceUnderCanvas(FreeGiftBoxes.PopupPath)) : null);
        while (!Released(opened)) yield return null;
        yield return Wait.Seconds(0.5f);

        OpenWaitingLevel(config);
    }

    /// <summary>
    /// Loads the waiting level and opens its pre-level popup, unless the box tutorial or a pointing hand
    /// keeps it shut or the player opened one meanwhile. A level that cannot load is named instead.
    /// </summary>
    private void OpenWaitingLevel(Configuration config)
    {
        var level = config.autoPopup;
        config.autoPopup = 0;
        if (!PlayLauncher.LoadStage(level, out var error))
        {
            FirstScene.ShowUnplayable(level, error);
            return;
        }
        if (config.pause || (config.EpisodePlay && !config.GiftBox && GetGift) || LevelStart.PopupOpen()) return;
        levelPopup?.OpenPopup();
    }

    // ---- the close handshake ----

    /// <summary>
    /// Calls <paramref name="open"/> and gives back the window it placed under "Canvas", or null when it
    /// placed none (a gate inside it said no, or its template is missing).
    /// </summary>
    private static SceneObject? OpenedUnderCanvas(Action open)
    {
        var before = SceneObject.Find("Canvas")?.Children.ToHashSet() ?? [];
        open();
        if (SceneObject.Find("Canvas") is not { } canvas) return null;
        var children = canvas.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i].IsAlive && !before.Contains(children[i])) return children[i];
        return null;
    }

    /// <summary>The handshake for a step: lowered while the window it opened is up, raised when it opened none.</summary>
    private static SceneObject? Lowered(SceneObject? opened)
    {
        if (Configuration.instance is { } config) config.CloseClick = opened == null;
        return opened;
    }

    /// <summary>
    /// Whether the chain may go on past the window a step opened (checked once a frame). A window that
    /// went, or only hid, without raising the handshake raises it here, so a chain never hangs.
    /// </summary>
    private static bool Released(SceneObject? opened)
    {
        var config = Configuration.instance;
        if (config == null || config.CloseClick || opened == null) return true;
        if (opened.IsAlive && opened.ActiveInHierarchy) return false;
        Log.Info($"{opened.Name} went without releasing the map's popup chain; the chain goes on");
        config.CloseClick = true;
        return true;
    }

    // ---- the full boxes ----

    /// <summary>
    /// A full box shows its gift button and shake; every ninth showing, or the first ever, also a
    /// pointing hand over the box. The score box always marks the gift on show.
    /// </summary>
    private void FullBoxShowing(bool scoreBox)
    {
        var config = Configuration.instance;
        if (config == null) return;
        var gift = scoreBox ? puanGift : starGift;
        gift?.SetActive(true);
        (scoreBox ? puanshake : starshake)?.SetActive(true);
        if (scoreBox) GetGift = true;
        config.GiftTiklanmadi++;
        var key = scoreBox ? "scorehelpshow" : "starhelpshow";
        if ((Store.GetInt(key, 0) == 0 || config.GiftTiklanmadi % 9 == 0) && SceneObject.Find("Hand(Clone)") == null
            && SceneObject.Find(scoreBox ? "PuanKutu" : "StarKutu") is { } box)
            ShowHand(box, gift, key);
        AudioManager.instance?.giftbuton();
    }

    private void HideGift(bool scoreBox)
    {
        (scoreBox ? puanGift : starGift)?.SetActive(false);
        (scoreBox ? puanshake : starshake)?.SetActive(false);
    }

    // ---- flights, count-ups, rings, scroll ----

    /// <summary>Where a flight starting at <paramref name="from"/> for <paramref name="to"/> is at <paramref name="u"/> (0..1) of its time.</summary>
    public static Vector3 ArcPoint(Vector3 from, Vector3 to, Vector3 bend, float u) =>
        from + (to - from) * u + bend * MathF.Sin(MathF.PI * u);

    /// <summary>
    /// One gold star on an arc from <paramref name="from"/> to <paramref name="to"/> in
    /// <paramref name="seconds"/>, placed every 0.05 s of game time; it goes short of the end.
    /// </summary>
    public IEnumerator Flight(SceneObject from, SceneObject to, float seconds, Vector3 bend)
    {
        var star = Resources.Instantiate(Configuration.StarGold());
        if (star == null) yield break;
        if (star.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.SortingLayer = SortingLayers.UILayer;
            sprite.SortingOrder = FlightSortingOrder;
        }
        star.SetParent(from, keepWorldPlacement: true);
        var start = WorldOf(from);
        var end = WorldOf(to);
        var t0 = World.Time.GameTime;
        var u = 0f;
        while (true)
        {
            if (!star.IsAlive) yield break;
            star.Transform.Position = ArcPoint(start, end, bend, u);
            yield return Wait.Seconds(FlightStepSeconds);
            var now = World.Time.GameTime;
            if (now >= t0 + seconds) break;
            u = Math.Clamp((now - t0) / seconds, 0f, 1f);
        }
        star.Destroy();
    }

    private static Vector3 WorldOf(SceneObject o) =>
        o.GetComponent<Widget>() is { } widget ? widget.WorldPosition : o.Transform.Position;

    /// <summary>
    /// Counts a box's label and bar from <paramref name="CurrentValue"/> up to <paramref name="TargetValue"/>
    /// by <paramref name="speed"/> a step, one step every 0.1 s, with the coin sound and a ring at
    /// <paramref name="TargetNull"/> each step.
    /// </summary>
    public IEnumerator CountUpToTarget(Label? Label, ImageWidget? ProgressBar, int CurrentValue, int TargetValue, int RequestValue, int speed,
        SceneObject? TargetNull)
    {
        if (TargetValue == 0)
        {
            if ((CoreData.instance?.playerPuan ?? 0) == 0)
            {
                ResetScoreAmountLabel();
                ResetScoreProgressBar();
            }
            if ((CoreData.instance?.playerStars ?? 0) == 0)
            {
                ResetStarsAmountLabel();
                ResetStarProgressBar();
            }
        }
        var full = Math.Max(1, RequestValue);
        // A step of 0 or less would never arrive.
        speed = Math.Max(1, speed);
        while (CurrentValue < TargetValue)
        {
            CurrentValue = Math.Clamp(CurrentValue + speed, 0, TargetValue);
            if (Label != null) Label.Text = CurrentValue.ToString(CultureInfo.InvariantCulture) + "/" + RequestValue.ToString(CultureInfo.InvariantCulture);
            if (ProgressBar != null) ProgressBar.FillAmount = (float)CurrentValue / full;
            AudioManager.instance?.CoinPayAudio();
            Ring(TargetNull);
            yield return Wait.Seconds(0.1f);
        }
    }

    /// <summary>Rings at <paramref name="TargetNull"/> with the star sound, 0.1 s apart, while a counter raised by <paramref name="smooth"/> stays below <paramref name="soundCount"/>.</summary>
    public IEnumerator CountUpToTargetEfect(SceneObject? TargetNull, int soundCount, int smooth)
    {
        if (smooth <= 0) yield break;
        for (var counter = 0f; counter < soundCount; counter += smooth)
        {
            Ring(TargetNull);
            AudioManager.instance?.Star1Audio();
            yield return Wait.Seconds(0.1f);
        }
    }

    private static void Ring(SceneObject? at)
    {
        if (at == null || !at.IsAlive) return;
        var p = WorldOf(at);
        Effects.Spawn(Configuration.RingExplosion(), new Vector3(p.X, p.Y, 0));
    }

    /// <summary>Glides the map content to <paramref name="target"/> over about a second of fixed steps, never past its top.</summary>
    public IEnumerator ScrollContent(Vector3 target)
    {
        if (scrollContent == null) yield break;
        if (target.Y > 0) target.Y = 0;
        var from = scrollContent.Transform.LocalPosition;
        var h = TimeState.FixedStep;
        for (var t = h; t <= 1f; t += h)
        {
            yield return Wait.FixedStep;
            if (scrollContent == null) yield break;
            scrollContent.Transform.LocalPosition = from + (target - from) * t;
        }
        yield return Wait.FixedStep;
        if (scrollContent != null) scrollContent.Transform.LocalPosition = target;
    }
}
