/*
 * Covers how the world's clock turns raw frame lengths into clamped, scaled and fixed-step time,
 * and how WallClockTimeSource turns wall time into seconds. The frame tests pass exact deltas to
 * World.Step, and FixedCounter records what a behaviour sees inside a fixed step. The wall clock
 * tests advance a fake time provider, so nothing here waits for real time.
 */
using Microsoft.Extensions.Time.Testing;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Core;

public sealed class ClockTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; private set; }

        public float SeenDelta { get; private set; }

        protected internal override void OnFixedStep()
        {
            Steps++;
            // Read inside the callback, where DeltaTime is expected to be the fixed 0.02 and not
            // the length of the frame.
            SeenDelta = World.Time.DeltaTime;
        }
    }

    [Fact]
    public void Frame_delta_is_clamped_to_a_third_of_a_second_and_scaled_while_unscaled_time_is_not()
    {
        using var f = new WorldFixture();
        f.World.Time.TimeScale = 0.5f;

        f.World.Step(2.0);

        var time = f.World.Time;
        // The clamp comes before the scale: 2 s is cut to 1/3 s, then halved to about 0.167.
        Assert.Equal(1f / 3f * 0.5f, time.DeltaTime, 5);
        Assert.Equal(2f, time.UnscaledDeltaTime, 5);
        Assert.Equal(2.0, time.UnscaledTime, 5);
        Assert.Equal(2.0, time.RealTimeSinceStartup, 5);
        Assert.Equal(1, time.FrameCount);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_frame_time_in_steps_of_twenty_milliseconds()
    {
        using var f = new WorldFixture();
        var counter = f.World.CreateObject("physics").AddComponent<FixedCounter>();

        f.World.Step(0.05);
        // 0.05 s holds two steps of 0.02 and leaves 0.01. The next frame adds to that, making 0.06
        // and three more steps.
        Assert.Equal(2, counter.Steps);
        f.World.Step(0.05);
        Assert.Equal(5, counter.Steps);
        Assert.Equal(0.02f, counter.SeenDelta, 5);

        f.World.Time.TimeScale = 0;
        f.World.Step(0.5);
        Assert.Equal(5, counter.Steps);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_step_that_is_not_positive_and_finite_is_refused(float step)
    {
        using var f = new WorldFixture();

        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.Time.FixedDeltaTime = step);
        // A refused value must leave the earlier setting in place.
        Assert.Equal(Clock.DefaultFixedDelta, f.World.Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(1, 0.5, 0.5)]
    [InlineData(1000, 0.5, 500)]
    [InlineData(0.25, 2, 0.5)]
    public void Wall_clock_time_moves_with_the_wall_at_its_rate(double rate, double wallSeconds, double expected)
    {
        var wall = new FakeTimeProvider();
        var source = new WallClockTimeSource(rate, wall);
        // Seconds counts from the creation of the source, not from the provider's own date.
        Assert.Equal(0, source.Seconds);

        wall.Advance(TimeSpan.FromSeconds(wallSeconds));

        Assert.Equal(expected, source.Seconds, 9);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_wall_clock_rate_that_is_not_positive_and_finite_is_refused(double rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new WallClockTimeSource(rate));
    }
}
