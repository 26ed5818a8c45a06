/*
 * Checks where a repeating tween stands within a later leg, where a finite run ends and which
 * start value the legs use. The tests tween t.Value over one-second legs and step the world with
 * t.Run, so whole seconds pick the leg and the remainder the place in it.
 */
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class LoopTests
{
    [Theory]
    [InlineData(LoopMode.Restart, 0.5, 5f)]
    [InlineData(LoopMode.Restart, 1.25, 2.5f)]
    [InlineData(LoopMode.Restart, 2.75, 7.5f)]
    [InlineData(LoopMode.Yoyo, 1.25, 7.5f)]
    [InlineData(LoopMode.Yoyo, 1.75, 2.5f)]
    [InlineData(LoopMode.Yoyo, 2.25, 2.5f)]
    public void LoopsRestartOrPlayBack(LoopMode mode, double time, float expected)
    {
        using var t = new TweenTestWorld();
        Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear).SetLoops(3, mode);

        t.Run(time);

        Assert.Equal(expected, t.Value, 4);
    }

    [Theory]
    [InlineData(LoopMode.Restart, 10f)]
    [InlineData(LoopMode.Yoyo, 0f)]
    public void AFiniteLoopCountEndsOnItsLastLegAndCompletesOnce(LoopMode mode, float expectedEnd)
    {
        using var t = new TweenTestWorld();
        var completed = 0;
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f)
            .SetLoops(2, mode)
            .OnComplete(() => completed++);

        // Runs a second past the two legs, so a repeated completion would show in the count.
        t.Run(3);

        Assert.Equal(expectedEnd, t.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void EndlessLoopsKeepGoing()
    {
        using var t = new TweenTestWorld();
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f)
            .SetEasing(Easing.Linear)
            .SetLoops(-1, LoopMode.Yoyo);

        // Five whole legs leave 0.25 s of the sixth, which plays backwards: 10 - 2.5 = 7.5.
        t.Run(5.25);

        Assert.Equal(7.5f, t.Value, 4);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void RestartingKeepsTheStartValueReadAtTheFirstStart()
    {
        using var t = new TweenTestWorld();
        t.Value = 4f;
        Tween.To(t.World, () => t.Value, v => t.Value = v, 8f, 1f).SetEasing(Easing.Linear).SetLoops(2);

        // Half of the second loop gives 4 + 0.5 * 4 = 6; a start read again at 8 would leave the
        // value at 8.
        t.Run(1.5);

        Assert.Equal(6f, t.Value, 4);
    }
}
