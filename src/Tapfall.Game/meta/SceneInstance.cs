using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// A static reference to a scene-level component that reads as absent once the component is gone or
/// belongs to an earlier world, and never keeps its object across loads or destroys a copy.
/// </summary>
internal sealed class SceneInstance<T> where T : Component
{
    private T? held;

    public T? Current => held is { IsAlive: true } && World.HasCurrent && held.World == World.Current ? held : null;

    public void Set(T component) => held = component;

    /// <summary>Takes the slot only when no live component holds it.</summary>
    public void SetIfFree(T component)
    {
        if (Current == null) held = component;
    }
}
