using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Translates a screen text by its English form. STAND-IN: until the text tables land every
/// lookup gives the English text back (formatted as the real lookup formats it), so screens can
/// already route their texts through here.
/// </summary>
public sealed class Language : Component
{
    /// <summary>Translates a label set from code: the key, then " a b" (a left out when 0).</summary>
    public static void StartGlobalTranslateWord(Label label, string? word, int a = 0, string? b = "")
        => label.Text = Format(word ?? "", a, b);

    public static void StartGlobalTranslateWord(TextRenderer label, string? word, int a = 0, string? b = "")
        => label.Text = Format(word ?? "", a, b);

    /// <summary>As <see cref="StartGlobalTranslateWord(Label, string?, int, string?)"/> with the label's own text as key.</summary>
    public static void StartGlobalTranslate(Label label, int a = 0, string? b = "")
        => label.Text = Format(label.Text, a, b);

    public static void StartGlobalTranslate(TextRenderer label, int a = 0, string? b = "")
        => label.Text = Format(label.Text, a, b);

    /// <summary>The text of the current language for an English key.</summary>
    public static string TranslateWord(string word) => word;

    /// <summary>Translates a key and fills its placeholders {0}, {1} (invariant digits); never throws.</summary>
    public static string FormatWord(string word, params object?[] values)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, TranslateWord(word), values);
        }
        catch (FormatException)
        {
            return word;
        }
    }

    private static string Format(string text, int a, string? b)
        => a != 0 ? text + " " + a.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (b ?? "")
                  : text + " " + (b ?? "");
}
