using System.Globalization;
using System.Text.Json.Nodes;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The event analytics service: level progress, game over and named custom events.</summary>
public interface IEventAnalytics
{
    void LevelStart(string levelName, int levelIndex = 0);
    void LevelComplete(string levelName, int levelIndex = 0);
    void LevelFail(string levelName, int levelIndex = 0);
    void LevelSkip(string levelName, int levelIndex = 0);
    void GameOver(int levelIndex, string levelName);
    void CustomEvent(string name);
}

/// <summary>The second analytics service: level start and level up with the level number.</summary>
public interface ISecondAnalytics
{
    void LevelStart(int level);
    void LevelUp(int level);
}

/// <summary>The attribution tracker: level start, fail and complete by level number, and named view events.</summary>
public interface IAttributionTracker
{
    void LevelStart(string level);
    void LevelFail(string level);
    void LevelComplete(string level);
    void ViewEvent(string name, string customKey, string customValue);
}

/// <summary>Leaderboards and achievements.</summary>
public interface IGameServices
{
    bool IsInitialized { get; }
    /// <summary>Starts signing in; one of the two login events follows on a later frame.</summary>
    void Initialize();
    void ShowLeaderboard();
    void ShowAchievements();
    void ReportScore(string leaderboard, long score);
    void UnlockAchievement(string achievement);
    event Action? LoginSucceeded;
    event Action<string>? LoginFailed;
}

/// <summary>
/// Appends one JSON object per line to a file of the data folder, or keeps the lines in memory
/// when the world has none. A write that fails is reported once and the line kept in memory.
/// </summary>
public sealed class JsonLinesLog
{
    private readonly World world;
    private bool warned;

    public JsonLinesLog(World world, string fileName)
    {
        this.world = world;
        FileName = fileName;
        FilePath = world.DataFolder == null ? null : Path.Combine(world.DataFolder, fileName);
    }

    public string FileName { get; }
    public string? FilePath { get; }

    /// <summary>Every line written in this run (also when they go to the file).</summary>
    public List<string> Lines { get; } = new();

    public void Write(string eventName, params (string key, object? value)[] fields)
    {
        var text = JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("time", world.Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case string s: w.WriteString(key, s); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        });
        Lines.Add(text);
        if (FilePath == null) return;
        try
        {
            File.AppendAllText(FilePath, text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned) return;
            warned = true;
            Log.Warn($"could not append to {FilePath}: {e.Message}; further events are kept in memory only");
        }
    }
}

/// <summary>Local event analytics: one JSON line per event in analytics.jsonl.</summary>
public sealed class LocalEventAnalytics(World world) : IEventAnalytics
{
    public JsonLinesLog Log { get; } = new(world, "analytics.jsonl");
    public void LevelStart(string levelName, int levelIndex = 0) => Log.Write("level_start", ("level", levelName), ("index", levelIndex));
    public void LevelComplete(string levelName, int levelIndex = 0) => Log.Write("level_complete", ("level", levelName), ("index", levelIndex));
    public void LevelFail(string levelName, int levelIndex = 0) => Log.Write("level_fail", ("level", levelName), ("index", levelIndex));
    public void LevelSkip(string levelName, int levelIndex = 0) => Log.Write("level_skip", ("level", levelName), ("index", levelIndex));
    public void GameOver(int levelIndex, string levelName) => Log.Write("game_over", ("level", levelName), ("index", levelIndex));
    public void CustomEvent(string name) => Log.Write("custom", ("name", name));
}

/// <summary>Local second analytics: analytics2.jsonl.</summary>
public sealed class LocalSecondAnalytics(World world) : ISecondAnalytics
{
    public JsonLinesLog Log { get; } = new(world, "analytics2.jsonl");
    public void LevelStart(int level) => Log.Write("level_start", ("level", level));
    public void LevelUp(int level) => Log.Write("level_up", ("level", level));
}

