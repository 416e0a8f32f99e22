using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

// The hint: while the player waits, find a move and wiggle its pieces after a delay; when there is
// no move, show the no-matches popup and recolour the movable plain cubes until a pair exists.
public sealed partial class itemGrid
{
    public const string HintAnimation = "HintAnimation";
    public const string NoMatchesPopupName = "NoMatchesdPopup(Clone)";

    /// <summary>Recolourings tried before a dead board is given up as lost.</summary>
    public const int MaxRegenerations = 200;

    /// <summary>Set when a board without any move stays dead however it is recoloured.</summary>
    public bool NoMovesLeft { get; private set; }

    // Set while a found hint wiggles. The settle loop starts a search at every pass, a fifth of a
    // second apart; a search must not cut short the hint on show (ShowHint searches again after it).
    private bool showingHint;

    /// <summary>Starts a hint search, unless one would end at once (as it does while another runs).</summary>
    public void Hint()
    {
        if (HintSearchEndsAtOnce()) return;
        CheckHint();
    }

    // The tests CheckHint makes before its first wait, which end it without changing anything: the
    // settle loop asks for a search five times a second, mostly while one already runs.
    private bool HintSearchEndsAtOnce() =>
        checkHintCall >= 1
        || Configuration.instance is not { showHint: true } || moveLeft < 1
        || (showingHint && HintStillStands());

    /// <summary>
    /// Looks for a move to hint at. On a board waiting for a tap that has one, this ends at once (a
    /// plain call, as most searches after a tap do); one that must wait for the board, or finds no
    /// move, goes on as a routine.
    /// </summary>
    public void CheckHint()
    {
        checkHintCall++;
        if (checkHintCall >= 2 || Configuration.instance is not { showHint: true } || moveLeft < 1
            || (showingHint && HintStillStands()))
        {
            checkHintCall--;
            return;
        }
        HideHint();
        var searched = false;
        if (state == GAME_STATE.WAITING_USER_SWAP && !lockSwap)
        {
            if (GetHintByRainbowItem() || GetHintByBreaker() || GetHintByColor())
            {
                RunRoutine(ShowHint());
                checkHintCall--;
                return;
            }
            searched = true;
        }
        if (searched) RunRoutine(NoMoveFound());
        else RunRoutine(HintWait.Begin(this));
    }

    // Spent waits for the board, reused: the settle loop asks for a search while pieces still move.
    private readonly Stack<HintWait> idleHintWaits = new();

    /// <summary>
    /// A search that waits, a frame at a time, until the board waits for a tap and is not locked, then
    /// searches: the hint on a move, else the no-matches road. A reusable step machine.
    /// </summary>
    private sealed class HintWait : IEnumerator
    {
        private itemGrid board = null!;
        private bool stateReached;

        public object? Current { get; private set; }

        public static HintWait Begin(itemGrid board)
        {
            var wait = board.idleHintWaits.Count > 0 ? board.idleHintWaits.Pop() : new HintWait();
            wait.board = board;
            wait.stateReached = false;
            wait.Current = null;
            return wait;
        }

        public bool MoveNext()
        {
            var b = board;
            // First the state, then the lock, each waited for in turn.
            if (!stateReached)
            {
                if (b.state != GAME_STATE.WAITING_USER_SWAP) return WaitAFrame();
                stateReached = true;
            }
            if (b.lockSwap) return WaitAFrame();
            if (b.GetHintByRainbowItem() || b.GetHintByBreaker() || b.GetHintByColor())
            {
                b.RunRoutine(b.ShowHint());
                b.checkHintCall--;
            }
            else b.RunRoutine(b.NoMoveFound());
            Current = null;
            board = null!;
            b.idleHintWaits.Push(this);
            return false;
        }

