/*
 * Checks the tweens that act on a transform: local movement, rotation to a target, rotation by an
 * amount, and scale. Each test creates objects in a stepped world, starts a tween and reads the
 * transform back part-way or at the end. Rotations are compared as angles in degrees.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class TransformTweenTests
{
    [Fact]
    public void LocalMoveMovesInTheParentsSpace()
    {
        using var t = new TweenTestWorld();
        var parent = t.World.CreateObject("Parent").Transform;
        parent.LocalPosition = new Vector3(0, 5, 0);
        var child = t.World.CreateObject("Child", parent).Transform;

        child.TweenLocalMove(new Vector3(2, 0, 0), 1f).SetEasing(Easing.Linear);
        // Half-way gives local x = 1, and the parent's offset of 5 shows only in the world
        // position.
        t.Run(0.5);

        Assert.Equal(new Vector3(1, 0, 0), child.LocalPosition);
        Assert.Equal(new Vector3(1, 5, 0), child.Position);
    }

    [Fact]
    public void RotationTurnsToTheTarget()
    {
        using var t = new TweenTestWorld();
        var body = t.World.CreateObject("Body").Transform;
        var end = Rotations.Euler(0, 0, 90);

        body.TweenRotation(end, 1f);
        t.Run(1);

        // Measures the angle between the two because a quaternion and its negation stand for the
        // same rotation, so comparing components could fail wrongly.
        Assert.Equal(0f, Rotations.Angle(body.Rotation, end), 2);
    }

    [Fact]
    public void RotatingByAWholeTurnSpinsRightRound()
    {
        using var t = new TweenTestWorld();
        var body = t.World.CreateObject("Body").Transform;
        body.LocalRotation = Rotations.Euler(0, 30, 0);
        var start = body.LocalRotation;

        // A full turn ends on the rotation it began with, so blending between the two end
        // rotations would not move at all. Half-way must be 180° from the start, with yaw at 30 +
        // 180 = 210.
        var spin = body.TweenRotateBy(new Vector3(0, 360, 0), 1f).SetEasing(Easing.Linear);
        t.Run(0.5);
        Assert.Equal(180f, Rotations.Angle(start, body.LocalRotation), 1);
        Assert.Equal(210f, body.LocalEulerAngles.Y, 1);

        t.Run(0.5);
        Assert.Equal(0f, Rotations.Angle(start, body.LocalRotation), 1);
        Assert.False(spin.IsActive);
    }

    [Fact]
    public void RotatingByAddsToTheRotationAtTheStart()
    {
        using var t = new TweenTestWorld();
        var body = t.World.CreateObject("Body").Transform;
        body.LocalRotation = Rotations.Euler(0, 90, 0);

        body.TweenRotateBy(new Vector3(0, 45, 0), 1f).SetDelay(0.25f);
        // Covers the 0.25 s delay and the whole second of turning, ending at 90 + 45 = 135.
        t.Run(1.25);

        Assert.Equal(135f, body.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void ScaleTweensToItsEnd()
    {
        using var t = new TweenTestWorld();
        var body = t.World.CreateObject("Body").Transform;

        body.TweenLocalScale(new Vector3(2, 3, 4), 0.5f);
        t.Run(0.5);

        Assert.Equal(new Vector3(2, 3, 4), body.LocalScale);
    }
}
