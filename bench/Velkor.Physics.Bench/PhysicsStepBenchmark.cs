/*
 * Times the same number of steps on either arena. Stepping changes an arena, so each iteration
 * gets a new one, built and warmed up in a setup that is bound to its own benchmark and not timed.
 */
using BenchmarkDotNet.Attributes;

namespace Velkor.Physics.Bench;

/// <summary>150 physics steps of the arena: the engine's layer against a bare Jitter2 world.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private BareArena? _bare;
    private VelkorArena? _velkor;

    [IterationSetup(Target = nameof(BareJitter))]
    public void BuildBare() => _bare = new BareArena();

    [IterationSetup(Target = nameof(VelkorLayer))]
    public void BuildVelkor() => _velkor = new VelkorArena();

    /// <summary>
    /// Serves both benchmarks, so the field of the one that did not run is null here.
    /// </summary>
    [IterationCleanup]
    public void TearDown()
    {
        _bare?.Dispose();
        _velkor?.Dispose();
        _bare = null;
        _velkor = null;
    }

    [Benchmark(Baseline = true)]
    public void BareJitter() => _bare!.Steps(ArenaLayout.MeasuredSteps);

    [Benchmark]
    public void VelkorLayer() => _velkor!.Steps(ArenaLayout.MeasuredSteps);
}
