using Tapfall.Engine;
using Xunit;

namespace Tapfall.Game.Tests.Tutorials;

public class LevelTutorialTests
{
    [Fact]
    public void Level_one_lifts_the_pair_takes_only_its_tap_then_points_at_the_goals_until_continue()
    {
        using var w = TutorialWorld.Level(1);
        w.ToTutorial();
        w.Harness.RunSeconds(0.6f);
        var (a, b) = (w.Cell(39)!, w.Cell(40)!);
        Assert.True(w.Grid.helpBoard);
        Assert.False(w.Config.pause);
        Assert.True(TutorialWorld.Lifted(a) && TutorialWorld.Lifted(b));
        Assert.Equal(PlayScene.DiffuseLayerName, w.Overlay(itemGrid.DiffuseInstance)!.Parent!.Name);
        Assert.Same(b.Object, w.Overlay(itemGrid.HandBoardInstance)!.Parent);
        Assert.False(w.ContinueShown);
        Assert.Equal("Tap 2 or more same colored cubes", w.HelpText);

        var moves = w.Grid.moveLeft;
        w.Tap(w.Cell(0)!);
        w.Harness.RunSeconds(1f);
        Assert.Equal(moves, w.Grid.moveLeft);

        w.Tap(b);
        w.Harness.Step(3);
        Assert.Equal(moves - 1, w.Grid.moveLeft);
        Assert.True(w.Config.pause);
        w.Harness.RunSeconds(0.6f);
        Assert.Null(w.Overlay(itemGrid.ArrowInstance));
        w.Harness.RunSeconds(0.2f);
        Assert.Equal(itemGrid.GoalName, w.Overlay(itemGrid.ArrowInstance)!.Parent!.Name);
        Assert.Equal(-60f, w.Overlay(itemGrid.ArrowInstance)!.Transform.LocalRotation);
        Assert.Equal(PlayScene.TopCentreName, w.Overlay(itemGrid.HelpPopupInstance)!.Parent!.Name);
        Assert.True(w.ContinueShown);
        Assert.False(w.Grid.helpBoard);

        w.Harness.RunSeconds(2f);
        Assert.True(w.Config.pause);
        w.Continue();
        Assert.False(w.Config.pause);
        w.Harness.RunSeconds(0.3f);
        Assert.Null(w.Overlay(itemGrid.HelpPopupInstance));
        Assert.Null(w.Overlay(itemGrid.DiffuseInstance));
        Assert.Null(w.Overlay(itemGrid.ArrowInstance));
        Assert.Empty(w.Grid.TutorialCubesList);
    }
}
