using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The timed window of one map event (daily gifts, star challenge, daily missions, wheel, level
/// challenge, gem box): an enabled phase, while the icon is live and its feature on, and with
/// <see cref="Loop"/> a disabled phase after which the enabled phase comes again. Both phases are
/// anchored to UTC moments in the store ("E" and "D" + name), so they run on while the game is closed.
/// </summary>
public sealed class EventManager : Component
{
    public string EventName = "";
    public bool ACIKBASLASIN;
    public bool Loop;
    public bool LoopVisible;
    public bool TimerVisible = true;
    public float updateFrekans = 2f;
    public float timeToGo;

    public int E1_E_TimerDays, E1_E_TimerHours, E1_E_TimerMinutes, E1_E_TimerSeconds;
    public int E1_D_TimerDays, E1_D_TimerHours, E1_D_TimerMinutes, E1_D_TimerSeconds;
    public int _E1_E_GecenTimeDays, _E1_E_GecenTimeHours, _E1_E_GecenTimeMinutes, _E1_E_GecenTimeSeconds;
    public int _E1_D_GecenTimeDays, _E1_D_GecenTimeHours, _E1_D_GecenTimeMinutes, _E1_D_GecenTimeSeconds;

    /// <summary>End of the enabled phase (the name is kept from the design).</summary>
    public DateTime E1_E_StartTime;
    /// <summary>End of the disabled phase.</summary>
    public DateTime E1_D_StartTime;
    public bool _Event1Enable;

    public bool Gembox, GiftBoxEvent, StarChallenge, MissionChallengeBool, DailyGift;

    public SceneObject? E1_Icon;
    public Button? E1_Button;
    public PopupOpener? E1_prefab;
    public Label? E1_TimerText;
    public Label? LabelText;

    /// <summary>A non-looping event whose enabled phase is over: it polls no more.</summary>
    public bool Ended { get; private set; }
    /// <summary>A phase change is under way; the polls wait for it.</summary>
    public bool Changing { get; private set; }

    private string EKey => "E" + EventName;
    private string DKey => "D" + EventName;
    private string EnableKey => "Event1Enable" + EventName;

    /// <summary>Finds the live event of that name in the scene, if any.</summary>
    public static EventManager? Find(string name)
    {
        foreach (var e in SceneObject.FindComponents<EventManager>())
            if (e.EventName == name) return e;
        return null;
    }

    protected override void OnCreate()
    {
        if (ACIKBASLASIN && (!Store.HasKey(EKey) || !Store.HasKey(EnableKey)))
        {
            // The very first start. The star and mission events share their "E" key with the
            // challenge they run, which may have been started (and stamped) before the icon ever was.
            if (!Store.HasKey(EKey)) StoredTicks.WriteNow(EKey);
            _Event1Enable = true;
        }
        else if (Store.HasKey(EKey) && Store.GetInt(EnableKey, 0) == 1) _Event1Enable = true;
        else if (Store.HasKey(EKey))
        {
            if (!Store.HasKey(DKey)) StoredTicks.WriteNow(DKey);
            _Event1Enable = false;
        }
        else
        {
            StoredTicks.WriteNow(EKey);
            _Event1Enable = false;
        }
    }

    protected override void OnStart()
    {
        timeToGo = Timing.GameTime + Configuration.Positive(updateFrekans, 2f, "EventManager.updateFrekans");
        if (_Event1Enable) SetTimerE(); else SetTimerD();
        // Show the window at once rather than blank until the first poll.
        Poll();
    }

    protected override void OnFixedUpdate()
    {
        if (Timing.GameTime < timeToGo) return;
        Poll();
        timeToGo = Timing.GameTime + Configuration.Positive(updateFrekans, 2f, "EventManager.updateFrekans");
    }

    /// <summary>One poll of the running phase.</summary>
    public void Poll()
    {
        if (Ended || Changing) return;
        if (_Event1Enable) UpdateE1_E_Timer(); else UpdateE1_D_Timer();
    }

    public void SetTimerE()
    {
        (_E1_E_GecenTimeDays, _E1_E_GecenTimeHours, _E1_E_GecenTimeMinutes, _E1_E_GecenTimeSeconds) =
            (E1_E_TimerDays, E1_E_TimerHours, E1_E_TimerMinutes, E1_E_TimerSeconds);
        E1_E_StartTime = StoredTicks.Read(EKey) + Length(E1_E_TimerDays, E1_E_TimerHours, E1_E_TimerMinutes, E1_E_TimerSeconds);
    }

    public void SetTimerD()
    {
        (_E1_D_GecenTimeDays, _E1_D_GecenTimeHours, _E1_D_GecenTimeMinutes, _E1_D_GecenTimeSeconds) =
            (E1_D_TimerDays, E1_D_TimerHours, E1_D_TimerMinutes, E1_D_TimerSeconds);
        E1_D_StartTime = StoredTicks.Read(DKey) + Length(E1_D_TimerDays, E1_D_TimerHours, E1_D_TimerMinutes, E1_D_TimerSeconds);
    }

    public static TimeSpan Length(int days, int hours, int minutes, int seconds) =>
        TimeSpan.FromDays(days) + TimeSpan.FromHours(hours) + TimeSpan.FromMinutes(minutes) + TimeSpan.FromSeconds(seconds);

    /// <summary>"01d :02h", "03h :04m" or "05m :06s": the two largest parts of the time left.</summary>
    public static string TimeLeftText(int d, int h, int m, int s)
    {
        static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
        if (d >= 1) return Two(d) + "d :" + Two(h) + "h";
        if (h >= 1) return Two(h) + "h :" + Two(m) + "m";
        return Two(m) + "m :" + Two(s) + "s";
    }

    private static (int d, int h, int m, int s) Parts(TimeSpan left) => (left.Days, left.Hours, left.Minutes, left.Seconds);

    private static bool Over(int d, int h, int m, int s) => d <= 0 && h <= 0 && m <= 0 && s <= 0;

    public void UpdateE1_E_Timer()
    {
        if (!_Event1Enable) return;
        var (d, h, m, s) = Parts(E1_E_StartTime - App.UtcNow);
        (_E1_E_GecenTimeDays, _E1_E_GecenTimeHours, _E1_E_GecenTimeMinutes, _E1_E_GecenTimeSeconds) = (d, h, m, s);
        if (Over(d, h, m, s))
        {
            if (Loop && Store.GetInt(EnableKey, 0) == 0 && Store.HasKey(DKey))
            {
                // Marked enabled by the map while its disabled phase was stored: go on with that
                // phase rather than start a new one, so a visit never moves the window.
                _Event1Enable = false;
                SetTimerD();
                UpdateE1_D_Timer();
                return;
            }
            SetTimerText("Ready");
            if (Loop)
            {
                if (DailyGift) ClearDailyGift();
                StartRoutine(E1_D_Start());
            }
            else
            {
                _Event1Enable = false;
                E1_Icon?.SetActive(false);
                Ended = true;
            }
            return;
        }
        if (TimerVisible) SetTimerText(TimeLeftText(d, h, m, s), translate: false);
        else SetTimerText("Ready");
        _Event1Enable = true;
        E1_Icon?.SetActive(true);
        if (DailyGift && Store.GetInt("DailyGiftsAlindi", 0) == 1) E1_Icon?.SetActive(false);
        if (E1_Button != null) E1_Button.Interactable = true;
        EnabledRole();
        Store.SetInt(EnableKey, 1);
        Store.Flush();
    }

    private void EnabledRole()
    {
        var c = Configuration.instance;
        var level = CoreData.instance?.openedLevel ?? 1;
        if (Gembox)
        {
            if (c != null) (c.GemboxActive, c.GemboxDeactive) = (true, false);
            if (LabelText != null) LabelText.Text = Store.GetInt("GemBoxAmount", 0).ToString(CultureInfo.InvariantCulture);
        }
        else if (GiftBoxEvent)
        {
            if (level >= (c?.BeginLevelLevelChallenge ?? 20)) SetLabel("");
        }
        else if (StarChallenge)
        {
            if (level < (c?.BeginLevelStarChallenge ?? 10)) return;
            if (Store.GetInt("StarChallengeHediyeAlindi", 0) != 0)
            {
                SetLabel("for activating ");
                return;
            }
            SetLabel("");
            if (c != null) (c.StarChallenge, c.EpisodePlay) = (true, true);
            if (Store.GetInt("StarChallengeEnable", 0) == 0) StartStarChallenge();
        }
        else if (MissionChallengeBool)
        {
            SetLabel(Store.GetInt("MissionChallengeHediyeAlindi", 0) != 0 ? "for activating " : "");
        }
        else if (DailyGift)
        {
            if (Store.GetInt("DailyGiftsAlindi", 0) != 0)
            {
                SetLabel("Remaining Time ");
                if (E1_Button != null) E1_Button.Interactable = false;
                E1_Icon?.SetActive(false);
            }
            else
            {
                SetLabel("Get Gifts!");
                if (E1_Button != null) E1_Button.Interactable = true;
            }
        }
    }

    private static void StartStarChallenge()
    {
        StoredTicks.WriteNow("EStarChallenge");
        Store.SetInt("StarChallengeEnable", 1);
        Store.SetInt("StarChallengeNum", 0);
        Store.Flush();
        NotificationsSetup.NotificationStarChallengeCall();
    }

    public void UpdateE1_D_Timer()
    {
        if (_Event1Enable) return;
        var (d, h, m, s) = Parts(E1_D_StartTime - App.UtcNow);
        (_E1_D_GecenTimeDays, _E1_D_GecenTimeHours, _E1_D_GecenTimeMinutes, _E1_D_GecenTimeSeconds) = (d, h, m, s);
        if (Over(d, h, m, s))
        {
            SetTimerText("Ready");
            StartRoutine(E1_E_Start());
            return;
        }
        if (TimerVisible) SetTimerText(TimeLeftText(d, h, m, s), translate: false);
        _Event1Enable = false;
        if (Gembox && Configuration.instance is { } c) (c.GemboxActive, c.GemboxDeactive) = (false, true);
        if (LoopVisible) SetLabel("for activating ");
        else E1_Icon?.SetActive(false);
        if (E1_Button != null) E1_Button.Interactable = false;
        Store.SetInt(EnableKey, 0);
        Store.Flush();
    }

    /// <summary>
    /// Start of an enabled phase. Everything is stored before the first wait, so a scene change
    /// during the routine loses nothing; the polls wait until it is done.
    /// </summary>
    public IEnumerator E1_E_Start()
    {
        if (Changing) yield break;
        Changing = true;
        Store.SetInt(EnableKey, 1);
        StoredTicks.WriteNow(EKey);
        Store.Flush();
        SetTimerE();
        E1_Icon?.SetActive(true);
        if (DailyGift) ClearDailyGift();
        if (E1_Button != null) E1_Button.Interactable = true;
        yield return Wait.Seconds(1f);
        _Event1Enable = true;
        Changing = false;
    }

    /// <summary>Start of a disabled phase; as <see cref="E1_E_Start"/>, all of it stored before the first wait.</summary>
    public IEnumerator E1_D_Start()
    {
        if (Changing) yield break;
        Changing = true;
        Store.SetInt(EnableKey, 0);
        StoredTicks.WriteNow(DKey);
        Store.Flush();
        SetTimerD();
        var c = Configuration.instance;
        if (Gembox && c != null) (c.GemboxActive, c.GemboxDeactive) = (false, true);
        if (LoopVisible)
        {
            if (StarChallenge)
            {
                Store.SetInt("StarChallengeNum", 0);
                Store.SetInt("StarChallengeEnable", 0);
                Store.SetInt("StarChallengeHediyeAlindi", 0);
                Store.Flush();
            }
            if (MissionChallengeBool)
            {
                MissionChallenge.MissionReset();
                Store.SetInt("MissionChallengeEnable", 0);
                Store.SetInt("MissionChallengeHediyeAlindi", 0);
                Store.Flush();
            }
            SetLabel("for activating ");
            if (E1_Button != null) E1_Button.Interactable = false;
        }
        else E1_Icon?.SetActive(false);
        yield return Wait.Seconds(1f);
        _Event1Enable = false;
        Changing = false;
    }

    /// <summary>A new daily cycle: the daily gift and the daily unlimited life can be had again.</summary>
    private static void ClearDailyGift()
    {
        Store.SetInt("DailyGiftsAlindi", 0);
        Store.SetInt("DailyRewardLifeTimeAlindi", 0);
        Store.Flush();
    }

    // ---- taps and buttons ----

    /// <summary>The icon's tap: opens the event's popup, or says from which level it opens.</summary>
    public void E1_Pencere_goster()
    {
        var c = Configuration.instance;
        var level = CoreData.instance?.openedLevel ?? 1;
        if (GiftBoxEvent)
        {
            var unlock = c?.BeginLevelLevelChallenge ?? 20;
            if (level < unlock) { Locked(unlock, c is { Hesket: true } ? "5to5 Challenge" : "Level Challenge"); return; }
            if (c != null) c.GiftBox = true;
            OpenPopup();
        }
        else if (DailyGift)
        {
            var unlock = c?.BeginLevelDailyBonus ?? 8;
            if (level < unlock) { Locked(unlock, "Daily Gifts"); return; }
            if (Store.GetInt("DailyGiftsAlindi", 0) != 0) return;
            c?.OpenGiftBoxPopup("Daily Gifts", REWARD_TYPE.DailyGiftBox);
            NotificationsSetup.NotificationDailyGiftCall();
            Log.Info("RepeatLocalNotificationDailyGiftCall");
        }
        else if (StarChallenge)
        {
            var unlock = c?.BeginLevelStarChallenge ?? 10;
            if (level < unlock) { Locked(unlock, "Star Challenge"); return; }
            if (Store.GetInt("StarChallengeEnable", 0) == 0 && Store.GetInt("StarChallengeHediyeAlindi", 0) == 0)
            {
                StoredTicks.WriteNow("EStarChallenge");
                Store.SetInt("StarChallengeNum", 0);
                Store.Flush();
            }
            OpenPopup();
        }
        else if (MissionChallengeBool)
        {
            var unlock = c?.BeginLevelMissionChallenge ?? 17;
            if (level < unlock) { Locked(unlock, "DAILY MISSIONS"); return; }
            if (Store.GetInt("MissionChallengeEnable", 0) == 0 && Store.GetInt("MissionChallengeHediyeAlindi", 0) == 0)
            {
                MissionChallenge.MissionReset();
                StoredTicks.WriteNow("EMissionChallenge");
                Store.Flush();
            }
            OpenPopup();
        }
        else OpenPopup();
    }

    private void OpenPopup()
    {
        if (E1_prefab != null) E1_prefab.OpenPopup();
        else Log.Warn($"event \"{EventName}\" has no popup to open");
    }

    private void Locked(int unlock, string title)
    {
        if (LabelText != null) Language.StartGlobalTranslateWord(LabelText, "Unlock at level ", unlock, "");
        // The message popup translates a title that is a text key itself.
        Configuration.OpenInfoPopup(title,
            Language.TranslateWord("Unlock at level") + " " + unlock.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Starts the star challenge from a button of the event's popup.</summary>
    public void StarChallengePlay()
    {
        if (Store.GetInt("StarChallengeHediyeAlindi", 0) != 0)
        {
            Facilities.Current.Notifications.Cancel(NotificationsSetup.StarCallId);
            return;
        }
        if (Configuration.instance is { } c) (c.StarChallenge, c.EpisodePlay) = (true, true);
        if (Store.GetInt("StarChallengeEnable", 0) == 0) StartStarChallenge();
    }

    public void E1_IconGoster() => E1_Icon?.SetActive(true);

    public void E1_IconKapat()
    {
        E1_Icon?.SetActive(false);
        if (GiftBoxEvent && Configuration.instance is { } c) c.GiftBox = false;
    }

    public void deletekey()
    {
        Store.DeleteKey(EKey);
        Store.DeleteKey(DKey);
        Store.Flush();
    }

    public void deleteAllkey()
    {
        Store.DeleteAll();
        Store.Flush();
    }

    // ---- labels ----

    private void SetLabel(string word)
    {
        if (LabelText != null) Language.StartGlobalTranslateWord(LabelText, word, 0, "");
    }

    private void SetTimerText(string text, bool translate = true)
    {
        if (E1_TimerText != null) E1_TimerText.Text = translate ? Language.TranslateWord(text) : text;
    }
}
