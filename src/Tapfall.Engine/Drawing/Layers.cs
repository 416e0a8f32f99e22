namespace Tapfall.Engine;

/// <summary>
/// The fixed, named list of sorting layers, back to front. A renderer on a later layer always draws
/// above one on an earlier layer, whatever their sorting orders.
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Item = "Item";
    public const string Effect = "Effect";
    public const string UILayer = "UILayer";
    public const string Top = "Top";

    // Floor and scenery, the board's pieces, their bursts, the interface, and anything above it all
    // (the loading cover). Tutorials lift pieces to UILayer so they stand above the interface's dimmer.
    private static readonly string[] names = { Background, Default, Item, Effect, UILayer, Top };

    public static IReadOnlyList<string> Names => names;

    /// <summary>Position of a layer in the list (0 is drawn first).</summary>
    public static int Rank(string name)
    {
        for (var i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        throw new ArgumentException($"unknown sorting layer \"{name}\" (known: {string.Join(", ", names)})", nameof(name));
    }

    public static bool Exists(string name) => Array.IndexOf(names, name) >= 0;
}

/// <summary>
/// Render layers 0..31 that objects sit on (<see cref="SceneObject.Layer"/>); each camera draws the
/// layers of its mask. Some have names.
/// </summary>
public static class RenderLayers
{
    public const int Default = 0;

    /// <summary>Tutorials lift pieces and buttons here, above their dimmer (the overlay camera draws it).</summary>
    public const int Lifted = 5;

    /// <summary>Copies flying to the goal panel, drawn over everything by the overlay camera.</summary>
    public const int OnTopUI = 8;

    private static readonly Dictionary<string, int> byName = new(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["Lifted"] = Lifted,
        ["On Top UI"] = OnTopUI,
    };

    /// <summary>The layer of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => byName.TryGetValue(name, out var l) ? l : -1;

    public static string? LayerToName(int layer)
    {
        foreach (var (name, l) in byName)
            if (l == layer) return name;
        return null;
    }
}

/// <summary>A set of render layers, as a camera's mask.</summary>
public readonly record struct LayerMask(uint Bits)
{
    public static readonly LayerMask Everything = new(uint.MaxValue);
    public static readonly LayerMask Nothing = new(0);

    public static LayerMask Of(params int[] layers)
    {
        uint bits = 0;
        foreach (var l in layers) bits |= Bit(l);
        return new LayerMask(bits);
    }

    public bool Contains(int layer) => (Bits & Bit(layer)) != 0;
    public LayerMask With(int layer) => new(Bits | Bit(layer));
    public LayerMask Without(int layer) => new(Bits & ~Bit(layer));

    private static uint Bit(int layer) =>
        layer is >= 0 and < 32 ? 1u << layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "render layers are 0..31");
}
