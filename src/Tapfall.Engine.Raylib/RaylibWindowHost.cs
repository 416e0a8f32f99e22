using System.Numerics;
using Raylib_cs;

namespace Tapfall.Engine.RaylibHost;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Tapfall";

    /// <summary>Save a PNG of the window once this many seconds have passed.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 1f;

    /// <summary>End the program after this many seconds (for scripted checks).</summary>
    public float? ExitAfter { get; init; }
}

/// <summary>
/// Runs a world in a real-time, resizable portrait window: per frame it reads input, runs the
/// world's frame, draws it, and takes the screenshot when asked.
/// </summary>
public sealed class RaylibWindowHost : IInputSource
{
    private static readonly (KeyboardKey raylib, Key key)[] keyMap = BuildKeyMap();

    private readonly World world;
    private readonly WindowOptions options;
    private Rectangle view;
    private bool screenshotTaken;

    public RaylibWindowHost(World world, WindowOptions options)
    {
        this.world = world;
        this.options = options;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open a window (is there a display?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(60);
        world.InputSource = this;
        UpdateView();
        var renderer = new RaylibRenderer(world);
        RaylibAudio.Start(world);
        var started = DateTime.UtcNow;
        var exitCode = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                var elapsed = (float)(DateTime.UtcNow - started).TotalSeconds;
                if (options.ExitAfter is float exitAfter && elapsed >= exitAfter) break;

                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (Raylib.IsWindowResized()) UpdateView();
                FollowMinimise();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(12, 14, 24, 255));
                if (!world.Paused)
                {
                    world.Frame(Raylib.GetFrameTime());
                    renderer.Draw(view);
                }
                if (!screenshotTaken && options.ScreenshotPath != null && elapsed >= options.ScreenshotAfter)
                {
                    screenshotTaken = true;
                    if (!SaveScreenshot(options.ScreenshotPath)) exitCode = 1;
                }
                Raylib.EndDrawing();
                RaylibAudio.Update();
            }
            if (options.ScreenshotPath != null && !screenshotTaken)
            {
                Log.Error($"the program ended before the screenshot was due ({options.ScreenshotAfter} s)");
                exitCode = 1;
            }
        }
        finally
        {
            world.Shutdown();
            renderer.Unload();
            RaylibAudio.Stop();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private void UpdateView()
    {
        var fit = GameView.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        view = new Rectangle(MathF.Floor(fit.X), MathF.Floor(fit.Y), MathF.Round(fit.Width), MathF.Round(fit.Height));
        world.ScreenSize = new Vector2(view.Width, view.Height);
    }

    // Minimising pauses the game; losing focus alone does not.
    private void FollowMinimise()
    {
        var minimised = Raylib.IsWindowMinimized();
        if (minimised && !world.Paused) world.Pause();
        else if (!minimised && world.Paused) world.Resume();
    }

    // Raylib's own screenshot call keeps only the file name; read the screen and export it ourselves.
    private static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive(); // what was drawn this frame is still batched
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"could not write the screenshot {full}");
                return false;
            }
            Log.Info($"screenshot saved to {full}");
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Input in game-view pixels (the bars are outside the view).</summary>
    public void Sample(InputState state)
    {
        var mouse = Raylib.GetMousePosition();
        var inView = new Vector2(mouse.X - view.X, mouse.Y - view.Y);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed && released) state.Tap(inView);
        else state.SetPointer(inView, Raylib.IsMouseButtonDown(MouseButton.Left) || (pressed && !released));
        foreach (var (raylib, key) in keyMap)
        {
            if (Raylib.IsKeyPressed(raylib) && Raylib.IsKeyReleased(raylib)) state.PressKey(key);
            else state.SetKey(key, Raylib.IsKeyDown(raylib));
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) state.Type((char)c);
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Minus, Key.Minus),
        };
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.D0 + i));
        return map.ToArray();
    }
}
