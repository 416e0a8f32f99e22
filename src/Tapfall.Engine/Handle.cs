namespace Tapfall.Engine;

/// <summary>
/// A reference to an object or component kept across frames. The object of a pooled template comes
/// back as a new copy after its death; through a handle taken in its earlier life it reads as gone
/// (<see cref="Target"/> null, <see cref="IsAlive"/> false) instead of as the new copy.
/// </summary>
public readonly struct Handle<T> : IEquatable<Handle<T>> where T : class
{
    private readonly T? target;
    private readonly int generation;

    public Handle(T? target)
    {
        this.target = target;
        generation = GenerationOf(target);
    }

    /// <summary>What was taken, while it is still the same life of its object (dead or alive); else null.</summary>
    public T? Target => target != null && GenerationOf(target) == generation ? target : null;

    public bool IsAlive => Target switch
    {
        SceneObject o => o.IsAlive,
        Component c => c.IsAlive,
        null => false,
        _ => true,
    };

    public static implicit operator Handle<T>(T? target) => new(target);

    private static int GenerationOf(T? target) => target switch
    {
        SceneObject o => o.Generation,
        Component { owner: { } owner } => owner.Generation,
        _ => 0,
    };

    public bool Equals(Handle<T> other) => ReferenceEquals(target, other.target) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Handle<T> other && Equals(other);
    public override int GetHashCode() => target == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target) ^ generation;
    public static bool operator ==(Handle<T> a, Handle<T> b) => a.Equals(b);
    public static bool operator !=(Handle<T> a, Handle<T> b) => !a.Equals(b);
}
