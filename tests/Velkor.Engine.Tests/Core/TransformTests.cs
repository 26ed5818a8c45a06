/*
 * Pins down the geometry of transforms and the sign conventions of rotations. Angles are in
 * degrees, forward is +Z and up is +Y, and a yaw of 90 turns forward to +X. Most expected values
 * are worked out by hand from these conventions, and float results are compared through Near,
 * which allows a small distance.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Parenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        using var f = new WorldFixture();
        var parent = f.World.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var kept = f.World.CreateObject("kept").Transform;
        kept.Position = new Vector3(10, 0, 5);
        var local = f.World.CreateObject("local").Transform;
        local.Position = new Vector3(0, 0, 1);

        // The world offset from the parent is (0, 0, 5). Undoing the yaw of 90 gives (-5, 0, 0),
        // and dividing by the scale of 2 gives the local position (-2.5, 0, 0). The local scale
        // becomes 1 / 2 so that the world size is kept.
        kept.SetParent(parent);
        // Here the local values stay and the world pose changes: (0, 0, 1) scaled by 2 and turned
        // by 90 is (2, 0, 0), which added to the parent's position gives (12, 0, 0).
        local.SetParent(parent, keepWorldPose: false);

        Near(new Vector3(10, 0, 5), kept.Position);
        Near(new Vector3(-2.5f, 0, 0), kept.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), kept.LocalScale);
        Near(new Vector3(0, 0, 1), local.LocalPosition);
        Near(new Vector3(12, 0, 0), local.Position);
        Assert.Equal([kept, local], parent.Children);
        Assert.Same(parent, local.Root);
    }

    [Fact]
    public void Point_and_direction_transforms_invert_each_other()
    {
        using var f = new WorldFixture();
        var t = f.World.CreateObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = Rotations.Euler(30, 45, 10);
        // Uneven scale together with a rotation makes order matter, so an inverse that undid the
        // steps in the wrong order would miss p.
        t.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.3f, -4, 2);

        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
        Near(p, t.InverseTransformVector(t.TransformVector(p)), 1e-3f);
        Near(t.Forward, t.TransformDirection(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 5)]
    [InlineData(10, 0, 270)]
    public void Euler_angles_round_trip_in_degrees(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        // Compares rotations instead of angles, since different angles can describe the same turn,
        // such as 350 and -10.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void Yaw_of_ninety_degrees_turns_forward_to_the_right()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        // Positive pitch tips forward downwards, towards -Y.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
    }

    [Fact]
    public void Look_at_and_rotate_around()
    {
        using var f = new WorldFixture();
        var t = f.World.CreateObject("cam").Transform;
        t.Position = new Vector3(0, 0, -10);
        t.LookAt(new Vector3(10, 0, -10), Vector3.UnitY);
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);

        // Turns both position and facing about the origin: (0, 0, -10) goes to (-10, 0, 0), and
        // the forward of +X goes to -Z.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);

        Near(new Vector3(-10, 0, 0), t.Position);
        Near(-Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Sibling_index_and_child_lookup()
    {
        using var f = new WorldFixture();
        var root = f.World.CreateObject("root").Transform;
        var a = f.World.CreateObject("a", root).Transform;
        var b = f.World.CreateObject("b", root).Transform;

        b.SiblingIndex = 0;

        Assert.Equal([b, a], root.Children);
        Assert.Same(a, root.Find("a"));
        Assert.Null(root.Find("missing"));
        // a is a child of root, so this would close a loop in the hierarchy and is refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }
}
