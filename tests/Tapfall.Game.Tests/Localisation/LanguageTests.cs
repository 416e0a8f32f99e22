/*
 * Checks how Language turns a key into the text of the current code, through its static calls, its
 * component and the message popup. Game boots a harness and sets the code, a test then makes its
 * lookups, and game.Lines shows what was logged about missing or broken texts. Some tests use the
 * shipped tables; others swap in tiny ones through Language.UseTables, which stay in force until
 * the returned object is disposed. Components do their work in a frame, so those tests set the
 * text first and step afterwards.
 */
using System.Globalization;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Localisation;

public class LanguageTests
{
    private static GameHarness Game(string code)
    {
        // The core has to be up before the code is set, because Configuration.instance is
        // dereferenced right after.
        var game = new GameHarness().WithCore();
        Configuration.instance!.Lang = code;
        return game;
    }

    // call: "word" StartGlobalTranslateWord(key, a, b); "global" StartGlobalTranslate on a label
    // holding the key; "translate" TranslateWord; "component" a label carrying Language.
    [Theory]
    [InlineData("EN", "word", "RANDOM PLAY", 0, "", "RANDOM PLAY ")]
    [InlineData("EN", "word", "Level ", 0, "12", "Level  12")]
    [InlineData("EN", "word", "level ", 7, "x", "Level  7 x")]
    [InlineData("DE", "word", "ARENA ", 3, "", "Arena 3 ")]
    [InlineData("DE", "global", "ARENA ", 3, null, "Arena 3 ")]
    [InlineData("EN", "word", "no such key", 5, "x", "no such key")]
    [InlineData("EN", "global", "no such key", 5, "x", "no such key")]
    [InlineData("DE", "translate", "no such key", 0, "", "")]
    [InlineData("EN", "translate", "unlimited life", 0, "", "Unlimited Life")]
    [InlineData("TR", "translate", "Reach level", 0, "", "ulaşılacak seviye:")]        // 175, not "Reach Level " (3)
    [InlineData("TR", "translate", "Reach Level ", 0, "", "Hedef Seviye: ")]
    [InlineData("DE", "translate", "Daily Gifts", 0, "", "Tägliches Geschenk")] // the later duplicate wins
    [InlineData("TR", "translate", "daily gifts", 0, "", "Günlük Hediye")]
    [InlineData("TR", "translate", "Which gift box would you like?", 0, "", "Hangi hediye kutusunu istersiniz?")]
    [InlineData("KO", "translate", "for", 0, "", "에 대한")]
    [InlineData("DE", "component", "Daily Gifts", 0, "", "Tägliches Geschenk")]
    [InlineData("TR", "component", "SCORE: ", 0, "", "Puan ")]
    [InlineData("EN", "component", "daily gifts", 0, "", "daily gifts")]
    [InlineData("en", "component", "daily gifts", 0, "", "daily gifts")]          // codes are exact
    [InlineData("en", "translate", "daily gifts", 0, "", "Daily Gifts")]
    [InlineData("", "word", "ARENA ", 2, "", "ARENA  2 ")]
    [InlineData("ZH", "translate", "Collect Stars and Score to open the gift boxes!", 0, "", "收集星星和分数以打开礼品盒！")]
    [InlineData("ZH", "component", "Collect Stars and Score to open the gift boxes!", 0, "", "收集星星和分数以打开礼品盒！")]
    [InlineData("ZH", "translate", "open!", 0, "", "Open!")]                    // no Chinese text: the key
    [InlineData("ZH", "word", "Open!", 0, "", "Open! ")]
    [InlineData("ZH", "global", "unlock at level", 4, null, "Unlock at level 4 ")]
    [InlineData("ZH", "component", "open!", 0, "", "open!")]                    // the component leaves it
    [InlineData("TR", "translate", "SINGLE BREAKER! \n Destroys a cube!", 0, "", "TEK KIRICI! Bir küpü yok eder!")]
    [InlineData("TR", "translate", "SINGLE BREAKER! Destroys a cube!", 0, "", "")]
    [InlineData("ZH", "translate", "BLENDER BALL! \n shuffles all the cubes!", 0, "", "混血球！\n 将所有方块都洗掉！")]
    public void Lookups_by_code_call_and_text(string code, string call, string text, int a, string? b, string expected)
    {
        using var game = Game(code);
        var label = new SceneObject("Text").AddComponent<Label>();
        switch (call)
        {
            // The number and the word are each appended after a blank, and a number of 0 is left
            // out. "Level " with 7 and "x" gives "Level  7 x", with two blanks because the key
            // ends in one; with 0 and "12" it gives "Level  12". A text that is no key comes back
            // bare, without the number or the word.
            case "word":
                Language.StartGlobalTranslateWord(label, text, a, b);
                break;
            case "global":
                label.Text = text;
                Language.StartGlobalTranslate(label, a, b);
                break;
            case "translate":
                // Unlike the two calls above, TranslateWord answers an unknown key with an empty
                // text, so the label ends up blank.
                label.Text = Language.TranslateWord(text);
                break;
            case "component":
                label.Text = text;
                // Added only after the text is set, since the component takes the label's own text
                // as its key. Where it finds no translation it leaves the text as it was, even in
                // its letter case.
                label.Object.AddComponent<Language>();
                game.Step();
                break;
        }
        Assert.Equal(expected, label.Text);
        Assert.DoesNotContain(game.Lines, l => l.Contains("failed"));
    }

