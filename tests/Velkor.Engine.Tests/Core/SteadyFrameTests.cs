using System.Collections;
using Velkor.Engine.Rendering;
using Velkor.Engine.Routines;

namespace Velkor.Engine.Tests.Core;

public sealed class SteadyFrameTests
{
    private sealed class Busy : Behaviour
    {
        private static readonly Wait LongWait = Wait.Seconds(1000);

        public float Total { get; private set; }

        protected internal override void OnFixedStep() => Total += World.Time.DeltaTime;

        protected internal override void OnFrame() => Total += World.Time.DeltaTime;

        protected internal override void OnAfterFrame() => Total += World.Time.DeltaTime;

        public IEnumerator WaitLong()
        {
            while (true) yield return LongWait;
        }
    }

    [Fact]
    public void A_frame_with_waiting_routines_calls_and_destroys_allocates_nothing()
    {
        using var f = new WorldFixture();
        for (var i = 0; i < 50; i++)
        {
            var busy = f.World.CreateObject($"busy{i}").AddComponent<Busy>();
            busy.StartRoutine(busy.WaitLong());
            busy.CallLater(() => { }, 1000);
            f.World.Destroy(f.World.CreateObject($"wreck{i}"), 1000);
        }
        f.World.Step(0.02, 3);

        // The runtime itself may allocate on this thread now and then (tiering up hot methods),
        // so the best of a few runs is taken; an allocation per frame shows in every run.
        var allocated = long.MaxValue;
        for (var run = 0; run < 5 && allocated > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.World.Step(0.02, 100);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Asking_for_a_system_that_is_attached_allocates_nothing()
    {
        using var f = new WorldFixture();
        var settings = f.World.GetSystem<RenderSettings>();

        var allocated = long.MaxValue;
        for (var run = 0; run < 5 && allocated > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) Assert.Same(settings, f.World.GetSystem<RenderSettings>());
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }
}
