/*
 * Plays a board out on flat arrays, one entry per cell at row * w + column, to count the taps that
 * cost a move. Setup fills the arrays from the level data, then each turn runs Choose, Tap and
 * Settle in that order. Tap strikes cells through Destroy, which charges the goals and queues
 * specials for Fire; Settle alternates falls, refill and slides, collects what has come down and
 * may add a rocket. Evaluate tries taps on those same fields and then puts them back. Play draws
 * from one seeded rng, so adding, dropping or reordering draws changes a level's result.
 */
using Tapfall.Game;

namespace Tapfall.Tools;

/// <summary>
/// A quick model of the board used to set the moves of a level: a greedy player that looks one tap
/// ahead plays the level until its goals are met. It follows the board's rules where they shape the
/// move count (groups, the specials a group leaves and their areas, obstacle hits, waffles, cages,
/// straight falls, slides, refill with the collectible and marshmallow quotas, rocket toys) and leaves
/// out what does not (animations, combinations of touching specials, boosters, the colour balance).
/// </summary>
public sealed partial class LevelSimulator
{
    /// <summary>
    /// The order matters: None is 0, so a new array is an empty board, and IsSpecial takes
    /// everything from Bomb on as a special. A new obstacle belongs before Bomb, a new special
    /// after it.
    /// </summary>
    internal enum K : byte { None, Cube, Marsh, Mine, Lego, Coll, Rocket, Bomb, Row, Col, Cross, Med, Hunter, Cone, Big }

    private readonly LevelData d;
    private readonly int w, h, n;
    /// <summary>
    /// Storable cells can hold a piece; passable ones also include those a piece only falls
    /// through.
    /// </summary>
    private readonly bool[] storable, passable;
    /// <summary>
    /// Indexed by colour - 1, since colours run from 1 to 6.
    /// </summary>
    private readonly int[] weights = new int[6];
    private readonly int weightSum;
    private Random rng;

    // Board state.
    private K[] kind;
    private int[] val;      // colour, layers or collectible number
    /// <summary>
    /// Waffle layers and cages belong to the cell, not the piece: MovePiece carries only kind and
    /// val.
    /// </summary>
    private int[] waffle;
    private bool[] cage;
    /// <summary>
    /// Units still to take for each of the four goal slots, under the same index as d.targetType; 0
    /// means met or unused.
    /// </summary>
    private int[] left = new int[4];

    /// <summary>
    /// Leaves the board empty: Setup must run before any tap, as Play and ForPlanning see to.
    /// </summary>
    public LevelSimulator(LevelData data, int seed)
    {
        d = data;
        w = d.column;
        h = d.row;
        n = w * h;
        storable = d.tileLayerData.Select(t => t is TILE_TYPE.LIGHT_TILE or TILE_TYPE.DARD_TILE).ToArray();
        passable = d.tileLayerData.Select(t => t != TILE_TYPE.NONE).ToArray();
        // A colour listed twice gets the sum of its weights; entries of zero or less add nothing.
        for (var i = 0; i < d.usingColors.Count; i++)
            if (d.itemWeight[i] > 0) weights[d.usingColors[i] - 1] += d.itemWeight[i];
        weightSum = weights.Sum();
        rng = new Random(seed);
        kind = new K[n];
        val = new int[n];
        waffle = new int[n];
        cage = new bool[n];
    }

    /// <summary>Moves the greedy player needs to meet every goal, or <paramref name="cap"/> when it does not get there.</summary>
    public int Play(int cap)
    {
        // Starts from the level data again, but rng carries on, so a second Play on the same model
        // draws other colours.
        Setup();
        var moves = 0;
        while (!Done() && moves < cap)
        {
            var (cell, isSpecial) = Choose();
            if (cell < 0)
            {
                // No tap on offer: recolour the cubes and look again, at no cost in moves.
                Reshuffle();
                continue;
            }
            // Special taps are free, so only groups bring the count nearer to the cap.
            if (!isSpecial) moves++;
            Tap(cell);
            Settle();
            Trace?.Invoke($"move {moves} tap {cell}{(isSpecial ? " (special)" : "")}: left {string.Join(",", left)}\n{Picture()}");
        }
        // Meeting the goals on the very last move gives the same number as not finishing: with a
        // cap of 120, both return 120.
        return Done() ? moves : cap;
    }

