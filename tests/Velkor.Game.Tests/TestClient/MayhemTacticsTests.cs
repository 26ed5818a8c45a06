/*
 * Checks the plan chosen from the own position, the rivals' positions and the zone's centre, where
 * a known zone outweighs any rival and having neither gives null.
 */
using System.Numerics;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class MayhemTacticsTests
{
    /// <summary>
    /// Seen from the origin these are 10, 5 and 6 away, so the second is the nearest without being
    /// first in the list.
    /// </summary>
    private static readonly Vector2[] Rivals = [new(10, 0), new(-3, 4), new(0, -6)];

    [Fact]
    public void Before_the_zone_shows_it_rams_the_nearest_rival() =>
        Assert.Equal(new DrivingPlan(new Vector2(-3, 4), DrivingStyle.Ram), MayhemTactics.Plan(Vector2.Zero, Rivals, zoneCentre: null));

    [Fact]
    public void Once_the_zone_shows_it_keeps_to_its_middle_whoever_is_around() =>
        Assert.Equal(new DrivingPlan(new Vector2(1, 2), DrivingStyle.KeepTo), MayhemTactics.Plan(Vector2.Zero, Rivals, new Vector2(1, 2)));

    [Fact]
    public void With_nobody_to_ram_and_no_zone_it_has_no_plan() =>
        Assert.Null(MayhemTactics.Plan(Vector2.Zero, [], zoneCentre: null));
}
