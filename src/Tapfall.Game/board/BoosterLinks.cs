using System.Reflection;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Calls from the hints and boosters into board and piece operations: the settle loop and a piece's
/// death directly; the colour sweep and the tutorial windows, which are built beside them, by name,
/// so that until they exist the call does nothing but say so once.
/// </summary>
internal static class BoosterLinks
{
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private static bool Invoke(object target, string name, params object?[] args)
    {
        var types = Array.ConvertAll(args, a => a?.GetType() ?? typeof(object));
        var method = target.GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, types);
        if (method == null)
        {
            if (reported.Add(target.GetType().Name + "." + name)) Log.Warn($"{target.GetType().Name}.{name} is not built yet; the call does nothing");
            return false;
        }
        method.Invoke(target, args);
        return true;
    }

    /// <summary>A new settle-loop run.</summary>
    public static void FindMatches(itemGrid board) => board.FindMatches();

    /// <summary>A settle-loop run started directly, without a tap.</summary>
    public static void DestroyMatches(itemGrid board) => board.StartRoutine(board.DestroyMatches());

    /// <summary>The death of a piece as a blast would start it (a special fires its own area).</summary>
    public static void Destroy(Item piece, bool forced)
    {
        if (piece.IsAlive) piece.Destroy(forced);
    }

    /// <summary>The colour booster's sweep over every piece of one colour.</summary>
    /// <summary>False when the sweep is not there to call.</summary>
    public static bool DestroyHunterItemsSameColor(Item piece, int colour) => Invoke(piece, "DestroyHunterItemsSameColor", colour);

    public static void CloseHelpWindows(itemGrid board) => Invoke(board, "CloseHelpWindows");

    public static void CloseHelp(itemGrid board) => Invoke(board, "CloseHelp");
}
