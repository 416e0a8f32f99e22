/*
 * Turns hand-drawn character maps into finished level designs. Build sets a per-thread flag and
 * calls Design, whose switch picks one arm; that arm hands size, moves, colour weights, rows,
 * goals and an optional overlay to L. L works in a fixed order on a fresh LevelBuilder: it draws
 * the rows, lays the overlay, runs the goals callback and builds. The goals come last because many
 * of them count layers, boxes or cages already on the board. The flag decides whether L may take
 * the moves from TunedMoves or keeps those in the arm.
 */
using Tapfall.Game;

namespace Tapfall.Tools;

/// <summary>
/// Levels 1 to 40, laid out by hand. They bring in one thing at a time: the tap (1), the specials
/// (2-5), collectibles and the colour hunter (6), combinations (7), marshmallows (9), board shapes,
/// waffles (15), toy mines (18), a fifth colour (21), special-piece goals, colour cones (26), rocket
/// toys (27), lego boxes (29) and cages (40). The tutorials of levels 1 to 7 point at fixed cells of a
/// 9-wide board; the cubes around those groups are fixed so each group has exactly the size taught.
/// </summary>
public static class DesignedLevels
{
    /// <summary>
    /// Has to equal the highest arm in Design, which throws ArgumentOutOfRangeException for 0, 41
    /// or any other number without an arm. Build does not check against it, so a new level means
    /// changing both.
    /// </summary>
    public const int Count = 40;

    /// <summary>
    /// Position n - 1 holds the weight of colour n, so this enables colours 1, 2, 5 and 6 with
    /// equal weight. The builder writes it out as items "1,1,0,0,1,1" and items_weight
    /// "10,10,0,0,10,10". An ITEM goal names its colour by the same number: Target(ITEM, 10, 5)
    /// asks for ten red. Goals on a board with these weights should keep to those four colours,
    /// since 3 and 4 have weight 0.
    /// </summary>
    private static readonly int[] Four = { 10, 10, 0, 0, 10, 10 };   // blue, green, red, yellow
    /// <summary>
    /// Adds colour 3, which the ITEM goals of levels 21 and 38 ask for. Purple, colour 4, stays at
    /// weight 0 here too.
    /// </summary>
    private static readonly int[] Five = { 10, 10, 10, 0, 10, 10 };  // and orange

    /// <summary>
    /// With untuned set, the design gets the move count written in its arm even where TunedMoves
    /// has an entry. Each call runs one arm on a new builder, so the caller receives a design that
    /// shares nothing with an earlier call's builder.
    /// </summary>
    public static LevelDesign Build(int level, bool untuned = false)
    {
        // Must be set before Design runs, because L reads it while creating the builder. Passing
        // it this way spares every arm an extra argument, and being per thread it does not affect
        // levels built on other threads at the same time.
        ignoreTuned = untuned;
        // The finally clears the flag even when Design throws for an unknown level; otherwise
        // later work on this thread would go on ignoring the tuned moves.
        try { return Design(level); }
        finally { ignoreTuned = false; }
    }

    // Set while a level is built with its own moves rather than the tuned ones.
    [ThreadStatic] private static bool ignoreTuned;

