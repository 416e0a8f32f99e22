/*
 * Runs a prize wheel from button tap to payout. A tap on the turn button leads to a rewarded
 * advertisement, a free turn or a paid turn, and these meet in TurnWheel, which draws the sector
 * before the wheel moves. OnUpdate then turns the circle frame by frame until EndSpin pays through
 * the sector's callbacks, one of which may start another spin. The next free turn is timed from a
 * stored moment, so the wait goes on while the wheel is closed. Balance changes are saved first;
 * the label then counts from _previousCoinsAmount to the saved value, so that field must be set
 * before the balance changes.
 */
using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>One sector of the prize wheel: its label, its weight in the draw and the prize it pays.</summary>
public sealed class FortuneWheelSector
{
    /// <summary>
    /// Filled once from RewardValue when the manager starts, so a later change of the value does
    /// not reach the label.
    /// </summary>
    public Label? ValueTextObject;
    /// <summary>The number shown on the sector; the prize is what <see cref="RewardCallback"/> does.</summary>
    public int RewardValue = 100;
    /// <summary>
    /// A relative weight, not a percentage: it counts against the sum over the sectors, and a
    /// negative one is taken as 0.
    /// </summary>
    public int Probability = 100;
    /// <summary>
    /// Called in list order when the wheel stops on this sector. An empty list pays nothing and
    /// opens no prize window.
    /// </summary>
    public List<Action> RewardCallback = new();
}

/// <summary>
/// The prize wheel: one free turn per waiting period (the first at once), taken through a rewarded
/// advertisement when one is ready, and paid turns for gems. A spin runs 4 s to a sector drawn in
/// advance by weight, then pays that sector's prize once.
/// </summary>
public sealed class FortuneWheelManager : Component
{
    public const string PopupPath = "Prefabs/EVENTS/FortuneWheelPopup";
    public const string FreeTurnKey = "LastFreeTurnTimeTicks";
    public const string FirstLookKey = "First_Look_Wheel";
    public const float SpinSeconds = 4f;
    /// <summary>Whole turns a spin adds to the drawn sector's angle.</summary>
    public const float ExtraDegrees = 1800f;

    public AdsManager? AdsManager;
    /// <summary>
    /// Tells which placement this copy is. It decides whether the turn buttons are touched, whether
    /// windows are closed at the start and whether the map's gem label is refreshed.
    /// </summary>
    public GAME_STATE state;
    public Button? PaidTurnButton, FreeTurnButton;
    public SceneObject? Circle;
    public Label? DeltaCoinsText, CurrentCoinsText;
    public SceneObject? NextTurnTimerWrapper;
    public Label? NextFreeTurnTimerText;
    public PopupOpener? GiftWheelWindow;
    public int TurnCost = 10;
    public bool _isStarted;
    public FortuneWheelSector[] Sectors = [];
    /// <summary>
    /// The angles are in degrees and the last value is seconds since the spin began. _finalAngle
    /// includes ExtraDegrees, while _startAngle is brought below one full turn after a spin.
    /// </summary>
    public float _finalAngle, _startAngle, _currentLerpRotationTime;
    /// <summary>
    /// The balance from which the label starts counting, not necessarily the one on store.
    /// </summary>
    public int _previousCoinsAmount;
    /// <summary>
    /// The waiting period between free turns. With these defaults it is 10 seconds.
    /// </summary>
    public int TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds = 10;
    public int _timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds;
    /// <summary>
    /// Compared with App.UtcNow, so it must stay in UTC.
    /// </summary>
    public DateTime _nextFreeTurnTime;
    public bool IsPaidTurnEnabled = true, IsFreeTurnEnabled = true;
    public bool _isFreeTurnAvailable;
    /// <summary>
    /// Set when a spin begins and read when it ends, so the prize is settled before the wheel
    /// moves.
    /// </summary>
    public FortuneWheelSector? _finalSector;
    public SceneObject? WinWindow, GiftWheel, WheelInfo;
    /// <summary>A free turn waits for the wheel's own rewarded advertisement to complete.</summary>
    public bool wheel
    {
        // The flag lives in the offer alone, so there is no second copy to keep in step. Touching
        // it creates the offer on first use.
        get => Offer.Pending;
        set => Offer.Pending = value;
    }
    /// <summary>A free turn may be given without an advertisement; false after one was asked for and not completed.</summary>
    public bool reward = true;

