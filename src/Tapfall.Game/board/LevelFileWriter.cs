/*
 * Turns a level held as tile names per cell into the text of a JSON map. A caller fills the arrays
 * of a LevelDesign by Index, adds settings with Set and passes it to Write, which sends the map
 * through one Utf8JsonWriter into memory. WriteLayer turns names into numbers with
 * LevelTileset.Gid, and WriteTileset writes the table those numbers refer to. WriteTilesetFile
 * gives that table alone, and LevelValidator compares the tileset file on disk with it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tapfall.Game;

/// <summary>
/// A level as its designer thinks of it: a grid of tile names per layer and the level settings.
/// <see cref="LevelFileWriter"/> turns it into a level file.
/// </summary>
public sealed class LevelDesign
{
    /// <summary>
    /// The four grids have one entry per cell and start as null, which WriteLayer writes as 0 for
    /// no tile.
    /// </summary>
    public LevelDesign(int width, int height)
    {
        Width = width;
        Height = height;
        Tiles = new string?[width * height];
        Items = new string?[width * height];
        Waffles = new string?[width * height];
        Locks = new string?[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public string?[] Tiles { get; }
    public string?[] Items { get; }
    public string?[] Waffles { get; }
    public string?[] Locks { get; }

    /// <summary>Level settings in file order; integer settings are kept apart so they are written as numbers.</summary>
    public List<KeyValuePair<string, string>> Texts { get; } = new();
    public List<KeyValuePair<string, int>> Numbers { get; } = new();

    /// <summary>
    /// Cells are numbered row by row from 0: on a board 7 wide, row 2, column 3 gives 2 * 7 + 3 =
    /// 17. The arguments are not range-checked.
    /// </summary>
    public int Index(int row, int col) => row * Width + col;

    /// <summary>
    /// Setting a key again drops the old pair and appends the new one, so the key occurs once in
    /// this list and moves to its end.
    /// </summary>
    public LevelDesign Set(string key, string value)
    {
        Texts.RemoveAll(p => p.Key == key);
        Texts.Add(new(key, value));
        return this;
    }

    public LevelDesign Set(string key, int value)
    {
        Numbers.RemoveAll(p => p.Key == key);
        Numbers.Add(new(key, value));
        return this;
    }
}

/// <summary>Writes level files in the tile-map editor's older JSON map layout, compact, with the canonical tileset.</summary>
public static class LevelFileWriter
{
    public static string Write(LevelDesign level)
    {
        var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, which disposing does, so the buffer
        // may only be read after this block.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("height", level.Height);
            w.WriteBoolean("infinite", false);
            w.WriteStartArray("layers");
            WriteLayer(w, level, "Tiles", level.Tiles);
            WriteLayer(w, level, "breakable", level.Waffles);
            WriteLayer(w, level, "items", level.Items);
            WriteLayer(w, level, "Lock", level.Locks);
            w.WriteEndArray();
            w.WriteNumber("nextobjectid", 1);
            w.WriteString("orientation", "orthogonal");
            w.WriteStartObject("properties");
            foreach (var (k, v) in level.Numbers) w.WriteNumber(k, v);
            foreach (var (k, v) in level.Texts) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("propertytypes");
            // These two loops must cover the same keys as the properties object, since they give
            // the type of each value there.
            foreach (var (k, _) in level.Numbers) w.WriteString(k, "int");
            foreach (var (k, _) in level.Texts) w.WriteString(k, "string");
            w.WriteEndObject();
            w.WriteString("renderorder", "right-down");
            w.WriteString("tiledversion", "1.1.5");
            w.WriteNumber("tileheight", LevelTileset.TileSize);
            w.WriteStartArray("tilesets");
            WriteTileset(w, embedded: true);
            w.WriteEndArray();
            w.WriteNumber("tilewidth", LevelTileset.TileSize);
            w.WriteString("type", "map");
            w.WriteNumber("version", 1);
            w.WriteNumber("width", level.Width);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The canonical tileset as a file of its own (for the editor's tileset panel).</summary>
    public static string WriteTilesetFile()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            WriteTileset(w, embedded: false);
        // The final line break is part of the text ValidateFolder compares, so changing it makes
        // existing tileset files fail.
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteTileset(Utf8JsonWriter w, bool embedded)
    {
        w.WriteStartObject();
        w.WriteNumber("columns", 0);
        // With a first value of 1, a layer value is the tile id plus 1: light_tile has id 2 and
        // stands in a layer as 3. LevelTileset.Gid relies on the same offset.
        if (embedded) w.WriteNumber("firstgid", 1);
        w.WriteNumber("margin", 0);
        w.WriteString("name", LevelTileset.Name);
        w.WriteNumber("spacing", 0);
        w.WriteNumber("tilecount", LevelTileset.Names.Count);
        w.WriteNumber("tileheight", LevelTileset.TileSize);
        w.WriteStartObject("tiles");
        for (var i = 0; i < LevelTileset.Names.Count; i++)
        {
            w.WriteStartObject(i.ToString(CultureInfo.InvariantCulture));
            w.WriteString("image", LevelTileset.ImagePath(LevelTileset.Names[i]));
            if (!embedded)
            {
                w.WriteNumber("imageheight", LevelTileset.TileSize);
                w.WriteNumber("imagewidth", LevelTileset.TileSize);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteNumber("tilewidth", LevelTileset.TileSize);
        if (!embedded) w.WriteString("type", "tileset");
        w.WriteEndObject();
    }

    private static void WriteLayer(Utf8JsonWriter w, LevelDesign level, string name, string?[] cells)
    {
        w.WriteStartObject();
        w.WriteStartArray("data");
        // The numbers go out in array order. A name the tile table lacks makes Gid throw, which
        // ends Write without a result.
        foreach (var c in cells) w.WriteNumberValue(LevelTileset.Gid(c));
        w.WriteEndArray();
        w.WriteNumber("height", level.Height);
        w.WriteString("name", name);
        w.WriteNumber("opacity", 1);
        w.WriteString("type", "tilelayer");
        w.WriteBoolean("visible", true);
        w.WriteNumber("width", level.Width);
        w.WriteNumber("x", 0);
        w.WriteNumber("y", 0);
        w.WriteEndObject();
    }
}
