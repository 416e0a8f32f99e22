using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The colour-balance difficulty controller: its switches and ease values (set by the remote
/// configuration), the streaks of won and lost level starts, and the state of the running balance.
/// Kept across scene loads on the object named "AI"; the first one wins and a later copy destroys
/// its own object.
/// </summary>
public sealed class AI : Component
{
    private static AI? live;

    /// <summary>The live controller of the current world, or null.</summary>
    public static AI? instance => live != null && live.IsAlive && World.HasCurrent && live.World == World.Current ? live : null;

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
    public List<Item> UsedBoardItemBreakable = new();
    public List<float> StatusList = new();
    /// <summary>Level starts in a row that opened a new level.</summary>
    public int WinLevel;
    /// <summary>Level starts in a row that repeated the previous level.</summary>
    public int LoseLevel;

    /// <summary>Makes the controller on a kept object named "AI" unless there is one.</summary>
    public static AI Ensure()
    {
        if (instance is AI existing) return existing;
        return new SceneObject("AI").AddComponent<AI>();
    }

    protected override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            Object.Destroy();
            return;
        }
        live = this;
        Object.KeepAlive();
        if (NewSimplicity == 0) NewSimplicity = Simplicity;
    }

    protected override void OnDestroy()
    {
        if (live == this) live = null;
    }
}
