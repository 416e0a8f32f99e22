using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

// Operations that the board's cells and the level start call, whose full behaviour comes with the
// goal collection, the target popup and the boosters. Each stand-in below is marked; its own work
// replaces it.
public sealed partial class itemGrid
{
    /// <summary>PLACEHOLDER until the tutorials land: the level's tutorial, started at the level start.</summary>
    public void ShowHelp() { }

    // ---- called by the settle loop and the blast rules; each is replaced by its own work ----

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
