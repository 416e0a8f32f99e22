using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// STAND-IN for the challenge popups' Play buttons until the pre-level popup's own `GiftBoxPlay`
/// and `StarChallengePlay` exist (tracker issue 23, level screens): each sets its play mode and
/// plays straight away, without the pre-level popup.
/// </summary>
public sealed class ChallengePlayStandIn : Component
{
    /// <summary>Level-challenge play: a level drawn from the range of the current win run.</summary>
    public void GiftBoxPlay()
    {
        if (Configuration.instance is not { } c) return;
        var w = Math.Max(0, c.GiftBoxWinNum);
        var opened = Math.Max(1, CoreData.instance?.openedLevel ?? 1);
        var level = w < c.LevelGiftBoxRangeA.Length && w < c.LevelGiftBoxRangeB.Length
            ? RemoteRange.Draw(c.LevelGiftBoxRangeA[w], c.LevelGiftBoxRangeB[w])
            : opened;
        if (level < 1) level = opened;
        if (!Play(level)) return;
        c.GiftBox = true;
        c.StarChallenge = false;
        c.EpisodePlay = false;
    }

    /// <summary>Star-challenge play of the opened level; starts the challenge when none runs.</summary>
    public void StarChallengePlay()
    {
        if (Store.GetInt("StarChallengeHediyeAlindi", 0) != 0)
        {
            Facilities.Current.Notifications.Cancel(NotificationsSetup.StarCallId);
            GetComponent<Popup>()?.Close();
            return;
        }
        if (!Play(Math.Max(1, CoreData.instance?.openedLevel ?? 1))) return;
        if (Configuration.instance is { } c) (c.StarChallenge, c.EpisodePlay) = (true, true);
        if (Store.GetInt("StarChallengeEnable", 0) != 0) return;
        StoredTicks.WriteNow("EStarChallenge");
        Store.SetInt("StarChallengeEnable", 1);
        Store.SetInt("StarChallengeNum", 0);
        Store.Flush();
        NotificationsSetup.NotificationStarChallengeCall();
    }

    private bool Play(int level)
    {
        if (PlayLauncher.PlayLevel(level, out var error)) return true;
        Configuration.OpenInfoPopup(Language.TranslateWord("Level ") + level.ToString(CultureInfo.InvariantCulture), error);
        return false;
    }
}

/// <summary>
/// The level-challenge popup's close: hides the event icon through its window, which also ends
/// level-challenge play, so <see cref="Configuration.GiftBox"/> is not left set.
/// </summary>
public sealed class LevelChallengeClose : Component
{
    public void Close()
    {
        if (EventManager.Find("Gift Box") is { } window)
        {
            window.E1_IconKapat();
            window.Poll(); // the icon stays on the map while its window is open
        }
        else if (Configuration.instance is { } c) c.GiftBox = false;
        GetComponent<Popup>()?.Close();
    }
}
