using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Opens a new copy of one popup template under the interface root "Canvas" each time it is asked.</summary>
public class PopupOpener : Component
{
    public SceneObject? popupPrefab;
    public Canvas? m_canvas;

    /// <summary>Sets the template by resource path.</summary>
    public string? PopupPath
    {
        get => popupPrefab?.TemplatePath;
        set => popupPrefab = value == null ? null : Resources.LoadTemplate(value);
    }

    protected override void OnStart() => m_canvas = FindCanvas();

    private static Canvas? FindCanvas() => SceneObject.Find("Canvas")?.GetComponent<Canvas>();

    /// <summary>Creates the popup, at scale zero so its opening animation grows it, and calls its <see cref="Popup.Open"/>.</summary>
    public virtual void OpenPopup()
    {
        if (popupPrefab == null)
        {
            Log.Warn($"{Name}: the popup opener has no popup template");
            return;
        }
        var popup = SceneObject.Instantiate(popupPrefab);
        popup.SetActive(true);
        popup.Transform.LocalScale = Vector3.Zero;
        AudioManager.instance?.ButtonClickAudio();
        if (!SceneObject.Alive(m_canvas)) m_canvas = FindCanvas();
        if (m_canvas != null) popup.SetParent(m_canvas.Object, keepWorldPlacement: false);
        else Log.Warn($"{Name}: there is no object named \"Canvas\" to open {popup.Name} under");
        popup.GetComponent<Popup>()?.Open();
    }
}
