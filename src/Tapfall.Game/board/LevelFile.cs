/*
 * Turns the JSON text of one level map into a filled LevelData, or throws at the first problem so
 * that no half-read level is handed out. Parse opens the document and passes its root to Read,
 * which takes the board size, then the tile table, the layers and the properties. The tile table
 * has to come before the layers, because each layer cell is a number that NameOf resolves through
 * the names collected there. Those names then go through the lookup methods to become enum values.
 * The results hold copied values only, so they outlive the JSON document.
 */
using System.Globalization;
using System.Text.Json;

namespace Tapfall.Game;

/// <summary>A level file that breaks the format: the message names the problem, not the file.</summary>
public sealed class LevelFormatException(string message) : Exception(message);

/// <summary>
/// Everything one level file gives, read whole before the live record is touched. Also keeps the raw
/// layers and the tile table so that the level validator can check what the conversions would hide.
/// </summary>
public sealed class LevelData
{
    /// <summary>
    /// Both sides pass BoardSide before they are stored, so a parsed level has 1 to 30 columns and
    /// rows.
    /// </summary>
    public int column;
    public int row;
    public int moves;
    /// <summary>
    /// The four layer lists get one entry per cell in file order, with NONE for an empty cell. A
    /// list stays empty when the file has no layer of that name, and two layers of the same name
    /// are appended one after the other.
    /// </summary>
    public readonly List<TILE_TYPE> tileLayerData = new();
    public readonly List<ITEM_TYPE> itemLayerData = new();
    public readonly List<WAFFLE_TYPE> breakableLayerData = new();
    public readonly List<LOCK_TYPE> lockLayerData = new();
    /// <summary>
    /// usingItems, usingColors and itemWeight run in parallel: the same index in each describes one
    /// piece. Colours count from 1, so the flags "1,0,1" leave two entries with colours 1 and 3.
    /// Add or remove in all three together.
    /// </summary>
    public readonly List<ITEM_TYPE> usingItems = new();
    public readonly List<int> usingColors = new();
    public readonly List<int> itemWeight = new();
    /// <summary>
    /// Parallel to rockettoysWeight, index by index. Both stay empty when the file gives no rocket
    /// flags or no rocket weights.
    /// </summary>
    public readonly List<ITEM_TYPE> rocketToys = new();
    public readonly List<int> rockettoysWeight = new();
    public readonly List<int> rocketToysMarkers = new();
    /// <summary>
    /// Stays 0 when "rocket_max" is absent or an empty text.
    /// </summary>
    public int maxRockettoys;
    /// <summary>
    /// Slot k of the target arrays comes from the property "target_" + (k + 1). A text with fewer
    /// than two entries leaves the slot at its default type, amount 0 and colour 0.
    /// </summary>
    public readonly TARGET_TYPE[] targetType = new TARGET_TYPE[4];
    public readonly int[] targetAmount = new int[4];
    public readonly int[] targetColor = new int[4];
    /// <summary>Entries in each target text (the colour is only taken from exactly three).</summary>
    public readonly int[] targetEntries = new int[4];
    public int score_Star_1, score_Star_2, score_Star_3;
    public int doll;
    public string targetlbl = "";
    public readonly List<int> collectibleCollectColumnMarkers = new();
    public readonly List<int> collectibleCollectNodeMarkers = new();
    public readonly List<int> collectibleGenerateMarkers = new();
    public int collectibleMaxOnBoard;
    public int marshmallowMoreThanTarget;

    /// <summary>Tile names this file adds (ids not yet known to the run).</summary>
    public readonly Dictionary<string, string> newNames = new(StringComparer.Ordinal);
    /// <summary>The file's own tile table, id text to name, in file order.</summary>
    public readonly List<KeyValuePair<string, string>> fileTiles = new();
    /// <summary>Every layer as written: name and raw values, in file order.</summary>
    public readonly List<KeyValuePair<string, int[]>> rawLayers = new();
    /// <summary>"firstgid" of the first tileset, when the file has one.</summary>
    public int? firstGid;
    /// <summary>Top-level property keys, for the validator.</summary>
    public readonly HashSet<string> propertyKeys = new(StringComparer.Ordinal);
}

