/*
 * Pins down how LevelFile.Parse turns a level's JSON text into LevelData, and which message it
 * gives when it cannot. LevelText builds a small LevelDesign, lets a test change its properties,
 * and has LevelFileWriter write it as text, so most tests run writer and parser together. The
 * malformed cases then edit that text by string replacement, which ties them to the writer's exact
 * spacing and key order. Other tests put known tile names or the editor's newer layout in front of
 * the same parser.
 */
using System.Text.Json.Nodes;
using Tapfall.Game;

namespace Tapfall.Game.Tests.Levels;

/// <summary>Small level texts for the format tests: a 2 x 1 board on the canonical tileset.</summary>
internal static class LevelText
{
    /// <summary>
    /// Builds a new dictionary on each call, so a test may change or remove entries freely. Values
    /// must be int or string, the two kinds WithProperties can pass on. The flags put the first
    /// three colours in play with equal weight, and target_1 asks for 10 cubes of colour 1.
    /// </summary>
    public static Dictionary<string, object> Properties() => new()
    {
        ["items"] = "1,1,1,0,0,0",
        ["items_weight"] = "10,10,10,0,0,0",
        ["moves"] = 20,
        ["target_1"] = "2,10,1",
        ["target_2"] = "0",
        ["target_3"] = "0",
        ["target_4"] = "0",
        ["score_star_1"] = 100,
        ["score_star_2"] = 1000,
        ["score_star_3"] = 2000,
        ["doll"] = 0,
        ["target_lbl"] = "",
    };

    /// <summary>A board of random cubes of the first three colours, with the properties above as changed.</summary>
    public static LevelDesign RandomCubes(int columns, int rows, Action<Dictionary<string, object>>? change = null)
    {
        // Both layers are flat arrays with one entry per cell, so a single index up to columns
        // times rows fills them.
        var d = new LevelDesign(columns, rows);
        for (var k = 0; k < columns * rows; k++)
        {
            d.Tiles[k] = "light_tile";
            d.Items[k] = "random_item";
        }
        return WithProperties(d, change);
    }

    /// <summary>
    /// Several tests lean on this exact content. The two light tiles are written as "data":[3,3],
    /// which they replace in the text, and the redbox in cell 1 is a fixed piece whose colour is
    /// not among the three in play.
    /// </summary>
    public static LevelDesign Design(Action<Dictionary<string, object>>? change = null)
    {
        var d = new LevelDesign(2, 1);
        d.Tiles[0] = d.Tiles[1] = "light_tile";
        d.Items[0] = "random_item";
        d.Items[1] = "redbox";
        return WithProperties(d, change);
    }

    /// <summary>
    /// The change runs on the defaults before they are copied into the design, so removing a key
    /// there leaves the property out of the file altogether.
    /// </summary>
    private static LevelDesign WithProperties(LevelDesign d, Action<Dictionary<string, object>>? change)
    {
        var props = Properties();
        change?.Invoke(props);
        foreach (var (k, v) in props)
        {
            // Set is called with an int or a string so that the file holds a JSON number or a JSON
            // text; a value of another type fails at the cast.
            if (v is int n) d.Set(k, n);
            else d.Set(k, (string)v);
        }
        return d;
    }

    public static string Text(Action<Dictionary<string, object>>? change = null) => LevelFileWriter.Write(Design(change));
}

public class LevelFileTests
{
    /// <summary>
    /// Colours whose flag is 0 are dropped from all three lists together. Flags at positions 0, 2
    /// and 5 give colours 1, 3 and 6, counted from one, and the weights 10, 5 and 20 from the same
    /// positions.
    /// </summary>
    [Fact]
    public void ColourFlagsWeightsAndTypesStayIndexAligned()
    {
        var data = LevelFile.Parse(LevelText.Text(p =>
        {
            p["items"] = "1,0,1,0,0,1";
            p["items_weight"] = "10,0,5,0,0,20";
        }));
        Assert.Equal(new[] { ITEM_TYPE.BlueBox, ITEM_TYPE.ORANGEBOX, ITEM_TYPE.YELLOWBOX }, data.usingItems);
        Assert.Equal(new[] { 1, 3, 6 }, data.usingColors);
        Assert.Equal(new[] { 10, 5, 20 }, data.itemWeight);
    }

