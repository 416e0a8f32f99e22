/*
 * Plays the tutorials of levels 1 to 9 in a TutorialWorld and checks what the player sees and
 * which taps count. A test opens its level, lets ToTutorial bring it to the first step, then runs
 * game time and reads the grid, the pause and the overlays. Two kinds of step alternate. A focus
 * step has helpBoard set and the pause off, and plays only taps on TutorialCubesList; a message
 * step has the pause on and helpBoard off, and ends by Continue, a release or a booster press. The
 * waits in seconds are part of the checks, because overlays come and go some time after the state
 * changes.
 */
using Tapfall.Engine;
using Xunit;

namespace Tapfall.Game.Tests.Tutorials;

public class LevelTutorialTests
{
    /// <summary>
    /// Walks both steps of level one: the focus step on the pair, ended by a tap that costs one
    /// move, and the goal message, ended by Continue.
    /// </summary>
    [Fact]
    public void Level_one_lifts_the_pair_takes_only_its_tap_then_points_at_the_goals_until_continue()
    {
        using var w = TutorialWorld.Level(1);
        w.ToTutorial();
        w.Harness.RunSeconds(0.6f);
        // On a board nine columns wide, cell 39 is row 4, column 3 (4 * 9 + 3) and cell 40 is its
        // right neighbour, where the hand sits.
        var (a, b) = (w.Cell(39)!, w.Cell(40)!);
        Assert.True(w.Grid.helpBoard);
        Assert.False(w.Config.pause);
        Assert.True(TutorialWorld.Lifted(a) && TutorialWorld.Lifted(b));
        Assert.Equal(PlayScene.DiffuseLayerName, w.Overlay(itemGrid.DiffuseInstance)!.Parent!.Name);
        Assert.Same(b.Object, w.Overlay(itemGrid.HandBoardInstance)!.Parent);
        Assert.False(w.ContinueShown);
        Assert.Equal("Tap 2 or more same colored cubes", w.HelpText);

        // Cell 0 is outside the lifted pair, so its tap must cost no move; the full second gives a
        // wrongly accepted tap time to be counted.
        var moves = w.Grid.moveLeft;
        w.Tap(w.Cell(0)!);
        w.Harness.RunSeconds(1f);
        Assert.Equal(moves, w.Grid.moveLeft);

        w.Tap(b);
        w.Harness.Step(3);
        Assert.Equal(moves - 1, w.Grid.moveLeft);
        Assert.True(w.Config.pause);
        // The pause comes within three steps of the tap but the arrow does not: it is still
        // missing after 0.6 s and must be there 0.2 s later.
        w.Harness.RunSeconds(0.6f);
        Assert.Null(w.Overlay(itemGrid.ArrowInstance));
        w.Harness.RunSeconds(0.2f);
        Assert.Equal(itemGrid.GoalName, w.Overlay(itemGrid.ArrowInstance)!.Parent!.Name);
        Assert.Equal(-60f, w.Overlay(itemGrid.ArrowInstance)!.Transform.LocalRotation);
        Assert.Equal(PlayScene.TopCentreName, w.Overlay(itemGrid.HelpPopupInstance)!.Parent!.Name);
        Assert.True(w.ContinueShown);
        Assert.False(w.Grid.helpBoard);

        // The message has no time limit: two idle seconds leave the pause on, and it is Continue
        // that ends it.
        w.Harness.RunSeconds(2f);
        Assert.True(w.Config.pause);
        w.Continue();
        Assert.False(w.Config.pause);
        // The pause drops within the Continue call itself, while the overlays and the cube list
        // are given 0.3 s to go.
        w.Harness.RunSeconds(0.3f);
        Assert.Null(w.Overlay(itemGrid.HelpPopupInstance));
        Assert.Null(w.Overlay(itemGrid.DiffuseInstance));
        Assert.Null(w.Overlay(itemGrid.ArrowInstance));
        Assert.Empty(w.Grid.TutorialCubesList);
    }

