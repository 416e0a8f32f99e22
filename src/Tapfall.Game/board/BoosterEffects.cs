using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

// The board's side of the boosters: a tap while one is armed, the five effects, the pre-level
// boosters at the level start and the bonus of a watched advertisement.
public sealed partial class itemGrid
{
    /// <summary>Seconds between the cells of the row and column boosters' walk.</summary>
    public const float BoosterWalkStep = 0.1f;

    /// <summary>How often the board bonus of a watched advertisement was started.</summary>
    public int AddBoostersCalls { get; private set; }

    public void DestroyBoosterItems(Item? item)
    {
        if (item == null || !item.IsAlive || booster == BOOSTER_TYPE.NONE) return;
        if (item.Destroyable() && booster != BOOSTER_TYPE.OVEN_BREAKER)
        {
            if (booster == BOOSTER_TYPE.RAINBOW_BREAKER && !item.IsCookie()) return;
            lockSwap = true;
            switch (booster)
            {
                case BOOSTER_TYPE.SINGLE_BREAKER: DestroySingleBooster(item); break;
                case BOOSTER_TYPE.COLUMN_BREAKER: DestroyColumnBooster(item); break;
                case BOOSTER_TYPE.ROW_BREAKER: DestroyRowBooster(item); break;
                case BOOSTER_TYPE.RAINBOW_BREAKER: DestroyRainbowBooster(item); break;
            }
            Booster.instance?.BoosterComplete();
        }
        else if (booster == BOOSTER_TYPE.OVEN_BREAKER && item.Movable()) DestroyOvenBooster(item);
    }

    public void DestroySingleBooster(Item item)
    {
        HideHint();
        AudioManager.instance?.SingleBoosterAudio();
        if (item.IsAlive) item.Destroy(false);
        RunRoutine(DestroyMatches());
    }

    public void DestroyRowBooster(Item item)
    {
        if (item.node == null) return;
        HideHint();
        AudioManager.instance?.RowBoosterAudio();
        RunRoutine(WalkCells(item.node.i, byRow: true));
    }

    public void DestroyColumnBooster(Item item)
    {
        if (item.node == null) return;
        HideHint();
        AudioManager.instance?.ColumnBoosterAudio();
        RunRoutine(WalkCells(item.node.j, byRow: false));
    }

    // Every cell of the line in turn, holes included, a step apart; then a settle run.
    internal IEnumerator WalkCells(int line, bool byRow, Action<Item>? hit = null)
    {
        var count = byRow ? columns : rows;
        for (var k = 0; k < count; k++)
        {
            var cell = byRow ? GetNode(line, k) : GetNode(k, line);
            if (cell?.item is { IsAlive: true } piece && piece.Destroyable())
            {
                if (hit != null) hit(piece);
                else if (piece.IsAlive) piece.Destroy(false);
            }
            yield return Wait.Seconds(BoosterWalkStep);
        }
        FindMatches();
    }

    public void DestroyRainbowBooster(Item item) => RunRoutine(RainbowSweep(item));

    private IEnumerator RainbowSweep(Item item)
    {
        HideHint();
        AudioManager.instance?.RainbowBoosterAudio();
        var colour = item.color;
        item.DestroyHunterItemsSameColor(colour);
        yield return Wait.FixedStep;
    }

    public void DestroyOvenBooster(Item item) => RunRoutine(OvenRecolour(item));

    private IEnumerator OvenRecolour(Item item)
    {
        HideHint();
        var audio = AudioManager.instance;
        if (ovenTouchItem == null || !ovenTouchItem.IsAlive)
        {
            ovenTouchItem = item;
            audio?.PlayButtonClickSound();
        }
        else if (item.node != null && ovenTouchItem.node != null && item.node.OrderOnBoard() == ovenTouchItem.node.OrderOnBoard())
        {
            ovenTouchItem.node.RemoveOvenBoosterActive();
            ovenTouchItem = null;
            audio?.PlayButtonClickSound();
            yield return Wait.FixedStep;
            yield break;
        }

        lockSwap = true;
        // The tapped piece is held through the waits (a piece that died may come back as another);
        // its marker stays on the cell it was put on.
        Handle<Item> tapped = item;
        var cell = item.node;
        cell?.AddOvenBoosterActive();
        audio?.OvenBoosterAudio();
        audio?.PlayButtonClickSound();
        NoMoveRegenerate();
        yield return Wait.EndOfFrame;

        var tries = 1;
        while (!GetHintByColor())
        {
            if (tries >= MaxRegenerations)
            {
                // Nothing pairs however it is recoloured: nothing is charged, and the hint search
                // deals with the dead board.
                ovenTouchItem?.node?.RemoveOvenBoosterActive();
                cell?.RemoveOvenBoosterActive();
                state = GAME_STATE.WAITING_USER_SWAP;
                lockSwap = false;
                Hint();
                yield break;
            }
            NoMoveRegenerate();
            tries++;
            yield return Wait.EndOfFrame;
        }
        state = GAME_STATE.WAITING_USER_SWAP;
        yield return Wait.Seconds(0.1f);
        if (ovenTouchItem is { IsAlive: true }) ovenTouchItem.node?.RemoveOvenBoosterActive();
        if (tapped.IsAlive) item.node?.RemoveOvenBoosterActive();
        Booster.instance?.BoosterComplete();
        yield return Wait.Seconds(0.1f);
        FindMatches();
        yield return Wait.FixedStep;
    }

