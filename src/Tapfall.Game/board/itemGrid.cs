using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The board controller of "Play", on the object "Board": the cells, the board state, moves and
/// goals left, score, and the busy counters and flags through which pieces, specials, boosters,
/// hints, tutorials and popups work together. This half holds the record, the geometry, the board
/// build, the level start, the advertisement handlers and the game-over on quit.
/// </summary>
public sealed partial class itemGrid : Component
{
    public enum State { None = 0, Dragging = 1 }
    public enum StateHelp { None = 0, Dragging = 1 }

    private static readonly LongLived<itemGrid> slot = new();

    /// <summary>The live board; a board whose object is gone counts as none.</summary>
    public static itemGrid? instance => slot.Current;

    public AdsManager? AdsManager;
    public SceneObject? m_canvas;
    public bool helpBoard;
    public bool balanced;
    public int LevelChallengeWinNum;
    public bool listenersinglebreaker;
    public Item? TapCube { get => tapCubeHeld.Target; set => tapCubeHeld = value; }
    private Handle<Item> tapCubeHeld;
    public SceneObject? NextButon;
    public bool Next;
    public List<Node> nodes = new();
    public GAME_STATE state;
    /// <summary>The booster bar's advertisement is showing: its completion pays the bonus special.</summary>
    public bool RewardBooster;
    public static bool MovesReward;
    public static bool RewardMoreMoveUsed;
    public int RewardBoosterNum = 4;
    public TextRenderer? RewardBoosterNumText;
    public bool lockSwapHelp;
    public bool lockSwap;
    public bool merging;
    public bool huntering;
    public bool GameOver;
    public bool boosterdestroying;
    public int moveLeft;
    public int dropTime;
    public int score;
    public int star;
    public int stars;
    public int target1Left;
    public int target2Left;
    public int target3Left;
    public int target4Left;
    public object? simplicitySlider;
    public TextRenderer? sliderText;
    public BOOSTER_TYPE booster;
    public HandleList<Item> boosterItems = new();
    public Item? ovenTouchItem { get => ovenTouchItemHeld.Target; set => ovenTouchItemHeld = value; }
    private Handle<Item> ovenTouchItemHeld;
    public int destroyingItems;
    public int droppingItems;
    public int flyingItems;
    public int matching;
    public bool movingGingerbread;
    public bool generatingGingerbread;
    public bool skipGenerateGingerbread;
    public bool showingInspiringPopup;
    public int skipGingerbreadCount;
    public HandleList<Item> changingList = new();
    public HandleList<Item> sameColorList = new();
    public HandleList<Item> MatchesBoosterKomsuList = new();
    public List<ITEM_TYPE> MatchesBoosterKomsuTypeList = new();
    public HandleList<Item> MatchesKomsuList = new();
    public Item? touchedItem { get => touchedItemHeld.Target; set => touchedItemHeld = value; }
    private Handle<Item> touchedItemHeld;
    public Item? swappedItem { get => swappedItemHeld.Target; set => swappedItemHeld = value; }
    private Handle<Item> swappedItemHeld;
    public SceneObject? target1;
    public SceneObject? target2;
    public SceneObject? target3;
    public SceneObject? target4;
    public UITarget? UITarget;
    public UITop? UITop;
    public Component? targetPopup;
    public Component? completedPopup;
    public Component? winPopup;
    public Component? losePopup;
    public Component? noMatchesPopup;
    public Component? plus5MovesPopup;
    public Component? excellentPopup;
    public Component? greatPopup;
    public Component? morePopup;
    public int checkHintCall;
    public int showHintCall;
    public HandleList<Item> hintItems = new(16);
    public Vector3 firstNodePosition;
    public SceneObject? BackMusic;
    public HandleList<Item> TutorialCubesList = new();
    public State _State;
    public StateHelp _StateHelp;

    /// <summary>The arena entry fee taken at this level's start (0 when none was taken).</summary>
    public int arenaFeeTaken;

    /// <summary>Store key: the arena fee actually taken in the level now played, so a refund pays only that.</summary>
    public const string ArenaFeeTakenKey = "starlosetaken";

