/*
 * Checks the episode list popup: what its cards show, how it opens, scrolls and closes, and how
 * its column and viewport are sized. Most tests start from MapWorld.AtEpisode, open the popup
 * through OpenList and read the cards in order, so that card k in the array stands for episode k +
 * 1. The list moves to the current card only after a delay, so positions are read after the
 * harness has run for a while. One test opens no list: it starts a level directly and checks that
 * the current episode is still worked out.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

public class EpisodeListTests
{
    private static SceneObject OpenList(MapWorld w, string button = "Episodes", string under = "BottomBar")
    {
        // The object name alone may not be enough to pick the button, so the parent is given too:
        // another test clicks an "Episodes" row under "MainPanel" instead.
        w.Click(button, under);
        // The list finds the current card half a second after it opens.
        w.Harness.RunSeconds(0.8f);
        return SceneObject.Find("EpisodesPopup(Clone)") ?? throw new InvalidOperationException("the list did not open");
    }

    private static EpisodeControl[] Cards(SceneObject popup) => popup.GetComponentsInChildren<EpisodeControl>().ToArray();

    [Theory]
    [InlineData(EditionProfiles.Default, 1)]
    [InlineData(EditionProfiles.Default, 12)]
    [InlineData("Hesket", 74)]
    [InlineData("Gorrin", 62)]
    public void Each_card_shows_its_episode_locked_current_or_passed_and_the_list_comes_to_the_current_one(string edition, int current)
    {
        using var w = MapWorld.AtEpisode(edition, current);
        var popup = OpenList(w);
        var cards = Cards(popup);
        Assert.Equal(w.Config.episode, cards.Length);
        for (var k = 0; k < cards.Length; k++)
        {
            var card = cards[k];
            var i = k + 1;
            Assert.Equal(i, card.ObjeEpisodeIndex);
            Assert.Equal($"Episode {i}", card.EpisodeText!.Text);
            Assert.Equal(w.Config.EpisodesLabel[i], card.TitleText!.Text);
            Assert.Same(w.World.Resources.Load<Sprite>(MapBackgroundArt.BigMap(i)), card.Map!.Sprite);
            var back = card.Back!.GetComponent<ImageWidget>()!.Color;
            // The tuple holds the lock's visibility, the card's back colour and the tint of its
            // picture. With episode 12 current, card 11 is plain white, card 12 has the
            // CurrentBack colour and card 13 is locked on black with a darkened map.
            var expected = i > current ? (true, Color.Black, EpisodeControl.LockedMap)
                : i == current ? (false, EpisodeControl.CurrentBack, Color.White)
                : (false, Color.White, Color.White);
            Assert.Equal(expected, (card.Lock!.ActiveSelf, back, card.Map.Color));
        }

        // The markers sit on the current card, and the list shows it.
        var currentCard = cards[current - 1].Object;
        // Both markers are found by name in the scene and must be children of the current card, so
        // they move with it when the list scrolls.
        Assert.Same(currentCard, SceneObject.Find(EpisodeListTemplates.CurrentPointName)!.Parent);
        Assert.Same(currentCard, SceneObject.Find(EpisodeListTemplates.TargetName)!.Parent);
        var view = popup.GetComponentsInChildren<ScrollView>().Single().GetComponent<Widget>()!.WorldBounds;
        var at = currentCard.GetComponent<Widget>()!.WorldPosition;
        // The card's position has to lie inside the scroll view's bounds. Its edges may still be
        // cut off.
        Assert.True(view.Contains(new Vector2(at.X, at.Y)), $"episode {current}'s card is out of view");
    }

    [Fact]
    public void The_menu_row_opens_the_list_the_close_button_removes_it_and_far_cards_are_not_drawn()
    {
        using var w = MapWorld.AtEpisode("Hesket", 40);
        var menu = SceneObject.FindComponent<SettingsFb>()!;
        Assert.NotNull(menu.EpisodePrefab);
        w.Click("MenuButton");
        w.Harness.RunSeconds(1.2f);
        w.Click("Episodes", "MainPanel");
        w.Harness.RunSeconds(0.8f);
        var popup = SceneObject.Find("EpisodesPopup(Clone)")!;
        // Choosing the row in the menu must also close the menu behind the popup.
        Assert.False(Settings.instance!.isMenuOpened);

        // Only the cards near the view reach the draw list; scrolling the whole column allocates nothing.
        var draw = w.World.Service<DrawSystem>();
        var cards = Cards(popup);
        // A card counts as drawn when its back image has an entry in the draw list, whatever its
        // active state.
        int Drawn() => cards.Count(c => draw.List.IndexOfSource(c.Back!.GetComponent<ImageWidget>()!) >= 0);
        w.Harness.Step();
        Assert.InRange(Drawn(), 3, 10);
        var scroll = popup.GetComponentsInChildren<ScrollView>().Single();
        // The huge negative offset is clamped to the top of the column, so the first cards must
        // come into the draw list whatever the episode count is.
        scroll.ContentPosition = scroll.Clamped(new Vector2(0, -1e9f));
        w.Harness.Step(3);
        Assert.Contains(cards.Take(3), c => draw.List.IndexOfSource(c.Back!.GetComponent<ImageWidget>()!) >= 0);
        // The counter covers this thread alone. It is read after the list has opened and several
        // frames have run, so work done once at the start stays out of the measure.
        var start = GC.GetAllocatedBytesForCurrentThread();
        var bottom = scroll.Clamped(new Vector2(0, 1e9f)).Y;
        while (scroll.ContentPosition.Y < bottom)
        {
            scroll.ContentPosition = scroll.Clamped(scroll.ContentPosition + new Vector2(0, 120));
            // The draw list is built directly, without a harness step, so the measure holds just
            // the scrolling and the building. Anything allocating inside this loop, even in the
            // test itself, would fail the check.
            draw.Build();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.Contains(cards.TakeLast(3), c => draw.List.IndexOfSource(c.Back!.GetComponent<ImageWidget>()!) >= 0);

        w.Click("Close", "EpisodesPopup(Clone)");
        w.Harness.RunSeconds(1f);
        Assert.Equal(0, w.Count("EpisodesPopup(Clone)"));
    }

    [Fact]
    public void Straight_into_a_level_the_map_after_it_still_knows_the_current_episode()
    {
        using var w = new MapWorld(openedLevel: 1000);
        // No map has been loaded yet, so nothing has set the current episode. Starting the level
        // has to do it.
        Assert.Equal(0, w.Config.CurrentEpisode);
        Assert.True(PlayLauncher.PlayLevel(1000, out var error), error);
        // The expected episode is the last one whose first level is not past 1000.
        var expected = Enumerable.Range(1, w.Config.episode).Last(e => LevelMapManager.EpisodeLevels(e).first <= 1000);
        Assert.Equal(expected, w.Config.CurrentEpisode);
    }

    [Fact]
    public void The_wheel_and_a_drag_over_the_cards_scroll_the_list()
    {
        using var w = MapWorld.AtEpisode("Gorrin", 30);
        var popup = OpenList(w);
        var scroll = popup.GetComponentsInChildren<ScrollView>().Single();
        var view = scroll.GetComponent<Widget>()!;
        var centre = view.ScreenCenter;
        var before = scroll.ContentPosition.Y;
        // The pointer is placed over the view before the wheel turns, and the button stays up so
        // this is not taken for a drag.
        w.Host.Input.Enqueue(s => { s.SetPointer(centre, false); s.AddWheel(1f); });
        w.Harness.Step(2);
        Assert.Equal(before - scroll.WheelStep, scroll.ContentPosition.Y, 0.01f);

        // A drag upwards on the screen shows the later cards.
        before = scroll.ContentPosition.Y;
        for (var i = 0; i <= 10; i++)
        {
            // The variable is declared inside the loop, so each queued action keeps its own
            // position. The pointer goes from 0 to -200 in steps of 20 with the button down.
            var at = centre + new Vector2(0, -20f * i);
            w.Host.Input.Enqueue(s => s.SetPointer(at, true));
        }
        w.Host.Input.Enqueue(s => s.SetPointer(centre + new Vector2(0, -200), false));
        // Eleven pressed positions and one release are queued, so 14 steps leave a little time
        // after the last input.
        w.Harness.Step(14);
        Assert.True(scroll.ContentPosition.Y > before + 50f, $"the drag moved the list from {before} to {scroll.ContentPosition.Y}");
    }

    [Fact]
    public void The_column_is_sized_to_its_cards_and_the_viewport_to_the_screen_as_the_window_changes()
    {
        using var w = MapWorld.AtEpisode(EditionProfiles.Default, 3);
        var popup = OpenList(w);
        var column = popup.GetComponentsInChildren<UIScrollContent>().Single();
        var expected = column.images.Sum(i => i.Size.Y) + 10f;
        Assert.Equal(new Vector2(720, expected), column.GetComponent<Widget>()!.Size);
        // The sum over the images must agree with the card count times the card height, plus the
        // same 10 units. A card missing from the column's images would show here.
        Assert.Equal(w.Config.episode * EpisodeListTemplates.CardHeight + 10f, expected);

        var viewport = popup.GetComponentsInChildren<UIScrollViewport>().Single().GetComponent<Widget>()!;
        var manager = SceneObject.FindComponent<LevelMapManager>()!;
        Assert.Equal((new Vector2(720, 1280), 1280f), (viewport.Size, manager.canvasHeight));
        w.World.ScreenSize = new Vector2(600, 800);
        w.Harness.Step(2);
        // The canvas stays 720 wide while its height follows the screen's shape: 800 * 720 / 600 =
        // 960. The manager's canvasHeight has to change together with the viewport.
        Assert.Equal((new Vector2(720, 960), 960f), (viewport.Size, manager.canvasHeight));
    }
}