    /// <summary>
    /// Each arm gives width, height, moves, weights, rows, goals and sometimes an overlay. The same
    /// digit means different things in the two maps: '1' is a toy mine in the rows but a waffle
    /// layer in the overlay. Level 20 uses both, so MineLayers gives 1+1+1+1 = 4 and WaffleLayers
    /// gives 5+8+9+5 = 27. Goals computed this way follow the drawing when it is edited, while
    /// goals written as plain numbers must be checked by hand. Case matters as well: 'C' is a
    /// collectible, 'c' a colour cone.
    /// </summary>
    private static LevelDesign Design(int level) => level switch
    {
        1 => L(level, 9, 9, 25, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            "...bg....",
            "..yrrb...",
            "...gb....",
            ".........",
            ".........",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ITEM, 10, 5); b.Target(TARGET_TYPE.ITEM, 10, 6); }),
        2 => L(level, 9, 9, 22, Four, new[]
        {
            ".........",
            ".........",
            "....b....",
            "...ygr...",
            "..rggb...",
            "..bggy...",
            "...ry....",
            ".........",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ITEM, 15, 2); b.Target(TARGET_TYPE.ITEM, 12, 1); }),
        3 => L(level, 9, 9, 22, Four, new[]
        {
            ".........",
            ".........",
            "...r.....",
            "..gbyr...",
            "..ybbbg..",
            "..rbbby..",
            "...gry...",
            ".........",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ITEM, 20, 1); b.Target(TARGET_TYPE.ITEM, 12, 5); }),
        4 => L(level, 9, 9, 22, Four, new[]
        {
            ".........",
            ".........",
            "...brg...",
            "..gyyyb..",
            ".ryyyyyr.",
            "..bgrbg..",
            ".........",
            ".........",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ITEM, 22, 6); b.Target(TARGET_TYPE.ITEM, 15, 5); }),
        5 => L(level, 9, 9, 22, Four, new[]
        {
            ".........",
            ".........",
            "...byg...",
            "..grrrb..",
            "..yrrrg..",
            "..brrry..",
            "...gby...",
            ".........",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ITEM, 25, 5); b.Target(TARGET_TYPE.ITEM, 15, 2); }),
        6 => L(level, 9, 9, 25, Four, new[]
        {
            ".C.....C.",
            ".........",
            "..brybr..",
            ".rgggggb.",
            ".ygggggr.",
            "..rbyrb..",
            ".........",
            ".........",
            ".........",
        }, b =>
        {
            // The last argument is the collectible's number, not a cube colour. It matches the
            // "collectible_1" pieces that L's default draws for each 'C'. The goal is three, one
            // more than the two drawn in the rows.
            b.Target(TARGET_TYPE.COLLECTIBLE, 3, 1);
            b.Target(TARGET_TYPE.ITEM, 15, 2);
            // Reads the floor tiles, so it relies on the rows being drawn already. This board has
            // no holes, so all nine columns, 0 to 8, become collect columns and no single cells
            // are added.
            b.CollectEverywhere();
            b.CollectibleMax = 2;
        }),
        7 => L(level, 9, 9, 22, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            ".....-g..",
            ".........",
            "...|r....",
            ".........",
            ".........",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ITEM, 20, 1); b.Target(TARGET_TYPE.ITEM, 20, 6); }),
        8 => L(level, 8, 9, 25, Four, new[]
        {
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "#......#",
            "##....##",
        }, b => { b.Target(TARGET_TYPE.ITEM, 25, 2); b.Target(TARGET_TYPE.ITEM, 25, 5); }),
        9 => L(level, 9, 9, 22, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "MM.....MM",
            "MMM...MMM",
            ".........",
        }, b => b.Target(TARGET_TYPE.BREAKABLE, 12)),
        10 => L(level, 9, 9, 25, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            "..M...M..",
            ".MMM.MMM.",
            ".........",
            "#.......#",
            "##.....##",
        }, b => { b.Target(TARGET_TYPE.BREAKABLE, 10); b.Target(TARGET_TYPE.ITEM, 20, 6); }),
        11 => L(level, 9, 8, 24, Four, new[]
        {
            "_......._",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ITEM, 25, 1); b.Target(TARGET_TYPE.ITEM, 25, 2); }),
        12 => L(level, 7, 7, 22, Four, new[]
        {
            ".......",
            ".......",
            ".......",
            "M.....M",
            "MM...MM",
            "MMM.MMM",
            ".......",
        }, b => b.Target(TARGET_TYPE.BREAKABLE, 14)),
        13 => L(level, 9, 9, 26, Four, new[]
        {
            "...._....",
            "...._....",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "#.......#",
        }, b => { b.Target(TARGET_TYPE.ITEM, 30, 5); b.Target(TARGET_TYPE.ITEM, 30, 6); }),
        14 => L(level, 9, 9, 26, Four, new[]
        {
            ".........",
            ".........",
            "...___...",
            "...___...",
            ".........",
            ".M.....M.",
            "MMM...MMM",
            ".........",
            "##.....##",
        }, b => { b.Target(TARGET_TYPE.BREAKABLE, 14); b.Target(TARGET_TYPE.ITEM, 20, 1); }),
        15 => L(level, 9, 9, 22, Four, Full(9, 9), b => b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers), new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "..11111..",
            "..11111..",
            "..11111..",
        }),
        16 => L(level, 9, 9, 25, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "#.......#",
            "##.....##",
        }, b => b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers), new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".1.....1.",
            ".2.....2.",
            ".21...12.",
            "..21112..",
            "..22222..",
        }),
        17 => L(level, 8, 8, 26, Four, Full(8, 8), b => { b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers); b.Target(TARGET_TYPE.ITEM, 25, 2); }, new[]
        {
            "........",
            "........",
            "..1111..",
            ".122221.",
            ".122221.",
            "..1111..",
            "........",
            "........",
        }),
        18 => L(level, 9, 9, 22, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "1.1...1.1",
            "2.1...1.2",
            ".........",
        }, b => b.Target(TARGET_TYPE.TOYMINE, b.MineLayers)),
        19 => L(level, 9, 9, 25, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            "..2...2..",
            ".........",
            "2.3...3.2",
            ".........",
            "#.......#",
        }, b => { b.Target(TARGET_TYPE.TOYMINE, b.MineLayers); b.Target(TARGET_TYPE.ITEM, 25, 6); }),
        20 => L(level, 9, 9, 26, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "1.......1",
            ".1.....1.",
            ".........",
            "##.....##",
        }, b => { b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers); b.Target(TARGET_TYPE.TOYMINE, b.MineLayers); }, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "..11111..",
            "..12221..",
            "111111111",
            "..11111..",
        }),
        21 => L(level, 9, 9, 26, Five, Full(9, 9), b => { b.Target(TARGET_TYPE.BOMB_BREAKER, 3); b.Target(TARGET_TYPE.ITEM, 25, 3); }),
        22 => L(level, 9, 9, 30, Four, new[]
        {
            "_......._",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "#.......#",
        }, b => { b.Target(TARGET_TYPE.COLUMN_ROW_BREAKER, 2); b.Target(TARGET_TYPE.ITEM, 20, 1); }),
        23 => L(level, 9, 9, 27, Five, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            "M.......M",
            "MM.....MM",
            ".MM...MM.",
            ".........",
            ".........",
        }, b => { b.Target(TARGET_TYPE.BREAKABLE, 14); b.Target(TARGET_TYPE.ITEM, 25, 5); }),
        24 => L(level, 9, 9, 30, Four, new[]
        {
            "..C...C..",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "#.......#",
        }, b =>
        {
            // The 2 must agree with the collectible: 2 argument at the end of this arm, which
            // makes each 'C' a "collectible_2"; with different numbers the goal would name a piece
            // the rows do not contain.
            b.Target(TARGET_TYPE.COLLECTIBLE, 3, 2);
            b.Target(TARGET_TYPE.ITEM, 20, 5);
            // The corner holes in the bottom row split the result: columns 1 to 7 are listed as
            // collect columns, while columns 0 and 8 fall back to their lowest floor cell, in row
            // 7.
            b.CollectEverywhere();
            b.CollectibleMax = 2;
        }, collectible: 2),
        25 => L(level, 9, 9, 33, Five, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "...2.2...",
            ".........",
            "1.1...1.1",
            ".........",
        }, b => { b.Target(TARGET_TYPE.TOYMINE, b.MineLayers); b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers); }, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".11...11.",
            ".1.111.1.",
            ".1111111.",
        }),
        26 => L(level, 9, 9, 26, Five, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            "..c...c..",
            ".........",
            ".........",
            ".........",
            "##.....##",
        }, b => { b.Target(TARGET_TYPE.COLORCONE, 2); b.Target(TARGET_TYPE.ITEM, 30, 6); }),
        27 => L(level, 9, 9, 25, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            "..R...R..",
            ".........",
            "....R....",
            ".........",
            ".........",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ROCKET, 8); Rockets(b, 3); }),
        28 => L(level, 9, 9, 27, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            "...R.R...",
            ".........",
            ".........",
            ".........",
            ".........",
            "#.......#",
        }, b => { b.Target(TARGET_TYPE.ROCKET, 6); b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers); Rockets(b, 2); }, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "111...111",
            "111111111",
            ".1111111.",
        }),
        29 => L(level, 9, 9, 24, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "..K...K..",
            ".K.....K.",
            "K.K...K.K",
            ".........",
        }, b => b.Target(TARGET_TYPE.ROCK_CANDY, b.Count(t => t == "generic_lego_box"))),
        30 => L(level, 9, 9, 27, Four, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            "M.......M",
            ".K.M.M.K.",
            "K.......K",
            ".K.M.M.K.",
            "##.....##",
        }, b => { b.Target(TARGET_TYPE.ROCK_CANDY, b.Count(t => t == "generic_lego_box")); b.Target(TARGET_TYPE.BREAKABLE, 10); }),
        31 => L(level, 9, 9, 28, Four, Full(9, 9), b => { b.Target(TARGET_TYPE.X_BREAKER, 2); b.Target(TARGET_TYPE.ITEM, 30, 2); }),
        32 => L(level, 9, 9, 38, Five, new[]
        {
            "_......._",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }, b => b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers), new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "1.......1",
            "2231.1322",
            "123333321",
        }),
        33 => L(level, 9, 9, 30, Four, new[]
        {
            ".C.....C.",
            ".........",
            ".........",
            ".........",
            ".........",
            "...4.4...",
            ".........",
            ".........",
            ".........",
        }, b =>
        {
            // Counts layers, not mines: the two '4' cells make a goal of 8.
            b.Target(TARGET_TYPE.TOYMINE, b.MineLayers);
            // Here the goal equals the two collectibles drawn, and the 3 pairs with collectible: 3
            // below.
            b.Target(TARGET_TYPE.COLLECTIBLE, 2, 3);
            b.CollectEverywhere();
            b.CollectibleMax = 2;
        }, collectible: 3),
        34 => L(level, 9, 9, 28, Five, new[]
        {
            ".........",
            ".........",
            ".........",
            "..R...R..",
            ".........",
            ".........",
            "2.2...2.2",
            ".........",
            "#.......#",
        }, b => { b.Target(TARGET_TYPE.ROCKET, 6); b.Target(TARGET_TYPE.TOYMINE, b.MineLayers); Rockets(b, 2); }),
        35 => L(level, 9, 9, 36, Five, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "..K...K..",
            ".........",
            "K..K.K..K",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ROCK_CANDY, b.Count(t => t == "generic_lego_box")); b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers); }, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".1111111.",
            ".1.....1.",
            "..22222..",
        }),
        36 => L(level, 9, 10, 32, Four, new[]
        {
            "...C_C...",
            "...._....",
            ".........",
            "..__.__..",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "##.....##",
        }, b =>
        {
            b.Target(TARGET_TYPE.COLLECTIBLE, 3, 4);
            b.Target(TARGET_TYPE.ITEM, 25, 5);
            // Row 9 has floor only in columns 2 to 6, so those are collect columns; columns 0, 1,
            // 7 and 8 collect at row 8 instead. The pass-through cells higher up play no part, as
            // the search goes upwards and stops at the first floor cell.
            b.CollectEverywhere();
            b.CollectibleMax = 2;
        }, collectible: 4),
        37 => L(level, 9, 9, 34, Five, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            "M.M...M.M",
            ".........",
            ".2.M.M.2.",
            ".........",
            ".1.....1.",
        }, b => { b.Target(TARGET_TYPE.BREAKABLE, 10); b.Target(TARGET_TYPE.TOYMINE, b.MineLayers); b.Target(TARGET_TYPE.ITEM, 20, 1); }),
        38 => L(level, 9, 9, 34, Five, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".K.....K.",
            ".........",
            "..K.K.K..",
            ".........",
            "##.....##",
        }, b => { b.Target(TARGET_TYPE.ROCK_CANDY, b.Count(t => t == "generic_lego_box")); b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers); b.Target(TARGET_TYPE.ITEM, 25, 3); }, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "..22222..",
            ".2.....2.",
            ".1111111.",
            "..11111..",
        }),
        39 => L(level, 9, 9, 37, Five, new[]
        {
            "_......._",
            ".........",
            ".........",
            "...R.R...",
            ".........",
            "2.......2",
            ".........",
            "..3...3..",
            ".........",
        }, b => { b.Target(TARGET_TYPE.ROCKET, 6); b.Target(TARGET_TYPE.TOYMINE, b.MineLayers); b.Target(TARGET_TYPE.WAFFLE, b.WaffleLayers); Rockets(b, 2); }, new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".1111111.",
            "111111111",
        }),
        40 => L(level, 9, 9, 24, Four, Full(9, 9), b => b.Target(TARGET_TYPE.LOCK, b.Cages), new[]
        {
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            "..L...L..",
            ".L.L.L.L.",
            "L.L...L.L",
            ".........",
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    /// <summary>
    /// Gives h rows of w dots. Draw leaves a '.' as the random cube the builder's constructor put
    /// there, so such a board is plain floor, and any difference comes from the overlay and goals.
    /// The rows are one string repeated, which does no harm because strings cannot change.
    /// </summary>
    private static string[] Full(int w, int h) => Enumerable.Repeat(new string('.', w), h).ToArray();

    /// <summary>
    /// Called from the goals of levels with a ROCKET target, after the rows are drawn. Without it
    /// the builder writes empty rocket settings and a rocket_max of 0. Level 27 asks for eight
    /// rockets but draws three, so the drawn ones alone cannot meet the goal.
    /// </summary>
    private static void Rockets(LevelBuilder b, int max)
    {
        // Takes a copy of the level's cube weights, so rocket colours match the cubes in play and
        // a later change to one array leaves the other alone.
        b.RocketWeights = b.Weights.ToArray();
        b.RocketMax = max;
        // BottomColumns looks at the bottom row's tiles: level 27 gets columns 0 to 8, level 28
        // only 1 to 7 because its bottom corners are holes. The columns are appended, so a second
        // call would list them twice.
        b.RocketColumns.AddRange(b.BottomColumns);
    }

    /// <summary>
    /// The rows should match w and h; cells that a short map leaves out stay random cubes. The
    /// collectible number applies to every 'C' in the rows, so one level can draw only one kind.
    /// </summary>
    private static LevelDesign L(int level, int w, int h, int moves, int[] weights, string[] rows, Action<LevelBuilder> goals,
        string[]? overlay = null, int collectible = 1)
    {
        // TunedMoves wins when it has a value, and a null falls back to the arm's moves. Star
        // scores follow from the same number, so tuning shifts them too. Level 12 with its own 22
        // moves has 49 floor cells: 49 / 8 = 6 pieces per move, or 600 points; 22 / 6 rounds to 4
        // and 22 / 3 to 7, giving stars of 100, 2400 and 4200. The weights are copied so that no
        // builder holds the shared Four or Five array.
        var b = new LevelBuilder(w, h) { Moves = (ignoreTuned ? null : TunedMoves.For(level)) ?? moves, Weights = weights.ToArray() };
        b.Draw(rows, collectible);
        // Has to follow Draw, which decides where there is floor: overlay marks on holes and
        // pass-through cells are skipped and so add nothing to a waffle or cage goal. It leaves
        // the pieces alone, so a cell can carry both, as in level 39, where the three-layer mines
        // in row 7 stand on one-layer waffles.
        if (overlay != null) b.Overlay(overlay);
        // Runs once both maps are in place. Called before the overlay, level 40 would count no
        // cages instead of 2+4+4 = 10. The order of Target calls is the order of target_1 to
        // target_4 in the design.
        goals(b);
        // Throws if the goals callback added no target. Only four targets are written, so a fifth
        // would be dropped without an error; unused slots get "0".
        return b.Build();
    }
}
