using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The level about to be played or being played: read from "Levels/N" by <see cref="LoadLevel"/> and
/// kept on a long-lived object for the whole run. Also owns the weighted choices every new piece uses.
/// </summary>
public sealed class StageLoader : Component
{
    private static readonly LongLived<StageLoader> slot = new();

    /// <summary>The live holder of the current world; a holder left behind by an earlier world reads as none.</summary>
    public static StageLoader? instance => slot.Current;

    public bool Reward;
    public int Stage;
    public int column;
    public int row;
    public int moves;

    // Skin periods in levels; the remote configuration overwrites them after each sync.
    public int BreakableChangeLevels = 40;
    public int LegoChangeLevels = 50;
    public int ChocolateChangeLevels = 40;
    public int BubblesChangeLevels = 45;

    public List<TILE_TYPE> tileLayerData = new();
    public List<ITEM_TYPE> itemLayerData = new();
    public List<WAFFLE_TYPE> breakableLayerData = new();
    public List<LOCK_TYPE> lockLayerData = new();
    public Dictionary<string, string> names = new(StringComparer.Ordinal);
    // Room for the six colours: the level's first balance fills them while the player waits.
    public List<ITEM_TYPE> usingItems = new(6);
    public List<int> usingColors = new(6);
    public List<int> itemWeight = new(6);
    public List<ITEM_TYPE> rocketToys = new();
    public List<int> rockettoysWeight = new();
    public List<int> rocketToysMarkers = new();
    public int maxRockettoys;
    public TARGET_TYPE target1Type, target2Type, target3Type, target4Type;
    public int target1Amount, target2Amount, target3Amount, target4Amount;
    public int target1Color, target2Color, target3Color, target4Color;
    public int FriendBlockColorNumber;
    public int score_Star_1, score_Star_2, score_Star_3;
    public string targetlbl = "";
    public List<int> collectibleCollectColumnMarkers = new();
    public List<int> collectibleCollectNodeMarkers = new();
    public List<int> collectibleGenerateMarkers = new();
    public int collectibleMaxOnBoard;
    public int marshmallowMoreThanTarget;
    public int doll;
    public bool debug;
    public bool random;
    public int debuglevel = 1;

    // The number of the level being played and the file it was mapped to: past the last level some
    // editions play old files again, so the file number alone does not say which level it is.
    private int levelNumber;
    private int levelNumberFile;

    /// <summary>Plays level <paramref name="level"/> from the file <paramref name="file"/>: sets <see cref="Stage"/> and remembers the level's own number.</summary>
    public void SetPlayedLevel(int level, int file)
    {
        Stage = file;
        levelNumber = level;
        levelNumberFile = file;
    }

    /// <summary>The number of the level being played, or <paramref name="fallback"/> when no one named it for the current <see cref="Stage"/>.</summary>
    public int PlayedLevelOr(int fallback) => levelNumber > 0 && levelNumberFile == Stage ? levelNumber : fallback;

    /// <summary>The level whose data the record holds; 0 before the first successful load.</summary>
    public int LoadedStage { get; private set; }

    /// <summary>Why the last load failed, or null after a successful one.</summary>
    public string? LastLoadError { get; private set; }

    protected override void OnCreate()
    {
        slot.Claim(this);
    }

