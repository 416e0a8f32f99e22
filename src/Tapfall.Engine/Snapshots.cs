namespace Tapfall.Engine;

/// <summary>
/// Reused copies of a list, for walks whose callbacks may change the list they walk (a component
/// activating a sibling, a dying object destroying more): the walk sees the list as it was when it
/// began, as a fresh array would show it, without making one each time. Walks nest, so each takes
/// its own copy and gives it back when done.
/// </summary>
internal static class Snapshots<T> where T : class
{
    [ThreadStatic] private static Stack<List<T>>? free;

    public static List<T> Of(List<T> source)
    {
        var copy = Empty();
        copy.AddRange(source);
        return copy;
    }

    public static List<T> Empty() => free is { Count: > 0 } f ? f.Pop() : new List<T>();

    public static void Return(List<T> copy)
    {
        copy.Clear();
        (free ??= new Stack<List<T>>(16)).Push(copy);
    }
}
