using System.Reflection;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// STAND-IN for the tutorial windows' close calls on the board (<c>CloseHelpWindows</c>,
/// <c>CloseHelp</c>), which the booster bar makes while a tutorial pauses the game. They are reached by
/// name until the tutorials are built; then the bar calls them directly and this class goes.
/// </summary>
internal static class BoosterLinks
{
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private static void Invoke(object target, string name)
    {
        var method = target.GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method == null)
        {
            if (reported.Add(target.GetType().Name + "." + name)) Log.Warn($"{target.GetType().Name}.{name} is not built yet; the call does nothing");
            return;
        }
        method.Invoke(target, null);
    }

    public static void CloseHelpWindows(itemGrid board) => Invoke(board, "CloseHelpWindows");

    public static void CloseHelp(itemGrid board) => Invoke(board, "CloseHelp");
}
