using System.Numerics;

namespace Tapfall.Engine;

/// <summary>How a world is set up by its host.</summary>
public sealed class WorldOptions
{
    /// <summary>The persistent data folder; null keeps the store in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Folder holding Levels/, fonts/ and the other text resources.</summary>
    public string AssetsRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public string? LevelsDir { get; init; }
    public int? Seed { get; init; }
    public IWallClock? Clock { get; init; }
    public ILinkOpener? Links { get; init; }
    public DeviceLanguage Language { get; init; } = DeviceLanguage.English;
    public Vector2 ScreenSize { get; init; } = new(540, 960);
}

/// <summary>
/// One running game: its objects, clocks, routines, store, resources and scenes, stepped frame by
/// frame by a host (headless or windowed). Game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed class World
{
    private static World? current;
    internal int templateDepth;
    private readonly List<Action> tickers = new();
    private readonly List<Action> drawers = new();
    private readonly List<Action> frameStarters = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        current = this;
        Options = options;
        Objects = new ObjectRegistry(this);
        Routines = new RoutineRunner(this);
        Calls = new DelayedCalls(this);
        Time = new TimeState();
        Input = new InputState();
        Clock = options.Clock ?? new SystemClock();
        Random = options.Seed is int seed ? new SeededRandom(seed) : new SeededRandom();
        Links = options.Links ?? new RecordingLinkOpener();
        Language = options.Language;
        ScreenSize = options.ScreenSize;
        if (options.DataFolder != null)
        {
            Directory.CreateDirectory(options.DataFolder);
            Store = new KeyValueStore(Path.Combine(options.DataFolder, "settings.json"), Clock);
        }
        else Store = new KeyValueStore();
        Resources = new ResourceStore(this, options.AssetsRoot, options.LevelsDir);
        Scenes = new SceneManager(this);
        AddTicker(() => Links.Poll());
    }

    /// <summary>The world game code runs in (the last one created).</summary>
    public static World Current => current ?? throw new InvalidOperationException("no world is running");

    public static bool HasCurrent => current != null;

    public WorldOptions Options { get; }
    public ObjectRegistry Objects { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls Calls { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public IInputSource? InputSource { get; set; }
    public KeyValueStore Store { get; }
    public IRandomSource Random { get; set; }
    public IWallClock Clock { get; set; }
    public ILinkOpener Links { get; set; }
    public ResourceStore Resources { get; }
    public SceneManager Scenes { get; }
    public DeviceLanguage Language { get; set; }
    public string? DataFolder => Options.DataFolder;

    /// <summary>Window size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; }

    public bool BuildingTemplate => templateDepth > 0;
    public bool Paused { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool HasShutDown { get; private set; }

    /// <summary>Errors caught from components and routines (also logged).</summary>
    public int ErrorCount { get; private set; }
    public string? LastError { get; private set; }

    private readonly Dictionary<Type, object> services = new();

    /// <summary>A per-world service (tween runner, audio, drawing...), made on first use.</summary>
    public T Service<T>() where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = (T)(Activator.CreateInstance(typeof(T), this) ?? throw new InvalidOperationException(typeof(T).Name));
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>Installs a service in place of the default one (a test double, a window backend).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public bool HasService<T>() where T : class => services.ContainsKey(typeof(T));

    /// <summary>Advanced in the routine phase, after routines (tweens and the like).</summary>
    public void AddTicker(Action tick) => tickers.Add(tick);

    /// <summary>Run in the drawing phase.</summary>
    public void AddDrawer(Action draw) => drawers.Add(draw);

    /// <summary>Run right after input is sampled (interface event dispatch and the like).</summary>
    public void AddFrameStarter(Action start) => frameStarters.Add(start);

    /// <summary>Runs one frame of <paramref name="seconds"/> of wall time; nothing runs while paused.</summary>
    public void Frame(float seconds)
    {
        if (Paused || HasShutDown) return;
        current = this;
        var unscaled = Math.Clamp(seconds, 0f, TimeState.MaxFrameStep);
        var scaled = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = scaled;
        Time.UnscaledTimeExact += unscaled;
        Time.GameTimeExact += scaled;

        // 1. input
        Input.BeginFrame();
        InputSource?.Sample(Input);
        for (var i = 0; i < frameStarters.Count; i++) Guard(frameStarters[i]);

        // 2. starts
        Objects.RunStarts();

        // 3. fixed steps
        Time.fixedAccumulator += scaled;
        while (Time.fixedAccumulator >= TimeState.FixedStep - 1e-7)
        {
            Time.fixedAccumulator -= TimeState.FixedStep;
            Time.InFixedStep = true;
            Objects.RunPhase(HookKind.FixedUpdate);
            Routines.ResumeFixed();
            Time.InFixedStep = false;
        }

        // 4. updates
        Objects.RunPhase(HookKind.Update);

        // 5. routines, delayed calls, tweens
        Routines.ResumeFrame();
        Calls.Run();
        for (var i = 0; i < tickers.Count; i++) Guard(tickers[i]); // a ticker may add another

        // 6. late updates
        Objects.RunPhase(HookKind.LateUpdate);

        // 7. drawing
        for (var i = 0; i < drawers.Count; i++) Guard(drawers[i]);

        // 8. end of frame
        Routines.ResumeEndOfFrame();
        Objects.FlushDestroys();
        Routines.EndFrame();
        Scenes.ApplyPending();
        Store.WriteIfDirty();
    }

    /// <summary>Minimised: every pause call runs, then frames stop until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (Paused || HasShutDown) return;
        current = this;
        Objects.Broadcast(static c => c.OnPause(true), activeOnly: true);
        Store.Flush();
        Store.WriteIfDirty();
        Paused = true;
    }

    public void Resume()
    {
        if (!Paused) return;
        current = this;
        Paused = false;
        Objects.Broadcast(static c => c.OnPause(false), activeOnly: true);
    }

    /// <summary>Game code asks to quit; the host ends after the frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs every quit call, destroys everything and writes the store.</summary>
    public void Shutdown()
    {
        if (HasShutDown) return;
        current = this;
        Objects.Broadcast(static c => c.OnQuit(), activeOnly: true);
        Objects.DestroyAll();
        Store.Flush();
        Store.WriteIfDirty();
        HasShutDown = true;
    }

    internal void Safely(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportError($"{c}: {e}"); }
    }

    private void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { ReportError(e.ToString()); }
    }

    internal void ReportError(string message)
    {
        ErrorCount++;
        LastError = message;
        Log.Error(message);
    }
}

/// <summary>Static access to application-level services, for game code.</summary>
public static class App
{
    public static void Quit() => World.Current.RequestQuit();
    public static void OpenUrl(string url) => World.Current.Links.Open(url);
    public static DeviceLanguage Language => World.Current.Language;
    public static string? DataFolder => World.Current.DataFolder;
    public static DateTime UtcNow => World.Current.Clock.UtcNow;
    public static Vector2 ScreenSize => World.Current.ScreenSize;
}
