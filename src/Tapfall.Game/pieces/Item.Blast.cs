using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// A special's turn: specials swell and fire one at a time through the board's firing slot, unless a
// combination, a colour sequence or the pre-win auto play runs, when they fire at once. Also the
// guards that keep a death from running twice and the lone-special firings of a tap.
public sealed partial class Item
{
    private bool deathStarted;
    private bool deathCompleted;
    // Set by the raise of destroyingItems, cleared by its one lowering.
    private bool deathRaised;

    /// <summary>Specials that swell and fire their own area: rainbow, the three bombs, X, column and row breakers.</summary>
    public static bool FiresInTurn(ITEM_TYPE t) =>
        t is >= ITEM_TYPE.ITEM_COLORCONE and <= ITEM_TYPE.ITEM_MEDBOMB or >= ITEM_TYPE.ITEM_CROSS and <= ITEM_TYPE.ITEM_ROW;

    /// <summary>
    /// Starts the special's own firing when the board's flags allow it: the swell in turn for the
    /// area specials, the colour sweep for a hunter. False when the piece is to die at once.
    /// </summary>
    private bool StartOwnFiring()
    {
        var grid = board;
        if (grid == null) return false;
        if (FiresInTurn(type) && !grid.GameOver && !grid.merging && !grid.huntering)
        {
            RunRoutine(DestroyBooster());
            return true;
        }
        if (ItemKinds.IsColorHunter(type) && !grid.merging && !grid.huntering)
        {
            ColorHunterDestroy(this);
            return true;
        }
        return false;
    }

    /// <summary>The firing animation: wait for the turn, swell, preview the area, shrink (the area goes as it starts).</summary>
    public IEnumerator DestroyBooster()
    {
        var spares = World.Service<BoardSpares>();
        return (spares.Firings.Count > 0 ? spares.Firings.Pop() : new Firing(spares)).Begin(this);
    }

    /// <summary>
    /// <see cref="DestroyBooster"/> as a reusable step machine, since every special that fires in turn
    /// runs one: half-second waits while pieces fall or another special holds the turn, then the turn
    /// taken, the swell, 0.4 s, the area's preview, 0.2 s and the shrink; the turn is given back at
    /// the end, also when the routine is stopped midway.
    /// </summary>
    internal sealed class Firing : IEnumerator, IDisposable
    {
        private enum Step { Start, Waiting, Preview, Shrink, Done }

        private readonly BoardSpares spares;
        private Item piece = null!;
        private itemGrid? grid;
        private bool holdsTurn;
        private Step step;

        public Firing(BoardSpares spares) => this.spares = spares;

        public object? Current { get; private set; }

        internal Firing Begin(Item firing)
        {
            piece = firing;
            grid = null;
            holdsTurn = false;
            step = Step.Start;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case Step.Start:
                    grid = piece.board;
                    if (grid == null) return Finish();
                    step = Step.Waiting;
                    goto case Step.Waiting;
                case Step.Waiting:
                    if (grid!.droppingItems > 0 || grid.FiringSlotTaken()) return Pause(Step.Waiting, 0.5f);
                    grid.TakeFiringSlot(piece);
                    holdsTurn = true;
                    piece.LiftForSwell();
                    AudioManager.instance?.BombBreakerAudio();
                    Tweens.Scale(piece.Object, new Vector3(2.8f, 2.8f, 0f), 0.3f).Eased(Ease.OutBounce);
                    return Pause(Step.Preview, 0.4f);
                case Step.Preview:
                    grid!.BoosterArrount(piece.node?.item is { IsAlive: true } standing ? standing : piece);
                    return Pause(Step.Shrink, 0.2f);
                case Step.Shrink:
                    piece.Shrink(Ease.InOutBack);
                    return Finish();
                default:
                    return false;
            }
        }

        private bool Pause(Step next, float seconds)
        {
            step = next;
            Current = Wait.Seconds(seconds);
            return true;
        }

