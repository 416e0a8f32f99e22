using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>One piece of the episode strip: a picture (its episode number) or a cloud or end piece (episode 0).</summary>
public sealed class StripPiece : Component
{
    public int Episode;
    public float Height = EpisodeArt.Height;

    /// <summary>Its lower edge in the strip, from the strip's bottom (set when the strip is arranged).</summary>
    public float Bottom { get; internal set; }

    internal ImageWidget? Picture;

}

/// <summary>
/// The episode map: lays the strip of episode pictures under "Canvaslevel" for the edition, stacks its
/// pieces from the top in the order they were added, and shows the level nodes of what is near the
/// view from a small pool placed again as the strip scrolls, so a long strip costs only its pieces.
/// The opened level carries the PLAY node under the bobbing "TargetPointer".
/// </summary>
public sealed class LevelMapManager : Component
{
    public const string CanvasName = "Canvaslevel";
    public const string CloudTopPath = "Prefabs/EPISODES/bulut";
    public const string CloudBottomPath = "Prefabs/EPISODES/bulut alt";
    public const string OldEpisodesPath = "Prefabs/EPISODES/OldEpisodes";
    public const string PicturePrefix = "Prefabs/EPISODES/Raw Image (";

    /// <summary>Nodes kept for the view: a few pictures' worth of the densest episodes.</summary>
    public const int PoolSize = 128;

    private const int PoolFillPerFrame = 16;

    /// <summary>How far beyond the view nodes and pictures are kept live.</summary>
    public const float Margin = 160f;

    /// <summary>Sky above the strip, so the highest node can still come to the middle of the view.</summary>
    public const float TopRoom = 440f;

    /// <summary>The canvas's height in its units for the game view's shape now: 720 wide, 1280 tall in portrait 9:16.</summary>
    public static float ViewCanvasHeight(World world)
    {
        var view = world.Service<DrawSystem>().View;
        return view.Width > 0 && view.Height > 0 ? Canvas.ReferenceWidth * view.Height / view.Width : 1280f;
    }

    public static string PicturePath(int episode) => PicturePrefix + episode.ToString(CultureInfo.InvariantCulture) + ")";

    public SceneObject? m_canvas;
    public SceneObject? scrollContent;
    public float canvasHeight = 1280f;
    public ScrollView? View;

    private readonly List<StripPiece> pieces = new();
    private readonly Node?[] pool = new Node?[PoolSize];
    private SceneObject? nodes;
    private int used, builtNodes;
    private bool built, dirty = true;
    private int arrangedChildren = -1;
    private float shownLow = float.NaN, shownHigh = float.NaN;
    private Sprite? done, locked, gold, grey;
    private EpisodeDecorations? decorations;
    private static string[] numbers = [];

    // The smooth scroll under way.
    private bool scrolling;
    private Vector3 scrollFrom, scrollTo;
    private float scrollT;

    private SceneObject? play;
    private Label? playNumber;
    private ImageWidget? pointer;

    private sealed class Node
    {
        public required ImageWidget Image;
        public required Label Number;
        public required ImageWidget[] Stars;
        public required ImageWidget Lock;
        public int Level;
        public bool Visible;

        // Hidden by colour, not by switching the object off, so placing nodes again costs nothing.
        public void Hide()
        {
            if (!Visible) return;
            Visible = false;
            Level = 0;
            Image.Color = Number.Color = Lock.Color = Color.Clear;
            foreach (var star in Stars) star.Color = Color.Clear;
        }
    }

    /// <summary>Levels the pool shows now (a test and the benchmark read it).</summary>
    public int LiveNodes => used;

    public IReadOnlyList<StripPiece> Pieces => pieces;

    /// <summary>Builds the strip's fixed parts: the canvas, the decorations, the nodes' parent and the PLAY node.</summary>
    public static LevelMapManager Create(Widget content, ScrollView view)
    {
        var manager = content.Object.AddComponent<LevelMapManager>();
        manager.scrollContent = content.Object;
        manager.View = view;
        var canvas = MapUi.Widget<Widget>(content.Object, CanvasName, MapUi.Centre, Vector2.Zero, Vector2.Zero);
        canvas.Stretch();
        manager.m_canvas = canvas.Object;
        manager.BuildPool(content.Object);
        return manager;
    }

