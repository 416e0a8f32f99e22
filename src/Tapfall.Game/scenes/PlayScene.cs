using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Builds "Play": the camera, the backdrop, the object "Board" with its controller, which builds
/// the cells from the loaded level when the scene starts, and the scene's "AdsManager".
/// </summary>
public static class PlayScene
{
    public const string Name = "Play";

    /// <summary>The tutorials' dimmer goes under this layer: above the board and the booster bar, under lifted pieces.</summary>
    public const string DiffuseLayerName = "DiffuseLayer";

    /// <summary>An anchor at the top centre of the screen, for the upper help popups.</summary>
    public const string TopCentreName = "TOPCENTER";

    // The interface's draw order on its sorting layer: the booster bar, the tutorials' dimmer, the
    // lifted pieces (their own orders, under 150), then the rest of the interface with every popup.
    public const int BoosterBarOrder = -200;
    public const int DiffuseLayerOrder = -100;
    public const int InterfaceOrder = 200;

    // Board centre and the room kept above and below it for the top bar and the booster bar.
    private static readonly Vector2 boardCentre = new(0, -1);
    private const float RoomAbove = 2.6f, RoomBelow = 1.6f, SideMargin = 0.35f;

    public static void Build()
    {
        var world = World.Current;
        PlayTemplates.Register(world);

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Color.FromHex("#241a4a");
        FitCamera(world, camera, StageLoader.instance);
        cameraObject.AddComponent<CameraSize>();

        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.Position = new Vector3(camera.Transform.Position.X, camera.Transform.Position.Y, 0);
        var r = backdrop.AddComponent<SpriteRenderer>();
        r.SpritePath = BoardArt.Backdrop;
        r.SortingLayer = SortingLayers.Background;
        backdrop.AddComponent<Backdrop>().ViewCamera = camera;
        // Each episode's own backdrop; the first keeps this one.
        MapBackgroundArt.Register(world.Resources);
        backdrop.AddComponent<bgController>().levels_Bgsprite = bgController.Backdrops(Configuration.instance?.episode ?? 1);

        // The board first: it has copied the level's moves by the time the top bar starts.
        var board = new SceneObject("Board").AddComponent<itemGrid>();
        // The board's interstitials and the booster bar's video button go through this one.
        board.AdsManager = new SceneObject("AdsManager").AddComponent<AdsManager>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SortingOrder = InterfaceOrder;
        var diffuse = new SceneObject(DiffuseLayerName).AddComponent<Canvas>();
        diffuse.SortingOrder = DiffuseLayerOrder;

        HelpTemplates.Register(world);
        (board.UITop, board.UITarget) = TopBarTemplates.Build(canvas, board);
        // The whole screen, over the top bar: a help popup under it keeps its own place in the upper part.
        new SceneObject(TopCentreName, canvas.Object).AddComponent<Widget>().Stretch();
        LevelScreensTemplates.Register(world);
        LevelScreensTemplates.SettingsButton(canvas.Object);
        BoosterTemplates.Register(world.Resources);
        new SceneObject("Booster").AddComponent<Booster>();
        InputManager.Create();
    }

    /// <summary>
    /// Puts the whole board, its frame and the bars above and below it in view, whatever the window's
    /// shape. The play camera, when present, refines this.
    /// </summary>
    public static void FitCamera(World world, Camera camera, StageLoader? stage)
    {
        var columns = Math.Max(1, stage?.column ?? 9);
        var rows = Math.Max(1, stage?.row ?? 9);
        var view = world.Service<DrawSystem>().View;
        var aspect = view.Height > 0 ? view.Width / view.Height : 9f / 16f;
        var width = columns * 0.96f + 2 * (0.14f + SideMargin);
        var height = rows * 0.96f + 0.28f + RoomAbove + RoomBelow;
        var size = Math.Max(height / 2f, width / aspect / 2f);
        camera.OrthographicSize = Math.Max(size, 5f);
        var centreY = boardCentre.Y + (RoomAbove - RoomBelow) / 2f;
        camera.Transform.Position = new Vector3(boardCentre.X, centreY, -10);
    }
}
