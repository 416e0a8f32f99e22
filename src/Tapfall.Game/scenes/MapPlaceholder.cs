/*
 * Assembles the map scene in one pass: camera, canvas, title, level caption and play button, then
 * the input manager, the settings menu and the meta widgets. Build reads the opened level once,
 * and the caption and the button's click handler share that number. A click goes through
 * PlayOpenedLevel, which asks PlayLauncher to start the level and opens a popup when that reports
 * failure.
 */
using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Stands in for the map until it is built: the opened level and a button that plays it. The
/// back key of a level comes here.
/// </summary>
public static class MapPlaceholder
{
    public const string Name = "Map";

    public static void Build()
    {
        var world = World.Current;
        GameArt.Register(world);
        // Without a Configuration instance the scene still builds; only the current-scene mark is
        // skipped.
        if (Configuration.instance is { } config) config.CurrentScene = CURRENT_SCENE.MAP;

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.ClearColor = Color.FromHex("#241a4a");

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var centre = new Vector2(0.5f, 0.5f);
        // Missing CoreData or a stored level below 1 gives level 1, so 0 becomes 1 while 7 stays
        // 7.
        var level = Math.Max(1, CoreData.instance?.openedLevel ?? 1);

        var title = Widget<Label>(canvas.Object, "Title", centre, new Vector2(0, 220), new Vector2(600, 90));
        title.Text = "Map";
        title.Object.AddComponent<Language>();
        title.Font = FontStacks.Bold;
        title.FontSize = 64;
        title.OutlineColor = Color.FromHex("#3a1f7a");
        title.OutlineWidth = 3;

        var caption = Widget<Label>(canvas.Object, "Level", centre, new Vector2(0, 90), new Vector2(600, 70));
        Language.StartGlobalTranslateWord(caption, "Level ", 0, level.ToString(CultureInfo.InvariantCulture));
        caption.FontSize = 46;

        var play = Widget<ImageWidget>(canvas.Object, "Play", centre, new Vector2(0, -60), new Vector2(280, 104));
        play.SpritePath = InterfaceArt.ButtonGreen;
        var label = Widget<Label>(play.Object, "Text", centre, new Vector2(0, 6), new Vector2(240, 64));
        label.Text = "PLAY";
        label.Object.AddComponent<Language>();
        label.Font = FontStacks.Bold;
        label.FontSize = 44;
        // The handler keeps the level read above, so a later change to openedLevel reaches it only
        // when the scene is built again.
        play.Object.AddComponent<Button>().Clicked += () => PlayOpenedLevel(level);

        InputManager.Create();
        SettingsTemplates.PlaceMenu(canvas);
        MetaTemplates.PlaceOnMap(canvas.Object);
    }

    private static void PlayOpenedLevel(int level)
    {
        // On false, the reason left in error is passed to the popup together with a text such as
        // "Level 7".
        if (!PlayLauncher.PlayLevel(level, out var error)) Configuration.OpenInfoPopup("Level " + level.ToString(CultureInfo.InvariantCulture), error);
    }

    private static T Widget<T>(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var w = new SceneObject(name, parent).AddComponent<T>();
        w.Place(anchor, offset, size);
        return w;
    }
}
