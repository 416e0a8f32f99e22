using System.Reflection;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Calls from the hints, rocket toys and boosters into board and piece operations that are built
/// beside them (the settle loop, a piece's death, the colour sweep, the tutorial windows). Reached by
/// name so each side builds on its own; a call to an operation that is not there yet does nothing
/// but say so once. Replace each with a direct call once its operation is in.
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
    public static void FindMatches(itemGrid board) => Invoke(board, "FindMatches");

    /// <summary>A settle-loop run started directly, without a tap.</summary>
    public static void DestroyMatches(itemGrid board)
    {
        var method = typeof(itemGrid).GetMethod("DestroyMatches", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method?.Invoke(board, null) is System.Collections.IEnumerator run) board.StartRoutine(run);
        else if (reported.Add("itemGrid.DestroyMatches")) Log.Warn("itemGrid.DestroyMatches is not built yet; the call does nothing");
    }

    /// <summary>The death of a piece as a blast would start it (a special fires its own area).</summary>
    public static void Destroy(Item piece, bool forced)
    {
        if (!piece.IsAlive) return;
        Invoke(piece, "Destroy", forced);
    }

    /// <summary>The colour booster's sweep over every piece of one colour.</summary>
    public static void DestroyHunterItemsSameColor(Item piece, int colour) => Invoke(piece, "DestroyHunterItemsSameColor", colour);

    public static void CloseHelpWindows(itemGrid board) => Invoke(board, "CloseHelpWindows");

    public static void CloseHelp(itemGrid board) => Invoke(board, "CloseHelp");
}
