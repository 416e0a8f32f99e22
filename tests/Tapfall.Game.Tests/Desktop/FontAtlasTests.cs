/*
 * Checks how atlases are fetched by font stack and size, how characters are looked up through the
 * stack's files in order, and what is logged when a glyph or file is missing. A test defines a
 * stack, gets an atlas, calls Require with a text, and then reads glyphs with TryGet or the
 * collected log lines. Stacks are defined through a static call, so each test uses a stack name of
 * its own.
 */
using Tapfall.Engine;
using Tapfall.Engine.Raylib;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Desktop;

/// <summary>The window's font atlases against the shipped font files.</summary>
public sealed class FontAtlasTests
{
    [Fact]
    public void A_character_no_file_has_is_reported_once_and_a_redefined_stack_draws_with_its_new_files()
    {
        const string stack = "Probe for redefinition";
        FontStacks.Define(stack, "NotoSans-Regular.ttf");
        using var log = new LogLines();
        using var atlases = new FontAtlases(Assets.Folder("fonts"), new RecordingDrawBackend());

        var latin = atlases.Get(stack, 20)!;
        latin.Require("A 한");
        latin.Require("한");
        // A second size of the same stack asks for the same missing character. The single line
        // expected below shows that reports are shared across sizes, not kept per atlas.
        atlases.Get(stack, 40)!.Require("한");
        Assert.True(latin.TryGet('A', out _));
        Assert.False(latin.TryGet('한', out _));
        Assert.Equal(["no glyph for U+D55C in font stack Probe for redefinition"], log.StartingWith("no glyph"));

        FontStacks.Define(stack, "NotoSansCJKkr-Regular.otf", "NotoSans-Regular.ttf");
        var korean = atlases.Get(stack, 20)!;
        // Had Get gone on returning the atlas cached for this name and size, the new files would
        // never be used.
        Assert.NotSame(latin, korean);
        Assert.Equal(["NotoSansCJKkr-Regular.otf", "NotoSans-Regular.ttf"], korean.Files);
        korean.Require("한");
        Assert.True(korean.TryGet('한', out _));
        // The count is still one from before: the Korean file has the character, so nothing new is
        // reported.
        Assert.Single(log.StartingWith("no glyph"));
    }

    // Every stack lists every face: a file is read only when a character is looked for in it, so a
    // text found in the first face opens no other (and a file that cannot be read is told then, once).
    [Fact]
    public void A_stack_reads_a_file_only_when_a_character_is_looked_for_in_it()
    {
        var folder = Directory.CreateTempSubdirectory("tapfall-fonts-").FullName;
        try
        {
            File.Copy(Path.Combine(Assets.Folder("fonts"), "NotoSans-Regular.ttf"), Path.Combine(folder, "Latin.ttf"));
            // Sixty-four zero bytes are no font and the next file has no bytes at all, while
            // Gone.otf is never created. That gives three different reasons for a file to be
            // unusable.
            File.WriteAllBytes(Path.Combine(folder, "Broken.otf"), new byte[64]);
            File.WriteAllBytes(Path.Combine(folder, "Empty.otf"), []);
            const string stack = "Probe for reading late";
            FontStacks.Define(stack, "Latin.ttf", "Broken.otf", "Empty.otf", "Gone.otf");
            using var log = new LogLines();
            using var atlases = new FontAtlases(folder, new RecordingDrawBackend());

            var atlas = atlases.Get(stack, 20)!;
            atlas.Require("Play 123!");
            Assert.True(atlas.TryGet('P', out _));
            // The missing file is reported even though Latin.ttf had the whole text. The broken
            // and empty files are not mentioned yet, because nothing has been looked for in them.
            Assert.Equal([$"font {Path.Combine(folder, "Gone.otf")} cannot be used: there is no such file"], log.StartingWith("font "));

            atlas.Require("한");
            // Asking again at another size must not repeat the reports: Assert.Single below allows
            // one line for each bad file.
            atlases.Get(stack, 30)!.Require("한 P");
            Assert.False(atlas.TryGet('한', out _));
            var broken = Assert.Single(log.StartingWith("font "), l => l.Contains("Broken.otf"));
            Assert.Contains("not a readable TrueType/OpenType font", broken);
            Assert.Equal($"font {Path.Combine(folder, "Empty.otf")} cannot be used: the file is empty", Assert.Single(log.StartingWith("font "), l => l.Contains("Empty.otf")));
        }
        finally { Directory.Delete(folder, true); }
    }

    // Raylib itself gives a glyph without ink no advance unless it is U+0020.
    [Theory]
    [InlineData("NotoSans-Regular.ttf")]
    [InlineData("NotoSansCJKkr-Regular.otf")]
    public void A_no_break_space_is_as_wide_as_a_space(string file)
    {
        const string stack = "Probe for blanks";
        FontStacks.Define(stack, file);
        using var atlases = new FontAtlases(Assets.Folder("fonts"), new RaylibDrawBackend());
        var atlas = atlases.Get(stack, 30)!;
        // The text holds both an ordinary space and U+00A0, so both are required before their
        // glyphs are read.
        atlas.Require("cadeaux\u00a0! X 브");
        Assert.True(atlas.TryGet(' ', out var space));
        Assert.True(atlas.TryGet(0xA0, out var noBreak));
        // Without this check, two blanks of zero width would pass as equal.
        Assert.True(space.Advance > 0);
        Assert.Equal(space.Advance, noBreak.Advance);
    }
}
