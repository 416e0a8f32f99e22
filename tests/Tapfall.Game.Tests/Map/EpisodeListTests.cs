using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

public class EpisodeListTests
{
    private static MapWorld AtEpisode(string edition, int episode)
    {
        var w = new MapWorld(edition: edition);
        var (first, _) = LevelMapManager.EpisodeLevels(episode);
        CoreData.instance!.SaveOpendedLevel(first);
        MenuScene.CurrentEpisode();
        Assert.Equal(episode, w.Config.CurrentEpisode);
        w.Load(MapBuilder.Name);
        return w;
    }

    private static EpisodeControl[] Cards() =>
        SceneObject.Find("EpisodesPopup(Clone)")!.GetComponentsInChildren<EpisodeControl>().ToArray();

    [Fact]
    public void The_map_button_opens_a_card_per_episode_brought_to_the_current_one()
    {
        using var w = AtEpisode(EditionProfiles.Default, 12);
        w.Click("Episodes", "BottomBar");
        w.Harness.RunSeconds(1f);
        var cards = Cards();
        Assert.Equal(w.Config.episode, cards.Length);
    }
}
