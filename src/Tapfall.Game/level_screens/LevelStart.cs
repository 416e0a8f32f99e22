using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The map's way into a level: on a level marker it keeps the current level's marker under the
/// "TargetPointer" and hides the markers not yet opened; its play handlers choose the play mode and
/// the level, load the level's data and open the pre-level popup.
/// </summary>
public sealed class UILevel : Component
{
    /// <summary>The map number this marker stands for; 0 on a play button.</summary>
    public int level;

    protected override void OnStart()
    {
        if (level > 0) PlaceMarker();
    }

    private void PlaceMarker()
    {
        var config = Configuration.instance;
        if (config == null) return;
        var opened = CoreData.instance?.openedLevel ?? 0;
        var (target, height) = (level, 1.0f);
        if (config.Hesket && config.CurrentEpisode >= 80) (target, height) = (level + 1448, 0.2f);
        else if (config.Gorrin && config.CurrentEpisode >= 70) target = level + 1262;
        if (opened == target && SceneObject.Find("TargetPointer") is { } pointer)
        {
            pointer.Transform.Position = Transform.Position + new Vector3(0, height, 0);
            pointer.SetParent(Object.Parent, keepWorldPlacement: true);
            Tweens.Move(pointer, pointer.Transform.LocalPosition + new Vector3(0, 0.2f, 0), 1f).Local()
                .Eased(Ease.InElastic).Looping(TweenLoop.PingPong);
        }
        if (opened < target) Object.SetActive(false);
        var hideOld = (config.Hesket && config.CurrentEpisode is 78 or 79) || (config.Gorrin && config.CurrentEpisode is 68 or 69);
        if (hideOld && level < 1000) Object.SetActive(false);
    }

    public void LevelClick() => AudioManager.instance?.ButtonClickAudio();

    /// <summary>The opened level in episode play; once the last episode level is reached, random play.</summary>
    public void PlayClick()
    {
        var config = Configuration.instance;
        if (config == null || LevelStart.PopupOpen()) return;
        var opened = CoreData.instance?.openedLevel ?? 1;
        if (opened == config.EpisodemaxLevel)
        {
            RandomPlay();
            return;
        }
        config.EpisodePlay = true;
        LevelStart.Open(opened);
    }

    public void RandomPlay()
    {
        var config = Configuration.instance;
        if (config == null || LevelStart.PopupOpen()) return;
        config.RandomPlay = true;
        LevelStart.Open(LevelStart.RandomStage(100, config.maxLevel));
    }

    public void ArenaPlay()
    {
        var config = Configuration.instance;
        if (config == null || LevelStart.PopupOpen()) return;
        config.ArenaMode = true;
        config.GiftBox = false;
        LevelStart.Open(LevelStart.FromRange(config.LevelArenaRangeA, config.LevelArenaRangeB, Store.GetInt("arenanumber", 0)));
    }

    public void GiftBoxPlay()
    {
        var config = Configuration.instance;
        if (config == null || LevelStart.PopupOpen()) return;
        config.GiftBox = true;
        config.StarChallenge = false;
        LevelStart.Open(LevelStart.FromRange(config.LevelGiftBoxRangeA, config.LevelGiftBoxRangeB, config.GiftBoxWinNum));
    }

    /// <summary>Starts the star challenge's clock unless it runs or this cycle's gift was taken; opens no popup.</summary>
    public void StarChallengePlay()
    {
        var config = Configuration.instance;
        if (config == null) return;
        if (Store.GetInt("StarChallengeHediyeAlindi", 0) != 0)
        {
            Facilities.Current.Notifications.Cancel(NotificationsSetup.StarCallId);
            return;
        }
        config.StarChallenge = true;
        config.EpisodePlay = true;
        if (Store.GetInt("StarChallengeEnable", 0) != 0) return;
        StoredTicks.WriteNow("EStarChallenge");
        Store.SetInt("StarChallengeEnable", 1);
        Store.SetInt("StarChallengeNum", 0);
        Store.Flush();
        NotificationsSetup.NotificationStarChallengeCall();
    }

    public void ShowHelp(int level) => StartRoutine(StartShowHelp());

    private static System.Collections.IEnumerator StartShowHelp()
    {
        yield return Wait.Seconds(0.5f);
    }
}

/// <summary>The pre-level popup's templates and the helpers its openers share.</summary>
public static class LevelStart
{
    public const string LevelPlayPath = "Prefabs/Map/LevelPlay";
    public const string LevelPopupPath = "Prefabs/Map/LevelPopup";

    /// <summary>A pre-level popup is open (either template): a second tap opens no second one.</summary>
    public static bool PopupOpen() => MapScene.LevelPopupOpen() != null;

    /// <summary>
    /// Loads map level <paramref name="level"/> and opens its pre-level popup; a level that does not
    /// load opens no popup and tells the player why.
    /// </summary>
    public static bool Open(int level)
    {
        if (!PlayLauncher.LoadStage(level, out var error))
        {
            FirstScene.ShowUnplayable(level, error);
            return false;
        }
        if (PopupOpen()) return true;
        var popup = Resources.Instantiate(LevelPlayPath, SceneObject.Find("Canvas"));
        if (popup != null) popup.Transform.LocalScale = Vector3.Zero; // grows in
        return popup != null;
    }

    /// <summary>A random stage in [<paramref name="from"/>, <paramref name="maxLevel"/>), kept inside the levels there are.</summary>
    public static int RandomStage(int from, int maxLevel)
    {
        var top = Math.Max(1, maxLevel);
        var low = Math.Clamp(from, 1, Math.Max(1, top - 1));
        return Rand.Range(low, Math.Max(low + 1, top));
    }

    /// <summary>A random stage in [<paramref name="a"/>[k], <paramref name="b"/>[k]); level 1 when the tables do not cover k.</summary>
    public static int FromRange(int[] a, int[] b, int k)
    {
        if (k < 0 || k >= a.Length || k >= b.Length)
        {
            Log.Warn($"no level range for {k.ToString(CultureInfo.InvariantCulture)}; playing level 1");
            return 1;
        }
        return Rand.Range(Math.Max(1, a[k]), Math.Max(Math.Max(1, a[k]) + 1, b[k]));
    }

    /// <summary>The number the pre-level popup's title shows for the loaded stage.</summary>
    public static int TitleNumber(Configuration config, StageLoader stage, int opened)
    {
        var offset = 0;
        if (opened > config.maxLevel && config.Hesket) offset = 1448;
        else if (opened > config.maxLevel && config.Gorrin) offset = 1262;
        return stage.PlayedLevelOr(stage.Stage + offset);
    }
}
