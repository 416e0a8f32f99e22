using Tapfall.Game;

namespace Tapfall.Tools;

// The model as the planning player uses it: a copy of a live board, the taps it offers, one tap and
// its settle, and a quick reading of how far the goals are. Touching specials combine here (the
// greedy model player above leaves them out, and the generator's layouts rest on it as it is).
public sealed partial class LevelSimulator
{
    private bool combine;

    /// <summary>A tap the board offers: a group of two or more (by the cell to tap) or a special.</summary>
    /// <summary>A tap the board offers: a group of two or more (by the cell to tap) or a special, with a quick worth for the goals.</summary>
    public readonly record struct Candidate(int Cell, bool Special, int Size, int Colour, double Worth);

    /// <summary>A model for the planner: touching specials combine when one of them is tapped.</summary>
    public static LevelSimulator ForPlanning(LevelData data, int seed)
    {
        var model = new LevelSimulator(data, seed) { combine = true };
        model.Setup();
        return model;
    }

    public int Width => w;
    public int Height => h;

    /// <summary>Goal units left over all goals.</summary>
    public int GoalsLeft()
    {
        var sum = 0;
        for (var k = 0; k < 4; k++) sum += Math.Max(0, left[k]);
        return sum;
    }

    /// <summary>Takes the pieces, waffles, cages and goals of a live board (its cells are read, never changed).</summary>
    public void Load(itemGrid board)
    {
        left[0] = board.target1Left;
        left[1] = board.target2Left;
        left[2] = board.target3Left;
        left[3] = board.target4Left;
        for (var r = 0; r < h; r++)
            for (var c = 0; c < w; c++)
            {
                var i = r * w + c;
                var node = r < board.Rows && c < board.Columns ? board.GetNode(r, c) : null;
                var piece = node?.item;
                waffle[i] = node?.waffle != null ? Math.Max(1, (int)node.waffle.type) : 0;
                cage[i] = node?.cage != null;
                (kind[i], val[i]) = piece == null || !piece.IsAlive || piece.destroying ? (K.None, 0) : Live(piece);
            }
    }

    // A live piece: the kinds a level file never holds, and the colour a random piece came out in.
    private (K, int) Live(Item piece)
    {
        var t = piece.type;
        if (ItemKinds.IsColorHunter(t)) return (K.Hunter, t - ITEM_TYPE.ITEM_COLORHUNTER1 + 1);
        return t switch
        {
            ITEM_TYPE.ITEM_MEDBOMB => (K.Med, 0),
            ITEM_TYPE.ITEM_BIGBOMB => (K.Big, 0),
            ITEM_TYPE.ITEM_RAMDOM or ITEM_TYPE.ROCKET_RANDOM or ITEM_TYPE.ROCK_CANDY_RANDOM => (Create(t).Item1, piece.color),
            _ => Create(t),
        };
    }

    /// <summary>The taps on the board: each special out of a cage, each group of two or more once.</summary>
    public void Candidates(List<Candidate> into)
    {
        into.Clear();
        if (seenScratch.Length != n) seenScratch = new bool[n];
        Array.Clear(seenScratch);
        for (var i = 0; i < n; i++)
        {
            if (kind[i] == K.None || seenScratch[i]) continue;
            if (IsSpecial(kind[i]))
            {
                if (!cage[i]) into.Add(new Candidate(i, true, 1, val[i], 10));
                continue;
            }
            if (!Matchable(kind[i])) continue;
            var group = Group(i, seenScratch);
            if (group.Count < 2) continue;
            // The special a group leaves appears where it was tapped: low on the board it clears the most.
            var tap = -1;
            foreach (var g in group)
                if (!cage[g]) tap = Math.Max(tap, g);
            if (tap >= 0) into.Add(new Candidate(tap, false, group.Count, val[i], QuickWorth(group, val[i])));
        }
    }

    /// <summary>
    /// What a group does for the goals at a glance (no tap played): its cubes of a wanted colour, the
    /// waffles and cages under it, the obstacles beside it, the cells under a collectible; its size a little.
    /// </summary>
    private double QuickWorth(List<int> group, int colour)
    {
        bool waffles = HasTarget(TARGET_TYPE.WAFFLE), cages = HasTarget(TARGET_TYPE.LOCK), drops = HasTarget(TARGET_TYPE.COLLECTIBLE);
        var worth = 0.3 * group.Count + (group.Count >= 5 ? 1.5 : 0);
        if (WantsColour(colour)) worth += 3 * group.Count;
        foreach (var g in group)
        {
            if (waffles && waffle[g] > 0) worth += 3;
            if (cages && cage[g]) worth += 3;
            if (drops)
                for (var r = g / w - 1; r >= 0; r--)
                    if (kind[r * w + g % w] == K.Coll)
                    {
                        worth += 2;
                        break;
                    }
            foreach (var nb in Neighbours(g))
                if (kind[nb] is K.Marsh or K.Mine || (kind[nb] == K.Lego && val[nb] == colour)) worth += 3;
        }
        return worth;
    }

