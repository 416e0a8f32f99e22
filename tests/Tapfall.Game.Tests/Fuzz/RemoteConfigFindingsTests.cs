using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Fuzz;

/// <summary>Inputs the remote-configuration fuzzers found, which the local service now refuses cleanly.</summary>
public class RemoteConfigFindingsTests
{
    private static Task Fetch(CoreWorld w)
    {
        var s = new LocalRemoteConfig(w.World);
        s.SetDefaults(RemoteDefaults.AsDictionary());
        var task = s.FetchAsync(MenuScene.CacheExpiry); // a refused file fails the task, never throws
        w.Host.Step();
        return task;
    }

    // Valid JSON that System.Text.Json parses but then throws on: InvalidOperationException for half a
    // surrogate pair, ArgumentException for a key written twice.
    [Theory]
    [InlineData("""{ "repeatTitle": "\ud800" }""")]
    [InlineData("""{ "\udc00": 1 }""")]
    [InlineData("""{ "RepeatHour": 1, "RepeatHour": 2 }""")]
    public void A_values_file_that_cannot_be_read_is_a_failed_fetch_naming_the_file(string json)
    {
        using var w = new CoreWorld().Start();
        var file = Path.Combine(w.DataFolder!, LocalRemoteConfig.FileName);
        File.WriteAllText(file, json);
        var task = Fetch(w);
        Assert.True(task.IsFaulted);
        var e = Assert.IsType<RemoteFetchException>(task.Exception!.InnerException);
        Assert.Contains(file, e.Message);
    }

    // A number beyond a double reads as infinity, which the cache cannot write back: every later fetch
    // and activation then throws ArgumentException from writing the cache, and the remote values never refresh.
    [Fact]
    public void A_cache_holding_a_number_beyond_a_double_does_not_stop_later_fetches()
    {
        using var w = new CoreWorld().Start();
        File.WriteAllText(Path.Combine(w.DataFolder!, LocalRemoteConfig.CacheFileName), """
            { "fetchTime": "2026-03-04T05:06:07.0000000Z", "fetchNumber": 1, "source": "an older file",
              "fetched": { "Simplicity": 1e999 }, "activeFetchNumber": 1, "active": { "Simplicity": 1e999 } }
            """);
        Assert.True(Fetch(w).IsCompletedSuccessfully);
    }
}
