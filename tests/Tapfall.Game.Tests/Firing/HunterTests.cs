/*
 * Plays small drawn boards without a screen to pin down how hunters, other specials and the colour
 * sweep run their course. Each test builds a board from rows of piece codes, calls Ready before
 * touching a piece, sets something off through Destroy, a tap or the grid, and lets game time run
 * while it watches. Cells are addressed by row and column from zero, with row 0 the top line of
 * the drawing. All but the second-sweep test end in SettleAndCheck, so an effect that never gives
 * the board back fails there.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Specials;

public class HunterTests
{
    [Fact]
    public void The_lone_sweep_marks_bursts_and_takes_the_cubes_on_its_timeline()
    {
        using var f = PlayBoards.Build("""
            3 1 3 2 3
            2 H3 4 5 1
            3 4 2 3 6
            """);
        f.Ready();
        var g = f.Grid;
        var hunter = f.Piece(1, 1);
        // The five cubes of the hunter's colour, row by row from the top, which is the order the
        // sweep takes them in. The timing check further down relies on that order through k.
        var cubes = new[] { f.Piece(0, 0), f.Piece(0, 2), f.Piece(0, 4), f.Piece(2, 0), f.Piece(2, 3) };
        // Read before the hunt, so that only growth counts, whatever the store already held.
        var missions = Store.GetInt("12", 0);
        hunter.Destroy(false);
        Assert.True(g.merging);
        Assert.Equal(GAME_STATE.DESTROYING_ITEMS, g.state);

        // The sweep starts once the hunter has swelled for 0.5 s; times below are from there.
        Assert.True(f.Harness.RunUntil(() => g.huntering, 1f));
        var start = f.World.Time.GameTime;
        float? dimmed = null, burst = null, handedBack = null, counted = null;
        var taken = new float?[5];
        var maxFlying = 0;
        // The condition doubles as the sampler: ??= keeps the time at which an event is first
        // seen, and later samples leave it alone. The run's own result is not checked, but an
        // event that never came stays null and fails at its .Value below.
        f.Harness.RunUntil(() =>
        {
            var t = f.World.Time.GameTime - start;
            maxFlying = Math.Max(maxFlying, g.flyingItems);
            dimmed ??= cubes[4].Renderer!.SortingOrder == 101 ? t : null;
            // The swell holds it at 3 until the burst moves it.
            burst ??= !hunter.IsAlive || t > 1f && MathF.Abs(hunter.Transform.LocalScale.X - 3f) > 0.001f ? t : null;
            // Either sign counts as taken, because a cube may go from untouched to dead between
            // two samples.
            for (var k = 0; k < 5; k++) taken[k] ??= cubes[k].destroying || !cubes[k].IsAlive ? t : null;
            handedBack ??= !g.huntering ? t : null;
            counted ??= Store.GetInt("12", 0) > missions ? t : null;
            return counted != null;
        }, 6f);

        Assert.Equal(5, maxFlying);
        Assert.InRange(dimmed!.Value, 1.98f, 2.05f);
        Assert.InRange(burst!.Value, 2.18f, 2.3f);
        // The cubes fall 0.1 s apart, the first about 0.5 s after the burst. For k = 4 the window
        // is 3.08 to 3.15 s, so the board comes back some 0.6 s after the last cube, and the
        // counter moves 0.2 s after that.
        for (var k = 0; k < 5; k++) Assert.InRange(taken[k]!.Value, 2.68f + 0.1f * k, 2.75f + 0.1f * k);
        Assert.InRange(handedBack!.Value, 3.68f, 3.75f);
        Assert.InRange(counted!.Value, 3.88f, 3.95f);
        Assert.False(hunter.IsAlive);
        f.SettleAndCheck();
    }

    [Fact]
    public void A_second_sweep_ends_at_once_and_counts_nothing()
    {
        using var f = PlayBoards.Build("3 H3 3 1");
        f.Ready();
        // Set by hand to stand for a sweep already under way. The call must then return false and
        // collect nothing, although two cubes of colour 3 lie on the board.
        f.Grid.huntering = true;
        Assert.False(f.Grid.DestroySameColorList(f.Piece(0, 1)));
        Assert.Empty(f.Grid.sameColorList);
    }

    [Fact]
    public void Two_hunters_set_off_close_together_both_die_and_the_board_settles()
    {
        using var f = PlayBoards.Build("""
            3 H3 1 2
            5 6  H5 4
            """);
        f.Ready();
        var g = f.Grid;
        var first = f.Piece(0, 1);
        var second = f.Piece(1, 2);
        first.Destroy(false);
        // Shorter than the 0.5 s swell, so the second hunter is set off while the first is still
        // swelling.
        f.Harness.RunSeconds(0.2f);
        g.merging = false;                                 // the end of any death clears it
        second.Destroy(false);
        Assert.True(f.Harness.RunUntil(() => !first.IsAlive && !second.IsAlive, 8f));
        f.SettleAndCheck();
    }

    // A tapped lone special fires alone and costs no move.
    [Theory]
    [InlineData("b")]
    [InlineData("c")]
    [InlineData("x")]
    [InlineData("g")]
    [InlineData("G")]
    [InlineData("o")]
    [InlineData("H2")]
    public void A_tapped_lone_special_fires_and_costs_no_move(string code)
    {
        // No two neighbouring cubes share a colour, so the special in the middle has no group
        // around it and the tap concerns it alone.
        using var f = PlayBoards.Build($"""
            1 2 3 4
            5 {code} 6 1
            2 3 4 5
            """);
        f.Ready();
        var special = f.Piece(1, 1);
        Handle<Item> far = f.Piece(0, 3); // a piece that dies may come back as a refill
        f.TapCell(1, 1);
        Assert.True(f.Harness.RunUntil(() => !special.IsAlive, 6f));
        f.SettleAndCheck();
        Assert.Equal(20, f.Grid.moveLeft);
        if (code == "o") Assert.False(far.IsAlive);          // the rainbow wipes the whole board
    }
}

public class SpecialsSoakTests
{
    // Random cubes with specials of every kind among them; random taps must always hand the board back.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_taps_among_specials_always_settle(int seed)
    {
        var random = new Random(seed);
        string[] specials = ["b", "c", "r", "x", "g", "G", "o", "H1", "H3", "M2", "B"];
        // Seven rows of seven cells: one cell in six is a special on average, the others are cubes
        // of colours 1 to 3, few enough for groups to form. The query is lazy and draws from
        // random as it is read, so it must be read just once; a second pass would give another
        // board and shift the taps that follow.
        var rows = Enumerable.Range(0, 7).Select(_ => string.Join(" ", Enumerable.Range(0, 7).Select(_ =>
            random.Next(6) == 0 ? specials[random.Next(specials.Length)] : (random.Next(3) + 1).ToString())));
        var drawing = string.Join("\n", rows);
        using var f = PlayBoards.Build(drawing, moves: 40);
        // Seeds the game's own draws as well, before Ready, so that a failing seed can be
        // replayed.
        f.Harness.World.Random = new SeededRandom(seed);
        f.Ready();
        for (var tap = 0; tap < 10; tap++)
        {
            f.TapCell(random.Next(7), random.Next(7));
            f.Harness.RunUntil(() => f.Harness.Host.Input.Idle, 1f);
            f.Harness.RunSeconds(0.3f);
            f.SettleAndCheck(30f);
        }
        // Tapping a lone special costs no move, so taps that hit only those would leave all 40 and
        // pass without having tried a group.
        Assert.True(f.Grid.moveLeft < 40, "no tap took a group: the run proves nothing");
    }
}

public class ColourBoosterSweepTests
{
    [Fact]
    public void The_colour_sweep_takes_the_cubes_of_its_colour_one_by_one_and_hands_the_board_back()
    {
        using var f = PlayBoards.Build("""
            2 1 2 R2
            3 2 L2 4
            """);
        f.Ready();
        var g = f.Grid;
        var cubes = new[] { f.Piece(0, 0), f.Piece(0, 2), f.Piece(1, 1) };
        var others = new[] { f.Piece(0, 3), f.Piece(0, 1) };   // a rocket toy of the colour, a cube of another
        var missions = Store.GetInt("12", 0);
        var start = f.World.Time.GameTime;
        // The argument is the colour to sweep, so no hunter piece is needed on the board.
        f.Piece(0, 0).DestroyHunterItemsSameColor(2);
        Assert.Equal(GAME_STATE.DESTROYING_ITEMS, g.state);
        var taken = new float?[3];
        f.Harness.RunUntil(() =>
        {
            for (var k = 0; k < 3; k++) taken[k] ??= cubes[k].destroying || !cubes[k].IsAlive ? f.World.Time.GameTime - start : null;
            return g.state == GAME_STATE.WAITING_USER_SWAP;
        }, 3f);
        // The rocket toy of the colour, between the second and third cube, costs its 0.1 s too.
        float[] expected = [0.1f, 0.2f, 0.4f];
        // The sweep goes row by row with one 0.1 s slot per piece: (0,0) at 0.1, (0,2) at 0.2, the
        // toy at (0,3) uses up 0.3, and (1,1) follows at 0.4. The window leaves a little room for
        // frame steps.
        for (var k = 0; k < 3; k++) Assert.InRange(taken[k]!.Value, expected[k] - 0.01f, expected[k] + 0.05f);
        Assert.All(others, p => Assert.True(p.IsAlive && !p.destroying));
        // One sweep adds exactly one, however many cubes it took.
        Assert.Equal(missions + 1, Store.GetInt("12", 0));
        Assert.Empty(g.sameColorList);
        f.SettleAndCheck();
    }
}