    /// <summary>
    /// Only six colours exist, so the flag and weight in seventh place are ignored. They must still
    /// be numbers: an "x" there is refused just as it would be earlier in the list.
    /// </summary>
    [Fact]
    public void EntriesAfterTheSixthColourParseButAddNothing()
    {
        var data = LevelFile.Parse(LevelText.Text(p =>
        {
            p["items"] = "0,1,0,0,0,0,1";
            p["items_weight"] = "0,7,0,0,0,0,9";
        }));
        Assert.Equal(new[] { ITEM_TYPE.GreenBox }, data.usingItems);
        Assert.Throws<LevelFormatException>(() => LevelFile.Parse(LevelText.Text(p =>
        {
            p["items"] = "0,1,0,0,0,0,x";
            p["items_weight"] = "0,7,0,0,0,0,9";
        })));
    }

    /// <summary>
    /// The parts are kind, amount and colour. The colour is taken only when there are exactly three
    /// parts, so "2,30,4,9" gives colour 0. An unknown kind such as 14 becomes NONE but keeps its
    /// amount, which lets the validator tell it from a target that was left out.
    /// </summary>
    [Theory]
    [InlineData("0", TARGET_TYPE.NONE, 0, 0)]
    [InlineData("", TARGET_TYPE.NONE, 0, 0)]
    [InlineData("2,30,4", TARGET_TYPE.ITEM, 30, 4)]
    [InlineData("2,30,4,9", TARGET_TYPE.ITEM, 30, 0)]
    [InlineData("11,5", TARGET_TYPE.ROCKET, 5, 0)]
    [InlineData("12,7", TARGET_TYPE.TOYMINE, 7, 0)]
    [InlineData("13,3", TARGET_TYPE.ROCK_CANDY, 3, 0)]
    [InlineData("14,5", TARGET_TYPE.NONE, 5, 0)]
    [InlineData("5,3,17", TARGET_TYPE.COLLECTIBLE, 3, 17)]
    public void TargetTexts(string text, TARGET_TYPE type, int amount, int colour)
    {
        // target_2 lands at index 1, as the lists count from zero.
        var data = LevelFile.Parse(LevelText.Text(p => p["target_2"] = text));
        Assert.Equal((type, amount, colour), (data.targetType[1], data.targetAmount[1], data.targetColor[1]));
    }

    /// <summary>
    /// Each layer has its own set of names. A name from another layer, like an empty cell, gives
    /// NONE and does not throw; it is the validator that reports such a tile. The colour of a row
    /// piece is not kept in its type.
    /// </summary>
    [Fact]
    public void LayersConvertByTileNameAndUnknownNamesGiveNothing()
    {
        var d = LevelText.Design();
        d.Tiles[0] = "dark_tile";
        d.Tiles[1] = "pass_through_tile";
        d.Items[0] = "purple_row";
        d.Items[1] = "light_tile"; // a floor tile in the piece layer names no piece
        d.Waffles[0] = "waffle_3";
        d.Locks[1] = "Lock";
        var data = LevelFile.Parse(LevelFileWriter.Write(d));
        Assert.Equal(new[] { TILE_TYPE.DARD_TILE, TILE_TYPE.PASS_THROUGH }, data.tileLayerData);
        Assert.Equal(new[] { ITEM_TYPE.ITEM_ROW, ITEM_TYPE.NONE }, data.itemLayerData);
        Assert.Equal(new[] { WAFFLE_TYPE.WAFFLE_3, WAFFLE_TYPE.NONE }, data.breakableLayerData);
        Assert.Equal(new[] { LOCK_TYPE.NONE, LOCK_TYPE.LOCK_1 }, data.lockLayerData);
    }

