using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The start scene's controller. STAND-IN: the start scene is still scenes/PlaceholderStart.cs.</summary>
public sealed partial class FirstScene : Component
{
}
