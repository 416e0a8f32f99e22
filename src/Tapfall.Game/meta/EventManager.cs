using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// STAND-IN for the timed event window of the map's event icons until the event windows are built:
/// each icon of "Prefabs/EVENTS/..." shows its picture and name and offers nothing yet. The event
/// windows replace this class and the six templates it registers.
/// </summary>
public sealed class EventManager : Component
{
    public bool _Event1Enable;
    public SceneObject? E1_Icon;

    /// <summary>The six icons: template, the name shown on it.</summary>
    private static readonly (string path, string name)[] icons =
    [
        (MapScene.EventTemplates[0], "Daily Gift"),
        (MapScene.EventTemplates[1], "Star Challenge"),
        (MapScene.EventTemplates[2], "Missions"),
        (MapScene.EventTemplates[3], "Wheel"),
        (MapScene.EventTemplates[4], "Level Challenge"),
        (MapScene.EventTemplates[5], "Gem Box"),
    ];

    public static void Register(ResourceStore resources)
    {
        for (var k = 0; k < icons.Length; k++)
        {
            var (path, name) = icons[k];
            var index = k;
            if (!resources.HasTemplate(path)) resources.RegisterTemplate(path, () => Icon(index, path, name));
        }
    }

    // A round icon on the left edge under the boxes, one row per icon.
    private static SceneObject Icon(int index, string path, string caption)
    {
        var root = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
        var image = root.AddComponent<ImageWidget>();
        image.Place(new Vector2(0f, 1f), new Vector2(70, -330 - index * 130), new Vector2(100, 100));
        image.SpritePath = MapArt.Icon;
        image.BlocksPointer = false;
        var glyph = MapUi.Image(root, "Glyph", index switch
        {
            0 or 5 => MapArt.Gift,
            1 => TopBarArt.StarGold,
            3 => MapArt.Trophy,
            _ => MapArt.Box,
        }, MapUi.Centre, new Vector2(0, 4), new Vector2(62, 62));
        glyph.Color = Color.White;
        var label = MapUi.Outlined(root, "Name", caption, new Vector2(0, -56), new Vector2(140, 34), 22);
        label.Wrap = false;
        var manager = root.AddComponent<EventManager>();
        var badge = MapUi.Image(root, "E1_Icon", InterfaceArt.Round, MapUi.Centre, new Vector2(36, 36), new Vector2(30, 30));
        badge.Color = Color.FromHex("#e3194a");
        badge.Object.SetActive(false);
        manager.E1_Icon = badge.Object;
        if (index == 5)
        {
            // The gem box lives on its icon: the count on it, a tap opens its popup.
            var count = MapUi.Outlined(root, "Count", "", new Vector2(0, -24), new Vector2(90, 34), 26);
            var box = MetaTemplates.AttachGemBox(root, count);
            image.BlocksPointer = true;
            root.AddComponent<Button>().Clicked += box.OpenGemBoxPopup;
        }
        return root;
    }
}
