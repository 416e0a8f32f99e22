using Tapfall.Engine;
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;
using Xunit;
using static Tapfall.Game.Tests.Combinations.CombinationBoards;

namespace Tapfall.Game.Tests.Combinations;

public class HunterSequenceTests
{
    // A hunter paired with a bomb, a line breaker or an X breaker turns every green cube into that
    // special through a marker, then every special of the board fires.
    [Theory]
    [InlineData("b", "H2", ComboRoutine.Bomb_Hunter_Destroy_Start, "3", "18")]
    [InlineData("H2", "r", ComboRoutine.Row_Hunter_Destroy_Start, "14 15", "20")]
    [InlineData("x", "H2", ComboRoutine.Cross_Hunter_Destroy_Start, "13", "19")]
    public void A_hunter_pair_converts_its_colour_and_fires_every_special(string tapped, string partner, ComboRoutine routine,
        string convertedKinds, string key)
    {
        using var f = Build(7, $"{tapped}@3,3 {partner}@3,4 c@6,0");
        var g = f.Grid;
        var t = f.Piece(3, 3);
        Handle<Item> far = f.Piece(6, 0), tappedHeld = t;
        Assert.Equal([routine], ComboSelection.Select(t.type, ComboSelection.LiveNeighbours(t)));
        // Held: a piece that dies comes back as another, and must not count as this one.
        var greens = g.GetListItems().Where(p => p != null && p.IsCookie() && p.color == 2).Select(p => new Handle<Item>(p)).ToList();
        var kinds = convertedKinds.Split(' ').Select(k => (ITEM_TYPE)int.Parse(k)).ToHashSet();
        var converted = new HashSet<Item>();
        var count = Store.GetInt(key, 0);
        var markers = 0;
        var lastFlying = 0;

        TapAndStart(f, 3, 3);
        Assert.True(f.Harness.RunUntil(() =>
        {
            foreach (var h in greens)
                if (h.Target is { IsAlive: true } p && kinds.Contains(p.type)) converted.Add(p);
            if (g.flyingItems > lastFlying) markers += g.flyingItems - lastFlying;
            lastFlying = g.flyingItems;
            return g.huntering;
        }, 2f));
        f.Harness.RunUntil(() =>
        {
            foreach (var h in greens)
                if (h.Target is { IsAlive: true } p && kinds.Contains(p.type)) converted.Add(p);
            if (g.flyingItems > lastFlying) markers += g.flyingItems - lastFlying;
            lastFlying = g.flyingItems;
            return !g.huntering;
        }, 20f);

        Assert.Equal(greens.Count, markers);
        Assert.Equal(greens.Count, converted.Count);
        Assert.Equal(count + 1, Store.GetInt(key, 0));
        f.SettleAndCheck(20f);
        Assert.All(greens, p => Assert.False(p.IsAlive));
        Assert.False(far.IsAlive, "the board-wide firing takes specials anywhere");
        Assert.False(tappedHeld.IsAlive);
        Assert.Empty(g.sameColorList);
        Assert.Empty(g.boosterItems);
    }

