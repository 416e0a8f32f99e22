/*
 * Checks the timed unlimited life held by NewLifeRewardTime: granting, lengthening, counting down
 * and ending it, also across pauses and restarts. A grant has a total length and a time used, and
 * it ends when the second reaches the first. NewLife.Ensure must run in each new world, because
 * the tests reach the timer and the running flag through the two instances. Restarts keep the data
 * folder and change only the clock, so the time used is worked out from what was stored.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Meta;

public sealed class UnlimitedLifeTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    private readonly string folder = CoreWorld.NewFolder();
    private CoreWorld world;

    public UnlimitedLifeTests()
    {
        world = new CoreWorld(folder, now: T0).Start();
        NewLife.Ensure();
    }

    public void Dispose()
    {
        world.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static NewLifeRewardTime Timer => NewLifeRewardTime.instance!;
    private static bool Running => NewLife.instance!.rewardLifeLive;

    /// <summary>
    /// Starts again over the same folder and calls Ensure at once, so the stored grant has caught
    /// up with the new time when this returns.
    /// </summary>
    private void Restart(DateTime at)
    {
        world.Dispose();
        world = new CoreWorld(folder, now: at).Start();
        NewLife.Ensure();
    }

    /// <summary>
    /// At most two units are shown and zero parts are left out. 4200 s is 3600 + 600, so "1h 10m";
    /// 90060 s is a day, an hour and a minute, where the minute is dropped and the hour padded.
    /// Negative time shows as none.
    /// </summary>
    [Theory]
    [InlineData(7200f, "2h")]
    [InlineData(3599f, "59m 59s")]
    [InlineData(1200f, "20m")]
    [InlineData(4200f, "1h 10m")]
    [InlineData(90060f, "1d 01h")]
    [InlineData(86400f, "1d")]
    [InlineData(0f, "0m")]
    [InlineData(-5f, "0m")]
    public void Time_left_text(float seconds, string text) => Assert.Equal(text, NewLifeRewardTime.TimeLeftText(seconds));

    [Fact]
    public void A_grant_while_one_runs_lengthens_it_and_says_how_long_is_left()
    {
        Timer.StartRewardLife(3600);
        Timer.timerForLife = 600;

        Timer.StartRewardLife(1200);

        // The new grant is added to the total, 3600 + 1200 = 4800, and the 600 s used are kept.
        // The message shows what is left, 4200 s, and not the 1200 s just given.
        Assert.Equal(4800f, Timer.rewardLifeTime);
        Assert.Equal(600.0, Timer.timerForLife);
        Assert.True(Running);
        Assert.Equal("New Gift", world.Config.MessageBoardTitle);
        Assert.Equal("Thanks for playing.\nHere is your gift:\n1h 10m\nUnlimited Life", world.Config.MessageBoardInfo);
    }

    [Fact]
    public void A_grant_that_ran_out_while_closed_ends_at_the_next_start()
    {
        Timer.StartRewardLife(1000);
        Restart(T0.AddSeconds(2000));

        Assert.False(Running);
        Assert.Equal(0f, Store.GetFloat("rewardLifeTime"));
        Assert.Equal(0.0, Timer.timerForLife);
    }

    [Fact]
    public void A_grant_still_running_at_the_next_start_goes_on_with_the_time_used()
    {
        Timer.StartRewardLife(1000);
        Restart(T0.AddSeconds(400));

        Assert.True(Running);
        Assert.Equal(400f, (float)Timer.timerForLife, 1);
        // Of the 1000 s granted, 400 passed while the game was closed, which leaves 600 s.
        Assert.Equal("10m", Timer.ShowLifeTimeInMinutes());
    }

    [Fact]
    public void A_clock_set_back_never_makes_a_grant_that_does_not_end()
    {
        Timer.StartRewardLife(100);
        Restart(T0.AddDays(-3));

        Assert.True(Running);
        // The negative gap counts as zero. A negative time used would stretch a grant of 100 s by
        // three days, whereas here 101 s of play end it.
        Assert.Equal(0.0, Timer.timerForLife);
        world.Host.RunSeconds(101);
        Assert.False(Running);
    }

    [Fact]
    public void A_grant_whose_end_falls_on_the_resume_ends_then()
    {
        Timer.StartRewardLife(100);
        world.Host.Pause();
        world.Clock.Advance(TimeSpan.FromSeconds(100));
        world.Host.Resume();

        // The gap uses up exactly the whole grant. Reaching the total is enough, and the resume
        // itself ends it without waiting for a frame.
        Assert.False(Running);
        Assert.Equal(0f, Timer.rewardLifeTime);
    }

    [Fact]
    public void A_grant_of_nothing_ends_in_the_next_frame()
    {
        Timer.StartRewardLife(0);
        Assert.Contains("\n0m\n", world.Config.MessageBoardInfo);
        // An empty grant still starts and shows its message; the next frame's check is what ends
        // it.
        Assert.True(Running);

        world.Host.Step();
        Assert.False(Running);
    }

    [Fact]
    public void With_nothing_granted_pause_resume_and_quit_store_nothing()
    {
        world.Host.Pause();
        world.Clock.Advance(TimeSpan.FromHours(2));
        world.Host.Resume();
        // Saving directly, after a pause and a resume, must also write nothing, so no timer for a
        // grant that was never given appears in the store.
        Timer.SaveLifeTimer();

        Assert.False(Store.HasKey("rewardlifetimerForLife"));
        Assert.False(Running);
    }
}