        private bool Finish()
        {
            if (step == Step.Done) return false;
            step = Step.Done;
            Current = null;
            // Also when this piece disappears mid-turn: the next special must get its turn.
            if (holdsTurn) grid!.ReleaseFiringSlot(piece);
            holdsTurn = false;
            piece = null!;
            grid = null;
            spares.Firings.Push(this);
            return false;
        }

        public void Dispose() => Finish();

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// A special about to fire swells past its cell: it draws above the other pieces and outside the
    /// cells' masks, so it shows whole (a swell at the board's edge would otherwise be cut). Its
    /// glow and overlay keep their order around it.
    /// </summary>
    public void LiftForSwell()
    {
        Object.GetComponentsInChildren(ownRenderers, includeInactive: true);
        foreach (var r in ownRenderers)
        {
            r.SortingLayer = SortingLayers.Effect;
            r.SortingOrder = ReferenceEquals(r, Renderer) ? 102 : r.SortingOrder < 10 ? 101 : 103;
        }
        ownRenderers.Clear();
        SetMasked(false);
    }

    /// <summary>Whether the piece, its glow and its overlay draw only inside the cells' masks.</summary>
    public void SetMasked(bool masked)
    {
        Object.GetComponentsInChildren(ownRenderers, includeInactive: true);
        foreach (var r in ownRenderers)
            r.MaskInteraction = masked ? MaskInteraction.VisibleInsideMask : MaskInteraction.None;
        ownRenderers.Clear();
    }

    // A piece's renderers, gathered for a moment by the calls above (each new special and each firing
    // one): one shared list instead of a new one each time; none of them calls the other while it runs.
    private static readonly List<SpriteRenderer> ownRenderers = new();

    /// <summary>Turns back upright after the hint's wiggle (its tween's completion calls it by name).</summary>
    public void StraightenAfterHint() => Tweens.Rotate(Object, 0f, 0.2f);

    /// <summary>Back inside the masks after a growth in place (a tween's completion calls it by name).</summary>
    public void Remask()
    {
        if (!destroying) SetMasked(true);
    }

    /// <summary>The final shrink over the destroy time, with the death callbacks.</summary>
    public void Shrink(Ease curve)
    {
        Tweens.Scale(Object, Vector3.Zero, Configuration.instance?.destroyTime ?? 0f).Eased(curve)
            .Started(this, startDestroy).Completed(this, completeDestroy);
    }

    /// <summary>True the first time only: the callbacks of a death run once per piece.</summary>
    private bool BeginDeathStart()
    {
        if (deathStarted) return false;
        deathStarted = true;
        return true;
    }

    private bool BeginDeathEnd()
    {
        if (deathCompleted) return false;
        deathCompleted = true;
        return true;
    }

    /// <summary>
    /// The end of a death begun by Destroy: the busy counters come down once for the one raise, never
    /// below zero, and the piece goes with its tweens.
    /// </summary>
    private void EndDeath()
    {
        var grid = board;
        if (grid != null && deathRaised)
        {
            if (grid.destroyingItems > 0) grid.destroyingItems--;
            if (dropping && grid.droppingItems > 0) grid.droppingItems--;
        }
        deathRaised = false;
        if (!Object.IsAlive) return;
        Tweens.StopAll(Object);
        Object.Destroy();
    }

