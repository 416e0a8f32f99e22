/*
 * Serves settings from a local JSON file in two stages: a fetch fills one table, and Activate
 * copies it into the table that GetValue reads ahead of the defaults. SetDefaults has to come
 * before a fetch, because the defaults decide which keys of the file are accepted and with which
 * type. FetchAsync does its file work inside the call, but the task ends later, from a ticker
 * registered with the world. Both tables, the fetch time, the fetch numbers and a stamp of the
 * source go to a cache file after each fresh fetch or activation, and the constructor reads them
 * back.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The remote configuration service on this machine. Values come from "remote-config.json" in the
/// data folder (or the file given to it): one JSON object of key to value, each value of the type of
/// its registered default. No file is a successful fetch that sets nothing; a file that cannot be
/// read or is not an object is a failed fetch; a key whose value has the wrong type keeps its
/// default. Like a real service it targets by device: unless the file sets "Lang", the fetched
/// "Lang" is the code the start scene chose for the device language (FirstScene.LanguageCode). The last fetched and the activated values, with the
/// fetch time, are kept in "remote-config-cache.json" and served while younger than the cache expiry
/// and the file is unchanged. Fetches complete on the main thread, on a later frame.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote-config.json";
    public const string CacheFileName = "remote-config-cache.json";

    private readonly World world;
    private readonly string? explicitFile;
    /// <summary>
    /// Requests whose work is already done and whose task still has to end: the frame of the call,
    /// the task source, and the error, or null for success.
    /// </summary>
    private readonly List<(long frame, TaskCompletionSource done, Exception? error)> due = new();
    /// <summary>
    /// Holds only bool, long, double and string values, because Normalise converts or refuses the
    /// rest; TryTyped picks its case by these types.
    /// </summary>
    private Dictionary<string, object> defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a fetch succeeds or the cache supplies a table; an empty table still counts as
    /// fetched.
    /// </summary>
    private Dictionary<string, object>? fetched;
    private Dictionary<string, object>? active;
    private DateTime? fetchTime;
    // Each fresh fetch gets the next number; activation compares numbers, not clock times.
    private long fetchNumber;
    /// <summary>
    /// The fetch that the active table was copied from. With fetchNumber 3 and this at 2, a newer
    /// table waits for Activate; when both are 3, there is nothing to do.
    /// </summary>
    private long activeFetchNumber;
    /// <summary>
    /// Identifies the file content and language code behind the fetched table; a different stamp
    /// makes the cached values stale whatever their age.
    /// </summary>
    private string? sourceStamp;

    /// <summary>
    /// The world must be set before LoadCache, which finds the cache path through it.
    /// </summary>
    public LocalRemoteConfig(World world, string? file = null)
    {
        this.world = world;
        explicitFile = file;
        world.AddTicker(CompleteDue);
        LoadCache();
    }

    /// <summary>The values file this service reads, or null when it has none (no data folder).</summary>
    public string? SourceFile => explicitFile ?? (world.DataFolder != null ? Path.Combine(world.DataFolder, FileName) : null);

    /// <summary>
    /// Stays in the data folder even when an explicit values file is given. Null without a data
    /// folder, and then nothing is loaded or saved.
    /// </summary>
    public string? CacheFile => world.DataFolder != null ? Path.Combine(world.DataFolder, CacheFileName) : null;

    public RemoteDependencyStatus CheckDependencies() => RemoteDependencyStatus.Available;

    public Task<RemoteDependencyStatus> FixDependenciesAsync() => Task.FromResult(RemoteDependencyStatus.Available);

    public void SetDefaults(IReadOnlyDictionary<string, object> table)
    {
        // The table is built aside and assigned last, so a value that Normalise refuses throws
        // while the old defaults are still whole.
        var copy = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in table) copy[key] = Normalise(value);
        defaults = copy;
    }

    public bool HasActiveValues => active != null;

    public DateTime LastFetchTime => fetchTime ?? DateTime.MinValue;

    /// <summary>
    /// Only a RemoteFetchException travels through the task; another exception type would leave
    /// this call directly. A fetch served from the cache also ends its task on a later frame.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiry)
    {
        var done = new TaskCompletionSource();
        Exception? error = null;
        try { Fetch(cacheExpiry); }
        catch (RemoteFetchException e) { error = e; }
        due.Add((world.Time.FrameCount, done, error));
        return done.Task;
    }

    public bool Activate()
    {
        // Compares fetch numbers, not contents: a newer fetch returns true even when its values
        // equal the active ones.
        if (fetched == null || (active != null && activeFetchNumber == fetchNumber)) return false;
        // A copy keeps the active table separate from the fetched one.
        active = new Dictionary<string, object>(fetched, StringComparer.Ordinal);
        activeFetchNumber = fetchNumber;
        // Saved at once, so that the next run starts with these values active.
        SaveCache();
        return true;
    }

    public RemoteValue GetValue(string key)
    {
        // A key missing from the active table, for example one dropped for its wrong type, falls
        // through to the default, and a key unknown to both gives a null value marked Static.
        if (active != null && active.TryGetValue(key, out var remote)) return new RemoteValue(remote, RemoteValueSource.Remote);
        if (defaults.TryGetValue(key, out var fallback)) return new RemoteValue(fallback, RemoteValueSource.Default);
        return new RemoteValue(null, RemoteValueSource.Static);
    }

    // ---- fetching ----

    private void Fetch(TimeSpan cacheExpiry)
    {
        var now = world.Clock.UtcNow;
        var path = SourceFile;
        byte[]? bytes = null;
        // Without a path or a file, bytes stays null and the fetch goes on to succeed with "Lang"
        // alone.
        if (path != null && File.Exists(path))
        {
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Failed(path, e.Message);
            }
        }
        var lang = FirstScene.LanguageCode(world.Language);
        // The language code is part of the stamp because it can end up among the values: a changed
        // device language forces a fresh read even when the file is the same.
        var stamp = bytes == null ? $"none|{lang}" : $"{Convert.ToHexString(SHA256.HashData(bytes))}|{lang}";

        // Served from the cache: young enough (a clock set back counts as expired) and the same file.
        if (fetched != null && fetchTime is DateTime last && now >= last && now - last < cacheExpiry && stamp == sourceStamp)
            return;

        // Parse throws before the fields below are assigned, so a failed fetch leaves the earlier
        // values, time and number as they were.
        var values = bytes == null ? new Dictionary<string, object>(StringComparer.Ordinal) : Parse(path!, bytes);
        // Added after the type checks, so it needs no registered default. A "Lang" in the file
        // counts only when it has a default and matches its type; otherwise the device's code
        // fills the gap.
        if (!values.ContainsKey("Lang")) values["Lang"] = lang;
        fetched = values;
        fetchTime = now;
        // Raising the number is what lets the next Activate see that there is something new.
        fetchNumber++;
        sourceStamp = stamp;
        SaveCache();
    }

    /// <summary>
    /// Turns the bytes into checked values, or throws a RemoteFetchException for text that cannot
    /// be used as a whole. Comments and trailing commas are allowed, so the file can be edited by
    /// hand.
    /// </summary>
    private Dictionary<string, object> Parse(string path, byte[] bytes)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(Encoding.UTF8.GetString(bytes), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw Failed(path, $"it is not valid JSON ({e.Message})");
        }
        // Also catches a file holding just null, for which the parser returns a null node.
        if (root is not JsonObject obj) throw Failed(path, "it must be one JSON object of setting names to values");

        // The parser accepts some text it then cannot hand out: a key written twice, half a
        // surrogate pair in a name or a text.
        try { return Values(path, obj); }
        catch (ArgumentException e) { throw Failed(path, $"a setting is given twice ({e.Message})"); }
        catch (InvalidOperationException e) { throw Failed(path, $"it holds a text that is not valid ({e.Message})"); }
    }

    /// <summary>
    /// An unknown key or a wrong type costs only that entry and a warning, while malformed text
    /// throws and fails the whole fetch. Needs the defaults registered, since without them each key
    /// counts as unknown.
    /// </summary>
    private Dictionary<string, object> Values(string path, JsonObject obj)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, node) in obj)
        {
            // Checked before the lookup, so a malformed name fails the fetch even if no setting
            // has it.
            if (!IsWellFormed(key)) throw new InvalidOperationException($"the setting name \"{Printable(key)}\" holds half a surrogate pair");
            if (!defaults.TryGetValue(key, out var fallback))
            {
                Log.Warn($"remote configuration {path}: \"{key}\" is not a known setting; ignored");
                continue;
            }
            if (TryTyped(node, fallback, out var value)) values[key] = value;
            else Log.Warn($"remote configuration {path}: \"{key}\" must be {TypeName(fallback)}, not {Describe(node)}; it keeps its default {new RemoteValue(fallback, RemoteValueSource.Default).StringValue}");
        }
        return values;
    }

    /// <summary>
    /// Logs and returns the exception instead of throwing it, so callers write "throw Failed(...)"
    /// and the compiler knows that the path ends there.
    /// </summary>
    private static RemoteFetchException Failed(string path, string problem)
    {
        var e = new RemoteFetchException($"remote configuration {path} cannot be read: {problem}");
        Log.Warn(e.Message);
        return e;
    }

    /// <summary>
    /// Accepts a node only in the JSON type of the default, with no conversion from text. For a
    /// long default, 7 is accepted, while "7" in quotes and 7.5 are refused. On false, value holds
    /// the default.
    /// </summary>
    private static bool TryTyped(JsonNode? node, object fallback, out object value)
    {
        value = fallback;
        // A null, an object or a list is not a JsonValue and is refused here.
        if (node is not JsonValue v) return false;
        switch (fallback)
        {
            case bool:
                if (v.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = v.GetValue<bool>();
                return true;
            case long:
                if (v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<long>(out var l)) return false;
                value = l;
                return true;
            case double:
                // A whole number is fine for a real setting: 3 is stored as the double 3. One
                // beyond the range, such as 1e999, reads as infinity and is refused.
                if (v.GetValueKind() != JsonValueKind.Number || !double.IsFinite(v.GetValue<double>())) return false;
                value = v.GetValue<double>();
                return true;
            case string:
                if (v.GetValueKind() != JsonValueKind.String) return false;
                var text = v.GetValue<string>();
                // Throws instead of returning false, so this fails the fetch and does not fall
                // back to the default.
                if (!IsWellFormed(text)) throw new InvalidOperationException("a text holds half a surrogate pair");
                value = text;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// True when each high surrogate is directly followed by a low one; a matched pair is stepped
    /// over as one, and a surrogate left alone gives false.
    /// </summary>
    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    private static string Printable(string text) =>
        string.Concat(text.Select(c => char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    private static string TypeName(object fallback) => fallback switch
    {
        bool => "true or false",
        long => "a whole number",
        double => "a number",
        _ => "a text in quotes",
    };

    /// <summary>
    /// Plain values are shown as JSON, so the warning tells the text "5", with its quotes, from the
    /// number 5.
    /// </summary>
    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        _ => node.ToJsonString(),
    };

    /// <summary>
    /// Widens the smaller number types so that later type tests need one case for whole numbers and
    /// one for reals. A float keeps its exact value: 0.1f becomes about 0.10000000149.
    /// </summary>
    private static object Normalise(object value) => value switch
    {
        bool or string or long or double => value,
        int i => (long)i,
        short s => (long)s,
        float f => (double)f,
        _ => throw new ArgumentException($"a remote default must be a switch, a number or a text, not {value.GetType().Name}"),
    };

    private void CompleteDue()
    {
        // Completed on the frame after the request, so callers never see it inside their own call.
        for (var i = 0; i < due.Count; i++)
        {
            var (frame, done, error) = due[i];
            if (world.Time.FrameCount <= frame) continue;
            // Removed before the task ends, because code awaiting it may run inside the completion
            // and ask for another fetch. Stepping i back keeps the next entry from being skipped,
            // and a request added meanwhile carries the current frame, so it waits.
            due.RemoveAt(i--);
            if (error != null) done.TrySetException(error);
            else done.TrySetResult();
        }
    }

    // ---- the cache ----

    private void LoadCache()
    {
        var path = CacheFile;
        if (path == null || !File.Exists(path)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            // Thrown inside the try so that a wrong shape takes the same reset as broken JSON.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            // RoundtripKind matches the "O" format of SaveCache and keeps the time as UTC, which
            // the age check in Fetch compares with the clock.
            fetchTime = Member(root, "fetchTime") is { } time
                ? DateTime.Parse(time.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind) : null;
            fetchNumber = Member(root, "fetchNumber")?.GetInt64() ?? 0;
            activeFetchNumber = Member(root, "activeFetchNumber")?.GetInt64() ?? 0;
            sourceStamp = Member(root, "source")?.GetString();
            fetched = ReadValues(Member(root, "fetched"));
            active = ReadValues(Member(root, "active"));
            // A time without values would report a fetch that left nothing to serve.
            if (fetched == null) fetchTime = null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"remote configuration cache {path} is unreadable ({e.Message}); the next fetch reads the values afresh");
            // The failure may come after some fields were already set, so all are cleared together
            // and no half-loaded state remains.
            fetched = active = null;
            fetchTime = null;
            fetchNumber = activeFetchNumber = 0;
            sourceStamp = null;
        }
    }

    /// <summary>
    /// Writes the whole state each time. A failed write is only logged: the values in memory stay
    /// in use and just do not reach the next run.
    /// </summary>
    private void SaveCache()
    {
        var path = CacheFile;
        if (path == null) return;
        try
        {
            AtomicFile.WriteAllText(path, JsonText.Write(w =>
            {
                w.WriteStartObject();
                if (fetchTime is DateTime time) w.WriteString("fetchTime", time.ToString("O", CultureInfo.InvariantCulture));
                else w.WriteNull("fetchTime");
                w.WriteNumber("fetchNumber", fetchNumber);
                if (sourceStamp != null) w.WriteString("source", sourceStamp);
                else w.WriteNull("source");
                WriteValues(w, "fetched", fetched);
                w.WriteNumber("activeFetchNumber", activeFetchNumber);
                WriteValues(w, "active", active);
                w.WriteEndObject();
            }, indented: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Warn($"could not write the remote configuration cache {path}: {e.Message}");
        }
    }

    // A member that is there and not null (a missing one and a null one read alike).
    private static JsonElement? Member(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    /// <summary>
    /// Null stays null and an empty object gives an empty table, a difference that HasActiveValues
    /// depends on. A number that fits a long comes back as one, so a saved double 2 returns as the
    /// long 2; RemoteValue converts it on reading.
    /// </summary>
    private static Dictionary<string, object>? ReadValues(JsonElement? element)
    {
        if (element is not { } obj) return null;
        if (obj.ValueKind != JsonValueKind.Object) throw new FormatException("values are not an object");
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var member in obj.EnumerateObject())
        {
            var (key, v) = (member.Name, member.Value);
            // Add: a key written twice is refused (ArgumentException), as it always was.
            values.Add(key, v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.String => v.GetString()!,
                JsonValueKind.Number when v.TryGetInt64(out var l) => l,
                JsonValueKind.Number when v.TryGetDouble(out var d) && double.IsFinite(d) => d,
                JsonValueKind.Number => throw new FormatException($"value of \"{key}\" is beyond the range of a number"),
                JsonValueKind.Object or JsonValueKind.Array => throw new FormatException($"value of \"{key}\" is not plain"),
                _ => throw new FormatException($"value of \"{key}\" is not a switch, number or text"),
            });
        }
        return values;
    }

    private static void WriteValues(Utf8JsonWriter w, string name, Dictionary<string, object>? values)
    {
        if (values == null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        // Sorted so that equal tables are written in the same order.
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var value = values[key];
            switch (value)
            {
                case bool b: w.WriteBoolean(key, b); break;
                case long l: w.WriteNumber(key, l); break;
                case double d: w.WriteNumber(key, d); break;
                // The cast relies on string being the only type left after the three cases above.
                default: w.WriteString(key, (string)value); break;
            }
        }
        w.WriteEndObject();
    }
}

/// <summary>A fetch of the remote configuration that got nothing.</summary>
public sealed class RemoteFetchException(string message) : Exception(message);
