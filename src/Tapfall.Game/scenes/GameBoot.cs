using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// What the game sets up before its first scene: the long-lived objects, in the order the start
/// scene makes them. The remote-configuration sync belongs to a scene (a scene load ends it), so
/// the start scene starts it with <see cref="StartSync"/>.
/// </summary>
public static class GameBoot
{
    public static void Start(World world, string edition, string? remoteConfigFile = null)
    {
        if (remoteConfigFile != null) RemoteConfigs.Of(world).File = remoteConfigFile;
        CoreSetup.EnsureLongLivedObjects(edition);
        // Before any label starts, on every road (--level has no start scene).
        FirstScene.LanguageSetup();
        AudioManager.Create();
        BackgroundMusic.Create();
        Transition.Create();
        PlayLauncher.EnsureStageLoader();
        NewLife.Ensure();
        AI.Ensure();
        _ = Facilities.Of(world).Notifications; // reports what fell due while the game was closed
    }

    /// <summary>Starts the remote-configuration sync in the current scene, unless one runs already.</summary>
    public static void StartSync()
    {
        if (SceneObject.FindComponent<MenuScene>() == null) MenuScene.Create();
    }
}
