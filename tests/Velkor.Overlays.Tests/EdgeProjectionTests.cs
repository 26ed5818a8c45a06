using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Overlays.Tests;

/// <summary>World points to the screen for HUD markers: in view where the camera shows them, otherwise on the edge towards them, behind the camera included.</summary>
public sealed class EdgeProjectionTests : IDisposable
{
    private const float Margin = 40;
    private static readonly Vector2 Screen = new(1920, 1080);

    private readonly World _world = new(new ManualTimeSource());
    private readonly Camera _camera;

    public EdgeProjectionTests()
    {
        _camera = _world.CreateObject("Camera").AddComponent<Camera>();
        _camera.Transform.SetPositionAndRotation(new Vector3(3, 4, -10), Rotations.Euler(10, 30, 0));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A point given in the camera's own axes: x right, y up, z ahead.</summary>
    private Vector3 Seen(float right, float up, float ahead) =>
        _camera.Transform.Position + _camera.Transform.Right * right + _camera.Transform.Up * up + _camera.Transform.Forward * ahead;

    public static TheoryData<float, float, float> InView() => new()
    {
        { 0, 0, 20 },
        { 4, 2, 25 },
        { -6, -3, 15 },
    };

    [Theory]
    [MemberData(nameof(InView))]
    public void A_point_in_view_goes_where_the_camera_draws_it(float right, float up, float ahead)
    {
        var world = Seen(right, up, ahead);

        var (point, onScreen, _) = EdgeProjection.Place(_camera, world, Screen, Margin);

        Assert.True(onScreen);
        var drawn = _camera.WorldToScreenPoint(world);
        Assert.Equal(drawn.X, point.X, 2);
        Assert.Equal(drawn.Y, point.Y, 2);
    }

    public static TheoryData<float, float, float, float, float, float> OutOfView() => new()
    {
        // Camera axes of the point; the edge pixel expected (NaN: anywhere along that edge); the arrow's angle in degrees.
        { 200, 0, 20, 1920 - Margin, 540, 0 },
        { -200, 0, 20, Margin, 540, 180 },
        { 0, 100, 20, 960, Margin, -90 },
        // Behind: never mirrored into view, and kept on its own side.
        { 0, -1, -20, 960, 1080 - Margin, 90 },
        { -5, 0, -20, Margin, 540, 180 },
        { 5, 0, -0.001f, 1920 - Margin, 540, 0 },
        // At the camera's own position: the bottom edge.
        { 0, 0, 0, 960, 1080 - Margin, 90 },
    };

    [Theory]
    [MemberData(nameof(OutOfView))]
    public void A_point_out_of_view_or_behind_waits_on_the_edge_in_its_direction(float right, float up, float ahead, float x, float y, float degrees)
    {
        var (point, onScreen, angle) = EdgeProjection.Place(_camera, Seen(right, up, ahead), Screen, Margin);

        Assert.False(onScreen);
        Assert.Equal(x, point.X, 1);
        Assert.Equal(y, point.Y, 1);
        // As a direction, so that 180° and -180° agree.
        var expected = degrees * Rotations.Deg2Rad;
        Assert.True(MathF.Abs(MathF.Cos(expected) - MathF.Cos(angle)) + MathF.Abs(MathF.Sin(expected) - MathF.Sin(angle)) < 1e-3f,
            $"the arrow points at {angle * Rotations.Rad2Deg}°, not {degrees}°");
    }

    [Fact]
    public void A_corner_point_is_held_inside_both_edges()
    {
        var (point, onScreen, angle) = EdgeProjection.Place(_camera, Seen(300, -300, 10), Screen, Margin);

        Assert.False(onScreen);
        Assert.InRange(point.X, Margin, Screen.X - Margin + 0.01f);
        Assert.InRange(point.Y, Margin, Screen.Y - Margin + 0.01f);
        Assert.True(point.X >= Screen.X - Margin - 0.01f || point.Y >= Screen.Y - Margin - 0.01f, $"{point} should touch the right or bottom edge");
        Assert.InRange(angle, 0, MathF.PI / 2);
    }

    [Fact]
    public void A_point_in_view_but_inside_the_margin_counts_as_off_screen()
    {
        // Just inside the right border of the picture.
        var world = _camera.ScreenToWorldPoint(new Vector3(1915, 540, 30));

        var (point, onScreen, _) = EdgeProjection.Place(_camera, world, Screen, Margin);

        Assert.False(onScreen);
        Assert.Equal(1920 - Margin, point.X, 1);
    }
}
