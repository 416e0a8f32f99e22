/*
 * Destroys pieces on small text boards and checks when they die, what they add to the score and
 * the stored counters, and which lines the big breakers clear. Each test builds its board and
 * calls Ready before it touches a piece; Destroy then starts a death, and the harness steps the
 * game to play it out. The grid flags merging, huntering and GameOver decide whether a special
 * waits for the firing slot, seen as boosterdestroying, or goes at once. The grid also counts
 * dying pieces in destroyingItems, which has to come back to 0.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Specials;

public class BlastTests
{
    /// <summary>
    /// No two neighbours match, so one death takes no group along. One test swaps the whole first
    /// line for a version with bombs at both ends, so its text must stay in step with that Replace.
    /// </summary>
    private const string Row = """
        1 2 3 4 5 6 1
        4 5 6 1 2 3 4
        """;

    /// <summary>
    /// True from the moment the piece is marked destroying, which can be well before its object is
    /// gone.
    /// </summary>
    private static bool Hit(Item p) => !p.IsAlive || p.destroying;

    // What Destroy does, by piece and flag: dies at once, waits for its turn, sweeps, or is left alone.
    [Theory]
    [InlineData("1", "", "at once")]
    [InlineData("b", "", "turn")]
    [InlineData("o", "", "turn")]
    [InlineData("x", "", "turn")]
    [InlineData("b", "GameOver", "at once")]
    [InlineData("g", "merging", "at once")]
    [InlineData("r", "huntering", "at once")]
    [InlineData("H2", "", "sweep")]
    [InlineData("H2", "GameOver", "sweep")]
    [InlineData("H2", "merging", "at once")]
    [InlineData("C3", "", "ignored")]
    [InlineData("1k", "", "cage")]
    public void Destroy_starts_the_death_the_flags_allow(string code, string flag, string expected)
    {
        using var f = PlayBoards.Build($"{code} 3 4\n5 6 1");
        f.Ready();
        var g = f.Grid;
        var piece = f.Piece(0, 0);
        // An empty flag leaves all three false, which is the normal state of play.
        g.GameOver = flag == "GameOver";
        g.merging = flag == "merging";
        g.huntering = flag == "huntering";
        piece.Destroy(false);
        // Three steps are enough for an immediate death to finish, while a special waiting its
        // turn or sweeping is still marked destroying.
        f.Harness.Step(3);
        // The order of the cases matters. The cage comes first because a freed piece is still
        // alive and would fall into a later case. A sweep is known by merging, which the hunter
        // must have switched on itself, as the test left it false in those rows. No row expects
        // "stuck", so a piece that fits no case fails the test.
        var outcome =
            f.Node(0, 0).cage == null && code.EndsWith('k') && piece.IsAlive ? "cage"
            : !piece.IsAlive ? "at once"
            : !piece.destroying ? "ignored"
            : g.boosterdestroying ? "turn"
            : (g.state == GAME_STATE.DESTROYING_ITEMS || g.GameOver) && g.merging ? "sweep"   // a decided board keeps its state
            : "stuck";
        Assert.Equal(expected, outcome);
        // Neither hit kills the piece, so the count of dying items must not stay raised.
        if (expected is "cage" or "ignored") Assert.Equal(0, g.destroyingItems);
        if (flag == "") f.SettleAndCheck();
    }

    [Fact]
    public void A_caged_piece_can_be_hit_again_after_the_destroy_time()
    {
        using var f = PlayBoards.Build("1k 3 4\n5 6 1");
        f.Ready();
        var piece = f.Piece(0, 0);
        // This hit takes only the cage. The piece must then lose its destroying mark within 0.3 s,
        // and the second hit kills it.
        piece.Destroy(false);
        f.Harness.RunSeconds(0.3f);
        Assert.False(piece.destroying);
        piece.Destroy(false);
        f.Harness.Step(3);
        Assert.False(piece.IsAlive);
    }

    // Two specials hit together fire in turn (the second waits for the slot in 0.5 s steps), or at once while a sequence runs.
    [Theory]
    [InlineData("", 0.98f, 1.6f)]
    [InlineData("merging", 0f, 0.05f)]
    [InlineData("huntering", 0f, 0.05f)]
    [InlineData("GameOver", 0f, 0.05f)]
    public void Two_specials_fire_apart_or_at_once(string flag, float minGap, float maxGap)
    {
        using var f = PlayBoards.Build("""
            1 2 3 4 5 6 1
            2 b 4 5 6 b 2
            3 4 5 6 1 2 3
            """);
        f.Ready();
        var g = f.Grid;
        // Each watched cube stands right beside one bomb and five columns from the other, so its
        // death gives the time of that bomb alone.
        var left = f.Piece(1, 0);
        var right = f.Piece(1, 6);
        g.merging = flag == "merging";
        g.huntering = flag == "huntering";
        g.GameOver = flag == "GameOver";
        var start = f.World.Time.GameTime;
        f.Piece(1, 1).Destroy(false);
        f.Piece(1, 5).Destroy(false);
        float? a = null, b = null;
        f.Harness.RunUntil(() =>
        {
            // The first time seen is kept: ??= stores nothing more once the value is set, and
            // until the hit it stays null.
            a ??= Hit(left) ? f.World.Time.GameTime - start : null;
            b ??= Hit(right) ? f.World.Time.GameTime - start : null;
            return a != null && b != null;
        }, 4f);
        Assert.NotNull(a);
        Assert.NotNull(b);
        // The difference is signed, so the left bomb, hit first, must also fire first. Without a
        // flag the lower bound of 0.98 lies just under two waits of 0.5 s.
        Assert.InRange(b!.Value - a!.Value, minGap, maxGap);
        if (flag == "") Assert.InRange(a.Value, 0.6f, 0.7f);
    }

    [Theory]
    [InlineData("M4", 4)]
    [InlineData("M2", 2)]
    [InlineData("M5", 1)]
    [InlineData("M6", 1)]
    public void A_toy_mine_steps_down_a_layer_per_hit_and_five_or_six_layers_go_at_once(string code, int hits)
    {
        using var f = PlayBoards.Build($"{code} 1 2");
        f.Ready();
        var taken = 0;
        // The cell is read anew for each hit, because the next layer may be another object. An
        // empty cell ends the loop, and the cap of 10 makes a mine that never goes fail the test
        // instead of hanging it.
        while (f.Item(0, 0) is { } mine && taken < 10)
        {
            mine.Destroy(false);
            f.Harness.Step(3);
            taken++;
        }
        Assert.Equal(hits, taken);
    }

    [Theory]
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 0, 0)]
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 2, 40)]
    [InlineData(GAME_STATE.PRE_WIN_AUTO_PLAYING, 1, 77)]
    public void A_dying_piece_scores_its_points_times_the_cascade_count(GAME_STATE state, int dropTime, int points)
    {
        using var f = PlayBoards.Build(Row);
        f.Ready();
        // The two scores differ so that the result tells which one was used: 20 x 2 = 40 in normal
        // play, 77 x 1 = 77 in the pre-win auto play, and 20 x 0 = 0 when the cascade count is 0.
        Configuration.instance!.scoreItem = 20;
        Configuration.instance.finishedScoreItem = 77;
        f.Grid.state = state;
        f.Grid.dropTime = dropTime;
        f.Piece(0, 0).Destroy(false);
        f.Harness.Step(3);
        Assert.Equal(points, f.Grid.score);
    }

    [Fact]
    public void A_tapped_group_of_six_blue_cubes_scores_nothing_counts_six_and_leaves_a_bomb()
    {
        using var f = PlayBoards.Build("""
            1 1 1 1 1 1
            2 3 4 5 6 2
            """);
        f.Ready();
        // Starting at 3 shows that the tap adds to the stored counter and does not overwrite it: 3
        // + 6 = 9, while "BlueBox" goes from nothing to 6.
        Store.SetInt("1", 3);
        f.TapCell(0, 2);
        Assert.True(f.Settle());
        Assert.Equal((9, 6), (Store.GetInt("1", 0), Store.GetInt("BlueBox", 0)));
        Assert.Equal(0, f.Grid.score);
        // The bomb appears in the tapped cell, 0,2, not at an end of the group.
        Assert.Equal(ITEM_TYPE.ITEM_BOMB, f.Piece(0, 2).type);
        f.SettleAndCheck();
    }

    // The mission counter each firing raises, and none while the level is decided.
    [Theory]
    [InlineData("b", "7", false)]
    [InlineData("g", "11", false)]
    [InlineData("c", "8", false)]
    [InlineData("r", "8", false)]
    [InlineData("x", "9", false)]
    [InlineData("b", "7", true)]
    [InlineData("x", "9", true)]
    public void A_firing_raises_its_mission_counter_unless_the_level_is_decided(string code, string key, bool gameOver)
    {
        // Eight cubes of colour 1 ring the special, so at least one dies whatever the shape of its
        // area, and counter "1" shows whether cubes were counted too.
        using var f = PlayBoards.Build($"1 1 1\n1 {code} 1\n1 1 1");
        f.Ready();
        f.Grid.GameOver = gameOver;
        f.Grid.merging = true;                             // fire at once
        f.Piece(1, 1).Destroy(false);
        f.Harness.Step(3);
        Assert.Equal(gameOver ? 0 : 1, Store.GetInt(key, 0));
        Assert.Equal(!gameOver, Store.GetInt("1", 0) > 0);   // the blue cubes of the area
    }

    [Theory]
    [InlineData("column", 0, "11000")]
    [InlineData("column", 2, "01110")]
    [InlineData("column", 4, "00011")]
    [InlineData("row", 0, "11000")]
    public void A_big_line_takes_three_lines_and_at_the_first_its_own_twice(string kind, int at, string expected)
    {
        using var f = PlayBoards.Build(AreaTests.Full(5, 5));
        f.Ready();
        // The piece stands on line `at` and in the middle of the other direction. Column 2 takes
        // columns 1 to 3, "01110"; column 4 has no right neighbour and takes only 3 and 4,
        // "00011".
        var (i, j) = kind == "column" ? (2, at) : (at, 2);
        var piece = f.Piece(i, j);
        // One piece of every column (of every row) tells which lines went.
        var lines = Enumerable.Range(0, 5).Select(k => kind == "column" ? f.Piece(0, k) : f.Piece(k, 0)).ToArray();
        if (kind == "column") piece.BigColumnBreakerExplosion();
        else piece.BigRowBreakerExplosion();
        // No step is run before this check, so the pieces must be marked inside the call itself.
        Assert.Equal(expected, string.Concat(lines.Select(p => Hit(p) ? '1' : '0')));
    }

    [Theory]
    [InlineData("column", 1)]
    [InlineData("x", 2)]
    [InlineData("cross", 2)]
    [InlineData("bigcross", 3)]
    [InlineData("bigcolumn", 1)]
    public void Every_stripe_is_deleted_after_a_second(string kind, int stripes)
    {
        using var f = PlayBoards.Build(AreaTests.Full(5, 5));
        f.Ready();
        var piece = f.Piece(2, 2);
        // Both prefixes are needed, as "Big Stripe" does not begin with "Stripe".
        int Count() => f.World.Objects.Roots.Count(o => o.IsAlive && (o.Name.StartsWith("Stripe", StringComparison.Ordinal) || o.Name.StartsWith("Big Stripe", StringComparison.Ordinal)));
        switch (kind)
        {
            case "column": piece.ColumnBreakerExplosion(); break;
            case "x": piece.XBreakerExplosion(); break;
            case "cross": piece.CrossBreakerExplosion(); break;
            case "bigcross": piece.BigCrossBreakerExplosion(); break;
            default: piece.BigColumnBreakerExplosion(); break;
        }
        Assert.Equal(stripes, Count());
        // The counts at 0.9 s and 1.1 s bracket the second that a stripe lives.
        f.Harness.RunSeconds(0.9f);
        Assert.Equal(stripes, Count());
        f.Harness.RunSeconds(0.2f);
        Assert.Equal(0, Count());
    }

    [Fact]
    public void A_death_is_counted_once_and_no_counter_goes_below_zero()
    {
        using var f = PlayBoards.Build("1 2 3\n4 5 6", setup: s => (s.target2Type, s.target2Color, s.target2Amount) = (TARGET_TYPE.ITEM, 1, 5));
        f.Ready();
        var cube = f.Piece(0, 0);
        cube.Destroy(false);
        // These calls repeat the start of a single death, which may charge the goal only once: 5 -
        // 1 = 4.
        cube.OnStartDestroy();
        cube.OnStartDestroy();
        f.Harness.Step(3);
        // One more completion after the death has run its course must leave destroyingItems at 0,
        // not at -1.
        cube.OnCompleteDestroy();
        Assert.Equal(4, f.Grid.target2Left);
        Assert.Equal(0, f.Grid.destroyingItems);
    }

    [Fact]
    public void A_special_removed_mid_turn_frees_the_firing_slot_and_its_count()
    {
        using var f = PlayBoards.Build(Row.Replace("1 2 3 4 5 6 1", "b 2 3 4 5 6 b"));
        f.Ready();
        var g = f.Grid;
        var first = f.Piece(0, 0);
        first.Destroy(false);
        f.Harness.Step(2);
        Assert.True(g.boosterdestroying);
        // Removing the object directly skips the rest of its turn, so the slot and the count must
        // be released by the removal. The node is cleared by hand to keep it from pointing at a
        // dead piece.
        first.Object.Destroy();
        f.Node(0, 0).item = null;
        f.Harness.Step(1);
        Assert.False(g.boosterdestroying);
        Assert.Equal(0, g.destroyingItems);
        // A second bomb that gets the slot proves it can be taken again, not just that the flag
        // reads false.
        f.Piece(0, 6).Destroy(false);
        f.Harness.Step(2);
        Assert.True(g.boosterdestroying);
        f.SettleAndCheck();
    }
}
