/*
 * Pins the integer value of the game's enumeration members, so that reordering, inserting or
 * removing one fails a test. One theory checks chosen members against literal numbers, and another
 * checks that each listed enumeration is a gapless run from 0. The last two check the sums that
 * turn a colour, layer or collectible number into an ITEM_TYPE by adding it to a base.
 */
namespace Tapfall.Game.Tests.Core;

public class EnumerationTests
{
    /// <summary>
    /// Holds anchor members rather than whole enumerations. Together with the check for gaps they
    /// catch a shifted block: a member inserted before BlueBox, for example, would move it from 16
    /// to 17. Names are spelled as the enumerations declare them.
    /// </summary>
    public static TheoryData<Enum, int> Values => new()
    {
        { REWARD_TYPE.NONE, 0 }, { REWARD_TYPE.Box1, 1 }, { REWARD_TYPE.DailyGiftBox, 4 }, { REWARD_TYPE.LevelGiftBox, 7 },
        { REWARD_TYPE.MissionChallengeGiftBox, 10 }, { REWARD_TYPE.ArenaGiftBox, 11 },
        { TILE_TYPE.NONE, 0 }, { TILE_TYPE.PASS_THROUGH, 1 }, { TILE_TYPE.LIGHT_TILE, 2 }, { TILE_TYPE.DARD_TILE, 3 },
        { WAFFLE_TYPE.NONE, 0 }, { WAFFLE_TYPE.WAFFLE_3, 3 },
        { LOCK_TYPE.NONE, 0 }, { LOCK_TYPE.LOCK_1, 1 },
        { ITEM_TYPE.NONE, 0 }, { ITEM_TYPE.ITEM_RAMDOM, 1 }, { ITEM_TYPE.ITEM_COLORCONE, 2 }, { ITEM_TYPE.ITEM_BOMB, 3 },
        { ITEM_TYPE.ITEM_BIGBOMB, 4 }, { ITEM_TYPE.ITEM_MEDBOMB, 5 }, { ITEM_TYPE.ITEM_COLORHUNTER, 6 },
        { ITEM_TYPE.ITEM_CROSS, 13 }, { ITEM_TYPE.ITEM_COLUMN, 14 }, { ITEM_TYPE.ITEM_ROW, 15 },
        { ITEM_TYPE.BlueBox, 16 }, { ITEM_TYPE.GreenBox, 17 }, { ITEM_TYPE.YELLOWBOX, 21 }, { ITEM_TYPE.BREAKABLE, 22 },
        { ITEM_TYPE.ROCKET_RANDOM, 23 }, { ITEM_TYPE.ROCK_CANDY_RANDOM, 36 }, { ITEM_TYPE.COLLECTIBLE_1, 43 },
        { ITEM_TYPE.COLLECTIBLE_20, 62 },
        { GAME_STATE.PREPARING_LEVEL, 0 }, { GAME_STATE.WAITING_USER_SWAP, 1 }, { GAME_STATE.PRE_WIN_AUTO_PLAYING, 2 },
        { GAME_STATE.OPENING_POPUP, 3 }, { GAME_STATE.NO_MATCHES_REGENERATING, 4 }, { GAME_STATE.DESTROYING_ITEMS, 5 },
        { BOOSTER_TYPE.NONE, 0 }, { BOOSTER_TYPE.SINGLE_BREAKER, 1 }, { BOOSTER_TYPE.COLUMN_BREAKER, 2 },
        { BOOSTER_TYPE.ROW_BREAKER, 3 }, { BOOSTER_TYPE.OVEN_BREAKER, 5 }, { BOOSTER_TYPE.BEGIN_BOMB_BREAKER, 8 },
        { FIND_DIRECTION.NONE, 0 }, { FIND_DIRECTION.ROW, 1 }, { FIND_DIRECTION.COLUMN, 2 },
        { BREAKER_EFFECT.NORMAL, 0 }, { BREAKER_EFFECT.CROSS, 3 }, { BREAKER_EFFECT.ROW_EFFECT, 9 }, { BREAKER_EFFECT.NONE, 10 },
        { TARGET_TYPE.NONE, 0 }, { TARGET_TYPE.SCORE, 1 }, { TARGET_TYPE.LOCK, 9 }, { TARGET_TYPE.ROCKET, 13 },
        { TARGET_TYPE.ROCK_CANDY, 15 },
        { SWAP_DIRECTION.NONE, 0 }, { SWAP_DIRECTION.LEFT, 4 },
        { CURRENT_SCENE.MENU, 0 }, { CURRENT_SCENE.MAP, 1 }, { CURRENT_SCENE.PLAY, 2 },
    };

    /// <summary>
    /// The member arrives boxed as Enum, so one theory serves all the types; Convert.ToInt32
    /// unboxes it to its number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Members_have_their_fixed_numbers(Enum member, int value) => Assert.Equal(value, Convert.ToInt32(member));

