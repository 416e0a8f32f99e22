/*
 * Walks the way from the map scene into a level: the caption must name the opened level, and a tap
 * at the button's screen position must start that same level.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Play;

public class MapPlaceholderTests
{
    [Fact]
    public void The_map_stand_in_shows_the_opened_level_and_its_button_plays_it()
    {
        using var h = new GameHarness().WithCore();
        GameScenes.Register(h.World);
        h.Host.LoadScene(MapPlaceholder.Name);
        h.Step();
        var caption = SceneObject.Find("Level")!.GetComponent<Label>()!;
        Assert.Equal("Level  " + CoreData.instance!.openedLevel, caption.Text);  // the key's own blank, then the lookup's

        h.Host.TapScreen(SceneObject.Find("Play")!.GetComponent<Widget>()!.ScreenCenter);
        // The board appears some frames after the tap, so the test waits for it.
        Assert.True(h.RunUntil(() => itemGrid.instance != null, 3f));
        Assert.Equal(CoreData.instance.openedLevel, StageLoader.instance!.Stage);
    }
}
