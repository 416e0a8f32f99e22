/*
 * Turns a firing piece into a sound, an effect and a round of Destroy calls on other pieces. The
 * blast methods get their cells from the board through the helpers under "the areas", and
 * DestroyArea passes the hit on, so a special caught in a blast goes through its own Destroy in
 * turn. The centre is read from this piece's node, so a blast has to run while node and board are
 * still set; without a board nothing is cleared. Line blasts also place stripe copies, which a
 * reused Removal routine deletes after a wait. Count feeds the same store counters as
 * CookieExplosion.
 */
using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// What each special clears when it fires, with its sound, its look and the mission counter of the
// daily missions. The areas themselves come from the board.
public sealed partial class Item
{
    // In front of the board.
    private const float FrontDepth = -12f;
    private const float StripeSeconds = 1f;

    // ---- death effects of plain pieces ----

    public void GingerbreadExplosion()
    {
        AudioManager.instance?.GingerbreadExplodeAudio();
        // The offset turns the type into a colour number from 1: ROCKET_1 gives 0 + 1 = 1. Outside
        // the range the piece makes its sound only.
        if (type is >= ITEM_TYPE.ROCKET_1 and <= ITEM_TYPE.ROCKET_6) Spawn(PiecePaths.CubeExplosion(type - ITEM_TYPE.ROCKET_1 + 1));
    }

    public void MarshmallowExplosion()
    {
        AudioManager.instance?.MarshmallowExplodeAudio();
        Spawn(Configuration.BreakableExplosion());
    }

    public void ChocolateExplosion()
    {
        AudioManager.instance?.ChocolateExplodeAudio();
        Spawn(Configuration.MineExplosion());
    }

    public void RockCandyExplosion()
    {
        AudioManager.instance?.RockCandyExplodeAudio();
        if (type is >= ITEM_TYPE.ROCK_CANDY_1 and <= ITEM_TYPE.ROCK_CANDY_6) Spawn(PiecePaths.CubeExplosion(type - ITEM_TYPE.ROCK_CANDY_1 + 1));
    }

    public void CollectibleExplosion() => AudioManager.instance?.CollectibleExplodeAudio();

    // ---- special explosions ----

    public void BombBreakerExplosion()
    {
        AudioManager.instance?.BombExplodeAudio();
        SpawnFront(Configuration.BreakerExplosion1());
        BombBreakerDestroy();
        // Counted once per blast, however many pieces it hits.
        Count("7");
    }

    public void MedBombExplosion()
    {
        AudioManager.instance?.MedBombBreakerAudio();
        SpawnFront(Configuration.RainbowExplosion());
        MedBombBreakerDestroy();
        Count("11");
    }

    public void BigBombExplosion()
    {
        AudioManager.instance?.BigBombBreakerAudio();
        SpawnFront(Configuration.RainbowExplosion());
        BigBombBreakerDestroy();
    }

    public void GiantBombExplosion()
    {
        AudioManager.instance?.BigBombBreakerAudio();
        SpawnFront(Configuration.RainbowExplosion());
        GiantBombBreakerDestroy();
    }

    /// <summary>
    /// Shares its sound and glow with the big and giant bombs; only the area asked from the board
    /// differs. None of the three raises a mission counter.
    /// </summary>
    public void MegaGiantBombExplosion()
    {
        AudioManager.instance?.BigBombBreakerAudio();
        SpawnFront(Configuration.RainbowExplosion());
        MegaGiantBombBreakerDestroy();
    }

    /// <summary>Sound and glow only: the whole-board wipe is started by the tap or the combination.</summary>
    public void RainbowExplosion()
    {
        AudioManager.instance?.RainbowExplodeAudio();
        Spawn(Configuration.RainbowExplosion());
    }

    public void ColumnBreakerExplosion()
    {
        AudioManager.instance?.ColRowBreakerExplodeAudio();
        // -1 stands for the piece's own column, which ColumnDestroy looks up from node.
        ColumnDestroy(-1);
        RemoveLater(Stripe(Configuration.ColumnBreakerAnimation1(), 0f));
        Spawn(Configuration.ColRowBreaker1());
        Count("8");
    }

    public void RowBreakerExplosion()
    {
        AudioManager.instance?.ColRowBreakerExplodeAudio();
        RowDestroy(-1);
        // The column template serves for rows too, turned by 90 degrees.
        RemoveLater(Stripe(Configuration.ColumnBreakerAnimation1(), 90f));
        Spawn(Configuration.ColRowBreaker1());
        Count("8");
    }

