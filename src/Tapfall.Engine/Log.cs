namespace Tapfall.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's console. Lines go to standard error and to any listener (tests read them).</summary>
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
        Console.Error.WriteLine($"tapfall: {tag}: {message}");
    }
}
