/*
 * Checks the parts of the engine that touch the machine: the settings store on disk, the log,
 * seeded random numbers, language detection, link opening and the data folder. The store tests
 * each work in a fresh temporary folder. The static Store acts on the host built last, so building
 * a second HeadlessHost over the same folder plays the part of a restart. A value set there
 * reaches the disk only after Flush and then a Step, Pause or Shutdown. Log.Written, Log.Quiet and
 * AtomicFile.FaultHook are static too, so tests that change them put them back in a finally block.
 */
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Kernel;

/// <summary>
/// Gives a test a folder of its own, so two tests never read or write the same settings.json.
/// Declare it with using, before the host that writes into it, so that the folder goes when the
/// test ends.
/// </summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tapfall-test-").FullName;
    public void Dispose()
    {
        // An IOException, such as a file still held open, is swallowed so that failed cleanup does
        // not fail a test that has passed. Other exception types still get out.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class StoreTests
{
    [Fact]
    public void Values_survive_a_restart_and_many_flushes_make_one_write_per_frame()
    {
        using var dir = new TempDir();
        var host = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        // Forty changes, each with its own Flush, and no Step between them: Flush only asks for a
        // write, and the Step after the loop makes the single one counted below.
        for (var i = 0; i < 40; i++)
        {
            Store.SetInt("Lives", i);
            Store.Flush();
        }
        Store.SetFloat("Volume", 0.5f);
        Store.SetString("Lang", "TR");
        Store.Flush();
        host.Step();
        Assert.Equal(1, host.World.Store.WriteCount);
        // Three frames with nothing new flushed must leave the count at 1.
        host.Step(3);
        Assert.Equal(1, host.World.Store.WriteCount);
        // A flush that leaves the file's bytes as they are writes nothing; a change writes again.
        Store.SetInt("Lives", 39);
        Store.Flush();
        host.Step();
        Assert.Equal(1, host.World.Store.WriteCount);
        // Going to 38 and back to 39 before the Step ends in the same bytes as the file holds, so
        // the count stays at 1 even though values were set.
        Store.SetInt("Lives", 38);
        Store.SetInt("Lives", 39);
        Store.Flush();
        host.Step();
        Assert.Equal(1, host.World.Store.WriteCount);
        Store.SetString("Lang", "EN");
        Store.Flush();
        host.Step();
        Assert.Equal(2, host.World.Store.WriteCount);
        // TR was on disk before, but the comparison is with the file as it stands now, which says
        // EN, so this counts as a third write.
        Store.SetString("Lang", "TR");
        Store.Flush();
        host.Step();
        Assert.Equal(3, host.World.Store.WriteCount);

        var again = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Assert.Equal(39, Store.GetInt("Lives"));
        Assert.Equal(0.5f, Store.GetFloat("Volume"));
        Assert.Equal("TR", Store.GetString("Lang"));
        // Volume was stored as a float, 0.5, and reading it as an int gives the passed default 7
        // rather than a converted 0.
        Assert.Equal(7, Store.GetInt("Volume", 7)); // wrong type reads as the default
        Assert.False(Store.HasKey("missing"));
        Store.DeleteKey("Lives");
        Assert.False(Store.HasKey("Lives"));
        again.Step();
    }

    [Fact]
    public void Pause_and_quit_write_what_is_pending()
    {
        using var dir = new TempDir();
        var host = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Store.SetInt("a", 1);
        Store.Flush();
        // No Step runs between Flush and here, so the write counted next can only come from Pause.
        // Shutdown is tried the same way below, with the value 2 read back by a new host.
        host.Pause();
        Assert.Equal(1, host.World.Store.WriteCount);
        host.Resume();
        Store.SetInt("a", 2);
        Store.Flush();
        host.Shutdown();
        _ = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Assert.Equal(2, Store.GetInt("a"));
    }

    /// <summary>
    /// Each case names one step of the atomic write at which the hook throws, from opening the
    /// temporary file to renaming it over the real one. Whatever the step, the old text must
    /// survive, no .tmp file may remain, and the new value must still be waiting in memory.
    /// </summary>
    [Theory]
    [InlineData("open")]
    [InlineData("write")]
    [InlineData("write-half")]
    [InlineData("flush")]
    [InlineData("rename")]
    public void A_write_failing_at_any_step_leaves_the_old_file_whole(string failAt)
    {
        using var dir = new TempDir();
        var host = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Store.SetInt("level", 5);
        Store.Flush();
        host.Step();
        var file = host.World.Store.FilePath!;
        var before = File.ReadAllText(file);
        try
        {
            // The hook is called with the name of each step and throws only at the one under test.
            // It is static, so leaving it set would make writes fail in later tests as well.
            AtomicFile.FaultHook = (step, _) => { if (step == failAt) throw new IOException("disk full"); };
            Store.SetInt("level", 6);
            Store.Flush();
            host.Step();
        }
        finally { AtomicFile.FaultHook = null; }
        Assert.Equal(before, File.ReadAllText(file));
        Assert.False(File.Exists(file + ".tmp"));
        Assert.True(host.World.Store.IsDirty); // tried again at the next frame
        // No second Flush is needed: the failed write is still pending, and with the hook cleared
        // this frame puts 6 on disk for the next host to read.
        host.Step();
        _ = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Assert.Equal(6, Store.GetInt("level"));
    }

    /// <summary>
    /// Each text breaks one rule of the format: the root is a single object with unique keys and
    /// nothing after it, and each value is an object holding exactly one of int, float or text with
    /// a matching JSON type. For example, 1e39 is valid JSON but exceeds the largest float, about
    /// 3.4e38, and 1.5 is not an int. One bad entry rejects the whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"colour\": 5}}")]
    [InlineData("{\"a\": {\"int\": 1}, \"a\": {\"int\": 2}}")]
    [InlineData("{\"a\": {\"int\": null}}")]
    [InlineData("{\"a\": {\"float\": 1e39}}")]
    [InlineData("{\"a\": {\"int\": \"5\"}}")]
    [InlineData("{\"a\": {\"int\": 1.5}}")]
    [InlineData("{\"a\": {\"text\": 7}}")]
    [InlineData("{\"a\": {\"int\": 1, \"text\": \"x\"}}")]
    [InlineData("{\"a\": {}}")]
    [InlineData("{\"a\": {\"int\": 1}} {}")]
    [InlineData("{\"a\": {\"int\": 1}}, ")]
    public void An_unreadable_store_is_kept_aside_and_the_game_starts_empty(string contents)
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(file, contents);
        var errors = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // Subscribed before the host is built, because the store is loaded, and the error logged,
        // during construction.
        Log.Written += Listen;
        try { _ = new HeadlessHost(new WorldOptions { DataFolder = dir.Path }); }
        finally { Log.Written -= Listen; }
        Assert.False(Store.HasKey("a"));
        // The suffix depends on the clock, so the copy is found by pattern. It must hold the
        // original text unchanged, and the error must name both paths so that a player's settings
        // can be recovered by hand.
        var aside = Directory.GetFiles(dir.Path, "settings.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(contents, File.ReadAllText(aside[0]));
        Assert.Contains(errors, e => e.Contains(file) && e.Contains(aside[0]));
    }
}

public class StoreFaultTests
{
    [Fact]
    public void A_partial_file_left_by_a_power_cut_changes_nothing()
    {
        using var dir = new TempDir();
        var host = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Store.SetInt("Lives", 3);
        Store.Flush();
        host.Shutdown();
        var file = System.IO.Path.Combine(dir.Path, "settings.json");
        // Ten characters end inside the first key, leaving an opening brace, a line break, two
        // spaces and "Lives without its closing quote. The real settings.json stays complete
        // beside it.
        File.WriteAllText(file + ".tmp", File.ReadAllText(file)[..10]);

        host = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Assert.Equal(3, Store.GetInt("Lives"));
        Store.SetInt("Lives", 4);
        Store.Flush();
        host.Step();
        _ = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Assert.Equal(4, Store.GetInt("Lives"));
        // The leftover .tmp must not be taken for a damaged store, and the next write has to get
        // past it and leave none behind.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.unreadable-*"));
        Assert.False(File.Exists(file + ".tmp"));
    }

    // Written files are read back by every later version: the layout, the order and the escapes stay.
    [Fact]
    public void The_file_lists_keys_in_order_with_typed_values_and_a_later_write_follows_new_and_deleted_keys()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "settings.json");
        // The store is used without a host, so the test itself calls WriteIfDirty after Flush to
        // get the file written.
        var store = new KeyValueStore(file, new SystemClock());
        store.SetInt("b", -3);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("big", 1e30f);
        store.SetString("Lang", "TR \"q\" <b> & \u00e9 \u4e2d \u0001\n");
        store.SetString("\u00e4", "");
        store.SetInt("B", 7);
        store.Flush();
        store.WriteIfDirty();
        Assert.Equal("""
            {
              "B": {
                "int": 7
              },
              "Lang": {
                "text": "TR \u0022q\u0022 \u003Cb\u003E \u0026 \u00E9 \u4E2D \u0001\n"
              },
              "Volume": {
                "float": 0.1
              },
              "b": {
                "int": -3
              },
              "big": {
                "float": 1E+30
              },
              "\u00E4": {
                "text": ""
              }
            }
            """.ReplaceLineEndings("\n"), File.ReadAllText(file));

        store.DeleteKey("Lang");
        store.SetInt("A", 1);
        store.SetInt("B", 8);
        store.Flush();
        store.WriteIfDirty();
        var again = new KeyValueStore(file, new SystemClock());
        // Keys is sorted here, so this checks only which keys came back. The order in the file is
        // checked by the StartsWith below, where the newly added A must come first.
        Assert.Equal(["A", "B", "Volume", "b", "big", "\u00e4"], again.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(8, again.GetInt("B"));
        Assert.StartsWith("{\n  \"A\": {", File.ReadAllText(file));
    }

    /// <summary>
    /// Infinity and NaN have no JSON number form. Setting one leaves the earlier value in place, so
    /// timer stays 2.5, and creates no key where there was none; the rest of the store is still
    /// written.
    /// </summary>
    [Fact]
    public void A_float_the_file_cannot_hold_is_refused_and_the_store_still_writes()
    {
        using var dir = new TempDir();
        var host = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Store.SetFloat("timer", 2.5f);
        Store.SetFloat("timer", float.PositiveInfinity);
        Store.SetFloat("other", float.NaN);
        Store.Flush();
        host.Step();
        Assert.Equal(1, host.World.Store.WriteCount);
        _ = new HeadlessHost(new WorldOptions { DataFolder = dir.Path });
        Assert.Equal(2.5f, Store.GetFloat("timer"));
        Assert.False(Store.HasKey("other"));
    }

    [Fact]
    public void An_unreadable_store_that_cannot_be_moved_aside_is_never_overwritten()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(file, "not json");
        // A fixed clock makes the name of the kept-aside copy predictable: 3:04:05 UTC on 2
        // January 2026 becomes 20260102T030405Z, which the blocking folder below must match
        // exactly.
        var clock = new ManualClock(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        // A folder where the kept-aside copy would go makes the move fail.
        Directory.CreateDirectory(file + ".unreadable-20260102T030405Z");
        var errors = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += Listen;
        HeadlessHost host;
        try { host = new HeadlessHost(new WorldOptions { DataFolder = dir.Path, Clock = clock }); }
        finally { Log.Written -= Listen; }

        Assert.Contains(errors, e => e.Contains(file) && e.Contains("could not be moved aside"));
        // The store still accepts values in memory, but neither the frame nor the shutdown may
        // write them, as that would destroy the only copy of the old contents.
        Store.SetInt("Lives", 5);
        Store.Flush();
        host.Step();
        host.Shutdown();
        Assert.Equal("not json", File.ReadAllText(file));
    }
}

