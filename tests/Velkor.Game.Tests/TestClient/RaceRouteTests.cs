using System.Numerics;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class RaceRouteTests
{
    public static TheoryData<float> Lanes => new() { RaceRoute.LaneOf(1), RaceRoute.LaneOf(2), RaceRoute.LaneOf(3) };

    /// <summary>
    /// Followed from the grid, the line goes up through the upper gate, round the island and back
    /// down through it, down through the lower gate and back up, and up through the upper one
    /// again: inside the walls each time, on the asphalt and clear of the islands throughout.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lanes))]
    public void The_line_takes_the_gates_in_the_races_order_between_the_walls_and_round_the_islands(float lane)
    {
        var route = new RaceRoute(lane);
        var at = new Vector2(lane, FaceToFaceTrack.StartGridZ(0));
        route.Start(at, Vector2.UnitY);
        var crossings = new List<string>();

        for (var step = 0; step < 4000 && crossings.Count < 5; step++)
        {
            var target = route.Advance(at);
            var next = at + Vector2.Normalize(target - at) * 0.5f;
            foreach (var (z, name) in new[] { (FaceToFaceTrack.GateReach, "upper"), (-FaceToFaceTrack.GateReach, "lower") })
            {
                if ((at.Y - z) * (next.Y - z) > 0 || at.Y == z) continue;
                Assert.InRange(next.X, -FaceToFaceTrack.Width / 2 + 1.5f, FaceToFaceTrack.Width / 2 - 1.5f);
                crossings.Add($"{name} {(next.Y > at.Y ? "up" : "down")}");
            }
            foreach (var island in new[] { FaceToFaceTrack.PadReach, -FaceToFaceTrack.PadReach })
                Assert.True(Vector2.Distance(next, new Vector2(0, island)) > FaceToFaceTrack.IslandRadius + 2.5f, $"the line runs into the island at {next}");
            var onStraight = MathF.Abs(next.X) < FaceToFaceTrack.Width / 2 - 1 && MathF.Abs(next.Y) <= FaceToFaceTrack.PadReach;
            var onPad = Vector2.Distance(next, new Vector2(0, MathF.Sign(next.Y) * FaceToFaceTrack.PadReach)) < FaceToFaceTrack.PadRadius - 2;
            Assert.True(onStraight || onPad, $"the line leaves the asphalt at {next}");
            at = next;
        }

        Assert.Equal(["upper up", "upper down", "lower down", "lower up", "upper up"], crossings);
    }

    [Fact]
    public void A_car_set_down_on_the_straight_heads_for_the_end_it_faces()
    {
        var route = new RaceRoute();
        route.Start(new Vector2(0, FaceToFaceTrack.GateReach - 8), -Vector2.UnitY);
        Assert.True(route.Target.Y < -FaceToFaceTrack.GateReach + 10, $"facing down it heads for {route.Target}");
        route.Start(new Vector2(0, -FaceToFaceTrack.GateReach + 8), Vector2.UnitY);
        Assert.True(route.Target.Y > FaceToFaceTrack.GateReach - 10, $"facing up it heads for {route.Target}");
    }
}
