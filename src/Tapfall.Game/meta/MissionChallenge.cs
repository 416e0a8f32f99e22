using System.Collections;
using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The daily missions: three tasks drawn from the 21 mission counters the pieces raise (one colour,
/// one special, one combination), their targets, the test that all three are met and the treasure
/// box that pays for them. All state lives in the store. As a component it is the missions popup.
/// </summary>
public sealed class MissionChallenge : Component
{
    public const string MiniCloneName = "MiniMissionChallengePopup(Clone)";
    public const int CounterCount = 21;
    public static readonly string[] MissionKeys = ["Mission_01", "Mission_02", "Mission_03"];

    public Button? OpenBoxButton;

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    public static int Counter(int id) => Store.GetInt(Id(id), 0);
    public static int Target(int id) => Store.GetInt("Request" + Id(id), 0);
    public static int[] Missions() => [Store.GetInt(MissionKeys[0], 0), Store.GetInt(MissionKeys[1], 0), Store.GetInt(MissionKeys[2], 0)];

    /// <summary>Starts a new set of three missions unless one runs.</summary>
    public static void MissionStart()
    {
        if (Store.GetInt("MissionChallengeEnable", 0) != 0) return;
        var a = Rand.Range(1, 7);
        var b = Rand.Range(7, 13);
        var c = Rand.Range(13, 22);
        StoredTicks.WriteNow("EMissionChallenge");
        Store.SetInt("MissionChallengeEnable", 1);
        Store.SetInt(MissionKeys[0], a);
        Store.SetInt(MissionKeys[1], b);
        Store.SetInt(MissionKeys[2], c);
        Store.Flush();
        MissionReset();
        Log.Info($"Mission_01,Mission_02,Mission_03: {a},{b},{c}");

        var cfg = Configuration.instance;
        var t1 = RemoteRange.Draw(cfg?.Request1_Min ?? 250, cfg?.Request1_Max ?? 550);
        var t2 = RemoteRange.Draw(cfg?.Request2_Min ?? 50, cfg?.Request2_Max ?? 250);
        var t3 = RemoteRange.Draw(cfg?.Request3_Min ?? 5, cfg?.Request3_Max ?? 12);
        var t4 = RemoteRange.Draw(cfg?.Request4_Min ?? 5, cfg?.Request4_Max ?? 15);
        var t5 = RemoteRange.Draw(cfg?.Request5_Min ?? 3, cfg?.Request5_Max ?? 9);
        SetTarget(a, t1);
        SetTarget(b, b <= 9 ? t2 : t3);
        SetTarget(c, c <= 17 ? t4 : t5);
    }

    private static void SetTarget(int id, int target)
    {
        // A remote range can reach below zero; a target is a count.
        target = Math.Max(0, target);
        Store.SetInt("Request" + Id(id), target);
        Store.Flush();
        Log.Info($"Request{id} :{target}");
    }

    /// <summary>True when every one of the three missions has reached its target.</summary>
    public static bool MissionComplete()
    {
        foreach (var key in MissionKeys)
        {
            var id = Store.GetInt(key, 0);
            if (Counter(id) < Target(id))
            {
                Log.Info("MISSION NOT COMPLETE");
                return false;
            }
        }
        Log.Info("MISSION COMPLETE");
        return true;
    }

    /// <summary>Every mission counter back to 0.</summary>
    public static void MissionReset()
    {
        for (var id = 1; id <= CounterCount; id++) Store.SetInt(Id(id), 0);
        Store.Flush();
    }

    public static void ShowMissionChallenge() => OpenOnce(Configuration.ShowMissionChallenge());
    public static void ShowMiniMissionChallenge() => OpenOnce(Configuration.ShowMiniMissionChallenge());

    /// <summary>Opens a missions popup under "Canvas" unless a copy is already open.</summary>
    private static void OpenOnce(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..] + "(Clone)";
        if (SceneObject.Find(name) != null) return;
        if (SceneObject.Find("Canvas") is not { } canvas)
        {
            Log.Warn($"cannot open popup \"{path}\": there is no object named \"Canvas\"");
            return;
        }
        if (Resources.Instantiate(path, canvas) == null) Log.Warn($"cannot open popup \"{path}\": no such template");
    }

    public static void MissionState()
    {
        foreach (var key in MissionKeys)
        {
            var id = Store.GetInt(key, 0);
            Log.Info($"{id}/{Target(id)}");
        }
    }

    protected override void OnStart()
    {
        if (OpenBoxButton != null) OpenBoxButton.Interactable = false;
        MissionStart();
        if (Store.GetInt("MissionChallengeEnable", 0) == 1 && Store.GetInt("MissionChallengeHediyeAlindi", 0) == 0 && OpenBoxButton != null)
            OpenBoxButton.Interactable = MissionComplete();
    }

    /// <summary>
    /// The treasure box button: pays once per cycle. The taken mark is set here, as the box opens,
    /// so a second tap (or a second copy of the popup) pays nothing more.
    /// </summary>
    public void OpenBox()
    {
        if (Store.GetInt("MissionChallengeHediyeAlindi", 0) != 0) return;
        if (!MissionComplete()) return;
        Store.SetInt("MissionChallengeHediyeAlindi", 1);
        Store.Flush();
        if (OpenBoxButton != null) OpenBoxButton.Interactable = false;
        Configuration.instance?.OpenGiftBoxPopup("Treasure Box", REWARD_TYPE.MissionChallengeGiftBox);
        Facilities.Current.Analytics.CustomEvent("MissionWinPopup");
        NewLifeRewardTime.instance?.StartRewardLife(Configuration.instance?.WinChallengeRewardTime ?? 0f);
    }
}

