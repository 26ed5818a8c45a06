/*
 * Checks ConvexHull.Build, which writes the hull's corners into a caller's buffer and returns
 * their count, and DiscClipper.Clip, which cuts a convex outline to a disc around the origin. The
 * clipper approximates the disc with a set number of sides, so rim checks carry tolerances. The
 * tests share no state.
 */
using System.Numerics;

namespace Velkor.Overlays.Tests;

/// <summary>The plane geometry under the map: convex outlines of mesh corners, and cutting them to the round map.</summary>
public class OutlineGeometryTests
{
    [Fact]
    public void The_hull_keeps_the_outer_corners_counter_clockwise_and_drops_inner_and_edge_points()
    {
        Vector2[] points = [new(1, 1), new(0, 0), new(2, 0), new(1, 0), new(2, 2), new(0, 2), new(0.5f, 1.5f), new(2, 2)];
        var hull = new Vector2[points.Length + 1];

        var count = ConvexHull.Build(points, hull);

        // Only the first count slots hold the result. (1, 0) lies on the bottom edge, (1, 1) and
        // (0.5, 1.5) lie inside, and (2, 2) is given twice but kept once.
        Assert.Equal([new(0, 0), new(2, 0), new(2, 2), new(0, 2)], hull[..count]);
    }

    [Fact]
    public void A_piece_wholly_inside_the_disc_is_kept_as_it_is_and_one_outside_is_dropped()
    {
        var clipper = new DiscClipper();
        Vector2[] small = [new(-0.2f, -0.2f), new(0.2f, -0.2f), new(0.2f, 0.2f)];
        Vector2[] away = [new(2, 2), new(3, 2), new(3, 3), new(2, 3)];

        Assert.Equal(small, clipper.Clip(small, 1).ToArray());
        Assert.True(clipper.Clip(away, 1).IsEmpty);
    }

    [Fact]
    public void A_floor_larger_than_the_map_is_cut_to_the_disc()
    {
        var clipper = new DiscClipper(sides: 64);
        Vector2[] floor = [new(-5, -5), new(5, -5), new(5, 5), new(-5, 5)];

        var cut = clipper.Clip(floor, 0.8f).ToArray();

        Assert.All(cut, p => Assert.InRange(p.Length(), 0.79f, 0.8001f));
        var area = 0f;
        // Sums the triangles from the origin to each edge, half a cross product apiece; the modulo
        // closes the loop. The sum is positive only for counter-clockwise corners, so this checks
        // the winding too.
        for (var i = 0; i < cut.Length; i++) area += ConvexHull.Cross(Vector2.Zero, cut[i], cut[(i + 1) % cut.Length]) / 2;
        Assert.Equal(MathF.PI * 0.64f, area, 1);
    }

    [Fact]
    public void A_piece_across_the_rim_keeps_its_inner_part_only()
    {
        var clipper = new DiscClipper(sides: 128);
        // The right half of the plane from x = 0.5 out: a cap of the unit disc.
        Vector2[] strip = [new(0.5f, -3), new(3, -3), new(3, 3), new(0.5f, 3)];

        var cut = clipper.Clip(strip, 1).ToArray();

        Assert.All(cut, p => Assert.True(p.X >= 0.5f - 1e-5f && p.Length() <= 1 + 1e-5f, $"{p} lies outside the cap"));
        Assert.Contains(cut, p => Vector2.Distance(p, new Vector2(1, 0)) < 1e-3f);
        // The line x = 0.5 meets the unit circle where y² = 1 - 0.25.
        Assert.Contains(cut, p => Vector2.Distance(p, new Vector2(0.5f, MathF.Sqrt(0.75f))) < 1e-2f);
    }
}
