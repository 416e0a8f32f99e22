using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// Goal counting: every dying piece, waffle layer, cage or collected collectible is matched against
// the four goal slots; the first fitting slot is charged at once and a copy flies to its icon, where
// the goal panel counts its number down on arrival. Also the hits a dying piece deals to the
// obstacles beside it.
public sealed partial class itemGrid
{
    /// <summary>What a collected thing charges, and how its flying copy is named and drawn.</summary>
    public readonly record struct GoalMatch(TARGET_TYPE Kind, int Colour, string CopyName, string? Sprite);

    private static readonly Func<string>[] cubeSprites =
        { Configuration.Item1, Configuration.Item2, Configuration.Item3, Configuration.Item4, Configuration.Item5, Configuration.Item6 };

    private static readonly Func<string>[] mineSprites =
        { Configuration.ToyMine1, Configuration.ToyMine1a, Configuration.ToyMine1b, Configuration.ToyMine1c, Configuration.ToyMine1d, Configuration.ToyMine1e };

    private static readonly Vector3 smallCopy = new(0.75f, 0.75f, 0f);

    /// <summary>
    /// The goal kind a dying piece counts for, or null for pieces that count for none (colour hunters,
    /// collectibles, placeholders). Colour is the cube's for an ITEM goal, else 0.
    /// </summary>
    public static GoalMatch? GoalOf(ITEM_TYPE type, StageLoader? stage)
    {
        if (ItemKinds.IsCookie(type))
        {
            var c = ItemKinds.CubeColour(type);
            return new(TARGET_TYPE.ITEM, c, "Flying Cookie", cubeSprites[c - 1]());
        }
        if (ItemKinds.IsGingerbread(type)) return new(TARGET_TYPE.ROCKET, 0, "Flying Gingerbread", Configuration.RocketGeneric());
        if (ItemKinds.IsMarshmallow(type))
            return new(TARGET_TYPE.BREAKABLE, 0, "Flying Marshmallow", stage != null ? PiecePaths.Breakable(PiecePaths.BreakableLook(stage)) : Configuration.Breakable());
        if (ItemKinds.IsChocolate(type))
            return new(TARGET_TYPE.TOYMINE, 0, "Flying Chocolate", mineSprites[stage != null ? PiecePaths.MineLook(stage) : 0]());
        return type switch
        {
            ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW => new(TARGET_TYPE.COLUMN_ROW_BREAKER, 0, "Flying Column Row Breaker", Configuration.ColumnRowBreaker()),
            ITEM_TYPE.ITEM_BOMB => new(TARGET_TYPE.BOMB_BREAKER, 0, "Flying Bomb Breaker", Configuration.GenericBombBreaker()),
            ITEM_TYPE.ITEM_CROSS => new(TARGET_TYPE.X_BREAKER, 0, "Flying X Breaker", Configuration.GenericXBreaker()),
            ITEM_TYPE.ITEM_COLORCONE => new(TARGET_TYPE.COLORCONE, 0, "Flying Rainbow", Configuration.ItemColorCone()),
            ITEM_TYPE.ITEM_MEDBOMB => new(TARGET_TYPE.MEDBOMB, 0, "Flying Medbomb", Configuration.MedBomb()),
            ITEM_TYPE.ITEM_BIGBOMB => new(TARGET_TYPE.BIGBOMB, 0, "Flying BigBomb", Configuration.BigBomb()),
            _ when ItemKinds.IsRockCandy(type) =>
                new(TARGET_TYPE.ROCK_CANDY, 0, "Flying Rock Candy", PiecePaths.LegoIcon(stage != null ? PiecePaths.LegoLook(stage) : 0)),
            _ => null,
        };
    }

    // ---- the slots ----

    private (TARGET_TYPE type, int colour) SlotGoal(StageLoader s, int k) => k switch
    {
        1 => (s.target1Type, s.target1Color),
        2 => (s.target2Type, s.target2Color),
        3 => (s.target3Type, s.target3Color),
        _ => (s.target4Type, s.target4Color),
    };

