using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// A toy-lottery panel for one toy: two seconds after it shows it decides by an even chance whether to
/// run; if it runs it shows the toy's progress, draws ten numbers and awards the toy for each draw
/// that names it. The player collects the awarded toy, or exchanges a completed set for gems. No
/// screen places it: the win screen's chest draws its toys itself, and a second lottery would double
/// the chance.
/// </summary>
public sealed class ToyWinPopup : Component
{
    public const string TemplatePath = "Prefabs/EVENTS/ToyWinPopup";
    public const int Draws = 10;

    private static readonly SceneInstance<ToyWinPopup> last = new();

    /// <summary>The last panel that reached its first frame.</summary>
    public static ToyWinPopup? instance => last.Current;

    public int ToyNumber;
    public int TargetToyAmount;
    public int GiftGemsAmount;
    public string[] ToySprite = [];
    public ImageWidget? current_ToySprite, current_ToySpriteLocked;
    public SceneObject? toyimage, toyimagelocked;
    public SceneObject? Label;
    public Label? LabelText;
    public SceneObject? GetGiftButton;
    public SceneObject? Addone;
    public SceneObject? GiftAmountPopup;
    public Label? GiftAmountPopupText;
    public SceneObject? JambrelTarget;
    public Label? JambrelTargetText;
    public SceneObject? NewToyPopup;
    public Label? NewToyPopupText;

    public int CurrentToy;
    public bool GiftButton;
    public bool Gift;
    public float[] noiseValues = [];

    private string Key => ToyCatalogue.Key(ToyNumber);

    protected override void OnStart()
    {
        last.Set(this);
        Gift = false;
        CallLater(nameof(RandomGitHesapla), 2f);
    }

    public void RandomGitHesapla()
    {
        var draw = Rand.Range(0, 2);
        Log.Info("toy panel draw " + draw.ToString(CultureInfo.InvariantCulture));
        if (draw == 1)
        {
            Object.SetActive(false);
            return;
        }
        updatetoys();
        StartRoutine(randomGift());
    }

    public void changeToySprite()
    {
        var sprite = ToyNumber >= 0 && ToyNumber < ToySprite.Length ? ToySprite[ToyNumber] : "";
        if (current_ToySprite != null) current_ToySprite.SpritePath = sprite;
        if (current_ToySpriteLocked != null) current_ToySpriteLocked.SpritePath = sprite;
    }

    public void updatetoys()
    {
        changeToySprite();
        CurrentToy = Store.GetInt(Key, 0);
        WriteLabel();
        if (CurrentToy >= TargetToyAmount) GiftButton = true;
        if (CurrentToy > 0)
        {
            toyimagelocked?.SetActive(false);
            toyimage?.SetActive(true);
        }
        GetGiftButton?.SetActive(GiftButton);
        Label?.SetActive(!GiftButton);
    }

    private void WriteLabel()
    {
        if (LabelText != null)
            LabelText.Text = Store.GetInt(Key, 0).ToString(CultureInfo.InvariantCulture) + " /" + TargetToyAmount.ToString(CultureInfo.InvariantCulture);
    }

    public void Giftlerisec() => StartRoutine(randomGift());

    /// <summary>Ten draws from 1..30; each that names this toy awards it once more.</summary>
    public IEnumerator randomGift()
    {
        noiseValues = new float[Draws];
        for (var i = 0; i < Draws; i++)
        {
            var draw = Rand.Range(1, ToyCatalogue.Count + 1);
            noiseValues[i] = draw;
            Log.Info("toy draw " + draw.ToString(CultureInfo.InvariantCulture));
            if (draw != ToyNumber)
            {
                yield return Wait.EndOfFrame;
                continue;
            }
            Gift = true;
            yield return Wait.Seconds(0.5f);
            Addone?.SetActive(true);
            yield return Wait.Seconds(0.5f);
            AudioManager.instance?.CollectibleExplodeAudio();
            yield return Wait.Seconds(0.5f);
            Log.Info("Gift " + draw.ToString(CultureInfo.InvariantCulture));
            yield return Wait.Seconds(0.5f);
            if (Configuration.instance is { } config)
            {
                config.gift1 = ToyNumber;
                config.giftsayisi += 1;
            }
            yield return Wait.Seconds(0.5f);
            NewToyBildir();
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>A tap on the toy: collects the awarded toy, or shows the goal for 3 s.</summary>
    public void ToyButton()
    {
        if (Gift)
        {
            buy();
            AudioManager.instance?.CollectibleExplodeAudio();
            Gift = false;
            Addone?.SetActive(false);
            updatetoys();
            NewToyPopup?.SetActive(false);
            if (Configuration.instance is { } config) config.giftsayisi = 0;
            return;
        }
        AudioManager.instance?.ButtonClickAudio();
        JambrelTarget?.SetActive(true);
        if (JambrelTargetText != null)
            JambrelTargetText.Text = Language.TranslateWord("Collect toys and earn gems: ") + GiftGemsAmount.ToString(CultureInfo.InvariantCulture);
        CallLater(nameof(HideTarget), 3f);
    }

    public void HideTarget() => JambrelTarget?.SetActive(false);

    /// <summary>The awarded toy goes into the collection: one, however many draws hit.</summary>
    public void buy()
    {
        Store.SetInt(Key, CurrentToy + 1);
        Store.Flush();
        WriteLabel();
    }

    /// <summary>Exchanges a completed set for its gems; the count starts again from 0.</summary>
    public void getgifts()
    {
        Store.SetInt(Key, 0);
        Store.Flush();
        WriteLabel();
        if (CoreData.instance is { } data) data.SavePlayerCoin(data.playerCoin + GiftGemsAmount);
        AudioManager.instance?.CoinPayAudio();
        GiftButton = false;
        showgiftamount();
        updatetoys();
    }

    public void showgiftamount() => StartRoutine(giftamount());

    private IEnumerator giftamount()
    {
        GiftAmountPopup?.SetActive(true);
        if (GiftAmountPopupText != null) GiftAmountPopupText.Text = "+" + GiftGemsAmount.ToString(CultureInfo.InvariantCulture);
        yield return Wait.Seconds(3f);
        GiftAmountPopup?.SetActive(false);
    }

    public void NewToyBildir() => StartRoutine(NewToygoster());

    private IEnumerator NewToygoster()
    {
        NewToyPopup?.SetActive(true);
        GetComponent<StateAnimator>()?.Play("toyzipla");
        if (NewToyPopupText != null)
            NewToyPopupText.Text = Language.TranslateWord("New Toys: ") + (Configuration.instance?.giftsayisi ?? 0).ToString(CultureInfo.InvariantCulture);
        yield return Wait.Seconds(3f);
    }

    public void closeNewToy() => NewToyPopup?.SetActive(false);
}

/// <summary>Marks the chest panel of a toy template; it has no behaviour.</summary>
public sealed class WınJambrel : Component
{
}
