using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

// The tutorials of the levels: the first tap, the special pieces, the toys and the colour hunter,
// touching specials, the boosters and the obstacles, and the single breaker's walk-through.
public sealed partial class itemGrid
{
    public const string SingleBoosterName = "Single Booster";
    public const string GoalName = "GOAL";
    public const string SingleBreakerHelpKey = "SingleBreakerHelpShowed";

    // The popup heights of the obstacle tutorials are set for a canvas 1080 units wide; ours is 720.
    private const float HeightScale = Engine.Canvas.ReferenceWidth / 1080f;

    private static bool Gorrin => Configuration.instance is { Gorrin: true };

    // ---- levels 1 to 5 ----

    /// <summary>Level 1: tap the pair, then the goal panel and Continue.</summary>
    public IEnumerator ShowHelpTap2()
    {
        yield return CellFocusPhase("Tap 2 or more same colored cubes", [39, 40], 40);
        SetMessage("Collect the remaining items to complete goals.");
        DiffuseLayerDimmer();
        var goal = SceneObject.Find(GoalName);
        yield return Wait.Seconds(0.5f);
        ArrowPrefab(goal, -60);
        HelpPrefab(SceneObject.Find(PlayScene.TopCentreName), 0, true);
        helpBoard = false;
    }

    public IEnumerator ShowHelpBomb() => MakeAndTapSpecial(
        "Tap 5 same colored cubes to make a BOMB!", [31, 39, 40, 48, 49], 49,
        p => p.type == ITEM_TYPE.ITEM_BOMB, "Tap the Bomb!");

    public IEnumerator ShowHelpRocket() => MakeAndTapSpecial(
        "Tap 7 same colored cubes to make a ROCKET!", [30, 39, 40, 41, 48, 49, 50], 40,
        p => p.type is ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW, "OK! Now Tap the ROCKET!");

    public IEnumerator ShowHelpXbreaker() => MakeAndTapSpecial(
        "Tap 8 same colored cubes to make a X BREAKER!", [30, 31, 32, 38, 39, 40, 41, 42], 40,
        p => p.type == ITEM_TYPE.ITEM_CROSS, "Tap the X BREAKER!");

    public IEnumerator ShowHelpBigBomb() => MakeAndTapSpecial(
        "Tap 9 same colored cubes to make a BIG BOMB!", [30, 31, 32, 39, 40, 41, 48, 49, 50], 40,
        p => p.type == ITEM_TYPE.ITEM_MEDBOMB, "Tap the BIG BOMB!");

    private IEnumerator MakeAndTapSpecial(string groupMessage, int[] cells, int handCell, Func<Item, bool> special, string specialMessage)
    {
        yield return CellFocusPhase(groupMessage, cells, handCell);
        yield return SpecialPhase(special, specialMessage);
    }

    // ---- levels 6 and 7 ----

    /// <summary>Level 6: the toys and the goal panel, then the colour hunter made and tapped.</summary>
    public IEnumerator ShowHelpColorHunterAndCollectToy()
    {
        SetMessage("Collect the Toys");
        lockSwapHelp = true;
        SetPause(true);
        yield return Wait.Seconds(1.5f);

        foreach (var piece in GetListItems())
            if (piece != null && piece.IsCollectible()) TutorialCubesList.Add(piece);
        DiffuseLayerDimmer();
        HelpPrefab(null, 0, false);
        FocusObject();
        ArrowPrefab(SceneObject.Find(GoalName), -60);
        yield return Wait.Seconds(0.5f);

        // Any release ends the message; the board's gate refuses it while the hunt flag is up.
        SetPause(false);
        huntering = true;
        while (!World.Input.PointerUp && !Paused) yield return null;
        huntering = false;
        SetPause(true);
        yield return CloseStep();

        yield return CellFocusPhase("Tap 10 same colored cubes to make a COLOR HUNTER!", [29, 30, 31, 32, 33, 38, 39, 40, 41, 42], 40);
        yield return SpecialPhase(p => p.type is >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6, "Great! Tap the COLOR HUNTER!");
    }

    /// <summary>Level 7: the cube right of each row or column breaker becomes a colour hunter; tap a pair.</summary>
    public IEnumerator ShowHelpMergeBoosters()
    {
        helpBoard = true;
        SetPause(true);
        yield return Wait.Seconds(1f);

        SetMessage("Tap connected boosters and watch what happens!");
        Item? handTarget = null;
        foreach (var piece in GetListItems())
        {
            if (piece == null || piece.type is not (ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW)) continue;
            TutorialCubesList.Add(piece);
            // A breaker in the last column, or beside an empty cell, has no partner.
            if (piece.node?.RightNeighbor()?.item is not { IsAlive: true } right) continue;
            TutorialCubesList.Add(right);
            handTarget ??= right;
            if (right.IsCookie()) right.ChangeToHunterBreaker();
        }
        // Held through the wait: a piece that died may come back as another.
        Handle<Item> handHeld = handTarget;
        yield return Wait.Seconds(1.5f);

        FocusObject();
        DiffuseLayerDimmer();
        HelpPrefab(null, 0, false);
        if (handHeld.Target is { } hand) HandBoardPrefab(hand.Object, 0);
        yield return Wait.Seconds(0.5f);
        yield return FocusTapWait();
        yield return CloseStep();
        helpBoard = false;
        SetPause(false);
    }

    // ---- boosters and obstacles ----