    // The board's size, fixed when it is built: the level record may load the next level while the
    // board still stands (the win screen's automatic next level).
    private int rows;
    private int columns;

    public int Rows => rows;
    public int Columns => columns;

    // ---- creation ----

    // Lives and dies with its scene; a second copy in one scene destroys itself.
    protected override void OnCreate() => slot.Claim(this, keepAcrossLoads: false);

    protected override void OnDestroy()
    {
        Store.Flush(); // the mission counters the pieces raised in memory during play
        if (instance == this) ReleaseTutorialPause();
        slot.Release(this);
    }

    /// <summary>
    /// The level in play has had its first tap, is not over, and something on the board dies, falls,
    /// flies, merges or hunts: a frame of a cascade. Read only (the window's frame report).
    /// </summary>
    public bool Cascading =>
        state is GAME_STATE.WAITING_USER_SWAP or GAME_STATE.DESTROYING_ITEMS && !GameOver
        && StageLoader.instance is { } stage && moveLeft < stage.moves
        && (destroyingItems > 0 || droppingItems > 0 || flyingItems > 0 || huntering || merging || boosterdestroying);

    /// <summary>The level whose cascade the current frame shows, 0 when none.</summary>
    public static int CascadeLevel() =>
        instance is { Cascading: true } && StageLoader.instance is { } stage ? stage.PlayedLevelOr(stage.Stage) : 0;

    // ---- geometry ----

    public int NodeOrder(int i, int j) => i * columns + j;

    public Node? GetNode(int row, int column)
    {
        if (row < 0 || column < 0 || row >= rows || column >= columns) return null;
        var index = row * columns + column;
        return index < nodes.Count ? nodes[index] : null;
    }

    public float NodeSize() => 0.96f;

    public Vector3 CalculateFirstNodePosition() =>
        new(-(columns - 1) * NodeSize() * 0.5f, (rows - 1) * NodeSize() * 0.5f - 1f, 0f);

    public Vector3 NodeLocalPosition(int i, int j)
    {
        if (firstNodePosition == Vector3.Zero) firstNodePosition = CalculateFirstNodePosition();
        return new Vector3(firstNodePosition.X + NodeSize() * j, firstNodePosition.Y - NodeSize() * i, 0f);
    }

    /// <summary>One entry per cell in board order: its piece, or null.</summary>
    public List<Item?> GetListItems()
    {
        var list = new List<Item?>(nodes.Count);
        foreach (var n in nodes) list.Add(n.item != null && n.item.IsAlive ? n.item : null);
        return list;
    }

    /// <summary>
    /// The same entries in a list the world keeps and the board fills anew on each call: for the
    /// sweeps run in cascades, whose loops over it neither wait nor ask for it again.
    /// </summary>
    internal List<Item?> PiecesNow()
    {
        var list = Spares.Pieces;
        list.Clear();
        foreach (var n in nodes) list.Add(n.item != null && n.item.IsAlive ? n.item : null);
        return list;
    }

    // ---- level start ----

    protected override void OnStart()
    {
        if (instance != this) return;
        var config = Configuration.instance;
        var stage = StageLoader.instance;

        if (config != null) config.CurrentScene = CURRENT_SCENE.PLAY;
        // A tutorial of an earlier board may have been left half-way with the help pause up.
        if (config != null) config.pause = false;
        NextButon?.SetActive(false);
        if (config != null) config.CloseClick = true;
        RewardMoreMoveUsed = false;
        MovesReward = false;
        if (config != null)
        {
            config.WinStarAmount = 0;
            config.WinScoreAmount = 0;
            config.MenuToMap = false;
            config.PlayedLevel++;
            if (config.EpisodePlay && stage != null) ReportLevelStart(config, stage);
        }
        AdsManager.ShowBanner();
        if (CoreData.instance?.openedLevel == 2 && config is { FirstOpen: true }) MenuScene.Create();
        BackgroundMusic.instance?.GamePlayMusic();
        try { if (RewardBoosterNumText != null) RewardBoosterNumText.Text = RewardBoosterNum.ToString(CultureInfo.InvariantCulture); }
        catch (Exception) { /* a missing label is no reason to stop the level */ }

        arenaFeeTaken = 0;
        Store.SetInt(ArenaFeeTakenKey, 0);
        Store.Flush();
        if (stage != null && stage.Stage >= 2) CountPlayedLevel(config);

        state = GAME_STATE.PREPARING_LEVEL;
        if (stage != null)
        {
            moveLeft = stage.moves;
            target1Left = stage.target1Amount;
            target2Left = stage.target2Amount;
            target3Left = stage.target3Amount;
            target4Left = stage.target4Amount;
        }
        GenerateBoard();
        if (stage != null) FillPools(stage);
        state = GAME_STATE.WAITING_USER_SWAP;
        TargetPopup();
        RemindWhenLivesFull(config);
    }

