using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Registers every sprite recipe and particle effect of the game with a world's resources.</summary>
public static class GameArt
{
    public static void Register(World world)
    {
        var resources = world.Resources;
        if (resources.Has<Sprite>(CubeArt.SpritePath(1))) return; // already done for this world
        CubeArt.Register(resources);
        EffectArt.Register(resources);
        InterfaceArt.Register(resources);
        BoardArt.Register(resources);
    }
}