    // Frames left in which the strip centres its pointer again: the view gets its final size only
    // once the canvases have been laid out.
    private int centreFrames;

    protected override void OnStart()
    {
        EnsureBuilt();
        FoundTargetButtonClick2();
        centreFrames = 2;
    }

    private void EnsureBuilt()
    {
        if (built) return;
        built = true;
        var config = Configuration.instance;
        var e = config?.CurrentEpisode ?? 1;
        if (config is { Hesket: true }) updateEpisodesPrefabConf();
        else if (config is { Gorrin: true }) updateEpisodesCBPrefabConf();
        else if (config is { Lunafor: true }) ShowEpisodes();
        // The older-episodes sign closes every strip that does not reach episode 1 yet; a strip that
        // ends in a picture gets a cloud under it, so its lowest nodes and their PLAY plate clear the bottom bar.
        if (LowestEpisode() > 1) Add(OldEpisodesPath);
        else if (EndsInPicture()) Add(CloudBottomPath);
        Arrange();
    }

    /// <summary>The strip a scene without a layout of its own keeps: every episode, the newest on top.</summary>
    public static void SceneStrip(SceneObject canvas, int episodes)
    {
        var resources = canvas.World.Resources;
        resources.Instantiate(CloudTopPath, canvas);
        for (var n = episodes; n >= 1; n--) resources.Instantiate(PicturePath(n), canvas);
        resources.Instantiate(CloudBottomPath, canvas);
    }

    // ---- the layouts ----

    public void updateEpisodesPrefabConf()
    {
        var e = Configuration.instance?.CurrentEpisode ?? 1;
        Add(CloudTopPath);
        if (e >= 1) GetPrefabEpisodeConf(e);
        Add(CloudBottomPath);
    }

    public void updateEpisodesCBPrefabConf()
    {
        var e = Configuration.instance?.CurrentEpisode ?? 1;
        SetOwnSize(e >= 2 ? 4200f : 3000f);
        canvasHeight = ViewCanvasHeight(World);
        Add(CloudTopPath);
        if (e >= 1)
        {
            GetPrefabEpisodeConf(e + 1);
            GetPrefabEpisodeConf(e);
            if (e >= 2) GetPrefabEpisodeConf(e - 1);
        }
        Add(CloudBottomPath);
    }

    public void ShowEpisodes() => GetPrefabEpisodeConf(LunaforPicture(CoreData.instance?.openedLevel ?? 1));

    /// <summary>The picture that holds opened level <paramref name="level"/> on the second edition's map.</summary>
    public static int LunaforPicture(int level) => level switch
    {
        <= 20 => 1,
        <= 40 => 2,
        <= 70 => 3,
        <= 110 => 4,
        <= 150 => 5,
        <= 200 => 6,
        // 50 levels a picture from there: 201-250 is picture 7, 1451-1500 picture 32.
        _ => (level - 1) / 50 + 3,
    };

    /// <summary>Adds picture <paramref name="episodenumber"/> under the canvas; nothing for 0 or less.</summary>
    public void GetPrefabEpisodeConf(int episodenumber)
    {
        if (episodenumber <= 0) return;
        m_canvas ??= SceneObject.Find(CanvasName);
        Add(PicturePath(episodenumber));
    }

    private void Add(string path)
    {
        m_canvas ??= SceneObject.Find(CanvasName);
        if (m_canvas == null) return;
        World.Resources.Instantiate(path, m_canvas);
        dirty = true;
    }

    private void SetOwnSize(float height)
    {
        if (GetComponent<Widget>() is { } w) w.Size = new Vector2(EpisodeArt.Width, Math.Max(height, w.Size.Y));
    }

    // ---- older episodes ----

