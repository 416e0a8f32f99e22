using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The timed unlimited life: granted seconds during which the lives count is frozen. The time used
/// keeps counting while the game is paused or closed, like the lives refill. Its running flag is
/// <see cref="NewLife.rewardLifeLive"/>, which only this component sets and clears.
/// </summary>
public sealed class NewLifeRewardTime : Component
{
    private static readonly LongLived<NewLifeRewardTime> slot = new();

    public static NewLifeRewardTime? instance => slot.Current;

    private float _rewardTime;
    public double timerForLife;
    public DateTime timeOfPause;
    private bool isCopy;

    public float rewardLifeTime
    {
        get => _rewardTime;
        set
        {
            _rewardTime = value;
            Store.SetFloat("rewardLifeTime", value);
            Store.Flush();
        }
    }

    // Kept so the last save still sees the flag when the lives object goes first at shutdown.
    private NewLife? lifeObject;

    private NewLife? Lives => NewLife.instance ?? lifeObject;

    public bool Running => Lives is { rewardLifeLive: true };

    private void SetRunning(bool value)
    {
        if (Lives is { } life) life.rewardLifeLive = value;
    }

    protected override void OnCreate()
    {
        // It rides on the kept lives object; it does nothing of its own to survive loads.
        if (!slot.Claim(this, keepAcrossLoads: false))
        {
            isCopy = true;
            return;
        }
        lifeObject = NewLife.instance;
        if (lifeObject == null) Log.Warn("the unlimited life started before the lives object; it cannot freeze the lives");

        if (!Store.HasKey("rewardLifeTime"))
        {
            StoredMoment.WriteNow("RewardLifeTimeUpdateTime");
            Store.Flush();
        }
        rewardLifeTime = StoredMoment.Sane(Store.GetFloat("rewardLifeTime", 0f));

        var t = StoredMoment.Sane(Store.GetFloat("rewardlifetimerForLife", 0f));
        // Nothing granted: nothing to catch up (and no warning about a moment never written).
        if (rewardLifeTime > 0f) t += StoredMoment.SecondsSince(StoredMoment.Read("RewardLifeTimeUpdateTime"));
        Log.Info("timerToAdd =" + t.ToString(CultureInfo.InvariantCulture));
        if (t < rewardLifeTime)
        {
            SetRunning(true);
            UpdateLives(t);
        }
        else
        {
            SetRunning(false);
            rewardLifeTime = 0;
            timerForLife = 0;
        }
    }

    /// <summary>Adds used seconds; the grant ends once they reach it.</summary>
    public void UpdateLives(double timerToAdd)
    {
        if (Running)
        {
            var t = StoredMoment.Sane((float)timerToAdd);
            var n = rewardLifeTime > 0f ? MathF.Floor(t / rewardLifeTime) : 1f;
            timerForLife = rewardLifeTime > 0f ? t % rewardLifeTime : 0f;
            if (n > 0) End();
            // The time used is stored with its moment, so a start after a crash does not count it again.
            Store.SetFloat("rewardlifetimerForLife", (float)timerForLife);
        }
        StoredMoment.WriteNow("RewardLifeTimeUpdateTime");
        Store.Flush();
    }

    private void End()
    {
        SetRunning(false);
        timerForLife = 0;
        rewardLifeTime = 0;
        Store.SetFloat("rewardlifetimerForLife", 0f);
    }

    protected override void OnUpdate()
    {
        if (isCopy || !Running) return;
        timerForLife += Timing.DeltaTime;
        if (timerForLife > rewardLifeTime)
        {
            End();
            Store.Flush();
        }
    }

    protected override void OnPause(bool paused)
    {
        if (isCopy || !Running) return;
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

    /// <summary>Grants <paramref name="time"/> seconds of unlimited life, or lengthens the running one, and says so.</summary>
    public void StartRewardLife(float time)
    {
        time = StoredMoment.Sane(time);
        float grant;
        if (Running) grant = rewardLifeTime + time;
        else
        {
            grant = time;
            timerForLife = 0;
        }
        rewardLifeTime = grant;
        Configuration.OpenInfoPopup("New Gift",
            Language.TranslateWord("Thanks for playing.") + "\n" + Language.TranslateWord("Here is your gift") + ":\n" +
            ShowLifeTimeInMinutes() + "\n" + Language.TranslateWord("unlimited life"));
        SetRunning(true);
        Store.SetFloat("rewardlifetimerForLife", (float)timerForLife);
        StoredMoment.WriteNow("RewardLifeTimeUpdateTime");
        Store.Flush();
    }

    /// <summary>The time left of the running grant: "1d 01h", "2h", "1h 10m", "59m 59s", "20m".</summary>
    public string ShowLifeTimeInMinutes() => TimeLeftText(rewardLifeTime - (float)timerForLife);

    public static string TimeLeftText(float t)
    {
        t = MathF.Max(0f, t);
        var d = (int)MathF.Floor(t / 86400f);
        var h = (int)MathF.Floor(t / 3600f % 24f);
        var m = (int)MathF.Floor(t / 60f % 60f);
        var s = (int)MathF.Floor(t % 60f);
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
        if (d >= 1) return h >= 1 ? $"{N(d)}d {Two(h)}h" : $"{N(d)}d";
        if (h >= 1) return m >= 1 ? $"{N(h)}h {Two(m)}m" : $"{N(h)}h";
        return s >= 1 ? $"{N(m)}m {Two(s)}s" : $"{N(m)}m";
    }

    public void SaveLifeTimer()
    {
        if (isCopy || !Running) return;
        Store.SetFloat("rewardlifetimerForLife", (float)timerForLife);
        StoredMoment.WriteNow("RewardLifeTimeUpdateTime");
        Store.Flush();
        Log.Info("rewardlifetimerForLife =" + ((float)timerForLife).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnQuit() => SaveUnlessPaused();

    protected override void OnDestroy()
    {
        SaveUnlessPaused();
        slot.Release(this);
    }

    private void SaveUnlessPaused()
    {
        if (isCopy || !World.HasCurrent || World.Paused) return;
        SaveLifeTimer();
    }
}
