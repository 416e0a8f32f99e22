using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// The tutorial machinery of the board: which level teaches what, the overlays (dimmer, arrow, hands,
// help popup), lifting pieces above the dimmer and putting them back, and the steps the level
// tutorials are built from. The tap gate that follows a tutorial is in the input half.
public sealed partial class itemGrid
{
    public const string HelpPopupInstance = "HelpPopup(Clone)";
    public const string DiffuseInstance = "Diffuse(Clone)";
    public const string ArrowInstance = "Arrow(Clone)";
    public const string HandInstance = "Hand(Clone)";
    public const string HandBoardInstance = "HandBoard(Clone)";

    private static readonly string[] helpOverlays = [HelpPopupInstance, DiffuseInstance, ArrowInstance, HandInstance, HandBoardInstance];

    /// <summary>The levels with a tutorial, in the order of the table.</summary>
    public static readonly int[] TutorialLevels = [1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 13, 15, 18, 20, 23, 27, 29, 40];

    // A tutorial of this board raised the help pause: leaving the board must not leave it raised.
    private bool tutorialStarted;

    /// <summary>A tutorial was started on this board.</summary>
    public bool TutorialStarted => tutorialStarted;

    /// <summary>Starts the tutorial of the level just started; none in random, gift-box or arena play.</summary>
    public void ShowHelp()
    {
        var config = Configuration.instance;
        if (config is { RandomPlay: true } or { GiftBox: true } or { ArenaMode: true }) return;
        var stage = StageLoader.instance?.Stage ?? 0;
        if (Array.IndexOf(TutorialLevels, stage) >= 0) StartGetHelpPopup(stage, null);
    }

    /// <summary>Starts the tutorial of a number; any other number only makes the text the next help message.</summary>
    public void StartGetHelpPopup(int helpNumber, string? text)
    {
        var routine = TutorialRoutine(helpNumber);
        if (routine == null)
        {
            if (Configuration.instance is { } config) config.MessageBoardInfo = text ?? "";
            return;
        }
        tutorialStarted = true;
        RunRoutine(routine);
    }

    private IEnumerator? TutorialRoutine(int helpNumber) => helpNumber switch
    {
        1 => ShowHelpTap2(),
        2 => ShowHelpBomb(),
        3 => ShowHelpRocket(),
        4 => ShowHelpXbreaker(),
        5 => ShowHelpBigBomb(),
        6 => ShowHelpColorHunterAndCollectToy(),
        7 => ShowHelpMergeBoosters(),
        8 => ShowHelpBoosters(SingleBoosterName, "SINGLE BREAKER! \n Destroys a cube!"),
        9 => ShowHelpItem(ITEM_TYPE.NONE, true, false, false, false, false, false, "Tap the cubes next to a ice to collect it!"),
        11 => ShowHelpBoosters("Row Booster", "ROW BREAKER! \n Destroys a row!"),
        13 => ShowHelpBoosters("Column Booster", "COLUMN BREAKER! \n Destroy a column!"),
        15 => ShowHelpItem(ITEM_TYPE.NONE, false, true, false, false, false, false, "Tap the cubes next to a bubble to collect it!"),
        18 => ShowHelpItem(ITEM_TYPE.NONE, false, false, true, false, false, false, "Tap the cubes next to a chocolate to collect it!"),
        20 => ShowHelpBoosters("Rainbow Booster", "COLOR BREAKER! \n It destroys cubes of the same color you choose!"),
        23 => ShowHelpBoosters("Oven Booster", "BLENDER BALL! \n shuffles all the cubes!"),
        27 => ShowHelpItem(ITEM_TYPE.NONE, false, false, false, false, true, false, "Tap the same colored cubes next to a Ball to collect!"),
        29 => ShowHelpItem(ITEM_TYPE.NONE, false, false, false, false, false, true, "Tap the same colored cubes next to a item to collect!"),
        40 => ShowHelpItem(ITEM_TYPE.NONE, false, false, false, true, false, false, "Tap the same colored cubes next to a LOCK to collect!"),
        _ => null,
    };

    // ---- the help pause and message ----

    private static bool Paused => Configuration.instance is { pause: true };

    private static void SetPause(bool on)
    {
        if (Configuration.instance is { } config) config.pause = on;
    }

    private static void SetMessage(string message)
    {
        if (Configuration.instance is { } config) config.MessageBoardInfo = message;
    }

    /// <summary>Drops a help pause that this board's tutorial left raised (the board is going).</summary>
    private void ReleaseTutorialPause()
    {
        if (tutorialStarted && Configuration.instance is { pause: true } config) config.pause = false;
    }

    // ---- overlay builders ----

    /// <summary>The interface root "Canvas", found once.</summary>
    public SceneObject? Canvas()
    {
        if (!SceneObject.Alive(m_canvas)) m_canvas = SceneObject.Find("Canvas");
        return m_canvas;
    }

