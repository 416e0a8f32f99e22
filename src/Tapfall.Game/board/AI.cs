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
    public List<int> UsedTargetColor = new();
    public List<int> NonUsedTargetColor = new();
    /// <summary>Obstacle pieces counted in the last target sum.</summary>
    public HandleList<Item> UsedBoardItemBreakable = new();
    public List<float> StatusList = new();
    /// <summary>Level starts in a row that opened a new level.</summary>
    public int WinLevel;
    /// <summary>Level starts in a row that repeated the previous level.</summary>
    public int LoseLevel;

    /// <summary>Weight indices not set for this level.</summary>
    public const int NoWeight = 100;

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

    private static bool StageBalances() => (StageLoader.instance?.Stage ?? 0) > 6;

    private bool StartedHere => startedBoard != null && startedBoard == itemGrid.instance;

    // ---- level start ----

    public void StartBalance()
    {
        if (AILive && StageBalances()) StartWeightSet();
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
            Log.Info(c == 1 ? "UsedTargetColor ROCK_CANDY_1 eklendi= 1" : "UsedTargetColor eklendi= " + c.ToString(CultureInfo.InvariantCulture));
        }

        for (var c = 1; c <= 6; c++)
            if (!UsedTargetColor.Contains(c)) NonUsedTargetColor.Add(c);
        if (NonUsedTargetColor.Count > 0) _StateWeight1 = NonUsedTargetColor[0] - 1;
        if (NonUsedTargetColor.Count > 1) _StateWeight2 = NonUsedTargetColor[1] - 1;
        if (NonUsedTargetColor.Count > 2) _StateWeight3 = NonUsedTargetColor[2] - 1;
        if (_StateWeight1 != NoWeight && _StateWeight2 != NoWeight) balanceReady = true;
        StartRoutine(FirstStartBalance());
    }

    private void AddTargetColour(TARGET_TYPE type, int colour)
    {
        if (type == TARGET_TYPE.ITEM && !UsedTargetColor.Contains(colour)) AddUsed(colour);
    }

    private void AddUsed(int colour)
    {
        UsedTargetColor.Add(colour);
        Log.Info("UsedTargetColor eklendi= " + colour.ToString(CultureInfo.InvariantCulture));
    }

    public IEnumerator FirstStartBalance()
    {
        if (NonUsedTargetColor.Count < 2) yield break;
        var stage = StageLoader.instance;
        if (stage == null) yield break;
        if (Configuration.instance is { Pippory: true })
            while (stage.FriendBlockColorNumber == 0) yield return null;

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
            stage.itemWeight.Add(100);
        }
        SetWeight(stage, _StateWeight1, 5);
        SetWeight(stage, _StateWeight2, 5);
        SetWeight(stage, _StateWeight3, 50);

        curruentsimplicity = NewSimplicity * StreakFactor(WinLevel, LoseLevel);
        try
        {
            var display = SceneObject.Find("SliderText");
            var text = curruentsimplicity.ToString(CultureInfo.InvariantCulture);
            if (display?.GetComponent<TextRenderer>() is { } r) r.Text = text;
            else if (display?.GetComponent<Label>() is { } l) l.Text = text;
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

    public IEnumerator StartBoardBalance()
    {
        if (!AILive) yield break;
        if (!StartedHere)
        {
            // A tap before this level's balance start: weigh the level first (which runs a step of
            // its own) rather than shifting weights chosen for another level.
            StartBalance();
            yield break;
        }
        if (NonUsedTargetColor.Count < 2) yield break;
        var board = itemGrid.instance;
        var stage = StageLoader.instance;
        if (board == null || stage == null) yield break;

        while (!Quiet(board)) yield return null;
        UsedBoardItemBreakable.Clear();
        var targetSum = TargetPart(board, stage);
        var movesLeft = board.moveLeft;

        while (!Quiet(board)) yield return null;
        CollectObstacles(board);
        targetSum += 2 * UsedBoardItemBreakable.Count;

        while (!Quiet(board)) yield return null;
        TargetCompleteStatus = (1f - targetSum / (float)TargetSumValue) * 100f;
        var r = targetSum / (float)movesLeft;
        var status = (r + TargetCompleteStatus) * 100f / r;
        // No moves left, or nothing to do at the start: the status means nothing.
        if (!float.IsFinite(status)) yield break;

        while (!Quiet(board)) yield return null;
        if (board.moveLeft > 1)
        {
            StatusList.Add(status);
            StatusListSum += status;
            balanceline = curruentsimplicity / 1000f * StatusListSum / StatusList.Count;
        }

        while (!Quiet(board)) yield return null;
        Shift(stage, status);
        Log.Info("BALANCED");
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
