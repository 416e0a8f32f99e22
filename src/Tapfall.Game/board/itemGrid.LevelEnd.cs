using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// The end of a level: the pre-win auto play that spends the moves left as specials, the win road,
// the lose road, the praise popups, and the arena and new-episode popups of the Lunafor edition.
public sealed partial class itemGrid
{
    // The win was recorded (by the win road, or on leaving the board while the moves were spent).
    private bool winRecorded;
    private bool winRoadStarted;

    /// <summary>Whether this level's win has been recorded.</summary>
    public bool WinRecorded => winRecorded;

    /// <summary>The specials the auto play fires one by one; colour hunters are not among them.</summary>
    private static bool FiredAtWin(ITEM_TYPE t) => t is ITEM_TYPE.ITEM_COLORCONE or ITEM_TYPE.ITEM_BOMB or ITEM_TYPE.ITEM_BIGBOMB
        or ITEM_TYPE.ITEM_MEDBOMB or ITEM_TYPE.ITEM_CROSS or ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW;

    /// <summary>Up to <paramref name="number"/> different plain cubes of the board, picked at random (caged ones too).</summary>
    public List<Item> GetRandomItems(int number)
    {
        var candidates = new List<Item>();
        foreach (var piece in GetListItems())
            if (piece != null && piece.node != null && piece.IsCookie()) candidates.Add(piece);
        var result = new List<Item>();
        while (result.Count < number && candidates.Count > 0)
        {
            var k = Rand.Range(0, candidates.Count);
            result.Add(candidates[k]);
            candidates.RemoveAt(k);
        }
        return result;
    }

    /// <summary>Every special the auto play fires, in board order; the list is reused by the next call.</summary>
    public List<Item> GetAllSpecialItems()
    {
        specialsAtWin.Clear();
        foreach (var n in nodes)
            if (n.item is { IsAlive: true } piece && FiredAtWin(piece.type)) specialsAtWin.Add(piece);
        return specialsAtWin;
    }

    // Asked again after each special fires, until none is left.
    private readonly List<Item> specialsAtWin = new();

    /// <summary>The goals are met with moves left: a banner, every move left becomes a special, they all fire, then the win road.</summary>
    public IEnumerator PreWinAutoPlay()
    {
        Log.Info("level complete with moves left: the pre-win auto play starts");
        EnsureLevelScreens();
        if (Object.GetComponent<WonLevelGuard>() == null) Object.AddComponent<WonLevelGuard>().board = this;
        HideHint();
        dropTime = 1;
        state = GAME_STATE.OPENING_POPUP;
        yield return Wait.Seconds(0.5f);

        var config = Configuration.instance;
        OpenWith(completedPopup);
        BackgroundMusic.instance?.StopMusic();
        if (config != null) config.playing = false;
        AudioManager.instance?.PopupCompletedAudio();
        yield return Wait.EndOfFrame;

        AudioManager.instance?.PopupCompletedMusicAudio();
        yield return Wait.Seconds(1.75f);

        ClosePopupNamed(LevelScreens.CompletedInstance);
        if (!Next) NextButon?.SetActive(true);
        yield return Wait.Seconds(0.5f);

        try { LevelScreens.OpenUnderCanvas(LevelScreens.ConfettiPath); }
        catch (Exception) { /* the confetti is only decoration */ }
        if (Next) yield break;

        state = GAME_STATE.PRE_WIN_AUTO_PLAYING;
        // Held through the waits: a cube that died may come back as another piece.
        var picked = new HandleList<Item>();
        picked.AddRange(GetRandomItems(moveLeft));
        for (var k = 0; k < picked.Count; k++)
        {
            if (Next) yield break;
            // A cube may have gone since the pick; its move stays unspent.
            if (picked[k] is not { IsAlive: true, destroying: false } cube || !cube.IsCookie()) continue;
            cube.SetRandomNextType();
            cube.nextSound = false;
            moveLeft--;
            UITop?.DecreaseMoves(true);
            yield return StartRoutine(FlyStar(cube.Transform.Position));
            if (picked[k] is { IsAlive: true } landed) landed.Destroy(false);
            yield return Wait.Seconds(0.1f);
        }

        if (Next) yield break;
        yield return Wait.Seconds(0.1f);

        // Fire the specials one by one, with a settle pass whenever none is left, until the board is calm.
        // Bounded, so a special that refuses to fire cannot hold the win back for ever.
        var rounds = 0;
        var limit = 4 * Math.Max(1, nodes.Count) + 20;
        while (!Next && rounds < limit)
        {
            var specials = GetAllSpecialItems();
            if (specials.Count > 0)
            {
                rounds++;
                specials[Rand.Range(0, specials.Count)].Destroy(false);
                while (destroyingItems >= 1) yield return Wait.Seconds(0.2f);
                yield return Wait.EndOfFrame;
                yield return Wait.Seconds(0.2f);
                while (droppingItems >= 1) yield return Wait.Seconds(0.2f);
                yield return Wait.EndOfFrame;
                continue;
            }
            rounds++;
            yield return StartRoutine(DestroyMatches());
            if (Next) yield break;
            if (GetAllSpecialItems().Count == 0) break;
        }
        if (Next) yield break;

        while (destroyingItems >= 1) yield return Wait.Seconds(0.2f);
        yield return Wait.EndOfFrame;
        if (Next) yield break;
        while (droppingItems >= 1) yield return Wait.Seconds(0.2f);
        yield return Wait.EndOfFrame;

        if (!Next) NextToWin();
    }

