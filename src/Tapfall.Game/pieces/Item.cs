/*
 * Keeps the state of one board piece, answers questions about its type, turns it into other pieces
 * in place and animates its fall. The type predicates hand over to ItemKinds, so a change of type
 * changes their answers at once. Turning a cube into a special hides its overlay while the type
 * still says cube, then sets type and colour and copies a template's sprite through Look. Drop
 * needs board and node; it marks the piece as dropping, raises the board's droppingItems and
 * starts a tween, whose completion calls OnCompleteDrop to undo both and, if the board is
 * unbalanced, to start BalanceBoard.
 */
using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// One piece on the board: a plain cube, a special, an obstacle, a rocket toy or a collectible.
/// Made by its cell from the template of its type; the cell sets type, colour and hunted colour.
/// </summary>
public sealed partial class Item : Component
{
    // Set on the template.
    public SpriteRenderer? ShapeSprite;
    // A cube's looks by index; every copy of a template shares its array, so it is only read.
    public Sprite?[] Shape = NoShapes;
    /// <summary>
    /// Thirteen null slots shared by pieces whose template brings no looks, so an index of 0..12
    /// reads as no sprite instead of failing.
    /// </summary>
    private static readonly Sprite?[] NoShapes = new Sprite?[13];

    // The tweens' calls back into a piece, made once: a piece's drop and death run them all through a
    // cascade (by name, each first call looked its method up and built an invoker).
    private static readonly Action<Component> startDrop = static c => ((Item)c).OnStartDrop();
    private static readonly Action<Component> completeDrop = static c => ((Item)c).OnCompleteDrop();
    private static readonly Action<Component> startDestroy = static c => ((Item)c).OnStartDestroy();
    private static readonly Action<Component> completeDestroy = static c => ((Item)c).OnCompleteDestroy();
    internal static readonly Action<Component> remask = static c => ((Item)c).Remask();
    internal static readonly Action<Component> straightenAfterHint = static c => ((Item)c).StraightenAfterHint();
    public SceneObject? MergeBoosterEffect;

    public itemGrid? board;
    public Node? node;
    /// <summary>
    /// 1..6 for a cube or a rocket, in the order of their types. A special made in place gets a
    /// drawn number from 333 up, so code that indexes by colour must check the range first, as
    /// ChangeToHunterBreaker does.
    /// </summary>
    public int color;
    public int destroycolor;
    public ITEM_TYPE type;
    public ITEM_TYPE next = ITEM_TYPE.NONE;
    public BREAKER_EFFECT effect = BREAKER_EFFECT.NORMAL;
    public bool drag;
    public bool nextSound = true;
    public bool destroying;
    /// <summary>
    /// True from an accepted Drop until the landing. It blocks a second Drop and lets
    /// OnCompleteDrop lower the board's count once per fall.
    /// </summary>
    public bool dropping;
    public bool changing;
    public Vector3 mousePostion;
    public Vector3 deltaPosition;
    public Vector3 swapDirection;
    public Node? neighborNodeLeft, neighborNodeRight, neighborNodeTop, neighborNodeBottom;
    public Node? neighborNodeTopLeft, neighborNodeTopRight, neighborNodeBottomLeft, neighborNodeBottomRight;
    public Node? neighborNode;
    // Other pieces, held so that one that died and came back as another piece reads as none.
    public Item? swapItem { get => swapItemHeld.Target; set => swapItemHeld = value; }
    public Item? KomsuItems { get => komsuItemsHeld.Target; set => komsuItemsHeld = value; }
    public Item? komsuNodeLeft { get => komsuNodeLeftHeld.Target; set => komsuNodeLeftHeld = value; }
    public Item? komsuNodeRight { get => komsuNodeRightHeld.Target; set => komsuNodeRightHeld = value; }
    public Item? komsuNodeTop { get => komsuNodeTopHeld.Target; set => komsuNodeTopHeld = value; }
    public Item? komsuNodeBottom { get => komsuNodeBottomHeld.Target; set => komsuNodeBottomHeld = value; }
    public Item? komsuNodeTopLeft { get => komsuNodeTopLeftHeld.Target; set => komsuNodeTopLeftHeld = value; }
    public Item? komsuNodeTopRight { get => komsuNodeTopRightHeld.Target; set => komsuNodeTopRightHeld = value; }
    public Item? komsuNodeBottomLeft { get => komsuNodeBottomLeftHeld.Target; set => komsuNodeBottomLeftHeld = value; }
    public Item? komsuNodeBottomRight { get => komsuNodeBottomRightHeld.Target; set => komsuNodeBottomRightHeld = value; }
    private Handle<Item> swapItemHeld, komsuItemsHeld, komsuNodeLeftHeld, komsuNodeRightHeld, komsuNodeTopHeld, komsuNodeBottomHeld, komsuNodeTopLeftHeld, komsuNodeTopRightHeld, komsuNodeBottomLeftHeld, komsuNodeBottomRightHeld;
    /// <summary>
    /// Waypoints of the fall in local space, landing point last. With two or more, Drop follows
    /// them; with fewer it heads straight for the node. OnCompleteDrop empties the list for the
    /// next fall.
    /// </summary>
    public List<Vector3> dropPath = new();