    /// <summary>The help popup under <paramref name="Target"/> (the canvas when none), at (0, y) when y is not 0.</summary>
    public SceneObject? HelpPrefab(SceneObject? Target, float positon_y, bool button)
    {
        var popup = Resources.Instantiate(HelpTemplates.HelpPopupPath, Target ?? Canvas());
        if (popup == null) return null;
        if (popup.GetComponent<Widget>() is { } w)
        {
            if (positon_y != 0) w.Offset = new Vector2(0, positon_y);
            KeepClearOfFocus(w);
        }
        if (popup.GetComponent<HelpPopup>()?.ContinueButton is { } cont) cont.SetActive(button);
        return popup;
    }

    // A message never hides what it teaches: over a focus piece it moves to the other half of the
    // screen, or to the middle.
    private void KeepClearOfFocus(Widget popup)
    {
        var y = popup.Offset.Y;
        foreach (var at in new[] { y, -y, 0f })
        {
            popup.Offset = new Vector2(popup.Offset.X, at);
            if (!CoversFocus(popup.WorldBounds)) return;
        }
        popup.Offset = new Vector2(popup.Offset.X, y);
    }

    private bool CoversFocus(WorldRect bounds)
    {
        var half = NodeSize() / 2f;
        foreach (var piece in TutorialCubesList)
        {
            if (piece == null || !piece.IsAlive) continue;
            var p = piece.Transform.Position;
            if (p.X + half > bounds.X && p.X - half < bounds.XMax && p.Y + half > bounds.Y && p.Y - half < bounds.YMax) return true;
        }
        return false;
    }

    /// <summary>The dimmer under <paramref name="Target"/> (the canvas when none); it darkens and lets taps through.</summary>
    public SceneObject? DiffusePrefab(SceneObject? Target)
    {
        var dim = Resources.Instantiate(HelpTemplates.DiffusePath, Target ?? Canvas());
        if (dim?.GetComponent<Dimmer>() is { } d) d.BlocksPointer = false;
        return dim;
    }

    private SceneObject? DiffuseLayerDimmer() => DiffusePrefab(SceneObject.Find(PlayScene.DiffuseLayerName));

    public SceneObject? ArrowPrefab(SceneObject? Target, float angle) => Pointer(HelpTemplates.ArrowPath, Target, angle);

    public SceneObject? HandPrefab(SceneObject? Target, float angle) => Pointer(HelpTemplates.HandPath, Target, angle);

    public SceneObject? HandBoardPrefab(SceneObject? Target, float angle) => Pointer(HelpTemplates.HandBoardPath, Target, angle);

    // Nothing to point at: no pointer (a step goes on without it).
    private static SceneObject? Pointer(string path, SceneObject? target, float angle)
    {
        if (target == null || !target.IsAlive) return null;
        var obj = Resources.Instantiate(path, null);
        if (obj == null) return null;
        obj.Transform.LocalRotation = angle;
        obj.SetParent(target, keepWorldPlacement: false);
        return obj;
    }

    // ---- focus and close ----

    /// <summary>
    /// Lifts the tutorial's pieces, and the waffles and cages on their cells, above the tutorial
    /// dimmer; pieces that are gone are skipped.
    /// </summary>
    public void FocusObject()
    {
        foreach (var piece in TutorialCubesList) LiftPiece(piece, withShape: true);
    }

    private static void LiftPiece(Item? piece, bool withShape)
    {
        if (piece == null || !piece.IsAlive) return;
        piece.Object.Layer = RenderLayers.Lifted;
        if (piece.Renderer != null) piece.Renderer.SortingLayer = SortingLayers.UILayer;
        if (!withShape) return;
        if (piece.ShapeSprite != null) piece.ShapeSprite.SortingLayer = SortingLayers.UILayer;
        LiftCell(piece.node, up: true);
    }

    // A lifted cell stands above the dimmer as it lies on the board: the waffle's plate just above the
    // dimmer, under every lifted piece (a piece's order is 10 less its row, down to 1), the crust and
    // the cage at their own orders over it. Going back, each takes its own layer and order again.
    private static void LiftCell(Node? cell, bool up)
    {
        if (cell?.waffle is { IsAlive: true } waffle)
        {
            Lift(waffle.GetComponent<SpriteRenderer>(), PlayTemplates.WafflePlate, PlayScene.DiffuseLayerOrder + 1, up);
            Lift(waffle.Crust, PlayTemplates.WaffleCrust, PlayTemplates.WaffleCrust.Order, up);
        }
        if (cell?.cage is { IsAlive: true } cage)
            Lift(cage.GetComponent<SpriteRenderer>(), PlayTemplates.CagePlace, PlayTemplates.CagePlace.Order, up);
    }

