/*
 * Turns the command-line arguments into an immutable Options record, or throws a
 * CommandLineException whose message is meant for the user. Parse walks the arguments once,
 * sending each value through a small checker that returns it converted or throws with the option's
 * name. Rules that involve two options are checked after the walk, so the order in which they were
 * given does not matter. Main catches the exception, prints the message and returns exit code 2.
 */
using System.Globalization;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Desktop;

/// <summary>The program's options, as given on the command line.</summary>
public sealed record Options
{
    /// <summary>
    /// Null in a nullable option means it was not given; the code that uses the option picks the
    /// default.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Edition { get; init; }
    /// <summary>The language --lang names (a text-table code or a locale name).</summary>
    public DeviceLanguage? Lang { get; init; }
    public int? Level { get; init; }
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Stays null when not given, so that Parse can refuse an --after without --screenshot; the
    /// default of 1 second is applied where the value is used.
    /// </summary>
    public float? After { get; init; }
    public float? ExitAfter { get; init; }
    public bool Autoplay { get; init; }
    public bool Headless { get; init; }
    public string? RemoteConfig { get; init; }
    public string? LevelsDir { get; init; }
    public string? Taps { get; init; }
    public string? DumpBoard { get; init; }
    public bool Help { get; init; }
}

/// <summary>
/// World creation throws this too, when the named level cannot be started, so it can also arrive
/// after parsing has succeeded.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);

public static class CommandLine
{
    public const string Usage = """
        usage: tapfall [options]
          --data-dir DIR        where progress and settings are kept (default $XDG_DATA_HOME/tapfall)
          --edition NAME        the edition to play
          --lang CODE           language: EN, TR, DE, BR, KO, FR, RU, IT, PL, JA, ES or ZH
                                (either case), or a locale name such as pt_BR or de_DE.UTF-8
          --level N             go straight into level N
          --seed N              seed the game's random choices
          --screenshot FILE     save a PNG of the window ...
          --after SECONDS       ... this many seconds after the start (default 1)
          --exit-after SECONDS  end the program after this many seconds
          --autoplay            let a simple player tap the largest group, level after level
          --headless            run without a window
          --remote-config FILE  the local remote-configuration file
          --levels DIR          read level files from DIR instead of the shipped ones
          --taps FILE           scripted taps, one per line: SECONDS ROW COLUMN
          --dump-board FILE     write the live board as JSON when the program exits
          --help                show this text
        """;

    /// <summary>
    /// Asking for help does not end the parsing: a bad option elsewhere on the line still throws,
    /// and the error is shown instead of the usage text.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Takes the next argument and moves the loop's own index past it, so the value is not
            // read as an option. Only a leading double dash is refused: "--seed -5" gives -5,
            // while "--seed --headless" reports a missing value.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }

            // Each arm copies the record with one property changed, so when an option is repeated
            // the last one wins.
            o = name switch
            {
                "--help" or "-h" => o with { Help = true },
                "--data-dir" => o with { DataDir = Value() },
                "--edition" => o with { Edition = ParseEdition(name, Value()) },
                "--lang" => o with { Lang = ParseLang(name, Value()) },
                "--level" => o with { Level = ParsePositiveInt(name, Value()) },
                "--seed" => o with { Seed = ParseInt(name, Value()) },
                "--screenshot" => o with { Screenshot = Value() },
                "--after" => o with { After = ParseSeconds(name, Value()) },
                "--exit-after" => o with { ExitAfter = ParseSeconds(name, Value()) },
                "--autoplay" => o with { Autoplay = true },
                "--headless" => o with { Headless = true },
                "--remote-config" => o with { RemoteConfig = ExistingFile(name, Value()) },
                "--levels" => o with { LevelsDir = ExistingDir(name, Value()) },
                "--taps" => o with { Taps = ExistingFile(name, Value()) },
                "--dump-board" => o with { DumpBoard = Value() },
                _ => throw new CommandLineException($"unknown option {name}"),
            };
        }
        if (o.Autoplay && o.Taps != null) throw new CommandLineException("--autoplay and --taps both tap the board; give one of them");
        if (o.After != null && o.Screenshot == null) throw new CommandLineException("--after goes with --screenshot");
        if (o.Headless && o.Screenshot != null) throw new CommandLineException("--screenshot needs a window; drop --headless");
        // The 1 must match the default that Main gives the window. With --screenshot and
        // --exit-after 0.5 alone, 0.5 is less than 1 and is refused; equal times are accepted.
        if (o.Screenshot != null && o.ExitAfter != null && o.ExitAfter < (o.After ?? 1f))
            throw new CommandLineException("--exit-after comes before the screenshot is due (--after)");
        return o;
    }

    private static int ParseInt(string name, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new CommandLineException($"{name}: \"{text}\" is not a whole number");

    private static int ParsePositiveInt(string name, string text)
    {
        // Only the lower bound is checked here; whether the level can be played shows when the
        // world is made.
        var v = ParseInt(name, text);
        return v >= 1 ? v : throw new CommandLineException($"{name}: {v} is not a level number (1 or more)");
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same under every system locale. The parser also
    /// accepts "NaN" and "Infinity": the first fails v &gt;= 0, the second IsFinite. Zero is
    /// allowed.
    /// </summary>
    private static float ParseSeconds(string name, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v)
            ? v : throw new CommandLineException($"{name}: \"{text}\" is not a number of seconds");

    // A table code first ("BR" is Portuguese, not the locale of Breton), then a locale name.
    private static DeviceLanguage ParseLang(string name, string text)
    {
        // Trimming and upper-casing apply to the table lookup alone, so " tr" is looked up as
        // "TR"; the locale lookup gets the text as typed.
        if (FirstScene.DeviceLanguageOf(text.Trim().ToUpperInvariant()) is DeviceLanguage code) return code;
        var locale = DeviceLanguages.FromLocale(text);
        return locale is DeviceLanguage.Other or DeviceLanguage.Unknown
            ? throw new CommandLineException($"{name}: unknown language \"{text}\"; the languages are {string.Join(", ", TextTableFile.Codes)} (or a locale name such as pt_BR)")
            : locale;
    }

    private static string ParseEdition(string name, string text) =>
        EditionProfiles.IsKnown(text)
            ? text
            : throw new CommandLineException($"{name}: unknown edition \"{text}\"; the editions are {string.Join(", ", EditionProfiles.Names)}");

    /// <summary>
    /// Files and folders that are read must exist at parse time, so a mistyped path stops the
    /// program before a world is made. Paths that are written to, such as --screenshot, skip this
    /// check.
    /// </summary>
    private static string ExistingFile(string name, string path) =>
        File.Exists(path) ? path : throw new CommandLineException($"{name}: no such file {path}");

    private static string ExistingDir(string name, string path) =>
        Directory.Exists(path) ? path : throw new CommandLineException($"{name}: no such folder {path}");
}
