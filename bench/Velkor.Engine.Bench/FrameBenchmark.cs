using System.Collections;
using BenchmarkDotNet.Attributes;
using Velkor.Engine;
using Velkor.Engine.Routines;
using Velkor.Engine.Time;

namespace Velkor.Engine.Bench;

/// <summary>
/// One frame of 10,000 behaviours with an each-frame callback and 1,000 routines waiting on
/// frame time. Divide the mean by 10,000 for the cost per behaviour-frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int Behaviours = 10_000;
    public const int Routines = 1_000;

    private World _world = null!;
    private ManualTimeSource _clock = null!;

    public sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnFrame() => Angle += World.Time.DeltaTime;
    }

    public sealed class Waiter : Behaviour
    {
        private static readonly Wait LongWait = Wait.Seconds(1e6f);

        public IEnumerator WaitLong()
        {
            while (true) yield return LongWait;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualTimeSource();
        _world = new World(_clock);
        for (var i = 0; i < Behaviours; i++) _world.CreateObject($"spinner{i}").AddComponent<Spinner>();
        for (var i = 0; i < Routines; i++)
        {
            var waiter = _world.CreateObject($"waiter{i}").AddComponent<Waiter>();
            waiter.StartRoutine(waiter.WaitLong());
        }
        // Warm up first frames and list capacities so the measured frames are steady state.
        for (var i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60);
        _world.RunFrame();
    }
}
