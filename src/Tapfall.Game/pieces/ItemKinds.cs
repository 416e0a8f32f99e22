namespace Tapfall.Game;

/// <summary>
/// What a piece type is, by its number. The piece's own predicates and every caller that only has a
/// type use these, so the ranges live in one place.
/// </summary>
public static class ItemKinds
{
    public static bool IsCookie(ITEM_TYPE t) => t is >= ITEM_TYPE.BlueBox and <= ITEM_TYPE.YELLOWBOX;
    public static bool IsMarshmallow(ITEM_TYPE t) => t == ITEM_TYPE.BREAKABLE;
    public static bool IsGingerbread(ITEM_TYPE t) => t is >= ITEM_TYPE.ROCKET_1 and <= ITEM_TYPE.ROCKET_6;
    public static bool IsChocolate(ITEM_TYPE t) => t is >= ITEM_TYPE.MINE_1_LAYER and <= ITEM_TYPE.MINE_6_LAYER;
    public static bool IsRockCandy(ITEM_TYPE t) => t is >= ITEM_TYPE.ROCK_CANDY_1 and <= ITEM_TYPE.ROCK_CANDY_6;
    public static bool IsCollectible(ITEM_TYPE t) => t is >= ITEM_TYPE.COLLECTIBLE_1 and <= ITEM_TYPE.COLLECTIBLE_20;

    /// <summary>Specials 2..5 and 7..15; 6 is a placeholder that never stands on the board.</summary>
    public static bool IsBooster(ITEM_TYPE t) =>
        t is >= ITEM_TYPE.ITEM_COLORCONE and <= ITEM_TYPE.ITEM_MEDBOMB or >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_ROW;

    public static bool IsColorHunter(ITEM_TYPE t) => t is >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6;
    public static bool IsBreaker(ITEM_TYPE t) => t is ITEM_TYPE.ITEM_BOMB or ITEM_TYPE.ITEM_CROSS or ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW;

    /// <summary>Toy mines and lego boxes stay where they are; a cage holds anything else (checked on the piece).</summary>
    public static bool MovableType(ITEM_TYPE t) => !IsChocolate(t) && !IsRockCandy(t);

    public static bool Matchable(ITEM_TYPE t) => !IsMarshmallow(t) && !IsChocolate(t) && !IsRockCandy(t) && !IsCollectible(t);

    public static bool Destroyable(ITEM_TYPE t) => !IsCollectible(t);

    /// <summary>The cube of colour 1..6, or NONE.</summary>
    public static ITEM_TYPE Cube(int colour) =>
        colour is >= 1 and <= 6 ? ITEM_TYPE.BlueBox + (colour - 1) : ITEM_TYPE.NONE;

    /// <summary>The colour 1..6 of a cube type, or 0.</summary>
    public static int CubeColour(ITEM_TYPE t) => IsCookie(t) ? t - ITEM_TYPE.BlueBox + 1 : 0;
}
