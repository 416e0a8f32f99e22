using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>State of one free gift box.</summary>
public enum EVENT_STATE
{
    IDLE = 0,
    RUNING = 1,
    READY = 2,
}

/// <summary>
/// The unlock timer of one free gift box on the free-gift-boxes popup. The box lives only while the
/// popup is open; its timer lives on in the store: the counted seconds are saved with their moment
/// on pause, quit and destruction, and the wall-clock gap is caught up when the box is made again.
/// A finished timer moves the box from the unlocking count to the ready count once.
/// </summary>
public sealed class EventTimer : Component
{
    public static readonly float[] DefaultSpans = [7200f, 28800f, 86400f];

    public int EventID;
    public string EventName = "";
    public EVENT_STATE eventState;
    public float EventTime;
    public double elapsedtime;
    public bool RunTimer;
    public DateTime timeOfPause;
    public float timeLeft;

    public Label? EventTimerText;
    public SceneObject? StartTimerButon;
    public SceneObject? GiftObject;
    public SceneObject? EventObject;

    private float _eventTime;

    private string SpanKey => "EventTimeSpan_" + EventName;
    private string MomentKey => "event_UpdateTime" + EventName;
    private string TimerKey => "timer_" + EventName;
    private string CounterKey => "CounterAdded_" + EventName;
    private string ClaimedKey => "EvenName_" + EventName + "giftclaimed";

    /// <summary>Total seconds of the running timer, 0 when none runs; stored on every set.</summary>
    public float EventTimeSpan
    {
        get => _eventTime;
        set
        {
            _eventTime = value;
            Store.SetFloat(SpanKey, value);
            Store.Flush();
        }
    }

    private static Configuration? Config => Configuration.instance;

    protected override void OnStart()
    {
        if (!Store.HasKey(SpanKey))
        {
            StampMoment();
            Store.Flush();
        }
        if (!Store.HasKey(CounterKey))
        {
            Store.SetInt(CounterKey, 0);
            Store.Flush();
        }
        EventTime = SpanOf(EventID, EventTime);
        EventTimeSpan = StoredMoment.Sane(Store.GetFloat(SpanKey, 0f));

        var t = StoredMoment.Sane(Store.GetFloat(TimerKey, 0f)) + StoredMoment.SecondsSince(StoredMoment.Read(MomentKey));
        Log.Info("timerToAdd =" + t.ToString(CultureInfo.InvariantCulture));
        if (t < EventTimeSpan)
        {
            RunTimer = true;
            UpdateTimer(t);
            if (RunTimer) MarkRunning();
        }
        else
        {
            RunTimer = false;
            GiftReady();
            EventTimeSpan = 0;
        }
    }

    /// <summary>
    /// The unlock time of box 1, 2 or 3 from the configuration; one of 0 or less falls back to
    /// 2 h, 8 h or 24 h. Another id keeps the template's value.
    /// </summary>
    public static float SpanOf(int id, float templateValue)
    {
        if (id < 1 || id > 3) return templateValue;
        var c = Config;
        var configured = id switch
        {
            1 => c?.FreeBox1Time ?? DefaultSpans[0],
            2 => c?.FreeBox2Time ?? DefaultSpans[1],
            _ => c?.FreeBox3Time ?? DefaultSpans[2],
        };
        return Configuration.Positive(configured, DefaultSpans[id - 1], "FreeBox" + id.ToString(CultureInfo.InvariantCulture) + "Time");
    }

    /// <summary>Takes counted seconds into the running timer; a timer they outlast is over.</summary>
    public void UpdateTimer(double timerToAdd)
    {
        if (RunTimer)
        {
            var t = StoredMoment.Sane((float)timerToAdd);
            // A running timer with no span left has nothing to wait for.
            if (EventTimeSpan <= 0f || MathF.Floor(t / EventTimeSpan) > 0f) Finish();
            else elapsedtime = t % EventTimeSpan;
        }
        StampMoment();
        Store.Flush();
    }

