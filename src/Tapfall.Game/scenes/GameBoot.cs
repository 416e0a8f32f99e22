using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// What the game sets up before its first scene: the long-lived objects, in the order the start
/// scene makes them, and the remote-configuration sync.
/// </summary>
public static class GameBoot
{
    public static void Start(World world, string edition, string? remoteConfigFile = null)
    {
        if (remoteConfigFile != null) RemoteConfigs.Of(world).File = remoteConfigFile;
        CoreSetup.EnsureLongLivedObjects(edition);
        AudioManager.Create();
        BackgroundMusic.Create();
        Transition.Create();
        NewLife.Ensure();
        AI.Ensure();
        _ = Facilities.Of(world).Notifications; // reports what fell due while the game was closed
        MenuScene.Create();
    }
}