    private SpriteRenderer? renderer;

    /// <summary>The piece's own sprite renderer (on its object).</summary>
    public SpriteRenderer? Renderer => renderer ??= GetComponent<SpriteRenderer>();

    // ---- kinds of this piece ----

    public bool Movable() => ItemKinds.MovableType(type) && !(node != null && node.cage != null && node.cage.type == LOCK_TYPE.LOCK_1);
    /// <summary>
    /// Both must hold: a type that can move and no LOCK_1 cage on the node. Without a node or a
    /// cage the type alone decides.
    /// </summary>
    public bool Matchable() => ItemKinds.Matchable(type);
    public bool Destroyable() => ItemKinds.Destroyable(type);
    public bool IsCookie() => ItemKinds.IsCookie(type);
    public bool IsCollectible() => ItemKinds.IsCollectible(type);
    public bool IsGingerbread() => ItemKinds.IsGingerbread(type);
    public bool IsMarshmallow() => ItemKinds.IsMarshmallow(type);
    public bool IsChocolate() => ItemKinds.IsChocolate(type);
    public bool IsRockCandy() => ItemKinds.IsRockCandy(type);
    public bool IsBooster() => ItemKinds.IsBooster(type);

    // ---- kinds of a given type ----

    public bool IsBoosterItem(ITEM_TYPE check) => ItemKinds.IsBooster(check);
    public bool IsBombBreaker(ITEM_TYPE check) => check == ITEM_TYPE.ITEM_BOMB;
    public bool IsMedBombBreaker(ITEM_TYPE check) => check == ITEM_TYPE.ITEM_MEDBOMB;
    public bool IsBigBombBreaker(ITEM_TYPE check) => check == ITEM_TYPE.ITEM_BIGBOMB;
    public bool IsXBreaker(ITEM_TYPE check) => check == ITEM_TYPE.ITEM_CROSS;
    public bool IsColorHunterBreaker(ITEM_TYPE check) => ItemKinds.IsColorHunter(check);
    public bool IsColumnBreaker(ITEM_TYPE check) => check == ITEM_TYPE.ITEM_COLUMN;
    public bool IsRowBreaker(ITEM_TYPE check) => check == ITEM_TYPE.ITEM_ROW;
    public bool IsBreaker(ITEM_TYPE check) => ItemKinds.IsBreaker(check);

    // ---- type getters ----

    // Column breaker up to the yellow cube: the range the original rule names.
    private static bool BreakerSource(ITEM_TYPE t) => t is >= ITEM_TYPE.ITEM_COLUMN and <= ITEM_TYPE.YELLOWBOX;

