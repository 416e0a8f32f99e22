using System.Reflection;

namespace Tapfall.Game;

/// <summary>
/// Translation of texts composed in code, through the text lookup by English form once it exists;
/// until then (or when it fails) the English text stands.
/// </summary>
internal static class Words
{
    private static MethodInfo? lookup;
    private static bool searched;

    public static string Translate(string english)
    {
        if (!searched)
        {
            searched = true;
            lookup = typeof(Words).Assembly.GetType("Tapfall.Game.Language")
                ?.GetMethod("TranslateWord", BindingFlags.Public | BindingFlags.Static, [typeof(string)]);
        }
        try
        {
            return lookup?.Invoke(null, [english]) as string ?? english;
        }
        catch (TargetInvocationException)
        {
            return english;
        }
    }
}
