namespace Tapfall.Game;

/// <summary>The special kinds a tapped special sees among its four orthogonal neighbours.</summary>
[Flags]
public enum NeighbourKinds
{
    None = 0,
    Rainbow = 1 << 0,
    Bomb = 1 << 1,
    BigBomb = 1 << 2,
    MedBomb = 1 << 3,
    Hunter = 1 << 4,
    Cross = 1 << 5,
    Column = 1 << 6,
    Row = 1 << 7,
    AnyBomb = Bomb | BigBomb | MedBomb,
    RowOrColumn = Row | Column,
}

/// <summary>The fifteen selectors of a tap on touching specials, in the order they are tried.</summary>
public enum ComboSelector
{
    Row_Row_Destroy,
    Row_Bomb_Destroy,
    Row_Cross_Destroy,
    Row_Hunter_Destroy,
    Bomb_Bomb_Destroy,
    Cross_Bomb_Destroy,
    Bomb_Med_Destroy,
    Bomb_Big_Destroy,
    Bomb_Hunter_Destroy,
    Cross_Hunter_Destroy,
    Med_Med_Destroy,
    Med_Big_Destroy,
    Big_Big_Destroy,
    Rainbow_Merge_Destroy,
    Hunter_Hunter_Destroy,
}

/// <summary>The combination routines a selector can start.</summary>
public enum ComboRoutine
{
    None,
    Row_Row_Destroy_Start,
    Row_Column_Bomb_Start,
    Row_Bomb_Start,
    Column_Bomb_Start,
    Row_Cross_Start,
    Cross_Bomb_Start,
    Bomb_Bomb_Start,
    Bomb_Med_Start,
    Bomb_Big_Start,
    MedMed_Start,
    MedBig_Start,
    BigBig_Start,
    Rainbow_Merge_Start,
    Hunter_Hunter_Start,
    Bomb_Hunter_Destroy_Start,
    Row_Hunter_Destroy_Start,
    Cross_Hunter_Destroy_Start,
}

/// <summary>
/// Which combination a tap on touching specials starts, from the tapped kind and the kinds of its
/// live orthogonal neighbours only. Every selector is tried; one tap starts one or two routines.
/// </summary>
public static class ComboSelection
{
    public const int SelectorCount = 15;

    /// <summary>The neighbour flag of a special type; None for anything else.</summary>
    public static NeighbourKinds KindOf(ITEM_TYPE t) => t switch
    {
        ITEM_TYPE.ITEM_COLORCONE => NeighbourKinds.Rainbow,
        ITEM_TYPE.ITEM_BOMB => NeighbourKinds.Bomb,
        ITEM_TYPE.ITEM_BIGBOMB => NeighbourKinds.BigBomb,
        ITEM_TYPE.ITEM_MEDBOMB => NeighbourKinds.MedBomb,
        >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6 => NeighbourKinds.Hunter,
        ITEM_TYPE.ITEM_CROSS => NeighbourKinds.Cross,
        ITEM_TYPE.ITEM_COLUMN => NeighbourKinds.Column,
        ITEM_TYPE.ITEM_ROW => NeighbourKinds.Row,
        _ => NeighbourKinds.None,
    };

    /// <summary>The flags of the given neighbour types (plain pieces add nothing).</summary>
    public static NeighbourKinds KindsOf(params ITEM_TYPE[] neighbours)
    {
        var kinds = NeighbourKinds.None;
        foreach (var t in neighbours) kinds |= KindOf(t);
        return kinds;
    }

    /// <summary>
    /// The neighbour kinds of <paramref name="tapped"/> from its four orthogonal neighbour fields. A
    /// field still naming a piece that has died, is dying or no longer stands beside it is stale and
    /// counts as empty.
    /// </summary>
    public static NeighbourKinds LiveNeighbours(Item tapped)
    {
        var kinds = NeighbourKinds.None;
        kinds |= LiveKind(tapped, tapped.komsuNodeLeft);
        kinds |= LiveKind(tapped, tapped.komsuNodeRight);
        kinds |= LiveKind(tapped, tapped.komsuNodeTop);
        kinds |= LiveKind(tapped, tapped.komsuNodeBottom);
        return kinds;
    }