    /// <summary>
    /// Each row holds the level, the special it makes, the cell that carries the hand and gets the
    /// tap, and the message shown once the special is offered.
    /// </summary>
    public static TheoryData<int, ITEM_TYPE, int, string> Specials => new()
    {
        { 2, ITEM_TYPE.ITEM_BOMB, 49, "Tap the Bomb!" },
        { 3, ITEM_TYPE.ITEM_COLUMN, 40, "OK! Now Tap the ROCKET!" },
        { 4, ITEM_TYPE.ITEM_CROSS, 40, "Tap the X BREAKER!" },
        { 5, ITEM_TYPE.ITEM_MEDBOMB, 40, "Tap the BIG BOMB!" },
    };

    /// <summary>
    /// Follows two focus steps in a row: the tap on the group makes the special, then the special
    /// alone becomes the focus piece and its own tap ends the tutorial.
    /// </summary>
    [Theory]
    [MemberData(nameof(Specials))]
    public void A_special_level_makes_its_special_from_the_lifted_group_then_offers_only_that_special(int level, ITEM_TYPE kind, int handCell, string message)
    {
        using var w = TutorialWorld.Level(level);
        w.ToTutorial();
        w.Harness.RunSeconds(0.6f);
        Assert.Same(w.Cell(handCell)!.Object, w.Overlay(itemGrid.HandBoardInstance)!.Parent);
        var group = w.Grid.TutorialCubesList.OfType<Item>().ToList();
        Assert.All(group, p => Assert.True(TutorialWorld.Lifted(p)));
        w.Tap(handCell);
        // A hand is already on the board from the first step, so waiting for any hand could
        // succeed at once; the wait asks for one whose parent is a booster piece.
        Assert.True(w.Harness.RunUntil(() => w.Overlay(itemGrid.HandBoardInstance) is { } hand
            && hand.Parent?.GetComponent<Item>() is { } p && p.IsBooster(), 8f), "no special offered");
        var special = w.Overlay(itemGrid.HandBoardInstance)!.Parent!.GetComponent<Item>()!;
        // The rocket may come out as a column or a row, so level 3 accepts both; the other levels
        // must offer exactly the kind in their row.
        Assert.True(kind == ITEM_TYPE.ITEM_COLUMN ? special.type is ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW : special.type == kind, $"offered {special.type}");
        Assert.Equal([special], w.Grid.TutorialCubesList);
        w.Harness.RunSeconds(0.6f);
        Assert.Equal(message, w.HelpText);
        Assert.True(w.Grid.helpBoard);
        Assert.False(w.Config.pause);
        var moves = w.Grid.moveLeft;
        w.Tap(w.Cell(0)!);
        w.Harness.RunSeconds(1f);
        Assert.Equal(moves, w.Grid.moveLeft);
        w.Tap(special);
        // Unlike level one, no message step follows here, so once the list is empty the pause must
        // be off and the popup gone.
        Assert.True(w.Harness.RunUntil(() => !w.Grid.helpBoard && w.Grid.TutorialCubesList.Count == 0, 5f));
        Assert.False(w.Config.pause);
        Assert.Null(w.Overlay(itemGrid.HelpPopupInstance));
        w.Harness.RunSeconds(1f);
        Assert.False(special.IsAlive, "the special fired");
    }

