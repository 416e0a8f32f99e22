/*
 * Boots the game headless and follows the chosen language into Configuration.instance, the font
 * stacks and the labels. One test goes through GameBoot.Start with a device language; the others
 * build their world from command line arguments and then run it by frames or seconds. The runs use
 * the temporary folder dir for their data, and log collects the lines in which KeysMissing looks
 * for texts without a key. Each test shuts its world down in a finally block, so a failed assert
 * does not leave it running.
 */
using Tapfall.Desktop;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Localisation;

/// <summary>The language chosen at start, on both roads into the game, and whole Korean runs.</summary>
public sealed class LanguageRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tapfall-lang-").FullName;
    private readonly LogLines log = new();

    public void Dispose()
    {
        log.Dispose();
        // A file that is still held open must not fail a test that has passed, so an IOException
        // only leaves the folder behind.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string[] KeysMissing() => log.StartingWith("text key missing");

    [Theory]
    [InlineData(DeviceLanguage.Chinese, "ZH")]
    [InlineData(DeviceLanguage.ChineseSimplified, "ZH")]
    [InlineData(DeviceLanguage.ChineseTraditional, "ZH")]
    [InlineData(DeviceLanguage.French, "FR")]
    [InlineData(DeviceLanguage.German, "DE")]
    [InlineData(DeviceLanguage.Italian, "IT")]
    [InlineData(DeviceLanguage.Japanese, "JA")]
    [InlineData(DeviceLanguage.Korean, "KO")]
    [InlineData(DeviceLanguage.Polish, "PL")]
    [InlineData(DeviceLanguage.Portuguese, "BR")]
    [InlineData(DeviceLanguage.Russian, "RU")]
    [InlineData(DeviceLanguage.Spanish, "ES")]
    [InlineData(DeviceLanguage.Turkish, "TR")]
    [InlineData(DeviceLanguage.English, "EN")]
    [InlineData(DeviceLanguage.Other, "EN")]
    [InlineData(DeviceLanguage.Unknown, "EN")]
    public void The_device_language_chooses_the_table_and_the_fonts(DeviceLanguage device, string code)
    {
        var host = new HeadlessHost(new WorldOptions { DataFolder = dir, Seed = 1, Language = device });
        try
        {
            // No command line takes part on this road, so the code can only come from the device
            // language in the options.
            GameBoot.Start(host.World, EditionProfiles.Default);
            Assert.Equal(code, Configuration.instance!.Lang);
            var first = FontStacks.Files(FontStacks.Regular)[0];
            // Korean, Japanese and Chinese each need their own CJK font at the head of the stack;
            // the remaining codes start with the plain Noto Sans.
            Assert.Equal(code switch { "KO" => "NotoSansCJKkr-Regular.otf", "JA" => "NotoSansCJKjp-Regular.otf", "ZH" => "NotoSansCJKsc-Regular.otf", _ => "NotoSans-Regular.ttf" }, first);
        }
        finally { host.World.Shutdown(); }
    }

    [Fact]
    public void A_korean_start_translates_the_first_labels_and_shows_no_key_missing()
    {
        // The code is given in lower case here and expected as KO below, so it has to be
        // upper-cased on the way in.
        var world = Program.CreateWorld(CommandLine.Parse(["--data-dir", dir, "--lang", "ko", "--seed", "2"]));
        var host = new HeadlessHost(world);
        try
        {
            host.RunSeconds(3f);
            Assert.Equal("KO", Configuration.instance!.Lang);
            // The start screen's "Level " line of the opened level, composed in code, in Korean.
            Assert.Equal("수준 1", SceneObject.FindIncludingInactive("Opened")!.GetComponent<Label>()!.Text);
            Assert.Empty(KeysMissing());
        }
        finally { world.Shutdown(); }
    }

    [Fact]
    public void A_korean_level_played_straight_to_its_win_has_its_code_before_the_first_label()
    {
        var world = Program.CreateWorld(CommandLine.Parse(["--autoplay", "--data-dir", dir, "--lang", "KO", "--level", "1", "--seed", "3"]));
        var host = new HeadlessHost(world);
        try
        {
            Assert.Equal("KO", Configuration.instance!.Lang); // before any frame, so before any label starts
            host.RunUntil(() => SceneObject.Find(LevelScreens.TargetInstance) != null, 10f);
            // Two more frames let the new panel's labels get their texts before they are read.
            host.Step(2);
            var goals = SceneObject.Find(LevelScreens.TargetInstance)!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
            Assert.Contains(goals, t => t.StartsWith("수준", StringComparison.Ordinal)); // "Level " in Korean, then the number
            Assert.True(host.RunUntil(() => SceneObject.Find(LevelScreens.WinInstance) != null, 120f), "level 1 was not won");
            // The win screen has only just appeared; its labels need time to be looked up, or a
            // missing key there would go unseen.
            host.RunSeconds(2f);
            Assert.Equal("KO", Configuration.instance!.Lang); // the sync in the level's scene keeps the code
            Assert.Empty(KeysMissing());
        }
        finally { world.Shutdown(); }
    }

    /// <summary>
    /// Without a remote file the code from the command line survives the sync; with one that holds
    /// its own Lang, here DE, the file wins.
    /// </summary>
    [Theory]
    [InlineData(null, "KO")]
    [InlineData("{ \"Lang\": \"DE\" }", "DE")]
    public void After_a_sync_the_code_is_the_chosen_one_unless_the_file_sets_its_own(string? file, string code)
    {
        var args = new List<string> { "--data-dir", dir, "--lang", "ko" };
        if (file != null)
        {
            File.WriteAllText(Path.Combine(dir, "values.json"), file);
            args.AddRange(["--remote-config", Path.Combine(dir, "values.json")]);
        }
        var world = Program.CreateWorld(CommandLine.Parse(args));
        var host = new HeadlessHost(world);
        try
        {
            // Lang has to be read after the sync has finished. Before that the KO case would pass
            // without having tested anything.
            Assert.True(host.RunUntil(() => log.StartingWith("Remote data loaded").Length > 0, 10f),
                "the sync never finished");
            Assert.Equal(code, Configuration.instance!.Lang);
            // The fonts must follow a code that the sync changes, not only the one chosen at
            // start.
            Assert.Equal(code == "KO" ? "NotoSansCJKkr-Regular.otf" : "NotoSans-Regular.ttf", FontStacks.Files(FontStacks.Regular)[0]);
        }
        finally { world.Shutdown(); }
    }

    [Fact]
    public void Every_template_opened_alone_in_korean_shows_no_key_missing()
    {
        var world = Program.CreateWorld(CommandLine.Parse(["--data-dir", dir, "--lang", "ko", "--seed", "4"]));
        var host = new HeadlessHost(world);
        try
        {
            host.RunSeconds(1f);
            var canvas = SceneObject.Find("Canvas")!;
            var korean = 0;
            foreach (var path in world.Resources.TemplatePaths.ToList())
            {
                var copy = world.Resources.Instantiate(path, canvas);
                // The copy's components need frames to run before their labels can be judged; a
                // template that gives no copy is passed over.
                host.Step(3);
                // Counts labels with at least one Hangul syllable, U+AC00 to U+D7A3. Without this
                // count the test would also pass if no label were looked up at all, since then no
                // key could be missing.
                if (copy != null)
                    korean += copy.GetComponentsInChildren<Label>(includeInactive: true)
                        .Count(l => l.Text.Any(c => c >= '\uAC00' && c <= '\uD7A3'));
                copy?.Destroy();
                // Lets the destroyed copy go before the next template is opened, so templates do
                // not meet on the canvas.
                host.Step();
            }
            Assert.Empty(KeysMissing());
            Assert.True(korean > 0, "no label of any template was looked up"); // the labels were translated
        }
        finally { world.Shutdown(); }
    }
}
