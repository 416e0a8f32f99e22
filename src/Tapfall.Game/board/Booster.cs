/*
 * Runs the in-level boosters from button press to charge, with board.booster as the one record of
 * which is armed. OnStart builds the bar unless its buttons are already assigned, then shows those
 * the stage has unlocked. A button's click reaches Press, which arms, disarms or opens the
 * purchase popup depending on the stock held in CoreData. The effect itself runs on the board:
 * itemGrid reads board.booster when a piece is tapped and calls BoosterComplete, which disarms and
 * then takes one from the stock. The rewarded booster has its own button, wired straight to the
 * board, and OnUpdate keeps its count current.
 */
using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The booster bar of "Play": five buttons, unlocked by level, that arm an in-level booster, disarm
/// it again, or open its purchase popup when the stock is empty; and the charge after a use. While
/// one booster is armed the other four buttons take no presses.
/// </summary>
public sealed class Booster : Component
{
    /// <summary>
    /// Claimed in OnCreate and released in OnDestroy, so instance follows the life of the component
    /// that holds the slot.
    /// </summary>
    private static readonly LongLived<Booster> slot = new();

    public static Booster? instance => slot.Current;

    /// <summary>
    /// May be assigned before OnStart; otherwise OnStart takes itemGrid.instance. The methods that
    /// use it check for null.
    /// </summary>
    public itemGrid? board;
    public SceneObject? singleBooster, rowBooster, columnBooster, rainbowBooster, ovenBooster;
    public SceneObject? locksingleBooster, lockrowBooster, lockcolumnBooster, lockrainbowBooster, lockovenBooster;
    public SceneObject? singleActive, rowActive, columnActive, rainbowActive, ovenActive;
    public Label? singleAmount, rowAmount, columnAmount, rainbowAmount, ovenAmount;
    public PopupOpener? singleBoosterPopup, rowBoosterPopup, columnBoosterPopup, rainbowBoosterPopup, ovenBoosterPopup;

    /// <summary>The rewarded-booster button's count of uses left.</summary>
    public Label? rewardAmount;
    /// <summary>
    /// Starts at -1 so that a first count of 0 still differs and is written to the label.
    /// </summary>
    private int shownRewards = -1;

    /// <summary>The five in-level boosters in the bar's order.</summary>
    public static readonly BOOSTER_TYPE[] Order =
    {
        BOOSTER_TYPE.SINGLE_BREAKER, BOOSTER_TYPE.ROW_BREAKER, BOOSTER_TYPE.COLUMN_BREAKER,
        BOOSTER_TYPE.RAINBOW_BREAKER, BOOSTER_TYPE.OVEN_BREAKER,
    };

