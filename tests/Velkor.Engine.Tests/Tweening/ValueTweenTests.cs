using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class ValueTweenTests
{
    [Fact]
    public void AFloatMovesFromItsValueAtStartToTheEnd()
    {
        using var t = new TweenTestWorld();
        t.Value = 2f;
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear);

        t.Run(0.5);
        Assert.Equal(6f, t.Value, 4);
        Assert.True(tween.IsPlaying);

        t.Run(0.5);
        Assert.Equal(10f, t.Value);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(0.25, 3)]
    [InlineData(0.5, 5)]
    [InlineData(1.0, 10)]
    public void AnIntegerRoundsToTheNearestStep(double time, int expected)
    {
        using var t = new TweenTestWorld();
        var value = 0;
        Tween.To(t.World, () => value, v => value = v, 10, 1f).SetEasing(Easing.Linear);

        t.Run(time);

        Assert.Equal(expected, value);
    }

    [Fact]
    public void VectorsAndColoursBlendPerComponent()
    {
        using var t = new TweenTestWorld();
        var size = new Vector2(0, 10);
        var colour = new Vector4(1, 1, 1, 0);
        Tween.To(t.World, () => size, v => size = v, new Vector2(4, 20), 1f).SetEasing(Easing.Linear);
        Tween.To(t.World, () => colour, v => colour = v, new Vector4(0, 0.5f, 1, 1), 1f).SetEasing(Easing.Linear);

        t.Run(0.5);

        Assert.Equal(new Vector2(2, 15), size);
        Assert.Equal(new Vector4(0.5f, 0.75f, 1, 0.5f), colour);
    }

    [Fact]
    public void ARotationTurnsAlongTheShorterArc()
    {
        using var t = new TweenTestWorld();
        var rotation = Quaternion.Identity;
        var end = Rotations.Euler(0, 90, 0);
        Tween.To(t.World, () => rotation, v => rotation = v, end, 1f).SetEasing(Easing.Linear);

        t.Run(0.5);
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, rotation), 2);
        Assert.Equal(45f, Rotations.Angle(rotation, end), 2);

        t.Run(0.5);
        Assert.Equal(0f, Rotations.Angle(rotation, end), 2);
    }

    [Fact]
    public void AZeroDurationTweenCompletesOnItsFirstUpdateEvenWithTimeStopped()
    {
        using var t = new TweenTestWorld();
        var completed = 0;
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 7f, 0f).OnComplete(() => completed++);
        t.World.Time.TimeScale = 0;

        t.Run(0.25);
        t.Run(0.25);

        Assert.Equal(7f, t.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void UpdateRunsEachFrameAfterTheValueAndCompleteRunsOnceAtTheEnd()
    {
        using var t = new TweenTestWorld();
        var seen = new List<string>();
        Tween.To(t.World, () => t.Value, v => t.Value = v, 1f, 0.5f).SetEasing(Easing.Linear)
            .OnUpdate(() => seen.Add($"update {t.Value}"))
            .OnComplete(() => seen.Add("complete"));

        t.Run(1.0);

        Assert.Equal(["update 0.5", "update 1", "complete"], seen);
    }

    [Fact]
    public void PausedTweensHoldTheirValueUntilPlayedAgain()
    {
        using var t = new TweenTestWorld();
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear);
        t.Run(0.25);

        tween.Pause();
        t.Run(0.5);
        Assert.Equal(2.5f, t.Value);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        t.Run(0.25);
        Assert.Equal(5f, t.Value);
    }

    [Fact]
    public void GotoEvaluatesThereAndPlayingGoesOnFromThere()
    {
        using var t = new TweenTestWorld();
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 2f).SetEasing(Easing.Linear);

        tween.Goto(1.5f);
        Assert.Equal(7.5f, t.Value);

        t.Run(0.25);
        Assert.Equal(8.75f, t.Value);

        tween.Goto(0.5f);
        Assert.Equal(2.5f, t.Value);
    }

    [Fact]
    public void GotoTheEndCompletes()
    {
        using var t = new TweenTestWorld();
        var completed = 0;
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 2f).OnComplete(() => completed++);

        tween.Goto(5f);

        Assert.Equal(10f, t.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }
}
