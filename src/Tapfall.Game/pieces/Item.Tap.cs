using Tapfall.Engine;

namespace Tapfall.Game;

// What a piece does every frame: it refreshes its neighbours and the look that previews a tap, and
// resolves a tap the board flagged on it. A plain cube's group is blasted by the settle loop; the
// group's size chooses the special the tapped cube leaves behind.
public sealed partial class Item
{
    // The group searches of every piece share one buffer (per thread: tests run worlds side by side).
    [ThreadStatic] private static List<Item>? searchBuffer;

    private static List<Item> SearchBuffer => searchBuffer ??= new List<Item>();

    protected override void OnUpdate()
    {
        checkNeighbor();
        if (drag) getNeighbor();
    }

    // ---- neighbours and preview looks ----

    public void checkNeighbor()
    {
        if (node == null) return;
        var special = IsBooster();
        Refresh(node.LeftNeighbor(), ref neighborNodeLeft, ref komsuNodeLeftHeld, special);
        Refresh(node.RightNeighbor(), ref neighborNodeRight, ref komsuNodeRightHeld, special);
        Refresh(node.TopNeighbor(), ref neighborNodeTop, ref komsuNodeTopHeld, special);
        Refresh(node.BottomNeighbor(), ref neighborNodeBottom, ref komsuNodeBottomHeld, special);
        Refresh(node.TopLeftNeighbor(), ref neighborNodeTopLeft, ref komsuNodeTopLeftHeld, special);
        Refresh(node.TopRightNeighbor(), ref neighborNodeTopRight, ref komsuNodeTopRightHeld, special);
        Refresh(node.BottomLeftNeighbor(), ref neighborNodeBottomLeft, ref komsuNodeBottomLeftHeld, special);
        Refresh(node.BottomRightNeighbor(), ref neighborNodeBottomRight, ref komsuNodeBottomRightHeld, special);
        if (IsCookie()) getChangeSprite();
        if (special) getChangeSpriteBoosters();
    }

    // A direction whose cell is missing or empty keeps what it had.
    private static void Refresh(Node? cell, ref Node? neighbour, ref Handle<Item> komsu, bool special)
    {
        if (cell?.item is not { IsAlive: true } piece) return;
        neighbour = cell;
        if (special) komsu = piece;
    }

    /// <summary>The size of this cell's same-colour group (0 below 2 pieces).</summary>
    public int GroupSize()
    {
        if (node == null) return 0;
        var buffer = SearchBuffer;
        var size = node.FindMatches(FIND_DIRECTION.NONE, 2, buffer) ? buffer.Count : 0;
        buffer.Clear();
        return size;
    }

    /// <summary>The size of this cell's group of touching specials (0 when alone).</summary>
    public int SpecialGroupSize()
    {
        if (node == null) return 0;
        var buffer = SearchBuffer;
        var size = node.FindMatchesBooster(FIND_DIRECTION.NONE, 2, buffer) ? buffer.Count : 0;
        buffer.Clear();
        return size;
    }

    /// <summary>The overlay index that previews what a tap on a group of <paramref name="size"/> leaves; 0 for the plain look.</summary>
    public static int HintLook(int size) => GroupSpecials.HintLook(GroupSpecials.For(size));

    public void getChangeSprite()
    {
        var look = HintLook(GroupSize());
        if (look == 0) ResetChangeSprite(color);
        else SetOverlay(look);
    }

    public void ResetChangeSprite(int color) => SetOverlay(color);

    private void SetOverlay(int index)
    {
        if (ShapeSprite == null || (uint)index >= (uint)Shape.Length) return;
        var sprite = Shape[index];
        if (!ReferenceEquals(ShapeSprite.Sprite, sprite)) ShapeSprite.Sprite = sprite;
    }

    public void getChangeSpriteBoosters()
    {
        try
        {
            var glow = MergeBoosterEffect;
            if (glow == null) return;
            var on = SpecialGroupSize() > 1;
            if (glow.ActiveSelf != on) glow.SetActive(on);
        }
        catch (Exception)
        {
            // A special without its glow is no reason to stop the frame.
        }
    }

    // ---- the tap ----

    public void getNeighbor()
    {
        if (neighborNode == null && board != null)
        {
            swapItem = this;
            board.touchedItem = this;
            board.swappedItem = this;
        }
        OnStartSwap();
        OnCompleteSwap();
        if (IsCookie()) getChangeSprite();
        Reset();
    }

    public void OnStartSwap()
    {
        AudioManager.instance?.SwapAudio();
        if (board == null) return;
        board.lockSwap = false;
        board.dropTime = 0;
    }

    public void OnCompleteSwap()
    {
        var s = GroupSize();
        var n = SpecialGroupSize();
        if (n < 2 && IsBooster())
        {
            // Fired alone; it charges no move.
            SingleBooster(this, this);
            RainbowDestroy(this, this);
            Reset();
            return;
        }
        // Touching specials combine; the combination's routine starts the settle loop at its end.
        if (n >= 2)
        {
            CombineTouchingSpecials();
            Reset();
            return;
        }
        var leaves = SpecialFor(s, out var pulse);
        if (s >= GroupSpecials.SmallestMaking) next = leaves;
        if (pulse) CameraPulse();
        board?.FindMatches();
        Reset();
    }

    /// <summary>The special a tapped piece of this type leaves for a group of <paramref name="size"/>; whether the camera pulses.</summary>
    public ITEM_TYPE SpecialFor(int size, out bool pulse)
    {
        pulse = size >= GroupSpecials.SmallestMaking;
        return GroupSpecials.For(size) switch
        {
            GroupSpecial.ColorHunter => GetHunterBreaker(type),
            GroupSpecial.MedBomb => GetMedBombBreaker(type),
            GroupSpecial.XBreaker => GetXBreaker(type),
            GroupSpecial.LineBreaker => GetColRowBreaker(type, default),
            GroupSpecial.Bomb => GetBombBreaker(type),
            _ => ITEM_TYPE.NONE,
        };
    }

    public void Reset()
    {
        drag = false;
        neighborNodeBottom = null;
        neighborNodeLeft = null;
        neighborNodeRight = null;
        neighborNodeTop = null;
        neighborNode = null;
        swapItem = null;
    }
}