    private static NeighbourKinds LiveKind(Item tapped, Item? neighbour) =>
        IsLiveNeighbour(tapped, neighbour) ? KindOf(neighbour!.type) : NeighbourKinds.None;

    /// <summary>True when <paramref name="neighbour"/> is alive, not dying, and stands in a cell beside the tapped piece.</summary>
    public static bool IsLiveNeighbour(Item tapped, Item? neighbour)
    {
        if (neighbour == null || !neighbour.IsAlive || neighbour.destroying) return false;
        var here = tapped.node;
        var there = neighbour.node;
        if (here == null || there == null || there.item != neighbour) return false;
        return Math.Abs(here.i - there.i) + Math.Abs(here.j - there.j) == 1;
    }

    private static bool IsBombKind(ITEM_TYPE t) => t is ITEM_TYPE.ITEM_BOMB or ITEM_TYPE.ITEM_BIGBOMB or ITEM_TYPE.ITEM_MEDBOMB;
    private static bool IsLine(ITEM_TYPE t) => t is ITEM_TYPE.ITEM_ROW or ITEM_TYPE.ITEM_COLUMN;

    /// <summary>The routine one selector starts for this tap, or None when its condition does not hold.</summary>
    public static ComboRoutine Choose(ComboSelector selector, ITEM_TYPE t, NeighbourKinds n)
    {
        bool Has(NeighbourKinds k) => (n & k) != 0;
        var bomb = Has(NeighbourKinds.Bomb);
        var big = Has(NeighbourKinds.BigBomb);
        var med = Has(NeighbourKinds.MedBomb);
        var anyBomb = Has(NeighbourKinds.AnyBomb);
        var cross = Has(NeighbourKinds.Cross);
        var line = Has(NeighbourKinds.RowOrColumn);
        var rainbow = Has(NeighbourKinds.Rainbow);
        var hunter = Has(NeighbourKinds.Hunter);
        var tHunter = ItemKinds.IsColorHunter(t);
        var tBomb = IsBombKind(t);
        var tLine = IsLine(t);
        // Most selectors stand down next to a rainbow or a hunter: those combinations take over.
        var plain = !rainbow && !hunter;

        bool holds = selector switch
        {
            ComboSelector.Row_Row_Destroy => tLine && line && !anyBomb && plain && !cross,
            ComboSelector.Row_Bomb_Destroy => RowBomb(t, n) != ComboRoutine.None,
            ComboSelector.Row_Cross_Destroy => (tLine && cross || t == ITEM_TYPE.ITEM_CROSS && (line || cross)) && !anyBomb && plain,
            ComboSelector.Row_Hunter_Destroy => tHunter && line && !anyBomb && plain && !cross || tLine && hunter,
            ComboSelector.Bomb_Bomb_Destroy => t == ITEM_TYPE.ITEM_BOMB && bomb && !med && !big && plain,
            ComboSelector.Cross_Bomb_Destroy => t == ITEM_TYPE.ITEM_CROSS && anyBomb && plain || tBomb && cross && !anyBomb && plain,
            ComboSelector.Bomb_Med_Destroy => (t == ITEM_TYPE.ITEM_BOMB && med || t == ITEM_TYPE.ITEM_MEDBOMB && bomb) && !big && plain,
            ComboSelector.Bomb_Big_Destroy => t == ITEM_TYPE.ITEM_BOMB && big && plain || t == ITEM_TYPE.ITEM_BIGBOMB && bomb && !med && plain,
            ComboSelector.Bomb_Hunter_Destroy => tHunter && anyBomb && plain || tBomb && hunter,
            ComboSelector.Cross_Hunter_Destroy => tHunter && cross && !anyBomb && plain || t == ITEM_TYPE.ITEM_CROSS && hunter,
            ComboSelector.Med_Med_Destroy => t == ITEM_TYPE.ITEM_MEDBOMB && med && !big && plain,
            ComboSelector.Med_Big_Destroy => (t == ITEM_TYPE.ITEM_MEDBOMB && big || t == ITEM_TYPE.ITEM_BIGBOMB && med) && plain,
            ComboSelector.Big_Big_Destroy => t == ITEM_TYPE.ITEM_BIGBOMB && big && plain,
            ComboSelector.Rainbow_Merge_Destroy => t == ITEM_TYPE.ITEM_COLORCONE && (anyBomb || rainbow || cross || hunter || line) || rainbow,
            ComboSelector.Hunter_Hunter_Destroy => tHunter && hunter,
            _ => false,
        };
        if (!holds) return ComboRoutine.None;
        return selector switch
        {
            ComboSelector.Row_Row_Destroy => ComboRoutine.Row_Row_Destroy_Start,
            ComboSelector.Row_Bomb_Destroy => RowBomb(t, n),
            ComboSelector.Row_Cross_Destroy => ComboRoutine.Row_Cross_Start,
            ComboSelector.Row_Hunter_Destroy => ComboRoutine.Row_Hunter_Destroy_Start,
            ComboSelector.Bomb_Bomb_Destroy => ComboRoutine.Bomb_Bomb_Start,
            ComboSelector.Cross_Bomb_Destroy => ComboRoutine.Cross_Bomb_Start,
            ComboSelector.Bomb_Med_Destroy => ComboRoutine.Bomb_Med_Start,
            ComboSelector.Bomb_Big_Destroy => ComboRoutine.Bomb_Big_Start,
            ComboSelector.Bomb_Hunter_Destroy => ComboRoutine.Bomb_Hunter_Destroy_Start,
            ComboSelector.Cross_Hunter_Destroy => ComboRoutine.Cross_Hunter_Destroy_Start,
            ComboSelector.Med_Med_Destroy => ComboRoutine.MedMed_Start,
            ComboSelector.Med_Big_Destroy => ComboRoutine.MedBig_Start,
            ComboSelector.Big_Big_Destroy => ComboRoutine.BigBig_Start,
            ComboSelector.Rainbow_Merge_Destroy => ComboRoutine.Rainbow_Merge_Start,
            _ => ComboRoutine.Hunter_Hunter_Start,
        };
    }

