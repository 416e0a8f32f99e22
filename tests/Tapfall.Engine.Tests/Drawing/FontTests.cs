/*
 * Checks the font files kept under assets/fonts and the way FontFile.Read turns down files it
 * cannot use. The shipped fonts are read from the source tree itself, which FontsFolder finds by
 * walking up through parent folders. The refusal test needs none of them: it writes a few bytes to
 * a temporary file and reads that back.
 */
using System.Runtime.CompilerServices;
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Drawing;

public class FontTests
{
    // The build output may live outside the checkout, so look up from this source file too.
    private static string FontsFolder([CallerFilePath] string source = "")
    {
        // The first start is followed up to the drive root before the second is tried, so a folder
        // above the build output wins. A candidate counts only if it holds NotoSans-Regular.ttf;
        // an assets/fonts folder without it is passed over.
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source)! })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "fonts");
                if (File.Exists(Path.Combine(candidate, "NotoSans-Regular.ttf"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("assets/fonts not found above " + AppContext.BaseDirectory);
    }

    // Latin with the Turkish and Polish letters, Cyrillic, and the punctuation the texts use.
    private const string Needed =
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 .,:;!?'\"()-+/%&*#@×…–—«»“”„’" +
        "ÇçĞğİıÖöŞşÜü" + "ĄąĆćĘęŁłŃńÓóŚśŹźŻż" + "ÀÂÉÈÊËÎÏÔÙÛßäöüñáíúãõ" +
        "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя";

    [Theory]
    [InlineData("NotoSans-Regular.ttf")]
    [InlineData("NotoSans-Bold.ttf")]
    public void The_shipped_fonts_have_every_latin_and_cyrillic_letter_the_texts_use(string file)
    {
        var font = FontFile.Read(Path.Combine(FontsFolder(), file));
        // Gathers the missing characters instead of stopping at the first, so one failed run names
        // them together.
        var missing = Needed.Where(ch => !font.Has(ch)).ToArray();
        Assert.True(missing.Length == 0, $"{file} lacks: {new string(missing)}");
        Assert.False(font.Has(0xAC00)); // no Hangul: that comes from another face
    }

    [Fact]
    public void Every_font_stack_names_shipped_files_and_has_a_licence()
    {
        var folder = FontsFolder();
        foreach (var stack in FontStacks.Names)
            foreach (var file in FontStacks.Files(stack))
                Assert.True(File.Exists(Path.Combine(folder, file)), $"stack {stack}: {file} is missing");
        Assert.Contains("Open Font License", File.ReadAllText(Path.Combine(folder, "OFL.txt")));
    }

    [Theory]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0 }, "collection")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "signature")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9 }, "not a readable")]
    public void A_file_that_is_not_a_single_font_is_refused_naming_the_file(byte[] content, string reason)
    {
        // The random name keeps cases and parallel runs from sharing a file, and the finally block
        // removes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"tapfall-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, content);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => FontFile.Read(path));
            Assert.Contains(path, e.Message);
            Assert.Contains(reason, e.Message);
        }
        finally { File.Delete(path); }
    }
}
