using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The thirty collectable toys: what each needs for its gift, what the gift pays, and its pictures.</summary>
public static class ToyCatalogue
{
    public const int Count = 30;

    public static bool IsToy(int number) => number >= 1 && number <= Count;

    /// <summary>Toys needed for the gift: 10 for the first ten, then 15, then 20.</summary>
    public static int Target(int number) => IsToy(number) ? 10 + (number - 1) / 10 * 5 : 0;

    /// <summary>Gems the gift pays: 50, 75 or 100 by the same tiers.</summary>
    public static int Gems(int number) => IsToy(number) ? 50 + (number - 1) / 10 * 25 : 0;

    public static string Picture(int number) => "Sprites/Toys/Toy " + number.ToString(CultureInfo.InvariantCulture);

    public static string Background(int number) => "Sprites/Toys/Background " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sprite paths indexed by toy number (entry 0 empty).</summary>
    public static string[] Pictures() => Indexed(Picture);

    public static string[] Backgrounds() => Indexed(Background);

    private static string[] Indexed(Func<int, string> path)
    {
        var paths = new string[Count + 1];
        paths[0] = "";
        for (var n = 1; n <= Count; n++) paths[n] = path(n);
        return paths;
    }

    public static string Key(int number) => "toy" + number.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// What a toy slot shows: the toy's picture, its count against the target, the locked look until the
/// first toy, the gift button once the target is reached, and the notices of the gift, the goal and
/// a new toy. The collection's slots (<see cref="toy"/>) and the lottery panel (<see cref="ToyWinPopup"/>)
/// both draw a toy this way.
/// </summary>
public abstract class ToySlot : Component
{
    public int ToyNumber;
    public SceneObject? Label;
    public Label? LabelText;
    public SceneObject? GetGiftButton;
    public SceneObject? Addone;
    public SceneObject? GiftAmountPopup;
    public Label? GiftAmountPopupText;
    public SceneObject? JambrelTarget;
    public Label? JambrelTargetText;
    public int TargetToyAmount;
    public int GiftGemsAmount;
    public SceneObject? NewToyPopup;
    public Label? NewToyPopupText;
    public int CurrentToy;
    public string[] ToySprite = [];
    public bool GiftButton;
    public bool Gift;
    public SceneObject? toyimagelocked;
    public SceneObject? toyimage;
    public ImageWidget? current_ToySprite;
    public ImageWidget? current_ToySpriteLocked;

    protected string Key => ToyCatalogue.Key(ToyNumber);

    /// <summary>Refreshes the slot from the stored count.</summary>
    public void updatetoys()
    {
        changeToySprite();
        var count = Store.GetInt(Key, 0);
        ShowCount(count);
        CurrentToy = count;
        if (count >= TargetToyAmount) GiftButton = true;
        if (count > 0)
        {
            toyimagelocked?.SetActive(false);
            toyimage?.SetActive(true);
        }
        GetGiftButton?.SetActive(GiftButton);
        Label?.SetActive(!GiftButton);
    }

    public void changeToySprite()
    {
        if (ToyNumber < 0 || ToyNumber >= ToySprite.Length) return;
        var path = ToySprite[ToyNumber];
        if (current_ToySprite != null) current_ToySprite.SpritePath = path;
        if (current_ToySpriteLocked != null) current_ToySpriteLocked.SpritePath = path;
    }

