using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Switches the start scene between its menu canvas and its map canvases. Once the pause popup has
/// asked for the map canvases (stored "canvas" = 1) they show from the first frame on.
/// </summary>
public sealed class MenuController : Component
{
    public SceneObject? menucanvas;
    public SceneObject? mapCanvas;
    public SceneObject? AdditionalCanvas;

    protected override void OnStart()
    {
        var value = Store.GetInt("canvas", 0);
        Log.Info("canvas " + value.ToString(CultureInfo.InvariantCulture));
        if (value == 1) playButton();
    }

    public void playButton()
    {
        menucanvas?.SetActive(false);
        mapCanvas?.SetActive(true);
        AdditionalCanvas?.SetActive(true);
    }
}

/// <summary>Shows one of its tips, drawn at random on its first frame.</summary>
public sealed class Loading : Component
{
    public List<SceneObject> info = new();

    protected override void OnStart()
    {
        if (info.Count == 0) return;
        info[Rand.Range(0, info.Count)].SetActive(true);
    }
}

/// <summary>A marker of the promotion area; it does nothing.</summary>
public sealed class MasterPromo : Component
{
}
