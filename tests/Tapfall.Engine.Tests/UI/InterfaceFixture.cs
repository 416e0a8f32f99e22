/*
 * Builds the small scene that the canvas and pointer tests run in, and gives them helpers to place
 * widgets, press the pointer and read what was drawn. xUnit creates a new instance for each test
 * case, so the host, camera and canvas start afresh. Pointer positions go in as canvas points, are
 * turned into window pixels and take effect when the host steps.
 */
using System.Numerics;

namespace Tapfall.Engine.Tests.UI;

/// <summary>
/// A headless world with a camera (size 6.4 at the origin) and a canvas in front of it. At the default
/// 540 x 960 window the canvas is 720 x 1280 units, 0.01 world units and 0.75 pixels per unit.
/// </summary>
public class InterfaceFixture
{
    protected readonly HeadlessHost host;
    protected readonly Camera camera;
    protected readonly Canvas canvas;

    /// <summary>
    /// The camera's size is half its view height, so 12.8 world units cover 1280 canvas units,
    /// which gives the 0.01 per unit.
    /// </summary>
    protected InterfaceFixture(float width = 540, float height = 960)
    {
        host = new HeadlessHost(new WorldOptions { ScreenSize = new Vector2(width, height) });
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Sprite.Register(World.Resources, "sq", () => new SpriteRecipe(10, 10));
    }

    protected World World => host.World;

    /// <summary>
    /// The anchor is the parent's centre, so the offset counts from there; without a parent the
    /// widget goes directly under the canvas.
    /// </summary>
    protected T Add<T>(string name, Vector2 offset, Vector2 size, SceneObject? parent = null) where T : Widget, new()
    {
        var o = new SceneObject(name, parent ?? canvas.Object);
        var w = o.AddComponent<T>();
        w.Place(new Vector2(0.5f, 0.5f), offset, size);
        return w;
    }

    protected Button AddButton(string name, Vector2 offset, Vector2 size, SceneObject? parent = null)
    {
        var image = Add<ImageWidget>(name, offset, size, parent);
        return image.Object.AddComponent<Button>();
    }

    /// <summary>The window pixel of a canvas point.</summary>
    protected Vector2 Screen(Vector2 canvasPoint) => canvas.CanvasToScreen(canvasPoint);

    /// <summary>
    /// Steps twice so that both press and release have been handled on return.
    /// </summary>
    protected void Tap(Vector2 canvasPoint)
    {
        host.TapScreen(Screen(canvasPoint));
        host.Step(2);
    }

    /// <summary>
    /// The step brings the list up to date, and also uses up one queued input state.
    /// </summary>
    protected IReadOnlyList<DrawCommand> Drawn()
    {
        host.Step();
        return World.Service<DrawSystem>().List.Commands;
    }
}

/// <summary>Records what reaches one object.</summary>
public sealed class PointerRecorder : Component, IPointerHandler
{
    /// <summary>
    /// One list for all handlers, so the order across kinds is kept.
    /// </summary>
    public readonly List<(PointerEventKind Kind, Vector2 Position)> Events = new();

    public PointerEvents Handles { get; set; } = PointerEvents.All;

    PointerEvents IPointerHandler.HandledEvents => Handles;

    void IPointerHandler.OnPress(in PointerEvent e) => Events.Add((e.Kind, e.Position));
    void IPointerHandler.OnRelease(in PointerEvent e) => Events.Add((e.Kind, e.Position));
    void IPointerHandler.OnClick(in PointerEvent e) => Events.Add((e.Kind, e.Position));
    void IPointerHandler.OnDragStart(in PointerEvent e) => Events.Add((e.Kind, e.Position));
    void IPointerHandler.OnDragMove(in PointerEvent e) => Events.Add((e.Kind, e.Position));
    void IPointerHandler.OnDragEnd(in PointerEvent e) => Events.Add((e.Kind, e.Position));

    public IEnumerable<PointerEventKind> Kinds => Events.Select(e => e.Kind);
}
