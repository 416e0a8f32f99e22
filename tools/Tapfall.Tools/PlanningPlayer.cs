using Tapfall.Game;

namespace Tapfall.Tools;

/// <summary>
/// A player that thinks a tap ahead: before each tap it copies the live board into the quick model,
/// plays every candidate there (groups, specials, touching specials) with its settle and refill,
/// then the best follow-up tap, and scores the goal units taken, a win, and how near the goals left
/// are afterwards (see <see cref="LevelSimulator.Outlook"/>). The chosen piece is tapped by the
/// autoplayer, through the same input path as a mouse click. It uses no boosters.
/// </summary>
public sealed class PlanningPlayer
{
    /// <summary>The worth of winning on the tap looked at; beats anything else.</summary>
    private const double Win = 1000;

    private readonly List<LevelSimulator.Candidate> taps = new(), follow = new();
    private readonly int seed;
    private int decisions;

    // The model of the level being played, made again when a new board starts.
    private itemGrid? modelled;
    private LevelSimulator model = null!;
    private LevelSimulator.Snapshot root = null!;

    public PlanningPlayer(int seed) => this.seed = seed;

    /// <summary>Starts the autoplayer in the current world with a planner choosing its taps.</summary>
    public static AutoPlayer Start(int seed, bool retryOnLose = false)
    {
        var player = AutoPlayer.Start(seed, retryOnLose);
        player.Chooser = new PlanningPlayer(seed).Choose;
        return player;
    }

    /// <summary>The level as the stage loader holds it: floor, goals, colour weights and markers.</summary>
    public static LevelData Describe(StageLoader s)
    {
        var d = new LevelData { column = s.column, row = s.row, moves = s.moves, maxRockettoys = s.maxRockettoys,
            collectibleMaxOnBoard = s.collectibleMaxOnBoard, marshmallowMoreThanTarget = s.marshmallowMoreThanTarget };
        d.tileLayerData.AddRange(s.tileLayerData);
        d.itemLayerData.AddRange(s.itemLayerData);
        d.breakableLayerData.AddRange(s.breakableLayerData);
        d.lockLayerData.AddRange(s.lockLayerData);
        d.usingItems.AddRange(s.usingItems);
        d.usingColors.AddRange(s.usingColors);
        d.itemWeight.AddRange(s.itemWeight);
        d.rocketToys.AddRange(s.rocketToys);
        d.rockettoysWeight.AddRange(s.rockettoysWeight);
        d.rocketToysMarkers.AddRange(s.rocketToysMarkers);
        d.collectibleCollectColumnMarkers.AddRange(s.collectibleCollectColumnMarkers);
        d.collectibleCollectNodeMarkers.AddRange(s.collectibleCollectNodeMarkers);
        d.collectibleGenerateMarkers.AddRange(s.collectibleGenerateMarkers);
        (d.targetType[0], d.targetType[1], d.targetType[2], d.targetType[3]) = (s.target1Type, s.target2Type, s.target3Type, s.target4Type);
        (d.targetAmount[0], d.targetAmount[1], d.targetAmount[2], d.targetAmount[3]) = (s.target1Amount, s.target2Amount, s.target3Amount, s.target4Amount);
        (d.targetColor[0], d.targetColor[1], d.targetColor[2], d.targetColor[3]) = (s.target1Color, s.target2Color, s.target3Color, s.target4Color);
        return d;
    }

    /// <summary>The piece to tap on the live board, or null when the model sees no tap (the autoplayer then picks).</summary>
    public Item? Choose(itemGrid board, Predicate<Item> skip)
    {
        var best = Best(board, skip);
        return best is { } c ? PieceAt(board, c.Cell) : null;
    }

    /// <summary>The best candidate in model cells (for tests: the live board is only read).</summary>
    public LevelSimulator.Candidate? Best(itemGrid board, Predicate<Item>? skip = null)
    {
        if (modelled != board)
        {
            var stage = StageLoader.instance;
            if (stage == null || stage.row != board.Rows || stage.column != board.Columns) return null;
            model = LevelSimulator.ForPlanning(Describe(stage), seed);
            root = model.NewSnapshot();
            modelled = board;
        }
        model.Load(board);
        model.Save(root);
        model.Candidates(taps);
        LevelSimulator.Candidate? best = null;
        var bestScore = double.MinValue;
        // Every candidate of one decision sees the same refills, so they are compared fairly.
        var draw = unchecked(seed * 7919 + ++decisions * 104729);
        foreach (var tap in taps)
        {
            var piece = PieceAt(board, tap.Cell);
            if (piece == null || (skip != null && skip(piece))) continue;
            var score = Score(tap, draw, board.moveLeft);
            if (score > bestScore)
            {
                bestScore = score;
                best = tap;
            }
        }
        model.Restore(root);
        return best;
    }

    private static Item? PieceAt(itemGrid board, int cell)
    {
        var piece = board.GetNode(cell / board.Columns, cell % board.Columns)?.item;
        return piece != null && piece.IsAlive && !piece.destroying ? piece : null;
    }

    /// <summary>Moves each look-ahead plays on after the candidate, and the refills it is tried with.</summary>
    public int Horizon { get; init; } = 4;
    public int Samples { get; init; } = 2;

    private double Score(LevelSimulator.Candidate tap, int draw, int movesLeft)
    {
        // A special costs no move; a group costs one.
        var free = tap.Special ? 1.0 : 0;
        var total = 0.0;
        for (var s = 0; s < Samples; s++)
        {
            model.Restore(root);
            model.Reseed(draw + s);
            var before = model.GoalsLeft();
            model.Play(tap, settle: true);
            if (model.GoalsLeft() == 0) return Win + free;
            var now = before - model.GoalsLeft();
            var outlookNow = model.Outlook();
            var budget = Math.Min(Horizon, movesLeft - (tap.Special ? 0 : 1));
            var spent = budget > 0 ? model.Rollout(budget, follow) : 0;
            var later = model.GoalsLeft() == 0 ? Win / 2 - 10 * spent : before - model.GoalsLeft() - now;
            total += now + 0.5 * later + 0.5 * outlookNow + 0.2 * model.Outlook();
        }
        return total / Samples + free;
    }
}
