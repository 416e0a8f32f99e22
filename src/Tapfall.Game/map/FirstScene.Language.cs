using Tapfall.Engine;

namespace Tapfall.Game;

public sealed partial class FirstScene
{
    /// <summary>
    /// Chooses the text table from the device language (or --lang). STAND-IN until the text
    /// tables land: English.
    /// </summary>
    public static void LanguageSetup()
    {
        var configuration = Configuration.instance;
        if (configuration != null) configuration.Lang = "EN";
    }
}