    protected void ShowCount(int count)
    {
        if (LabelText != null)
            LabelText.Text = count.ToString(CultureInfo.InvariantCulture) + " /" + TargetToyAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows what completing the toy pays.</summary>
    protected void ShowTarget()
    {
        JambrelTarget?.SetActive(true);
        if (JambrelTargetText != null)
            JambrelTargetText.Text = Language.TranslateWord("Collect toys and earn gems: ") + GiftGemsAmount.ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator giftamount()
    {
        GiftAmountPopup?.SetActive(true);
        if (GiftAmountPopupText != null) GiftAmountPopupText.Text = "+" + GiftGemsAmount.ToString(CultureInfo.InvariantCulture);
        yield return Wait.Seconds(3f);
        GiftAmountPopup?.SetActive(false);
    }

    public IEnumerator NewToygoster()
    {
        NewToyPopup?.SetActive(true);
        if (NewToyPopupText != null)
            NewToyPopupText.Text = Language.TranslateWord("New Toys: ") + (Configuration.instance?.giftsayisi ?? 0).ToString(CultureInfo.InvariantCulture);
        yield return Wait.Seconds(3f);
    }

    public void closeNewToy()
    {
        if (SceneObject.Alive(NewToyPopup)) NewToyPopup!.SetActive(false);
    }
}

/// <summary>
/// One toy slot of the collection or the win screen's chest. The win screen's copies
/// (<see cref="state"/> 2) each draw their toy 2 s after they start, with a chance of 1 in 30.
/// </summary>
#pragma warning disable CS8981 // the game's own name for it
public sealed class toy : ToySlot
#pragma warning restore CS8981
{
    private static readonly SceneInstance<toy> last = new();

    /// <summary>The last toy whose first frame ran.</summary>
    public static toy? instance => last.Current;

    public GAME_STATE state;

    private Routine? notice;

    /// <summary>Makes this slot show toy <paramref name="number"/> with its target and gift from the catalogue.</summary>
    public void SetToy(int number)
    {
        ToyNumber = number;
        TargetToyAmount = ToyCatalogue.Target(number);
        GiftGemsAmount = ToyCatalogue.Gems(number);
    }

    private bool OnWinScreen => state == GAME_STATE.PRE_WIN_AUTO_PLAYING;

    protected override void OnStart()
    {
        last.Set(this);
        Gift = false;
        if (OnWinScreen) CallLater(nameof(RandomGitHesapla), 2f);
        else updatetoys();
    }

    public void RandomGitHesapla()
    {
        if (state != GAME_STATE.PREPARING_LEVEL && !OnWinScreen) return;
        updatetoys();
        StartRoutine(randomGift());
    }

    public void Giftlerisec() => StartRoutine(randomGift());

    /// <summary>The win draw: this copy wins its toy when the draw from 1..30 names it.</summary>
    public IEnumerator randomGift()
    {
        var r = Rand.Range(1, ToyCatalogue.Count + 1);
        if (r == ToyNumber)
        {
            Gift = true;
            yield return Wait.Seconds(0.2f);
            Addone?.SetActive(true);
            yield return Wait.Seconds(0.2f);
            yield return Wait.Seconds(0.2f);
            if (Configuration.instance is { } c) c.gift1 = ToyNumber;
            yield return Wait.Seconds(0.2f);
            if (Configuration.instance is { } c2) c2.giftsayisi += 1;
            yield return Wait.Seconds(0.2f);
            AudioManager.instance?.CollectibleExplodeAudio();
            yield return Wait.EndOfFrame;
        }
        else if (!Gift)
        {
            Object.SetActive(!OnWinScreen);
            if (OnWinScreen) yield break;
            yield return Wait.EndOfFrame;
            buy();
            yield break;
        }
        else yield return Wait.EndOfFrame;
        // A tap during the draw has counted the toy already.
        if (Gift) buy();
    }

    /// <summary>Counts one toy onto the count stored now, so a toy counted meanwhile elsewhere stays.</summary>
    public void buy()
    {
        var count = Store.GetInt(Key, 0) + 1;
        Store.SetInt(Key, count);
        Store.Flush();
        ShowCount(count);
        AudioManager.instance?.CollectibleExplodeAudio();
        Gift = false;
        Addone?.SetActive(false);
        updatetoys();
        closeNewToy();
        if (Configuration.instance is { } c) c.giftsayisi = 0;
    }

    /// <summary>The gift button: pays the toy's gems once and starts its count again.</summary>
    public void getgifts()
    {
        // The button shows only at the target; a second tap before it hides pays nothing.
        if (Store.GetInt(Key, 0) < TargetToyAmount || TargetToyAmount <= 0) return;
        Store.SetInt(Key, 0);
        Store.Flush();
        ShowCount(0);
        if (CoreData.instance is { } data) data.SavePlayerCoin(data.playerCoin + GiftGemsAmount);
        MapLabels.RefreshGems();
        AudioManager.instance?.CoinPayAudio();
        GiftButton = false;
        StartNotice(giftamount());
        updatetoys();
    }

    public void ToyButton()
    {
        if (Gift)
        {
            buy();
            return;
        }
        AudioManager.instance?.ButtonClickAudio();
        StartNotice(JambrelTargettext());
    }

    public IEnumerator JambrelTargettext()
    {
        ShowTarget();
        yield return Wait.Seconds(3f);
        JambrelTarget?.SetActive(false);
    }

    public void showgiftamount() => StartNotice(giftamount());

    public void NewToyBildir() => StartRoutine(NewToygoster());

    // One notice at a time, so an earlier one's timer does not cut a later one short.
    private void StartNotice(IEnumerator body)
    {
        StopRoutine(notice);
        JambrelTarget?.SetActive(false);
        GiftAmountPopup?.SetActive(false);
        notice = StartRoutine(body);
    }
}

/// <summary>The map's toy-collection button.</summary>
public sealed class ToyCollect : Component
{
    public const string PopupPath = "Prefabs/Map/ToyCollection";

    public PopupOpener? ToyCollectionPopup;

    public void OpenToyCollection()
    {
        if (ToyCollectionPopup != null) ToyCollectionPopup.OpenPopup();
        else if (SceneObject.Find("Canvas") is { } canvas) Resources.Instantiate(PopupPath, canvas);
    }
}

/// <summary>The new-toy notice's background: the picture of the toy just won.</summary>
public sealed class newToyspopup : Component
{
    public ImageWidget? current_Bgsprite;
    public string[] levels_Bgsprite = ToyCatalogue.Backgrounds();

    protected override void OnStart()
    {
        current_Bgsprite = GetComponent<ImageWidget>();
        changeBGSprite();
    }

    public void changeBGSprite()
    {
        var n = Configuration.instance?.gift1 ?? 0;
        if (current_Bgsprite != null && n >= 0 && n < levels_Bgsprite.Length) current_Bgsprite.SpritePath = levels_Bgsprite[n];
    }

    public void zipla() => AudioManager.instance?.DropAudio();
}

/// <summary>Writes an animation's event text to the log.</summary>
public sealed class toyAnimation : Component
{
    public void log(string text) => Log.Info(text);
}

/// <summary>Shows its own object on its first frame.</summary>
public sealed class toyMAP : Component
{
    protected override void OnStart() => Object.SetActive(true);
}
