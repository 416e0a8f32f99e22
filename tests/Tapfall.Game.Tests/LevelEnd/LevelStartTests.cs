/*
 * Follows a level's start along a timeline, from the goal popup to the moment the player gets the
 * board and the reward cubes become specials. It also checks how three cubes are picked, how
 * bought moves turn cubes into specials, and how long the popup for five extra moves stays. The
 * times add up over successive RunSeconds calls, so changing one shifts the checks after it.
 * Results are read from the scene, the board's items and the lines of the local analytics log.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.LevelEnd;

public class LevelStartTests
{
    /// <summary>
    /// The cast throws unless the current analytics service is the local one, which keeps its lines
    /// in memory.
    /// </summary>
    private static List<string> Analytics() => ((LocalEventAnalytics)Facilities.Current.Analytics).Log.Lines;

    /// <summary>
    /// The three types form one pattern after "is", so the null check guards them all and an empty
    /// cell gives false.
    /// </summary>
    private static bool IsSpecial(Item? p) => p != null && p.type is ITEM_TYPE.ITEM_BOMB or ITEM_TYPE.ITEM_ROW or ITEM_TYPE.ITEM_COLUMN;

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_level_start_timeline(int level, bool balances)
    {
        using var b = BoardFixture.Build("1 1 2 2\n3 3 4 4\n5 5 6 6", level, before: _ =>
        {
            // Both switches are set before the build, so they are in place when the level start
            // begins.
            Configuration.instance!.RewardPlay = true;
            AI.Ensure().AILive = true;
        });
        var g = b.Grid;
        var h = b.Harness;
        var specials = () => g.GetListItems().Count(IsSpecial);

        Assert.Equal(GAME_STATE.OPENING_POPUP, g.state);
        h.RunSeconds(0.25f);
        // Each pair of checks brackets an event: the popup is absent at 0.25 s and present at 0.35
        // s.
        Assert.Null(SceneObject.Find("Target(Clone)"));
        h.RunSeconds(0.1f);                                   // 0.35 s: the goal popup is up
        Assert.NotNull(SceneObject.Find("Target(Clone)"));
        h.RunSeconds(2.6f);                                   // 2.95 s: closed at 2.8 s
        Assert.Null(SceneObject.Find("Target(Clone)"));
        Assert.Equal(GAME_STATE.OPENING_POPUP, g.state);
        h.RunSeconds(0.2f);                                   // 3.15 s: the board is the player's
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, g.state);
        Assert.True(Configuration.instance!.RewardPlay);
        Assert.Equal(0, specials());

        h.RunSeconds(0.7f);                                   // 3.85 s: the first gift cube
        Assert.False(Configuration.instance.RewardPlay);
        Assert.Equal(1, specials());
        h.RunSeconds(0.5f);
        Assert.Equal(2, specials());
        // Two gifts are not enough: the event is logged once, with the third.
        Assert.DoesNotContain(Analytics(), l => l.Contains("AdsBeginReward"));
        h.RunSeconds(0.5f);
        Assert.Equal(3, specials());
        Assert.Single(Analytics(), l => l.Contains("AdsBeginReward"));
        // The list of unused target colours stays empty on level 6 and is filled on level 7.
        Assert.Equal(balances, AI.instance!.NonUsedTargetColor.Count > 0);

        h.RunSeconds(3f);                                     // only once
        Assert.Equal(3, specials());
    }

    [Fact]
    public void Six_cubes_pick_the_sixth_then_the_fourth_or_fifth_then_one_before()
    {
        // Caged cubes, specials and obstacles are no candidates: the six movable cubes are the outer rows.
        using var b = BoardFixture.Build("1 2 3\n4k b B\n4 5 6");
        // Listed row by row, the order in which the picker is expected to count them, so index 5
        // is the sixth cube.
        var list = new[] { b.Piece(0, 0), b.Piece(0, 1), b.Piece(0, 2), b.Piece(2, 0), b.Piece(2, 1), b.Piece(2, 2) };
        // The choice is random within limits, so a single run would prove little.
        for (var run = 0; run < 40; run++)
        {
            var pick = b.Grid.PickThreeCubes();
            Assert.Equal(3, pick.Count);
            var a = Array.IndexOf(list, pick[0]);
            var second = Array.IndexOf(list, pick[1]);
            var c = Array.IndexOf(list, pick[2]);
            Assert.Equal(5, a);
            Assert.InRange(second, 3, 4);
            // If the second pick is index 3, the third lies in 0 to 2; if it is 4, in 0 to 3. Each
            // index is below the one before, so no cube is picked twice.
            Assert.InRange(c, 0, second - 1);
        }
    }

    [Theory]
    [InlineData("1 2\n3 b", 3)]
    [InlineData("1 2\nb B", 2)]
    [InlineData("1 B", 1)]
    [InlineData("b B", 0)]
    public void Fewer_than_six_cubes_pick_what_there_is(string board, int picked)
    {
        using var b = BoardFixture.Build(board);
        for (var run = 0; run < 10; run++)
        {
            var pick = b.Grid.PickThreeCubes();
            // Equal distinct and total counts show that a short board is not padded with repeats.
            Assert.Equal(picked, pick.Distinct().Count());
            Assert.Equal(picked, pick.Count);
            Assert.All(pick, p => Assert.True(p.IsCookie()));
        }
    }

    [Fact]
    public void Bought_moves_turn_the_cubes_still_there_into_specials()
    {
        using var b = BoardFixture.Build("1 1 2");
        b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.WAITING_USER_SWAP, 4);
        var gone = b.Piece(0, 1);
        b.Grid.AddThreeBooster();
        // The board has just three cubes, so this one is among those picked. The routine has to
        // pass over it and still convert the other two.
        gone.Object.Destroy();                    // taken by a tap before its turn
        // Nothing may have changed after 0.9 s; the two remaining cubes are special by 2.4 s.
        b.Harness.RunSeconds(0.9f);
        Assert.Equal(0, b.Grid.GetListItems().Count(IsSpecial));
        b.Harness.RunSeconds(1.5f);
        Assert.True(IsSpecial(b.Item(0, 0)));
        Assert.True(IsSpecial(b.Item(0, 2)));
        Assert.Single(Analytics(), l => l.Contains("buyingextra5moves"));
    }

    [Fact]
    public void The_plus_five_moves_popup_shows_for_a_second()
    {
        using var b = BoardFixture.Build("1 2", before: _ => Configuration.instance!.beginFiveMoves = true);
        b.Grid.StartRoutine(b.Grid.Plus5MovesPopup());
        // Cleared within StartRoutine, before any step has run, so the bonus is used up at once.
        Assert.False(Configuration.instance!.beginFiveMoves);
        b.Harness.Step();
        Assert.NotNull(SceneObject.Find("Plus5MovesPopup(Clone)"));
        b.Harness.RunSeconds(1.3f);
        Assert.Null(SceneObject.Find("Plus5MovesPopup(Clone)"));
    }
}
