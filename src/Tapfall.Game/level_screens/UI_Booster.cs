using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The purchase popup of one booster kind: two packages for gems. A purchase sets the stock to the
/// package (the popup only opens on an empty stock) and hands the booster straight back: a board
/// booster is armed on the bar, a pre-level booster's slot is selected in the open pre-level popup.
/// </summary>
public sealed class UI_Booster : Component
{
    /// <summary>Seconds the buy buttons ignore taps after one.</summary>
    public const float GuardSeconds = 1f;

    public BOOSTER_TYPE booster;
    public Label? cost1, cost2;
    /// <summary>The package sizes shown beside the prices.</summary>
    public Label? amount1, amount2;
    /// <summary>The player's gems.</summary>
    public Label? balance;
    public bool clicking;

    protected override void OnStart()
    {
        if (!IsKind(booster)) return;
        SetText(cost1, Price(booster, 1));
        SetText(cost2, Price(booster, 2));
        SetText(amount1, Amount(1));
        SetText(amount2, Amount(2));
    }

    private int shownBalance = -1;

    protected override void OnUpdate()
    {
        var gems = CoreData.instance?.playerCoin ?? 0;
        if (gems == shownBalance) return;
        shownBalance = gems;
        SetText(balance, gems);
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public static bool IsKind(BOOSTER_TYPE type) => type is >= BOOSTER_TYPE.SINGLE_BREAKER and <= BOOSTER_TYPE.BEGIN_BOMB_BREAKER;

    /// <summary>The name of the open popup of a kind.</summary>
    public static string CopyName(BOOSTER_TYPE type) => TemplateName(type) + "(Clone)";

    public static string TemplateName(BOOSTER_TYPE type) => type switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => "SingleBoosterPopup",
        BOOSTER_TYPE.COLUMN_BREAKER => "ColumnBoosterPopup",
        BOOSTER_TYPE.ROW_BREAKER => "RowBoosterPopup",
        BOOSTER_TYPE.RAINBOW_BREAKER => "RainbowBoosterPopup",
        BOOSTER_TYPE.OVEN_BREAKER => "OvenBoosterPopup",
        BOOSTER_TYPE.BEGIN_FIVE_MOVES => "BeginBooster1Popup",
        BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER => "BeginBooster2Popup",
        BOOSTER_TYPE.BEGIN_BOMB_BREAKER => "BeginBooster3Popup",
        _ => "BoosterPopup",
    };

    /// <summary>The pre-level slot (1 to 3) of a pre-level kind, else 0.</summary>
    public static int PreLevelSlot(BOOSTER_TYPE type) =>
        type is >= BOOSTER_TYPE.BEGIN_FIVE_MOVES and <= BOOSTER_TYPE.BEGIN_BOMB_BREAKER ? (int)type - 5 : 0;

    /// <summary>The price of package 1 or 2 of a kind, from the configuration.</summary>
    public static int Price(BOOSTER_TYPE type, int package)
    {
        var c = Configuration.instance;
        if (c == null) return 0;
        var (p1, p2) = type switch
        {
            BOOSTER_TYPE.SINGLE_BREAKER => (c.singleBreakerCost1, c.singleBreakerCost2),
            BOOSTER_TYPE.COLUMN_BREAKER => (c.columnBreakerCost1, c.columnBreakerCost2),
            BOOSTER_TYPE.ROW_BREAKER => (c.rowBreakerCost1, c.rowBreakerCost2),
            BOOSTER_TYPE.RAINBOW_BREAKER => (c.rainbowBreakerCost1, c.rainbowBreakerCost2),
            BOOSTER_TYPE.OVEN_BREAKER => (c.ovenBreakerCost1, c.ovenBreakerCost2),
            BOOSTER_TYPE.BEGIN_FIVE_MOVES => (c.beginFiveMovesCost1, c.beginFiveMovesCost2),
            BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER => (c.beginRainbowCost1, c.beginRainbowCost2),
            BOOSTER_TYPE.BEGIN_BOMB_BREAKER => (c.beginBombBreakerCost1, c.beginBombBreakerCost2),
            _ => (0, 0),
        };
        return Math.Max(0, package == 2 ? p2 : p1); // a negative price from the configuration would pay the player
    }

    public static int Amount(int package)
    {
        var c = Configuration.instance;
        if (c == null) return 0;
        return package == 2 ? c.package2Amount : c.package1Amount;
    }

    /// <summary>The custom event's prefix of a kind; the package amount follows it.</summary>
    public static string EventPrefix(BOOSTER_TYPE type) => type switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => "BuySingleBreaker ",
        BOOSTER_TYPE.COLUMN_BREAKER => "BuyColumnBreaker ",
        BOOSTER_TYPE.ROW_BREAKER => "BuyRowBreaker ",
        BOOSTER_TYPE.RAINBOW_BREAKER => "BuyColorHunter ",
        BOOSTER_TYPE.OVEN_BREAKER => "BuyMixer ",
        BOOSTER_TYPE.BEGIN_FIVE_MOVES => "BuyBeginXBreaker ",
        BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER => "BuyBeginColorHunter ",
        _ => "BuyBeginBomb ",
    };

    public void BuyButtonClick(int package)
    {
        if (clicking) return;
        clicking = true;
        StartRoutine(ResetButtonClick());

        var data = CoreData.instance;
        if (data == null || !IsKind(booster)) return;
        var price = Price(booster, package);
        var amount = Amount(package);
        if (data.playerCoin < price) return;

        // The gems and the stock reach the save in one write.
        data.OneWrite(() =>
        {
            data.SavePlayerCoin(data.playerCoin - price);
            Booster.SaveStock(booster, amount);
        });
        AudioManager.instance?.CoinPayAudio();
        Facilities.Current.Analytics.CustomEvent(EventPrefix(booster) + amount.ToString(CultureInfo.InvariantCulture));

        var slot = PreLevelSlot(booster);
        if (slot == 0)
        {
            if (Booster.instance is { } bar)
            {
                bar.WriteAmount(booster);
                bar.ActiveBooster((int)booster);
            }
            if (SceneObject.Find(CopyName(booster)) is { } open)
            {
                open.GetComponent<Popup>()?.Close();
                StartRoutine(HandBoardBack());
            }
            return;
        }

        UI_Level.OpenOne()?.Bought(slot);
        SceneObject.Find(CopyName(booster))?.GetComponent<Popup>()?.Close();
        try { MapScene.instance?.UpdateCoinAmountLabel(); }
        catch (Exception) { /* the gem label is the map's; a purchase stands without it */ }
    }

    public IEnumerator ResetButtonClick()
    {
        yield return Wait.Seconds(GuardSeconds);
        clicking = false;
    }

    /// <summary>The close button's own part: the click, and the board (when there is one) waits for taps again.</summary>
    public void CloseButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        StartRoutine(HandBoardBack());
    }

    // The board takes taps again from the next frame: the release that pressed the popup's button
    // would otherwise reach the piece under it in this one (an armed booster fired, a group blasted).
    private IEnumerator HandBoardBack()
    {
        yield return null;
        try { if (itemGrid.instance is { } board) board.state = GAME_STATE.WAITING_USER_SWAP; }
        catch (Exception) { /* on the map there is no board to hand back */ }
    }

    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();
}
