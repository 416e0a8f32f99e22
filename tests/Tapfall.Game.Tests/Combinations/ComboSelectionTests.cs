/*
 * Checks ComboSelection, which decides from the tapped special and the set of neighbouring special
 * kinds which combination routines start. The tests write kinds as letters: Kind turns a letter
 * into an ITEM_TYPE, KindOf or KindsOf builds the neighbour set, and Names joins the chosen
 * routines into one string to compare. A full table covers single neighbour kinds, a second one
 * covers chosen mixtures, and a sweep over all sets of one to four kinds checks that the number of
 * routines stays at one or two.
 */
using Xunit;

namespace Tapfall.Game.Tests.Combinations;

public class ComboSelectionTests
{
    // The eight special kinds, by the letters the tables below use.
    private static ITEM_TYPE Kind(char c) => c switch
    {
        'o' => ITEM_TYPE.ITEM_COLORCONE,
        'b' => ITEM_TYPE.ITEM_BOMB,
        'G' => ITEM_TYPE.ITEM_BIGBOMB,
        'g' => ITEM_TYPE.ITEM_MEDBOMB,
        'H' => ITEM_TYPE.ITEM_COLORHUNTER3,
        'x' => ITEM_TYPE.ITEM_CROSS,
        'c' => ITEM_TYPE.ITEM_COLUMN,
        'r' => ITEM_TYPE.ITEM_ROW,
        _ => throw new ArgumentException($"no kind '{c}'"),
    };

    /// <summary>
    /// The order is part of the test data: it gives the columns of the table below and the bit
    /// numbers of the masks in the last test. Case matters too, as G is the big bomb and g the
    /// medium one.
    /// </summary>
    private const string Kinds = "obGgHxcr";

    /// <summary>
    /// Keeps the order in which the routines were chosen, so the expected strings fix that order as
    /// well as the names.
    /// </summary>
    private static string Names(IEnumerable<ComboRoutine> routines) => string.Join(" + ", routines);

    // One neighbour kind: exactly one routine, by tapped kind (rows) and neighbour kind (columns o b G g H x c r).
    [Theory]
    [InlineData('o', "Rainbow_Merge Rainbow_Merge Rainbow_Merge Rainbow_Merge Rainbow_Merge Rainbow_Merge Rainbow_Merge Rainbow_Merge")]
    [InlineData('b', "Rainbow_Merge Bomb_Bomb Bomb_Big Bomb_Med Bomb_Hunter_Destroy Cross_Bomb Column_Bomb Row_Bomb")]
    [InlineData('G', "Rainbow_Merge Bomb_Big BigBig MedBig Bomb_Hunter_Destroy Cross_Bomb Column_Bomb Row_Bomb")]
    [InlineData('g', "Rainbow_Merge Bomb_Med MedBig MedMed Bomb_Hunter_Destroy Cross_Bomb Column_Bomb Row_Bomb")]
    [InlineData('H', "Rainbow_Merge Bomb_Hunter_Destroy Bomb_Hunter_Destroy Bomb_Hunter_Destroy Hunter_Hunter Cross_Hunter_Destroy Row_Hunter_Destroy Row_Hunter_Destroy")]
    [InlineData('x', "Rainbow_Merge Cross_Bomb Cross_Bomb Cross_Bomb Cross_Hunter_Destroy Row_Cross Row_Cross Row_Cross")]
    [InlineData('c', "Rainbow_Merge Column_Bomb Column_Bomb Column_Bomb Row_Hunter_Destroy Row_Cross Row_Row_Destroy Row_Row_Destroy")]
    [InlineData('r', "Rainbow_Merge Row_Bomb Row_Bomb Row_Bomb Row_Hunter_Destroy Row_Cross Row_Row_Destroy Row_Row_Destroy")]
    public void One_neighbour_kind_starts_one_routine(char tapped, string expectedRow)
    {
        var expected = expectedRow.Split(' ');
        for (var k = 0; k < Kinds.Length; k++)
        {
            var chosen = ComboSelection.Select(Kind(tapped), ComboSelection.KindOf(Kind(Kinds[k])));
            // The table leaves out the "_Start" ending, which is added here. A second routine
            // would add " + " and another name, so equality also proves that just one was chosen.
            // For a tapped b, index 5 is x and gives Cross_Bomb_Start.
            Assert.Equal(expected[k] + "_Start", Names(chosen));
        }
    }