    public ITEM_TYPE GetBombBreaker(ITEM_TYPE check) => BreakerSource(check) ? ITEM_TYPE.ITEM_BOMB : ITEM_TYPE.NONE;
    public ITEM_TYPE GetMedBombBreaker(ITEM_TYPE check) => BreakerSource(check) ? ITEM_TYPE.ITEM_MEDBOMB : ITEM_TYPE.NONE;
    public ITEM_TYPE GetBigBombBreaker(ITEM_TYPE check) => BreakerSource(check) ? ITEM_TYPE.ITEM_BIGBOMB : ITEM_TYPE.NONE;
    public ITEM_TYPE GetColorConeBreaker(ITEM_TYPE check) => BreakerSource(check) ? ITEM_TYPE.ITEM_COLORCONE : ITEM_TYPE.NONE;
    public ITEM_TYPE GetXBreaker(ITEM_TYPE check) => BreakerSource(check) ? ITEM_TYPE.ITEM_CROSS : ITEM_TYPE.NONE;
    /// <summary>
    /// Relies on the numbering: each cube type must stand nine above the hunter of the same colour.
    /// Renumbering ITEM_TYPE would break this without a compile error.
    /// </summary>
    public ITEM_TYPE GetHunterBreaker(ITEM_TYPE check) => ItemKinds.IsCookie(check) ? check - 9 : ITEM_TYPE.NONE;
    public ITEM_TYPE GetColumnBreaker(ITEM_TYPE check) => BreakerSource(check) ? ITEM_TYPE.ITEM_COLUMN : ITEM_TYPE.NONE;
    public ITEM_TYPE GetRowBreaker(ITEM_TYPE check) => BreakerSource(check) ? ITEM_TYPE.ITEM_ROW : ITEM_TYPE.NONE;

    public ITEM_TYPE GetColRowBreaker(ITEM_TYPE check, Vector3 direction)
    {
        if (!BreakerSource(check)) return ITEM_TYPE.NONE;
        return Rand.Range(0, 2) != 0 ? ITEM_TYPE.ITEM_COLUMN : ITEM_TYPE.ITEM_ROW;
    }

    public ITEM_TYPE GetCookie(ITEM_TYPE check) => ItemKinds.IsCookie(check) ? check : ITEM_TYPE.NONE;

    /// <summary>The pointer's world position through the main camera.</summary>
    public Vector3 GetMousePosition()
    {
        var camera = Camera.Main;
        var p = World.Input.PointerPosition;
        return camera != null ? camera.ScreenToWorld(p) : new Vector3(p, 0);
    }

    // ---- conversions in place ----

    /// <summary>Specials made from a piece get a colour no cube and no placed special has.</summary>
    private void RandomSpecialColour() => color = Rand.Range(333, 343);

    /// <summary>
    /// Tests the current type, so it must run before a conversion sets the new one; after that
    /// IsCookie is false and the cube's overlay would stay visible over the special.
    /// </summary>
    private void HideOverlay()
    {
        if (IsCookie() && ShapeSprite != null) ShapeSprite.Object.SetActive(false);
    }

    /// <summary>Copies the sprite of the template at <paramref name="path"/>; a missing template keeps the look.</summary>
    public void Look(string path)
    {
        var sprite = Resources.LoadTemplate(path)?.GetComponent<SpriteRenderer>()?.Sprite;
        if (sprite != null && Renderer != null) Renderer.Sprite = sprite;
    }

    private static void CameraPulse()
    {
        if (CameraSize.instance is { } camera) camera.MinShake = true;
    }

    public void ChangeSpriteAndType(int itemColor)
    {
        // Other colours leave the piece untouched, which also keeps PiecePaths.Cube within its
        // table. The color field is not set here.
        if (itemColor is < 1 or > 6) return;
        type = ItemKinds.Cube(itemColor);
        Look(PiecePaths.Cube(itemColor));
        // The hint looks wear the cube's colour: a recoloured cube takes its new colour's.
        if (Resources.LoadTemplate(PiecePaths.Cube(itemColor))?.GetComponent<Item>() is { } cube) Shape = cube.Shape;
    }

