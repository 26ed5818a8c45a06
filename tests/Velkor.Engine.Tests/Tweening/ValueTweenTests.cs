using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class ValueTweenTests
{
    /// <summary>
    /// A linear one-second tween of each kind of value, by name: it starts the tween in the
    /// world and gives a reader of the value's components (for a rotation, its angles in
    /// degrees from the start and to the end).
    /// </summary>
    private static readonly Dictionary<string, Func<TweenTestWorld, (Tween Tween, Func<float[]> Read)>> Kinds = new()
    {
        ["float 2→10"] = t =>
        {
            t.Value = 2f;
            return (Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 1f).SetEasing(Easing.Linear), () => [t.Value]);
        },
        ["int 0→10"] = t =>
        {
            var value = 0;
            return (Tween.To(t.World, () => value, v => value = v, 10, 1f).SetEasing(Easing.Linear), () => [value]);
        },
        ["Vector2 (0, 10)→(4, 20)"] = t =>
        {
            var size = new Vector2(0, 10);
            return (Tween.To(t.World, () => size, v => size = v, new Vector2(4, 20), 1f).SetEasing(Easing.Linear), () => [size.X, size.Y]);
        },
        ["colour (1, 1, 1, 0)→(0, 0.5, 1, 1)"] = t =>
        {
            var colour = new Vector4(1, 1, 1, 0);
            return (Tween.To(t.World, () => colour, v => colour = v, new Vector4(0, 0.5f, 1, 1), 1f).SetEasing(Easing.Linear),
                () => [colour.X, colour.Y, colour.Z, colour.W]);
        },
        ["rotation by 90° of yaw"] = t =>
        {
            var rotation = Quaternion.Identity;
            var end = Rotations.Euler(0, 90, 0);
            return (Tween.To(t.World, () => rotation, v => rotation = v, end, 1f).SetEasing(Easing.Linear),
                () => [Rotations.Angle(Quaternion.Identity, rotation), Rotations.Angle(rotation, end)]);
        },
    };

    /// <summary>Kind, time run, the components then, their tolerance, and whether the tween is still playing.</summary>
    public static TheoryData<string, double, float[], float, bool> Blends => new()
    {
        { "float 2→10", 0.5, [6f], 1e-4f, true },
        { "float 2→10", 1.0, [10f], 0f, false },
        // An integer rounds to the nearest step.
        { "int 0→10", 0.25, [3f], 0f, true },
        { "int 0→10", 0.5, [5f], 0f, true },
        { "int 0→10", 1.0, [10f], 0f, false },
        // Vectors and colours blend per component.
        { "Vector2 (0, 10)→(4, 20)", 0.5, [2f, 15f], 0f, true },
        { "colour (1, 1, 1, 0)→(0, 0.5, 1, 1)", 0.5, [0.5f, 0.75f, 1f, 0.5f], 0f, true },
        // A rotation turns along the shorter arc.
        { "rotation by 90° of yaw", 0.5, [45f, 45f], 0.01f, true },
        { "rotation by 90° of yaw", 1.0, [90f, 0f], 0.01f, false },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void AValueMovesFromItsValueAtStartToTheEnd(string kind, double time, float[] expected, float tolerance, bool playing)
    {
        using var t = new TweenTestWorld();
        var (tween, read) = Kinds[kind](t);

        t.Run(time);

        var actual = read();
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], tolerance);
        Assert.Equal(playing, tween.IsPlaying);
        Assert.Equal(playing, tween.IsActive);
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
            .OnUpdate(() => seen.Add(FormattableString.Invariant($"update {t.Value}")))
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

    /// <summary>Time played first, where to go, the value there, whether that completes, and the value a quarter second later.</summary>
    public static TheoryData<double, float, float, bool, float> Gotos => new()
    {
        { 0, 1.5f, 7.5f, false, 8.75f },
        // Going back after playing past the position.
        { 1.75, 0.5f, 2.5f, false, 3.75f },
        // Going to the end, or past it, completes.
        { 0, 2f, 10f, true, 10f },
        { 0.5, 5f, 10f, true, 10f },
    };

    [Theory]
    [MemberData(nameof(Gotos))]
    public void GotoEvaluatesThereAndPlayingGoesOnFromThere(double playedFirst, float position, float there, bool completes, float later)
    {
        using var t = new TweenTestWorld();
        var completed = 0;
        var tween = Tween.To(t.World, () => t.Value, v => t.Value = v, 10f, 2f).SetEasing(Easing.Linear).OnComplete(() => completed++);
        t.Run(playedFirst);

        tween.Goto(position);
        Assert.Equal(there, t.Value);
        Assert.Equal(completes ? 1 : 0, completed);
        Assert.Equal(!completes, tween.IsActive);

        t.Run(0.25);
        Assert.Equal(later, t.Value);
        Assert.Equal(completes ? 1 : 0, completed);
    }
}
