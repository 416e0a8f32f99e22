using System.Diagnostics;
using System.Numerics;
using EngineColor = Tapfall.Engine.Color;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;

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

    /// <summary>The colours, top and bottom, of the first frame, shown while the world is being made.</summary>
    public (EngineColor Top, EngineColor Bottom) Splash { get; init; } = (EngineColor.Black, EngineColor.Black);

    /// <summary>The level whose cascade a frame shows, 0 when none: a column of the frame report only.</summary>
    public Func<int>? CascadeLevel { get; init; }
}

/// <summary>
/// Runs a world in a real-time, resizable portrait window: per frame it reads input, runs the
/// world's frame, draws it, and takes the screenshot when asked.
/// </summary>
public sealed class RaylibWindowHost : IInputSource
{
    private static readonly (KeyboardKey raylib, Key key)[] keyMap = BuildKeyMap();

    private readonly Func<World> makeWorld;
    private readonly WindowOptions options;
    private World world = null!;
    private Rectangle view;
    private bool screenshotTaken;

    /// <summary>A host that opens its window first and then makes the world, so the window shows at once.</summary>
    public RaylibWindowHost(Func<World> makeWorld, WindowOptions options)
    {
        this.makeWorld = makeWorld;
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
        DrawSplash();
        try { world = makeWorld(); }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        world.InputSource = this;
        UpdateView();
        var renderer = new RaylibRenderer(world);
        var drawList = world.Service<DrawSystem>().List;
        var shown = new ShownFrame();
        var present = ChoosePresent();
        var frames = new WindowFrame(renderer, shown, drawList, present);
        var report = FrameReport.FromEnvironment(options.CascadeLevel);
        var release = new MemoryRelease(world.Scenes);
        RaylibAudio.Start(world);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var nextTick = 0.0;
        var polled = true; // InitWindow has just read the window's events
        var focused = Raylib.IsWindowFocused();
        var exitCode = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                var now = clock.Elapsed.TotalSeconds;
                if (options.ExitAfter is float exitAfter && now >= exitAfter) break;
                // Raylib reads the window's events in EndDrawing: a tick that did not end in it reads them here.
                if (!polled) Raylib.PollInputEvents();
                var allocated = report?.Allocated() ?? 0;

                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (Raylib.IsWindowResized()) { UpdateView(); frames.Forget(); }
                if (FollowMinimise()) frames.Forget();
                // Covered by another window, ours may have lost pixels that no later frame redraws.
                if (Raylib.IsWindowFocused() is var nowFocused && nowFocused && !focused) present.Refresh();
                focused = nowFocused;

                if (!world.Paused) world.Frame((float)(now - last));
                last = now;
                var updated = clock.Elapsed.TotalSeconds;
                var allocatedBeforeDrawing = report?.Allocated() ?? 0;
                var screenshotDue = !screenshotTaken && options.ScreenshotPath != null && now >= options.ScreenshotAfter;
                // An unchanged screen is not drawn again, a changed one only where it changed: the present
                // keeps the picture between frames (a resize or a restore forgets what is shown).
                var change = world.Paused ? FrameChange.None : shown.Compare(drawList, ViewRect, renderer);
                var draw = change != FrameChange.None || (screenshotDue && !world.Paused);
                if (draw)
                {
                    Raylib.BeginDrawing();
                    change = frames.Draw(change, view, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    if (screenshotDue && !renderer.Incomplete) // a screenshot waits for every sprite
                    {
                        screenshotTaken = true;
                        if (!SaveScreenshot(options.ScreenshotPath!)) exitCode = 1;
                    }
                    frames.Present();
                }
                polled = draw && present.PollsInput;
                RaylibAudio.Update();
                release.Tick();
                report?.Tick(now, updated - now, clock.Elapsed.TotalSeconds - updated, draw, report.Allocated() - allocated,
                    report.Allocated() - allocatedBeforeDrawing, renderer.ScissorChanges, change, shown.Why, shown.Share);

                // Sleep to the next tick of 60 a second (vsync may already have waited in EndDrawing; a copy to the window does not wait).
                nextTick = Math.Max(nextTick + TickSeconds, clock.Elapsed.TotalSeconds - TickSeconds);
                LoopSleep.Until(clock, nextTick);
            }
            if (options.ScreenshotPath != null && !screenshotTaken)
            {
                Log.Error($"the program ended before the screenshot was due ({options.ScreenshotAfter} s)");
                exitCode = 1;
            }
        }
        finally
        {
            report?.Write();
            world.Shutdown();
            renderer.Unload();
            present.Dispose();
            PlainShader.Unload();
            RaylibAudio.Stop();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private const double TickSeconds = 1.0 / 60.0;

    // Straight into the back buffer where its rectangles can be copied to the window, else through a kept picture.
    private static IWindowPresent ChoosePresent() =>
        GlxSubBuffer.Find() is { } copy ? new SubBufferPresent(copy) : new WindowTarget();

    private void DrawSplash()
    {
        var (top, bottom) = options.Splash;
        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), RaylibRenderer.ToRaylib(top), RaylibRenderer.ToRaylib(bottom));
        Raylib.EndDrawing();
    }

    private ScreenRect ViewRect => new(view.X, view.Y, view.Width, view.Height);

    private void UpdateView()
    {
        var fit = GameView.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        view = new Rectangle(MathF.Floor(fit.X), MathF.Floor(fit.Y), MathF.Round(fit.Width), MathF.Round(fit.Height));
        world.ScreenSize = new Vector2(view.Width, view.Height);
    }

    // Minimising pauses the game; losing focus alone does not. Tells when the window came back.
    private bool FollowMinimise()
    {
        var minimised = Raylib.IsWindowMinimized();
        if (minimised && !world.Paused) world.Pause();
        else if (!minimised && world.Paused)
        {
            world.Resume();
            return true;
        }
        return false;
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
        state.AddWheel(Raylib.GetMouseWheelMove());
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
