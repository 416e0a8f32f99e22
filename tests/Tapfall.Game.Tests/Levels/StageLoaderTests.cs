/*
 * Drives StageLoader with level files written into a temporary folder, on a headless host whose
 * assets root and levels folder are both that folder. A test writes numbered files through Write,
 * asks for one through Load, then checks the loader's fields, its LastLoadError and the error
 * messages that OnLog gathers in errors. The tests of random draws set the item and weight lists
 * by hand instead, and those that need known draws put a Sequence in place of the world's random
 * source. Dispose has to undo the log hook and delete the folder, because both outlive the test
 * object.
 */
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Game.Tests.Levels;

public sealed class StageLoaderTests : IDisposable
{
    private readonly string levels = Directory.CreateTempSubdirectory("tapfall-levels-").FullName;
    private readonly HeadlessHost host;
    private readonly StageLoader loader;
    private readonly List<string> errors = new();

    public StageLoaderTests()
    {
        host = new HeadlessHost(new WorldOptions { AssetsRoot = levels, LevelsDir = levels, Seed = 7 });
        // Hooked before the loader exists, so errors logged while the component is being added are
        // gathered too.
        Log.Written += OnLog;
        var obj = new SceneObject("StageLoader");
        loader = obj.AddComponent<StageLoader>();
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Directory.Delete(levels, recursive: true);
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) errors.Add(message);
    }

    private void Write(int n, string text) => File.WriteAllText(Path.Combine(levels, n + ".json"), text);

    /// <summary>
    /// LoadLevel takes its level number from Stage, so Stage already holds the new number when a
    /// load fails. The loader itself has to put the old one back, which the tests of failing files
    /// check.
    /// </summary>
    private bool Load(int n)
    {
        loader.Stage = n;
        return loader.LoadLevel();
    }

    [Fact]
    public void TheFirstLoaderIsKeptAndALaterCopyRemovesItself()
    {
        Assert.Same(loader, StageLoader.instance);
        var copy = new SceneObject("Copy").AddComponent<StageLoader>();
        // The copy is given one frame to remove itself before the checks.
        host.Step();
        Assert.Same(loader, StageLoader.instance);
        Assert.False(copy.IsAlive);
        Assert.True(loader.Object.KeepAcrossLoads);
    }

    [Fact]
    public void LoadingOneLevelAfterAnotherLeavesOnlyTheSecond()
    {
        // Level 1 fills rockets, collectible columns and a third target, which level 2 leaves at
        // the defaults of LevelText. Anything the second load fails to reset shows up as a
        // leftover of the first.
        Write(1, LevelText.Text(p =>
        {
            p["rocket"] = "1,0,0,0,0,0";
            p["rocket_weight"] = "5,0,0,0,0,0";
            p["rocket_max"] = 3;
            p["collectible_signs"] = "0,1";
            p["collectible_max"] = 2;
            p["color_toy"] = 1;
            p["target_3"] = "11,4";
        }));
        Write(2, LevelText.Text(p => p["moves"] = 31));
        Assert.True(Load(1));
        Assert.True(Load(2));

        Assert.Equal(2, loader.Stage);
        Assert.Equal(2, loader.LoadedStage);
        Assert.Equal(31, loader.moves);
        Assert.Equal(2, loader.tileLayerData.Count);
        Assert.Equal(new[] { ITEM_TYPE.ITEM_RAMDOM, ITEM_TYPE.REDBOX }, loader.itemLayerData);
        Assert.Empty(loader.rocketToys);
        Assert.Empty(loader.collectibleCollectColumnMarkers);
        Assert.Equal((0, 0, 0), (loader.maxRockettoys, loader.collectibleMaxOnBoard, loader.marshmallowMoreThanTarget));
        Assert.Equal((TARGET_TYPE.NONE, 0), (loader.target3Type, loader.target3Amount));
        Assert.Equal((TARGET_TYPE.ITEM, 10, 1), (loader.target1Type, loader.target1Amount, loader.target1Color));
    }

    [Fact]
    public void AMissingFileKeepsTheRecordAndGoesBackToItsLevel()
    {
        Write(3, LevelText.Text(p => p["moves"] = 17));
        Assert.True(Load(3));

        Assert.False(Load(4));

        // Load had set Stage to 4, so 3 shows that the number went back to the level whose data is
        // still held.
        Assert.Equal(3, loader.Stage);
        Assert.Equal(17, loader.moves);
        Assert.Equal(2, loader.itemLayerData.Count);
        Assert.Contains("Can not load level data", errors);
        Assert.NotNull(loader.LastLoadError);
    }

    [Fact]
    public void AMissingFirstLevelLeavesNoLevelNumberBehind()
    {
        Assert.False(Load(9));
        // No earlier level was loaded, so there is none to go back to and the number falls to 0
        // instead of staying at 9.
        Assert.Equal(0, loader.Stage);
        Assert.Empty(loader.itemLayerData);
    }

    [Fact]
    public void AMalformedFileChangesNothingAndNamesTheFileAndProblem()
    {
        // Level 5 lacks the last tile, so a level that gets read would add its name.
        var last = (LevelTileset.Names.Count - 1).ToString();
        // Replace changes nothing when its pattern is absent. The ContainsKey check below then
        // fails, so a changed file format cannot quietly empty this test of meaning.
        var withoutLast = LevelText.Text(p => p["moves"] = 12).Replace($",\"{last}\":{{\"image\":\"tiles/collectible_20.png\"}}", "");
        Write(5, withoutLast);
        Assert.True(Load(5));
        Assert.False(loader.names.ContainsKey(last));
        // Set by hand after the good load, so a failing load that resets these fields before it
        // reads the settings is caught.
        loader.Reward = true;
        loader.BubblesChangeLevels = 7;
        // A copy is needed: comparing the loader's dictionary with itself would pass whatever the
        // load added.
        var names = new Dictionary<string, string>(loader.names);
        // Tiles and layers read fine; the settings then fail part way through.
        var other = LevelText.Design(p => p["score_star_2"] = "lots");
        other.Items[1] = "greenbox";
        Write(6, LevelFileWriter.Write(other));

        Assert.False(Load(6));

        Assert.Equal(5, loader.Stage);
        Assert.Equal(12, loader.moves);
        Assert.Equal(ITEM_TYPE.REDBOX, loader.itemLayerData[1]);
        Assert.Equal((TARGET_TYPE.ITEM, 10), (loader.target1Type, loader.target1Amount));
        Assert.Equal(names, loader.names);
        Assert.True(loader.Reward);
        Assert.Equal(7, loader.BubblesChangeLevels);
        Assert.Contains("Can not load level data", errors);
        // One and the same message must hold both the file and the setting; two separate errors
        // would not do.
        Assert.Contains(errors, e => e.Contains("6.json", StringComparison.Ordinal) && e.Contains("\"score_star_2\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstNameOfATileIdWinsForTheWholeRun()
    {
        var redId = LevelTileset.Id("redbox");
        Write(1, LevelText.Text());
        Write(2, LevelText.Text().Replace("tiles/redbox.png", "tiles/greenbox.png"));
        // Level 2 goes first on purpose. It gives the id of redbox the greenbox image, and level
        // 1, which names the same id redbox, can no longer change that.
        Assert.True(Load(2));
        Assert.True(Load(1));
        Assert.Equal("greenbox", loader.names[redId.ToString()]);
        Assert.Equal(ITEM_TYPE.GreenBox, loader.itemLayerData[1]);
        // Layer data is the tile id plus one, which leaves 0 free for an empty cell; names is
        // keyed by the plain id.
        Assert.Equal(ITEM_TYPE.GreenBox, loader.DataToItemType(redId + 1));
        Assert.Equal(ITEM_TYPE.NONE, loader.DataToItemType(0));
    }

    [Fact]
    public void DebugLoadsItsLevelAtStartOrARandomOneFrom25To499()
    {
        Write(12, LevelText.Text(p => p["moves"] = 44));
        loader.debug = true;
        loader.debuglevel = 12;
        // No explicit load here: debug and debuglevel are set before the loader's first frame, and
        // that frame opens the level.
        host.Step();
        Assert.Equal((12, 44), (loader.Stage, loader.moves));

        loader.random = true;
        // With a lower bound of 25 the offsets 0 and 474 give 25 and 499, the two ends of the
        // range. Neither file exists, so both loads fail and LastLoadError tells which number was
        // drawn.
        host.World.Random = new Sequence(0, 474);
        Assert.False(loader.LoadLevel());
        Assert.Contains("25.json", loader.LastLoadError);
        Assert.False(loader.LoadLevel());
        Assert.Contains("499.json", loader.LastLoadError);
        Assert.Equal(12, loader.Stage);
    }

    /// <summary>Returns min + the next offset of a fixed list, so every draw is known.</summary>
    private sealed class Sequence(params int[] offsets) : IRandomSource
    {
        private int next;
        public List<(int, int)> Calls { get; } = new();

        public int Range(int min, int maxExclusive)
        {
            Calls.Add((min, maxExclusive));
            // The list starts again when it is used up. An offset is not held below maxExclusive,
            // so a test must choose offsets that fit the range it expects.
            return min + offsets[next++ % offsets.Length];
        }

        public float Range(float min, float max) => min;
        public float Value => 0;
    }

    [Fact]
    public void WeightedDrawsMapEveryIndexAsAPoolOfWeightCopiesWould()
    {
        // The colour weights add up to 10 + 0 + 5 + 20 = 35, and the 50 of BREAKABLE stays out
        // because it is no colour. Indices 0 to 9 give colour 1, 10 to 14 give 3 and 15 to 34 give
        // 6, while the zero weight of GreenBox gets no index.
        loader.usingItems = new() { ITEM_TYPE.BlueBox, ITEM_TYPE.GreenBox, ITEM_TYPE.ORANGEBOX, ITEM_TYPE.YELLOWBOX, ITEM_TYPE.BREAKABLE };
        loader.itemWeight = new() { 10, 0, 5, 20, 50 };
        var random = new Sequence(Enumerable.Range(0, 35).ToArray());
        host.World.Random = random;

        var colours = Enumerable.Range(0, 35).Select(_ => loader.RandomColor()).ToList();

        Assert.Equal(Enumerable.Repeat(1, 10).Concat(Enumerable.Repeat(3, 5)).Concat(Enumerable.Repeat(6, 20)), colours);
        Assert.All(random.Calls, c => Assert.Equal((0, 35), c));
    }

    [Fact]
    public void RocketDrawsCountOnlyRocketTypes()
    {
        // BlueBox and its weight of 9 drop out, leaving 1 + 2 = 3 indices: 0 gives ROCKET_2, 1 and
        // 2 give ROCKET_5.
        loader.rocketToys = new() { ITEM_TYPE.ROCKET_2, ITEM_TYPE.BlueBox, ITEM_TYPE.ROCKET_5 };
        loader.rockettoysWeight = new() { 1, 9, 2 };
        host.World.Random = new Sequence(0, 1, 2);
        Assert.Equal(new[] { ITEM_TYPE.ROCKET_2, ITEM_TYPE.ROCKET_5, ITEM_TYPE.ROCKET_5 },
            new[] { loader.RandomRockets(), loader.RandomRockets(), loader.RandomRockets() });
    }

    [Fact]
    public void AnEmptyPoolGivesAFirstListedTypeInsteadOfFailing()
    {
        // A listed item of weight 0 still leaves a total of zero, so there is nothing to draw
        // from; the lists are then emptied altogether for the colour case.
        loader.usingItems = new() { ITEM_TYPE.REDBOX };
        loader.itemWeight = new() { 0 };
        Assert.Equal(ITEM_TYPE.REDBOX, loader.RandomItems());
        loader.usingItems.Clear();
        loader.itemWeight.Clear();
        Assert.Equal(1, loader.RandomColor());
    }
}
