/*
 * Holds the level files of the repository to what the game and its tutorials expect of them.
 * LevelsFolder finds them on disk and Level parses one by its number; the tests then look at
 * single cells of the flat layer lists, where a cell is row times columns plus column. The
 * validator and the real StageLoader are run over shipped files as well. Tutorial cells and levels
 * are fixed numbers here, so a change to such a level or its tutorial has to be made in both
 * places.
 */
using System.Runtime.CompilerServices;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Game.Tests.Levels;

public class ShippedLevelTests
{
    /// <summary>assets/Levels of the repository: up from the test binaries, else up from this source file.</summary>
    internal static string LevelsFolder([CallerFilePath] string source = "")
    {
        // Climbs from each start until a folder holds Tapfall.sln and takes the first one found.
        // The source path is filled in by the compiler at the call, so callers leave the argument
        // out; it helps when the binaries are built outside the repository.
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source)! })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tapfall.sln")))
                    return Path.Combine(d.FullName, "assets", "Levels");
        throw new InvalidOperationException("the repository's assets folder was not found");
    }

    private static LevelData Level(int n) => LevelFile.Parse(File.ReadAllText(Path.Combine(LevelsFolder(), n + ".json")));

    [Fact]
    public void EveryShippedLevelPassesTheValidator()
    {
        var folder = LevelsFolder();
        // The numbering check finds gaps but could not tell that files are missing at the end, so
        // the last one is asked for by name.
        Assert.True(File.Exists(Path.Combine(folder, "1500.json")));
        var problems = LevelValidator.ValidateFolder(folder);
        // Shows the first 20 problems at most, to keep the message readable.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1500)]
    public void TheLoaderReadsShippedLevelsFromTheAssets(int level)
    {
        var assets = Path.GetDirectoryName(LevelsFolder())!;
        // Built for its effect only: the host must exist, with its assets root set, before the
        // scene object is made. The root is the parent of Levels.
        _ = new HeadlessHost(new WorldOptions { AssetsRoot = assets });
        var loader = new SceneObject("StageLoader").AddComponent<StageLoader>();
        loader.Stage = level;
        Assert.True(loader.LoadLevel(), loader.LastLoadError);
        // One entry per cell, which shows that the layer was really filled.
        Assert.Equal(loader.row * loader.column, loader.itemLayerData.Count);
        Assert.NotEqual(TARGET_TYPE.NONE, loader.target1Type);
    }

    // The cells each tutorial lifts, on a 9-wide board, and the group size it teaches.
    [Theory]
    [InlineData(1, new[] { 39, 40 })]
    [InlineData(2, new[] { 31, 39, 40, 48, 49 })]
    [InlineData(3, new[] { 30, 39, 40, 41, 48, 49, 50 })]
    [InlineData(4, new[] { 30, 31, 32, 38, 39, 40, 41, 42 })]
    [InlineData(5, new[] { 30, 31, 32, 39, 40, 41, 48, 49, 50 })]
    [InlineData(6, new[] { 29, 30, 31, 32, 33, 38, 39, 40, 41, 42 })]
    public void TutorialGroupsAreFixedCubesOfExactlyTheTaughtSize(int level, int[] cells)
    {
        var d = Level(level);
        // The cell numbers are only right for nine columns: 39 is row 4, column 3, and 40 is the
        // cell to its right.
        Assert.Equal(9, d.column);
        var colour = d.itemLayerData[cells[0]];
        // Relies on the six plain colours standing together in the enum; a random cube or a
        // special piece falls outside.
        Assert.InRange(colour, ITEM_TYPE.BlueBox, ITEM_TYPE.YELLOWBOX);
        foreach (var cell in cells)
        {
            Assert.Equal(colour, d.itemLayerData[cell]);
            // Cells of the group itself are left out, as they share the colour on purpose.
            foreach (var n in Neighbours(cell, d.column, d.row).Where(n => !cells.Contains(n)))
            {
                // A random cube could come out in the group's colour and grow it.
                var t = d.itemLayerData[n];
                Assert.True(t != ITEM_TYPE.ITEM_RAMDOM && t != colour, $"level {level}: cell {n} beside the group holds {t}");
            }
        }
    }

    /// <summary>
    /// The column tests stop a step from wrapping into the next row: on a board nine wide, cell 8
    /// has 17 and 7 as neighbours, but not 9.
    /// </summary>
    private static IEnumerable<int> Neighbours(int cell, int w, int h)
    {
        int r = cell / w, c = cell % w;
        if (r > 0) yield return cell - w;
        if (r < h - 1) yield return cell + w;
        if (c > 0) yield return cell - 1;
        if (c < w - 1) yield return cell + 1;
    }

    [Fact]
    public void TheHunterTutorialShowsCollectibles() =>
        Assert.Contains(Level(6).itemLayerData, t => t is >= ITEM_TYPE.COLLECTIBLE_1 and <= ITEM_TYPE.COLLECTIBLE_20);

    [Fact]
    public void TheCombinationTutorialHasABreakerWithAPieceToItsRight()
    {
        var d = Level(7);
        // A breaker in the last column is skipped, because the next index would be the start of
        // the following row, or past the end of the list.
        var pairs = Enumerable.Range(0, d.itemLayerData.Count)
            .Where(i => d.itemLayerData[i] is ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW)
            .Where(i => i % d.column < d.column - 1 && d.itemLayerData[i + 1] is >= ITEM_TYPE.BlueBox and <= ITEM_TYPE.YELLOWBOX);
        Assert.NotEmpty(pairs);
    }

    [Fact]
    public void TheCombinationTutorialsBreakersStandInTheCellsItPointsAt()
    {
        var d = Level(7);
        // Each breaker is checked with the cube right after it, so the tutorial has both halves of
        // the two moves it points at.
        Assert.Equal(
            (ITEM_TYPE.ITEM_ROW, ITEM_TYPE.GreenBox, ITEM_TYPE.ITEM_COLUMN, ITEM_TYPE.REDBOX),
            (d.itemLayerData[32], d.itemLayerData[33], d.itemLayerData[48], d.itemLayerData[49]));
    }

    [Fact]
    public void NoShippedLevelGivesMoreThanFiftyMoves()
    {
        // Files whose names are not numbers are passed over, as they are not levels. Exactly 50
        // moves is still allowed.
        var over = Directory.EnumerateFiles(LevelsFolder(), "*.json")
            .Where(f => int.TryParse(Path.GetFileNameWithoutExtension(f), out _))
            .Select(f => (file: Path.GetFileName(f), moves: LevelFile.Parse(File.ReadAllText(f)).moves))
            .Where(l => l.moves > 50)
            .Select(l => $"{l.file}: {l.moves}")
            .ToList();
        Assert.True(over.Count == 0, string.Join(", ", over.Take(20)));
    }

    /// <summary>
    /// Each row gives a test for one cell of a level. Waffles and cages lie in layers of their own;
    /// the other kinds are ranges of the piece enum, so they depend on its order.
    /// </summary>
    public static TheoryData<string, int, Func<LevelData, int, bool>> Introductions() => new()
    {
        { "marshmallow", 9, (d, i) => d.itemLayerData[i] == ITEM_TYPE.BREAKABLE },
        { "waffle", 15, (d, i) => d.breakableLayerData[i] != WAFFLE_TYPE.NONE },
        { "toy mine", 18, (d, i) => d.itemLayerData[i] is >= ITEM_TYPE.MINE_1_LAYER and <= ITEM_TYPE.MINE_6_LAYER },
        { "rocket toy", 27, (d, i) => d.itemLayerData[i] is >= ITEM_TYPE.ROCKET_RANDOM and <= ITEM_TYPE.ROCKET_6 },
        { "lego box", 29, (d, i) => d.itemLayerData[i] is >= ITEM_TYPE.ROCK_CANDY_RANDOM and <= ITEM_TYPE.ROCK_CANDY_6 },
        { "cage", 40, (d, i) => d.lockLayerData[i] != LOCK_TYPE.NONE },
    };

    [Theory]
    [MemberData(nameof(Introductions))]
    public void EachObstacleFirstAppearsOnTheLevelWhoseTutorialShowsIt(string kind, int level, Func<LevelData, int, bool> holds)
    {
        // Searches up to 40, the last level in the table, and stops at the first hit. A later
        // introduction needs a wider range, because First throws when nothing matches.
        var first = Enumerable.Range(1, 40).First(n =>
        {
            var d = Level(n);
            // The piece layer's length serves for the waffle and lock layers too, which have one
            // entry per cell as well.
            return Enumerable.Range(0, d.itemLayerData.Count).Any(i => holds(d, i));
        });
        Assert.True(first == level, $"the first {kind} is on level {first}, its tutorial on level {level}");
    }
}
