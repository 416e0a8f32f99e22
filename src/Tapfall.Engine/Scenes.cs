namespace Tapfall.Engine;

/// <summary>
/// Scenes built in code by a builder registered under the scene's name. Loading one takes effect
/// at the end of the frame: everything not kept is destroyed, then the builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneManager(World world) => this.world = world;

    public string Current { get; private set; } = "";
    public string? Pending => pending;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene's builder has run.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action builder) => builders[name] = builder;

    public bool Has(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Asks for a scene; it is loaded at the end of this frame. An unknown name is refused.</summary>
    public bool Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"no scene named \"{name}\"");
            return false;
        }
        pending = name;
        return true;
    }

    /// <summary>Loads a scene at once (the first scene of a run, before any frame).</summary>
    public void LoadNow(string name)
    {
        if (!Load(name)) return;
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        world.Objects.DestroyUnkept();
        Current = name;
        LoadCount++;
        try { builders[name](); }
        catch (Exception e) { Log.Error($"building scene \"{name}\" failed: {e}"); }
        Loaded?.Invoke(name);
    }
}

/// <summary>Static access to the current world's scenes, for game code.</summary>
public static class Scenes
{
    public static bool Load(string name) => World.Current.Scenes.Load(name);
    public static string Current => World.Current.Scenes.Current;
}
