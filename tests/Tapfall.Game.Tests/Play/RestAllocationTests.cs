using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Play;

public class RestAllocationTests
{
    // With hints on, the hint's wiggle makes its tweens every few seconds; that is animation, like a cascade.
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(777)]
    public void A_running_level_at_rest_allocates_nothing_per_frame(int level)
    {
        using var h = new GameHarness(seed: 3);
        GameScenes.Register(h.World);
        GameBoot.Start(h.World, EditionProfiles.Default);
        Assert.True(PlayLauncher.PlayLevel(level, out var error), error);
        h.RunSeconds(15f); // goal popup, level start, the first passes
        Configuration.instance!.showHint = false;
        h.RunSeconds(5f);  // the settle loop keeps starting passes while it waits for a tap

        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The taps open, the hint search runs and the AI weighs the level's colours while the player
    // looks at the board: none of it may make garbage in a frame, up to the hint's showing.
    [Theory]
    [InlineData(12)]
    [InlineData(30)] // goals and rock candy name colours in the AI's log
    public void A_level_allocates_nothing_from_the_moment_its_taps_open(int level)
    {
        using var h = new GameHarness(seed: 3);
        GameScenes.Register(h.World);
        GameBoot.Start(h.World, EditionProfiles.Default);
        Assert.True(PlayLauncher.PlayLevel(level, out var error), error);
        Assert.True(h.RunUntil(() => itemGrid.instance is { state: GAME_STATE.WAITING_USER_SWAP }, 10f), "the taps never opened");
        var balanced = h.Lines.Count(l => l.Contains("BALANCED"));

        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(60 * 4); // the hint shows 5 s after the taps open
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(h.Lines.Count(l => l.Contains("BALANCED")) > balanced, "the level's first balance did not run in the measured frames");
        Assert.Equal(0, bytes);
    }
}

public class LevelPoolTests
{
    // A level's start fills, from its board, what its first cascade draws on: its refill colours'
    // cubes and their blasts. Level 1 refills in the file's four colours; from level 7 on the AI's
    // first balance weighs all six, after the board is built, so those pools hold all six.
    [Theory]
    [InlineData(1, "1 2 5 6")]
    [InlineData(16, "1 2 3 4 5 6")]
    public void A_levels_start_fills_the_pools_of_the_colours_it_refills_in(int level, string colours)
    {
        using var h = new GameHarness(seed: 3);
        GameScenes.Register(h.World);
        GameBoot.Start(h.World, EditionProfiles.Default);
        Assert.True(PlayLauncher.PlayLevel(level, out var error), error);
        Assert.True(h.RunUntil(() => itemGrid.instance is { state: GAME_STATE.WAITING_USER_SWAP }, 10f), "the level never started");

        var filled = Enumerable.Range(1, 6).Where(c => h.World.Resources.Pooled(PiecePaths.Cube(c)) > 0);
        Assert.Equal(colours, string.Join(" ", filled));
        foreach (var c in filled)
        {
            Assert.InRange(h.World.Resources.Pooled(PiecePaths.Cube(c)), 2, itemGrid.PoolBound);
            Assert.True(h.World.Service<Particles>().Pooled(PiecePaths.CubeExplosion(c)) > 0, $"no blasts of colour {c} waiting");
        }
        // The first special a cascade makes comes from the pool.
        Assert.True(h.World.Resources.Pooled(Configuration.Item1Row()) > 0, "no row special waiting");

        // The match search of three overlapping settle runs over the whole board takes lists made ahead.
        var grid = itemGrid.instance!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (first, second, third) = (grid.GetMatches(FIND_DIRECTION.NONE, 2), grid.GetMatches(FIND_DIRECTION.NONE, 2), grid.GetMatches(FIND_DIRECTION.NONE, 2));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(first);
        foreach (var run in new[] { first, second, third }) grid.ReleaseMatches(run);
    }
}