    private ref int SlotLeft(int k)
    {
        switch (k)
        {
            case 1: return ref target1Left;
            case 2: return ref target2Left;
            case 3: return ref target3Left;
            default: return ref target4Left;
        }
    }

    private static bool Fits(TARGET_TYPE slot, int slotColour, TARGET_TYPE kind, int colour, bool byColour) =>
        slot == kind && slot is not (TARGET_TYPE.NONE or TARGET_TYPE.SCORE) && (!byColour || slotColour == colour);

    /// <summary>
    /// The first slot 1..4 of the kind (and colour, where asked) with units left, charged one unit;
    /// 0 when none qualifies, and then nothing changes.
    /// </summary>
    public int ChargeSlot(TARGET_TYPE kind, int colour, bool byColour)
    {
        var s = StageLoader.instance;
        if (s == null) return 0;
        for (var k = 1; k <= 4; k++)
        {
            var (type, slotColour) = SlotGoal(s, k);
            ref var left = ref SlotLeft(k);
            if (!Fits(type, slotColour, kind, colour, byColour) || left <= 0) continue;
            left--;
            return k;
        }
        return 0;
    }

    private bool HasSlot(TARGET_TYPE kind)
    {
        var s = StageLoader.instance;
        if (s == null) return false;
        for (var k = 1; k <= 4; k++)
            if (SlotGoal(s, k).type == kind)
                return true;
        return false;
    }

    // ---- the collectors ----

    public void CollectItem(Item item)
    {
        if (item == null) return;
        var stage = StageLoader.instance;
        if (GoalOf(item.type, stage) is not { } match) return;
        var slot = ChargeSlot(match.Kind, match.Colour, match.Kind == TARGET_TYPE.ITEM);
        if (slot == 0) return;
        Fly(match.CopyName, match.Sprite, item.Transform.Position, Vector3.One, slot);
    }

    public void CollectWaffle(Waffle waffle)
    {
        var slot = ChargeSlot(TARGET_TYPE.WAFFLE, 0, false);
        if (slot == 0) return;
        Fly("Flying Waffle", Configuration.Waffle1(), waffle.Transform.Position, smallCopy, slot);
    }

    public void CollectCage(Cage cage)
    {
        var slot = ChargeSlot(TARGET_TYPE.LOCK, 0, false);
        if (slot == 0) return;
        Fly("Flying Cage", Configuration.Lock1(), cage.Transform.Position, smallCopy, slot);
    }

    /// <summary>
    /// Takes the first collectible (board order) standing at a collect position whose number has a
    /// slot; a met goal still takes it. At most one per call.
    /// </summary>
    public bool CollectCollectible()
    {
        var stage = StageLoader.instance;
        if (stage == null || !HasSlot(TARGET_TYPE.COLLECTIBLE)) return false;
        // The cells themselves, in board order: this runs on every settle pass, so it allocates nothing.
        for (var k = 0; k < nodes.Count; k++)
        {
            var piece = nodes[k].item;
            if (piece == null || !piece.IsAlive || piece.destroying || !piece.IsCollectible() || piece.node == null) continue;
            if (!AtCollectPosition(stage, piece.node)) continue;
            var slot = ChargeSlot(TARGET_TYPE.COLLECTIBLE, piece.color, true);
            if (slot == 0) slot = MetCollectibleSlot(stage, piece.color);
            if (slot == 0) continue;
            Fly("Flying Collectible", PiecePaths.Collectible(Math.Clamp(piece.color, 1, 20)), piece.Transform.Position, Vector3.One, slot);
            piece.Destroy(true);
            return true;
        }
        return false;
    }

    private bool AtCollectPosition(StageLoader stage, Node cell) =>
        (cell.i == rows - 1 && stage.collectibleCollectColumnMarkers.Contains(cell.j))
        || stage.collectibleCollectNodeMarkers.Contains(NodeOrder(cell.i, cell.j));

    private int MetCollectibleSlot(StageLoader s, int colour)
    {
        for (var k = 1; k <= 4; k++)
        {
            var (type, slotColour) = SlotGoal(s, k);
            if (type == TARGET_TYPE.COLLECTIBLE && slotColour == colour && SlotLeft(k) == 0) return k;
        }
        return 0;
    }

