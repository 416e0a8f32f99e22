using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class GiftBoxQueueTests
{
    private static RewardBox? OpenBox() => SceneObject.Find(RewardBox.CloneName)?.GetComponent<RewardBox>();

    /// <summary>Takes every gift the open box allows, a second apart.</summary>
    private static void Finish(MetaWorld w)
    {
        var box = OpenBox()!;
        for (var i = 0; i < 6 && box.IsAlive; i++)
        {
            var k = Enumerable.Range(0, box.Sectors.Length).First(k => box.Sectors[k].RewardNode!.ActiveSelf);
            box.Sectors[k].RewardNode!.SetActive(true);
            box.SendMessage(k switch { 0 => "p1", 1 => "p2", 2 => "p3", 3 => "p4", 4 => "p5", 5 => "p6", 6 => "p10", 7 => "p11", 8 => "p12", 9 => "p13", _ => "p8" });
            w.RunSeconds(1.1f);
        }
    }

    [Fact]
    public void A_request_while_a_box_is_open_waits_and_opens_after_it()
    {
        using var w = new MetaWorld();
        w.Config.OpenGiftBoxPopup("Star Box", REWARD_TYPE.StarGiftBox);
        w.Step();
        w.Config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.Box1);
        w.Config.OpenGiftBoxPopup("Level Box", REWARD_TYPE.LevelGiftBox);
        Assert.Equal(("Star Box", REWARD_TYPE.StarGiftBox), (w.Config.GiftBoxTitle, w.Config.rewardType));
        Assert.Equal(new[] { REWARD_TYPE.Box1, REWARD_TYPE.LevelGiftBox }, GiftBoxQueue.Waiting.Select(e => e.Type));

        Finish(w);
        w.Step(2);
        Assert.Equal((REWARD_TYPE.Box1, "Gift Box"), (OpenBox()!.Type, w.Config.GiftBoxTitle));
        Finish(w);
        w.Step(2);
        Assert.Equal(REWARD_TYPE.LevelGiftBox, OpenBox()!.Type);
        Assert.Empty(GiftBoxQueue.Waiting);
    }

    [Fact]
    public void A_once_per_cycle_kind_is_refused_while_one_is_open_or_waiting()
    {
        using var w = new MetaWorld();
        w.Config.OpenGiftBoxPopup("Daily Gifts", REWARD_TYPE.DailyGiftBox);
        w.Step();
        w.Config.OpenGiftBoxPopup("Daily Gifts", REWARD_TYPE.DailyGiftBox);
        Assert.Empty(GiftBoxQueue.Waiting);

        w.Config.OpenGiftBoxPopup("Treasure Box", REWARD_TYPE.MissionChallengeGiftBox);
        w.Config.OpenGiftBoxPopup("Treasure Box", REWARD_TYPE.MissionChallengeGiftBox);
        w.Config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.ArenaGiftBox);
        w.Config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.ArenaGiftBox);
        Assert.Equal(new[] { REWARD_TYPE.MissionChallengeGiftBox, REWARD_TYPE.ArenaGiftBox, REWARD_TYPE.ArenaGiftBox },
            GiftBoxQueue.Waiting.Select(e => e.Type));
    }

    [Fact]
    public void A_waiting_box_survives_a_scene_load_and_never_opens_in_the_start_scene()
    {
        using var w = new MetaWorld();
        w.Config.OpenGiftBoxPopup("Star Box", REWARD_TYPE.StarGiftBox);
        w.Step();
        w.Config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.Box2);
        Scenes.Load(GameScenes.StartScene);
        w.Step(3);
        Assert.Null(OpenBox());
        Assert.Single(GiftBoxQueue.Waiting);

        Scenes.Load("Map");
        w.Step(3);
        Assert.Equal(REWARD_TYPE.Box2, OpenBox()!.Type);
        Assert.Same(SceneObject.Find("Canvas"), OpenBox()!.Object.Parent);
    }

    [Fact]
    public void A_waiting_challenge_box_pays_as_it_would_have_after_a_restart()
    {
        var folder = CoreWorld.NewFolder();
        try
        {
            using (var w = new MetaWorld(folder))
            {
                w.Config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.Box1);
                w.Step();
                w.Config.StarChallenge = true;
                Store.SetInt("StarChallengeEnable", 1);
                Store.SetInt("StarChallengeNum", 100);
                w.Config.OpenGiftBoxPopup("Star Challenge GiftBox", REWARD_TYPE.StarChallengeGiftBox);
                w.Step();
            }
            using (var w = new MetaWorld(folder))
            {
                Assert.False(w.Config.StarChallenge);
                w.Step();
                Assert.Equal(REWARD_TYPE.StarChallengeGiftBox, OpenBox()!.Type);
                Finish(w);
                Assert.Equal((0, 0, 1), (Store.GetInt("StarChallengeNum"), Store.GetInt("StarChallengeEnable"), Store.GetInt("StarChallengeHediyeAlindi")));
                Assert.Empty(GiftBoxQueue.Waiting);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_unreadable_stored_queue_is_reported_and_dropped()
    {
        var folder = CoreWorld.NewFolder();
        try
        {
            using (var w = new MetaWorld(folder)) Store.SetString(GiftBoxQueue.StoreKey, "[{\"title\":");
            using (var w = new MetaWorld(folder))
            {
                w.Step();
                Assert.Empty(GiftBoxQueue.Waiting);
                Assert.Null(OpenBox());
                Assert.Contains(w.Lines, l => l.Contains(GiftBoxQueue.StoreKey) && l.Contains("cannot be read"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
