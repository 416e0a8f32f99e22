/*
 * Runs the autoplayer on a map with no lives left and checks that it reaches the play scene by the
 * expected road: a stored LifeBox life, a refill paid in gems, or waiting for a life to come back.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Map;

public class AutoPlayerMapTests
{
    [Theory]
    // LifeBox lives, gems, advertisement offer: how the autoplayer gets a life with none left
    [InlineData(1, 0, false, "lifebox")]
    [InlineData(0, 60, false, "refill")]
    [InlineData(0, 0, false, "wait")]
    public void With_no_life_left_the_autoplayer_finds_one_and_plays_on(int lifeBox, int gems, bool offer, string road)
    {
        using var w = new MapWorld(openedLevel: 5);
        Store.SetInt("FirstRewardLife", 1);
        w.Config.LifePopupReward = offer;
        // The replenish time must stay well under the 40 second limit below, or the waiting case
        // could not finish.
        w.Config.lifeReplenishTime = 20f;
        w.Life.lives = 0;
        w.Life.Rewardlives = lifeBox;
        CoreData.instance!.SavePlayerCoin(gems);
        var player = AutoPlayer.Start(1);
        w.Load(MapBuilder.Name);

        Assert.True(w.Harness.RunUntil(() => w.World.Scenes.Current == PlayScene.Name, 40f), $"never played ({road})");
        Assert.Equal(0, w.Life.Rewardlives);
        // The refill costs 50 gems, so 60 become 10. It leaves 4 lives once the level has taken
        // one.
        Assert.Equal(road == "refill" ? 10 : gems, CoreData.instance.playerCoin);
        Assert.Equal(road == "refill" ? 4 : 0, w.Life.lives); // the level's life is taken at Play
        Assert.Equal(road == "wait", player.WaitedForLives > 0);
    }
}
