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
public sealed class ToyWinPopup : ToySlot
{
    public const string TemplatePath = "Prefabs/EVENTS/ToyWinPopup";
    public const int Draws = 10;

    private static readonly SceneInstance<ToyWinPopup> last = new();

    /// <summary>The last panel that reached its first frame.</summary>
    public static ToyWinPopup? instance => last.Current;

    public float[] noiseValues = [];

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
        ShowTarget();
        CallLater(nameof(HideTarget), 3f);
    }

    public void HideTarget() => JambrelTarget?.SetActive(false);

    /// <summary>The awarded toy goes into the collection: one, however many draws hit.</summary>
    public void buy()
    {
        Store.SetInt(Key, CurrentToy + 1);
        Store.Flush();
        ShowCount(CurrentToy + 1);
    }

    /// <summary>Exchanges a completed set for its gems; the count starts again from 0.</summary>
    public void getgifts()
    {
        Store.SetInt(Key, 0);
        Store.Flush();
        ShowCount(0);
        if (CoreData.instance is { } data) data.SavePlayerCoin(data.playerCoin + GiftGemsAmount);
        AudioManager.instance?.CoinPayAudio();
        GiftButton = false;
        showgiftamount();
        updatetoys();
    }

    public void showgiftamount() => StartRoutine(giftamount());

    public void NewToyBildir()
    {
        StartRoutine(NewToygoster());
        GetComponent<StateAnimator>()?.Play("toyzipla");
    }
}

/// <summary>Marks the chest panel of a toy template; it has no behaviour.</summary>
public sealed class WınJambrel : Component
{
}
