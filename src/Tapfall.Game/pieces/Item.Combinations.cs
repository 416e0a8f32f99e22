using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// Touching specials combine: the tap tries every selector, and each that holds starts its routine
// on the tapped special. A routine pulls the touching specials onto the tapped one, changes and
// swells it, fires the combined effect and hands the board back to the settle loop.
public sealed partial class Item
{
    private const string MergeFlightName = "MergeFlight";
    private const string MergeShrinkName = "MergeShrink";

    // ---- neighbour tests: live orthogonal neighbours only ----

    private bool Komsular(NeighbourKinds kinds) => (ComboSelection.LiveNeighbours(this) & kinds) != 0;

    public bool KomsularBomb() => Komsular(NeighbourKinds.Bomb);
    public bool KomsularBigBomb() => Komsular(NeighbourKinds.BigBomb);
    public bool KomsularMedBomb() => Komsular(NeighbourKinds.MedBomb);
    public bool KomsularAnyBomb() => Komsular(NeighbourKinds.AnyBomb);
    public bool KomsularCross() => Komsular(NeighbourKinds.Cross);
    public bool KomsularColumn() => Komsular(NeighbourKinds.Column);
    public bool KomsularRow() => Komsular(NeighbourKinds.Row);
    public bool KomsularRowOrColumn() => Komsular(NeighbourKinds.RowOrColumn);
    public bool KomsularColorCone() => Komsular(NeighbourKinds.Rainbow);
    public bool KomsularHunter() => Komsular(NeighbourKinds.Hunter);

    // ---- the selectors ----

    /// <summary>
    /// A tap on touching specials: every selector is tried in its order, on what the tapped special
    /// saw before any routine started (one or two start; <see cref="ComboSelection.Select"/> lists them).
    /// </summary>
    public void CombineTouchingSpecials()
    {
        var tapped = type;
        var neighbours = ComboSelection.LiveNeighbours(this);
        for (var s = 0; s < ComboSelection.SelectorCount; s++)
        {
            var routine = ComboSelection.Choose((ComboSelector)s, tapped, neighbours);
            if (routine != ComboRoutine.None) StartCombination(routine, this, KomsuItems);
        }
    }

