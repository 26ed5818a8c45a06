/*
 * Checks which clock a tween follows: its delay, the world's time scale, or unscaled time. Linear
 * easing makes the value show directly how much time the tween has counted.
 */
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class TimingTests
{
    [Fact]
    public void ADelayedTweenWaitsAndStartsFromTheValueAtTheEndOfTheDelay()
    {
        using var t = new TweenTestWorld();
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear).SetDelay(0.5f);

        t.Run(0.25);
        Assert.Equal(0f, t.Value);
        Assert.True(tween.IsPlaying);
        // Changed during the delay, so the tween must start from 4. After 1 s in all, 0.5 s of it
        // is played: 4 + 0.5 * 6 = 7.
        t.Value = 4f;

        t.Run(0.75);

        Assert.Equal(7f, t.Value, 4);
    }

    [Fact]
    public void UnscaledTweensPlayWhileTheTimeScaleStopsTheOthers()
    {
        using var t = new TweenTestWorld();
        var unscaled = 0f;
        Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear);
        Tween.To(t.World, () => unscaled, v => unscaled = v, 10f, 1f).SetEasing(Easing.Linear).UseUnscaledTime();
        t.World.Time.TimeScale = 0;

        t.Run(0.5);

        Assert.Equal(0f, t.Value);
        Assert.Equal(5f, unscaled, 4);
    }

    [Fact]
    public void ScaledTweensFollowTheTimeScale()
    {
        using var t = new TweenTestWorld();
        Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear);
        t.World.Time.TimeScale = 0.5f;

        // One second at half scale plays half the tween.
        t.Run(1);

        Assert.Equal(5f, t.Value, 4);
    }
}
