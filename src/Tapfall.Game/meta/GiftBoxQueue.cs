using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Gift-box requests that could not open at once, because a box was open, the start scene was
/// running or the scene had no "Canvas". They wait in order in the store, so a reward booked by its
/// caller is shown even across scene loads and restarts, and open one by one once the way is clear.
/// </summary>
public static class GiftBoxQueue
{
    public const string StoreKey = "GiftBoxQueue";

    /// <summary>One waiting request, with the run flags its finishing step reads.</summary>
    public sealed record Entry(string Title, REWARD_TYPE Type, bool StarChallenge, bool LevelChallenge);

    /// <summary>The run flags of the box being opened, read by the popup at its set-up.</summary>
    public static (bool starChallenge, bool levelChallenge) Opening { get; private set; }

    private static readonly ConditionalWeakTable<World, List<Entry>> loaded = new();

    /// <summary>Kinds paid once per cycle: a second request of one is refused while one is open or waiting.</summary>
    public static bool OncePerCycle(REWARD_TYPE type) => type is REWARD_TYPE.DailyGiftBox or REWARD_TYPE.StarGiftBox
        or REWARD_TYPE.ScoreGiftBox or REWARD_TYPE.MissionChallengeGiftBox or REWARD_TYPE.StarChallengeGiftBox
        or REWARD_TYPE.LevelChallengeGiftBox;

    public static IReadOnlyList<Entry> Waiting => Entries();

    /// <summary>The open popup's object, if any.</summary>
    public static SceneObject? OpenBox() => SceneObject.FindIncludingInactive(RewardBox.CloneName);

    /// <summary>
    /// Opens the box now when it can, else queues it; a once-per-cycle kind already open or waiting
    /// is refused. Returns whether the request was taken (opened or queued).
    /// </summary>
    public static bool Request(Configuration config, string title, REWARD_TYPE type)
    {
        var open = OpenBox();
        if (OncePerCycle(type))
        {
            var openType = open?.GetComponent<RewardBox>()?.Type;
            if ((open != null && openType == type) || Entries().Exists(e => e.Type == type))
            {
                Log.Info($"gift box \"{title}\" refused: one of its kind is open or waiting");
                return false;
            }
        }
        var entry = new Entry(title, type, config.StarChallenge, config.GiftBox);
        if (open == null && Entries().Count == 0 && CanOpenHere() is { } canvas)
        {
            Open(config, entry, canvas);
            return true;
        }
        var list = Entries();
        list.Add(entry);
        Save(list);
        Log.Info($"gift box \"{title}\" waits ({list.Count} waiting)");
        return true;
    }

    /// <summary>Opens the first waiting box when none is open and a canvas of a playing scene is there.</summary>
    public static void Pump()
    {
        var list = Entries();
        if (list.Count == 0 || Configuration.instance is not { } config) return;
        if (OpenBox() != null || CanOpenHere() is not { } canvas) return;
        var entry = list[0];
        list.RemoveAt(0);
        Save(list);
        Open(config, entry, canvas);
    }

    private static SceneObject? CanOpenHere()
    {
        if (Scenes.Current == GameScenes.StartScene) return null;
        return SceneObject.Find("Canvas");
    }

    private static void Open(Configuration config, Entry entry, SceneObject canvas)
    {
        config.GiftBoxTitle = entry.Title;
        config.rewardType = entry.Type;
        Opening = (entry.StarChallenge, entry.LevelChallenge);
        if (Resources.Instantiate(Configuration.GiftBoxPath, canvas) == null)
            Log.Warn($"cannot open popup \"{Configuration.GiftBoxPath}\": no such template");
    }

    private static List<Entry> Entries()
    {
        var world = World.Current;
        if (loaded.TryGetValue(world, out var list)) return list;
        list = Parse(Store.GetString(StoreKey, ""));
        loaded.AddOrUpdate(world, list);
        return list;
    }

    // The queue's JSON is read and written by hand, member by member: the general serializer cost
    // about 4 MB at the start of a game with a box waiting (2.5 MB even with made-at-build metadata).
    private static List<Entry> Parse(string text)
    {
        if (text.Length == 0) return new();
        try
        {
            var list = Read(Encoding.UTF8.GetBytes(text));
            list.RemoveAll(e => e == null || e.Title == null || !Enum.IsDefined(e.Type) || e.Type == REWARD_TYPE.NONE);
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warn($"stored gift-box queue \"{StoreKey}\" cannot be read ({e.Message}); it is dropped");
            return new();
        }
    }

    // [{"title": text, "type": number, "starChallenge": switch, "levelChallenge": switch} or null, ...];
    // other members are passed over, a missing one reads as empty.
    private static List<Entry> Read(ReadOnlySpan<byte> json)
    {
        var list = new List<Entry>();
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType == JsonTokenType.Null) return list;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("the queue is not a list");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null) { list.Add(null!); continue; }
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a waiting box is not an object");
            string? title = null;
            var (type, star, level) = (REWARD_TYPE.NONE, false, false);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "title": title = reader.TokenType == JsonTokenType.Null ? null : reader.GetString(); break;
                    case "type": type = (REWARD_TYPE)reader.GetInt32(); break;
                    case "starChallenge": star = reader.GetBoolean(); break;
                    case "levelChallenge": level = reader.GetBoolean(); break;
                    default: reader.Skip(); break;
                }
            }
            list.Add(new Entry(title!, type, star, level));
        }
        reader.Read(); // anything after the list: the reader throws
        return list;
    }

    private static void Save(List<Entry> list)
    {
        if (list.Count == 0) Store.DeleteKey(StoreKey);
        else
            Store.SetString(StoreKey, JsonText.Write(w =>
            {
                w.WriteStartArray();
                foreach (var e in list)
                {
                    w.WriteStartObject();
                    w.WriteString("title", e.Title);
                    w.WriteNumber("type", (int)e.Type);
                    w.WriteBoolean("starChallenge", e.StarChallenge);
                    w.WriteBoolean("levelChallenge", e.LevelChallenge);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }));
        Store.Flush();
    }
}

/// <summary>Opens waiting gift boxes; lives on the configuration's object, so it runs in every scene.</summary>
public sealed class GiftBoxQueuePump : Component
{
    protected override void OnUpdate()
    {
        if (GiftBoxQueue.Waiting.Count > 0) GiftBoxQueue.Pump();
    }
}
