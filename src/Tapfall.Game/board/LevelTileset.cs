namespace Tapfall.Game;

/// <summary>
/// The one tile table every level file embeds. Ids are fixed forever: a tile id means the same tile in
/// every file, so the rule that the first loaded name of an id wins never changes a level.
/// New tiles may only be appended.
/// </summary>
public static class LevelTileset
{
    public const string Name = "tapfall";
    public const int TileSize = 96;
    public const string ImageFolder = "tiles/";

    public static readonly IReadOnlyList<string> Names = Build();

    private static readonly Dictionary<string, int> ids = Names.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i, StringComparer.Ordinal);

    private static List<string> Build()
    {
        var list = new List<string> { "none_tile", "pass_through_tile", "light_tile", "dark_tile", "waffle_1", "waffle_2", "waffle_3", "Lock", "random_item", "colorcone", "breakable" };
        foreach (var c in LevelFile.ColorWords) list.Add(c + "box");
        foreach (var kind in new[] { "_bomb", "_cross", "_column", "_row" })
            foreach (var c in LevelFile.ColorWords) list.Add(c + kind);
        list.Add("generic_CollectableToy");
        foreach (var c in LevelFile.ColorWords) list.Add(c + "_CollectableToy");
        for (var m = 1; m <= 6; m++) list.Add("toymine_" + m);
        list.Add("generic_lego_box");
        foreach (var c in LevelFile.ColorWords) list.Add(c + "_lego_box");
        for (var n = 1; n <= 20; n++) list.Add("collectible_" + n);
        return list;
    }

    /// <summary>The 0-based tile id of a name; throws for a name the table lacks.</summary>
    public static int Id(string name) =>
        ids.TryGetValue(name, out var id) ? id : throw new ArgumentException($"no tile named \"{name}\"", nameof(name));

    /// <summary>The layer value of a name (tile id + 1), or 0 for no tile.</summary>
    public static int Gid(string? name) => name == null ? 0 : Id(name) + 1;

    public static bool Has(string name) => ids.ContainsKey(name);

    public static string ImagePath(string name) => ImageFolder + name + ".png";

    /// <summary>The cube tile of a colour 1..6.</summary>
    public static string Cube(int color) => LevelFile.ColorWords[color - 1] + "box";
}
