/*
 * Turns a colour, look or layer count into a template path by indexing tables of Configuration
 * methods. The tables hold functions, not strings, so Configuration is asked for the path at each
 * call. Colours and layers count from 1 and looks from 0; nothing is clamped, so a number outside
 * a table throws IndexOutOfRangeException. The methods ending in Look choose the look for a
 * loader's stage, and their result is meant for the look argument of the path methods.
 */
namespace Tapfall.Game;

/// <summary>The catalogue's piece paths by colour, look and layer count.</summary>
public static class PiecePaths
{
    /// <summary>
    /// Slot 0 is colour 1. The order must follow the cube types, because ItemKinds.Cube and Item
    /// pair the same colour number with a type and a path.
    /// </summary>
    private static readonly Func<string>[] cubes =
        { Configuration.Item1, Configuration.Item2, Configuration.Item3, Configuration.Item4, Configuration.Item5, Configuration.Item6 };

    private static readonly Func<string>[] rockets =
        { Configuration.Rocket1, Configuration.Rocket2, Configuration.Rocket3, Configuration.Rocket4, Configuration.Rocket5, Configuration.Rocket6 };

    private static readonly Func<string>[] hunters =
    {
        Configuration.ColorHunter1, Configuration.ColorHunter2, Configuration.ColorHunter3,
        Configuration.ColorHunter4, Configuration.ColorHunter5, Configuration.ColorHunter6,
    };

    /// <summary>
    /// Same colour order as the cubes, or a cube would burst in another colour's effect.
    /// </summary>
    private static readonly Func<string>[] explosions =
    {
        Configuration.BlueBoxExplosion, Configuration.GreenBoxExplosion, Configuration.OrangeCookieExplosion,
        Configuration.PurpleCookieExplosion, Configuration.RedCookieExplosion, Configuration.YellowCookieExplosion,
    };

    /// <summary>
    /// Indexed by look alone: slot 0 is the plain one and slot 8 is Breakable8.
    /// </summary>
    private static readonly Func<string>[] breakables =
    {
        Configuration.Breakable, Configuration.Breakable1, Configuration.Breakable2, Configuration.Breakable3,
        Configuration.Breakable4, Configuration.Breakable5, Configuration.Breakable6, Configuration.Breakable7, Configuration.Breakable8,
    };

    // [layers - 1, look]
    private static readonly Func<string>[,] mines =
    {
        { Configuration.ToyMine1, Configuration.ToyMine1a, Configuration.ToyMine1b, Configuration.ToyMine1c, Configuration.ToyMine1d, Configuration.ToyMine1e },
        { Configuration.ToyMine2, Configuration.ToyMine2a, Configuration.ToyMine2b, Configuration.ToyMine2c, Configuration.ToyMine2d, Configuration.ToyMine2e },
        { Configuration.ToyMine3, Configuration.ToyMine3a, Configuration.ToyMine3b, Configuration.ToyMine3c, Configuration.ToyMine3d, Configuration.ToyMine3e },
        { Configuration.ToyMine4, Configuration.ToyMine4a, Configuration.ToyMine4b, Configuration.ToyMine4c, Configuration.ToyMine4d, Configuration.ToyMine4e },
        { Configuration.ToyMine5, Configuration.ToyMine5a, Configuration.ToyMine5b, Configuration.ToyMine5c, Configuration.ToyMine5d, Configuration.ToyMine5e },
        { Configuration.ToyMine6, Configuration.ToyMine6a, Configuration.ToyMine6b, Configuration.ToyMine6c, Configuration.ToyMine6d, Configuration.ToyMine6e },
    };

    // [colour - 1, look]
    private static readonly Func<string>[,] legos =
    {
        { Configuration.LegoBox1, Configuration.LegoBox1a, Configuration.LegoBox1b, Configuration.LegoBox1c, Configuration.LegoBox1d },
        { Configuration.LegoBox2, Configuration.LegoBox2a, Configuration.LegoBox2b, Configuration.LegoBox2c, Configuration.LegoBox2d },
        { Configuration.LegoBox3, Configuration.LegoBox3a, Configuration.LegoBox3b, Configuration.LegoBox3c, Configuration.LegoBox3d },
        { Configuration.LegoBox4, Configuration.LegoBox4a, Configuration.LegoBox4b, Configuration.LegoBox4c, Configuration.LegoBox4d },
        { Configuration.LegoBox5, Configuration.LegoBox5a, Configuration.LegoBox5b, Configuration.LegoBox5c, Configuration.LegoBox5d },
        { Configuration.LegoBox6, Configuration.LegoBox6a, Configuration.LegoBox6b, Configuration.LegoBox6c, Configuration.LegoBox6d },
    };

