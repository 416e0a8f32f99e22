using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

// The level start (goal popup, tutorial, taps open, pre-level boosters, the rewarded start bonus,
// the colour balance) and the three cubes turned into specials as a gift.
public sealed partial class itemGrid
{
    /// <summary>The level-start sequence: taps are held until the goal popup has closed.</summary>
    public IEnumerator StartTargetPopup()
    {
        EnsureLevelScreens();
        state = GAME_STATE.OPENING_POPUP;
        yield return Wait.Seconds(0.3f);

        AudioManager.instance?.PopupTargetAudio();
        OpenWith(targetPopup);
        yield return Wait.Seconds(2.5f);

        ClosePopupNamed(LevelScreens.TargetInstance);
        ShowHelp();
        yield return Wait.Seconds(0.3f);

        state = GAME_STATE.WAITING_USER_SWAP;
        CheckHint();
        BeginBooster();
        yield return Wait.Seconds(0.7f);

        var config = Configuration.instance;
        if (config is { RewardPlay: true })
        {
            config.RewardPlay = false;
            var cubes = PickThreeCubes();
            for (var k = 0; k < cubes.Count; k++)
            {
                if (k > 0) yield return Wait.Seconds(0.5f);
                ChangeGiftCube(cubes[k], k + 1);
            }
            Facilities.Current.Analytics.CustomEvent("AdsBeginReward");
        }

        if ((StageLoader.instance?.Stage ?? 0) > 6 && SceneObject.Find("AI")?.GetComponent<AI>() is { AILive: true } ai)
            ai.StartBalance();
    }

    /// <summary>Three cubes become specials after extra moves were bought.</summary>
    public void AddThreeBooster() => RunRoutine(StartAddThreeBooster());

    public IEnumerator StartAddThreeBooster()
    {
        // Held through the waits: a cube that died may come back as another piece.
        var cubes = new HandleList<Item>();
        cubes.AddRange(PickThreeCubes());
        yield return Wait.Seconds(1f);
        for (var k = 0; k < cubes.Count; k++)
        {
            if (k > 0) yield return Wait.Seconds(0.5f);
            if (cubes[k] is { } cube) ChangeGiftCube(cube, k + 1);
        }
        Facilities.Current.Analytics.CustomEvent("buyingextra5moves");
    }

    /// <summary>Shows "+5 moves" for a second. Nothing in the game opens it yet.</summary>
    public IEnumerator Plus5MovesPopup()
    {
        EnsureLevelScreens();
        if (Configuration.instance is { } config) config.beginFiveMoves = false;
        OpenWith(plus5MovesPopup);
        yield return Wait.Seconds(1f);
        ClosePopupNamed(LevelScreens.Plus5MovesInstance);
    }

    /// <summary>
    /// Three different movable plain cubes, none that a tutorial is teaching: from six on, one from index 5 or later, one from index 3
    /// or later before it, and one before that; with fewer, as many as there are (up to three) at random.
    /// </summary>
    public List<Item> PickThreeCubes()
    {
        var list = new List<Item>();
        foreach (var piece in GetListItems())
            if (piece != null && piece.IsCookie() && piece.Movable() && !TutorialCubesList.Contains(piece)) list.Add(piece);

        var n = list.Count;
        if (n >= 6)
        {
            var a = Rand.Range(5, n);
            var b = Rand.Range(3, a);
            var c = Rand.Range(0, b);
            return new List<Item> { list[a], list[b], list[c] };
        }
        var chosen = new List<Item>();
        while (chosen.Count < 3 && list.Count > 0)
        {
            var k = Rand.Range(0, list.Count);
            chosen.Add(list[k]);
            list.RemoveAt(k);
        }
        return chosen;
    }

    /// <summary>
    /// Turns a chosen cube into a bomb or a row or column breaker, with its star sound and a glow.
    /// A cube that died or changed since it was chosen is left alone.
    /// </summary>
    private void ChangeGiftCube(Item cube, int rank)
    {
        if (!cube.IsAlive || cube.destroying || !cube.IsCookie() || cube.node == null) return;
        if (Rand.Range(0, 2) != 0) cube.ChangeToBombBreaker();
        else cube.ChangeToColRowBreaker();
        var audio = AudioManager.instance;
        audio?.SingleBoosterAudio();
        switch (rank)
        {
            case 1: audio?.Star1Audio(); break;
            case 2: audio?.Star2Audio(); break;
            default: audio?.Star3Audio(); break;
        }
        Effects.Spawn(Configuration.RainbowExplosion(), cube.Transform.Position);
    }

    // ---- popups of the level start and end ----

    /// <summary>Gives the board its level-screen popup openers where the scene set none.</summary>
    public void EnsureLevelScreens()
    {
        LevelScreensTemplates.Register(World);
        LevelScreens.EnsureCanvas();
        targetPopup ??= LevelScreens.Opener(Object, LevelScreens.TargetPath);
        completedPopup ??= LevelScreens.Opener(Object, LevelScreens.CompletedPath);
        winPopup ??= LevelScreens.Opener(Object, LevelScreens.WinPath);
        losePopup ??= LevelScreens.Opener(Object, LevelScreens.LosePath);
        excellentPopup ??= LevelScreens.Opener(Object, LevelScreens.ExcellentPath);
        greatPopup ??= LevelScreens.Opener(Object, LevelScreens.GreatPath);
        plus5MovesPopup ??= LevelScreens.Opener(Object, LevelScreens.Plus5MovesPath);
        if (!SceneObject.Alive(NextButon)) NextButon = LevelScreens.SkipButton(NextToWin);
    }

