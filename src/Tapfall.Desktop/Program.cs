using Tapfall.Engine;
using Tapfall.Engine.Raylib;
using Tapfall.Game;

namespace Tapfall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"tapfall: {e.Message}");
            Console.Error.WriteLine("try tapfall --help");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        try
        {
            if (options.Headless) return RunHeadless(CreateWorld(options), options);
            // The window opens first and shows the backdrop's colours while the world is made.
            return new RaylibWindowHost(WorldMaker(options), new WindowOptions
            {
                ScreenshotPath = options.Screenshot,
                ScreenshotAfter = options.After ?? 1f,
                ExitAfter = options.ExitAfter,
                Splash = (Color.FromHex(BoardArt.BackdropTop), Color.FromHex(BoardArt.BackdropBottom)),
                CascadeLevel = itemGrid.CascadeLevel,
            }).Run();
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"tapfall: {e.Message}");
            return 2;
        }
    }

    /// <summary>
    /// What the window calls to make the world once it is open. Every command-line value it could
    /// refuse is checked now, before any window: the taps file is read, and a named level's world is
    /// made at once (loading the level is its check), so a bad value stops with its message alone.
    /// </summary>
    public static Func<World> WorldMaker(Options options)
    {
        var taps = ReadTaps(options);
        if (options.Level == null) return () => CreateWorld(options, taps);
        var world = CreateWorld(options, taps);
        return () => world;
    }

    /// <summary>The world of the game as the options set it up, with its first scene loaded.</summary>
    public static World CreateWorld(Options options) => CreateWorld(options, ReadTaps(options));

    private static List<ScriptedTap>? ReadTaps(Options options) => options.Taps != null ? TapScript.Read(options.Taps) : null;

    private static World CreateWorld(Options options, List<ScriptedTap>? taps)
    {
        var dataDir = options.DataDir ?? DataFolder.Default(Environment.GetEnvironmentVariable);
        var language = options.Lang ?? DeviceLanguages.FromEnvironment(Environment.GetEnvironmentVariable);
        var world = new World(new WorldOptions
        {
            DataFolder = dataDir,
            LevelsDir = options.LevelsDir,
            Seed = options.Seed,
            Language = language,
            // Headless runs record links rather than opening a browser nobody sees.
            Links = options.Headless ? new RecordingLinkOpener() : new XdgLinkOpener(),
        });
        GameScenes.Register(world);
        if (taps != null) TapScript.Start(taps);
        if (options.Autoplay) AutoPlayer.Start(options.Seed ?? Environment.TickCount);
        if (options.DumpBoard != null) BoardDump.Start(options.DumpBoard);
        var edition = options.Edition ?? EditionProfiles.Default;
        GameBoot.Start(world, edition, options.RemoteConfig);
        if (options.Level is int level)
        {
            // Straight into the level, as the map's play button would start it, after the start-up steps.
            FirstScene.StartUp(startSync: false);
            if (!PlayLauncher.PlayLevel(level, out var error, edition))
                throw new CommandLineException($"--level {level}: {error}");
            // No start scene on this road: the sync runs in the level's scene once it is there.
            void SyncInPlay(string _)
            {
                world.Scenes.Loaded -= SyncInPlay;
                GameBoot.StartSync();
            }
            world.Scenes.Loaded += SyncInPlay;
            return world;
        }
        world.Scenes.LoadNow(GameScenes.StartScene);
        return world;
    }

    // No window: frames of 1/60 s as fast as the CPU allows, until the game quits or the time is up.
    private static int RunHeadless(World world, Options options)
    {
        var host = new HeadlessHost(world);
        world.Service<DrawSystem>().Building = false; // nobody sees it
        var limit = options.ExitAfter ?? float.PositiveInfinity;
        while (!world.QuitRequested && world.Time.GameTime < limit) host.Step();
        world.Shutdown();
        return world.ErrorCount == 0 ? 0 : 1;
    }
}
