using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

#pragma warning disable CS8981 // the game's own names for them
/// <summary>The star box's gift button: opens the "Star Box".</summary>
public sealed class starboxgift : Component
{
    public SceneObject? stargiftPopup;

    public void stargifts() => Configuration.instance?.OpenGiftBoxPopup("Star Box", REWARD_TYPE.StarGiftBox);
    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();
}

/// <summary>The score box's gift button: opens the "Score Box".</summary>
public sealed class scoreboxgift : Component
{
    public SceneObject? scoregiftPopup;

    public void scoregifts() => Configuration.instance?.OpenGiftBoxPopup("Score Box", REWARD_TYPE.ScoreGiftBox);
    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();
}
#pragma warning restore CS8981

/// <summary>
/// The six-gift level gift panel: each button pays once and hides itself; the first take marks the
/// opened level's box as taken, and the panel goes when all six are taken.
/// </summary>
public sealed class JambrelGift : Component
{
    public SceneObject? gift1, gift2, gift3, gift4, gift5, gift6;
    public bool gift1alindi, gift2alindi, gift3alindi, gift4alindi, gift5alindi, gift6alindi;

    public void g1() { if (Pay(gift1, ref gift1alindi)) CoreData.instance?.SavePlayerCoin(CoreData.instance.playerCoin + 15); }
    public void g2() { if (Pay(gift2, ref gift2alindi)) CoreData.instance?.SaveColumnBreaker(CoreData.instance.columnBreaker + 1); }
    public void g3() { if (Pay(gift3, ref gift3alindi)) CoreData.instance?.SaveBeginRainbow(CoreData.instance.beginRainbow + 1); }
    public void g4() { if (Pay(gift4, ref gift4alindi)) CoreData.instance?.SaveSingleBreaker(CoreData.instance.singleBreaker + 1); }
    public void g5() { if (Pay(gift5, ref gift5alindi)) CoreData.instance?.SaveRainbowBreaker(CoreData.instance.rainbowBreaker + 1); }
    public void g6() { if (Pay(gift6, ref gift6alindi)) CoreData.instance?.SaveOvenBreaker(CoreData.instance.ovenBreaker + 1); }

    // A gift already taken pays nothing, even if its button is still reached.
    private bool Pay(SceneObject? button, ref bool taken)
    {
        if (taken) return false;
        taken = true;
        button?.SetActive(false);
        UpdatelevelgiftPopup();
        return true;
    }

    public void UpdatelevelgiftPopup()
    {
        if (CoreData.instance is { } d) Store.SetInt("levelgift alindi" + d.openedLevel.ToString(CultureInfo.InvariantCulture), 1);
        if (gift1alindi && gift2alindi && gift3alindi && gift4alindi && gift5alindi && gift6alindi)
        {
            Object.SetActive(false);
            AudioManager.instance?.CoinAddAudio();
        }
    }

    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();
    public void ButtonPayAudio() => AudioManager.instance?.giftsound();
    public void levelgifts() { }
}

/// <summary>Keeps its object only while the rewarded offer before a level is switched on.</summary>
public sealed class LevelBeginReward : Component
{
    protected override void OnStart() => Object.SetActive(Configuration.instance is { LevelBeginReward: true });
}

/// <summary>Keeps its object only while the rewarded offer during play is switched on.</summary>
public sealed class GamePlayReward : Component
{
    protected override void OnStart() => Object.SetActive(Configuration.instance is { GamePlayReward: true });
}

/// <summary>Shown only in random play below the last episode level.</summary>
public sealed class RewardText : Component
{
    protected override void OnStart() =>
        Object.SetActive(Configuration.instance is { RandomPlay: true } c && CoreData.instance?.openedLevel != c.EpisodemaxLevel);
}