    public void XBreakerExplosion()
    {
        AudioManager.instance?.ColRowBreakerExplodeAudio();
        XBreakerDestroy();
        RemoveLater(Stripe(Configuration.ColumnBreakerAnimation1(), 45f));
        RemoveLater(Stripe(Configuration.ColumnBreakerAnimation1(), -45f));
        Spawn(Configuration.ColRowBreaker1());
        Count("9");
    }

    public void BigColumnBreakerExplosion()
    {
        AudioManager.instance?.ColRowBreakerExplodeAudio();
        // The neighbours are passed on without a range check. At j = 3 the columns are 2, 3 and 4;
        // at j = 0 the first call passes -1, which ColumnDestroy reads as the own column, so
        // column 0 is asked for twice. A piece whose destroying flag is still set ignores the
        // second hit.
        var j = node?.j ?? 0;
        ColumnDestroy(j - 1);
        ColumnDestroy(j);
        ColumnDestroy(j + 1);
        RemoveLater(Stripe(Configuration.BigColumnBreakerAnimation1(), 0f));
        Spawn(Configuration.ColRowBreaker1());
    }

    public void BigRowBreakerExplosion()
    {
        AudioManager.instance?.ColRowBreakerExplodeAudio();
        var i = node?.i ?? 0;
        RowDestroy(i - 1);
        RowDestroy(i);
        RowDestroy(i + 1);
        RemoveLater(Stripe(Configuration.BigColumnBreakerAnimation1(), 90f));
        Spawn(Configuration.ColRowBreaker1());
    }

    public void CrossBreakerExplosion()
    {
        AudioManager.instance?.ColRowBreakerExplodeAudio();
        ColumnDestroy(-1);
        RowDestroy(-1);
        RemoveLater(Stripe(Configuration.ColumnBreakerAnimation1(), 0f));
        RemoveLater(Stripe(Configuration.ColumnBreakerAnimation1(), 90f));
        Spawn(Configuration.ColRowBreaker1());
    }

    public void BigCrossBreakerExplosion()
    {
        AudioManager.instance?.ColRowBreakerExplodeAudio();
        // Both indices are read before the first blast, so the six calls share one centre even if
        // node changes meanwhile. The three columns and three rows overlap in up to nine cells,
        // where the destroying flag makes Destroy return on the second hit.
        var (i, j) = (node?.i ?? 0, node?.j ?? 0);
        ColumnDestroy(j - 1);
        ColumnDestroy(j);
        ColumnDestroy(j + 1);
        RowDestroy(i - 1);
        RowDestroy(i);
        RowDestroy(i + 1);
        RemoveLater(Stripe(Configuration.ColumnBreakerAnimation1(), 0f));
        // Keeps the piece's own depth, so the wide stripe is not moved to FrontDepth like the two
        // narrow ones.
        RemoveLater(Stripe(Configuration.BigColumnBreakerAnimation1(), 0f, front: false));
        RemoveLater(Stripe(Configuration.ColumnBreakerAnimation1(), 45f));
        Spawn(Configuration.ColRowBreaker1());
    }

    public void GiantCrossBreakerExplosion() => BigCrossBreakerExplosion();

    // Never called in play; kept for the pair operations of a two-piece move.
    public void BombXBreakerExplosion()
    {
        // Both blasts run in full, so one call raises counter "7" and counter "9".
        BombBreakerExplosion();
        XBreakerExplosion();
    }

    public void CrossXBreakerExplosion()
    {
        CrossBreakerExplosion();
        XBreakerExplosion();
    }

    public void col_BreakerExplosion() => ColumnBreakerExplosion();
    public void row_BreakerExplosion() => RowBreakerExplosion();

    // ---- the areas ----

    public void BombBreakerDestroy() => DestroyArea(node != null ? board?.ItemAround(node) : null);
    /// <summary>
    /// Without a node the board is not asked at all, and DestroyArea ignores the null.
    /// </summary>
    public void MedBombBreakerDestroy() => DestroyArea(node != null ? board?.ItemAroundMed(node) : null);
    public void BigBombBreakerDestroy() => DestroyArea(node != null ? board?.ItemAroundBig(node) : null);
    public void GiantBombBreakerDestroy() => DestroyArea(node != null ? board?.ItemAroundGiant(node) : null);
    public void MegaGiantBombBreakerDestroy() => DestroyArea(node != null ? board?.ItemAroundMegaGiant(node) : null);
    public void XBreakerDestroy() => DestroyArea(node != null ? board?.XCrossItems(node) : null);