    // ---- pre-level boosters ----

    /// <summary>The movable plain cubes on the board, in board order.</summary>
    public List<Item> MovablePlainCubes()
    {
        var list = new List<Item>();
        foreach (var node in nodes)
            if (node.item is { IsAlive: true } p && p.IsCookie() && p.Movable()) list.Add(p);
        return list;
    }

    private Item? RandomPlainCube()
    {
        var cubes = MovablePlainCubes();
        return cubes.Count == 0 ? null : cubes[Rand.Range(0, cubes.Count)];
    }

    public void BeginBooster()
    {
        // The stocks of the begin boosters used reach the save in one write.
        if (CoreData.instance is { } data) data.OneWrite(UseBeginBoosters);
        else UseBeginBoosters();
    }

    private void UseBeginBoosters()
    {
        var config = Configuration.instance;
        var data = CoreData.instance;
        if (config == null) return;
        var analytics = Facilities.Current.Analytics;

        if (config.beginFiveMoves)
        {
            config.beginFiveMoves = false;
            data?.SaveBeginFiveMoves(Math.Max(0, data.beginFiveMoves - 1));
            if (RandomPlainCube() is { } piece)
            {
                piece.ChangeToXBreaker();
                Appear(piece, AudioManager.instance is { } a ? a.Star1Audio : null);
            }
            analytics.CustomEvent("beginXBreaker");
        }
        if (config.beginRainbow)
        {
            config.beginRainbow = false;
            data?.SaveBeginRainbow(Math.Max(0, data.beginRainbow - 1));
            if (config.Hesket)
            {
                AddBoostersColorHunter(1);
                analytics.CustomEvent("beginColorHunter");
            }
            else
            {
                if (RandomPlainCube() is { } piece)
                {
                    piece.ChangeToRainbow();
                    Appear(piece, AudioManager.instance is { } a ? a.Star1Audio : null);
                }
                analytics.CustomEvent("beginRainbow");
            }
        }
        if (config.beginBombBreaker)
        {
            config.beginBombBreaker = false;
            data?.SaveBeginBombBreaker(Math.Max(0, data.beginBombBreaker - 1));
            if (RandomPlainCube() is { } piece)
            {
                piece.ChangeToMedBomb();
                Appear(piece, AudioManager.instance is { } a ? a.Star1Audio : null);
            }
            analytics.CustomEvent("beginBomb");
        }
    }

    private static void Appear(Item piece, Action? starSound)
    {
        Effects.Spawn(Configuration.RainbowExplosion(), piece.Transform.Position);
        AudioManager.instance?.SingleBoosterAudio();
        starSound?.Invoke();
    }

    public void AddBoostersColorHunter(int count)
    {
        var cubes = MovablePlainCubes();
        for (var k = 0; k < count && cubes.Count > 0; k++)
        {
            var pick = Rand.Range(0, cubes.Count);
            var piece = cubes[pick];
            piece.ChangeToHunterBreaker();
            AddExplosion(piece);
            cubes.RemoveAt(pick);
        }
    }

    public void AddExplosion(Item item) => Appear(item, AudioManager.instance is { } a ? a.Star3Audio : null);

    // ---- the bonus of a watched advertisement ----

    /// <summary>The rewarded-booster button.</summary>
    public void AddBooster()
    {
        AudioManager.instance?.PlayButtonClickSound();
        if (RewardBoosterNum <= 0) return;
        AdsManager ??= SceneObject.Find("AdsManager")?.GetComponent<AdsManager>();
        // Pending only while our advertisement is on: another screen's advertisement pays nothing here.
        RewardBooster = AdsManager?.ShowReward() == true;
        MovesReward = false;
    }

    public void AddBoosters()
    {
        AddBoostersCalls++;
        RunRoutine(AddingBoosters());
    }

    private IEnumerator AddingBoosters()
    {
        var specials = new List<Item>();
        foreach (var node in nodes)
            if (node.item is { IsAlive: true } p && p.IsBooster() && p.Movable()) specials.Add(p);
        var cubes = MovablePlainCubes();

        Item? chosen = null;
        if (Rand.Range(0, 3) != 0 && specials.Count > 0)
        {
            foreach (var special in specials)
            {
                chosen = NeighbourCube(special);
                if (chosen != null) break;
            }
        }
        if (chosen == null && cubes.Count > 0) chosen = cubes[Rand.Range(0, cubes.Count)];
        Handle<Item> held = chosen;
        yield return Wait.Seconds(0.5f);
        // Only a plain cube that is still there becomes a special (held: a piece that died may come back as another).
        if (chosen == null || !held.IsAlive || !chosen.IsCookie()) yield break;
        if (Rand.Range(0, 2) == 0) chosen.ChangeToBombBreaker();
        else chosen.ChangeToColRowBreaker();
        AddExplosion(chosen);
    }

    // The first recorded neighbour of a special that is a plain cube able to move.
    private static Item? NeighbourCube(Item special)
    {
        foreach (var n in new[] { special.komsuNodeLeft, special.komsuNodeRight, special.komsuNodeTop, special.komsuNodeBottom })
            if (n is { IsAlive: true } p && !p.IsBooster() && p.IsCookie() && p.Movable()) return p;
        return null;
    }
}
