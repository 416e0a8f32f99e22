/*
 * Checks what the board does with the score of a finished level: the stars it earns, the record
 * kept for it, and the changes to opened level, points, gems, lives and arena stars. Apart from
 * the plain star boundaries, a test first builds a GameHarness with the core objects, then sets up
 * the shared instances (Configuration, CoreData, the stage loader), and only then adds an itemGrid
 * and calls it. Results are read back from those same instances and from the world's store.
 * Saving_a_result runs a table of whole outcomes and also reloads items.dat; the other tests take
 * one rule each.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.LevelEnd;

public class ResultSavingTests
{
    /// <summary>
    /// The three thresholds are inclusive lower bounds: 199 is still one star, 200 is two, and a
    /// score far above the third threshold stays at three.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(199, 1)]
    [InlineData(200, 2)]
    [InlineData(299, 2)]
    [InlineData(300, 3)]
    [InlineData(5000, 3)]
    public void Star_boundaries(int score, int stars) => Assert.Equal(stars, itemGrid.StarsFor(score, 100, 200, 300));

    /// <summary>
    /// One finished level. <c>Named</c>: the launcher named the level it mapped to the file (as the
    /// play buttons do); otherwise only the file number is known.
    /// </summary>
    public sealed record Case(
        string Name, string Edition, string Mode, int Opened, int Level, int File, bool Named, int Score,
        // expected: record under, stars, opened after, stars added, points added, gems added, reward, lives added
        int RecordUnder, int Stars, int OpenedAfter, int StarsAdded, int PointsAdded, int GemsAdded, bool Reward, int LivesAdded)
    {
        /// <summary>
        /// Gives the test runner the short case name instead of the record's long list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Gems follow the stars (10, 20 or 30) even on a replay, while stars and points are added only
    /// when the play is no replay. Opening the next level needs the newest level in episode play:
    /// 12 becomes 13 even with no star. It stops at 2000, and in the default edition also past file
    /// 1500, so 1600 stays 1600. Hesket and Gorrin reuse files up there: level 1501 is file 53 in
    /// Hesket (1501 - 1448) and file 239 in Gorrin. The two Hesket replays share file 12 and differ
    /// only in the level named, 1460 or 12.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("newest level", "", "episode", 12, 12, 12, true, 250, 12, 2, 13, 2, 250, 20, true, 1),
        new("replay of an old level", "", "replay", 12, 5, 5, true, 250, 5, 2, 12, 0, 0, 20, false, 1),
        new("random play", "", "random", 12, 40, 40, true, 150, 40, 1, 12, 1, 150, 10, true, 1),
        new("random play before level 3", "", "random", 2, 40, 40, true, 150, 40, 1, 2, 1, 150, 10, false, 1),
        new("arena", "", "arena", 12, 30, 30, true, 300, 30, 3, 12, 3, 300, 30, true, 1),
        new("no star still unlocks", "", "episode", 12, 12, 12, true, 50, 12, 0, 13, 0, 50, 0, true, 1),
        new("one-time play gives no life", "", "onetime", 12, 12, 12, true, 250, 12, 2, 13, 2, 250, 20, true, 0),
        new("newest at the last map level", "", "episode", 2000, 2000, 2000, true, 250, 2000, 2, 2000, 2, 250, 20, true, 1),
        new("default edition past its last file", "", "episode", 1600, 1600, 1600, true, 250, 1600, 2, 1600, 2, 250, 20, true, 1),
        new("Hesket past the last file", "Hesket", "episode", 1501, 1501, 53, true, 250, 1501, 2, 1502, 2, 250, 20, true, 1),
        new("Hesket, file number only", "Hesket", "episode", 1501, 1501, 53, false, 250, 1501, 2, 1502, 2, 250, 20, true, 1),
        new("Gorrin past the last file", "Gorrin", "episode", 1501, 1501, 239, false, 250, 1501, 2, 1502, 2, 250, 20, true, 1),
        new("Hesket replay past the last file", "Hesket", "replay", 1510, 1460, 12, true, 250, 1460, 2, 1510, 0, 0, 20, false, 1),
        new("Hesket replay of an own file", "Hesket", "replay", 1510, 12, 12, true, 250, 12, 2, 1510, 0, 0, 20, false, 1),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Saving_a_result(Case c)
    {
        // A data folder is asked for because this test reads items.dat back after the save.
        using var h = new GameHarness(dataFolder: true).WithCore();
        var config = Configuration.instance!;
        config.Hesket = c.Edition == "Hesket";
        config.Gorrin = c.Edition == "Gorrin";
        config.Lunafor = false;
        // Two separate limits: 1500 is the last level file and 2000 the last level on the map. The
        // cases between them tell the editions apart, since Hesket and Gorrin go on from 1501 to
        // 1502 while the default edition does not go on from 1600.
        config.maxLevel = 1500;
        // The bonuses set below differ per star count, so a wrong star shows up in the gems. The
        // arena range 10 to 11 leaves 10 as the only possible draw, which keeps the arena case
        // exact.
        config.EpisodemaxLevel = 2000;
        (config.bonus1Star, config.bonus2Star, config.bonus3Star) = (10, 20, 30);
        (config.ArenaWinCoinsMin, config.ArenaWinCoinsMax) = (10, 11);
        // The index is the arena number and the value the stars it requires, so arena 3 requires
        // 40 and arena 4 requires 60.
        config.GerekliStarText = [0, 0, 20, 40, 60, 80, 100, 120, 140, 160, 180, 200];
        // A one-time play is an episode play with a further flag, so both modes set this; "replay"
        // is the mode in which none of the four flags is set.
        config.EpisodePlay = c.Mode is "episode" or "onetime";
        config.RandomPlay = c.Mode == "random";
        config.ArenaMode = c.Mode == "arena";
        config.OneTimePlay = c.Mode == "onetime";
        var life = NewLife.Ensure();
        // Starts below the most lives allowed, as otherwise the life given back could not be seen.
        life.lives = 3;
        var data = CoreData.instance!;
        // The starting balances set here and below are subtracted again in the asserts. They
        // differ from one another, so an amount added to the wrong counter does not pass.
        data.SaveOpendedLevel(c.Opened);
        (data.playerStars, data.playerPuan, data.toplamScore, data.playerCoin) = (100, 1000, 5000, 7);
        h.World.Store.SetInt("staramount", 25);

        var stage = PlayLauncher.EnsureStageLoader();
        (stage.score_Star_1, stage.score_Star_2, stage.score_Star_3) = (100, 200, 300);
        // Without a name only the file number is known and the level has to be worked back from
        // it: file 53 must be recorded as level 1501 in Hesket, not as level 53.
        if (c.Named) stage.SetPlayedLevel(c.Level, c.File);
        else stage.Stage = c.File;
        var board = new SceneObject("Board").AddComponent<itemGrid>();
        board.score = c.Score;

        // Every change of the result reaches items.dat, in one write: a write each stalled the frame.
        var writes = 0;
        // Installed after the setup, so that only writes made by SaveLevelInfo are counted. The
        // rename step is what counts as one write of the file.
        AtomicFile.FaultHook = (step, path) => { if (step == "rename" && Path.GetFileName(path) == "items.dat") writes++; };
        // The hook is static and would stay active for later tests if a failing save left it in
        // place.
        try { board.SaveLevelInfo(); }
        finally { AtomicFile.FaultHook = null; }
        Assert.Equal(1, writes);

        var (_, saved) = data.SaveLocation!.Load()!.Value;   // items.dat as written
        Assert.Equal(c.Stars, board.star);
        Assert.Equal((c.Score, c.Stars), (data.GetLevelScore(c.RecordUnder), data.GetLevelStar(c.RecordUnder)));
        // One record only: a level that shares its file with another must not also leave a record
        // under the file number.
        Assert.Single(data.levelStatistics);
        Assert.Equal(c.OpenedAfter, data.openedLevel);
        Assert.Equal(c.StarsAdded, data.playerStars - 100);
        Assert.Equal(c.PointsAdded, data.playerPuan - 1000);
        // The running total takes the whole score in each mode, replays included, unlike the
        // points checked above it.
        Assert.Equal(c.Score, data.toplamScore - 5000);
        Assert.Equal(c.GemsAdded, data.playerCoin - 7);
        Assert.Equal(c.Reward, stage.Reward);
        Assert.Equal(c.LivesAdded, life.lives - 3);
        // The one-time flag is used up by the save, so the next play starts without it.
        Assert.False(config.OneTimePlay);
        Assert.Equal((c.StarsAdded, c.PointsAdded), (config.WinStarAmount, config.WinScoreAmount));
        Assert.Equal(c.OpenedAfter, saved.openedLevel);
        // Index 0 is enough here because the single record was asserted above.
        Assert.Equal((c.RecordUnder, c.Score, c.Stars), (saved.levelStatistics[0].LevelNumber, saved.levelStatistics[0].Score, saved.levelStatistics[0].Star));
        Assert.Equal((data.playerStars, data.playerPuan, data.toplamScore, data.playerCoin), (saved.playerStars, saved.playerPuan, saved.toplamScore, saved.playerCoin));
        var store = h.World.Store;
        if (c.Mode == "arena")
        {
            // 25 stars plus 3 times 10 make 55. The arena number must come from the new amount: 55
            // reaches arena 3 (40 stars), whereas the old 25 would give only arena 2 (20 stars).
            Assert.Equal((55, 30), (store.GetInt("staramount"), store.GetInt("winamount")));
            Assert.Equal(3, store.GetInt("arenanumber"));
        }
        else Assert.Equal((25, false, false), (store.GetInt("staramount"), store.HasKey("winamount"), store.HasKey("arenanumber")));
    }

    /// <summary>
    /// Saves twice on one board: first before NewLife.Ensure has been called, where the level must
    /// still be recorded, then with lives already at the most, where the save must not go beyond
    /// it.
    /// </summary>
    [Fact]
    public void A_life_is_given_back_up_to_the_most_and_not_without_the_lives_object()
    {
        using var h = new GameHarness().WithCore();
        var stage = PlayLauncher.EnsureStageLoader();
        var board = new SceneObject("Board").AddComponent<itemGrid>();
        board.SaveLevelInfo();   // no "NewLife": the rest runs all the same
        Assert.Single(CoreData.instance!.levelStatistics);

        var life = NewLife.Ensure();
        life.lives = life.maxLives;
        board.SaveLevelInfo();
        Assert.Equal(life.maxLives, life.lives);
    }

    /// <summary>
    /// The stored number is the highest index whose requirement is reached. With 45 stars, 20 at
    /// index 2 and 40 at index 3 are met and 60 is not, giving 3; 500 meets them all and ends at
    /// 11. When index 1 already asks for 50, nothing is stored: index 0 is no arena, although its
    /// requirement is met.
    /// </summary>
    [Theory]
    // staramount, requirements, arena number after (0: none stored)
    [InlineData(45, new[] { 0, 0, 20, 40, 60, 80, 100, 120, 140, 160, 180, 200 }, 3)]
    [InlineData(500, new[] { 0, 0, 20, 40, 60, 80, 100, 120, 140, 160, 180, 200 }, 11)]
    [InlineData(45, new[] { 0, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150 }, 0)]
    [InlineData(45, new[] { 0, 0, 20 }, 2)]     // shorter than the eleven arenas: only those given
    [InlineData(45, new int[0], 0)]
    public void The_arena_number(int stars, int[] required, int arena)
    {
        using var h = new GameHarness().WithCore();
        Configuration.instance!.GerekliStarText = required;
        h.World.Store.SetInt("staramount", stars);
        new SceneObject("Board").AddComponent<itemGrid>().updatearenanumber();
        // The default of 0 stands for a missing key, which is how the "none stored" rows are
        // checked.
        Assert.Equal(arena, h.World.Store.GetInt("arenanumber", 0));
    }

    /// <summary>
    /// A score of 3 against thresholds 1, 2 and 3 earns three stars, each worth a draw between the
    /// two limits. The upper limit is left out, so 10 to 11 gives exactly 3 times 10. Equal limits
    /// give that number itself: 3 times 7 is 21.
    /// </summary>
    [Theory]
    [InlineData(10, 11, 30)]
    [InlineData(11, 10, 30)]   // upside down: read the right way round, no throw
    [InlineData(7, 7, 21)]
    public void Arena_stars_won(int min, int max, int won)
    {
        using var h = new GameHarness().WithCore();
        var config = Configuration.instance!;
        config.ArenaMode = true;
        (config.ArenaWinCoinsMin, config.ArenaWinCoinsMax) = (min, max);
        var stage = PlayLauncher.EnsureStageLoader();
        (stage.score_Star_1, stage.score_Star_2, stage.score_Star_3) = (1, 2, 3);
        var board = new SceneObject("Board").AddComponent<itemGrid>();
        board.score = 3;
        board.SaveLevelInfo();
        Assert.Equal(won, h.World.Store.GetInt("winamount"));
    }

    /// <summary>
    /// A score of 2 against 1, 2 and 300 earns two stars, so a win that counts takes the challenge
    /// from 4 to 6. Adding them in both the arena branch and the newest-level branch would show as
    /// 8.
    /// </summary>
    [Theory]
    // star challenge on, mode, opened, level, challenge stars after (from 4)
    [InlineData(true, "episode", 12, 12, 6)]
    [InlineData(true, "replay", 12, 5, 4)]
    [InlineData(true, "replay", 2000, 5, 6)]    // at the last map level every win counts
    [InlineData(true, "arena", 12, 30, 6)]      // the arena branch counts it, the newest-level branch does not
    [InlineData(false, "episode", 12, 12, 4)]
    public void The_star_challenge(bool on, string mode, int opened, int level, int after)
    {
        using var h = new GameHarness().WithCore();
        var config = Configuration.instance!;
        config.StarChallenge = on;
        config.EpisodemaxLevel = 2000;
        config.EpisodePlay = mode == "episode";
        config.ArenaMode = mode == "arena";
        CoreData.instance!.SaveOpendedLevel(opened);
        h.World.Store.SetInt("StarChallengeNum", 4);
        var stage = PlayLauncher.EnsureStageLoader();
        stage.SetPlayedLevel(level, level);
        (stage.score_Star_1, stage.score_Star_2, stage.score_Star_3) = (1, 2, 300);
        var board = new SceneObject("Board").AddComponent<itemGrid>();
        board.score = 2;
        board.SaveLevelInfo();
        Assert.Equal(after, h.World.Store.GetInt("StarChallengeNum"));
    }

    /// <summary>
    /// The reported score is the opened level, not the points on the board. The achievement is
    /// named five levels ahead, "Level 55" at 50, and is not sent on each level: 51 reports a score
    /// only. With the services off, or for the other store, neither call is made.
    /// </summary>
    [Theory]
    // opened level, game services, other store, expected reports
    [InlineData(50, true, false, "score 50|achievement Level 55")]
    [InlineData(51, true, false, "score 51")]
    [InlineData(80, true, false, "score 80|achievement Level 85")]
    [InlineData(50, false, false, "")]
    [InlineData(50, true, true, "")]
    public void Leaderboard_and_achievements(int opened, bool services, bool amazon, string expected)
    {
        using var h = new GameHarness().WithCore();
        var config = Configuration.instance!;
        config.GameServices = services;
        config.Amazon = amazon;
        CoreData.instance!.SaveOpendedLevel(opened);
        PlayLauncher.EnsureStageLoader();
        var fake = new RecordingGameServices();
        // Must be in place before the save, since the calls are made during it.
        Facilities.Current.GameServices = fake;
        new SceneObject("Board").AddComponent<itemGrid>().SaveLevelInfo();
        Assert.Equal(expected, string.Join("|", fake.Calls));
    }

    /// <summary>
    /// Level 40 is played with only 12 opened, so the win raises the gift box count from 2 to 3 and
    /// leaves the opened level alone.
    /// </summary>
    [Fact]
    public void A_gift_box_win_is_counted()
    {
        using var h = new GameHarness().WithCore();
        var config = Configuration.instance!;
        config.GiftBox = true;
        config.GiftBoxWinNum = 2;
        CoreData.instance!.SaveOpendedLevel(12);
        var stage = PlayLauncher.EnsureStageLoader();
        stage.SetPlayedLevel(40, 40);
        new SceneObject("Board").AddComponent<itemGrid>().SaveLevelInfo();
        Assert.Equal(3, config.GiftBoxWinNum);
        Assert.Equal(12, CoreData.instance.openedLevel);
    }

    /// <summary>
    /// Goes through the real launcher instead of setting the stage loader by hand. The scenes must
    /// be registered before PlayLevel, and the world stepped before the board of the play scene is
    /// used. Level 1510 plays file 62 (1510 - 1448) but is recorded as 1510; as 1520 is already
    /// opened, it counts as a replay and opens nothing.
    /// </summary>
    [Fact]
    public void A_level_past_the_last_file_is_played_from_its_file_and_recorded_under_its_own_number()
    {
        using var h = new GameHarness().WithCore("Hesket");
        GameScenes.Register(h.World);
        CoreData.instance!.SaveOpendedLevel(1520);
        Assert.True(PlayLauncher.PlayLevel(1510, out var error, "Hesket"), error);
        h.Step(2);
        var stage = StageLoader.instance!;
        Assert.Equal(1510 - 1448, stage.Stage);
        Assert.False(Configuration.instance!.EpisodePlay);
        itemGrid.instance!.SaveLevelInfo();
        Assert.Equal(1510, Assert.Single(CoreData.instance.levelStatistics).LevelNumber);
        Assert.Equal(1520, CoreData.instance.openedLevel);
    }

    /// <summary>
    /// Keeps the calls as text in the order they arrive, so that one string comparison covers their
    /// number, order and values. It says it is initialized from the start, because Initialize does
    /// nothing here.
    /// </summary>
    private sealed class RecordingGameServices : IGameServices
    {
        public List<string> Calls { get; } = new();
        public bool IsInitialized => true;
        public void Initialize() { }
        public void ShowLeaderboard() { }
        public void ShowAchievements() { }
        public void ReportScore(string leaderboard, long score)
        {
            // Checked inside the call, since the recorded text leaves the leaderboard's name out.
            Assert.Equal("level leaderboard", leaderboard);
            Calls.Add("score " + score);
        }
        public void UnlockAchievement(string achievement) => Calls.Add("achievement " + achievement);
        /// <summary>
        /// The empty accessors satisfy the interface and drop subscribers; neither login event is
        /// raised by this double.
        /// </summary>
        public event Action? LoginSucceeded { add { } remove { } }
        public event Action<string>? LoginFailed { add { } remove { } }
    }
}
