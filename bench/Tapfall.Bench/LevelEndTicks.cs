using System.Diagnostics;
using System.Globalization;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Bench;

/// <summary>
/// The world's ticks around level ends, timed one by one: autoplay from a fresh data folder (start
/// scene, levels, map), draw list built, store and save written. Prints each tick over 3 ms and each
/// tick that loads a scene, with the game time and the scenes before and after, then the median,
/// p99 and maximum of all ticks. Outside BenchmarkDotNet, so a ReadyToRun build measures what the
/// window runs: `dotnet publish bench/Tapfall.Bench -c Release -r linux-x64 --self-contained false
/// -p:PublishReadyToRun=true -o DIR`, then `DIR/Tapfall.Bench --level-ends [GAME_SECONDS]`.
/// </summary>
public static class LevelEndTicks
{
    public static void Run(float seconds)
    {
        var data = Repo.NewFolder();
        var host = new HeadlessHost(new WorldOptions { AssetsRoot = Path.Combine(Repo.Root(), "assets"), DataFolder = data, Seed = 1 });
        GameScenes.Register(host.World);
        AutoPlayer.Start(seed: 1);
        GameBoot.Start(host.World, EditionProfiles.Default);
        host.World.Scenes.LoadNow(GameScenes.StartScene);
        var ticks = new List<double>();
        var clock = new Stopwatch();
        for (var i = 0; i < seconds * 60 && !host.World.HasShutDown; i++)
        {
            var scene = host.World.Scenes.Current;
            clock.Restart();
            host.Step();
            var ms = clock.Elapsed.TotalMilliseconds;
            ticks.Add(ms);
            if (ms > 3 || host.World.Scenes.Current != scene)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{host.World.Time.GameTimeExact,8:F2} s  {scene} -> {host.World.Scenes.Current}  {ms:F1} ms"));
        }
        host.Shutdown();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        ticks.Sort();
        double At(double q) => ticks[Math.Min(ticks.Count - 1, (int)(q * ticks.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ticks.Count} ticks: median {At(0.5):F3} ms, p99 {At(0.99):F3} ms, max {ticks[^1]:F1} ms"));
    }
}