/// <summary>Local attribution tracker: attribution.jsonl.</summary>
public sealed class LocalAttributionTracker(World world) : IAttributionTracker
{
    public JsonLinesLog Log { get; } = new(world, "attribution.jsonl");
    public void LevelStart(string level) => Log.Write("level_start", ("level", level));
    public void LevelFail(string level) => Log.Write("level_fail", ("level", level));
    public void LevelComplete(string level) => Log.Write("level_complete", ("level", level));
    public void ViewEvent(string name, string customKey, string customValue) =>
        Log.Write("view", ("name", name), ("key", customKey), ("value", customValue));
}

/// <summary>
/// Local game services: reports go to gameservices.jsonl; signing in always succeeds, its event
/// arriving on the next frame. The two screens are small popups of what was reported, in this run
/// and earlier ones (read back from the file): the best score of each leaderboard, the achievements
/// unlocked.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string LeaderboardPopup = "Prefabs/Services/Leaderboard";
    public const string AchievementsPopup = "Prefabs/Services/Achievements";

    private readonly World world;
    private long loginFrame = -1;
    private readonly Dictionary<string, long> best = new(StringComparer.Ordinal);
    private readonly HashSet<string> unlocked = new(StringComparer.Ordinal);
    private bool readBack;

    public LocalGameServices(World world)
    {
        this.world = world;
        Log = new JsonLinesLog(world, "gameservices.jsonl");
        world.AddTicker(Tick);
    }

    public JsonLinesLog Log { get; }
    public bool IsInitialized { get; private set; }
    public event Action? LoginSucceeded;
    public event Action<string>? LoginFailed;

    public void Initialize()
    {
        if (IsInitialized || loginFrame >= 0) return;
        loginFrame = world.Time.FrameCount;
    }

    private void Tick()
    {
        if (loginFrame < 0 || world.Time.FrameCount <= loginFrame) return;
        loginFrame = -1;
        IsInitialized = true;
        Log.Write("login");
        LoginSucceeded?.Invoke();
        _ = LoginFailed; // the local service never fails to sign in
    }

    public void ShowLeaderboard()
    {
        Log.Write("show_leaderboard");
        Open(LeaderboardPopup);
    }

    public void ShowAchievements()
    {
        Log.Write("show_achievements");
        Open(AchievementsPopup);
    }

    private static void Open(string template)
    {
        var canvas = SceneObject.Find("Canvas");
        if (canvas == null || Resources.Instantiate(template, canvas) == null)
            Engine.Log.Warn($"no screen to show {template} on");
    }

    public void ReportScore(string leaderboard, long score)
    {
        Log.Write("score", ("leaderboard", leaderboard), ("score", score));
        Fold(leaderboard, score);
    }

    public void UnlockAchievement(string achievement)
    {
        Log.Write("achievement", ("name", achievement));
        unlocked.Add(achievement);
    }

    /// <summary>The best score reported to a leaderboard, or null when none was.</summary>
    public long? BestScore(string leaderboard)
    {
        ReadBack();
        return best.TryGetValue(leaderboard, out var b) ? b : null;
    }

    /// <summary>Whether an achievement was ever unlocked.</summary>
    public bool IsUnlocked(string achievement)
    {
        ReadBack();
        return unlocked.Contains(achievement);
    }

    private void Fold(string leaderboard, long score)
    {
        if (!best.TryGetValue(leaderboard, out var b) || score > b) best[leaderboard] = score;
    }

    // Earlier runs' reports, once; a best score and a set of names do not mind seeing this run's twice.
    private void ReadBack()
    {
        if (readBack) return;
        readBack = true;
        if (Log.FilePath == null || !File.Exists(Log.FilePath)) return;
        string[] lines;
        try { lines = File.ReadAllLines(Log.FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"could not read {Log.FilePath}: {e.Message}; the game-services screens show this run only");
            return;
        }
        var bad = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            try
            {
                var o = JsonNode.Parse(line)?.AsObject();
                var kind = o?["event"]?.GetValue<string>();
                if (kind == "score") Fold(o!["leaderboard"]!.GetValue<string>(), o["score"]!.GetValue<long>());
                else if (kind == "achievement") unlocked.Add(o!["name"]!.GetValue<string>());
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or NullReferenceException)
            {
                bad++;
            }
        }
        if (bad > 0) Engine.Log.Warn($"{Log.FilePath}: skipped {bad} unreadable line(s); the others are shown");
    }
}
