using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// A simple seeded player of the whole game. In the start scene it presses Play; on the map it closes
/// what stands in the way (help, messages, pages), presses PLAY and the pre-level popup's Play, and
/// when no life is left takes one from the LifeBox, watches the free-play advertisement, buys the
/// refill, or waits for the timer. While the board waits for a tap it taps a group of touching
/// specials, else a special, else the largest same-colour group, counting what a group does for the
/// goals left as if it were larger (ties broken by its own seeded draw). On the win screen it clicks
/// Next; out of moves it takes the advertised moves while they are offered, else gives up and
/// replays; gift boxes, help and notices that open over a screen are taken or closed. Advertisements
/// on screen are waited out. Every tap is a press
/// and a release of the primary pointer at its place on the screen, laid over the window's input, so
/// it goes the way a mouse click goes.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Frames to watch a tap's piece before calling the tap one that did nothing.</summary>
    private const int IdleFrames = 30;

    /// <summary>Frames the board must stay at rest before a tap: longer than the 0.2 s a finished sweep waits before it refills.</summary>
    public const int SettleFrames = 15;

    /// <summary>Game seconds an end-of-level popup is left to open before its button is clicked (and between clicks).</summary>
    public const float RetryDelay = 1f;

    // Room for the largest board, so the first choice on a board grows nothing.
    private const int Cells = LevelValidator.MaxRows * LevelValidator.MaxColumns;
    private readonly List<Item> group = new(Cells);
    private readonly HashSet<Handle<Item>> didNothing = new();
    private TapOverlay? input;
    private IRandomSource random = new SeededRandom(1);

    // The tap being watched: its piece, the moves and the rest it was made in, and frames since.
    private Item? watched { get => watchedHeld.Target; set => watchedHeld = value; }
    private Handle<Item> watchedHeld;
    private int watchedMoves;
    private int watchedRest;
    private int watchFrames;

    // Counts the board's rests: it goes up each time the board stops waiting for a tap.
    private int rest;
    private bool wasAtRest;
    private string? shownPopup;
    private double shownAt = double.NaN;

    /// <summary>
    /// Play on through the end-of-level screens (Next on the win screen, Replay once a level is given
    /// up), so one run plays the levels from the first one on (off for a soak, which counts one play per seed).
    /// </summary>
    public bool RetryOnLose { get; set; } = true;

    /// <summary>
    /// Picks the tap in place of the simple rule when set (a planning player of the tools), given the
    /// test of the pieces whose tap just did nothing; a null answer falls back to the simple rule.
    /// </summary>
    public Func<itemGrid, Predicate<Item>, Item?>? Chooser { get; set; }

    private Predicate<Item>? didNothingTest;
    private bool DidNothing(Item piece) => didNothing.Contains(piece);

    /// <summary>Frames in a row the board has been at rest (0 while it is not).</summary>
    public int RestFrames { get; private set; }

    /// <summary>Taps made on the board.</summary>
    public int Taps { get; private set; }

    /// <summary>Clicks made on the level-failed popup's Replay.</summary>
    public int Retries { get; private set; }

    /// <summary>Clicks made on the win screen's Next.</summary>
    public int Advances { get; private set; }

    /// <summary>Clicks made in the start scene and on the map (buttons and popups).</summary>
    public int MenuClicks { get; private set; }

    /// <summary>Game seconds spent waiting for a life on the map.</summary>
    public double WaitedForLives { get; private set; }

    /// <summary>Game time of the last tap on the board; NaN before the first.</summary>
    public double LastTapAt { get; private set; } = double.NaN;

    /// <summary>What the last tap on the board was made on, for reports (put in words only when asked).</summary>
    public string LastTapped => Taps == 0 ? "nothing" : $"{lastTappedType} at ({LastCell.Row}, {LastCell.Column})";

    private ITEM_TYPE lastTappedType;

    /// <summary>Row and column of the last tap on the board.</summary>
    public (int Row, int Column) LastCell { get; private set; } = (-1, -1);

    /// <summary>True while the board waits and nothing on it is worth a tap (every choice did nothing).</summary>
    public bool OutOfChoices { get; private set; }

    /// <summary>A kept object that plays in the current world, seeded with <paramref name="seed"/>.</summary>
    public static AutoPlayer Start(int seed, bool retryOnLose = true)
    {
        var obj = new SceneObject("AutoPlayer");
        obj.KeepAlive();
        var player = obj.AddComponent<AutoPlayer>();
        player.random = new SeededRandom(seed);
        player.RetryOnLose = retryOnLose;
        return player;
    }

    protected override void OnUpdate()
    {
        // The window host installs its own input source when it starts; ours goes on top of it.
        var overlay = input;
        if (overlay == null || World.InputSource != overlay) input = overlay = new TapOverlay(World.InputSource);
        World.InputSource = overlay;

        var board = itemGrid.instance;
        var atRest = board != null && AtRest(board);
        if (!atRest && wasAtRest) rest++;
        wasAtRest = atRest;
        RestFrames = atRest ? RestFrames + 1 : 0;
        if (overlay.Busy) return;
        // An advertisement on screen ends by itself.
        if (Facilities.Current.Ads is LocalAds { Showing: not null }) return;

        if (RetryOnLose)
        {
            var scene = World.Scenes.Current;
            if (scene == GameScenes.StartScene)
            {
                TryClick("Canvas", "Play");
                return;
            }
            if (scene == MapBuilder.Name)
            {
                MapStep();
                return;
            }
            if (LevelEndStep()) return;
        }
        if (board != null && FollowHelp(board, overlay)) return;
        if (board == null || RestFrames < SettleFrames)
        {
            OutOfChoices = false;
            return;
        }
        if (watched != null && !Watch(board)) return;

        if (rest != watchedRest) didNothing.Clear();
        var target = Choose(board);
        OutOfChoices = target == null;
        var camera = Camera.Main;
        if (target == null || camera == null) return;
        overlay.Tap(camera.WorldToScreen(target.Transform.Position));
        watched = target;
        watchedMoves = board.moveLeft;
        watchedRest = rest;
        watchFrames = 0;
        Taps++;
        LastCell = target.node is { } cell ? (cell.i, cell.j) : (-1, -1);
        lastTappedType = target.type;
        LastTapAt = World.Time.GameTimeExact;
    }

    /// <summary>
    /// The board waits for a tap, would take one now, and nothing on it dies, falls or flies. The board
    /// takes taps while pieces still fall; this player waits for the whole settle, so every tap starts
    /// from a board at rest.
    /// </summary>
    public static bool AtRest(itemGrid board) =>
        board.state == GAME_STATE.WAITING_USER_SWAP && !board.lockSwap && board.booster == BOOSTER_TYPE.NONE
        && board.destroyingItems == 0 && board.droppingItems == 0 && board.flyingItems == 0
        && !board.huntering && !board.merging && !board.boosterdestroying
        && board.TapGateOpen(Configuration.instance is { pause: true });

    // True once the last tap is resolved; a tap that left the board as it was marks its piece.
    private bool Watch(itemGrid board)
    {
        var piece = watched!;
        if (rest != watchedRest || board.moveLeft != watchedMoves || !piece.IsAlive || piece.node == null)
        {
            watched = null;
            return true;
        }
        if (++watchFrames < IdleFrames) return false;
        didNothing.Add(piece);
        watched = null;
        return true;
    }

    /// <summary>
    /// The piece to tap: touching specials, a special, then the group of cubes worth most (see
    /// <see cref="Value"/>), then the seeded draw.
    /// </summary>
    private Item? Choose(itemGrid board)
    {
        Item? best = null;
        long bestScore = 0;
        var ties = 0;
        var tutorial = board.helpBoard;
        if (Chooser != null && !tutorial && Chooser(board, didNothingTest ??= DidNothing) is { } planned) return planned;
        seen.Clear();
        LowestDrop(board);
        foreach (var node in board.nodes)
        {
            var piece = node?.item;
            if (piece == null || !piece.IsAlive || piece.destroying || didNothing.Contains(piece) || seen.Contains(piece)) continue;
            if (tutorial && !board.TutorialCubesList.Contains(piece)) continue; // the tutorial takes no other tap
            long score;
            if (piece.IsBooster())
            {
                var touching = piece.SpecialGroupSize();
                score = (touching >= 2 ? 20_000 + touching : 10_000) * GroupScale;
            }
            else
            {
                if (!piece.Matchable() || !node!.FindMatches(FIND_DIRECTION.NONE, 2, group) || group.Count < 2)
                {
                    group.Clear();
                    continue;
                }
                // One choice a group: every member taps the same group.
                foreach (var member in group) seen.Add(member);
                score = Value(board, group);
                group.Clear();
            }
            if (score < bestScore) continue;
            if (score > bestScore)
            {
                best = piece;
                bestScore = score;
                ties = 1;
            }
            else if (random.Range(0, ++ties) == 0) best = piece;
        }
        return best;
    }

    private const long GroupScale = 1_000_000;

    private readonly HashSet<Item> seen = new(Cells);
    private readonly HashSet<Item> near = new();
    private readonly HashSet<Node> nearCells = new();
    private int[] dropRow = Array.Empty<int>();

    /// <summary>
    /// A group's worth: its size plus three for each unit it does for the goals left (a cube of a colour
    /// still asked for, a waffle or cage under it or beside it; two units for a cell under a wanted
    /// collectible or rocket toy, and for each obstacle beside it), so a pair that serves a goal beats a
    /// larger group that serves none unless that one is much larger; the lower the group the better, as
    /// a last word.
    /// </summary>
    private long Value(itemGrid board, List<Item> cubes)
    {
        long use = 0, rows = 0;
        var stage = StageLoader.instance;
        var colour = cubes[0].color; // a group may start with a rocket toy of the colour
        if (stage != null && Open(board, stage, TARGET_TYPE.ITEM, colour)) use += cubes.Count;
        var waffles = stage != null && Open(board, stage, TARGET_TYPE.WAFFLE, 0);
        var cages = stage != null && Open(board, stage, TARGET_TYPE.LOCK, 0);
        near.Clear();
        foreach (var cube in cubes)
        {
            var n = cube.node;
            if (n == null) continue;
            rows += n.i;
            if (waffles && n.waffle != null) use++;
            if (cages && n.cage != null) use++;
            if (n.j < dropRow.Length && n.i > dropRow[n.j]) use += 2;
            Beside(n.TopNeighbor(), cubes, waffles, cages);
            Beside(n.BottomNeighbor(), cubes, waffles, cages);
            Beside(n.LeftNeighbor(), cubes, waffles, cages);
            Beside(n.RightNeighbor(), cubes, waffles, cages);
        }
        use += 2 * near.Count + nearCells.Count;
        near.Clear();
        nearCells.Clear();
        return (cubes.Count + 3 * use) * GroupScale + Math.Min(999, rows);
    }

    // An obstacle beside the group, or a waffle or cage cell of an open goal outside it: a blast there
    // brings new pieces next to that cell, so it may join a group later.
    private void Beside(Node? n, List<Item> cubes, bool waffles, bool cages)
    {
        if (n == null) return;
        var piece = n.item;
        if (piece != null && piece.IsAlive && AI.IsObstacle(piece.type)) near.Add(piece);
        else if (((waffles && n.waffle != null) || (cages && n.cage != null)) && (piece == null || !cubes.Contains(piece))) nearCells.Add(n);
    }

    // Per column, the row of the highest collectible or rocket toy while such a goal is open (else past the bottom).
    private void LowestDrop(itemGrid board)
    {
        if (dropRow.Length != board.Columns) dropRow = new int[board.Columns];
        Array.Fill(dropRow, int.MaxValue);
        var stage = StageLoader.instance;
        if (stage == null || !(Open(board, stage, TARGET_TYPE.COLLECTIBLE, 0) || Open(board, stage, TARGET_TYPE.ROCKET, 0))) return;
        foreach (var node in board.nodes)
        {
            var piece = node?.item;
            if (piece == null || node!.j >= dropRow.Length) continue;
            if (piece.IsCollectible() || piece.type == ITEM_TYPE.ROCKET_RANDOM || ItemKinds.IsGingerbread(piece.type))
                dropRow[node.j] = Math.Min(dropRow[node.j], node.i);
        }
    }

    // A goal of the kind (and, for cubes, the colour) with units left.
    private static bool Open(itemGrid board, StageLoader s, TARGET_TYPE kind, int colour) =>
        (s.target1Type == kind && board.target1Left > 0 && (kind != TARGET_TYPE.ITEM || s.target1Color == colour))
        || (s.target2Type == kind && board.target2Left > 0 && (kind != TARGET_TYPE.ITEM || s.target2Color == colour))
        || (s.target3Type == kind && board.target3Left > 0 && (kind != TARGET_TYPE.ITEM || s.target3Color == colour))
        || (s.target4Type == kind && board.target4Left > 0 && (kind != TARGET_TYPE.ITEM || s.target4Color == colour));

    // ---- the level's end ----

    // The out-of-moves popup whose advertisement was asked for: asked once, then the player gives up.
    private SceneObject? watchedLosePopup;

    /// <summary>
    /// The end-of-level screens: whatever opens over them is taken or closed first; on the win screen
    /// Next once shown; on the out-of-moves popup the advertisement moves while offered, else give up,
    /// then Replay on the level-failed popup.
    /// </summary>
    private bool LevelEndStep()
    {
        if (OverlayStep()) return true;
        if (SceneObject.Find(LevelScreens.WinInstance) != null)
        {
            if (SceneObject.Find("Rateus") is { ActiveInHierarchy: true }) return TryClick("Rateus", "Close");
            TryClick(LevelScreens.WinInstance, "Next");
            return true;
        }
        if (SceneObject.Find(LevelScreens.LoseInstance) is { } lose)
        {
            if (lose != watchedLosePopup && FindButton(lose, "Watch") is { } watch && watch.Object.ActiveInHierarchy)
            {
                var before = MenuClicks + Retries;
                TryClick(LevelScreens.LoseInstance, "Watch");
                if (MenuClicks + Retries != before) watchedLosePopup = lose;
                return true;
            }
            TryClick(LevelScreens.LoseInstance, "Close");
            return true;
        }
        return TryClick(UILosePopup.AgainInstance, "GiveUp") || TryClick(UILosePopup.FailedInstance, "Replay");
    }

    /// <summary>What may open over a screen: the help, a gift box (its gifts taken one by one), the free boxes, a new episode.</summary>
    private bool OverlayStep()
    {
        if (SceneObject.Find(RewardBox.CloneName) is { ActiveInHierarchy: true } box)
        {
            foreach (var child in Descendants(box))
                if (child.Name.StartsWith("Gift ", StringComparison.Ordinal) && child.ActiveInHierarchy && child.GetComponent<Button>() != null)
                    return TryClick(RewardBox.CloneName, child.Name);
            return TryClick(RewardBox.CloneName, "Close");
        }
        foreach (var (popup, button) in overlays)
            if (TryClick(popup, button)) return true;
        return false;
    }

    private static readonly (string popup, string button)[] overlays =
    [
        ("HelpPopupMap(Clone)", "Close"), ("FreeGiftBoxesPopup(Clone)", "Close"), ("NewEpisodePopup(Clone)", "OK"),
        ("NewArenaPopup(Clone)", "OK"), ("InfoPopup(Clone)", "OK"),
    ];

    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            if (!child.ActiveSelf) continue;
            yield return child;
            foreach (var below in Descendants(child)) yield return below;
        }
    }

    // ---- tutorials ----

    private SceneObject? releasedOn;

    // A tutorial's message: Continue when it has one; the toys message, which waits for any release
    // and takes no tap, gets one release.
    private bool FollowHelp(itemGrid board, TapOverlay overlay)
    {
        if (SceneObject.Find(itemGrid.HelpPopupInstance) is not { ActiveInHierarchy: true } popup) return false;
        if (popup.GetComponent<HelpPopup>()?.ContinueButton is { ActiveInHierarchy: true })
            return TryClick(itemGrid.HelpPopupInstance, "Continue");
        if (board.helpBoard || !board.huntering || Configuration.instance is { pause: true } || releasedOn == popup) return false;
        releasedOn = popup;
        if (popup.GetComponent<Widget>() is { } panel) overlay.Tap(panel.ScreenCenter);
        MenuClicks++;
        return true;
    }

    // ---- the map ----

    /// <summary>Game seconds between two asks for the free-play advertisement.</summary>
    public const float AdRetrySeconds = 8f;

    private bool waitingForLife;
    private double askedForAdAt = double.NegativeInfinity;

    private void MapStep()
    {
        var life = NewLife.instance;
        var noLife = life != null && !life.rewardLifeLive && life.lives < 1;
        if (SceneObject.Find("LifePopup(Clone)") is { } lives)
        {
            LifeStep(lives, noLife);
            return;
        }
        if (OverlayStep()) return;
        foreach (var (popup, button) in obstacles)
            if (TryClick(popup, button)) return;
        if (CloseOtherPopup()) return;
        if (noLife && waitingForLife)
        {
            WaitedForLives += World.Time.DeltaTime;
            return;
        }
        waitingForLife = false;
        if (MapScene.LevelPopupOpen() is { } level)
        {
            TryClick(level.Name, "Play");
            return;
        }
        // The map's chain opens the next level's popup itself; PLAY only once it has ended without one.
        if (MapScene.instance is { SequenceRunning: true }) return;
        TryClick("scrollContent", "PLAY");
    }

    // What may cover the map, and the button that closes it.
    private static readonly (string popup, string button)[] obstacles =
    [
        ("Newgames(Clone)", "Close"),
        ("page1(Clone)", "Close"), ("page2(Clone)", "Close"), ("page3(Clone)", "Close"), ("page4(Clone)", "Close"),
        ("page5(Clone)", "Close"), ("page6(Clone)", "Close"), ("page7(Clone)", "Close"),
    ];

    // Any other window opened under the popups' root, by its close control.
    private bool CloseOtherPopup()
    {
        if (SceneObject.Find("Canvas") is not { } canvas) return false;
        var children = canvas.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsAlive || !child.ActiveSelf || !child.Name.EndsWith("(Clone)", StringComparison.Ordinal)) continue;
            if (child.Name is "LevelPopup(Clone)" or "LevelPlay(Clone)" or "LifePopup(Clone)") continue;
            foreach (var close in closers)
                if (FindButton(child, close) != null) return TryClick(child.Name, close);
        }
        return false;
    }

    private static readonly string[] closers = ["Close", "OK"];

    // The lives popup: with a life, close it; without, a LifeBox life, the advertisement, the refill, or a wait.
    private void LifeStep(SceneObject popup, bool noLife)
    {
        const string name = "LifePopup(Clone)";
        if (!noLife)
        {
            TryClick(name, "Close");
            return;
        }
        if (FindButton(popup, "RewardLifeNode(Clone)") != null)
        {
            TryClick(name, "RewardLifeNode(Clone)");
            return;
        }
        var now = World.Time.GameTimeExact;
        if (FindButton(popup, "Watch") is { } watch && watch.Object.ActiveInHierarchy && now - askedForAdAt >= AdRetrySeconds)
        {
            var before = MenuClicks;
            TryClick(name, "Watch");
            if (MenuClicks != before) askedForAdAt = now;
            return;
        }
        if (FindButton(popup, "Refill") is { } refill && refill.Object.ActiveInHierarchy && NewLife.instance is { } life
            && CoreData.instance is { } data && data.playerCoin >= LifePopup.RefillCost(life))
        {
            TryClick(name, "Refill");
            return;
        }
        if (now - askedForAdAt < AdRetrySeconds) return; // the advertisement may still come
        waitingForLife = true;
        TryClick(name, "Close");
    }

    // A button of a popup, clicked once the popup has had time to open.
    private bool TryClick(string popupName, string buttonName)
    {
        var popup = SceneObject.Find(popupName);
        if (popup == null || !popup.ActiveInHierarchy)
        {
            if (popupName == shownPopup) shownAt = double.NaN;
            return false;
        }
        var now = World.Time.GameTimeExact;
        if (popupName != shownPopup || double.IsNaN(shownAt))
        {
            shownPopup = popupName;
            shownAt = now;
        }
        if (now - shownAt < RetryDelay) return true;
        var button = FindButton(popup, buttonName);
        if (button == null) return true;
        input!.Tap(button.ScreenCenter);
        shownAt = now;
        if (popupName == UILosePopup.FailedInstance) Retries++;
        else if (popupName == LevelScreens.WinInstance && buttonName == "Next") Advances++;
        else MenuClicks++;
        return true;
    }

    // Walked by index: this looks through a screen's whole tree a few times a frame at a level's end.
    private static Widget? FindButton(SceneObject root, string name)
    {
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            if (child.Name == name && child.GetComponent<Button>() != null) return child.GetComponent<Widget>();
            var found = FindButton(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
