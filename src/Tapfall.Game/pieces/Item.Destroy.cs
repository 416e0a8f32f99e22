using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// How a piece dies: Destroy starts the death and raises the board's busy counter; the shrink's
// start counts the piece and shows its effect; its end scores, leaves the chosen special in the
// cell, lowers the counters and removes the piece.
public sealed partial class Item
{
    // The mission counters of the daily missions, by cube colour 1..6.
    private static readonly string[] missionKeys = ["1", "2", "3", "4", "5", "6"];
    private static readonly string[] colourKeys = ["BlueBox", "GreenBox", "OrangeBox", "Sari", "RedBox", "YellowBox"];

    public void Destroy(bool forced)
    {
        if (IsCollectible() && !forced) return;
        if (destroying) return;
        destroying = true;
        if (node?.cage != null)
        {
            // The cage takes the hit; the piece lives on and can be hit again after a moment.
            node.CageExplode();
            return;
        }
        if (board != null)
        {
            board.destroyingItems++;
            deathRaised = true;
        }
        // Specials swell and fire in turn and hunters sweep, unless the board's flags say at once.
        if (StartOwnFiring()) return;
        Tweens.Scale(Object, Vector3.Zero, 0f).Eased(Ease.Linear)
            .Started(this, startDestroy).Completed(this, completeDestroy);
    }

    /// <summary>The first frame of a death: the waffle under it, its goal, the obstacles beside it, its effect.</summary>
    public void OnStartDestroy()
    {
        if (!BeginDeathStart()) return;
        if (node != null) node.WaffleExplode();
        board?.CollectItem(this);
        board?.DestroyNeighborItems(this);
        DeathEffect();
    }

    public void CookieExplosion()
    {
        AudioManager.instance?.CookieCrushAudio();
        var colour = ItemKinds.CubeColour(type);
        if (colour == 0) return;
        Effects.Spawn(PiecePaths.CubeExplosion(colour), Transform.Position);
        if (board is { GameOver: true }) return;
        CountMission(missionKeys[colour - 1]);
        CountMission(colourKeys[colour - 1]);
    }

    // Counted in memory only: writing the store for every piece put a disk write in most cascade
    // frames. The board writes the counters when it goes (see itemGrid.OnDestroy), and pause and quit
    // write whatever is pending.
    private static void CountMission(string key) => Store.SetInt(key, Store.GetInt(key, 0) + 1);

    /// <summary>The end of a death: score, the piece left behind, the counters, the object removed.</summary>
    public void OnCompleteDestroy()
    {
        // Score and the piece left behind once only, also when a shrink ends a second time.
        var first = BeginDeathEnd();
        var grid = board;
        if (first && grid != null)
        {
            var config = Configuration.instance;
            var points = grid.state == GAME_STATE.PRE_WIN_AUTO_PLAYING ? config?.finishedScoreItem ?? 0 : config?.scoreItem ?? 0;
            grid.score += grid.dropTime * points;
            grid.UITop?.UpdateProgressBar(grid.score);
            grid.UITop?.UpdateScoreAmount(grid.score);
        }

        if (first) LeaveBehind();

        if (destroying) EndDeath();
        if (grid != null && grid.merging) grid.merging = false;
    }

    private void LeaveBehind()
    {
        var cell = node;
        if (cell == null) return;
        if (next != ITEM_TYPE.NONE)
        {
            if (nextSound) NextSound(next);
            cell.GenerateItem(next);
            return;
        }
        var stepDown = type switch
        {
            ITEM_TYPE.MINE_4_LAYER => ITEM_TYPE.MINE_3_LAYER,
            ITEM_TYPE.MINE_3_LAYER => ITEM_TYPE.MINE_2_LAYER,
            ITEM_TYPE.MINE_2_LAYER => ITEM_TYPE.MINE_1_LAYER,
            _ => ITEM_TYPE.NONE,
        };
        if (stepDown != ITEM_TYPE.NONE)
        {
            cell.GenerateItem(stepDown);
            if (cell.item is { IsAlive: true } mine && mine != this && board != null)
                mine.Transform.LocalPosition = board.NodeLocalPosition(cell.i, cell.j);
            return;
        }
        if (cell.item == this) cell.item = null;
    }

    private static void NextSound(ITEM_TYPE special)
    {
        var audio = AudioManager.instance;
        if (audio == null) return;
        switch (special)
        {
            case ITEM_TYPE.ITEM_COLORCONE:
                audio.RainbowAudio();
                break;
            case ITEM_TYPE.ITEM_BOMB or ITEM_TYPE.ITEM_BIGBOMB or ITEM_TYPE.ITEM_MEDBOMB or ITEM_TYPE.ITEM_CROSS:
            case >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6:
                audio.BombBreakerAudio();
                break;
            case ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW:
                audio.ColRowBreakerAudio();
                break;
        }
    }
}
