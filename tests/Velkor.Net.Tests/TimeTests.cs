/*
 * Checks that clients with unequal latency arrive at the same server time, and that its
 * millisecond form wraps as an int.
 */
namespace Velkor.Net.Tests;

public class TimeTests
{
    [Fact]
    public void Two_clients_agree_on_shared_time_within_five_milliseconds()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var near = rig.InRoom("R", options: new RoomOptions());
        var far = rig.NewClient(latencySteps: 4);
        far.Connect("eu");
        rig.PumpUntil(() => far.IsConnectedAndReady);

        rig.Pump(500);

        Assert.InRange(Math.Abs(near.ServerTime - far.ServerTime), 0, 0.005);
        Assert.InRange(Math.Abs(near.ServerTime - rig.Server.ServerTime), 0, 0.005);
        Assert.InRange(Math.Abs(near.ServerTimestamp - far.ServerTimestamp), 0, 5);
        Assert.InRange(far.RoundTripTime, 70, 100);
    }

    /// <summary>
    /// 2147483.648 seconds are 2^31 milliseconds, one past int.MaxValue, and wrap to int.MinValue;
    /// 4294967.297 seconds are 2^32 + 1 milliseconds and wrap to 1.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1000)]
    [InlineData(2147483.647, int.MaxValue)]
    [InlineData(2147483.648, int.MinValue)]
    [InlineData(4294967.297, 1)]
    public void The_server_timestamp_is_wrapping_int32_milliseconds(double seconds, int expected) =>
        Assert.Equal(expected, ServerTimestamp.FromSeconds(seconds));
}
