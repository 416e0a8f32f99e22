using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

// Operations that the board's cells and the level start call, whose full behaviour comes with the
// goal collection, the target popup and the boosters. Each stand-in below is marked; its own work
// replaces it.
public sealed partial class itemGrid
{
    /// <summary>
    /// PLACEHOLDER until goal collection lands: counts one waffle goal down, without the flying copy.
    /// </summary>
    public void CollectWaffle(Waffle waffle) => CountDownGoal(TARGET_TYPE.WAFFLE);

    /// <summary>
    /// PLACEHOLDER until goal collection lands: counts one cage goal down, without the flying copy.
    /// </summary>
    public void CollectCage(Cage cage) => CountDownGoal(TARGET_TYPE.LOCK);

    private void CountDownGoal(TARGET_TYPE kind)
    {
        var s = StageLoader.instance;
        if (s == null) return;
        if (s.target1Type == kind && target1Left > 0) target1Left--;
        else if (s.target2Type == kind && target2Left > 0) target2Left--;
        else if (s.target3Type == kind && target3Left > 0) target3Left--;
        else if (s.target4Type == kind && target4Left > 0) target4Left--;
    }

    /// <summary>
    /// PLACEHOLDER until the target popup lands: holds taps while the goal popup would show, then
    /// hands the board to the player. The real sequence also runs the tutorial, the hint search and
    /// the pre-level boosters.
    /// </summary>
    public IEnumerator StartTargetPopup()
    {
        state = GAME_STATE.OPENING_POPUP;
        yield return Wait.Seconds(0.5f);
        if (state == GAME_STATE.OPENING_POPUP) state = GAME_STATE.WAITING_USER_SWAP;
    }
}
