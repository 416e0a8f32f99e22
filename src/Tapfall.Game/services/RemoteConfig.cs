using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Whether the remote configuration service can be used on this device.</summary>
public enum RemoteDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}

/// <summary>Where an active value came from.</summary>
public enum RemoteValueSource { Static, Default, Remote }

/// <summary>
/// One active value of the remote configuration, read as the type the caller wants. Values are kept
/// as booleans, 64-bit integers, reals or texts; a read of another type converts where that makes
/// sense and gives false, 0 or the invariant text otherwise.
/// </summary>
public readonly record struct RemoteValue(object? Raw, RemoteValueSource Source)
{
    public bool BooleanValue => Raw switch
    {
        bool b => b,
        long l => l != 0,
        double d => d != 0,
        string s => bool.TryParse(s, out var b) ? b : s == "1",
        _ => false,
    };

    public long LongValue => Raw switch
    {
        long l => l,
        bool b => b ? 1 : 0,
        double d when double.IsFinite(d) => d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d,
        string s => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0,
        _ => 0,
    };

    public double DoubleValue => Raw switch
    {
        double d => d,
        long l => l,
        bool b => b ? 1 : 0,
        string s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
        _ => 0,
    };

    public string StringValue => Raw switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Raw.ToString() ?? "",
    };
}

/// <summary>
/// The remote configuration service: defaults registered as a table of key to boxed value, a fetch
/// with a cache expiry, an activation step that makes the fetched values the active ones, typed reads
/// of the active value by key, and the time of the last successful fetch.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>The current status of the service's dependencies.</summary>
    RemoteDependencyStatus CheckDependencies();

    /// <summary>Tries to make the dependencies available; the task ends with the status reached.</summary>
    Task<RemoteDependencyStatus> FixDependenciesAsync();

    /// <summary>Replaces the defaults (bool, int, long, float, double or string values).</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the remote values, served from the cache when the last fetch is younger than
    /// <paramref name="cacheExpiry"/>. The task fails when nothing could be fetched.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiry);

    /// <summary>Makes the last fetched values active; true when that changed anything.</summary>
    bool Activate();

    /// <summary>The active value of a key: the activated remote value, else the default.</summary>
    RemoteValue GetValue(string key);

    /// <summary>True once values have been activated (in this run or an earlier one).</summary>
    bool HasActiveValues { get; }

    /// <summary>When values were last fetched successfully (UTC); <see cref="DateTime.MinValue"/> when never.</summary>
    DateTime LastFetchTime { get; }
}

/// <summary>
/// The remote configuration service of a world: the local stand-in unless a test or the program put
/// another in. <see cref="File"/> names the stand-in's values file in place of the one in the data folder.
/// </summary>
public sealed class RemoteConfigs
{
    private readonly World world;
    private IRemoteConfig? service;

    public RemoteConfigs(World world) => this.world = world;

    /// <summary>The service of the running world.</summary>
    public static IRemoteConfig Current => World.Current.Service<RemoteConfigs>().Service;

    public static RemoteConfigs Of(World world) => world.Service<RemoteConfigs>();

    /// <summary>The values file of the local stand-in (the --remote-config option); set before first use.</summary>
    public string? File { get; set; }

    public IRemoteConfig Service
    {
        get => service ??= new LocalRemoteConfig(world, File);
        set => service = value;
    }
}
