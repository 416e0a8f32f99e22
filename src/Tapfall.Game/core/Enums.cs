namespace Tapfall.Game;

// The game's shared vocabulary. The numbers matter: level files, save data and the colour
// arithmetic of piece kinds use them.

/// <summary>The kind of a gift box.</summary>
public enum REWARD_TYPE
{
    NONE = 0,
    Box1 = 1,
    Box2 = 2,
    Box3 = 3,
    DailyGiftBox = 4,
    StarGiftBox = 5,
    ScoreGiftBox = 6,
    LevelGiftBox = 7,
    StarChallengeGiftBox = 8,
    LevelChallengeGiftBox = 9,
    MissionChallengeGiftBox = 10,
    ArenaGiftBox = 11,
}

/// <summary>The floor of a board cell.</summary>
public enum TILE_TYPE
{
    NONE = 0,
    PASS_THROUGH = 1,
    LIGHT_TILE = 2,
    DARD_TILE = 3,
}

/// <summary>Waffle layers left under a piece.</summary>
public enum WAFFLE_TYPE
{
    NONE = 0,
    WAFFLE_1 = 1,
    WAFFLE_2 = 2,
    WAFFLE_3 = 3,
}

/// <summary>A cage over a piece.</summary>
public enum LOCK_TYPE
{
    NONE = 0,
    LOCK_1 = 1,
}

/// <summary>The kind of a board piece: specials 2..15, cubes 16..21 (15 + colour), rocket toys 24..29 (23 + colour), toy mines 30..35 (29 + layers), lego boxes 37..42 (36 + colour), collectibles 43..62 (42 + n).</summary>
public enum ITEM_TYPE
{
    NONE = 0,
    ITEM_RAMDOM = 1,
    ITEM_COLORCONE = 2,
    ITEM_BOMB = 3,
    ITEM_BIGBOMB = 4,
    ITEM_MEDBOMB = 5,
    ITEM_COLORHUNTER = 6,
    ITEM_COLORHUNTER1 = 7,
    ITEM_COLORHUNTER2 = 8,
    ITEM_COLORHUNTER3 = 9,
    ITEM_COLORHUNTER4 = 10,
    ITEM_COLORHUNTER5 = 11,
    ITEM_COLORHUNTER6 = 12,
    ITEM_CROSS = 13,
    ITEM_COLUMN = 14,
    ITEM_ROW = 15,
    BlueBox = 16,
    GreenBox = 17,
    ORANGEBOX = 18,
    PURPLEBOX = 19,
    REDBOX = 20,
    YELLOWBOX = 21,
    BREAKABLE = 22,
    ROCKET_RANDOM = 23,
    ROCKET_1 = 24,
    ROCKET_2 = 25,
    ROCKET_3 = 26,
    ROCKET_4 = 27,
    ROCKET_5 = 28,
    ROCKET_6 = 29,
    MINE_1_LAYER = 30,
    MINE_2_LAYER = 31,
    MINE_3_LAYER = 32,
    MINE_4_LAYER = 33,
    MINE_5_LAYER = 34,
    MINE_6_LAYER = 35,
    ROCK_CANDY_RANDOM = 36,
    ROCK_CANDY_1 = 37,
    ROCK_CANDY_2 = 38,
    ROCK_CANDY_3 = 39,
    ROCK_CANDY_4 = 40,
    ROCK_CANDY_5 = 41,
    ROCK_CANDY_6 = 42,
    COLLECTIBLE_1 = 43,
    COLLECTIBLE_2 = 44,
    COLLECTIBLE_3 = 45,
    COLLECTIBLE_4 = 46,
    COLLECTIBLE_5 = 47,
    COLLECTIBLE_6 = 48,
    COLLECTIBLE_7 = 49,
    COLLECTIBLE_8 = 50,
    COLLECTIBLE_9 = 51,
    COLLECTIBLE_10 = 52,
    COLLECTIBLE_11 = 53,
    COLLECTIBLE_12 = 54,
    COLLECTIBLE_13 = 55,
    COLLECTIBLE_14 = 56,
    COLLECTIBLE_15 = 57,
    COLLECTIBLE_16 = 58,
    COLLECTIBLE_17 = 59,
    COLLECTIBLE_18 = 60,
    COLLECTIBLE_19 = 61,
    COLLECTIBLE_20 = 62,
}

/// <summary>The state of the board controller.</summary>
public enum GAME_STATE
{
    PREPARING_LEVEL = 0,
    WAITING_USER_SWAP = 1,
    PRE_WIN_AUTO_PLAYING = 2,
    OPENING_POPUP = 3,
    NO_MATCHES_REGENERATING = 4,
    DESTROYING_ITEMS = 5,
}

/// <summary>A player booster: five in-level, three pre-level.</summary>
public enum BOOSTER_TYPE
{
    NONE = 0,
    SINGLE_BREAKER = 1,
    COLUMN_BREAKER = 2,
    ROW_BREAKER = 3,
    RAINBOW_BREAKER = 4,
    OVEN_BREAKER = 5,
    BEGIN_FIVE_MOVES = 6,
    BEGIN_RAINBOW_BREAKER = 7,
    BEGIN_BOMB_BREAKER = 8,
}

/// <summary>Direction argument of the same-colour group search; NONE searches both ways.</summary>
public enum FIND_DIRECTION
{
    NONE = 0,
    ROW = 1,
    COLUMN = 2,
}

/// <summary>Override of the area a dying special clears. NONE is the last member (10), unlike elsewhere.</summary>
public enum BREAKER_EFFECT
{
    NORMAL = 0,
    BIG_ROW_BREAKER = 1,
    BIG_COLUMN_BREAKER = 2,
    CROSS = 3,
    CROSS_X_BREAKER = 4,
    BOMB_X_BREAKER = 5,
    BIG_BOMB_X_BREAKER = 6,
    MED_BOMB_X_BREAKER = 7,
    COLUMN_EFFECT = 8,
    ROW_EFFECT = 9,
    NONE = 10,
}

/// <summary>The kind of a level target.</summary>
public enum TARGET_TYPE
{
    NONE = 0,
    SCORE = 1,
    ITEM = 2,
    BREAKABLE = 3,
    WAFFLE = 4,
    COLLECTIBLE = 5,
    COLUMN_ROW_BREAKER = 6,
    BOMB_BREAKER = 7,
    X_BREAKER = 8,
    LOCK = 9,
    COLORCONE = 10,
    BIGBOMB = 11,
    MEDBOMB = 12,
    ROCKET = 13,
    TOYMINE = 14,
    ROCK_CANDY = 15,
}

/// <summary>Declared with the group; nothing takes or returns it.</summary>
public enum SWAP_DIRECTION
{
    NONE = 0,
    TOP = 1,
    RIGHT = 2,
    BOTTOM = 3,
    LEFT = 4,
}

/// <summary>The scene the player is in.</summary>
public enum CURRENT_SCENE
{
    MENU = 0,
    MAP = 1,
    PLAY = 2,
}
