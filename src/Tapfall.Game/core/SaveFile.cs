using System.Formats.Nrbf;
using System.Globalization;
using System.Runtime.Serialization;
using System.Text;
using System.Text.Json;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The counters and level records of one save, as read from or written to its JSON text.</summary>
public sealed class SaveValues
{
    public int playerCoin;
    public int openedLevel;
    public int singleBreaker;
    public int rowBreaker;
    public int columnBreaker;
    public int rainbowBreaker;
    public int ovenBreaker;
    public int beginFiveMoves;
    public int beginRainbow;
    public int beginBombBreaker;
    public int playerStars;
    public int playerPuan;
    public List<LevelStatistic> levelStatistics = new();
    public int giftAmount;
    public int toplamScore;
}

/// <summary>The save's JSON text: compact, members in a fixed order, every value an integer but the level list.</summary>
public static class SaveJson
{
    public static string Write(SaveValues v)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber(Configuration.player_coin, v.playerCoin);
            w.WriteNumber(Configuration.opened_level, v.openedLevel);
            w.WriteNumber(Configuration.single_breaker, v.singleBreaker);
            w.WriteNumber(Configuration.row_breaker, v.rowBreaker);
            w.WriteNumber(Configuration.column_breaker, v.columnBreaker);
            w.WriteNumber(Configuration.rainbow_breaker, v.rainbowBreaker);
            w.WriteNumber(Configuration.oven_breaker, v.ovenBreaker);
            w.WriteNumber(Configuration.begin_five_moves, v.beginFiveMoves);
            w.WriteNumber(Configuration.begin_rainbow, v.beginRainbow);
            w.WriteNumber(Configuration.begin_bomb_breaker, v.beginBombBreaker);
            w.WriteNumber(Configuration.player_stars, v.playerStars);
            w.WriteNumber(Configuration.player_puan, v.playerPuan);
            w.WriteStartArray(Configuration.level_statistics);
            foreach (var record in v.levelStatistics)
            {
                w.WriteStartObject();
                foreach (var (key, value) in record.Members) w.WriteNumber(key, value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber(Configuration.gift_amount, v.giftAmount);
            w.WriteNumber(Configuration.toplam_score, v.toplamScore);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads every member or nothing: a missing member, a value whose text is not a 32-bit integer
    /// or a level list that is not an array of objects throws <see cref="FormatException"/>.
    /// Numbers stored as JSON strings load; an opened level of 1 or less loads as 1.
    /// </summary>
    public static SaveValues Read(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"the text is not JSON ({e.Message})"); }
        using (doc)
        {
            try { return Read(doc.RootElement); }
            // A name or text escaping half a surrogate pair ("\ud800") parses, but cannot be read as a string.
            catch (InvalidOperationException e) { throw new FormatException($"the text holds a broken escape ({e.Message})"); }
        }
    }

    private static SaveValues Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the text is not a JSON object");
        var v = new SaveValues
        {
            playerCoin = Int(root, Configuration.player_coin),
            openedLevel = Math.Max(1, Int(root, Configuration.opened_level)),
            singleBreaker = Int(root, Configuration.single_breaker),
            rowBreaker = Int(root, Configuration.row_breaker),
            columnBreaker = Int(root, Configuration.column_breaker),
            rainbowBreaker = Int(root, Configuration.rainbow_breaker),
            ovenBreaker = Int(root, Configuration.oven_breaker),
            beginFiveMoves = Int(root, Configuration.begin_five_moves),
            beginRainbow = Int(root, Configuration.begin_rainbow),
            beginBombBreaker = Int(root, Configuration.begin_bomb_breaker),
        };
        var list = Member(root, Configuration.level_statistics);
        if (list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"member \"{Configuration.level_statistics}\" is not an array");
        var index = 0;
        foreach (var element in list.EnumerateArray())
        {
            v.levelStatistics.Add(Record(element, index));
            index++;
        }
        v.playerStars = Int(root, Configuration.player_stars);
        v.playerPuan = Int(root, Configuration.player_puan);
        v.giftAmount = Int(root, Configuration.gift_amount);
        v.toplamScore = Int(root, Configuration.toplam_score);
        return v;
    }

    private static LevelStatistic Record(JsonElement element, int index)
    {
        var where = $"{Configuration.level_statistics}[{index}]";
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        var record = new LevelStatistic();
        foreach (var member in element.EnumerateObject())
            record[member.Name] = IntText(member.Value, $"{where}.{member.Name}");
        // Lookups read these three by name; a record without them cannot be used.
        foreach (var key in new[] { Configuration.level_number, Configuration.level_score, Configuration.level_star })
            if (!record.Has(key)) throw new FormatException($"{where} has no member \"{key}\"");
        return record;
    }

    private static JsonElement Member(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) ? value : throw new FormatException($"member \"{name}\" is missing");

    private static int Int(JsonElement root, string name) => IntText(Member(root, name), $"member \"{name}\"");

    // A value counts through its text form, so "12" in quotes loads like 12.
    private static int IntText(JsonElement value, string what)
    {
        var text = value.ValueKind switch
        {
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.String => value.GetString(),
            _ => null,
        };
        if (text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        throw new FormatException($"{what} is not a 32-bit integer ({value.GetRawText()})");
    }
}

