/*
 * Finds what is wrong with level files and returns it as a list of messages, so one run can report
 * many problems. ValidateFolder walks a folder, checks file names, numbering and the tileset text,
 * and hands each level to Validate. Validate parses the text and gives the data to a Check, whose
 * methods append to the shared problem list. Run puts the size and layer checks first, because the
 * later ones index the layer arrays by W * H. The last group compares what the targets ask for
 * with what the board and its refill can supply.
 */
using System.Globalization;

namespace Tapfall.Game;

/// <summary>
/// Checks a level file against everything the loader and the board rely on, so that a level that
/// passes can be loaded, built, refilled and won. Problems name the file and what is wrong.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// The upper limit for tall boards; MaxColumnsFor allows fewer columns when there are 7 rows or
    /// less.
    /// </summary>
    public const int MaxColumns = 9;
    public const int MaxRows = 10;
    public const string TilesetFile = "tileset.json";

    /// <summary>The widest board that fits the play camera at every supported window ratio.</summary>
    public static int MaxColumnsFor(int rows) => rows <= 6 ? 6 : rows == 7 ? 7 : MaxColumns;

    /// <summary>Every level file of a folder (N.json), the numbering from 1 without gaps, and the tileset file.</summary>
    public static List<string> ValidateFolder(string folder)
    {
        var problems = new List<string>();
        var numbers = new List<int>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            // The tileset file shares the folder and the extension, so it is compared as a whole
            // text and skipped before its name is read as a level number.
            if (Path.GetFileName(file) == TilesetFile)
            {
                if (File.ReadAllText(file) != LevelFileWriter.WriteTilesetFile())
                    problems.Add($"{file}: differs from the canonical tileset (regenerate it)");
                continue;
            }
            // Parsing alone would accept "007", so the number is printed again and compared: 7
            // gives "7", which differs. NumberStyles.None refuses signs and spaces, and n < 1
            // refuses "0".
            if (!int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n.ToString(CultureInfo.InvariantCulture) != stem)
            {
                problems.Add($"{file}: not a level file name (a level number without leading zeros)");
                continue;
            }
            // The number is recorded before the content is checked, so a level with problems still
            // fills its place in the numbering.
            numbers.Add(n);
            problems.AddRange(Validate(file, File.ReadAllText(file)));
        }
        // Files need not be listed in numeric order, and the gap test needs them sorted. With
        // levels 1, 2 and 4, index 2 holds 4 instead of 3, so level 3 is reported. The loop stops
        // there because every later number would be shifted too.
        numbers.Sort();
        for (var i = 0; i < numbers.Count; i++)
            if (numbers[i] != i + 1)
            {
                problems.Add($"{folder}: level {i + 1} is missing");
                break;
            }
        return problems;
    }

    /// <summary>The problems of one level file; empty when it passes.</summary>
    public static List<string> Validate(string file, string text)
    {
        var problems = new List<string>();
        LevelData data;
        try
        {
            // A format error leaves no data to examine, so its message becomes the only problem
            // returned.
            data = LevelFile.Parse(text);
        }
        catch (LevelFormatException e)
        {
            problems.Add($"{file}: {e.Message}");
            return problems;
        }
        new Check(file, data, problems).Run();
        return problems;
    }

    /// <summary>
    /// Holds one parsed level for the length of a run. It adds to the caller's list and returns
    /// nothing itself.
    /// </summary>
    private sealed class Check(string file, LevelData d, List<string> problems)
    {
        /// <summary>
        /// Tile id to name. Grouping keeps the first name of a repeated id, where a plain
        /// ToDictionary would throw on the second.
        /// </summary>
        private readonly Dictionary<string, string> names = d.fileTiles.GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.First().Value, StringComparer.Ordinal);
        private int W => d.column;
        private int H => d.row;

        private void Problem(string message) => problems.Add($"{file}: {message}");

        /// <summary>
        /// A wrong tileset is reported without stopping. A board without cells or a layer of the
        /// wrong length ends the run, since the checks after that divide by W or index the layers
        /// by cell number.
        /// </summary>
        public void Run()
        {
            CheckTileset();
            if (!CheckSize()) return;
            if (!CheckLayers()) return;
            CheckCells();
            CheckColours();
            CheckMarkers();
            CheckTargets();
            CheckMovesAndStars();
            CheckRefill();
        }

        private void CheckTileset()
        {
            if (d.firstGid != 1) Problem("the tileset's \"firstgid\" must be 1");
            var canonical = LevelTileset.Names;
            if (d.fileTiles.Count != canonical.Count)
                Problem($"the tileset has {d.fileTiles.Count} tiles, the canonical one {canonical.Count}");
            // Only the first differing tile is reported, since one shifted id would make all that
            // follow differ as well. The range test must come before canonical[i].
            foreach (var (id, name) in d.fileTiles)
            {
                if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var i) || i >= canonical.Count || canonical[i] != name)
                {
                    Problem($"tile {id} is \"{name}\", not the canonical tile of that id");
                    return;
                }
            }
        }

        /// <summary>
        /// Returns false only when there are no cells at all. A board too large for the camera is
        /// reported, but its cells can still be checked.
        /// </summary>
        private bool CheckSize()
        {
            if (W < 1 || H < 1)
            {
                Problem($"the board is {W} x {H}");
                return false;
            }
            if (H > MaxRows) Problem($"{H} rows do not fit the play camera (at most {MaxRows})");
            // The limit depends on the height: 8 columns are too many with 7 rows, where 7 is the
            // limit, but fit with 8 rows, where it is 9.
            if (W > MaxColumnsFor(H))
                Problem($"{W} columns do not fit the play camera with {H} rows (at most {MaxColumnsFor(H)})");
            return true;
        }

        /// <summary>
        /// Names are matched with case. The last one, "Lock", is handled by the default arm of the
        /// switch in CheckLayers, so a new layer needs an arm of its own.
        /// </summary>
        private static readonly string[] layerNames = { "Tiles", "items", "breakable", "Lock" };

        /// <summary>
        /// Returns whether the four layers each occur once with W * H cells. A tile in the wrong
        /// layer is reported but does not make the result false, because the array lengths still
        /// hold.
        /// </summary>
        private bool CheckLayers()
        {
            var ok = true;
            foreach (var layer in layerNames)
            {
                var found = d.rawLayers.Where(l => l.Key == layer).ToList();
                if (found.Count != 1)
                {
                    Problem(found.Count == 0 ? $"no layer \"{layer}\"" : $"{found.Count} layers named \"{layer}\"");
                    ok = false;
                    continue;
                }
                var values = found[0].Value;
                if (values.Length != W * H)
                {
                    Problem($"layer \"{layer}\" has {values.Length} cells, the board {W * H}");
                    ok = false;
                    continue;
                }
                for (var i = 0; i < values.Length; i++)
                {
                    if (values[i] == 0) continue;
                    // Layer values are tile ids plus 1, and 0 was skipped as an empty cell: value
                    // 3 looks up id "2", which is light_tile in the canonical table and fits only
                    // "Tiles".
                    var name = names[(values[i] - 1).ToString(CultureInfo.InvariantCulture)];
                    var fits = layer switch
                    {
                        "Tiles" => name is "none_tile" or "pass_through_tile" or "light_tile" or "dark_tile",
                        "items" => LevelFile.ItemTypeOf(name) != ITEM_TYPE.NONE,
                        "breakable" => LevelFile.WaffleTypeOf(name) != WAFFLE_TYPE.NONE,
                        _ => name == "Lock",
                    };
                    if (!fits) Problem($"layer \"{layer}\" {Cell(i)} holds \"{name}\", which is no tile of that layer");
                }
            }
            return ok;
        }

        /// <summary>
        /// Reverses the row-by-row numbering: with 7 columns, cell 17 is row 17 / 7 = 2, column 17
        /// % 7 = 3. Needs W above 0.
        /// </summary>
        private string Cell(int index) => $"cell {index} (row {index / W}, column {index % W})";

        /// <summary>
        /// A cell holds a piece only on a light or dark floor. The index must already be in range,
        /// so callers working from markers test that first.
        /// </summary>
        private bool Storable(int index) => d.tileLayerData[index] is TILE_TYPE.LIGHT_TILE or TILE_TYPE.DARD_TILE;

        /// <summary>
        /// On a floor cell only a cage over an unsuitable piece is a problem. On other cells a
        /// piece, a waffle and a cage are each reported separately.
        /// </summary>
        private void CheckCells()
        {
            if (!Enumerable.Range(0, W * H).Any(Storable)) Problem("no cell can hold a piece");
            for (var i = 0; i < W * H; i++)
            {
                var item = d.itemLayerData[i];
                if (Storable(i))
                {
                    if (d.lockLayerData[i] != LOCK_TYPE.NONE && !Cageable(item))
                        Problem($"a cage on {Cell(i)} holds {(item == ITEM_TYPE.NONE ? "no piece" : item.ToString())}");
                    continue;
                }
                if (item != ITEM_TYPE.NONE) Problem($"a piece on {Cell(i)}, which cannot hold one");
                if (d.breakableLayerData[i] != WAFFLE_TYPE.NONE) Problem($"a waffle on {Cell(i)}, which cannot hold a piece");
                if (d.lockLayerData[i] != LOCK_TYPE.NONE) Problem($"a cage on {Cell(i)}, which cannot hold a piece");
            }
        }

        // A cage goes over a piece that a blast beside it can reach and that stays once freed.
        private static bool Cageable(ITEM_TYPE t) =>
            t is ITEM_TYPE.ITEM_RAMDOM or >= ITEM_TYPE.ITEM_COLORCONE and <= ITEM_TYPE.YELLOWBOX or >= ITEM_TYPE.ROCKET_RANDOM and <= ITEM_TYPE.ROCKET_6;

        /// <summary>
        /// The colour list and the weight list are read by the same index. A colour listed with
        /// weight 0 does not count as in play.
        /// </summary>
        private bool InPlay(int colour)
        {
            for (var i = 0; i < d.usingColors.Count; i++)
                if (d.usingColors[i] == colour && d.itemWeight[i] > 0) return true;
            return false;
        }

        private void CheckColours()
        {
            if (!d.itemWeight.Any(w => w > 0)) Problem("no colour has a positive refill weight");
            if (d.itemWeight.Any(w => w < 0) || d.rockettoysWeight.Any(w => w < 0)) Problem("a refill weight is negative");
        }

        /// <summary>
        /// Markers count from 0, so with 7 columns 0 to 6 pass and 7 is reported. The run goes on
        /// afterwards, which is why the methods that use markers test the range again.
        /// </summary>
        private void CheckMarkers()
        {
            foreach (var c in d.rocketToysMarkers.Concat(d.collectibleCollectColumnMarkers).Concat(d.collectibleGenerateMarkers))
                if (c < 0 || c >= W) Problem($"column marker {c} is off the board");
            foreach (var n in d.collectibleCollectNodeMarkers)
                if (n < 0 || n >= W * H) Problem($"cell marker {n} is off the board");
        }

        /// <summary>
        /// Pieces on cells without a floor are left out, so they do not count towards a target.
        /// </summary>
        private int Count(Func<ITEM_TYPE, bool> match) => d.itemLayerData.Where((t, i) => Storable(i) && match(t)).Count();

        /// <summary>Whether new pieces can enter column c at the top (every cell above its first floor lets them through).</summary>
        private bool RefillEnters(int c)
        {
            // Goes down from the top: pass-through cells are skipped, a floor answers yes, and
            // other tiles block the column. A column with only pass-through cells gives false, as
            // it has no floor to land on.
            for (var r = 0; r < H; r++)
            {
                var t = d.tileLayerData[r * W + c];
                if (t is TILE_TYPE.LIGHT_TILE or TILE_TYPE.DARD_TILE) return true;
                if (t != TILE_TYPE.PASS_THROUGH) return false;
            }
            return false;
        }

        private void CheckRefill()
        {
            if (!Enumerable.Range(0, W).Any(RefillEnters)) Problem("no column lets new pieces in from the top");
        }

        private void CheckTargets()
        {
            var any = false;
            // Adds up slots with the same kind and colour, so they are judged together: two waffle
            // slots of 5 and 4 need 9 from the board.
            var wanted = new Dictionary<(TARGET_TYPE, int), int>();
            for (var k = 0; k < 4; k++)
            {
                var type = d.targetType[k];
                var amount = d.targetAmount[k];
                var slot = $"\"target_{k + 1}\"";
                if (type == TARGET_TYPE.NONE)
                {
                    if (amount != 0) Problem($"{slot} has an amount but no target kind, so it can never be met");
                    continue;
                }
                // Set before the amount is tested, so a slot with a bad amount is not also
                // reported as a level without targets.
                any = true;
                if (amount < 1)
                {
                    Problem($"{slot} asks for {amount}");
                    continue;
                }
                // Stays 0 for kinds without a colour or number, so their slots share one key in
                // the totals.
                var colour = 0;
                switch (type)
                {
                    case TARGET_TYPE.SCORE:
                        Problem($"{slot} is a score target, which no piece counts down");
                        // Continues the loop over the slots, not just the switch, so a score
                        // target never reaches the totals.
                        continue;
                    case TARGET_TYPE.ITEM:
                        colour = d.targetColor[k];
                        // The entry count is tested first, so a missing colour gives one message
                        // instead of a second one about its value.
                        if (d.targetEntries[k] != 3) Problem($"{slot} is a cube target without a colour");
                        else if (colour is < 1 or > 6) Problem($"{slot} asks for cube colour {colour}");
                        else if (!InPlay(colour)) Problem($"{slot} asks for cubes of colour {colour}, which the refill never makes");
                        break;
                    case TARGET_TYPE.COLLECTIBLE:
                        colour = d.targetColor[k];
                        if (d.targetEntries[k] != 3) Problem($"{slot} is a collectible target without a number");
                        else if (colour is < 1 or > 20) Problem($"{slot} asks for collectible {colour}");
                        break;
                }
                wanted[(type, colour)] = wanted.GetValueOrDefault((type, colour)) + amount;
            }
            if (!any) Problem("the level has no target, so it is won before the first move");
            foreach (var ((type, colour), amount) in wanted) CheckYield(type, colour, amount);

            // Looks the other way, from board to targets: a collectible on a floor cell needs a
            // target of its number. The number is the distance from COLLECTIBLE_1 plus 1, so
            // COLLECTIBLE_3 gives 3.
            var collectibleTargets = wanted.Keys.Where(p => p.Item1 == TARGET_TYPE.COLLECTIBLE).Select(p => p.Item2).ToHashSet();
            for (var i = 0; i < W * H; i++)
            {
                var t = d.itemLayerData[i];
                if (Storable(i) && t >= ITEM_TYPE.COLLECTIBLE_1 && t <= ITEM_TYPE.COLLECTIBLE_20 && !collectibleTargets.Contains(t - ITEM_TYPE.COLLECTIBLE_1 + 1))
                    Problem($"collectible {t - ITEM_TYPE.COLLECTIBLE_1 + 1} on {Cell(i)} has no target, so it can never leave");
            }
        }

        /// <summary>
        /// Works out the most the level can supply for one summed target. Cases with a continuing
        /// supply return early, so only a limited supply reaches the comparison at the end.
        /// </summary>
        private void CheckYield(TARGET_TYPE type, int colour, int amount)
        {
            int most;
            switch (type)
            {
                case TARGET_TYPE.WAFFLE:
                    // Adds the waffle values instead of counting cells, so a cell with value 3
                    // supplies 3.
                    most = d.breakableLayerData.Where((w, i) => Storable(i)).Sum(w => (int)w);
                    break;
                case TARGET_TYPE.LOCK:
                    most = d.lockLayerData.Where((l, i) => Storable(i) && l != LOCK_TYPE.NONE).Count();
                    break;
                case TARGET_TYPE.TOYMINE:
                    // A toy mine supplies one per layer: MINE_4_LAYER lies 3 after MINE_1_LAYER
                    // and adds 4.
                    most = d.itemLayerData.Where((t, i) => Storable(i) && t >= ITEM_TYPE.MINE_1_LAYER && t <= ITEM_TYPE.MINE_6_LAYER)
                        .Sum(t => t - ITEM_TYPE.MINE_1_LAYER + 1);
                    break;
                case TARGET_TYPE.ROCK_CANDY:
                    most = Count(t => t >= ITEM_TYPE.ROCK_CANDY_RANDOM && t <= ITEM_TYPE.ROCK_CANDY_6);
                    break;
                case TARGET_TYPE.COLORCONE:
                    most = Count(t => t == ITEM_TYPE.ITEM_COLORCONE);
                    break;
                case TARGET_TYPE.BREAKABLE:
                    // The refill keeps dropping marshmallows in while the target is open.
                    if (Enumerable.Range(0, W).Any(RefillEnters)) return;
                    most = Count(t => t == ITEM_TYPE.BREAKABLE);
                    break;
                case TARGET_TYPE.ROCKET:
                    if (RocketsAppear()) return;
                    most = Count(t => t >= ITEM_TYPE.ROCKET_RANDOM && t <= ITEM_TYPE.ROCKET_6);
                    break;
                case TARGET_TYPE.COLLECTIBLE:
                    // Comes before the supply tests, because collectibles that drop in are of no
                    // use without a place to collect them.
                    if (!CollectPoint())
                    {
                        Problem($"collectible {colour} has nowhere to be collected (no bottom-row column or cell marker that holds a piece)");
                        return;
                    }
                    if (CollectiblesDropIn()) return;
                    most = Count(t => t == ITEM_TYPE.COLLECTIBLE_1 + (colour - 1));
                    // An empty supply gets its own message and returns, so the general one below
                    // is not added for the same target.
                    if (most == 0)
                    {
                        Problem($"collectible {colour} has no source: none on the board and none dropped in by the refill");
                        return;
                    }
                    break;
                default:
                    return; // cubes and the specials made from groups keep coming
            }
            if (amount > most)
                Problem($"the {type} target asks for {amount}, but the board can only ever yield {most}");
        }

        /// <summary>
        /// Needs all three: room for at least one rocket toy, a marked column whose bottom cell has
        /// a floor, and a positive weight. The bottom cell of column 3 on a board of 7 x 8 is 7 * 7
        /// + 3 = 52.
        /// </summary>
        private bool RocketsAppear()
        {
            var columns = d.rocketToysMarkers.Where(c => c >= 0 && c < W && Storable((H - 1) * W + c));
            return d.maxRockettoys >= 1 && columns.Any() && d.rockettoysWeight.Any(w => w > 0);
        }

        /// <summary>
        /// Either kind of marker is enough. Column markers stand for the bottom row, while cell
        /// markers may name any floor cell.
        /// </summary>
        private bool CollectPoint() =>
            d.collectibleCollectColumnMarkers.Any(c => c >= 0 && c < W && Storable((H - 1) * W + c))
            || d.collectibleCollectNodeMarkers.Any(n => n >= 0 && n < W * H && Storable(n));

        private bool CollectiblesDropIn()
        {
            if (d.collectibleMaxOnBoard < 1) return false;
            // An empty marker list means every column may drop collectibles. In row 0 the column
            // number is also the cell number, so it can go straight to Storable.
            var columns = d.collectibleGenerateMarkers.Count > 0 ? d.collectibleGenerateMarkers.Where(c => c >= 0 && c < W) : Enumerable.Range(0, W);
            // Collectibles only drop into row 0.
            return columns.Any(c => Storable(c));
        }

        private void CheckMovesAndStars()
        {
            if (d.moves < 1) Problem($"\"moves\" is {d.moves}");
            // Equal scores are allowed as long as none falls and the third is at least 1: 0, 0, 1
            // passes, while 0, 0, 0 is reported.
            if (d.score_Star_1 < 0 || d.score_Star_1 > d.score_Star_2 || d.score_Star_2 > d.score_Star_3 || d.score_Star_3 < 1)
                Problem($"the star scores {d.score_Star_1}, {d.score_Star_2}, {d.score_Star_3} do not rise");
        }
    }
}
