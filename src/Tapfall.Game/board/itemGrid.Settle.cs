using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

// The settle loop: one run per FindMatches call. A run destroys the tapped group and charges the
// move, waits for the deaths, drops and refills, waits for the falls, collects, waits for the
// flights, then decides. While the board waits for a tap each run starts the next one 0.2 s later;
// `matching` counts the live runs so that only the last one decides.
public sealed partial class itemGrid
{
    // Runs and group lists are reused: the loop restarts every 0.2 s for as long as the level lasts.
    // The group lists are the world's, so each level does not make its own anew (a run holds a list
    // for each cell in a group, and its taps find them grown to the board's groups).
    private readonly Stack<SettleRun> idleRuns = new();
    private BoardSpares? spares;
    private BoardSpares Spares => spares ??= World.Service<BoardSpares>();
    private Stack<List<List<Item>>> idleGroupLists => Spares.GroupLists;
    private Stack<List<Item>> idleGroups => Spares.Groups;

    /// <summary>
    /// Every group of at least <paramref name="min"/> pieces, asked of each cell in board order: a
    /// group of k pieces is listed k times. The list is the caller's; <see cref="ReleaseMatches"/>
    /// hands it back for reuse.
    /// </summary>
    public List<List<Item>> GetMatches(FIND_DIRECTION direction, int min)
    {
        var list = idleGroupLists.Count > 0 ? idleGroupLists.Pop() : new List<List<Item>>();
        for (var k = 0; k < nodes.Count; k++)
        {
            var group = idleGroups.Count > 0 ? idleGroups.Pop() : new List<Item>(BoardSpares.GroupRoom);
            if (nodes[k].FindMatches(direction, min, group) && group.Count >= min && group.Count > 0) list.Add(group);
            else
            {
                group.Clear();
                idleGroups.Push(group);
            }
        }
        return list;
    }

    /// <summary>Takes back a list made by <see cref="GetMatches"/>; the caller must not use it afterwards.</summary>
    public void ReleaseMatches(List<List<Item>> list)
    {
        foreach (var group in list)
        {
            group.Clear();
            idleGroups.Push(group);
        }
        list.Clear();
        idleGroupLists.Push(list);
    }

    /// <summary>Starts a settle-loop run; its first step (destroying the tapped group) runs before this returns.</summary>
    public void FindMatches() => RunRoutine(DestroyMatches());

    /// <summary>A settle-loop run, not yet started.</summary>
    public IEnumerator DestroyMatches()
    {
        var run = idleRuns.Count > 0 ? idleRuns.Pop() : new SettleRun(this);
        run.Begin();
        return run;
    }

    /// <summary>True when all four goal counters are 0.</summary>
    public bool IsLevelCompleted() => target1Left == 0 && target2Left == 0 && target3Left == 0 && target4Left == 0;

