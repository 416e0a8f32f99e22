/*
 * Runs the autoplayer on small levels and on drawn boards, and checks which cell it taps and how
 * it gets past a win or a loss. The whole-level tests write level files to a temporary folder,
 * start the game through its command-line options and run it until a condition holds or a time
 * limit passes. The choice tests need no level file: they build a board from text, start a player
 * with a fixed seed and look at its first tap.
 */
using System.Text.Json;
using Tapfall.Desktop;
using Tapfall.Engine;
using Tapfall.Game.Tests.Levels;
using Tapfall.Game.Tests.Play;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Soak;

public sealed class AutoPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own folder, and the
    /// GUID keeps parallel runs apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tapfall-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoPlayerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // A 5 x 5 level of random cubes in three colours with one goal: blue cubes.
    private string WriteLevel(int moves, int blueCubes, int number = 1)
    {
        // Returns the folder, not the file, because --levels takes the folder and --level picks
        // the number. Calling it again with another number adds a level beside the first.
        var levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        var d = LevelText.RandomCubes(5, 5, p =>
        {
            p["moves"] = moves;
            p["target_1"] = $"2,{blueCubes},1";
        });
        File.WriteAllText(Path.Combine(levels, number + ".json"), LevelFileWriter.Write(d));
        return levels;
    }

    [Fact]
    public void The_autoplay_option_plays_a_level_to_its_win_through_the_input()
    {
        var levels = WriteLevel(moves: 25, blueCubes: 8);
        var data = Path.Combine(dir, "data");

        // There is no level 2, so after the win Next Level leads to the map.
        var code = Program.Main(["--headless", "--autoplay", "--data-dir", data, "--levels", levels, "--level", "1",
            "--seed", "3", "--exit-after", "40"]);

        // Main returns only after the run has ended, so the save file can be read from disk here.
        Assert.Equal(0, code);
        var save = SaveJson.Read(SaveFileFormat.Decode(File.ReadAllBytes(Path.Combine(data, "items.dat"))));
        // Winning level 1 opens level 2 in the save even though no file for level 2 exists. The
        // statistics list counts from 0, so level 1 is entry 0.
        Assert.Equal(2, save.openedLevel);
        Assert.True(save.levelStatistics[0].Star >= 1, "the win is scored");
    }

    [Fact]
    public void After_a_win_it_goes_on_to_the_next_level()
    {
        // Both levels go into the same folder. The second call's return value is the same path, so
        // it is dropped.
        var levels = WriteLevel(moves: 25, blueCubes: 4);
        WriteLevel(moves: 25, blueCubes: 4, number: 2);
        var world = Program.CreateWorld(CommandLine.Parse(["--autoplay", "--data-dir", Path.Combine(dir, "data"), "--levels", levels, "--level", "1", "--seed", "3"]));
        var host = new HeadlessHost(world);
        try
        {
            var player = SceneObject.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!;
            // The stage number alone is not enough: the wait also needs a grid that exists and is
            // at rest, so it ends on a playable level 2 and not halfway through loading.
            Assert.True(host.RunUntil(() => StageLoader.instance?.Stage == 2 && itemGrid.instance is { } b && AutoPlayer.AtRest(b), 60f),
                "level 2 never started");
            Assert.Equal(1, player.Advances);
            Assert.Equal(0, world.ErrorCount);
        }
        finally
        {
            // Failed asserts throw, so the shutdown sits in finally to end the world in that case
            // too.
            world.Shutdown();
        }
    }

    [Fact]
    public void On_a_lost_level_it_clicks_retry_and_the_level_starts_again()
    {
        // Two taps on a board of 25 cells cannot be expected to collect 500 cubes, so the level
        // runs out of moves.
        var levels = WriteLevel(moves: 2, blueCubes: 500);
        var world = Program.CreateWorld(CommandLine.Parse(["--autoplay", "--data-dir", Path.Combine(dir, "data"), "--levels", levels, "--level", "1", "--seed", "5"]));
        var host = new HeadlessHost(world);
        try
        {
            var player = SceneObject.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!;
            Assert.True(host.RunUntil(() => SceneObject.Find(LevelScreens.LoseInstance) != null, 30f), "the level was never lost");
            // The taps match the two moves of the level, so the player spent each move and tapped
            // nothing more before the lose screen came up.
            Assert.Equal(2, player.Taps);
            // A count of 2 moves was also true before the first tap, so the retry count is checked
            // with it. Together they show that the board was started afresh after the loss.
            Assert.True(host.RunUntil(() => player.Retries == 1 && itemGrid.instance is { moveLeft: 2 } board && AutoPlayer.AtRest(board), 25f),
                "the level did not start again");
            Assert.Null(SceneObject.Find(LevelScreens.LoseInstance));
            Assert.Equal(0, world.ErrorCount);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Each case gives a name for the failure message, a drawing and the accepted cells as (row,
    /// column) from 0 at the top left. In the first drawing the three 1s at (0, 0), (0, 1) and (1,
    /// 0) touch and beat the upright pair of 2s in column 2, while the two 4s meet only at a
    /// corner.
    /// </summary>
    public static TheoryData<string, string, (int, int)[]> Choices => new()
    {
        {
            "the largest group of cubes",
            """
            1 1 2 3
            1 4 2 6
            5 3 4 5
            """,
            [(0, 0), (0, 1), (1, 0)]
        },
        {
            "a pair of rocket toys when no cubes touch",
            """
            1 2 3 4
            3 4 5 6
            5 R2 R2 1
            """,
            [(2, 1), (2, 2)]
        },
        {
            "a special before any group",
            """
            1 1 2 3
            1 4 2 6
            5 b 4 5
            """,
            [(2, 1)]
        },
        {
            "touching specials before a lone special",
            """
            r 1 2 3
            1 4 2 6
            5 b c 5
            """,
            [(2, 1), (2, 2)]
        },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Its_first_tap_goes_to(string what, string drawing, (int, int)[] cells)
    {
        using var f = PlayBoards.Build(drawing);
        f.Ready();
        var player = AutoPlayer.Start(seed: 1);
        // Stops at the first tap, since later ones would overwrite the last cell.
        Assert.True(f.Harness.RunUntil(() => player.Taps == 1, 5f), what);
        // Any cell of the expected group will do, because the test fixes the group and not the
        // cell tapped within it.
        Assert.Contains(player.LastCell, cells);
    }

    // A pair at the top serves the goal, a larger group at the bottom does not (and the player leans
    // to low groups when nothing else tells them apart).
    public static TheoryData<string, TARGET_TYPE, int, string, (int, int)[]> GoalChoices => new()
    {
        {
            "the pair of the colour the goal asks for",
            TARGET_TYPE.ITEM, 3,
            """
            3 3 4 5
            4 5 6 4
            6 4 5 6
            5 1 1 1
            """,
            [(0, 0), (0, 1)]
        },
        {
            "the pair beside a marshmallow",
            TARGET_TYPE.BREAKABLE, 0,
            """
            1 1 B 5
            4 5 6 4
            6 4 5 6
            5 2 2 2
            """,
            [(0, 0), (0, 1)]
        },
        {
            "the pair beside a waffle that no group covers",
            TARGET_TYPE.WAFFLE, 0,
            """
            1 1 3w1 5
            4 5 6 4
            6 4 5 6
            5 2 2 2
            """,
            [(0, 0), (0, 1)]
        },
        {
            "the pair over waffles",
            TARGET_TYPE.WAFFLE, 0,
            """
            1w1 1w1 4 5
            4 5 6 4
            6 4 5 6
            5 2 2 2
            """,
            [(0, 0), (0, 1)]
        },
    };

    [Theory]
    [MemberData(nameof(GoalChoices))]
    public void Before_a_larger_group_that_serves_no_goal_it_taps(string what, TARGET_TYPE goal, int colour, string drawing, (int, int)[] cells)
    {
        // The goal amount of 10 is more than the small pair can meet, so the goal is still open
        // when the player chooses. The colour is 0 in the cases whose goal names none.
        using var f = PlayBoards.Build(drawing, setup: s =>
        {
            s.target1Type = goal;
            s.target1Color = colour;
            s.target1Amount = 10;
        });
        f.Ready();
        var player = AutoPlayer.Start(seed: 1);
        Assert.True(f.Harness.RunUntil(() => player.Taps == 1, 5f), what);
        Assert.Contains(player.LastCell, cells);
    }

    [Fact]
    public void The_autoplay_option_is_read_and_refused_beside_scripted_taps()
    {
        Assert.True(CommandLine.Parse(["--autoplay", "--level", "3"]).Autoplay);
        var taps = Path.Combine(dir, "taps.txt");
        // The taps file exists, so the refusal does not hang on a missing file. Checking the
        // message for both option names keeps another command-line error from passing as this one.
        File.WriteAllText(taps, "0.5 0 0\n");
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--autoplay", "--taps", taps]));
        Assert.Contains("--autoplay and --taps", e.Message);
    }
}