    /// <summary>The prize window's picture and amount, set when a prize is paid.</summary>
    public ImageWidget? WinPicture;
    public Label? WinAmount;
    /// <summary>The picture of each sector, in sector order, for the prize window.</summary>
    public string[] SectorPictures = [];

    /// <summary>
    /// Seconds last written to the countdown label, so the text is rebuilt only when the second
    /// changes. -1 matches no countdown value and forces the next write.
    /// </summary>
    private int shownCountdown = -1;

    protected override void OnStart()
    {
        AdsManager ??= SceneObject.Find("AdsManager")?.GetComponent<AdsManager>();
        foreach (var sector in Sectors)
            if (sector.ValueTextObject != null) sector.ValueTextObject.Text = sector.RewardValue.ToString(CultureInfo.InvariantCulture);
        if (!IsFreeTurnEnabled) NextTurnTimerWrapper?.SetActive(false);
        else if (Store.HasKey(FirstLookKey))
        {
            SetNextFreeTime();
            // Written after the time above was computed, so this stamp first counts at the next
            // SetNextFreeTime.
            if (!Store.HasKey(FreeTurnKey)) StoredTicks.WriteNow(FreeTurnKey);
        }
        else
        {
            // No free turn was ever taken, so there is nothing to wait for. OnUpdate leaves this
            // flag and the buttons alone until TurnWheelForFree stores the first-look key.
            _isFreeTurnAvailable = true;
            ShowFreeTurnButton();
            if (NextFreeTurnTimerText != null) NextFreeTurnTimerText.Text = Language.TranslateWord("Ready");
        }
        if (state == MapCopy)
        {
            WinWindow?.SetActive(false);
            GiftWheel?.SetActive(false);
        }
        reward = true;
        _previousCoinsAmount = CoreData.instance?.playerCoin ?? 0;
        SetCoins(_previousCoinsAmount);
    }

    protected override void OnEnable() => Offer.Listen();

    protected override void OnDisable() => Offer.StopListening();

    protected override void OnUpdate()
    {
        // Before the first free turn the set-up's buttons stand; a running spin always runs on.
        if (Store.HasKey(FirstLookKey))
        {
            // Runs before the countdown, so a turn that becomes free in this frame shows its
            // button in the next one.
            ShowTurnButtons();
            if (IsFreeTurnEnabled) UpdateFreeTurnTimer();
        }
        if (!_isStarted) return;
        _currentLerpRotationTime += Timing.DeltaTime;
        // The frame that passes the limit goes to EndSpin, which sets the exact final angle, so a
        // long frame cannot carry the wheel beyond its sector.
        if (_currentLerpRotationTime > SpinSeconds)
        {
            EndSpin();
            return;
        }
        // From 45 to 1845 degrees, 2 s into the spin gives a ratio of 0.5, which Ease maps to 0.5,
        // so the circle stands at 945.
        SetRotation(_startAngle + (_finalAngle - _startAngle) * Ease(_currentLerpRotationTime / SpinSeconds));
    }

    /// <summary>Smootherstep: no speed at either end.</summary>
    public static float Ease(float t) => t * t * t * (10f + t * (6f * t - 15f));

    private void SetRotation(float degrees)
    {
        if (Circle != null) Circle.Transform.LocalRotation = degrees;
    }

    private void EndSpin()
    {
        // Cleared before the prize is paid, because a callback may start a new spin (see Lives);
        // clearing it afterwards would stop that spin.
        _isStarted = false;
        _currentLerpRotationTime = SpinSeconds;
        SetRotation(_finalAngle);
        // Drops the whole turns, so 1845 becomes 45. The circle looks the same and the next spin
        // starts from a small angle.
        _startAngle = _finalAngle % 360f;
        var sector = _finalSector;
        if (sector != null)
        {
            // The picture and amount are set first because the callbacks open the window that
            // shows them.
            ShowPrize(sector);
            // Iterates over a copy, so a callback that changes the list does not break the loop.
            foreach (var pay in sector.RewardCallback.ToArray()) pay();
        }
        StartRoutine(HideCoinsDelta());
    }