/// <summary>
/// The save file's binary layout: a stream of the MS-NRBF format holding exactly one string record
/// (header, the string as object 1, end).
/// </summary>
public static class SaveFileFormat
{
    public static byte[] Encode(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        using var s = new MemoryStream(utf8.Length + 32);
        using (var w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0x00); // SerializedStreamHeader
            w.Write(1);          // RootId
            w.Write(-1);         // HeaderId
            w.Write(1);          // MajorVersion
            w.Write(0);          // MinorVersion
            w.Write((byte)0x06); // BinaryObjectString
            w.Write(1);          // ObjectId
            w.Write7BitEncodedInt(utf8.Length);
            w.Write(utf8);
            w.Write((byte)0x0B); // MessageEnd
        }
        return s.ToArray();
    }

    /// <summary>The string of a stream that holds one string record and nothing else; else <see cref="FormatException"/>.</summary>
    public static string Decode(byte[] bytes)
    {
        using var s = new MemoryStream(bytes, writable: false);
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            root = NrbfDecoder.Decode(s, out records, options: null, leaveOpen: true);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException
                                      or DecoderFallbackException or ArgumentException or IOException)
        {
            throw new FormatException($"not an MS-NRBF stream ({e.Message})");
        }
        if (root.RecordType != SerializationRecordType.BinaryObjectString || root is not PrimitiveTypeRecord<string> text)
            throw new FormatException($"its root record is {root.RecordType}, not a string");
        if (records.Count != 1)
            throw new FormatException($"it holds {records.Count} records, not one string");
        if (s.Position != s.Length)
            throw new FormatException($"{s.Length - s.Position} bytes follow the end of the stream");
        return text.Value;
    }
}

/// <summary>
/// Where the save lives: "items.dat" in the data folder (in memory when the world has none).
/// Every write is atomic and keeps the good file it replaces as "items.dat.bak". A file that
/// cannot be read whole is moved aside under a new name, never overwritten, and the last good copy
/// takes its place.
/// </summary>
public sealed class SaveFile
{
    private readonly string? path;
    private byte[]? current; // the bytes of the good file in place, if any
    private bool blocked;

    public SaveFile(string? dataFolder)
    {
        path = dataFolder == null ? null : Path.Combine(dataFolder, Configuration.game_data);
    }

    /// <summary>The file's path, null when kept in memory.</summary>
    public string? FilePath => path;
    public string BackupPath => (path ?? Configuration.game_data) + ".bak";

    /// <summary>The JSON text and values of the last good save, or null for a new player.</summary>
    public (string json, SaveValues values)? Load()
    {
        if (path == null) return current == null ? null : Parse(current);

        if (File.Exists(path))
        {
            if (TryRead(path, out var bytes, out var loaded, out var problem))
            {
                current = bytes;
                return loaded;
            }
            if (!KeepAside(path, problem)) return null;
        }
        if (!File.Exists(BackupPath)) return null;
        if (TryRead(BackupPath, out var backup, out var restored, out var backupProblem))
        {
            if (Put(path, backup)) current = backup;
            Log.Warn($"progress restored from {BackupPath}");
            return restored;
        }
        if (KeepAside(BackupPath, backupProblem)) Log.Warn("no good copy of the save is left; starting a new game");
        return null;
    }

    // Moves an unreadable file out of the way. If even that fails, writes are refused for this run
    // so the file is never overwritten.
    private bool KeepAside(string file, string problem)
    {
        try
        {
            var aside = AtomicFile.KeepAside(file, App.UtcNow);
            Log.Error($"save file {file} is unreadable ({problem}); kept it as {aside}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blocked = true;
            Log.Error($"save file {file} is unreadable ({problem}) and could not be moved aside ({e.Message}); " +
                      "it is left as it is and progress of this run is not saved");
            return false;
        }
    }

    /// <summary>The writes made so far, on disk or in memory.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Writes the save; false (and logged) when the disk refused, leaving the old file whole.</summary>
    public bool Write(string json)
    {
        var bytes = SaveFileFormat.Encode(json);
        if (path == null)
        {
            current = bytes;
            WriteCount++;
            return true;
        }
        if (blocked) return false;
        // The good file in place becomes the backup as the new one replaces it.
        if (!Put(path, bytes, current == null ? null : BackupPath)) return false;
        current = bytes;
        WriteCount++;
        return true;
    }

    /// <summary>The bytes of the good save in place (the file's, or the in-memory copy).</summary>
    public byte[]? CurrentBytes => current;

    private static bool Put(string file, byte[] bytes, string? backup = null)
    {
        try
        {
            AtomicFile.WriteAllBytes(file, bytes, backup);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write save file {file}: {e.Message}; the previous file is unchanged");
            return false;
        }
    }

    private bool TryRead(string file, out byte[] bytes, out (string, SaveValues) loaded, out string problem)
    {
        bytes = [];
        loaded = default;
        try
        {
            bytes = File.ReadAllBytes(file);
            loaded = Parse(bytes);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static (string, SaveValues) Parse(byte[] bytes)
    {
        var json = SaveFileFormat.Decode(bytes);
        return (json, SaveJson.Read(json));
    }

    public override string ToString() => path ?? Configuration.game_data + " (in memory)";
}
