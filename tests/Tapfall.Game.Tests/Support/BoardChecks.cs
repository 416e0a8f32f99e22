using Xunit;

namespace Tapfall.Game.Tests.Support;

/// <summary>Checks of a board that the settle loop has handed back to the player.</summary>
public static class BoardChecks
{
    /// <summary>
    /// Nothing dies, falls or flies, the firing slot is free, no sequence flag is left raised, the
    /// board waits for a tap, no cell holds a dead piece and no goal counter is negative.
    /// </summary>
    public static void AssertSettled(this BoardFixture f)
    {
        var g = f.Grid;
        Assert.Equal((0, 0, 0), (g.destroyingItems, g.droppingItems, g.flyingItems));
        Assert.False(g.boosterdestroying, "the firing slot is still held");
        Assert.False(g.merging, "merging is still set");
        Assert.False(g.huntering, "huntering is still set");
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, g.state);
        foreach (var node in g.nodes)
        {
            if (node.item == null) continue;
            Assert.True(node.item.IsAlive, $"cell {node.i},{node.j} holds a removed piece");
            Assert.False(node.item.destroying, $"the piece at {node.i},{node.j} is stuck dying");
        }
        Assert.True(g.target1Left >= 0 && g.target2Left >= 0 && g.target3Left >= 0 && g.target4Left >= 0, "a goal counter is negative");
    }

    /// <summary>Runs until the board is at rest and waiting for a tap again, then checks it.</summary>
    public static void SettleAndCheck(this BoardFixture f, float limitSeconds = 20f)
    {
        Assert.True(f.Harness.RunUntil(() =>
            f.Grid.destroyingItems == 0 && f.Grid.droppingItems == 0 && f.Grid.flyingItems == 0
            && !f.Grid.huntering && !f.Grid.merging && !f.Grid.boosterdestroying
            && f.Grid.state == GAME_STATE.WAITING_USER_SWAP && !f.Grid.lockSwap
            && f.Grid.nodes.All(n => n.item is not { IsAlive: true, destroying: true }), limitSeconds), "the board never came to rest");
        f.AssertSettled();
    }
}
