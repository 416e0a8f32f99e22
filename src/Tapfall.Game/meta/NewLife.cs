using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The player's lives and their refill timer. One for the whole run, on the kept object "NewLife";
/// a later copy removes its own object. The refill keeps counting while the game is paused or
/// closed: the counted seconds and the moment are stored on pause, quit and destruction and the
/// wall-clock gap is added on resume and at the next start. While a timed unlimited life runs the
/// count is frozen.
/// </summary>
public sealed class NewLife : Component
{
    public const string ObjectName = "NewLife";
    public const float DefaultReplenishSeconds = 900f;

    private static readonly LongLived<NewLife> slot = new();

    /// <summary>The lives object of the current world, or null.</summary>
    public static NewLife? instance => slot.Current;

    public int maxLives = 5;
    private int _lives;
    private int _Rewardlives;
    public double timerForLife;
    public DateTime timeOfPause;
    public bool rewardLifeLive;

    // A copy that lost to the first instance: it stores nothing, ever.
    private bool isCopy;

    public int lives
    {
        get => _lives;
        set
        {
            if (rewardLifeLive) return;
            _lives = value;
            Store.SetInt("Lives", value);
            Store.Flush();
        }
    }

    /// <summary>The LifeBox: surplus lives the player moves in one at a time.</summary>
    public int Rewardlives
    {
        get => _Rewardlives;
        set
        {
            _Rewardlives = value;
            Store.SetInt("RewardLives", value);
            Store.Flush();
        }
    }

    /// <summary>Seconds per life: the configuration's, or its default when that is unusable.</summary>
    public static float ReplenishSeconds() =>
        Configuration.Positive(Configuration.instance?.lifeReplenishTime ?? DefaultReplenishSeconds, DefaultReplenishSeconds, nameof(Configuration.lifeReplenishTime));

    /// <summary>The "NewLife" object with the lives and the unlimited life, made and kept if it is not there.</summary>
    public static NewLife Ensure()
    {
        if (instance is { } existing) return existing;
        var obj = new SceneObject(ObjectName);
        var life = obj.AddComponent<NewLife>();
        obj.AddComponent<NewLifeRewardTime>();
        return life;
    }

    protected override void OnCreate()
    {
        if (!slot.Claim(this))
        {
            isCopy = true;
            return;
        }

        if (!Store.HasKey("Lives"))
        {
            StoredMoment.WriteNow("LifeUpdateTime");
            Store.Flush();
        }
        lives = Store.GetInt("Lives", maxLives);
        Rewardlives = Store.GetInt("RewardLives", 0);

        if (lives < maxLives)
        {
            var elapsed = StoredMoment.SecondsSince(StoredMoment.Read("LifeUpdateTime"));
            var timer = StoredMoment.Sane(Store.GetFloat("timerForLife", 0f)) + elapsed;
            UpdateLives(timer);
        }
    }

    /// <summary>Turns counted seconds into lives; the rest stays on the timer.</summary>
    public void UpdateLives(double timerToAdd)
    {
        if (lives < maxLives)
        {
            var r = ReplenishSeconds();
            var t = StoredMoment.Sane((float)timerToAdd);
            var n = MathF.Floor(t / r);
            timerForLife = t % r;
            // Many periods at once (a long time away) only ever fill the lives.
            var gained = n >= maxLives - lives ? Math.Max(0, maxLives - lives) : (int)n;
            lives = lives + gained;
            if (lives >= maxLives)
            {
                lives = maxLives;
                timerForLife = 0;
            }
            // The timer is stored with its moment, so a start after a crash does not count this time again.
            Store.SetFloat("timerForLife", (float)timerForLife);
        }
        StoredMoment.WriteNow("LifeUpdateTime");
        Store.Flush();
    }

    protected override void OnUpdate()
    {
        if (isCopy || lives >= maxLives) return;
        timerForLife += Timing.DeltaTime;
        if (timerForLife > ReplenishSeconds())
        {
            timerForLife = 0;
            lives = lives + 1;
            // Store the fresh timer with its moment, or a start after a crash would count this period twice.
            Store.SetFloat("timerForLife", 0f);
            StoredMoment.WriteNow("LifeUpdateTime");
            Store.Flush();
        }
    }

    protected override void OnPause(bool paused)
    {
        if (isCopy || lives >= maxLives) return;
        if (paused)
        {
            timeOfPause = App.UtcNow;
            SaveLifeTimer();
            return;
        }
        if (timeOfPause == default) timeOfPause = App.UtcNow;
        timerForLife += StoredMoment.SecondsSince(timeOfPause);
        UpdateLives(timerForLife);
    }

    /// <summary>Minutes and two-digit seconds until the next life.</summary>
    public string showLifeTimeInMinutes()
    {
        var d = MathF.Max(0f, ReplenishSeconds() - (float)timerForLife);
        return ((int)MathF.Floor(d / 60f)).ToString(CultureInfo.InvariantCulture) + ":" +
               ((int)MathF.Floor(d % 60f)).ToString("00", CultureInfo.InvariantCulture);
    }

    public void SaveLifeTimer()
    {
        if (isCopy || lives >= maxLives) return;
        Store.SetFloat("timerForLife", (float)timerForLife);
        StoredMoment.WriteNow("LifeUpdateTime");
        Store.Flush();
        Log.Info("timerForLife =" + ((float)timerForLife).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnQuit() => SaveUnlessPaused();

    protected override void OnDestroy()
    {
        SaveUnlessPaused();
        slot.Release(this);
    }

    // Quitting while minimised: the pause already stored the timer with the pause moment, and
    // storing again would drop the minimised time.
    private void SaveUnlessPaused()
    {
        if (isCopy || !World.HasCurrent || World.Paused) return;
        SaveLifeTimer();
    }
}