    // ---- the flying copy ----

    /// <summary>The template of the flying copies: pooled, since a cascade sends a copy for nearly every piece.</summary>
    public const string FlyingCopyPath = "Prefabs/Flying Copy";

    /// <summary>A flying copy's own look: drawn above everything, by the overlay camera.</summary>
    public static SceneObject FlyingCopy()
    {
        var copy = new SceneObject("Flying") { Layer = RenderLayers.OnTopUI };
        var r = copy.AddComponent<SpriteRenderer>();
        r.SortingLayer = SortingLayers.Top;
        r.SortingOrder = 50;
        return copy;
    }

    private void Fly(string name, string? spritePath, Vector3 from, Vector3 scale, int slot)
    {
        var copy = Resources.Instantiate(FlyingCopyPath) ?? FlyingCopy();
        copy.Name = name;
        copy.Transform.Position = from;
        if (scale != Vector3.One) copy.Transform.LocalScale = scale;
        var sprite = spritePath != null ? Resources.LoadTemplate(spritePath)?.GetComponent<SpriteRenderer>() : null;
        // A copy without a look draws nothing, as it always did.
        if (copy.GetComponent<SpriteRenderer>() is { } r)
        {
            r.Sprite = sprite?.Sprite;
            r.Enabled = sprite != null;
        }
        var flight = Spares.Flights.Count > 0 ? Spares.Flights.Pop() : new GoalFlight();
        flight.Begin(this, copy, slot);
        RunRoutine(flight);
    }

    /// <summary>
    /// The flight of a copy to the icon of its slot, along a bent path on fixed steps; the slot's
    /// count goes down on arrival. A reusable step machine with curves of its own: the board sends
    /// one for nearly every piece of a cascade.
    /// </summary>
    internal sealed class GoalFlight : IEnumerator, IDisposable
    {
        private enum Step { Launch, Flying, Done }

        private itemGrid board = null!;
        private readonly Curve curveX = new();
        private readonly Curve curveY = new();
        private Step step;
        private SceneObject copy = null!;
        private int order;
        private bool counted;
        private float startTime;
        private float pace;
        private float t;

        public object? Current { get; private set; }

        internal void Begin(itemGrid owner, SceneObject item, int slot)
        {
            board = owner;
            copy = item;
            order = slot;
            counted = false;
            step = Step.Launch;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case Step.Launch:
                    step = Step.Flying;
                    Current = Wait.FixedStep;
                    return true;
                case Step.Flying when !counted:
                {
                    var goal = board.GoalPosition(order);
                    board.flyingItems++;
                    counted = true;
                    var start = copy.IsAlive ? copy.Transform.Position : goal;
                    FlightCurves(start, goal, curveX, curveY);
                    startTime = Timing.GameTime;
                    pace = 1.2f + 0.1f * board.flyingItems;
                    return Move();
                }
                case Step.Flying:
                    if (t < 0.4f) return Move();
                    AudioManager.instance?.CollectTargetAudio();
                    if (order is >= 1 and <= 4) board.UITarget?.UpdateTargetAmount(order);
                    Land();
                    return false;
                default:
                    return false;
            }
        }

        private bool Move()
        {
            t = (Timing.GameTime - startTime) / pace;
            if (copy.IsAlive) copy.Transform.LocalPosition = new Vector3(curveX.ValueAt(t), curveY.ValueAt(t), 0f);
            Current = Wait.FixedStep;
            return true;
        }

        // Also when the board goes mid-flight: the count must not stay raised.
        private void Land()
        {
            if (step == Step.Done) return;
            step = Step.Done;
            Current = null;
            if (counted)
            {
                if (copy.IsAlive) copy.Destroy();
                board.flyingItems--;
            }
            copy = null!;
            board.Spares.Flights.Push(this);
            board = null!;
        }

