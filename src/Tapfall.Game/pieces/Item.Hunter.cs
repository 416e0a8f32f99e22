using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// The lone colour hunter: it swells, then the board's sweep sends a marker to every cube of its
// colour, bursts the hunter and takes the cubes one by one.
public sealed partial class Item
{
    /// <summary>Starts a hunter's own firing; other kinds do nothing.</summary>
    public void ColorHunterDestroy(Item thisItem)
    {
        if (ItemKinds.IsColorHunter(thisItem.type)) thisItem.StartRoutine(thisItem.ColorHunterDestroy_Start(thisItem));
    }

    public IEnumerator ColorHunterDestroy_Start(Item thisItem)
    {
        var grid = board;
        if (grid != null)
        {
            grid.merging = true;
            // Once the level is decided the board's state belongs to the level's end.
            if (!grid.GameOver) grid.state = GAME_STATE.DESTROYING_ITEMS;
            grid.HideHint();
        }
        if (nextSound) AudioManager.instance?.ColRowBreakerAudio();
        thisItem.LiftForSwell();
        Tweens.Scale(thisItem.Object, new Vector3(3f, 3f, 0f), Configuration.instance?.changingTime ?? 0f).Eased(Ease.InOutBack);
        yield return Wait.Seconds(0.5f);
        ColorHunterExplosion(thisItem);
    }

    public void ColorHunterExplosion(Item boosterItem)
    {
        AudioManager.instance?.MedBombBreakerAudio();
        var p = boosterItem.Transform.Position;
        Effects.Spawn(Configuration.RainbowExplosion(), new Vector3(p.X, p.Y, FrontDepth));
        var grid = board;
        if (grid != null && grid.DestroySameColorList(boosterItem)) return;
        // Another sweep already runs (or there is no board): this one ends at once, but the hunter's
        // death must still end, or the board would wait for it for good.
        boosterItem.BurstHunter();
    }

    /// <summary>The hunter's direct destruction animation: its shrink, with the death callbacks.</summary>
    public void BurstHunter() => Shrink(Ease.InBack);

    /// <summary>Gathers every piece of the colour in board order and starts the colour booster's sweep over them.</summary>
    public void DestroyHunterItemsSameColor(int destroycolor)
    {
        var grid = board;
        if (grid == null) return;
        foreach (var piece in grid.GetListItems())
            if (piece != null && piece.color == destroycolor) grid.sameColorList.Add(piece);
        grid.DestroyHunterSameColorList();
    }

    /// <summary>Nothing in play starts this; kept for a hunter that sweeps like the colour booster.</summary>
    public IEnumerator ColorHunterStartDestroy(Item boosterItem)
    {
        AudioManager.instance?.RainbowBoosterAudio();
        DestroyHunterItemsSameColor(boosterItem.destroycolor);
        yield return Wait.FixedStep;
    }
}

public sealed partial class itemGrid
{
    /// <summary>
    /// Starts the lone sweep of a hunter. False when it cannot run (no hunter, or a sweep already
    /// runs); that second start then ends at once and counts nothing.
    /// </summary>
    public bool DestroySameColorList(Item boosterItem)
    {
        if (boosterItem == null || !boosterItem.IsAlive || huntering) return false;
        StartRoutine(StartDestroySameColorList(boosterItem));
        return true;
    }

    public IEnumerator StartDestroySameColorList(Item hunter)
    {
        if (hunter == null || huntering) yield break;
        // Held through the waits: a hunter that died may come back as another piece.
        var held = new Handle<Item>(hunter);
        var boosterItem = hunter;
        foreach (var piece in GetListItems())
            if (piece != null && piece.color == boosterItem.destroycolor) sameColorList.Add(piece);

        var clone = new SceneObject("CloneBooster");
        clone.Transform.Position = boosterItem.Transform.Position;
        AudioManager.instance?.RainbowBoosterAudio();
        huntering = true;
        if (!GameOver) state = GAME_STATE.DESTROYING_ITEMS;
        try
        {
            for (var k = 0; k < sameColorList.Count; k++)
            {
                var piece = sameColorList[k];
                if (piece == null || !piece.IsAlive || piece.destroying) continue;
                if (piece.IsCookie()) StartRoutine(StartFlyTarget(clone, piece.Object, null, null));
                yield return Wait.Seconds(0.1f);
            }
            yield return Wait.Seconds(1.5f);

            if (held.IsAlive) BoosterArrount(boosterItem);
            yield return Wait.Seconds(0.2f);

            var at = held.IsAlive ? boosterItem.Transform.Position : clone.Transform.Position;
            Effects.Spawn(Configuration.RainbowExplosion(), new Vector3(at.X, at.Y, -12f));
            AudioManager.instance?.CageExplodeAudio();
            if (held.IsAlive) boosterItem.BurstHunter();
            yield return Wait.Seconds(0.5f);

            for (var k = 0; k < sameColorList.Count; k++)
            {
                var piece = sameColorList[k];
                if (piece == null || !piece.IsAlive || piece.destroying) continue;
                if (piece.IsCookie()) piece.Destroy(false);
                yield return Wait.Seconds(0.1f);
            }
            yield return Wait.Seconds(0.5f);
        }
        finally
        {
            sameColorList.Clear();
            if (clone.IsAlive) clone.Destroy();
        }
        // A sweep caught in the pre-win auto play must not hand the board back to waiting behind the win popup.
        if (!GameOver) state = GAME_STATE.WAITING_USER_SWAP;
        merging = false;
        huntering = false;
        yield return Wait.Seconds(0.2f);
        FindMatches();
        if (!GameOver)
        {
            Store.SetInt("12", Store.GetInt("12", 0) + 1);
        }
    }

