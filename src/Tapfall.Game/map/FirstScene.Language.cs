using Tapfall.Engine;

namespace Tapfall.Game;

public sealed partial class FirstScene
{
    /// <summary>Chooses the text table from the device language (or --lang) and the fonts to match.</summary>
    public static void LanguageSetup()
    {
        var configuration = Configuration.instance;
        if (configuration == null) return;
        configuration.Lang = LanguageCode(App.Language);
        LanguageFonts.Follow(configuration.Lang);
    }

    /// <summary>The code of the text table for a device language; English for any other.</summary>
    public static string LanguageCode(DeviceLanguage language) => language switch
    {
        DeviceLanguage.Chinese or DeviceLanguage.ChineseSimplified or DeviceLanguage.ChineseTraditional => "ZH",
        DeviceLanguage.French => "FR",
        DeviceLanguage.German => "DE",
        DeviceLanguage.Italian => "IT",
        DeviceLanguage.Japanese => "JA",
        DeviceLanguage.Korean => "KO",
        DeviceLanguage.Polish => "PL",
        DeviceLanguage.Portuguese => "BR",
        DeviceLanguage.Russian => "RU",
        DeviceLanguage.Spanish => "ES",
        DeviceLanguage.Turkish => "TR",
        _ => "EN",
    };

    /// <summary>The device language a code stands for (the first one the table maps to it), or null for no code.</summary>
    public static DeviceLanguage? DeviceLanguageOf(string code)
    {
        foreach (var language in Enum.GetValues<DeviceLanguage>())
            if (language is not (DeviceLanguage.Unknown or DeviceLanguage.Other) && LanguageCode(language) == code)
                return language;
        return null;
    }
}