    // The debug switches are set on the object after it is created, so the debug load waits for the start.
    protected override void OnStart()
    {
        if (instance == this && debug) LoadLevel();
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    /// <summary>
    /// Reads the level <see cref="Stage"/> names. True when the record now holds it. On a missing or
    /// malformed file the record keeps the level it held, and <see cref="Stage"/> goes back to that level.
    /// </summary>
    public bool LoadLevel()
    {
        if (debug) Stage = random ? Rand.Range(25, 500) : debuglevel;
        var path = LevelFile.ResourcePath(Stage);
        var text = Resources.LoadText(path);
        if (text == null)
        {
            Fail("no level file " + World.Resources.TextFilePath(path));
            return false;
        }
        LevelData data;
        try
        {
            data = LevelFile.Parse(text, names);
        }
        catch (LevelFormatException e)
        {
            Fail($"{World.Resources.TextFilePath(path)}: {e.Message}");
            return false;
        }
        Apply(data);
        LoadedStage = Stage;
        LastLoadError = null;
        return true;
    }

    private void Fail(string problem)
    {
        Log.Error("Can not load level data");
        Log.Error(problem);
        LastLoadError = problem;
        Stage = LoadedStage;
    }

    /// <summary>Empties the per-level lists and zeroes the optional values (the start of every load).</summary>
    public void Clear()
    {
        tileLayerData.Clear();
        breakableLayerData.Clear();
        itemLayerData.Clear();
        lockLayerData.Clear();
        usingItems.Clear();
        usingColors.Clear();
        itemWeight.Clear();
        rocketToys.Clear();
        rockettoysWeight.Clear();
        rocketToysMarkers.Clear();
        collectibleCollectColumnMarkers.Clear();
        collectibleCollectNodeMarkers.Clear();
        collectibleGenerateMarkers.Clear();
        maxRockettoys = 0;
        target1Type = target2Type = target3Type = target4Type = TARGET_TYPE.NONE;
        target1Amount = target2Amount = target3Amount = target4Amount = 0;
        target1Color = target2Color = target3Color = target4Color = 0;
        collectibleMaxOnBoard = 0;
        marshmallowMoreThanTarget = 0;
    }

    /// <summary>Swaps a fully read level into the record. Fields that no file gives keep their values.</summary>
    public void Apply(LevelData data)
    {
        Clear();
        foreach (var (id, name) in data.newNames) names.TryAdd(id, name);
        column = data.column;
        row = data.row;
        tileLayerData.AddRange(data.tileLayerData);
        itemLayerData.AddRange(data.itemLayerData);
        breakableLayerData.AddRange(data.breakableLayerData);
        lockLayerData.AddRange(data.lockLayerData);
        usingItems.AddRange(data.usingItems);
        usingColors.AddRange(data.usingColors);
        itemWeight.AddRange(data.itemWeight);
        rocketToys.AddRange(data.rocketToys);
        rockettoysWeight.AddRange(data.rockettoysWeight);
        rocketToysMarkers.AddRange(data.rocketToysMarkers);
        maxRockettoys = data.maxRockettoys;
        moves = data.moves;
        (target1Type, target2Type, target3Type, target4Type) = (data.targetType[0], data.targetType[1], data.targetType[2], data.targetType[3]);
        (target1Amount, target2Amount, target3Amount, target4Amount) = (data.targetAmount[0], data.targetAmount[1], data.targetAmount[2], data.targetAmount[3]);
        (target1Color, target2Color, target3Color, target4Color) = (data.targetColor[0], data.targetColor[1], data.targetColor[2], data.targetColor[3]);
        score_Star_1 = data.score_Star_1;
        score_Star_2 = data.score_Star_2;
        score_Star_3 = data.score_Star_3;
        doll = data.doll;
        targetlbl = data.targetlbl;
        collectibleCollectColumnMarkers.AddRange(data.collectibleCollectColumnMarkers);
        collectibleCollectNodeMarkers.AddRange(data.collectibleCollectNodeMarkers);
        collectibleGenerateMarkers.AddRange(data.collectibleGenerateMarkers);
        collectibleMaxOnBoard = data.collectibleMaxOnBoard;
        marshmallowMoreThanTarget = data.marshmallowMoreThanTarget;
    }

    private string? NameOf(int value) =>
        value >= 1 && names.TryGetValue((value - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), out var n) ? n : null;

    public TILE_TYPE DataToTileType(int value) => LevelFile.TileTypeOf(NameOf(value));
    public ITEM_TYPE DataToItemType(int value) => LevelFile.ItemTypeOf(NameOf(value));
    public WAFFLE_TYPE DataToWaffleType(int value) => LevelFile.WaffleTypeOf(NameOf(value));
    public LOCK_TYPE DataToLockType(int value) => LevelFile.LockTypeOf(NameOf(value));
    public static TARGET_TYPE DataToTargetType(int code) => LevelFile.TargetTypeOf(code);

    /// <summary>A cube type drawn by the refill weights; one random draw, as a pool of weight copies would.</summary>
    public ITEM_TYPE RandomItems() =>
        Draw(usingItems, itemWeight, ITEM_TYPE.BlueBox, ITEM_TYPE.YELLOWBOX);

    /// <summary>The colour (1..6) of a weighted cube draw.</summary>
    public int RandomColor()
    {
        var t = RandomItems();
        return t is >= ITEM_TYPE.BlueBox and <= ITEM_TYPE.YELLOWBOX ? t - ITEM_TYPE.BlueBox + 1 : 0;
    }

    /// <summary>A rocket-toy type drawn by the rocket weights.</summary>
    public ITEM_TYPE RandomRockets() =>
        Draw(rocketToys, rockettoysWeight, ITEM_TYPE.ROCKET_1, ITEM_TYPE.ROCKET_6);

    private static ITEM_TYPE Draw(List<ITEM_TYPE> types, List<int> weights, ITEM_TYPE lo, ITEM_TYPE hi)
    {
        var n = Math.Min(types.Count, weights.Count);
        long total = 0;
        for (var i = 0; i < n; i++)
            if (types[i] >= lo && types[i] <= hi && weights[i] > 0) total += weights[i];
        if (total == 0)
        {
            // No positive weight: the validator keeps shipped levels away from this. Fall back to the
            // first listed type of the kind rather than failing in the middle of a refill.
            foreach (var t in types)
                if (t >= lo && t <= hi) return t;
            return lo;
        }
        long r = Rand.Range(0, (int)Math.Min(total, int.MaxValue));
        for (var i = 0; i < n; i++)
        {
            if (types[i] < lo || types[i] > hi || weights[i] <= 0) continue;
            if (r < weights[i]) return types[i];
            r -= weights[i];
        }
        return types[n - 1];
    }
}
