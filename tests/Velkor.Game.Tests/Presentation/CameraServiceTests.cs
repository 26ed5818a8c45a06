/*
 * Tests CameraService, which holds the current camera's transform in static state and refreshes it
 * when LocalEvents announces a camera change. StartedWorld builds a world whose scene has one main
 * camera, and the tests then raise the event by hand. Because both the service and the event
 * outlive a world, one test starts two worlds in a row to check that nothing carries over.
 */
using System.Reflection;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Game.Tests.Presentation;

public sealed class CameraServiceTests
{
    private const string Scene = "Scene";

    [Fact]
    public void It_names_the_main_camera_as_of_the_last_change_and_nothing_once_that_camera_is_gone()
    {
        using var world = StartedWorld(out var first);
        // Starting the world is not enough: a main camera exists, but no change has been
        // announced.
        Assert.Null(CameraService.CurrentCameraTransform);

        LocalEvents.RaiseCameraChanged();
        Assert.Same(first.Transform, CameraService.CurrentCameraTransform);

        // Another camera takes over without an announcement: the service still names the first.
        first.Enabled = false;
        var second = AddMainCamera(world, "Second");
        Assert.Same(first.Transform, CameraService.CurrentCameraTransform);
        LocalEvents.RaiseCameraChanged();
        Assert.Same(second.Transform, CameraService.CurrentCameraTransform);

        world.Destroy(second.Owner);
        // The step lets the destruction take effect before the service is read.
        world.Step(0.02);
        Assert.Null(CameraService.CurrentCameraTransform);

        // The first camera is disabled and the second destroyed, so this announcement finds no
        // main camera.
        LocalEvents.RaiseCameraChanged();
        Assert.Null(CameraService.CurrentCameraTransform);
    }

    [Fact]
    public void Each_world_that_starts_begins_with_none_and_one_handler_hears_the_changes()
    {
        // The earlier world is disposed before the next one starts, having left the service with a
        // camera to forget.
        using (var earlier = StartedWorld(out _)) LocalEvents.RaiseCameraChanged();
        using var world = StartedWorld(out var camera);

        Assert.Null(CameraService.CurrentCameraTransform);
        // A handler added again at the second start without removing the first would give two
        // matches here.
        Assert.Single(HandlersOfCameraChanged(), h => h.Method.DeclaringType == typeof(CameraService));
        LocalEvents.RaiseCameraChanged();
        Assert.Same(camera.Transform, CameraService.CurrentCameraTransform);
    }

    /// <summary>A world started as the game starts one, on a scene with one main camera.</summary>
    private static World StartedWorld(out Camera camera)
    {
        var world = new World(new ManualTimeSource());
        Camera? built = null;
        world.Scenes.Register(Scene, w => built = AddMainCamera(w, "Main Camera"));
        world.Start(Scene, typeof(CameraService).Assembly);
        // The scene builder fills this in while Start runs, so it cannot be read earlier.
        camera = built!;
        return world;
    }

    private static Camera AddMainCamera(World world, string name)
    {
        var obj = world.CreateObject(name);
        obj.Tag = Tags.MainCamera;
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// Reads the private static field that bears the event's name; it is null without subscribers,
    /// which becomes an empty array.
    /// </summary>
    private static Delegate[] HandlersOfCameraChanged() =>
        (typeof(LocalEvents).GetField(nameof(LocalEvents.CameraChanged), BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null) as Delegate)?.GetInvocationList() ?? [];
}
