using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// STAND-IN for the episode map until it is built: the map's scroll content is a winding column of
/// level buttons, level 1 at the bottom: done levels green with their stars, the opened one "PLAY"
/// under the bobbing "TargetPointer", the next ones locked. The episode map replaces this class.
/// </summary>
public sealed class LevelListStandIn : Component
{
    public const float Spacing = 190f;
    public const float Margin = 160f;

    /// <summary>Levels shown below and above the opened one.</summary>
    public const int Before = 30, After = 20;

    public ScrollView? View;

    /// <summary>The first and last level of the column.</summary>
    public int First { get; private set; }
    public int Last { get; private set; }

    /// <summary>Fills <paramref name="content"/> (a widget with its pivot at its bottom centre) with the column.</summary>
    public static LevelListStandIn Build(Widget content, ScrollView view)
    {
        var list = content.Object.AddComponent<LevelListStandIn>();
        list.View = view;
        var config = Configuration.instance;
        var data = CoreData.instance;
        var opened = Math.Max(1, data?.openedLevel ?? 1);
        var last = Math.Max(1, config?.EpisodemaxLevel ?? opened);
        list.First = Math.Max(1, opened - Before);
        list.Last = Math.Min(last, Math.Max(opened, 1) + After);
        content.Size = new Vector2(720, 2 * Margin + (list.Last - list.First) * Spacing);

        for (var level = list.First; level <= list.Last; level++)
        {
            var at = list.NodePosition(level);
            if (level < list.Last)
            {
                // Two dots of the path towards the next node.
                var next = list.NodePosition(level + 1);
                for (var d = 1; d <= 2; d++)
                    MapUi.Image(content.Object, "Path", MapArt.Dot, new Vector2(0.5f, 0f), Vector2.Lerp(at, next, d / 3f), new Vector2(22, 22));
            }
            if (level < opened) DoneNode(content.Object, level, at, data?.GetLevelStar(level) ?? 0);
            else if (level == opened) OpenNode(content.Object, level, at);
            else LockedNode(content.Object, level, at);
        }
        return list;
    }

    /// <summary>Where level <paramref name="level"/>'s node sits in the content, from its bottom centre.</summary>
    public Vector2 NodePosition(int level)
    {
        var k = level - First;
        return new Vector2(200f * MathF.Sin(level * 0.9f), Margin + k * Spacing);
    }

    /// <summary>Scrolls the column so the opened level shows in the middle of the view.</summary>
    public void ScrollToOpened()
    {
        if (View == null) return;
        var opened = Math.Clamp(CoreData.instance?.openedLevel ?? 1, First, Last);
        View.ContentPosition = View.Clamped(new Vector2(0, -NodePosition(opened).Y));
    }

    private static ImageWidget Node(SceneObject parent, string name, string sprite, int level, Vector2 at, float size)
    {
        var node = MapUi.Image(parent, name, sprite, new Vector2(0.5f, 0f), at, new Vector2(size, size), blocks: true);
        MapUi.Outlined(node.Object, "Number", "", new Vector2(0, 4), new Vector2(size, size * 0.5f), size * 0.36f).Text =
            level.ToString(CultureInfo.InvariantCulture);
        return node;
    }

    private static void DoneNode(SceneObject parent, int level, Vector2 at, int stars)
    {
        var node = Node(parent, "Level " + level.ToString(CultureInfo.InvariantCulture), MapArt.NodeDone, level, at, 110);
        for (var s = 0; s < 3; s++)
            MapUi.Image(node.Object, "Star " + (s + 1).ToString(CultureInfo.InvariantCulture), s < stars ? TopBarArt.StarGold : TopBarArt.StarGrey,
                MapUi.Centre, new Vector2((s - 1) * 34, -62 + (s == 1 ? -6 : 0)), new Vector2(36, 36));
        var marker = node.Object.AddComponent<UILevel>();
        marker.level = level;
        node.Object.AddComponent<Button>().Clicked += marker.LevelClick;
    }

    private static void OpenNode(SceneObject parent, int level, Vector2 at)
    {
        var node = Node(parent, "PLAY", MapArt.NodeOpen, level, at, 140);
        var plate = MapUi.Image(node.Object, "Plate", InterfaceArt.ButtonGreen, MapUi.Centre, new Vector2(0, -86), new Vector2(150, 58));
        MapUi.Outlined(plate.Object, "Text", "PLAY", new Vector2(0, 3), new Vector2(140, 44), 32);
        var button = node.Object.AddComponent<Button>();
        button.Target = node;
        button.Clicked += node.Object.AddComponent<UILevel>().PlayClick;

        var pointer = MapUi.Image(parent, "TargetPointer", MapArt.Pointer, new Vector2(0.5f, 0f), at + new Vector2(0, 118), new Vector2(70, 80));
        var rest = pointer.Transform.LocalPosition;
        Tweens.Move(pointer.Object, rest + new Vector3(0, 16, 0), 1f).Local().Eased(Ease.InOutSine).Looping(TweenLoop.PingPong);
    }

    private static void LockedNode(SceneObject parent, int level, Vector2 at)
    {
        var node = Node(parent, "Level " + level.ToString(CultureInfo.InvariantCulture), MapArt.NodeLocked, level, at, 100);
        MapUi.Image(node.Object, "Lock", MapArt.Lock, MapUi.Centre, new Vector2(32, -32), new Vector2(44, 44));
    }
}