    public void ChangeToRainbow() => RunRoutine(ChangingToRainbow());

    private IEnumerator ChangingToRainbow()
    {
        CameraPulse();
        HideOverlay();
        type = ITEM_TYPE.ITEM_COLORCONE;
        RandomSpecialColour();
        Look(Configuration.ItemColorCone());
        yield return Wait.Seconds(0.5f);
    }

    public void ChangeToBigBomb()
    {
        CameraPulse();
        HideOverlay();
        RandomSpecialColour();
        Look(Configuration.BigBomb());
        type = ITEM_TYPE.ITEM_BIGBOMB;
    }

    public void ChangeToMedBomb()
    {
        CameraPulse();
        HideOverlay();
        RandomSpecialColour();
        Look(Configuration.MedBomb());
        type = ITEM_TYPE.ITEM_MEDBOMB;
    }

    public void ChangeToBombBreaker() => RunRoutine(ChangingToBombBreaker());

    private IEnumerator ChangingToBombBreaker()
    {
        CameraPulse();
        HideOverlay();
        type = ITEM_TYPE.ITEM_BOMB;
        RandomSpecialColour();
        Look(Configuration.Item1Bomb());
        // Type, colour and sprite have changed before this pause; only the scaling waits. Without
        // a Configuration the tween gets a duration of 0.
        yield return Wait.Seconds(0.1f);
        var seconds = Configuration.instance?.changingTime ?? 0f;
        Tweens.Scale(Object, new Vector3(1, 1, 0), seconds).Eased(Ease.OutBounce);
    }

    public void ChangeToXBreaker()
    {
        CameraPulse();
        HideOverlay();
        RandomSpecialColour();
        type = ITEM_TYPE.ITEM_CROSS;
        Look(Configuration.Item1Cross());
    }

    public void ChangeToHunterBreaker()
    {
        CameraPulse();
        HideOverlay();
        // Must come before RandomSpecialColour, which overwrites color; the hunted colour would
        // otherwise be a number from 333 up. The local copy keeps the colour for the sprite path
        // for the same reason. With color 3, destroycolor becomes 3, the type is the third hunter
        // and the sprite comes from ColorHunter(3).
        destroycolor = color;
        var c = color;
        if (c is >= 1 and <= 6)
        {
            type = ITEM_TYPE.ITEM_COLORHUNTER1 + (c - 1);
            RandomSpecialColour();
            Look(PiecePaths.ColorHunter(c));
        }
        else RandomSpecialColour();
    }

    public void ChangeToColRowBreaker()
    {
        CameraPulse();
        var row = Rand.Range(0, 2) != 0;
        HideOverlay();
        if (row)
        {
            Look(Configuration.Item1Row());
            type = ITEM_TYPE.ITEM_ROW;
        }
        else
        {
            Look(Configuration.Item1Column());
            type = ITEM_TYPE.ITEM_COLUMN;
        }
        RandomSpecialColour();
    }

    public void ChangeToGingerbread(ITEM_TYPE check)
    {
        if (IsGingerbread()) return;
        if (node != null && board != null)
        {
            // A piece whose upper neighbour is a rocket is refused before any sound, effect or
            // change. Without a node or board this test is skipped.
            var upper = board.GetUpperItem(node);
            if (upper != null && upper.IsGingerbread()) return;
        }
        HideOverlay();
        AudioManager.instance?.GingerbreadAudio();
        // Reads the old type, so it must come before the type is set: CubeColour gives 0 for
        // anything but a cube, and CubeExplosion has no entry for 0.
        if (IsCookie()) Effects.Spawn(PiecePaths.CubeExplosion(ItemKinds.CubeColour(type)), Transform.Position);
        if (!ItemKinds.IsGingerbread(check)) return;
        // Counts from 1, as PiecePaths.Rocket expects: ROCKET_4 gives 3 + 1 = 4.
        color = check - ITEM_TYPE.ROCKET_1 + 1;
        effect = BREAKER_EFFECT.NORMAL;
        type = check;
        Look(PiecePaths.Rocket(color));
    }

