using System.Text.Json;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// One text table as compiled into the game (assets/texts/CODE.json): per position the English key
/// and this language's text, or null where it has none yet.
/// </summary>
public sealed class TextTableFile
{
    public const string ResourcePrefix = "texts/";

    /// <summary>The twelve codes, in the order the tables are listed.</summary>
    public static readonly IReadOnlyList<string> Codes = ["EN", "TR", "DE", "BR", "KO", "FR", "RU", "IT", "PL", "JA", "ES", "ZH"];

    private TextTableFile(string code, string[] keys, string?[] texts)
    {
        Code = code;
        Keys = keys;
        Texts = texts;
    }

    public string Code { get; }
    public IReadOnlyList<string> Keys { get; }
    public IReadOnlyList<string?> Texts { get; }

    /// <summary>The embedded table of a code. A table that cannot be read is reported and is empty, so every text shows in English.</summary>
    public static TextTableFile Embedded(string code)
    {
        var name = ResourcePrefix + code + ".json";
        using var stream = typeof(TextTableFile).Assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            Log.Error($"text table {name} is not in the game");
            return new TextTableFile(code, [], []);
        }
        try
        {
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Parse(code, bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"text table {name} cannot be read: {e.Message}");
            return new TextTableFile(code, [], []);
        }
    }

    /// <summary>
    /// Reads a table from its JSON: an array of {"key": text, "text": text or null}; a member given
    /// twice counts as its last. Read straight through, token by token: the table is read once, at
    /// start, and a document tree of it would be garbage at once.
    /// </summary>
    public static TextTableFile Parse(string code, ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            throw new FormatException("it must be a JSON array of {\"key\", \"text\"} entries");
        var keys = new List<string>();
        var texts = new List<string?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var position = keys.Count;
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new FormatException($"entry {position} has no \"key\" text");
            string? key = null, text = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                bool isKey = reader.ValueTextEquals("key"u8), isText = reader.ValueTextEquals("text"u8);
                reader.Read();
                var value = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                reader.Skip(); // past an object or array value; a no-op for the others
                if (isKey) key = value;
                else if (isText) text = value;
            }
            if (key == null) throw new FormatException($"entry {position} has no \"key\" text");
            keys.Add(key);
            texts.Add(text);
        }
        reader.Read(); // anything after the array is not JSON of one table: the reader throws
        return new TextTableFile(code, keys.ToArray(), texts.ToArray());
    }
}

// The twelve tables: each builds its list from its embedded file the first time it is used.
// Position = text id; EN's texts are the keys.
public static class EN
{
    public static readonly IReadOnlyList<string?> listLine;
    static EN() => listLine = TextTableFile.Embedded(nameof(EN)).Keys;
}

public static class TR
{
    public static readonly IReadOnlyList<string?> listLine;
    static TR() => listLine = TextTableFile.Embedded(nameof(TR)).Texts;
}

public static class DE
{
    public static readonly IReadOnlyList<string?> listLine;
    static DE() => listLine = TextTableFile.Embedded(nameof(DE)).Texts;
}

public static class BR
{
    public static readonly IReadOnlyList<string?> listLine;
    static BR() => listLine = TextTableFile.Embedded(nameof(BR)).Texts;
}

public static class KO
{
    public static readonly IReadOnlyList<string?> listLine;
    static KO() => listLine = TextTableFile.Embedded(nameof(KO)).Texts;
}

public static class FR
{
    public static readonly IReadOnlyList<string?> listLine;
    static FR() => listLine = TextTableFile.Embedded(nameof(FR)).Texts;
}

public static class RU
{
    public static readonly IReadOnlyList<string?> listLine;
    static RU() => listLine = TextTableFile.Embedded(nameof(RU)).Texts;
}

public static class IT
{
    public static readonly IReadOnlyList<string?> listLine;
    static IT() => listLine = TextTableFile.Embedded(nameof(IT)).Texts;
}

public static class PL
{
    public static readonly IReadOnlyList<string?> listLine;
    static PL() => listLine = TextTableFile.Embedded(nameof(PL)).Texts;
}

public static class JA
{
    public static readonly IReadOnlyList<string?> listLine;
    static JA() => listLine = TextTableFile.Embedded(nameof(JA)).Texts;
}

public static class ES
{
    public static readonly IReadOnlyList<string?> listLine;
    static ES() => listLine = TextTableFile.Embedded(nameof(ES)).Texts;
}

public static class ZH
{
    public static readonly IReadOnlyList<string?> listLine;
    static ZH() => listLine = TextTableFile.Embedded(nameof(ZH)).Texts;
}
