/*
 * Checks that LevelValidator reports levels which parse but cannot be won or shown, as well as
 * those that do not parse. Most tests start from the small passing fixture of LevelText, break one
 * thing, and look for a phrase in the list of problems that comes back. Others edit the written
 * text to get what LevelDesign would not write, or validate a folder on disk.
 */
using Tapfall.Game;

namespace Tapfall.Game.Tests.Levels;

public class LevelValidatorTests
{
    private static List<string> Check(LevelDesign d) => LevelValidator.Validate("x.json", LevelFileWriter.Write(d));

    /// <summary>
    /// The base for the table below: as the untouched fixture has no problems, what is reported
    /// there comes from the change.
    /// </summary>
    [Fact]
    public void TheSmallFixtureLevelPasses() => Assert.Empty(Check(LevelText.Design()));

    /// <summary>
    /// The targets are set against what the 2 x 1 board can yield: one waffle_2 gives 2 against a
    /// target of 3, one toymine_3 gives 3 against 4. Colour 5 is refused because only the first
    /// three colours are refilled. Columns count from zero, so a sign at 2 is off a board two wide.
    /// The last row shows that a parse failure is returned as a problem as well, not thrown.
    /// </summary>
    public static TheoryData<string, Action<LevelDesign>, string> Broken() => new()
    {
        { "no colour weight", d => d.Set("items_weight", "0,0,0,0,0,0"), "positive refill weight" },
        { "cube colour out of play", d => d.Set("target_1", "2,10,5"), "never makes" },
        { "cube target without colour", d => d.Set("target_1", "2,10"), "without a colour" },
        { "score target", d => d.Set("target_1", "1,500"), "score target" },
        { "amount with no kind", d => d.Set("target_2", "14,5"), "never be met" },
        { "no target", d => d.Set("target_1", "0"), "no target" },
        { "waffles short", d => { d.Waffles[0] = "waffle_2"; d.Set("target_2", "4,3"); }, "only ever yield 2" },
        { "cages short", d => d.Set("target_2", "9,1"), "only ever yield 0" },
        { "mines short", d => { d.Items[0] = "toymine_3"; d.Set("target_2", "12,4"); }, "only ever yield 3" },
        { "piece on a hole", d => d.Tiles[1] = "pass_through_tile", "cannot hold one" },
        { "waffle on a hole", d => { d.Tiles[1] = null; d.Items[1] = null; d.Waffles[1] = "waffle_1"; }, "a waffle on" },
        { "cage without a piece", d => { d.Items[0] = null; d.Locks[0] = "Lock"; }, "holds no piece" },
        { "wrong layer tile", d => d.Items[0] = "dark_tile", "no tile of that layer" },
        { "collectible number", d => d.Set("target_2", "5,2,21"), "collectible 21" },
        { "collectible with nowhere to go", d => { d.Items[0] = "collectible_2"; d.Set("target_2", "5,1,2"); }, "nowhere to be collected" },
        { "collectible without a source", d => { d.Set("target_2", "5,1,2").Set("collectible_signs", "0"); }, "no source" },
        { "stray collectible", d => d.Items[0] = "collectible_3", "can never leave" },
        { "rockets that never come", d => { d.Items[0] = "red_CollectableToy"; d.Set("target_2", "11,2"); }, "only ever yield 1" },
        { "falling stars", d => d.Set("score_star_3", 10), "do not rise" },
        { "no moves", d => d.Set("moves", 0), "\"moves\"" },
        { "marker off the board", d => d.Set("collectible_signs", "2"), "off the board" },
        { "no way in at the top", d => { d.Tiles[0] = d.Tiles[1] = null; d.Items[0] = d.Items[1] = null; }, "no column lets new pieces in" },
        { "unreadable", d => d.Set("moves", "x"), "\"moves\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenLevelsAreReportedWithTheFileAndTheProblem(string why, Action<LevelDesign> breakIt, string mention)
    {
        // A new design per case, because the action changes it in place.
        var d = LevelText.Design();
        breakIt(d);
        var problems = Check(d);
        // File name and phrase must stand in the same message. Further problems are allowed, since
        // one change can break several rules.
        Assert.True(problems.Any(p => p.StartsWith("x.json: ", StringComparison.Ordinal) && p.Contains(mention, StringComparison.Ordinal)),
            $"{why}: [{string.Join(" | ", problems)}]");
    }

    /// <summary>
    /// Columns and rows are judged together: seven columns fit with seven rows but not with six,
    /// and nine columns fit with ten rows but not with eleven.
    /// </summary>
    [Theory]
    [InlineData(6, 6, true)]
    [InlineData(7, 6, false)]
    [InlineData(7, 7, true)]
    [InlineData(8, 7, false)]
    [InlineData(9, 8, true)]
    [InlineData(9, 10, true)]
    [InlineData(10, 9, false)]
    [InlineData(9, 11, false)]
    public void TheBoardMustFitThePlayCamera(int columns, int rows, bool fits)
    {
        var d = new LevelDesign(columns, rows);
        for (var i = 0; i < d.Tiles.Length; i++)
        {
            d.Tiles[i] = "light_tile";
            d.Items[i] = "random_item";
        }
        foreach (var (k, v) in LevelText.Properties())
        {
            if (v is int n) d.Set(k, n);
            else d.Set(k, (string)v);
        }
        // Looks at the camera message alone, so other complaints about these plain boards do not
        // decide the result.
        Assert.Equal(fits, !Check(d).Any(p => p.Contains("play camera", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Afterwards two tiles of the set name the same picture, so the ids no longer mean what they
    /// do in the canonical set.
    /// </summary>
    [Fact]
    public void ATilesetThatDiffersFromTheCanonicalOneIsReported()
    {
        var text = LevelFileWriter.Write(LevelText.Design()).Replace("tiles/bluebox.png", "tiles/redbox.png");
        Assert.Contains(LevelValidator.Validate("x.json", text), p => p.Contains("canonical", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the tile layer holds 3,3, so the replacement gives that one layer a third cell while
    /// the board stays at 2 x 1.
    /// </summary>
    [Fact]
    public void LayerLengthsMustMatchTheBoard()
    {
        var text = LevelFileWriter.Write(LevelText.Design()).Replace("\"data\":[3,3]", "\"data\":[3,3,3]");
        Assert.Contains(LevelValidator.Validate("x.json", text), p => p.Contains("has 3 cells, the board 2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Files 1 and 3 leave a gap at 2. "03.json" must be reported by its own name and not pass as a
    /// second level 3.
    /// </summary>
    [Fact]
    public void AFolderNeedsItsLevelsNumberedWithoutGaps()
    {
        var dir = Directory.CreateTempSubdirectory("tapfall-validate-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "1.json"), LevelText.Text());
            File.WriteAllText(Path.Combine(dir, "3.json"), LevelText.Text());
            File.WriteAllText(Path.Combine(dir, "03.json"), LevelText.Text());
            var problems = LevelValidator.ValidateFolder(dir);
            Assert.Contains(problems, p => p.Contains("level 2 is missing", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("03.json", StringComparison.Ordinal));
        }
        finally
        {
            // Runs when an assertion fails too, so no folders pile up in the temp directory.
            Directory.Delete(dir, recursive: true);
        }
    }
}
