using Tapfall.Engine;
using Tapfall.Game.Tests.Levels;
using Tapfall.Game.Tests.Support;
using Tapfall.Tools;
using Xunit;

namespace Tapfall.Game.Tests.Soak;

public sealed class PlanningPlayerTests
{
    // Boards where the greedy autoplayer's rule taps the wrong thing: the larger group, or the touching specials first.
    public static TheoryData<string, string, (TARGET_TYPE, int, int), (int, int)[]> Boards() => new()
    {
        {
            // The last waffle under a pair, beside a group of eight that only makes a special.
            "the last waffle under a small group",
            """
            3 3 3 3
            3 3 3 3
            1w1 1 2 4
            """,
            (TARGET_TYPE.WAFFLE, 0, 1), [(2, 0), (2, 1)]
        },
        {
            // Two touching bombs far from the cage; a lone column breaker over it.
            "a special that reaches a caged cube",
            """
            b b 1 2 3 c
            4 3 4 5 6 1
            4 5 6 1 2 3k
            """,
            (TARGET_TYPE.LOCK, 0, 1), [(0, 5)]
        },
        {
            // A hunter of the goal colour beside a bomb takes every cube of it; three touching bombs reach neither.
            "a combination that clears a goal colour",
            """
            H2 b 1 3 4 5 6 1 3 4
            3 1 2 5 6 1 3 b b b
            2 6 4 1 3 4 5 6 1 3
            """,
            (TARGET_TYPE.ITEM, 2, 2), [(0, 0), (0, 1)]
        },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void It_taps_what_meets_the_goal_where_the_greedy_rule_would_not(string why, string drawing, (TARGET_TYPE, int, int) goal, (int, int)[] right)
    {
        using var f = BoardFixture.Build(drawing, setup: BoardText.Goals(goal));
        var best = new PlanningPlayer(seed: 3).Best(f.Grid);

        Assert.True(best.HasValue, why + ": no tap chosen");
        var cell = (best.Value.Cell / f.Grid.Columns, best.Value.Cell % f.Grid.Columns);
        Assert.True(right.Contains(cell), $"{why}: tapped {cell}");
    }

    [Fact]
    public void Looking_ahead_leaves_the_live_board_as_it_was()
    {
        using var f = BoardFixture.Build("""
            b 3 3 3 1k
            3 3 2 1w2 1
            4 4 H2 5 2
            """, setup: BoardText.Goals((TARGET_TYPE.WAFFLE, 0, 2), (TARGET_TYPE.LOCK, 0, 1), (TARGET_TYPE.ITEM, 2, 3)));
        var before = Picture(f.Grid);

        Assert.NotNull(new PlanningPlayer(seed: 5).Best(f.Grid));
        Assert.Equal(before, Picture(f.Grid));
        Assert.Equal(0, f.World.ErrorCount);
    }

    // Every cell's piece (type, colour, alive), waffle and cage, and the goals and moves left.
    private static string Picture(itemGrid g)
    {
        var cells = g.nodes.Select(n => $"{n.item?.type}/{n.item?.color}/{n.item?.IsAlive}/{n.item?.destroying}/{n.waffle?.type}/{n.cage != null}");
        return string.Join(" ", cells) + $" | {g.target1Left} {g.target2Left} {g.target3Left} {g.moveLeft}";
    }

    [Fact]
    public void Its_tap_goes_through_the_click_path_and_wins_the_board()
    {
        using var f = BoardFixture.Build("""
            3 3 3 3
            3 3 3 3
            1w1 1 2 4
            """, setup: BoardText.Goals((TARGET_TYPE.WAFFLE, 0, 1)));
        var moves = f.Grid.moveLeft;
        PlanningPlayer.Start(seed: 3);

        Assert.True(f.Harness.RunUntil(() => f.Grid.GameOver, 20f), "the board was not won");
        Assert.Equal(moves - 1, f.Grid.moveLeft);
        Assert.Equal(0, f.World.ErrorCount);
    }
}

public sealed class TunePlannerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tapfall-tune-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // Level number (which sets the share of wins wanted), the level's moves and its blue-cube goal.
    [Theory]
    [InlineData(41, 40, 6, "down")]       // an easy goal with far too many moves comes down
    [InlineData(1500, 10, 45, "up")]      // a large goal with too few moves goes up
    [InlineData(8, 20, 6, "same")]        // one of the first levels keeps at least its own moves
    public void Tuning_with_the_planner_moves_the_count_the_right_way(int level, int moves, int blueCubes, string way)
    {
        var levels = ShippedLevelTests.LevelsFolder();
        File.Copy(Path.Combine(levels, LevelValidator.TilesetFile), Path.Combine(dir, LevelValidator.TilesetFile));
        var text = LevelFileWriter.Write(LevelText.RandomCubes(6, 6, p =>
        {
            p["moves"] = moves;
            p["target_1"] = $"2,{blueCubes},1";
        }));

        var tuned = TuneRun.TuneLevel(level, text, plays: 3, Path.GetDirectoryName(levels)!, dir, PlayerKind.Planner);

        switch (way)
        {
            case "down": Assert.InRange(tuned, TuneRun.FewestMoves, moves - 1); break;
            case "up": Assert.InRange(tuned, moves + 1, TuneRun.MostMoves); break;
            default: Assert.Equal(moves, tuned); break;
        }
    }
}
