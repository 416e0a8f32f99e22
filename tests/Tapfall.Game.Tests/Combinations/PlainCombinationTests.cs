/*
 * Plays combinations of touching special pieces on small built boards and checks which cells they
 * clear, when they fire, what they count, and that the board returns to play. The largest test
 * takes its rows from Combinations and looks up each cleared area by name in Areas, so a row's
 * area text must match a key there exactly. The tests that tap go through TapAndStart, and several
 * use the game time it returns to measure moments of the merge and the firing. Counter tests read
 * Store before the tap and compare afterwards, because only the rise matters, not the stored
 * number.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;
using static Tapfall.Game.Tests.Combinations.CombinationBoards;

namespace Tapfall.Game.Tests.Combinations;

public class PlainCombinationTests
{
    /// <summary>
    /// With 11 cells a side, offsets from the middle run from -5 to 5. The 9x9 area reaches 4, so
    /// an outer ring stays standing and tells it apart from the whole board; a smaller board would
    /// lose that difference.
    /// </summary>
    private const int Size = 11;
    /// <summary>
    /// The partner strings spell out cells such as 5,6 and 4,5 next to this one, so they have to
    /// move along with it.
    /// </summary>
    private const int C = 5;   // the tapped special stands in the middle of the board

    // Which cells the combination clears, by offset (d rows, e columns) from the tapped special.
    private static readonly Dictionary<string, Func<int, int, bool>> Areas = new()
    {
        ["row, column, partner's column"] = (d, e) => d == 0 || e == 0 || e == 1,
        ["three rows and three columns"] = (d, e) => Math.Abs(d) <= 1 || Math.Abs(e) <= 1,
        ["three rows"] = (d, _) => Math.Abs(d) <= 1,
        ["three columns, partner bomb's 3x3"] = (d, e) => Math.Abs(e) <= 1 || Math.Abs(d) <= 1 && e == 2,
        ["three rows, three columns, diagonals"] = (d, e) => Math.Abs(d) <= 1 || Math.Abs(e) <= 1 || Math.Abs(d) == Math.Abs(e),
        ["5x5"] = (d, e) => Math.Max(Math.Abs(d), Math.Abs(e)) <= 2,
        ["7x7"] = (d, e) => Math.Max(Math.Abs(d), Math.Abs(e)) <= 3,
        ["9x9"] = (d, e) => Math.Max(Math.Abs(d), Math.Abs(e)) <= 4,
        ["whole board"] = (_, _) => true,
    };

    // tapped code, its partners, the routine, the area cleared, the kind the tapped special becomes, the counters raised
    public static TheoryData<string, string, ComboRoutine, string, ITEM_TYPE?, string> Combinations => new()
    {
        { "r", "c@5,6", ComboRoutine.Row_Row_Destroy_Start, "row, column, partner's column", null, "14" },
        { "b", "r@5,6 c@4,5", ComboRoutine.Row_Column_Bomb_Start, "three rows and three columns", null, "15" },
        { "r", "b@5,6", ComboRoutine.Row_Bomb_Start, "three rows", null, "15" },
        { "c", "b@5,6", ComboRoutine.Column_Bomb_Start, "three columns, partner bomb's 3x3", null, "15" },
        { "x", "r@5,6", ComboRoutine.Row_Cross_Start, "three rows, three columns, diagonals", null, "16 13" },
        { "x", "b@5,6", ComboRoutine.Cross_Bomb_Start, "three rows, three columns, diagonals", null, "17" },
        { "b", "b@5,6", ComboRoutine.Bomb_Bomb_Start, "5x5", ITEM_TYPE.ITEM_MEDBOMB, "11 11" },   // the medium bomb's own firing counts too
        { "b", "g@5,6", ComboRoutine.Bomb_Med_Start, "7x7", ITEM_TYPE.ITEM_BIGBOMB, "10" },
        { "b", "G@5,6", ComboRoutine.Bomb_Big_Start, "9x9", ITEM_TYPE.ITEM_BIGBOMB, "10" },
        { "g", "g@5,6", ComboRoutine.MedMed_Start, "9x9", ITEM_TYPE.ITEM_BIGBOMB, "10" },
        { "g", "G@5,6", ComboRoutine.MedBig_Start, "whole board", ITEM_TYPE.ITEM_BIGBOMB, "10" },
        { "G", "G@5,6", ComboRoutine.BigBig_Start, "whole board", ITEM_TYPE.ITEM_BIGBOMB, "10" },
        { "o", "b@5,6", ComboRoutine.Rainbow_Merge_Start, "whole board", ITEM_TYPE.ITEM_COLORCONE, "21" },
        { "H3", "H5@5,6", ComboRoutine.Hunter_Hunter_Start, "whole board", ITEM_TYPE.ITEM_COLORCONE, "21" },
    };

    /// <summary>
    /// Each row is played once from tap to rest. A partner string may hold several pieces, and a
    /// counter named twice is expected to rise by two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Combinations))]
    public void A_combination_fires_its_area_at_0_8_s_and_counts_once(string tapped, string partners, ComboRoutine routine,
        string area, ITEM_TYPE? becomes, string counters)
    {
        using var f = Build(Size, $"{tapped}@{C},{C} {partners}");
        var g = f.Grid;
        var t = f.Piece(C, C);
        Assert.Equal([routine], ComboSelection.Select(t.type, ComboSelection.LiveNeighbours(t)));
        // Taken before the tap, so that a cell is later judged by the piece that first stood there
        // and not by one that refilled it.
        var before = Pieces(f);
        // Grouping turns "11 11" into key 11 with a rise of 2, and "16 13" into two keys with a
        // rise of 1 each.
        var raised = counters.Split(' ').GroupBy(k => k).ToDictionary(k => k.Key, k => k.Count());
        var counts = raised.ToDictionary(k => k.Key, k => Store.GetInt(k.Key, 0) + k.Value);
        var moves = g.moveLeft;

        var start = TapAndStart(f, C, C);
        Assert.Equal(GAME_STATE.DESTROYING_ITEMS, g.state);
        float? fired = null;
        ITEM_TYPE? kindBeforeFiring = null;
        f.Harness.RunUntil(() =>
        {
            var now = f.World.Time.GameTime - start;
            // Overwritten on each check until 0.75 s, so what remains is the kind just before the
            // firing; null means the tapped special had already gone.
            if (now < 0.75f) kindBeforeFiring = t.IsAlive ? t.type : null;
            // Only hits on cubes show that the area has fired; the specials of the merging group
            // are left out.
            var hitCube = Enumerable.Range(0, Size).SelectMany(i => Enumerable.Range(0, Size).Select(j => before[i, j].Target))
                .Any(p => p != null && p.IsCookie() && Hit(p));
            // Keeps the first moment a hit is seen. If none comes within 2 s, the value stays null
            // and reading it below fails the test.
            fired ??= hitCube ? now : null;
            return fired != null;
        }, 2f);
        Assert.InRange(fired!.Value, 0.79f, 0.84f);
        Assert.Equal(becomes ?? before[C, C].Target!.type, kindBeforeFiring);

        f.SettleAndCheck(30f);
        // Turns board cells into offsets: cell 4,6 gives d = -1 and e = 1, which lies in the
        // partner's column, while 4,7 gives e = 2 and stays standing in the first row's area.
        var expected = Picture((i, j) => Areas[area](i - C, j - C));
        var cleared = Picture((i, j) => !before[i, j].IsAlive);
        Assert.Equal(expected, cleared);
        Assert.False(t.IsAlive);
        Assert.Equal(counts, raised.ToDictionary(k => k.Key, k => Store.GetInt(k.Key, 0)));
        Assert.Equal(moves, g.moveLeft);                                       // a combination costs no move
    }

    /// <summary>
    /// Draws the board as 11 lines of 11 characters, x for a cleared cell and a dot for one left,
    /// so a failed comparison shows the shape that differs.
    /// </summary>
    private static string Picture(Func<int, int, bool> cleared) =>
        string.Join("\n", Enumerable.Range(0, Size).Select(i => new string(Enumerable.Range(0, Size).Select(j => cleared(i, j) ? 'x' : '.').ToArray())));

    /// <summary>
    /// The combination still plays out once the game is over, but its counter must stay where it
    /// was.
    /// </summary>
    [Theory]
    [InlineData("r", "c@5,6", "14")]
    [InlineData("b", "b@5,6", "11")]
    [InlineData("H3", "H5@5,6", "21")]
    public void A_combination_on_a_decided_board_counts_nothing(string tapped, string partners, string key)
    {
        using var f = Build(Size, $"{tapped}@{C},{C} {partners}");
        var t = f.Piece(C, C);
        f.Grid.GameOver = true;
        var count = Store.GetInt(key, 0);
        TapAndStart(f, C, C);
        // Waits for the special's death, a board at rest and the last wipe, so that a counter
        // raised late would still be noticed.
        Assert.True(f.Harness.RunUntil(() => !t.IsAlive && f.AtRest && f.Grid.wipesRunning == 0, 10f));
        Assert.Equal(count, Store.GetInt(key, 0));
    }

    // The tapped special dies in its own blast and again through its direct destruction animation:
    // its goal counts once.
    [Theory]
    [InlineData("r", "c@5,6", TARGET_TYPE.COLUMN_ROW_BREAKER, 2)]
    [InlineData("r", "b@5,6", TARGET_TYPE.COLUMN_ROW_BREAKER, 1)]
    [InlineData("x", "b@5,6", TARGET_TYPE.X_BREAKER, 1)]
    [InlineData("x", "r@5,6", TARGET_TYPE.X_BREAKER, 1)]
    public void The_tapped_special_counts_once_for_its_goal(string tapped, string partners, TARGET_TYPE goal, int counted)
    {
        using var f = Build(Size, $"{tapped}@{C},{C} {partners}", setup: s =>
        {
            s.target2Type = goal;
            s.target2Amount = 10;
        });
        TapAndStart(f, C, C);
        f.SettleAndCheck(20f);
        // A line breaker with a column breaker takes two off the goal, 10 - 2 = 8, since both are
        // of the goal's kind; with a bomb only the tapped one counts, leaving 9.
        Assert.Equal(10 - counted, f.Grid.target2Left);
    }

    [Fact]
    public void The_merge_flight_gathers_the_whole_group_onto_the_tapped_special()
    {
        // The second bomb also touches a medium bomb that does not touch the tapped one.
        using var f = Build(7, "b@3,2 b@3,3 g@2,3");
        var g = f.Grid;
        var (t, bomb, med) = (f.Piece(3, 2), f.Piece(3, 3), f.Piece(2, 3));
        // Selection looks only at pieces touching the tapped one, so the medium bomb does not
        // alter the routine even though it is gathered with the group.
        Assert.Equal([ComboRoutine.Bomb_Bomb_Start], ComboSelection.Select(t.type, ComboSelection.LiveNeighbours(t)));
        var start = TapAndStart(f, 3, 2);
        f.Harness.RunUntil(() => f.World.Time.GameTime - start >= 0.19f, 1f);
        Assert.All(new[] { bomb, med }, p => Assert.True(p.Transform.LocalScale.X > 0.9f, "shrunk before the merge"));
        f.Harness.RunUntil(() => f.World.Time.GameTime - start >= 0.45f, 1f);
        // Both partners start one column to the right of the tapped special, so an X distance
        // below 0.96 x 0.8 = 0.768 shows they have moved, while their node shows they have not yet
        // left the grid.
        foreach (var p in new[] { bomb, med })
        {
            Assert.Equal(0f, p.Transform.LocalScale.X, 3);                  // shrunk within 0.2 s
            Assert.True(Math.Abs(p.Transform.Position.X - t.Transform.Position.X) < 0.96f * 0.8f);  // on its way to the tapped one
            Assert.NotNull(p.node);                                         // still in its own cell
        }
        Assert.Equal(ITEM_TYPE.ITEM_MEDBOMB, t.type);
        Assert.True(t.Transform.LocalScale.X > 1.5f, "the changed special swells");
        Assert.Empty(g.MatchesBoosterKomsuList);
        f.SettleAndCheck();
        Assert.False(bomb.IsAlive || med.IsAlive);
    }

    [Fact]
    public void Touching_specials_glow_and_a_lone_one_does_not()
    {
        using var f = Build(5, "b@0,0 c@0,1 x@3,3");
        f.Harness.Step(2);
        Assert.True(f.Piece(0, 0).MergeBoosterEffect!.ActiveSelf);
        Assert.True(f.Piece(0, 1).MergeBoosterEffect!.ActiveSelf);
        Assert.False(f.Piece(3, 3).MergeBoosterEffect!.ActiveSelf);
    }

    [Fact]
    public void A_neighbour_field_naming_a_piece_that_is_gone_or_elsewhere_is_not_a_neighbour()
    {
        using var f = Build(5, "b@2,2 x@2,3 c@0,0");
        var t = f.Piece(2, 2);
        f.Harness.Step(2);
        Assert.Equal(NeighbourKinds.Cross, ComboSelection.LiveNeighbours(t));
        // The field now names a real, living piece, but one that does not stand there. The result
        // stays Cross alone, so the field by itself is not believed.
        t.komsuNodeTop = f.Piece(0, 0);                                      // a column breaker two cells away
        Assert.Equal(NeighbourKinds.Cross, ComboSelection.LiveNeighbours(t));
        f.Piece(2, 3).destroying = true;                                    // a dying neighbour counts as empty
        Assert.Equal(NeighbourKinds.None, ComboSelection.LiveNeighbours(t));
        Assert.False(t.KomsularCross());
    }

    // A tapped special that goes before its combined effect (something else destroys it) still
    // leaves a board that goes back to play.
    [Theory]
    [InlineData("b", "b@2,3", ComboRoutine.Bomb_Bomb_Start)]
    [InlineData("H3", "H5@2,3", ComboRoutine.Hunter_Hunter_Start)]
    [InlineData("b", "H2@2,3", ComboRoutine.Bomb_Hunter_Destroy_Start)]
    public void A_combination_whose_tapped_special_goes_early_hands_the_board_back(string tapped, string partner, ComboRoutine routine)
    {
        using var f = Build(5, $"{tapped}@2,2 {partner}");
        var t = f.Piece(2, 2);
        Assert.Equal([routine], ComboSelection.Select(t.type, ComboSelection.LiveNeighbours(t)));
        var start = TapAndStart(f, 2, 2);
        // 0.4 s falls after the tap but before the 0.8 s firing, so the special dies in the middle
        // of the merge.
        f.Harness.RunUntil(() => f.World.Time.GameTime - start >= 0.4f, 1f);
        t.Destroy(false);
        Assert.True(f.Harness.RunUntil(() => !t.IsAlive, 1f));
        f.SettleAndCheck();
    }

    /// <summary>
    /// Two routines run from one tap here. The comparison also fixes their order, hunter first and
    /// then rainbow, and each must raise its own counter once.
    /// </summary>
    [Fact]
    public void A_line_breaker_touching_a_hunter_and_a_rainbow_starts_both_routines_and_the_board_settles()
    {
        using var f = Build(7, "r@3,3 H2@3,4 o@2,3");
        var t = f.Piece(3, 3);
        Assert.Equal([ComboRoutine.Row_Hunter_Destroy_Start, ComboRoutine.Rainbow_Merge_Start],
            ComboSelection.Select(t.type, ComboSelection.LiveNeighbours(t)));
        var counts = (Store.GetInt("20", 0), Store.GetInt("21", 0));
        TapAndStart(f, 3, 3);
        f.SettleAndCheck(30f);
        Assert.Equal((counts.Item1 + 1, counts.Item2 + 1), (Store.GetInt("20", 0), Store.GetInt("21", 0)));
        Assert.False(t.IsAlive);
    }

    [Fact]
    public void Two_hunters_become_a_rainbow_at_two_and_a_half_times_and_keep_taps_out_until_the_wipe_ends()
    {
        using var f = Build(7, "H3@3,3 H5@3,4");
        var g = f.Grid;
        var t = f.Piece(3, 3);
        var start = TapAndStart(f, 3, 3);
        Assert.True(g.huntering && g.lockSwap);
        // Read at 0.75 s, when the special has changed kind and swollen but the 0.8 s firing has
        // not begun.
        f.Harness.RunUntil(() => f.World.Time.GameTime - start >= 0.75f, 1f);
        Assert.Equal(ITEM_TYPE.ITEM_COLORCONE, t.type);
        Assert.Equal(2.5f, t.Transform.LocalScale.X, 2);
        var cleared = false;
        f.Harness.RunUntil(() =>
        {
            if (g.wipesRunning > 0 && !g.huntering) cleared = true;
            // No wipe runs before the firing either, so without the 0.9 s condition the loop would
            // stop at once and prove nothing.
            return f.World.Time.GameTime - start > 0.9f && g.wipesRunning == 0;
        }, 3f);
        Assert.False(cleared, "huntering was cleared while the wipe ran");
        Assert.False(g.huntering);
        f.SettleAndCheck();
    }
}
