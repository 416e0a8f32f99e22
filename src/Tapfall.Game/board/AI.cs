using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The colour-balance difficulty controller. At a level start that leaves at least two colours free
/// of targets it puts all six colours in play with the first three free ones weighted 5, 5 and 50;
/// after each move it shifts those weights so the player's progress follows a line set by the
/// recent wins and losses. Kept across scene loads on the object named "AI"; the first one wins and
/// a later copy destroys its own object.
/// </summary>
public sealed class AI : Component
{
    private static readonly LongLived<AI> slot = new();

    /// <summary>The live controller of the current world, or null.</summary>
    public static AI? instance => slot.Current;

    public bool AILive = true;
    public int oldLevel;
    public int _StateWeight1 = 100;
    public int _StateWeight2 = 100;
    public int _StateWeight3 = 100;
    public bool balanceReady;
    /// <summary>Base ease in thousandths.</summary>
    public float Simplicity = 1470;
    /// <summary>Ease for the next levels, set when the map opens.</summary>
    public float NewSimplicity;
    public float curruentsimplicity;
    public int itemWeighCorrrectNum;
    public float balanceline;
    public int TargetSumValue;
    public float TargetCompleteStatus;
    public float StatusListSum;
    // Colours 1..6 and the friend block's: sized so the level's start, while the player waits, grows none.
    public List<int> UsedTargetColor = new(7);
    public List<int> NonUsedTargetColor = new(7);
    /// <summary>Obstacle pieces counted in the last target sum.</summary>
    public HandleList<Item> UsedBoardItemBreakable = new(LevelValidator.MaxRows * LevelValidator.MaxColumns);
    public List<float> StatusList = new(64); // a status a tap
    /// <summary>Level starts in a row that opened a new level.</summary>
    public int WinLevel;
    /// <summary>Level starts in a row that repeated the previous level.</summary>
    public int LoseLevel;

    /// <summary>Weight indices not set for this level.</summary>
    public const int NoWeight = 100;

    // The first balance's weights: all six colours full, the first three colours no goal names lowered.
    private const int FullWeight = 100;
    private static readonly int[] LoweredWeights = { 5, 5, 50 };

    /// <summary>Whether the first balance will set this level's refill weights (in all six colours).</summary>
    public static bool WeighsColours(StageLoader stage) => StageBalances(stage.Stage) && instance is { AILive: true };

    /// <summary>The largest share of the refills one colour has under the first balance's weights.</summary>
    public static float LargestFirstShare
    {
        get
        {
            var total = 6 * FullWeight;
            foreach (var w in LoweredWeights) total -= FullWeight - w;
            return FullWeight / (float)total;
        }
    }

    // The board whose level start has been weighted. The weight indices belong to that board's
    // level; a step on another board must not use them, and a second start of one board must not
    // count its level twice in the streaks.
    private itemGrid? startedBoard;

    /// <summary>Makes the controller on a kept object named "AI" unless there is one.</summary>
    public static AI Ensure()
    {
        if (instance is AI existing) return existing;
        return new SceneObject("AI").AddComponent<AI>();
    }

    protected override void OnCreate()
    {
        if (!slot.Claim(this)) return;
        if (NewSimplicity == 0) NewSimplicity = Simplicity;
    }

    protected override void OnDestroy() => slot.Release(this);

    private static bool StageBalances(int stage) => stage > 6;

    private bool StartedHere => startedBoard != null && startedBoard == itemGrid.instance;

    // ---- level start ----

    public void StartBalance()
    {
        if (AILive && StageBalances(StageLoader.instance?.Stage ?? 0)) StartWeightSet();
    }