    /// <summary>
    /// Plays on with the quick rule (the candidate of most <see cref="Candidate.Worth"/>) until
    /// <paramref name="moves"/> moves are spent or the goals are met; the moves spent.
    /// </summary>
    public int Rollout(int moves, List<Candidate> scratch)
    {
        var spent = 0;
        for (var step = 0; step < 2 * moves + 4 && spent < moves && GoalsLeft() > 0; step++)
        {
            Candidates(scratch);
            if (scratch.Count == 0) break;
            var best = scratch[0];
            foreach (var c in scratch)
                if (c.Worth > best.Worth) best = c;
            if (!best.Special) spent++;
            Play(best, settle: true);
        }
        return spent;
    }

    private bool[] seenScratch = [];

    /// <summary>Plays a tap in the model and lets the board settle (refill drawn from the model's seed).</summary>
    public void Play(Candidate tap, bool settle)
    {
        Tap(tap.Cell);
        if (settle) Settle();
    }

    /// <summary>Sets the draws of the next refills, so each look-ahead of one decision sees the same ones.</summary>
    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>A copy of the model's board and goals, to come back to after a look-ahead.</summary>
    public sealed class Snapshot
    {
        internal K[] Kind = [];
        internal int[] Val = [], Waffle = [], Left = new int[4];
        internal bool[] Cage = [];
    }

    public Snapshot NewSnapshot() => new() { Kind = new K[n], Val = new int[n], Waffle = new int[n], Cage = new bool[n] };

    public void Save(Snapshot s)
    {
        Array.Copy(kind, s.Kind, n);
        Array.Copy(val, s.Val, n);
        Array.Copy(waffle, s.Waffle, n);
        Array.Copy(cage, s.Cage, n);
        Array.Copy(left, s.Left, 4);
    }

    public void Restore(Snapshot s)
    {
        Array.Copy(s.Kind, kind, n);
        Array.Copy(s.Val, val, n);
        Array.Copy(s.Waffle, waffle, n);
        Array.Copy(s.Cage, cage, n);
        Array.Copy(s.Left, left, 4);
    }

    /// <summary>
    /// How near the goals left are: each open waffle, cage or obstacle that the next tap can reach (in
    /// or beside a group of two or more, or in a special's way), goal cubes in groups, collectibles by
    /// how far they have come down; and the specials standing by, each worth a little.
    /// </summary>
    public double Outlook()
    {
        if (seenScratch.Length != n) seenScratch = new bool[n];
        if (reach.Length != n) reach = new bool[n];
        Array.Clear(reach);
        Array.Clear(seenScratch);
        double specials = 0, goalCubes = 0;
        bool wantWaffle = HasTarget(TARGET_TYPE.WAFFLE), wantCage = HasTarget(TARGET_TYPE.LOCK);
        for (var i = 0; i < n; i++)
        {
            if (IsSpecial(kind[i]))
            {
                specials += kind[i] switch { K.Bomb => 1.0, K.Row or K.Col => 1.2, K.Cross => 1.4, K.Med => 1.8, K.Big or K.Hunter => 2.2, K.Cone => 3.0, _ => 1.0 };
                if (!cage[i]) MarkArea(i);
                continue;
            }
            if (kind[i] == K.None || seenScratch[i] || !Matchable(kind[i])) continue;
            var group = Group(i, seenScratch);
            if (group.Count < 2) continue;
            if (kind[i] == K.Cube && WantsColour(val[i])) goalCubes += group.Count;
            foreach (var g in group)
            {
                reach[g] = true;
                foreach (var nb in Neighbours(g))
                    if (kind[nb] is K.Marsh or K.Mine || (kind[nb] == K.Lego && val[nb] == val[i])) reach[nb] = true;
            }
        }
        double open = 0, reached = 0;
        for (var i = 0; i < n; i++)
        {
            var goal = (wantWaffle && waffle[i] > 0) || (wantCage && cage[i])
                || (kind[i] == K.Marsh && HasTarget(TARGET_TYPE.BREAKABLE)) || (kind[i] == K.Mine && HasTarget(TARGET_TYPE.TOYMINE))
                || (kind[i] == K.Lego && HasTarget(TARGET_TYPE.ROCK_CANDY));
            if (!goal) continue;
            open++;
            if (reach[i]) reached++;
        }
        var fall = 0.0;
        if (HasTarget(TARGET_TYPE.COLLECTIBLE))
            for (var i = 0; i < n; i++)
                if (kind[i] == K.Coll) fall += (double)(i / w) / Math.Max(1, h - 1);
        return reached - 0.15 * open + 0.2 * Math.Min(goalCubes, Left(TARGET_TYPE.ITEM)) + 0.6 * specials + fall;
    }