    /// <summary>Every piece of a column; -1 is this piece's own column.</summary>
    public void ColumnDestroy(int col) => DestroyArea(board?.ColumnItems(col == -1 ? node?.j ?? -1 : col));

    /// <summary>Every piece of a row; -1 is this piece's own row.</summary>
    public void RowDestroy(int row) => DestroyArea(board?.RowItems(row == -1 ? node?.i ?? -1 : row));

    /// <summary>
    /// Hits the live pieces of an area, then hands the list back to the board. Destroy(false)
    /// spares collectibles.
    /// </summary>
    private void DestroyArea(List<Item?>? area)
    {
        if (area == null) return;
        // Entries can be null, and an earlier hit in this loop may already have removed a later
        // piece, so IsAlive is tested at each turn.
        foreach (var piece in area)
            if (piece != null && piece.IsAlive) piece.Destroy(false);
        // Only after the loop: a hit can set off another blast that asks the board for an area,
        // and changing this list during the foreach would throw. The list must not be used after
        // this call.
        board?.ReleaseArea(area);
    }

    // ---- looks ----

    private void Spawn(string path) => Effects.Spawn(path, Transform.Position);

    private void SpawnFront(string path)
    {
        var p = Transform.Position;
        Effects.Spawn(path, new Vector3(p.X, p.Y, FrontDepth));
    }

    /// <summary>A stripe copy at the piece, turned about the axis towards the viewer; null when the template is missing.</summary>
    private SceneObject? Stripe(string path, float degrees, bool front = true)
    {
        var stripe = Resources.Instantiate(path);
        if (stripe == null) return null;
        var p = Transform.Position;
        stripe.Transform.Position = new Vector3(p.X, p.Y, front ? FrontDepth : p.Z);
        stripe.Transform.LocalRotation = degrees;
        return stripe;
    }

    /// <summary>Deletes a stripe after a second; the board hosts the wait, since this piece is about to go.</summary>
    private void RemoveLater(SceneObject? stripe)
    {
        if (stripe == null) return;
        var host = board is { IsAlive: true } b ? (Component)b : this;
        var spares = World.Service<BoardSpares>();
        // Takes a finished Removal if one is spare, otherwise makes one that will join the spares
        // when it ends.
        host.RunRoutine((spares.Removals.Count > 0 ? spares.Removals.Pop() : new Removal(spares)).Begin(stripe, StripeSeconds));
    }

    /// <summary>A stripe's wait and removal, reused (every line blast makes one); also when stopped early.</summary>
    internal sealed class Removal(BoardSpares spares) : IEnumerator, IDisposable
    {
        private SceneObject? obj;
        private float seconds;
        private bool waited;

        public object? Current { get; private set; }

        /// <summary>
        /// Resets all state, because a reused instance still has waited set from its last run and
        /// would delete the new stripe at the first step.
        /// </summary>
        internal Removal Begin(SceneObject stripe, float wait)
        {
            obj = stripe;
            seconds = wait;
            waited = false;
            Current = null;
            return this;
        }

        /// <summary>
        /// Takes two steps: the first hands out the wait and returns true, the second removes the
        /// stripe and returns false.
        /// </summary>
        public bool MoveNext()
        {
            if (obj == null) return false;
            if (!waited)
            {
                waited = true;
                Current = Wait.Seconds(seconds);
                return true;
            }
            Dispose();
            return false;
        }

        public void Dispose()
        {
            // A null obj marks an instance that is already finished. Without this check a second
            // Dispose would push it twice, and two stripes could then share one Removal.
            if (obj == null) return;
            // The stripe may have gone before the wait ended.
            if (obj.IsAlive) obj.Destroy();
            obj = null;
            Current = null;
            spares.Removals.Push(this);
        }

        /// <summary>
        /// Reuse goes through Begin, which needs a new stripe.
        /// </summary>
        public void Reset() => throw new NotSupportedException();
    }

    private void Count(string key)
    {
        // Blasts after the game is over don't count; a piece without a board still does.
        if (board is { GameOver: true }) return;
        CountMission(key);
    }
}
