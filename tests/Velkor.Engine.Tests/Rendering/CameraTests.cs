/*
 * Checks how a Camera is chosen, ordered, projected, rendered on request and copied. xUnit makes a
 * new instance of the class for each test, so each has its own World, whose frames advance only
 * through Step. Cameras are made through AddCamera, and the order of those calls is the scene
 * order that decides between equal candidates. Projection tests use pixels with the origin at the
 * top left and return the depth along the view in Z.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Tags the object as the main camera unless told otherwise, so a test that needs a camera Main
    /// must pass over has to say so.
    /// </summary>
    private Camera AddCamera(string name, string tag = Tags.MainCamera)
    {
        var obj = _world.CreateObject(name);
        obj.Tag = tag;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_tagged_one_on_an_active_object()
    {
        // Each of the first three cameras fails one condition alone, by tag, enabled state or
        // active object, and each comes before the expected one, so dropping any check would
        // return the wrong camera.
        AddCamera("untagged", Tags.Untagged);
        AddCamera("disabled").Enabled = false;
        AddCamera("inactive").Owner.SetActive(false);
        var main = AddCamera("main");
        AddCamera("second");

        Assert.Same(main, Camera.Main(_world));
        Assert.Same(main, _world.MainCamera());
    }

    [Fact]
    public void A_destroyed_main_camera_is_never_returned_and_the_next_one_takes_over()
    {
        var first = AddCamera("first");
        var second = AddCamera("second");
        Assert.Same(first, Camera.Main(_world));

        _world.Destroy(first.Owner);
        // The result is checked after a full frame, so this test says nothing about what Main
        // returns between Destroy and Step.
        _world.Step(0.02);

        Assert.Same(second, Camera.Main(_world));
        _world.Destroy(second.Owner);
        _world.Step(0.02);
        Assert.Null(Camera.Main(_world));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_then_scene_order()
    {
        var late = AddCamera("late");
        late.Depth = 5;
        var a = AddCamera("a");
        var b = AddCamera("b");
        AddCamera("off").Enabled = false;

        Assert.Equal([a, b, late], Camera.AllByDepth(_world));
    }

    [Fact]
    public void A_point_ahead_projects_to_the_screen_centre_at_its_depth()
    {
        var camera = AddCamera("cam");
        camera.Transform.Position = new Vector3(1, 2, 3);
        // A yaw of 90 degrees turns forward from +Z to +X, which puts the point 10 units straight
        // ahead. The expected centre of (960, 540) relies on a default screen of 1920 by 1080.
        camera.Transform.Rotation = Rotations.Euler(0, 90, 0);

        var screen = camera.WorldToScreenPoint(new Vector3(11, 2, 3));

        Assert.Equal(960f, screen.X, 2);
        Assert.Equal(540f, screen.Y, 2);
        Assert.Equal(10f, screen.Z, 3);
    }

    [Fact]
    public void Points_off_axis_land_where_the_field_of_view_says_with_y_growing_downwards()
    {
        var camera = AddCamera("cam");
        camera.FieldOfView = 90;
        _world.RenderSettings().SetScreenSize(800, 400);

        // At depth 10 a 90° vertical view spans ±10 up and down, and ±20 sideways (aspect 2).
        var upperRight = camera.WorldToScreenPoint(new Vector3(10, 5, 10));

        // X is 10 of 20, half of the way from the centre to the right edge: 400 + 0.5 * 400 = 600.
        // Y is 5 of 10 upwards, so it is subtracted: 200 - 0.5 * 200 = 100.
        Assert.Equal(600f, upperRight.X, 2);
        Assert.Equal(100f, upperRight.Y, 2);
    }

    [Fact]
    public void A_ray_through_a_pixel_passes_through_the_point_projected_there()
    {
        var camera = AddCamera("cam");
        camera.Transform.Position = new Vector3(-3, 4, 2);
        camera.Transform.Rotation = Rotations.Euler(20, -35, 0);
        var target = new Vector3(2, 1, 15);

        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var back = camera.ScreenToWorldPoint(screen);

        // Measuring from the ray's own origin keeps the check valid wherever on the line of sight
        // the ray starts.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        Assert.True(Vector3.Distance(target, back) < 1e-3f);
    }

    [Fact]
    public void Pixel_size_follows_the_target_texture_else_the_screen()
    {
        var camera = AddCamera("cam");
        _world.RenderSettings().SetScreenSize(1280, 720);
        Assert.Equal((1280, 720), (camera.PixelWidth, camera.PixelHeight));

        camera.TargetTexture = new RenderTexture("rt", 256, 128);

        Assert.Equal((256, 128), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(2f, camera.Aspect);
    }

    [Fact]
    public void Render_once_keeps_its_target_and_completes_headless_at_the_end_of_the_frame()
    {
        var camera = AddCamera("cam");
        var rt = new RenderTexture("frozen", 1920, 1080, hdr: true, depthBits: 24);
        camera.TargetTexture = rt;

        var request = camera.RenderOnce();
        // Both changes come before the frame ends, so the request must hold the texture it was
        // made with and be served although its camera is now disabled.
        camera.TargetTexture = null;
        camera.Enabled = false;

        Assert.NotNull(request);
        Assert.Same(rt, request.Target);
        Assert.False(request.IsDone);
        _world.Step(0.02);
        Assert.True(request.IsDone);
        Assert.Equal(1, rt.RenderCount);
        Assert.Empty(_world.RenderSettings().PendingRenderRequests);
    }

    [Fact]
    public void A_host_that_draws_takes_the_requests_and_completes_them()
    {
        var settings = _world.RenderSettings();
        settings.HostServesRenderRequests = true;
        var camera = AddCamera("cam");
        camera.TargetTexture = new RenderTexture("rt", 64, 64);
        var done = 0;
        camera.RenderOnce()!.Completed += _ => done++;

        _world.Step(0.02);
        // With the host flag set, the frame leaves the request open, and it is the caller who must
        // complete what it takes. The second Complete below must not raise the event again.
        var taken = settings.TakeRenderRequests();

        Assert.Single(taken);
        Assert.Equal(0, done);
        taken[0].Complete();
        taken[0].Complete();
        Assert.Equal(1, done);
    }

    [Fact]
    public void Copy_from_takes_the_settings_but_not_the_pose()
    {
        var source = AddCamera("source");
        source.FieldOfView = 42;
        source.NearClip = 0.5f;
        // The mask has one bit per layer, so with only the UI bit copied, DrawsLayer must refuse
        // the default layer.
        source.CullingMask = 1 << Layers.UI;
        source.ClearMode = CameraClearMode.Sky;
        source.Transform.Position = new Vector3(5, 5, 5);
        var copy = AddCamera("copy", Tags.Untagged);

        copy.CopyFrom(source);

        Assert.Equal((42f, 0.5f, 1 << Layers.UI, CameraClearMode.Sky), (copy.FieldOfView, copy.NearClip, copy.CullingMask, copy.ClearMode));
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.True(copy.DrawsLayer(Layers.UI));
        Assert.False(copy.DrawsLayer(Layers.Default));
    }
}
