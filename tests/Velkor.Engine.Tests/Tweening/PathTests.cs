/*
 * Checks movement along curved paths, both through transform tweens and directly on
 * CatmullRomPath. The tween tests step a world and compare positions, with linear easing where
 * even speed matters; the direct ones query the path by fraction of its length or by point
 * parameter.
 */
using System.Numerics;
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class PathTests
{
    /// <summary>
    /// Leaves out the starting point: the path begins where the mover stands, here at the origin.
    /// </summary>
    private static readonly Vector3[] LTurn = [new(10, 0, 0), new(10, 0, 10)];

    [Fact]
    public void HalfTheTimeIsHalfTheWayAlongACurvedPath()
    {
        using var t = new TweenTestWorld();
        var mover = t.World.CreateObject("Mover").Transform;
        mover.TweenPath(LTurn, 2f).SetEasing(Easing.Linear);

        t.World.Step(0.1, 10);

        // The curve through (0,0,0), (10,0,0), (10,0,10) is symmetric about the plane x + z = 10,
        // so its arc-length midpoint lies on that plane.
        var p = mover.Position;
        Assert.Equal(10f, p.X + p.Z, 1);
        Assert.Equal(0f, p.Y, 4);
        // The midpoint of a straight line to the end, (5, 0, 5), also lies on that plane, so this
        // check is what proves the curve bends towards the corner.
        Assert.True(p.X > 5f && p.Z < 5f, $"midpoint {p} is not at the corner");
    }

    [Fact]
    public void EqualTimesCoverEqualDistances()
    {
        using var t = new TweenTestWorld();
        var mover = t.World.CreateObject("Mover").Transform;
        mover.TweenPath(LTurn, 2f).SetEasing(Easing.Linear);
        var steps = new List<float>();
        var last = mover.Position;

        for (var i = 0; i < 20; i++)
        {
            t.World.Step(0.1);
            steps.Add(Vector3.Distance(last, mover.Position));
            last = mover.Position;
        }

        var mean = steps.Average();
        // Compares straight-line distances between frames, which fall slightly short of the arc
        // where the path bends, hence the 5% margin.
        Assert.All(steps, d => Assert.InRange(d, mean * 0.95f, mean * 1.05f));
        Assert.Equal(new Vector3(10, 0, 10), mover.Position);
    }

    [Fact]
    public void ALocalPathRunsInTheParentsSpace()
    {
        using var t = new TweenTestWorld();
        var parent = t.World.CreateObject("Parent").Transform;
        parent.LocalPosition = new Vector3(100, 0, 0);
        var child = t.World.CreateObject("Child", parent).Transform;

        child.TweenLocalPath(LTurn, 1f);
        t.Run(1);

        Assert.Equal(new Vector3(10, 0, 10), child.LocalPosition);
        Assert.Equal(new Vector3(110, 0, 10), child.Position);
    }

    [Fact]
    public void AStraightPathIsWalkedEvenly()
    {
        var path = new CatmullRomPath([Vector3.Zero, new Vector3(4, 0, 0)], resolution: 4);

        // PointAt takes a fraction of the length, so 0.25 of 4 units is x = 1.
        Assert.Equal(4f, path.Length, 4);
        Assert.Equal(1f, path.PointAt(0.25f).X, 4);
        Assert.Equal(3f, path.PointAt(0.75f).X, 4);
    }

    [Fact]
    public void ThePathPassesThroughEveryPoint()
    {
        Vector3[] points = [Vector3.Zero, new(3, 1, 0), new(3, 4, 2), new(-1, 0, 5)];
        var path = new CatmullRomPath(points);

        for (var i = 0; i < points.Length; i++)
        {
            // Whole parameters land on the given points, so the index serves as the parameter.
            var p = path.PointAtParameter(i);
            Assert.True(Vector3.Distance(points[i], p) < 1e-4f, $"point {i}: {p}");
        }
    }
}
