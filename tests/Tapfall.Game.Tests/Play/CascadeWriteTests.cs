using System.Text.Json.Nodes;
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Play;

public class CascadeWriteTests
{
    // A disk write (a flushed file) in a cascade frame stalls that frame; the pieces count their
    // mission counters in memory and the counters reach the file once the board goes.
    [Fact]
    public void Cascades_write_no_settings_and_the_counters_they_raise_are_written_when_the_board_goes()
    {
        using var h = new GameHarness(seed: 3, dataFolder: true);
        GameScenes.Register(h.World);
        var player = AutoPlayer.Start(5);
        GameBoot.Start(h.World, EditionProfiles.Default);
        Assert.True(PlayLauncher.PlayLevel(22, out var error), error);
        Assert.True(h.RunUntil(() => itemGrid.instance is { } b && AutoPlayer.AtRest(b), 30f));
        var board = itemGrid.instance!;
        var taps = player!.Taps;
        var writes = h.World.Store.WriteCount;
        var counted = Store.GetInt("BlueBox", 0);

        for (var i = 0; i < 60 * 20 && itemGrid.instance == board && !board.GameOver; i++) h.Step();
        Assert.True(player.Taps > taps + 5, "the autoplayer hardly played");
        Assert.True(Store.GetInt("BlueBox", 0) > counted, "no blue cube was counted");
        Assert.Equal(writes, h.World.Store.WriteCount);

        board.Object.Destroy();
        h.Step();
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(h.DataFolder!, "settings.json")))!;
        Assert.Equal(Store.GetInt("BlueBox", 0), (int?)file["BlueBox"]?["int"]);
    }
}