    /// <summary>
    /// Level six starts with a message step over the collectibles and moves on to a focus step when
    /// a release comes, with no Continue button.
    /// </summary>
    [Fact]
    public void Level_six_shows_the_toys_until_any_release_that_moves_nothing_then_teaches_the_hunter()
    {
        using var w = TutorialWorld.Level(6);
        w.ToTutorial();
        Assert.True(w.Config.pause);
        Assert.False(w.Grid.helpBoard);
        w.Harness.RunSeconds(1.6f);
        Assert.NotEmpty(w.Grid.TutorialCubesList);
        Assert.All(w.Grid.TutorialCubesList, p => Assert.True(p!.IsCollectible() && TutorialWorld.Lifted(p)));
        Assert.Equal(itemGrid.GoalName, w.Overlay(itemGrid.ArrowInstance)!.Parent!.Name);
        Assert.False(w.ContinueShown);
        // Compares the position of each toy with the popup's world rectangle; it is that point,
        // not the whole picture of the toy, that must stay uncovered.
        var bounds = w.Overlay(itemGrid.HelpPopupInstance)!.GetComponent<Widget>()!.WorldBounds;
        Assert.All(w.Grid.TutorialCubesList, p => Assert.False(bounds.Contains(new System.Numerics.Vector2(p!.Transform.Position.X, p.Transform.Position.Y)), "the message hides a toy"));
        // The huntering flag must be up before the release and down after it, so the tap waits
        // until the flag has been seen.
        w.Harness.RunSeconds(0.5f);
        Assert.True(w.Grid.huntering);
        var moves = w.Grid.moveLeft;
        w.Tap(40); // a cube of the group to come: the release only ends the message
        w.Harness.RunSeconds(0.6f);
        Assert.Equal(moves, w.Grid.moveLeft);
        Assert.False(w.Grid.huntering);
        Assert.True(w.Grid.helpBoard);
        Assert.Equal(10, w.Grid.TutorialCubesList.Count);
        Assert.Same(w.Cell(40)!.Object, w.Overlay(itemGrid.HandBoardInstance)!.Parent);
        w.Harness.RunSeconds(0.5f);
        // The same cell is tapped a second time: the first release was spent on closing the
        // message, this one plays the group.
        w.Tap(40);
        // The range pattern accepts a hunter of any colour, and relies on the six hunter types
        // having consecutive enum values.
        Assert.True(w.Harness.RunUntil(() => w.Grid.TutorialCubesList.Count == 1 && w.Grid.TutorialCubesList[0]?.type is >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6, 8f));
        w.Harness.Step(2);
        Assert.Equal("Great! Tap the COLOR HUNTER!", w.HelpText);
    }

    [Fact]
    public void Level_seven_turns_the_cube_beside_each_breaker_into_a_hunter_and_its_lifted_pair_stays_under_the_win_popup()
    {
        using var w = TutorialWorld.Level(7);
        w.ToTutorial();
        w.Harness.RunSeconds(2.6f);
        // The order counts too: two pairs of neighbours, (3, 5) with (3, 6) and (5, 3) with (5,
        // 4), where the second cell of each pair has become the hunter.
        Assert.Equal([32, 33, 48, 49], w.Grid.TutorialCubesList.Select(p => w.Grid.nodes.IndexOf(p!.node!)));
        Assert.True(w.Cell(33)!.type is >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6);
        Assert.True(w.Cell(49)!.type is >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6);
        Assert.Same(w.Cell(33)!.Object, w.Overlay(itemGrid.HandBoardInstance)!.Parent);
        w.Tap(33);
        Assert.True(w.Harness.RunUntil(() => !w.Grid.helpBoard && w.Grid.TutorialCubesList.Count == 0, 5f));
        Assert.False(w.Config.pause);
        // Tapping 33 ends the tutorial and empties the list although the pair at 48 and 49 was not
        // played, so its piece is still on the lifted layer when the popup opens.
        var left = w.Cell(48)!;
        Assert.True(TutorialWorld.Lifted(left), "the untapped pair stays lifted");

        // The win popup draws over it.
        w.Grid.EnsureLevelScreens();
        ((PopupOpener)w.Grid.winPopup!).OpenPopup();
        w.Harness.Step(3);
        var commands = w.World.Service<DrawSystem>().List.Commands;
        // A command later in the list is painted over the earlier ones. The loop keeps the last
        // command of the piece and the first of the popup, so piece < popup means that all of the
        // piece lies beneath all of the popup; -1 means not found.
        int piece = -1, popup = -1;
        for (var k = 0; k < commands.Count; k++)
        {
            if (commands[k].Source is Component c && c.Object == left.Object) piece = k;
            // Popup graphics are drawn by children, so the walk climbs the parents until it meets
            // the popup's root.
            for (var o = (commands[k].Source as Component)?.Object; o != null; o = o.Parent)
                if (o.Name == LevelScreens.WinInstance && popup < 0) popup = k;
        }
        Assert.True(piece >= 0 && popup >= 0, $"piece {piece}, popup {popup}");
        Assert.True(piece < popup, "the lifted piece draws over the win popup");
    }