    private static void Lift(SpriteRenderer? r, (string Layer, int Order) board, int liftedOrder, bool up)
    {
        if (r == null) return;
        r.Object.Layer = up ? RenderLayers.Lifted : RenderLayers.Default;
        r.SortingLayer = up ? SortingLayers.UILayer : board.Layer;
        r.SortingOrder = up ? liftedOrder : board.Order;
    }

    /// <summary>Puts the lifted pieces (but special pieces), waffles and cages back on the board's layers; the list stays.</summary>
    private void ReturnLifted()
    {
        foreach (var piece in TutorialCubesList)
        {
            if (piece == null || !piece.IsAlive || piece.IsBooster()) continue;
            piece.Object.Layer = RenderLayers.Default;
            if (piece.Renderer != null) piece.Renderer.SortingLayer = SortingLayers.Item;
            if (piece.ShapeSprite != null) piece.ShapeSprite.SortingLayer = SortingLayers.Item;
            LiftCell(piece.node, up: false);
        }
    }

    /// <summary>Ends the help on screen: its overlays go, the lifted pieces go back, and the help pause ends.</summary>
    public void CloseHelp()
    {
        RunRoutine(StartCloseHelp());
        SetPause(false);
    }

    /// <summary>Removes the overlays, returns the lifted pieces and empties the focus list 0.2 s later.</summary>
    public IEnumerator StartCloseHelp()
    {
        CloseHelpWindows();
        ReturnLifted();
        yield return Wait.Seconds(0.2f);
        TutorialCubesList.Clear();
    }

    /// <summary>Removes the first of each help overlay that is there; nothing else.</summary>
    public void CloseHelpWindows()
    {
        foreach (var name in helpOverlays) SceneObject.Find(name)?.Destroy();
    }

    /// <summary>
    /// The single breaker pressed during a message: the overlays close and the lifted pieces return to
    /// the board's layers (the list stays for whoever still reads it).
    /// </summary>
    public void CloseHelpForSingleBreaker()
    {
        CloseHelpWindows();
        ReturnLifted();
    }

    /// <summary>The merge-booster promotion under "Canvas"; nothing in the game opens it, and any failure is swallowed.</summary>
    public void HelpGoster()
    {
        try { Resources.Instantiate(Configuration.Help(), SceneObject.Find("Canvas")); }
        catch (Exception) { /* a promotion that cannot show is no fault */ }
    }

    // ---- the common steps ----

    /// <summary>Taps open on the focus pieces until one of them is released on, or something pauses again.</summary>
    private IEnumerator FocusTapWait()
    {
        SetPause(false);
        if (TutorialCubesList.Count == 0) yield break;
        while (!(touchedItem != null && TutorialCubesList.Contains(touchedItem)) && !Paused) yield return null;
    }

    /// <summary>Until nothing flies, hunts, dies, merges or falls.</summary>
    private IEnumerator SettleWait()
    {
        while (!(flyingItems <= 0 && !huntering && destroyingItems <= 0 && !merging && droppingItems <= 0)) yield return null;
    }

    private IEnumerator CloseStep() => StartCloseHelp();

    private Item? PieceOfCell(int index) =>
        index >= 0 && index < nodes.Count && nodes[index].item is { IsAlive: true } piece ? piece : null;

    /// <summary>Lifts the pieces of the named cells, points at one, and waits for the player's tap on one of them.</summary>
    private IEnumerator CellFocusPhase(string message, int[] cells, int handCell)
    {
        helpBoard = true;
        SetPause(true);
        SetMessage(message);
        foreach (var cell in cells)
            if (PieceOfCell(cell) is { } piece) TutorialCubesList.Add(piece);
        FocusObject();
        DiffuseLayerDimmer();
        HelpPrefab(null, 0, false);
        if (PieceOfCell(handCell) is { } hand) HandBoardPrefab(hand.Object, 0);
        yield return Wait.Seconds(0.5f);
        yield return FocusTapWait();
        SetPause(true);
        yield return CloseStep();
    }

    /// <summary>Once the board has settled, points at the first special of a kind and waits for its tap.</summary>
    private IEnumerator SpecialPhase(Func<Item, bool> kind, string message)
    {
        yield return SettleWait();
        SetMessage(message);
        yield return Wait.Seconds(1.5f);
        foreach (var piece in GetListItems())
        {
            if (piece == null || !kind(piece))
            {
                SetPause(false);
                continue;
            }
            TutorialCubesList.Add(piece);
            DiffuseLayerDimmer();
            LiftPiece(piece, withShape: false);
            HandBoardPrefab(piece.Object, 0);
            HelpPrefab(null, 0, false);
            yield return Wait.Seconds(0.5f);
            yield return FocusTapWait();
            break;
        }
        yield return CloseStep();
        helpBoard = false;
        SetPause(false);
    }
}
