/*
 * Checks that the board invariants report each kind of damage done to a board at rest. Each case
 * readies a fresh drawn board, breaks one thing through the fixture and looks for the matching
 * message.
 */
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Soak;

public class BoardInvariantsTests
{
    private const string Board = """
        1 1 2 3
        3 4 5 6
        2 3 4 5
        """;

    /// <summary>
    /// Cells are (row, column) from 0 on a board of 3 rows and 4 columns.
    /// </summary>
    public static TheoryData<string, Action<BoardFixture>, string> Breaks => new()
    {
        { "a piece still falling", f => f.Grid.droppingItems = 1, "busy counters at rest" },
        { "a negative goal counter", f => f.Grid.target3Left = -2, "goal counter 3 is negative (-2)" },
        { "a refillable cell left empty", f => f.Node(0, 2).item = null, "cell (0, 2) can be refilled but is empty" },
        { "a dying piece in a cell", f => f.Piece(2, 1).destroying = true, "cell (2, 1) holds a dying piece" },
        { "a removed piece in a cell", f => { f.Piece(1, 3).Object.Destroy(); f.Harness.Step(); }, "cell (1, 3) holds a removed piece" },
        { "a piece linked to another cell", f => f.Piece(1, 0).node = f.Node(0, 0), "cell (1, 0) holds a piece that belongs to another cell" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_board_at_rest_reports(string what, Action<BoardFixture> breakIt, string problem)
    {
        using var f = PlayBoards.Build(Board);
        f.Ready();
        // The board must start without problems, or a reported one could not be put down to the
        // break.
        Assert.Empty(BoardInvariants.Problems(f.Grid));
        breakIt(f);
        var problems = BoardInvariants.Problems(f.Grid);
        // One break may upset several invariants, so the expected text need only appear in one of
        // the messages.
        Assert.True(problems.Any(p => p.Contains(problem, StringComparison.Ordinal)), what + ": " + string.Join("; ", problems));
    }
}
