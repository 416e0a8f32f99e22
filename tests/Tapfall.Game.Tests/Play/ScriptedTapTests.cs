/*
 * Runs the desktop program in-process with a written level and a taps file, then reads the board
 * it dumps as JSON; a second test feeds malformed taps files straight to TapScript. Files go to a
 * temporary folder that the constructor creates and Dispose removes.
 */
using System.Text.Json;
using Tapfall.Desktop;
using Tapfall.Game.Tests.Levels;
using Xunit;

namespace Tapfall.Game.Tests.Play;

public sealed class ScriptedTapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one works in a folder of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tapfall-taps-" + Guid.NewGuid().ToString("N"));

    public ScriptedTapTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // 3 x 3: a red pair on the top row, and a green pair at the bottom that stays, so the board is never without a move.
    private string WriteLevel()
    {
        var levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        var d = new LevelDesign(3, 3);
        // Listed row by row, three to a row, the same order as the cell indexes in the dump.
        string[] items = ["redbox", "redbox", "bluebox", "yellowbox", "orangebox", "purplebox", "greenbox", "greenbox", "redbox"];
        for (var k = 0; k < 9; k++)
        {
            d.Tiles[k] = "light_tile";
            d.Items[k] = items[k];
        }
        foreach (var (key, value) in LevelText.Properties())
        {
            if (value is int n) d.Set(key, n);
            else d.Set(key, (string)value);
        }
        // Set after the general properties, so that this value is the one that stands.
        d.Set("moves", 10);
        // Level 10: no tutorial holds the tap.
        for (var n = 1; n <= 10; n++) File.WriteAllText(Path.Combine(levels, n + ".json"), LevelFileWriter.Write(d));
        return levels;
    }

    [Fact]
    public void A_scripted_tap_blasts_the_pair_and_the_dump_shows_the_board_after_it()
    {
        var levels = WriteLevel();
        var taps = Path.Combine(dir, "taps.txt");
        // A taps line holds time, row and column, and a line starting with # is a comment. Row 0,
        // column 1 is the right half of the red pair.
        File.WriteAllText(taps, "# one tap on the red pair\n0.5 0 1\n");
        var dump = Path.Combine(dir, "out", "board.json");

        // The fixed seed makes the refill repeatable, and the dump goes to a folder that does not
        // exist yet.
        var code = Program.Main(["--headless", "--data-dir", Path.Combine(dir, "data"), "--levels", levels, "--level", "10",
            "--seed", "4", "--taps", taps, "--dump-board", dump, "--exit-after", "4"]);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.Equal(10, root.GetProperty("stage").GetInt32());
        Assert.Equal(3, root.GetProperty("rows").GetInt32());
        Assert.Equal(3, root.GetProperty("columns").GetInt32());
        Assert.Equal("WAITING_USER_SWAP", root.GetProperty("state").GetString());
        // One of the ten moves is spent, which shows that the tap hit a pair.
        Assert.Equal(9, root.GetProperty("moveLeft").GetInt32());
        Assert.Equal(4, root.GetProperty("targetsLeft").GetArrayLength());
        var cells = root.GetProperty("cells").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(0, 9), cells.Select(c => c.GetProperty("index").GetInt32()));
        Assert.All(cells, c => Assert.Equal((int)TILE_TYPE.LIGHT_TILE, c.GetProperty("tile").GetInt32()));
        // A number in each cell means that the two blasted cells were filled again before the
        // dump.
        Assert.All(cells, c => Assert.Equal(JsonValueKind.Number, c.GetProperty("item").ValueKind));
        // Untouched cells keep their cubes; the pair's cells were refilled.
        Assert.Equal((int)ITEM_TYPE.BlueBox, cells[2].GetProperty("item").GetInt32());
        // The index is row times 3 plus column, so 8 is the bottom right cell.
        Assert.Equal((int)ITEM_TYPE.REDBOX, cells[8].GetProperty("item").GetInt32());
    }

    /// <summary>
    /// The cases are a missing field, a time that is not a number, a negative time and a negative
    /// column. The second has a good first line, which shows that lines count from 1.
    /// </summary>
    [Theory]
    [InlineData("1 2", "line 1")]
    [InlineData("0.5 0 1\nsoon 0 1", "line 2")]
    [InlineData("-1 0 0", "line 1")]
    [InlineData("0.5 0 -2", "line 1")]
    public void A_bad_taps_file_is_refused_naming_the_file_and_line(string text, string where)
    {
        var taps = Path.Combine(dir, "bad.txt");
        File.WriteAllText(taps, text);
        var e = Assert.Throws<CommandLineException>(() => TapScript.Read(taps));
        Assert.Contains(taps, e.Message);
        Assert.Contains(where, e.Message);
    }
}
