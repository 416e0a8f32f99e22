using System.Collections;
using BenchmarkDotNet.Attributes;
using Tapfall.Engine;

namespace Tapfall.Bench;

/// <summary>
/// One frame of an engine world at rest: a few hundred objects whose components update every frame
/// and whose routines idle (every frame, on a timer, or waiting long), as a screen with idle
/// animations has. Allocated bytes per operation are bytes per frame.
/// </summary>
public class WorldFrameBench
{
    private HeadlessHost host = null!;

    [Params(300)]
    public int Objects { get; set; }

    private sealed class Idle : Component
    {
        public int Frames;
        protected override void OnUpdate() => Frames++;
    }

    private sealed class Blinking : Component
    {
        public int Blinks;
        protected override void OnStart()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryHalfSecond());
            StartRoutine(OnceAnHour());
        }

        private IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        private IEnumerator EveryHalfSecond()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                Blinks++;
            }
        }

        private IEnumerator OnceAnHour()
        {
            while (true) yield return Wait.Seconds(3600f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var root = new SceneObject("Root");
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject("Piece " + i);
            o.SetParent(root, keepWorldPlacement: false);
            o.AddComponent<Idle>();
            if (i % 3 == 0) o.AddComponent<Blinking>();
        }
        host.Step(120); // starts done, routines waiting, pools warm
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Shutdown();
}
