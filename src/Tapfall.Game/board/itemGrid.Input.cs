using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

// The board's input, every frame: the tutorial hooks, the tap gate and the back key. A tap only
// flags the piece under the pointer; the piece resolves it on its own next update.
public sealed partial class itemGrid
{
    protected override void OnUpdate()
    {
        if (instance != this) return;
        var input = World.Input;
        var config = Configuration.instance;
        var paused = config is { pause: true };

        TutorialInput(input, paused);

        if (TapGateOpen(paused))
        {
            if (config is { touchIsSwallowed: true }) return;
            // A touch that an open popup or any other widget took is not a board tap, whatever lies under it.
            if (!UserInterface.PointerOverInterface) TakeTap(input);
            ResetSize();
        }
        if (input.KeyDown(Key.Escape)) BackKey();
    }

    /// <summary>Whether the board takes a tap in this frame.</summary>
    public bool TapGateOpen(bool paused) =>
        state == GAME_STATE.WAITING_USER_SWAP && !lockSwap && moveLeft >= 1 && !paused && !huntering && !lockSwapHelp;

    private void TakeTap(InputState input)
    {
        if (booster != BOOSTER_TYPE.NONE)
        {
            if (!input.PointerUp) return;
            var target = ItemUnderPointer(out _);
            if (target != null) DestroyBoosterItems(target);
            return;
        }
        // A press and a release in one frame count as a press only.
        if (input.PointerDown)
        {
            var pressed = ItemUnderPointer(out _);
            if (pressed != null) pressed.drag = false;
        }
        else if (input.PointerUp)
        {
            var tapped = ItemUnderPointer(out _);
            if (tapped != null) Flag(tapped);
        }
    }

    private void Flag(Item piece)
    {
        piece.drag = true;
        piece.mousePostion = piece.GetMousePosition();
        piece.deltaPosition = default;
        skipGenerateGingerbread = false;
        balanced = false;
        movingGingerbread = false;
        generatingGingerbread = false;
    }

    /// <summary>The piece whose collider is on top under the pointer; <paramref name="anyCollider"/> tells whether there was a collider at all.</summary>
    public Item? ItemUnderPointer(out bool anyCollider)
    {
        var hit = Pick.AtScreen(World.Input.PointerPosition);
        anyCollider = hit != null;
        if (hit == null) return null;
        var piece = hit.Object.GetComponent<Item>();
        return piece != null && piece.IsAlive ? piece : null;
    }

    private void TutorialInput(InputState input, bool paused)
    {
        // Every press is followed, one over no piece too: else its release over a piece outside the
        // tutorial would pass as an ordinary tap.
        if (helpBoard && _StateHelp == StateHelp.None && input.PointerDown)
        {
            var piece = ItemUnderPointer(out _);
            _StateHelp = StateHelp.Dragging;
            lockSwapHelp = !(paused || (piece != null && TutorialCubesList.Contains(piece)));
        }

        if (helpBoard && _State == State.Dragging && input.PointerHeld) lockSwapHelp = true;
        // A block left over from a finished tutorial ends with the next touch.
        else if (!helpBoard && lockSwapHelp && input.PointerHeld) lockSwapHelp = false;

        if (helpBoard && _StateHelp == StateHelp.Dragging && input.PointerUp)
        {
            _StateHelp = StateHelp.None;
            var piece = ItemUnderPointer(out var any);
            if (!any) return;
            touchedItem = piece;
            if (paused || (piece != null && TutorialCubesList.Contains(piece))) lockSwapHelp = false;
            else
            {
                lockSwapHelp = true;
                FocusObject();
            }
        }
    }

    /// <summary>Back to the map, from any board state.</summary>
    private void BackKey()
    {
        AudioManager.instance?.ButtonClickAudio();
        Transition.LoadLevel(MapBuilder.Name, 0.1f, Color.Black);
        AdsManager?.ShowInter();
        if (AI.instance is { } ai) ai.WinLevel = 0;
    }

    // ---- pointer-event handlers, for binding on the scene; the per-frame gate alone takes taps ----

    public void InitDrag()
    {
        ItemUnderPointer(out var any);
        if (any) _State = State.Dragging;
    }

    public void MoveCamera()
    {
        var piece = ItemUnderPointer(out _);
        if (piece != null) piece.drag = false;
    }

    public void FinishDrag()
    {
        _State = State.None;
        if (!lockSwapHelp) RunRoutine(Clicked());
    }

    /// <summary>A release on the board: flags the piece under it, or fires the chosen booster on it.</summary>
    public IEnumerator Clicked() => Click.Begin(this);

    // Spent clicks, reused: one runs for every release on the board.
    private readonly Stack<Click> idleClicks = new();

    /// <summary>What a release does, as a reusable step machine: a new iterator each tap was garbage.</summary>
    private sealed class Click : IEnumerator
    {
        private itemGrid board = null!;
        private bool waited;

        public object? Current { get; private set; }

        public static Click Begin(itemGrid board)
        {
            var click = board.idleClicks.Count > 0 ? board.idleClicks.Pop() : new Click();
            click.board = board;
            click.waited = false;
            click.Current = null;
            return click;
        }

        public bool MoveNext()
        {
            var b = board;
            if (!waited)
            {
                if (b.booster == BOOSTER_TYPE.NONE)
                {
                    var piece = b.ItemUnderPointer(out var any);
                    if (any)
                    {
                        if (CameraSize.instance is { } camera) camera.MinElastic = true;
                        if (piece != null)
                        {
                            b.Flag(piece);
                            waited = true;
                            Current = Wait.Seconds(0.1f);
                            return true;
                        }
                    }
                }
                else if (b.World.Input.PointerUp)
                {
                    var piece = b.ItemUnderPointer(out _);
                    if (piece != null) b.DestroyBoosterItems(piece);
                    return End();
                }
            }
            b.ResetSize();
            return End();
        }

        private bool End()
        {
            Current = null;
            board.idleClicks.Push(this);
            board = null!;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public void resetboard()
    {
        state = GAME_STATE.WAITING_USER_SWAP;
        lockSwap = false;
        huntering = false;
        if (Configuration.instance is { } config) config.pause = false;
    }
}