    /// <summary>The level from which a booster's button shows.</summary>
    public static int UnlockLevel(BOOSTER_TYPE type) => type switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => 8,
        BOOSTER_TYPE.ROW_BREAKER => 11,
        BOOSTER_TYPE.COLUMN_BREAKER => 13,
        BOOSTER_TYPE.RAINBOW_BREAKER => 20,
        BOOSTER_TYPE.OVEN_BREAKER => 23,
        _ => int.MaxValue,
    };

    // Lives and dies with its scene; a second copy in one scene destroys itself.
    protected override void OnCreate() => slot.Claim(this, keepAcrossLoads: false);

    protected override void OnDestroy() => slot.Release(this);

    protected override void OnStart()
    {
        // A copy that did not get the slot must not build a second bar while it waits to be
        // destroyed.
        if (instance != this) return;
        board ??= itemGrid.instance;
        // singleBooster stands for the whole bar: when it is assigned, nothing is built, and the
        // other fields are used as they are, null or not.
        if (singleBooster == null) BuildBar();
        // Hide first, then reveal by level, so a button that was active in the scene does not stay
        // visible while its booster is locked.
        foreach (var t in Order) ButtonOf(t)?.SetActive(false);
        var stage = StageLoader.instance?.Stage ?? 0;
        foreach (var t in Order)
        {
            // Without a StageLoader the stage is 0 and all five stay locked. At stage 12 the
            // single (8) and row (11) boosters show, while column (13), rainbow (20) and oven (23)
            // keep their lock.
            if (stage < UnlockLevel(t)) continue;
            LockOf(t)?.SetActive(false);
            ButtonOf(t)?.SetActive(true);
            WriteAmount(t);
        }
    }

    protected override void OnUpdate()
    {
        // Polled each frame, but the text and badge are touched only when the board's count has
        // changed.
        if (rewardAmount == null || board == null || board.RewardBoosterNum == shownRewards) return;
        shownRewards = board.RewardBoosterNum;
        rewardAmount.Text = shownRewards.ToString(CultureInfo.InvariantCulture);
        ShowBadge(rewardAmount, shownRewards);
    }

    // ---- the five buttons ----

    public void SingleBoosterClick()
    {
        Log.Info("Click on single booster");
        Press(BOOSTER_TYPE.SINGLE_BREAKER);
    }

    public void RowBoosterClick() => Press(BOOSTER_TYPE.ROW_BREAKER);
    public void ColumnBoosterClick() => Press(BOOSTER_TYPE.COLUMN_BREAKER);
    public void RainbowBoosterClick() => Press(BOOSTER_TYPE.RAINBOW_BREAKER);
    public void OvenBoosterClick() => Press(BOOSTER_TYPE.OVEN_BREAKER);

    private void Press(BOOSTER_TYPE type)
    {
        // Presses count only while the board waits for a move and swaps are not locked; a booster
        // armed during a running settle could otherwise be used on a moving board.
        if (board == null || board.state != GAME_STATE.WAITING_USER_SWAP || board.lockSwap) return;
        // Another booster is armed: only its own button answers.
        if (board.booster != BOOSTER_TYPE.NONE && board.booster != type) return;
        if (Configuration.instance is { pause: true } config)
        {
            // The single booster also ends the pause after closing its help; for the other types
            // this method leaves the pause flag alone.
            if (type == BOOSTER_TYPE.SINGLE_BREAKER)
            {
                board.CloseHelpForSingleBreaker();
                config.pause = false;
            }
            else board.CloseHelp();
        }
        AudioManager.instance?.PlayButtonClickSound();
        board.dropTime = 1;
        // The check above lets only NONE or this same type through, so an armed booster here is
        // this one and a second press disarms it. Arming and disarming charge nothing. With a
        // stock of 0 the press leads to the popup instead.
        if (Stock(type) > 0)
        {
            if (board.booster != BOOSTER_TYPE.NONE) CancelBooster((int)type);
            else ActiveBooster((int)type);
        }
        else ShowPopup((int)type);
    }

    public void ActiveBooster(int check)
    {
        var type = (BOOSTER_TYPE)check;
        // Only the five types in Order can be armed; NONE, the BEGIN types and unknown numbers
        // leave the board unchanged.
        if (board == null || !Order.Contains(type)) return;
        board.booster = type;
        ActiveOf(type)?.SetActive(true);
        // The armed button itself stays pressable, since pressing it again is how the player
        // disarms it.
        SetOthersInteractable(type, false);
    }

    /// <summary>
    /// Undoes ActiveBooster. Pass the type that is armed: board.booster is cleared whatever the
    /// argument, but only the marker of the given type is hidden.
    /// </summary>
    public void CancelBooster(int check)
    {
        var type = (BOOSTER_TYPE)check;
        if (board != null) board.booster = BOOSTER_TYPE.NONE;
        ActiveOf(type)?.SetActive(false);
        SetOthersInteractable(type, true);
    }

    public void ShowPopup(int check)
    {
        var type = (BOOSTER_TYPE)check;
        // Set before the popup opens, so Press refuses further presses meanwhile. With no opener
        // there is nothing to wait for, and the state goes straight back to WAITING_USER_SWAP.
        if (board != null) board.state = GAME_STATE.OPENING_POPUP;
        var opener = PopupOf(type);
        if (opener != null) opener.OpenPopup();
        else if (board != null) board.state = GAME_STATE.WAITING_USER_SWAP;
    }

    /// <summary>Disarms the armed booster after its use and charges one from its stock.</summary>
    public void BoosterComplete()
    {
        if (board == null) return;
        // Read before CancelBooster, which resets board.booster to NONE.
        var type = board.booster;
        if (!Order.Contains(type)) return;
        CancelBooster((int)type);
        var stock = Stock(type);
        // With no stock left the booster is still disarmed, but nothing is saved and no event is
        // sent.
        if (stock < 1) return;
        SaveStock(type, stock - 1);
        // WriteAmount reads the stock again, so it must follow the save. Going from 1 to 0 writes
        // "0", quiets the badge and shows the buy mark.
        WriteAmount(type);
        Facilities.Current.Analytics.CustomEvent(EventOf(type));
    }

    // ---- per booster ----

    public static int Stock(BOOSTER_TYPE type)
    {
        var d = CoreData.instance;
        // Without save data each stock reads as 0, so a press opens the purchase popup.
        if (d == null) return 0;
        return type switch
        {
            BOOSTER_TYPE.SINGLE_BREAKER => d.singleBreaker,
            BOOSTER_TYPE.ROW_BREAKER => d.rowBreaker,
            BOOSTER_TYPE.COLUMN_BREAKER => d.columnBreaker,
            BOOSTER_TYPE.RAINBOW_BREAKER => d.rainbowBreaker,
            BOOSTER_TYPE.OVEN_BREAKER => d.ovenBreaker,
            BOOSTER_TYPE.BEGIN_FIVE_MOVES => d.beginFiveMoves,
            BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER => d.beginRainbow,
            BOOSTER_TYPE.BEGIN_BOMB_BREAKER => d.beginBombBreaker,
            _ => 0,
        };
    }

    public static void SaveStock(BOOSTER_TYPE type, int number)
    {
        var d = CoreData.instance;
        if (d == null) return;
        // Negative numbers are stored as 0. Types outside the switch are ignored, matching the 0
        // that Stock returns for them.
        number = Math.Max(0, number);
        switch (type)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: d.SaveSingleBreaker(number); break;
            case BOOSTER_TYPE.ROW_BREAKER: d.SaveRowBreaker(number); break;
            case BOOSTER_TYPE.COLUMN_BREAKER: d.SaveColumnBreaker(number); break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: d.SaveRainbowBreaker(number); break;
            case BOOSTER_TYPE.OVEN_BREAKER: d.SaveOvenBreaker(number); break;
            case BOOSTER_TYPE.BEGIN_FIVE_MOVES: d.SaveBeginFiveMoves(number); break;
            case BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER: d.SaveBeginRainbow(number); break;
            case BOOSTER_TYPE.BEGIN_BOMB_BREAKER: d.SaveBeginBombBreaker(number); break;
        }
    }

    /// <summary>
    /// Event names do not follow the enum: rainbow reports as ColorHunter, and oven, as the
    /// fallback, as Mixer.
    /// </summary>
    public static string EventOf(BOOSTER_TYPE type) => type switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => "ClickSingleBooster",
        BOOSTER_TYPE.COLUMN_BREAKER => "ClickColumnBooster",
        BOOSTER_TYPE.ROW_BREAKER => "ClickRowBooster",
        BOOSTER_TYPE.RAINBOW_BREAKER => "ClickColorHunterBooster",
        _ => "ClickMixerBooster",
    };

    /// <summary>Writes a booster's stock into its count label; an empty stock shows the buy mark beside it.</summary>
    public void WriteAmount(BOOSTER_TYPE type)
    {
        var label = AmountOf(type);
        if (label == null) return;
        var stock = Stock(type);
        label.Text = stock.ToString(CultureInfo.InvariantCulture);
        ShowBadge(label, stock);
        // Climbs from label to badge to button, then looks for the mark among the button's
        // children. Changing the nesting made in BuildBar would leave the mark as it was, without
        // an error.
        label.Object.Parent?.Parent?.Transform.Find(BuyMarkName)?.Object.SetActive(stock <= 0);
    }

    /// <summary>
    /// Shared by BuildBar, which names the mark, and WriteAmount, which finds it by that name.
    /// </summary>
    public const string BuyMarkName = "Buy";

    /// <summary>The scene name of a booster's button, by which the tutorials find it.</summary>
    public static string ButtonName(BOOSTER_TYPE t) => t switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => itemGrid.SingleBoosterName,
        BOOSTER_TYPE.ROW_BREAKER => "Row Booster",
        BOOSTER_TYPE.COLUMN_BREAKER => "Column Booster",
        BOOSTER_TYPE.RAINBOW_BREAKER => "Rainbow Booster",
        _ => "Oven Booster",
    };

    // A count badge is red while there is stock to use and quiet at 0, so 0 reads as "buy", not as an alert.
    private static void ShowBadge(Label amount, int count)
    {
        // The badge is the label's direct parent; a label without an image there keeps its text
        // and shows no badge change.
        if (amount.Object.Parent?.GetComponent<ImageWidget>() is { } badge)
            badge.SpritePath = count > 0 ? BoosterArt.Badge : BoosterArt.BadgeEmpty;
    }

    public SceneObject? ButtonOf(BOOSTER_TYPE t) => Pick(t, singleBooster, rowBooster, columnBooster, rainbowBooster, ovenBooster);
    public SceneObject? LockOf(BOOSTER_TYPE t) => Pick(t, locksingleBooster, lockrowBooster, lockcolumnBooster, lockrainbowBooster, lockovenBooster);
    public SceneObject? ActiveOf(BOOSTER_TYPE t) => Pick(t, singleActive, rowActive, columnActive, rainbowActive, ovenActive);
    public Label? AmountOf(BOOSTER_TYPE t) => Pick(t, singleAmount, rowAmount, columnAmount, rainbowAmount, ovenAmount);
    public PopupOpener? PopupOf(BOOSTER_TYPE t) => Pick(t, singleBoosterPopup, rowBoosterPopup, columnBoosterPopup, rainbowBoosterPopup, ovenBoosterPopup);

    /// <summary>
    /// Arguments go in the bar's order: single, row, column, rainbow, oven. They share one type, so
    /// the compiler cannot catch two that are swapped. Other booster types give null.
    /// </summary>
    private static T? Pick<T>(BOOSTER_TYPE t, T? single, T? row, T? column, T? rainbow, T? oven) where T : class => t switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => single,
        BOOSTER_TYPE.ROW_BREAKER => row,
        BOOSTER_TYPE.COLUMN_BREAKER => column,
        BOOSTER_TYPE.RAINBOW_BREAKER => rainbow,
        BOOSTER_TYPE.OVEN_BREAKER => oven,
        _ => null,
    };

    /// <summary>The press handler of a booster's button: on the parent of its armed marker.</summary>
    public Control? PressHandlerOf(BOOSTER_TYPE t) => ActiveOf(t)?.Parent?.GetComponent<Control>();

    private void SetOthersInteractable(BOOSTER_TYPE armed, bool on)
    {
        foreach (var t in Order)
            if (t != armed && PressHandlerOf(t) is { } control) control.Interactable = on;
    }

    // ---- the bar's look ----

    private void BuildBar()
    {
        BoosterTemplates.Register(World.Resources);
        var canvasObject = SceneObject.Find("Canvas");
        // An object named Canvas that lacks the component is not used; a new one is made.
        if (canvasObject?.GetComponent<Canvas>() == null)
        {
            canvasObject = new SceneObject("Canvas");
            canvasObject.AddComponent<Canvas>();
        }
        // Its own draw entry, so the tutorials' dimmer can darken it under the rest of the interface.
        var bar = new SceneObject("BoosterBar", canvasObject).AddComponent<Canvas>();
        bar.SortingOrder = PlayScene.BoosterBarOrder;
        bar.Place(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(720, 150));

        const float pitch = 116f;
        for (var k = 0; k < Order.Length; k++)
        {
            var type = Order[k];
            // Six places centred on the bar, 116 apart: the boosters stand at -290, -174, -58, 58
            // and 174, and the rewarded button takes the sixth at 290. A sixth entry in Order
            // would land on it.
            var x = (k - 2.5f) * pitch;
            var slot = new SceneObject(type.ToString(), bar.Object).AddComponent<Widget>();
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(110, 110));

            // A sibling of the button, with the same place and size, so it stays visible while the
            // button is hidden.
            var lockImage = Image(slot.Object, "Lock", BoosterArt.Lock, Vector2.Zero, new Vector2(104, 104));
            var button = Image(slot.Object, ButtonName(type), BoosterArt.Plate, Vector2.Zero, new Vector2(104, 104));
            // Must be a direct child of the button: PressHandlerOf finds the press control through
            // this marker's parent.
            var armed = Image(button.Object, "Active", BoosterArt.Armed, Vector2.Zero, new Vector2(120, 120));
            armed.Object.SetActive(false);
            Image(button.Object, "Icon", BoosterArt.Icon(type), Vector2.Zero, new Vector2(70, 70));
            var badge = Image(button.Object, "Badge", BoosterArt.Badge, new Vector2(36, -36), new Vector2(44, 44));
            var amount = Text(badge.Object, "Amount", 26f);
            Image(button.Object, BuyMarkName, BoosterArt.BuyMark, new Vector2(-36, -36), new Vector2(40, 40)).Object.SetActive(false);
            var press = button.Object.AddComponent<Button>();
            press.Target = button;
            var t = type;
            // Captures a variable of this iteration, so each button reports its own type;
            // capturing k would give all handlers its final value, 5.
            press.Clicked += () => Click(t);

            Assign(type, button.Object, lockImage.Object, armed.Object, amount);
            var opener = new SceneObject(type + " Popup", Object).AddComponent<PopupOpener>();
            opener.PopupPath = BoosterTemplates.PurchasePopup(type);
            AssignPopup(type, opener);
        }

        // The rewarded booster: a watched advertisement puts a special on the board.
        var reward = Image(bar.Object, "RewardBooster", BoosterArt.Reward, new Vector2(2.5f * pitch, 0), new Vector2(96, 96));
        reward.Object.AddComponent<GamePlayReward>();
        // Goes to the board without passing Press; AddBooster itself turns back when no rewarded
        // uses are left. The board field is read at each press.
        reward.Object.AddComponent<Button>().Clicked += () => board?.AddBooster();
        var rewardBadge = Image(reward.Object, "Badge", BoosterArt.Badge, new Vector2(32, -32), new Vector2(40, 40));
        // Once this label exists, OnUpdate starts writing the rewarded count.
        rewardAmount = Text(rewardBadge.Object, "Amount", 24f);
    }

    /// <summary>
    /// Built buttons go through the same public click methods that a button wired in a scene can
    /// call, so both take one path.
    /// </summary>
    private void Click(BOOSTER_TYPE type)
    {
        switch (type)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: SingleBoosterClick(); break;
            case BOOSTER_TYPE.ROW_BREAKER: RowBoosterClick(); break;
            case BOOSTER_TYPE.COLUMN_BREAKER: ColumnBoosterClick(); break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: RainbowBoosterClick(); break;
            case BOOSTER_TYPE.OVEN_BREAKER: OvenBoosterClick(); break;
        }
    }

    /// <summary>
    /// Stores the built objects in the fields that Pick reads; a new bar booster needs a case here,
    /// in AssignPopup and in Pick.
    /// </summary>
    private void Assign(BOOSTER_TYPE t, SceneObject button, SceneObject lockObject, SceneObject active, Label amount)
    {
        switch (t)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: (singleBooster, locksingleBooster, singleActive, singleAmount) = (button, lockObject, active, amount); break;
            case BOOSTER_TYPE.ROW_BREAKER: (rowBooster, lockrowBooster, rowActive, rowAmount) = (button, lockObject, active, amount); break;
            case BOOSTER_TYPE.COLUMN_BREAKER: (columnBooster, lockcolumnBooster, columnActive, columnAmount) = (button, lockObject, active, amount); break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: (rainbowBooster, lockrainbowBooster, rainbowActive, rainbowAmount) = (button, lockObject, active, amount); break;
            case BOOSTER_TYPE.OVEN_BREAKER: (ovenBooster, lockovenBooster, ovenActive, ovenAmount) = (button, lockObject, active, amount); break;
        }
    }

    private void AssignPopup(BOOSTER_TYPE t, PopupOpener opener)
    {
        switch (t)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: singleBoosterPopup = opener; break;
            case BOOSTER_TYPE.ROW_BREAKER: rowBoosterPopup = opener; break;
            case BOOSTER_TYPE.COLUMN_BREAKER: columnBoosterPopup = opener; break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: rainbowBoosterPopup = opener; break;
            case BOOSTER_TYPE.OVEN_BREAKER: ovenBoosterPopup = opener; break;
        }
    }

    private static ImageWidget Image(SceneObject parent, string name, string sprite, Vector2 offset, Vector2 size)
    {
        var w = new SceneObject(name, parent).AddComponent<ImageWidget>();
        w.SpritePath = sprite;
        w.Place(new Vector2(0.5f, 0.5f), offset, size);
        return w;
    }

    private static Label Text(SceneObject parent, string name, float size)
    {
        var l = new SceneObject(name, parent).AddComponent<Label>();
        l.Stretch();
        l.FontSize = size;
        l.Font = FontStacks.Bold;
        l.Color = Color.White;
        return l;
    }
}