    // The colourless lego icon of each look, for goals that take lego boxes of any colour.
    private static readonly Func<string>[] legoIcons =
    {
        Configuration.LegoBoxGeneric, Configuration.LegoBoxGenerica, Configuration.LegoBoxGenericb,
        Configuration.LegoBoxGenericc, Configuration.LegoBoxGenericd,
    };

    // [layers - 1, look]
    private static readonly Func<string>[,] waffles =
    {
        { Configuration.Waffle1, Configuration.Waffle1a, Configuration.Waffle1b },
        { Configuration.Waffle2, Configuration.Waffle2a, Configuration.Waffle2b },
        { Configuration.Waffle3, Configuration.Waffle3a, Configuration.Waffle3b },
    };

    /// <summary>
    /// These counts must equal the number of looks in the tables: 9 breakables, 6 mine columns, 5
    /// lego columns and icons, 3 waffle columns. They are handed to SkinIndex, so a new look needs
    /// its table entry and its count changed together; a count that is too high could lead to an
    /// index past the table.
    /// </summary>
    public const int BreakableLooks = 9;
    public const int MineLooks = 6;
    public const int LegoLooks = 5;
    public const int WaffleLooks = 3;

    public static string Cube(int colour) => cubes[colour - 1]();
    public static string Rocket(int colour) => rockets[colour - 1]();
    public static string ColorHunter(int colour) => hunters[colour - 1]();
    /// <summary>
    /// Callers must know they have a cube: ItemKinds.CubeColour returns 0 for other types, which
    /// would index slot -1 and throw.
    /// </summary>
    public static string CubeExplosion(int colour) => explosions[colour - 1]();
    public static string Breakable(int look) => breakables[look]();
    /// <summary>
    /// Only the layer count is shifted: ToyMine(3, 1) reads mines[2, 1], which is ToyMine3a.
    /// </summary>
    public static string ToyMine(int layers, int look) => mines[layers - 1, look]();
    public static string LegoBox(int colour, int look) => legos[colour - 1, look]();
    public static string Waffle(int layers, int look) => waffles[layers - 1, look]();
    /// <summary>
    /// Takes the same look number as LegoBox, so a goal's icon matches the boxes on the board when
    /// both use LegoLook's result.
    /// </summary>
    public static string LegoIcon(int look) => legoIcons[look]();

    /// <summary>Collectible 1..20.</summary>
    public static string Collectible(int n) => "Prefabs/Collectable Items/toy_" + n;

    // Each obstacle's look of a level; a period of 0 or less falls back to its default.
    public static int BreakableLook(StageLoader s) =>
        Configuration.SkinIndex(s.Stage, BreakableLooks, s.BreakableChangeLevels, Configuration.DefaultBreakableChangeLevels, nameof(StageLoader.BreakableChangeLevels));

    /// <summary>
    /// The mines' period is the loader's ChocolateChangeLevels; its name is passed along with the
    /// value and the default.
    /// </summary>
    public static int MineLook(StageLoader s) =>
        Configuration.SkinIndex(s.Stage, MineLooks, s.ChocolateChangeLevels, Configuration.DefaultChocolateChangeLevels, nameof(StageLoader.ChocolateChangeLevels));

    public static int LegoLook(StageLoader s) =>
        Configuration.SkinIndex(s.Stage, LegoLooks, s.LegoChangeLevels, Configuration.DefaultLegoChangeLevels, nameof(StageLoader.LegoChangeLevels));

    /// <summary>
    /// The waffles' period is the loader's BubblesChangeLevels, so changing that setting changes
    /// which waffle look a stage gets.
    /// </summary>
    public static int WaffleLook(StageLoader s) =>
        Configuration.SkinIndex(s.Stage, WaffleLooks, s.BubblesChangeLevels, Configuration.DefaultBubblesChangeLevels, nameof(StageLoader.BubblesChangeLevels));
}
