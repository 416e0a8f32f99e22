using Tapfall.Engine;
using Tapfall.Engine.Raylib;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Desktop;

/// <summary>Wrapping texts of the Korean, Japanese and Chinese tables into lines.</summary>
public sealed class TextLayoutTests
{
    private const string Stack = "Probe for line breaks";

    // The wrap width is just what the first `fits` characters need. Han and kana break between any two
    // characters but never before a closing mark or after an opening one; Korean breaks at its blanks.
    [Theory]
    [InlineData("爆弾を作ろう！", 6, new[] { "爆弾を作ろ", "う！" })]
    [InlineData("이동 횟수가 없어요!", 10, new[] { "이동 횟수가", "없어요!" })]
    [InlineData("무료특수블록", 2, new[] { "무료", "특수", "블록" })]
    [InlineData("失败了吗？好的。", 7, new[] { "失败了吗？好", "的。" })]
    [InlineData("ゲームの「スター」", 5, new[] { "ゲームの", "「スター」" })]
    [InlineData("スター", 2, new[] { "ス", "ター" })]
    [InlineData("！！！！", 2, new[] { "！！", "！！" })]
    [InlineData("Tap 7 same colored cubes", 9, new[] { "Tap 7", "same", "colored", "cubes" })]
    public void Lines_break_where_each_script_allows(string text, int fits, string[] lines)
    {
        FontStacks.Define(Stack, "NotoSansCJKjp-Regular.otf", "NotoSansCJKkr-Regular.otf", "NotoSansCJKsc-Regular.otf", "NotoSans-Regular.ttf");
        using var atlases = new FontAtlases(Assets.Folder("fonts"), new RecordingDrawBackend());
        var atlas = atlases.Get(Stack, 30)!;
        atlas.Require(text);
        var wrap = 0.5f;
        foreach (var c in text[..fits])
            wrap += atlas.TryGet(c, out var g) ? g.Advance : 0;

        var layout = new TextLayouts().Get(atlas, text, wrap, 1f);

        Assert.Equal(lines, layout.Lines.Select(l => string.Concat(l.CodePoints.Select(char.ConvertFromUtf32))));
    }
}