    public void StartWeightSet()
    {
        var board = itemGrid.instance;
        if (board == null || startedBoard == board) return;
        startedBoard = board;
        var stage = StageLoader.instance;
        var config = Configuration.instance;

        _StateWeight1 = _StateWeight2 = _StateWeight3 = NoWeight;
        UsedTargetColor.Clear();
        NonUsedTargetColor.Clear();
        UsedBoardItemBreakable.Clear();
        StatusList.Clear();
        StatusListSum = 0;

        if (stage != null)
        {
            AddTargetColour(stage.target1Type, stage.target1Color);
            AddTargetColour(stage.target2Type, stage.target2Color);
            AddTargetColour(stage.target3Type, stage.target3Color);
            AddTargetColour(stage.target4Type, stage.target4Color);
            if (config is { Pippory: true })
            {
                if (UsedTargetColor.Contains(stage.FriendBlockColorNumber)) Log.Info("Friend eklenmiş");
                else AddUsed(stage.FriendBlockColorNumber);
            }
        }
        // The cells themselves, in board order: this runs after every tap.
        foreach (var cell in board.nodes)
        {
            if (cell.item is not { IsAlive: true } piece || !piece.IsRockCandy()) continue;
            var c = piece.type - ITEM_TYPE.ROCK_CANDY_1 + 1;
            if (UsedTargetColor.Contains(c)) continue;
            UsedTargetColor.Add(c);
            Log.Info(c == 1 ? "UsedTargetColor ROCK_CANDY_1 eklendi= 1" : UsedColourLine(c));
        }

        for (var c = 1; c <= 6; c++)
            if (!UsedTargetColor.Contains(c)) NonUsedTargetColor.Add(c);
        if (NonUsedTargetColor.Count > 0) _StateWeight1 = NonUsedTargetColor[0] - 1;
        if (NonUsedTargetColor.Count > 1) _StateWeight2 = NonUsedTargetColor[1] - 1;
        if (NonUsedTargetColor.Count > 2) _StateWeight3 = NonUsedTargetColor[2] - 1;
        if (_StateWeight1 != NoWeight && _StateWeight2 != NoWeight) balanceReady = true;
        // The first balance runs at once unless it must wait for the friend block's colour; a routine
        // started here would only have made an iterator that never waits.
        if (NonUsedTargetColor.Count < 2 || StageLoader.instance is not { } first) return;
        if (Configuration.instance is { Pippory: true } && first.FriendBlockColorNumber == 0) RunRoutine(FirstStartBalance());
        else FirstBalance(first);
    }

    private void AddTargetColour(TARGET_TYPE type, int colour)
    {
        if (type == TARGET_TYPE.ITEM && !UsedTargetColor.Contains(colour)) AddUsed(colour);
    }

    private void AddUsed(int colour)
    {
        UsedTargetColor.Add(colour);
        Log.Info(UsedColourLine(colour));
    }

    // The log lines of the six colours, made once: a level's start writes them while the player waits.
    private static readonly string[] usedColourLines = UsedColourLines();

    private static string[] UsedColourLines()
    {
        var lines = new string[7];
        for (var c = 0; c < lines.Length; c++) lines[c] = "UsedTargetColor eklendi= " + c.ToString(CultureInfo.InvariantCulture);
        return lines;
    }

    private static string UsedColourLine(int colour) => colour >= 0 && colour < usedColourLines.Length
        ? usedColourLines[colour]
        : "UsedTargetColor eklendi= " + colour.ToString(CultureInfo.InvariantCulture);

    public IEnumerator FirstStartBalance()
    {
        if (NonUsedTargetColor.Count < 2) yield break;
        var stage = StageLoader.instance;
        if (stage == null) yield break;
        if (Configuration.instance is { Pippory: true })
            while (stage.FriendBlockColorNumber == 0) yield return null;
        FirstBalance(stage);
    }

    // The level's first weights and its first balance step.
    private void FirstBalance(StageLoader stage)
    {
        if (stage.Stage == oldLevel)
        {
            LoseLevel++;
            WinLevel = 0;
        }
        else
        {
            oldLevel = stage.Stage;
            LoseLevel = 0;
            WinLevel++;
        }

        stage.usingColors.Clear();
        stage.usingItems.Clear();
        stage.itemWeight.Clear();
        for (var c = 1; c <= 6; c++)
        {
            stage.usingColors.Add(c);
            stage.usingItems.Add(ItemKinds.Cube(c));
            stage.itemWeight.Add(FullWeight);
        }
        SetWeight(stage, _StateWeight1, LoweredWeights[0]);
        SetWeight(stage, _StateWeight2, LoweredWeights[1]);
        SetWeight(stage, _StateWeight3, LoweredWeights[2]);

        curruentsimplicity = NewSimplicity * StreakFactor(WinLevel, LoseLevel);
        try
        {
            var display = SceneObject.Find("SliderText");
            if (display?.GetComponent<TextRenderer>() is { } r) r.Text = curruentsimplicity.ToString(CultureInfo.InvariantCulture);
            else if (display?.GetComponent<Label>() is { } l) l.Text = curruentsimplicity.ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception) { /* the test display is optional */ }

        if (itemGrid.instance is { } board)
        {
            CollectObstacles(board);
            TargetSumValue = TargetPart(board, stage) + 2 * UsedBoardItemBreakable.Count;
        }
        Balance();
    }

