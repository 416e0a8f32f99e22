/*
 * Runs the tutorials on small hand-drawn boards where something gets in their way: a booster used
 * during a message, leaving the level, cells or pieces that are missing, or no stock. The rule
 * behind the tests is that a tutorial must not leave the player stuck, so they check that the
 * pause, helpBoard and the overlays end in a state that can be played on. The later tests start
 * the single breaker's walk-through by hand at stage 10, which has no tutorial of its own to
 * interfere.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Tutorials;

public class TutorialFaultTests
{
    /// <summary>
    /// The stage is set before the caller's setup runs, so that setup can still override it.
    /// </summary>
    private static BoardFixture Board(string drawing, int stage, Action<StageLoader>? setup = null) =>
        PlayBoards.Build(drawing, setup: s =>
        {
            s.Stage = stage;
            setup?.Invoke(s);
        });

    /// <summary>
    /// Both conditions are needed: the tutorial has begun and the board is waiting for a tap. The
    /// test fails if that takes more than 6 s.
    /// </summary>
    private static void ToTutorial(BoardFixture f) =>
        Assert.True(f.Harness.RunUntil(() => f.Grid.TutorialStarted && f.Grid.state == GAME_STATE.WAITING_USER_SWAP, 6f));

    [Fact]
    public void The_single_breaker_during_an_obstacle_message_puts_the_lifted_obstacles_back()
    {
        using var f = Board("""
            1 B 2
            3 4 5
            B 6 1
            """, stage: 9);
        CoreData.instance!.singleBreaker = 3;
        ToTutorial(f);
        f.Harness.RunSeconds(1.6f);
        // Copied while the pieces are lifted, so that the same two pieces, one for each B in the
        // drawing, can be checked after the booster click.
        var ice = f.Grid.TutorialCubesList.OfType<Item>().ToList();
        Assert.Equal(2, ice.Count);
        Assert.All(ice, p => Assert.True(TutorialWorld.Lifted(p)));
        Assert.True(Configuration.instance!.pause);
        Booster.instance!.SingleBoosterClick();
        f.Harness.Step(2);
        Assert.False(Configuration.instance.pause);
        Assert.Null(SceneObject.Find(itemGrid.HelpPopupInstance));
        Assert.All(ice, p => Assert.False(TutorialWorld.Lifted(p)));
        // Closing the help lowers the pieces at once, but the list still holds them two steps
        // later.
        Assert.Equal(ice, f.Grid.TutorialCubesList);
        Assert.Equal(BOOSTER_TYPE.SINGLE_BREAKER, f.Grid.booster);
    }

    /// <summary>
    /// The pause lives in Configuration and is not bound to one scene, so a message step left by
    /// Escape could otherwise carry its pause into the next level.
    /// </summary>
    [Fact]
    public void Leaving_a_level_in_a_message_step_lets_the_next_level_take_taps()
    {
        using var f = Board("""
            1 2 3
            4 5 6
            1 1 2
            """, stage: 9);
        ToTutorial(f);
        f.Harness.RunSeconds(1.6f);
        Assert.True(Configuration.instance!.pause);
        f.Harness.Host.PressKey(Key.Escape);
        Assert.True(f.Harness.RunUntil(() => f.World.Scenes.Current == MapBuilder.Name, 5f));
        Assert.False(Configuration.instance.pause);

        // And a level start clears a pause left by anything.
        Configuration.instance.pause = true;
        // Stage 10 starts no tutorial, so nothing turns the pause on again and the check sees the
        // work of the level start alone.
        StageLoader.instance!.Stage = 10;
        f.Harness.Host.LoadScene(PlayScene.Name);
        f.Harness.Step(2);
        Assert.False(Configuration.instance.pause);
    }

    /// <summary>
    /// Each row holds the drawing, the stage and the expected ending: "goal message" stays paused
    /// with Continue showing, "free" has no pause, popup or list, and "breakers" stays in a focus
    /// step on the breakers.
    /// </summary>
    public static TheoryData<string, int, string> MissingTargets => new()
    {
        // Too small for cells 39 and 40: nothing to lift or point at; the Continue message still comes.
        { "1 1 2\n3 4 5\n6 1 2", 1, "goal message" },
        { "1 1 2\n3 4 5\n6 1 2", 3, "free" },
        // A breaker in the last column and one beside an empty cell: no partner and no hand; the breakers wait for their tap.
        { "1 2 r\nc # 5\n6 1 2", 7, "breakers" },
        { "1 2 3\n4 5 6\n1 1 2", 7, "free" }, // no breaker at all
    };

    [Theory]
    [MemberData(nameof(MissingTargets))]
    public void A_tutorial_with_nothing_to_point_at_skips_that_part_and_ends(string drawing, int stage, string ending)
    {
        using var f = Board(drawing, stage);
        ToTutorial(f);
        // Six seconds give the steps that can still run time to finish, so what is checked is
        // where the tutorial comes to rest.
        f.Harness.RunSeconds(6f);
        Assert.Null(SceneObject.Find(itemGrid.HandBoardInstance));
        Assert.Equal(ending == "breakers", f.Grid.helpBoard);
        if (ending == "breakers")
        {
            // Board order: r is cell 2, at the end of row 0, and c is cell 3, with the empty cell
            // to its right.
            Assert.Equal([ITEM_TYPE.ITEM_ROW, ITEM_TYPE.ITEM_COLUMN], f.Grid.TutorialCubesList.Select(p => p!.type));
            Assert.False(Configuration.instance!.pause);
        }
        else if (ending == "goal message")
        {
            Assert.True(Configuration.instance!.pause);
            Assert.True(SceneObject.Find(itemGrid.HelpPopupInstance)!.GetComponent<HelpPopup>()!.ContinueButton!.ActiveInHierarchy);
        }
        else
        {
            Assert.False(Configuration.instance!.pause);
            Assert.Null(SceneObject.Find(itemGrid.HelpPopupInstance));
            Assert.Empty(f.Grid.TutorialCubesList);
        }
        // With no partner beside a breaker, or no breaker at all, stage 7 must not turn any cube
        // into a hunter.
        if (stage == 7)
            Assert.All(f.Grid.GetListItems(), p => Assert.False(p != null && p.type is >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6));
    }

    [Fact]
    public void The_start_bonus_leaves_the_taught_cubes_alone()
    {
        using var f = Board("1 1 1\n1 1 1\n1 1 2", stage: 10);
        f.Ready();
        // Of the nine cubes the first is left free and the other eight are taught, so a pick that
        // ignored the list would almost surely hit one; twenty rounds cover a pick that varies.
        var taught = f.Grid.GetListItems().Where(p => p != null && p.IsCookie()).Skip(1).Cast<Item>().ToList();
        f.Grid.TutorialCubesList.AddRange(taught);
        for (var k = 0; k < 20; k++)
            Assert.DoesNotContain(f.Grid.PickThreeCubes(), taught.Contains);
    }

    // ---- the single breaker's walk-through ----

    // Nine rows (the walk-through reads row 7), and one pair, so the board never shuffles.
    private const string NineRows = """
        1 1 3 4
        2 3 4 5
        3 4 5 6
        4 5 6 1
        5 6 1 2
        6 1 2 3
        1 2 3 4
        2 3 4 5
        3 4 5 6
        """;

    /// <summary>
    /// Runs the walk-through from the first hand to the stored flag. The stock goes 1, 2, 1: the
    /// click on the booster adds one, and the blast uses one up.
    /// </summary>
    [Fact]
    public void The_single_breaker_walk_through_arms_then_blasts_the_cube_below_and_is_stored_as_done()
    {
        using var f = Board(NineRows, stage: 10);
        f.Ready();
        CoreData.instance!.singleBreaker = 1;
        Booster.instance!.WriteAmount(BOOSTER_TYPE.SINGLE_BREAKER);
        var above = f.Piece(7, 1);
        var target = f.Piece(8, 1);
        // The list names the cube in row 7, and the walk-through is expected to take the one below
        // it, (8, 1), as its target.
        f.Grid.TutorialCubesList.Add(above);
        f.Grid.StartRoutine(f.Grid.ShowHelpSingleBooster());
        f.Harness.RunSeconds(1f);
        var button = SceneObject.Find(itemGrid.SingleBoosterName)!;
        Assert.Same(target, f.Grid.TapCube);
        Assert.Same(button, SceneObject.Find(itemGrid.HandInstance)!.Parent);
        Assert.Equal(0.5f, button.Transform.LocalScale.X);
        Assert.True(Configuration.instance!.pause);
        // The click moves the lesson from the button to the board: the hand goes over to the
        // target and helpBoard is set.
        Booster.instance.SingleBoosterClick();
        f.Harness.RunSeconds(1f);
        Assert.Equal(2, CoreData.instance.singleBreaker);
        Assert.True(f.Grid.helpBoard);
        Assert.Same(target.Object, SceneObject.Find(itemGrid.HandBoardInstance)!.Parent);
        f.TapCell(8, 1);
        Assert.True(f.Harness.RunUntil(() => !f.Grid.helpBoard, 5f));
        f.Harness.RunSeconds(1f);
        Assert.False(target.IsAlive);
        Assert.Equal(1, CoreData.instance.singleBreaker);
        Assert.False(Configuration.instance.pause);
        Assert.Equal(1, Store.GetInt(itemGrid.SingleBreakerHelpKey, 0));
    }

    [Theory]
    [InlineData(0, 0)] // no stock: nothing at all, and the flag stays unset
    [InlineData(1, 1)] // done before: only closes what is open
    public void The_single_breaker_walk_through_ends_at_once_without_stock_or_once_done(int stock, int flag)
    {
        using var f = Board(NineRows, stage: 10);
        f.Ready();
        CoreData.instance!.singleBreaker = stock;
        Store.SetInt(itemGrid.SingleBreakerHelpKey, flag);
        // A dimmer is opened beforehand to tell the two cases apart: with the flag set it must be
        // closed, without stock it must stay, because nothing is touched.
        f.Grid.DiffusePrefab(null);
        f.Grid.StartRoutine(f.Grid.ShowHelpAutoSingleBooster());
        f.Harness.RunSeconds(1f);
        Assert.Null(SceneObject.Find(itemGrid.HandInstance));
        Assert.False(Configuration.instance!.pause);
        Assert.Equal(flag == 1, SceneObject.Find(itemGrid.DiffuseInstance) == null);
        Assert.Equal(flag, Store.GetInt(itemGrid.SingleBreakerHelpKey, 0));
    }

    /// <summary>
    /// TutorialCubesList stays empty here, so there is no cube to take a target from; after the
    /// click the lesson must still release the board and store its flag.
    /// </summary>
    [Fact]
    public void The_single_breaker_walk_through_with_no_cube_to_blast_still_ends_free_and_stored()
    {
        using var f = Board(NineRows, stage: 10);
        f.Ready();
        CoreData.instance!.singleBreaker = 1;
        f.Grid.StartRoutine(f.Grid.ShowHelpSingleBooster());
        f.Harness.RunSeconds(1f);
        Booster.instance!.SingleBoosterClick();
        f.Harness.RunSeconds(1f);
        Assert.False(f.Grid.helpBoard);
        Assert.False(Configuration.instance!.pause);
        Assert.Equal(1, Store.GetInt(itemGrid.SingleBreakerHelpKey, 0));
    }
}
