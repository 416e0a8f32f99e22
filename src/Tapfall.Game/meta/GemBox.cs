using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The gem box: a jar that fills by a bonus with every won level and is emptied into the wallet once
/// it holds enough. One copy sits on the map's gem-box icon (its count label) and is
/// <see cref="instance"/>; the win screen's copy (<see cref="state"/> 2) shows the bonus just added.
/// The box's re-enable cycle is not run: its countdown and turn operations exist but nothing calls
/// them, and "usedgame" and "totalusedgame" are never raised, so the map never resets a box.
/// </summary>
public sealed class GemBox : Component
{
    public const string PopupPath = "Prefabs/EVENTS/GemBoxPopup";
    public const string WinCopyPath = "Prefabs/EVENTS/GemBoxWin";
    public const string AmountKey = "GemBoxAmount";
    public const string TicksKey = "GemBoxLastDeactiveTimeTicks";

    private static readonly SceneInstance<GemBox> first = new();

    /// <summary>The first live gem box.</summary>
    public static GemBox? instance => first.Current;

    public Button? PaidTurnButton;
    public Button? FreeTurnButton;
    public SceneObject? NextTurnTimerWrapper;
    public Label? NextFreeTurnTimerText;
    public Label? GemBoxInfoText;
    public Label? GemBoxBonusAmountText;
    public Label? GemboxGemsAmountText;
    public Label? GemboxGemsMapAmountText;
    public SceneObject? GemboxGemsMapAmount;
    public SceneObject? GemBoxPopup;
    public PopupOpener? GemboxfabPopup;
    public GAME_STATE state;
    public int TurnCost;
    public bool IsPaidTurnEnabled = true;
    public bool IsFreeTurnEnabled = true;

    private int _timerRemainingDays, _timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds;
    // Nothing moves it on, so the countdown is over from its first call.
    private DateTime _nextFreeTurnTime = default;
    private bool _isFreeTurnAvailable;

    private static Configuration? Config => Configuration.instance;
    private static int Amount => Store.GetInt(AmountKey, 0);
    private bool OnWinScreen => state == GAME_STATE.PRE_WIN_AUTO_PLAYING;

    protected override void OnCreate() => first.SetIfFree(this);

    protected override void OnStart()
    {
        if (Config?.GemboxActive == true)
        {
            // The map's copy shows its count from the unlock level on, as its own control does.
            if (!OnWinScreen)
            {
                GemboxControl();
                return;
            }
            StartRoutine(Showanimasyon());
        }
        CheckGemboxGems();
    }

    protected override void OnUpdate()
    {
        if (Config?.GemboxActive == true && OnWinScreen) CheckGemboxGems();
    }

    /// <summary>The win screen's bonus label, 2 s in: "+" and the bonus, or "FULL!" once the box was at its maximum.</summary>
    public IEnumerator Showanimasyon()
    {
        var amount = Amount;
        var bonus = Config?.gemboxEveryLevelBonusAmount ?? 0;
        var max = Config?.gemboxMaxAmount ?? 0;
        yield return Wait.Seconds(2f);
        if (GemBoxBonusAmountText == null) yield break;
        GemBoxBonusAmountText.Text = amount < max
            ? "+" + bonus.ToString(CultureInfo.InvariantCulture)
            : Language.TranslateWord("FULL!");
    }

    public void GemboxControl()
    {
        if (Config is not { GemboxActive: true } c) return;
        GemboxGemsMapAmount?.SetActive((CoreData.instance?.openedLevel ?? 0) >= c.BeginLevelGembox);
        updateGemboxAmount();
    }

    public void updateGemboxAmount() => SetNumber(GemboxGemsMapAmountText, Amount);

    public void CheckGemboxGems() => SetNumber(GemboxGemsAmountText, Amount);

    public void OpenGemBoxPopup()
    {
        AudioManager.instance?.ButtonClickAudio();
        if ((CoreData.instance?.openedLevel ?? 0) < (Config?.BeginLevelGembox ?? 0)) return;
        if (GemboxfabPopup != null) GemboxfabPopup.OpenPopup();
        else if (SceneObject.Find("Canvas") is { } canvas) Resources.Instantiate(PopupPath, canvas);
    }

