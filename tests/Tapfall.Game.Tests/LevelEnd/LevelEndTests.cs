/*
 * Plays the end of a level on small boards and checks what is saved, shown and paid back, for
 * wins, skipped or abandoned auto plays, arena and episode wins, and losses continued with bought
 * moves. Several win tests call Playing for a board whose goal cannot be met, then GoalsMet to
 * zero that goal and start the auto play; others set GameOver and call NextToWin themselves. The
 * harness drives time, so each check depends on the steps run before it. Configuration, CoreData,
 * Facilities and the scene are reached through static members, and each fixture is disposed when
 * its test ends.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.LevelEnd;

public class LevelEndTests
{
    /// <summary>Counts the results saved, by the leaderboard report each one makes.</summary>
    private sealed class SaveCounter : IGameServices
    {
        public int Saves { get; private set; }
        public bool IsInitialized => true;
        public void Initialize() { }
        public void ShowLeaderboard() { }
        public void ShowAchievements() { }
        public void ReportScore(string leaderboard, long score)
        {
            // Reports to other leaderboards are left out, which keeps the count at one per saved
            // result.
            if (leaderboard == itemGrid.LevelLeaderboard) Saves++;
        }
        public void UnlockAchievement(string achievement) { }
        /// <summary>
        /// The empty accessors satisfy the interface and drop the handlers; this class raises
        /// neither event.
        /// </summary>
        public event Action? LoginSucceeded { add { } remove { } }
        public event Action<string>? LoginFailed { add { } remove { } }
    }

    // Level 1 of a fresh player (the newest level), one goal left that nothing on the board meets,
    // handed to the player after the goal popup.
    private static (BoardFixture b, SaveCounter saves) Playing(string board, int moves, bool dataFolder = false)
    {
        var b = BoardFixture.Build(board, stage: 1, setup: s =>
        {
            s.moves = moves;
            s.target1Type = TARGET_TYPE.LOCK;
            s.target1Amount = 1;
        }, dataFolder: dataFolder);
        Configuration.instance!.GameServices = true;
        var saves = new SaveCounter();
        // The counter goes in after the board is built and before any test decides the level, so
        // it sees the reports of the level end and none from the build.
        Facilities.Current.GameServices = saves;
        b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.WAITING_USER_SWAP, 4);
        return (b, saves);
    }

    // What the settle loop does when the goals are met with moves left.
    private static void GoalsMet(itemGrid g)
    {
        // The goal and GameOver have to be set before the routine starts, since together they make
        // this a decided win. moveLeft is left alone: it is what the auto play spends.
        g.target1Left = 0;
        g.GameOver = true;
        g.StartRoutine(g.PreWinAutoPlay());
    }

    private static List<UIWinPopup> WinPopups() => SceneObject.FindComponents<UIWinPopup>();

    [Theory]
    // moves left, board, cubes converted
    [InlineData(3, "1 1 2 2\n3 3 4 4", 3)]
    [InlineData(5, "1 2\nB B", 2)]            // more moves than cubes: the rest stay unspent
    [InlineData(0, "1 1\n2 2", 0)]
    public void The_auto_play_spends_a_move_per_cube_then_saves_once_and_opens_one_win_popup(int moves, string board, int converted)
    {
        var (b, saves) = Playing(board, moves);
        using var _ = b;
        var g = b.Grid;
        // Taken before the win, so that writes made while the level was built are not counted.
        var writes = CoreData.instance!.SaveLocation!.WriteCount;
        GoalsMet(g);
        Assert.True(b.Harness.RunUntil(() => WinPopups().Count > 0, 60));
        // The extra second gives a second popup or a second save time to show up before the counts
        // are checked.
        b.Harness.RunSeconds(1f);

        Assert.Equal(writes + 1, CoreData.instance.SaveLocation.WriteCount); // the whole level end writes items.dat once
        // With 5 moves and 2 cubes, 5 - 2 = 3 moves remain; with 3 moves and 4 cubes, none do.
        Assert.Equal(moves - converted, g.moveLeft);
        Assert.Empty(g.GetAllSpecialItems());          // every special they became has fired
        Assert.Single(WinPopups());
        Assert.Equal(1, saves.Saves);
        // Level 1 was the newest level, so winning it opens level 2.
        Assert.Equal(2, CoreData.instance!.openedLevel);
        Assert.Equal(g.score, CoreData.instance.GetLevelScore(1));
        Assert.Equal(GAME_STATE.OPENING_POPUP, g.state);
        // The stars are revealed over time, so they are compared only after another second.
        b.Harness.RunSeconds(1f);
        Assert.Equal(g.star, WinPopups()[0].RevealedStars);
        Assert.False(Configuration.instance!.playing);
    }

    [Fact]
    public void The_skip_button_cuts_the_auto_play_short_and_wins_once()
    {
        // Twelve cubes against 6 moves keep the auto play busy long enough to be interrupted.
        var (b, saves) = Playing("1 1 2 2\n3 3 4 4\n5 5 6 6", 6);
        using var _ = b;
        var g = b.Grid;
        GoalsMet(g);
        Assert.True(b.Harness.RunUntil(() => g.state == GAME_STATE.PRE_WIN_AUTO_PLAYING, 5));
        var skip = g.NextButon!;
        Assert.True(skip.ActiveInHierarchy);
        // The tap goes through the screen position, so the button has to be hit and handled as it
        // would be in play.
        b.Harness.Host.TapScreen(skip.GetComponent<Widget>()!.ScreenCenter);
        b.Harness.Step(2);
        g.NextToWin();                                  // a second press starts nothing more
        b.Harness.RunSeconds(2f);
        Assert.False(skip.ActiveInHierarchy);
        // Of the 6 moves, at least one was spent and at least one was kept. 6 would mean that the
        // auto play had not begun, and 0 that the skip had saved nothing.
        Assert.InRange(g.moveLeft, 1, 5);
        Assert.Single(WinPopups());
        Assert.Equal(1, saves.Saves);
        Assert.Equal(2, CoreData.instance!.openedLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // skipped while the colour hunter that a bomb set off sweeps the board
    public void The_win_screen_shows_and_saves_the_levels_final_score(bool skip)
    {
        var (b, _) = Playing("""
            b H1 2 3 4 5
            1 2 3 4 5 6
            2 3 4 5 6 1
            3 4 5 6 1 2
            """, 1);
        using var _ = b;
        var g = b.Grid;
        GoalsMet(g);
        // Waiting for huntering as well puts the skip in the middle of a sweep, when points can
        // still be on their way.
        Assert.True(b.Harness.RunUntil(() => g.state == GAME_STATE.PRE_WIN_AUTO_PLAYING && g.huntering, 30));
        if (skip) g.NextToWin();
        Assert.True(b.Harness.RunUntil(() => WinPopups().Count > 0, 60));
        b.Harness.Step(2);
        var shown = WinPopups()[0].scoreText!.Text;
        // The text was read just after the popup opened. Points added during these ten seconds
        // would make g.score differ from both the text and the saved score.
        b.Harness.RunSeconds(10f);
        // Runs of spaces are collapsed first, so "Score:   1200" compares as "Score: 1200".
        Assert.Equal("Score: " + g.score, string.Join(' ', shown.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(g.score, CoreData.instance!.GetLevelScore(1));
    }

    [Fact]
    public void The_back_key_during_the_auto_play_keeps_the_win()
    {
        var (b, saves) = Playing("1 1 2 2\n3 3 4 4\n5 5 6 6", 6);
        using var _ = b;
        GoalsMet(b.Grid);
        Assert.True(b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.PRE_WIN_AUTO_PLAYING, 5));
        // The win is already decided here, so leaving must still save it once. The same key on an
        // undecided board saves nothing, as a later test checks.
        b.Harness.Host.PressKey(Key.Escape);
        Assert.True(b.Harness.RunUntil(() => b.World.Scenes.Current == "Map", 2));
        b.Harness.RunSeconds(0.5f);
        Assert.Equal(1, saves.Saves);
        Assert.Equal(2, CoreData.instance!.openedLevel);
        // A second record for level 1 would mean that the win had been stored twice.
        Assert.Single(CoreData.instance.levelStatistics);
    }

    [Fact]
    public void Quitting_during_the_auto_play_writes_the_win_to_the_save_file()
    {
        var (b, saves) = Playing("1 1 2 2\n3 3 4 4\n5 5 6 6", 6, dataFolder: true);
        using var _ = b;
        GoalsMet(b.Grid);
        Assert.True(b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.PRE_WIN_AUTO_PLAYING, 5));
        // Read before the shutdown: the record must hold the score reached at the moment of
        // quitting.
        var score = b.Grid.score;

        b.World.Shutdown();

        Assert.Equal(1, saves.Saves);
        Assert.DoesNotContain(b.Harness.Lines, l => l.Contains("cannot be saved"));
        // The file itself is read, because CoreData would show the win even if it had never
        // reached the disk.
        var saved = SaveJson.Read(SaveFileFormat.Decode(File.ReadAllBytes(Path.Combine(b.Harness.DataFolder!, "items.dat"))));
        Assert.Equal(2, saved.openedLevel);
        var record = Assert.Single(saved.levelStatistics);
        Assert.Equal((1, score), (record.LevelNumber, record.Score));
    }

    [Fact]
    public void The_back_key_before_the_level_is_decided_saves_nothing()
    {
        var (b, saves) = Playing("1 1\n2 2", 5);
        using var _ = b;
        b.Harness.Host.PressKey(Key.Escape);
        Assert.True(b.Harness.RunUntil(() => b.World.Scenes.Current == "Map", 2));
        Assert.Equal(0, saves.Saves);
        Assert.Equal(1, CoreData.instance!.openedLevel);
    }

    /// <summary>
    /// Only a level that opens an episode gives a number; 42, 101 and 2 lie inside one and give 0.
    /// From 151 to 351 the rows step by 50 levels, and 1001 fits that: 650 levels past 351 is 13
    /// episodes more, 10 + 13 = 23.
    /// </summary>
    [Theory]
    [InlineData(21, 2)]
    [InlineData(41, 3)]
    [InlineData(42, 0)]
    [InlineData(71, 4)]
    [InlineData(111, 5)]
    [InlineData(151, 6)]
    [InlineData(201, 7)]
    [InlineData(251, 8)]
    [InlineData(301, 9)]
    [InlineData(351, 10)]
    [InlineData(1001, 23)]
    [InlineData(101, 0)]
    [InlineData(2, 0)]
    public void Episode_numbers(int opened, int episode) => Assert.Equal(episode, itemGrid.EpisodeNumberFor(opened));

    private static void Lunafor(bool arena, bool episode)
    {
        var c = Configuration.instance!;
        c.Lunafor = true;
        c.ArenaMode = arena;
        c.EpisodePlay = episode;
        // A balance of 25 reaches the 20 at index 2 but not the 40 at index 3, which is why the
        // arena test expects arena 2.
        c.GerekliStarText = [0, 0, 20, 40, 60, 80, 100, 120, 140, 160, 180, 200];
    }

    [Theory]
    // arena stars at the start, after the level's fee, after the win, new arena shown
    [InlineData(25, 21, 25, true, false)]
    [InlineData(0, 0, 0, false, false)]     // no fee this level: an earlier level's fee is not paid again
    [InlineData(25, 21, 25, true, true)]    // the same when the last move wins
    [InlineData(0, 0, 0, false, true)]
    public void An_arena_win_pays_back_only_the_fee_this_level_took(int balance, int afterFee, int afterWin, bool newArena, bool lastMove)
    {
        using var b = BoardFixture.Build("1 1\n2 2", stage: 30, setup: s => s.score_Star_1 = 100, before: h =>
        {
            // This has to happen before the build, because the fee is taken while the level is
            // built. The expected balance of 21 needs a fee of exactly 4, so the 5 below acts as
            // an exclusive upper end.
            Lunafor(arena: true, episode: false);
            (Configuration.instance!.ArenaLoseCoinsMin, Configuration.instance.ArenaLoseCoinsMax) = (4, 5);
            h.World.Store.SetInt("staramount", balance);
            // A refund that relied on this stored value alone would leave the empty balance at 9
            // instead of 0.
            h.World.Store.SetInt("starloseamount", 9);   // an earlier level's fee
        });
        var g = b.Grid;
        var store = b.World.Store;
        Assert.Equal(afterFee, store.GetInt("staramount"));
        g.score = 0;           // no star, so no arena stars won
        // A win can be reached in two ways: FindMatches finds no moves left, or NextToWin is
        // called directly. Both must refund the fee and show the popup alike.
        if (lastMove)
        {
            g.moveLeft = 0;
            g.state = GAME_STATE.WAITING_USER_SWAP;
            g.FindMatches();
        }
        else
        {
            g.GameOver = true;
            g.NextToWin();
        }
        b.Harness.RunSeconds(1f);
        Assert.Single(WinPopups());
        Assert.Equal(afterWin, store.GetInt("staramount"));
        Assert.Equal(newArena, SceneObject.Find("NewArenaPopup(Clone)") != null);

        // The first refund has to use up the fee; paying it again would give 25 + 4 = 29.
        g.RefundArenaFee();    // once only
        Assert.Equal(afterWin, store.GetInt("staramount"));
        if (!newArena) return;
        Assert.Equal(1, store.GetInt("arenapopupgosterildi2"));
        // The first popup must be gone before the second call, or the search below would find it
        // and not a new one.
        SceneObject.Find("NewArenaPopup(Clone)")!.Destroy();
        b.Harness.Step();
        g.ShowNewArenaPopup();  // once per arena
        b.Harness.Step();
        Assert.Null(SceneObject.Find("NewArenaPopup(Clone)"));
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void An_episode_win_that_opens_a_new_episode_says_so(int level, bool opens)
    {
        using var b = BoardFixture.Build("1 1\n2 2", stage: level, before: _ =>
        {
            Lunafor(arena: false, episode: true);
            // Makes the level being played the newest one, so that winning it opens level + 1.
            CoreData.instance!.SaveOpendedLevel(level);
        });
        b.Grid.GameOver = true;
        b.Grid.NextToWin();
        b.Harness.RunSeconds(1f);
        Assert.Equal(level + 1, CoreData.instance!.openedLevel);
        Assert.Equal(opens, SceneObject.Find("NewEpisodePopup(Clone)") != null);
        // Winning 40 opens 41, the first level of episode 3. Winning 41 opens 42, which starts no
        // episode, so nothing is stored.
        Assert.Equal(opens ? 3 : 0, b.World.Store.GetInt("EpisodeNumber", 0));
    }

    [Fact]
    public void The_lose_road_timeline_and_keeping_on_with_bought_moves()
    {
        var (b, saves) = Playing("1 1 2\n3 3 4\n5 5 6", 1);
        using var _ = b;
        var g = b.Grid;
        var config = Configuration.instance!;
        // Arena mode is turned on only after the build, so the level start has taken no fee and
        // the balance is set by hand below.
        config.ArenaMode = true;
        config.GerekliStarText = [0, 0, 20];
        config.keepPlayingCost = 30;
        CoreData.instance!.SavePlayerCoin(100);
        b.World.Store.SetInt("staramount", 25);
        config.playing = true;

        g.moveLeft = 0;
        g.state = GAME_STATE.OPENING_POPUP;
        g.StartRoutine(g.Loser());
        // No step has run yet: StartRoutine itself carries the routine up to its first wait, and
        // playing must be off by then.
        Assert.False(config.playing);
        b.Harness.RunSeconds(1.25f);
        // The checks on either side of a short run bracket each event: the arena number is stored
        // between 1.25 and 1.35 s, and the popup opens between 1.35 and 1.55 s.
        Assert.False(b.World.Store.HasKey("arenanumber"));
        b.Harness.RunSeconds(0.1f);                      // 1.35 s
        Assert.Equal(2, b.World.Store.GetInt("arenanumber"));
        Assert.Empty(SceneObject.FindComponents<UILosePopup>());
        b.Harness.RunSeconds(0.2f);                      // 1.55 s
        var popup = Assert.Single(SceneObject.FindComponents<UILosePopup>());
        Assert.False(g.GameOver);

        popup.KeepButtonClick();
        // 100 - 30 = 70 gems are left, and the 0 moves become 5.
        Assert.Equal(70, CoreData.instance.playerCoin);
        Assert.Equal(5, g.moveLeft);
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, g.state);
        // The boosters arrive one after another, so they are counted only once all three have had
        // time to appear.
        b.Harness.RunSeconds(2.5f);
        Assert.Empty(SceneObject.FindComponents<UILosePopup>());
        Assert.Equal(3, g.GetListItems().Count(p => p != null && p.IsBooster()));
        Assert.Equal(0, saves.Saves);
    }

    [Fact]
    public void Keeping_on_without_the_gems_changes_nothing()
    {
        var (b, _) = Playing("1 1\n2 2", 1);
        using var __ = b;
        Configuration.instance!.keepPlayingCost = 30;
        // One gem short of the price, the closest balance that must be refused.
        CoreData.instance!.SavePlayerCoin(29);
        b.Grid.moveLeft = 0;
        b.Grid.state = GAME_STATE.OPENING_POPUP;
        b.Grid.StartRoutine(b.Grid.Loser());
        // Past the 1.55 s by which the losing popup is open.
        b.Harness.RunSeconds(1.7f);
        var popup = Assert.Single(SceneObject.FindComponents<UILosePopup>());
        popup.KeepButtonClick();
        b.Harness.RunSeconds(0.5f);
        Assert.Equal((29, 0, GAME_STATE.OPENING_POPUP), (CoreData.instance.playerCoin, b.Grid.moveLeft, b.Grid.state));
        Assert.Single(SceneObject.FindComponents<UILosePopup>());
    }

    [Fact]
    public void A_praise_popup_closes_itself_and_can_show_again()
    {
        using var b = BoardFixture.Build("1 1\n2 2");
        var g = b.Grid;
        g.ShowInspiringPopup();
        Assert.True(g.showingInspiringPopup);
        b.Harness.Step();
        // Either of two popups may be shown, so both names are tried.
        var praise = () => SceneObject.Find("ExcellentPopup(Clone)") ?? SceneObject.Find("GreatPopup(Clone)");
        Assert.NotNull(praise());
        b.Harness.RunSeconds(1.2f);
        Assert.Null(praise());
        // The flag outlasts the popup: the object is gone after about 1.2 s, while the flag drops
        // only within the next second. Both have to clear before praise can be shown again.
        Assert.True(g.showingInspiringPopup);
        b.Harness.RunSeconds(1f);
        Assert.False(g.showingInspiringPopup);
    }

    [Theory]
    [InlineData(true, GAME_STATE.PRE_WIN_AUTO_PLAYING)]
    [InlineData(false, GAME_STATE.WAITING_USER_SWAP)]
    public void A_colour_sweep_leaves_a_decided_board_state_alone(bool decided, GAME_STATE after)
    {
        using var b = BoardFixture.Build("H1 1 1\n2 1 3");
        var g = b.Grid;
        b.Harness.RunUntil(() => g.state == GAME_STATE.WAITING_USER_SWAP, 4);
        g.GameOver = decided;
        if (decided) g.state = GAME_STATE.PRE_WIN_AUTO_PLAYING;
        var hunter = b.Piece(0, 0);
        hunter.ColorHunterDestroy(hunter);
        // The start of the sweep has to be seen first. Waiting only for huntering to be false
        // could succeed at once, before the sweep had begun.
        b.Harness.RunUntil(() => g.huntering, 2);
        b.Harness.RunUntil(() => !g.huntering, 10);
        // Leaves time for a state change that comes only after the sweep has ended.
        b.Harness.RunSeconds(0.5f);
        Assert.Equal(after, g.state);
    }
}
