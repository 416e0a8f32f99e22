using Tapfall.Engine;

namespace Tapfall.Game.Tests.Support;

/// <summary>
/// A headless world on a stepped clock: frames of a fixed game-time step, a manual wall clock, a
/// seeded random source, an in-memory store (or a temporary data folder), and the log lines written.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(int seed = 1, bool dataFolder = false, DateTime? now = null, float frameStep = 1f / 60f,
        DeviceLanguage language = DeviceLanguage.English)
    {
        if (dataFolder)
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "tapfall-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
        }
        Clock = new ManualClock(now ?? new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        Log.Written += Record;
        Log.Quiet = true;
        Host = new HeadlessHost(new WorldOptions { DataFolder = DataFolder, Seed = seed, Clock = Clock, Language = language }, frameStep);
    }

    public string? DataFolder { get; }
    public ManualClock Clock { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    // Room from the start, so a line logged while a test counts bytes does not grow the list.
    public List<string> Lines { get; } = new(1024);

    /// <summary>Makes the long-lived core objects (configuration, save data) as the start scene would.</summary>
    public GameHarness WithCore(string edition = EditionProfiles.Default)
    {
        CoreSetup.EnsureLongLivedObjects(edition);
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);
    public bool RunUntil(Func<bool> condition, float limitSeconds) => Host.RunUntil(condition, limitSeconds);

    private void Record(LogLevel level, string line)
    {
        lock (Lines) Lines.Add(line);
    }

    public void Dispose()
    {
        Log.Written -= Record;
        Log.Quiet = false;
        Host.Shutdown();
        if (DataFolder != null) try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
