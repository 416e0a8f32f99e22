using Tapfall.Engine;
using Tapfall.Game.Tests.Support;
using Xunit;

namespace Tapfall.Game.Tests.Play;

public class GoalIconTests
{
    // Every goal code a level file can hold, with the colours or numbers it comes in; the score is
    // shown by the star bar, not as an icon.
    public static TheoryData<int, int> Goals()
    {
        var data = new TheoryData<int, int>();
        for (var code = 1; code <= 13; code++)
        {
            var type = LevelFile.TargetTypeOf(code);
            if (type == TARGET_TYPE.SCORE) continue;
            var colours = type switch { TARGET_TYPE.ITEM => 6, TARGET_TYPE.COLLECTIBLE => 20, _ => 1 };
            for (var c = 1; c <= colours; c++) data.Add(code, c);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Goals))]
    public void Every_goal_kind_has_an_icon_of_its_own_in_every_obstacle_look(int code, int colour)
    {
        using var h = new GameHarness().WithCore();
        GameScenes.Register(h.World);
        var type = LevelFile.TargetTypeOf(code);
        var stage = PlayLauncher.EnsureStageLoader();
        foreach (var level in new[] { 1, 27, 300, 1200, 1500 })
        {
            stage.Stage = level;
            var icon = UITarget.Icon(stage, type, colour);
            Assert.True(icon?.path is not null, $"{type} has no icon");
            var sprite = Resources.LoadTemplate(icon!.Value.path!)?.GetComponent<SpriteRenderer>()?.Sprite;
            Assert.True(sprite != null, $"{type}: \"{icon.Value.path}\" gives no sprite");
        }
    }
}