    public void SetRandomNextType()
    {
        next = Rand.Range(0, 3) switch
        {
            0 => ITEM_TYPE.ITEM_COLUMN,
            1 => ITEM_TYPE.ITEM_ROW,
            _ => ITEM_TYPE.ITEM_BOMB,
        };
    }

    /// <summary>Clears the destroying flag after the destroy time: the piece survived a hit that only broke its cage.</summary>
    public IEnumerator ResetDestroying()
    {
        yield return Wait.Seconds(Configuration.instance?.destroyTime ?? 0f);
        destroying = false;
    }

    // ---- the fall ----

    public void Drop()
    {
        if (dropping || board == null || node == null) return;
        dropping = true;
        var pitch = board.NodeSize();
        var fallTime = Configuration.instance?.dropTime ?? 0f;
        var y0 = Transform.LocalPosition.Y;

        if (dropPath.Count > 1)
        {
            // Raised here and lowered in OnCompleteDrop, so the count stays right only if the
            // tween reports its completion.
            board.droppingItems++;
            // Extends the path straight up to the piece's present height, so that it first falls
            // in the first waypoint's column. With a pitch of 1, a start at 5 and a first waypoint
            // at 2, d is 3 and points at 3, 4 and 5 go in front. The pitch must be above 0 for d
            // to shrink; the 0.1 margin absorbs rounding.
            var d = y0 - dropPath[0].Y;
            while (d > 0.1f)
            {
                var first = dropPath[0];
                dropPath.Insert(0, new Vector3(first.X, first.Y + pitch, first.Z));
                d -= pitch;
            }
            // The time is a tenth of a second per row fallen plus half the drop time: 5 rows with
            // a dropTime of 0.4 take 0.5 + 0.2 = 0.7 seconds. Sideways steps add nothing.
            var yLast = dropPath[^1].Y;
            Tweens.MovePath(Object, dropPath, (y0 - yLast) / pitch / 10f + fallTime * 0.5f, jumpToStart: false)
                .Local().Eased(Ease.Linear).Started(this, startDrop).Completed(this, completeDrop);
            return;
        }

        var target = board.NodeLocalPosition(node.i, node.j);
        var here = Transform.LocalPosition;
        // Already in place: the flag is taken back and droppingItems is not raised, since no tween
        // will run to lower it.
        if (MathF.Abs(here.X - target.X) < 0.1f && MathF.Abs(here.Y - target.Y) < 0.1f)
        {
            dropping = false;
            return;
        }
        board.droppingItems++;
        Tweens.Move(Object, target, (y0 - target.Y) / pitch / 10f + fallTime)
            .Local().Eased(Ease.OutBounce).Started(this, startDrop).Completed(this, completeDrop);
    }

    public void OnStartDrop() { }

    public void OnCompleteDrop()
    {
        // A completion that arrives when the piece is no longer falling must not lower the count
        // again.
        if (!dropping) return;
        AudioManager.instance?.DropAudio();
        dropPath.Clear();
        if (board != null) board.droppingItems--;
        dropping = false;
        // An i of 0 gives order 10 and an i of 3 gives 7, so pieces with a smaller i are drawn in
        // front.
        if (Renderer != null && node != null) Renderer.SortingOrder = 10 - node.i;
        if (board != null && !board.balanced)
        {
            // Set before the call, so that pieces landing next do not start balancing again until
            // the flag is cleared. The count is already lowered and dropping is false, so
            // BalanceBoard finds this piece landed.
            board.balanced = true;
            board.BalanceBoard();
        }
    }
}