    // The line breaker and bomb selector: the first of its seven cases that holds decides the routine.
    private static ComboRoutine RowBomb(ITEM_TYPE t, NeighbourKinds n)
    {
        bool Has(NeighbourKinds k) => (n & k) != 0;
        if (Has(NeighbourKinds.Rainbow) || Has(NeighbourKinds.Hunter)) return ComboRoutine.None;
        var anyBomb = Has(NeighbourKinds.AnyBomb);
        var row = Has(NeighbourKinds.Row);
        var column = Has(NeighbourKinds.Column);
        var tBomb = IsBombKind(t);
        if (tBomb && row && column && !anyBomb) return ComboRoutine.Row_Column_Bomb_Start;
        if (t == ITEM_TYPE.ITEM_ROW && column && anyBomb) return ComboRoutine.Row_Column_Bomb_Start;
        if (t == ITEM_TYPE.ITEM_COLUMN && row && anyBomb) return ComboRoutine.Row_Column_Bomb_Start;
        if (tBomb && row && !anyBomb) return ComboRoutine.Row_Bomb_Start;
        if (t == ITEM_TYPE.ITEM_ROW && anyBomb) return ComboRoutine.Row_Bomb_Start;
        if (tBomb && column && !anyBomb) return ComboRoutine.Column_Bomb_Start;
        if (t == ITEM_TYPE.ITEM_COLUMN && anyBomb) return ComboRoutine.Column_Bomb_Start;
        return ComboRoutine.None;
    }

    /// <summary>Every routine the selectors start for this tap, in selector order.</summary>
    public static List<ComboRoutine> Select(ITEM_TYPE tapped, NeighbourKinds neighbours)
    {
        var chosen = new List<ComboRoutine>(2);
        for (var s = 0; s < SelectorCount; s++)
        {
            var routine = Choose((ComboSelector)s, tapped, neighbours);
            if (routine != ComboRoutine.None) chosen.Add(routine);
        }
        return chosen;
    }
}