    [Fact]
    public void The_component_translates_once_and_serves_world_texts()
    {
        using var game = Game("DE");
        var label = new SceneObject("Text").AddComponent<Label>();
        label.Text = "Daily Gifts";
        label.Object.AddComponent<Language>();
        var world = new SceneObject("World text").AddComponent<TextRenderer>();
        world.Text = "ARENA ";
        world.Object.AddComponent<Language>();
        game.Step();
        // Puts the key back after the component has run. If it translated on each frame, the next
        // three steps would turn the text into German again.
        label.Text = "Daily Gifts";
        game.Step(3);
        Assert.Equal("Daily Gifts", label.Text);
        // Nothing is appended here, so the German text comes without the trailing blank of its
        // key.
        Assert.Equal("Arena", world.Text);
    }

    [Fact]
    public void Lower_casing_ignores_the_culture_of_the_device()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            var turkish = new CultureInfo("tr-TR");
            Assert.NotEqual("free spin", "FREE SPIN".ToLower(turkish)); // the rule this guards against
            // Set before the harness is built, so that the tables are also read and indexed under
            // the Turkish culture if that happens at start.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = turkish;
            using var game = Game("EN");
            Assert.Equal("FREE SPIN", Language.TranslateWord("FREE SPIN"));
            Assert.Equal("FREE SPIN", Language.TranslateWord("free spin"));
            Assert.DoesNotContain(game.Lines, l => l.Contains("text key missing"));
        }
        finally { CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = before; }
    }

    [Fact]
    public void A_missing_text_shows_english_and_is_reported_once()
    {
        // Texts belong to keys by position: "MOVES" is at 1, where the Korean list holds null,
        // hence the "KO 1" in the expected message.
        string[] keys = ["GOAL", "MOVES"];
        string?[] korean = ["목표", null];
        using var game = Game("KO");
        using (Language.UseTables(new TextTables(keys, code => code switch { "EN" => keys, "KO" => korean, _ => null })))
        {
            Assert.Equal("MOVES", Language.TranslateWord("MOVES"));
            // The other letter case and the component below reach the same position again, and all
            // three lookups together may log one line.
            Assert.Equal("MOVES", Language.TranslateWord("moves"));
            var label = new SceneObject("Text").AddComponent<Label>();
            label.Text = "MOVES";
            label.Object.AddComponent<Language>();
            game.Step();
            Assert.Equal("MOVES", label.Text);
            Assert.Single(game.Lines, l => l.Contains("translation missing"));
            Assert.Contains("translation missing: KO 1 \"MOVES\"", game.Lines);
        }

        // Chinese has no texts at 212-226 by design: English, and nothing to report.
        Configuration.instance!.Lang = "ZH";
        // The small tables are gone by now, so this reads the shipped ones. The gap gives the
        // English key like the Korean hole above, but without a report.
        Assert.Equal("Open!", Language.TranslateWord("Open!"));
        Assert.DoesNotContain(game.Lines, l => l.Contains("ZH 212"));
    }

    [Fact]
    public void A_text_that_is_no_key_is_reported_once_unless_it_has_no_letters()
    {
        using var game = Game("DE");
        var label = new SceneObject("Text").AddComponent<Label>();
        Language.StartGlobalTranslateWord(label, "Nothing like a key", 1, "x");
        // A second lookup of the same unknown text by another call must not add a second line.
        Assert.Equal("", Language.TranslateWord("Nothing like a key"));
        // Counters and amounts without letters have nothing to translate, so they are no missing
        // keys.
        Language.StartGlobalTranslateWord(label, "12 / 30", 0, "");
        Language.StartGlobalTranslateWord(label, "+5", 0, "");
        Assert.Equal(["text key missing: \"Nothing like a key\""], game.Lines.Where(l => l.Contains("key missing")));
    }

    [Fact]
    public void Broken_tables_show_english_and_never_throw()
    {
        // Each position has its own fault in Korean: 0 asks for {1} instead of {0}, 1 has a brace
        // that is not closed, and 2 lies past the end of the shorter list.
        string[] keys = ["{0} gems", "Level {0} of {1}", "Short"];
        string?[] korean = ["보석 {1}", "{0 레벨"]; // wrong placeholder, broken brace, and one short
        using var game = Game("KO");
        using var _ = Language.UseTables(new TextTables(keys, code => code switch { "EN" => keys, "KO" => korean, _ => null }));

        // The Korean text could not be filled from one value, so the English key is used as the
        // pattern and gives "5 gems".
        Assert.Equal("5 gems", Language.FormatWord("{0} gems", 5));
        Assert.Equal("Level 3 of 1,000", Language.FormatWord("Level {0} of {1}", 3, "1,000"));
        Assert.Equal("Level {0} of {1}", Language.FormatWord("Level {0} of {1}", 3)); // too few values: unfilled
        Assert.Equal("Short", Language.TranslateWord("short"));
        // A culture with a decimal comma would give "2,5 gems".
        Assert.Equal("2.5 gems", Language.FormatWord("{0} gems", 2.5)); // invariant digits

        // Positions 0 and 1 were each looked up twice above, yet each is reported once.
        Assert.Single(game.Lines, l => l.StartsWith("translation placeholders differ from the key's: KO 0", StringComparison.Ordinal));
        Assert.Single(game.Lines, l => l.StartsWith("translation placeholders differ from the key's: KO 1", StringComparison.Ordinal));
        Assert.Contains("translation missing: KO 2 \"Short\"", game.Lines);
    }

    [Fact]
    public void The_message_popup_translates_a_key_and_leaves_composed_texts_alone()
    {
        using var game = Game("DE");
        var popup = new SceneObject("Message").AddComponent<InfoPopup>();
        popup.TitleText = new SceneObject("Title", popup.Object).AddComponent<Label>();
        popup.InfoText = new SceneObject("Info", popup.Object).AddComponent<Label>();
        // Differs from the table's key only in letter case, which the lookup ignores, so the title
        // is still translated.
        Configuration.instance!.MessageBoardTitle = "daily gifts";
        // This text has letters and is no key, so an ordinary lookup would report it. The popup
        // has to show it unchanged and stay silent.
        Configuration.instance.MessageBoardInfo = "A remote text, 12 of them";
        game.Step();
        Assert.Equal("Tägliches Geschenk", popup.TitleText.Text);
        Assert.Equal("A remote text, 12 of them", popup.InfoText.Text);
        Assert.DoesNotContain(game.Lines, l => l.Contains("key missing"));
    }
}