    /// <summary>The first level of a booster: its button lifted with an arrow on it, and the message with Continue.</summary>
    public IEnumerator ShowHelpBoosters(string BoosterName, string BoosterInfo)
    {
        yield return Wait.EndOfFrame;
        SetMessage(BoosterInfo);
        var button = SceneObject.Find(BoosterName);
        SetPause(true);
        LiftButton(button, 1f);
        DiffuseLayerDimmer();
        ArrowPrefab(button, Gorrin ? 60 : 140);
        HelpPrefab(SceneObject.Find(PlayScene.TopCentreName), 0, true);
        SetPause(true);
        helpBoard = false;
    }

    /// <summary>Moves a booster button under the canvas, where it shows, above the dimmer.</summary>
    private void LiftButton(SceneObject? button, float scale)
    {
        if (button == null || Canvas() is not { } canvas) return;
        button.SetParent(canvas, keepWorldPlacement: true);
        button.Layer = RenderLayers.Lifted;
        if (scale != 1f) button.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
    }

    /// <summary>An obstacle's first level: every piece of its kind lifted, and the message with Continue.</summary>
    public IEnumerator ShowHelpItem(ITEM_TYPE itemtype, bool brekable, bool bubble, bool choco, bool cage, bool ball, bool lego, string infoText)
    {
        SetMessage(infoText);
        SetPause(true);
        Collect(p => itemtype != ITEM_TYPE.NONE && p.type == itemtype);
        if (brekable) Collect(p => p.type == ITEM_TYPE.BREAKABLE);
        if (bubble) Collect(p => p.node?.waffle is { IsAlive: true, type: >= WAFFLE_TYPE.WAFFLE_1 and <= WAFFLE_TYPE.WAFFLE_3 });
        if (choco) Collect(p => p.type is >= ITEM_TYPE.MINE_1_LAYER and <= ITEM_TYPE.MINE_6_LAYER);
        if (cage) Collect(p => p.node?.cage is { IsAlive: true });
        if (ball) Collect(p => p.type is >= ITEM_TYPE.ROCKET_1 and <= ITEM_TYPE.ROCKET_6);
        if (lego) Collect(p => p.type is >= ITEM_TYPE.ROCK_CANDY_1 and <= ITEM_TYPE.ROCK_CANDY_6);
        yield return Wait.Seconds(1.5f);

        if (TutorialCubesList.Count > 0)
        {
            DiffuseLayerDimmer();
            FocusObject();
        }
        HelpPrefab(null, ObstacleHelpHeight(lego, choco), true);
        SetPause(true);
    }

    /// <summary>Where the obstacle message stands (0: the popup's own place).</summary>
    public static float ObstacleHelpHeight(bool lego, bool choco) =>
        lego ? 710 * HeightScale : choco ? 650 * HeightScale : Gorrin ? 600 * HeightScale : 0;

    private void Collect(Func<Item, bool> test)
    {
        foreach (var piece in GetListItems())
            if (piece != null && test(piece)) TutorialCubesList.Add(piece);
    }

    // ---- the single breaker ----

    public IEnumerator ShowHelpSingleBooster() => SingleBreakerWalkThrough();

    public IEnumerator ShowHelpAutoSingleBooster() => SingleBreakerWalkThrough();

    /// <summary>Arm the single breaker, then blast the cube it points at; once per installation.</summary>
    private IEnumerator SingleBreakerWalkThrough()
    {
        if ((CoreData.instance?.singleBreaker ?? 0) <= 0) yield break;
        yield return Wait.EndOfFrame;
        if (Store.GetInt(SingleBreakerHelpKey, 0) == 1)
        {
            yield return CloseStep();
            yield break;
        }
        yield return SettleWait();
        SetPause(true);
        yield return Wait.Seconds(0.5f);

        var row = RowItems(7);
        var first = TutorialCubesList.Count > 0 ? TutorialCubesList[0] : null;
        var second = TutorialCubesList.Count > 1 ? TutorialCubesList[1] : null;
        if (first != null && row.Contains(first)) TapCube = Below(first);
        else if (second != null && row.Contains(second)) TapCube = Below(second);
        if (TapCube != null) TutorialCubesList.Add(TapCube);

        SetMessage("Tap the SINGLE BREAKER!");
        var button = SceneObject.Find(SingleBoosterName);
        LiftButton(button, 0.5f);
        DiffuseLayerDimmer();
        HandPrefab(button, 0);
        HelpPrefab(SceneObject.Find(PlayScene.TopCentreName), 0, false);

        while (booster != BOOSTER_TYPE.SINGLE_BREAKER) yield return null;
        if (CoreData.instance is { } data) data.singleBreaker++;
        CloseHelpWindows();
        SetMessage("Tap the Cube and Blast!");
        helpBoard = true;
        SetPause(false);
        yield return Wait.Seconds(0.2f);

        first = TutorialCubesList.Count > 0 ? TutorialCubesList[0] : null;
        if (first == null || Below(first) == null || TapCube is not { IsAlive: true } cube) yield return CloseStep();
        else
        {
            DiffuseLayerDimmer();
            LiftPiece(cube, withShape: true);
            HandBoardPrefab(cube.Object, 0);
            HelpPrefab(SceneObject.Find(PlayScene.TopCentreName), 0, false);
            yield return Wait.Seconds(0.5f);
            yield return FocusTapWait();
            yield return CloseStep();
        }
        helpBoard = false;
        SetPause(false);
        Store.SetInt(SingleBreakerHelpKey, 1);
        Store.Flush();
    }

    private static Item? Below(Item? piece) =>
        piece is { IsAlive: true } && piece.node?.BottomNeighbor()?.item is { IsAlive: true } below ? below : null;
}
