/*
 * Measures that advancing running tweens allocates no managed memory, with 200 endless value
 * tweens, a path and a sequence alive together. Warm-up frames come first, then the thread's
 * allocation counter is read around 100 more.
 */
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class SteadyStateTests
{
    [Fact]
    public void AdvancingManyTweensAllocatesNothing()
    {
        using var t = new TweenTestWorld();
        var values = new float[200];
        for (var i = 0; i < values.Length; i++)
        {
            // Each closure needs its own copy; sharing i would leave them all indexing 200, past
            // the end.
            var index = i;
            Tween.To(t.World, () => values[index], v => values[index] = v, 1f, 100f).SetLoops(-1, LoopMode.Yoyo);
        }
        var body = t.World.CreateObject("Body").Transform;
        body.TweenPath([new(1, 0, 0), new(1, 0, 1)], 100f);
        Tween.Sequence(t.World)
            .Append(body.TweenLocalScale(new(2, 2, 2), 50f))
            .AppendCallback(() => { })
            .Append(body.TweenRotateBy(new(0, 90, 0), 50f));
        // Calling the system directly keeps the rest of a world step out of the count.
        var system = t.World.GetSystem<TweenSystem>();
        t.World.Step(0.02, 3);
        // Steady state: the loop has run often enough that the runtime has settled its code for it.
        for (var frame = 0; frame < 200; frame++) system.Animate();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++) system.Animate();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
