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
    /// saw before any routine started. Returns the routines started (one or two).
    /// </summary>
    public List<ComboRoutine> CombineTouchingSpecials()
    {
        var started = ComboSelection.Select(type, ComboSelection.LiveNeighbours(this));
        foreach (var routine in started) StartCombination(routine, this, KomsuItems);
        return started;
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

    /// <summary>Starts one combination routine on this piece (the tapped special).</summary>
    public Routine? StartCombination(ComboRoutine routine, Item thisItem, Item? komsu)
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
        return body == null ? null : StartRoutine(body);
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
    public static string[] CombinationCounters(ComboRoutine routine) => routine switch
    {
        ComboRoutine.Row_Row_Destroy_Start => ["14"],
        ComboRoutine.Row_Column_Bomb_Start or ComboRoutine.Row_Bomb_Start or ComboRoutine.Column_Bomb_Start => ["15"],
        ComboRoutine.Row_Cross_Start => ["16", "13"],
        ComboRoutine.Cross_Bomb_Start => ["17"],
        ComboRoutine.Bomb_Bomb_Start => ["11"],
        ComboRoutine.Bomb_Med_Start or ComboRoutine.Bomb_Big_Start or ComboRoutine.MedMed_Start
            or ComboRoutine.MedBig_Start or ComboRoutine.BigBig_Start => ["10"],
        ComboRoutine.Rainbow_Merge_Start or ComboRoutine.Hunter_Hunter_Start => ["21"],
        ComboRoutine.Bomb_Hunter_Destroy_Start => ["18"],
        ComboRoutine.Row_Hunter_Destroy_Start => ["20"],
        ComboRoutine.Cross_Hunter_Destroy_Start => ["19"],
        _ => [],
    };

    // ---- the merge flight ----

    /// <summary>
    /// Pulls every special touching <paramref name="item"/> (itself included) onto it and shrinks them
    /// away. They keep their cells: the combined area still finds them there.
    /// </summary>
    public void StartMergeBooster(Item item)
    {
        var grid = item.board;
        var cell = item.node;
        if (grid == null || cell == null) return;
        var group = grid.MatchesBoosterKomsuList;
        group.Clear();
        var members = new List<Item>();
        if (cell.FindMatchesBooster(FIND_DIRECTION.NONE, 2, members))
            foreach (var member in members)
                if (member != null) group.Add(member);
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
        var grid = T.board;
        if (grid == null) yield break;
        // The tapped special hosts this routine; its partner is held through the waits, since a
        // piece that died may come back as another.
        Handle<Item> partner = komsu;
        var hunters = which == ComboRoutine.Hunter_Hunter_Start;
        var fired = false;
        grid.combinationsRunning++;
        try
        {
            grid.merging = true;
            grid.SetStateUnlessDecided(GAME_STATE.DESTROYING_ITEMS);
            if (hunters)
            {
                grid.huntering = true;
                grid.LockBoard();
            }
            yield return Wait.Seconds(0.2f);

            StartMergeBooster(T);
            yield return Wait.Seconds(0.1f);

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
                    grid.LockBoard();
                    break;
            }
            Swell(T, hunters ? 2.5f : 3f);
            yield return Wait.Seconds(0.5f);

            Fire(which, T, partner.Target, grid);
            fired = true;
        }
        finally
        {
            grid.combinationsRunning--;
            // The tapped special went before its effect (something else destroyed it): nothing
            // else would give the board back.
            if (!fired) grid.HandBackLostCombination(hunters);
        }
        grid.SetStateUnlessDecided(GAME_STATE.WAITING_USER_SWAP);
        grid.FindMatches();
        CountCombination(grid, which);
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
        foreach (var key in CombinationCounters(which))
        {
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
