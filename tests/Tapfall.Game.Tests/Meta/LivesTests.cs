/*
 * Checks how NewLife refills lives over time: while frames run, across pauses, and between one run
 * of the game and the next. The usual path is to write lives, timer and last moment into the
 * store, call NewLife.Ensure so that it reads them, then move the clock, step frames or restart
 * and compare. The timer counts seconds already waited towards the next life, so the countdown
 * shows the period minus the timer. Stored values must be in place before Ensure. Restarts reuse
 * one data folder, which is how saved progress carries over.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Meta;

public sealed class LivesTests : IDisposable
{
    /// <summary>
    /// Fixed start of the test clock. Every gap is an offset from it, so results do not depend on
    /// the machine's time.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    private readonly string folder = CoreWorld.NewFolder();
    private CoreWorld world;

    public LivesTests() => world = new CoreWorld(folder, now: T0).Start();

    public void Dispose()
    {
        // The world is disposed before its folder is deleted. A folder that still cannot be
        // removed is left behind and does not fail the test.
        world.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Quits the game and starts it again over the same data folder at <paramref name="at"/>.</summary>
    private void Restart(DateTime at)
    {
        world.Dispose();
        world = new CoreWorld(folder, now: at).Start();
    }

    /// <summary>
    /// Writes the three values that NewLife starts from. They have to be written before the first
    /// Ensure in a world, because that is when the catch-up is worked out.
    /// </summary>
    private static void Saved(int lives, float timer, DateTime moment)
    {
        Store.SetInt("Lives", lives);
        Store.SetFloat("timerForLife", timer);
        StoredMoment.Write("LifeUpdateTime", moment);
    }

    /// <summary>
    /// The timer and the gap are added and divided by the period. In the second row 2000 s is two
    /// periods of 900 s with 200 s over, so 1 life becomes 3 and the countdown shows 700 s, or
    /// 11:40. In the first row 100 + 2000 s also gives two lives, which reaches five; at full lives
    /// the remaining 300 s are dropped and the timer is 0.
    /// </summary>
    [Theory]
    // lives, stored timer, seconds away, replenish, lives after, timer after, countdown
    [InlineData(3, 100f, 2000, 900f, 5, 0f, "15:00")]
    [InlineData(1, 0f, 2000, 900f, 3, 200f, "11:40")]
    [InlineData(2, 50f, -3000, 900f, 2, 50f, "14:10")]   // clock set back: nothing taken, nothing added
    [InlineData(0, 0f, 10_000_000, 900f, 5, 0f, "15:00")] // years away only fills the lives
    [InlineData(1, 0f, 2000, 0f, 3, 200f, "11:40")]      // a replenish time of 0 falls back to 900 s
    public void Start_catches_up_with_the_time_away(int lives, float timer, int away, float replenish, int livesAfter, float timerAfter, string text)
    {
        world.Config.lifeReplenishTime = replenish;
        // A negative gap puts the stored moment in the future, which is how the row with the clock
        // set back is made.
        Saved(lives, timer, T0.AddSeconds(-away));

        var life = NewLife.Ensure();

        Assert.Equal(livesAfter, life.lives);
        Assert.Equal(timerAfter, (float)life.timerForLife, 2);
        Assert.Equal(text, life.showLifeTimeInMinutes());
        Assert.Equal(livesAfter, Store.GetInt("Lives"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday at noon")]
    public void An_unreadable_stored_moment_counts_as_now(string text)
    {
        Saved(2, 300f, T0);
        // Only the moment is spoilt; lives and timer stay valid. They must survive unchanged, with
        // a line in the log that names the key.
        Store.SetString("LifeUpdateTime", text);

        var life = NewLife.Ensure();

        Assert.Equal(2, life.lives);
        Assert.Equal(300f, (float)life.timerForLife, 2);
        Assert.Contains(world.Lines, l => l.Contains("LifeUpdateTime") && l.Contains("counting from now"));
    }

    [Fact]
    public void A_new_player_gets_full_lives_and_a_stored_moment()
    {
        var life = NewLife.Ensure();

        Assert.Equal(5, life.lives);
        Assert.True(StoredMoment.TryParse(Store.GetString("LifeUpdateTime"), out var at));
        Assert.Equal(T0, at);
    }

    [Fact]
    public void The_running_refill_adds_a_life_only_once_the_timer_passes_the_period()
    {
        world.Config.lifeReplenishTime = 1f;
        Saved(2, 0f, T0);
        var life = NewLife.Ensure();
        world.Host.FrameStep = 0.0625f; // exact in binary, so the timer lands on 1 exactly
        // Two frames bring the timer from 0.875 to exactly 1.0, which is not yet enough. The third
        // frame gives the life and leaves the timer at 0.
        life.timerForLife = 0.875;

        world.Host.Step(2);
        Assert.Equal((2, 1.0), (life.lives, life.timerForLife));

        world.Host.Step();
        Assert.Equal((3, 0.0), (life.lives, life.timerForLife));
    }

    [Fact]
    public void A_pause_credits_its_gap_once_even_across_a_restart()
    {
        Saved(2, 0f, T0);
        NewLife.Ensure();
        world.Host.Pause();
        world.Clock.Advance(TimeSpan.FromSeconds(1000));
        world.Host.Resume();

        var life = NewLife.instance!;
        // The 1000 s gap is one period of 900 s, giving the third life, with 100 s kept on the
        // timer.
        Assert.Equal(3, life.lives);
        Assert.Equal(100f, (float)life.timerForLife, 1);

        // The restart happens at the same clock time, so there is no new gap. If the resume had
        // credited the pause without storing the new moment, the same 1000 s would be added again
        // here.
        Restart(world.Clock.UtcNow);
        life = NewLife.Ensure();
        Assert.Equal(3, life.lives);
        Assert.Equal(100f, (float)life.timerForLife, 1);
    }

    [Fact]
    public void A_clock_set_back_during_a_pause_changes_nothing()
    {
        Saved(2, 300f, T0);
        var life = NewLife.Ensure();
        world.Host.Pause();
        world.Clock.Advance(TimeSpan.FromHours(-5));
        world.Host.Resume();

        Assert.Equal(2, life.lives);
        Assert.Equal(300f, (float)life.timerForLife, 2);
    }

    [Fact]
    public void Quitting_while_minimised_keeps_the_minimised_time()
    {
        Saved(2, 0f, T0);
        NewLife.Ensure();
        world.Host.Pause();
        world.Clock.Advance(TimeSpan.FromSeconds(600));

        // The quit comes 600 s into the pause and the next start 1000 s after it began. The full
        // 1000 s must count, giving one life and 100 s; counting only from the quit would leave
        // 400 s and no new life.
        Restart(T0.AddSeconds(1000));
        var life = NewLife.Ensure();

        Assert.Equal(3, life.lives);
        Assert.Equal(100f, (float)life.timerForLife, 1);
    }

    [Fact]
    public void A_refill_during_play_is_not_counted_again_after_a_crash()
    {
        world.Config.lifeReplenishTime = 1f;
        Saved(2, 0f, T0);
        NewLife.Ensure();
        world.Host.FrameStep = 0.0625f;
        // Seventeen frames of 0.0625 s make 1.0625 s, just past the period of 1 s. The clock moves
        // along with the frames, so the stored moment and the running timer describe the same
        // stretch of time.
        for (var i = 0; i < 17; i++)
        {
            world.Clock.Advance(TimeSpan.FromSeconds(0.0625));
            world.Host.Step();
        }
        Assert.Equal(3, NewLife.instance!.lives);

        // The process dies without its quit calls: the store file is what the last frame wrote.
        var crashed = world;
        try
        {
            // The second world starts on the same folder at the same clock time while the first is
            // still undisposed, so no quit call has saved anything. If the store still held the
            // old moment, the second just played would be credited again and give a fourth life.
            world = new CoreWorld(folder, now: crashed.Clock.UtcNow).Start();
            world.Config.lifeReplenishTime = 1f;
            Assert.Equal(3, NewLife.Ensure().lives);
        }
        finally
        {
            world.Dispose();
            // Handing the first world back lets Dispose close it, so both worlds are cleaned up
            // even when the check fails.
            world = crashed;
        }
    }

    [Fact]
    public void Nothing_is_saved_at_full_lives()
    {
        NewLife.Ensure();
        var moment = Store.GetString("LifeUpdateTime");
        // At five lives there is nothing to count towards. An hour's pause, the resume and a
        // direct save must all leave the stored moment as it was and write no timer.
        world.Clock.Advance(TimeSpan.FromHours(1));
        world.Host.Pause();
        world.Host.Resume();
        NewLife.instance!.SaveLifeTimer();

        Assert.False(Store.HasKey("timerForLife"));
        Assert.Equal(moment, Store.GetString("LifeUpdateTime"));
    }

    [Fact]
    public void Lives_are_frozen_while_an_unlimited_life_runs()
    {
        Saved(3, 0f, T0);
        var life = NewLife.Ensure();
        NewLifeRewardTime.instance!.StartRewardLife(600);

        // Both ways of changing the count are tried, a plain assignment that would take a life and
        // an update that would add some. Neither may reach the property or the store.
        life.lives = life.lives - 1;
        life.UpdateLives(5000);

        Assert.Equal(3, life.lives);
        Assert.Equal(3, Store.GetInt("Lives"));
    }

    [Fact]
    public void A_later_copy_removes_itself_without_touching_the_saved_timer()
    {
        Saved(2, 300f, T0);
        var first = NewLife.Ensure();
        first.SaveLifeTimer();
        var saved = (Store.GetFloat("timerForLife"), Store.GetString("LifeUpdateTime"));
        // The running timer and the clock are moved on after the save. A write by the second copy
        // would therefore be visible as a different stored timer or moment.
        first.timerForLife = 400;

        world.Clock.Advance(TimeSpan.FromSeconds(30));
        var copy = new SceneObject(NewLife.ObjectName);
        copy.AddComponent<NewLife>();
        world.Host.Step();

        Assert.False(copy.IsAlive);
        Assert.Same(first, NewLife.instance);
        Assert.Equal(saved, (Store.GetFloat("timerForLife"), Store.GetString("LifeUpdateTime")));
    }

    [Theory]
    [InlineData(600f, "10:00")]
    [InlineData(65f, "1:05")]
    [InlineData(0.5f, "0:00")]
    public void Countdown_text(float secondsLeft, string text)
    {
        Saved(4, 0f, T0);
        var life = NewLife.Ensure();
        // The timer holds time used, so the time left is subtracted from the 900 s period. With 65
        // s left it is 835 and shows 1:05: minutes are not padded, seconds are, and a part of a
        // second is cut off.
        life.timerForLife = 900 - secondsLeft;
        Assert.Equal(text, life.showLifeTimeInMinutes());
    }
}
