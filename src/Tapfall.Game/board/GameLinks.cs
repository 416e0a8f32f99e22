using System.Reflection;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The board's calls into the play camera, the colour balance, the music player and the
/// remote-configuration sync. The operations not built yet (the colour-balance step, the music
/// player) are reached by name, so until they exist the call does nothing; replace each with a
/// direct call when it lands.
/// </summary>
internal static class GameLinks
{
    private static Type? GameType(string name) => typeof(GameLinks).Assembly.GetType("Tapfall.Game." + name);

    private static object? Instance(Type type) =>
        type.GetProperty("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
        ?? type.GetField("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);

    /// <summary>Raises the play camera's small zoom pulse.</summary>
    public static void CameraPulse()
    {
        if (CameraSize.instance is { } camera) camera.MinShake = true;
    }

    /// <summary>The colour-balance step on the component of the object named "AI", when it is live.</summary>
    public static void BalanceColours()
    {
        var ai = SceneObject.Find("AI")?.GetComponent<AI>();
        if (ai is not { AILive: true }) return;
        typeof(AI).GetMethod("Balance", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(ai, null);
    }

    public static bool AILive() => SceneObject.Find("AI")?.GetComponent<AI>() is { AILive: true };

    /// <summary>Starts the play music.</summary>
    public static void GamePlayMusic() => CallInstance("BackgroundMusic", "GamePlayMusic");

    /// <summary>A new "RemoteConfigSenkron" object with the remote-configuration sync on it.</summary>
    public static void StartRemoteSync() => MenuScene.Create();

    private static void CallInstance(string typeName, string method)
    {
        var type = GameType(typeName);
        if (type == null) return;
        var owner = Instance(type);
        if (owner == null) return;
        type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(owner, null);
    }
}