    /// <summary>The level number the analytics see: a replayed file beyond the last level maps back by the edition's offset.</summary>
    public static int ReportedLevel(Configuration config, int stage, int openedLevel)
    {
        if (config.Hesket && openedLevel > config.maxLevel) return stage + 1448;
        if (config.Gorrin && openedLevel > config.maxLevel) return stage + 1262;
        return stage;
    }

    private static void ReportLevelStart(Configuration config, StageLoader stage)
    {
        var level = stage.PlayedLevelOr(ReportedLevel(config, stage.Stage, CoreData.instance?.openedLevel ?? 0)).ToString(CultureInfo.InvariantCulture);
        var facilities = Facilities.Current;
        facilities.Analytics.LevelStart(level);
        facilities.Attribution.ViewEvent("LEVEL START", "Level Number ", level);
    }

    /// <summary>
    /// "playlevelcount" runs 1..101 and wraps; an arena level in the Lunafor edition takes its entry fee,
    /// never more stars than the player has, and records what it took.
    /// </summary>
    private void CountPlayedLevel(Configuration? config)
    {
        var count = Store.GetInt("playlevelcount", 0);
        Store.SetInt("playlevelcount", count <= 100 ? count + 1 : 1);
        Store.Flush();

        if (config is { Lunafor: true, ArenaMode: true })
        {
            var balance = Store.GetInt("staramount", 0);
            if (balance > 0)
            {
                var fee = Math.Min(Rand.Range(config.ArenaLoseCoinsMin, config.ArenaLoseCoinsMax), balance);
                if (fee < 0) fee = 0;
                Store.SetInt("staramount", balance - fee);
                Store.SetInt("starloseamount", fee);
                Store.SetInt(ArenaFeeTakenKey, fee);
                arenaFeeTaken = fee;
            }
        }
        Store.Flush();
    }

    private void RemindWhenLivesFull(Configuration? config)
    {
        if (config is not { LifeCall: true } || Store.GetInt("isNotifEnabled", 0) != 1) return;
        if (SceneObject.Find(NewLife.ObjectName) == null) return;
        var life = NewLife.instance;
        if (life == null || life.lives >= life.maxLives || !InitCheck()) return;
        NotificationsSetup.NotificationLifeCall();
    }

    /// <summary>Whether the local-notification service is initialised.</summary>
    public bool InitCheck() => Facilities.Current.Notifications.IsInitialized;

    // ---- building the board ----

    public void GenerateBoard()
    {
        var stage = StageLoader.instance;
        if (stage == null)
        {
            Log.Error("the board has no level data to build from");
            return;
        }
        rows = Math.Max(0, stage.row);
        columns = Math.Max(0, stage.column);
        firstNodePosition = Vector3.Zero;
        nodes.Clear();
        for (var i = 0; i < rows; i++)
        for (var j = 0; j < columns; j++)
        {
            var obj = Resources.Instantiate(Configuration.NodePrefab(), Object) ?? new SceneObject("Node", Object);
            obj.Name = "Node " + NodeOrder(i, j).ToString(CultureInfo.InvariantCulture);
            var node = obj.GetComponent<Node>() ?? obj.AddComponent<Node>();
            node.grid = this;
            node.i = i;
            node.j = j;
            nodes.Add(node);
        }
        EnsureSearchBuffers();
        GenerateTileLayer();
        GenerateTileBorder();
        GeneratebreakableLayer();
        GenerateItemLayer();
        GenerateCageLayer();
        GenerateCollectibleBoxByColumn();
        GenerateCollectibleBoxByNode();
        ResetSize();
    }