/// <summary>Reads the level file format (a tile-map editor's JSON map) into <see cref="LevelData"/>.</summary>
public static class LevelFile
{
    /// <summary>
    /// The order is part of the format's meaning: a word's index is added to the first enum member
    /// of each colour family, so it must follow the order of those members. The field must also
    /// stay above itemNames, whose initializer reads it; static initializers run in textual order.
    /// </summary>
    public static readonly string[] ColorWords = { "blue", "green", "orange", "purple", "red", "yellow" };

    /// <summary>The resource path of a level's file.</summary>
    public static string ResourcePath(int stage) => "Levels/" + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of a tile from its image path: after the last "/", up to the first ".".</summary>
    public static string TileName(string imagePath)
    {
        // Without a "/" LastIndexOf gives -1, so the slice starts at 0 and keeps the whole text.
        // "art/blue_row.v2.png" gives "blue_row".
        var name = imagePath[(imagePath.LastIndexOf('/') + 1)..];
        var dot = name.IndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }

    /// <summary>
    /// A null name (an empty cell) and an unknown name both give NONE, so a misspelt tile raises no
    /// error here; only rawLayers and fileTiles still show the difference.
    /// </summary>
    public static TILE_TYPE TileTypeOf(string? name) => name switch
    {
        "pass_through_tile" => TILE_TYPE.PASS_THROUGH,
        "light_tile" => TILE_TYPE.LIGHT_TILE,
        "dark_tile" => TILE_TYPE.DARD_TILE,
        _ => TILE_TYPE.NONE,
    };

    /// <summary>
    /// Case-sensitive like the other name lookups, with NONE for null or unknown names.
    /// </summary>
    public static WAFFLE_TYPE WaffleTypeOf(string? name) => name switch
    {
        "waffle_1" => WAFFLE_TYPE.WAFFLE_1,
        "waffle_2" => WAFFLE_TYPE.WAFFLE_2,
        "waffle_3" => WAFFLE_TYPE.WAFFLE_3,
        _ => WAFFLE_TYPE.NONE,
    };

    public static LOCK_TYPE LockTypeOf(string? name) => name == "Lock" ? LOCK_TYPE.LOCK_1 : LOCK_TYPE.NONE;

    /// <summary>
    /// Built once when the class is first used and only read afterwards. It serves both the lookup
    /// in ItemTypeOf and the list of names in ItemTileNames.
    /// </summary>
    private static readonly Dictionary<string, ITEM_TYPE> itemNames = BuildItemNames();

