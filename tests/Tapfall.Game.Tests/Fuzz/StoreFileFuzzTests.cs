/*
 * Feeds damaged settings files to KeyValueStore, whose constructor must either load them and leave
 * the disk alone, or move them whole to a settings.json.unreadable-* file, log an error and start
 * empty. The seed is a file that a real store wrote in RealStoreFile. Whatever loads is written,
 * read by a second store and written again, and both texts must match. Errors arrive through the
 * static Log, which the constructor hooks and Dispose releases.
 */
using Tapfall.Engine;
using Xunit.Abstractions;

namespace Tapfall.Game.Tests.Fuzz;

[Trait("Category", FuzzRun.Category)]
public sealed class StoreFileFuzzTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string folder = Directory.CreateTempSubdirectory("tapfall-store-fuzz-").FullName;
    private readonly ManualClock clock = new(new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc));
    private readonly List<string> errors = new();

    public StoreFileFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.Quiet = true;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // Log is static and outlives this instance: a handler left on it would keep filling this
        // list, and Quiet would stay set for later tests.
        Log.Written -= OnLog;
        Log.Quiet = false;
        // A folder that is still in use does not fail the test; exceptions other than IOException
        // still do.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private void OnLog(LogLevel level, string line)
    {
        if (level == LogLevel.Error) errors.Add(line);
    }

    /// <summary>A settings file as the game leaves it: lives, timers, switches, a stamp, a language.</summary>
    private byte[] RealStoreFile()
    {
        var path = Path.Combine(folder, "seed.json");
        var s = new KeyValueStore(path, clock);
        s.SetInt("Lives", 4);
        s.SetInt("RewardLives", 0);
        s.SetInt("CurrentEpisode", 3);
        s.SetInt("isNotifEnabled", 1);
        s.SetInt("playlevelcount", 57);
        s.SetFloat("timerForLife", 1234.5f);
        s.SetFloat("rewardLifeTime", 0f);
        s.SetString("DailyBonusTime", "2026-05-06T07:08:09.0000000Z");
        s.SetString("Language", "Türkçe");
        s.Flush();
        // Flush and WriteIfDirty must both come before the read below; the test counts the pair as
        // one write.
        s.WriteIfDirty();
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    [Fact]
    public void Every_mutated_store_file_loads_or_is_kept_aside_whole_and_what_loads_writes_back()
    {
        var path = Path.Combine(folder, "settings.json");
        FuzzRun.Check("store", Mutations.Of(("settings", RealStoreFile())), input =>
        {
            foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
            File.WriteAllBytes(path, input.Bytes);
            errors.Clear();

            var store = new KeyValueStore(path, clock);

            var aside = Directory.GetFiles(folder, "settings.json.unreadable-*");
            // The outcome is read off the disk. One file means refused; none goes on as loaded,
            // and two or more also go on and fail at Assert.Empty.
            if (aside.Length == 1)
            {
                Assert.Equal(input.Bytes, File.ReadAllBytes(aside[0]));
                Assert.False(File.Exists(path));
                Assert.Empty(store.Keys);
                Assert.Contains(errors, e => e.Contains(path) && e.Contains(aside[0]));
                return "refused";
            }
            Assert.Empty(aside);
            Assert.Equal(input.Bytes, File.ReadAllBytes(path));
            Assert.Empty(errors);

            // Whatever loaded is written back whole and reads back the same.
            store.Flush();
            store.WriteIfDirty();
            // No key was set after loading, so Flush alone has to be enough to make WriteIfDirty
            // write, and to write once.
            Assert.Equal(1, store.WriteCount);
            var written = File.ReadAllText(path);
            var again = new KeyValueStore(path, clock);
            Assert.Empty(errors);
            // Sorting both sides leaves the order of the keys out of the comparison.
            Assert.Equal(store.Keys.Order(StringComparer.Ordinal), again.Keys.Order(StringComparer.Ordinal));
            again.Flush();
            again.WriteIfDirty();
            Assert.Equal(written, File.ReadAllText(path));
            return "loaded";
        }, output);
    }
}