    // A gold star from the moves counter to the cube, in 0.05 s along a small arc.
    private IEnumerator FlyStar(Vector3 end)
    {
        var star = Resources.Instantiate(Configuration.StarGold());
        if (star == null) yield break;
        var start = UITop?.movesText is { } moves ? moves.WorldPosition : end;
        start.Z = end.Z;
        const float seconds = 0.05f;
        var t0 = World.Time.GameTime;
        star.Transform.Position = start;
        while (true)
        {
            yield return null;
            var now = World.Time.GameTime;
            if (!star.IsAlive || now >= t0 + seconds) break;
            var u = Math.Clamp((now - t0) / seconds, 0f, 1f);
            star.Transform.Position = start + (end - start) * u + new Vector3(1, 1, 0) * MathF.Sin(MathF.PI * u);
        }
        Destroy(star);
    }

    /// <summary>The skip button and the end of the auto play: starts the win road once.</summary>
    public void NextToWin()
    {
        if (winRoadStarted) return;
        winRoadStarted = true;
        RunRoutine(StartNext());
    }

    /// <summary>The win road: the result is saved, the win popup opens, then the edition's arena and episode popups.</summary>
    public IEnumerator StartNext()
    {
        Next = true;
        NextButon?.SetActive(false);
        AudioManager.instance?.audioSource?.Stop();
        BackgroundMusic.instance?.StopMusic();
        AdsManager?.ShowInter();
        var config = Configuration.instance;
        if (config != null) config.playing = false;
        yield return Wait.Seconds(0.5f);
        // A sweep or a chain that the last specials set off still scores: the result and the win
        // screen wait for the level's final score. Bounded, so a stuck counter cannot hold the win.
        for (var waited = 0f; StillScoring() && waited < CalmWaitSeconds; waited += 0.1f)
            yield return Wait.Seconds(0.1f);

        state = GAME_STATE.OPENING_POPUP;
        RecordWin();
        AudioManager.instance?.PopupWinAudio();
        OpenWinPopup();
        RemindOrCancelLivesFull(config);
        yield return Wait.EndOfFrame;

        if (config is not { Lunafor: true }) yield break;
        if (config.ArenaMode)
        {
            RefundArenaFee();
            ShowNewArenaPopup();
        }
        if (config.EpisodePlay)
        {
            var episode = EpisodeNumberFor(CoreData.instance?.openedLevel ?? 0);
            if (episode > 0)
            {
                Store.SetInt("EpisodeNumber", episode);
                Store.Flush();
                LevelScreens.OpenUnderCanvas(Configuration.NewEpisodePopup());
                AudioManager.instance?.giftbuton();
            }
        }
    }

    /// <summary>The longest the win road waits for the board to stop scoring.</summary>
    public const float CalmWaitSeconds = 10f;

    /// <summary>Pieces are still dying, falling or flying, or a sweep or a combination runs.</summary>
    public bool StillScoring() =>
        destroyingItems > 0 || droppingItems > 0 || flyingItems > 0 || huntering || merging || boosterdestroying || matching > 0;

