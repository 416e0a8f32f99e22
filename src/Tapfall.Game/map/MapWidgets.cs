using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Destroys its object <see cref="second"/> seconds after its first frame.</summary>
public sealed class AutoClose : Component
{
    public float second;

    protected override void OnStart() => CallLater(nameof(DestroyObje), second);

    public void DestroyObje() => Destroy(Object);
}

/// <summary>The PLAY button's label: the opened level, as it stands when the map opens.</summary>
public sealed class PlayButtonText : Component
{
    protected override void OnStart()
    {
        if (GetComponent<Label>() is { } label)
            label.Text = (CoreData.instance?.openedLevel ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The random-play button shows only once the opened level is past the level challenge's start.</summary>
public sealed class RandomPlayButonKontrol : Component
{
    protected override void OnStart() =>
        Object.SetActive((CoreData.instance?.openedLevel ?? 0) > (Configuration.instance?.BeginLevelLevelChallenge ?? 20));
}

/// <summary>Shows its object past level 12 until the stored flag <see cref="KeyName"/> reads 1.</summary>
#pragma warning disable CS8981 // the game's own name for it
public sealed class butonkontrol : Component
#pragma warning restore CS8981
{
    public string KeyName = "";

    protected override void OnStart() =>
        Object.SetActive(Shown(KeyName, CoreData.instance?.openedLevel ?? 0));

    public static bool Shown(string key, int openedLevel) =>
        (key.Length == 0 || Store.GetInt(key, 0) != 1) && openedLevel > 12;
}

/// <summary>Hides its object in the publisher's edition.</summary>
public sealed class HideButon : Component
{
    protected override void OnStart() => Object.SetActive(Configuration.instance is not { Sendrik: true });
}

/// <summary>Switches on one of <see cref="node"/>, drawn at random; the others stay as they are.</summary>
public sealed class RandomSelect : Component
{
    public SceneObject[] node = [];

    protected override void OnStart()
    {
        // An empty set has nothing to show: the random source must not be asked for a draw from nothing.
        if (node.Length == 0) return;
        node[Rand.Range(0, node.Length)].SetActive(true);
    }
}

/// <summary>Shows one of two figures at random.</summary>
public sealed class SelectCake : Component
{
    public SceneObject? male, female;

    protected override void OnStart()
    {
        var first = Rand.Range(0, 2) == 0;
        male?.SetActive(first);
        female?.SetActive(!first);
    }
}

/// <summary>Opens one challenge popup.</summary>
public sealed class OpenChallengePopup : Component
{
    public PopupOpener? ChallengePopup;

    public void PopupOpen() => ChallengePopup?.OpenPopup();
}

/// <summary>Marks the settings menu's buttons.</summary>
public sealed class SettingButtonsTween : Component
{
}

/// <summary>
/// Spreads the bar's shown buttons evenly over its width, each in the middle of an equal share, so a
/// button a gate hides leaves no gap; laid out again whenever the set shown changes.
/// </summary>
public sealed class BarLayout : Component
{
    private int shownMask = -1;

    protected override void OnLateUpdate() => Layout();

    public void Layout()
    {
        var children = Object.Children;
        var mask = 0;
        var shown = 0;
        for (var i = 0; i < children.Count && i < 31; i++)
            if (children[i].IsAlive && children[i].ActiveSelf && children[i].GetComponent<Button>() != null)
            {
                mask |= 1 << i;
                shown++;
            }
        if (mask == shownMask) return;
        var width = GetComponent<Widget>()?.LocalRect.Width ?? 0f;
        if (width <= 0f || shown == 0) return;
        shownMask = mask;
        var share = width / shown;
        var k = 0;
        for (var i = 0; i < children.Count && i < 31; i++)
        {
            if ((mask & 1 << i) == 0 || children[i].GetComponent<Widget>() is not { } w) continue;
            w.Offset = new System.Numerics.Vector2((k++ + 0.5f) * share - shown * share / 2f, w.Offset.Y);
        }
    }
}
