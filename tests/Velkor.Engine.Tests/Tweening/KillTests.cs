/*
 * Covers the ways a tween can end early: killed directly, killed through its target, its target
 * destroyed, a callback that throws, or the whole world disposed. Each test starts tweens in a
 * small test world, advances time with Run, triggers the ending and then checks IsActive and the
 * values written. Where it matters, time is run on afterwards to show that the dead tween writes
 * nothing more, and a log capture shows whether the ending was silent or reported.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class KillTests
{
    /// <summary>
    /// After 0.25 of a second, a linear tween to 10 stands at 2.5. A plain kill leaves it there
    /// without calling OnComplete; completing jumps to 10 and calls it once.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void KillingStopsTheTweenAndCompletingJumpsToTheEnd(bool complete, float expected, int completions)
    {
        using var t = new TweenTestWorld();
        var completed = 0;
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f)
            .SetEasing(Easing.Linear)
            .OnComplete(() => completed++);
        t.Run(0.25);

        tween.Kill(complete);
        // Enough time to finish the tween, so a kill that did not hold would show as a value of 10
        // or a completion.
        t.Run(1);

        Assert.Equal(expected, t.Value);
        Assert.Equal(completions, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillingAnEndlessTweenWithCompletionLeavesItsEndValues()
    {
        using var t = new TweenTestWorld();
        // A loop count of -1 never ends, so there is no last loop to jump to. At 1.5 seconds the
        // yoyo is on its way back, yet completing leaves the end value 10, not the start value.
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetLoops(-1, LoopMode.Yoyo);
        t.Run(1.5);

        tween.Kill(complete: true);

        Assert.Equal(10f, t.Value);
    }

    [Fact]
    public void KillingByTargetStopsOnlyThatTargetsTweens()
    {
        using var t = new TweenTestWorld();
        var mine = t.World.CreateObject("Mine");
        var other = t.World.CreateObject("Other");
        // The getters and setters do nothing here because only the tweens' state is checked.
        var first = Tween.To(t.World, () => 0f, _ => { }, 1f, 1f).LinkTo(mine);
        var second = Tween.To(t.World, () => 0f, _ => { }, 1f, 1f).LinkTo(mine);
        var kept = Tween.To(t.World, () => 0f, _ => { }, 1f, 1f).LinkTo(other);
        var moving = mine.Transform.TweenLocalMove(new(1, 0, 0), 1f);

        // The first call goes by the linked object and the second by its transform; between them
        // they must end all three tweens of "Mine" and leave the one on "Other" playing.
        t.World.GetSystem<TweenSystem>().KillTweensOf(mine);
        mine.Transform.KillTweens();

        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.False(moving.IsActive);
        Assert.True(kept.IsPlaying);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedDiesQuietly()
    {
        using var t = new TweenTestWorld();
        using var log = LogCapture.Start();
        var box = t.World.CreateObject("Box");
        var writes = 0;
        var tween = Tween.To(t.World, () => t.Value, v => { writes++; t.Value = v; }, 10f, 1f).LinkTo(box);
        var move = box.Transform.TweenLocalMove(new(5, 0, 0), 1f);
        t.Run(0.25);

        t.World.Destroy(box);
        t.Run(0.25);
        // Counted only after one run past the destruction, so the test does not demand that the
        // tween stops at the very moment of Destroy. The last 0.5 completes the tween's full
        // second, time in which a living tween would still write.
        var writesBeforeDeath = writes;
        t.Run(0.5);

        Assert.Equal(writesBeforeDeath, writes);
        Assert.False(tween.IsActive);
        Assert.False(move.IsActive);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AFailingSetterIsLoggedAndKillsOnlyItsTween()
    {
        using var t = new TweenTestWorld();
        using var log = LogCapture.ExpectErrors();
        var box = t.World.CreateObject("Box");
        // Linked to the box so that its name appears in the logged message; a tween with no link
        // is reported without a name, as in the next test.
        var failing = Tween.To(t.World, () => 0f, _ => throw new InvalidOperationException("no setter today"), 1f, 1f).LinkTo(box);
        var healthy = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear);

        t.Run(0.5);

        Assert.False(failing.IsActive);
        // The healthy tween reaches 5 at half time, so the exception did not cut short the update
        // of the others.
        Assert.Equal(5f, t.Value, 4);
        Assert.True(healthy.IsPlaying);
        Assert.Equal(["InvalidOperationException in a tween on 'Box': no setter today"], log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void AFailingCompletionHandlerIsLogged()
    {
        using var t = new TweenTestWorld();
        using var log = LogCapture.ExpectErrors();
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 1f, 0.25f)
            .OnComplete(() => throw new ArgumentException("bad handler"));

        t.Run(0.5);

        Assert.False(tween.IsActive);
        // The end value was written although the handler threw, and the tween still counts as
        // finished.
        Assert.Equal(1f, t.Value);
        Assert.Equal(["ArgumentException in a tween: bad handler"], log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void DisposingTheWorldTearsTheTweensDown()
    {
        var t = new TweenTestWorld();
        var writes = 0;
        var tween = Tween.To(t.World, () => 0f, _ => writes++, 1f, 1f);
        t.Run(0.25);

        // Disposed by hand and not with a using declaration, because the state after disposal is
        // what the test looks at.
        t.Dispose();

        Assert.False(tween.IsActive);
        Assert.Throws<ObjectDisposedException>(() => Tween.To(t.World, () => 0f, _ => { }, 1f, 1f));
        // The one write came from the run before disposal; tearing down must not write again, not
        // even to jump to the end value.
        Assert.Equal(1, writes);
    }
}