    /// <summary>Adds the pictures below the current one's neighbours, then a new cloud and end piece.</summary>
    public void ShowOldEpisodesPrefab()
    {
        m_canvas ??= SceneObject.Find(CanvasName);
        var e = Configuration.instance?.CurrentEpisode ?? 1;
        if (m_canvas == null) return;
        RemoveEnds(m_canvas);
        SetOwnSize(940f * e - 940f);
        for (var n = e - 4; n >= 1; n--) GetPrefabEpisodeConf(n);
        Add(CloudBottomPath);
        Add(OldEpisodesPath);
        Arrange();
    }

    internal static void RemoveEnds(SceneObject canvas)
    {
        // Copies destroyed this frame may still be listed: only the live ones go.
        var children = canvas.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.IsAlive && child.Name is "bulut alt(Clone)" or "OldEpisodes(Clone)") child.Destroy();
        }
    }

    private bool EndsInPicture()
    {
        if (m_canvas == null) return false;
        var children = m_canvas.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i].IsAlive && children[i].GetComponent<StripPiece>() is { } last) return last.Episode > 0;
        return false;
    }

    /// <summary>The lowest episode on show, or 0 when no picture is.</summary>
    public int LowestEpisode()
    {
        var lowest = 0;
        if (m_canvas == null) return 0;
        foreach (var child in m_canvas.Children)
            if (child.IsAlive && child.GetComponent<StripPiece>() is { Episode: > 0 } p && (lowest == 0 || p.Episode < lowest)) lowest = p.Episode;
        return lowest;
    }

    // ---- arranging ----

    /// <summary>Stacks the pieces from the top in their order, sizes the strip to hold them, and keeps the view where it was.</summary>
    public void Arrange()
    {
        dirty = false;
        var content = GetComponent<Widget>();
        if (m_canvas == null || content == null) return;
        pieces.Clear();
        var height = 0f;
        foreach (var child in m_canvas.Children)
        {
            if (!child.IsAlive || child.GetComponent<StripPiece>() is not { } piece) continue;
            pieces.Add(piece);
            height += piece.Height;
        }
        arrangedChildren = m_canvas.Children.Count;
        var before = content.Size.Y;
        // The strip is never cut shorter than its pieces, whatever size a layout asked for.
        content.Size = new Vector2(EpisodeArt.Width, Math.Max(height + TopRoom, 1f));
        var y = content.Size.Y - TopRoom;
        foreach (var piece in pieces)
        {
            y -= piece.Height;
            piece.Bottom = y;
            if (piece.GetComponent<Widget>() is { } w)
            {
                w.AnchorMin = w.AnchorMax = new Vector2(0.5f, 0f);
                w.Pivot = new Vector2(0.5f, 0f);
                w.Offset = new Vector2(0, y);
            }
        }
        // What grew below the view pushes the strip up: move it down as much so the view stays.
        if (View != null && before > 1f)
            View.ContentPosition = View.Clamped(View.ContentPosition - new Vector2(0, content.Size.Y - before));
        EnsureNumbers(Configuration.instance?.EpisodemaxLevel ?? 0);
        PlacePlay();
        shownLow = shownHigh = float.NaN;
        RefreshNodes();
    }

    /// <summary>The first level of episode <paramref name="episode"/> and its count, from the episode table (entry 0 is 0).</summary>
    public static (int first, int count) EpisodeLevels(int episode)
    {
        var range = Configuration.instance?.EpisodesRange ?? [];
        if (episode < 1 || episode >= range.Length) return (0, 0);
        var first = 1;
        for (var k = 0; k < episode; k++) first += range[k];
        return (first, Math.Max(0, range[episode]));
    }

    /// <summary>Where level <paramref name="level"/>'s node sits in the strip, if a picture on show holds it.</summary>
    public bool LevelPosition(int level, out Vector2 at)
    {
        foreach (var piece in pieces)
        {
            if (piece.Episode <= 0) continue;
            var (first, count) = EpisodeLevels(piece.Episode);
            if (level < first || level >= first + count) continue;
            var p = EpisodePath.Node(level - first, count);
            at = new Vector2(p.X, piece.Bottom + p.Y);
            return true;
        }
        at = default;
        return false;
    }

    private void PlacePlay()
    {
        if (play == null) return;
        var opened = Math.Max(1, CoreData.instance?.openedLevel ?? 1);
        if (!LevelPosition(opened, out var at))
        {
            // Not on show: the top of the highest picture keeps PLAY reachable.
            var top = pieces.FirstOrDefault(p => p.Episode > 0);
            at = new Vector2(0, top == null ? 200f : top.Bottom + EpisodeArt.Height - 60f);
        }
        var w = play.GetComponent<Widget>()!;
        w.Offset = at;
        if (playNumber != null) playNumber.Text = NumberText(opened);
        AimPointer(opened, at);
    }

    /// <summary>How far the pointer's centre stands from the PLAY node's: its tip, a little above the picture's lower edge, just clears the node's rim.</summary>
    public const float PointerReach = 78f;

    /// <summary>Turns of the pointer tried, in degrees counter-clockwise from straight above the node.</summary>
    private static readonly float[] PointerTurns = [0f, 15f, -15f, 30f, -30f, 45f, -45f, 60f, -60f, 75f, -75f, 90f, -90f];

    private float pointerTurn = float.NaN;

    /// <summary>
    /// Stands the pointer beside the PLAY node on the side where the path leaves the most room, its tip
    /// turned at the node: straight above, it would sit over the node two steps on where the path turns.
    /// </summary>
    private void AimPointer(int opened, Vector2 at)
    {
        if (pointer == null) return;
        var turn = PointerTurn(opened, at);
        if (turn == pointerTurn) return;
        pointerTurn = turn;
        var r = turn * MathF.PI / 180f;
        var away = new Vector2(-MathF.Sin(r), MathF.Cos(r));
        Tweens.Stop(pointer.Object, PointerBob);
        pointer.Offset = away * PointerReach;
        pointer.Transform.LocalRotation = turn;
        Tweens.Move(pointer.Object, pointer.Transform.LocalPosition + new Vector3(away * PointerBobHeight, 0), 1f).Local()
            .Eased(Ease.InOutSine).Looping(TweenLoop.PingPong).Named(PointerBob);
    }

    private const string PointerBob = "Bob";
    private const float PointerBobHeight = 14f;

    /// <summary>The pointer's turn for the opened level at <paramref name="at"/>: the one that keeps it clearest of the nodes near by, straighter when it costs little.</summary>
    public float PointerTurn(int opened, Vector2 at)
    {
        var best = 0f;
        var bestScore = float.MinValue;
        foreach (var turn in PointerTurns) Try(turn);
        // Square to the path, the pointer keeps the most room from the levels before and after.
        if (LevelPosition(opened - 1, out var before) && LevelPosition(opened + 1, out var after) && before != after)
        {
            var along = after - before;
            var square = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
            Try(Wrap(square));
            Try(Wrap(square + 180f));
        }
        return best;

        void Try(float turn)
        {
            if (MathF.Abs(turn) > 90f) return;
            var r = turn * MathF.PI / 180f;
            var away = new Vector2(-MathF.Sin(r), MathF.Cos(r));
            var room = Room(opened, at + away * PointerReach);
            room = Math.Min(room, Room(opened, at + away * (PointerReach + PointerBobHeight)));
            // A little room given up for a straighter pointer.
            var score = Math.Min(room, 110f) - 0.05f * MathF.Abs(turn);
            if (score > bestScore) (best, bestScore) = (turn, score);
        }
    }

    private static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees <= -180f ? degrees + 360f : degrees;

    // The distance from a pointer centred at p to the nearest other node.
    private float Room(int opened, Vector2 p)
    {
        var room = float.MaxValue;
        // Wide enough for the densest pictures, whose next row of the path lies a dozen levels on.
        for (var level = opened - 12; level <= opened + 12; level++)
            if (level != opened && level >= 1 && LevelPosition(level, out var other))
                room = Math.Min(room, Vector2.Distance(p, other));
        return room;
    }

    /// <summary>The pointer's place in the strip.</summary>
    public Vector2 TargetPosition()
    {
        var pointer = SceneObject.Find("TargetPointer");
        if (pointer == null) return Vector2.Zero;
        // From the placed offsets, right even before the interface has been laid out this frame.
        if (play != null && pointer.Parent == play && play.GetComponent<Widget>() is { } node)
        {
            var l = pointer.Transform.LocalPosition;
            return node.Offset + new Vector2(l.X, l.Y);
        }
        var local = Transform.InverseTransformPoint(pointer.Transform.Position);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Scrolls the strip so the pointer stands in the middle of the view.</summary>
    public void FoundTargetButtonClick2()
    {
        EnsureBuilt();
        if (dirty) Arrange();
        if (View == null) return;
        scrolling = false;
        var p = TargetPosition();
        var middle = View.Object.GetComponent<Widget>()?.LocalRect.Center.Y ?? 0f;
        View.ContentPosition = View.Clamped(new Vector2(0, middle - p.Y));
        RefreshNodes();
    }

    /// <summary>Glides the strip to <paramref name="target"/> over about a second; a target above 0 is taken as 0.</summary>
    public void ScrollContent(Vector3 target)
    {
        if (scrollContent == null) return;
        if (target.Y > 0) target.Y = 0;
        View?.StopFling();
        scrollFrom = scrollContent.Transform.LocalPosition;
        scrollTo = target;
        scrollT = TimeState.FixedStep;
        scrolling = true;
    }

    protected override void OnFixedUpdate()
    {
        if (!scrolling || scrollContent == null) return;
        if (scrollT > 1f)
        {
            scrollContent.Transform.LocalPosition = scrollTo;
            scrolling = false;
            return;
        }
        scrollContent.Transform.LocalPosition = scrollFrom + (scrollTo - scrollFrom) * Math.Clamp(scrollT, 0f, 1f);
        scrollT += TimeState.FixedStep;
    }

    protected override void OnLateUpdate()
    {
        // The strip's height in view follows the window's shape.
        canvasHeight = ViewCanvasHeight(World);
        if (m_canvas != null && (dirty || m_canvas.Children.Count != arrangedChildren)) Arrange();
        if (centreFrames > 0 && --centreFrames >= 0) FoundTargetButtonClick2();
        RefreshNodes();
        GrowPool();
    }

    // ---- the nodes near the view ----

    private void BuildPool(SceneObject content)
    {
        var resources = World.Resources;
        done = resources.Load<Sprite>(MapArt.NodeDone);
        locked = resources.Load<Sprite>(MapArt.NodeLocked);
        gold = resources.Load<Sprite>(TopBarArt.StarGold);
        grey = resources.Load<Sprite>(TopBarArt.StarGrey);
        // Under the nodes: the decorations of the pictures near the view.
        decorations = EpisodeDecorations.Build(content, resources);
        nodes = new SceneObject("Nodes", content);
        nodes.AddComponent<Widget>().Stretch();

        // The opened level: PLAY under the pointer.
        var node = MapUi.Image(content, "PLAY", MapArt.NodeOpen, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(96, 96), blocks: true);
        node.Pivot = MapUi.Centre;
        playNumber = MapUi.Outlined(node.Object, "Number", "", new Vector2(0, 3), new Vector2(96, 48), 36);
        playNumber.Object.AddComponent<PlayButtonText>();
        // The plate is part of the button: the word PLAY is where players tap.
        var plate = MapUi.Image(node.Object, "Plate", InterfaceArt.ButtonGreen, MapUi.Centre, new Vector2(0, -64), new Vector2(130, 50), blocks: true);
        MapUi.Outlined(plate.Object, "Text", "PLAY", new Vector2(0, 3), new Vector2(120, 38), 28);
        var button = node.Object.AddComponent<Button>();
        button.Target = node;
        // Level 0: the PLAY button, not a marker, so the marker rules leave it and the pointer alone.
        button.Clicked += node.Object.AddComponent<UILevel>().PlayClick;
        // Aimed at the node when the strip is arranged.
        pointer = MapUi.Image(node.Object, "TargetPointer", MapArt.Pointer, MapUi.Centre, new Vector2(0, PointerReach), new Vector2(62, 70));
        play = node.Object;
    }

    // The pool fills as the view first needs nodes, and the rest a few a frame after the map shows,
    // so the map's first frame builds only what it draws and a later scroll allocates nothing.
    private Node PoolNode(int i) => pool[i] ??= NewNode();

    private void GrowPool()
    {
        for (var n = 0; n < PoolFillPerFrame && builtNodes < PoolSize; n++) PoolNode(builtNodes);
    }

    private Node NewNode()
    {
        var image = MapUi.Image(nodes!, "Level", MapArt.NodeDone, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(56, 56));
        image.Pivot = MapUi.Centre;
        var number = MapUi.Outlined(image.Object, "Number", "", new Vector2(0, 2), new Vector2(56, 30), 23);
        var stars = new ImageWidget[3];
        for (var s = 0; s < 3; s++)
            stars[s] = MapUi.Image(image.Object, "Star", TopBarArt.StarGrey, MapUi.Centre, new Vector2((s - 1) * 16, -31 + (s == 1 ? -3 : 0)), new Vector2(18, 18));
        var lockImage = MapUi.Image(image.Object, "Lock", MapArt.Lock, MapUi.Centre, new Vector2(20, -20), new Vector2(26, 26));
        var node = new Node { Image = image, Number = number, Stars = stars, Lock = lockImage, Visible = true };
        node.Hide();
        builtNodes++;
        return node;
    }

    private static void EnsureNumbers(int last)
    {
        if (numbers.Length > last) return;
        var table = new string[last + 1];
        for (var i = 0; i < table.Length; i++) table[i] = i < numbers.Length ? numbers[i] : i.ToString(CultureInfo.InvariantCulture);
        numbers = table;
    }

    private static string NumberText(int level) =>
        level >= 0 && level < numbers.Length ? numbers[level] : level.ToString(CultureInfo.InvariantCulture);

    internal void Refresh() => RefreshNodes();

    /// <summary>Shows the pictures and nodes near the view and hides the rest; nothing when the view has not moved.</summary>
    private void RefreshNodes()
    {
        if (View == null || scrollContent == null) return;
        var view = View.Object.GetComponent<Widget>();
        if (view == null) return;
        var rect = view.LocalRect;
        var y = scrollContent.Transform.LocalPosition.Y;
        var low = rect.Y - y - Margin;
        var high = rect.YMax - y + Margin;
        if (low == shownLow && high == shownHigh) return;
        shownLow = low;
        shownHigh = high;

        var data = CoreData.instance;
        var opened = Math.Max(1, data?.openedLevel ?? 1);
        var next = 0;
        var nextSet = 0;
        foreach (var piece in pieces)
        {
            var near = piece.Bottom < high && piece.Bottom + piece.Height > low;
            piece.Picture ??= piece.GetComponent<ImageWidget>();
            if (piece.Picture != null) piece.Picture.Color = near ? Color.White : Color.Clear;
            if (!near || piece.Episode <= 0) continue;
            if (decorations != null && nextSet < decorations.Sets) decorations.Show(nextSet++, piece);
            var (first, count) = EpisodeLevels(piece.Episode);
            for (var i = 0; i < count && next < PoolSize; i++)
            {
                var p = EpisodePath.Node(i, count);
                var at = piece.Bottom + p.Y;
                if (at < low || at > high) continue;
                var level = first + i;
                if (level == opened) continue;
                Show(PoolNode(next++), level, new Vector2(p.X, at), level < opened, data);
            }
        }
        for (var i = next; i < used; i++) pool[i]!.Hide();
        used = next;
        if (decorations != null)
            for (var i = nextSet; i < decorations.Sets; i++) decorations.Hide(i);
    }

    private void Show(Node node, int level, Vector2 at, bool passed, CoreData? data)
    {
        node.Image.Offset = at;
        if (node.Level == level && node.Visible) return;
        node.Visible = true;
        node.Level = level;
        node.Image.Color = node.Number.Color = Color.White;
        node.Number.Text = NumberText(level);
        node.Image.Sprite = passed ? done : locked;
        var stars = passed ? data?.GetLevelStar(level) ?? 0 : 0;
        for (var s = 0; s < 3; s++)
        {
            node.Stars[s].Color = passed ? Color.White : Color.Clear;
            node.Stars[s].Sprite = s < stars ? gold : grey;
        }
        node.Lock.Color = passed ? Color.Clear : Color.White;
    }
}

