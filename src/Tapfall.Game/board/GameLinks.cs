using System.Reflection;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The board's calls into components that are built elsewhere and may not exist yet (the play
/// camera, the colour balance, the music player, the remote-configuration sync). Reached by name,
/// so a missing one makes the call do nothing. Replace a call here with a direct one once its type
/// has landed.
/// </summary>
internal static class GameLinks
{
    private static Type? GameType(string name) => typeof(GameLinks).Assembly.GetType("Tapfall.Game." + name);

    private static object? Instance(Type type) =>
        type.GetProperty("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
        ?? type.GetField("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);

    /// <summary>Raises a request flag of the play camera ("MinShake", "Shake", ...).</summary>
    public static void CameraRequest(string flag)
    {
        var type = GameType("CameraSize");
        if (type == null) return;
        var camera = Instance(type);
        if (camera == null) return;
        SetBool(type, camera, flag, true);
    }

    /// <summary>The colour-balance step on the component of the object named "AI", when it is live.</summary>
    public static void BalanceColours()
    {
        var type = GameType("AI");
        var obj = SceneObject.Find("AI");
        if (type == null || obj == null) return;
        var ai = obj.Components.FirstOrDefault(type.IsInstanceOfType);
        if (ai == null) return;
        if (GetBool(type, ai, "AILive") != true) return;
        type.GetMethod("Balance", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(ai, null);
    }

    public static bool AILive()
    {
        var type = GameType("AI");
        var obj = SceneObject.Find("AI");
        if (type == null || obj == null) return false;
        var ai = obj.Components.FirstOrDefault(type.IsInstanceOfType);
        return ai != null && GetBool(type, ai, "AILive") == true;
    }

    /// <summary>Puts the play camera on the scene's camera object.</summary>
    public static void AddPlayCamera(SceneObject cameraObject)
    {
        var type = GameType("CameraSize");
        if (type != null && typeof(Component).IsAssignableFrom(type)) cameraObject.AddComponent(type);
    }

    /// <summary>Makes the kept colour-balance object, as the start scene does.</summary>
    public static void EnsureColourBalance()
    {
        var type = GameType("AI");
        type?.GetMethod("Ensure", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)?.Invoke(null, null);
    }

    /// <summary>Starts the play music.</summary>
    public static void GamePlayMusic() => CallInstance("BackgroundMusic", "GamePlayMusic");

    /// <summary>A new "RemoteConfigSenkron" object with the remote-configuration sync on it.</summary>
    public static void StartRemoteSync()
    {
        var type = GameType("MenuScene");
        if (type == null || !typeof(Component).IsAssignableFrom(type)) return;
        new SceneObject("RemoteConfigSenkron").AddComponent(type);
    }

    private static void CallInstance(string typeName, string method)
    {
        var type = GameType(typeName);
        if (type == null) return;
        var owner = Instance(type);
        if (owner == null) return;
        type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(owner, null);
    }

    private static void SetBool(Type type, object owner, string name, bool value)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field?.FieldType == typeof(bool)) { field.SetValue(owner, value); return; }
        var prop = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (prop?.PropertyType == typeof(bool) && prop.CanWrite) prop.SetValue(owner, value);
    }

    private static bool? GetBool(Type type, object owner, string name)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        if (field?.FieldType == typeof(bool)) return (bool)field.GetValue(field.IsStatic ? null : owner)!;
        var prop = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        if (prop?.PropertyType == typeof(bool)) return (bool)prop.GetValue(prop.GetMethod!.IsStatic ? null : owner)!;
        return null;
    }
}
