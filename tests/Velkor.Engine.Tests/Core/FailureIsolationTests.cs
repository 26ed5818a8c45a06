/*
 * Shows that an exception in one behaviour's callback is logged and does not stop the others.
 * Thrower fails in whichever callback FailIn names, next to a healthy probe whose lines prove that
 * the frame or the scene start went on. The captured log must hold exactly the expected exception
 * messages.
 */
using Velkor.Engine.Logging;

namespace Velkor.Engine.Tests.Core;

public sealed class FailureIsolationTests
{
    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Compared with the callback's name; while it is null nothing throws.
        /// </summary>
        public string? FailIn { get; set; }

        private void MaybeThrow(string callback)
        {
            if (FailIn == callback) throw new InvalidOperationException($"{callback} broke");
        }

        protected internal override void OnCreate() => MaybeThrow("OnCreate");

        protected internal override void OnFrame() => MaybeThrow("OnFrame");

        protected internal override void OnAfterFrame() => MaybeThrow("OnAfterFrame");

        protected internal override void OnFixedStep() => MaybeThrow("OnFixedStep");
    }

    [Theory]
    [InlineData("OnFrame")]
    [InlineData("OnAfterFrame")]
    [InlineData("OnFixedStep")]
    public void A_throwing_callback_is_logged_with_its_object_and_the_frame_goes_on(string callback)
    {
        using var f = new WorldFixture();
        using var log = LogCapture.ExpectErrors();
        var bad = f.World.CreateObject("bad").AddComponent<Thrower>();
        f.World.CreateObject("good").AddComponent<FrameProbe>();
        bad.FailIn = callback;

        // Each 0.02 s frame holds one fixed step, so all three callbacks fail exactly once per
        // frame, and the second frame shows that the thrower is still called after failing.
        f.World.Step(0.02);
        f.World.Step(0.02);

        Assert.Equal(2, f.Lines.Count(l => l == "FrameProbe:good:Frame"));
        Assert.Equal(Enumerable.Repeat($"InvalidOperationException in Thrower.{callback} on 'bad': {callback} broke", 2),
            log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_throwing_creation_still_lets_the_scene_start()
    {
        using var f = new WorldFixture();
        using var log = LogCapture.ExpectErrors();
        f.World.Scenes.Register("S", w =>
        {
            // Setting FailIn after AddComponent is early enough only because OnCreate waits until
            // the scene builder has returned.
            w.CreateObject("bad").AddComponent<Thrower>().FailIn = "OnCreate";
            w.CreateObject("good").AddComponent<ProbeA>();
        });

        var op = f.World.Start("S");

        Assert.True(op.Succeeded);
        Assert.Contains("ProbeA:good:First", f.Lines);
        Assert.Equal(["InvalidOperationException in Thrower.OnCreate on 'bad': OnCreate broke"], log.Messages(LogLevel.Exception));
    }
}