    /// <summary>The kind's own effect at the first frame of its death.</summary>
    private void DeathEffect()
    {
        switch (effect)
        {
            case BREAKER_EFFECT.NORMAL: break;
            case BREAKER_EFFECT.BIG_ROW_BREAKER: BigRowBreakerExplosion(); return;
            case BREAKER_EFFECT.BIG_COLUMN_BREAKER: BigColumnBreakerExplosion(); return;
            case BREAKER_EFFECT.CROSS: CrossBreakerExplosion(); return;
            case BREAKER_EFFECT.CROSS_X_BREAKER: CrossBreakerExplosion(); XBreakerExplosion(); return;
            case BREAKER_EFFECT.BOMB_X_BREAKER: BombBreakerExplosion(); XBreakerExplosion(); return;
            case BREAKER_EFFECT.COLUMN_EFFECT: ColumnBreakerExplosion(); return;
            case BREAKER_EFFECT.ROW_EFFECT: RowBreakerExplosion(); return;
            default: return;
        }
        switch (type)
        {
            case ITEM_TYPE.ITEM_COLORCONE: RainbowExplosion(); break;
            case ITEM_TYPE.ITEM_BOMB: BombBreakerExplosion(); break;
            case ITEM_TYPE.ITEM_BIGBOMB: BigBombExplosion(); break;
            case ITEM_TYPE.ITEM_MEDBOMB: MedBombExplosion(); break;
            case ITEM_TYPE.ITEM_CROSS: XBreakerExplosion(); break;
            case ITEM_TYPE.ITEM_COLUMN: ColumnBreakerExplosion(); break;
            case ITEM_TYPE.ITEM_ROW: RowBreakerExplosion(); break;
            case >= ITEM_TYPE.BlueBox and <= ITEM_TYPE.YELLOWBOX: CookieExplosion(); break;
            case ITEM_TYPE.BREAKABLE: MarshmallowExplosion(); break;
            case >= ITEM_TYPE.ROCKET_1 and <= ITEM_TYPE.ROCKET_6: GingerbreadExplosion(); break;
            case >= ITEM_TYPE.MINE_1_LAYER and <= ITEM_TYPE.MINE_6_LAYER: ChocolateExplosion(); break;
            case >= ITEM_TYPE.ROCK_CANDY_1 and <= ITEM_TYPE.ROCK_CANDY_6: RockCandyExplosion(); break;
            case >= ITEM_TYPE.COLLECTIBLE_1 and <= ITEM_TYPE.COLLECTIBLE_20: CollectibleExplosion(); break;
        }
    }

    // A piece removed mid-death (its scene ends, or something deletes it) still frees the firing
    // slot and takes back its raise of the busy counters, so the board never waits for it.
    protected override void OnDestroy()
    {
        var grid = board;
        if (grid == null) return;
        grid.ReleaseFiringSlot(this);
        if (!deathRaised) return;
        deathRaised = false;
        if (grid.destroyingItems > 0) grid.destroyingItems--;
        if (dropping && grid.droppingItems > 0) grid.droppingItems--;
    }

    // ---- a tapped special with no special beside it ----

    /// <summary>Fires the tapped special alone (never a collectible); the settle pass after it charges no move.</summary>
    public void SingleBooster(Item thisItem, Item otherItem)
    {
        if (thisItem.IsCollectible() || otherItem.IsCollectible()) return;
        thisItem.Destroy(false);
        otherItem.Destroy(false);
        board?.FindMatches();
    }

    /// <summary>A lone rainbow also wipes the whole board; its partner cases need a second piece and never come from a tap.</summary>
    public void RainbowDestroy(Item thisItem, Item otherItem)
    {
        if (thisItem.type != ITEM_TYPE.ITEM_COLORCONE || thisItem != otherItem) return;
        board?.DoubleRainbowDestroy();
        thisItem.Destroy(false);
    }
}

// The firing slot: held by one special from the start of its swell to the start of its shrink.
public sealed partial class itemGrid
{
    private Item? boosterHolder { get => boosterHolderHeld.Target; set => boosterHolderHeld = value; }
    private Handle<Item> boosterHolderHeld;

    /// <summary>True while a live special holds the slot; a holder that has gone frees it.</summary>
    public bool FiringSlotTaken()
    {
        if (boosterdestroying && !boosterHolderHeld.IsEmpty && !boosterHolderHeld.IsAlive)
        {
            boosterHolder = null;
            boosterdestroying = false;
        }
        return boosterdestroying;
    }

    public void TakeFiringSlot(Item holder)
    {
        boosterdestroying = true;
        boosterHolder = holder;
    }

    public void ReleaseFiringSlot(Item holder)
    {
        if (boosterHolder != holder) return;
        boosterHolder = null;
        boosterdestroying = false;
    }
}