    private void ShowPrize(FortuneWheelSector sector)
    {
        var k = Array.IndexOf(Sectors, sector);
        // With fewer pictures than sectors, the previous picture stays.
        if (WinPicture != null && k >= 0 && k < SectorPictures.Length) WinPicture.SpritePath = SectorPictures[k];
        if (WinAmount != null) WinAmount.Text = "x" + sector.RewardValue.ToString(CultureInfo.InvariantCulture);
    }

    // ---- turns ----

    public void TurnWheelButtonClick()
    {
        if (_isStarted) return;
        if (_isFreeTurnAvailable)
        {
            // Readiness as of this tap: the flag is refreshed first.
            AdsManager?.isReadyRewardAds();
            if (AdsManager != null && AdsManager.isReadyReward)
            {
                // Set before asking, since the completion callback sets it back to true and an
                // assignment after the call could overwrite that. It stays false if the
                // advertisement is not completed.
                reward = false;
                if (Offer.Ask(AdsManager)) return;
                // Nothing was shown, so nothing will answer: nothing stays pending.
                reward = true;
            }
            if (!Facilities.Current.Reachability.IsReachable)
            {
                // Without a connection the free turn is not spent; the player gets the information
                // window instead.
                WheelInfo?.SetActive(true);
                AudioManager.instance?.ButtonClickAudio();
                AdsManager.LoadReward();
            }
            else if (!reward)
            {
                Log.Info("odul kapatıldı");
                AudioManager.instance?.ButtonClickAudio();
            }
            else
            {
                // Reached when the network is there, no advertisement could be shown and no
                // earlier one is owed: the turn is given for nothing and the next advertisement is
                // requested.
                TurnWheelForFree();
                AdsManager.LoadReward();
                wheel = false;
            }
            return;
        }
        // The same button buys a turn while no free one is available, provided the balance covers
        // the cost.
        if (IsPaidTurnEnabled && (CoreData.instance?.playerCoin ?? 0) >= TurnCost) TurnWheel(false, false);
    }

    public void TurnWheelbuyButtonClick()
    {
        if (_isStarted) return;
        if ((CoreData.instance?.playerCoin ?? 0) >= TurnCost) TurnWheel(false, false);
    }

    /// <summary>A paid turn without a look at the balance.</summary>
    public void TurnWheelForCoins()
    {
        if (_isStarted) return;
        TurnWheel(false, false);
    }

    public void TurnWheelForFree()
    {
        TurnWheel(true, false);
        // From now on OnUpdate manages the buttons and the countdown. The turn above has already
        // stored the moment they count from.
        Store.SetInt(FirstLookKey, 1);
        AudioManager.instance?.GingerbreadExplodeAudio();
    }

    /// <summary>The angle that brings sector <paramref name="k"/> of <paramref name="n"/> under the pointer.</summary>
    public static float SectorAngle(int k, int n) => (k + 1) * (360 / n);

