namespace Tapfall.Engine;

/// <summary>
/// Resources by path: text files under assets/ ("Levels/12" is assets/Levels/12.json), object
/// templates (builder functions), and any other kind registered with a factory (sprites, sounds,
/// fonts). A missing path returns nothing. Every path asked for is remembered, so a test can check
/// that each one resolves.
/// </summary>
public sealed class ResourceStore
{
    private readonly World world;
    private readonly Dictionary<string, Func<SceneObject>> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> templateCache = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), Func<object?>> factories = new();
    private readonly Dictionary<(Type, string), object?> loaded = new();
    private readonly HashSet<string> requested = new(StringComparer.Ordinal);

    internal ResourceStore(World world, string assetsRoot, string? levelsDir)
    {
        this.world = world;
        AssetsRoot = assetsRoot;
        LevelsDir = levelsDir;
    }

    public string AssetsRoot { get; }

    /// <summary>Where "Levels/N" is read from in place of assets/Levels (the --levels option).</summary>
    public string? LevelsDir { get; }

    public IReadOnlyCollection<string> Requested => requested;

    // ---- text ----

    /// <summary>The file a text path maps to, whether or not it exists.</summary>
    public string TextFilePath(string path)
    {
        var relative = path.Replace('\\', '/');
        if (LevelsDir != null && relative.StartsWith("Levels/", StringComparison.Ordinal))
            return Path.Combine(LevelsDir, relative["Levels/".Length..] + ".json");
        return Path.Combine(AssetsRoot, relative + ".json");
    }

    /// <summary>The text of a path, or null when there is no such file (or it lies outside the assets).</summary>
    public string? LoadText(string path)
    {
        requested.Add(path);
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        var file = TextFilePath(path);
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not read {file}: {e.Message}");
            return null;
        }
    }

    // ---- templates ----

    /// <summary>
    /// Registers the builder of a template. A <paramref name="pooled"/> template's destroyed copies come
    /// back as its later copies (see <see cref="TemplatePool"/>): for things made and lost by the
    /// dozen, whose holders keep them through a <see cref="Handle{T}"/>.
    /// </summary>
    public void RegisterTemplate(string path, Func<SceneObject> builder, bool pooled = false)
    {
        if (KeptFromGroup((null, path), templates.ContainsKey(path))) return;
        templates[path] = builder;
        if (templateCache.Remove(path, out var old)) old.Destroy();
        Pool.Forget(path);
        if (pooled) pooledPaths.Add(path);
        else pooledPaths.Remove(path);
    }

    private readonly HashSet<string> pooledPaths = new(StringComparer.Ordinal);
    private TemplatePool? templatePool;
    internal TemplatePool Pool => templatePool ??= new TemplatePool(this);

    internal SceneObject? CachedTemplate(string path) => templateCache.GetValueOrDefault(path);

    public bool HasTemplate(string path) => templates.ContainsKey(path) || RegisteredLater() && templates.ContainsKey(path);

    public IEnumerable<string> TemplatePaths
    {
        get
        {
            RegisteredLater();
            return templates.Keys;
        }
    }

    /// <summary>The template itself, unplaced, to read values from; null when the path has none.</summary>
    public SceneObject? LoadTemplate(string path)
    {
        requested.Add(path);
        if (templateCache.TryGetValue(path, out var cached)) return cached;
        if (!TemplateBuilder(path, out var builder)) return null;
        var built = Build(path, builder);
        templateCache[path] = built;
        return built;
    }

    /// <summary>Places a fresh copy of the template under a parent, named "(Clone)"; null when missing.</summary>
    public SceneObject? Instantiate(string path, SceneObject? parent = null)
    {
        requested.Add(path);
        if (!TemplateBuilder(path, out var builder)) return null;
        var built = pooledPaths.Contains(path) ? Pool.Take(path) ?? Enrolled(path, builder) : Build(path, builder);
        built.Name = CloneName(path, built.Name);
        built.TemplatePath = path;
        built.Attach(parent, keepWorldPlacement: false);
        return built;
    }

    /// <summary>Dead copies of a pooled template waiting to come back.</summary>
    public int Pooled(string path) => Pool.IdleCount(path);

    /// <summary>
    /// Makes copies of a pooled template ahead, until <paramref name="count"/> wait in its pool (at most
    /// the pool's bound): a level's start fills what its first cascade would otherwise build on the spot.
    /// They come back through <see cref="Instantiate(string, SceneObject?)"/> as any dead copy does.
    /// </summary>
    public void FillPool(string path, int count)
    {
        if (!TemplateBuilder(path, out var builder) || !pooledPaths.Contains(path)) return;
        count = Math.Min(count, TemplatePool.MaxIdle);
        for (var idle = Pool.IdleCount(path); idle < count; idle++)
        {
            var built = Enrolled(path, builder);
            if (built.pooled == null) return; // a copy unlike its template is never pooled
            built.Destroy(); // never placed: dead at once, woken by nothing
            Pool.Keep(built.pooled);
            if (Pool.IdleCount(path) <= idle) return;
        }
    }

    // A template's builder, running the groups registered later when it is not among the first.
    private bool TemplateBuilder(string path, out Func<SceneObject> builder) =>
        templates.TryGetValue(path, out builder!) || (RegisteredLater() && templates.TryGetValue(path, out builder!));

    private SceneObject Enrolled(string path, Func<SceneObject> builder)
    {
        var built = Build(path, builder);
        if (!templateCache.TryGetValue(path, out var template)) templateCache[path] = template = Build(path, builder);
        Pool.Enrol(built, template, path);
        return built;
    }

    // A template's copies share one name string instead of making it again for each copy.
    private readonly Dictionary<string, (string Name, string Clone)> cloneNames = new(StringComparer.Ordinal);

    private string CloneName(string path, string name)
    {
        if (cloneNames.TryGetValue(path, out var known) && known.Name == name) return known.Clone;
        var clone = name + "(Clone)";
        cloneNames[path] = (name, clone);
        return clone;
    }

    private SceneObject Build(string path, Func<SceneObject> builder)
    {
        world.templateDepth++;
        try
        {
            var obj = builder();
            obj.TemplatePath = path;
            return obj;
        }
        finally { world.templateDepth--; }
    }

    // ---- registration put off ----

    private readonly List<Action> later = new();
    private int registeringLater = -1; // the group being registered now, -1 outside
    private HashSet<(Type?, string)>? registeredByGroups; // while groups register

    /// <summary>
    /// Puts off a group of registrations until something looked up is not registered (or every path
    /// is listed): registering touches the code of every screen, which a start that shows none of them
    /// need not load. The groups then run in the order they were put off, before the lookup is
    /// answered. A group adds only what is not registered directly, so an answer given before it ran
    /// stays true; among the groups, a later one replaces an earlier one's registration as usual.
    /// </summary>
    public void RegisterLater(Action register) => later.Add(register);

    // Runs the waiting groups; true when there were any. A lookup a group makes while it registers
    // sees what came before it, not the groups after it.
    private bool RegisteredLater()
    {
        if (later.Count == 0 || registeringLater >= 0) return false;
        registeredByGroups = new();
        try
        {
            for (registeringLater = 0; registeringLater < later.Count; registeringLater++) later[registeringLater]();
        }
        finally
        {
            later.Clear();
            registeredByGroups = null;
            registeringLater = -1;
        }
        return true;
    }

    // True when a group would replace what was registered directly, which stays.
    private bool KeptFromGroup((Type?, string) key, bool registered)
    {
        if (registeredByGroups == null) return false;
        if (!registered) registeredByGroups.Add(key);
        return registered && !registeredByGroups.Contains(key);
    }

    // ---- everything else ----

    public void Register<T>(string path, Func<T?> factory) where T : class
    {
        if (KeptFromGroup((typeof(T), path), factories.ContainsKey((typeof(T), path)))) return;
        factories[(typeof(T), path)] = factory;
        loaded.Remove((typeof(T), path));
    }

    public bool Has<T>(string path) where T : class =>
        factories.ContainsKey((typeof(T), path)) || RegisteredLater() && factories.ContainsKey((typeof(T), path));

    public IEnumerable<string> PathsOf<T>() where T : class
    {
        RegisteredLater();
        foreach (var (type, path) in factories.Keys)
            if (type == typeof(T)) yield return path;
    }

    /// <summary>The resource of that kind at the path, made once on first use; null when missing.</summary>
    public T? Load<T>(string path) where T : class
    {
        requested.Add(path);
        var key = (typeof(T), path);
        if (loaded.TryGetValue(key, out var value)) return value as T;
        if (!factories.TryGetValue(key, out var factory) && !(RegisteredLater() && factories.TryGetValue(key, out factory))) return null;
        value = factory();
        loaded[key] = value;
        return value as T;
    }
}

/// <summary>Static access to the current world's resources, for game code.</summary>
public static class Resources
{
    private static ResourceStore S => World.Current.Resources;
    public static string? LoadText(string path) => S.LoadText(path);
    public static SceneObject? LoadTemplate(string path) => S.LoadTemplate(path);
    public static SceneObject? Instantiate(string path, SceneObject? parent = null) => S.Instantiate(path, parent);
    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
}
