/*
 * Checks how command line arguments become options, and how bad ones are refused with a
 * CommandLineException whose message tells the user what is wrong. Most tests only call
 * CommandLine.Parse; the later ones pass its result to Program to build a world or its maker, each
 * with a temporary data folder that is deleted afterwards.
 */
using Tapfall.Desktop;
using Tapfall.Engine;

namespace Tapfall.Game.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        // The -4 after --seed must be taken as its value although it starts with a dash like an
        // option.
        var o = CommandLine.Parse(["--level", "12", "--edition", "Hesket", "--data-dir", "/tmp/d", "--lang", "tr", "--seed", "-4", "--screenshot", "s.png", "--after", "2.5", "--exit-after", "3"]);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Hesket", o.Edition);
        Assert.Equal(12, o.Level);
        Assert.Equal(DeviceLanguage.Turkish, o.Lang);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(2.5f, o.After);
        Assert.Equal(3f, o.ExitAfter);
    }

    /// <summary>
    /// A bare code counts in either case, and a locale name is reduced to a code: zh_TW gives ZH,
    /// de-AT gives DE, and pt_BR.UTF-8 gives BR. The plain C locale falls back to EN.
    /// </summary>
    [Theory]
    [InlineData("BR", "BR")]      // a code, not the locale of Breton
    [InlineData("br", "BR")]
    [InlineData("en", "EN")]
    [InlineData("Ko", "KO")]
    [InlineData("zh", "ZH")]
    [InlineData("zh_TW", "ZH")]
    [InlineData("pt_BR.UTF-8", "BR")]
    [InlineData("de-AT", "DE")]
    [InlineData("C", "EN")]
    public void Lang_takes_the_codes_in_either_case_and_locale_names(string value, string code)
    {
        var o = CommandLine.Parse(["--lang", value]);
        // The parsed language is turned back into its code by the game's own mapping, so the rows
        // can stay plain text.
        Assert.Equal(code, FirstScene.LanguageCode(o.Lang!.Value));
    }

    /// <summary>
    /// Some rows are wrong only in combination: --after needs --screenshot, and leaving after 2
    /// seconds would come before a screenshot due at 5.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed x", "\"x\" is not a whole number")]
    [InlineData("--after 2", "--after goes with --screenshot")]
    [InlineData("--screenshot a.png --after -1", "is not a number of seconds")]
    [InlineData("--screenshot a.png --after NaN", "is not a number of seconds")]
    [InlineData("--lang xx", "unknown language \"xx\"; the languages are EN, TR, DE, BR, KO, FR, RU, IT, PL, JA, ES, ZH")]
    [InlineData("--level 0", "0 is not a level number")]
    [InlineData("--edition Nowhere", "unknown edition \"Nowhere\"; the editions are Lunafor")]
    [InlineData("--levels /no/such/folder", "no such folder")]
    [InlineData("--remote-config /no/such/file.json", "no such file")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--screenshot a.png --after 5 --exit-after 2", "before the screenshot")]
    public void Bad_options_stop_with_a_clear_message(string args, string message)
    {
        // Splitting at spaces lets one string hold a whole command line, so no value in these rows
        // can contain a space. Messages are matched by a part, which lets a row leave out the text
        // around it.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("--level", "99999", "--level 99999")]
    [InlineData("--taps", "1.5 two 3", "is not SECONDS ROW COLUMN")]
    public void A_value_the_game_refuses_stops_it_before_the_window_opens(string option, string value, string message)
    {
        var data = Directory.CreateTempSubdirectory("tapfall-refused-").FullName;
        try
        {
            if (option == "--taps") // the value is the file's text
            {
                var file = Path.Combine(data, "taps.txt");
                File.WriteAllText(file, value);
                value = file;
            }
            // The window host is given the maker only once it returns: a refusal here means no window.
            var e = Assert.Throws<CommandLineException>(() => Program.WorldMaker(CommandLine.Parse(["--data-dir", data, option, value])));
            // Parse and WorldMaker both run inside the asserted call, so a refusal from either one
            // satisfies the test.
            Assert.Contains(message, e.Message);
        }
        finally
        {
            // The refusal may come before or after a world becomes current, hence the check.
            // Shutting it down comes before its data folder is deleted and keeps it from staying
            // current for later tests.
            if (World.HasCurrent) World.Current.Shutdown();
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(true, typeof(RecordingLinkOpener))]
    [InlineData(false, typeof(XdgLinkOpener))]
    public void Headless_runs_record_links_instead_of_starting_a_browser(bool headless, Type opener)
    {
        var data = Directory.CreateTempSubdirectory("tapfall-links-").FullName;
        try
        {
            // Both cases name the temporary data folder, so --headless is the only difference that
            // can change the link opener. Creating the world opens no link, so the second case
            // starts no browser.
            string[] args = headless ? ["--headless", "--data-dir", data] : ["--data-dir", data];
            var world = Program.CreateWorld(CommandLine.Parse(args));
            Assert.IsType(opener, world.Links);
            world.Shutdown();
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
