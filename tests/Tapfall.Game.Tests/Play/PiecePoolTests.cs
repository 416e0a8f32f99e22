using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Play;

public class PiecePoolTests
{
    // Blue refills only, so the two blasted blue cubes are what the pool hands back.
    private static void BlueOnly(StageLoader s) => Refills.BlueOnly(s);

    [Fact]
    public void A_blasted_piece_comes_back_as_a_refill_and_what_held_it_reads_it_as_gone()
    {
        using var f = PlayBoards.Build("""
            2 3 4
            1 1 5
            """, setup: BlueOnly);
        f.Ready();
        var g = f.Grid;
        var blasted = f.Piece(1, 0);
        var partner = f.Piece(1, 1);
        var bystander = f.Piece(1, 2);
        g.TutorialCubesList.Add(blasted);
        g.TapCube = partner;
        bystander.swapItem = partner;

        f.TapCell(1, 0);
        Assert.True(f.Settle());

        // The refills are the blasted cubes' own objects, alive again as other pieces...
        var onBoard = g.nodes.Select(n => n.item).OfType<Item>().ToList();
        Assert.Contains(onBoard, p => ReferenceEquals(p, blasted));
        Assert.Contains(onBoard, p => ReferenceEquals(p, partner));
        Assert.True(blasted.IsAlive);
        // ...but not the pieces that were held: every holder reads them as gone (the tap itself
        // left the tapped piece in touchedItem).
        Assert.Null(g.TutorialCubesList[0]);
        Assert.False(g.TutorialCubesList.Contains(blasted));
        Assert.Null(g.TapCube);
        Assert.Null(g.touchedItem);
        Assert.Null(bystander.swapItem);
        // Each cell holds its own piece, and each piece knows its cell.
        Assert.Equal(onBoard.Count, onBoard.Distinct().Count());
        Assert.All(g.nodes.Where(n => n.item != null), n => Assert.Same(n, n.item!.node));
        f.AssertSettled();
    }

    // After a warm-up, what dies comes back as what is made. Each life of an object is told by its
    // generation; new objects are what the pools could not supply (a kind met for the first time,
    // more pieces of a kind at once than before).
    [Fact]
    public void Cascades_once_warmed_up_reuse_the_pieces_that_died()
    {
        using var h = new GameHarness(seed: 3);
        GameScenes.Register(h.World);
        GameBoot.Start(h.World, EditionProfiles.Default);
        Assert.True(PlayLauncher.PlayLevel(441, out var error), error);
        h.RunSeconds(4f);
        var player = AutoPlayer.Start(seed: 2, retryOnLose: false);

        var objects = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var lives = new HashSet<(SceneObject, int)>();
        int newObjects = 0, newLives = 0;
        var watching = false;
        void Look()
        {
            foreach (var node in itemGrid.instance!.nodes)
            {
                if (node.item is not { IsAlive: true } p) continue;
                var newObject = objects.Add(p.Object);
                var newLife = lives.Add((p.Object, p.Object.Generation));
                if (!watching) continue;
                if (newObject) newObjects++;
                if (newLife) newLives++;
            }
        }
        for (var k = 0; k < 25 * 60; k++) { h.Step(); Look(); }
        var tapsBefore = player.Taps;
        watching = true;
        for (var k = 0; k < 25 * 60; k++) { h.Step(); Look(); }

        Assert.True(player.Taps - tapsBefore >= 5 && newLives >= 50, $"{player.Taps - tapsBefore} taps made {newLives} pieces");
        Assert.True(newObjects * 5 <= newLives, $"{newObjects} new piece objects for {newLives} pieces made");
    }

    [Fact]
    public void A_landed_goal_copy_flies_again_for_the_next_piece()
    {
        using var f = PlayBoards.Build("""
            1 1 2
            1 1 3
            """, setup: s =>
        {
            BlueOnly(s);
            s.target1Type = TARGET_TYPE.ITEM;
            s.target1Color = 1;
            s.target1Amount = 100;
        });
        f.Ready();
        var copies = new List<HashSet<SceneObject>>();
        for (var tap = 0; tap < 2; tap++)
        {
            var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
            f.TapCell(1, 0);
            Assert.True(f.Harness.RunUntil(() =>
            {
                foreach (var root in f.World.Objects.Roots)
                    if (root.IsAlive && root.Name == "Flying Cookie") seen.Add(root);
                return seen.Count > 0 && f.AtRest && !f.Grid.lockSwap;
            }, 10f));
            f.Settle();
            copies.Add(seen);
        }
        Assert.Equal(4, copies[0].Count);
        Assert.Equal(92, f.Grid.target1Left);
        Assert.Subset(copies[0], copies[1]);
    }
}
