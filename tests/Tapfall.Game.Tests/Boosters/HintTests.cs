using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Boosters;

public class HintTests
{
    // The board as the player gets it, after the level start's goal popup, with a goal left so
    // that the level goes on. The level start searches for a hint itself, so hints are set up first.
    private static BoardFixture Ready(string board, bool hints = true, float delay = 1f)
    {
        var b = BoardFixture.Build(board,
            setup: s => { s.target1Type = TARGET_TYPE.SCORE; s.target1Amount = 100000; },
            before: _ =>
            {
                Configuration.instance!.showHint = hints;
                Configuration.instance.hintDelay = delay;
            });
        b.Harness.RunUntil(() => b.Grid.state == GAME_STATE.WAITING_USER_SWAP, 10f);
        return b;
    }

    private static string FirstHint(BoardFixture b)
    {
        var g = b.Grid;
        return g.GetHintByRainbowItem() || g.GetHintByBreaker() || g.GetHintByColor() ? BoardFixture.Cells(g.hintItems.OfType<Item>()) : "none";
    }

    [Theory]
    [InlineData("o 1\n2 3", "0,0")]               // a rainbow beside anything movable, alone
    [InlineData("3 o\nM1 2", "0,1")]
    [InlineData("o M1\nM1 1", "none")]            // beside nothing that moves
    [InlineData("b 1 1\nr 2 3", "0,0 1,0")]       // touching breakers before a colour pair
    [InlineData("b 1\n2 3", "none")]              // a lone bomb is no move
    [InlineData("1 2\n1k 3", "0,0 1,0")]          // the caged partner still matches
    [InlineData("1k 2\n1k 3", "none")]            // but a caged cube cannot start a move
    [InlineData("L1 1\nC1 1", "0,1 1,1")]
    [InlineData("1 L1\nC1 2", "none")]            // lego boxes and collectibles never pair
    public void Search_priority(string board, string hint)
    {
        using var b = BoardFixture.Build(board);
        Assert.Equal(hint, FirstHint(b));
    }

    [Fact]
    public void Only_one_search_and_one_display_run_at_a_time()
    {
        using var b = BoardFixture.Build("1 1\n2 3");
        var g = b.Grid;
        g.state = GAME_STATE.OPENING_POPUP;
        g.Hint();
        g.Hint();
        Assert.Equal(1, g.checkHintCall);
        g.state = GAME_STATE.WAITING_USER_SWAP;
        b.Harness.Step(2);
        Assert.Equal(0, g.checkHintCall);
        Assert.Equal(1, g.showHintCall);
        g.StartRoutine(g.ShowHint());
        Assert.Equal(1, g.showHintCall);
    }

    [Fact]
    public void A_found_hint_wiggles_after_the_delay_and_the_search_repeats()
    {
        using var b = Ready("1 1\n2 3");
        var g = b.Grid;
        g.FindMatches();   // the settle loop searches again at every pass while the player waits
        bool Wiggles(int i, int j) => Tweens.IsRunning(b.Piece(i, j).Object, itemGrid.HintAnimation);
        Assert.False(Wiggles(0, 0));
        Assert.True(b.Harness.RunUntil(() => Wiggles(0, 0), 3f));
        Assert.True(Wiggles(0, 1));
        Assert.False(Wiggles(1, 0));
        var turn = 0f;
        for (var k = 0; k < 30; k++)   // those searches do not cut the wiggle short
        {
            b.Harness.Step();
            turn = Math.Max(turn, Math.Abs(b.Piece(0, 0).Transform.LocalRotation));
        }
        Assert.True(Wiggles(0, 0));
        Assert.True(turn > 10f, $"the hinted piece turned {turn} degrees at most");
        b.Harness.RunSeconds(1.3f);
        Assert.Equal(2, g.hintItems.Count);
        Assert.Equal(1, g.showHintCall);   // the next display waits its delay

        g.HideHint();
        Assert.Empty(g.hintItems);
        Assert.False(Tweens.IsRunning(b.Piece(0, 0).Object, itemGrid.HintAnimation));
    }

    private static string Kinds(BoardFixture b) =>
        string.Join(" ", b.Grid.nodes.Select(n => n.item is { IsAlive: true } p ? (p.IsCookie() ? (p.Movable() ? "cube" : "caged") : p.type.ToString()) : "-"));

    [Fact]
    public void A_dead_board_is_recoloured_until_a_pair_exists()
    {
        using var b = Ready("1 2 B 3\n4 b 5k R2\n6 C1 1 3\n3 4 5 6");
        var g = b.Grid;
        var kinds = Kinds(b);
        var caged = b.Piece(1, 2).type;
        g.Hint();
        b.Harness.RunSeconds(1.9f);
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, g.state);
        var popupSeen = b.Harness.RunUntil(() => SceneObject.Find(itemGrid.NoMatchesPopupName) != null, 0.5f);
        Assert.True(popupSeen);
        Assert.True(b.Harness.RunUntil(() => g.state == GAME_STATE.WAITING_USER_SWAP && g.checkHintCall == 0, 5f));
        Assert.Equal(2, g.hintItems.Count);
        Assert.Equal(kinds, Kinds(b));
        Assert.Equal(caged, b.Piece(1, 2).type);
        Assert.All(g.nodes.Select(n => n.item).OfType<Item>().Where(p => p.IsCookie()),
            p => Assert.Equal(ItemKinds.Cube(p.color), p.type));
        b.Harness.RunSeconds(0.5f);
        Assert.Null(SceneObject.Find(itemGrid.NoMatchesPopupName));
    }

    [Theory]
    [InlineData("1 B\nB 2", true)]      // two cubes that can never touch: lost
    [InlineData("1 B b\nB 2 B", false)] // a lone bomb can still be tapped
    public void A_board_that_never_pairs_is_not_held_for_ever(string board, bool lost)
    {
        using var b = Ready(board);
        var g = b.Grid;
        g.Hint();
        Assert.True(b.Harness.RunUntil(() => g.checkHintCall == 0, 10f));
        Assert.Equal(lost, g.NoMovesLeft);
        Assert.Equal(lost ? 0 : 20, g.moveLeft);
        if (lost)
        {
            // the settle loop's lose road takes the board
            Assert.True(b.Harness.RunUntil(() => g.state == GAME_STATE.OPENING_POPUP, 5f));
        }
        else
        {
            Assert.False(g.lockSwap);
            Assert.Equal(GAME_STATE.WAITING_USER_SWAP, g.state);
        }
    }

    [Fact]
    public void Hints_switched_off_leave_a_dead_board_alone()
    {
        using var b = Ready("1 2\n3 4", hints: false);
        var before = Kinds(b) + string.Join(" ", b.Grid.nodes.Select(n => n.item!.color));
        b.Grid.Hint();
        b.Harness.RunSeconds(4f);
        Assert.Equal(before, Kinds(b) + string.Join(" ", b.Grid.nodes.Select(n => n.item!.color)));
        Assert.Equal(0, b.Grid.checkHintCall);
    }

    [Fact]
    public void A_popup_opened_during_the_wait_keeps_its_state()
    {
        using var b = Ready("1 2\n3 4");
        var g = b.Grid;
        g.Hint();
        b.Harness.RunSeconds(1f);
        g.state = GAME_STATE.OPENING_POPUP;
        b.Harness.RunSeconds(1.5f);
        Assert.Equal(GAME_STATE.OPENING_POPUP, g.state);
        Assert.False(g.lockSwap);
        Assert.Null(SceneObject.Find(itemGrid.NoMatchesPopupName));
    }
}