    public void Row_Row_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Row_Row_Destroy, thisItem, KomsuItems);
    public void Row_Bomb_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Row_Bomb_Destroy, thisItem, KomsuItems);
    public void Row_Cross_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Row_Cross_Destroy, thisItem, KomsuItems);
    public void Row_Hunter_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Row_Hunter_Destroy, thisItem, KomsuItems);
    public void Bomb_Bomb_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Bomb_Bomb_Destroy, thisItem, KomsuItems);
    public void Cross_Bomb_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Cross_Bomb_Destroy, thisItem, KomsuItems);
    public void Bomb_Med_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Bomb_Med_Destroy, thisItem, KomsuItems);
    public void Bomb_Big_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Bomb_Big_Destroy, thisItem, KomsuItems);
    public void Bomb_Hunter_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Bomb_Hunter_Destroy, thisItem, KomsuItems);
    public void Cross_Hunter_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Cross_Hunter_Destroy, thisItem, KomsuItems);
    public void Med_Med_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Med_Med_Destroy, thisItem, KomsuItems);
    public void Med_Big_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Med_Big_Destroy, thisItem, KomsuItems);
    public void Big_Big_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Big_Big_Destroy, thisItem, KomsuItems);
    public void Rainbow_Merge_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Rainbow_Merge_Destroy, thisItem, KomsuItems);
    public void Hunter_Hunter_Destroy(Item thisItem, Item? KomsuItems) => TrySelector(ComboSelector.Hunter_Hunter_Destroy, thisItem, KomsuItems);

    private void TrySelector(ComboSelector selector, Item thisItem, Item? komsu)
    {
        var routine = ComboSelection.Choose(selector, thisItem.type, ComboSelection.LiveNeighbours(thisItem));
        if (routine != ComboRoutine.None) StartCombination(routine, thisItem, komsu);
    }

    /// <summary>Starts one combination routine on this piece (the tapped special); false when there is none.</summary>
    public bool StartCombination(ComboRoutine routine, Item thisItem, Item? komsu)
    {
        IEnumerator? body = routine switch
        {
            ComboRoutine.Row_Row_Destroy_Start => Row_Row_Destroy_Start(thisItem, komsu),
            ComboRoutine.Row_Column_Bomb_Start => Row_Column_Bomb_Start(thisItem, komsu),
            ComboRoutine.Row_Bomb_Start => Row_Bomb_Start(thisItem, komsu),
            ComboRoutine.Column_Bomb_Start => Column_Bomb_Start(thisItem, komsu),
            ComboRoutine.Row_Cross_Start => Row_Cross_Start(thisItem, komsu),
            ComboRoutine.Cross_Bomb_Start => Cross_Bomb_Start(thisItem, komsu),
            ComboRoutine.Bomb_Bomb_Start => Bomb_Bomb_Start(thisItem, komsu),
            ComboRoutine.Bomb_Med_Start => Bomb_Med_Start(thisItem, komsu),
            ComboRoutine.Bomb_Big_Start => Bomb_Big_Start(thisItem, komsu),
            ComboRoutine.MedMed_Start => MedMed_Start(thisItem, komsu),
            ComboRoutine.MedBig_Start => MedBig_Start(thisItem, komsu),
            ComboRoutine.BigBig_Start => BigBig_Start(thisItem, komsu),
            ComboRoutine.Rainbow_Merge_Start => Rainbow_Merge_Start(thisItem, komsu),
            ComboRoutine.Hunter_Hunter_Start => Hunter_Hunter_Start(thisItem, komsu),
            ComboRoutine.Bomb_Hunter_Destroy_Start => Bomb_Hunter_Destroy_Start(thisItem, komsu),
            ComboRoutine.Row_Hunter_Destroy_Start => Row_Hunter_Destroy_Start(thisItem, komsu),
            ComboRoutine.Cross_Hunter_Destroy_Start => Cross_Hunter_Destroy_Start(thisItem, komsu),
            _ => null,
        };
        if (body == null) return false;
        RunRoutine(body);
        return true;
    }

    // ---- the launchers ----

    public IEnumerator Row_Row_Destroy_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Row_Row_Destroy_Start, thisItem, KomsuItems);
    public IEnumerator Row_Column_Bomb_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Row_Column_Bomb_Start, thisItem, KomsuItems);
    public IEnumerator Row_Bomb_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Row_Bomb_Start, thisItem, KomsuItems);
    public IEnumerator Column_Bomb_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Column_Bomb_Start, thisItem, KomsuItems);
    public IEnumerator Row_Cross_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Row_Cross_Start, thisItem, KomsuItems);
    public IEnumerator Cross_Bomb_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Cross_Bomb_Start, thisItem, KomsuItems);
    public IEnumerator Bomb_Bomb_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Bomb_Bomb_Start, thisItem, KomsuItems);
    public IEnumerator Bomb_Med_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Bomb_Med_Start, thisItem, KomsuItems);
    public IEnumerator Bomb_Big_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Bomb_Big_Start, thisItem, KomsuItems);
    public IEnumerator MedMed_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.MedMed_Start, thisItem, KomsuItems);
    public IEnumerator MedBig_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.MedBig_Start, thisItem, KomsuItems);
    public IEnumerator BigBig_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.BigBig_Start, thisItem, KomsuItems);
    public IEnumerator Rainbow_Merge_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Rainbow_Merge_Start, thisItem, KomsuItems);
    public IEnumerator Hunter_Hunter_Start(Item thisItem, Item? KomsuItems) => PlainCombination(ComboRoutine.Hunter_Hunter_Start, thisItem, KomsuItems);
    public IEnumerator Bomb_Hunter_Destroy_Start(Item thisItem, Item? KomsuItems) => HunterCombination(ComboRoutine.Bomb_Hunter_Destroy_Start, thisItem);
    public IEnumerator Row_Hunter_Destroy_Start(Item thisItem, Item? KomsuItems) => HunterCombination(ComboRoutine.Row_Hunter_Destroy_Start, thisItem);
    public IEnumerator Cross_Hunter_Destroy_Start(Item thisItem, Item? KomsuItems) => HunterCombination(ComboRoutine.Cross_Hunter_Destroy_Start, thisItem);

    /// <summary>The mission counter key a combination raises when it ends (two for the line and X pair).</summary>
    public static IReadOnlyList<string> CombinationCounters(ComboRoutine routine) => routine switch
    {
        ComboRoutine.Row_Row_Destroy_Start => counters14,
        ComboRoutine.Row_Column_Bomb_Start or ComboRoutine.Row_Bomb_Start or ComboRoutine.Column_Bomb_Start => counters15,
        ComboRoutine.Row_Cross_Start => counters16And13,
        ComboRoutine.Cross_Bomb_Start => counters17,
        ComboRoutine.Bomb_Bomb_Start => counters11,
        ComboRoutine.Bomb_Med_Start or ComboRoutine.Bomb_Big_Start or ComboRoutine.MedMed_Start
            or ComboRoutine.MedBig_Start or ComboRoutine.BigBig_Start => counters10,
        ComboRoutine.Rainbow_Merge_Start or ComboRoutine.Hunter_Hunter_Start => counters21,
        ComboRoutine.Bomb_Hunter_Destroy_Start => counters18,
        ComboRoutine.Row_Hunter_Destroy_Start => counters20,
        ComboRoutine.Cross_Hunter_Destroy_Start => counters19,
        _ => [],
    };

    // Made once: every combination that ends counts through them.
    private static readonly string[] counters14 = ["14"], counters15 = ["15"], counters16And13 = ["16", "13"], counters17 = ["17"],
        counters11 = ["11"], counters10 = ["10"], counters21 = ["21"], counters18 = ["18"], counters20 = ["20"], counters19 = ["19"];

    // ---- the merge flight ----

    /// <summary>
    /// Pulls every special touching <paramref name="item"/> (itself included) onto it and shrinks them
    /// away. They keep their cells: the combined area still finds them there.
    /// </summary>
    // The touching specials gathered for a moment by the call below; it never runs inside itself.
    private static readonly List<Item> mergeMembers = new();

    public void StartMergeBooster(Item item)
    {
        var grid = item.board;
        var cell = item.node;
        if (grid == null || cell == null) return;
        var group = grid.MatchesBoosterKomsuList;
        group.Clear();
        var members = mergeMembers;
        members.Clear();
        if (cell.FindMatchesBooster(FIND_DIRECTION.NONE, 2, members))
            foreach (var member in members)
                if (member != null) group.Add(member);
        members.Clear();
        var at = item.Transform.Position;
        foreach (var member in group)
        {
            if (member == null || !member.IsAlive) continue;
            Tweens.Move(member.Object, at, 0.5f).Eased(Ease.OutBack).Named(MergeFlightName);
            if (item.nextSound) AudioManager.instance?.ColRowBreakerAudio();
            Tweens.Scale(member.Object, Vector3.Zero, 0.2f).Eased(Ease.InOutBack).Named(MergeShrinkName);
        }
        Effects.Spawn(Configuration.BreakerExplosion3(), at);
        group.Clear();
    }

    /// <summary>Swells a piece for its combined effect, ending the merge flight's shrink first.</summary>
    private static void Swell(Item piece, float scale)
    {
        Tweens.Stop(piece.Object, MergeShrinkName);
        piece.LiftForSwell();
        Tweens.Scale(piece.Object, new Vector3(scale, scale, 0f), Configuration.instance?.changingTime ?? 0f).Eased(Ease.InOutBack);
    }

    // ---- the plain combinations ----

    private IEnumerator PlainCombination(ComboRoutine which, Item T, Item? komsu)
    {
        var spares = World.Service<BoardSpares>();
        return (spares.Combinations.Count > 0 ? spares.Combinations.Pop() : new Combination(spares)).Begin(this, which, T, komsu);
    }

    /// <summary>
    /// One plain combination as a reusable step machine (every tap on touching specials runs one):
    /// 0.2 s, the merge flight, 0.1 s, the change and the swell, 0.5 s, the combined effect; then the
    /// board goes back to play. A combination whose special went before its effect hands the board back.
    /// </summary>
    internal sealed class Combination(BoardSpares spares) : IEnumerator, IDisposable
    {
        private enum Step { Start, Merge, Swell, Fire, Done }

        private ComboRoutine which;
        private Item self = null!;
        private Item T = null!;
        // The tapped special hosts this routine; its partner is held through the waits, since a
        // piece that died may come back as another.
        private Handle<Item> partner;
        private itemGrid? grid;
        private bool hunters;
        private bool running;
        private Step step;

        public object? Current { get; private set; }

        internal Combination Begin(Item host, ComboRoutine routine, Item tapped, Item? komsu)
        {
            self = host;
            which = routine;
            T = tapped;
            partner = komsu;
            grid = null;
            running = false;
            step = Step.Start;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case Step.Start:
                {
                    grid = T.board;
                    if (grid == null) return Finish(fired: false);
                    hunters = which == ComboRoutine.Hunter_Hunter_Start;
                    grid.combinationsRunning++;
                    running = true;
                    grid.merging = true;
                    grid.SetStateUnlessDecided(GAME_STATE.DESTROYING_ITEMS);
                    if (hunters)
                    {
                        grid.huntering = true;
                        grid.LockBoard();
                    }
                    return Pause(Step.Merge, 0.2f);
                }
                case Step.Merge:
                    self.StartMergeBooster(T);
                    return Pause(Step.Swell, 0.1f);
                case Step.Swell:
                    switch (which)
                    {
                        case ComboRoutine.Bomb_Bomb_Start:
                            T.ChangeToMedBomb();
                            break;
                        case ComboRoutine.Bomb_Med_Start or ComboRoutine.Bomb_Big_Start or ComboRoutine.MedMed_Start
                            or ComboRoutine.MedBig_Start or ComboRoutine.BigBig_Start:
                            T.ChangeToBigBomb();
                            break;
                        case ComboRoutine.Rainbow_Merge_Start:
                            T.ChangeToRainbow();
                            break;
                        case ComboRoutine.Hunter_Hunter_Start:
                            T.ChangeToRainbow();
                            grid!.LockBoard();
                            break;
                    }
                    Item.Swell(T, hunters ? 2.5f : 3f);
                    return Pause(Step.Fire, 0.5f);
                case Step.Fire:
                {
                    var (g, w) = (grid!, which);
                    Item.Fire(w, T, partner.Target, g);
                    Finish(fired: true);
                    g.SetStateUnlessDecided(GAME_STATE.WAITING_USER_SWAP);
                    g.FindMatches();
                    CountCombination(g, w);
                    return false;
                }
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

        private bool Finish(bool fired)
        {
            if (step == Step.Done) return false;
            step = Step.Done;
            Current = null;
            if (running)
            {
                running = false;
                grid!.combinationsRunning--;
                // The tapped special went before its effect (something else destroyed it): nothing
                // else would give the board back.
                if (!fired) grid.HandBackLostCombination(hunters);
            }
            self = T = null!;
            partner = default;
            grid = null;
            spares.Combinations.Push(this);
            return false;
        }

        public void Dispose() => Finish(fired: false);

        public void Reset() => throw new NotSupportedException();
    }

    // The combined effect. The tapped special lies in its own area and dies there too; its death
    // callbacks run once, so its goal counts once.
    private static void Fire(ComboRoutine which, Item T, Item? komsu, itemGrid grid)
    {
        switch (which)
        {
            case ComboRoutine.Row_Row_Destroy_Start:
                T.RowBreakerExplosion();
                T.ColumnBreakerExplosion();
                break;
            case ComboRoutine.Row_Column_Bomb_Start:
                T.BigRowBreakerExplosion();
                T.BigColumnBreakerExplosion();
                break;
            case ComboRoutine.Row_Bomb_Start:
                T.BigRowBreakerExplosion();
                break;
            case ComboRoutine.Column_Bomb_Start:
                T.BigColumnBreakerExplosion();
                break;
            case ComboRoutine.Row_Cross_Start:
                T.BigCrossBreakerExplosion();
                break;
            case ComboRoutine.Cross_Bomb_Start:
                T.GiantCrossBreakerExplosion();
                break;
            case ComboRoutine.Bomb_Bomb_Start or ComboRoutine.Bomb_Med_Start:
                T.Destroy(false);
                return;
            case ComboRoutine.Bomb_Big_Start:
                T.GiantBombExplosion();
                T.Destroy(false);
                return;
            case ComboRoutine.MedMed_Start:
                T.GiantBombExplosion();
                return;
            case ComboRoutine.MedBig_Start or ComboRoutine.BigBig_Start:
                T.MegaGiantBombExplosion();
                return;
            case ComboRoutine.Rainbow_Merge_Start:
                grid.StartCombinationWipe();
                return;
            case ComboRoutine.Hunter_Hunter_Start:
                grid.LockBoard();
                grid.StartCombinationWipe();
                return;
            default:
                return;
        }
        // The six breaker routines end with the tapped special's direct destruction animation.
        T.Shrink(Ease.InBack);
        if (komsu is { IsAlive: true }) komsu.Shrink(Ease.InBack);
    }

    private static void CountCombination(itemGrid grid, ComboRoutine which)
    {
        if (grid.GameOver) return;
        var keys = CombinationCounters(which);
        for (var k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            var value = Store.GetInt(key, 0) + 1;
            Store.SetInt(key, value);
            if (which == ComboRoutine.Bomb_Bomb_Start) Log.Info($"{key}: {value}");
        }
    }

    // ---- the hunter combinations ----

    private static bool IsHunterPartner(ComboRoutine which, ITEM_TYPE t) => which switch
    {
        ComboRoutine.Bomb_Hunter_Destroy_Start => t is ITEM_TYPE.ITEM_BOMB or ITEM_TYPE.ITEM_MEDBOMB or ITEM_TYPE.ITEM_BIGBOMB,
        ComboRoutine.Row_Hunter_Destroy_Start => t is ITEM_TYPE.ITEM_ROW or ITEM_TYPE.ITEM_COLUMN,
        ComboRoutine.Cross_Hunter_Destroy_Start => t == ITEM_TYPE.ITEM_CROSS,
        _ => false,
    };

    /// <summary>The first live neighbour, left, right, top, bottom, that passes the test.</summary>
    private Item? FirstNeighbour(Func<Item, bool> test)
    {
        foreach (var k in new[] { komsuNodeLeft, komsuNodeRight, komsuNodeTop, komsuNodeBottom })
            if (ComboSelection.IsLiveNeighbour(this, k) && test(k!)) return k;
        return null;
    }

    private IEnumerator HunterCombination(ComboRoutine which, Item T)
    {
        var grid = T.board;
        if (grid == null) yield break;
        Item? esasoglan, otheritem;
        // The tapped special hosts this routine; the other of the pair is held through the waits.
        Handle<Item> hunterHeld, partnerHeld;
        var handedOver = false;
        grid.combinationsRunning++;
        try
        {
            grid.merging = true;
            grid.SetStateUnlessDecided(GAME_STATE.DESTROYING_ITEMS);
            grid.HideHint();
            yield return Wait.Seconds(0.2f);

            if (IsHunterPartner(which, T.type))
            {
                otheritem = T;
                esasoglan = T.FirstNeighbour(p => ItemKinds.IsColorHunter(p.type));
            }
            else
            {
                esasoglan = T;
                otheritem = T.FirstNeighbour(p => IsHunterPartner(which, p.type));
            }
            hunterHeld = esasoglan;
            partnerHeld = otheritem;
            if (esasoglan == null || otheritem == null)
            {
                // The partner has gone since the tap: nothing to combine, the board goes back to play.
                handedOver = true;
                if (grid.combinationsRunning == 1) grid.merging = false;
                Settle(T, grid);
                grid.SetStateUnlessDecided(GAME_STATE.WAITING_USER_SWAP);
                grid.FindMatches();
                yield break;
            }
            StartMergeBooster(T);
            yield return Wait.Seconds(0.1f);

            if (hunterHeld.IsAlive)
            {
                Tweens.Move(esasoglan.Object, T.Transform.Position, 0.5f).Eased(Ease.OutBack).Named(MergeFlightName);
            }
            if (T.nextSound) AudioManager.instance?.ColRowBreakerAudio();
            if (hunterHeld.IsAlive) Swell(esasoglan, 3f);
            if (CameraSize.instance is { } camera) camera.MedShake = true;
            yield return Wait.Seconds(0.5f);

            // A hunter gone by now converts nothing: its sequence would only empty the gathered list.
            if (hunterHeld.Target is not { IsAlive: true } hunter) grid.sameColorList.Clear();
            else switch (which)
            {
                case ComboRoutine.Bomb_Hunter_Destroy_Start: T.DestroyItemsSameColorBomb(hunter); break;
                case ComboRoutine.Row_Hunter_Destroy_Start: T.DestroyItemsSameColorRow(hunter); break;
                default: T.DestroyItemsSameColorCross(hunter); break;
            }
            handedOver = true;
            // A conversion that could not start leaves no sequence to clear the flag.
            if (!grid.huntering && grid.combinationsRunning == 1) grid.merging = false;
            if (which == ComboRoutine.Cross_Hunter_Destroy_Start) yield return Wait.Seconds(1.5f);
        }
        finally
        {
            grid.combinationsRunning--;
            // Gone before its sequence started: the sequence would have given the board back.
            if (!handedOver) grid.HandBackLostCombination(hunters: false);
        }

        grid.SetStateUnlessDecided(GAME_STATE.WAITING_USER_SWAP);
        grid.FindMatches();
        CountCombination(grid, which);
        while (grid.merging) yield return null;
        if (partnerHeld.Target is { IsAlive: true } other) other.Destroy(false);
        if (hunterHeld.Target is { IsAlive: true } last) last.Destroy(false);
    }

    /// <summary>Puts a special back in its cell at its own size, as if nothing had been tapped.</summary>
    private static void Settle(Item piece, itemGrid grid)
    {
        if (!piece.IsAlive) return;
        Tweens.Stop(piece.Object, MergeFlightName);
        Tweens.Stop(piece.Object, MergeShrinkName);
        piece.Transform.LocalScale = Vector3.One;
        if (piece.node != null) piece.Transform.LocalPosition = grid.NodeLocalPosition(piece.node.i, piece.node.j);
    }
}

