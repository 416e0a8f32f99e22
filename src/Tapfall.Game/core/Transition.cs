using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The scene loader. Every scene change goes through <see cref="LoadLevel"/>: it covers the screen
/// with the loading image on the kept interface root "Transition", loads the scene at the end of the
/// frame and removes the image at the end of the next one. There is no fade: the duration and colour
/// that callers pass are accepted and ignored.
/// </summary>
public sealed class Transition : Component
{
    public const string ObjectName = "Transition";

    /// <summary>Drawn above every other interface.</summary>
    public const int SortingOrder = 1000;

    public static SceneObject? m_canvas;
    public SceneObject? m_overlay;

    /// <summary>Makes the kept "Transition" interface root, as the start scene holds it.</summary>
    public static Transition Create()
    {
        CoreTemplates.Register(World.Current);
        var obj = new SceneObject(ObjectName);
        obj.SetActive(false);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingLayer = SortingLayers.Top;
        canvas.SortingOrder = SortingOrder;
        var transition = obj.AddComponent<Transition>();
        obj.SetActive(true);
        return transition;
    }

    protected override void OnCreate()
    {
        m_canvas = SceneObject.FindIncludingInactive(ObjectName);
        m_canvas?.KeepAlive();
    }

    /// <summary>Changes to the scene named <paramref name="level"/>.</summary>
    public static void LoadLevel(string level, float duration, Color color)
    {
        var transition = SceneObject.Alive(m_canvas) && m_canvas!.World == World.Current ? m_canvas.GetComponent<Transition>() : null;
        if (transition == null)
        {
            // Without the start scene's loader the change still happens, only uncovered.
            Log.Warn($"there is no \"{ObjectName}\" object to cover the change to scene \"{level}\"");
            Scenes.Load(level);
            return;
        }
        transition.StartFade(level, duration, color);
        m_canvas!.SetSiblingIndex(int.MaxValue);
    }

    public void StartFade(string level, float duration, Color fadeColor) => StartRoutine(RunFade(level, duration, fadeColor));

    public IEnumerator RunFade(string level, float duration, Color fadeColor)
    {
        var image = Resources.Instantiate(Configuration.LoadingImage(), m_canvas);
        yield return Wait.EndOfFrame;
        Scenes.Load(level);
        yield return Wait.EndOfFrame;
        Destroy(image);
    }
}

/// <summary>A scene-change button that sends the player to the map instead at the first early level.</summary>
public sealed class SceneTransition : Component
{
    public string scene = "<Insert scene name>";
    public float duration = 0.1f;
    public Color color = Color.Black;
    public GAME_STATE state;

    public void PerformTransition()
    {
        var c = Configuration.instance;
        var d = CoreData.instance;
        if (state == GAME_STATE.PRE_WIN_AUTO_PLAYING && c is { RandomPlay: false, GiftBox: false, ArenaMode: false }
            && d != null && d.openedLevel == c.FirstGoMap)
            Transition.LoadLevel("Map", 0.1f, Color.Black);
        else
            Transition.LoadLevel(scene, 0.1f, Color.Black);
    }
}

/// <summary>A scene-change button that always goes to its scene.</summary>
public sealed class SceneTransition2 : Component
{
    public string scene = "<Insert scene name>";
    public float duration = 0.1f;
    public Color color = Color.Black;

    public void PerformTransition() => Transition.LoadLevel(scene, 0.1f, Color.Black);
}

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnStart() => Object.KeepAlive();
}
