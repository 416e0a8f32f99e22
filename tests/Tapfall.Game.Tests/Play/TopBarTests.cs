/*
 * Tests the bar above the board, with its score, star marks, moves and level labels, and the goal
 * panel beside it. Most tests build a board with star scores of 100, 200 and 300, then call the
 * bar's update methods directly and step the harness, because the score and the star bar move over
 * several frames. Others go through real taps to see that the bar follows the grid.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Play;

public class TopBarTests
{
    private const string Board = """
        1 1 2 3
        3 4 5 6
        """;

    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(50, 0.165f, 0)]
    [InlineData(100, 0.33f, 1)]
    [InlineData(150, 0.495f, 1)]
    [InlineData(200, 0.66f, 2)]
    [InlineData(250, 0.83f, 2)]
    [InlineData(300, 1f, 3)]
    [InlineData(9000, 1f, 3)]
    public void The_star_bar_fills_by_band(int score, float fill, int band)
    {
        // Each of the first two bands fills 0.33 and the last one 0.34, in proportion to the score
        // within the band: 150 gives 0.33 + 0.5 * 0.33 = 0.495, and 250 gives 0.66 + 0.5 * 0.34 =
        // 0.83. The band is the number of star scores reached, and scores past the third stay at 1
        // and 3.
        Assert.Equal(fill, UITop.StarFill(score, 100, 200, 300, out var b), 3);
        Assert.Equal(band, b);
    }

    private static BoardFixture Build(int moves = 20, Action<StageLoader>? setup = null) =>
        PlayBoards.Build(Board, moves, s =>
        {
            s.score_Star_1 = 100;
            s.score_Star_2 = 200;
            s.score_Star_3 = 300;
            setup?.Invoke(s);
        });

    [Fact]
    public void A_score_jumping_past_a_band_turns_only_the_mark_of_its_own_band_gold()
    {
        using var f = Build();
        f.Ready();
        var top = f.Grid.UITop!;
        // Read before any score comes in, this sprite serves as the unlit look for all three
        // marks.
        var grey = top.progressStar1!.Sprite;
        top.UpdateProgressBar(50);
        // Goes from band 0 straight to band 2, so the first mark is passed over and stays grey.
        top.UpdateProgressBar(250);
        f.Harness.RunSeconds(0.7f);
        Assert.False(top.greeting1);
        Assert.True(top.greeting2);
        Assert.Same(grey, top.progressStar1.Sprite);
        Assert.NotSame(grey, top.progressStar2!.Sprite);
        Assert.Same(grey, top.progressStar3!.Sprite);
        Assert.InRange(top.progess!.FillAmount, 0.7f, 0.83f); // stops a little short of its target
    }

    [Fact]
    public void Overlapping_count_ups_end_on_the_last_score()
    {
        using var f = Build();
        f.Ready();
        var top = f.Grid.UITop!;
        top.UpdateScoreAmount(100);
        f.Harness.Step(10);
        // The second count-up starts while the first is still running. If the older one wrote
        // last, the label would end on 100.
        top.UpdateScoreAmount(250);
        f.Harness.Step(10);
        var between = int.Parse(top.scoreText!.Text);
        Assert.InRange(between, 1, 249);
        f.Harness.RunSeconds(1f);
        Assert.Equal("250", top.scoreText.Text);
        // The bar's own start value has to arrive at the last score together with the label.
        Assert.Equal(250, top.start);
    }

    // Each piece that dies starts a count-up; those running at once used to give the label a new text
    // each, every frame. Now the label takes the frame's last number: one four-digit text a frame at most.
    [Fact]
    public void Count_ups_running_at_once_make_at_most_one_text_a_frame()
    {
        using var f = Build();
        f.Ready();
        var top = f.Grid.UITop!;
        // Six targets from 1500 to 4000, so that the numbers shown reach four digits.
        for (var k = 1; k <= 6; k++) top.UpdateScoreAmount(1000 + 500 * k);
        // This frame stays outside the measurement, since starting the count-ups may allocate
        // memory of its own.
        f.Harness.Step(); // the count-ups' first steps
        const int frames = 20;
        // Bytes of a four-character string in a 64-bit process: 22 of header, length and
        // terminator plus 8 of characters, rounded up to 32.
        const int fourDigitText = 32;
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Harness.Step(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // At most 20 * 32 = 640 bytes; one text for each of the six count-ups would come to 3840.
        // The lower bound shows that the label did change while it was measured.
        Assert.InRange(bytes, fourDigitText, frames * fourDigitText);
        f.Harness.RunSeconds(1f);
        Assert.Equal("4000", top.scoreText!.Text);
    }

    [Fact]
    public void The_level_starts_with_its_moves_plus_the_extra_moves_booster()
    {
        // The booster flag is set during setup because the level adds its five moves as it starts:
        // 12 + 5 = 17.
        using var f = Build(moves: 12, setup: _ => Configuration.instance!.beginFiveMoves = true);
        var top = f.Grid.UITop!;
        Assert.Equal("17", top.movesText!.Text);
        Assert.Equal("Level 10", top.levelText!.Text);
        f.Ready();
        f.TapCell(0, 0);
        Assert.True(f.Settle());
        Assert.Equal("16", top.movesText.Text);
    }

    [Fact]
    public void Granted_moves_show_at_once_and_leave_the_moves_bar_alone()
    {
        using var f = Build(moves: 10);
        f.Ready();
        var top = f.Grid.UITop!;
        f.TapCell(0, 0);
        Assert.True(f.Settle());
        var fill = top.progessmoves!.FillAmount;
        // One of ten moves is spent, so the bar stands at 9 / 10.
        Assert.Equal(0.9f, fill, 3);
        top.Set2Moves();
        // The grant sets the count to 4, it does not add to the 9 that were left. A bar that
        // followed it would drop to 0.4.
        Assert.Equal(4, f.Grid.moveLeft);
        Assert.Equal("4", top.movesText!.Text);
        Assert.Equal(fill, top.progessmoves.FillAmount);
    }

    [Theory]
    [InlineData(10, 5, 0.5f)]
    [InlineData(0, 3, 1f)] // a level without a move count: no division by zero
    [InlineData(0, 0, 0f)]
    public void The_moves_bar_shows_the_share_of_moves_left(int levelMoves, int left, float fill)
    {
        using var f = Build();
        // The level's move count is changed after the build, so the bar is computed from it at the
        // call. With a count of zero the bar is full while moves are left and empty when none are.
        f.Stage.moves = levelMoves;
        f.Grid.UITop!.UpdateProgressBarMoves(left);
        Assert.Equal(fill, f.Grid.UITop.progessmoves!.FillAmount, 3);
    }

    /// <summary>
    /// Counts active popups only, and matches the start of the name so that a suffix does not hide
    /// one.
    /// </summary>
    private static int Warnings(BoardFixture f) =>
        f.World.Objects.FindComponents<Popup>(includeInactive: false).Count(p => p.Object.Name.StartsWith("InfoPopupAutoClose", StringComparison.Ordinal));

    [Fact]
    public void The_last_moves_warning_shows_once_even_after_moves_are_bought()
    {
        using var f = Build(moves: 5);
        // Looks two frames after the build, without Ready, because the warning comes up at the
        // start of a five-move level and closes by itself.
        f.Harness.Step(2);
        Assert.Equal(1, Warnings(f));
        Assert.Equal("Last 5 Moves!", Configuration.instance!.MessageBoardInfo);
        f.Harness.RunSeconds(3f);
        Assert.Equal(0, Warnings(f));
        f.Grid.UITop!.Set5Moves();
        f.Harness.RunSeconds(1f);
        Assert.Equal(0, Warnings(f));
    }

    [Fact]
    public void The_goal_panel_hides_goals_without_an_icon_and_ticks_a_goal_met()
    {
        using var f = Build(setup: s =>
        {
            // The score goal has no icon and the fourth goal is not set, so both stay hidden while
            // goals one and three show.
            s.target1Type = TARGET_TYPE.ITEM; s.target1Color = 0; s.target1Amount = 1;
            s.target2Type = TARGET_TYPE.SCORE; s.target2Amount = 500;
            s.target3Type = TARGET_TYPE.ITEM; s.target3Color = 4; s.target3Amount = 7;
        });
        var panel = f.Grid.UITarget!;
        Assert.True(panel.target1!.Object.ActiveInHierarchy);
        Assert.Equal("1", panel.target1Amount!.Text);
        Assert.False(panel.target2!.Object.ActiveInHierarchy);
        Assert.False(panel.target4!.Object.ActiveInHierarchy);
        Assert.Equal("7", panel.target3Amount!.Text);

        // The argument is the number of the goal, not an amount; each call takes one off. Goal one
        // goes from 1 to 0, which swaps its number for the tick.
        panel.UpdateTargetAmount(1);
        Assert.False(panel.target1Amount.Object.ActiveSelf);
        Assert.True(panel.target1Tick!.Object.ActiveSelf);
        // The count runs on below zero, so the tick must depend on zero or less, not on zero
        // alone.
        panel.UpdateTargetAmount(1);
        Assert.Equal("-1", panel.target1Amount.Text);
        Assert.True(panel.target1Tick.Object.ActiveSelf);
        panel.UpdateTargetAmount(3);
        Assert.Equal("6", panel.target3Amount.Text);
        Assert.False(panel.target3Tick!.Object.ActiveSelf);
    }
}
