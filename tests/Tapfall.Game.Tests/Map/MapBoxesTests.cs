/*
 * Checks the gift markers on the map, the popups that announce a new episode or arena, and the
 * numbering of cards. The markers work out the next level to reach and pass the text to the info
 * popup through MessageBoardTitle and MessageBoardInfo in Config. The announcement popups read
 * their number from Store, so it is written before they are opened. A step after building or
 * calling lets the components and popups take effect before the checks.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

public class MapBoxesTests
{
    /// <summary>
    /// The opened level counts if it is a multiple itself: 30 gives 30, but 31 goes up to 40. With
    /// a spacing of 25 the multiple after 31 is 50. Results below 10 do not occur here, so level 1
    /// gives 10.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 10)]
    [InlineData(7, 10, 10)]
    [InlineData(10, 10, 10)]
    [InlineData(30, 10, 30)]
    [InlineData(31, 10, 40)]
    [InlineData(31, 25, 50)]
    public void The_next_level_box_is_the_next_multiple_of_the_spacing_from_level_ten(int opened, int every, int next) =>
        Assert.Equal(next, LevelBox.NextBox(opened, every));

    [Fact]
    public void A_remote_spacing_of_zero_falls_back_instead_of_dividing_by_it()
    {
        using var w = new MetaWorld(openedLevel: 31);
        w.Config.ShowLevelBoxEvery = 0;
        var marker = new SceneObject("LevelBox").AddComponent<LevelBox>();
        marker.levelsayisihesapla();
        // 40 is what a spacing of 10 gives for level 31.
        Assert.Equal(40, marker.levelsayisi);
    }

    [Fact]
    public void The_marker_shows_its_passed_look_first_then_the_closed_box_and_the_popup_names_the_next_box()
    {
        using var w = new MetaWorld(openedLevel: 35);
        var marker = MapBoxTemplates.BuildLevelBox(w.Canvas!, default, default);
        w.Step();
        marker.showlevelinfopopup();
        w.Step();
        // The tuple is the passed look, the closed box and its lid. The first call shows the
        // passed look alone, and the second call below swaps it for the box with its lid.
        Assert.Equal((true, false, false), (marker.disablekutu!.ActiveSelf, marker.box!.ActiveSelf, marker.kapak!.ActiveSelf));
        Assert.Equal(40, marker.levelsayisi);
        Assert.Equal(LevelBox.Title, w.Config.MessageBoardTitle);
        Assert.Equal("Reach level 40", w.Config.MessageBoardInfo);
        Assert.NotNull(SceneObject.Find("InfoPopup(Clone)"));

        marker.showlevelinfopopup();
        w.Step();
        Assert.Equal((false, true, true), (marker.disablekutu.ActiveSelf, marker.box.ActiveSelf, marker.kapak.ActiveSelf));
    }

    [Fact]
    public void A_level_box_not_yet_taken_leaves_the_marker_as_it_is()
    {
        using var w = new MetaWorld(openedLevel: 35);
        // The key ends in the opened level itself, 35, not in the next box level. A value of 0
        // means that the gift there has not been taken.
        Store.SetInt("levelgift alindi35", 0);
        var marker = MapBoxTemplates.BuildLevelBox(w.Canvas!, default, default);
        w.Step();
        marker.levelsayisihesapla();
        Assert.Equal((false, true), (marker.disablekutu!.ActiveSelf, marker.box!.ActiveSelf));
        // The next box is still worked out, although the look of the marker does not change.
        Assert.Equal(40, marker.levelsayisi);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_level_box_marker_follows_its_remote_switch(bool on, bool shown)
    {
        using var w = new MetaWorld();
        // The switch is set before the marker is built, so that its first frame already sees the
        // value.
        w.Config.LevelBoxEvent = on;
        var marker = MapBoxTemplates.BuildLevelBox(w.Canvas!, default, default);
        w.Step();
        Assert.Equal(shown, marker.Object.ActiveSelf);
    }

    [Fact]
    public void The_episode_box_names_the_last_level_of_the_current_episode_and_nothing_once_the_episodes_are_done()
    {
        using var w = new MetaWorld(openedLevel: 50, edition: "Hesket");
        w.Config.CurrentEpisode = 2;
        var info = MapBoxTemplates.BuildEpisodeBox(w.Canvas!, default, default);
        w.Step();
        info.OpenEpisodeBoxInfo();
        w.Step();
        Assert.Equal(EpisodeBoxInfo.Title, w.Config.MessageBoardTitle);
        // In Hesket's table the second episode ends at level 80, so the text depends on the
        // current episode and not on the opened level of 50.
        Assert.Equal("Reach level 80", w.Config.MessageBoardInfo);

        // The first popup has to go, or the search for it after the second call would find the old
        // one.
        SceneObject.Find("InfoPopup(Clone)")!.Destroy();
        w.Step();
        w.Data.openedLevel = w.Config.EpisodemaxLevel;
        info.OpenEpisodeBoxInfo();
        w.Step();
        Assert.Null(SceneObject.Find("InfoPopup(Clone)"));
        // An episode the table lacks opens nothing either.
        w.Config.CurrentEpisode = w.Config.EpisodesRange.Length;
        // The table's length is one past its last valid index. The lookup must answer null instead
        // of reading beyond the end.
        Assert.Null(EpisodeBoxInfo.LastLevel(w.Config, 1));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(999, false)]
    public void The_new_episode_popup_shows_the_episodes_title_and_number_or_leaves_an_unknown_one_alone(int episode, bool known)
    {
        using var w = new MetaWorld();
        Store.SetInt("EpisodeNumber", episode);
        var popup = w.Open(Configuration.NewEpisodePopup()).GetComponent<newepisodepopup>()!;
        // For an unknown episode the popup still opens, but both labels keep their empty text.
        Assert.Equal(known ? w.Config.EpisodesLabel[3] : "", popup.EpisodeLabelText!.Text);
        Assert.Equal(known ? "Episode 3" : "", popup.EpisodeNumberText!.Text);
        popup.close();
        w.Step();
        Assert.False(popup.Object.ActiveSelf);
    }

    /// <summary>
    /// Arena 10 is the last one shown by number. From 11 on the name stays the same, even for 14,
    /// which is past the last arena.
    /// </summary>
    [Theory]
    [InlineData(10, "ARENA 10")]
    [InlineData(11, "ARENA LEGENDARY")]
    [InlineData(14, "ARENA LEGENDARY")]
    public void The_new_arena_popup_names_the_arena_and_the_legendary_one_past_ten(int arena, string text)
    {
        using var w = new MetaWorld();
        Store.SetInt("arenanumber", arena);
        var popup = w.Open(Configuration.NewArenaPopup()).GetComponent<NewArenaPopup>()!;
        Assert.Equal(text, popup.ArenaNumberText!.Text);
    }

    [Fact]
    public void Each_card_number_is_its_place_among_its_siblings()
    {
        using var w = new MetaWorld();
        var list = new SceneObject("List");
        // ToArray builds the cards at once. Left lazy, the query would make none before the step
        // and new ones each time it was read.
        var numbers = Enumerable.Range(0, 4).Select(i =>
        {
            var card = new SceneObject("Card", list);
            var n = card.AddComponent<Number>();
            n.NumberText = new SceneObject("Text", card).AddComponent<Label>();
            return n;
        }).ToArray();
        w.Step();
        Assert.Equal([0, 1, 2, 3], numbers.Select(n => n.number));
        // The number counts from 0 while the label counts from 1, so the third card has number 2
        // and reads "Episode 3".
        Assert.Equal("Episode 3", numbers[2].NumberText!.Text);
    }
}
