namespace Tapfall.Game;

/// <summary>The special a tapped group of cubes leaves behind.</summary>
public enum GroupSpecial { None, Bomb, LineBreaker, XBreaker, MedBomb, ColorHunter }

/// <summary>
/// The one table of group sizes: which special a tapped group of each size leaves, and which hint
/// look its cubes wear beforehand (an index into <see cref="Item.Shape"/>). The tap, the hints and
/// the level tools all read it.
/// </summary>
public static class GroupSpecials
{
    /// <summary>The smallest group that leaves a special.</summary>
    public const int SmallestMaking = 5;

    public static GroupSpecial For(int size) => size switch
    {
        >= 10 => GroupSpecial.ColorHunter,
        9 => GroupSpecial.MedBomb,
        8 => GroupSpecial.XBreaker,
        7 => GroupSpecial.LineBreaker,
        5 or 6 => GroupSpecial.Bomb,
        _ => GroupSpecial.None,
    };

    /// <summary>The hint look of a special's group; 0 for the plain look.</summary>
    public static int HintLook(GroupSpecial special) => special switch
    {
        GroupSpecial.LineBreaker => 7,
        GroupSpecial.Bomb => 8,
        GroupSpecial.XBreaker => 9,
        GroupSpecial.MedBomb => 10,
        GroupSpecial.ColorHunter => 12,
        _ => 0,
    };

    /// <summary>The goal kind that counts the special (NONE for the colour hunter, which no goal names).</summary>
    public static TARGET_TYPE Goal(GroupSpecial special) => special switch
    {
        GroupSpecial.Bomb => TARGET_TYPE.BOMB_BREAKER,
        GroupSpecial.LineBreaker => TARGET_TYPE.COLUMN_ROW_BREAKER,
        GroupSpecial.XBreaker => TARGET_TYPE.X_BREAKER,
        GroupSpecial.MedBomb => TARGET_TYPE.MEDBOMB,
        _ => TARGET_TYPE.NONE,
    };
}
