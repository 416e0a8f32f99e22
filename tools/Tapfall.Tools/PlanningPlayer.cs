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

    private readonly LevelSimulator model;
    private readonly LevelSimulator.Snapshot root;
    private readonly List<LevelSimulator.Candidate> taps = new(), follow = new();
    private readonly int seed;
    private int decisions;

    public PlanningPlayer(LevelData level, int seed)
    {
        model = LevelSimulator.ForPlanning(level, seed);
        root = model.NewSnapshot();
        this.seed = seed;
    }

    /// <summary>Starts the autoplayer in the current world with this planner choosing its taps.</summary>
    public static AutoPlayer Start(LevelData level, int seed, bool retryOnLose = false)
    {
        var player = AutoPlayer.Start(seed, retryOnLose);
        var planner = new PlanningPlayer(level, seed);
        player.Chooser = planner.Choose;
        return player;
    }

    /// <summary>The piece to tap on the live board, or null when the model sees no tap (the autoplayer then picks).</summary>
    public Item? Choose(itemGrid board, IReadOnlySet<Item> skip)
    {
        var best = Best(board, skip);
        return best is { } c ? PieceAt(board, c.Cell) : null;
    }

    /// <summary>The best candidate in model cells (for tests: the live board is only read).</summary>
    public LevelSimulator.Candidate? Best(itemGrid board, IReadOnlySet<Item>? skip = null)
    {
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
            if (piece == null || (skip != null && skip.Contains(piece))) continue;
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
