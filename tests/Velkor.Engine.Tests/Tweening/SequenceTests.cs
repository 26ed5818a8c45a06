/*
 * Checks how a sequence lays tweens, gaps and callbacks on one timeline and plays them as a unit.
 * Most tests build a sequence, run the world for a set time and compare the values written or the
 * callbacks recorded with what the timeline gives at that moment. The shape tables hold builders
 * keyed by a descriptive name, which the case tables repeat, so a name must be changed in both.
 * Linear easing keeps the expected values simple proportions of the elapsed time.
 */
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
        // Reads the whole vector afresh on each write and replaces a single component, so tweens
        // that overlap in time do not undo each other's axes.
        ValueTween<float> Axis(Func<Vector3, float> read, Func<Vector3, float, Vector3> write, float end, float duration) =>
            Tween.To(world, () => read(get()), v => set(write(get(), v)), end, duration).SetEasing(Easing.Linear);

        // The end of the timeline moves as items are placed: Append takes it to 1, Join starts at
        // 0 beside that tween and takes it to 2, the interval to 3 and the second Append to 4.
        // Insert uses an absolute time and ends at 1.5, so it leaves the end at 4.
        return Tween.Sequence(world)
            .Append(Axis(p => p.X, (p, v) => p with { X = v }, 10f, 1f))
            .Join(Axis(p => p.Y, (p, v) => p with { Y = v }, 5f, 2f))
            .AppendInterval(1f)
            .Append(Axis(p => p.X, (p, v) => p with { X = v }, 20f, 1f))
            .Insert(0.5f, Axis(p => p.Z, (p, v) => p with { Z = v }, 1f, 1f));
    }

    /// <summary>
    /// At 1.0 the joined y tween is half done (2.5) and z, started at 0.5, is half done too (0.5).
    /// At 2.5 the timeline is inside the gap, so each axis holds the end value of its last tween.
    /// </summary>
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

        // By 3.75 the y and z tweens are over, but the last x tween runs until 4, so the sequence
        // must still be playing. The next second passes that end and leaves time for a wrong
        // second completion to show.
        t.Run(3.75);
        Assert.True(sequence.IsPlaying);
        t.Run(1);

        Assert.False(sequence.IsActive);
        Assert.Equal(1, completed);
    }

    /// <summary>Sequences of callbacks between intervals, by name.</summary>
    private static readonly Dictionary<string, Func<World, List<string>, TweenSequence>> CallbackShapes = new()
    {
        ["start, 1 s, middle, 1 s, end; twice"] = (world, fired) => Tween.Sequence(world)
            .InsertCallback(0f, () => fired.Add("start"))
            .AppendInterval(1f)
            .AppendCallback(() => fired.Add("middle"))
            .AppendInterval(1f)
            .AppendCallback(() => fired.Add("end"))
            .SetLoops(2),
        ["0.5 s, a, 0.5 s; three yoyo legs"] = (world, fired) => Tween.Sequence(world)
            .AppendInterval(0.5f)
            .AppendCallback(() => fired.Add("a"))
            .AppendInterval(0.5f)
            .SetLoops(3, LoopMode.Yoyo),
    };

    public static TheoryData<string, double, string[]> CallbackCases => new()
    {
        { "start, 1 s, middle, 1 s, end; twice", 1.0, ["start", "middle"] },
        { "start, 1 s, middle, 1 s, end; twice", 4.0, ["start", "middle", "end", "start", "middle", "end"] },
        // Only the forward legs cross a callback.
        { "0.5 s, a, 0.5 s; three yoyo legs", 3.0, ["a", "a"] },
    };

    /// <summary>
    /// A time that lands exactly on a callback counts as crossed: "middle" fires in a run of 1.0 s.
    /// Where two loops meet, at 2.0 s, the "end" of the first comes before the "start" of the
    /// second. The yoyo shape crosses its callback forwards at 0.5 s and 2.5 s, and backwards at
    /// 1.5 s without firing.
    /// </summary>
    [Theory]
    [MemberData(nameof(CallbackCases))]
    public void CallbacksFireWhenTheirTimeIsCrossedForwardOncePerLoop(string shape, double time, string[] expected)
    {
        using var t = new TweenTestWorld();
        var fired = new List<string>();
        CallbackShapes[shape](t.World, fired);

        t.Run(time);

        Assert.Equal(expected, fired);
    }

    [Fact]
    public void GotoSkipsCallbacksBeforeThePositionAndEvaluatesValuesThere()
    {
        using var t = new TweenTestWorld();
        var fired = new List<string>();
        var sequence = Tween.Sequence(t.World)
            .Append(Linear(t, 10f, 2f))
            .InsertCallback(0.5f, () => fired.Add("early"))
            .InsertCallback(1.5f, () => fired.Add("late"));

        // Jumps before any frame has run, so the tween must take its start value here: half of 2 s
        // gives 5. The callback at 0.5 s lies behind the new position and stays silent for the
        // rest of the run.
        sequence.Goto(1f);
        Assert.Equal(5f, t.Value, 4);
        Assert.Empty(fired);

        // Moves from 1 to 1.75, across the callback at 1.5; the value is then 10 * 1.75 / 2 =
        // 8.75.
        t.Run(0.75);
        Assert.Equal(["late"], fired);
        Assert.Equal(8.75f, t.Value, 4);
    }

    /// <summary>Sequences of linear tweens of <see cref="TweenTestWorld.Value"/>, by name.</summary>
    private static readonly Dictionary<string, Func<TweenTestWorld, TweenSequence>> ValueShapes = new()
    {
        ["0→10 in 1 s, then →20 in 1 s"] = t => Tween.Sequence(t.World).Append(Linear(t, 10f, 1f)).Append(Linear(t, 20f, 1f)),
        ["0→10 in 1 s, then →20 in 1 s; three restarts"] = t => Tween.Sequence(t.World).Append(Linear(t, 10f, 1f)).Append(Linear(t, 20f, 1f)).SetLoops(3, LoopMode.Restart),
        ["0→10 in 1 s, then →20 in 1 s; three yoyo legs"] = t => Tween.Sequence(t.World).Append(Linear(t, 10f, 1f)).Append(Linear(t, 20f, 1f)).SetLoops(3, LoopMode.Yoyo),
        ["1 s, then a sequence holding 0→10 in 1 s delayed by 0.5 s"] = t => Tween.Sequence(t.World)
            .AppendInterval(1f)
            .Append(Tween.Sequence(t.World).Append(Linear(t, 10f, 1f).SetDelay(0.5f))),
        ["0→10 in 1 s, the whole delayed by 1 s"] = t => Tween.Sequence(t.World).Append(Linear(t, 10f, 1f)).SetDelay(1f),
    };

    /// <summary>Shape, time run, the value then, and the length of one loop.</summary>
    public static TheoryData<string, double, float, float> ValueCases => new()
    {
        // Later tweens start from where earlier ones left the value.
        { "0→10 in 1 s, then →20 in 1 s", 1.5, 15f, 2f },
        // Looping sequences rewind their tweens.
        { "0→10 in 1 s, then →20 in 1 s; three restarts", 2.0, 0f, 2f },
        { "0→10 in 1 s, then →20 in 1 s; three restarts", 2.5, 5f, 2f },
        { "0→10 in 1 s, then →20 in 1 s; three restarts", 4.5, 5f, 2f },
        { "0→10 in 1 s, then →20 in 1 s; three yoyo legs", 2.0, 20f, 2f },
        { "0→10 in 1 s, then →20 in 1 s; three yoyo legs", 2.5, 15f, 2f },
        { "0→10 in 1 s, then →20 in 1 s; three yoyo legs", 3.5, 5f, 2f },
        { "0→10 in 1 s, then →20 in 1 s; three yoyo legs", 4.0, 0f, 2f },
        // Sequences nest and respect the delays of what they hold.
        { "1 s, then a sequence holding 0→10 in 1 s delayed by 0.5 s", 1.25, 0f, 2.5f },
        { "1 s, then a sequence holding 0→10 in 1 s delayed by 0.5 s", 2.0, 5f, 2.5f },
        // A sequence can be delayed as a whole.
        { "0→10 in 1 s, the whole delayed by 1 s", 1.5, 5f, 1f },
    };

    /// <summary>
    /// On a loop boundary a restarting sequence already shows the start of the next loop (0 at 2.0
    /// s), while a yoyo one is at its turning point (20). Going back, 3.5 s is 1.5 s into the
    /// second leg, which is 0.5 s into the first tween, so 5. A delay on a held tween counts in the
    /// length (1 + 0.5 + 1 = 2.5), but a delay on the outer sequence does not (1).
    /// </summary>
    [Theory]
    [MemberData(nameof(ValueCases))]
    public void ASequenceGivesTheValueOfWhatItHoldsAtEachTime(string shape, double time, float expected, float loopLength)
    {
        using var t = new TweenTestWorld();
        var sequence = ValueShapes[shape](t);

        t.Run(time);

        Assert.Equal(expected, t.Value, 4);
        Assert.Equal(loopLength, sequence.Duration);
    }

    [Fact]
    public void KillingASequenceKillsWhatItHolds()
    {
        using var t = new TweenTestWorld();
        var held = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f);
        var sequence = Tween.Sequence(t.World).Append(held);
        // Gets the held tween under way but not finished, so that only the kill can explain its
        // being inactive.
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
        // This first placement is valid and sets up two of the refusals below: placing the same
        // tween twice and changing its delay once it is placed.
        sequence.Append(placed);

        Assert.Throws<ArgumentException>(() => sequence.Append(placed));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        // An endless tween has no finite length, so nothing could be appended after it.
        Assert.Throws<ArgumentException>(() => sequence.Append(Tween.To(t.World, () => 0f, _ => { }, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => sequence.Append(Tween.To(other.World, () => 0f, _ => { }, 1f, 1f)));
        // Assert.Throws matches the exact type: a bad argument to Append gives ArgumentException,
        // while a change that the tween's state forbids gives InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() => placed.SetDelay(1f));
    }

    [Fact]
    public void AFailingCallbackKillsTheSequence()
    {
        using var t = new TweenTestWorld();
        // The test world fails a test on errors it did not expect, so the logged exception has to
        // be announced. Declared after t, this capture is disposed before it.
        using var log = Logging.LogCapture.ExpectErrors();
        var sequence = Tween.Sequence(t.World)
            .AppendInterval(0.25f)
            .AppendCallback(() => throw new InvalidOperationException("callback failed"))
            .AppendInterval(1f);

        // The callback is due at 0.25 s and the trailing interval would keep the sequence going
        // until 1.25 s, so being inactive at 0.5 s comes from the failure and not from a normal
        // end.
        t.Run(0.5);

        Assert.False(sequence.IsActive);
        Assert.Equal(["InvalidOperationException in a tween: callback failed"], log.Messages(Logging.LogLevel.Exception));
    }

    /// <summary>
    /// The end is an absolute value and the start is whatever t.Value holds when the tween begins,
    /// which lets a second one carry on from the first.
    /// </summary>
    private static ValueTween<float> Linear(TweenTestWorld t, float end, float duration) =>
        Tween.To(t.World, () => t.Value, v => t.Value = v, end, duration).SetEasing(Easing.Linear);
}
