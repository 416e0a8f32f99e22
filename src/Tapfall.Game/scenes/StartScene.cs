using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Builds the start scene: the title over a row of cubes, the Play button, a loading tip, and the
/// map canvases that <see cref="MenuController"/> shows once the pause popup asked for them.
/// </summary>
public static class StartScene
{
    public const float CameraSize = 6.4f;

    /// <summary>The tips of the start screen, one shown at random.</summary>
    public static readonly string[] Tips =
    [
        "Tap two or more touching cubes of one colour to blast them.",
        "Blast big groups to make bombs, rockets and colour hunters.",
        "Tap two touching special pieces to combine their blasts.",
    ];

    public static void Build()
    {
        var world = World.Current;
        GameArt.Register(world);
        MapArt.Register(world.Resources);

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.ClearColor = Color.FromHex("#241a4a");
        var fit = cameraObject.AddComponent<StartSceneFit>();

        var backdrop = new SceneObject("Backdrop").AddComponent<SpriteRenderer>();
        backdrop.SpritePath = BoardArt.Backdrop;
        backdrop.SortingLayer = SortingLayers.Background;
        backdrop.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1); // over the widest allowed view
        // The row keeps its place under the subtitle whatever the window's shape (the fit moves it).
        var row = new SceneObject("Cubes");
        row.Transform.Position = new Vector3(0, 1.5f, 0);
        fit.Cubes = row.Transform;
        for (var c = 1; c <= 6; c++)
        {
            var cube = new SceneObject("Cube " + CubeArt.Name(c), row).AddComponent<SpriteRenderer>();
            cube.SpritePath = CubeArt.SpritePath(c);
            cube.SortingLayer = SortingLayers.Item;
            cube.Transform.LocalPosition = new Vector3((c - 3.5f) * 1.12f, (c % 2) * 0.25f, 0);
            cube.Object.AddComponent<StartCubeBob>().Phase = c * 0.7f;
        }

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = canvas.Object;
        var top = new Vector2(0.5f, 1f);
        var title = MapUi.Outlined(root, "Title", "", new Vector2(0, -250), new Vector2(680, 150), 120, top);
        title.Text = "Tapfall";
        title.OutlineWidth = 8;
        MapUi.Outlined(root, "Subtitle", "Blast the cubes, clear the goals!", new Vector2(0, -350), new Vector2(680, 60), 36, top);

        var bottom = new Vector2(0.5f, 0f);
        var menu = MapUi.Widget<Widget>(root, "MenuCanvas", bottom, new Vector2(0, 150), new Vector2(680, 160));
        var tips = menu.Object.AddComponent<Loading>();
        for (var k = 0; k < Tips.Length; k++)
        {
            var label = MapUi.Outlined(menu.Object, "Tip " + (k + 1).ToString(CultureInfo.InvariantCulture), Tips[k], Vector2.Zero, new Vector2(640, 130), 32);
            label.Wrap = true;
            label.Object.SetActive(false);
            tips.info.Add(label.Object);
        }

        // The map canvases: the journey so far, shown instead of the tips once asked for.
        var map = MapUi.Widget<Widget>(root, "MapCanvas", bottom, new Vector2(0, 170), new Vector2(680, 120));
        var opened = Math.Max(1, CoreData.instance?.openedLevel ?? 1);
        for (var k = 0; k < 5; k++)
        {
            var level = Math.Max(1, opened - 2) + k;
            var sprite = level < opened ? MapArt.NodeDone : level == opened ? MapArt.NodeOpen : MapArt.NodeLocked;
            var node = MapUi.Image(map.Object, "Node " + (k + 1).ToString(CultureInfo.InvariantCulture), sprite, MapUi.Centre,
                new Vector2((k - 2) * 130, (k % 2) * 20), new Vector2(100, 100));
            MapUi.Outlined(node.Object, "Number", "", new Vector2(0, 3), new Vector2(90, 60), 38).Text = level.ToString(CultureInfo.InvariantCulture);
        }
        map.Object.SetActive(false);
        var additional = MapUi.Widget<Widget>(root, "AdditionalCanvas", bottom, new Vector2(0, 90), new Vector2(680, 50));
        var next = MapUi.Outlined(additional.Object, "Opened", "", Vector2.Zero, new Vector2(680, 50), 34);
        Language.StartGlobalTranslateWord(next, "Level ", 0, opened.ToString(CultureInfo.InvariantCulture));
        additional.Object.SetActive(false);

        var scene = new SceneObject("FirstScene").AddComponent<FirstScene>();
        var play = MapUi.Button(root, "Play", InterfaceArt.ButtonGreen, "Play", MapUi.Centre, new Vector2(0, -160), new Vector2(320, 120), 52);
        play.Clicked += () =>
        {
            AudioManager.instance?.ButtonClickAudio();
            scene.StartGame();
        };
        play.Object.AddComponent<StartPlayPulse>();

        var controller = new SceneObject("MenuController").AddComponent<MenuController>();
        controller.menucanvas = menu.Object;
        controller.mapCanvas = map.Object;
        controller.AdditionalCanvas = additional.Object;
        new SceneObject("MasterPromo").AddComponent<MasterPromo>();
        InputManager.Create();
    }
}

/// <summary>
/// Keeps the scene's 7.4 units of width in view on tall windows, and the row of cubes
/// <see cref="CubesBelowTop"/> canvas units under the top, where the title's texts end.
/// </summary>
internal sealed class StartSceneFit : Component
{
    public const float CubesBelowTop = 490f;

    public Transform? Cubes;

    protected override void OnLateUpdate()
    {
        var camera = GetComponent<Camera>()!;
        camera.OrthographicSize = Math.Max(StartScene.CameraSize, 3.7f / camera.Aspect);
        if (Cubes == null || !Cubes.Object.IsAlive) return;
        var canvasHeight = Canvas.ReferenceWidth / camera.Aspect;
        var worldPerUnit = 2f * camera.OrthographicSize / canvasHeight;
        var p = Cubes.Position;
        Cubes.Position = new Vector3(p.X, Transform.Position.Y + camera.OrthographicSize - CubesBelowTop * worldPerUnit, p.Z);
    }
}

/// <summary>A title cube bobbing gently up and down.</summary>
internal sealed class StartCubeBob : Component
{
    public float Phase;
    private Vector3 rest;
    private float time;

    protected override void OnStart() => rest = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        time += Timing.DeltaTime;
        Transform.LocalPosition = rest + new Vector3(0, 0.12f * MathF.Sin(time * 2.2f + Phase), 0);
    }
}

/// <summary>The Play button breathing, so the eye finds it.</summary>
internal sealed class StartPlayPulse : Component
{
    protected override void OnStart() =>
        Tweens.Scale(Object, new Vector3(1.06f, 1.06f, 1f), 0.8f).Eased(Ease.InOutSine).Looping(TweenLoop.PingPong);
}
