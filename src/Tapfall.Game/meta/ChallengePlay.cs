using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The level-challenge popup's close: hides the event icon through its window, which also ends
/// level-challenge play, so <see cref="Configuration.GiftBox"/> is not left set.
/// </summary>
public sealed class LevelChallengeClose : Component
{
    public void Close()
    {
        if (EventManager.Find("Gift Box") is { } window)
        {
            window.E1_IconKapat();
            window.Poll(); // the icon stays on the map while its window is open
        }
        else if (Configuration.instance is { } c) c.GiftBox = false;
        GetComponent<Popup>()?.Close();
    }
}
