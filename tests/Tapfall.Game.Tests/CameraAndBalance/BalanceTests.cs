/*
 * Checks how AI sets a level's colour weights: colours no target needs get low weights, and later
 * steps shift them by comparing progress with a line. Each test builds a small board, calls
 * StartBalance or Balance, and then runs the harness for a fraction of a second, because the work
 * finishes over game time and not inside the call. Results are read from the stage's itemWeight
 * and from AI.instance. That object also holds the win and loss streaks and the last level number,
 * which carry over from one board to the next.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.CameraAndBalance;

public class BalanceTests
{
    /// <summary>
    /// All six colours are on the board, so with no targets all six count as free.
    /// </summary>
    private const string Cubes = "1 2 3\n4 5 6\n1 2 3";

    /// <summary>
    /// Fills the target slots in order, each with an amount of 10. A fifth entry would overwrite
    /// the fourth slot.
    /// </summary>
    private static BoardFixture Level(string drawing, int stage, params (TARGET_TYPE type, int colour)[] targets)
    {
        var b = BoardFixture.Build(drawing, stage, setup: s =>
        {
            for (var k = 0; k < targets.Length; k++)
            {
                var (type, colour) = targets[k];
                switch (k)
                {
                    case 0: s.target1Type = type; s.target1Color = colour; s.target1Amount = 10; break;
                    case 1: s.target2Type = type; s.target2Color = colour; s.target2Amount = 10; break;
                    case 2: s.target3Type = type; s.target3Color = colour; s.target3Amount = 10; break;
                    default: s.target4Type = type; s.target4Color = colour; s.target4Amount = 10; break;
                }
            }
        }, before: _ => AI.Ensure());
        return b;
    }

    /// <summary>
    /// Position follows colour: colour 1 is at index 0 and colour 6 at index 5.
    /// </summary>
    private static string Weights(StageLoader s) => string.Join(" ", s.itemWeight);

    /// <summary>
    /// The first two free colours get 5, a third starts at 50, and the others get 100. Where there
    /// is work to do, the first step takes the third from 50 to 47. In the second row colour 2 is
    /// named twice but removed once, and the SCORE target's colour 3 stays free. In the third row
    /// colour 4 is taken by the L4 piece on the board, not by a target's colour.
    /// </summary>
    public static TheoryData<string, (TARGET_TYPE, int)[], string, string> FreeColours => new()
    {
        // board, targets, free colours, weights after the start and its first step
        { Cubes, [], "1 2 3 4 5 6", "5 5 50 100 100 100" },   // nothing to do: no step shifts
        { Cubes, [(TARGET_TYPE.ITEM, 2), (TARGET_TYPE.ITEM, 2), (TARGET_TYPE.SCORE, 3)], "1 3 4 5 6", "5 100 5 47 100 100" },
        { "L4 1 2\n3 5 6\n1 2 3", [(TARGET_TYPE.ITEM, 1), (TARGET_TYPE.ROCK_CANDY, 0)], "2 3 5 6", "100 5 5 100 47 100" },
        { Cubes, [(TARGET_TYPE.ITEM, 1), (TARGET_TYPE.ITEM, 3), (TARGET_TYPE.ITEM, 4), (TARGET_TYPE.ITEM, 6)], "2 5", "100 5 100 100 5 100" },
        // one free colour: the level keeps its own weights
        { Cubes, [(TARGET_TYPE.ITEM, 1), (TARGET_TYPE.ITEM, 2), (TARGET_TYPE.ITEM, 3), (TARGET_TYPE.ITEM, 4)], "5 6", "100 100 100 100 5 5" },
    };

    [Theory]
    [MemberData(nameof(FreeColours))]
    public void Free_colours_get_the_low_weights(string board, (TARGET_TYPE, int)[] targets, string free, string weights)
    {
        using var b = Level(board, 12, targets);
        AI.instance!.StartBalance();
        b.Harness.RunSeconds(0.5f);
        Assert.Equal(free, string.Join(" ", AI.instance.NonUsedTargetColor));
        Assert.Equal(weights, Weights(b.Stage));
        // The AI had no earlier level 12 on record, so this start counts as a win.
        Assert.Equal(1, AI.instance.WinLevel);
    }

    [Fact]
    public void Five_target_colours_leave_the_level_and_the_streaks_alone()
    {
        using var b = BoardFixture.Build(Cubes, 12, setup: s =>
        {
            s.target1Type = s.target2Type = s.target3Type = s.target4Type = TARGET_TYPE.ITEM;
            (s.target1Color, s.target2Color, s.target3Color, s.target4Color) = (1, 2, 3, 4);
        }, before: h => { AI.Ensure(); });
        // a lego box is a target colour too
        var ai = AI.instance!;
        // A streak of 4 is a marker: a counted win would make it 5 and a counted loss 0.
        ai.WinLevel = 4;
        b.Stage.FriendBlockColorNumber = 0;
        // Must happen before StartBalance, which looks at the pieces on the board. Colours 1 to 4
        // are targets and this box takes 5, leaving just colour 6 free.
        b.Grid.nodes[0].item!.type = ITEM_TYPE.ROCK_CANDY_5;
        ai.StartBalance();
        b.Harness.RunSeconds(0.5f);
        Assert.Equal("6", string.Join(" ", ai.NonUsedTargetColor));
        Assert.Equal("1 1 1 1 1 1", Weights(b.Stage));
        Assert.Equal(4, ai.WinLevel);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void Balance_starts_from_level_7(int stage, bool balances)
    {
        using var b = Level(Cubes, stage);
        AI.instance!.StartBalance();
        b.Harness.RunSeconds(0.5f);
        // A row of ones is what the stage holds when balancing has not touched it.
        Assert.Equal(balances, Weights(b.Stage) != "1 1 1 1 1 1");
    }

    /// <summary>
    /// Wins give a factor of at most 1 and losses one of at least 1. The win side does not fall
    /// steadily: 9 wins give 0.98 but 11 give 1.0.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 0.9)]
    [InlineData(14, 0, 0.95)]
    [InlineData(9, 0, 0.98)]
    [InlineData(11, 0, 1.0)]
    [InlineData(0, 3, 1.06)]
    [InlineData(0, 4, 1.08)]
    [InlineData(0, 5, 1.8)]
    [InlineData(0, 0, 1.0)]
    public void Ease_factor_of_the_streaks(int won, int lost, double factor)
    {
        Assert.Equal(factor, AI.StreakFactor(won, lost), 4);
    }

    [Fact]
    public void Replaying_a_level_is_a_loss_and_a_new_one_a_win()
    {
        using var b = Level(Cubes, 12);
        var ai = AI.instance!;
        // Stage 12 differs from the stored level 11, so the start counts as a win: 2 becomes 3,
        // and three wins scale 1470 by 0.98 to 1440.6.
        ai.oldLevel = 11;
        ai.WinLevel = 2;
        ai.StartBalance();
        b.Harness.RunSeconds(0.3f);
        Assert.Equal((3, 0, 12), (ai.WinLevel, ai.LoseLevel, ai.oldLevel));
        Assert.Equal(1470 * 0.98, ai.curruentsimplicity, 1);

        // the same board starting again counts nothing more
        ai.StartBalance();
        b.Harness.RunSeconds(0.3f);
        Assert.Equal((3, 0), (ai.WinLevel, ai.LoseLevel));

        // level 12 played again on a new board
        b.Harness.Host.LoadScene(PlayScene.Name);
        b.Harness.Step();
        ai.StartBalance();
        b.Harness.RunSeconds(0.3f);
        // The stored level is now 12 as well, so the new board counts as a replay: the win streak
        // drops to 0 and one loss is recorded.
        Assert.Equal((0, 1), (ai.WinLevel, ai.LoseLevel));
    }

    [Fact]
    public void A_worked_step_and_the_steps_that_change_nothing()
    {
        using var b = Level(Cubes, 12, (TARGET_TYPE.ITEM, 1));
        var ai = AI.instance!;
        ai.StartBalance();
        b.Harness.RunSeconds(0.5f);
        // status 100 against a line of 147: a shift of 31 that the two low weights cannot give up
        Assert.Equal(100f, ai.StatusList.Single(), 3);
        Assert.Equal(147f, ai.balanceline, 2);
        Assert.Equal(31, ai.itemWeighCorrrectNum);
        // Colours 2 to 6 are free. Colours 2 and 3 stay at 5, colour 4 as the third goes from 50
        // to 47, and target colour 1 keeps 100.
        Assert.Equal("100 5 5 47 100 100", Weights(b.Stage));

        // a step while the board is busy waits for it to be quiet
        b.Grid.droppingItems = 1;
        b.Grid.target1Left = 5;
        ai.Balance();
        b.Harness.RunSeconds(0.3f);
        Assert.Single(ai.StatusList);
        b.Grid.droppingItems = 0;
        b.Harness.RunSeconds(0.3f);
        Assert.Equal(2, ai.StatusList.Count);

        // one move left: nothing recorded, compared with the last line
        var line = ai.balanceline;
        b.Grid.moveLeft = 1;
        ai.Balance();
        b.Harness.RunSeconds(0.3f);
        Assert.Equal(2, ai.StatusList.Count);
        Assert.Equal(line, ai.balanceline);

        // no moves left: the status is not a number and nothing changes
        var weights = Weights(b.Stage);
        // The weights were read after the one-move step, so a shift made by that step does not
        // affect the comparison.
        b.Grid.moveLeft = 0;
        ai.Balance();
        b.Harness.RunSeconds(0.3f);
        Assert.Equal(2, ai.StatusList.Count);
        Assert.Equal(weights, Weights(b.Stage));
    }

    [Fact]
    public void A_level_with_nothing_to_do_changes_no_weight()
    {
        using var b = Level(Cubes, 12);
        var ai = AI.instance!;
        ai.StartBalance();
        b.Harness.RunSeconds(0.5f);
        Assert.Equal(0, ai.TargetSumValue);
        Assert.Empty(ai.StatusList);
        // The starting pattern is still written; what is missing is the step that would take the
        // 50 to 47.
        Assert.Equal("5 5 50 100 100 100", Weights(b.Stage));
    }

    [Fact]
    public void A_tap_before_the_level_start_does_not_use_the_last_levels_weights()
    {
        using var b = Level(Cubes, 12);
        var ai = AI.instance!;
        // left over from a level whose third free colour was colour 6
        ai.balanceReady = true;
        ai._StateWeight1 = 3; ai._StateWeight2 = 4; ai._StateWeight3 = 5;
        ai.NonUsedTargetColor.AddRange([4, 5, 6]);
        ai.oldLevel = 11;
        // With five weights left, the stale index 5 would be out of range if the early step used
        // it. The six weights expected at the end show that the list was rebuilt.
        b.Stage.itemWeight.RemoveAt(5);
        ai.Balance();
        b.Harness.RunSeconds(0.3f);
        // the early step started this level's balance; the level start then counts nothing more
        ai.StartBalance();
        b.Harness.RunSeconds(0.3f);
        // Level 11 to 12 is one win, though both Balance and StartBalance ran on this board.
        Assert.Equal((1, 0), (ai.WinLevel, ai.LoseLevel));
        Assert.Equal((0, 1, 2), (ai._StateWeight1, ai._StateWeight2, ai._StateWeight3));
        Assert.Equal("5 5 50 100 100 100", Weights(b.Stage));
    }

    [Theory]
    [InlineData(-2000f)]
    [InlineData(500f)]
    public void A_negative_or_small_ease_moves_weights_only_by_capping(float ease)
    {
        using var b = Level(Cubes, 12, (TARGET_TYPE.ITEM, 1));
        var ai = AI.instance!;
        // Set before StartBalance so that the first step already works with this ease.
        ai.NewSimplicity = ease;
        ai.StartBalance();
        b.Harness.RunSeconds(0.5f);
        Assert.Equal(0, ai.itemWeighCorrrectNum);
        Assert.All(b.Stage.itemWeight, w => Assert.True(w >= 0));
    }
}
