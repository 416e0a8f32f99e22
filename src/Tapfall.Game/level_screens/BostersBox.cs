using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The map's booster box: the stock of all eight boosters, each with a unit price (a third of its
/// package-1 price) and a buy button shown while the gems reach it; a buy adds one booster.
/// </summary>
public sealed class BostersBox : Component
{
    /// <summary>The first box of the scene; a later box leaves it alone while it still exists.</summary>
    public static BostersBox? instance;

    /// <summary>The kinds of the eight slots, in slot order.</summary>
    public static readonly BOOSTER_TYPE[] Slots =
    [
        BOOSTER_TYPE.ROW_BREAKER, BOOSTER_TYPE.COLUMN_BREAKER, BOOSTER_TYPE.RAINBOW_BREAKER, BOOSTER_TYPE.OVEN_BREAKER,
        BOOSTER_TYPE.SINGLE_BREAKER, BOOSTER_TYPE.BEGIN_BOMB_BREAKER, BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER, BOOSTER_TYPE.BEGIN_FIVE_MOVES,
    ];

    public Label? Booster1, Booster2, Booster3, Booster4, Booster5, Booster6, Booster7, Booster8;
    public Label? Booster1cost, Booster2cost, Booster3cost, Booster4cost, Booster5cost, Booster6cost, Booster7cost, Booster8cost;
    public SceneObject? b1buy, b2buy, b3buy, b4buy, b5buy, b6buy, b7buy, b8buy;

    /// <summary>The panel the box shows its slots on, opened from the map's booster button.</summary>
    public SceneObject? Panel;

    protected override void OnCreate()
    {
        if (!SceneObject.Alive(instance)) instance = this;
    }

    protected override void OnStart() => updateBoostersLabels();

    /// <summary>The unit price of a slot (1 to 8): its package-1 price divided by three.</summary>
    public static int UnitPrice(int slot) => UI_Booster.Price(Slots[slot - 1], 1) / 3;

    public void updateBoostersLabels()
    {
        var gems = CoreData.instance?.playerCoin ?? 0;
        for (var slot = 1; slot <= Slots.Length; slot++)
        {
            var price = UnitPrice(slot);
            Write(StockLabel(slot), Booster.Stock(Slots[slot - 1]));
            Write(CostLabel(slot), price);
            BuyButton(slot)?.SetActive(gems >= price);
        }
    }

    public void b1() => Buy(1);
    public void b2() => Buy(2);
    public void b3() => Buy(3);
    public void b4() => Buy(4);
    public void b5() => Buy(5);
    public void b6() => Buy(6);
    public void b7() => Buy(7);
    public void b8() => Buy(8);

    private void Buy(int slot)
    {
        var data = CoreData.instance;
        var price = UnitPrice(slot);
        if (data == null || data.playerCoin < price) return;
        var type = Slots[slot - 1];
        var stock = Booster.Stock(type) + 1;
        data.OneWrite(() =>
        {
            Booster.SaveStock(type, stock);
            data.SavePlayerCoin(data.playerCoin - price);
        });
        Write(StockLabel(slot), stock);
        AudioManager.instance?.CoinPayAudio();
        try { MapScene.instance?.UpdateCoinAmountLabel(); }
        catch (Exception) { /* the gem label is the map's; a buy stands without it */ }
        updateBoostersLabels();
        Facilities.Current.Analytics.CustomEvent(UI_Booster.EventPrefix(type) + "1");
    }

    /// <summary>Shows the panel with fresh stock, prices and buttons.</summary>
    public void OpenBox()
    {
        AudioManager.instance?.ButtonClickAudio();
        updateBoostersLabels();
        Panel?.SetActive(true);
    }

    public void CloseBox()
    {
        AudioManager.instance?.ButtonClickAudio();
        Panel?.SetActive(false);
    }

    private static void Write(Label? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public Label? StockLabel(int slot) => slot switch
    {
        1 => Booster1, 2 => Booster2, 3 => Booster3, 4 => Booster4,
        5 => Booster5, 6 => Booster6, 7 => Booster7, _ => Booster8,
    };

    public Label? CostLabel(int slot) => slot switch
    {
        1 => Booster1cost, 2 => Booster2cost, 3 => Booster3cost, 4 => Booster4cost,
        5 => Booster5cost, 6 => Booster6cost, 7 => Booster7cost, _ => Booster8cost,
    };

    public SceneObject? BuyButton(int slot) => slot switch
    {
        1 => b1buy, 2 => b2buy, 3 => b3buy, 4 => b4buy,
        5 => b5buy, 6 => b6buy, 7 => b7buy, _ => b8buy,
    };

    /// <summary>The slot's three parts, set by the template.</summary>
    public void Bind(int slot, Label stock, Label cost, SceneObject buy)
    {
        switch (slot)
        {
            case 1: (Booster1, Booster1cost, b1buy) = (stock, cost, buy); break;
            case 2: (Booster2, Booster2cost, b2buy) = (stock, cost, buy); break;
            case 3: (Booster3, Booster3cost, b3buy) = (stock, cost, buy); break;
            case 4: (Booster4, Booster4cost, b4buy) = (stock, cost, buy); break;
            case 5: (Booster5, Booster5cost, b5buy) = (stock, cost, buy); break;
            case 6: (Booster6, Booster6cost, b6buy) = (stock, cost, buy); break;
            case 7: (Booster7, Booster7cost, b7buy) = (stock, cost, buy); break;
            default: (Booster8, Booster8cost, b8buy) = (stock, cost, buy); break;
        }
    }

    /// <summary>The handler bound to a slot's buy button.</summary>
    public Action Handler(int slot) => slot switch
    {
        1 => b1, 2 => b2, 3 => b3, 4 => b4, 5 => b5, 6 => b6, 7 => b7, _ => b8,
    };
}
