/*
 * Tests routines, which are iterators a behaviour starts and the world resumes as frames pass,
 * together with delayed and repeating calls. Runner supplies two bodies that log the frame number
 * at which they run, so each expected list shows exactly when a routine was resumed. Frames are
 * mostly 0.1 s long and are counted from 1; a routine started before any Step logs frame 0.
 */
using System.Collections;
using Velkor.Engine.Routines;

namespace Velkor.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Steps { get; } = [];

        /// <summary>
        /// The iterator waits once and ends, so the frame in its second line is the one at which
        /// the wait was over.
        /// </summary>
        public IEnumerator Body(Wait wait, string name)
        {
            Steps.Add($"{name}:start");
            yield return wait;
            Steps.Add($"{name}:resumed@{World.Time.FrameCount}");
        }

        /// <summary>
        /// Never ends by itself, so it stays running until it is stopped or its behaviour is
        /// disabled.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Steps.Add($"tick@{World.Time.FrameCount}");
                yield return null;
            }
        }
    }

    [Fact]
    public void Routine_runs_synchronously_to_its_first_wait()
    {
        using var f = new WorldFixture();
        var runner = f.World.CreateObject("r").AddComponent<Runner>();

        var routine = runner.StartRoutine(runner.Body(Wait.Seconds(1), "a"));

        // No Step has run, so this line can only have come from inside StartRoutine.
        Assert.Equal(["a:start"], runner.Steps);
        Assert.True(routine!.IsRunning);
    }

    /// <summary>
    /// Factories are used so that each wait is made inside its own test. With 0.1 s frames, 0.35 s
    /// is not reached at frame 3 (0.3 s) but at frame 4.
    /// </summary>
    public static TheoryData<string, Func<Wait>, int> Waits => new()
    {
        // wait, frames of 0.1 s after which it resumes (frame numbers count from 1)
        { "next frame", () => Wait.NextFrame, 1 },
        { "three frames", () => Wait.Frames(3), 3 },
        { "0.35 s of frame time", () => Wait.Seconds(0.35f), 4 },
        { "zero seconds still yields a frame", () => Wait.Seconds(0), 1 },
        { "end of frame resumes in the same frame", () => Wait.EndOfFrame, 1 },
        { "next fixed step", () => Wait.FixedStep, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_at_the_right_frame(string label, Func<Wait> wait, int frame)
    {
        using var f = new WorldFixture();
        var runner = f.World.CreateObject("r").AddComponent<Runner>();
        runner.StartRoutine(runner.Body(wait(), label));

        // Six frames outlast the longest wait in the table, which is four.
        f.World.Step(0.1, 6);

        Assert.Equal([$"{label}:start", $"{label}:resumed@{frame}"], runner.Steps);
    }

    [Fact]
    public void Real_time_wait_ignores_the_time_scale_and_frame_time_wait_follows_it()
    {
        using var f = new WorldFixture();
        var runner = f.World.CreateObject("r").AddComponent<Runner>();
        f.World.Time.TimeScale = 0;
        runner.StartRoutine(runner.Body(Wait.RealSeconds(0.25f), "real"));
        runner.StartRoutine(runner.Body(Wait.Seconds(0.25f), "scaled"));

        f.World.Step(0.1, 5);

        // Real time passes 0.25 s in the third frame, at 0.3 s. Frame time stands still at scale
        // 0, so the scaled wait never ends.
        Assert.Equal(["real:start", "scaled:start", "real:resumed@3"], runner.Steps);
    }

    [Fact]
    public void Until_waits_for_its_condition_and_a_nested_routine_is_awaited()
    {
        using var f = new WorldFixture();
        var runner = f.World.CreateObject("r").AddComponent<Runner>();
        var gate = false;
        IEnumerator Outer()
        {
            yield return Wait.Until(() => gate);
            runner.Steps.Add($"gate@{runner.World.Time.FrameCount}");
            // Yielding an iterator runs it as part of this routine. It starts at once in frame 3,
            // its two-frame wait ends in frame 5, and the outer body goes on in that same frame.
            yield return runner.Body(Wait.Frames(2), "inner");
            runner.Steps.Add($"after-inner@{runner.World.Time.FrameCount}");
        }
        runner.StartRoutine(Outer());

        f.World.Step(0.1, 2);
        // Set after frame 2, so frame 3 is the first to find the condition true.
        gate = true;
        f.World.Step(0.1, 6);

        Assert.Equal(["gate@3", "inner:start", "inner:resumed@5", "after-inner@5"], runner.Steps);
    }

    [Fact]
    public void Stop_by_handle_and_stop_all_end_routines_and_stopping_a_finished_one_is_harmless()
    {
        using var f = new WorldFixture();
        var runner = f.World.CreateObject("r").AddComponent<Runner>();
        var ticking = runner.StartRoutine(runner.Forever());
        var finished = runner.StartRoutine(runner.Body(Wait.NextFrame, "short"));
        f.World.Step(0.1, 2);

        runner.StopRoutine(ticking);
        // This routine already ended in frame 1, so stopping it must change nothing.
        runner.StopRoutine(finished);
        f.World.Step(0.1);
        runner.StartRoutine(runner.Forever());
        runner.StopAllRoutines();
        f.World.Step(0.1);

        Assert.False(ticking!.IsRunning);
        // tick@3 comes from the second Forever, which ran to its first wait inside StartRoutine
        // before StopAllRoutines ended it. The first one adds nothing after tick@2.
        Assert.Equal(["tick@0", "short:start", "tick@1", "short:resumed@1", "tick@2", "tick@3"], runner.Steps);
        Assert.Equal(0, f.World.RoutineCount);
    }

    [Fact]
    public void Deactivating_the_object_disables_its_behaviours_and_stops_their_routines()
    {
        using var f = new WorldFixture();
        var parent = f.World.CreateObject("parent");
        var child = f.World.CreateObject("child", parent.Transform);
        var runner = child.AddComponent<Runner>();
        var probe = child.AddComponent<ProbeA>();
        var routine = runner.StartRoutine(runner.Forever());

        // Only the parent is switched off; the child's behaviours are disabled because activity is
        // inherited.
        parent.SetActive(false);
        f.World.Step(0.1, 2);

        Assert.False(routine!.IsRunning);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Equal(["tick@0"], runner.Steps);
        Assert.Equal(["ProbeA:child:Create", "ProbeA:child:Enable", "ProbeA:child:Disable"], f.Lines);
        // A routine cannot start on an inactive object. StartRoutine returns null and does not run
        // the body, so callers must allow for a null handle.
        Assert.Null(runner.StartRoutine(runner.Forever()));

        parent.SetActive(true);
        Assert.Equal("ProbeA:child:Enable", f.Lines[^1]);
    }

    [Fact]
    public void Delayed_calls_fire_in_frame_time_repeat_and_die_with_their_behaviour()
    {
        using var f = new WorldFixture();
        var obj = f.World.CreateObject("timer");
        var runner = obj.AddComponent<Runner>();
        // Due at 0.25 s, so it fires in frame 3, at 0.3 s.
        runner.CallLater(() => runner.Steps.Add($"once@{f.World.Time.FrameCount}"), 0.25f);
        // The first call comes after 0.1 s and the next ones every 0.2 s: frames 1, 3 and 5. Frame
        // 7 is missing from the result because the behaviour is gone by then.
        runner.CallRepeating(() => runner.Steps.Add($"every@{f.World.Time.FrameCount}"), 0.1f, 0.2f);

        f.World.Step(0.1, 4);
        f.World.Destroy(obj); // takes effect at the end of frame 5: that frame's call still fires
        f.World.Step(0.1, 4);

        Assert.Equal(["every@1", "once@3", "every@3", "every@5"], runner.Steps);
        Assert.False(runner.HasPendingCalls);
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_its_object_and_ends()
    {
        using var f = new WorldFixture();
        using var log = Logging.LogCapture.ExpectErrors();
        var runner = f.World.CreateObject("boom").AddComponent<Runner>();
        IEnumerator Throws()
        {
            // Gets past StartRoutine first, so the exception is raised while a frame is running.
            yield return null;
            throw new InvalidOperationException("bad");
        }
        // Kept in a variable because the expected message contains the iterator's run-time type
        // name.
        var body = Throws();
        var routine = runner.StartRoutine(body);

        // The first step throws; the second shows that the ended routine is not resumed and logs
        // nothing more.
        f.World.Step(0.1, 2);

        Assert.False(routine!.IsRunning);
        Assert.Equal([$"InvalidOperationException in Runner.routine {body.GetType().Name} on 'boom': bad"], log.Messages(Logging.LogLevel.Exception));
    }
}