        public void Dispose() => Land();

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Where copies of a slot fly: its goal icon, as the main camera shows it. Without an icon, the
    /// panel's, and without a panel a point above the board.
    /// </summary>
    public Vector3 GoalPosition(int order)
    {
        var icon = order switch { 1 => target1, 2 => target2, 3 => target3, 4 => target4, _ => null };
        if (icon is { IsAlive: true }) return WorldOf(icon);
        var panelIcon = UITarget is { IsAlive: true } panel
            ? order switch { 1 => panel.target1, 2 => panel.target2, 3 => panel.target3, 4 => panel.target4, _ => null }
            : null;
        if (panelIcon is { IsAlive: true }) return panelIcon.WorldPosition;
        if (UITarget is { IsAlive: true } p) return WorldOf(p.Object);
        return new Vector3(0f, rows * NodeSize() * 0.5f + 1.5f, 0f);
    }

    private static Vector3 WorldOf(SceneObject obj) =>
        obj.GetComponent<Widget>() is { } w ? w.WorldPosition : obj.Transform.Position;

    // ---- hits on the obstacles beside a dying piece ----

    public void DestroyNeighborItems(Item item)
    {
        DestroyMarshmallow(item);
        DestroyChocolate(item);
        DestroyRockCandy(item);
    }

    public void DestroyMarshmallow(Item item) => HitNeighbours(item, static (n, _) => n.IsMarshmallow());

    public void DestroyChocolate(Item item) => HitNeighbours(item, static (n, _) => n.IsChocolate());

    public void DestroyRockCandy(Item item) => HitNeighbours(item, static (n, dying) => n.IsRockCandy() && n.color == dying.color);

    private void HitNeighbours(Item item, Func<Item, Item, bool> hit)
    {
        if (state == GAME_STATE.PRE_WIN_AUTO_PLAYING || item?.node == null) return;
        if (item.IsMarshmallow() || item.IsCollectible() || item.IsGingerbread() || item.IsChocolate() || item.IsRockCandy()) return;
        var cell = item.node;
        List<Item>? gathered = null;
        Gather(cell.TopNeighbor(), item, hit, ref gathered);
        Gather(cell.RightNeighbor(), item, hit, ref gathered);
        Gather(cell.BottomNeighbor(), item, hit, ref gathered);
        Gather(cell.LeftNeighbor(), item, hit, ref gathered);
        if (gathered == null) return;
        foreach (var piece in gathered) piece.Destroy(false);
        gathered.Clear();
        idleNeighbours.Push(gathered);
    }

    // The hit lists of dying pieces, reused: obstacles are hit all through a cascade.
    private readonly Stack<List<Item>> idleNeighbours = new();

    private void Gather(Node? cell, Item dying, Func<Item, Item, bool> hit, ref List<Item>? gathered)
    {
        if (cell?.item is not { IsAlive: true } piece || !hit(piece, dying)) return;
        (gathered ??= idleNeighbours.Count > 0 ? idleNeighbours.Pop() : new List<Item>(4)).Add(piece);
    }

    /// <summary>
    /// The arc of a piece flying to the goal panel (and of a hunter's star to its target): 0.4 long, bent
    /// at 0.12 by a random offset from the start, -1 to 2 across and -1 to 0 down.
    /// </summary>
    public static (Curve X, Curve Y) FlightCurves(Vector3 start, Vector3 goal)
    {
        var curves = (new Curve(), new Curve());
        FlightCurves(start, goal, curves.Item1, curves.Item2);
        return curves;
    }

    /// <summary>Keys two curves afresh with the arc of <see cref="FlightCurves(Vector3, Vector3)"/>.</summary>
    public static void FlightCurves(Vector3 start, Vector3 goal, Curve x, Curve y)
    {
        x.Clear();
        y.Clear();
        x.Add(0f, start.X, Tangent.Flat).Add(0.4f, goal.X, Tangent.Flat).Add(0.12f, start.X + Rand.Range(-1f, 2f), Tangent.Smooth);
        y.Add(0f, start.Y, Tangent.Flat).Add(0.4f, goal.Y, Tangent.Flat).Add(0.12f, start.Y + Rand.Range(-1f, 0f), Tangent.Smooth);
    }
}