    // Step 1: the groups of the run; the group holding the tapped piece dies and costs one move.
    private List<List<Item>> DestroyTappedGroup()
    {
        matching++;
        lockSwap = true;
        var groups = GetMatches(FIND_DIRECTION.NONE, 2);
        var charged = false;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            for (var p = 0; p < group.Count; p++)
            {
                var tapped = group[p].swapItem;
                if (tapped == null || !group.Contains(tapped)) continue;
                if (!charged)
                {
                    charged = true;
                    moveLeft--;
                    UITop?.DecreaseMoves(true);
                }
                for (var d = 0; d < group.Count; d++) group[d].Destroy(false);
            }
        }
        return groups;
    }

    // Step 7, once every wait is over. True when this run goes on to its end (step 8).
    private bool Decide(SettleRun run)
    {
        if (matching > 1)
        {
            matching--;
            return false;
        }
        if (state == GAME_STATE.WAITING_USER_SWAP && moveLeft >= 1)
        {
            if (!IsLevelCompleted() || huntering || GameOver)
            {
                run.restart = true;
                return true;
            }
            GameOver = true;
            RunRoutine(PreWinAutoPlay());
            AudioManager.instance?.GirlWowSound(Rand.Range(0, 11));
        }
        else if (state == GAME_STATE.WAITING_USER_SWAP && moveLeft == 0 && !huntering)
        {
            if (IsLevelCompleted() && !GameOver) Win();
            else if (!GameOver)
            {
                state = GAME_STATE.OPENING_POPUP;
                RunRoutine(Loser());
            }
        }
        return true;
    }

    // Goals met with the last move.
    private void Win()
    {
        GameOver = true;
        RecordWin();
        AdsManager?.ShowInter();
        state = GAME_STATE.OPENING_POPUP;
        OpenWinPopup();
        // Only the fee this level took comes back.
        if (Configuration.instance is { ArenaMode: true })
        {
            RefundArenaFee();
            ShowNewArenaPopup();
        }
        AudioManager.instance?.PopupWinAudio();
        AudioManager.instance?.GirlWowSound(Rand.Range(0, 11));
    }

    // Step 8: the praise popup after a big cascade.
    private void EndRun(List<List<Item>> groups)
    {
        matching--;
        var needed = Configuration.instance?.encouragingPopup ?? 0;
        if (dropTime >= needed && state == GAME_STATE.WAITING_USER_SWAP && !showingInspiringPopup && groups.Count >= 4 && !huntering)
            ShowInspiringPopup();
    }

    /// <summary>One settle-loop run as a reusable step machine, so the ever-restarting loop allocates nothing.</summary>
    private sealed class SettleRun : IEnumerator
    {
        private enum Step { First, Destroying, Dropping, Flying, Restarted, SecondRestart, Ending, Done }

        private readonly itemGrid board;
        private Step step;
        private int lastRead;
        private List<List<Item>>? groups;
        internal bool restart;

        public SettleRun(itemGrid board) => this.board = board;

        public object? Current { get; private set; }

        internal void Begin()
        {
            step = Step.First;
            restart = false;
            groups = null;
            Current = null;
        }

        public bool MoveNext()
        {
            var b = board;
            switch (step)
            {
                case Step.First:
                    groups = b.DestroyTappedGroup();
                    return WaitCounter(Step.Destroying, b.destroyingItems, lockWhileBusy: true);

                case Step.Destroying:
                    if (lastRead > 0) return WaitCounter(Step.Destroying, b.destroyingItems, lockWhileBusy: true);
                    b.lockSwap = false;
                    if (!b.merging && !b.huntering) b.Drop();
                    return WaitCounter(Step.Dropping, b.droppingItems);

                case Step.Dropping:
                    if (lastRead > 0) return WaitCounter(Step.Dropping, b.droppingItems);
                    b.CollectCollectible();
                    b.dropTime++;
                    return WaitCounter(Step.Flying, b.flyingItems);

                case Step.Flying:
                    if (lastRead > 0) return WaitCounter(Step.Flying, b.flyingItems);
                    if (!b.Decide(this)) return Finish();
                    if (restart) return WaitSeconds(Step.Restarted, 0.2f);
                    return End();

                case Step.Restarted:
                    b.FindMatches();
                    if (b.GenerateGingerbread()) return WaitSeconds(Step.SecondRestart, 0.2f);
                    b.Hint();
                    return End();

                case Step.SecondRestart:
                    b.FindMatches();
                    b.Hint();
                    return End();

                case Step.Ending:
                    b.lockSwap = false;
                    return Finish();

                default:
                    return false;
            }
        }

        // Reads the counter now and looks again at the end of the frame: always at least one frame.
        private bool WaitCounter(Step next, int value, bool lockWhileBusy = false)
        {
            lastRead = value;
            if (lockWhileBusy && value > 0) board.lockSwap = true;
            step = next;
            Current = Wait.EndOfFrame;
            return true;
        }

        private bool WaitSeconds(Step next, float seconds)
        {
            step = next;
            Current = Wait.Seconds(seconds);
            return true;
        }

        private bool End()
        {
            board.EndRun(groups!);
            return WaitSeconds(Step.Ending, 0.2f);
        }

        private bool Finish()
        {
            step = Step.Done;
            Current = null;
            if (groups != null) board.ReleaseMatches(groups);
            groups = null;
            board.idleRuns.Push(this);
            return false;
        }

        public void Reset() => Begin();
    }
}

/// <summary>
/// The board's spares, kept by the world across levels so that each level's board does not make its
/// own anew in its first cascades: the settle loop's group lists (each empty), the goal flights, the
/// hunters' swells, sweeps, stars and their arcs, the specials' firings, combinations and their
/// stripes' removals, the top bar's count-ups (each idle, holding no board), and the sweeps' list
/// of the pieces.
/// </summary>
public sealed class BoardSpares
{
    public BoardSpares(World world) { }

    internal readonly Stack<List<List<Item>>> GroupLists = new();
    internal readonly Stack<List<Item>> Groups = new();
    internal readonly Stack<itemGrid.GoalFlight> Flights = new();
    internal readonly Stack<itemGrid.StarFlight> Stars = new();
    internal readonly Stack<(Curve X, Curve Y)> Curves = new();
    internal readonly List<Item?> Pieces = new();
    internal readonly Stack<Item.Firing> Firings = new();
    internal readonly Stack<Item.Removal> Removals = new();
    internal readonly Stack<Item.HunterSwell> Swells = new();
    internal readonly Stack<itemGrid.HunterSweep> Sweeps = new();
    internal readonly Stack<Item.Combination> Combinations = new();
    internal readonly Stack<UITop.Tally> Tallies = new();

    // A group has two pieces at least: a board of this many cells holds at most half as many groups.
    internal const int GroupRoom = 16;

    /// <summary>
    /// Makes ahead what a board of this many cells takes in its first cascade: the match search's
    /// groups, and the flights of that many goal copies at once. What is already here counts.
    /// </summary>
    internal void Fill(int cells, int flights)
    {
        // Every cell of a board with few colours may stand in a group, each listed with its own list, and
        // runs overlap: one holds its lists until 0.2 s after the next has found its own, so up to three
        // runs hold lists at once.
        while (Groups.Count < 3 * cells) Groups.Push(new List<Item>(GroupRoom));
        while (GroupLists.Count < 3) GroupLists.Push(new List<List<Item>>(cells));
        foreach (var list in GroupLists) list.EnsureCapacity(cells);
        while (Flights.Count < flights) Flights.Push(new itemGrid.GoalFlight());
    }
}