/// <summary>The older-episodes sign's handler: adds the pictures below the lowest on show, down to episode 1.</summary>
public sealed class OldEpisodesShow : Component
{
    public SceneObject? m_canvas;

    public void ShowOldEpisodesPrefab()
    {
        AudioManager.instance?.ButtonClickAudio();
        m_canvas ??= SceneObject.Find(LevelMapManager.CanvasName);
        var manager = m_canvas?.GetComponentInParent<LevelMapManager>();
        if (m_canvas == null || manager == null) return;
        var lowest = manager.LowestEpisode();
        // Nothing more to show once episode 1 is on the strip.
        if (lowest <= 1) return;
        LevelMapManager.RemoveEnds(m_canvas);
        for (var n = lowest - 1; n >= 1; n--) GetPrefabEpisodeConf(n);
        World.Resources.Instantiate(LevelMapManager.CloudBottomPath, m_canvas);
        manager.Arrange();
    }

    public void GetPrefabEpisodeConf(int episodenumber)
    {
        if (episodenumber <= 0 || m_canvas == null) return;
        World.Resources.Instantiate(LevelMapManager.PicturePath(episodenumber), m_canvas);
    }
}

/// <summary>The strip's templates: clouds, the older-episodes end piece and every picture a layout can ask for.</summary>
public static class EpisodeTemplates
{
    /// <summary>Pictures shipped: beyond the longest map's last episode plus the one above it.</summary>
    public const int Pictures = 80;

