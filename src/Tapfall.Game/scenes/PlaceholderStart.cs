using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Stands in for the start scene until it is built: shows what the drawing layer can do.</summary>
public static class PlaceholderStart
{
    public static void Build()
    {
        _ = new SceneObject("Placeholder");
    }
}
