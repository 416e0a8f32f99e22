/*
 * Checks how requests for gift boxes line up when one is already open. OpenGiftBoxPopup opens a
 * box on the next step if none is showing; otherwise the request goes to GiftBoxQueue.Waiting and
 * opens after the current box is finished. The queue is also kept as JSON under
 * GiftBoxQueue.StoreKey, so several tests write it in one world, dispose that world and start a
 * second one on the same folder. Those tests delete the folder in a finally block, once both
 * worlds are closed.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Meta;

public sealed class GiftBoxQueueTests
{
    /// <summary>
    /// Gives null when no box is in the scene, which the tests use to show that nothing has opened.
    /// </summary>
    private static RewardBox? OpenBox() => SceneObject.Find(RewardBox.CloneName)?.GetComponent<RewardBox>();

    [Fact]
    public void A_request_while_a_box_is_open_waits_and_opens_after_it()
    {
        using var w = new MetaWorld();
        w.Config.OpenGiftBoxPopup("Star Box", REWARD_TYPE.StarGiftBox);
        w.Step();
        w.Config.OpenGiftBoxPopup("Gift Box", REWARD_TYPE.Box1);
        w.Config.OpenGiftBoxPopup("Level Box", REWARD_TYPE.LevelGiftBox);
        // Title and reward type are single values in Config, so a waiting request must leave those
        // of the open box alone. They change only when its own turn comes.
        Assert.Equal(("Star Box", REWARD_TYPE.StarGiftBox), (w.Config.GiftBoxTitle, w.Config.rewardType));
        Assert.Equal(new[] { REWARD_TYPE.Box1, REWARD_TYPE.LevelGiftBox }, GiftBoxQueue.Waiting.Select(e => e.Type));

        // Finishing one box lets exactly the next one open, in the order of the requests: Box1
        // first, then LevelGiftBox.
        w.FinishBox(OpenBox()!);
        w.Step(2);
        Assert.Equal((REWARD_TYPE.Box1, "Gift Box"), (OpenBox()!.Type, w.Config.GiftBoxTitle));
        w.FinishBox(OpenBox()!);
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
        // The daily box is refused because one is open. Below, the second mission challenge box is
        // refused because one is waiting, while both arena boxes are accepted since that kind may
        // repeat.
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
        // Loading the scene removes the open Star Box, which would normally let the waiting one
        // through. In the start scene it has to stay queued, even over several steps.
        Scenes.Load(GameScenes.StartScene);
        w.Step(3);
        Assert.Null(OpenBox());
        Assert.Single(GiftBoxQueue.Waiting);

        Scenes.Load("Map");
        w.Step(3);
        Assert.Equal(REWARD_TYPE.Box2, OpenBox()!.Type);
        // The box must hang under the new scene's Canvas, not under one from the scene that was
        // left.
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
                // This box only keeps the slot occupied, so that the challenge box requested below
                // has to wait and is stored.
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
                // The new world no longer has the challenge running, and a box opened in that
                // state would not reset it. The waiting entry carries its own starChallenge flag
                // from the time of the request, so finishing still clears the 100 stars and marks
                // the gift taken.
                Assert.False(w.Config.StarChallenge);
                w.Step();
                Assert.Equal(REWARD_TYPE.StarChallengeGiftBox, OpenBox()!.Type);
                w.FinishBox(OpenBox()!);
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
    public void A_stored_queue_reads_its_boxes_in_order_and_a_change_writes_it_back_as_it_was_stored()
    {
        var folder = CoreWorld.NewFolder();
        try
        {
            var arena = (int)REWARD_TYPE.ArenaGiftBox;
            // Only the first and last entries are usable. The null, the one without a title and
            // the one with type 999 are dropped singly, the unknown "later" property is skipped
            // with its nested content, and a missing starChallenge reads as false. In this raw
            // string only doubled braces insert a value; single ones are JSON.
            using (var w = new MetaWorld(folder))
                Store.SetString(GiftBoxQueue.StoreKey, $$"""
                    [{"title":"Gift Box","type":1,"starChallenge":false,"levelChallenge":true,"later":[1,{"x":2}]},
                     null, {"type":1}, {"title":"Odd","type":999}, {"levelChallenge":false,"title":"Arena","type":{{arena}}}]
                    """);
            using (var w = new MetaWorld(folder))
            {
                // The first one opens at once, with its run flags.
                Assert.Equal(("Gift Box", REWARD_TYPE.Box1, (false, true)), (w.Config.GiftBoxTitle, w.Config.rewardType, GiftBoxQueue.Opening));
                Assert.Equal([("Arena", REWARD_TYPE.ArenaGiftBox, false, false)],
                    GiftBoxQueue.Waiting.Select(e => (e.Title, e.Type, e.StarChallenge, e.LevelChallenge)));
                // A box is open, so this request joins the queue and causes a write. The arena
                // entry comes back in the fixed property order with both flags spelled out, though
                // it was stored in another order and without one of them.
                w.Config.OpenGiftBoxPopup("Star Box", REWARD_TYPE.StarGiftBox);
                Assert.Equal($$"""[{"title":"Arena","type":{{arena}},"starChallenge":false,"levelChallenge":false},{"title":"Star Box","type":{{(int)REWARD_TYPE.StarGiftBox}},"starChallenge":false,"levelChallenge":false}]""",
                    Store.GetString(GiftBoxQueue.StoreKey, ""));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each case spoils the whole text: cut off, an object instead of an array, a value of the
    /// wrong kind, a fractional type, or content after the end. Unlike an entry that merely lacks a
    /// title, one wrong value here discards the entire queue.
    /// </summary>
    [Theory]
    [InlineData("[{\"title\":")]
    [InlineData("{\"title\":\"A\",\"type\":1}")]
    [InlineData("[{\"title\":\"A\",\"type\":\"1\"}]")]
    [InlineData("[{\"title\":5,\"type\":1}]")]
    [InlineData("[{\"title\":\"A\",\"type\":1.5}]")]
    [InlineData("[{\"title\":\"A\",\"type\":1,\"starChallenge\":1}]")]
    [InlineData("[{\"title\":\"A\",\"type\":1}] []")]
    public void An_unreadable_stored_queue_is_reported_and_dropped(string stored)
    {
        var folder = CoreWorld.NewFolder();
        try
        {
            using (var w = new MetaWorld(folder)) Store.SetString(GiftBoxQueue.StoreKey, stored);
            using (var w = new MetaWorld(folder))
            {
                w.Step();
                Assert.Empty(GiftBoxQueue.Waiting);
                Assert.Null(OpenBox());
                // Starting the world must not fail on such text; it logs a line that names the
                // key.
                Assert.Contains(w.Lines, l => l.Contains(GiftBoxQueue.StoreKey) && l.Contains("cannot be read"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
