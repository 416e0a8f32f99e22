using System.Diagnostics;

namespace Tapfall.Engine;

/// <summary>The one random source of a world. Integer ranges exclude their upper bound.</summary>
public interface IRandomSource
{
    /// <summary>A number in [min, max); returns min when the range is empty (a caller's bug, never a throw).</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A number in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>A number in [0, 1].</summary>
    float Value { get; }
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);
    public SeededRandom() => random = new Random();

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    public float Range(float min, float max) => max <= min ? min : min + (float)random.NextDouble() * (max - min);

    public float Value => (float)random.NextDouble();
}

/// <summary>Static access to the current world's random source.</summary>
public static class Rand
{
    public static int Range(int min, int maxExclusive) => World.Current.Random.Range(min, maxExclusive);
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static float Value => World.Current.Random.Value;
}

/// <summary>The wall clock, in UTC; injectable so tests can move it, backwards too.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

public sealed class ManualClock(DateTime start) : IWallClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(start, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>The languages a device can report.</summary>
public enum DeviceLanguage
{
    Unknown, English, Chinese, ChineseSimplified, ChineseTraditional, French, German, Italian, Japanese,
    Korean, Polish, Portuguese, Russian, Spanish, Turkish, Other,
}

public static class DeviceLanguages
{
    /// <summary>
    /// The device language from a locale name ("tr_TR.UTF-8", "pt-BR", "zh_TW", "de"), or from the
    /// environment in POSIX order of precedence: LC_ALL, LC_MESSAGES, LANG.
    /// </summary>
    public static DeviceLanguage FromEnvironment(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = env(name);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value);
        }
        return DeviceLanguage.English;
    }

    public static DeviceLanguage FromLocale(string locale)
    {
        var l = locale.Trim();
        var cut = l.IndexOfAny(['.', '@']);
        if (cut >= 0) l = l[..cut];
        l = l.Replace('-', '_').ToLowerInvariant();
        if (l is "" or "c" or "posix") return DeviceLanguage.English;
        var parts = l.Split('_');
        var lang = parts[0];
        var region = parts.Length > 1 ? parts[1] : "";
        return lang switch
        {
            "en" => DeviceLanguage.English,
            "zh" => region is "tw" or "hk" or "mo" or "hant" ? DeviceLanguage.ChineseTraditional
                  : region is "cn" or "sg" or "hans" ? DeviceLanguage.ChineseSimplified
                  : DeviceLanguage.Chinese,
            "fr" => DeviceLanguage.French,
            "de" => DeviceLanguage.German,
            "it" => DeviceLanguage.Italian,
            "ja" => DeviceLanguage.Japanese,
            "ko" => DeviceLanguage.Korean,
            "pl" => DeviceLanguage.Polish,
            "pt" => DeviceLanguage.Portuguese,
            "ru" => DeviceLanguage.Russian,
            "es" => DeviceLanguage.Spanish,
            "tr" => DeviceLanguage.Turkish,
            _ => DeviceLanguage.Other,
        };
    }
}

/// <summary>The persistent data folder.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/tapfall, else ~/.local/share/tapfall.</summary>
    public static string Default(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tapfall");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "tapfall");
    }
}

/// <summary>Opens links in the desktop's browser or mail program.</summary>
public interface ILinkOpener
{
    void Open(string url);

    /// <summary>Called once a frame: a chance to look at links still being opened.</summary>
    void Poll() { }
}

/// <summary>
/// Opens only https and mailto addresses, as one argument to xdg-open, never through a shell. The
/// game neither waits for nor tests the result: a link that cannot be opened (no xdg-open, or it
/// exits with an error) costs one log line and nothing else.
/// </summary>
public sealed class XdgLinkOpener : ILinkOpener
{
    private readonly string program;
    // Made at the first link: until then the process library is never loaded (it costs memory at start).
    private List<Opened>? running;

    private sealed class Opened(Process process, string url)
    {
        public Process Process { get; } = process;
        public string Url { get; } = url;
    }

    /// <param name="program">The opener to start; tests name another program.</param>
    public XdgLinkOpener(string program = "xdg-open") => this.program = program;

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    /// <summary>Links started whose opener has not been seen to end yet.</summary>
    public int Running => running?.Count ?? 0;

    public void Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warn($"refused to open link {url}: only https and mailto addresses are opened");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            var process = Process.Start(start);
            if (process != null) (running ??= new()).Add(new Opened(process, url));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"could not open {url}: {e.Message}");
        }
    }

    // Checked on the main thread each frame, so nothing runs on the process library's own threads.
    public void Poll()
    {
        if (running is { Count: > 0 }) Reap(running);
    }

    // Apart from Poll so that a frame with no link open never compiles code that loads the process library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Reap(List<Opened> opened)
    {
        for (var i = opened.Count - 1; i >= 0; i--)
        {
            var process = opened[i].Process;
            var url = opened[i].Url;
            bool exited;
            try { exited = process.HasExited; }
            catch (InvalidOperationException) { exited = true; }
            if (!exited) continue;
            opened.RemoveAt(i);
            try
            {
                if (process.ExitCode != 0) Log.Warn($"could not open {url}: {program} exited with code {process.ExitCode}");
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}

/// <summary>Records links instead of opening them (headless runs and tests); each one is logged.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url)
    {
        Opened.Add(url);
        Log.Info($"link not opened in a headless run: {url}");
    }
}