public class TapAllocationTests
{
    // A tap and everything it sets going (the click, the settle, the death effects and sounds, the
    // goal flights, the refill from the pools, the hint search and the hint's wiggle while the player
    // waits), once the same tap has run a few times: nothing of it may allocate but the goal count's
    // new texts. The score is held at 0, so its label makes none.
    [Fact]
    public void A_tap_and_its_settle_allocate_nothing_once_warmed_up()
    {
        using var f = PlayBoards.Build("""
            1 1 2
            1 1 3
            """, setup: s =>
        {
            Refills.BlueOnly(s);
            s.target1Type = TARGET_TYPE.ITEM;
            s.target1Color = 1;
            s.target1Amount = 500;
        });
        f.Ready();
        Configuration.instance!.scoreItem = 0;
        var moves = f.Grid.moveLeft;

        var frames = new WorldBytes(f, f.Grid.UITarget!.target1Amount!);
        for (var tap = 0; tap < 9; tap++)
        {
            if (tap == 6) frames.Restart(); // the first six warm up
            f.TapCell(1, 0);
            for (var k = 0; k < 150; k++) frames.Step();
            Assert.True(f.AtRest && !f.Grid.lockSwap, "the tap had not settled");
        }
        Assert.Equal(moves - 9, f.Grid.moveLeft);
        Assert.True(frames.Texts > 0, "no goal was counted");
        Assert.Equal(0, frames.Bytes - frames.Texts);
    }

    // The specials' own sequences, once each has run a few times: a line breaker and a bomb fired
    // together, a lone line breaker, and a hunter whose sweep sends a star to every cube of its colour
    // (refills are blue, so nearly the whole board). Nothing may allocate but the labels' new texts.
    [Fact]
    public void A_cascade_of_specials_allocates_nothing_once_warmed_up()
    {
        using var f = PlayBoards.Build(string.Join("\n", Enumerable.Repeat("1 1 1 1 1 1 1", 7)), moves: 500, setup: s =>
        {
            Refills.BlueOnly(s);
            s.target1Type = TARGET_TYPE.ITEM;
            s.target1Color = 1;
            s.target1Amount = 100_000;
        });
        f.Ready();
        Configuration.instance!.scoreItem = 0;
        Configuration.instance.showHint = false; // the hint has its own test above
        var g = f.Grid;
        var frames = new WorldBytes(f, g.UITarget!.target1Amount!, g.UITop!.movesText!, g.UITop.scoreText!);

        void Run(Func<bool> until)
        {
            for (var k = 0; k < 60 * 20 && !until(); k++) frames.Step();
            Assert.True(until(), "the board did not settle");
        }
        bool Settled() => f.AtRest && !g.lockSwap && !g.huntering && !g.merging && g.state == GAME_STATE.WAITING_USER_SWAP;
        void Fire(int i, int j, string what)
        {
            f.TapCell(i, j);
            Run(() => g.merging || g.huntering || f.Item(i, j)?.destroying != false);
            Run(Settled);
            Assert.True(g.moveLeft > 0, what);
        }

        for (var round = 0; round < 9; round++)
        {
            if (round == 6) frames.Restart(); // the first six warm up
            f.Piece(3, 3).ChangeToColRowBreaker();
            f.Piece(3, 4).ChangeToBombBreaker();
            Run(() => f.Piece(3, 4).type == ITEM_TYPE.ITEM_BOMB && Settled());
            Fire(3, 3, "breaker and bomb");
            f.Piece(6, 6).ChangeToColRowBreaker();
            Fire(6, 6, "breaker");
            f.Piece(0, 0).ChangeToHunterBreaker();
            Fire(0, 0, "hunter");
        }
        Assert.True(frames.Texts > 0, "no label changed");
        Assert.Equal(0, frames.Bytes - frames.Texts);
    }

    /// <summary>
    /// Counts what the world's frames allocate (the test's own taps and waits allocate too) and what
    /// the watched labels' new texts take of it: a label's own new text is what a changed number costs.
    /// </summary>
    private sealed class WorldBytes(BoardFixture f, params Label[] labels)
    {
        private readonly string[] shown = labels.Select(l => l.Text).ToArray();

        public long Bytes { get; private set; }
        public long Texts { get; private set; }

        public void Restart() => Bytes = Texts = 0;

        public void Step()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Harness.Step();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (var i = 0; i < labels.Length; i++)
                if (!ReferenceEquals(labels[i].Text, shown[i])) Texts += StringBytes(shown[i] = labels[i].Text);
        }

        // A string's size on the heap (64-bit): header, length, the characters and a terminator, in 8s.
        private static long StringBytes(string s) => (22 + 2L * s.Length + 7) / 8 * 8;
    }
}