    private static T? LayerValue<T>(List<T> layer, int index) where T : struct =>
        index < layer.Count ? layer[index] : null;

    /// <summary>Places a template's copy on the cell at its position; null when the template is missing.</summary>
    private SceneObject? PlaceOn(Node node, string path, string name, Vector3 offset = default)
    {
        var obj = Resources.Instantiate(path, node.Object);
        if (obj == null) return null;
        obj.Name = name;
        obj.Transform.LocalPosition = NodeLocalPosition(node.i, node.j) + offset;
        return obj;
    }

    public void GenerateTileLayer()
    {
        var layer = StageLoader.instance!.tileLayerData;
        foreach (var node in nodes)
        {
            var v = LayerValue(layer, NodeOrder(node.i, node.j)) ?? TILE_TYPE.NONE;
            var path = v switch
            {
                TILE_TYPE.LIGHT_TILE => Configuration.LightTilePrefab(),
                TILE_TYPE.DARD_TILE => Configuration.DarkTilePrefab(),
                TILE_TYPE.NONE or TILE_TYPE.PASS_THROUGH => Configuration.NoneTilePrefab(),
                _ => null,
            };
            if (path == null) continue;
            var obj = PlaceOn(node, path, "Tile");
            if (obj == null) continue;
            var tile = obj.GetComponent<Tile>() ?? obj.AddComponent<Tile>();
            tile.type = v;
            tile.node = node;
            node.tile = tile;
        }
    }

    public void GenerateTileBorder()
    {
        foreach (var node in nodes) node.tile?.SetBorder();
    }

    public void GeneratebreakableLayer()
    {
        var stage = StageLoader.instance!;
        var look = -1;
        foreach (var node in nodes)
        {
            var v = LayerValue(stage.breakableLayerData, NodeOrder(node.i, node.j)) ?? WAFFLE_TYPE.NONE;
            if (v is < WAFFLE_TYPE.WAFFLE_1 or > WAFFLE_TYPE.WAFFLE_3) continue;
            if (look < 0) look = PiecePaths.WaffleLook(stage);
            var obj = PlaceOn(node, PiecePaths.Waffle((int)v, look), "Waffle");
            if (obj == null) continue;
            var waffle = obj.GetComponent<Waffle>() ?? obj.AddComponent<Waffle>();
            waffle.type = v;
            waffle.node = node;
            node.waffle = waffle;
        }
    }

    public void GenerateItemLayer()
    {
        var layer = StageLoader.instance!.itemLayerData;
        foreach (var node in nodes)
        {
            if (!node.CanStoreItem()) continue;
            node.GenerateItem(LayerValue(layer, NodeOrder(node.i, node.j)) ?? ITEM_TYPE.NONE);
            PlaceOn(node, Configuration.Mask(), "Mask");
        }
    }

    public void GenerateCageLayer()
    {
        var layer = StageLoader.instance!.lockLayerData;
        foreach (var node in nodes)
        {
            if (LayerValue(layer, NodeOrder(node.i, node.j)) != LOCK_TYPE.LOCK_1) continue;
            var obj = PlaceOn(node, Configuration.Lock1(), "Lock");
            if (obj == null) continue;
            var cage = obj.GetComponent<Cage>() ?? obj.AddComponent<Cage>();
            cage.type = LOCK_TYPE.LOCK_1;
            cage.node = node;
            node.cage = cage;
        }
    }

    private static readonly Vector3 boxOffset = new(0, -0.76f, 0);

    private static bool HasCollectibleGoal(StageLoader s) =>
        s.target1Type == TARGET_TYPE.COLLECTIBLE || s.target2Type == TARGET_TYPE.COLLECTIBLE
        || s.target3Type == TARGET_TYPE.COLLECTIBLE || s.target4Type == TARGET_TYPE.COLLECTIBLE;

    public void GenerateCollectibleBoxByColumn()
    {
        var stage = StageLoader.instance!;
        if (!HasCollectibleGoal(stage)) return;
        foreach (var c in stage.collectibleCollectColumnMarkers)
        {
            var node = GetNode(rows - 1, c);
            if (node == null || !node.CanStoreItem()) continue;
            PlaceOn(node, Configuration.CollectibleBox(), "Box", boxOffset);
        }
    }

