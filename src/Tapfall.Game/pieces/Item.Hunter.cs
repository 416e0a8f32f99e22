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
        if (ItemKinds.IsColorHunter(thisItem.type)) thisItem.RunRoutine(thisItem.ColorHunterDestroy_Start(thisItem));
    }

    /// <summary>The hunter swells for half a second, then bursts and starts its sweep.</summary>
    public IEnumerator ColorHunterDestroy_Start(Item thisItem)
    {
        var spares = World.Service<BoardSpares>();
        return (spares.Swells.Count > 0 ? spares.Swells.Pop() : new HunterSwell(spares)).Begin(this, thisItem);
    }

    /// <summary><see cref="ColorHunterDestroy_Start"/> as a reusable step machine: every hunter that fires runs one.</summary>
    internal sealed class HunterSwell(BoardSpares spares) : IEnumerator
    {
        private Item self = null!;
        private Item hunter = null!;
        private bool swelled;

        public object? Current { get; private set; }

        internal HunterSwell Begin(Item host, Item thisItem)
        {
            self = host;
            hunter = thisItem;
            swelled = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (self == null) return false;
            if (!swelled)
            {
                swelled = true;
                var grid = self.board;
                if (grid != null)
                {
                    grid.merging = true;
                    // Once the level is decided the board's state belongs to the level's end.
                    if (!grid.GameOver) grid.state = GAME_STATE.DESTROYING_ITEMS;
                    grid.HideHint();
                }
                if (self.nextSound) AudioManager.instance?.ColRowBreakerAudio();
                hunter.LiftForSwell();
                Tweens.Scale(hunter.Object, new Vector3(3f, 3f, 0f), Configuration.instance?.changingTime ?? 0f).Eased(Ease.InOutBack);
                Current = Wait.Seconds(0.5f);
                return true;
            }
            var (host, target) = (self, hunter);
            self = hunter = null!;
            Current = null;
            spares.Swells.Push(this);
            host.ColorHunterExplosion(target);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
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
        foreach (var piece in grid.PiecesNow())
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
        RunRoutine(StartDestroySameColorList(boosterItem));
        return true;
    }

    /// <summary>
    /// A hunter's sweep: a star to each live cube of its colour, 0.1 s apart; 1.5 s later the
    /// hunter's area shows, 0.2 s later it bursts, 0.5 s later the cubes go one by one, 0.1 s apart;
    /// 0.5 s later the board is handed back, and 0.2 s after that the settle loop runs again.
    /// </summary>
    public IEnumerator StartDestroySameColorList(Item hunter) =>
        (Spares.Sweeps.Count > 0 ? Spares.Sweeps.Pop() : new HunterSweep()).Begin(this, hunter);

    /// <summary><see cref="StartDestroySameColorList"/> as a reusable step machine: every lone hunter runs one.</summary>
    internal sealed class HunterSweep : IEnumerator, IDisposable
    {
        private enum Step { Start, Stars, Preview, Burst, Takes, HandBack, Resume, Done }

        private itemGrid board = null!;
        private Item hunter = null!;
        // Held through the waits: a hunter that died may come back as another piece.
        private Handle<Item> held;
        // Where the hunter was when the sweep began: the stars start there, even if it is gone by then.
        private Vector3 origin;
        private Step step;
        private int k;
        private bool gathered;

        public object? Current { get; private set; }

        internal HunterSweep Begin(itemGrid owner, Item boosterItem)
        {
            board = owner;
            hunter = boosterItem;
            held = default;
            step = Step.Start;
            gathered = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var b = board;
            switch (step)
            {
                case Step.Start:
                    if (hunter == null || b.huntering) return Finish();
                    held = new Handle<Item>(hunter);
                    foreach (var piece in b.PiecesNow())
                        if (piece != null && piece.color == hunter.destroycolor) b.sameColorList.Add(piece);
                    gathered = true;
                    origin = hunter.Transform.Position;
                    AudioManager.instance?.RainbowBoosterAudio();
                    b.huntering = true;
                    if (!b.GameOver) b.state = GAME_STATE.DESTROYING_ITEMS;
                    k = 0;
                    step = Step.Stars;
                    goto case Step.Stars;
                case Step.Stars:
                    if (Next(out var aimed))
                    {
                        if (aimed.IsCookie()) b.RunRoutine(b.StartFlyTarget(origin, aimed.Object));
                        return Pause(Step.Stars, 0.1f);
                    }
                    return Pause(Step.Preview, 1.5f);
                case Step.Preview:
                    if (held.IsAlive) b.BoosterArrount(hunter);
                    return Pause(Step.Burst, 0.2f);
                case Step.Burst:
                {
                    var at = held.IsAlive ? hunter.Transform.Position : origin;
                    Effects.Spawn(Configuration.RainbowExplosion(), new Vector3(at.X, at.Y, -12f));
                    AudioManager.instance?.CageExplodeAudio();
                    if (held.IsAlive) hunter.BurstHunter();
                    k = 0;
                    return Pause(Step.Takes, 0.5f);
                }
                case Step.Takes:
                    if (Next(out var taken))
                    {
                        if (taken.IsCookie()) taken.Destroy(false);
                        return Pause(Step.Takes, 0.1f);
                    }
                    return Pause(Step.HandBack, 0.5f);
                case Step.HandBack:
                    Release();
                    // A sweep caught in the pre-win auto play must not hand the board back to waiting behind the win popup.
                    if (!b.GameOver) b.state = GAME_STATE.WAITING_USER_SWAP;
                    b.merging = false;
                    b.huntering = false;
                    return Pause(Step.Resume, 0.2f);
                case Step.Resume:
                    b.FindMatches();
                    if (!b.GameOver) Store.SetInt("12", Store.GetInt("12", 0) + 1);
                    return Finish();
                default:
                    return false;
            }
        }

        // The next live piece of the list not yet dying, from index k on.
        private bool Next(out Item piece)
        {
            var list = board.sameColorList;
            while (k < list.Count)
            {
                var p = list[k++];
                if (p == null || !p.IsAlive || p.destroying) continue;
                piece = p;
                return true;
            }
            piece = null!;
            return false;
        }

        private bool Pause(Step next, float seconds)
        {
            step = next;
            Current = Wait.Seconds(seconds);
            return true;
        }

        // The gathered list goes also when the sweep is stopped midway.
        private void Release()
        {
            if (!gathered) return;
            gathered = false;
            board.sameColorList.Clear();
        }

        private bool Finish()
        {
            if (step == Step.Done) return false;
            step = Step.Done;
            Release();
            Current = null;
            var spares = board.Spares;
            board = null!;
            hunter = null!;
            held = default;
            spares.Sweeps.Push(this);
            return false;
        }

        public void Dispose() => Finish();

        public void Reset() => throw new NotSupportedException();
    }

    public void DestroyHunterSameColorList() => RunRoutine(StartDestroyHunterBoosterSameColorList());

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
        RunRoutine(StartFlyTarget(source, target, change, flyobjeSprite));

    /// <summary>
    /// A star flies from <paramref name="source"/> to where <paramref name="target"/> is at launch,
    /// optionally carrying a sprite, and may run an action when it lands.
    /// </summary>
    public IEnumerator StartFlyTarget(SceneObject source, SceneObject aim, Action? change, Sprite? flyobjeSprite) =>
        RentStar().Begin(this, source, default, aim, change, default, null, flyobjeSprite);

    /// <summary>A bare star from a fixed point (where a sweep's hunter was when the sweep began).</summary>
    private IEnumerator StartFlyTarget(Vector3 origin, SceneObject aim) =>
        RentStar().Begin(this, null, origin, aim, null, default, null, null);

    /// <summary>A star from a fixed point whose landing converts the held cube (when it still is a live plain cube).</summary>
    private IEnumerator StartFlyTarget(Vector3 origin, Handle<Item> cube, Action<Item> convert, Sprite? flyobjeSprite) =>
        RentStar().Begin(this, null, origin, cube.Target!.Object, null, cube, convert, flyobjeSprite);

    private StarFlight RentStar() => Spares.Stars.Count > 0 ? Spares.Stars.Pop() : new StarFlight();

    /// <summary>
    /// One star's flight as a reusable step machine (a sweep sends one to every cube of its colour):
    /// a fixed step, the star (and a carrier for a sprite), a fixed step, then the arc on fixed steps;
    /// on landing the sound, the action with its effect, and the target's shake.
    /// </summary>
    internal sealed class StarFlight : IEnumerator, IDisposable
    {
        private enum Step { Launch, Spawn, Depart, Flying, Done }

        private itemGrid board = null!;
        private Step step;
        private SceneObject? source;
        private Vector3 origin;
        private SceneObject aim = null!;
        // The target is held through the flight: a piece that died may come back as another.
        private Handle<SceneObject> target;
        private Action? change;
        private Handle<Item> converted;
        private Action<Item>? convert;
        private Sprite? sprite;
        private ParticleEmitter? star;
        private SceneObject? carrier;
        private (Curve X, Curve Y) curves;
        private bool counted;
        private float startTime;
        private float speed;
        private float distCovered;

        public object? Current { get; private set; }

        internal StarFlight Begin(itemGrid owner, SceneObject? from, Vector3 fromPoint, SceneObject to, Action? landed,
            Handle<Item> cube, Action<Item>? turn, Sprite? carried)
        {
            board = owner;
            source = from;
            origin = fromPoint;
            aim = to;
            target = new Handle<SceneObject>(to);
            change = landed;
            converted = cube;
            convert = turn;
            sprite = carried;
            star = null;
            carrier = null;
            counted = false;
            step = Step.Launch;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case Step.Launch:
                    return Pause(Step.Spawn);
                case Step.Spawn:
                {
                    var from = source == null ? origin : source.IsAlive ? source.Transform.Position : Vector3.Zero;
                    star = Effects.Spawn(Configuration.StarGoldFX(), from);
                    // A carrier only for a sprite to carry: the sweeps fly bare stars, and made one each time
                    // only to destroy it (it was drawn for that frame where its template stood).
                    carrier = sprite != null ? Resources.Instantiate(Configuration.StarGold()) : null;
                    if (carrier != null)
                    {
                        var r = carrier.GetComponent<SpriteRenderer>() ?? carrier.AddComponent<SpriteRenderer>();
                        r.Sprite = sprite;
                        r.SortingLayer = SortingLayers.Effect;
                        carrier.Transform.Position = from;
                    }
                    return Pause(Step.Depart);
                }
                case Step.Depart:
                {
                    if (star == null || !star.IsAlive)
                    {
                        carrier?.Destroy();
                        return Finish();
                    }
                    board.flyingItems++;
                    curves = board.RentFlightCurves();
                    counted = true;
                    var start = star.Transform.Position;
                    var goal = target.IsAlive ? aim.Transform.Position : start;
                    itemGrid.FlightCurves(start, goal, curves.X, curves.Y);
                    startTime = Timing.GameTime;
                    speed = 1.2f + 0.1f * board.flyingItems;
                    distCovered = 0f;
                    step = Step.Flying;
                    return Fly();
                }
                case Step.Flying:
                    return Fly();
                default:
                    return false;
            }
        }

        private bool Fly()
        {
            if (distCovered < 0.4f)
            {
                distCovered = (Timing.GameTime - startTime) / speed;
                var p = new Vector3(curves.X.ValueAt(distCovered), curves.Y.ValueAt(distCovered), 0f);
                if (carrier is { IsAlive: true }) carrier.Transform.Position = p;
                if (star!.IsAlive) star.Transform.Position = p;
                Current = Wait.FixedStep;
                return true;
            }
            Land();
            return Finish();
        }

        private void Land()
        {
            if (carrier != null)
            {
                if (carrier.IsAlive) carrier.Destroy();
                AudioManager.instance?.CollectTargetAudio();
            }
            else AudioManager.instance?.DropAudio();
            if (change != null || convert != null)
            {
                if (convert != null) ConvertOnLanding(converted, convert);
                else change!();
                board.StartFX(target.Target);
            }
            if (target.IsAlive) Tweens.ShakeRotation(aim, 15f, 10f).Eased(Ease.OutBack).Named("HintAnimation");
        }

        private bool Pause(Step next)
        {
            step = next;
            Current = Wait.FixedStep;
            return true;
        }

        // Also when the routine is stopped mid-flight, or the landing threw: the count must come down.
        private bool Finish()
        {
            if (step == Step.Done) return false;
            step = Step.Done;
            Current = null;
            if (counted)
            {
                counted = false;
                board.flyingItems--;
                board.Spares.Curves.Push(curves);
            }
            source = null;
            aim = null!;
            target = default;
            change = null;
            converted = default;
            convert = null;
            sprite = null;
            star = null;
            carrier = null;
            curves = default;
            board.Spares.Stars.Push(this);
            board = null!;
            return false;
        }

        public void Dispose() => Finish();

        public void Reset() => throw new NotSupportedException();
    }

    // The arcs of the stars in flight, reused: a sweep sends one to every cube of its colour.
    private (Curve X, Curve Y) RentFlightCurves() => Spares.Curves.Count > 0 ? Spares.Curves.Pop() : (new Curve(), new Curve());
}
