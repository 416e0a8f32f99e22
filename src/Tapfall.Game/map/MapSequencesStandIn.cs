using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// STAND-IN for the map's entry and return sequences until they are built: the entry shows the box
/// totals and retries an unfinished remote sync; the return shows the box totals and opens the
/// waiting level's pre-level popup. The map sequences replace this class.
/// </summary>
public static class MapSequencesStandIn
{
    public static IEnumerator Entry(MapScene map)
    {
        var config = Configuration.instance;
        if (config == null) yield break;
        if (config.MenuToMap)
        {
            map.ResetScoreProgressBar();
            map.ResetScoreAmountLabel();
            map.ResetStarProgressBar();
            map.ResetStarsAmountLabel();
        }
        // In place of the count-up, the boxes show their totals at once.
        Totals(map);
        yield return null;
        if (config.FirstOpen && SceneObject.FindComponent<MenuScene>() == null) MenuScene.Create();
    }

    public static IEnumerator Return(MapScene map)
    {
        var config = Configuration.instance;
        if (config == null) yield break;
        Totals(map);
        yield return null;
        var level = config.autoPopup;
        config.autoPopup = 0;
        if (!PlayLauncher.LoadStage(level, out var error))
        {
            FirstScene.ShowUnplayable(level, error);
            yield break;
        }
        if (config.pause || (config.EpisodePlay && !config.GiftBox && map.GetGift) || LevelStart.PopupOpen()) yield break;
        map.levelPopup?.OpenPopup();
    }

    private static void Totals(MapScene map)
    {
        map.UpdateFinalScoreProgressBar();
        map.UpdateFinalStarProgressBar();
        map.UpdateFinalStarsAmountLabel();
        map.UpdateFinalScoreAmountLabel();
    }
}