    /// <summary>
    /// Starts a spin. A free turn restarts the waiting period, a repeat turn (againturn) neither
    /// costs gems nor touches the countdown, and any other turn is charged. The balance is not
    /// checked here, so callers that care must do it.
    /// </summary>
    public void TurnWheel(bool isFree, bool againturn)
    {
        _currentLerpRotationTime = 0f;
        var n = Sectors.Length;
        if (n == 0) return;
        var total = 0;
        foreach (var s in Sectors) total += Math.Max(0, s.Probability);
        // The lower bound of 1 keeps sectors of weight 0 from being reached by the running sum.
        // The Max keeps the bounds apart when the weights add up to 0 or 1.
        var a = Rand.Range(1, Math.Max(2, total));
        var chosen = 0;
        var sum = 0;
        for (var k = 0; k < n; k++)
        {
            // Takes the first sector whose running sum reaches the draw. With weights 100, 50 and
            // 50, a draw of 120 passes 100 and stops at 150, the second sector. If the weights are
            // all 0, none is reached and sector 0 stands.
            sum += Math.Max(0, Sectors[k].Probability);
            if (sum < a) continue;
            chosen = k;
            break;
        }
        _finalSector = Sectors[chosen];
        _isStarted = true;
        // With 8 sectors a step is 45 degrees, so sector index 2 ends at 135 + 1800 = 1935.
        _finalAngle = SectorAngle(chosen, n) + ExtraDegrees;
        var data = CoreData.instance;
        // Taken before the charge, so the label can count down from the old balance.
        _previousCoinsAmount = data?.playerCoin ?? 0;

        if (isFree)
        {
            // Must precede SetNextFreeTime, which reads this stamp back.
            StoredTicks.WriteNow(FreeTurnKey);
            SetNextFreeTime();
            return;
        }
        if (againturn || data == null) return;
        // Saved before UpdateCoinsAmount is started, as that routine takes the current balance as
        // its target.
        data.SavePlayerCoin(data.playerCoin - TurnCost);
        RefreshMapGems();
        AudioManager.instance?.CoinPayAudio();
        ShowDelta("-" + TurnCost.ToString(CultureInfo.InvariantCulture));
        StartRoutine(HideCoinsDelta());
        StartRoutine(UpdateCoinsAmount());
    }

    // ---- free-turn timing ----

    public void SetNextFreeTime()
    {
        (_timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds) = (TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds);
        _nextFreeTurnTime = StoredTicks.Read(FreeTurnKey)
            + new TimeSpan(TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds);
        // Cleared even if the period is already over; UpdateFreeTurnTimer sets it again on its
        // next run.
        _isFreeTurnAvailable = false;
        shownCountdown = -1;
        if (IsButtonState) FreeTurnButton?.Object.SetActive(false);
    }