    /// <summary>Receives a line per tap when set (for looking into a level that plays badly).</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>
    /// Two characters a cell: the cover first (a cage hides the waffle count), then the piece, with
    /// '#' for a cell nothing passes and '_' for one that pieces only fall through.
    /// </summary>
    private string Picture()
    {
        var sb = new System.Text.StringBuilder();
        for (var r = 0; r < h; r++)
        {
            for (var c = 0; c < w; c++)
            {
                var i = r * w + c;
                var ch = !storable[i] ? (passable[i] ? '_' : '#') : kind[i] switch
                {
                    K.None => ' ', K.Cube => "bgopry"[val[i] - 1], K.Marsh => 'M', K.Mine => (char)('0' + val[i]),
                    K.Lego => 'K', K.Coll => 'C', K.Rocket => 'R', K.Cone => 'c', _ => '*',
                };
                sb.Append(cage[i] ? 'L' : waffle[i] > 0 ? (char)('0' + waffle[i]) : ' ').Append(ch);
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Unused slots hold 0, so a level without goals is done before the first move.
    /// </summary>
    private bool Done() => left.All(l => l <= 0);

    private int RandomColour()
    {
        // Weighted pick by running subtraction. With weights 10, 0, 10, 10, 0, 10 a draw of 15
        // goes to 5, stays 5, then drops to -5 at the third, giving colour 3; a colour of weight 0
        // can never turn it negative.
        var r = rng.Next(weightSum);
        for (var c = 0; c < 6; c++)
            if ((r -= weights[c]) < 0) return c + 1;
        // Reached only when every weight is 0, as no subtraction then goes below zero.
        return 1;
    }

    /// <summary>
    /// Cells are created in index order because random pieces draw from rng as they are made. A
    /// storable cell whose type Create does not know starts empty and waits for the first refill.
    /// </summary>
    private void Setup()
    {
        for (var k = 0; k < 4; k++) left[k] = d.targetType[k] == TARGET_TYPE.NONE ? 0 : d.targetAmount[k];
        for (var i = 0; i < n; i++)
        {
            waffle[i] = storable[i] ? (int)d.breakableLayerData[i] : 0;
            cage[i] = storable[i] && d.lockLayerData[i] != LOCK_TYPE.NONE;
            (kind[i], val[i]) = storable[i] ? Create(d.itemLayerData[i]) : (K.None, 0);
        }
    }

    /// <summary>
    /// The ranges count on consecutive enum members: the third member of the mine range becomes a
    /// Mine with val 3. Random types draw a colour on each call.
    /// </summary>
    private (K, int) Create(ITEM_TYPE t) => t switch
    {
        ITEM_TYPE.ITEM_RAMDOM => (K.Cube, RandomColour()),
        >= ITEM_TYPE.BlueBox and <= ITEM_TYPE.YELLOWBOX => (K.Cube, t - ITEM_TYPE.BlueBox + 1),
        ITEM_TYPE.BREAKABLE => (K.Marsh, 0),
        ITEM_TYPE.ROCKET_RANDOM => (K.Rocket, RandomColour()),
        >= ITEM_TYPE.ROCKET_1 and <= ITEM_TYPE.ROCKET_6 => (K.Rocket, t - ITEM_TYPE.ROCKET_1 + 1),
        >= ITEM_TYPE.MINE_1_LAYER and <= ITEM_TYPE.MINE_6_LAYER => (K.Mine, t - ITEM_TYPE.MINE_1_LAYER + 1),
        ITEM_TYPE.ROCK_CANDY_RANDOM => (K.Lego, RandomColour()),
        >= ITEM_TYPE.ROCK_CANDY_1 and <= ITEM_TYPE.ROCK_CANDY_6 => (K.Lego, t - ITEM_TYPE.ROCK_CANDY_1 + 1),
        >= ITEM_TYPE.COLLECTIBLE_1 and <= ITEM_TYPE.COLLECTIBLE_20 => (K.Coll, t - ITEM_TYPE.COLLECTIBLE_1 + 1),
        ITEM_TYPE.ITEM_COLORCONE => (K.Cone, 0),
        ITEM_TYPE.ITEM_BOMB => (K.Bomb, 0),
        ITEM_TYPE.ITEM_CROSS => (K.Cross, 0),
        ITEM_TYPE.ITEM_COLUMN => (K.Col, 0),
        ITEM_TYPE.ITEM_ROW => (K.Row, 0),
        _ => (K.None, 0),
    };

    private static bool IsSpecial(K k) => k >= K.Bomb;
    /// <summary>
    /// Rockets join cubes of their colour, so a group may mix the two.
    /// </summary>
    private static bool Matchable(K k) => k is K.Cube or K.Rocket;
    /// <summary>
    /// An empty cell without a cage counts as movable, so callers test for K.None themselves.
    /// </summary>
    private bool Movable(int i) => kind[i] is not (K.Mine or K.Lego) && !cage[i];

    // ---- goals ----

    private bool Charge(TARGET_TYPE type, int colour = 0)
    {
        // Takes one unit from the first slot that is still open and fits. Colour or number matters
        // only for ITEM and COLLECTIBLE, so a rocket of any colour counts. Met slots are skipped,
        // which keeps left from going below zero.
        for (var k = 0; k < 4; k++)
        {
            if (d.targetType[k] != type || left[k] <= 0) continue;
            if ((type is TARGET_TYPE.ITEM or TARGET_TYPE.COLLECTIBLE) && d.targetColor[k] != colour) continue;
            left[k]--;
            return true;
        }
        return false;
    }

    private bool HasTarget(TARGET_TYPE type) => Enumerable.Range(0, 4).Any(k => d.targetType[k] == type && left[k] > 0);

    private int Left(TARGET_TYPE type) => Enumerable.Range(0, 4).Where(k => d.targetType[k] == type).Sum(k => Math.Max(0, left[k]));

    // ---- one wave of destruction ----

    private readonly HashSet<int> hit = new();
    /// <summary>
    /// Specials already off the board whose blast is still to come; cell, kind and colour are kept
    /// here because the cell is emptied at once.
    /// </summary>
    private readonly Queue<(int cell, K kind, int colour)> firing = new();

    private void Destroy(int i)
    {
        // The hit set lasts for a whole tap, so a mine of 3 layers with several dying cubes beside
        // it loses one layer, not one for each cube.
        if (i < 0 || i >= n || kind[i] == K.None || !hit.Add(i)) return;
        var k = kind[i];
        if (cage[i])
        {
            // The cage takes the whole blow: the piece and any waffle under it stay, and the hit
            // set shields them for the rest of this tap.
            cage[i] = false;
            Charge(TARGET_TYPE.LOCK);
            return;
        }
        switch (k)
        {
            case K.Coll:
                // Blasts do not take collectibles; they leave the board only through CollectOne.
                hit.Remove(i);
                return;
            case K.Mine:
                Charge(TARGET_TYPE.TOYMINE);
                // At 2 layers the mine stays with 1; at 1 it goes. Like the other cases that
                // return here, it neither touches the waffle under it nor strikes its neighbours.
                if (--val[i] <= 0) kind[i] = K.None;
                return;
            case K.Marsh:
                Charge(TARGET_TYPE.BREAKABLE);
                kind[i] = K.None;
                return;
            case K.Lego:
                Charge(TARGET_TYPE.ROCK_CANDY);
                kind[i] = K.None;
                return;
            case K.Rocket:
                Charge(TARGET_TYPE.ROCKET);
                kind[i] = K.None;
                return;
        }
        // Cubes and specials take a waffle layer and hit the obstacles beside them.
        if (waffle[i] > 0)
        {
            waffle[i]--;
            Charge(TARGET_TYPE.WAFFLE);
        }
        var colour = val[i];
        if (k == K.Cube) Charge(TARGET_TYPE.ITEM, colour);
        else
        {
            Charge(k switch
            {
                K.Row or K.Col => TARGET_TYPE.COLUMN_ROW_BREAKER,
                K.Bomb => TARGET_TYPE.BOMB_BREAKER,
                K.Cross => TARGET_TYPE.X_BREAKER,
                K.Cone => TARGET_TYPE.COLORCONE,
                K.Med => TARGET_TYPE.MEDBOMB,
                K.Big => TARGET_TYPE.BIGBOMB,
                _ => TARGET_TYPE.NONE,
            });
            // Queued rather than fired here, so a chain of specials runs in Fire's loop instead of
            // nesting blast within blast.
            firing.Enqueue((i, k, colour));
        }
        kind[i] = K.None;
        foreach (var nb in Neighbours(i))
        {
            var nk = kind[nb];
            // A Lego beside the cell breaks only for a cube of its own colour; a special reaches
            // it only when its blast covers the Lego's own cell.
            if (nk is K.Marsh or K.Mine || (nk == K.Lego && k == K.Cube && val[nb] == colour)) Destroy(nb);
        }
    }

    private IEnumerable<int> Neighbours(int i)
    {
        // The row and column tests keep the last cell of one row from being taken as a neighbour
        // of the first cell of the next.
        int r = i / w, c = i % w;
        if (r > 0) yield return i - w;
        if (c < w - 1) yield return i + 1;
        if (r < h - 1) yield return i + w;
        if (c > 0) yield return i - 1;
    }

    private void Fire()
    {
        // Blasts may add to the queue while it drains. It still runs out, because a special is
        // emptied as it is queued and nothing refills the board during a tap.
        while (firing.Count > 0)
        {
            var (i, k, colour) = firing.Dequeue();
            int r = i / w, c = i % w;
            switch (k)
            {
                // The number is the reach from the centre: 1 covers 3 by 3 cells, 2 covers 5 by 5
                // and 3 covers 7 by 7, cut off at the edges.
                case K.Bomb: Square(r, c, 1); break;
                case K.Med: Square(r, c, 2); break;
                case K.Big: Square(r, c, 3); break;
                case K.Row: for (var j = 0; j < w; j++) Destroy(r * w + j); break;
                case K.Col: for (var j = 0; j < h; j++) Destroy(j * w + c); break;
                case K.Cross:
                    // Both diagonals, row by row: from row 4, column 3, row 2 is 2 away, so
                    // columns 1 and 5 are struck.
                    for (var rr = 0; rr < h; rr++)
                    {
                        var dd = Math.Abs(rr - r);
                        if (c - dd >= 0) Destroy(rr * w + c - dd);
                        if (c + dd < w) Destroy(rr * w + c + dd);
                    }
                    break;
                case K.Hunter:
                    for (var j = 0; j < n; j++)
                        if (kind[j] == K.Cube && val[j] == colour) Destroy(j);
                    break;
                case K.Cone:
                    for (var j = 0; j < n; j++) Destroy(j);
                    break;
            }
        }
    }

    private void Square(int r, int c, int half)
    {
        for (var rr = r - half; rr <= r + half; rr++)
            for (var cc = c - half; cc <= c + half; cc++)
                if (rr >= 0 && cc >= 0 && rr < h && cc < w) Destroy(rr * w + cc);
    }

    /// <summary>
    /// Flood fill over touching matchable cells of one colour, caged ones included. The start must
    /// be matchable itself, as that is not checked. Sharing seen between calls lets a board scan
    /// meet each group once; a lone piece gives a list of one.
    /// </summary>
    private List<int> Group(int start, bool[] seen)
    {
        var colour = val[start];
        var group = new List<int>();
        var stack = new Stack<int>();
        stack.Push(start);
        seen[start] = true;
        while (stack.Count > 0)
        {
            var i = stack.Pop();
            group.Add(i);
            foreach (var nb in Neighbours(i))
                if (!seen[nb] && Matchable(kind[nb]) && val[nb] == colour)
                {
                    seen[nb] = true;
                    stack.Push(nb);
                }
        }
        return group;
    }

    /// <summary>A tap: a special fires; a group of two or more dies and may leave a special in the tapped cell.</summary>
    private void Tap(int cell)
    {
        // Each tap begins a new wave; without this, cells struck by the last tap could not be
        // struck again.
        hit.Clear();
        if (IsSpecial(kind[cell]))
        {
            // Only a model made by ForPlanning merges touching specials; when none touches, the
            // tap goes on as a plain one.
            if (combine && Combination(cell)) return;
            Destroy(cell);
            Fire();
            return;
        }
        var group = Group(cell, new bool[n]);
        var colour = val[cell];
        foreach (var i in group) Destroy(i);
        var leaves = GroupSpecials.For(group.Count) switch
        {
            GroupSpecial.Bomb => K.Bomb,
            GroupSpecial.LineBreaker => rng.Next(2) == 0 ? K.Row : K.Col,
            GroupSpecial.XBreaker => K.Cross,
            GroupSpecial.MedBomb => K.Med,
            GroupSpecial.ColorHunter => K.Hunter,
            _ => K.None,
        };
        Fire();
        // A caged piece in the tapped cell only loses its cage, so the cell is still full and no
        // special appears.
        if (leaves != K.None && kind[cell] == K.None)
        {
            kind[cell] = leaves;
            val[cell] = leaves == K.Hunter ? colour : 0;
        }
    }

    // ---- choosing a tap ----

    private (int cell, bool special) Choose()
    {
        var best = -1;
        var bestSpecial = false;
        var bestScore = double.MinValue;
        var seen = new bool[n];
        for (var i = 0; i < n; i++)
        {
            if (kind[i] == K.None || seen[i]) continue;
            if (IsSpecial(kind[i]) && !cage[i])
            {
                // Specials fire for free.
                var s = Evaluate(i) + 1.0;
                // Only a strictly better score replaces the best, so of equal taps the one met
                // first in cell order wins.
                if (s > bestScore) (best, bestSpecial, bestScore) = (i, true, s);
                continue;
            }
            if (!Matchable(kind[i])) continue;
            var group = Group(i, seen);
            if (group.Count < 2) continue;
            // The special a group leaves appears where it was tapped: low on the board it clears the most.
            var tap = group.Where(g => !cage[g]).DefaultIfEmpty(-1).Max();
            // Every piece of the group is caged, so there is no cell to tap.
            if (tap < 0) continue;
            // Goal units lead and the rest mostly settles close calls: a pair tapped in row 8 that
            // takes two goal cubes gets 2 + 0.1 + 0.08 = 2.18, before what Evaluate adds for
            // nearby goals.
            var score = Evaluate(tap) + 0.05 * group.Count + (group.Count >= GroupSpecials.SmallestMaking ? 0.6 : 0) + SpecialWanted(group.Count)
                + 0.01 * (tap / w);
            if (score > bestScore) (best, bestSpecial, bestScore) = (tap, false, score);
        }
        return (best, bestSpecial);
    }

    // A player after special-piece goals builds the group size that makes the special asked for.
    private double SpecialWanted(int size) =>
        GroupSpecials.For(size) is GroupSpecial.Bomb or GroupSpecial.LineBreaker or GroupSpecial.XBreaker
        && HasTarget(GroupSpecials.Goal(GroupSpecials.For(size))) ? 2.0 : 0;

    /// <summary>Goal units a tap would take at once, plus a little for clearing the way under collectibles.</summary>
    private double Evaluate(int cell)
    {
        // Tap changes the live arrays, so copies are set aside and become the fields again at the
        // end. The fields then point at other array objects: hold no reference to them across this
        // call.
        var (k0, v0, w0, c0, l0, r0) = ((K[])kind.Clone(), (int[])val.Clone(), (int[])waffle.Clone(), (bool[])cage.Clone(), (int[])left.Clone(), rng);
        // A throwaway generator keeps the trial from using up the game's own draws, and gives the
        // same cell the same row-or-column choice each time.
        rng = new Random(cell);
        var before = left.Sum();
        Tap(cell);
        var score = (double)(before - left.Sum());
        var collectibles = HasTarget(TARGET_TYPE.COLLECTIBLE);
        for (var i = 0; i < n; i++)
        {
            // Counts the cells this tap emptied. No falls or refill run in the trial, and a tapped
            // cell that now holds a special is left out.
            if (k0[i] == K.None || kind[i] != K.None) continue;
            if (collectibles) score += Under(i, k0);
            score += 0.1 * Near(i, w0, c0, k0);
        }
        (kind, val, waffle, cage, left, rng) = (k0, v0, w0, c0, l0, r0);
        return score;
    }

    /// <summary>Goal cells around a cell (waffles, cages, obstacles): clearing next to them stirs them up.</summary>
    private int Near(int i, int[] waffles, bool[] cages, K[] board)
    {
        int r0 = i / w, c0 = i % w, count = 0;
        for (var r = Math.Max(0, r0 - 1); r <= Math.Min(h - 1, r0 + 1); r++)
            for (var c = Math.Max(0, c0 - 1); c <= Math.Min(w - 1, c0 + 1); c++)
            {
                var j = r * w + c;
                // A cell counts once even when it has both a waffle and a cage, so the most is 8,
                // worth 0.8 in Evaluate.
                if (j != i && (waffles[j] > 0 || cages[j] || board[j] is K.Mine or K.Lego or K.Marsh or K.Coll)) count++;
            }
        return count;
    }

    /// <summary>Worth of clearing a cell for the collectibles: a lot straight under one, a little beside the column.</summary>
    private double Under(int i, K[] board)
    {
        int r0 = i / w, c0 = i % w;
        var worth = 0.0;
        // Only the nearest collectible above counts in each of the three columns, so one cell is
        // worth at most 0.8 + 0.3 + 0.3 = 1.4.
        for (var c = Math.Max(0, c0 - 1); c <= Math.Min(w - 1, c0 + 1); c++)
            for (var r = r0 - 1; r >= 0; r--)
                if (board[r * w + c] == K.Coll)
                {
                    worth += c == c0 ? 0.8 : 0.3;
                    break;
                }
        return worth;
    }

    private void Reshuffle()
    {
        // Colours are drawn again in place; nothing moves, and obstacles, rockets and specials
        // stay as they are.
        for (var i = 0; i < n; i++)
            if (kind[i] == K.Cube) val[i] = RandomColour();
    }

    // ---- gravity and refill ----

    private void Settle()
    {
        for (var pass = 0; pass < 50; pass++)
        {
            // Taking a collectible leaves a hole, so the board must fall and refill before the
            // next one is looked for.
            Gravity();
            if (!CollectOne()) break;
        }
        // Comes last because it turns a cube of the settled bottom row into a rocket.
        MaybeRocket();
    }

    private bool CanGenerate(int i)
    {
        if (!storable[i]) return false;
        // New pieces come in from the top, so one blocked cell or fixed piece anywhere above cuts
        // this cell off. Movable pieces above do not, and a storable cell in row 0 can always be
        // filled.
        for (var r = i / w - 1; r >= 0; r--)
        {
            var a = r * w + i % w;
            if (!passable[a] || (kind[a] != K.None && !Movable(a))) return false;
        }
        return true;
    }

    private void Gravity()
    {
        for (var round = 0; round < 4 * n; round++)
        {
            Falls();
            Refill();
            // Slide moves a single piece, after which falls and refill get their turn again, so
            // straight drops come before slides. The round limit, 324 on a 9 by 9 board, bounds
            // the loop.
            if (!Slide()) return;
        }
    }

    private void Falls()
    {
        for (var c = 0; c < w; c++)
            for (var r = h - 2; r >= 0; r--)
            {
                var i = r * w + c;
                if (kind[i] == K.None || !Movable(i) || kind[i + w] != K.None) continue;
                var target = -1;
                for (var rr = r + 1; rr < h; rr++)
                {
                    var j = rr * w + c;
                    if (!passable[j]) break;
                    if (kind[j] != K.None)
                    {
                        if (!Movable(j)) break;
                        continue;
                    }
                    // The deepest empty storable cell wins, and pass-through cells are only
                    // crossed: from row 2, over a pass-through row 3 to an empty row 4 with a mine
                    // in row 5, the piece lands in row 4.
                    if (storable[j]) target = j;
                }
                if (target >= 0) MovePiece(i, target);
            }
    }

    private void MovePiece(int from, int to)
    {
        (kind[to], val[to]) = (kind[from], val[from]);
        // The old val stays behind in the emptied cell, so val means something only where kind is
        // not None.
        kind[from] = K.None;
    }

    private void Refill()
    {
        // At most one marshmallow in each call, though Gravity may call this several times in one
        // settle.
        var marshmallow = false;
        for (var c = 0; c < w; c++)
            for (var r = h - 1; r >= 0; r--)
            {
                var i = r * w + c;
                if (kind[i] != K.None || !CanGenerate(i)) continue;
                // The draw comes last in the condition, so it is made only when a collectible is
                // wanted; putting it earlier would shift all later colours. New collectibles enter
                // only in the top row.
                if (r == 0 && CollectibleWanted(c) is int number && rng.Next(2) == 1)
                    (kind[i], val[i]) = (K.Coll, number);
                else if (!marshmallow && MarshmallowWanted() && rng.Next(2) == 1)
                {
                    (kind[i], val[i]) = (K.Marsh, 0);
                    marshmallow = true;
                }
                else (kind[i], val[i]) = (K.Cube, RandomColour());
            }
    }

    private int? CollectibleWanted(int column)
    {
        if (!HasTarget(TARGET_TYPE.COLLECTIBLE)) return null;
        // An empty marker list lets every column bring collectibles in.
        if (d.collectibleGenerateMarkers.Count > 0 && !d.collectibleGenerateMarkers.Contains(column)) return null;
        var onBoard = Enumerable.Range(0, n).Count(i => kind[i] == K.Coll);
        if (onBoard >= d.collectibleMaxOnBoard) return null;
        for (var k = 0; k < 4; k++)
        {
            if (d.targetType[k] != TARGET_TYPE.COLLECTIBLE) continue;
            var mine = Enumerable.Range(0, n).Count(i => kind[i] == K.Coll && val[i] == d.targetColor[k]);
            // Those already on the board count as supplied: with 2 left and 2 on the board, no
            // more of that number come.
            if (mine < left[k]) return d.targetColor[k];
        }
        return null;
    }

    /// <summary>
    /// With 3 left and 2 extra, new ones come while fewer than 5 are on the board. Once the goal is
    /// met, the extra alone sets the limit.
    /// </summary>
    private bool MarshmallowWanted() =>
        d.targetType.Contains(TARGET_TYPE.BREAKABLE)
        && kind.Count(k => k == K.Marsh) < Left(TARGET_TYPE.BREAKABLE) + d.marshmallowMoreThanTarget;

    private bool Slide()
    {
        for (var r = h - 1; r >= 1; r--)
            for (var c = 0; c < w; c++)
            {
                var i = r * w + c;
                if (kind[i] != K.None || !storable[i]) continue;
                foreach (var dc in new[] { -1, 1 })
                {
                    var cc = c + dc;
                    if (cc < 0 || cc >= w) continue;
                    var s = (r - 1) * w + cc;
                    if (kind[s] == K.None || !Movable(s)) continue;
                    // Only where no straight fall reaches the cell.
                    var above = (r - 1) * w + c;
                    // The cell above will supply this one if it holds a movable piece, or is empty
                    // with an open way to the top. Under a mine, or in a column blocked higher up,
                    // the slide is the way in.
                    if (passable[above] && (kind[above] == K.None ? CanGenerate(i) : Movable(above))) continue;
                    MovePiece(s, i);
                    return true;
                }
            }
        return false;
    }

    private bool CollectOne()
    {
        // Asks whether the level has such a goal at all, not whether it is still open, so late
        // collectibles go on leaving the board.
        if (!d.targetType.Contains(TARGET_TYPE.COLLECTIBLE)) return false;
        for (var i = 0; i < n; i++)
        {
            if (kind[i] != K.Coll) continue;
            // Two kinds of exit: the bottom row of a marked column, or a marked cell anywhere,
            // given by its index.
            var atPoint = (i / w == h - 1 && d.collectibleCollectColumnMarkers.Contains(i % w)) || d.collectibleCollectNodeMarkers.Contains(i);
            if (!atPoint) continue;
            var number = val[i];
            // Charge fails once the goal is met; the second test still lets a surplus piece of a
            // goal's number leave, while a number no goal asks for stays.
            var ok = Charge(TARGET_TYPE.COLLECTIBLE, number)
                || Enumerable.Range(0, 4).Any(k => d.targetType[k] == TARGET_TYPE.COLLECTIBLE && d.targetColor[k] == number);
            if (!ok) continue;
            kind[i] = K.None;
            return true;
        }
        return false;
    }

    private void MaybeRocket()
    {
        if (!HasTarget(TARGET_TYPE.ROCKET) || d.rocketToysMarkers.Count == 0) return;
        // Rockets already on the board count against the limit, and a settle adds one at most.
        if (kind.Count(k => k == K.Rocket) >= d.maxRockettoys) return;
        var c = d.rocketToysMarkers[rng.Next(d.rocketToysMarkers.Count)];
        var i = (h - 1) * w + c;
        // The rocket replaces a cube at the foot of the drawn column; if anything else lies there,
        // this settle brings none.
        if (kind[i] != K.Cube) return;
        for (var r = h - 2; r >= 0; r--)
        {
            var a = r * w + c;
            if (!storable[a]) continue;
            // Looks only at the nearest storable cell above, so that a new rocket is not put
            // straight under another.
            if (kind[a] == K.Rocket) return;
            break;
        }
        var rocketWeights = d.rockettoysWeight.Where((_, k) => d.rocketToys[k] >= ITEM_TYPE.ROCKET_1).ToArray();
        var total = rocketWeights.Sum();
        if (total <= 0) return;
        var pick = rng.Next(total);
        for (var k = 0; k < d.rocketToys.Count; k++)
            if ((pick -= d.rockettoysWeight[k]) < 0)
            {
                (kind[i], val[i]) = (K.Rocket, d.rocketToys[k] - ITEM_TYPE.ROCKET_1 + 1);
                return;
            }
    }
}
