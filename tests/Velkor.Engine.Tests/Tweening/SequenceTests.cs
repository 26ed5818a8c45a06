using System.Numerics;
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    /// <summary>
    /// x: 0→10 over [0, 1], then (after a gap [2, 3]) 10→20 over [3, 4]; y: 0→5 joined over [0, 2];
    /// z: 0→1 inserted over [0.5, 1.5].
    /// </summary>
    private static TweenSequence BuildTimeline(World world, Func<Vector3> get, Action<Vector3> set)
    {
        ValueTween<float> Axis(Func<Vector3, float> read, Func<Vector3, float, Vector3> write, float end, float duration) =>
            Tween.To(world, () => read(get()), v => set(write(get(), v)), end, duration).SetEasing(Easing.Linear);

        return Tween.Sequence(world)
            .Append(Axis(p => p.X, (p, v) => p with { X = v }, 10f, 1f))
            .Join(Axis(p => p.Y, (p, v) => p with { Y = v }, 5f, 2f))
            .AppendInterval(1f)
            .Append(Axis(p => p.X, (p, v) => p with { X = v }, 20f, 1f))
            .Insert(0.5f, Axis(p => p.Z, (p, v) => p with { Z = v }, 1f, 1f));
    }

    [Theory]
    [InlineData(0.5, 5f, 1.25f, 0f)]
    [InlineData(1.0, 10f, 2.5f, 0.5f)]
    [InlineData(2.5, 10f, 5f, 1f)]
    [InlineData(3.5, 15f, 5f, 1f)]
    [InlineData(4.0, 20f, 5f, 1f)]
    public void PlacedTweensPlayAtTheirPlaceInTheTimeline(double time, float x, float y, float z)
    {
        using var t = new TweenTestWorld();
        var position = Vector3.Zero;
        var sequence = BuildTimeline(t.World, () => position, p => position = p);

        t.Run(time);

        Assert.Equal(4f, sequence.Duration);
        Assert.Equal(x, position.X, 4);
        Assert.Equal(y, position.Y, 4);
        Assert.Equal(z, position.Z, 4);
    }

    [Fact]
    public void TheSequenceCompletesAtItsLongestEnd()
    {
        using var t = new TweenTestWorld();
        var position = Vector3.Zero;
        var completed = 0;
        var sequence = BuildTimeline(t.World, () => position, p => position = p).OnComplete(() => completed++);

        t.Run(3.75);
        Assert.True(sequence.IsPlaying);
        t.Run(1);

        Assert.False(sequence.IsActive);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void CallbacksFireWhenTheirTimeIsCrossedOncePerLoop()
    {
        using var t = new TweenTestWorld();
        var fired = new List<string>();
        Tween.Sequence(t.World)
            .InsertCallback(0f, () => fired.Add("start"))
            .AppendInterval(1f)
            .AppendCallback(() => fired.Add("middle"))
            .AppendInterval(1f)
            .AppendCallback(() => fired.Add("end"))
            .SetLoops(2);

        t.Run(1.0);
        Assert.Equal(["start", "middle"], fired);

        t.Run(3.0);
        Assert.Equal(["start", "middle", "end", "start", "middle", "end"], fired);
    }

    [Fact]
    public void CallbacksFireOnlyOnTheForwardLegsOfAYoyo()
    {
        using var t = new TweenTestWorld();
        var fired = new List<string>();
        Tween.Sequence(t.World)
            .AppendInterval(0.5f)
            .AppendCallback(() => fired.Add("a"))
            .AppendInterval(0.5f)
            .SetLoops(3, LoopMode.Yoyo);

        t.Run(3);

        Assert.Equal(["a", "a"], fired);
    }

    [Fact]
    public void GotoSkipsCallbacksBeforeThePositionAndEvaluatesValuesThere()
    {
        using var t = new TweenTestWorld();
        var fired = new List<string>();
        var sequence = Tween.Sequence(t.World)
            .Append(Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 2f).SetEasing(Easing.Linear))
            .InsertCallback(0.5f, () => fired.Add("early"))
            .InsertCallback(1.5f, () => fired.Add("late"));

        sequence.Goto(1f);
        Assert.Equal(5f, t.Value, 4);
        Assert.Empty(fired);

        t.Run(0.75);
        Assert.Equal(["late"], fired);
        Assert.Equal(8.75f, t.Value, 4);
    }

    [Fact]
    public void LaterTweensStartFromWhereEarlierOnesLeftTheValue()
    {
        using var t = new TweenTestWorld();
        Tween.Sequence(t.World)
            .Append(Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear))
            .Append(Tween.To(t.World, () => t.Value, v => t.Value = v, 20f, 1f).SetEasing(Easing.Linear));

        t.Run(1.5);

        Assert.Equal(15f, t.Value, 4);
    }

    [Theory]
    [InlineData(LoopMode.Restart, 2.0, 0f)]
    [InlineData(LoopMode.Restart, 2.5, 5f)]
    [InlineData(LoopMode.Yoyo, 2.0, 20f)]
    [InlineData(LoopMode.Yoyo, 2.5, 15f)]
    [InlineData(LoopMode.Yoyo, 3.5, 5f)]
    [InlineData(LoopMode.Yoyo, 4.0, 0f)]
    [InlineData(LoopMode.Restart, 4.5, 5f)]
    public void LoopingSequencesRewindTheirTweens(LoopMode mode, double time, float expected)
    {
        using var t = new TweenTestWorld();
        Tween.Sequence(t.World)
            .Append(Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear))
            .Append(Tween.To(t.World, () => t.Value, v => t.Value = v, 20f, 1f).SetEasing(Easing.Linear))
            .SetLoops(3, mode);

        t.Run(time);

        Assert.Equal(expected, t.Value, 4);
    }

    [Fact]
    public void SequencesNestAndRespectDelaysOfWhatTheyHold()
    {
        using var t = new TweenTestWorld();
        var inner = Tween.Sequence(t.World)
            .Append(Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear).SetDelay(0.5f));
        var outer = Tween.Sequence(t.World).AppendInterval(1f).Append(inner);

        t.Run(1.25);
        Assert.Equal(0f, t.Value);

        t.Run(0.75);
        Assert.Equal(5f, t.Value, 4);
        Assert.Equal(2.5f, outer.Duration);
    }

    [Fact]
    public void ASequenceCanBeDelayedAsAWhole()
    {
        using var t = new TweenTestWorld();
        Tween.Sequence(t.World)
            .Append(Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear))
            .SetDelay(1f);

        t.Run(1.5);

        Assert.Equal(5f, t.Value, 4);
    }

    [Fact]
    public void KillingASequenceKillsWhatItHolds()
    {
        using var t = new TweenTestWorld();
        var held = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f);
        var sequence = Tween.Sequence(t.World).Append(held);
        t.Run(0.25);

        sequence.Kill();

        Assert.False(held.IsActive);
    }

    [Fact]
    public void PlacementMistakesAreRefused()
    {
        using var t = new TweenTestWorld();
        using var other = new TweenTestWorld();
        var sequence = Tween.Sequence(t.World);
        var placed = Tween.To(t.World, () => 0f, _ => { }, 1f, 1f);
        sequence.Append(placed);

        Assert.Throws<ArgumentException>(() => sequence.Append(placed));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        Assert.Throws<ArgumentException>(() => sequence.Append(Tween.To(t.World, () => 0f, _ => { }, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => sequence.Append(Tween.To(other.World, () => 0f, _ => { }, 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => placed.SetDelay(1f));
    }

    [Fact]
    public void AFailingCallbackKillsTheSequence()
    {
        using var t = new TweenTestWorld();
        using var log = Logging.LogCapture.Start();
        var sequence = Tween.Sequence(t.World)
            .AppendInterval(0.25f)
            .AppendCallback(() => throw new InvalidOperationException("callback failed"))
            .AppendInterval(1f);

        t.Run(0.5);

        Assert.False(sequence.IsActive);
        Assert.Equal(["InvalidOperationException in a tween: callback failed"], log.Messages(Logging.LogLevel.Exception));
    }
}