    /// <summary>
    /// Closes the gem-box window. It goes through the popup's own close when it is one, so the map's
    /// popup chains that wait for <see cref="Configuration.CloseClick"/> go on.
    /// </summary>
    public void CloseGemBoxPopup()
    {
        if (GemBoxPopup?.GetComponent<Popup>() is { } popup && popup.IsAlive) popup.Closeilk();
        else
        {
            GemBoxPopup?.SetActive(false);
            if (Config is { } c) c.CloseClick = true;
        }
        AudioManager.instance?.ButtonClickAudio();
        updateGemboxAmount();
    }

    public void sifirla()
    {
        Store.SetInt(AmountKey, 0);
        Store.SetInt("usedgame", 0);
        Store.Flush();
    }

    public void enablegembox() =>
        Object.SetActive((CoreData.instance?.openedLevel ?? 0) >= (Config?.BeginLevelGembox ?? 0));

    public void disablegembox()
    {
        Object.SetActive(false);
        if (Config is not { } c) return;
        c.GemboxActive = false;
        c.GemboxDeactive = true;
    }

    // ---- the re-enable cycle: kept with its keys, called by nothing ----

    public void TurnWheel(bool isFree)
    {
        StoredTicks.WriteNow(TicksKey);
        Store.Flush();
    }

    public void TurnWheelForFree()
    {
        TurnWheel(true);
        AudioManager.instance?.GingerbreadExplodeAudio();
    }

    public void TurnWheelForCoins() => TurnWheel(false);

    public void TurnWheelbuyButtonClick() => TurnWheel(false);

    public void TurnWheelButtonClick()
    {
        if (!_isFreeTurnAvailable) return;
        StoredTicks.WriteNow(TicksKey);
        Store.Flush();
        CloseGemBoxPopup();
        sifirla();
    }

    public void ResetTimer()
    {
        Store.DeleteKey(TicksKey);
        Store.Flush();
    }

    public void UpdateFreeTurnTimer()
    {
        if (_isFreeTurnAvailable) return;
        var remaining = _nextFreeTurnTime - App.UtcNow;
        _timerRemainingDays = remaining.Days;
        _timerRemainingHours = remaining.Hours;
        _timerRemainingMinutes = remaining.Minutes;
        _timerRemainingSeconds = remaining.Seconds;
        if (_timerRemainingDays <= 0 && _timerRemainingHours <= 0 && _timerRemainingMinutes <= 0 && _timerRemainingSeconds <= 0)
        {
            var left = (Config?.reenable ?? 0) - Store.GetInt("usedgame", 0);
            SetText(NextFreeTurnTimerText, "Remaining Time: " + left.ToString(CultureInfo.InvariantCulture));
            _isFreeTurnAvailable = true;
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        SetText(NextFreeTurnTimerText, _timerRemainingDays > 0
            ? string.Format(inv, "{0:00}d :{1:00}h", _timerRemainingDays, _timerRemainingHours)
            : _timerRemainingHours > 0
                ? string.Format(inv, "{0:00}h :{1:00}m", _timerRemainingHours, _timerRemainingMinutes)
                : string.Format(inv, "{0:00}m :{1:00}s", _timerRemainingMinutes, _timerRemainingSeconds));
        _isFreeTurnAvailable = false;
    }

    public void ShowTurnButtons()
    {
        var min = Config?.gemboxMinAmount ?? 0;
        if (_isFreeTurnAvailable)
        {
            disablegembox();
            return;
        }
        if (IsPaidTurnEnabled)
        {
            ShowPaidTurnButton();
            var disabled = Amount < min || (CoreData.instance?.playerCoin ?? 0) < TurnCost;
            SetInteractable(PaidTurnButton, !disabled);
            if (GemBoxInfoText != null) Language.StartGlobalTranslate(GemBoxInfoText, disabled ? min : 0);
            return;
        }
        ShowFreeTurnButton();
        DisableFreeTurnButton();
        if (GemBoxInfoText != null) Language.StartGlobalTranslate(GemBoxInfoText, min);
    }

    public void ShowFreeTurnButton()
    {
        PaidTurnButton?.Object.SetActive(true);
        FreeTurnButton?.Object.SetActive(true);
    }

    public void ShowPaidTurnButton()
    {
        PaidTurnButton?.Object.SetActive(true);
        FreeTurnButton?.Object.SetActive(false);
    }

    public void EnableButton(Button button) => SetInteractable(button, true);
    public void DisableButton(Button button) => SetInteractable(button, false);
    public void EnableFreeTurnButton() => SetInteractable(FreeTurnButton, true);
    public void DisableFreeTurnButton() => SetInteractable(FreeTurnButton, false);
    public void EnablePaidTurnButton() => SetInteractable(PaidTurnButton, true);
    public void DisablePaidTurnButton() => SetInteractable(PaidTurnButton, false);

    internal static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }

