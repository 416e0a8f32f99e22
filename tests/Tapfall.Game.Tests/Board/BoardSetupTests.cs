/*
 * Builds boards from small text drawings and checks what the build leaves behind: cell positions,
 * layers, collection boxes, counters, the arena fee and the replies to advertisements. A test
 * hands BoardFixture a drawing; its `before` callback changes the store or Configuration ahead of
 * the build, and `setup` edits the StageLoader data the board is then made from. Two tests use
 * GameHarness directly, because they need only the configuration or go through PlayLauncher.
 * Configuration, StageLoader, itemGrid and Facilities are reached through statics, so fixtures are
 * disposed by `using` and a static flag set by a test has to be put back.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Board;

public class BoardSetupTests
{
    /// <summary>
    /// Cells are 0.96 apart, centred on x = 0 and y = -1, with row 0 at the top. For cell (1, 2) of
    /// a 2 by 3 board, x = (2 - 1) * 0.96 = 0.96 and y = -(1 - 0.5) * 0.96 - 1 = -1.48.
    /// </summary>
    [Theory]
    // rows, columns, cell, expected position
    [InlineData(1, 1, 0, 0, 0f, -1f)]
    [InlineData(9, 9, 0, 0, -3.84f, 2.84f)]
    [InlineData(9, 9, 8, 8, 3.84f, -4.84f)]
    [InlineData(2, 3, 1, 2, 0.96f, -1.48f)]
    public void Cell_positions(int rows, int columns, int i, int j, float x, float y)
    {
        var drawing = string.Join("\n", Enumerable.Repeat(string.Join(" ", Enumerable.Repeat(".", columns)), rows));
        using var b = BoardFixture.Build(drawing);
        var p = b.Grid.NodeLocalPosition(i, j);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(0f, p.Z);
        Assert.Equal(rows * columns, b.Grid.nodes.Count);
        // Coordinates off the board must give null. With a plain i * columns + j lookup, (0, -1)
        // would become index -1 and (rows, 0) would run past the end of the list.
        Assert.Null(b.Grid.GetNode(rows, 0));
        Assert.Null(b.Grid.GetNode(0, -1));
        Assert.Equal("Node " + (i * columns + j), b.Grid.GetNode(i, j)!.Name);
    }

    /// <summary>
    /// Joins what a cell holds in a fixed order: floor, piece, waffle, cage, then the Mask or Box
    /// children. The expected strings below depend on that order, so a new part has to be added
    /// here and to the rows together.
    /// </summary>
    private static string Describe(Node n)
    {
        var parts = new List<string> { n.tile?.type.ToString() ?? "no tile" };
        if (n.item != null) parts.Add(n.item.type.ToString());
        if (n.waffle != null) parts.Add(n.waffle.type.ToString());
        if (n.cage != null) parts.Add("cage");
        foreach (var child in n.Object.Children)
            if (child.Name is "Mask" or "Box") parts.Add(child.Name);
        return string.Join("+", parts);
    }

    /// <summary>
    /// Light and dark floors get a Mask child, while holes and pass-through cells do not. In "5w2k"
    /// one cell stacks a red cube, a two-layer waffle and a cage on a light floor.
    /// </summary>
    [Theory]
    [InlineData("1", "LIGHT_TILE+BlueBox+Mask")]
    [InlineData(",", "DARD_TILE+Mask")]
    [InlineData("#", "NONE")]
    [InlineData("_", "PASS_THROUGH")]
    [InlineData("5w2k", "LIGHT_TILE+REDBOX+WAFFLE_2+cage+Mask")]
    [InlineData("#w1", "NONE+WAFFLE_1")]                    // layers are laid whatever the floor...
    [InlineData("_k", "PASS_THROUGH+cage")]
    public void What_the_build_makes_of_a_cell(string cell, string expected)
    {
        using var b = BoardFixture.Build(cell);
        Assert.Equal(expected, Describe(b.Node(0, 0)));
    }

    [Fact]
    public void Pieces_on_cells_that_cannot_hold_one_are_left_out()
    {
        // Only the floor entry is changed, so the item layer still asks for the cube drawn as "1".
        // The missing piece is therefore the result of the floor check and not of an empty item
        // layer.
        using var b = BoardFixture.Build("1", setup: s =>
        {
            s.tileLayerData[0] = TILE_TYPE.PASS_THROUGH;   // ...but a piece needs a floor that holds it
        });
        Assert.Equal("PASS_THROUGH", Describe(b.Node(0, 0)));
        Assert.Null(b.Node(0, 0).item);
    }

    /// <summary>
    /// Cells are numbered row by row, so on this 2 by 3 board column 0 ends at cell 3 and (1, 1) is
    /// cell 4. Column marker 0 gives box 3, cell markers 1 and 4 give their own cells, and 7 and 99
    /// must be passed over without an exception.
    /// </summary>
    [Fact]
    public void Collection_boxes_go_under_marked_columns_and_cells_only_with_a_collectible_goal()
    {
        void Marks(StageLoader s)
        {
            s.collectibleCollectColumnMarkers.AddRange(new[] { 0, 1, 7 });   // column 1's bottom cell is a hole, 7 is off the board
            s.collectibleCollectNodeMarkers.AddRange(new[] { 1, 4, 99 });    // cell 4 is a hole: a cell marker places its box anyway
        }
        const string drawing = ". . .\n. # .";
        using (var b = BoardFixture.Build(drawing, setup: s => { Marks(s); s.target3Type = TARGET_TYPE.COLLECTIBLE; }))
        {
            var boxes = b.Grid.nodes.Where(n => n.Object.Children.Any(c => c.Name == "Box")).Select(n => n.OrderOnBoard());
            Assert.Equal(new[] { 1, 3, 4 }, boxes);
            var box = b.Node(1, 0).Object.Transform.Find("Box")!;
            // The box hangs 0.76 below the centre of its cell. Its local position includes the
            // whole cell offset, although its parent is the cell's own object.
            Assert.Equal(b.Grid.NodeLocalPosition(1, 0) + new Vector3(0, -0.76f, 0), box.LocalPosition);
        }
        using (var b = BoardFixture.Build(drawing, setup: Marks))
            Assert.DoesNotContain(b.Grid.nodes, n => n.Object.Children.Any(c => c.Name == "Box"));
    }

    /// <summary>
    /// With a period of 2, the rows agree with look = stage / 2 % 3 in whole numbers: stage 5 gives
    /// 2, and stage 6 gives 3 % 3 = 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    public void The_waffle_skin_follows_the_level(int stage, int look)
    {
        using var b = BoardFixture.Build(".w3", stage, s => s.BubblesChangeLevels = 2);
        Assert.Equal(PiecePaths.Waffle(3, look), b.Node(0, 0).waffle!.Object.TemplatePath);
    }

    [Fact]
    public void Short_layers_leave_the_missing_cells_empty()
    {
        // Both layers are flat lists in row order. Removing items 2 and 3 empties the whole bottom
        // row, and removing floor 3 affects (1, 1) alone, which must turn into NONE instead of
        // failing on the index.
        using var b = BoardFixture.Build("1 2\n3 4", setup: s =>
        {
            s.itemLayerData.RemoveRange(2, 2);
            s.tileLayerData.RemoveAt(3);
        });
        Assert.NotNull(b.Item(0, 1));
        Assert.Null(b.Item(1, 0));
        Assert.Equal(TILE_TYPE.NONE, b.Node(1, 1).tile!.type);
    }

    [Fact]
    public void The_level_start_copies_the_level_and_hands_the_board_over_after_the_goal_popup()
    {
        using var b = BoardFixture.Build("1 2", stage: 12, setup: s =>
        {
            s.moves = 23;
            s.target1Amount = 5;
            s.target4Amount = 2;
        });
        var config = Configuration.instance!;
        Assert.Equal(CURRENT_SCENE.PLAY, config.CurrentScene);
        Assert.True(config.CloseClick);
        Assert.Equal(1, config.PlayedLevel);
        // Goals 2 and 3 are given no amount in the setup, so their counters start at 0.
        Assert.Equal((23, 5, 0, 0, 2), (b.Grid.moveLeft, b.Grid.target1Left, b.Grid.target2Left, b.Grid.target3Left, b.Grid.target4Left));
        Assert.Equal(GAME_STATE.OPENING_POPUP, b.Grid.state);
        Assert.True(b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.WAITING_USER_SWAP, 4));
    }

    /// <summary>
    /// The wrap depends on the stored value: 100 still goes up to 101, and the next start from 101
    /// goes back to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 100)]   // level 1 leaves the count alone
    [InlineData(2, 0, 1)]
    [InlineData(2, 100, 101)]
    [InlineData(7, 101, 1)]
    public void The_played_level_count_wraps(int stage, int stored, int expected)
    {
        using var b = BoardFixture.Build("1", stage, before: h => h.World.Store.SetInt("playlevelcount", stored));
        Assert.Equal(expected, b.World.Store.GetInt("playlevelcount"));
    }

    /// <summary>
    /// The range 5 to 6 always yields 5, which holds only if the upper bound is exclusive, so the
    /// random fee is fixed here. The seeds 77 and 9 differ from the results a fee would write,
    /// which shows whether a key was overwritten or left alone: with a balance of 0,
    /// "starloseamount" keeps 77 but the taken fee is reset from 9 to 0.
    /// </summary>
    [Theory]
    // balance, fee range, balance after, "starloseamount" after, fee recorded as taken
    [InlineData(0, 5, 6, 0, 77, 0)]     // nothing to take: the last fee stays recorded where it was
    [InlineData(20, 5, 6, 15, 5, 5)]
    [InlineData(3, 5, 6, 0, 3, 3)]       // never below zero: the fee is what there was
    public void The_arena_fee(int balance, int min, int max, int after, int lose, int taken)
    {
        using var b = BoardFixture.Build("1", stage: 30, before: h =>
        {
            var c = Configuration.instance!;
            c.Lunafor = true;
            c.ArenaMode = true;
            c.ArenaLoseCoinsMin = min;
            c.ArenaLoseCoinsMax = max;
            h.World.Store.SetInt("staramount", balance);
            h.World.Store.SetInt("starloseamount", 77);
            h.World.Store.SetInt(itemGrid.ArenaFeeTakenKey, 9);
        });
        var store = b.World.Store;
        Assert.Equal((after, lose, taken), (store.GetInt("staramount"), store.GetInt("starloseamount"), store.GetInt(itemGrid.ArenaFeeTakenKey)));
        Assert.Equal(taken, b.Grid.arenaFeeTaken);
    }

    /// <summary>
    /// The cast throws if another kind of analytics is installed, so these tests rely on the
    /// harness running with the local one.
    /// </summary>
    private static List<string> AnalyticsLines() => ((LocalEventAnalytics)Facilities.Current.Analytics).Log.Lines;

    /// <summary>
    /// A pending flag is cleared in all five cases, even when nothing is paid. With no bonuses left
    /// the board bonus still starts, but the count stops at 0 and no analytics line is written.
    /// </summary>
    [Theory]
    // the bar's own advertisement, moves reward, level decided, bonuses left, bonuses after, board bonus started
    [InlineData(true, false, false, 4, 3, true)]
    [InlineData(true, false, false, 0, 0, true)]
    [InlineData(true, true, false, 4, 4, false)]
    [InlineData(true, false, true, 4, 4, false)]
    [InlineData(false, false, false, 4, 4, false)]   // another screen's advertisement pays nothing here
    public void A_finished_rewarded_advertisement(bool pending, bool movesReward, bool decided, int left, int after, bool bonus)
    {
        using var b = BoardFixture.Build("1");
        var grid = b.Grid;
        grid.RewardBooster = pending;
        grid.RewardBoosterNum = left;
        grid.GameOver = decided;
        itemGrid.MovesReward = movesReward;
        // Building the board may already have logged lines, so the count taken here lets the last
        // assertion look only at those the handler adds.
        var events = AnalyticsLines().Count;
        grid.RewardedAdCompletedHandler(AdNetwork.Network1, "");
        // MovesReward is static and would carry over into later tests if it stayed set.
        itemGrid.MovesReward = false;
        Assert.False(grid.RewardBooster);
        Assert.Equal(after, grid.RewardBoosterNum);
        Assert.Equal(bonus ? 1 : 0, grid.AddBoostersCalls);
        Assert.Equal(left != after ? 1 : 0, AnalyticsLines().Skip(events).Count(l => l.Contains("AdsGamePlayAddBoosters")));
    }

    [Fact]
    public void Skipped_rewarded_and_closed_interstitial_advertisements_only_reload()
    {
        using var b = BoardFixture.Build("1");
        b.Grid.RewardedAdSkippedHandler(AdNetwork.Network2, "x");
        b.Grid.InterstitialAdCompletedHandler(AdNetwork.Network1, "");
        Assert.Equal(0, b.Grid.AddBoostersCalls);
        Assert.Equal(4, b.Grid.RewardBoosterNum);
        Assert.Contains(b.Harness.Lines, l => l.Contains("should NOT be rewarded"));
    }

    /// <summary>
    /// Past the maxLevel of 1000 an edition replays an existing stage file: opened level 1500 is
    /// played from file 52 but reported as 1500. The second assertion checks the mapping from
    /// opened level to file that gives the `stage` column.
    /// </summary>
    [Theory]
    // edition flag, opened level, stage, reported level
    [InlineData("", 30, 30, 30)]
    [InlineData("Hesket", 1500, 52, 1500)]
    [InlineData("Gorrin", 1300, 38, 1300)]
    [InlineData("Hesket", 20, 20, 20)]
    public void The_reported_level_of_an_edition(string edition, int opened, int stage, int reported)
    {
        using var h = new GameHarness().WithCore();
        var c = Configuration.instance!;
        c.maxLevel = 1000;
        c.Hesket = edition == "Hesket";
        c.Gorrin = edition == "Gorrin";
        Assert.Equal(reported, itemGrid.ReportedLevel(c, stage, opened));
        Assert.Equal(stage, PlayLauncher.FileOfOpenedLevel(c, opened));
    }

    [Fact]
    public void Episode_play_reports_the_level_start_and_a_quit_reports_game_over()
    {
        // EpisodePlay has to be set before the build, since the level start is logged while the
        // board is being set up.
        using var b = BoardFixture.Build("1", stage: 3, before: _ => Configuration.instance!.EpisodePlay = true);
        Assert.Contains(AnalyticsLines(), l => l.Contains("level_start") && l.Contains("\"3\""));
        // Shutting down by hand, ahead of the fixture's disposal, leaves the quit event in the log
        // while the test can still read it.
        b.World.Shutdown();
        Assert.Contains(AnalyticsLines(), l => l.Contains("game_over") && l.Contains("Game Play Scene"));
    }

    [Fact]
    public void Reset_size_restores_resting_pieces()
    {
        using var b = BoardFixture.Build("1 2\n3 4");
        var p = b.Piece(1, 0);
        // Scale, colour and sorting order are all moved off their resting values, so the test
        // fails if ResetSize forgets one of them.
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        p.Renderer!.Color = new Color(1, 0, 0, 0.5f);
        p.Renderer.SortingOrder = 99;
        b.Grid.ResetSize();
        Assert.Equal(Vector3.One, p.Transform.LocalScale);
        Assert.Equal(Color.White, p.Renderer.Color);
        Assert.Equal(9, p.Renderer.SortingOrder);
    }

    [Fact]
    public void A_second_board_removes_itself()
    {
        using var b = BoardFixture.Build("1");
        var second = new SceneObject("Board").AddComponent<itemGrid>();
        // The extra board is only checked after a step, which gives its removal a frame to take
        // effect.
        b.Harness.Step();
        Assert.False(second.IsAlive);
        Assert.Same(b.Grid, itemGrid.instance);
        Assert.Single(b.Grid.GetListItems());
    }

    [Fact]
    public void Playing_a_level_straight_away()
    {
        using var h = new GameHarness();
        GameScenes.Register(h.World);
        Assert.True(PlayLauncher.PlayLevel(1, out var error), error);
        // PlayLevel only asks for the scene; the steps let it load and the board build itself
        // before the singletons are read.
        h.Step(2);
        Assert.Equal(PlayScene.Name, h.World.Scenes.Current);
        Assert.True(Configuration.instance!.EpisodePlay);   // level 1 is a new player's opened level
        Assert.Equal(1, StageLoader.instance!.Stage);
        Assert.NotNull(NewLife.instance);
        Assert.Equal(StageLoader.instance.row * StageLoader.instance.column, itemGrid.instance!.nodes.Count);

        // No step follows this call, so EpisodePlay and Stage must be set by PlayLevel itself and
        // not by the scene load.
        Assert.True(PlayLauncher.PlayLevel(4, out _));
        Assert.False(Configuration.instance.EpisodePlay);

        Assert.False(PlayLauncher.PlayLevel(99999, out error));
        Assert.Contains("99999", error);
        // A refused level must leave the previous one loaded, hence still stage 4.
        Assert.Equal(4, StageLoader.instance.Stage);
        Assert.False(PlayLauncher.PlayLevel(0, out _));
    }
}
