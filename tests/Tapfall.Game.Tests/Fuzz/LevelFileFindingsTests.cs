using Tapfall.Game.Tests.Levels;

namespace Tapfall.Game.Tests.Fuzz;

/// <summary>Inputs the level fuzzer found: each in every place of the file a text is read from.</summary>
public class LevelFileFindingsTests
{
    private static string Level1 => File.ReadAllText(Path.Combine(ShippedLevelTests.LevelsFolder(), "1.json"));

    // Valid JSON whose text escapes half a surrogate pair: reading it as a string throws
    // InvalidOperationException, which escaped StageLoader.LoadLevel instead of refusing the file.
    public static TheoryData<string, string> HalfSurrogates => new()
    {
        { "tile image", Level1.Replace("\"tiles/random_item.png\"", "\"\\ud800\"") },
        { "layer name", Level1.Replace("\"name\":\"Lock\"", "\"name\":\"\\udc00\"") },
        { "property value", Level1.Replace("\"items\":\"1,1,0,0,1,1\"", "\"items\":\"\\ud800\"") },
        { "property name", Level1.Replace("\"doll\":0", "\"doll\":0,\"\\ud800\":1") },
    };

    [Theory]
    [MemberData(nameof(HalfSurrogates))]
    public void Half_a_surrogate_pair_is_refused_as_a_format_error(string where, string text)
    {
        Assert.NotEqual(Level1, text);
        var e = Record.Exception(() => LevelFile.Parse(text));
        Assert.True(e is LevelFormatException, $"{where}: {e?.GetType().Name}: {e?.Message}");
    }
}