// The board's side of the combinations.
public sealed partial class itemGrid
{
    /// <summary>Combination routines between their start and their combined effect.</summary>
    internal int combinationsRunning;

    /// <summary>Combination wipes still clearing the board.</summary>
    public int wipesRunning;

    /// <summary>The board's state, unless the level is decided: then it belongs to the level's end.</summary>
    public void SetStateUnlessDecided(GAME_STATE value)
    {
        if (!GameOver) state = value;
    }

    /// <summary>Gives the board back for a combination whose tapped special went before its effect.</summary>
    internal void HandBackLostCombination(bool hunters)
    {
        if (!IsAlive) return;
        if (combinationsRunning == 0) merging = false;
        if (hunters)
        {
            huntering = false;
            lockSwap = false;
        }
        SetStateUnlessDecided(GAME_STATE.WAITING_USER_SWAP);
        FindMatches();
    }

    /// <summary>Refuses taps while two hunters turn into a wipe.</summary>
    public void LockBoard()
    {
        SetStateUnlessDecided(GAME_STATE.DESTROYING_ITEMS);
        lockSwap = true;
        HideHint();
    }

    /// <summary>
    /// The whole-board wipe of a combination. A combination hands the board back while its wipe still
    /// clears it; the wipe counts as a live settle run meanwhile, so every run that ends gives way to
    /// it and no win or loss is decided before the run the wipe starts at its end.
    /// </summary>
    public void StartCombinationWipe() => RunRoutine(CombinationWipe());

    private IEnumerator CombinationWipe()
    {
        wipesRunning++;
        matching++;
        try
        {
            yield return StartRoutine(DestroyWholeBoard());
        }
        finally
        {
            wipesRunning--;
            matching--;
        }
    }
}