    // Mixtures of neighbours, including the ones that start two routines on one tap.
    [Theory]
    [InlineData('r', "Ho", "Row_Hunter_Destroy_Start + Rainbow_Merge_Start")]
    [InlineData('b', "Ho", "Bomb_Hunter_Destroy_Start + Rainbow_Merge_Start")]
    [InlineData('x', "Ho", "Cross_Hunter_Destroy_Start + Rainbow_Merge_Start")]
    [InlineData('H', "Ho", "Rainbow_Merge_Start + Hunter_Hunter_Start")]
    [InlineData('b', "xr", "Row_Bomb_Start + Cross_Bomb_Start")]
    [InlineData('g', "xc", "Column_Bomb_Start + Cross_Bomb_Start")]
    [InlineData('G', "xrc", "Row_Column_Bomb_Start + Cross_Bomb_Start")]
    [InlineData('G', "Gb", "Bomb_Big_Start + BigBig_Start")]
    [InlineData('G', "Gg", "MedBig_Start + BigBig_Start")]
    [InlineData('g', "bg", "Bomb_Med_Start + MedMed_Start")]
    [InlineData('c', "rH", "Row_Hunter_Destroy_Start")]
    [InlineData('r', "cb", "Row_Column_Bomb_Start")]
    [InlineData('c', "rG", "Row_Column_Bomb_Start")]
    [InlineData('b', "rc", "Row_Column_Bomb_Start")]
    [InlineData('b', "bx", "Bomb_Bomb_Start")]
    [InlineData('H', "rb", "Bomb_Hunter_Destroy_Start")]
    [InlineData('H', "rx", "Cross_Hunter_Destroy_Start")]
    [InlineData('H', "rH", "Hunter_Hunter_Start")]
    [InlineData('g', "bgG", "MedBig_Start")]
    public void Mixtures_start_the_routines_their_conditions_allow(char tapped, string neighbours, string expected)
    {
        var kinds = ComboSelection.KindsOf(neighbours.Select(Kind).ToArray());
        // Order differs by tapped kind: with neighbours H and o, a tapped row, bomb or cross puts
        // the rainbow merge second, while a tapped hunter puts it first. A row and a column beside
        // a bomb give one joint routine, not two.
        Assert.Equal(expected, Names(ComboSelection.Select(Kind(tapped), kinds)));
    }

    // Up to four neighbours of any kinds: the tap always starts one or two routines.
    [Theory]
    [InlineData('o')]
    [InlineData('b')]
    [InlineData('G')]
    [InlineData('g')]
    [InlineData('H')]
    [InlineData('x')]
    [InlineData('c')]
    [InlineData('r')]
    public void Every_set_of_one_to_four_neighbour_kinds_starts_one_or_two_routines(char tapped)
    {
        // Failures are collected so that a single run names each bad set with its routines.
        var bad = new List<string>();
        // Starting at 1 leaves out the empty set, since a combination needs a neighbour.
        for (var mask = 1; mask < 1 << Kinds.Length; mask++)
        {
            // A tapped cell has four sides, so it cannot touch more than four kinds. That leaves 8
            // + 28 + 56 + 70 = 162 of the 255 masks.
            if (System.Numerics.BitOperations.PopCount((uint)mask) > 4) continue;
            // The shift binds tighter than the &, so this tests bit k: mask 5 has bits 0 and 2 and
            // gives "oG".
            var set = new string(Kinds.Where((_, k) => (mask & 1 << k) != 0).ToArray());
            var chosen = ComboSelection.Select(Kind(tapped), ComboSelection.KindsOf(set.Select(Kind).ToArray()));
            if (chosen.Count is < 1 or > 2) bad.Add($"{set}: {chosen.Count} ({Names(chosen)})");
        }
        Assert.Empty(bad);
    }
}
