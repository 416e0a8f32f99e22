/*
 * Checks which badges the achievement popup lights for a given opened level, star total and score,
 * and what its leaderboard button does. Progress writes the player data, OpenTable opens the popup
 * and lets it run, and Lit reads back the numbers of the active badges. Progress has to come
 * before OpenTable, because the badges are set while the popup runs.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class AchievementTableTests : IDisposable
{
    private readonly MetaWorld world = new();

    public void Dispose() => world.Dispose();

    private achievementtable OpenTable()
    {
        var table = world.Open(achievementtable.PopupPath).GetComponentInChildren<achievementtable>(includeInactive: true)!;
        world.RunSeconds(0.3f);
        return table;
    }

    private static int[] Lit(achievementtable table) =>
        Enumerable.Range(1, 20).Where(k => table.achievement[k]!.ActiveSelf).ToArray();

    /// <summary>
    /// Spreads the stars from level 1 upwards, three to a level, with the remainder on the last
    /// one. For example, 75 stars fill levels 1 to 25, and 74 leave level 25 with two.
    /// </summary>
    private void Progress(int level, int stars, int score)
    {
        world.Data.openedLevel = level;
        world.Data.toplamScore = score;
        for (var l = 1; stars > 0; l++, stars -= 3)
            world.Data.levelStatistics.Add(new LevelStatistic(l, 100, Math.Min(3, stars)));
    }

    /// <summary>
    /// Rows come in pairs around a threshold: level 9 lights nothing and level 10 lights badge 1,
    /// while 74 stars miss badge 14 and 75 reach it.
    /// </summary>
    public static TheoryData<int, int, int, int[]> Cases => new()
    {
        { 1, 0, 0, [] },
        { 9, 0, 0, [] },
        { 10, 0, 0, [1] },
        { 221, 0, 0, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { 222, 0, 0, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11] },
        { 26, 74, 0, [1] },
        { 26, 75, 0, [1, 14] },
        { 1, 0, 599999, [18, 19] },
        { 1, 0, 600000, [18, 19, 20] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Badges_light_from_their_thresholds(int level, int stars, int score, int[] lit)
    {
        Progress(level, stars, score);
        Assert.Equal(lit, Lit(OpenTable()));
    }

    [Fact]
    public void Stars_count_only_up_to_the_opened_level()
    {
        // The 75 stars lie on levels 1 to 25, but with level 20 opened those of the later levels
        // do not count, so the total stays below the 75 needed.
        Progress(20, 75, 0);
        Assert.DoesNotContain(14, Lit(OpenTable()));
    }

    [Fact]
    public void A_lit_badge_stays_lit_and_captions_are_the_table_texts()
    {
        Progress(1, 0, 0);
        var table = world.Open(achievementtable.PopupPath).GetComponentInChildren<achievementtable>(includeInactive: true)!;
        // Opened by hand rather than through OpenTable, so that the badge is lit before the popup
        // has run. Level 1 does not earn badge 5, so it would go dark if the table switched badges
        // off.
        table.achievement[5]!.SetActive(true);
        world.RunSeconds(0.3f);

        Assert.Equal([5], Lit(table));
        Assert.Equal(("Reach level 10", "Collect 75 Stars", "Collect 600000 Score"),
            (MetaTemplates.BadgeCaption(1), MetaTemplates.BadgeCaption(14), MetaTemplates.BadgeCaption(20)));
    }

    [Fact]
    public void The_leaderboard_button_signs_in_first_and_shows_the_board_once_signed_in()
    {
        var table = OpenTable();
        world.Analytics.IsInitialized = false;

        table.Showleaderboard();
        Assert.Equal(["game services initialise"], world.Analytics.Calls);

        table.Showleaderboard();
        Assert.Equal(["game services initialise", "show leaderboard"], world.Analytics.Calls);
    }
}
