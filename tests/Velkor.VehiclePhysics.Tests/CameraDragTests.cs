/*
 * Checks how a camera that follows a target places itself, answers mouse drags and returns to
 * rest, by stepping a world by hand with scripted input. xUnit builds a new instance for each
 * test, so the constructor gives each one a fresh world, target and camera, and Dispose ends that
 * world. The tests set Target themselves, then run a frame so that the camera takes its place
 * before they drag or compare.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Input;
using Velkor.Engine.Time;

namespace Velkor.VehiclePhysics.Tests;

public sealed class CameraDragTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());
    private readonly ManualInputSource _input = new();
    private readonly SceneObject _target;
    private readonly CameraDrag _drag;

    public CameraDragTests()
    {
        _world.GetSystem<InputSystem>().Source = _input;
        _target = _world.CreateObject("Target");
        _target.Transform.Position = new Vector3(5, 0, 5);
        _drag = _world.CreateObject("Camera").AddComponent<CameraDrag>();
        // With no smoothing, one frame brings the camera to its place, so tests can compare
        // positions right after a single step.
        _drag.FollowSharpness = 0;
        _drag.Distance = 8;
        _drag.Height = 0;
        _drag.LookHeight = 1;
        _drag.Pitch = 0;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The point the camera orbits: one unit above the target, which must match the LookHeight of 1
    /// set in the constructor.
    /// </summary>
    private Vector3 Look => _target.Transform.Position + Vector3.UnitY;

    private void Frame() => _world.Step(1.0 / 60);

    /// <summary>
    /// Each input change gets its own frame. The pointer reaches its start with the button up, so
    /// that jump is not part of the drag; only the move by the given offset happens while the
    /// button is held.
    /// </summary>
    private void Drag(Vector2 by)
    {
        _input.MousePosition = new Vector2(400, 400);
        Frame();
        _input.SetMouseButton(MouseButton.Left, true);
        Frame();
        _input.MousePosition += by;
        Frame();
        _input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    [Fact]
    public void Without_a_target_it_does_nothing()
    {
        var start = new Vector3(1, 2, 3);
        _drag.Transform.Position = start;
        Drag(new Vector2(100, 50));
        Assert.Equal(start, _drag.Transform.Position);
        Assert.Equal(0f, _drag.Yaw);
    }

    [Fact]
    public void It_sits_behind_the_target_at_its_distance_looking_at_it()
    {
        _target.Transform.Rotation = Engine.Mathematics.Rotations.Euler(0, 90, 0);
        _drag.Target = _target.Transform;
        Frame();
        // A yaw of 90 degrees turns the target towards +X, so 8 behind the look point (5, 1, 5) is
        // (-3, 1, 5).
        AssertNear(Look - Vector3.UnitX * 8, _drag.Transform.Position);
        AssertNear(Vector3.UnitX, _drag.Transform.Forward);
    }

    [Fact]
    public void A_horizontal_drag_orbits_around_the_target_at_the_same_distance()
    {
        _drag.Target = _target.Transform;
        _drag.DragSpeed = 0.5f;
        Frame();
        // 180 pixels at 0.5 degrees each make 90 degrees.
        Drag(new Vector2(180, 0));
        Assert.Equal(90f, _drag.Yaw, 0.01f);
        AssertNear(Look - Vector3.UnitX * 8, _drag.Transform.Position);
    }

    [Fact]
    public void Pitch_stays_within_its_limits()
    {
        _drag.Target = _target.Transform;
        _drag.MaxPitch = 45;
        Frame();
        Drag(new Vector2(0, 5000));
        Assert.Equal(45f, _drag.Pitch);
        var offset = _drag.Transform.Position - Look;
        Assert.Equal(8, offset.Length(), 0.01f);
        // At 45 degrees and distance 8 the camera is about 5.66 above the look point.
        Assert.Equal(MathF.Sin(MathF.PI / 4) * 8, offset.Y, 0.01f);
    }

    [Fact]
    public void After_a_drag_it_swings_back_behind_the_target()
    {
        _drag.Target = _target.Transform;
        Frame();
        Drag(new Vector2(100, 0));
        Assert.NotEqual(0f, _drag.Yaw);
        // Steps through the return delay plus two seconds at 60 frames a second; the yaw must then
        // be exactly zero.
        _world.Step(1.0 / 60, (int)((_drag.ReturnDelay + 2) * 60));
        Assert.Equal(0f, _drag.Yaw);
    }

    [Fact]
    public void A_cleared_target_is_no_longer_followed()
    {
        _drag.Target = _target.Transform;
        Frame();
        var place = _drag.Transform.Position;
        _drag.Target = null;
        _target.Transform.Position += new Vector3(20, 0, 0);
        Frame();
        Assert.Equal(place, _drag.Transform.Position);
    }

    [Fact]
    public void Its_resting_pose_is_where_it_settles_behind_the_target()
    {
        _drag.Pitch = 20;
        _drag.Height = 0.5f;
        _target.Transform.Rotation = Engine.Mathematics.Rotations.Euler(0, 30, 0);
        _drag.Target = _target.Transform;
        Frame();

        var (position, rotation) = _drag.RestingPose();

        // The resting pose is relative to the target, so it is taken to world space before
        // comparing.
        AssertNear(_target.Transform.TransformPoint(position), _drag.Transform.Position);
        Assert.True(Quaternion.Dot(_target.Transform.Rotation * rotation, _drag.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Switched_back_on_it_starts_in_its_place_rather_than_where_it_was_left()
    {
        // Smoothing is on here, as without it one frame would reach the place from anywhere and
        // the test would prove nothing.
        _drag.FollowSharpness = 5;
        _drag.Target = _target.Transform;
        Frame();
        var place = _drag.Transform.Position;
        _drag.Owner.SetActive(false);
        _drag.Transform.Position += new Vector3(30, 10, 0);

        _drag.Owner.SetActive(true);
        Frame();

        AssertNear(place, _drag.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
