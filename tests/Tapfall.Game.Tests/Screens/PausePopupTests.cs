/*
 * Drives the settings popup that opens over a running board and checks what closing, replaying and
 * leaving do to the board state, the stored flag and the streak counters. Both theories begin with
 * Paused(), which builds a board, runs until it waits for a swap and opens the popup. The caller
 * then owns the returned fixture and disposes it with a using declaration.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Screens;

public class PausePopupTests
{
    private static (BoardFixture b, UISettingsPopup pause) Paused()
    {
        var b = BoardFixture.Build("1 1 2\n3 3 4\n5 5 6", stage: 4);
        b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.WAITING_USER_SWAP, 4);
        var button = SceneObject.Find("SettingsButton")!.GetComponent<UISettings>()!;
        button.SettingsClick();
        button.SettingsClick(); // a second tap opens no second popup
        b.Harness.Step(2);
        return (b, SceneObject.FindComponents<UISettingsPopup>().Single());
    }

    [Theory]
    [InlineData(GAME_STATE.NO_MATCHES_REGENERATING)]
    [InlineData(GAME_STATE.DESTROYING_ITEMS)]
    [InlineData(GAME_STATE.WAITING_USER_SWAP)]
    public void Closing_plays_on_and_leaves_the_board_as_it_was(GAME_STATE state)
    {
        var (b, pause) = Paused();
        using var _ = b;
        // The state is overwritten once the popup is already open, so closing is tried from busy
        // states too and must not reset them to waiting.
        b.Grid.state = state;
        pause.CloseButtonClick();
        b.Harness.RunSeconds(0.5f);
        Assert.Equal(state, b.Grid.state);
        Assert.Equal(1, b.World.Store.GetInt("canvas", 0));
        Assert.Empty(SceneObject.FindComponents<UISettingsPopup>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_or_replaying_ends_the_streak_and_the_gift_box_run(bool replay)
    {
        var (b, pause) = Paused();
        using var _ = b;
        var config = Configuration.instance!;
        config.GiftBox = true;
        config.GiftBoxWinNum = 2;
        new SceneObject("AI").AddComponent<AI>();
        b.Harness.Step();
        if (AI.instance is { } streak) streak.WinLevel = 2;
        if (replay) pause.Replay();
        else pause.GoToMap();
        Assert.Equal(0, config.GiftBoxWinNum);
        Assert.Equal(0, AI.instance?.WinLevel ?? 0);
        // Replay leaves the fixture's stage, 4, for the map to open; going to the map leaves 0,
        // which asks for no popup.
        Assert.Equal(replay ? 4 : 0, config.autoPopup);
        b.Harness.Step(3);
        Assert.Equal(MapBuilder.Name, b.World.Scenes.Current);
    }
}