    public static void Register(World world)
    {
        var resources = world.Resources;
        if (resources.HasTemplate(LevelMapManager.CloudTopPath)) return;
        EpisodeArt.Register(resources);
        resources.RegisterTemplate(LevelMapManager.CloudTopPath, () => Cloud("bulut", top: true));
        resources.RegisterTemplate(LevelMapManager.CloudBottomPath, () => Cloud("bulut alt", top: false));
        resources.RegisterTemplate(LevelMapManager.OldEpisodesPath, OldEpisodes);
        for (var n = 1; n <= Pictures; n++)
        {
            var episode = n;
            resources.RegisterTemplate(LevelMapManager.PicturePath(n), () => Picture(episode));
        }
    }

    private static SceneObject Picture(int episode)
    {
        var root = new SceneObject("Raw Image (" + episode.ToString(CultureInfo.InvariantCulture) + ")");
        var image = root.AddComponent<ImageWidget>();
        image.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(EpisodeArt.Width, EpisodeArt.Height), new Vector2(0.5f, 0f));
        image.SpritePath = EpisodeArt.PicturePath(episode);
        image.BlocksPointer = false;
        var piece = root.AddComponent<StripPiece>();
        piece.Episode = episode;
        return root;
    }

    private static SceneObject Cloud(string name, bool top)
    {
        var root = new SceneObject(name);
        root.AddComponent<Widget>().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(EpisodeArt.Width, 110), new Vector2(0.5f, 0f));
        for (var i = 0; i < 3; i++)
        {
            var cloud = MapUi.Image(root, "Cloud", EpisodeArt.Cloud, MapUi.Centre, new Vector2(-240 + i * 240, top ? -8 : 8), new Vector2(250, 90));
            if (!top) cloud.Transform.LocalScale = new Vector3(1, -1, 1);
        }
        root.AddComponent<StripPiece>().Height = 110;
        return root;
    }

    private static SceneObject OldEpisodes()
    {
        var root = new SceneObject("OldEpisodes");
        root.AddComponent<Widget>().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(EpisodeArt.Width, 130), new Vector2(0.5f, 0f));
        var sign = MapUi.Button(root, "OldEpisodesButton", EpisodeArt.Sign, "Older episodes", MapUi.Centre, Vector2.Zero, new Vector2(320, 100), 34);
        var show = sign.Object.AddComponent<OldEpisodesShow>();
        sign.Clicked += show.ShowOldEpisodesPrefab;
        root.AddComponent<StripPiece>().Height = 130;
        return root;
    }
}
