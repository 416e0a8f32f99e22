namespace Tapfall.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's console. Lines go to standard error and to any listener (tests read them). They are
/// written to the file descriptor itself, one write a line: the console library's set-up (its
/// streams, the terminal's handling) cost about half a megabyte at start for a single warning.
/// </summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;

    /// <summary>Info lines are printed only when verbose; warnings and errors always.</summary>
    public static bool Verbose { get; set; }

    public static bool Quiet { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        if (Quiet || (level == LogLevel.Info && !Verbose)) return;
        var tag = level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" };
        WriteLine($"tapfall: {tag}: {message}\n");
    }

    private static readonly object gate = new();
    private static FileStream? standardError;
    private static bool noStandardError;

    private static void WriteLine(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line);
        lock (gate)
        {
            if (noStandardError) return;
            try
            {
                standardError ??= new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(2, ownsHandle: false), FileAccess.Write, bufferSize: 0);
                standardError.Write(bytes);
            }
            // A closed or unusable standard error loses the lines, as the console would.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                noStandardError = true;
            }
        }
    }
}
