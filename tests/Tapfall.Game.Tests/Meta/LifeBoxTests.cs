/*
 * Tests the lives a player keeps in the LifeBox: the list with one entry per stored life, moving a
 * stored life into play, and the display with its countdown. Lives prepares the stored state and
 * returns the NewLife object that holds both counts. The tests then activate or build the
 * component concerned, run the world and compare texts, counts and visible objects.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Meta;

public sealed class LifeBoxTests : IDisposable
{
    private readonly CoreWorld world = new CoreWorld(inMemory: true).Start();

    public LifeBoxTests()
    {
        // The list creates its entries from this template, so it has to be registered before a
        // RewardLife is activated.
        world.World.Resources.RegisterTemplate(RewardLife.NodeTemplate, () =>
        {
            var o = new SceneObject("RewardLifeNode");
            o.AddComponent<RewardLifeNode>();
            return o;
        });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The count and the update time are stored before Ensure so that NewLife starts from them.
    /// With the time set to now, no waiting time has passed yet and the countdown begins at its
    /// full length.
    /// </summary>
    private static NewLife Lives(int lives, int box)
    {
        Store.SetInt("Lives", lives);
        StoredMoment.WriteNow("LifeUpdateTime");
        var life = NewLife.Ensure();
        life.Rewardlives = box;
        return life;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void The_list_shows_one_entry_per_stored_life_or_the_empty_text(int box, bool entries)
    {
        Lives(5, box);
        var empty = new SceneObject("Empty");
        var list = new SceneObject("List");
        // Activation builds the list, so the object stays inactive until the empty text has been
        // assigned.
        list.SetActive(false);
        list.AddComponent<RewardLife>().EmptyBoxTextObject = empty;
        list.SetActive(true);

        Assert.Equal(box, list.Children.Count);
        Assert.Equal(!entries, empty.ActiveSelf);
    }

    /// <summary>
    /// A refused life leaves both counts and the entry as they were and only sets a message. An
    /// accepted one moves exactly one life: 3 becomes 4 and the box goes from 2 to 1.
    /// </summary>
    [Theory]
    // lives, unlimited, message, lives after, box after, entry kept
    [InlineData(5, false, "Life is Full", 5, 2, true)]
    [InlineData(3, true, "Unlimited Life Active", 3, 2, true)]
    [InlineData(3, false, null, 4, 1, false)]
    public void Taking_a_stored_life(int lives, bool unlimited, string? message, int livesAfter, int boxAfter, bool kept)
    {
        var life = Lives(lives, 2);
        if (unlimited) NewLifeRewardTime.instance!.StartRewardLife(600);
        // Cleared first so that the accepted case, which expects no message, is not judged by an
        // older text.
        world.Config.MessageBoardInfo = "";
        var entry = new SceneObject("RewardLifeNode").AddComponent<RewardLifeNode>();

        entry.AddLife();
        // The step lets the removal of a used entry take effect before IsAlive is read.
        world.Host.Step();

        Assert.Equal(message ?? "", world.Config.MessageBoardInfo);
        Assert.Equal((livesAfter, boxAfter, kept), (life.lives, life.Rewardlives, entry.Object.IsAlive));
    }

    [Theory]
    [InlineData(3, 0, false, "3", "14:59", false, false)] // a second has run by the first refresh
    [InlineData(5, 2, false, "5", "Full", false, true)]
    [InlineData(3, 1, true, "", "9m 59s", true, true)]
    public void The_display_shows_count_countdown_or_unlimited_time(int lives, int box, bool unlimited, string count, string timer, bool unlimitedShown, bool badgeShown)
    {
        Lives(lives, box);
        if (unlimited) NewLifeRewardTime.instance!.StartRewardLife(600);
        var display = new SceneObject("Lives").AddComponent<Life>();
        display.lifeText = new SceneObject("Count").AddComponent<Label>();
        display.timerText = new SceneObject("Timer").AddComponent<Label>();
        display.Unlimited = new SceneObject("Unlimited");
        display.RewardLifeCounter = new SceneObject("Badge");
        display.RewardLifeCounterText = display.RewardLifeCounter.AddComponent<Label>();

        // Just over one second passes, so 600 seconds of unlimited life read 9m 59s. In that state
        // the count is blank, while the badge depends only on the box holding something.
        world.Host.RunSeconds(1.1f);

        Assert.Equal((count, timer, unlimitedShown, badgeShown),
            (display.lifeText.Text, display.timerText.Text, display.Unlimited.ActiveSelf, display.RewardLifeCounter.ActiveSelf));
        if (badgeShown) Assert.Equal(box.ToString(), display.RewardLifeCounterText.Text);
    }
}