public class PlatformTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    public void Integer_ranges_exclude_the_upper_bound(int min, int max)
    {
        // The fixed seed makes the run repeatable. Comparing whole sets checks both directions:
        // for -3 and 4, each of -3 to 3 must turn up within 2000 draws, and 4 must not.
        var r = new SeededRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Empty_ranges_return_the_lower_bound_and_seeds_repeat()
    {
        var r = new SeededRandom(1);
        Assert.Equal(3, r.Range(3, 3));
        // An upper bound below the lower one counts as empty too, so 3 to 1 gives 3 instead of
        // throwing.
        Assert.Equal(3, r.Range(3, 1));
        Assert.Equal(2f, r.Range(2f, 2f));
        var a = new SeededRandom(9);
        var b = new SeededRandom(9);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)));
    }

    /// <summary>
    /// LC_ALL wins over LC_MESSAGES, which wins over LANG, and an empty string counts as not set.
    /// The region matters for Chinese, where TW gives Traditional and CN Simplified. A C locale or
    /// no setting at all means English, while a language without a match, such as nl, gives Other.
    /// </summary>
    [Theory]
    [InlineData(null, null, "tr_TR.UTF-8", DeviceLanguage.Turkish)]
    [InlineData("de_DE.UTF-8", null, "tr_TR.UTF-8", DeviceLanguage.German)]
    [InlineData(null, "fr_FR", "tr_TR.UTF-8", DeviceLanguage.French)]
    [InlineData(null, null, "pt_BR.UTF-8", DeviceLanguage.Portuguese)]
    [InlineData(null, null, "zh_TW.UTF-8", DeviceLanguage.ChineseTraditional)]
    [InlineData(null, null, "zh_CN", DeviceLanguage.ChineseSimplified)]
    [InlineData(null, null, "C.UTF-8", DeviceLanguage.English)]
    [InlineData(null, null, "nl_NL.UTF-8", DeviceLanguage.Other)]
    [InlineData(null, null, null, DeviceLanguage.English)]
    [InlineData("", "", "ko_KR.UTF-8", DeviceLanguage.Korean)]
    public void The_device_language_comes_from_the_environment(string? lcAll, string? lcMessages, string? lang, DeviceLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // Variables are looked up through a delegate, so the result does not depend on the locale
        // of the machine running the test.
        Assert.Equal(expected, DeviceLanguages.FromEnvironment(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Links are judged by an allowed list of schemes, so plain http is refused along with file
    /// paths and text that is no link.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/rate", true)]
    [InlineData("mailto:team@example.org", true)]
    [InlineData("http://example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("; rm -rf ~", false)]
    public void Only_https_and_mailto_links_are_opened(string url, bool allowed) =>
        Assert.Equal(allowed, XdgLinkOpener.IsAllowed(url));

    // A missing opener fails at once, one that exits with an error is noticed when it ends; either
    // way one warning, and the frames go on.
    [Theory]
    [InlineData("tapfall-no-such-opener", "could not open https://tapfall.example/a")]
    [InlineData("false", "exited with code 1")]
    public void A_link_the_machine_cannot_open_costs_one_warning(string program, string expected)
    {
        var warnings = new List<string>();
        // Listen takes a lock so that messages logged from different threads cannot corrupt the
        // list.
        void Listen(LogLevel level, string message) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); }
        Log.Written += Listen;
        Log.Quiet = true;
        try
        {
            var opener = new XdgLinkOpener(program);
            var host = new HeadlessHost(new WorldOptions { Links = opener });
            App.OpenUrl("https://tapfall.example/a");
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The opener runs as a separate process, so frames are stepped until it has ended. The
            // ten-second deadline turns a hang into a failed assertion on Running instead of an
            // endless loop.
            while (opener.Running > 0 && DateTime.UtcNow < deadline)
            {
                host.Step();
                Thread.Sleep(5);
            }
            host.Step();
            Assert.Equal(0, opener.Running);
        }
        finally
        {
            Log.Written -= Listen;
            Log.Quiet = false;
        }
        var line = Assert.Single(warnings);
        Assert.Contains(expected, line);
    }

    /// <summary>
    /// A relative XDG_DATA_HOME is ignored as if unset, and the folder then falls back to
    /// .local/share under HOME. The name tapfall is added in either case.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/u", "/x/data/tapfall")]
    [InlineData(null, "/home/u", "/home/u/.local/share/tapfall")]
    [InlineData("relative/path", "/home/u", "/home/u/.local/share/tapfall")]
    public void The_data_folder_follows_xdg(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Default(k => env.GetValueOrDefault(k)));
    }
}