    /// <summary>
    /// Colour matters for some families and not for others: bombs, crosses, rows and columns map to
    /// one type whatever their colour, while toys and lego boxes take the colour's number, orange
    /// being 3 and purple 4. "generic" stands for the random kind, and an unknown name gives NONE.
    /// </summary>
    [Theory]
    [InlineData("bluebox", ITEM_TYPE.BlueBox)]
    [InlineData("yellow_bomb", ITEM_TYPE.ITEM_BOMB)]
    [InlineData("green_cross", ITEM_TYPE.ITEM_CROSS)]
    [InlineData("red_column", ITEM_TYPE.ITEM_COLUMN)]
    [InlineData("generic_CollectableToy", ITEM_TYPE.ROCKET_RANDOM)]
    [InlineData("orange_CollectableToy", ITEM_TYPE.ROCKET_3)]
    [InlineData("toymine_6", ITEM_TYPE.MINE_6_LAYER)]
    [InlineData("generic_lego_box", ITEM_TYPE.ROCK_CANDY_RANDOM)]
    [InlineData("purple_lego_box", ITEM_TYPE.ROCK_CANDY_4)]
    [InlineData("collectible_20", ITEM_TYPE.COLLECTIBLE_20)]
    [InlineData("big_bomb", ITEM_TYPE.NONE)]
    public void PieceNames(string name, ITEM_TYPE type) => Assert.Equal(type, LevelFile.ItemTypeOf(name));

    /// <summary>
    /// The folder is cut off first and the rest ends at its first dot, so "bluebox.v2.png" gives
    /// "bluebox" and the dot in folder "a.b" does no harm.
    /// </summary>
    [Theory]
    [InlineData("art/cubes/bluebox.png", "bluebox")]
    [InlineData("bluebox.v2.png", "bluebox")]
    [InlineData("a.b/Lock", "Lock")]
    public void TileNameIsTheFileNameUpToItsFirstDot(string image, string name) => Assert.Equal(name, LevelFile.TileName(image));

    /// <summary>
    /// Names passed in take precedence over the tileset in the file: the id of redbox is known as
    /// greenbox, so cell 1 reads as a green cube. newNames reports only ids that were not known
    /// yet, hence light_tile but not redbox.
    /// </summary>
    [Fact]
    public void KnownTileNamesWinOverTheFilesOwn()
    {
        var known = new Dictionary<string, string> { [LevelTileset.Id("redbox").ToString()] = "greenbox" };
        var data = LevelFile.Parse(LevelText.Text(), known);
        Assert.Equal(ITEM_TYPE.GreenBox, data.itemLayerData[1]);
        Assert.False(data.newNames.ContainsKey(LevelTileset.Id("redbox").ToString()));
        Assert.Equal("light_tile", data.newNames[LevelTileset.Id("light_tile").ToString()]);
    }

    /// <summary>
    /// Covers a number in quotes both as a level property and as the map's own width.
    /// </summary>
    [Fact]
    public void NumbersMayBeWrittenAsText()
    {
        var text = LevelText.Text(p => p["moves"] = "25").Replace("\"width\":2", "\"width\":\"2\"");
        var data = LevelFile.Parse(text);
        Assert.Equal((2, 25), (data.column, data.moves));
    }

