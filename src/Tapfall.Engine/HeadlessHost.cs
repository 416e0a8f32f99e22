using System.Numerics;

namespace Tapfall.Engine;

/// <summary>
/// Runs a world with no window, audio or fonts: each frame advances a fixed step of game time, as fast
/// as the CPU allows. Tests and the soak run drive the real frame loop through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(WorldOptions? options = null, float frameStep = 1f / 60f)
        : this(new World(options), frameStep) { }

    /// <summary>Drives an existing world (the desktop program's --headless run).</summary>
    public HeadlessHost(World world, float frameStep = 1f / 60f)
    {
        World = world;
        FrameStep = frameStep;
        Input = new ScriptedInput();
        World.InputSource = Input;
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public float FrameStep { get; set; }
    public bool QuitRequested => World.QuitRequested;

    public void LoadScene(string name) => World.Scenes.LoadNow(name);

    /// <summary>Runs frames; stops early when the game asked to quit (and shuts the world down).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !World.HasShutDown; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var end = World.Time.GameTimeExact + seconds - 1e-6;
        var guard = 0;
        while (World.Time.GameTimeExact < end && !World.HasShutDown && !World.Paused)
        {
            RunFrame();
            // Time scale 0 would never get there.
            if (++guard > 10_000_000) throw new InvalidOperationException("game time does not advance");
        }
    }

    /// <summary>Runs frames until the condition holds or the limit in game seconds passes; tells which.</summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds)
    {
        var end = World.Time.GameTimeExact + limitSeconds;
        if (condition()) return true;
        while (World.Time.GameTimeExact < end && !World.HasShutDown)
        {
            RunFrame();
            if (condition()) return true;
        }
        return false;
    }

    private void RunFrame()
    {
        World.Frame(FrameStep);
        if (World.QuitRequested) World.Shutdown();
    }

    /// <summary>A tap at a window position, delivered as a press in one frame and a release in the next.</summary>
    public void TapScreen(Vector2 position)
    {
        Input.Enqueue(s => s.SetPointer(position, true));
        Input.Enqueue(s => s.SetPointer(position, false));
    }

    public void PressKey(Key key) => Input.Enqueue(s => s.PressKey(key));

    public void Pause() => World.Pause();
    public void Resume() => World.Resume();
    public void Shutdown() => World.Shutdown();
}
