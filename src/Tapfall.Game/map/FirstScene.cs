using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The start scene's controller: brings the services up, then waits for Play. A returning player goes
/// to the map; a player who has never passed level 1 goes straight into it. The back key quits.
/// </summary>
public sealed partial class FirstScene : Component
{
    protected override void OnCreate()
    {
        var services = Facilities.Current.GameServices;
        if (!services.IsInitialized) services.Initialize();
    }

    protected override void OnStart() => StartUp(startSync: true);

    /// <summary>
    /// The start-up steps in their order: the language, the first-open flag, the scene, the two
    /// advertisement preloads, and (in a scene that keeps it) the remote-configuration sync. Straight
    /// into a level (--level) runs them too, with the sync started in the level's scene.
    /// </summary>
    public static void StartUp(bool startSync)
    {
        LanguageSetup();
        var config = Configuration.instance;
        if (config == null)
        {
            Log.Error("the start scene has no configuration object");
            return;
        }
        config.FirstOpen = true;
        config.CurrentScene = CURRENT_SCENE.MENU;
        AdsManager.LoadReward();
        AdsManager.LoadInter();
        if (startSync && config.FirstOpen) GameBoot.StartSync();
    }

    /// <summary>The stored current episode; a save without it (or with a bad one) gets it from the opened level.</summary>
    public static void RestoreCurrentEpisode(Configuration config)
    {
        config.CurrentEpisode = Store.GetInt("CurrentEpisode", 0);
        if (config.CurrentEpisode < 1) MenuScene.CurrentEpisode();
        if (config.CurrentEpisode < 1) config.CurrentEpisode = 1;
    }

    /// <summary>The Play button: the map for a returning player, level 1 for a new one.</summary>
    public void StartGame()
    {
        var config = Configuration.instance;
        var data = CoreData.instance;
        if (config == null || data == null) return;
        if (data.openedLevel > 1)
        {
            RestoreCurrentEpisode(config);
            config.MenuToMap = true;
            Transition.LoadLevel(MapBuilder.Name, 0.1f, Color.Black);
            return;
        }
        config.EpisodePlay = true;
        config.CurrentEpisode = 1;
        Store.SetInt("CurrentEpisode", 1);
        Store.Flush();
        if (!PlayLauncher.LoadStage(1, out var error))
        {
            ShowUnplayable(1, error);
            return;
        }
        Transition.LoadLevel(PlayScene.Name, 0.1f, Color.Black);
    }

    /// <summary>Tells the player that a level cannot be played, naming it and why.</summary>
    public static void ShowUnplayable(int level, string? error)
    {
        Log.Error($"level {level.ToString(CultureInfo.InvariantCulture)} cannot be played: {error}");
        Configuration.OpenInfoPopup(Language.TranslateWord("Level ") + level.ToString(CultureInfo.InvariantCulture), error ?? "");
    }

    protected override void OnUpdate()
    {
        if (World.Input.KeyDown(Key.Escape)) App.Quit();
    }

    protected override void OnQuit() =>
        Facilities.Current.Analytics.GameOver(CoreData.instance?.openedLevel ?? 0, "Menu Scene");
}
