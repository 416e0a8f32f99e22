using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Registers every scene and template of the game with a world.</summary>
public static class GameScenes
{
    /// <summary>The scene the program opens with.</summary>
    public const string StartScene = "Start";

    public static void Register(World world)
    {
        // Every template and recipe up front: registering only keeps builders, nothing is made yet.
        GameArt.Register(world);
        LivesArt.Register(world.Resources);
        CoreTemplates.Register(world);
        PlayTemplates.Register(world);
        TopBarTemplates.Register(world);
        BoosterTemplates.Register(world.Resources);
        LevelScreensTemplates.Register(world);
        RewardTemplates.Register(world);
        MetaTemplates.Register(world);
        EventTemplates.Register(world);
        SoundArt.Register(world.Resources);
        SettingsTemplates.Register(world);
        MapTemplates.Register(world);
        MapBoxTemplates.Register(world);
        world.Scenes.Register(StartScene, Tapfall.Game.StartScene.Build);
        world.Scenes.Register(PlayScene.Name, PlayScene.Build);
        world.Scenes.Register(MapBuilder.Name, MapBuilder.Build);
    }
}
