/*
 * Tests the remote configuration service that reads its values from a JSON file in the game's data
 * folder and keeps a cache beside it. Each test owns a temporary folder; Run starts a new core
 * world and service over it, so several runs in one test act as successive launches that share the
 * file and the cache. Fetch then drives one fetch and activation through the host's frame loop.
 * Log lines are checked as well as values, since a bad value or file must be reported with its
 * path.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Xunit;

namespace Tapfall.Game.Tests.CoreServices;

public sealed class LocalRemoteConfigTests : IDisposable
{
    /// <summary>
    /// One folder for the whole test, shared by its runs, so what one run caches is there for the
    /// next.
    /// </summary>
    private readonly string folder = CoreWorld.NewFolder();
    private readonly List<CoreWorld> worlds = new();

    private string ConfigFile => Path.Combine(folder, LocalRemoteConfig.FileName);

    /// <summary>
    /// One default or more of each type in use: 64-bit integer, boolean, string and double. The
    /// type of the default decides which JSON values the service accepts for that key.
    /// </summary>
    private static readonly Dictionary<string, object> Defaults = new()
    {
        ["FirstGoMap"] = 2L, ["AILive"] = true, ["Rate_Key"] = "Ratedus2", ["Lang"] = "EN", ["Ratio"] = 0.5,
    };

    // A new run of the game over the same data folder.
    private (CoreWorld world, LocalRemoteConfig service) Run(DateTime? now = null, DeviceLanguage language = DeviceLanguage.English)
    {
        // A null time leaves the choice of clock to CoreWorld; the cache test passes its own times
        // to control the age of a fetch.
        var w = new CoreWorld(folder, now: now);
        worlds.Add(w);
        w.World.Language = language;
        var s = new LocalRemoteConfig(w.World);
        s.SetDefaults(Defaults);
        return (w, s);
    }

    /// <summary>
    /// Returns whether the fetch succeeded. Activate is called even after a failure, so the tests
    /// of broken files also show that activating then does no harm to the values in use.
    /// </summary>
    private static bool Fetch(CoreWorld w, LocalRemoteConfig s)
    {
        var task = s.FetchAsync(MenuScene.CacheExpiry);
        Assert.False(task.IsCompleted); // never inside the call
        // The fetch needs one host frame to finish; without this step the task would still be
        // pending.
        w.Host.Step();
        Assert.True(task.IsCompleted);
        s.Activate();
        return task.IsCompletedSuccessfully;
    }

    [Fact]
    public void No_file_is_a_successful_fetch_that_keeps_the_defaults_and_the_device_language()
    {
        var (w, s) = Run(language: DeviceLanguage.Turkish);
        Assert.True(Fetch(w, s));
        Assert.Equal(new RemoteValue(2L, RemoteValueSource.Default), s.GetValue("FirstGoMap"));
        // The default for Lang is EN, yet with no file the device language, Turkish here, takes
        // its place.
        Assert.Equal("TR", s.GetValue("Lang").StringValue);
        Assert.True(s.HasActiveValues);
    }

    [Fact]
    public void File_values_become_active_and_a_file_that_sets_Lang_wins_over_the_device()
    {
        // 4294967301 is 2^32 + 5, so it comes back whole only if the service keeps 64 bits. The
        // integer 3 is accepted for Ratio, whose default is a double, and reads as 3.0.
        File.WriteAllText(ConfigFile, """{ "FirstGoMap": 4294967301, "AILive": false, "Lang": "DE", "Ratio": 3 }""");
        var (w, s) = Run(language: DeviceLanguage.Turkish);
        Assert.True(Fetch(w, s));
        Assert.Equal(4294967301L, s.GetValue("FirstGoMap").LongValue);
        Assert.Equal(RemoteValueSource.Remote, s.GetValue("FirstGoMap").Source);
        Assert.False(s.GetValue("AILive").BooleanValue);
        Assert.Equal("DE", s.GetValue("Lang").StringValue);
        Assert.Equal(3.0, s.GetValue("Ratio").DoubleValue);
    }

    [Theory]
    [InlineData("""{ "FirstGoMap": 2.5 }""", "FirstGoMap")]
    [InlineData("""{ "FirstGoMap": "3" }""", "FirstGoMap")]
    [InlineData("""{ "AILive": 1 }""", "AILive")]
    [InlineData("""{ "Rate_Key": null }""", "Rate_Key")]
    [InlineData("""{ "Rate_Key": ["a"] }""", "Rate_Key")]
    [InlineData("""{ "FirstGoMap": 99999999999999999999 }""", "FirstGoMap")]
    public void A_value_of_the_wrong_type_keeps_its_default_with_a_log_line(string json, string key)
    {
        File.WriteAllText(ConfigFile, json);
        var (w, s) = Run();
        // One bad value does not fail the fetch: the file counts as read, and just that key falls
        // back. The fraction 2.5, the string "3" and a number too big for 64 bits are all refused
        // for an integer key.
        Assert.True(Fetch(w, s));
        Assert.Equal(RemoteValueSource.Default, s.GetValue(key).Source);
        // The log line must name both the file and the key, so that a person editing the file can
        // find the mistake.
        Assert.Contains(w.Lines, l => l.Contains(ConfigFile) && l.Contains($"\"{key}\""));
    }

    [Theory]
    [InlineData("{ \"FirstGoMap\": ", "not valid JSON")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("\"text\"", "one JSON object")]
    [InlineData("""{ "FirstGoMap": 1, "FirstGoMap": 2 }""", "given twice")]
    [InlineData("""{ "Rate_Key": "\ud800" }""", "not valid")]
    [InlineData("""{ "\udc00": 1 }""", "not valid")]
    public void An_unreadable_file_fails_the_fetch_and_the_last_activated_values_stay(string broken, string problem)
    {
        // A good first run leaves 7 in the cache, which the second run has to fall back on.
        File.WriteAllText(ConfigFile, """{ "FirstGoMap": 7 }""");
        var (w1, s1) = Run();
        Assert.True(Fetch(w1, s1));

        File.WriteAllText(ConfigFile, broken);
        var (w2, s2) = Run();
        Assert.False(Fetch(w2, s2));
        Assert.Contains(w2.Lines, l => l.Contains(ConfigFile) && l.Contains(problem));
        // The answer is 7, not the default 2: the second service is a new object, so the value can
        // have reached it only through the data folder.
        Assert.Equal(7, s2.GetValue("FirstGoMap").LongValue);
        Assert.True(s2.HasActiveValues);
    }

    [Fact]
    public void The_cache_serves_within_the_expiry_and_a_changed_file_or_an_old_fetch_counts_as_new()
    {
        var t0 = new DateTime(2026, 3, 4, 5, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(ConfigFile, """{ "FirstGoMap": 7 }""");
        var (w1, s1) = Run(t0);
        Fetch(w1, s1);
        Assert.Equal(t0, s1.LastFetchTime);

        // Same file an hour later: the cached fetch, nothing new to activate.
        var (w2, s2) = Run(t0.AddHours(1));
        Assert.True(Fetch(w2, s2));
        // The fetch time stays at the first run's 05:00 though the clock now reads 06:00, which
        // shows that the cache answered.
        Assert.Equal(t0, s2.LastFetchTime);
        Assert.False(s2.Activate());

        // Changed file: fetched again at once.
        File.WriteAllText(ConfigFile, """{ "FirstGoMap": 8 }""");
        // Only two hours have passed, so it is the changed content and not the age that brings the
        // new fetch.
        var (w3, s3) = Run(t0.AddHours(2));
        Fetch(w3, s3);
        Assert.Equal(t0.AddHours(2), s3.LastFetchTime);
        Assert.Equal(8, s3.GetValue("FirstGoMap").LongValue);

        // Past the expiry: fetched again.
        var (w4, s4) = Run(t0.AddHours(2) + MenuScene.CacheExpiry);
        // The clock stands exactly one expiry after the 07:00 fetch, so an age equal to the expiry
        // already counts as too old.
        Fetch(w4, s4);
        Assert.Equal(t0.AddHours(2) + MenuScene.CacheExpiry, s4.LastFetchTime);
    }

    [Fact]
    public void The_sync_copies_the_file_into_configuration_and_without_a_file_the_defaults()
    {
        using (var w = new SyncWorld(localService: true, dataFolder: folder))
        {
            // Starts from a value other than the default 2, so the assertion shows that the sync
            // really wrote the field.
            w.Config.FirstGoMap = 9;
            w.Sync();
            Assert.Equal(2, w.Config.FirstGoMap);
        }
        File.WriteAllText(ConfigFile, """{ "FirstGoMap": 5, "Rate_Key": "R5" }""");
        using (var w = new SyncWorld(localService: true, dataFolder: folder))
        {
            w.Sync();
            Assert.False(w.Config.FirstOpen);
            Assert.Equal(5, w.Config.FirstGoMap);
            Assert.Equal("R5", w.Config.RateKey);
            // The file does not set Lang, so this value comes from the default and the device
            // language.
            Assert.Equal("EN", w.Config.Lang);
        }
    }

    [Fact]
    public void The_file_named_for_the_world_replaces_the_one_in_the_data_folder()
    {
        var other = Path.Combine(folder, "elsewhere.json");
        File.WriteAllText(other, """{ "FirstGoMap": 6 }""");
        // Both files exist with different values, so a result of 6 can come only from the named
        // one.
        File.WriteAllText(ConfigFile, """{ "FirstGoMap": 5 }""");
        var w = new CoreWorld(folder);
        worlds.Add(w);
        RemoteConfigs.Of(w.World).File = other;
        var s = (LocalRemoteConfig)RemoteConfigs.Of(w.World).Service;
        s.SetDefaults(Defaults);
        Fetch(w, s);
        Assert.Equal(6, s.GetValue("FirstGoMap").LongValue);
    }

    [Fact]
    public void An_unreadable_cache_is_reported_and_the_next_fetch_reads_afresh()
    {
        File.WriteAllText(Path.Combine(folder, LocalRemoteConfig.CacheFileName), "{ broken");
        File.WriteAllText(ConfigFile, """{ "FirstGoMap": 4 }""");
        var (w, s) = Run();
        // The broken cache is reported before any fetch, while the service is being set up.
        Assert.Contains(w.Lines, l => l.Contains(LocalRemoteConfig.CacheFileName));
        Assert.True(Fetch(w, s));
        Assert.Equal(4, s.GetValue("FirstGoMap").LongValue);
    }

    [Theory]
    [InlineData("""{ "fetchTime": "2026-03-04T05:06:07Z", "fetchNumber": 1, "fetched": { "Ratio": 1e999 }, "activeFetchNumber": 1, "active": { "Ratio": 1e999 } }""")]
    [InlineData("""{ "fetchTime": "2026-03-04T05:06:07Z", "fetchNumber": 1, "fetched": { "FirstGoMap": 1, "FirstGoMap": 2 } }""")]
    [InlineData("""{ "fetchTime": "yesterday", "fetched": {} }""")]
    public void A_cache_the_service_cannot_use_is_set_aside_and_fetches_go_on(string cache)
    {
        // The caches hold in turn a number beyond a double, a key given twice, and a time that is
        // no date. The second run below shows that the cache written after such a start can be
        // used again.
        File.WriteAllText(Path.Combine(folder, LocalRemoteConfig.CacheFileName), cache);
        File.WriteAllText(ConfigFile, """{ "Ratio": 2.5 }""");
        var (w, s) = Run();
        Assert.True(Fetch(w, s));
        Assert.Equal(2.5, s.GetValue("Ratio").DoubleValue);
        var (w2, s2) = Run();
        Assert.True(Fetch(w2, s2));
        Assert.Equal(2.5, s2.GetValue("Ratio").DoubleValue);
    }

    [Fact]
    public void A_number_beyond_a_double_in_the_values_file_keeps_the_default()
    {
        // A double ends near 1.8e308, so 1e999 has no finite value and is refused like a value of
        // the wrong type.
        File.WriteAllText(ConfigFile, """{ "Ratio": 1e999 }""");
        var (w, s) = Run();
        Assert.True(Fetch(w, s));
        Assert.Equal(RemoteValueSource.Default, s.GetValue("Ratio").Source);
    }

    public void Dispose()
    {
        // The worlds go first, as they work in the folder that is deleted next. A folder that
        // cannot be removed does not fail the test.
        foreach (var w in worlds) w.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
