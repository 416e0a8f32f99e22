/*
 * Checks what the board decides when a matching pass ends: run again, play out the win, win, lose
 * or do nothing. The first test sets the grid's fields by hand, starts a pass with FindMatches and
 * has Observe boil log lines and grid state down to one Outcome; the others get there with real
 * taps. Boards come from PlayBoards, and Ready must run before a test acts, because it waits out
 * the level-start hold.
 */
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Play;

public class SettleLoopTests
{
    private const string Board = """
        1 1 2 3
        3 4 5 6
        2 3 4 5
        """;

    public enum Outcome { Restart, PreWin, Win, Loss, Nothing }

    private static int Count(BoardFixture f, string text) => f.Harness.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The order matters: a log line proves a decision, while matching above zero shows just that a
    /// pass is under way, so it is read last. A win is seen as a change from waiting to an open
    /// popup; without the check on before, a popup state set by the test itself could pass for one.
    /// </summary>
    private static Outcome Observe(BoardFixture f, GAME_STATE before)
    {
        if (Count(f, "pre-win auto play") > 0) return Outcome.PreWin;
        if (Count(f, "level lost") > 0) return Outcome.Loss;
        if (f.Grid.GameOver && f.Grid.state == GAME_STATE.OPENING_POPUP && before == GAME_STATE.WAITING_USER_SWAP) return Outcome.Win;
        return f.Grid.matching > 0 ? Outcome.Restart : Outcome.Nothing;
    }

    [Theory]
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 3, false, false, false, Outcome.Restart)]
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 3, true, false, false, Outcome.PreWin)]
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 3, true, true, false, Outcome.Restart)]  // goals met, a colour sequence runs
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 3, true, false, true, Outcome.Restart)]  // already decided: the loop runs on
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 0, true, false, false, Outcome.Win)]
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 0, false, false, false, Outcome.Loss)]
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 0, false, true, false, Outcome.Nothing)] // the sequence's own run decides later
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 0, true, false, true, Outcome.Nothing)]
    [InlineData(GAME_STATE.OPENING_POPUP, 3, false, false, false, Outcome.Nothing)]
    [InlineData(GAME_STATE.PRE_WIN_AUTO_PLAYING, 0, true, false, true, Outcome.Nothing)]
    public void The_last_live_run_decides(GAME_STATE state, int moves, bool goalsMet, bool huntering, bool gameOver, Outcome expected)
    {
        using var f = PlayBoards.Build(Board);
        f.Ready();
        var g = f.Grid;
        g.state = state;
        g.moveLeft = moves;
        g.target1Left = goalsMet ? 0 : 5;
        g.huntering = huntering;
        g.GameOver = gameOver;
        // The fields must be in place before this call, since the pass it starts reads them when
        // it ends.
        g.FindMatches();
        f.Harness.RunSeconds(1f);
        Assert.Equal(expected, Observe(f, state));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(16)]
    public void A_last_move_taken_while_the_loop_restarts_is_decided_once(int framesLater)
    {
        using var f = PlayBoards.Build(Board, moves: 1);
        f.Ready();
        f.TapCell(2, 0); // a lone cube: starts the loop, costs nothing
        // Waits until the queued tap is used up, so that framesLater counts from the same point in
        // each case.
        f.Harness.RunUntil(() => f.Harness.Host.Input.Idle, 1f);
        f.Harness.Step(framesLater);
        f.TapCell(0, 0);
        f.Harness.RunSeconds(3f);
        Assert.Equal(0, f.Grid.moveLeft);
        // The score goal of 1,000,000 is far off, so spending the last move means a loss. Two
        // passes that both decided would log it twice.
        Assert.Equal(1, Count(f, "level lost"));
        Assert.Equal(GAME_STATE.OPENING_POPUP, f.Grid.state);
        Assert.False(f.Grid.GameOver);
    }

    [Fact]
    public void With_no_moves_left_the_gate_stays_shut_while_the_last_pass_settles()
    {
        using var f = PlayBoards.Build(Board, moves: 1);
        f.Ready();
        f.TapCell(0, 0);
        f.Harness.RunUntil(() => f.Grid.moveLeft == 0, 1f);
        // A lone cube outlives a tap even with the gate open, so touchedItem is what shows here
        // that the tap was refused.
        var lone = f.Piece(2, 0);
        f.TapCell(2, 0);
        f.Harness.RunSeconds(1f);
        Assert.True(lone.IsAlive);
        Assert.NotSame(lone, f.Grid.touchedItem);
    }

    [Fact]
    public void The_loop_keeps_running_between_taps_and_every_counter_returns_to_zero()
    {
        using var f = PlayBoards.Build(Board);
        f.Ready();
        f.TapCell(0, 0);
        Assert.True(f.Settle());
        var seen = 0;
        for (var k = 0; k < 60; k++)
        {
            f.Harness.Step();
            // Counts the frames with a pass in flight: up to 9 of the 60 may fall between two
            // passes.
            if (f.Grid.matching > 0) seen++;
        }
        Assert.True(seen > 50, "the loop restarts every 0.2 s while the board waits");
        BoardChecks.AssertSettled(f);
    }
}
