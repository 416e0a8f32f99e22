using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Play;

public class BlastDrawOrderTests
{
    [Theory]
    [InlineData("c")]   // a column beam runs up through the top bar and down through the booster bar
    [InlineData("r")]
    [InlineData("x")]   // the X stripes cross both bars
    [InlineData("b")]
    public void A_blast_s_effects_draw_under_the_top_bar_and_the_booster_bar(string special)
    {
        using var f = PlayBoards.Build($"1 2 3 4 5\n2 3 {special} 5 6\n3 4 5 6 1");
        f.Ready();
        f.TapCell(1, 2);
        var effects = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            f.Harness.Step();
            var commands = f.World.Service<DrawSystem>().List.Commands;
            var firstInterface = int.MaxValue;
            var lastEffect = -1;
            for (var k = 0; k < commands.Count; k++)
            {
                var c = commands[k];
                if (c.SortingLayerName == SortingLayers.Effect) { lastEffect = k; effects++; }
                else if (IsBar(c.Source) && k < firstInterface) firstInterface = k;
            }
            Assert.True(firstInterface != int.MaxValue, "no top bar or booster bar drawn");
            if (lastEffect > firstInterface)
                Assert.Fail($"frame {frame}: {commands[lastEffect]} draws over {commands[firstInterface]}");
        }
        Assert.True(effects > 0, "the blast drew no effects");
    }

    // A widget of the top bar ("UITop") or of the booster bar ("BoosterBar").
    private static bool IsBar(object? source)
    {
        for (var o = (source as Component)?.Object; o != null; o = o.Parent)
            if (o.Name is "UITop" or "BoosterBar") return true;
        return false;
    }
}