    /// <summary>
    /// Each row holds a label, a broken text and a part of the expected message. A replacement that
    /// finds nothing would leave a valid level, and the test would then fail because nothing is
    /// thrown, so these rows need a look whenever the writer's output changes. Matching "height"
    /// together with "infinite" picks out the map's own height. Cell values are one above the tile
    /// id, which is why 999 is reported as tile 998.
    /// </summary>
    public static TheoryData<string, string, string> Malformed() => new()
    {
        { "not json", "{", "not valid JSON" },
        { "root", "[]", "root" },
        { "no width", LevelText.Text().Replace("\"width\":2", "\"widthx\":2"), "\"width\"" },
        { "moves", LevelText.Text(p => p.Remove("moves")), "\"moves\"" },
        { "target", LevelText.Text(p => p.Remove("target_4")), "\"target_4\"" },
        { "text for a number", LevelText.Text(p => p["moves"] = "many"), "\"moves\"" },
        { "empty colour entry", LevelText.Text(p => p["items"] = "1,,1,0,0,0"), "\"items\"" },
        { "few weights", LevelText.Text(p => p["items_weight"] = "1,1"), "fewer" },
        { "rocket without weights", LevelText.Text(p => p["rocket"] = "1,0,0,0,0,0"), "\"rocket_weight\"" },
        { "list as boolean", LevelText.Text().Replace("\"target_1\":\"2,10,1\"", "\"target_1\":true"), "\"target_1\"" },
        { "no tilesets", LevelText.Text().Replace("\"tilesets\":[{", "\"tilesets\":[],\"x\":[{"), "\"tilesets\" is empty" },
        { "unknown tile", LevelText.Text().Replace("\"data\":[3,3]", "\"data\":[3,999]"), "no tile 998" },
        { "half a surrogate pair", LevelText.Text().Replace("tiles/redbox.png", "\\ud800"), "cannot be read" },
        { "fractional", LevelText.Text().Replace("\"height\":1,\"infinite\"", "\"height\":1.5,\"infinite\""), "\"height\"" },
        { "huge board", LevelText.Text().Replace("\"height\":1,\"infinite\"", "\"height\":2147483647,\"infinite\""), "1 to 30 cells a side" },
        { "no columns", LevelText.Text().Replace("\"width\":2", "\"width\":0"), "\"width\" is 0" },
        { "negative width", LevelText.Text().Replace("\"width\":2", "\"width\":-4"), "\"width\" is -4" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFilesNameTheProblem(string why, string text, string mention)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text));
        // The label goes into the failure message because the broken texts themselves are hard to
        // tell apart.
        Assert.True(e.Message.Contains(mention, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    /// <summary>The editor's current layout: tiles as a list with ids, properties as {name, type, value}.</summary>
    private static string AsEditorSavesIt(string text)
    {
        // Works on a parsed copy of the tree, so the caller's text stays usable for the
        // comparison.
        var map = JsonNode.Parse(text)!.AsObject();
        var tileset = map["tilesets"]![0]!.AsObject();
        var tiles = new JsonArray();
        // The tile ids are object keys in the old layout and thus text; the new one holds them as
        // numbers in an "id" field.
        foreach (var (id, tile) in tileset["tiles"]!.AsObject())
            tiles.Add(new JsonObject { ["id"] = int.Parse(id), ["image"] = tile!["image"]!.GetValue<string>() });
        tileset["tiles"] = tiles;
        var props = new JsonArray();
        // A node can have only one parent, so each value is cloned before it goes into the new
        // array; adding it while it still belongs to the old object would throw.
        foreach (var (name, value) in map["properties"]!.AsObject())
            props.Add(new JsonObject { ["name"] = name, ["type"] = value is JsonValue v && v.TryGetValue<int>(out _) ? "int" : "string", ["value"] = value!.DeepClone() });
        map["properties"] = props;
        // The types now stand beside each property, so the separate table goes.
        map.Remove("propertytypes");
        return map.ToJsonString();
    }

    [Fact]
    public void ALevelSavedInTheEditorsCurrentLayoutReadsTheSame()
    {
        var text = LevelText.Text(p => p["target_2"] = "12,3");
        var old = LevelFile.Parse(text);
        var saved = LevelFile.Parse(AsEditorSavesIt(text));
        Assert.Equal(old.itemLayerData, saved.itemLayerData);
        Assert.Equal(old.fileTiles, saved.fileTiles);
        Assert.Equal(old.targetType, saved.targetType);
        Assert.Equal(old.targetAmount, saved.targetAmount);
        Assert.Equal((old.moves, old.score_Star_3), (saved.moves, saved.score_Star_3));
        // Validates the unchanged fixture, not the text above, whose target of 3 toy mines could
        // not be met on a board without any and would be reported.
        Assert.Empty(LevelValidator.Validate("saved.json", AsEditorSavesIt(LevelText.Text())));
    }

    /// <summary>
    /// Sets nearly each property to a value of its own, so that two fields swapped in the writer or
    /// the parser do not cancel out unseen.
    /// </summary>
    [Fact]
    public void WriterOutputReadsBackWithEverySetting()
    {
        var d = new LevelDesign(3, 2);
        for (var i = 0; i < 6; i++) d.Tiles[i] = "light_tile";
        // A null tile is a hole and must come back as NONE. Cells 4 and 5 are given no piece, for
        // the same check in the piece layer.
        d.Tiles[5] = null;
        d.Items[0] = "toymine_4";
        d.Items[1] = "collectible_7";
        d.Items[2] = "blue_CollectableToy";
        d.Items[3] = "random_item";
        d.Waffles[3] = "waffle_2";
        d.Locks[3] = "Lock";
        // Set returns the design, which allows the chain; its int and string forms are mixed here
        // as they would be in real levels.
        d.Set("items", "0,1,0,0,1,1").Set("items_weight", "0,4,0,0,5,6")
            .Set("rocket", "1,0,0,0,0,1").Set("rocket_weight", "3,0,0,0,0,2").Set("rocket_max", 2).Set("rocket_maker", "0,2")
            .Set("moves", 33).Set("target_1", "12,4").Set("target_2", "5,2,7").Set("target_3", "11,3").Set("target_4", "9,1")
            .Set("score_star_1", 100).Set("score_star_2", 900).Set("score_star_3", 1800).Set("doll", 4).Set("target_lbl", "go")
            .Set("collectible_signs", "0,1").Set("collectible_node", "4").Set("collectible_maker", "1").Set("collectible_max", 2).Set("color_toy", 1);

        var data = LevelFile.Parse(LevelFileWriter.Write(d));

        Assert.Equal((3, 2, 33), (data.column, data.row, data.moves));
        Assert.Equal(new[] { TILE_TYPE.LIGHT_TILE, TILE_TYPE.LIGHT_TILE, TILE_TYPE.LIGHT_TILE, TILE_TYPE.LIGHT_TILE, TILE_TYPE.LIGHT_TILE, TILE_TYPE.NONE }, data.tileLayerData);
        Assert.Equal(new[] { ITEM_TYPE.MINE_4_LAYER, ITEM_TYPE.COLLECTIBLE_7, ITEM_TYPE.ROCKET_1, ITEM_TYPE.ITEM_RAMDOM, ITEM_TYPE.NONE, ITEM_TYPE.NONE }, data.itemLayerData);
        Assert.Equal(WAFFLE_TYPE.WAFFLE_2, data.breakableLayerData[3]);
        Assert.Equal(LOCK_TYPE.LOCK_1, data.lockLayerData[3]);
        // Flags at positions 1, 4 and 5 select green, red and yellow, with the weights from the
        // same places. The rockets below follow the same rule: positions 0 and 5 give ROCKET_1 and
        // ROCKET_6 with weights 3 and 2.
        Assert.Equal(new[] { ITEM_TYPE.GreenBox, ITEM_TYPE.REDBOX, ITEM_TYPE.YELLOWBOX }, data.usingItems);
        Assert.Equal(new[] { 4, 5, 6 }, data.itemWeight);
        Assert.Equal(new[] { ITEM_TYPE.ROCKET_1, ITEM_TYPE.ROCKET_6 }, data.rocketToys);
        Assert.Equal(new[] { 3, 2 }, data.rockettoysWeight);
        // Unlike the flags, the marker lists are positions already and come back unchanged.
        Assert.Equal(new[] { 0, 2 }, data.rocketToysMarkers);
        Assert.Equal(2, data.maxRockettoys);
        Assert.Equal(new[] { TARGET_TYPE.TOYMINE, TARGET_TYPE.COLLECTIBLE, TARGET_TYPE.ROCKET, TARGET_TYPE.LOCK }, data.targetType);
        Assert.Equal(new[] { 4, 2, 3, 1 }, data.targetAmount);
        // Only "5,2,7" has a third part, so the other targets have colour 0.
        Assert.Equal(new[] { 0, 7, 0, 0 }, data.targetColor);
        Assert.Equal((100, 900, 1800, 4, "go"), (data.score_Star_1, data.score_Star_2, data.score_Star_3, data.doll, data.targetlbl));
        Assert.Equal(new[] { 0, 1 }, data.collectibleCollectColumnMarkers);
        Assert.Equal(new[] { 4 }, data.collectibleCollectNodeMarkers);
        Assert.Equal(new[] { 1 }, data.collectibleGenerateMarkers);
        // The "color_toy" setting is the one read into marshmallowMoreThanTarget.
        Assert.Equal((2, 1), (data.collectibleMaxOnBoard, data.marshmallowMoreThanTarget));
    }
}