    internal static void SetNumber(Label? label, int value) => SetText(label, value.ToString(CultureInfo.InvariantCulture));

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}

/// <summary>
/// The gem-box popup: the gems in the box and its open button, enabled once the box holds the
/// minimum; opening pays the whole box into the wallet.
/// </summary>
public sealed class GemBoxPopup : Popup
{
    public Label? GemBoxInfoText;
    public Label? GemboxGemsMapAmountText;
    public Button? PaidTurnButton;

    protected override void OnStart()
    {
        base.OnStart();
        ShowTurnButtons();
        updateGemsAmount();
    }

    protected override void OnUpdate() => ShowTurnButtons();

    public void updateGemsAmount() => GemBox.SetNumber(GemboxGemsMapAmountText, Store.GetInt(GemBox.AmountKey, 0));

    public void ShowTurnButtons()
    {
        ShowPaidTurnButton();
        var min = Configuration.instance?.gemboxMinAmount ?? 0;
        if (Store.GetInt(GemBox.AmountKey, 0) < min)
        {
            DisablePaidTurnButton();
            if (GemBoxInfoText != null)
                Language.StartGlobalTranslateWord(GemBoxInfoText, "The number of stones you need to collect to get the box: ", min);
            return;
        }
        EnablePaidTurnButton();
        if (GemBoxInfoText != null) Language.StartGlobalTranslateWord(GemBoxInfoText, "Open!");
    }

    /// <summary>The open button: the whole box goes into the wallet and the box is empty again.</summary>
    public void OpenBox()
    {
        var min = Configuration.instance?.gemboxMinAmount ?? 0;
        var amount = Store.GetInt(GemBox.AmountKey, 0);
        // The button is disabled below the minimum; a second tap in the same frame pays nothing.
        if (amount < min || amount <= 0) return;
        if (CoreData.instance is { } data) data.SavePlayerCoin(data.playerCoin + amount);
        Store.SetInt(GemBox.AmountKey, 0);
        Store.Flush();
        MapLabels.RefreshGems();
        // The map icon's count follows at once, whichever control closes this popup.
        GemBox.instance?.updateGemboxAmount();
        AudioManager.instance?.CoinPayAudio();
    }

    public void ShowPaidTurnButton() => PaidTurnButton?.Object.SetActive(true);
    public void ShowFreeTurnButton() => PaidTurnButton?.Object.SetActive(true);
    public void EnablePaidTurnButton() => GemBox.SetInteractable(PaidTurnButton, true);
    public void DisablePaidTurnButton() => GemBox.SetInteractable(PaidTurnButton, false);
    public void EnableButton(Button button) => GemBox.SetInteractable(button, true);
    public void DisableButton(Button button) => GemBox.SetInteractable(button, false);
}

/// <summary>The map's gem label, refreshed after a payment; absent where no map is loaded.</summary>
internal static class MapLabels
{
    public static void RefreshGems()
    {
        try
        {
            if (SceneObject.Find("MapScene") is not { } map) return;
            foreach (var c in map.Components)
                if (c.SendMessage("UpdateCoinAmountLabel")) return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("map gem label not refreshed: " + e.Message);
        }
    }
}
