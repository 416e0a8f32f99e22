using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Base of every popup. <see cref="Close"/> plays the "Close" animation (when the popup is in
/// "Open"), destroys the popup 0.13 s later and raises <see cref="Configuration.CloseClick"/>, which
/// the map's popup chains wait for. A popup may close itself after <see cref="AutoCloseSeconds"/>.
/// The popup's object carries a <see cref="StateAnimator"/> with the states "Open" and "Close".
/// </summary>
public class Popup : Component
{
    /// <summary>Seconds between a close request and the popup being gone.</summary>
    public const float CloseSeconds = 0.13f;

    /// <summary>Colour of the optional dim layer behind the popup.</summary>
    public Color backgroundColor = new(10f / 255f, 10f / 255f, 10f / 255f, 0.6f);
    public bool AutoClose;
    public float AutoCloseSeconds = 1f;
    public SceneObject? m_background;

    protected override void OnStart()
    {
        if (AutoClose) CallLater(nameof(Close), AutoCloseSeconds);
    }

    /// <summary>Called on each new popup by its opener.</summary>
    public virtual void Open() { }

    public void Close()
    {
        RunRoutine(RunPopupDestroy());
        AudioManager.instance?.ButtonClickAudio();
    }

    /// <summary>Closes without the click sound.</summary>
    public void Closeilk() => RunRoutine(RunPopupDestroy());

    /// <summary>Ends every special play mode; the popup stays open.</summary>
    public void CloseRandomPlay()
    {
        if (Configuration.instance is { } c)
        {
            c.RandomPlay = false;
            c.GiftBox = false;
            c.ArenaMode = false;
            c.EpisodePlay = false;
            c.playing = false;
            c.RewardPlay = false;
        }
        AudioManager.instance?.ButtonClickAudio();
    }

    public IEnumerator RunPopupDestroy()
    {
        var animator = GetComponent<StateAnimator>();
        if (animator != null && animator.IsIn("Open")) animator.Play("Close");
        yield return Wait.Seconds(CloseSeconds);
        Destroy(m_background);
        Destroy(Object);
        if (Configuration.instance is { } c) c.CloseClick = true;
    }

    /// <summary>
    /// Puts a dim layer in <see cref="backgroundColor"/> just behind the popup, fading in over 0.4 s.
    /// It goes under the object "Page 4" when the scene has one, else beside the popup.
    /// </summary>
    public void AddBackground()
    {
        var page = SceneObject.Find("Page 4");
        var parent = page ?? Object.Parent;
        var layer = new SceneObject("PopupBackground");
        layer.SetActive(false);
        var dim = layer.AddComponent<Dimmer>();
        dim.Color = backgroundColor with { A = 0f };
        layer.SetParent(parent, keepWorldPlacement: false);
        dim.Stretch();
        layer.Transform.LocalScale = System.Numerics.Vector3.One;
        layer.SetActive(true);
        if (parent == Object.Parent) layer.SetSiblingIndex(Object.SiblingIndex);
        else layer.SetSiblingIndex(Math.Min(Object.SiblingIndex, layer.SiblingIndex));
        Tweens.Fade(layer, backgroundColor.A, 0.4f);
        m_background = layer;
    }

    public void RemoveBackground() { }
    public void RemoveBackgroundilk() { }
}
