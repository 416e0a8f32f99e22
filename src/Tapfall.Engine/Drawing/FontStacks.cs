namespace Tapfall.Engine;

/// <summary>
/// Named font stacks: font files (under assets/fonts) tried in order for each character, the first
/// file that has a glyph for it wins. Text commands name a stack; the window builds its atlases.
/// </summary>
public static class FontStacks
{
    public const string Regular = "Regular";
    public const string Bold = "Bold";

    private static readonly Dictionary<string, string[]> stacks = new(StringComparer.Ordinal)
    {
        [Regular] = new[] { "NotoSans-Regular.ttf" },
        [Bold] = new[] { "NotoSans-Bold.ttf", "NotoSans-Regular.ttf" },
    };

    /// <summary>The files of a stack, first choice first; an unknown stack falls back to the regular one.</summary>
    public static IReadOnlyList<string> Files(string stack) =>
        stacks.TryGetValue(stack, out var files) ? files : stacks[Regular];

    public static IEnumerable<string> Names => stacks.Keys;

    /// <summary>Counts the redefinitions, so the window knows when to rebuild what it drew with the old files.</summary>
    public static int Version { get; private set; }

    /// <summary>Adds or replaces a stack (the languages with their own faces do this).</summary>
    public static void Define(string stack, params string[] files)
    {
        if (files.Length == 0) throw new ArgumentException("a font stack needs at least one file", nameof(files));
        lock (stacks)
        {
            stacks[stack] = files;
            Version++;
        }
    }
}