    /// <summary>
    /// Fixed names are entered first, then the families made from a colour word or a number.
    /// </summary>
    private static Dictionary<string, ITEM_TYPE> BuildItemNames()
    {
        var d = new Dictionary<string, ITEM_TYPE>(StringComparer.Ordinal)
        {
            ["random_item"] = ITEM_TYPE.ITEM_RAMDOM,
            ["colorcone"] = ITEM_TYPE.ITEM_COLORCONE,
            ["breakable"] = ITEM_TYPE.BREAKABLE,
            ["generic_CollectableToy"] = ITEM_TYPE.ROCKET_RANDOM,
            ["generic_lego_box"] = ITEM_TYPE.ROCK_CANDY_RANDOM,
        };
        // c is both the index of the colour word and the offset in the enum, so each family must
        // keep six consecutive members. With c = 2, "orangebox" becomes BlueBox + 2 and
        // "toymine_3" becomes MINE_1_LAYER + 2.
        for (var c = 0; c < 6; c++)
        {
            var w = ColorWords[c];
            // The bomb, cross, column and row names of all six colours share one type each, so the
            // colour in such a name is dropped: "blue_bomb" and "red_bomb" both give ITEM_BOMB.
            d[w + "_bomb"] = ITEM_TYPE.ITEM_BOMB;
            d[w + "_cross"] = ITEM_TYPE.ITEM_CROSS;
            d[w + "_column"] = ITEM_TYPE.ITEM_COLUMN;
            d[w + "_row"] = ITEM_TYPE.ITEM_ROW;
            d[w + "box"] = ITEM_TYPE.BlueBox + c;
            d[w + "_CollectableToy"] = ITEM_TYPE.ROCKET_1 + c;
            d[w + "_lego_box"] = ITEM_TYPE.ROCK_CANDY_1 + c;
            d["toymine_" + (c + 1)] = ITEM_TYPE.MINE_1_LAYER + c;
        }
        // Names count from 1 and offsets from 0, so "collectible_20" is COLLECTIBLE_1 + 19. The
        // enum needs those twenty members in a row.
        for (var n = 1; n <= 20; n++) d["collectible_" + n] = ITEM_TYPE.COLLECTIBLE_1 + (n - 1);
        return d;
    }

    public static ITEM_TYPE ItemTypeOf(string? name) =>
        name != null && itemNames.TryGetValue(name, out var t) ? t : ITEM_TYPE.NONE;

    /// <summary>Every piece tile name the format knows.</summary>
    public static IEnumerable<string> ItemTileNames => itemNames.Keys;

    /// <summary>
    /// Codes 1 to 10 are cast straight to the enum, so those members' numeric values are part of
    /// the file format. Codes 11 to 13 are mapped by name. Any change here needs its mirror in
    /// TargetCodeOf, or a written target reads back as another kind.
    /// </summary>
    public static TARGET_TYPE TargetTypeOf(int code) => code switch
    {
        >= 1 and <= 10 => (TARGET_TYPE)code,
        11 => TARGET_TYPE.ROCKET,
        12 => TARGET_TYPE.TOYMINE,
        13 => TARGET_TYPE.ROCK_CANDY,
        _ => TARGET_TYPE.NONE,
    };

    /// <summary>The code a target kind is written with; 0 for kinds the format cannot express.</summary>
    public static int TargetCodeOf(TARGET_TYPE type) => type switch
    {
        >= TARGET_TYPE.SCORE and <= TARGET_TYPE.COLORCONE => (int)type,
        TARGET_TYPE.ROCKET => 11,
        TARGET_TYPE.TOYMINE => 12,
        TARGET_TYPE.ROCK_CANDY => 13,
        _ => 0,
    };

