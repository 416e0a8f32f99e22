using System.Reflection;
using Tapfall.Engine;
using Tapfall.Engine.Raylib;
using Tapfall.Game;

namespace Tapfall.Bench.RasterTrial;

/// <summary>A sprite at the width the window paints it.</summary>
public sealed record SetItem(string Path, int Width);

/// <summary>
/// The sprites a screen draws and the widths the window paints them at, read from the game's own draw
/// list in a 540 x 960 view: the start screen once it stands still, and level 1 (the --level 1 road)
/// once its goal popup has gone and the board waits for a tap.
/// </summary>
public static class ScreenSets
{
    public static readonly string[] Names = ["start", "level1"];

    public static List<SetItem> Make(string name)
    {
        var data = Directory.CreateTempSubdirectory("tapfall-raster-").FullName;
        try
        {
            var host = new HeadlessHost(new WorldOptions { AssetsRoot = Path.Combine(Repo.Root(), "assets"), DataFolder = data, Seed = 1 });
            var world = host.World;
            GameScenes.Register(world);
            GameBoot.Start(world, EditionProfiles.Default);
            if (name == "start")
            {
                world.Scenes.LoadNow(GameScenes.StartScene);
                host.RunSeconds(4f);
            }
            else
            {
                FirstScene.StartUp(startSync: false);
                if (!PlayLauncher.PlayLevel(1, out var error)) throw new InvalidOperationException(error);
                host.RunSeconds(8f);
            }
            // A second of frames, so what blinks or fades in is in the set too.
            var seen = new HashSet<SetItem>();
            for (var f = 0; f < 60; f++)
            {
                host.Step();
                Collect(world.Service<DrawSystem>().List, world.ScreenSize, seen);
            }
            host.Shutdown();
            return seen.OrderBy(i => i.Path, StringComparer.Ordinal).ThenBy(i => i.Width).ToList();
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // As the renderer sizes a sprite at rest: the larger of its drawn width and its drawn height in
    // proportion, to the renderer's own steps (never above the recipe's width). Wholly off-screen
    // sprites are left out, as the renderer leaves them.
    private static void Collect(DrawList list, System.Numerics.Vector2 screen, HashSet<SetItem> into)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != DrawKind.Sprite || c.Sprite is not { } sprite || c.Color.A <= 0f) continue;
            var pass = list.Pass(c.Camera);
            var ppu = pass.PixelsPerUnit;
            var centre = pass.WorldToScreen(c.Center);
            var reach = Math.Max(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)) * ppu / 2f;
            if (centre.X + reach < 0 || centre.Y + reach < 0 || centre.X - reach > screen.X || centre.Y - reach > screen.Y) continue;
            var drawn = (int)MathF.Ceiling(Math.Max(MathF.Abs(c.Size.X) * ppu, MathF.Abs(c.Size.Y) * ppu * sprite.PixelWidth / sprite.PixelHeight));
            into.Add(new SetItem(sprite.Path, WidthFor(sprite.PixelWidth, drawn)));
        }
    }

    // The renderer's own sizing rule, so the trial paints exactly what the window would.
    private static readonly MethodInfo widthFor = typeof(RaylibRenderer).Assembly
        .GetType("Tapfall.Engine.Raylib.TextureCache")!.GetMethod("WidthFor", BindingFlags.Public | BindingFlags.Static)!;

    private static readonly object near = Enum.Parse(typeof(RaylibRenderer).Assembly.GetType("Tapfall.Engine.Raylib.AtlasSizing")!, "Near");

    private static int WidthFor(int native, int drawn) => (int)widthFor.Invoke(null, [native, drawn, near])!;

    public static void Write(string file, Dictionary<string, List<SetItem>> sets) =>
        File.WriteAllLines(file, sets.SelectMany(s => s.Value.Select(i => $"{s.Key}\t{i.Path}\t{i.Width}")));

    public static Dictionary<string, List<SetItem>> Read(string file)
    {
        var sets = new Dictionary<string, List<SetItem>>();
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split('\t');
            if (f.Length != 3 || !int.TryParse(f[2], out var width)) throw new InvalidDataException($"{file}: not a set line: {line}");
            if (!sets.TryGetValue(f[0], out var list)) sets[f[0]] = list = new List<SetItem>();
            list.Add(new SetItem(f[1], width));
        }
        return sets;
    }
}