    /// <summary>Saves the win once, whichever way the level is left.</summary>
    private void RecordWin()
    {
        if (winRecorded) return;
        winRecorded = true;
        SaveLevelInfo();
    }

    /// <summary>
    /// The board goes away while the won level's moves are still being spent (the back key, a quit):
    /// the win counts as if the skip button had been pressed, without the popups.
    /// </summary>
    internal void RecordWinOnLeave()
    {
        if (!GameOver || winRecorded) return;
        Next = true;
        RecordWin();
        if (Configuration.instance is { Lunafor: true, ArenaMode: true }) RefundArenaFee();
    }

    /// <summary>Gives back the arena entry fee this level took, once.</summary>
    public void RefundArenaFee()
    {
        if (arenaFeeTaken <= 0) return;
        Store.SetInt("staramount", Store.GetInt("staramount", 0) + arenaFeeTaken);
        arenaFeeTaken = 0;
        Store.SetInt(ArenaFeeTakenKey, 0);
        Store.Flush();
    }

    /// <summary>The new-arena popup, once per arena from arena 2 on.</summary>
    public void ShowNewArenaPopup()
    {
        var arena = Store.GetInt("arenanumber", 0);
        var key = ArenaPopupShownKey(arena);
        if (arena < 2 || Store.GetInt(key, 0) != 0) return;
        LevelScreens.OpenUnderCanvas(Configuration.NewArenaPopup());
        Store.SetInt(key, 1);
        Store.Flush();
        AudioManager.instance?.giftbuton();
    }

    /// <summary>The episode a newly opened level begins, or 0 when it begins none.</summary>
    public static int EpisodeNumberFor(int openedLevel) => openedLevel switch
    {
        21 => 2,
        41 => 3,
        71 => 4,
        111 => 5,
        151 => 6,
        201 => 7,
        >= 202 when openedLevel % 50 == 1 => openedLevel / 50 + 3,
        _ => 0,
    };

    private void RemindOrCancelLivesFull(Configuration? config)
    {
        if (config is not { LifeCall: true } || Store.GetInt("isNotifEnabled", 0) != 1) return;
        if (SceneObject.Find(NewLife.ObjectName) == null || NewLife.instance is not { } life) return;
        if (life.lives < life.maxLives) NotificationsSetup.NotificationLifeCall();
        else Facilities.Current.Notifications.Cancel(NotificationsSetup.LifeCallId);
    }

    /// <summary>Opens the win popup.</summary>
    private void OpenWinPopup()
    {
        EnsureLevelScreens();
        OpenWith(winPopup);
    }

    /// <summary>The lose road: an interstitial, the arena number, then the lose popup.</summary>
    public IEnumerator Loser()
    {
        Log.Info("level lost: no moves left");
        EnsureLevelScreens();
        if (Configuration.instance is { } config) config.playing = false;
        yield return Wait.Seconds(0.3f);
        AdsManager?.ShowInter();
        yield return Wait.Seconds(1f);
        if (Configuration.instance is { ArenaMode: true }) updatearenanumber();
        yield return Wait.Seconds(0.2f);
        OpenWith(losePopup);
    }

    /// <summary>"Excellent!" or "Great!" after a big cascade.</summary>
    public void ShowInspiringPopup()
    {
        EnsureLevelScreens();
        if (Rand.Range(1, 3) == 1) RunRoutine(InspiringPopup(excellentPopup as PopupOpener, 1));
        else RunRoutine(InspiringPopup(greatPopup as PopupOpener, 2));
    }

    public IEnumerator InspiringPopup(PopupOpener? popupOpener, int encouraging)
    {
        if (showingInspiringPopup)
        {
            yield return null;
            OpenWith(popupOpener);
        }
        else
        {
            showingInspiringPopup = true;
            OpenWith(popupOpener);
        }
        yield return Wait.Seconds(1f);
        ClosePopupNamed(encouraging == 1 ? LevelScreens.ExcellentInstance : LevelScreens.GreatInstance);
        yield return Wait.Seconds(1f);
        showingInspiringPopup = false;
    }
}

/// <summary>On the board while a won level's moves are spent: leaving the board then still records the win.</summary>
internal sealed class WonLevelGuard : Component
{
    public itemGrid? board;

    protected override void OnDestroy() => board?.RecordWinOnLeave();
}