    public void GenerateCollectibleBoxByNode()
    {
        var stage = StageLoader.instance!;
        if (!HasCollectibleGoal(stage)) return;
        foreach (var node in nodes)
            if (stage.collectibleCollectNodeMarkers.Contains(NodeOrder(node.i, node.j)))
                PlaceOn(node, Configuration.CollectibleBox(), "Box", boxOffset);
    }

    /// <summary>Undoes any scale or tint left on resting pieces; lower rows draw over higher ones.</summary>
    public void ResetSize()
    {
        for (var k = 0; k < nodes.Count; k++)
        {
            var node = nodes[k];
            var piece = node.item;
            if (piece == null || !piece.IsAlive) continue;
            piece.Transform.LocalScale = Vector3.One;
            var r = piece.Renderer;
            if (r == null) continue;
            r.Color = Color.White;
            r.SortingOrder = 10 - node.i;
        }
    }

    /// <summary>The colour-balance step after a tap, from level 7 on.</summary>
    public void BalanceBoard()
    {
        if ((StageLoader.instance?.Stage ?? 0) > 6 && SceneObject.Find("AI")?.GetComponent<AI>() is { AILive: true } ai) ai.Balance();
    }

    // ---- advertisements ----

    private IAdsFacility? subscribedAds;

    protected override void OnEnable()
    {
        subscribedAds = Facilities.Current.Ads;
        subscribedAds.RewardedCompleted += RewardedAdCompletedHandler;
        subscribedAds.RewardedSkipped += RewardedAdSkippedHandler;
        subscribedAds.InterstitialCompleted += InterstitialAdCompletedHandler;
    }

    protected override void OnDisable()
    {
        if (subscribedAds == null) return;
        subscribedAds.RewardedCompleted -= RewardedAdCompletedHandler;
        subscribedAds.RewardedSkipped -= RewardedAdSkippedHandler;
        subscribedAds.InterstitialCompleted -= InterstitialAdCompletedHandler;
        subscribedAds = null;
    }

    public void RewardedAdCompletedHandler(AdNetwork network, string placement)
    {
        var pending = RewardBooster;
        RewardBooster = false;
        if (pending && !MovesReward && !GameOver)
        {
            if (RewardBoosterNum > 0)
            {
                RewardBoosterNum--;
                if (RewardBoosterNumText != null) RewardBoosterNumText.Text = RewardBoosterNum.ToString(CultureInfo.InvariantCulture);
                Facilities.Current.Analytics.CustomEvent("AdsGamePlayAddBoosters");
            }
            AddBoosters();
        }
        AdsManager.LoadReward();
    }

    public void RewardedAdSkippedHandler(AdNetwork network, string placement)
    {
        Log.Info("Rewarded ad was skipped. The user should NOT be rewarded.");
        RewardBooster = false;
        AdsManager.LoadReward();
    }

    public void InterstitialAdCompletedHandler(AdNetwork network, string placement)
    {
        Log.Info("Interstitial ad has been closed.");
        AdsManager.LoadInter();
    }

    // ---- quit ----

    protected override void OnQuit()
    {
        // A quit during the pre-win auto play counts as the skip, while the save objects are still there.
        RecordWinOnLeave();
        Facilities.Current.Analytics.GameOver(CoreData.instance?.openedLevel ?? 0, "Game Play Scene");
    }

    // ---- bound on the scene; nothing in the game calls these ----

    /// <summary>Starts the level-start sequence.</summary>
    public void TargetPopup() => RunRoutine(StartTargetPopup());

    public void PositionReset()
    {
        foreach (var node in nodes)
            if (node.item is { IsAlive: true, Renderer: { } r }) r.SortingOrder = 10 - node.i;
    }

    public void ShakeBox()
    {
        foreach (var node in nodes)
            if (node.item is { IsAlive: true } piece && piece.IsCookie())
                piece.Transform.LocalRotation = Rand.Range(-50f, 50f);
    }

    public void ChangeSimplity() { /* the test slider belongs to the colour balance, which is not built yet */ }
}
