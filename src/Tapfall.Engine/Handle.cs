namespace Tapfall.Engine;

/// <summary>
/// A reference to an object or component kept across frames. The object of a pooled template comes
/// back as a new copy after its death; through a handle taken in its earlier life it reads as gone
/// (<see cref="Target"/> null, <see cref="IsAlive"/> false) instead of as the new copy.
/// </summary>
public readonly struct Handle<T> : IEquatable<Handle<T>> where T : class
{
    private readonly T? target;
    // The object whose generation tells the life: the target itself, or a component's object.
    private readonly SceneObject? life;
    private readonly int generation;

    public Handle(T? target)
    {
        this.target = target;
        life = target switch
        {
            SceneObject o => o,
            Component c => c.owner,
            _ => null,
        };
        generation = life?.Generation ?? 0;
    }

    /// <summary>What was taken, while it is still the same life of its object (dead or alive); else null.</summary>
    public T? Target => life == null || life.Generation == generation ? target : null;

    /// <summary>Nothing was taken (the default handle).</summary>
    public bool IsEmpty => target == null;

    public bool IsAlive
    {
        get
        {
            if (life == null) return target != null;
            if (life.Generation != generation) return false;
            return target is Component c ? c.IsAlive : life.IsAlive;
        }
    }

    public static implicit operator Handle<T>(T? target) => new(target);

    public bool Equals(Handle<T> other) => ReferenceEquals(target, other.target) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Handle<T> other && Equals(other);
    public override int GetHashCode() => target == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target) ^ generation;
    public static bool operator ==(Handle<T> a, Handle<T> b) => a.Equals(b);
    public static bool operator !=(Handle<T> a, Handle<T> b) => !a.Equals(b);
}

/// <summary>
/// A list of references kept across frames, each a <see cref="Handle{T}"/>: an entry whose object
/// died and came back as a new copy reads as null, and is not found by <see cref="Contains"/>.
/// </summary>
public sealed class HandleList<T> : IReadOnlyList<T?> where T : class
{
    private readonly List<Handle<T>> items;

    public HandleList() => items = new();

    /// <summary>Room for <paramref name="capacity"/> entries from the start, for a list filled mid-play.</summary>
    public HandleList(int capacity) => items = new(capacity);

    public int Count => items.Count;

    /// <summary>The entry, or null once its object came back as another copy.</summary>
    public T? this[int index] => items[index].Target;

    public void Add(T item) => items.Add(item);

    public void AddRange(IEnumerable<T> range)
    {
        foreach (var item in range) items.Add(item);
    }

    public void Clear() => items.Clear();

    public bool Contains(T? item)
    {
        if (item == null) return false;
        var handle = new Handle<T>(item);
        for (var i = 0; i < items.Count; i++)
            if (items[i].Equals(handle)) return true;
        return false;
    }

    public bool Remove(T item) => items.Remove(item);

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T?> IEnumerable<T?>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T?>
    {
        private readonly HandleList<T> list;
        private int index;

        internal Enumerator(HandleList<T> list)
        {
            this.list = list;
            index = -1;
        }

        public readonly T? Current => list[index];
        readonly object? System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++index < list.Count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