    // No cube of the hunter's colour: no marker; after 0.2 s, the frame's end and 2 s the board's specials
    // are gathered, and 0.2 s later they fire 0.3 s apart (the pair dies at once once merging clears).
    [Fact]
    public void Without_cubes_of_its_colour_the_pair_goes_straight_to_the_board_wide_firing()
    {
        using var f = PlayBoards.Build("""
            b 3 4 1 3 4 b
            3 4 1 3 4 1 3
            4 1 3 4 1 3 4
            1 3 4 b H2 4 1
            3 4 1 3 4 1 3
            4 1 3 4 1 3 4
            b 3 4 1 3 4 b
            """);
        f.Ready();
        var g = f.Grid;
        var corners = new[] { f.Piece(0, 0), f.Piece(0, 6), f.Piece(6, 0), f.Piece(6, 6) };
        var start = TapAndStart(f, 3, 3);
        float? conversion = null, handedBack = null;
        var fired = new float?[4];
        var maxFlying = 0;
        f.Harness.RunUntil(() =>
        {
            var now = f.World.Time.GameTime - start;
            maxFlying = Math.Max(maxFlying, g.flyingItems);
            conversion ??= g.huntering ? now : null;
            for (var k = 0; k < 4; k++) fired[k] ??= Hit(corners[k]) ? now : null;
            handedBack ??= conversion != null && !g.huntering ? now : null;
            return handedBack != null;
        }, 8f);

        Assert.Equal(0, maxFlying);
        Assert.InRange(conversion!.Value, 0.79f, 0.84f);
        // The wait to the end of the frame ends within the frame it is asked in.
        var first = 0.8f + 0.2f + 2f + 0.2f;
        float[] expected = [first, first + 0.3f, first + 0.6f, first + 0.9f];
        for (var k = 0; k < 4; k++) Assert.InRange(fired[k]!.Value, expected[k] - 0.01f, expected[k] + 0.05f);
        Assert.InRange(handedBack!.Value, first + 0.9f + 0.8f - 0.01f, first + 0.9f + 0.8f + 0.05f);
        f.SettleAndCheck();
    }

    // A hunter routine started without its partner beside it hands the board back untouched.
    [Theory]
    [InlineData("b", ComboRoutine.Bomb_Hunter_Destroy_Start)]
    [InlineData("r", ComboRoutine.Row_Hunter_Destroy_Start)]
    [InlineData("H4", ComboRoutine.Cross_Hunter_Destroy_Start)]
    public void A_hunter_routine_without_a_partner_hands_the_board_back(string code, ComboRoutine routine)
    {
        using var f = Build(5, $"{code}@2,2");
        var g = f.Grid;
        var t = f.Piece(2, 2);
        t.StartCombination(routine, t, null);
        Assert.True(g.merging);
        Assert.True(f.Harness.RunUntil(() => !g.merging, 1f));
        f.SettleAndCheck();
        Assert.True(t.IsAlive && !t.destroying);
        Assert.Equal(1f, t.Transform.LocalScale.X, 3);
        Assert.Equal(f.Grid.NodeLocalPosition(2, 2), t.Transform.LocalPosition);
    }

    [Fact]
    public void Two_markers_launched_together_land_0_52_s_and_0_56_s_after_they_take_off()
    {
        using var f = Build(5, "");
        var g = f.Grid;
        var source = f.Piece(0, 0).Object;
        var landed = new float?[2];
        var start = f.World.Time.GameTime;
        float? launched = null;
        g.StartRoutine(g.StartFlyTarget(source, f.Piece(4, 4).Object, () => landed[0] = f.World.Time.GameTime, null));
        g.StartRoutine(g.StartFlyTarget(source, f.Piece(4, 0).Object, () => landed[1] = f.World.Time.GameTime, null));
        f.Harness.RunUntil(() =>
        {
            launched ??= g.flyingItems == 2 ? f.World.Time.GameTime : null;
            return landed[1] != null;
        }, 2f);
        Assert.InRange(launched!.Value - start, 0.02f, 0.07f);
        // 0.4 x speed, speed 1.2 + 0.1 per marker in flight; landing is seen on the next fixed step.
        Assert.InRange(landed[0]!.Value - launched.Value, 0.50f, 0.57f);
        Assert.InRange(landed[1]!.Value - launched.Value, 0.54f, 0.61f);
        Assert.InRange(landed[1]!.Value - landed[0]!.Value, 0.02f, 0.07f);
        Assert.True(f.Harness.RunUntil(() => g.flyingItems == 0, 0.2f));
    }