    /// <summary>The ease factor of a level start after these streaks.</summary>
    public static float StreakFactor(int winLevel, int loseLevel)
    {
        if (winLevel >= 10 && winLevel % 10 == 0) return 0.9f;
        if (winLevel >= 7 && winLevel % 7 == 0) return 0.95f;
        if (winLevel >= 3 && winLevel % 3 == 0) return 0.98f;
        if (loseLevel > 4) return 1.8f;
        if (loseLevel >= 1) return 1f + 0.02f * loseLevel;
        return 1f;
    }

    // ---- one step after a tap ----

    public void Balance() => RunRoutine(StartBoardBalance());

    /// <summary>One balance step after a tap; each part waits until the board is quiet.</summary>
    public IEnumerator StartBoardBalance() => BoardBalance.Begin(this);

    // Spent balance steps, reused: a step starts after every tap. One is made with the AI, so the
    // level's first balance, while the player waits, makes none.
    private readonly Stack<BoardBalance> idleBalances = new([new BoardBalance()]);

    /// <summary>The balance step as a reusable step machine: a new iterator each tap was garbage.</summary>
    private sealed class BoardBalance : IEnumerator
    {
        private AI ai = null!;
        private itemGrid board = null!;
        private StageLoader stage = null!;
        private int part;
        private int targetSum;
        private int movesLeft;
        private float status;

        public object? Current => null;

        public static BoardBalance Begin(AI ai)
        {
            var run = ai.idleBalances.Count > 0 ? ai.idleBalances.Pop() : new BoardBalance();
            run.ai = ai;
            run.part = 0;
            return run;
        }

        public bool MoveNext()
        {
            if (part == 0)
            {
                if (!First()) return End();
                part = 1;
            }
            // Each part waits, a frame at a time, until nothing falls, dies, flies or is dragged.
            for (; part <= 5; part++)
            {
                if (!Quiet(board)) return true;
                if (!Part(part)) return End();
            }
            return End();
        }

        // What runs before the first wait; false ends the step.
        private bool First()
        {
            if (!ai.AILive) return false;
            if (!ai.StartedHere)
            {
                // A tap before this level's balance start: weigh the level first (which runs a step of
                // its own) rather than shifting weights chosen for another level.
                ai.StartBalance();
                return false;
            }
            if (ai.NonUsedTargetColor.Count < 2) return false;
            if (itemGrid.instance is not { } b || StageLoader.instance is not { } s) return false;
            board = b;
            stage = s;
            return true;
        }

        private bool Part(int n)
        {
            switch (n)
            {
                case 1:
                    ai.UsedBoardItemBreakable.Clear();
                    targetSum = TargetPart(board, stage);
                    movesLeft = board.moveLeft;
                    return true;
                case 2:
                    ai.CollectObstacles(board);
                    targetSum += 2 * ai.UsedBoardItemBreakable.Count;
                    return true;
                case 3:
                    ai.TargetCompleteStatus = (1f - targetSum / (float)ai.TargetSumValue) * 100f;
                    var r = targetSum / (float)movesLeft;
                    status = (r + ai.TargetCompleteStatus) * 100f / r;
                    // No moves left, or nothing to do at the start: the status means nothing.
                    return float.IsFinite(status);
                case 4:
                    if (board.moveLeft > 1)
                    {
                        ai.StatusList.Add(status);
                        ai.StatusListSum += status;
                        ai.balanceline = ai.curruentsimplicity / 1000f * ai.StatusListSum / ai.StatusList.Count;
                    }
                    return true;
                default:
                    ai.Shift(stage, status);
                    Log.Info("BALANCED");
                    return true;
            }
        }

