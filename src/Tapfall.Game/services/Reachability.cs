namespace Tapfall.Game;

/// <summary>Whether the device reaches the network: the map punishes playing offline.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}

/// <summary>The desktop game has no network of its own to lose: always reachable. Tests put a double in.</summary>
public sealed class LocalReachability : IReachability
{
    public bool IsReachable => true;
}
