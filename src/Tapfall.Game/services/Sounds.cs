using System.Reflection;

namespace Tapfall.Game;

/// <summary>
/// Plays a sound of the game's sound player by its operation name when the player exists; until it
/// does (or when it lacks the operation) the call is silent. Reached by name so that these screens do
/// not wait on the sound player to be built.
/// </summary>
internal static class Sounds
{
    public static void ButtonClick() => Play("ButtonClickAudio");
    public static void Gift() => Play("giftsound");

    public static void Play(string operation)
    {
        var type = typeof(Sounds).Assembly.GetType("Tapfall.Game.AudioManager");
        if (type == null) return;
        var owner = type.GetProperty("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                    ?? type.GetField("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        if (owner == null) return;
        type.GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(owner, null);
    }
}
