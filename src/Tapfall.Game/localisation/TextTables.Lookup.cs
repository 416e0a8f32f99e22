namespace Tapfall.Game;

/// <summary>
/// The English keys and the tables by code, with the map from a key (ignoring case) to its last
/// position: where two keys are equal ignoring case the later one decides, as a scan of every
/// position in order would. Built once; finding a key allocates nothing.
/// </summary>
internal sealed class TextTables
{
    private static TextTables? shipped;

    private readonly Func<string, IReadOnlyList<string?>?> tableOf;
    private readonly Dictionary<string, int> positions = new(InvariantIgnoreCase.Instance);
    private readonly Dictionary<string, bool[]> placeholdersChecked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool[]> placeholdersSame = new(StringComparer.Ordinal);

    public TextTables(IReadOnlyList<string?> keys, Func<string, IReadOnlyList<string?>?> tableOf)
    {
        var list = new string[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            list[i] = keys[i] ?? "";
            positions[list[i]] = i;
        }
        Keys = list;
        this.tableOf = tableOf;
    }

    public static TextTables Shipped => shipped ??= new TextTables(EN.listLine, code => code switch
    {
        "EN" => EN.listLine,
        "TR" => TR.listLine,
        "DE" => DE.listLine,
        "BR" => BR.listLine,
        "KO" => KO.listLine,
        "FR" => FR.listLine,
        "RU" => RU.listLine,
        "IT" => IT.listLine,
        "PL" => PL.listLine,
        "JA" => JA.listLine,
        "ES" => ES.listLine,
        "ZH" => ZH.listLine,
        _ => null,
    });

    public IReadOnlyList<string> Keys { get; }

    /// <summary>The last position whose key equals the text ignoring case.</summary>
    public bool Find(string text, out int position) => positions.TryGetValue(text, out position);

    /// <summary>Codes are compared exactly: "en" is no code.</summary>
    public bool Recognised(string code) => tableOf(code) != null;

    public IReadOnlyList<string?> Table(string code) => tableOf(code) ?? [];

    /// <summary>Whether a text has the same placeholders ({0}, {1}, ...) as its key, and no broken brace.</summary>
    public bool SamePlaceholders(string code, int position, string text)
    {
        if (!placeholdersChecked.TryGetValue(code, out var done))
        {
            placeholdersChecked[code] = done = new bool[Keys.Count];
            placeholdersSame[code] = new bool[Keys.Count];
        }
        var same = placeholdersSame[code];
        if (!done[position])
        {
            done[position] = true;
            var key = Placeholders(Keys[position]);
            same[position] = key >= 0 && key == Placeholders(text);
        }
        return same[position];
    }

    /// <summary>The placeholder numbers of a format text as bits, or -1 when a brace is broken.</summary>
    internal static long Placeholders(string text)
    {
        long found = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                return -1;
            }
            if (c != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            var end = text.IndexOf('}', i + 1);
            if (end < 0) return -1;
            var number = 0;
            var j = i + 1;
            for (; j < end && char.IsAsciiDigit(text[j]); j++) number = Math.Min(number * 10 + (text[j] - '0'), 64);
            if (j == i + 1 || number >= 63 || (j < end && text[j] != ',' && text[j] != ':')) return -1;
            found |= 1L << number;
            i = end;
        }
        return found;
    }
}

/// <summary>Equality of texts after lower-casing by invariant rules, whatever the device's culture.</summary>
internal sealed class InvariantIgnoreCase : IEqualityComparer<string>
{
    public static readonly InvariantIgnoreCase Instance = new();

    public bool Equals(string? x, string? y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x == null || y == null || x.Length != y.Length) return false;
        for (var i = 0; i < x.Length; i++)
            if (x[i] != y[i] && char.ToLowerInvariant(x[i]) != char.ToLowerInvariant(y[i])) return false;
        return true;
    }

    public int GetHashCode(string text)
    {
        var hash = new HashCode();
        foreach (var c in text) hash.Add(char.ToLowerInvariant(c));
        return hash.ToHashCode();
    }
}