    public void DestroyHunterSameColorList() => StartRoutine(StartDestroyHunterBoosterSameColorList());

    /// <summary>The colour booster's sweep: the plain cubes of the gathered list go one by one, 0.1 s apart.</summary>
    public IEnumerator StartDestroyHunterBoosterSameColorList()
    {
        state = GAME_STATE.DESTROYING_ITEMS;
        yield return Wait.Seconds(0.1f);
        try
        {
            for (var k = 0; k < sameColorList.Count; k++)
            {
                var piece = sameColorList[k];
                if (piece == null || !piece.IsAlive || piece.destroying) continue;
                Effects.Spawn(Configuration.RainbowExplosion(), piece.Transform.Position);
                if (piece.IsCookie()) piece.Destroy(false);
                yield return Wait.Seconds(0.1f);
            }
        }
        finally
        {
            sameColorList.Clear();
        }
        state = GAME_STATE.WAITING_USER_SWAP;
        FindMatches();
        if (!GameOver)
        {
            Store.SetInt("12", Store.GetInt("12", 0) + 1);
        }
    }

    /// <summary>Starts a flying marker; nothing in play calls this, the sequences start the routine themselves.</summary>
    public void FlyTarget(SceneObject source, SceneObject target, Action? change, Sprite? flyobjeSprite) =>
        StartRoutine(StartFlyTarget(source, target, change, flyobjeSprite));

    /// <summary>
    /// A star flies from <paramref name="source"/> to where <paramref name="target"/> is at launch,
    /// optionally carrying a sprite, and may run an action when it lands.
    /// </summary>
    public IEnumerator StartFlyTarget(SceneObject source, SceneObject aim, Action? change, Sprite? flyobjeSprite)
    {
        // The target is held through the flight: a piece that died may come back as another.
        var target = new Handle<SceneObject>(aim);
        yield return Wait.FixedStep;
        var from = source.IsAlive ? source.Transform.Position : Vector3.Zero;
        var star = Effects.Spawn(Configuration.StarGoldFX(), from);
        // A carrier only for a sprite to carry: the sweeps fly bare stars, and made one each time only
        // to destroy it (it was drawn for that frame where its template stood).
        SceneObject? carrier = flyobjeSprite != null ? Resources.Instantiate(Configuration.StarGold()) : null;
        if (carrier != null)
        {
            var r = carrier.GetComponent<SpriteRenderer>() ?? carrier.AddComponent<SpriteRenderer>();
            r.Sprite = flyobjeSprite;
            r.SortingLayer = SortingLayers.Effect;
            carrier.Transform.Position = from;
        }
        yield return Wait.FixedStep;
        if (star == null || !star.IsAlive)
        {
            carrier?.Destroy();
            yield break;
        }

        flyingItems++;
        var curves = RentFlightCurves();
        try
        {
            var start = star.Transform.Position;
            var goal = target.IsAlive ? aim.Transform.Position : start;
            var (curveX, curveY) = curves;
            itemGrid.FlightCurves(start, goal, curveX, curveY);
            var startTime = Timing.GameTime;
            var speed = 1.2f + 0.1f * flyingItems;
            var distCovered = 0f;
            while (distCovered < 0.4f)
            {
                distCovered = (Timing.GameTime - startTime) / speed;
                var p = new Vector3(curveX.ValueAt(distCovered), curveY.ValueAt(distCovered), 0f);
                if (carrier is { IsAlive: true }) carrier.Transform.Position = p;
                if (star.IsAlive) star.Transform.Position = p;
                yield return Wait.FixedStep;
            }

            if (carrier != null)
            {
                if (carrier.IsAlive) carrier.Destroy();
                AudioManager.instance?.CollectTargetAudio();
            }
            else AudioManager.instance?.DropAudio();
            if (change != null)
            {
                change();
                StartFX(target.Target);
            }
            if (target.IsAlive) Tweens.ShakeRotation(aim, 15f, 10f).Eased(Ease.OutBack).Named("HintAnimation");
        }
        finally
        {
            flyingItems--;
            spareFlightCurves.Push(curves);
        }
    }

    // The arcs of the stars in flight, reused: a sweep sends one to every cube of its colour.
    private readonly Stack<(Curve X, Curve Y)> spareFlightCurves = new();

    private (Curve X, Curve Y) RentFlightCurves() => spareFlightCurves.Count > 0 ? spareFlightCurves.Pop() : (new Curve(), new Curve());
}
