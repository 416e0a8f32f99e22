using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Translates a screen text by its English form: the text is found among the keys of the English
/// table ignoring case (invariant rules, so a Turkish device still finds "FREE SPIN"), and the entry
/// at the same position of the current language's table (<see cref="Configuration.Lang"/>) is
/// shown. As a component on a label (or a world text) it translates that text once, on its first
/// frame; the static lookups translate texts set from code.
/// </summary>
public sealed class Language : Component
{
    private const int ChineseGapFirst = 212, ChineseGapLast = 226;

    private static TextTables tables = TextTables.Shipped;
    private static World? reportedIn;
    private static readonly HashSet<string> missingKeys = new(StringComparer.Ordinal);
    private static readonly HashSet<(string, int)> missingTexts = new();

    protected override void OnStart()
    {
        var code = Configuration.instance?.Lang;
        try
        {
            if (code == "EN") CheckKey();
            else TranslateControl();
        }
        catch (Exception e)
        {
            // A wrong entry never stops a screen: the label keeps what it shows.
            Log.Warn($"translation of \"{Escape(Read())}\" failed: {e.Message}");
        }
    }

    /// <summary>Translates this object's label from its current text.</summary>
    public void TranslateControl()
    {
        if (tables.Find(Read(), out var position)) StartTranslate(position);
        else ReportMissingKey(Read());
    }

    /// <summary>Sets this object's label to the current language's entry at a position; English and unknown codes change nothing.</summary>
    public void StartTranslate(int Satır)
    {
        var code = Configuration.instance?.Lang;
        if (code == null || code == "EN" || !tables.Recognised(code)) return;
        if (code == "ZH" && Satır >= ChineseGapFirst && Satır <= ChineseGapLast) return;
        if (Entry(code, Satır) is { } text) Write(text);
    }

    private void CheckKey()
    {
        if (!tables.Find(Read(), out _)) ReportMissingKey(Read());
    }

    private string Read()
    {
        var label = GetComponent<Label>();
        if (label != null) return label.Text;
        return GetComponent<TextRenderer>()?.Text ?? "";
    }

    private void Write(string text)
    {
        var label = GetComponent<Label>();
        if (label != null) { label.Text = text; return; }
        var world = GetComponent<TextRenderer>();
        if (world != null) world.Text = text;
    }

    // ---- static lookups ----

    /// <summary>
    /// Sets the label to the key, then to the current language's text followed by " a b" (a left
    /// out when 0); a text that is no key stays as given, without a or b.
    /// </summary>
    public static void StartGlobalTranslateWord(Label label, string? word, int a = 0, string? b = "")
    {
        label.Text = word ?? "";
        if (Translated(label.Text, a, b) is { } text) label.Text = text;
    }

    public static void StartGlobalTranslateWord(TextRenderer label, string? word, int a = 0, string? b = "")
    {
        label.Text = word ?? "";
        if (Translated(label.Text, a, b) is { } text) label.Text = text;
    }

    /// <summary>As <see cref="StartGlobalTranslateWord(Label, string?, int, string?)"/> with the label's own text as the key; no key leaves the label alone.</summary>
    public static void StartGlobalTranslate(Label label, int a = 0, string? b = "")
    {
        if (Translated(label.Text, a, b) is { } text) label.Text = text;
    }

    public static void StartGlobalTranslate(TextRenderer label, int a = 0, string? b = "")
    {
        if (Translated(label.Text, a, b) is { } text) label.Text = text;
    }

    /// <summary>The current language's text for an English key, or "" when the text is no key.</summary>
    public static string TranslateWord(string word)
    {
        if (tables.Find(word, out var position)) return StaticEntry(position);
        ReportMissingKey(word);
        return "";
    }

    /// <summary>
    /// Translates a key and fills its placeholders {0}, {1} with the values (invariant digits). A
    /// text that is no key is filled in as it stands; a text that cannot be filled shows unfilled.
    /// Never throws.
    /// </summary>
    public static string FormatWord(string word, params object?[] values)
    {
        word ??= "";
        string text;
        if (tables.Find(word, out var position)) text = StaticEntry(position);
        else
        {
            ReportMissingKey(word);
            text = word;
        }
        values ??= [];
        try { return string.Format(CultureInfo.InvariantCulture, text, values); }
        catch (FormatException)
        {
            Log.Warn($"text \"{Escape(text)}\" cannot be filled with {values.Length} value(s)");
            return text;
        }
    }

    /// <summary>Whether a text is one of the English keys (ignoring case).</summary>
    public static bool IsKey(string? text) => text != null && tables.Find(text, out _);

    private static string? Translated(string key, int a, string? b)
    {
        if (!tables.Find(key, out var position))
        {
            ReportMissingKey(key);
            return null;
        }
        var text = StaticEntry(position);
        return a != 0
            ? text + " " + a.ToString(CultureInfo.InvariantCulture) + " " + (b ?? "")
            : text + " " + (b ?? "");
    }

    // The static lookups know all twelve codes and use English for any other; where a table has no
    // text (Chinese 212-226 among them) they show the English key.
    private static string StaticEntry(int position)
    {
        var code = Configuration.instance?.Lang;
        if (code == null || !tables.Recognised(code) || code == "EN") return tables.Keys[position];
        if (code == "ZH" && position >= ChineseGapFirst && position <= ChineseGapLast) return tables.Keys[position];
        return Entry(code, position) ?? tables.Keys[position];
    }

    // The entry of a recognised code's table at a position, or null (reported once) when it has
    // none or its placeholders are not the key's.
    private static string? Entry(string code, int position)
    {
        var table = tables.Table(code);
        var text = position < table.Count ? table[position] : null;
        if (text == null)
        {
            if (!(code == "ZH" && position >= ChineseGapFirst && position <= ChineseGapLast))
                ReportOnce(missingTexts, (code, position), $"translation missing: {code} {position} \"{Escape(tables.Keys[position])}\"");
            return null;
        }
        if (!tables.SamePlaceholders(code, position, text))
        {
            ReportOnce(missingTexts, (code, position), $"translation placeholders differ from the key's: {code} {position} \"{Escape(text)}\"");
            return null;
        }
        return text;
    }

    private static void ReportMissingKey(string text)
    {
        if (!HasLetter(text)) return; // numbers and signs are not translated
        ReportOnce(missingKeys, text, $"text key missing: \"{Escape(text)}\"");
    }

    private static void ReportOnce<T>(HashSet<T> reported, T what, string line)
    {
        // Once per run of a world, so every test (and every start) hears of it.
        var world = World.HasCurrent ? World.Current : null;
        if (!ReferenceEquals(world, reportedIn))
        {
            reportedIn = world;
            missingKeys.Clear();
            missingTexts.Clear();
        }
        if (reported.Add(what)) Log.Warn(line);
    }

    private static bool HasLetter(string text)
    {
        foreach (var c in text)
            if (char.IsLetter(c)) return true;
        return false;
    }

    private static string Escape(string text) => text.Replace("\n", "\\n", StringComparison.Ordinal);

    /// <summary>Puts other tables in place of the shipped ones until disposed (tests).</summary>
    internal static IDisposable UseTables(TextTables replacement)
    {
        var previous = tables;
        tables = replacement;
        return new Restore(() => tables = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
