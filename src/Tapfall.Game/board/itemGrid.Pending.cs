using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

// Operations that the board's cells and the level start call, whose full behaviour comes with the
// goal collection, the target popup and the boosters. Each stand-in below is marked; its own work
// replaces it.
public sealed partial class itemGrid
{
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

    // ---- called by the settle loop and the blast rules; each is replaced by its own work ----

    /// <summary>PLACEHOLDER until the level end lands: no praise popup.</summary>
    public void ShowInspiringPopup() { }

    /// <summary>
    /// PLACEHOLDER until the level end lands: the goals are met with moves left; says so and ends the
    /// level without the auto play.
    /// </summary>
    public IEnumerator PreWinAutoPlay()
    {
        state = GAME_STATE.OPENING_POPUP;
        Log.Info("level complete (the pre-win auto play is not built yet)");
        Configuration.OpenInfoPopup("Level Complete", "All goals met.");
        yield break;
    }

    /// <summary>PLACEHOLDER until the level end lands: says that the level is lost.</summary>
    public IEnumerator Loser()
    {
        Log.Info("level lost: no moves left");
        Configuration.OpenInfoPopup("Out of Moves", "Level failed.");
        yield break;
    }

    /// <summary>PLACEHOLDER until the win popup lands: opens the board's win popup opener when one is set.</summary>
    private void OpenWinPopup()
    {
        if (winPopup is PopupOpener opener) opener.OpenPopup();
        else Configuration.OpenInfoPopup("Level Complete", "All goals met.");
    }

    /// <summary>
    /// Lifts the tutorial's pieces, and the waffles and cages on their cells, above the tutorial
    /// dimmer. The tutorials that fill the list come with their own work.
    /// </summary>
    public void FocusObject()
    {
        foreach (var piece in TutorialCubesList)
        {
            if (piece == null || !piece.IsAlive) continue;
            piece.Object.Layer = 5;
            if (piece.Renderer != null) piece.Renderer.SortingLayer = SortingLayers.UILayer;
            if (piece.ShapeSprite != null) piece.ShapeSprite.SortingLayer = SortingLayers.UILayer;
            if (piece.node?.waffle is { IsAlive: true } waffle) Lift(waffle.Object);
            if (piece.node?.cage is { IsAlive: true } cage) Lift(cage.Object);
        }
    }

    private static void Lift(SceneObject obj)
    {
        obj.Layer = 5;
        if (obj.GetComponent<SpriteRenderer>() is { } r)
        {
            r.SortingLayer = SortingLayers.UILayer;
            r.SortingOrder = 10;
        }
    }
}
