using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The settings button of a level: opens the pause popup.</summary>
public sealed class UISettings : Component
{
    public PopupOpener? settingsPopup;

    public void SettingsClick()
    {
        Log.Info("setting button clicked");
        AudioManager.instance?.ButtonClickAudio();
        if (UISettingsPopup.IsOpen()) return;
        settingsPopup?.OpenPopup();
    }
}

/// <summary>
/// The pause popup of a level: leave for the map, replay through the map, or play on. Leaving or
/// replaying ends the level without a fail report and without giving the life back; the win streak
/// and the gift-box run start again.
/// </summary>
public sealed class UISettingsPopup : Popup
{
    public const string TemplatePath = "Prefabs/Play/Popup/SettingsPopup";
    public const string InstanceName = "SettingsPopup(Clone)";

    public AdsManager? AdsManager;

    public static bool IsOpen() => SceneObject.Find(InstanceName) != null;

    protected override void OnStart()
    {
        base.OnStart();
        AdsManager ??= SceneObject.Find("AdsManager")?.GetComponent<AdsManager>();
    }

    public void GoToMap()
    {
        ButtonClickAudio();
        if (AI.instance is { } ai) ai.WinLevel = 0;
        LevelPopups.GoToMap();
        AdsManager?.ShowInter();
        if (Configuration.instance is { GiftBox: true } config) config.GiftBoxWinNum = 0;
    }

    public void Replay()
    {
        ButtonClickAudio();
        var config = Configuration.instance;
        if (config != null && StageLoader.instance is { } stage)
            config.autoPopup = itemGrid.PlayedLevelNumber(config, stage, CoreData.instance?.openedLevel ?? 0);
        if (AI.instance is { } ai) ai.WinLevel = 0;
        LevelPopups.GoToMap();
        AdsManager?.ShowInter();
        if (config is { GiftBox: true }) config.GiftBoxWinNum = 0;
    }

    /// <summary>
    /// Play on. Opening the popup never changed the board's state, so closing leaves it alone: setting
    /// it back to waiting would open taps in the middle of a recolouring, a booster or the pre-win play.
    /// </summary>
    public void CloseButtonClick()
    {
        ButtonClickAudio();
        Store.SetInt("canvas", 1);
        Close();
    }

    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();
}
