/*
 * Checks that a settled frame, and a lookup of an attached system, allocate no managed memory.
 * Each test fills a world, gets first-time work out of the way and then compares the thread's
 * allocation counter before and after a batch of calls. The two frame tests share
 * AllocatedInBestRun, which repeats the batch because the runtime may allocate on its own.
 */
using System.Collections;
using System.Numerics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Routines;
using Velkor.Engine.Tests.UI;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.Core;

public sealed class SteadyFrameTests
{
    /// <summary>
    /// Overrides three per-frame callbacks so that the measured frames really dispatch to user code
    /// in each of those phases.
    /// </summary>
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// One shared instance, so yielding it creates no new wait object.
        /// </summary>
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

    /// <summary>Looks its world's UI up every frame, as game code reaches a world's systems.</summary>
    private sealed class UiReader : Behaviour
    {
        public int ScreenWidth { get; private set; }

        protected internal override void OnFrame() => ScreenWidth = World.GetSystem<UISystem>().ScreenWidth;
    }

    /// <summary>
    /// The routines, calls and destroys are due after 1000 seconds. Five runs of 100 steps of 0.02
    /// s come to about 10 s, so they stay pending throughout and the cost measured is that of
    /// waiting.
    /// </summary>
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
        // Warm-up, so that first frames and one-time set-up fall outside the measurement.
        f.World.Step(0.02, 3);

        Assert.Equal(0, AllocatedInBestRun(() => f.World.Step(0.02, 100)));
    }

    /// <summary>
    /// Mixes 20 world-space canvases that move with a parent, a scaled screen canvas with a layout
    /// group and buttons, and a label, so the UI's per-frame paths are measured together.
    /// </summary>
    [Fact]
    public void A_frame_of_screen_and_world_canvases_with_controls_allocates_nothing()
    {
        using var f = new UiFixture();
        for (var i = 0; i < 20; i++)
        {
            // A tag over a car: a world-space canvas that lets the pointer through, with a bar.
            var car = f.World.CreateObject($"car{i}");
            var tag = f.World.CreateObject("tag", car.Transform).AddComponent<Canvas>();
            tag.RenderMode = CanvasRenderMode.WorldSpace;
            tag.Owner.AddComponent<CanvasGroup>().BlocksPointer = false;
            f.Add<Image>(f.Box(tag, "bar", Vector2.Zero, new Vector2(100, 20)));
            f.Add<Slider>(f.Box(tag, "hit points", Vector2.Zero, new Vector2(100, 10)));
        }
        var hud = f.Canvas("hud", sortOrder: 1, scaled: true);
        hud.Owner.AddComponent<CanvasGroup>();
        var row = f.Box(hud, "row", Vector2.Zero, new Vector2(600, 100));
        f.Add<HorizontalLayoutGroup>(row);
        for (var i = 0; i < 4; i++)
        {
            var cell = f.Box(row, $"cell{i}", Vector2.Zero, new Vector2(100, 100));
            f.Add<Image>(cell);
            f.Add<Button>(cell);
        }
        f.Add<Label>(f.Box(f.Canvas("timer"), "time", Vector2.Zero, new Vector2(200, 50))).Text = "00:42";
        f.World.CreateObject("reader").AddComponent<UiReader>();
        for (var i = 0; i < 3; i++) f.Frame();

        Assert.Equal(0, AllocatedInBestRun(() =>
        {
            for (var frame = 0; frame < 100; frame++) f.Frame();
        }));
    }

    // The runtime itself may allocate on this thread now and then (tiering up hot methods), so
    // the best of a few runs is taken; an allocation per frame shows in every run.
    private static long AllocatedInBestRun(Action frames)
    {
        // Starts above zero so that the loop is entered. It stops at the first run that allocates
        // nothing: runs of 48 and 0 bytes return 0 after two. With no such run the fifth run's
        // count is returned, which is enough for a comparison with zero.
        var allocated = long.MaxValue;
        for (var run = 0; run < 5 && allocated > 0; run++)
        {
            // The counter belongs to this thread, so tests running in parallel on other threads do
            // not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return allocated;
    }

    [Fact]
    public void Asking_for_a_system_that_is_attached_allocates_nothing()
    {
        using var f = new WorldFixture();
        // The first request attaches the system and may allocate, so it is made before measuring.
        var settings = f.World.GetSystem<RenderSettings>();

        var allocated = long.MaxValue;
        for (var run = 0; run < 5 && allocated > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The assertion runs inside the measured span, so it must not allocate when it
            // succeeds either.
            for (var i = 0; i < 100; i++) Assert.Same(settings, f.World.GetSystem<RenderSettings>());
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }
}
