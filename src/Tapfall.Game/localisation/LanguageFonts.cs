using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The files of the regular and bold font stacks for a language code. Every stack holds every
/// face, so any text draws in any language; Korean, Japanese and Chinese put their own face of
/// Noto Sans CJK first (its Latin letters and punctuation then match the rest of their texts), the
/// other languages Noto Sans.
/// </summary>
public static class LanguageFonts
{
    private static readonly string[] CjkFaces = ["jp", "kr", "sc"];
    private static string? followed;

    public static string[] Files(string? code, string stack)
    {
        var bold = stack == FontStacks.Bold;
        var weight = bold ? "Bold" : "Regular";
        var first = code switch { "JA" => "jp", "KO" => "kr", "ZH" => "sc", _ => null };
        var files = new List<string>();
        if (first != null) files.Add($"NotoSansCJK{first}-{weight}.otf");
        files.Add($"NotoSans-{weight}.ttf");
        foreach (var face in CjkFaces)
            if (face != first) files.Add($"NotoSansCJK{face}-{weight}.otf");
        if (bold) files.Add("NotoSans-Regular.ttf"); // what no bold face has
        return files.ToArray();
    }

    /// <summary>Sets the stacks for the current code; a code already followed changes nothing.</summary>
    public static void Follow(string? code)
    {
        var key = code ?? "";
        if (followed == key) return;
        followed = key;
        FontStacks.Define(FontStacks.Regular, Files(code, FontStacks.Regular));
        FontStacks.Define(FontStacks.Bold, Files(code, FontStacks.Bold));
    }
}
