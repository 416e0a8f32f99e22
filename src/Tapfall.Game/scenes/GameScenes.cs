using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Registers every scene and template of the game with a world.</summary>
public static class GameScenes
{
    /// <summary>The scene the program opens with.</summary>
    public const string StartScene = "Start";

    public static void Register(World world)
    {
        // Registering only keeps builders, nothing is made yet. What the start scene uses (art, sounds,
        // music, the loading image and message popups) now; the other screens' templates on the first
        // lookup of anything not registered, since registering them touches most of the game's code.
        GameArt.Register(world);
        LivesArt.Register(world.Resources);
        CoreTemplates.Register(world);
        MapArt.Register(world.Resources);
        ServiceArt.Register(world.Resources);
        SoundArt.Register(world.Resources);
        MusicArt.Register(world.Resources);
        world.Resources.RegisterLater(() =>
        {
            PlayTemplates.Register(world);
            TopBarTemplates.Register(world);
            BoosterTemplates.Register(world.Resources);
            LevelScreensTemplates.Register(world);
            RewardTemplates.Register(world);
            MetaTemplates.Register(world);
            EventTemplates.Register(world);
            SettingsTemplates.Register(world);
            MapTemplates.Register(world);
            MapBoxTemplates.Register(world);
        });
        world.Scenes.Register(StartScene, Tapfall.Game.StartScene.Build);
        world.Scenes.Register(PlayScene.Name, PlayScene.Build);
        world.Scenes.Register(MapBuilder.Name, MapBuilder.Build);
    }
}