    private void Finish()
    {
        RunTimer = false;
        GiftReady();
        elapsedtime = 0;
        EventTimeSpan = 0;
    }

    private void MarkRunning()
    {
        eventState = EVENT_STATE.RUNING;
        if (Config is { } c) c.activeFreeBox = EventID;
    }

    /// <summary>A timer has ended, or the box has none.</summary>
    public void GiftReady()
    {
        SetText(EventTimerText, showEventElapsedTime());
        if (Store.HasKey(ClaimedKey))
        {
            if (Store.GetInt(ClaimedKey) != 1)
            {
                GiftObject?.SetActive(true);
                StartTimerButon?.SetActive(false);
                eventState = EVENT_STATE.READY;
                if (Config is not { } c) return;
                c.activeFreeBox = 0;
                if (Store.GetInt(CounterKey, 0) == 1) return;
                c.ReadyFreeBoxesCount += 1;
                c.ActiveFreeBoxesCount -= 1;
                Store.Flush();
                Store.SetInt(CounterKey, 1);
                Store.Flush();
                return;
            }
            GiftObject?.SetActive(false);
            eventState = EVENT_STATE.IDLE;
            return;
        }
        GiftObject?.SetActive(false);
        Store.SetInt(ClaimedKey, 1);
        Store.Flush();
        eventState = EVENT_STATE.IDLE;
    }

    /// <summary>The start button: the box starts unlocking over its full time.</summary>
    public void StartTimerButton()
    {
        if (RunTimer) return;
        AudioManager.instance?.ButtonClickAudio();
        Begin(EventTime, EventTime);
        StartTimerButon?.SetActive(false);
        Facilities.Current.Analytics.CustomEvent("FreeBox" + EventID.ToString(CultureInfo.InvariantCulture) + " start_unlock");
    }

    /// <summary>Starts the timer with <paramref name="time"/> seconds added to the current span.</summary>
    public void StartTimer(float time)
    {
        if (RunTimer) return;
        Begin(EventTimeSpan + time, time);
    }

    private void Begin(float span, float notifyAfter)
    {
        EventTimeSpan = span;
        RunTimer = true;
        // A new timer counts from zero, whatever an earlier run left unsaved.
        elapsedtime = 0;
        Store.SetFloat(TimerKey, 0f);
        StampMoment();
        Store.Flush();
        ResetEventAction();
        if (Config is { } c && c.ActiveFreeBoxesCount == 0) c.ActiveFreeBoxesCount = 1;
        NotificationsSetup.NotificationCall(notifyAfter, EventName);
        Store.SetInt(ClaimedKey, 0);
        Store.Flush();
        MarkRunning();
    }

    public void ResetEventAction()
    {
        GiftObject?.SetActive(false);
        StartTimerButon?.SetActive(false);
    }

    /// <summary>The ready gift's button: opens the gift box of this box's kind.</summary>
    public void OpenGiftBox()
    {
        if (EventID < 1 || EventID > 3) return;
        Config?.OpenGiftBoxPopup("Gift Box", (REWARD_TYPE)EventID);
    }

    /// <summary>The ready gift's button, after <see cref="OpenGiftBox"/>: the box is claimed and idle again.</summary>
    public void GiftOpened()
    {
        GiftObject?.SetActive(false);
        Store.SetInt(ClaimedKey, 1);
        Store.SetInt(CounterKey, 0);
        Store.Flush();
        if (Config is { } c) c.ReadyFreeBoxesCount -= 1;
        eventState = EVENT_STATE.IDLE;
        Facilities.Current.Analytics.CustomEvent("FreeBox" + EventID.ToString(CultureInfo.InvariantCulture) + " opened");
    }

