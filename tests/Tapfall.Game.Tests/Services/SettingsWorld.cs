using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.CoreServices;

namespace Tapfall.Game.Tests.Services;

/// <summary>
/// A core world with the sound player, a recording notification service and link opener, and a
/// scene "Menu" (camera, "Canvas", input component, the settings menu); "Other" is a second scene
/// with its own input component.
/// </summary>
public sealed class SettingsWorld : IDisposable
{
    public const string MenuScene = "Menu", OtherScene = "Other";

    public SettingsWorld(string edition = EditionProfiles.Default, Action<KeyValueStore>? before = null)
    {
        Sound = new SoundWorld(before, edition);
        World.Links = Links;
        GameScenes.Register(World);
        World.Scenes.Register(MenuScene, () =>
        {
            Scene();
            SettingsTemplates.PlaceMenu(SceneObject.Find("Canvas")!.GetComponent<Canvas>()!);
        });
        World.Scenes.Register(OtherScene, Scene);
        Host.LoadScene(MenuScene);
        Host.Step();
    }

    private static void Scene()
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().OrthographicSize = 6.4f;
        new SceneObject("Canvas").AddComponent<Canvas>();
        InputManager.Create();
    }

    public SoundWorld Sound { get; }
    public World World => Sound.World;
    public HeadlessHost Host => Sound.Host;
    public RecordingLinkOpener Links { get; } = new();
    public FakeNotifications Notifications => Sound.Notifications;
    public Settings Menu => Settings.instance!;

    /// <summary>How many times the settings click has sounded.</summary>
    public int Clicks => Sound.Played.Count(p => p == "SFX_ButtonClick");

    public T Find<T>(string name) where T : class => SceneObject.Find(name)!.GetComponent<T>()!;

    /// <summary>A window position of a point given in a widget's own units.</summary>
    public static Vector2 Screen(Widget w, Vector2 local)
    {
        var camera = w.Canvas!.ActiveCamera!;
        return camera.WorldToScreen(w.LocalToWorld(local));
    }

    public void Tap(Widget w)
    {
        Host.TapScreen(w.ScreenCenter);
        Host.Step(2);
    }

    /// <summary>Presses at one point of a widget, drags through the others frame by frame, releases at the last.</summary>
    public void Drag(Widget w, params Vector2[] locals)
    {
        var points = locals.Select(l => Screen(w, l)).ToArray();
        Host.Input.Enqueue(s => s.SetPointer(points[0], true));
        foreach (var p in points.Skip(1)) Host.Input.Enqueue(s => s.SetPointer(p, true));
        Host.Input.Enqueue(s => s.SetPointer(points[^1], false));
        Host.Step(points.Length + 1);
    }

    public void Dispose() => Sound.Dispose();
}
