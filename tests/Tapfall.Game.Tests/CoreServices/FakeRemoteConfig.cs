/*
 * Plays the part of the remote configuration service in tests, with outcomes set through its
 * properties. A successful fetch only marks the values as fetched; Activate then makes Remote
 * visible to GetValue, which until then answers from the defaults. Calls logs the operations in
 * order, so a test can compare the whole sequence.
 */
using Tapfall.Game;

namespace Tapfall.Game.Tests.CoreServices;

public enum FetchOutcome { Succeed, Fail, Never }

/// <summary>
/// A scripted remote configuration service: its dependency status, what its fix reaches, how the
/// fetch ends, and the remote values it serves after activation (any type, 64-bit integers included).
/// </summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    public RemoteDependencyStatus Status { get; set; } = RemoteDependencyStatus.Available;
    public RemoteDependencyStatus StatusAfterFix { get; set; } = RemoteDependencyStatus.Available;
    public FetchOutcome Outcome { get; set; } = FetchOutcome.Succeed;
    public Dictionary<string, object> Remote { get; } = new();
    public IReadOnlyDictionary<string, object> Defaults { get; private set; } = new Dictionary<string, object>();
    public List<string> Calls { get; } = new();
    public TimeSpan? Expiry { get; private set; }
    private bool activated;
    private bool fetched;

    public RemoteDependencyStatus CheckDependencies() { Calls.Add("check"); return Status; }

    public Task<RemoteDependencyStatus> FixDependenciesAsync()
    {
        Calls.Add("fix");
        Status = StatusAfterFix;
        return Task.FromResult(Status);
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) { Calls.Add("defaults"); Defaults = defaults; }

    public Task FetchAsync(TimeSpan cacheExpiry)
    {
        Calls.Add("fetch");
        Expiry = cacheExpiry;
        // Succeed and Fail hand back finished tasks, while Never gives a task that nothing
        // completes, so a caller waiting on it stays unfinished.
        return Outcome switch
        {
            FetchOutcome.Succeed => Done(),
            FetchOutcome.Fail => Task.FromException(new RemoteFetchException("no network")),
            _ => new TaskCompletionSource().Task,
        };
    }

    private Task Done() { fetched = true; return Task.CompletedTask; }

    /// <summary>
    /// True just for the first activation after a successful fetch. A second call gives false, and
    /// without a fetch the values stay inactive.
    /// </summary>
    public bool Activate() { Calls.Add("activate"); var changed = fetched && !activated; activated |= fetched; return changed; }

    public RemoteValue GetValue(string key)
    {
        // Before activation a scripted remote value is passed over. A key found in neither
        // dictionary gives null with the Static source.
        if (activated && Remote.TryGetValue(key, out var v)) return new RemoteValue(v, RemoteValueSource.Remote);
        return Defaults.TryGetValue(key, out var d) ? new RemoteValue(d, RemoteValueSource.Default) : new RemoteValue(null, RemoteValueSource.Static);
    }

    public bool HasActiveValues => activated;
    public DateTime LastFetchTime => fetched ? new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc) : DateTime.MinValue;
}
