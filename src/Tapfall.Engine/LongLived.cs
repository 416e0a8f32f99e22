namespace Tapfall.Engine;

/// <summary>
/// The one instance of a long-lived component in the current world. The first to claim the slot
/// wins and is kept across scene loads; a later copy destroys its own object. A holder from an
/// earlier world (tests make many) or one that was destroyed reads as absent.
/// </summary>
public sealed class LongLived<T> where T : Component
{
    private T? live;

    public T? Current => live is { IsAlive: true } && World.HasCurrent && live.World == World.Current ? live : null;

    /// <summary>Claims the slot for <paramref name="component"/>; false, with its object destroyed, when another holds it.</summary>
    public bool Claim(T component, bool keepAcrossLoads = true)
    {
        var holder = Current;
        if (holder != null && holder != component)
        {
            component.Object.Destroy();
            return false;
        }
        live = component;
        if (keepAcrossLoads) component.Object.KeepAlive();
        return true;
    }

    /// <summary>Frees the slot when its holder goes (a destroyed holder reads as absent anyway).</summary>
    public void Release(T component)
    {
        if (live == component) live = null;
    }
}