/// <summary>
/// One progress row of a missions popup. Rows whose counter id is not one of the three missions hide
/// themselves; the others show the value shown last and count up to the counter.
/// </summary>
public sealed class MissionNode : Component
{
    public int ID;
    public ImageWidget? ItemImage;
    public Label? InfoText;
    public ImageWidget? ProgressBar;
    public Label? ProgressText;
    public SceneObject? CompleteImage;

    /// <summary>Whether the row counts up (false: it hid itself or shows the mission met).</summary>
    public bool Counting { get; private set; }

    private static string Of(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        if (Array.IndexOf(MissionChallenge.Missions(), ID) < 0)
        {
            Object.SetActive(false);
            return;
        }
        Object.SetActive(true);
        var key = "CurrentMission" + Of(ID);
        var shown = Store.GetInt(key, 0);
        var counter = MissionChallenge.Counter(ID);
        var target = MissionChallenge.Target(ID);
        Store.SetInt(key, counter);
        Store.Flush();
        Show(shown, target, complete: false);
        if (counter < target)
        {
            Counting = true;
            StartRoutine(CountUpToTarget(ProgressText, ProgressBar, shown, counter, target, 1));
        }
        else Show(target, target, complete: true);
    }

    private void Show(int value, int target, bool complete)
    {
        if (ProgressText != null) ProgressText.Text = Of(value) + "/" + Of(target);
        if (ProgressBar != null) ProgressBar.FillAmount = Fraction(value, target);
        CompleteImage?.SetActive(complete);
    }

    /// <summary>A target of 0 is met at once: the bar is full, nothing is divided by it.</summary>
    public static float Fraction(int value, int target) => target <= 0 ? 1f : Math.Clamp((float)value / target, 0f, 1f);

    public IEnumerator CountUpToTarget(Label? Label, ImageWidget? ProgressBar, int CurrentValue, int TargetValue, int RequestValue, int smooth)
    {
        yield return Wait.Seconds(1f);
        // The counters were reset since the row was last shown: show where they are now.
        if (TargetValue < CurrentValue)
        {
            CurrentValue = TargetValue;
            if (Label != null) Label.Text = Of(CurrentValue) + "/" + Of(RequestValue);
            if (ProgressBar != null) ProgressBar.FillAmount = TargetValue == 0 ? 0f : Fraction(CurrentValue, RequestValue);
            CompleteImage?.SetActive(false);
        }
        while (CurrentValue < TargetValue)
        {
            CurrentValue = Math.Clamp(CurrentValue + Math.Max(1, smooth), 0, TargetValue);
            if (Label != null) Label.Text = Of(CurrentValue) + "/" + Of(RequestValue);
            if (ProgressBar != null) ProgressBar.FillAmount = Fraction(CurrentValue, RequestValue);
            AudioManager.instance?.SwapAudio();
            yield return Wait.Seconds(0.015f);
        }
        var now = MissionChallenge.Counter(ID);
        Store.SetInt("CurrentMission" + Of(ID), now);
        Store.Flush();
        Log.Info($"CurrentMission{ID}/{now}");
        Counting = false;
        if (Configuration.instance is { MenuToMap: true }) yield break;
        yield return Wait.Seconds(1.2f);
        if (CurrentValue >= RequestValue) yield break;
        if (SceneObject.Find(MissionChallenge.MiniCloneName)?.GetComponent<Popup>() is { } mini) mini.Close();
        else if (Configuration.instance is { } c) c.CloseClick = true;
    }

    public IEnumerator CountUpToTargetEfect(int soundCount)
    {
        for (var i = 0; i < soundCount; i++)
        {
            AudioManager.instance?.SwapAudio();
            yield return Wait.Seconds(0.02f);
        }
    }
}
