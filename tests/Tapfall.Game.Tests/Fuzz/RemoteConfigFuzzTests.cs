/*
 * Fuzzes the local remote-configuration service through the two files it reads, the values file
 * and its own cache. Both tests start from valid files, mutate one and run it through SetDefaults,
 * fetch and Activate, then use CopyAll to push the values into live game objects, so a value that
 * parses but does not fit its field is caught too. A damaged cache must not stop the next fetch,
 * and a refused values file must leave the active values and the cache bytes as they were. World,
 * stage and AI belong together and are replaced as a set by Fresh.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Xunit.Abstractions;

namespace Tapfall.Game.Tests.Fuzz;

[Trait("Category", FuzzRun.Category)]
public sealed class RemoteConfigFuzzTests(ITestOutputHelper output)
{
    /// <summary>A values file that sets every key the game registers, each to a value of its own type.</summary>
    private static byte[] RealValuesFile()
    {
        var root = new JsonObject();
        foreach (var key in RemoteDefaults.Table)
        {
            // Keeps each value's type but moves it off its default, so fetched values can be told
            // from defaults: 5 becomes 6, true becomes false. A double of 0 stays 0. A default of
            // any other type stops the test, so a new kind of key has to be added here.
            root[key.Key] = key.Default switch
            {
                bool b => JsonValue.Create(!b),
                long l => JsonValue.Create(l + 1),
                double d => JsonValue.Create(d * 2),
                string s => JsonValue.Create(s + " (remote)"),
                _ => throw new InvalidOperationException($"{key.Key} has a default of type {key.Default.GetType().Name}"),
            };
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString(new() { WriteIndented = true }));
    }

    /// <summary>
    /// Folds both ways of failing, a throw from the call and a faulted task, into false plus the
    /// error. The task gets one world step to finish; if it is still running after that, the result
    /// is false with a null error.
    /// </summary>
    private static bool Fetch(CoreWorld w, LocalRemoteConfig s, out Exception? error)
    {
        Task task;
        try { task = s.FetchAsync(MenuScene.CacheExpiry); }
        catch (Exception e) { error = e; return false; }
        w.Host.Step();
        error = task.Exception?.InnerException;
        return task.IsCompletedSuccessfully;
    }

    // Each service adds a ticker to its world for good, so a fresh world every few hundred inputs keeps frames short.
    private static (CoreWorld world, StageLoader stage, AI ai) Fresh(CoreWorld? old)
    {
        // The old world goes before the new one starts, and the stage and AI are created in the
        // new one, so callers must take all three results and drop the old ones.
        old?.Dispose();
        var w = new CoreWorld().Start();
        var stage = new SceneObject("StageLoader").AddComponent<StageLoader>();
        var ai = AI.Ensure();
        w.Host.Step();
        return (w, stage, ai);
    }

    /// <summary>
    /// One line per key in table order, so two services, or one service at two moments, can be
    /// compared as text.
    /// </summary>
    private static string Values(LocalRemoteConfig s) =>
        string.Join("\n", RemoteDefaults.Table.Select(k => $"{k.Key}={s.GetValue(k.Key)}"));

    // Every active value lands in its field, as the sync at the start does.
    private static void CopyAll(LocalRemoteConfig s, Configuration config, AI ai, StageLoader stage)
    {
        foreach (var key in RemoteDefaults.Table)
        {
            object? target = key.Target switch
            {
                RemoteTarget.Configuration => config,
                RemoteTarget.AI => ai,
                RemoteTarget.StageLoader => stage,
                _ => null,
            };
            // Keys whose target is none of the three objects are skipped.
            if (target != null) MenuScene.Copy(key, s.GetValue(key.Key), target);
        }
    }

    [Fact]
    public void Every_mutated_cache_file_is_used_or_set_aside_with_a_warning_and_the_next_fetch_works()
    {
        var values = RealValuesFile();
        var (w, stage, ai) = Fresh(null);
        var first = new LocalRemoteConfig(w.World);
        first.SetDefaults(RemoteDefaults.AsDictionary());
        File.WriteAllBytes(Path.Combine(w.DataFolder!, LocalRemoteConfig.FileName), values);
        Assert.True(Fetch(w, first, out _));
        Assert.True(first.Activate());
        // The service writes the seed itself by fetching and activating good values, so the
        // mutations start from a cache in its real format.
        var realCache = File.ReadAllBytes(Path.Combine(w.DataFolder!, LocalRemoteConfig.CacheFileName));
        var uses = 0;

        FuzzRun.Check("remote-config-cache", Mutations.Of(("remote cache", realCache)), input =>
        {
            // The 201st input triggers the swap and already runs in the new world. The paths are
            // built after this line because the data folder is that of the world now in use.
            if (++uses > 200) { (w, stage, ai) = Fresh(w); uses = 0; }
            var file = Path.Combine(w.DataFolder!, LocalRemoteConfig.FileName);
            var cache = Path.Combine(w.DataFolder!, LocalRemoteConfig.CacheFileName);
            File.WriteAllBytes(file, values);
            File.WriteAllBytes(cache, input.Bytes);
            w.Lines.Clear();
            var s = new LocalRemoteConfig(w.World);
            s.SetDefaults(RemoteDefaults.AsDictionary());
            // Looked up before the fetch, so the warning can only come from setting up the
            // service. It only chooses the name in the tally; a cache may be used or set aside,
            // but the fetch has to succeed either way.
            var setAside = w.Lines.Any(l => l.Contains(cache) && l.Contains("unreadable"));
            CopyAll(s, w.Config, ai, stage);
            Fetch(w, s, out var error);
            Assert.True(error == null, $"{error}");
            s.Activate(); // writes the cache too
            CopyAll(s, w.Config, ai, stage);
            return setAside ? "set aside" : "used";
        }, output);
        // The lambda reassigns the captured w, so this is the latest world; Fresh has disposed of
        // the earlier ones.
        w.Dispose();
    }

    [Fact]
    public void Every_mutated_values_file_is_fetched_or_fails_naming_the_file_and_the_active_values_stay()
    {
        var good = RealValuesFile();
        var (w, stage, ai) = Fresh(null);
        var uses = 0;

        FuzzRun.Check("remote-config", Mutations.Of(("remote values", good)), input =>
        {
            if (++uses > 200) { (w, stage, ai) = Fresh(w); uses = 0; }
            var file = Path.Combine(w.DataFolder!, LocalRemoteConfig.FileName);
            var cache = Path.Combine(w.DataFolder!, LocalRemoteConfig.CacheFileName);
            // Without a cache from the previous input, the good file fetched next sets a known
            // baseline of active values and cache bytes.
            File.Delete(cache);
            File.WriteAllBytes(file, good);
            var s = new LocalRemoteConfig(w.World);
            s.SetDefaults(RemoteDefaults.AsDictionary());
            Assert.True(Fetch(w, s, out _));
            Assert.True(s.Activate());
            var before = Values(s);
            var cached = File.ReadAllBytes(cache);
            w.Lines.Clear();

            File.WriteAllBytes(file, input.Bytes);
            if (!Fetch(w, s, out var error))
            {
                Assert.True(error is RemoteFetchException, $"not a failed fetch: {error}");
                Assert.Contains(file, error.Message);
                // A failed fetch leaves nothing new to activate, so this must return false, and
                // the call itself must not disturb the values or the cache compared below.
                Assert.False(s.Activate());
                Assert.Equal(before, Values(s));
                Assert.Equal(cached, File.ReadAllBytes(cache));
                return "refused";
            }
            s.Activate();
            CopyAll(s, w.Config, ai, stage);
            // What was fetched is cached whole: a new run reads it back.
            var again = new LocalRemoteConfig(w.World);
            // This second service never fetches, so anything it holds beyond the defaults has come
            // from the cache file.
            again.SetDefaults(RemoteDefaults.AsDictionary());
            Assert.Equal(Values(s), Values(again));
            return "fetched";
        }, output);
        w.Dispose();
    }
}
