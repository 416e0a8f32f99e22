using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The second advertising network: started once per run with the edition's game id.</summary>
public interface ISecondAdsNetwork
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
}

/// <summary>
/// Stand-in for the second advertising network until the advertising facility offers one: it only
/// records and logs the start requests.
/// </summary>
public sealed class LocalSecondAdsNetwork : ISecondAdsNetwork
{
    public List<(string gameId, bool testMode)> Starts { get; } = new();
    public bool IsInitialized => Starts.Count > 0;

    public void Initialize(string gameId, bool testMode)
    {
        Starts.Add((gameId, testMode));
        Log.Info($"second advertising network started with game id {gameId}{(testMode ? " (test mode)" : "")}");
    }
}

/// <summary>The second advertising network of a world; tests put their double in.</summary>
public sealed class SecondAdsNetworks
{
    private ISecondAdsNetwork? network;

    public SecondAdsNetworks(World world) { }

    public static ISecondAdsNetwork Current => World.Current.Service<SecondAdsNetworks>().Network;

    public static SecondAdsNetworks Of(World world) => world.Service<SecondAdsNetworks>();

    public ISecondAdsNetwork Network
    {
        get => network ??= new LocalSecondAdsNetwork();
        set => network = value;
    }
}