    public void UpdateFreeTurnTimer()
    {
        if (_isFreeTurnAvailable) return;
        var remaining = _nextFreeTurnTime - App.UtcNow;
        (_timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds) = (remaining.Hours, remaining.Minutes, remaining.Seconds);
        // The parts are whole numbers, so less than a second left already counts as ready. Once
        // the time has passed they are zero or negative, which ends the wait as well.
        if (_timerRemainingHours > 0 || _timerRemainingMinutes > 0 || _timerRemainingSeconds > 0)
        {
            var shown = (_timerRemainingHours * 60 + _timerRemainingMinutes) * 60 + _timerRemainingSeconds;
            if (shown == shownCountdown || NextFreeTurnTimerText == null) return;
            shownCountdown = shown;
            NextFreeTurnTimerText.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}",
                _timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds);
            return;
        }
        if (NextFreeTurnTimerText != null) NextFreeTurnTimerText.Text = Language.TranslateWord("Ready");
        _isFreeTurnAvailable = true;
    }

    /// <summary>Forgets the last free turn (a tool for testing the wheel; on no shipped button).</summary>
    public void ResetTimer() => Store.DeleteKey(FreeTurnKey);

    // ---- buttons ----

    // Placement marks: 2 a win-screen copy, 3 the map's copy (the wheel popup's).
    public const GAME_STATE MapCopy = GAME_STATE.OPENING_POPUP;

    /// <summary>
    /// Copies with another mark leave the turn buttons as they are, since the show, enable and
    /// disable methods check this first.
    /// </summary>
    private bool IsButtonState => state is GAME_STATE.PRE_WIN_AUTO_PLAYING or MapCopy;

    public void ShowTurnButtons()
    {
        if (_isFreeTurnAvailable)
        {
            ShowFreeTurnButton();
            EnableFreeTurnButton();
        }
        else if (IsPaidTurnEnabled)
        {
            ShowPaidTurnButton();
            // Checked on every frame, so the button locks during a spin and unlocks as soon as the
            // balance covers the cost.
            if (_isStarted || (CoreData.instance?.playerCoin ?? 0) < TurnCost) DisablePaidTurnButton();
            else EnablePaidTurnButton();
        }
        else
        {
            // With paid turns off, the free button stays visible but locked while the player
            // waits.
            ShowFreeTurnButton();
            DisableFreeTurnButton();
        }
    }

    public void EnableButton(Button? button)
    {
        if (IsButtonState && button != null) button.Interactable = true;
    }

    public void DisableButton(Button? button)
    {
        if (IsButtonState && button != null) button.Interactable = false;
    }

    public void EnableFreeTurnButton() => EnableButton(FreeTurnButton);
    public void DisableFreeTurnButton() => DisableButton(FreeTurnButton);
    public void EnablePaidTurnButton() => EnableButton(PaidTurnButton);
    public void DisablePaidTurnButton() => DisableButton(PaidTurnButton);

    public void ShowFreeTurnButton()
    {
        if (!IsButtonState) return;
        FreeTurnButton?.Object.SetActive(true);
        // The paid button stays up beside the free one, whereas ShowPaidTurnButton hides the free
        // one.
        PaidTurnButton?.Object.SetActive(true);
    }

    public void ShowPaidTurnButton()
    {
        if (!IsButtonState) return;
        PaidTurnButton?.Object.SetActive(true);
        FreeTurnButton?.Object.SetActive(false);
    }

    // ---- advertisements ----

    private RewardedOffer? offer;

    // A skip leaves reward false: the free turn then comes only through a completed advertisement.
    private RewardedOffer Offer => offer ??= new RewardedOffer(() =>
    {
        // Lifts the block set when the advertisement was asked for, so a later free turn can again
        // be given without one.
        reward = true;
        TurnWheelForFree();
        RefreshMapGems();
    });

    public void RewardedAdCompletedHandler(AdNetwork network, string placement) => Offer.Completed(network, placement);

    public void RewardedAdSkippedHandler(AdNetwork network, string placement) => Offer.Skipped(network, placement);

    /// <summary>Not connected to any advertising event.</summary>
    public void OnVideoComplete()
    {
        Log.Info("Video complete");
        RewardedAdCompletedHandler(AdNetwork.Network1, "");
    }

    /// <summary>Not connected to any advertising event.</summary>
    public void OnVideoDismiss()
    {
        Log.Info("Video dismissed");
        AdsManager.LoadReward();
    }

    // ---- windows ----

    public void ShowGiftWheel()
    {
        AudioManager.instance?.ButtonClickAudio();
        GiftWheelWindow?.OpenPopup();
    }

    public void HideGiftWheel()
    {
        GiftWheel?.SetActive(false);
        AudioManager.instance?.ButtonClickAudio();
    }

    public void closeWheelInfo()
    {
        WheelInfo?.SetActive(false);
        AudioManager.instance?.ButtonClickAudio();
    }

    public void HideWinWindow() => WinWindow?.SetActive(false);

    // ---- gems ----

    public void RewardCoins(int awardCoins)
    {
        // Only displays the award. The caller must already have saved the new balance and put the
        // old one in _previousCoinsAmount.
        ShowDelta("+" + awardCoins.ToString(CultureInfo.InvariantCulture));
        StartRoutine(UpdateCoinsAmount());
    }

    private void ShowDelta(string text)
    {
        if (DeltaCoinsText == null) return;
        DeltaCoinsText.Text = text;
        DeltaCoinsText.Object.SetActive(true);
    }

    public IEnumerator HideCoinsDelta()
    {
        yield return Wait.Seconds(1f);
        DeltaCoinsText?.Object.SetActive(false);
    }

    public IEnumerator UpdateCoinsAmount()
    {
        // Read once at the start, so a balance change during the half second is not followed.
        var target = CoreData.instance?.playerCoin ?? 0;
        var elapsed = 0f;
        while (elapsed < 0.5f)
        {
            // Going from 100 to 125, after 0.25 s the factor is 0.5 and 112.5 is shown as 112.
            SetCoins((int)MathF.Floor(_previousCoinsAmount + (target - _previousCoinsAmount) * Math.Clamp(elapsed * 2f, 0f, 1f)));
            elapsed += Timing.DeltaTime;
            yield return null;
        }
        _previousCoinsAmount = target;
        // Writes the exact target, as the last step of the loop usually falls short of it.
        SetCoins(target);
    }

    private void SetCoins(int value)
    {
        if (CurrentCoinsText != null) CurrentCoinsText.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshMapGems()
    {
        if (state != MapCopy) return;
        SceneObject.Find(MapScene.ObjectName)?.GetComponent<MapScene>()?.UpdateCoinAmountLabel();
    }

    // ---- prizes ----

    private void Booster(BOOSTER_TYPE type)
    {
        // Qualified with Game because the bare name means this method here. The stock is saved
        // before the labels are refreshed, so a failure there does not cost the prize.
        Game.Booster.SaveStock(type, Game.Booster.Stock(type) + 1);
        try
        {
            if (SceneObject.Alive(BostersBox.instance)) BostersBox.instance!.updateBoostersLabels();
        }
        catch (Exception) { /* the booster box is the map's; a prize stands without it */ }
        Paid();
    }

    private void Paid()
    {
        AudioManager.instance?.giftbuton();
        WinWindow?.SetActive(true);
    }

    /// <summary>
    /// These methods take no arguments, so they fit a sector's RewardCallback list directly.
    /// </summary>
    public void BoosterYatayfirca() => Booster(BOOSTER_TYPE.ROW_BREAKER);
    public void BoosterDikeyfirca() => Booster(BOOSTER_TYPE.COLUMN_BREAKER);
    public void BoosterMala() => Booster(BOOSTER_TYPE.SINGLE_BREAKER);
    public void BoosterRainbow() => Booster(BOOSTER_TYPE.RAINBOW_BREAKER);
    public void BoosterEl() => Booster(BOOSTER_TYPE.OVEN_BREAKER);
    public void BoosterBomb() => Booster(BOOSTER_TYPE.BEGIN_BOMB_BREAKER);
    public void BoosterBeginRainbow() => Booster(BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER);
    public void BoosterFive() => Booster(BOOSTER_TYPE.BEGIN_FIVE_MOVES);

    public void BoosterGems10()
    {
        if (CoreData.instance is { } data)
        {
            // Kept before saving, so the label counts up from the old balance. The prize is 25
            // gems.
            _previousCoinsAmount = data.playerCoin;
            data.SavePlayerCoin(data.playerCoin + 25);
        }
        RefreshMapGems();
        RewardCoins(25);
        Paid();
    }

    public void BoosterLife1() => Lives(1);
    public void BoosterLife2() => Lives(2);
    public void BoosterLife3() => Lives(3);

    private void Lives(int n)
    {
        if (NewLife.instance is not { } life) return;
        // Tested before the prize is added, so a reserve of 9 still accepts one.
        if (life.Rewardlives > 9)
        {
            // Nothing to pay into: the wheel turns again at no cost, the free-turn countdown untouched.
            Configuration.OpenInfoPopupAutoClose("", "Life Box is Full", 1f);
            WinWindow?.SetActive(false);
            // EndSpin has already cleared _isStarted and reset the start angle, so this spin can
            // begin from inside the payout.
            TurnWheel(false, true);
            return;
        }
        if (n == 1)
        {
            // A single life goes to the reserve only when the regular lives are full.
            if (life.lives == life.maxLives) life.Rewardlives = life.Rewardlives + 1;
            else life.lives = life.lives + 1;
        }
        else if (life.maxLives - life.lives > n - 1) life.lives = life.lives + n;
        else
        {
            // The lives are filled up and the rest goes to the reserve. With 4 of 5 lives and a
            // prize of 3, the reserve grows by 4 + 3 - 5 = 2. It must be computed before lives is
            // overwritten below.
            life.Rewardlives = life.Rewardlives + life.lives + n - life.maxLives;
            life.lives = life.maxLives;
        }
        Paid();
    }
}
