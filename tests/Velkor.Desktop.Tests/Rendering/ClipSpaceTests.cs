/*
 * Checks the matrix from ClipSpace.ViewProjection against the engine camera's own projection and
 * against values worked out by hand. Each test builds a world, gets a camera from CreateCamera,
 * and sends a world-space point through OpenGlPixel, which repeats the GPU's fixed steps on the
 * CPU. No window or graphics context is involved.
 */
using System.Numerics;
using Velkor.Desktop.Rendering;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Desktop.Tests.Rendering;

/// <summary>The GPU matrices must put every point on the pixel the engine's camera predicts.</summary>
public class ClipSpaceTests
{
    /// <summary>
    /// Each row holds the camera's position, Euler angles, field of view, screen width and height,
    /// and a point in the camera's local space.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int, Vector3> Views => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero, 60, 640, 360, new Vector3(1.5f, 1.5f, 8.5f) },
        { new Vector3(0, 6, -14), new Vector3(0, 30, 0), 60, 1280, 720, new Vector3(-3, 0.5f, 2) },
        { new Vector3(5, 2, 5), new Vector3(10, 225, 0), 75, 800, 600, new Vector3(0.2f, -1, 3f) },
        { new Vector3(-3, 20, 0), new Vector3(89, 0, 0), 30, 1920, 1080, new Vector3(-1, 0, 2.5f) },
        { new Vector3(1, 1, 1), new Vector3(-20, 90, 15), 100, 300, 900, new Vector3(6, 2, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Points_land_on_the_pixel_the_engine_camera_predicts(Vector3 position, Vector3 euler, float fov, int width, int height, Vector3 point)
    {
        using var world = new World(new ManualTimeSource());
        world.GetSystem<RenderSettings>().SetScreenSize(width, height);
        var camera = CreateCamera(world, position, euler, fov);
        // Because the point is local to the camera, its positive z keeps it in front whatever the
        // rotation.
        var target = camera.Transform.TransformPoint(point);

        var predicted = camera.WorldToScreenPoint(target);
        // Without the cast, 640 / 360 would be an integer division and give an aspect of 1 instead
        // of about 1.78.
        var drawn = OpenGlPixel(ClipSpace.ViewProjection(camera, (float)width / height), target, width, height);

        Assert.True(predicted.Z > camera.NearClip, "the test point must be in front of the camera");
        Assert.Equal(predicted.X, drawn.X, 0.01f);
        Assert.Equal(predicted.Y, drawn.Y, 0.01f);
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        using var world = new World(new ManualTimeSource());
        var camera = CreateCamera(world, new Vector3(2, 3, 4), new Vector3(10, 40, 0), 60);
        camera.NearClip = 0.5f;
        camera.FarClip = 200;
        var matrix = ClipSpace.ViewProjection(camera, camera.Aspect);
        var forward = camera.Transform.Forward;
        var eye = camera.Transform.Position;

        Assert.Equal(-1, OpenGlPixel(matrix, eye + forward * 0.5f, 100, 100).Z, 1e-4f);
        Assert.Equal(1, OpenGlPixel(matrix, eye + forward * 200, 100, 100).Z, 1e-4f);
        // Perspective depth is not linear: 20 units out, a tenth of the way to the far plane,
        // already lands near 0.955. Only the range is checked here.
        var middle = OpenGlPixel(matrix, eye + forward * 20, 100, 100).Z;
        Assert.InRange(middle, -1, 1);
    }

    [Fact]
    public void A_target_of_another_shape_keeps_the_vertical_view_and_widens_the_horizontal_one()
    {
        using var world = new World(new ManualTimeSource());
        world.GetSystem<RenderSettings>().SetScreenSize(1600, 900);
        var camera = CreateCamera(world, Vector3.Zero, Vector3.Zero, 60);
        // Half of the 60° view is 30°, and tan 30° * 10 is about 5.77, the top edge of the view at
        // depth 10. With an aspect of 1 the right edge is equally far, so the point must land in
        // the top-right corner, (512, 0). Had the camera's own 16:9 aspect been used, X would be
        // 400.
        var edge = new Vector3(MathF.Tan(MathF.PI / 6) * 10, MathF.Tan(MathF.PI / 6) * 10, 10);

        var square = OpenGlPixel(ClipSpace.ViewProjection(camera, 1), edge, 512, 512);

        Assert.Equal(512, square.X, 0.01f);
        Assert.Equal(0, square.Y, 0.01f);
    }

    /// <summary>
    /// What OpenGL does with a clip-space point: divide by w, then map to the viewport. Pixels are
    /// counted from the top-left (as the screenshot reads); z is the depth in -1..1.
    /// </summary>
    private static Vector3 OpenGlPixel(Matrix4x4 viewProjection, Vector3 world, int width, int height)
    {
        // Vector4.Transform treats the point as a row vector, so the matrix must apply the view
        // first and the projection second.
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // Y is flipped because clip space points up while rows count down: ndc.Y of 1 gives row 0,
        // and -1 gives the full height.
        return new Vector3((ndc.X + 1) * 0.5f * width, (1 - ndc.Y) * 0.5f * height, ndc.Z);
    }

    private static Camera CreateCamera(World world, Vector3 position, Vector3 euler, float fov)
    {
        var obj = world.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }
}