    protected override void OnUpdate()
    {
        var c = Config;
        var active = c?.ActiveFreeBoxesCount ?? 0;
        var streak = AI.instance?.WinLevel ?? 0;
        if (eventState == EVENT_STATE.IDLE && streak >= 3 && active == 0)
        {
            EventObject?.SetActive(true);
            GiftObject?.SetActive(false);
            StartTimerButon?.SetActive(true);
        }
        else StartTimerButon?.SetActive(false);

        if (RunTimer)
        {
            elapsedtime += Timing.DeltaTime;
            SetText(EventTimerText, showEventElapsedTime());
            EventObject?.SetActive(true);
            GiftObject?.SetActive(false);
            StartTimerButon?.SetActive(false);
            if (elapsedtime > EventTimeSpan) Finish();
        }
        else if (c != null && EventID == c.activeFreeBox)
        {
            EventObject?.SetActive(true);
            StartTimerButton();
        }
        else if (eventState == EVENT_STATE.IDLE && active != 0)
        {
            EventObject?.SetActive(false);
        }
        else if (eventState == EVENT_STATE.READY)
        {
            EventObject?.SetActive(true);
            GiftObject?.SetActive(true);
            StartTimerButon?.SetActive(false);
        }
    }

    protected override void OnPause(bool paused)
    {
        if (eventState != EVENT_STATE.RUNING) return;
        if (paused)
        {
            timeOfPause = App.UtcNow;
            SaveLifeTimer();
            return;
        }
        if (timeOfPause == default) timeOfPause = App.UtcNow;
        elapsedtime += StoredMoment.SecondsSince(timeOfPause);
        UpdateTimer(elapsedtime);
    }

    /// <summary>Stores the counted seconds with the moment, so the next start counts only the time since.</summary>
    public void SaveLifeTimer()
    {
        if (eventState != EVENT_STATE.RUNING) return;
        Store.SetFloat(TimerKey, (float)elapsedtime);
        StampMoment();
        Store.Flush();
        Log.Info("timer_" + EventName + " " + ((float)elapsedtime).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnQuit() => SaveUnlessPaused();

    protected override void OnDestroy() => SaveUnlessPaused();

    // Quitting or closing while minimised: the pause already stored the count with the pause
    // moment, and storing again would drop the minimised time.
    private void SaveUnlessPaused()
    {
        if (!World.HasCurrent || World.Paused) return;
        SaveLifeTimer();
    }

    /// <summary>
    /// Stores now as the moment of the count. A stored moment later than now (the clock was set back)
    /// stays, as long as it lies within the box's span: moving it back would count the difference
    /// again once the clock is set right.
    /// </summary>
    private void StampMoment()
    {
        var now = App.UtcNow;
        if (StoredMoment.TryParse(Store.GetString(MomentKey, ""), out var stored)
            && stored > now && (stored - now).TotalSeconds <= EventTime) return;
        StoredMoment.Write(MomentKey, now);
    }

    /// <summary>The time left: "1d 02h", "1d", "2h 05m", "2h", "3m 07s", "3m" or "45 s".</summary>
    public string showEventElapsedTime()
    {
        var t = RunTimer ? EventTimeSpan - (float)elapsedtime : EventTime;
        timeLeft = t;
        return TimeLeftText(t);
    }

    public static string TimeLeftText(float t)
    {
        if (!float.IsFinite(t) || t < 0f) t = 0f;
        var d = (int)MathF.Floor(t / 86400f);
        var h = (int)MathF.Floor(t / 3600f % 24f);
        var m = (int)MathF.Floor(t / 60f % 60f);
        var s = (int)MathF.Floor(t % 60f);
        var inv = CultureInfo.InvariantCulture;
        if (d >= 1) return h >= 1 ? d.ToString(inv) + "d " + h.ToString("00", inv) + "h" : d.ToString(inv) + "d";
        if (h >= 1) return m >= 1 ? h.ToString(inv) + "h " + m.ToString("00", inv) + "m" : h.ToString(inv) + "h";
        if (m >= 1) return s >= 1 ? m.ToString(inv) + "m " + s.ToString("00", inv) + "s" : m.ToString(inv) + "m";
        return s.ToString("00", inv) + " s";
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
