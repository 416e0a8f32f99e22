using System.Globalization;
using System.Text;

namespace Tapfall.Tools;

/// <summary>
/// The moves of each level as measured against the autoplayer by <c>tapfall-tools tune</c>, kept in
/// tools/Tapfall.Tools/tuned-moves.csv (level,moves,layout). The generator uses them in place of its
/// own estimate, so regenerating the levels keeps the tuned moves; the layout counts the layouts that
/// tuning threw away because the autoplayer could not finish them.
/// </summary>
public static class TunedMoves
{
    public const string FileName = "tuned-moves.csv";
    private const string Header = "level,moves,layout";

    public readonly record struct Entry(int Moves, int Layout);

    private static readonly Lazy<IReadOnlyDictionary<int, Entry>> table = new(() => Read(DefaultPath()));

    /// <summary>The tuned moves of a level, or null when it has none.</summary>
    public static int? For(int level) => table.Value.TryGetValue(level, out var e) ? e.Moves : null;

    /// <summary>The generator's layout of a level: 0 for its first, more once tuning has thrown layouts away.</summary>
    public static int LayoutOf(int level) => table.Value.TryGetValue(level, out var e) ? e.Layout : 0;

    public static string DefaultPath()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tapfall.sln")))
                    return Path.Combine(d.FullName, "tools", "Tapfall.Tools", FileName);
        throw new InvalidOperationException("not inside the repository: the tuned moves cannot be found");
    }

    /// <summary>The table in a file; a missing file is an empty table, a bad line stops with its place.</summary>
    public static Dictionary<int, Entry> Read(string path)
    {
        var result = new Dictionary<int, Entry>();
        if (!File.Exists(path)) return result;
        var lines = File.ReadAllLines(path);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || (i == 0 && line.StartsWith("level,", StringComparison.Ordinal))) continue;
            var f = line.Split(',');
            var layout = 0;
            if (f.Length is < 2 or > 3
                || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1
                || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var moves) || moves < 1
                || (f.Length == 3 && !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out layout)))
                throw new InvalidDataException($"{path}, line {i + 1}: expected \"level,moves,layout\" with whole numbers, found \"{line}\"");
            result[level] = new Entry(moves, layout);
        }
        return result;
    }

    public static void Write(string path, IReadOnlyDictionary<int, Entry> entries)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var (level, e) in entries.OrderBy(p => p.Key))
            sb.Append(level.ToString(inv)).Append(',').Append(e.Moves.ToString(inv)).Append(',').Append(e.Layout.ToString(inv)).Append('\n');
        File.WriteAllText(path, sb.ToString());
    }
}
