using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Tapfall.Engine;

/// <summary>Writes a file so that a reader sees either the old or the new contents whole.</summary>
public static class AtomicFile
{
    /// <summary>Test hook: called before each step ("open", "write", "flush", "rename"); throwing simulates a fault there.</summary>
    public static Action<string, string>? FaultHook { get; set; }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, backupPath: null);

    /// <summary>
    /// Writes the file as above; with <paramref name="backupPath"/>, the file it replaces becomes that
    /// backup (linked, not copied, so the backup costs no second write). The file itself is never missing.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        try
        {
            FaultHook?.Invoke("open", path);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                FaultHook?.Invoke("write", path);
                var half = bytes.Length / 2;
                stream.Write(bytes[..half]);
                FaultHook?.Invoke("write-half", path);
                stream.Write(bytes[half..]);
                FaultHook?.Invoke("flush", path);
                stream.Flush(flushToDisk: true);
            }
            FaultHook?.Invoke("rename", path);
            if (backupPath != null && File.Exists(path)) File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Moves an unreadable file aside under a new name that never overwrites an earlier one.</summary>
    public static string KeepAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.unreadable-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }
}

/// <summary>
/// JSON text made by a writer, compact or indented as the files of the data folder are: the same text
/// a document tree would give, without building the tree.
/// </summary>
public static class JsonText
{
    public static string Write(Action<Utf8JsonWriter> write, bool indented = false)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented })) write(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

/// <summary>
/// The persistent key-value store: integers, floats and texts in one JSON file of the data folder.
/// Flush only marks it dirty; the file is written once at the end of that frame, and at pause and quit,
/// unless it would get the bytes it already holds.
/// </summary>
public sealed class KeyValueStore
{
    private enum Kind { Int, Float, Text }

    private readonly Dictionary<string, (Kind kind, long i, float f, string? s)> values = new();
    private readonly string? path;
    private bool dirty;
    private bool blocked; // the unreadable file could not be moved aside, so it is never overwritten
    private string[]? sortedKeys; // the keys in file order; null after a key comes or goes
    private readonly ArrayBufferWriter<byte> buffer = new();
    private Utf8JsonWriter? writer;
    private byte[] written = []; // what the last write put in the file
    private int writtenLength; // 0 before the first write

    /// <summary>An in-memory store (tests, or no data folder).</summary>
    public KeyValueStore() { }

    public KeyValueStore(string path, IWallClock clock)
    {
        this.path = path;
        Load(clock);
    }

    public string? FilePath => path;
    public int WriteCount { get; private set; }
    public bool IsDirty => dirty;
    public IEnumerable<string> Keys => values.Keys;

    private void Load(IWallClock clock)
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var loaded = Parse(Encoding.UTF8.GetBytes(File.ReadAllText(path)));
            foreach (var (k, v) in loaded) values[k] = v;
            sortedKeys = null;
        }
        // ArgumentException: a key written twice; InvalidOperationException: a value of the wrong kind,
        // or a text escaping half a surrogate pair.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException
                                      or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            sortedKeys = null;
            try
            {
                var aside = AtomicFile.KeepAside(path, clock.UtcNow);
                Log.Error($"settings store {path} is unreadable ({e.Message}); kept it as {aside} and started empty");
            }
            catch (Exception moveFailed) when (moveFailed is IOException or UnauthorizedAccessException)
            {
                // Writing now would overwrite the only copy of the player's settings.
                blocked = true;
                Log.Error($"settings store {path} is unreadable ({e.Message}) and could not be moved aside " +
                          $"({moveFailed.Message}); it is left as it is and settings of this run are not saved");
            }
        }
    }

    // Read token by token: {"key": {"int" | "float" | "text": value}, ...}.
    private static Dictionary<string, (Kind, long, float, string?)> Parse(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("not a JSON object");
        var loaded = new Dictionary<string, (Kind, long, float, string?)>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject || !reader.Read() || reader.TokenType != JsonTokenType.PropertyName)
                throw new FormatException($"entry \"{key}\" is not one typed value");
            var type = reader.GetString();
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null) throw new FormatException($"entry \"{key}\" has no value");
            // Add: a key written twice is refused (ArgumentException), as it always was.
            loaded.Add(key, type switch
            {
                "int" => (Kind.Int, reader.TokenType == JsonTokenType.Number ? reader.GetInt64() : throw Wrong(key), 0f, null),
                "float" => (Kind.Float, 0, Finite(reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw Wrong(key), key), null),
                "text" => (Kind.Text, 0, 0f, reader.TokenType == JsonTokenType.String ? reader.GetString() : throw Wrong(key)),
                _ => throw new FormatException($"entry \"{key}\" has unknown type \"{type}\""),
            });
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject) throw new FormatException($"entry \"{key}\" is not one typed value");
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new FormatException("not a JSON object");
        reader.Read(); // anything after the object: the reader throws
        return loaded;

        static Exception Wrong(string key) => new InvalidOperationException($"entry \"{key}\" holds a value of the wrong kind");
    }

    // JSON has no infinity or NaN: such a value could never be written back.
    private static float Finite(float f, string key) =>
        float.IsFinite(f) ? f : throw new FormatException($"entry \"{key}\" is beyond the range of a float");

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Int ? (int)Math.Clamp(v.i, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Text ? v.s ?? defaultValue : defaultValue;

    /// <summary>Room for this many keys more than it holds, so the first writes of new keys in play grow nothing.</summary>
    public void Expect(int newKeys) => values.EnsureCapacity(values.Count + Math.Max(0, newKeys));

    public void SetInt(string key, int value) => Set(key, (Kind.Int, value, 0f, null));
    /// <summary>Infinity and NaN are refused (logged): the file could not hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"settings store: {value} for \"{key}\" is not a finite number; kept the previous value");
            return;
        }
        Set(key, (Kind.Float, 0, value, null));
    }
    public void SetString(string key, string value) => Set(key, (Kind.Text, 0, 0f, value));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) sortedKeys = null;
    }

    public void DeleteAll()
    {
        values.Clear();
        sortedKeys = null;
    }

    private void Set(string key, (Kind, long, float, string?) value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        slot = value;
        if (!existed) sortedKeys = null;
    }

    /// <summary>Asks for the store to be written; it is, once, at the end of the frame.</summary>
    public void Flush() => dirty = true;

    /// <summary>Writes the file if anything asked for it since the last write.</summary>
    public void WriteIfDirty()
    {
        if (!dirty) return;
        dirty = false;
        if (path == null) { WriteCount++; return; }
        if (blocked) return;
        try
        {
            var bytes = Serialize();
            // A flush that changed nothing (a value set to what it was) costs no write.
            if (writtenLength > 0 && bytes.SequenceEqual(written.AsSpan(0, writtenLength))) return;
            AtomicFile.WriteAllBytes(path, bytes);
            WriteCount++;
            if (written.Length < bytes.Length) written = new byte[bytes.Length * 2];
            bytes.CopyTo(written);
            writtenLength = bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            dirty = true;
            Log.Error($"could not write settings store {path}: {e.Message}");
        }
    }

    // The file is written in key order, indented, through one reused buffer and writer: a write
    // allocates only what the file system needs.
    private ReadOnlySpan<byte> Serialize()
    {
        if (sortedKeys == null)
        {
            sortedKeys = new string[values.Count];
            values.Keys.CopyTo(sortedKeys, 0);
            Array.Sort(sortedKeys, StringComparer.Ordinal);
        }
        buffer.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else writer.Reset(buffer);
        writer.WriteStartObject();
        foreach (var key in sortedKeys)
        {
            var v = values[key];
            writer.WritePropertyName(key);
            writer.WriteStartObject();
            switch (v.kind)
            {
                case Kind.Int: writer.WriteNumber("int"u8, v.i); break;
                case Kind.Float: writer.WriteNumber("float"u8, v.f); break;
                default: writer.WriteString("text"u8, v.s); break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }
}

/// <summary>Static access to the current world's store, for game code.</summary>
public static class Store
{
    private static KeyValueStore S => World.Current.Store;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Flush() => S.Flush();
}