    private bool[] reach = [];

    private bool WantsColour(int colour)
    {
        for (var k = 0; k < 4; k++)
            if (d.targetType[k] == TARGET_TYPE.ITEM && left[k] > 0 && d.targetColor[k] == colour) return true;
        return false;
    }

    private void MarkArea(int i)
    {
        int r = i / w, c = i % w;
        switch (kind[i])
        {
            case K.Row: for (var j = 0; j < w; j++) reach[r * w + j] = true; break;
            case K.Col: for (var j = 0; j < h; j++) reach[j * w + c] = true; break;
            case K.Cone: Array.Fill(reach, true); break;
            case K.Hunter:
                for (var j = 0; j < n; j++)
                    if (kind[j] == K.Cube && val[j] == val[i]) reach[j] = true;
                break;
            default:
                var half = kind[i] switch { K.Med => 2, K.Big => 3, K.Cross => 1, _ => 1 };
                for (var rr = Math.Max(0, r - half); rr <= Math.Min(h - 1, r + half); rr++)
                    for (var cc = Math.Max(0, c - half); cc <= Math.Min(w - 1, c + half); cc++) reach[rr * w + cc] = true;
                break;
        }
    }

    // ---- touching specials ----

    /// <summary>
    /// A tapped special with specials beside it: they merge into one larger blast on the tapped cell
    /// (a rainbow clears the board, a hunter takes its colour, lines and bombs widen each other).
    /// False when no special touches it.
    /// </summary>
    private bool Combination(int cell)
    {
        var parts = new List<K> { kind[cell] };
        var hunted = new List<int>();
        if (kind[cell] == K.Hunter) hunted.Add(val[cell]);
        foreach (var nb in Neighbours(cell))
        {
            if (!IsSpecial(kind[nb]) || cage[nb]) continue;
            parts.Add(kind[nb]);
            if (kind[nb] == K.Hunter) hunted.Add(val[nb]);
            kind[nb] = K.None;
        }
        if (parts.Count < 2) return false;
        int r = cell / w, c = cell % w;
        kind[cell] = K.None;
        var lines = parts.Count(p => p is K.Row or K.Col);
        var crosses = parts.Count(p => p == K.Cross);
        var bombs = parts.Where(p => p is K.Bomb or K.Med or K.Big).Select(p => p switch { K.Med => 2, K.Big => 3, _ => 1 }).ToList();
        hit.Clear();
        if (parts.Contains(K.Cone))
        {
            for (var j = 0; j < n; j++) Destroy(j);
        }
        else if (hunted.Count > 0)
        {
            foreach (var colour in hunted.Count > 1 ? hunted.Concat(new[] { MostColour() }) : hunted)
                for (var j = 0; j < n; j++)
                    if (kind[j] == K.Cube && val[j] == colour) Destroy(j);
        }
        else if (lines > 0 && bombs.Count > 0)
        {
            for (var k = -1; k <= 1; k++)
            {
                if (r + k >= 0 && r + k < h) for (var j = 0; j < w; j++) Destroy((r + k) * w + j);
                if (c + k >= 0 && c + k < w) for (var j = 0; j < h; j++) Destroy(j * w + c + k);
            }
        }
        else if (lines + crosses > 0)
        {
            for (var j = 0; j < w; j++) Destroy(r * w + j);
            for (var j = 0; j < h; j++) Destroy(j * w + c);
            if (crosses > 0) firing.Enqueue((cell, K.Cross, 0));
        }
        else Square(r, c, Math.Min(4, bombs.Sum() + 1));
        Fire();
        return true;
    }

    private int MostColour()
    {
        var counts = new int[7];
        for (var j = 0; j < n; j++)
            if (kind[j] == K.Cube) counts[val[j]]++;
        var best = 1;
        for (var k = 2; k <= 6; k++)
            if (counts[k] > counts[best]) best = k;
        return best;
    }
}