    /// <summary>
    /// Reads a whole level file. <paramref name="knownNames"/> are the tile names already fixed in this
    /// run (they win over the file's own); names the file adds end up in <see cref="LevelData.newNames"/>.
    /// Throws <see cref="LevelFormatException"/> at the first problem.
    /// </summary>
    public static LevelData Parse(string text, IReadOnlyDictionary<string, string>? knownNames = null)
    {
        // Declared outside the try so that this catch covers only the JSON syntax; errors in the
        // content come from Read with their own messages.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException("not valid JSON: " + e.Message);
        }
        // The document is released once Read returns. That works because LevelData keeps strings
        // and numbers copied out of it and no JsonElement.
        using (doc)
        {
            try
            {
                return Read(doc.RootElement, knownNames);
            }
            catch (InvalidOperationException e)
            {
                // A text that escapes half a surrogate pair is valid JSON but no string.
                throw new LevelFormatException("a text in the file cannot be read: " + e.Message);
            }
        }
    }

    private static LevelData Read(JsonElement root, IReadOnlyDictionary<string, string>? knownNames)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException("the root is not a JSON object");
        var data = new LevelData
        {
            column = BoardSide(Int(Required(root, "width", "the map"), "\"width\""), "\"width\""),
            row = BoardSide(Int(Required(root, "height", "the map"), "\"height\""), "\"height\""),
        };
        // Must run before ReadLayers: it fills newNames, without which a cell using a tile new to
        // this run would be reported as having no tile.
        ReadTiles(root, data, knownNames);
        ReadLayers(root, data, knownNames);
        var props = Required(root, "properties", "the map");
        // Anything but an array goes straight to ReadProperties, which accepts an object and
        // rejects the rest.
        if (props.ValueKind != JsonValueKind.Array)
        {
            ReadProperties(props, data);
            return data;
        }
        // The editor's current layout lists properties as {name, type, value}; a level saved there
        // reads the same as one in the older layout.
        using var named = JsonDocument.Parse(PropertiesAsObject(props));
        // Copies every value it needs into data, since the rebuilt document is disposed on return.
        ReadProperties(named.RootElement, data);
        return data;
    }

    /// <summary>
    /// Rewrites the list as one object so that a single reader serves both layouts:
    /// [{"name":"moves","value":20}] becomes {"moves":20}. The "type" of an entry is ignored, and a
    /// name listed twice is written twice, in which case lookups by key find the last one.
    /// </summary>
    private static byte[] PropertiesAsObject(JsonElement list)
    {
        var buffer = new MemoryStream();
        // The writer buffers its output; leaving this block flushes it into the stream, so the
        // bytes may only be taken afterwards.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var p in list.EnumerateArray())
            {
                var name = Required(p, "name", "a property");
                if (name.ValueKind != JsonValueKind.String) throw new LevelFormatException("a property name is not a text");
                w.WritePropertyName(name.GetString()!);
                Required(p, "value", $"property \"{name.GetString()}\"").WriteTo(w);
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The kind is checked first because TryGetProperty throws on anything but an object. A key
    /// whose value is JSON null counts as present, and it is left to the reader of the value to
    /// accept or reject it.
    /// </summary>
    private static JsonElement Required(JsonElement obj, string key, string where)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{where} is not a JSON object");
        if (!obj.TryGetProperty(key, out var v)) throw new LevelFormatException($"{where} has no \"{key}\"");
        return v;
    }

    /// <summary>
    /// obj must already be known to be an object; ReadProperties checks that before its first call.
    /// </summary>
    private static bool Optional(JsonElement obj, string key, out JsonElement value) => obj.TryGetProperty(key, out value);

    /// <summary>A number, or a text holding a decimal integer.</summary>
    /// <summary>The most cells a side the loader takes; the camera fits far fewer, the validator says how many.</summary>
    public const int MaxBoardSide = 30;

    // A board is built cell by cell: a side of 0, below 0 or in the millions is a broken file, not a level.
    private static int BoardSide(int n, string what) =>
        n is >= 1 and <= MaxBoardSide ? n : throw new LevelFormatException($"{what} is {n}; a board has 1 to {MaxBoardSide} cells a side");

    /// <summary>
    /// Numbers must fit a 32-bit integer, so 3.5 and 3000000000 are both refused. Texts go to the
    /// overload below, which lets a property be written as 20 or "20".
    /// </summary>
    private static int Int(JsonElement v, string what)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt32(out var n)) return n;
                throw new LevelFormatException($"{what} is {v.GetRawText()}, not an integer");
            case JsonValueKind.String:
                return Int(v.GetString()!, what);
            default:
                throw new LevelFormatException($"{what} is a JSON {Kind(v)}, not a number");
        }
    }

    /// <summary>
    /// Spaces around the digits and a leading sign are accepted, so the pieces of "1, 0, 1" parse
    /// after a split. An empty text is an error, which is why callers that allow one test for it
    /// first.
    /// </summary>
    private static int Int(string text, string what)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        throw new LevelFormatException($"{what} is \"{text}\", not an integer");
    }

    /// <summary>A comma-separated list value: a text (a number is taken as its own text).</summary>
    private static string ListText(JsonElement v, string what) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.Number => v.GetRawText(),
        _ => throw new LevelFormatException($"{what} is a JSON {Kind(v)}, not a text"),
    };

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "null",
    };

    private static void ReadTiles(JsonElement root, LevelData data, IReadOnlyDictionary<string, string>? known)
    {
        var sets = Required(root, "tilesets", "the map");
        if (sets.ValueKind != JsonValueKind.Array) throw new LevelFormatException("\"tilesets\" is not an array");
        if (sets.GetArrayLength() == 0) throw new LevelFormatException("\"tilesets\" is empty");
        // Only the first tileset is read; tiles in later ones cannot be resolved by a layer cell.
        var first = sets[0];
        var tiles = Required(first, "tiles", "the first tileset");
        if (first.TryGetProperty("firstgid", out var gid) && gid.ValueKind == JsonValueKind.Number && gid.TryGetInt32(out var g))
            data.firstGid = g;
        // Both layouts end in AddTile with the id as text. The object form uses its key as
        // written, while the array form passes the id through Int, so 7 and "7" both become "7".
        switch (tiles.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var tile in tiles.EnumerateObject()) AddTile(tile.Name, tile.Value, data, known);
                break;
            case JsonValueKind.Array:
                // The editor's current layout: a list of tiles that carry their own id.
                foreach (var tile in tiles.EnumerateArray())
                    AddTile(Int(Required(tile, "id", "a tile of the first tileset"), "a tile id").ToString(CultureInfo.InvariantCulture), tile, data, known);
                break;
            default:
                throw new LevelFormatException("\"tiles\" of the first tileset is not a table of tiles");
        }
    }

    private static void AddTile(string id, JsonElement tile, LevelData data, IReadOnlyDictionary<string, string>? known)
    {
        var image = Required(tile, "image", $"tile {id}");
        if (image.ValueKind != JsonValueKind.String)
            throw new LevelFormatException($"the image of tile {id} is a JSON {Kind(image)}, not a text");
        var name = TileName(image.GetString()!);
        // Recorded before the check for known ids, so the file's own table is complete even where
        // the run's names win.
        data.fileTiles.Add(new(id, name));
        if (known != null && known.ContainsKey(id)) return;
        // TryAdd keeps the first name when a file lists an id twice.
        data.newNames.TryAdd(id, name);
    }

    /// <summary>
    /// Turns a cell value into a tile name. 0 is an empty cell and gives null; any other value is
    /// one more than the tile's id, so 5 looks up "4". Names known to the run are tried before the
    /// file's, matching the precedence in AddTile, and an id found in neither is an error.
    /// </summary>
    private static string? NameOf(int value, LevelData data, IReadOnlyDictionary<string, string>? known, string layer, int index)
    {
        if (value == 0) return null;
        if (value < 0) throw new LevelFormatException($"layer \"{layer}\" cell {index} holds {value}, not a tile");
        var id = (value - 1).ToString(CultureInfo.InvariantCulture);
        if (known != null && known.TryGetValue(id, out var name)) return name;
        if (data.newNames.TryGetValue(id, out name)) return name;
        throw new LevelFormatException($"layer \"{layer}\" cell {index} holds {value}, but there is no tile {id}");
    }

    /// <summary>
    /// Each layer needs a name and an array of data, even one whose name is not used below. Its
    /// cells are first read as plain integers and kept raw, then converted.
    /// </summary>
    private static void ReadLayers(JsonElement root, LevelData data, IReadOnlyDictionary<string, string>? known)
    {
        var layers = Required(root, "layers", "the map");
        if (layers.ValueKind != JsonValueKind.Array) throw new LevelFormatException("\"layers\" is not an array");
        var n = 0;
        foreach (var layer in layers.EnumerateArray())
        {
            n++;
            var dataEl = Required(layer, "data", $"layer {n}");
            var nameEl = Required(layer, "name", $"layer {n}");
            if (nameEl.ValueKind != JsonValueKind.String)
                throw new LevelFormatException($"the name of layer {n} is a JSON {Kind(nameEl)}, not a text");
            var name = nameEl.GetString()!;
            if (dataEl.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException($"\"data\" of layer \"{name}\" is not an array");
            var values = new int[dataEl.GetArrayLength()];
            var k = 0;
            foreach (var v in dataEl.EnumerateArray())
            {
                // The kind is tested first because TryGetInt32 throws on a value that is not a
                // number. On success it writes straight into values[k].
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out values[k]))
                    throw new LevelFormatException($"layer \"{name}\" cell {k} holds {v.GetRawText()}, not a tile number");
                k++;
            }
            data.rawLayers.Add(new(name, values));
            for (var i = 0; i < values.Length; i++)
            {
                // Names match by exact case. A layer with another name stays in rawLayers only,
                // and its cells are not looked up in the tile table.
                switch (name)
                {
                    case "Tiles": data.tileLayerData.Add(TileTypeOf(NameOf(values[i], data, known, name, i))); break;
                    case "items": data.itemLayerData.Add(ItemTypeOf(NameOf(values[i], data, known, name, i))); break;
                    case "breakable": data.breakableLayerData.Add(WaffleTypeOf(NameOf(values[i], data, known, name, i))); break;
                    case "Lock": data.lockLayerData.Add(LockTypeOf(NameOf(values[i], data, known, name, i))); break;
                }
            }
        }
    }

    /// <summary>
    /// The key must exist: GetProperty throws KeyNotFoundException for a missing one, which Parse
    /// does not turn into a LevelFormatException. An empty text gives one empty entry, not zero
    /// entries.
    /// </summary>
    private static string[] Split(JsonElement props, string key) =>
        ListText(props.GetProperty(key), $"\"{key}\"").Split(',');

    /// <summary>
    /// Reads two lists side by side and keeps the entries flagged 1. Flags "1,0,1" with weights
    /// "50,0,30" add first and first + 2 to the types, 1 and 3 to the colours, and 50 and 30 to the
    /// weights. Pass null for colours when they are not wanted.
    /// </summary>
    private static void ReadWeighted(JsonElement props, string flagsKey, string weightsKey, ITEM_TYPE first,
        List<ITEM_TYPE> types, List<int>? colors, List<int> weights)
    {
        var flags = Split(props, flagsKey);
        var w = Split(props, weightsKey);
        // Extra weights are ignored; too few would run past the end of w in the loop.
        if (w.Length < flags.Length)
            throw new LevelFormatException($"\"{weightsKey}\" has {w.Length} entries, fewer than the {flags.Length} of \"{flagsKey}\"");
        for (var i = 0; i < flags.Length; i++)
        {
            // Flag and weight are both parsed before the entry can be skipped, so a malformed
            // number is reported even for a piece that is switched off.
            var flag = Int(flags[i], $"entry {i + 1} of \"{flagsKey}\"");
            var weight = Int(w[i], $"entry {i + 1} of \"{weightsKey}\"");
            // Six types follow first, one per colour, so entries after the sixth are checked as
            // numbers but never added.
            if (flag != 1 || i > 5) continue;
            types.Add(first + i);
            colors?.Add(i + 1);
            weights.Add(weight);
        }
    }

    /// <summary>
    /// A missing key adds nothing, and empty entries are skipped: "" gives no markers and "3,,5"
    /// gives 3 and 5.
    /// </summary>
    private static void ReadMarkers(JsonElement props, string key, List<int> into)
    {
        if (!Optional(props, key, out _)) return;
        foreach (var entry in Split(props, key))
            if (entry.Length > 0) into.Add(Int(entry, $"an entry of \"{key}\""));
    }

    /// <summary>
    /// Only a missing key or an empty text counts as not given. A null, boolean or array returns
    /// true, so that Int then rejects it with a message.
    /// </summary>
    private static bool NonEmptyText(JsonElement props, string key, out JsonElement v) =>
        Optional(props, key, out v) && !(v.ValueKind == JsonValueKind.String && v.GetString()!.Length == 0);

    private static void ReadProperties(JsonElement props, LevelData data)
    {
        // Has to come first, since enumerating or looking up keys on another kind of value would
        // throw.
        if (props.ValueKind != JsonValueKind.Object) throw new LevelFormatException("\"properties\" is not an object of named values");
        foreach (var p in props.EnumerateObject()) data.propertyKeys.Add(p.Name);
        const string where = "\"properties\"";

        // Called for the check alone: ReadWeighted looks the keys up without a readable error for
        // a missing one.
        Required(props, "items", where);
        Required(props, "items_weight", where);
        ReadWeighted(props, "items", "items_weight", ITEM_TYPE.BlueBox, data.usingItems, data.usingColors, data.itemWeight);

        if (Optional(props, "rocket", out var rocket) && ListText(rocket, "\"rocket\"").Length > 0)
        {
            // Once rocket flags are given the weights key must exist, but it may be an empty text,
            // and then no rocket toys are added.
            var weights = Required(props, "rocket_weight", where);
            if (ListText(weights, "\"rocket_weight\"").Length > 0)
                ReadWeighted(props, "rocket", "rocket_weight", ITEM_TYPE.ROCKET_1, data.rocketToys, null, data.rockettoysWeight);
        }
        if (NonEmptyText(props, "rocket_max", out var rmax)) data.maxRockettoys = Int(rmax, "\"rocket_max\"");
        ReadMarkers(props, "rocket_maker", data.rocketToysMarkers);

        data.moves = Int(Required(props, "moves", where), "\"moves\"");

        // All four target properties must be present, even for a level with fewer targets; an
        // unused one can be an empty text, which splits into one entry and is skipped. "11,20"
        // sets the type to ROCKET and the amount to 20, with the colour left at 0.
        for (var k = 0; k < 4; k++)
        {
            var key = "target_" + (k + 1);
            var parts = ListText(Required(props, key, where), $"\"{key}\"").Split(',');
            data.targetEntries[k] = parts.Length;
            if (parts.Length < 2) continue;
            data.targetType[k] = TargetTypeOf(Int(parts[0], $"the code of \"{key}\""));
            data.targetAmount[k] = Int(parts[1], $"the amount of \"{key}\"");
            if (parts.Length == 3) data.targetColor[k] = Int(parts[2], $"the colour of \"{key}\"");
        }

        data.score_Star_1 = Int(Required(props, "score_star_1", where), "\"score_star_1\"");
        data.score_Star_2 = Int(Required(props, "score_star_2", where), "\"score_star_2\"");
        data.score_Star_3 = Int(Required(props, "score_star_3", where), "\"score_star_3\"");
        data.doll = Int(Required(props, "doll", where), "\"doll\"");
        var lbl = Required(props, "target_lbl", where);
        // A value that is not a text is kept as its JSON source, so the number 12 becomes "12" and
        // null becomes "null".
        data.targetlbl = lbl.ValueKind == JsonValueKind.String ? lbl.GetString()! : lbl.GetRawText();

        ReadMarkers(props, "collectible_signs", data.collectibleCollectColumnMarkers);
        ReadMarkers(props, "collectible_node", data.collectibleCollectNodeMarkers);
        ReadMarkers(props, "collectible_maker", data.collectibleGenerateMarkers);
        // The two optional numbers here keep their default of 0 when absent or empty.
        if (NonEmptyText(props, "collectible_max", out var cmax)) data.collectibleMaxOnBoard = Int(cmax, "\"collectible_max\"");
        if (NonEmptyText(props, "color_toy", out var toy)) data.marshmallowMoreThanTarget = Int(toy, "\"color_toy\"");
    }
}
