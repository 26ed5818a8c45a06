/*
 * Checks how AutopilotGoal is read from command-line text and which target each kind of goal picks
 * from a position and a list of other vehicles.
 */
using System.Numerics;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class AutopilotGoalTests
{
    /// <summary>
    /// A null goal marks text that must be refused. NaN and Infinity are refused although they are
    /// float values, while exponents are accepted: -1e1 gives -10.
    /// </summary>
    public static TheoryData<string, AutopilotGoal?> Texts => new()
    {
        { "nearest", AutopilotGoal.Nearest },
        { "mayhem", AutopilotGoal.Mayhem },
        { "point:12.5,-3", AutopilotGoal.At(12.5f, -3) },
        { "point:-1e1,0", AutopilotGoal.At(-10, 0) },
        { "point:1", null },
        { "point:1,2,3", null },
        { "point:a,b", null },
        { "point:NaN,1", null },
        { "point:1,Infinity", null },
        { "near", null },
        { "12,3", null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_a_point_the_nearest_vehicle_or_a_Mayhem_round(string text, AutopilotGoal? expected)
    {
        var parsed = AutopilotGoal.TryParse(text, out var goal);

        Assert.Equal(expected is not null, parsed);
        // For refused text only the false result matters; the out value is not examined.
        if (expected is { } wanted) Assert.Equal(wanted, goal);
    }

    [Fact]
    public void A_point_is_the_target_whatever_vehicles_are_around()
    {
        Assert.Equal(new Vector2(5, 6), AutopilotGoal.At(5, 6).TargetFrom(Vector2.Zero, [new Vector2(1, 1)]));
    }

    [Fact]
    public void The_nearest_goal_picks_the_closest_vehicle_and_without_one_has_no_target()
    {
        Vector2[] others = [new(10, 0), new(-3, 4), new(0, -6)];

        // From the origin the distances are 10, 5 and 6, so the second wins; from (9, 0) the first
        // is only 1 away.
        Assert.Equal(new Vector2(-3, 4), AutopilotGoal.Nearest.TargetFrom(Vector2.Zero, others));
        Assert.Equal(new Vector2(10, 0), AutopilotGoal.Nearest.TargetFrom(new Vector2(9, 0), others));
        Assert.Null(AutopilotGoal.Nearest.TargetFrom(Vector2.Zero, []));
    }
}