        private bool WaitAFrame()
        {
            Current = Wait.EndOfFrame;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // No move on the board: the no-matches popup, then recolouring until a pair exists.
    private IEnumerator NoMoveFound()
    {
        if (SceneObject.Find(NoMatchesPopupName) != null)
        {
            checkHintCall--;
            yield break;
        }
        yield return Wait.Seconds(2f);
        // A booster popup or a tap may have taken the board meanwhile: leave it to them.
        if (state != GAME_STATE.WAITING_USER_SWAP || lockSwap || HasAnyMove())
        {
            checkHintCall--;
            if (state == GAME_STATE.WAITING_USER_SWAP && !lockSwap) Hint();
            yield break;
        }

        state = GAME_STATE.NO_MATCHES_REGENERATING;
        lockSwap = true;
        AudioManager.instance?.PopupNoMatchesAudio();
        OpenNoMatchesPopup();
        yield return Wait.EndOfFrame;
        SceneObject.Find(NoMatchesPopupName)?.GetComponent<Popup>()?.Close();
        yield return Wait.EndOfFrame;

        NoMoveRegenerate();
        yield return Wait.EndOfFrame;
        var tries = 1;
        while (!GetHintByColor())
        {
            if (tries >= MaxRegenerations)
            {
                checkHintCall--;
                // No pair however the cubes are coloured: a special can still be tapped; with none
                // the level is lost rather than held locked for ever.
                if (HasMovableSpecial())
                {
                    state = GAME_STATE.WAITING_USER_SWAP;
                    lockSwap = false;
                }
                else LoseWithoutMoves();
                yield break;
            }
            NoMoveRegenerate();
            tries++;
            yield return Wait.EndOfFrame;
        }
        state = GAME_STATE.WAITING_USER_SWAP;
        FindMatches();
        checkHintCall--;
    }

    private bool HasMovableSpecial()
    {
        foreach (var node in nodes)
            if (PieceOf(node) is { } p && p.Movable() && p.IsBooster()) return true;
        return false;
    }

    private bool HasAnyMove()
    {
        var found = GetHintByRainbowItem() || GetHintByBreaker() || GetHintByColor();
        hintItems.Clear();
        return found;
    }

    private void OpenNoMatchesPopup()
    {
        if (noMatchesPopup is PopupOpener opener) opener.OpenPopup();
        else if (Resources.LoadTemplate(BoosterTemplates.NoMatchesPopup) is { } template)
        {
            var popup = SceneObject.Instantiate(template);
            var canvas = SceneObject.Find("Canvas");
            if (canvas != null) popup.SetParent(canvas, keepWorldPlacement: false);
            popup.GetComponent<Popup>()?.Open();
        }
    }

    /// <summary>
    /// A dead board that no recolouring can bring back: no moves for the player, and the lose road
    /// takes over (the lose popup, whose extra moves cannot help here either).
    /// </summary>
    private void LoseWithoutMoves()
    {
        NoMovesLeft = true;
        Log.Warn("no move can be made on this board however it is recoloured; the level is lost");
        state = GAME_STATE.WAITING_USER_SWAP;
        lockSwap = false;
        moveLeft = 0;
        FindMatches();
    }

    /// <summary>Wiggles the hinted pieces after the hint delay, once the board waits for a tap.</summary>
    public IEnumerator ShowHint() => HintShow.Begin(this);

    // Spent hint shows, reused: one starts after every tap's search (the first is made with the board).
    private readonly Stack<HintShow> idleHintShows = new([new HintShow()]);

    /// <summary>The hint's show as a reusable step machine: a new iterator each tap was garbage.</summary>
    private sealed class HintShow : IEnumerator
    {
        private enum Step { Start, WaitingForTap, Locked, Showing }

        private itemGrid board = null!;
        private Step step;

        public object? Current { get; private set; }

        public static HintShow Begin(itemGrid board)
        {
            var show = board.idleHintShows.Count > 0 ? board.idleHintShows.Pop() : new HintShow();
            show.board = board;
            show.step = Step.Start;
            show.Current = null;
            return show;
        }

        public bool MoveNext()
        {
            var b = board;
            switch (step)
            {
                case Step.Start:
                    b.showHintCall++;
                    if (b.showHintCall >= 2 || Configuration.instance is not { showHint: true } config)
                    {
                        b.showHintCall--;
                        return End();
                    }
                    return WaitThen(Step.WaitingForTap, config.hintDelay);
                case Step.WaitingForTap:
                    if (b.state != GAME_STATE.WAITING_USER_SWAP) return WaitThen(Step.WaitingForTap, 0.1f);
                    goto case Step.Locked;
                case Step.Locked:
                    if (b.lockSwap) return WaitThen(Step.Locked, 0.1f);
                    b.WiggleHint();
                    if (b.hintItems.Count > 0)
                    {
                        b.showingHint = true;
                        return WaitThen(Step.Showing, 1.5f);
                    }
                    return Finish();
                default:
                    b.showingHint = false;
                    return Finish();
            }
        }

        private bool WaitThen(Step next, float seconds)
        {
            step = next;
            Current = Wait.Seconds(seconds);
            return true;
        }

        private bool Finish()
        {
            board.showHintCall--;
            // Searches again; a show it starts takes another machine, as this one is not back yet.
            board.Hint();
            return End();
        }

        private bool End()
        {
            Current = null;
            board.idleHintShows.Push(this);
            board = null!;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // The hinted pieces wiggle; any other piece stops wiggling.
    private void WiggleHint()
    {
        foreach (var node in nodes)
        {
            var piece = node.item;
            if (piece == null || !piece.IsAlive || hintItems.Contains(piece)) continue;
            Tweens.Stop(piece.Object, HintAnimation);
            piece.Transform.LocalRotation = 0f;
        }
        foreach (var piece in hintItems)
        {
            if (piece == null || !piece.IsAlive) continue;
            // The piece straightens itself when the wiggle ends, in the life it wiggled in.
            Tweens.ShakeRotation(piece.Object, 50f, 1f).Named(HintAnimation).Eased(Ease.OutBack)
                .Completed(piece, Item.straightenAfterHint);
        }
    }


    private bool HintStillStands()
    {
        if (hintItems.Count == 0) return false;
        foreach (var piece in hintItems)
            if (piece == null || !piece.IsAlive || piece.destroying || piece.node == null || piece.node.item != piece) return false;
        return true;
    }

    public void HideHint()
    {
        showingHint = false;
        foreach (var piece in hintItems)
        {
            if (piece == null || !piece.IsAlive) continue;
            Tweens.Stop(piece.Object, HintAnimation);
            Tweens.Rotate(piece.Object, 0f, 0.2f);
        }
        hintItems.Clear();
    }

    private static Item? PieceOf(Node? cell) => cell?.item is { IsAlive: true } p ? p : null;

    public bool GetHintByRainbowItem()
    {
        hintItems.Clear();
        for (var i = 0; i < rows; i++)
        for (var j = 0; j < columns; j++)
        {
            var node = GetNode(i, j);
            var piece = PieceOf(node);
            if (piece == null || !piece.Movable() || piece.type != ITEM_TYPE.ITEM_COLORCONE) continue;
            if (MovableNeighbour(node!) == null) continue;
            hintItems.Add(piece);
            return true;
        }
        return false;
    }

    // Left, right, top, bottom: the order the searches try them in.
    private static Node? Side(Node node, int k) => k switch
    {
        0 => node.LeftNeighbor(),
        1 => node.RightNeighbor(),
        2 => node.TopNeighbor(),
        _ => node.BottomNeighbor(),
    };

    private static Item? MovableNeighbour(Node node)
    {
        for (var k = 0; k < 4; k++)
            if (PieceOf(Side(node, k)) is { } p && p.Movable()) return p;
        return null;
    }

    public bool GetHintByBreaker()
    {
        hintItems.Clear();
        for (var i = 0; i < rows; i++)
        for (var j = 0; j < columns; j++)
        {
            var node = GetNode(i, j);
            var piece = PieceOf(node);
            if (piece == null || !piece.Movable() || !ItemKinds.IsBreaker(piece.type)) continue;
            for (var k = 0; k < 4; k++)
            {
                var other = PieceOf(Side(node!, k));
                if (other == null || !other.Movable() || !ItemKinds.IsBreaker(other.type)) continue;
                hintItems.Add(other);
                hintItems.Add(piece);
                return true;
            }
        }
        return false;
    }

    public bool GetHintByColor()
    {
        hintItems.Clear();
        var stage = StageLoader.instance;
        if (stage == null) return false;
        var colours = Shuffle(stage.usingColors);
        foreach (var c in colours)
        for (var j = 0; j < columns; j++)
        for (var i = 0; i < rows; i++)
        {
            var node = GetNode(i, j);
            var piece = PieceOf(node);
            if (piece == null || !piece.Movable()) continue;
            if (TryPair(node, GetNode(i + 1, j), c)) return true;
            if (TryPair(GetNode(i - 1, j), node, c)) return true;
            if (TryPair(node, GetNode(i, j + 1), c)) return true;
            if (TryPair(node, GetNode(i, j - 1), c)) return true;
        }
        return false;
    }

    private bool TryPair(Node? first, Node? second, int colour)
    {
        CheckHintNode(first, colour, 0);
        CheckHintNode(second, colour, 0);
        if (hintItems.Count == 2) return true;
        hintItems.Clear();
        return false;
    }

    public void CheckHintNode(Node? node, int color, int needMove)
    {
        var piece = PieceOf(node);
        if (piece != null && piece.color == color && piece.Matchable()) hintItems.Add(piece);
    }

    public List<int> Shuffle(List<int> list)
    {
        for (var n = list.Count; n >= 2; n--)
        {
            var j = Rand.Range(0, n);
            (list[j], list[n - 1]) = (list[n - 1], list[j]);
        }
        return list;
    }

    public void NoMoveRegenerate()
    {
        var stage = StageLoader.instance;
        if (stage == null) return;
        foreach (var node in nodes)
        {
            var piece = PieceOf(node);
            if (piece == null || !piece.Movable() || !piece.IsCookie()) continue;
            var c = stage.RandomColor();
            if (c is < 1 or > 6) continue;
            piece.color = c;
            piece.ChangeSpriteAndType(c);
        }
    }
}