    private static void OpenWith(Component? opener)
    {
        if (opener is PopupOpener o && o.IsAlive) o.OpenPopup();
    }

    /// <summary>Closes a popup found by its instance name; one already gone is left as it is.</summary>
    private static void ClosePopupNamed(string name)
    {
        SceneObject.Find(name)?.GetComponent<Popup>()?.Close();
    }

    // What the pools hold ahead of a level, from its board: copies of each refill colour's cube for the
    // whole board refilled at once (shared by the colours' refill weights, at most this many of a
    // colour) and emitters of its blast for half of that (a blast's emitter is back in its pool long
    // before the piece it came from), the copies flying to the goals and the rings where they land, a
    // tween for each cell, the match search's groups and the goal flights, what the specials need when
    // the first one is made and fires, room for the missions' first counters, and the draw list's
    // room for the board.
    internal const int PoolBound = 24;
    internal const int CommandsPerCell = 4; // floor, piece, its look, a layer over it
    internal const int CommandsAroundBoard = 100; // the bars, goals, boosters and borders
    private const int SpecialStripes = 4; // a cross fires four
    private const int SpecialBlasts = 2;
    private const int NewKeysInPlay = 32; // the missions' counters a level's blasts write first

    // The looks a merge or a combination turns a piece into (their templates are read for a sprite).
    private static readonly Func<string>[] specialLooks =
    {
        Configuration.Item1Bomb, Configuration.Item1Row, Configuration.Item1Column, Configuration.Item1Cross,
        Configuration.ItemColorCone, Configuration.BigBomb, Configuration.MedBomb,
    };

    // What a level's specials need the first time one is made and fires (any board can make them);
    // how many stripes and emitters may then be drawn at once.
    private int FillSpecials(ReadOnlySpan<int> colours)
    {
        foreach (var look in specialLooks)
        {
            World.Resources.LoadTemplate(look());
            World.Resources.FillPool(look(), 1); // the first special made in a cascade
        }
        for (var colour = 1; colour <= 6; colour++)
            if (colours[colour] > 0) World.Resources.LoadTemplate(PiecePaths.ColorHunter(colour));
        World.Resources.FillPool(Configuration.ColumnBreakerAnimation1(), SpecialStripes);
        World.Resources.FillPool(Configuration.BigColumnBreakerAnimation1(), SpecialStripes / 2);
        var particles = World.Service<Particles>();
        particles.Fill(Configuration.ColRowBreaker1(), SpecialStripes);
        particles.Fill(Configuration.BreakerExplosion1(), SpecialBlasts);
        particles.Fill(Configuration.RainbowExplosion(), SpecialBlasts);
        return SpecialStripes + SpecialStripes / 2 + SpecialStripes + 2 * SpecialBlasts;
    }

    /// <summary>
    /// Fills, while the level loads, what its first cascade would otherwise make on the spot: a new
    /// board's refills come before its first dead pieces are back in the pool. What a level before this
    /// one left in the pools counts, so a later level makes only what its own board needs more.
    /// </summary>
    internal void FillPools(StageLoader stage)
    {
        var cells = 0;
        foreach (var node in nodes)
            if (node.CanStoreItem()) cells++;
        Span<int> counts = stackalloc int[7];
        var total = 0;
        for (var k = 0; k < stage.usingColors.Count && k < stage.itemWeight.Count; k++) total += Math.Max(0, stage.itemWeight[k]);
        for (var k = 0; k < stage.usingColors.Count && k < stage.itemWeight.Count && total > 0; k++)
            if (stage.usingColors[k] is >= 1 and <= 6 and var colour)
                counts[colour] = (cells * Math.Max(0, stage.itemWeight[k]) + total - 1) / total;
        if (AI.WeighsColours(stage))
        {
            var most = (int)MathF.Ceiling(cells * AI.LargestFirstShare);
            for (var colour = 1; colour <= 6; colour++) counts[colour] = Math.Max(counts[colour], most);
        }
        var particles = World.Service<Particles>();
        var made = 0; // copies and emitters that may all be drawn at once, each a draw source or two
        for (var colour = 1; colour <= 6; colour++)
        {
            if (counts[colour] == 0) continue;
            var count = Math.Min(PoolBound, counts[colour]);
            World.Resources.FillPool(PiecePaths.Cube(colour), count);
            particles.Fill(PiecePaths.CubeExplosion(colour), (count + 1) / 2);
            made += 2 * count + (count + 1) / 2;
        }
        var goals = Math.Max(0, stage.target1Amount) + Math.Max(0, stage.target2Amount)
            + Math.Max(0, stage.target3Amount) + Math.Max(0, stage.target4Amount);
        Spares.Fill(cells, Math.Min(PoolBound, goals));
        if (goals > 0)
        {
            World.Resources.FillPool(FlyingCopyPath, Math.Min(PoolBound, goals));
            particles.Fill(Configuration.RingExplosion(), PoolBound / 4);
            made += Math.Min(PoolBound, goals) + PoolBound / 4;
        }
        made += FillSpecials(counts);
        World.Store.Expect(NewKeysInPlay);
        World.Service<MotionRunner>().Fill(Math.Min(cells, 4 * PoolBound));
        var board = cells * CommandsPerCell + CommandsAroundBoard;
        World.Service<DrawSystem>().Expect(board + made, board);
    }
}