    /// <summary>
    /// Teaches a button instead of a piece: the button itself is lifted above the dimmer, and one
    /// press of it both ends the message step and arms the booster, even though the game is paused.
    /// </summary>
    [Fact]
    public void The_first_booster_level_points_at_its_button_and_a_press_of_it_closes_the_message_and_arms_it()
    {
        using var w = TutorialWorld.Level(8, before: () => CoreData.instance!.singleBreaker = 2);
        w.ToTutorial();
        w.Harness.Step(3);
        var button = SceneObject.Find(itemGrid.SingleBoosterName)!;
        Assert.Equal("Canvas", button.Parent!.Name);
        Assert.Equal(RenderLayers.Lifted, button.Layer);
        Assert.Same(button, w.Overlay(itemGrid.ArrowInstance)!.Parent);
        Assert.Equal(140f, w.Overlay(itemGrid.ArrowInstance)!.Transform.LocalRotation);
        Assert.Equal(PlayScene.TopCentreName, w.Overlay(itemGrid.HelpPopupInstance)!.Parent!.Name);
        Assert.True(w.ContinueShown);
        Assert.True(w.Config.pause);
        Assert.False(w.Grid.helpBoard);
        w.Harness.RunSeconds(1f);
        w.Click(button);
        w.Harness.Step(3);
        Assert.False(w.Config.pause);
        Assert.Null(w.Overlay(itemGrid.HelpPopupInstance));
        Assert.Null(w.Overlay(itemGrid.DiffuseInstance));
        Assert.Equal(BOOSTER_TYPE.SINGLE_BREAKER, w.Grid.booster);
    }

    /// <summary>
    /// A height of 0 means that the offset is not checked for that edition; the other row expects
    /// the popup at 400.
    /// </summary>
    [Theory]
    [InlineData(EditionProfiles.Default, 0f)]
    [InlineData("Gorrin", 400f)]
    public void The_ice_level_lifts_every_ice_and_waits_for_continue(string edition, float height)
    {
        using var w = TutorialWorld.Level(9, edition);
        w.ToTutorial();
        w.Harness.RunSeconds(1.6f);
        // Gathers the ice from the board itself, so that the tutorial list can be compared with it
        // piece by piece and in board order.
        var ice = w.Grid.GetListItems().OfType<Item>().Where(p => p.type == ITEM_TYPE.BREAKABLE).ToList();
        Assert.NotEmpty(ice);
        Assert.Equal(ice, w.Grid.TutorialCubesList);
        Assert.All(ice, p => Assert.True(TutorialWorld.Lifted(p)));
        Assert.True(w.ContinueShown);
        Assert.Equal("Canvas", w.Overlay(itemGrid.HelpPopupInstance)!.Parent!.Name);
        var offset = w.Overlay(itemGrid.HelpPopupInstance)!.GetComponent<Widget>()!.Offset.Y;
        if (height != 0) Assert.Equal(height, offset, 0.01f);
        Assert.True(w.Config.pause);
        var moves = w.Grid.moveLeft;
        w.Tap(w.Cell(0)!);
        w.Harness.RunSeconds(1f);
        Assert.Equal(moves, w.Grid.moveLeft);
        // Continue ends the pause and also puts the ice back down from the lifted layer.
        w.Continue();
        w.Harness.RunSeconds(0.3f);
        Assert.False(w.Config.pause);
        Assert.All(ice, p => Assert.False(TutorialWorld.Lifted(p)));
    }
}
