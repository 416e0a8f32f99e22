/*
 * Guards the text tables embedded in the game, the fonts that draw them and the parser that reads
 * them. Tables are tied together by position: entry p of a language holds the text for English key
 * p, so the checks walk them by index. The theories over Codes and Translations run once for each
 * language code. Where a table can have many faults they are collected first, so that one failing
 * run lists them all.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Localisation;

public class TextTableTests
{
    public static TheoryData<string> Codes => new(TextTableFile.Codes);

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_shipped_table_runs_parallel_to_the_english_keys(string code)
    {
        var english = TextTableFile.Embedded("EN");
        var table = TextTableFile.Embedded(code);
        // Only a lower bound, since keys may be appended; the tests here address positions up to
        // 227 by number.
        Assert.True(english.Keys.Count >= 228);
        Assert.Equal(english.Keys, table.Keys); // a key out of place or a short table shows here
        Assert.Equal(table.Texts.Count, table.Keys.Count);
        if (code == "EN") Assert.Equal(english.Keys, table.Texts.Select(t => t!));
        if (code == "ZH")
        {
            // Range takes a start and a count, so this covers 212 to 226; the check of 227 pins
            // the end of the gap.
            Assert.All(Enumerable.Range(212, 15), p => Assert.Null(table.Texts[p]));
            Assert.Equal("收集星星和分数以打开礼品盒！", table.Texts[227]);
        }
        // A text whose placeholders differ from its key's is not used by the lookup, which shows
        // English instead. Positions without a text are skipped.
        for (var p = 0; p < table.Texts.Count; p++)
            if (table.Texts[p] is { } text)
                Assert.True(TextTables.Placeholders(text) == TextTables.Placeholders(table.Keys[p]), $"{code} {p}: \"{text}\" has other placeholders than its key");
    }

    // Keys appended after the last round of translation show English until they get their texts.
    private const int Translated = 313;

    /// <summary>
    /// English is left out because its texts are the keys themselves, and some of those end in a
    /// blank, which the shape check refuses.
    /// </summary>
    public static TheoryData<string> Translations => new(TextTableFile.Codes.Where(c => c != "EN"));

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_translated_key_has_the_given_row_or_a_text_shaped_like_its_key(string code)
    {
        var table = TextTableFile.Embedded(code);
        // The loop below ends with the table, so a table that stops early would otherwise pass
        // with its missing rows unseen.
        Assert.True(Translated <= table.Keys.Count, $"{code} ends before position {Translated}");
        var faults = new List<string>();
        for (var p = 0; p < table.Keys.Count; p++)
        {
            var key = table.Keys[p];
            var text = table.Texts[p];
            var where = $"{code} {p} \"{key.Replace("\n", "\\n")}\"";
            // Has to come before the check for null, which would count these wanted gaps as faults
            // because they lie below Translated.
            if (code == "ZH" && p is >= 212 and <= 226)
            {
                if (text != null) faults.Add($"{where}: has a Chinese text, the lookup should show English there");
                continue;
            }
            if (text == null)
            {
                if (p < Translated) faults.Add($"{where}: no text");
                continue;
            }
            // A given row must match exactly and skips the shape checks, so it may keep blanks at
            // its ends.
            if (GivenTexts.Rows.TryGetValue(p, out var row) && row.TryGetValue(code, out var given))
            {
                if (text != given) faults.Add($"{where}: \"{text}\" is not the given row \"{given}\"");
                continue;
            }
            if (text.Length == 0 || text != text.Trim()) faults.Add($"{where}: \"{text}\" is empty or has a blank at an end");
            var breaks = text.Count(c => c == '\n');
            var keyBreaks = key.Count(c => c == '\n');
            if (breaks != keyBreaks) faults.Add($"{where}: {breaks} line breaks, the key has {keyBreaks}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_english_keys_keep_their_odd_ones_and_later_keys_never_override_them()
    {
        var keys = TextTableFile.Embedded("EN").Keys;
        Assert.Equal("Reach Level ", keys[3]);
        Assert.Equal("for", keys[18]);
        Assert.Equal("for", keys[124]);
        Assert.Equal(keys[204], keys[208]);
        Assert.Equal("SINGLE BREAKER! \n Destroys a cube!", keys[192]);
        Assert.Equal("Collect Stars and Score to open the gift boxes!", keys[227]);
        // Blanks at the end are part of these keys: trimming one would change the text that
        // callers must pass.
        Assert.Equal(14, keys.Take(228).Count(k => k.EndsWith(' ')));
        for (var p = 228; p < keys.Count; p++)
        {
            Assert.False(keys[p].EndsWith(' '), $"key {p} \"{keys[p]}\" ends in a blank");
            Assert.True(keys[p].Length > 0, $"key {p} is empty");
            // The lookup ignores case and the later of two equal keys wins, so an appended repeat
            // would take over the text of the earlier key.
            for (var q = 0; q < p; q++)
                Assert.False(InvariantIgnoreCase.Instance.Equals(keys[p], keys[q]), $"key {p} \"{keys[p]}\" equals key {q} ignoring case");
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_character_of_a_table_has_a_glyph_in_its_font_stacks(string code)
    {
        var folder = Assets.Folder("fonts");
        var table = TextTableFile.Embedded(code);
        foreach (var stack in new[] { FontStacks.Regular, FontStacks.Bold })
        {
            var files = LanguageFonts.Files(code, stack).Select(f => FontFile.Read(Path.Combine(folder, f))).ToList();
            var lacking = new SortedSet<string>();
            // The keys are checked as well, because a missing text is shown as its English key in
            // this language's fonts.
            foreach (var text in table.Texts.Concat(table.Keys))
            {
                if (text == null) continue;
                for (var i = 0; i < text.Length; i++)
                {
                    // Reads a whole code point, joining a surrogate pair at i and i + 1. The step
                    // below then skips the second half, which would throw if it were read alone.
                    var cp = char.ConvertToUtf32(text, i);
                    if (char.IsSurrogatePair(text, i)) i++;
                    // Control characters such as the line break need no glyph.
                    if (cp < 32) continue;
                    if (!files.Any(f => f.Has(cp))) lacking.Add($"U+{cp:X4}");
                }
            }
            Assert.True(lacking.Count == 0, $"{code} {stack} lacks {string.Join(" ", lacking)}");
        }
    }

    [Fact]
    public void The_subset_fonts_stay_small()
    {
        foreach (var file in Directory.GetFiles(Assets.Folder("fonts"), "NotoSansCJK*.otf"))
            Assert.True(new FileInfo(file).Length < 4_000_000, $"{file} is {new FileInfo(file).Length} bytes");
    }

    [Fact]
    public void A_table_reads_every_entry_in_order_and_its_last_member_of_a_name()
    {
        var table = TextTableFile.Parse("XX", """
            [ {"key": "Play", "text": "Jouer"}, {"text": 5, "key": "Gems", "more": {"a": [1, {"b": 2}]}},
              {"key": "A", "key": "B", "text": "x", "text": null}, {"key": "Q\u00e9"} ]
            """u8);
        Assert.Equal(["Play", "Gems", "B", "Qé"], table.Keys);
        Assert.Equal(["Jouer", null, null, null], table.Texts);
    }

    /// <summary>
    /// Sound JSON of the wrong shape gives a FormatException. Broken JSON gives a JsonException: a
    /// list left open, content after its end, or a trailing comma.
    /// </summary>
    [Theory]
    [InlineData("{}", typeof(FormatException))]
    [InlineData("[{\"text\": \"x\"}]", typeof(FormatException))]
    [InlineData("[{\"key\": 3}]", typeof(FormatException))]
    [InlineData("[\"key\"]", typeof(FormatException))]
    [InlineData("[{\"key\": \"a\"}", typeof(System.Text.Json.JsonException))]
    [InlineData("[{\"key\": \"a\"}] []", typeof(System.Text.Json.JsonException))]
    [InlineData("[{\"key\": \"a\",}]", typeof(System.Text.Json.JsonException))]
    public void A_table_that_is_not_a_list_of_keyed_entries_is_refused(string json, Type refusal)
    {
        var e = Record.Exception(() => TextTableFile.Parse("XX", System.Text.Encoding.UTF8.GetBytes(json)));
        // Accepts subclasses too, since the JSON reader throws a type derived from JsonException.
        Assert.IsAssignableFrom(refusal, e);
    }
}