    /// <summary>
    /// Each row gives the type, its number of members and its largest value, which is one less than
    /// the count because numbering starts at 0. Adding a member means raising both numbers.
    /// </summary>
    [Theory]
    [InlineData(typeof(REWARD_TYPE), 12, 11)]
    [InlineData(typeof(TILE_TYPE), 4, 3)]
    [InlineData(typeof(WAFFLE_TYPE), 4, 3)]
    [InlineData(typeof(LOCK_TYPE), 2, 1)]
    [InlineData(typeof(ITEM_TYPE), 63, 62)]
    [InlineData(typeof(GAME_STATE), 6, 5)]
    [InlineData(typeof(BOOSTER_TYPE), 9, 8)]
    [InlineData(typeof(FIND_DIRECTION), 3, 2)]
    [InlineData(typeof(BREAKER_EFFECT), 11, 10)]
    [InlineData(typeof(TARGET_TYPE), 16, 15)]
    [InlineData(typeof(SWAP_DIRECTION), 5, 4)]
    [InlineData(typeof(CURRENT_SCENE), 3, 2)]
    public void Each_enumeration_runs_from_0_without_gaps(Type type, int count, int largest)
    {
        // GetValues returns one entry per name, so two names sharing a number show up as a repeat.
        // For FIND_DIRECTION the sorted result must be 0, 1, 2; an alias would give four entries
        // and fail the comparison with the range.
        var values = Enum.GetValues(type).Cast<object>().Select(Convert.ToInt32).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, count), values);
        Assert.Equal(largest, values[^1]);
        // Checked before IsDefined, which throws when the number passed is not of the
        // enumeration's underlying type.
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
        Assert.False(Enum.IsDefined(type, largest + 1));
    }

    /// <summary>
    /// Colours 1 to 6 keep the same order in each kind of piece, so a kind's base plus the colour
    /// gives the member. Colour 3 gives 18 for ORANGEBOX, 9 for ITEM_COLORHUNTER3, 26 for ROCKET_3
    /// and 39 for ROCK_CANDY_3.
    /// </summary>
    [Theory]
    [InlineData(1, ITEM_TYPE.BlueBox, ITEM_TYPE.ITEM_COLORHUNTER1, ITEM_TYPE.ROCKET_1, ITEM_TYPE.ROCK_CANDY_1)]
    [InlineData(2, ITEM_TYPE.GreenBox, ITEM_TYPE.ITEM_COLORHUNTER2, ITEM_TYPE.ROCKET_2, ITEM_TYPE.ROCK_CANDY_2)]
    [InlineData(3, ITEM_TYPE.ORANGEBOX, ITEM_TYPE.ITEM_COLORHUNTER3, ITEM_TYPE.ROCKET_3, ITEM_TYPE.ROCK_CANDY_3)]
    [InlineData(4, ITEM_TYPE.PURPLEBOX, ITEM_TYPE.ITEM_COLORHUNTER4, ITEM_TYPE.ROCKET_4, ITEM_TYPE.ROCK_CANDY_4)]
    [InlineData(5, ITEM_TYPE.REDBOX, ITEM_TYPE.ITEM_COLORHUNTER5, ITEM_TYPE.ROCKET_5, ITEM_TYPE.ROCK_CANDY_5)]
    [InlineData(6, ITEM_TYPE.YELLOWBOX, ITEM_TYPE.ITEM_COLORHUNTER6, ITEM_TYPE.ROCKET_6, ITEM_TYPE.ROCK_CANDY_6)]
    public void Colour_arithmetic_holds_across_piece_kinds(int colour, ITEM_TYPE cube, ITEM_TYPE hunter, ITEM_TYPE rocket, ITEM_TYPE lego)
    {
        Assert.Equal(cube, (ITEM_TYPE)(15 + colour));
        Assert.Equal(hunter, (ITEM_TYPE)(6 + colour));
        Assert.Equal(rocket, (ITEM_TYPE)(23 + colour));
        Assert.Equal(lego, (ITEM_TYPE)(36 + colour));
    }

    /// <summary>
    /// Mines have only six layers, at 30 to 35, so the row for 20 passes null and skips that check;
    /// 29 + 20 would land among the collectibles, which run from 43 to 62.
    /// </summary>
    [Theory]
    [InlineData(1, ITEM_TYPE.MINE_1_LAYER, ITEM_TYPE.COLLECTIBLE_1)]
    [InlineData(6, ITEM_TYPE.MINE_6_LAYER, ITEM_TYPE.COLLECTIBLE_6)]
    [InlineData(20, null, ITEM_TYPE.COLLECTIBLE_20)]
    public void Layers_and_collectible_numbers_count_from_their_base(int n, ITEM_TYPE? mine, ITEM_TYPE collectible)
    {
        if (mine != null) Assert.Equal(mine, (ITEM_TYPE)(29 + n));
        Assert.Equal(collectible, (ITEM_TYPE)(42 + n));
    }
}