    [Fact]
    public void A_marker_whose_cube_dies_in_flight_converts_nothing_and_lowers_the_flight_count()
    {
        using var f = Build(5, "H2@2,2");
        var g = f.Grid;
        var hunter = f.Piece(2, 2);
        var cube = f.Piece(0, 1);                         // green
        Assert.Equal(2, cube.color);
        g.sameColorList.Add(cube);
        g.merging = true;
        g.DestroySameColorListBomb(hunter);
        Assert.True(f.Harness.RunUntil(() => g.flyingItems == 1, 1f));
        cube.Destroy(false);
        f.Harness.RunSeconds(1f);
        Assert.Equal(0, g.flyingItems);
        Assert.Equal(ITEM_TYPE.GreenBox, cube.type);
        Assert.DoesNotContain(f.Harness.Lines, l => l.Contains("failed"));
        f.SettleAndCheck();
        Assert.False(hunter.IsAlive, "the board-wide firing still takes the hunter");
    }

    [Fact]
    public void The_changing_list_destroys_its_pieces_one_at_a_time()
    {
        using var f = PlayBoards.Build("""
            3 1 2 1 2 1 3
            1 2 1 2 1 2 1
            2 1 2 1 2 1 2
            1 2 1 2 1 2 1
            3 1 2 1 2 1 3
            """);
        f.Ready();
        var g = f.Grid;
        var pieces = new[] { f.Piece(0, 0), f.Piece(0, 6), f.Piece(4, 0), f.Piece(4, 6) };
        f.Piece(2, 2).ChangeItemsType(3, ITEM_TYPE.ITEM_BOMB);
        Assert.All(pieces, p => Assert.Equal(ITEM_TYPE.ITEM_BOMB, p.type));
        Assert.Equal(pieces, g.changingList);
        var began = new float?[4];
        var ended = new float?[4];
        f.Harness.RunUntil(() =>
        {
            var now = f.World.Time.GameTime;
            for (var k = 0; k < 4; k++)
            {
                began[k] ??= Hit(pieces[k]) ? now : null;
                ended[k] ??= !pieces[k].IsAlive ? now : null;
            }
            return ended[3] != null;
        }, 10f);
        for (var k = 1; k < 4; k++) Assert.True(began[k] >= ended[k - 1], $"piece {k} went before piece {k - 1} had gone");
        f.SettleAndCheck();
        Assert.Empty(g.changingList);
    }

    // A wipe started by a combination hands the board back while it still clears it: the level must
    // not be decided before the wipe is over (here it ends the level won, not lost).
    [Fact]
    public void No_win_or_loss_is_decided_while_a_combination_wipe_still_runs()
    {
        // The goal's cubes stand in the last column only, so no goal copy is in flight before the wipe reaches it.
        // A wide, low board: the first columns refill quickly, long before the wipe reaches the goal's
        // cubes in the last column, so a run started by the combination could decide early.
        var drawing = """
            3 4 5 6 3 4 5 6 3 1
            4 5 6 3 o b 6 3 4 1
            5 6 3 4 5 6 3 4 5 1
            """;
        const int blues = 3;
        using var f = PlayBoards.Build(drawing, moves: 1, setup: s =>
        {
            s.target1Type = TARGET_TYPE.ITEM;
            s.target1Color = 1;
            s.target1Amount = blues;
        });
        f.Ready();
        var g = f.Grid;
        TapAndStart(f, 1, 4);
        g.moveLeft = 0;                                   // the last move is spent while the combination runs
        var decidedDuringWipe = false;
        f.Harness.RunUntil(() =>
        {
            if (g.wipesRunning > 0 && (g.state == GAME_STATE.OPENING_POPUP || g.GameOver)) decidedDuringWipe = true;
            return g.wipesRunning == 0 && g.flyingItems == 0 && g.state == GAME_STATE.OPENING_POPUP;
        }, 10f);
        Assert.False(decidedDuringWipe, "the level was decided while the wipe still ran");
        Assert.Equal(0, g.target1Left);
        Assert.True(g.GameOver, "the wipe's last run should have won the level");
    }
}
