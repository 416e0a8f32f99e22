/*
 * Gathers lines from the static log event into one locked list, from construction until Dispose.
 */
using Tapfall.Engine;

namespace Tapfall.Game.Tests.Support;

/// <summary>Records the log lines written while it lives, and keeps the console quiet.</summary>
public sealed class LogLines : IDisposable
{
    private readonly List<string> lines = new();

    public LogLines()
    {
        Log.Written += Record;
        Log.Quiet = true;
    }

    /// <summary>
    /// Copies under Record's lock, so later lines cannot disturb a caller's enumeration.
    /// </summary>
    public string[] All() { lock (lines) return lines.ToArray(); }

    public string[] StartingWith(string prefix) => All().Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    private void Record(LogLevel level, string line)
    {
        lock (lines) lines.Add(line);
    }

    public void Dispose()
    {
        // Left subscribed, the static event would keep this list alive and growing.
        Log.Written -= Record;
        Log.Quiet = false;
    }
}