        private bool End()
        {
            board = null!;
            stage = null!;
            ai.idleBalances.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Moves the free-colour weights by how far the status is from the line.</summary>
    public void Shift(StageLoader stage, float status)
    {
        if (!float.IsFinite(balanceline)) return;
        var ease = Math.Max(0, (int)curruentsimplicity / 1000);
        if (status > balanceline)
        {
            itemWeighCorrrectNum = Math.Max(0, ease * (int)((status - balanceline) / status * 100f));
            var shift = itemWeighCorrrectNum;
            if (Has(stage, _StateWeight1) && Weight(stage, _StateWeight1) + shift < 50) AddWeight(stage, _StateWeight1, shift);
            else if (Has(stage, _StateWeight2) && Weight(stage, _StateWeight2) + shift < 50) AddWeight(stage, _StateWeight2, shift);
            else if (Has(stage, _StateWeight3) && Weight(stage, _StateWeight3) + shift < 100) AddWeight(stage, _StateWeight3, shift);
            else
            {
                SetWeight(stage, _StateWeight1, 50);
                SetWeight(stage, _StateWeight2, 50);
                SetWeight(stage, _StateWeight3, 100);
            }
        }
        else if (status < balanceline)
        {
            itemWeighCorrrectNum = Math.Max(0, (int)((balanceline - status) / balanceline * 100f) * ease);
            var shift = itemWeighCorrrectNum;
            if (Has(stage, _StateWeight1) && Weight(stage, _StateWeight1) - shift > 0) AddWeight(stage, _StateWeight1, -shift);
            else if (Has(stage, _StateWeight2) && Weight(stage, _StateWeight2) - shift > 0) AddWeight(stage, _StateWeight2, -shift);
            else if (Has(stage, _StateWeight3) && Weight(stage, _StateWeight3) - shift / 10 > 0) AddWeight(stage, _StateWeight3, -(shift / 10));
            else
            {
                SetWeight(stage, _StateWeight1, 5);
                SetWeight(stage, _StateWeight2, 5);
                SetWeight(stage, _StateWeight3, 5);
            }
        }
    }

    private static bool Has(StageLoader stage, int index) => index >= 0 && index < stage.itemWeight.Count;
    private static int Weight(StageLoader stage, int index) => stage.itemWeight[index];

    private static void SetWeight(StageLoader stage, int index, int weight)
    {
        if (Has(stage, index)) stage.itemWeight[index] = Math.Max(0, weight);
    }

    private static void AddWeight(StageLoader stage, int index, int shift) =>
        SetWeight(stage, index, stage.itemWeight[index] + shift);

    private static bool Quiet(itemGrid board) =>
        !board.IsAlive || (board.droppingItems <= 0 && board.destroyingItems <= 0 && board.flyingItems <= 0
                           && !board.lockSwap && board._State != itemGrid.State.Dragging);

    /// <summary>The goals left, with 20 more for each one left of a goal that is not a cube colour.</summary>
    private static int TargetPart(itemGrid board, StageLoader stage)
    {
        var sum = board.target1Left + board.target2Left + board.target3Left + board.target4Left;
        sum += NonCubePart(stage.target1Type, board.target1Left);
        sum += NonCubePart(stage.target2Type, board.target2Left);
        sum += NonCubePart(stage.target3Type, board.target3Left);
        sum += NonCubePart(stage.target4Type, board.target4Left);
        return sum;
    }

    private static int NonCubePart(TARGET_TYPE type, int left) => left > 0 && type != TARGET_TYPE.ITEM ? 20 * left : 0;

    private void CollectObstacles(itemGrid board)
    {
        UsedBoardItemBreakable.Clear();
        foreach (var cell in board.nodes)
            if (cell.item is { IsAlive: true } piece && IsObstacle(piece.type) && !UsedBoardItemBreakable.Contains(piece))
                UsedBoardItemBreakable.Add(piece);
    }

    public static bool IsObstacle(ITEM_TYPE t) =>
        ItemKinds.IsMarshmallow(t) || ItemKinds.IsGingerbread(t) || ItemKinds.IsChocolate(t) || ItemKinds.IsRockCandy(t);
}
